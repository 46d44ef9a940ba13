namespace Game.Dialogue;

/// <summary>
/// The line format of conversations: a line that begins with "n-" names the speaker and is never
/// spoken; the name is the line with every "n-" taken out.
/// </summary>
internal static class DialogueLines
{
    public const string Marker = "n-";

    public static bool IsNameMarker(string[] lines, int index) =>
        (uint)index < (uint)lines.Length && lines[index].StartsWith(Marker, StringComparison.Ordinal);

    public static string NameOf(string marker) => marker.Replace(Marker, "", StringComparison.Ordinal);

    /// <summary>The line at <paramref name="index"/>, or nothing where a conversation ends early (a marker as its last line).</summary>
    public static string LineAt(string[] lines, int index) => (uint)index < (uint)lines.Length ? lines[index] : "";
}
