using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the game in UI pixels; fills the window.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the world by its object's transform (health bars over enemies); drawn with the UI.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the window, blending width and height by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the window: its object stands at the window's
/// centre (in UI pixels) with a scale of <see cref="ScaleFactor"/>, so its children lay out in canvas
/// units and end up in pixels. Canvases draw and take the pointer in order of <see cref="sortingOrder"/>
/// (then in the order they became active); a canvas inside another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 follows the width only, 1 the height only; in between blends them.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;
    public int sortingOrder;

    internal long ActivationIndex;

    /// <summary>Pixels per canvas unit at the current window size (1 for a world-space canvas).</summary>
    public float ScaleFactor
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace) return 1f;
            if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
            var screen = Runtime.Screen;
            var refW = referenceResolution.X > 0 ? referenceResolution.X : screen.Width;
            var refH = referenceResolution.Y > 0 ? referenceResolution.Y : screen.Height;
            var logW = MathF.Log2(screen.Width / refW);
            var logH = MathF.Log2(screen.Height / refH);
            var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>True when no canvas stands above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The canvas's own rectangle; added with the canvas when the object has none.</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    // The layout asks both every frame; they change only when objects move in the tree or canvases and
    // rectangles come and go, each of which moves the UI's hierarchy version on.
    private long _rootVersion = -1, _rectVersion = -1;
    private bool _isRoot;
    private UiRect? _rect;

    /// <summary><see cref="IsRoot"/>, asked again only when the hierarchy version moved.</summary>
    internal bool IsRootAt(long hierarchyVersion)
    {
        if (_rootVersion != hierarchyVersion)
        {
            _isRoot = IsRoot;
            _rootVersion = hierarchyVersion;
        }
        return _isRoot;
    }

    /// <summary><see cref="Rect"/>, looked up again only when the hierarchy version moved.</summary>
    internal UiRect RectAt(long hierarchyVersion)
    {
        if (_rectVersion != hierarchyVersion || _rect is null)
        {
            _rect = Rect;
            _rectVersion = hierarchyVersion;
        }
        return _rect;
    }

    // What the layout keeps of this canvas's tree while nothing in it changes (see UiSystem).
    /// <summary>Something came, went, switched or moved in the tree: walk it again and gather its graphics anew.</summary>
    internal bool TreeChanged = true;

    /// <summary>A rectangle's value or place changed: lay the tree out again.</summary>
    internal bool LayoutChanged = true;

    /// <summary>Whether the last layout drew this canvas as a root, and in which mode and rectangle it placed it.</summary>
    internal bool Drawn;
    internal CanvasRenderMode PlacedMode;
    internal RectF PlacedRect;

    /// <summary>The tree's active graphics in draw order, and its controls, as the last walk found them.</summary>
    internal readonly List<Graphic> Graphics = new();
    internal List<Slider>? Sliders;
    internal List<UiButton>? Buttons;

    internal void NoteLayoutChanged() => LayoutChanged = true;

    /// <summary>Sizes the walk's lists for the whole tree below, switched-off parts included, so walks in play allocate nothing; gives the graphics' count.</summary>
    internal int MakeRoom()
    {
        int graphics = 0, sliders = 0, buttons = 0;
        Count(GameObject, ref graphics, ref sliders, ref buttons);
        Graphics.EnsureCapacity(graphics);
        if (sliders > 0) (Sliders ??= new(sliders)).EnsureCapacity(sliders);
        if (buttons > 0) (Buttons ??= new(buttons)).EnsureCapacity(buttons);
        return graphics;
    }

    private static void Count(GameObject go, ref int graphics, ref int sliders, ref int buttons)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic: graphics++; break;
                case Slider: sliders++; break;
                case UiButton: buttons++; break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Count(children[i].GameObject, ref graphics, ref sliders, ref buttons);
    }

    protected internal override void OnCreate()
    {
        _ = Rect;
        Runtime.Ui.NoteHierarchyChanged();
    }

    protected internal override void OnDestroyed() => Runtime.Ui.NoteHierarchyChanged();

    protected internal override void OnActivate() => Runtime.Ui.AddCanvas(this);

    protected internal override void OnDeactivate() => Runtime.Ui.RemoveCanvas(this);

    /// <summary>Places a root canvas: in screen space it covers the window, in the world it keeps its own size.</summary>
    internal void PlaceRoot(UiRect rect)
    {
        if (renderMode == CanvasRenderMode.WorldSpace)
        {
            rect.ApplyWorldRoot(this);
            return;
        }
        var screen = Runtime.Screen;
        var sf = ScaleFactor;
        var size = new Vector2(screen.Width / sf, screen.Height / sf);
        rect.ApplyRoot(new RectF(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y), this);
        var centre = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(sf / NonZero(parentScale.X), sf / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.Position != centre) Transform.Position = centre;
    }

    private static float NonZero(float v) => v == 0 ? 1f : v;
}
