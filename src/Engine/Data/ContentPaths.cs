namespace Engine.Data;

/// <summary>Keeps asset paths inside content/: relative, forward slashes, no "..", no rooted paths.</summary>
public static class ContentPaths
{
    /// <summary>Normalises a content path, or returns an error text saying what is wrong with it.</summary>
    public static bool TryNormalize(string path, out string normalized, out string? error)
    {
        normalized = "";
        error = null;
        if (string.IsNullOrWhiteSpace(path)) { error = "an empty asset path"; return false; }
        if (IsPlain(path)) { normalized = path; return true; }
        foreach (var ch in path)
        {
            // The file system would refuse them later with an error that names nothing.
            if (!char.IsControl(ch)) continue;
            var shown = new string(path.Select(static c => char.IsControl(c) ? '?' : c).ToArray());
            error = $"asset path '{shown}' contains a control character (U+{(int)ch:X4})";
            return false;
        }
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(path) || p.Contains(':'))
        {
            error = $"asset path '{path}' must be relative to content/";
            return false;
        }
        var parts = p.Split('/');
        if (Array.IndexOf(parts, "..") >= 0) { error = $"asset path '{path}' must not leave content/ (it contains '..')"; return false; }
        normalized = string.Join('/', parts.Where(static s => s.Length > 0 && s != "."));
        if (normalized.Length == 0) { error = $"asset path '{path}' names no file"; return false; }
        return true;
    }

    /// <summary>
    /// Whether a path is already in normal form (forward slashes, no empty, "." or ".." parts, nothing
    /// rooted or odd): paths as level data writes them, checked in one pass without splitting.
    /// </summary>
    internal static bool IsPlain(string path)
    {
        var start = 0;
        for (var i = 0; i <= path.Length; i++)
        {
            if (i < path.Length)
            {
                var c = path[i];
                if (c is '\\' or ':' || char.IsControl(c)) return false;
                if (c != '/') continue;
            }
            var length = i - start;
            if (length == 0 || (path[start] == '.' && (length == 1 || (length == 2 && path[start + 1] == '.')))) return false;
            start = i + 1;
        }
        return true;
    }

    /// <summary>Full file path of a content path under a root; throws <see cref="LevelDataException"/> when it is not allowed.</summary>
    public static string Resolve(string contentRoot, string path)
    {
        if (!TryNormalize(path, out var normalized, out var error)) throw new LevelDataException(error!);
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, normalized));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new LevelDataException($"asset path '{path}' must not leave content/");
        return full;
    }
}

/// <summary>A fault in level data or content: the message names the file, object, component and field.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string message) : base(JsonFile.CapMessage(message)) { }
    public LevelDataException(string message, Exception inner) : base(JsonFile.CapMessage(message), inner) { }
}
