namespace Engine.Desktop;

/// <summary>Breaks messages into lines that fit a width (at spaces where it can, anywhere where it must), for error screens.</summary>
internal static class LineWrap
{
    public delegate float Measure(string text);

    public static List<string> Split(string text, float maxWidth, Measure measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var rest = paragraph;
            while (rest.Length > 0)
            {
                var fit = rest.Length;
                while (fit > 1 && measure(rest[..fit]) > maxWidth) fit--;
                if (fit < rest.Length)
                {
                    var space = rest.LastIndexOf(' ', fit, fit + 1);
                    if (space > 0) fit = space + 1;
                }
                lines.Add(rest[..fit].TrimEnd());
                rest = rest[fit..];
            }
            if (paragraph.Length == 0) lines.Add("");
        }
        return lines;
    }
}
