/*
 * Checks the rules by which ContentPaths accepts a content path and brings it to one spelling.
 * Each path is put through both TryNormalize, which returns a reason, and Resolve, which throws,
 * so the two must agree.
 */
using Engine.Data;

namespace Engine.Tests.Data;

public class ContentPathsTests
{
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("..")]
    [InlineData("../settings.json")]
    [InlineData("sprites/../../etc/passwd")]
    [InlineData("sprites/..")]
    [InlineData("./../x.png")]
    [InlineData("..\\x.png")]
    [InlineData("sprites\\..\\..\\x.png")]
    [InlineData("sprites/..\\..\\x.png")]
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("//server/share/x.png")]
    [InlineData("\\\\server\\share\\x.png")]
    [InlineData("C:\\x.png")]
    [InlineData("C:x.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("./")]
    [InlineData("sprites/\0.png")]
    [InlineData("sprites/a\n.png")]
    public void PathsThatLeaveContentOrNameNothingAreRefusedWithAReason(string path)
    {
        Assert.False(ContentPaths.TryNormalize(path, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // Resolve must refuse with the very reason TryNormalize gave, not merely fail.
        var ex = Assert.Throws<LevelDataException>(() => ContentPaths.Resolve(Path.GetTempPath(), path));
        Assert.Equal(error, ex.Message);
    }

    /// <summary>
    /// Only a whole ".." segment climbs, so a name such as "..hit.wav" is allowed, and a "#run_2"
    /// suffix passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("sprites/hero.png", "sprites/hero.png")]
    [InlineData("sprites\\hero.png", "sprites/hero.png")]
    [InlineData("./sprites//hero.png", "sprites/hero.png")]
    [InlineData("sprites/./sheets/hero.png#run_2", "sprites/sheets/hero.png#run_2")]
    [InlineData("sounds/..hit.wav", "sounds/..hit.wav")]
    public void PathsInsideContentAreNormalisedToForwardSlashes(string path, string expected)
    {
        Assert.True(ContentPaths.TryNormalize(path, out var normalized, out var error), error);
        Assert.Equal(expected, normalized);

        var root = Path.Combine(Path.GetTempPath(), "content-root");
        // The test does not create this root: the result is worked out from the path text alone.
        Assert.Equal(Path.Combine(Path.GetFullPath(root), expected), ContentPaths.Resolve(root, path));
    }
}
