using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Runs the animation update of every animated object once a frame (step 5 of the frame order in
/// Runtime.cs), in the order the animators were created. Registers the controller and clip asset
/// kinds, so level data fields of those types take content paths.
/// </summary>
public sealed class AnimationSystem
{
    // Room for a level's animators and a fight's effects, so a new busiest moment does not grow it.
    private readonly List<Animator> _animators = new(256);
    private readonly Dictionary<(Type, string, EventArgument), MethodInfo?> _operations = new();
    private bool _hasRemovals;
    // Made with the system: a lambda's cached delegate would be made at the first destroyed animator in play.
    private readonly Predicate<Animator> _isDestroyed = static a => a.IsDestroyed;

    internal AnimationSystem(Runtime runtime)
    {
        runtime.Assets.Register((store, path) => AnimationLoader.LoadController(store, runtime.Registry, path));
        runtime.Assets.Register(AnimationLoader.LoadClip);
    }

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void ReserveForPlay() => _animators.EnsureCapacity(2 * _animators.Count + 64);

    /// <summary>Every animator of a level just gone live, switched off ones too, finds its event receivers now.</summary>
    internal static void PrepareReceivers(IReadOnlyList<GameObject> objects)
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed) continue;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Animator { IsDestroyed: false } a) a.PrepareReceivers();
        }
    }

    /// <summary>A destroyed animator leaves the list at the start of the next update.</summary>
    internal void NoteDestroyed() => _hasRemovals = true;

    internal void DropDestroyed()
    {
        if (!_hasRemovals) return;
        _animators.RemoveAll(_isDestroyed);
        _hasRemovals = false;
    }

    internal void Update(float dt)
    {
        DropDestroyed();
        // Animators created during this update wait for the next one.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator.IsActiveAndEnabled) animator.Tick(dt);
        }
    }

    /// <summary>
    /// The public operation an event calls on a component type: with an argument, one taking that
    /// kind, else one taking nothing; without, one taking nothing. Only operations returning nothing.
    /// </summary>
    internal MethodInfo? FindOperation(Type type, string name, EventArgument argument)
    {
        if (_operations.TryGetValue((type, name, argument), out var cached)) return cached;
        MethodInfo? found = null;
        var parameter = argument switch
        {
            EventArgument.Int => typeof(int),
            EventArgument.Float => typeof(float),
            EventArgument.String => typeof(string),
            _ => null,
        };
        if (parameter is not null) found = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [parameter]);
        found ??= type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (found is not null && (found.ReturnType != typeof(void) || found.IsGenericMethodDefinition)) found = null;
        _operations[(type, name, argument)] = found;
        return found;
    }
}
