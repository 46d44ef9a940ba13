namespace Engine.Data;

/// <summary>
/// Loads and caches assets by content path. Each asset kind registers how it is read; level data
/// fields of that type then accept a path string. Paths never leave content/.
/// </summary>
public sealed class AssetStore
{
    private readonly Dictionary<Type, Func<AssetStore, string, object>> _loaders = new();
    private readonly Dictionary<(Type, string), object> _cache = new();
    private readonly Dictionary<(Type, string), object> _files = new();

    public AssetStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Register(static (store, path) => Rendering.SpriteLoader.Load(store, path));
    }

    public string ContentRoot { get; }

    public void Register<T>(Func<AssetStore, string, T> load) where T : class =>
        _loaders[typeof(T)] = (store, path) => load(store, path);

    public bool CanLoad(Type type) => _loaders.ContainsKey(type);

    public T Get<T>(string path) where T : class => (T)Get(typeof(T), path);

    /// <summary>The asset at a content path; throws <see cref="LevelDataException"/> naming the path when it cannot be read.</summary>
    public object Get(Type type, string path)
    {
        if (!ContentPaths.TryNormalize(path, out var key, out var error)) throw new LevelDataException(error!);
        if (_cache.TryGetValue((type, key), out var cached)) return cached;
        if (!_loaders.TryGetValue(type, out var loader)) throw new LevelDataException($"no loader for assets of type {type.Name} ('{path}')");
        object asset;
        try
        {
            asset = loader(this, key);
        }
        catch (Exception ex) when (ex is not LevelDataException)
        {
            // Whatever a broken file makes a reader throw stays in the loader, as a fault of that asset.
            var reason = ex is IOException or UnauthorizedAccessException or InvalidDataException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
            throw new LevelDataException($"cannot read {type.Name} '{path}': {reason}", ex);
        }
        _cache[(type, key)] = asset;
        return asset;
    }

    /// <summary>
    /// What <paramref name="read"/> makes of one file, read once and kept: the assets named after parts
    /// of a file (the frames of a sheet) share it instead of reading the file again each.
    /// </summary>
    public T ReadOnce<T>(string file, Func<AssetStore, string, T> read) where T : class
    {
        if (_files.TryGetValue((typeof(T), file), out var cached)) return (T)cached;
        var value = read(this, file);
        _files[(typeof(T), file)] = value;
        return value;
    }

    /// <summary>Full file path of a content path, checked to stay in content/ and to exist.</summary>
    public string FilePath(string path)
    {
        var full = ContentPaths.Resolve(ContentRoot, path);
        if (!File.Exists(full) && !Directory.Exists(full)) throw new LevelDataException($"missing asset '{path}' (looked for {full})");
        return full;
    }
}
