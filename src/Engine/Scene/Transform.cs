using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent and in the world.
/// Rotations are full 3D quaternions: facing positive x is a half turn about the vertical axis.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private readonly List<Transform> _children = new();

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>Makes room for this many children, for a parent that will take them up in play (a pool).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Grows on every change of this transform or of a parent; physics uses it to see direct moves.</summary>
    // Each change stamps the changed transform with its runtime's next number, and the version is the
    // newest stamp on the way up: a move reaches the children without walking them (an enemy's health
    // bar, a body's hit boxes), and a reparented transform is stamped anew, so it never goes back.
    public long Version
    {
        get
        {
            var v = _stamp;
            for (var p = Parent; p is not null; p = p.Parent)
                if (p._stamp > v) v = p._stamp;
            return v;
        }
    }

    private long _stamp;

    // Poses at the start and end of the last physics step that moved this transform (see Rendering.DrawPoses).
    internal Vector3 StepStartPosition, StepEndPosition;
    internal Quaternion StepStartRotation = Quaternion.Identity, StepEndRotation = Quaternion.Identity;
    internal long StepEndVersion;
    internal long StartedStep = -1, PosedStep = -1;
    internal bool SnapInStep;

    /// <summary>Grows on every change of this transform's own local values or parent, not on a parent's move.</summary>
    internal int LocalVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            LocalVersion++;
            Touch();
            UiRect?.NoteMoved();
        }
    }

    /// <summary>The UI rectangle laid out on this object, told of direct moves (see <see cref="UI.UiRect"/>).</summary>
    internal UI.UiRect? UiRect;
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); LocalVersion++; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; LocalVersion++; Touch(); } }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale as the product of the chain of local scales (rotation ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The up axis; setting it makes the rotation the shortest arc from world up onto the given direction.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>World rotation as Euler angles in degrees (x, y, z), applied z, then x, then y.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    // Points go through each level in turn (scale, rotate, offset, then the parent's), so a mirrored or
    // stretched parent shapes its turned children the way it shapes its own picture.
    public Vector3 TransformPoint(Vector3 local)
    {
        var inParent = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDivide(unrotated.X, _localScale.X), SafeDivide(unrotated.Y, _localScale.Y), SafeDivide(unrotated.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves in the object's own axes (the default) or in world axes.</summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : Vector3.Transform(delta, Rotation);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Path}' cannot be its own ancestor");
        var worldPos = Position; var worldRot = Rotation; var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        var from = Parent;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.RefreshActiveInTree();
        if (keepWorld)
        {
            Position = worldPos; Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
        }
        // A child belongs to its root's scene, so a tree moved under a kept object survives scene loads with it.
        if (parent is not null && parent.GameObject.Scene != GameObject.Scene) Runtime.SetSceneOfTree(GameObject, parent.GameObject.Scene);
        LocalVersion++;
        Touch();
        GameObject.Runtime.Ui.NoteReparented(GameObject, from?.GameObject);
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Child directly under this one with the given name, active or not.</summary>
    public Transform? Find(string name) => Find(name.AsSpan());

    private Transform? Find(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
            if (name.SequenceEqual(child.GameObject.Name)) return child;
        return null;
    }

    /// <summary>Child by a slash-separated path of names, active or not.</summary>
    public Transform? FindPath(string path)
    {
        // Walked over spans of the path: behaviours look their parts up in their first frame, which allocates nothing.
        var current = this;
        foreach (var part in path.AsSpan().Split('/'))
        {
            current = current.Find(path.AsSpan()[part]);
            if (current is null) return null;
        }
        return current;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? -1;

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>A destroyed root going back to its pool forgets the parent it was destroyed under (which no longer lists it).</summary>
    internal void DropParentForPool() => Parent = null;

    private void Touch() => _stamp = GameObject.Runtime.NextTransformStamp();

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;
}
