namespace App;

/// <summary>Plays the game in a desktop window.</summary>
public static class WindowMain
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("the desktop window is not built yet");
        return 2;
    }
}
