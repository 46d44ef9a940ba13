namespace Engine.UI;

/// <summary>
/// A part of a UI tree (a rectangle, a graphic, a control). Its coming, switching on or off and going
/// tell the canvas above it, which then walks its tree again; a canvas nothing was told about keeps
/// the layout and the draw order it has (see <see cref="UiSystem"/>).
/// </summary>
public abstract class UiComponent : Component
{
    protected internal override void OnCreate() => UiSystem.NoteTreeChanged(GameObject);
    protected internal override void OnActivate() => UiSystem.NoteTreeChanged(GameObject);
    protected internal override void OnDeactivate() => UiSystem.NoteTreeChanged(GameObject);
    protected internal override void OnDestroyed() => UiSystem.NoteTreeChanged(GameObject);
}
