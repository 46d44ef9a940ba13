namespace App;

/// <summary>The replay runner: the real game with no window, a fixed clock and a script.</summary>
public static class HeadlessMain
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("the replay runner is not built yet");
        return 2;
    }
}
