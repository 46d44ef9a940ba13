using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;

namespace EndToEnd.Tests;

public enum Side { Left, Right }

/// <summary>A component the replay tests drive: it reads keys, settings and the random service, and records the calls it gets.</summary>
public sealed class ReplayProbe : Component
{
    public float speed = 1f;
    public Vector2 pushed;
    public string lastCall = "";
    public int rings;
    public string hero = "";
    public int roll;
    public Side side;
    public Transform? notTraced;
    private int _frames;

    /// <summary>Traced through the attribute although it is a private counter.</summary>
    [TraceState]
    public int FramesSeen => _frames;

    protected override void OnFirstFrame()
    {
        hero = Runtime.Settings.GetString("hero", "nobody");
        roll = Random.Range(0, 1_000_000);
    }

    protected override void OnFrame()
    {
        _frames++;
        Transform.Translate(new Vector3(Input.GetAxis("Horizontal") * speed * Time.DeltaTime, 0, 0), inWorldSpace: true);
        if (Input.GetKeyDown(Key.Space)) Log.Info("probe saw Space");
    }

    public void Push(Vector2 by)
    {
        pushed += by;
        lastCall = "Push(Vector2)";
    }

    public void Aim(int value) => lastCall = $"Aim(int {value})";
    public void Aim(float value) => lastCall = $"Aim(float {value.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
    public void Aim(Vector3 value) => lastCall = $"Aim(Vector3 {value.X} {value.Y} {value.Z})";
    public void Mark(string label, bool loud = false) => lastCall = $"Mark({label}, {loud})";
    public void Face(Side to) { side = to; lastCall = $"Face({to})"; }
    public void Nudge(double by, long times) => lastCall = $"Nudge({by.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {times})";

    /// <summary>A delayed effect: <see cref="Ring"/> runs after the given game seconds.</summary>
    public void RingLater(float seconds) => CallLater(nameof(Ring), seconds);

    public void Ring()
    {
        rings++;
        Log.Info($"probe rang at frame {Time.FrameCount}");
    }

    private SceneLoadOperation? _load;

    /// <summary>Starts loading a scene in the background and holds it at its activation gate.</summary>
    public void LoadHeld(string scene)
    {
        _load = Runtime.Scenes.LoadSceneAsync(scene);
        _load.AllowSceneActivation = false;
    }

    public void OpenGate()
    {
        if (_load is not null) _load.AllowSceneActivation = true;
    }

    public void KeepAcrossLoads() => Runtime.KeepAcrossSceneLoads(GameObject);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A replay calls it by name on the probe component.")]
    public void Explode() => throw new InvalidOperationException("the probe broke");
}
