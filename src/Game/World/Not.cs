using Engine;

namespace Game.World;

/// <summary>
/// Keeps its object alive across scene loads. One copy per object: when its level loads again, the
/// level's new copy of the same object (same path) removes itself, so copies never pile up.
/// </summary>
public sealed class Not : Component
{
    private static readonly Dictionary<string, Not> Kept = new(StringComparer.Ordinal);

    protected override void OnFirstFrame()
    {
        var path = GameObject.Path;
        if (Kept.TryGetValue(path, out var held) && held != this && Instances.Holds(held, Runtime))
        {
            Instances.RemoveLater(this);
            return;
        }
        Kept[path] = this;
        Runtime.KeepAcrossSceneLoads(GameObject);
    }
}
