namespace Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed item stays a C#
/// reference, so code asks <see cref="SceneItemExtensions.IsAlive"/> instead of comparing with null.
/// </summary>
public abstract class SceneItem
{
    /// <summary>True once the destruction has taken effect (end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was asked for.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>How many times a spawn pool has taken the item back; a delayed destruction asked for in an earlier use is void.</summary>
    internal int Uses { get; set; }

    /// <summary>Place in the runtime's list of objects or of components (see Runtime.CompactLists).</summary>
    internal int ListIndex { get; set; }
}

public static class SceneItemExtensions
{
    /// <summary>The explicit "is it still there" test: not null and not destroyed.</summary>
    public static bool IsAlive(this SceneItem? item) => item is not null && !item.IsDestroyed;
}
