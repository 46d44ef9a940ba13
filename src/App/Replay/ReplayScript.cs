namespace App.Replay;

public enum SettingKind { Int, Float, String }

/// <summary>One starting entry of the settings store.</summary>
public readonly record struct SettingEntry(string Key, SettingKind Kind, int Int, float Float, string? Text);

/// <summary>A parsed replay script: what to load, how long to run, what to feed and what to trace.</summary>
public sealed class ReplayScript
{
    /// <summary>Where the script came from, for messages.</summary>
    public required string Source { get; init; }

    /// <summary>Starting scene by build index, or null when <see cref="SceneName"/> names it.</summary>
    public int? SceneIndex { get; init; }
    public string? SceneName { get; init; }

    public ulong Seed { get; init; } = 1;
    public int Fps { get; init; } = 60;
    public int Frames { get; init; }

    /// <summary>Drawing area in pixels, or null for the engine's headless default.</summary>
    public (int Width, int Height)? Screen { get; init; }
    public IReadOnlyList<SettingEntry> Settings { get; init; } = [];

    /// <summary>Trace every frame whose number is a multiple of this (1 = every frame); 0 when a list is given.</summary>
    public int TraceEvery { get; init; } = 1;
    public IReadOnlySet<int> TraceFrameList { get; init; } = new HashSet<int>();

    /// <summary>Paths of the objects to trace, or null for all of them.</summary>
    public IReadOnlyList<string>? TraceObjects { get; init; }

    /// <summary>Events in the order they are fed: by frame, then as written.</summary>
    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];

    public string StartingScene => SceneName ?? $"#{SceneIndex}";

    public bool TracesFrame(long frame) =>
        TraceEvery > 0 ? frame % TraceEvery == 0 : TraceFrameList.Contains((int)frame);
}
