namespace Engine.UI;

/// <summary>
/// One call a control makes, written in level data:
/// <code>{ "target": "Player", "component": "PlayerMovement", "operation": "Jump" }</code>
/// <c>target</c> is an object path looked up when the call runs (so it reaches objects that came from
/// another scene); <c>argument</c>, when given, is converted to the operation's one parameter
/// (number, bool, string or enum member name).
/// </summary>
public sealed class UiCall
{
    public string target = "";
    public string component = "";
    public string operation = "";
    public string? argument;

    internal UiCallBinding? Binding;

    public override string ToString() => $"{target}:{component}.{operation}({argument})";
}
