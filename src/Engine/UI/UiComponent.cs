namespace Engine.UI;

/// <summary>
/// A part of a UI tree (a rectangle, a graphic, a control). Its coming, switching on or off and going
/// tell the canvas above it, which then walks its tree again; a canvas nothing was told about keeps
/// the layout and the draw order it has (see <see cref="UiSystem"/>).
/// </summary>
public abstract class UiComponent : Component
{
    // An enabled part is activated straight after it is created, and told of then; a switched-off
    // one still lays out (a rectangle) and is told of here. A level load creates hundreds.
    protected internal override void OnCreate()
    {
        if (!Enabled) UiSystem.NoteTreeChanged(GameObject);
    }
    protected internal override void OnActivate() => UiSystem.NoteTreeChanged(GameObject);
    protected internal override void OnDeactivate() => UiSystem.NoteTreeChanged(GameObject);
    protected internal override void OnDestroyed() => UiSystem.NoteTreeChanged(GameObject);
}
