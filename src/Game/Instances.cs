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

    /// <summary>
    /// Whether the scene's single instance that <paramref name="caller"/>'s step needs is there. The
    /// first step of a scene that finds none fails with a line naming the caller and what is missing
    /// (<paramref name="why"/> says what goes without it); later ones in that scene go on without it.
    /// The caller stays on: the fault is the scene's, and the player carries its parts into the next.
    /// </summary>
    public static bool Need(Component? instance, Component caller, string what, string why, ReportedScene reportedIn)
    {
        if (Holds(instance, caller.Runtime)) return true;
        var scene = caller.Runtime.Scenes.ActiveScene;
        if (!reportedIn.FirstIn(scene)) return false;
        throw new MissingReferenceException(caller, what, $"no {what} in scene '{scene.Name}': {why}", switchOff: false);
    }

    /// <summary>
    /// A later instance removes its own object. The object is switched off at once, so nothing on it or
    /// under it (an animator, a second player's interface) gets a step before it goes at the end of the frame.
    /// </summary>
    public static void RemoveLater(Component later)
    {
        later.Enabled = false;
        later.GameObject.SetActive(false);
        later.Runtime.Destroy(later.GameObject);
    }
}
