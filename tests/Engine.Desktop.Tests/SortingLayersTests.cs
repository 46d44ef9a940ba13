/*
 * Writes small layer files into temporary folders and checks the draw index that SortingLayers
 * gives each name: lower draws first, further behind. Cases cover a given order, the built-in
 * order and a malformed file.
 */
namespace Engine.Desktop.Tests;

public class SortingLayersTests
{
    [Fact]
    public void Layers_draw_in_file_order_and_unknown_names_draw_with_default()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, SortingLayers.FileName), """{ "sortingLayers": ["Far", "Default", "Near"] }""");
            var layers = SortingLayers.Load(dir.FullName);
            // The index is the place in the list, and "Nowhere" shares index 1 with "Default".
            Assert.Equal((0, 1, 2, 1), (layers.IndexOf("Far"), layers.IndexOf("Default"), layers.IndexOf("Near"), layers.IndexOf("Nowhere")));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Without_a_file_background_draws_behind_default_and_foreground_in_front()
    {
        // The new Guid makes sure that the folder does not exist.
        var layers = SortingLayers.Load(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid()));
        Assert.True(layers.IndexOf("Background") < layers.IndexOf("Default"));
        Assert.True(layers.IndexOf("Default") < layers.IndexOf("Foreground"));
    }

    [Fact]
    public void A_broken_file_is_an_error_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            // This is valid JSON without a "sortingLayers" list, so the refusal concerns the
            // content and not the syntax.
            File.WriteAllText(Path.Combine(dir.FullName, SortingLayers.FileName), """{ "layers": 3 }""");
            var ex = Assert.Throws<InvalidDataException>(() => SortingLayers.Load(dir.FullName));
            Assert.Contains(SortingLayers.FileName, ex.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
