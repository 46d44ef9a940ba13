namespace Engine.UI;

/// <summary>The UI event system (seam; filled in by the UI layer).</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    internal void Update() { _ = _runtime; }
}
