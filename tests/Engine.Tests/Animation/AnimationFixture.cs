using Engine.Animation;
using Engine.Rendering;
using Engine.Tests.Data;

namespace Engine.Tests.Animation;

/// <summary>A content folder for controllers and sheets, a runtime over it, and animated objects to step.</summary>
public sealed class AnimationFixture : IDisposable
{
    private Runtime? _runtime;

    public ContentFixture Content { get; } = new();

    public Runtime Runtime => _runtime ??= Content.CreateRuntime();

    public AnimationFixture Write(string path, string json)
    {
        Content.Write(path, json);
        return this;
    }

    /// <summary>A picture file the sprite loader accepts (it reads only the PNG header) with a side file of square cells.</summary>
    public AnimationFixture Sheet(string path, int width, int height, int cell)
    {
        var header = new byte[24];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        signature.CopyTo(header, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        var full = Path.Combine(Content.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, header);
        Content.Write(path + ".json", $$"""{ "pixelsPerUnit": 16, "cell": [{{cell}}, {{cell}}] }""");
        return this;
    }

    public AnimatorController Controller(string path) => Runtime.Assets.Get<AnimatorController>(path);

    /// <summary>An object with a sprite renderer, a probe and an animator playing the controller.</summary>
    public Animator Animated(string controllerPath, string name = "Hero", Action<GameObject>? children = null)
    {
        var go = Runtime.CreateObject(name);
        children?.Invoke(go);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<AnimationProbe>();
        var animator = go.AddComponent<Animator>();
        animator.controller = Controller(controllerPath);
        return animator;
    }

    public GameObject Child(GameObject parent, string path, bool active = true)
    {
        var at = parent.Transform;
        foreach (var name in path.Split('/'))
            at = at.Find(name) ?? Runtime.CreateObject(name, at).Transform;
        at.GameObject.SetActive(active);
        return at.GameObject;
    }

    public void Frames(int count, float seconds = 0.25f)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame(seconds);
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        Content.Dispose();
    }
}

/// <summary>Records what reaches the animated object: frame steps, events and behaviour hooks, each with its frame.</summary>
public sealed class AnimationProbe : Component
{
    public readonly List<string> Entries = new();

    /// <summary>Runs in this component's frame step, before the animation update of the same frame.</summary>
    public Action<AnimationProbe, long>? EachFrame;

    public bool LogFrames;

    public long Frame => Runtime.Time.FrameCount;

    protected internal override void OnFrame()
    {
        if (LogFrames) Entries.Add($"{Frame} frame");
        EachFrame?.Invoke(this, Frame);
    }

    public void Hit() => Entries.Add($"{Frame} Hit");
    public void Begin() => Entries.Add($"{Frame} Begin");
    public void End() => Entries.Add($"{Frame} End");
    public void HitWith(int amount) => Entries.Add($"{Frame} HitWith {amount}");
    public void Say(string text) => Entries.Add($"{Frame} Say {text}");
    public void Scale(float factor) => Entries.Add($"{Frame} Scale {factor}");

    public int Count(string entry) => Entries.Count(l => l.EndsWith(" " + entry, StringComparison.Ordinal));
}

/// <summary>A second receiver of the same operation, to show every component of the object is called.</summary>
public sealed class SecondReceiver : Component
{
    public int hits;
    public void Hit() => hits++;
}

/// <summary>Writes its hooks to the object's probe; the entry count shows which instance ran.</summary>
public sealed class HookLog : StateBehaviour
{
    public string label = "";
    private int _entries;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Write(animator, $"enter {label} #{++_entries} at {stateInfo.normalizedTime}");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, $"update {label}");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, $"exit {label}");

    private static void Write(Animator animator, string text)
    {
        var probe = animator.GetComponent<AnimationProbe>()!;
        probe.Entries.Add($"{probe.Frame} {text}");
    }
}
