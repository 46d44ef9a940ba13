using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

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
    private readonly HashSet<Type> _readByHead = new();
    // Heads read ahead on a worker while a level is read: a FileHead, or Reading, or Taken by a load (for good).
    // A load that is dropped leaves this set behind (see ForgetReadAhead), and with it what it did not take.
    private ConcurrentDictionary<string, object> _heads = NewHeads();
    private static readonly object Reading = new(), Taken = new();
    private readonly HashSet<string> _askedAhead = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string File, ConcurrentDictionary<string, object> Heads)> _toReadAhead = new();
    private int _readingAhead;

    public AssetStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        _rootSlash = Path.DirectorySeparatorChar == '/' ? Path.TrimEndingDirectorySeparator(ContentRoot) + "/" : null;
        Register(static (store, path) => Rendering.SpriteLoader.Load(store, path), readByHead: true);
    }

    public string ContentRoot { get; }

    // The content folder's full path with a slash, where paths are written with slashes.
    private readonly string? _rootSlash;

    /// <summary>
    /// Full file path of a content path, checked to stay in content/. A path in plain form, as level data
    /// writes it, is already what the full check would make of it: a load resolves every file it reads.
    /// </summary>
    internal string FullPath(string path) =>
        _rootSlash is not null && !string.IsNullOrWhiteSpace(path) && ContentPaths.IsPlain(path)
            ? string.Concat(_rootSlash, path)
            : ContentPaths.Resolve(ContentRoot, path);

    /// <param name="readByHead">Whether the asset is read from its file's head (<see cref="Head"/>), which can then be read ahead.</param>
    public void Register<T>(Func<AssetStore, string, T> load, bool readByHead = false) where T : class
    {
        _loaders[typeof(T)] = (store, path) => load(store, path);
        if (readByHead) _readByHead.Add(typeof(T));
    }

    public bool CanLoad(Type type) => _loaders.ContainsKey(type);

    /// <summary>How many assets have been read so far (each is read once).</summary>
    public int LoadedCount => _cache.Count;

    /// <summary>Every asset read so far: a host makes its own copies (textures, sounds) of them after a level load, not at their first use in play.</summary>
    public IEnumerable<object> Loaded() => _cache.Values;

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

    /// <summary>Whether assets of <paramref name="type"/> are read by their file's head, which can be read ahead.</summary>
    internal bool IsReadByHead(Type type) => _readByHead.Contains(type);

    /// <summary>
    /// Level data names an asset read by its head (<see cref="IsReadByHead"/>) at <paramref name="path"/>
    /// (a part of a file after '#'): the head is read on a worker while the loader goes on, so that its
    /// file's opening costs the load nothing when the asset is loaded. Whatever fails there is dropped:
    /// loading the asset reads the file again and reports the fault.
    /// </summary>
    internal void ReadAhead(string path)
    {
        var hash = path.IndexOf('#');
        if (!ContentPaths.TryNormalize(hash < 0 ? path : path[..hash], out var file, out _) || !_askedAhead.Add(file)) return;
        _toReadAhead.Enqueue((file, _heads));
        if (Interlocked.Exchange(ref _readingAhead, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static store => store.DrainReadAhead(), this, preferLocal: false);
    }

    private void DrainReadAhead()
    {
        while (true)
        {
            while (_toReadAhead.TryDequeue(out var item))
            {
                var (file, heads) = item;
                if (heads != Volatile.Read(ref _heads) || !heads.TryAdd(file, Reading)) continue;
                try
                {
                    heads.TryUpdate(file, FileHead.Read(this, file), Reading);
                }
#pragma warning disable CA1031 // Nothing may escape a worker; the load reads the file itself and reports what is wrong.
                catch (Exception)
#pragma warning restore CA1031
                {
                }
            }
            Volatile.Write(ref _readingAhead, 0);
            if (_toReadAhead.IsEmpty || Interlocked.Exchange(ref _readingAhead, 1) != 0) return;
        }
    }

    /// <summary>Whether the worker still has heads to read.</summary>
    internal bool ReadingAhead => Volatile.Read(ref _readingAhead) != 0 || !_toReadAhead.IsEmpty;

    /// <summary>
    /// A load was dropped (it failed, or another replaced it): the heads it read ahead and did not take
    /// are forgotten, with what the worker still reads for it, so that a file mended before the next
    /// load is read as it is then. Files it asked for are asked for again.
    /// </summary>
    internal void ForgetReadAhead()
    {
        Volatile.Write(ref _heads, NewHeads());
        _askedAhead.Clear();
    }

    private static ConcurrentDictionary<string, object> NewHeads() => new(StringComparer.Ordinal);

    /// <summary>The head of the file at a content path, read ahead or read now; a missing file is named as a missing asset.</summary>
    public FileHead Head(string path)
    {
        // Taken for good: a worker that has not come to it leaves it, and a file loaded again (after a
        // fault was mended) is read anew.
        var heads = _heads;
        if (heads.TryGetValue(path, out var ahead) && ahead is FileHead head && heads.TryUpdate(path, Taken, head)) return head;
        heads[path] = Taken;
        return FileHead.Read(this, path);
    }

    /// <summary>Full file path of a content path, checked to stay in content/ and to exist.</summary>
    public string FilePath(string path)
    {
        var full = FullPath(path);
        if (!File.Exists(full) && !Directory.Exists(full)) throw Missing(path, full, null);
        return full;
    }

    // Reading a file says whether it is there: asking first would cost a second call to the disk for every file a load reads.

    /// <summary>Reads and checks a JSON file of content (see <see cref="JsonFile"/>); a missing file is named as a missing asset.</summary>
    public JsonElement ReadJson(string path)
    {
        var full = FullPath(path);
        try
        {
            return JsonFile.Read(full, path);
        }
        catch (LevelDataException ex) when (ex.InnerException is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Missing(path, full, ex);
        }
    }

    /// <summary>Opens a content file for reading its header (see <see cref="HeaderFile"/>); a missing file is named as a missing asset.</summary>
    public SafeFileHandle OpenFile(string path, out string fullPath)
    {
        fullPath = FullPath(path);
        if (HeaderFile.TryOpen(fullPath) is { } opened) return opened;
        try
        {
            return File.OpenHandle(fullPath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Missing(path, fullPath, ex);
        }
    }

    /// <summary>Reads into <paramref name="into"/> from <paramref name="offset"/> until it is full or the file ends; the count read.</summary>
    public static int ReadAt(SafeFileHandle file, Span<byte> into, long offset)
    {
        var total = 0;
        while (total < into.Length)
        {
            var read = RandomAccess.Read(file, into[total..], offset + total);
            if (read == 0) break;
            total += read;
        }
        return total;
    }

    private static LevelDataException Missing(string path, string full, Exception? inner)
    {
        var message = $"missing asset '{path}' (looked for {full})";
        return inner is null ? new LevelDataException(message) : new LevelDataException(message, inner);
    }
}
