namespace Engine.Data;

/// <summary>Marks a non-public field that level data fills by name, like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelDataAttribute : Attribute
{
}
