namespace Engine;

/// <summary>
/// Marks an operation a component books with <see cref="Component.CallLater"/>: the engine makes its
/// call when a level loads, so the first booking in play allocates nothing. Unmarked ones still work.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CalledLaterAttribute : Attribute;
