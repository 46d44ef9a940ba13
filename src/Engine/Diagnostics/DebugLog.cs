namespace Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(long Frame, LogLevel Level, string Text)
{
    public override string ToString()
    {
        Span<char> buffer = stackalloc char[256];
        return TryRender(buffer, out var n) ? new string(buffer[..n]) : Level == LogLevel.Info
            ? $"[frame {Frame}] {Text}"
            : $"[frame {Frame}] {LevelName}: {Text}";
    }

    /// <summary>The line as written to the console and the file, into <paramref name="into"/>; false when it does not fit.</summary>
    // Piece by piece: an interpolated write boxes the frame number until the method is compiled fully.
    public bool TryRender(Span<char> into, out int written)
    {
        written = 0;
        if (!Append(into, ref written, "[frame ") || !Frame.TryFormat(into[written..], out var digits)) return false;
        written += digits;
        if (!Append(into, ref written, "] ")) return false;
        if (Level != LogLevel.Info && !(Append(into, ref written, LevelName) && Append(into, ref written, ": "))) return false;
        return Append(into, ref written, Text);
    }

    private static bool Append(Span<char> into, ref int written, string text)
    {
        if (!text.AsSpan().TryCopyTo(into[written..])) return false;
        written += text.Length;
        return true;
    }

    private string LevelName => Level == LogLevel.Warning ? "WARNING" : "ERROR";
}

/// <summary>
/// The debug log: every line carries the frame number. Lines go to the console (if asked), to a log file
/// (if set), to a short ring of recent lines for the overlay and to whoever listens (the replay trace).
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const int RecentCapacity = 64;
    private readonly Func<long> _frame;
    // Its full size from the start: a ring that grows as it fills allocates in the middle of play.
    private readonly Queue<LogLine> _recent = new(RecentCapacity + 1);
    private StreamWriter? _file;
    // Lines are rendered here for the console and the file, so a line logged in play allocates nothing.
    private readonly char[] _rendered = new char[512];

    public DebugLog(Func<long> frame) => _frame = frame;

    public bool WriteToConsole { get; set; }

    /// <summary>Raised for every line, after it is written.</summary>
    public event Action<LogLine>? LineWritten;

    public IReadOnlyCollection<LogLine> Recent => _recent;

    /// <summary>The last lines, oldest first, as many as <paramref name="into"/> holds; returns the count. Allocates nothing, so an overlay may call it every frame.</summary>
    public int CopyRecent(Span<LogLine> into)
    {
        var skip = Math.Max(0, _recent.Count - into.Length);
        var n = 0;
        foreach (var line in _recent)
        {
            if (skip-- > 0) continue;
            into[n++] = line;
        }
        return n;
    }

    /// <summary>
    /// Starts writing to <paramref name="path"/>, first the lines logged before it opened (loading the
    /// settings, say). With <paramref name="keepPrevious"/> the file of the run before is kept as
    /// "<paramref name="path"/>.1" (the game's own log; a path given for a test may be a device).
    /// </summary>
    public void OpenFile(string path, bool keepPrevious = false)
    {
        CloseQuietly();
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (keepPrevious && File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        foreach (var line in _recent) _file.WriteLine(line.ToString());
    }

    public void Info(string text) => Write(LogLevel.Info, text, null);
    public void Warning(string text) => Write(LogLevel.Warning, text, null);
    public void Error(string text, Exception? ex = null) => Write(LogLevel.Error, text, ex);

    private void Write(LogLevel level, string text, Exception? ex)
    {
        var line = new LogLine(_frame(), level, text);
        // Rendered only for the console and the file, so a game without them logs without allocating.
        if (WriteToConsole || _file is not null)
        {
            ReadOnlySpan<char> rendered = line.TryRender(_rendered, out var n) ? _rendered.AsSpan(0, n) : line.ToString();
            if (WriteToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(rendered);
                else Console.Error.WriteLine(rendered);
            }
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(rendered);
                    if (ex?.StackTrace is not null) _file.WriteLine(ex.StackTrace);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    FileFailed(e);
                }
            }
        }
        _recent.Enqueue(line);
        while (_recent.Count > RecentCapacity) _recent.Dequeue();
        LineWritten?.Invoke(line);
    }

    /// <summary>
    /// A full disk must not stop the game: the file is given up with one warning (to the console and the
    /// ring) and later lines go on everywhere else. What the writer still holds is dropped unwritten.
    /// </summary>
    private void FileFailed(Exception e)
    {
        var path = ((FileStream)_file!.BaseStream).Name;
        CloseQuietly();
        Write(LogLevel.Warning, $"log file '{path}' cannot be written ({e.Message}); the log goes on without it", null);
    }

    private void CloseQuietly()
    {
        var file = _file;
        _file = null;
        if (file is null) return;
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its last flush failed again; the stream's handle is released all the same.
        }
    }

    public void Dispose() => CloseQuietly();
}
