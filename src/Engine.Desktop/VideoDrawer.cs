using Engine.Rendering;
using Engine.Video;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Shows video players' pictures. Each player streams through one texture: when its picture changes,
/// the new file is decoded and copied into the same texture, so a long clip never fills the graphics
/// card. Full-screen players are drawn over the game (proportions kept, bars at the sides); a player
/// that targets a UI image hands its texture to the UI drawer.
/// </summary>
internal sealed class VideoDrawer : IDisposable
{
    private sealed class Stream
    {
        public Texture2D Texture;
        public string? Shown;
        public bool Failed;
    }

    private readonly Dictionary<VideoPlayer, Stream> _streams = new();
    private readonly Dictionary<UI.Image, VideoPlayer> _targets = new();
    private readonly List<VideoPlayer> _gone = new();
    private readonly Data.AssetStore _assets;
    private readonly Diagnostics.DebugLog _log;

    public VideoDrawer(Data.AssetStore assets, Diagnostics.DebugLog log)
    {
        _assets = assets;
        _log = log;
    }

    /// <summary>Brings every player's texture to its current picture; call once per frame before drawing.</summary>
    public void Update(IReadOnlyList<VideoPlayer> players)
    {
        _targets.Clear();
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            var path = player.CurrentFramePath;
            if (path is null) continue;
            if (!_streams.TryGetValue(player, out var stream)) _streams[player] = stream = new Stream();
            if (path != stream.Shown) Show(stream, path);
            if (player.renderMode == VideoRenderMode.UiImage && player.targetImage is not null) _targets[player.targetImage] = player;
        }
        // Streams of players that went away give their textures back.
        _gone.Clear();
        foreach (var player in _streams.Keys)
            if (!Contains(players, player)) _gone.Add(player);
        foreach (var player in _gone)
        {
            Unload(_streams[player]);
            _streams.Remove(player);
        }
    }

    public Texture2D? TextureFor(UI.Image image) =>
        _targets.TryGetValue(image, out var player) && _streams.TryGetValue(player, out var s) && s.Texture.Id != 0 ? s.Texture : null;

    /// <summary>Full-screen players, in order, over the game and under the UI.</summary>
    public void DrawFullScreen(IReadOnlyList<VideoPlayer> players, int width, int height)
    {
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.renderMode != VideoRenderMode.FullScreen || player.CurrentFramePath is null) continue;
            if (!_streams.TryGetValue(player, out var stream) || stream.Texture.Id == 0) continue;
            var texture = stream.Texture;
            var fit = player.ScreenFit();
            Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 255));
            var quad = new SpriteQuad
            {
                TopLeft = new(MathF.Round(fit.X), MathF.Round(fit.Y)), BottomLeft = new(MathF.Round(fit.X), MathF.Round(fit.YMax)),
                BottomRight = new(MathF.Round(fit.XMax), MathF.Round(fit.YMax)), TopRight = new(MathF.Round(fit.XMax), MathF.Round(fit.Y)),
                U0 = 0, V0 = 0, U1 = 1, V1 = 1,
            };
            QuadBatch.Draw(texture, quad, Rendering.Color.White);
        }
    }

    private void Show(Stream stream, string path)
    {
        stream.Shown = path;
        string file;
        try
        {
            file = _assets.FilePath(path);
        }
        catch (Data.LevelDataException ex)
        {
            if (!stream.Failed) _log.Error(ex.Message);
            stream.Failed = true;
            return;
        }
        var image = Raylib.LoadImage(file);
        if (image.Width == 0)
        {
            if (!stream.Failed) _log.Error($"cannot read the clip picture '{path}'");
            stream.Failed = true;
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var t = stream.Texture;
        if (t.Id != 0 && t.Width == image.Width && t.Height == image.Height)
        {
            unsafe { Raylib.UpdateTexture(t, image.Data); }
        }
        else
        {
            Unload(stream);
            stream.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(stream.Texture, TextureFilter.Bilinear);
        }
        Raylib.UnloadImage(image);
    }

    private static bool Contains(IReadOnlyList<VideoPlayer> players, VideoPlayer player)
    {
        for (var i = 0; i < players.Count; i++)
            if (ReferenceEquals(players[i], player)) return true;
        return false;
    }

    private static void Unload(Stream stream)
    {
        if (stream.Texture.Id != 0) Raylib.UnloadTexture(stream.Texture);
        stream.Texture = default;
    }

    public void Dispose()
    {
        foreach (var stream in _streams.Values) Unload(stream);
        _streams.Clear();
    }
}
