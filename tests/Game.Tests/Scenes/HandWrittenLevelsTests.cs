/*
 * Compares two hand-written levels with stored generated versions by loading both and turning
 * every loaded object into text. The constructor builds a temporary content root that links to the
 * shipped content and adds the generated scenes under "generated", so both versions use the same
 * shared assets. `LoadedTree` writes one line per object and one per component, with `Show`
 * turning field values into text, and the test compares the two strings. xUnit creates the class
 * anew for each case, so each has its own folder, removed by `Dispose`.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace Game.Tests.Scenes;

/// <summary>
/// The fight levels used to be written by a script that copied the first level's frame into them;
/// written by hand with an include, they must load into the same objects.
/// </summary>
public sealed class HandWrittenLevelsTests : IDisposable
{
    private readonly string _generated = Path.Combine(Path.GetTempPath(), "ember-generated-" + Guid.NewGuid().ToString("N"));

    public HandWrittenLevelsTests()
    {
        // The shipped content with the written-out scenes beside the real ones.
        Directory.CreateDirectory(_generated);
        var shipped = GameWorld.ShippedContent();
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
            File.CreateSymbolicLink(Path.Combine(_generated, Path.GetFileName(entry)), entry);
        // This is a real folder among the links, so the copied levels don't end up in the shipped
        // content.
        var old = Path.Combine(_generated, "generated");
        Directory.CreateDirectory(old);
        foreach (var level in new[] { "level2.json", "level3.json" })
            File.Copy(Path.Combine(shipped, "..", "tests", "Game.Tests", "Scenes", "GeneratedLevels", level), Path.Combine(old, level));
    }

    /// <summary>
    /// The recursive delete removes the symbolic links themselves and doesn't follow them, so the
    /// shipped content stays in place.
    /// </summary>
    public void Dispose() => Directory.Delete(_generated, recursive: true);

    [Theory]
    [InlineData("level2")]
    [InlineData("level3")]
    public void A_hand_written_level_loads_the_same_objects_as_the_generated_one(string level)
    {
        var handWritten = LoadedTree(GameWorld.ShippedContent(), level);
        var generated = LoadedTree(_generated, $"generated/{level}.json");

        // The strings must match exactly, so a different order of objects or components fails as
        // well as a different value.
        Assert.Equal(generated, handWritten);
        // Two empty trees would also be equal; finding the player's component proves that the
        // level really loaded its content.
        Assert.Contains("Hero/Player: PlayerMovement", handWritten, StringComparison.Ordinal);
    }

    private static string LoadedTree(string contentRoot, string scene)
    {
        // No frame is stepped, so the text shows the state straight after loading, before game
        // logic can move or change anything.
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = contentRoot, ComponentAssemblies = [GameAssembly.Assembly] });
        Assert.True(runtime.Scenes.LoadNow(scene), runtime.Scenes.LastError);
        var text = new StringBuilder();
        foreach (var go in runtime.Objects)
        {
            var t = go.Transform;
            text.Append(CultureInfo.InvariantCulture, $"{go.Path} tag={go.Tag} layer={go.Layer} active={go.ActiveSelf} at={t.LocalPosition} rot={t.LocalRotation} scale={t.LocalScale}\n");
            foreach (var c in go.Components)
            {
                text.Append(CultureInfo.InvariantCulture, $"{go.Path}: {c.GetType().Name} enabled={c.Enabled}");
                // Fields count when they are public or carry `LevelDataAttribute`; other private
                // state is left out. Reflection doesn't return private fields declared in a base
                // class, so a marked one there would go uncompared.
                foreach (var field in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (field.IsPublic || field.IsDefined(typeof(Engine.Data.LevelDataAttribute)))
                        text.Append(CultureInfo.InvariantCulture, $" {field.Name}={Show(field.GetValue(c), 0)}");
                text.Append('\n');
            }
        }
        return text.ToString();
    }

    /// <summary>A field's value as text; objects and components by their path, so the two trees compare by content.</summary>
    private static string Show(object? value, int depth) => value switch
    {
        null => "null",
        GameObject go => go.Path,
        Component c => $"{c.GameObject.Path}#{c.GetType().Name}",
        Template t => $"template {t.Name}",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(i => Show(i, depth + 1))) + "]",
        _ when depth < 3 && value.GetType().Namespace is not ("System" or "Engine") =>
            "{" + string.Join(" ", value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => $"{f.Name}={Show(f.GetValue(value), depth + 1)}")) + "}",
        _ => value.ToString() ?? "",
    };
}
