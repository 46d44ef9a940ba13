/*
 * Finds by reflection which recurring callbacks a component type overrides and keeps the answer as
 * one bit per callback. Of returns the cached set, or on a type's first request has Find test each
 * callback through Overrides. ForStep turns a single Step into its bit, so the two results can be
 * compared with a bitwise and.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The recurring steps a component type writes itself; the rest it is never called for.</summary>
[Flags]
internal enum StepSet : ushort
{
    None = 0,
    PhysicsStep = 1 << 0,
    Frame = 1 << 1,
    LateFrame = 1 << 2,
    TriggerBegin = 1 << 3,
    TriggerContinue = 1 << 4,
    TriggerEnd = 1 << 5,
    CollisionBegin = 1 << 6,
    CollisionContinue = 1 << 7,
    CollisionEnd = 1 << 8,
}

/// <summary>Which steps each component type overrides, looked up once per type.</summary>
internal static class ComponentSteps
{
    private static readonly ConcurrentDictionary<Type, StepSet> ByType = new();

    /// <summary>
    /// Two threads asking at once may both run Find, but its result depends only on the type, so
    /// either answer will do.
    /// </summary>
    public static StepSet Of(Type type) => ByType.GetOrAdd(type, static t => Find(t));

    /// <summary>
    /// Step.TriggerEnd gives bit 5 (32). One-off steps such as Create have no bit and give None,
    /// which matches no set.
    /// </summary>
    public static StepSet ForStep(Step step) => step switch
    {
        Step.PhysicsStep => StepSet.PhysicsStep,
        Step.Frame => StepSet.Frame,
        Step.LateFrame => StepSet.LateFrame,
        Step.TriggerBegin => StepSet.TriggerBegin,
        Step.TriggerContinue => StepSet.TriggerContinue,
        Step.TriggerEnd => StepSet.TriggerEnd,
        Step.CollisionBegin => StepSet.CollisionBegin,
        Step.CollisionContinue => StepSet.CollisionContinue,
        Step.CollisionEnd => StepSet.CollisionEnd,
        _ => StepSet.None,
    };

    private static StepSet Find(Type type)
    {
        var set = StepSet.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) set |= StepSet.PhysicsStep;
        if (Overrides(type, nameof(Component.OnFrame))) set |= StepSet.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) set |= StepSet.LateFrame;
        if (Overrides(type, nameof(Component.OnTriggerBegin))) set |= StepSet.TriggerBegin;
        if (Overrides(type, nameof(Component.OnTriggerContinue))) set |= StepSet.TriggerContinue;
        if (Overrides(type, nameof(Component.OnTriggerEnd))) set |= StepSet.TriggerEnd;
        if (Overrides(type, nameof(Component.OnCollisionBegin))) set |= StepSet.CollisionBegin;
        if (Overrides(type, nameof(Component.OnCollisionContinue))) set |= StepSet.CollisionContinue;
        if (Overrides(type, nameof(Component.OnCollisionEnd))) set |= StepSet.CollisionEnd;
        return set;
    }

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// An override inherited from a class between Component and the type counts too. Comparing base
    /// definitions leaves out a method that only shares the name, such as an overload or one
    /// declared with new.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        // Looking up by name alone throws if Component has two methods of that name, so these
        // callbacks must not be overloaded there.
        var root = typeof(Component).GetMethod(name, Instance)!;
        foreach (var method in type.GetMethods(Instance))
            if (method.Name == name && method.DeclaringType != typeof(Component) && method.GetBaseDefinition() == root) return true;
        return false;
    }
}
