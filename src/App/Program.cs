namespace App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Error);

    /// <summary>The entry with its error writer given, so tests run the very command in-process.</summary>
    public static int Run(string[] args, TextWriter errors)
    {
        if (Array.IndexOf(args, "--headless") >= 0) return HeadlessMain.Run(args, errors);
        return WindowMain.Run(args, errors);
    }
}
