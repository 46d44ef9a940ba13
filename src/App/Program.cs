namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--headless") >= 0) return HeadlessMain.Run(args);
        return WindowMain.Run(args);
    }
}
