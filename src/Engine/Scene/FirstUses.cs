using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine;

/// <summary>
/// What the .NET runtime makes at a first use in the process, made when a level goes live instead of in
/// the frame of that use: the static set-up of each component type in the level (its tables), the
/// default comparer of each type a list first removes or a dictionary first looks up in play (Aether's
/// lists of bodies and fixtures among them), and the helper of a search over frame times.
/// </summary>
internal static class FirstUses
{
    internal static void Make(IReadOnlyList<GameObject> objects)
    {
        foreach (var go in objects)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++) RuntimeHelpers.RunClassConstructor(components[i].GetType().TypeHandle);
        }
        GC.KeepAlive(EqualityComparer<long>.Default);
        GC.KeepAlive(EqualityComparer<Body>.Default);
        GC.KeepAlive(EqualityComparer<Fixture>.Default);
        GC.KeepAlive(EqualityComparer<Physics.Collider>.Default);
        GC.KeepAlive(EqualityComparer<Physics.Rigidbody2D>.Default);
        GC.KeepAlive(EqualityComparer<UI.Canvas>.Default);
        GC.KeepAlive(EqualityComparer<Transform>.Default);
        Array.BinarySearch([0f], 0f);
    }
}
