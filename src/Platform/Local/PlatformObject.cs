using Engine;

namespace Platform.Local;

/// <summary>
/// The local platform's own object: its panel and the pump that hands its answers to the game on the
/// main thread. Made on first use from the panel's template and kept across scene loads, since a
/// minor's session is watched during play too. Answers posted here are delivered at the next frame,
/// one at a time, in the order they were posted.
/// </summary>
internal sealed class PlatformObject(Runtime runtime)
{
    public const string TemplatePath = "templates/platform.json";

    private readonly Queue<Action> _posted = new();
    private PlatformPanel? _panel;

    public Runtime Runtime { get; } = runtime;

    /// <summary>Runs once a frame, after the posted answers (the compliance service's watch of a session).</summary>
    public Action? Tick { get; set; }

    public PlatformPanel Panel
    {
        get
        {
            if (_panel is { IsDestroyed: false }) return _panel;
            var go = Runtime.Instantiate(Runtime.Scenes.Loader.LoadTemplate(TemplatePath));
            Runtime.KeepAcrossSceneLoads(go);
            _panel = go.GetComponent<PlatformPanel>()
                     ?? throw new InvalidOperationException($"{TemplatePath}: the platform's object has no PlatformPanel");
            go.AddComponent<PlatformPump>().Owner = this;
            return _panel;
        }
    }

    public void Post(Action answer)
    {
        // The pump lives on the platform's object: make sure there is one to deliver this.
        _ = Panel;
        _posted.Enqueue(answer);
    }

    internal void Pump()
    {
        // Answers posted while delivering wait for the next frame.
        for (var count = _posted.Count; count > 0; count--) _posted.Dequeue()();
        Tick?.Invoke();
    }
}

/// <summary>The frame step of the local platform's object.</summary>
public sealed class PlatformPump : Component
{
    internal PlatformObject? Owner { get; set; }

    protected override void OnFrame() => Owner?.Pump();
}
