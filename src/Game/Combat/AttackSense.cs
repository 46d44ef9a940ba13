using Engine;
using Engine.Diagnostics;

namespace Game.Combat;

/// <summary>
/// Hit feedback for every damage source: a hit pause that freezes game time for a span of real time,
/// and a camera shake around where the main camera stood. One lives through every scene load.
/// </summary>
public sealed class AttackSense : Component
{
    public static AttackSense? instance;

    /// <summary>The scene whose missing shake and pause a hit last reported (see <see cref="HitFeedback"/>); made with the type's set-up at load.</summary>
    internal static readonly ReportedScene MissingReported = new();

    [TraceState] private bool isShake;

    internal bool IsShaking => isShake;

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
    }

    /// <summary>Freezes game time for <paramref name="duration"/> real seconds; each call runs its own pause.</summary>
    public void HitPause(float duration) => StartRoutine(Pause.Start(this, duration));

    /// <summary>
    /// Jitters the main camera for <paramref name="duration"/> seconds of game time by up to
    /// <paramref name="strength"/> world units; ignored while a shake runs. Damage sources pass their
    /// <c>cameraShake</c> as the duration and their <c>shakeTime</c> as the strength.
    /// </summary>
    public void CamerShake(float duration, float strength)
    {
        if (isShake) return;
        StartRoutine(_shake.Begin(duration, strength));
    }

    private readonly Shake _shake;
    // Every hit pauses and a busy fight overlaps a few; made ahead, with more made if ever needed.
    private readonly Stack<Pause> _pauses = Pause.Fill(new(), 8);

    public AttackSense() => _shake = new Shake(this);

    private sealed class Pause : PooledRoutine<Pause>
    {
        private readonly WaitRealSeconds _wait = new(0f);
        private AttackSense _sense = null!;
        private bool _waited;

        public static Pause Start(AttackSense sense, float duration)
        {
            var pause = Take(sense._pauses);
            pause._sense = sense;
            pause._wait.Seconds = duration;
            pause._waited = false;
            return pause;
        }

        public override bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                _sense.Time.TimeScale = 0f;
                Current = _wait;
                return true;
            }
            // Always back to normal speed, not to what ran before: the first pause to end wins.
            _sense.Time.TimeScale = 1f;
            return false;
        }
    }

    /// <summary>One shake at a time (a new one waits for <see cref="isShake"/> to clear), so one body serves them all.</summary>
    private sealed class Shake(AttackSense sense) : RoutineBody
    {
        private Engine.Rendering.Camera? _camera;
        private Transform _view = null!;
        private System.Numerics.Vector3 _p0;
        private float _duration, _strength;
        private bool _begun;

        public Shake Begin(float duration, float strength)
        {
            _duration = duration;
            _strength = strength;
            _begun = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _camera = Engine.Rendering.Camera.Main(sense.Runtime);
                if (_camera is null)
                {
                    sense.Log.Warning($"{sense.GameObject.Path}: no main camera to shake");
                    return false;
                }
                sense.isShake = true;
                _view = _camera.Transform;
                _p0 = _view.Position;
            }
            // A scene load takes the camera away mid-shake; the next scene's camera starts clean.
            if (!_camera.IsAlive()) return Done();
            if (_duration <= 0f)
            {
                _view.Position = _p0;
                return Done();
            }
            _view.Position = _p0 + _strength * sense.Random.InsideUnitSphere();
            // Scaled frame time: a frozen game keeps jittering without using the shake up.
            _duration -= sense.Time.DeltaTime;
            Current = null;
            return true;
        }

        private bool Done()
        {
            sense.isShake = false;
            _camera = null;
            return false;
        }
    }
}
