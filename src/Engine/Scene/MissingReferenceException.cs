namespace Engine;

/// <summary>
/// A step stopped because something it needs is missing. The engine logs one line naming the object,
/// the component and what is missing; when the missing thing is the component's own level data it
/// switches the component off, so a broken level shows one clear line instead of an error every frame.
/// </summary>
public sealed class MissingReferenceException : Exception
{
    public MissingReferenceException(Component component, string field, string message, bool switchOff)
        : base(message)
    {
        Component = component;
        Field = field;
        SwitchOff = switchOff;
    }

    public Component Component { get; }

    /// <summary>The field (or the scene's service) that is missing.</summary>
    public string Field { get; }

    public bool SwitchOff { get; }
}
