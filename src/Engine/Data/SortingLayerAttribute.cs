namespace Engine.Data;

/// <summary>Marks a string field that names a sorting layer: level data must name one of content/sorting-layers.json.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SortingLayerAttribute : Attribute
{
}
