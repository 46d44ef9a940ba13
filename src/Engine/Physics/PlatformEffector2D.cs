namespace Engine.Physics;

/// <summary>
/// Makes the solid colliders of its object one-way: bodies arriving from the side the surface faces
/// are carried, bodies from anywhere else pass through. The surface faces up, turned by the object's
/// rotation plus <see cref="rotationalOffset"/> degrees, so 180 lets bodies standing on it fall through.
/// Changes take effect at the next physics step.
/// </summary>
public sealed class PlatformEffector2D : Component
{
    public bool useOneWay = true;
    public float rotationalOffset;

    /// <summary>Width in degrees of the cone of arrival directions that the surface carries.</summary>
    public float surfaceArc = 180f;

    internal bool InWorld;
    internal float AppliedOffset, AppliedArc;
    internal bool AppliedOneWay;
    internal float CosHalfArc;

    internal bool Changed => rotationalOffset != AppliedOffset || surfaceArc != AppliedArc || useOneWay != AppliedOneWay;

    internal void MarkApplied()
    {
        AppliedOffset = rotationalOffset;
        AppliedArc = surfaceArc;
        AppliedOneWay = useOneWay;
        CosHalfArc = MathF.Cos(Math.Clamp(surfaceArc, 0f, 360f) * 0.5f * (MathF.PI / 180f));
    }

    protected internal override void OnActivate() => Runtime.Physics.AddEffector(this);

    protected internal override void OnDeactivate() => Runtime.Physics.RemoveEffector(this);
}
