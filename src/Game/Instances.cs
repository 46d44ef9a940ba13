using Engine;

namespace Game;

/// <summary>The test behind the game's single instances (first one wins, a later one removes its own object).</summary>
internal static class Instances
{
    /// <summary>
    /// True while <paramref name="held"/> is still there and belongs to <paramref name="runtime"/>: an
    /// instance whose object went with an earlier scene, or that belongs to another running game (a
    /// finished test, a replay run before), no longer counts and is replaced.
    /// </summary>
    public static bool Holds(Component? held, Runtime runtime) => held.IsAlive() && held!.Runtime == runtime;

    /// <summary>Makes <paramref name="candidate"/> the single instance unless a live one of its game holds the place; a later one removes its own object.</summary>
    public static void Claim<T>(ref T? instance, T candidate) where T : Component
    {
        if (!Holds(instance, candidate.Runtime)) instance = candidate;
        else if (instance != candidate) RemoveLater(candidate);
    }

    /// <summary>A later instance removes its own object; switched off meanwhile, it runs no step before it goes.</summary>
    public static void RemoveLater(Component later)
    {
        later.Enabled = false;
        later.Runtime.Destroy(later.GameObject);
    }
}
