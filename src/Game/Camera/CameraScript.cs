using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;

namespace Game.Camera;

/// <summary>
/// The levels' camera: each physics step it covers a share of the way to the player plus
/// <see cref="offset"/>. Rooms hand it their box (<see cref="Box"/>); from then on the camera centre
/// stays where the whole view is inside the room, centred on an axis where the room is smaller than
/// the view. It follows freely before the first room box and, after a scene load, until the new
/// scene's first room box arrives. One lives through every scene load; a level's own copy goes.
/// </summary>
public sealed class CameraScript : Component
{
    public static CameraScript? instance;

    public Transform? target;
    public Vector3 offset;
    public float smoothSpeed;
    public float cameraHalfWidth;
    public float cameraHalfHeight;
    public float leftLimit;
    public float rightLimit;
    public float bottomLimit;
    public float topLimit;

    [TraceState] private bool hasRoom;
    // After a scene load the player may stand anywhere: the camera jumps there instead of gliding across.
    private bool _snap;
    private bool _newRoom;

    private Action<Scene>? _onSceneLoaded;

    internal bool HasRoom => hasRoom;

    /// <summary>The box of the room whose limits hold the camera; null before the scene's first room.</summary>
    internal BoxCollider2D? Room => hasRoom ? _room : null;
    private BoxCollider2D? _room;

    protected override void OnCreate()
    {
        Instances.Claim(ref instance, this);
        Runtime.KeepAcrossSceneLoads(GameObject);
        if (instance != this)
        {
            // The level's own camera goes; its backdrop colour is the level's, so the one that stays takes it.
            var own = GetComponent<Engine.Rendering.Camera>();
            var kept = instance!.GetComponent<Engine.Rendering.Camera>();
            if (own is not null && kept is not null) kept.backgroundColor = own.backgroundColor;
            return;
        }
        _onSceneLoaded = _ =>
        {
            hasRoom = false;
            _snap = true;
        };
        Runtime.Scenes.SceneLoaded += _onSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        if (_onSceneLoaded is not null) Runtime.Scenes.SceneLoaded -= _onSceneLoaded;
    }

    protected override void OnFirstFrame()
    {
        target = Runtime.FindWithTag("Player")?.Transform;
        var view = Runtime.FindWithTag(Engine.Rendering.Camera.MainCameraTag)!.GetComponent<Engine.Rendering.Camera>()!;
        cameraHalfHeight = view.orthographicSize;
        cameraHalfWidth = cameraHalfHeight * Runtime.Screen.Width / Runtime.Screen.Height;
    }

    protected override void OnPhysicsStep()
    {
        // A new run brings a new player; the camera that stayed follows it.
        if (!(target?.GameObject).IsAlive()) target = Runtime.FindWithTag("Player")?.Transform;
        if (target is null) return;
        var p = Transform.Position;
        var s = _snap && smoothSpeed > 0f ? 1f : Math.Clamp(smoothSpeed, 0f, 1f);
        // A jump to the player or into a new room's box is drawn at once, not glided to.
        if (_snap || _newRoom) Runtime.DrawPoses.Snap(Transform);
        _snap = false;
        _newRoom = false;
        var next = p + (target.Position + offset - p) * s;
        if (hasRoom)
        {
            next.X = Hold(next.X, leftLimit, rightLimit);
            next.Y = Hold(next.Y, bottomLimit, topLimit);
        }
        Transform.Position = next;
    }

    /// <summary>Takes a room's box: limits for the camera centre that keep the view inside it.</summary>
    public void Box(BoxCollider2D boundary)
    {
        var c = boundary.Transform.Position;
        var o = boundary.offset;
        var size = boundary.size;
        leftLimit = c.X + o.X - size.X * 0.5f + cameraHalfWidth;
        rightLimit = c.X + o.X + size.X * 0.5f - cameraHalfWidth;
        bottomLimit = c.Y + o.Y - size.Y * 0.5f + cameraHalfHeight;
        topLimit = c.Y + o.Y + size.Y * 0.5f - cameraHalfHeight;
        hasRoom = true;
        _room = boundary;
        _newRoom = true;
    }

    /// <summary>Within [low, high]; the middle when the room is smaller than the view on that axis.</summary>
    private static float Hold(float value, float low, float high) =>
        low > high ? (low + high) * 0.5f : Math.Clamp(value, low, high);
}
