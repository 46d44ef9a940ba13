using System.Numerics;
using Engine;
using Engine.Data;
using Engine.UI;

namespace Game.Player;

/// <summary>
/// The on-screen drag stick, on its knob in a screen-space canvas. The knob follows the finger within a
/// circle of <see cref="length"/> (a third of <see cref="rectTransform"/>'s width); every drag step
/// announces a direction through <see cref="dirAction"/>, each axis limited to -1..1 on its own, and
/// the release puts the knob back and announces zero. Positions are UI pixels.
/// </summary>
public sealed class GameTouch : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static GameTouch? Instance;

    private Vector2 startPos;
    private Vector2 Pos;

    public UiRect? rectTransform;
    public float length;
    public Canvas? canvas;
    public Vector2 dir;

    public event Action<Vector2>? dirAction;

    private Vector3 _restLocal;

    /// <summary>A drag shorter than this share of the stick's reach steers nothing (a player's option; 0 by default).</summary>
    public float DeadZone { get; set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame()
    {
        _restLocal = Transform.LocalPosition;
        length = rectTransform!.Width / 3f;
        if (!(length > 0f))
        {
            length = 0f;
            throw new LevelDataException($"{GameObject.Path}: GameTouch field 'rectTransform' ({rectTransform.GameObject.Path}) has a width of {rectTransform.Width}; the stick needs a width above 0");
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => startPos = Transform.Position.XY();

    public void OnDrag(PointerEventData eventData)
    {
        // A stick without a size has no directions; a drag on it would only divide by zero.
        if (!(length > 0f)) return;
        Pos = eventData.Position - startPos;
        var knob = Pos / canvas!.ScaleFactor;
        var reach = knob.Length();
        if (reach > length) knob *= length / reach;
        Transform.LocalPosition = new Vector3(knob.X, knob.Y, 0f);
        dir = Limit(Pos / length);
        if (dir.Length() < DeadZone) dir = Vector2.Zero;
        if (dirAction is not null)
        {
            dirAction(dir);
            Log.Info("chuandi");
        }
        else
        {
            Log.Info("weik");
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Pos = Vector2.Zero;
        Transform.Position = new Vector3(startPos.X, startPos.Y, 0f);
        dir = Vector2.Zero;
        dirAction?.Invoke(dir);
    }

    /// <summary>
    /// Announces a direction that comes from keys or a gamepad rather than a drag: the knob leans that
    /// way (back at rest for zero) and the direction goes out through the same event.
    /// </summary>
    public void Steer(Vector2 direction)
    {
        dir = Limit(direction);
        var lean = dir.LengthSquared() > 1f ? Vector2.Normalize(dir) : dir;
        Transform.LocalPosition = _restLocal + new Vector3(lean.X * length, lean.Y * length, 0f);
        dirAction?.Invoke(dir);
    }

    private static Vector2 Limit(Vector2 v) => Vector2.Clamp(v, -Vector2.One, Vector2.One);
}
