using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;

namespace App.Soak;

/// <summary>What a soak is asked to do.</summary>
public sealed record SoakOptions(float SecondsPerScene, int Rounds, ulong Seed, IReadOnlyList<string>? Scenes = null, int Fps = 60);

/// <summary>What one round of a soak saw.</summary>
public sealed record SoakRound(int Round, long Frames, int SceneLoads, int MaxObjects, int ObjectsAtEnd, long ManagedBytes, long WorkingSetBytes);

/// <summary>Everything a soak saw: its rounds, and every error line the game logged (component failures among them).</summary>
public sealed record SoakReport(IReadOnlyList<SoakRound> Rounds, IReadOnlyList<string> Errors, IReadOnlyList<string> Scenes)
{
    /// <summary>Managed memory after the last round less after the first (the warm-up), in bytes.</summary>
    public long ManagedGrowth => Rounds.Count < 2 ? 0 : Rounds[^1].ManagedBytes - Rounds[0].ManagedBytes;
}

/// <summary>
/// Plays the real game headless for a long time with random input: touches, drags, keys and clicks on
/// whatever buttons are on screen, each scene of the build list in turn for a number of seconds of game
/// time, for a number of rounds, on one runtime (so what survives scene loads keeps piling up as it
/// would in a long session). After each round it measures live objects and memory after a full
/// collection; every error line the game logs is kept. The same options give the same play.
/// </summary>
public sealed class SoakRunner
{
    private static readonly Key[] Keys =
    [
        Key.A, Key.D, Key.W, Key.S, Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.J, Key.K, Key.L, Key.R, Key.I, Key.E, Key.Escape, Key.Enter,
    ];

    private readonly Runtime _runtime;
    private readonly SoakOptions _options;
    private readonly Random _random;
    private readonly List<UiButton> _buttons = new();
    private readonly bool[] _held = new bool[Keys.Length];
    private bool _pointerDown;
    private Vector2 _pointer;
    private int _releaseClickAt = -1;
    private bool _touchDown;
    private Vector2 _touch;
    private int _sceneLoads;

    private SoakRunner(Runtime runtime, SoakOptions options)
    {
        _runtime = runtime;
        _options = options;
        _random = new Random(unchecked((int)options.Seed ^ (int)(options.Seed >> 32)));
    }

    public static SoakReport Run(Runtime runtime, SoakOptions options, Action<SoakRound>? roundDone = null)
    {
        var errors = new List<string>();
        runtime.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error) errors.Add(line.ToString());
        };
        var scenes = options.Scenes ?? Enumerable.Range(0, runtime.Scenes.SceneCount).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
        var runner = new SoakRunner(runtime, options);
        runtime.Scenes.SceneLoaded += _ => runner._sceneLoads++;
        var rounds = new List<SoakRound>();
        for (var round = 1; round <= options.Rounds; round++)
        {
            var result = runner.PlayRound(round, scenes);
            rounds.Add(result);
            roundDone?.Invoke(result);
        }
        return new SoakReport(rounds, errors, scenes);
    }

    private SoakRound PlayRound(int round, IReadOnlyList<string> scenes)
    {
        var frames = 0L;
        var maxObjects = 0;
        var loadsBefore = _sceneLoads;
        var framesPerScene = Math.Max(1, (int)MathF.Round(_options.SecondsPerScene * _options.Fps));
        var dt = 1f / _options.Fps;
        foreach (var scene in scenes)
        {
            ReleaseAll();
            if (!_runtime.Scenes.LoadNow(scene)) continue;
            for (var f = 0; f < framesPerScene; f++)
            {
                Touch(f);
                _runtime.RunFrame(dt);
                frames++;
                if ((f & 63) == 0) maxObjects = Math.Max(maxObjects, LiveObjects());
            }
        }
        ReleaseAll();
        _runtime.RunFrame(dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new SoakRound(round, frames, _sceneLoads - loadsBefore, Math.Max(maxObjects, LiveObjects()), LiveObjects(),
            GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet);
    }

    private int LiveObjects()
    {
        var n = 0;
        foreach (var go in _runtime.Objects)
            if (!go.IsDestroyed) n++;
        return n;
    }

    /// <summary>This frame's random input: keys held and let go, a finger dragging, a tap, a click on a button.</summary>
    private void Touch(int frame)
    {
        var input = _runtime.Input;
        var screen = new Vector2(_runtime.Screen.Width, _runtime.Screen.Height);
        if (_random.NextDouble() < 0.08)
        {
            var k = _random.Next(Keys.Length);
            _held[k] = !_held[k];
            input.SetKey(Keys[k], _held[k]);
        }

        if (frame == _releaseClickAt)
        {
            input.SetMouseButton(0, false);
            _pointerDown = false;
            _releaseClickAt = -1;
        }
        else if (!_pointerDown && _random.NextDouble() < 0.02)
        {
            _pointer = new Vector2(_random.NextSingle() * screen.X, _random.NextSingle() * screen.Y);
            input.SetPointer(_pointer);
            input.SetMouseButton(0, true);
            _pointerDown = true;
        }
        else if (_pointerDown && _releaseClickAt < 0)
        {
            _pointer = Vector2.Clamp(_pointer + new Vector2(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * 40f, Vector2.Zero, screen);
            input.SetPointer(_pointer);
            if (_random.NextDouble() < 0.04)
            {
                input.SetMouseButton(0, false);
                _pointerDown = false;
            }
        }

        // A second finger, mostly on the stick's side of the screen.
        if (!_touchDown && _random.NextDouble() < 0.02)
        {
            _touch = new Vector2(_random.NextSingle() * screen.X * 0.5f, screen.Y * (0.5f + _random.NextSingle() * 0.5f));
            input.SetTouchPoint(1, true, _touch);
            _touchDown = true;
        }
        else if (_touchDown)
        {
            _touch = Vector2.Clamp(_touch + new Vector2(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * 60f, Vector2.Zero, screen);
            if (_random.NextDouble() < 0.03)
            {
                input.SetTouchPoint(1, false, _touch);
                _touchDown = false;
            }
            else input.MoveTouchPoint(1, _touch);
        }

        if (!_pointerDown && _random.NextDouble() < 0.01) ClickAButton(frame);
    }

    private void ClickAButton(int frame)
    {
        _buttons.Clear();
        _runtime.FindComponents(_buttons);
        if (_buttons.Count == 0) return;
        var rect = _buttons[_random.Next(_buttons.Count)].GameObject.GetComponent<UiRect>();
        if (rect is null) return;
        _pointer = rect.WindowRect.Center;
        _runtime.Input.SetPointer(_pointer);
        _runtime.Input.SetMouseButton(0, true);
        _pointerDown = true;
        _releaseClickAt = frame + 1;
    }

    private void ReleaseAll()
    {
        var input = _runtime.Input;
        for (var k = 0; k < Keys.Length; k++)
        {
            if (_held[k]) input.SetKey(Keys[k], false);
            _held[k] = false;
        }
        if (_pointerDown) input.SetMouseButton(0, false);
        if (_touchDown) input.SetTouchPoint(1, false, _touch);
        _pointerDown = _touchDown = false;
        _releaseClickAt = -1;
    }
}
