namespace App.Replay;

/// <summary>Why a replay could not run; <see cref="ExitCode"/> is what the command returns.</summary>
public sealed class ReplayException(string message, int exitCode) : Exception(Engine.Data.JsonFile.CapMessage(message))
{
    /// <summary>The command line was wrong or a file could not be read or written.</summary>
    public const int UsageOrFile = 1;

    /// <summary>The script is not a valid replay script.</summary>
    public const int BadScript = 2;

    /// <summary>An event could not be performed while the replay ran (for example no object at its path).</summary>
    public const int EventFailed = 3;

    public int ExitCode { get; } = exitCode;
}
