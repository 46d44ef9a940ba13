using System.Buffers.Binary;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Data;

/// <summary>A throwaway content folder with a build list; files are written per test.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "ember-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("layers.json", """{ "layers": ["Default", "", "", "", "", "UI", "", "", "Player", "Ground"] }""");
    }

    public string Root { get; }

    public ContentFixture Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Writes the scenes and a build list naming them in order.</summary>
    public ContentFixture Scenes(params (string Name, string Json)[] scenes)
    {
        foreach (var (name, json) in scenes) Write($"scenes/{name}.json", json);
        Write("build.json", "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => $"\"scenes/{s.Name}.json\"")) + "] }");
        return this;
    }

    /// <summary>The header of a WAV file, all the engine reads of one whose length a side file gives.</summary>
    public const string WavHeader = "RIFF\0\0\0\0WAVE";

    /// <summary>The signature and header chunk of a PNG: all the engine reads of a picture.</summary>
    public ContentFixture WritePng(string path, int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public Runtime CreateRuntime() => new(new RuntimeOptions
    {
        ContentRoot = Root,
        ComponentAssemblies = [typeof(ContentFixture).Assembly],
    });

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public enum Mood { Calm, Angry }

public sealed class Tuning
{
    public float speed;
    public string label = "";
}

/// <summary>A component with one field of each kind level data can set.</summary>
public sealed class Sample : Component
{
    public int count;
    public float speed;
    public bool flag;
    public string text = "";
    public Mood mood;
    public Vector2 dir;
    public Vector3 offset;
    public Color tint;
    public LayerMask ground;
    public float[] times = [];
    public List<string> lines = new();
    public Tuning tuning = new();
    public GameObject? target;
    public Transform? point;
    public Sample? other;
    public Template? prefab;
    [Engine.Data.LevelData] private int hidden = -1;
    public int Hidden => hidden;
    public int activated;

    protected internal override void OnActivate() => activated++;
}
