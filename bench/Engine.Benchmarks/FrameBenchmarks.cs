using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;

namespace Engine.Benchmarks;

/// <summary>
/// One steady frame of a level-sized scene (201 components walking, turning, waiting in routines,
/// re-arming delayed calls and switching hit boxes) against the frame of an empty scene. Steady play must
/// allocate nothing, so the allocated column reads 0 B for both.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private Runtime _empty = null!;
    private Runtime _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new Runtime();
        _level = BuildLevel();
        // Let lists grow to their working size and every first-frame step run.
        for (var i = 0; i < 600; i++)
        {
            _empty.RunFrame(FrameSeconds);
            _level.RunFrame(FrameSeconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _level.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.RunFrame(FrameSeconds);

    [Benchmark]
    public void LevelFrame() => _level.RunFrame(FrameSeconds);

    private static Runtime BuildLevel()
    {
        var rt = new Runtime();
        var player = rt.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent<Walker>();
        for (var i = 0; i < 40; i++)
        {
            var enemy = rt.CreateObject($"Enemy{i}");
            enemy.Tag = "Enemy";
            enemy.Transform.Position = new Vector3(i, 0, 0);
            enemy.AddComponent<Walker>();
            enemy.AddComponent<Turner>();
            var hitBox = rt.CreateObject("HitBox", enemy.Transform);
            hitBox.AddComponent<Counter>();
            enemy.AddComponent<Blinker>().Target = hitBox;
        }
        for (var i = 0; i < 20; i++)
        {
            var timer = rt.CreateObject($"Timer{i}");
            timer.AddComponent<Waiter>();
            timer.AddComponent<Rearmer>();
        }
        return rt;
    }

    /// <summary>Frame step toward a target and back, physics step integrating a velocity, late step reading axes.</summary>
    private sealed class Walker : Component
    {
        private Vector3 _target = new(10, 2, 0);
        private Vector2 _velocity;
        private float _facing;

        protected internal override void OnFrame()
        {
            var moved = MathUtil.MoveTowardsPlanar(Transform.Position, _target, 3f * Time.DeltaTime);
            if (moved == _target) _target = new Vector3(-_target.X, _target.Y, 0);
            Transform.Position = moved;
            _velocity.X = Input.GetAxis("Horizontal");
        }

        protected internal override void OnPhysicsStep() => _velocity.Y -= 9.81f * Time.DeltaTime;

        protected internal override void OnLateFrame() => _facing = Transform.Right.X;
    }

    /// <summary>Looks the player up by tag and turns toward a waypoint's rotation.</summary>
    private sealed class Turner : Component
    {
        private static readonly Quaternion Back = MathUtil.FromEulerDegrees(new Vector3(0, 180, 0));
        private GameObject? _player;

        protected internal override void OnFrame()
        {
            if (!_player.IsAlive()) _player = Runtime.FindWithTag("Player");
            var target = Transform.Rotation == Back ? Quaternion.Identity : Back;
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, target, 90f * Time.DeltaTime);
        }
    }

    /// <summary>Switches a hit box on and off, as an attack animation does.</summary>
    private sealed class Blinker : Component
    {
        public GameObject? Target;
        private int _frames;

        protected internal override void OnFrame()
        {
            if (++_frames % 10 == 0) Target?.SetActive(!Target.ActiveSelf);
        }
    }

    private sealed class Counter : Component
    {
        private int _frames;
        protected internal override void OnFrame() => _frames++;
    }

    /// <summary>Routines waiting in game time, real time and frame by frame.</summary>
    private sealed class Waiter : Component
    {
        private static readonly WaitSeconds Cooldown = new(0.5f);
        private static readonly WaitRealSeconds Blink = new(0.25f);
        private int _ticks;

        protected internal override void OnFirstFrame()
        {
            StartRoutine(Loop());
            StartRoutine(EveryFrame());
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Cooldown;
                _ticks++;
                yield return Blink;
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }
    }

    /// <summary>A delayed call that schedules itself again each time it runs.</summary>
    private sealed class Rearmer : Component
    {
        private int _calls;

        protected internal override void OnFirstFrame() => CallLater(nameof(Tick), 0.1f);

        private void Tick()
        {
            _calls++;
            CallLater(nameof(Tick), 0.1f);
        }
    }
}
