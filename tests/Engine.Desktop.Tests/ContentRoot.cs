/*
 * Climbs from the folder of the test binaries and takes the first level with both
 * content/build.json and a src folder beside it, so a content folder without src next to it is
 * passed over.
 */
namespace Engine.Desktop.Tests;

internal static class ContentRoot
{
    /// <summary>The repository's content/ folder, found upward from the test binaries.</summary>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
    }
}
