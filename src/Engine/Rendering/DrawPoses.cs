using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where a host draws what physics steps move. Steps come at a fixed rate and frames at another, so
/// drawing the stepped poses would judder (at 60 frames a second, one frame in six has no step). Each
/// step records the pose of every moving body and camera at its start and at its end; a host draws
/// them blended between the two by the share of a step the clock has gathered since. Game logic and
/// traces keep the stepped values. A transform moved after the last step (a set position, a scene
/// load, a checkpoint) is drawn where it stands, and a move before a step starts that step afresh, so
/// teleports never smear; <see cref="Snap"/> marks a jump made inside a step. Off until a host turns it
/// on: a headless run records nothing.
/// </summary>
public sealed class DrawPoses
{
    private readonly Runtime _runtime;
    private readonly List<Transform> _cameras = new();
    private long _step;

    internal DrawPoses(Runtime runtime) => _runtime = runtime;

    public bool Enabled { get; set; }

    /// <summary>The pose <paramref name="t"/> is drawn at now: blended between steps if it or a parent moves with them.</summary>
    public void Pose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        if (!Enabled) return;
        for (var a = t; a is not null; a = a.Parent)
        {
            if (a.PosedStep != _step) continue;
            // Moved since the step: drawn where it stands, with everything below it.
            if (a.Version != a.StepEndVersion) return;
            var alpha = _runtime.Time.StepFraction;
            var p = Vector3.Lerp(a.StepStartPosition, a.StepEndPosition, alpha);
            var q = Quaternion.Slerp(a.StepStartRotation, a.StepEndRotation, alpha);
            if (a == t)
            {
                position = p;
                rotation = q;
                return;
            }
            var turn = q * Quaternion.Inverse(a.StepEndRotation);
            position = p + Vector3.Transform(position - a.StepEndPosition, turn);
            rotation = Quaternion.Normalize(turn * rotation);
            return;
        }
    }

    /// <summary>The drawn position of <paramref name="t"/>.</summary>
    public Vector3 Position(Transform t)
    {
        Pose(t, out var p, out _);
        return p;
    }

    /// <summary>A jump made inside a physics step (a camera snapping into a room): drawn at once, not glided to.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of the runtime's drawn poses like its other operations.")]
    public void Snap(Transform t) => t.SnapInStep = true;

    internal void AddCamera(Transform t) => _cameras.Add(t);

    internal void RemoveCamera(Transform t) => _cameras.Remove(t);

    internal void BeforeStep()
    {
        if (!Enabled) return;
        _step++;
        var bodies = _runtime.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].bodyType != Physics.RigidbodyType2D.Static) Start(bodies[i].Transform);
        for (var i = 0; i < _cameras.Count; i++) Start(_cameras[i]);
    }

    internal void AfterStep()
    {
        if (!Enabled) return;
        var bodies = _runtime.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].bodyType != Physics.RigidbodyType2D.Static) End(bodies[i].Transform);
        for (var i = 0; i < _cameras.Count; i++) End(_cameras[i]);
    }

    private void Start(Transform t)
    {
        t.StepStartPosition = t.Position;
        t.StepStartRotation = t.Rotation;
        t.StartedStep = _step;
    }

    private void End(Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        // Something that joined during the step, or jumped in it, starts where it ended.
        if (t.StartedStep != _step || t.SnapInStep)
        {
            t.StepStartPosition = p;
            t.StepStartRotation = q;
        }
        t.SnapInStep = false;
        t.StepEndPosition = p;
        t.StepEndRotation = q;
        t.StepEndVersion = t.Version;
        t.PosedStep = _step;
    }
}
