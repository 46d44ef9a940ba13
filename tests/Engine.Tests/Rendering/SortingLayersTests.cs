/*
 * Checks that the layer order comes from a JSON file in the content folder, with a built-in list
 * when there is none and an error when it is broken. Each test writes its file through the
 * ContentFixture before CreateRuntime or Load reads it, and Dispose releases the fixture
 * afterwards.
 */
using Engine.Data;
using Engine.Rendering;
using Engine.Tests.Data;

namespace Engine.Tests.Rendering;

public sealed class SortingLayersTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Layers_draw_in_file_order_and_a_name_set_by_code_outside_the_list_draws_with_default()
    {
        _content.Write(SortingLayers.FileName, """{ "sortingLayers": ["Far", "Default", "Near"] }""");
        using var runtime = _content.CreateRuntime();

        var layers = runtime.SortingLayers;

        // Nowhere is not in the list and gets 1, the index of Default, not -1 or an error.
        Assert.Equal((0, 1, 2, 1), (layers.IndexOf("Far"), layers.IndexOf("Default"), layers.IndexOf("Near"), layers.IndexOf("Nowhere")));
    }

    [Fact]
    public void Without_a_file_background_draws_behind_default_and_foreground_and_effects_in_front()
    {
        using var runtime = _content.CreateRuntime();

        Assert.Equal(["Background", "Default", "Foreground", "Effects"], runtime.SortingLayers.Names);
    }

    [Theory]
    [InlineData("""{ "layers": 3 }""", "an array \"sortingLayers\"")]
    [InlineData("""{ "sortingLayers": ["Far", 3] }""", "sorting layer 1 must be a name")]
    [InlineData("""{ "sortingLayers": ["Far", "Near"] }""", "must name \"Default\"")]
    [InlineData("""{ "sortingLayers": [ """, "malformed JSON")]
    public void A_broken_file_is_an_error_naming_it(string text, string expected)
    {
        _content.Write(SortingLayers.FileName, text);

        var ex = Assert.Throws<LevelDataException>(() => SortingLayers.Load(_content.Root));

        Assert.Contains("content/sorting-layers.json", ex.Message, StringComparison.Ordinal);
        // The message counts layers from zero: in ["Far", 3] the bad entry is layer 1.
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
