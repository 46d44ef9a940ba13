namespace Engine.Data;

/// <summary>
/// Where a value being bound comes from (for error messages) and how its references resolve.
/// </summary>
public sealed class BindContext
{
    public BindContext(Runtime runtime, string file)
    {
        Runtime = runtime;
        File = file;
    }

    public Runtime Runtime { get; }

    /// <summary>Content path of the file being read.</summary>
    public string File { get; internal set; }

    /// <summary>Path of the object being filled, as written in the file.</summary>
    public string ObjectPath { get; set; } = "";

    /// <summary>Type name of the component (or behaviour) being filled.</summary>
    public string Component { get; set; } = "";

    /// <summary>Prefix of nested field names ("onClick[0].") while a plain data value is bound.</summary>
    internal string FieldPrefix { get; set; } = "";

    /// <summary>Resolves an object path of the file; null when nothing is there.</summary>
    public Func<string, GameObject?> ResolveObject { get; set; } = static _ => null;

    /// <summary>Loads a template by content path (set by the loader).</summary>
    public Func<string, Template>? ResolveTemplate { get; set; }

    /// <summary>"file: object 'a/b', component X, field f: message".</summary>
    public string Describe(string field, string message)
    {
        var where = File;
        if (ObjectPath.Length > 0) where += $": object '{ObjectPath}'";
        if (Component.Length > 0) where += $", component {Component}";
        if (field.Length > 0) where += $", field '{field}'";
        return $"{where}: {message}";
    }
}
