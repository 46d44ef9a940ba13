namespace Engine.Data;

/// <summary>
/// The first bytes of a content file that an asset is read from by its header (a picture's size, a
/// sound's length), with the file's length and whether a side file "x.json" lies beside it.
/// </summary>
public sealed class FileHead
{
    /// <summary>How many bytes are read: a PNG's size, or a WAV's header, format and data chunk's header when no long chunk lies between.</summary>
    public const int Size = 64;

    private FileHead(string fullPath, byte[] bytes, long length, bool hasSideFile)
    {
        FullPath = fullPath;
        Bytes = bytes;
        Length = length;
        HasSideFile = hasSideFile;
    }

    public string FullPath { get; }

    /// <summary>The first <see cref="Size"/> bytes, or the whole file when it is shorter.</summary>
    public ReadOnlyMemory<byte> Bytes { get; }

    public long Length { get; }

    /// <summary>Whether "<see cref="FullPath"/>.json" is there.</summary>
    public bool HasSideFile { get; }

    /// <summary>Reads the head of the file at a content path; a missing file is named as a missing asset.</summary>
    internal static FileHead Read(AssetStore store, string path)
    {
        var bytes = new byte[Size];
        using var file = store.OpenFile(path, out var full);
        var length = RandomAccess.GetLength(file);
        var read = AssetStore.ReadAt(file, bytes, 0);
        return new FileHead(full, read == Size ? bytes : bytes[..read], length, File.Exists(full + ".json"));
    }
}
