/*
 * Gives a test its own uniquely named folder under the system's temporary path, with helpers that
 * write text files and minimal PNGs into it; disposing it deletes the folder with all its
 * contents.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Data;

/// <summary>A throw-away content folder for asset tests.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Root already has its value here.
    /// </summary>
    public ContentFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "emberblade-content-" + Guid.NewGuid().ToString("N"));

    public string Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>The signature and header chunk of a PNG: all the engine reads of a picture.</summary>
    public void WritePng(string path, int width, int height)
    {
        // 33 bytes hold the 8-byte signature and one IHDR chunk: length, type, 13 data bytes and
        // checksum. Width and height are big-endian at offsets 16 and 20.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
