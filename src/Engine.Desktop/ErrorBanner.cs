namespace Engine.Desktop;

/// <summary>
/// Loading errors and missing assets the player should see: the host draws them over the game
/// (the log has them too), so a broken level is a readable message, not a blank window.
/// </summary>
public sealed class ErrorBanner
{
    public const int Capacity = 8;
    private readonly List<string> _messages = new();

    public IReadOnlyList<string> Messages => _messages;

    /// <summary>Grows with every message added, so a host re-wraps only when something changed.</summary>
    public int Version { get; private set; }

    public void Add(string message)
    {
        if (_messages.Contains(message)) return;
        if (_messages.Count == Capacity) _messages.RemoveAt(0);
        _messages.Add(message);
        Version++;
    }
}
