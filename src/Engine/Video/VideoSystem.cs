namespace Engine.Video;

/// <summary>The engine's video service: the loader of clips and the players the host shows.</summary>
public sealed class VideoSystem
{
    private readonly List<VideoPlayer> _players = new();

    internal VideoSystem(Runtime runtime) =>
        runtime.Assets.Register(static (store, path) => VideoClipLoader.Load(store, path));

    /// <summary>Active players in the order they became active; a later one draws over an earlier one.</summary>
    public IReadOnlyList<VideoPlayer> Players => _players;

    internal void Add(VideoPlayer player) => _players.Add(player);
    internal void Remove(VideoPlayer player) => _players.Remove(player);
}
