using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Pictures on the graphics card, loaded once per content path and kept until the window closes.
/// Pixel art: point filtering and repeat wrapping (so scrolling backgrounds wrap around).
/// A picture that cannot be read is logged once and drawn as a magenta checker.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Data.AssetStore _assets;
    private readonly DebugLog _log;
    private Texture2D _missing;

    public TextureCache(Data.AssetStore assets, DebugLog log)
    {
        _assets = assets;
        _log = log;
    }

    public Texture2D Get(string contentPath)
    {
        if (_textures.TryGetValue(contentPath, out var texture)) return texture;
        texture = Load(contentPath);
        _textures[contentPath] = texture;
        return texture;
    }

    private Texture2D Load(string contentPath)
    {
        string file;
        try
        {
            file = _assets.FilePath(contentPath);
        }
        catch (Data.LevelDataException ex)
        {
            return Missing(ex.Message);
        }
        var texture = Raylib.LoadTexture(file);
        if (texture.Id == 0) return Missing($"cannot read picture '{contentPath}'");
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private Texture2D Missing(string message)
    {
        // The host shows every error line in its banner.
        _log.Error(message);
        if (_missing.Id != 0) return _missing;
        var image = Raylib.GenImageChecked(8, 8, 4, 4, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(40, 0, 40, 255));
        _missing = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_missing, TextureFilter.Point);
        Raylib.SetTextureWrap(_missing, TextureWrap.Repeat);
        return _missing;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture.Id != _missing.Id) Raylib.UnloadTexture(texture);
        if (_missing.Id != 0) Raylib.UnloadTexture(_missing);
        _textures.Clear();
    }
}
