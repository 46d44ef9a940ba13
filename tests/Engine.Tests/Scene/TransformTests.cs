/*
 * Checks the geometry of Transform: how local and world poses convert through scaled, turned and
 * mirrored parents, how reparenting treats the pose, and how axes, Euler angles, Translate and
 * Rotate behave. Expected values are worked out by hand from right angles and simple scales, so
 * each can be followed on paper. A local point is scaled, then rotated, then moved by the parent,
 * and setters of world values run that chain backwards. The final test covers the Version counter,
 * which reports changes of a transform or of those above it.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Static, so all tests of this class add objects to the same runtime. Names such as "Parent"
    /// repeat between tests, which is why each test works with the references it got from Make and
    /// does not search by name.
    /// </summary>
    private static readonly Runtime Rt = new();

    private static Transform Make(string name, Transform? parent = null) => Rt.CreateObject(name, parent).Transform;

    [Fact]
    public void WorldPoseComposesParentPositionRotationAndScale()
    {
        var parent = Make("Parent");
        parent.Position = new Vector3(1, 2, 0);
        parent.Rotation = Approx.Euler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = Make("Child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = Approx.Euler(0, 0, 30);

        // The local (1, 0, 0) is scaled to (2, 0, 0), turned a quarter to (0, 2, 0) and moved by
        // (1, 2, 0).
        Approx.Equal(new Vector3(1, 4, 0), child.Position);
        Approx.SameRotation(Approx.Euler(0, 0, 120), child.Rotation);
        Approx.Equal(new Vector3(2, 2, 1), child.LossyScale);

        child.Position = new Vector3(-3, 2, 0);
        // The way back: (-3, 2) minus (1, 2) is (-4, 0), turned back a quarter it is (0, 4), and
        // divided by the scale (0, 2).
        Approx.Equal(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Approx.Euler(0, 180, 0);
        Approx.SameRotation(Approx.Euler(0, 180, 0), child.Rotation);
        Approx.SameRotation(Quaternion.Inverse(parent.Rotation) * Approx.Euler(0, 180, 0), child.LocalRotation);
    }

    [Fact]
    public void AMirroredParentMirrorsTheWholeTreeBelowIt()
    {
        // A mover mirrored by x scale -1 carries a turned arm with a hand at its tip.
        var mover = Make("Mover");
        mover.Position = new Vector3(10, 0, 0);
        mover.LocalScale = new Vector3(-1, 1, 1);
        var arm = Make("Arm", mover);
        arm.LocalPosition = new Vector3(1, 0, 0);
        arm.LocalRotation = Approx.Euler(0, 0, 90);
        arm.LocalScale = new Vector3(2, 1, 1);
        var hand = Make("Hand", arm);
        hand.LocalPosition = new Vector3(1, 0, 0);

        // Unmirrored the hand sits at (10 + 1, 0 + 2); the mirror flips only x.
        Approx.Equal(new Vector3(9, 2, 0), hand.Position);
        // Spells the chain out one level at a time: the hand is scaled to (2, 0), turned to (0, 2)
        // and offset to (1, 2) in the mover's space; the mover then flips x to -1 and adds 10.
        Approx.Equal(new Vector3(9, 2, 0), mover.TransformPoint(arm.LocalPosition + Vector3.Transform(hand.LocalPosition * arm.LocalScale, arm.LocalRotation)));

        hand.Position = new Vector3(9, 3, 0);
        // Undoing the mover gives (1, 3), undoing the arm's offset (0, 3), its quarter turn (3, 0)
        // and its x scale of 2 gives 1.5.
        Approx.Equal(new Vector3(1.5f, 0, 0), hand.LocalPosition);
        Approx.Equal(new Vector3(1.5f, 0, 0), arm.InverseTransformPoint(new Vector3(9, 3, 0)));
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseOrTheLocalOne()
    {
        var parent = Make("Parent");
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Approx.Euler(0, 180, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = Make("A");
        a.Position = new Vector3(1, 1, 0);
        var b = Make("B");
        b.Position = new Vector3(1, 1, 0);

        a.SetParent(parent);
        // Keeping the world pose means that position, rotation and scale all stay, so the local
        // values have to absorb the parent's half turn and doubling.
        Approx.Equal(new Vector3(1, 1, 0), a.Position);
        Approx.SameRotation(Quaternion.Identity, a.Rotation);
        Approx.Equal(Vector3.One, a.LossyScale);

        b.SetParent(parent, keepWorld: false);
        Approx.Equal(new Vector3(1, 1, 0), b.LocalPosition);
        // With the local pose kept, (1, 1) is doubled to (2, 2), the half turn about Y makes it
        // (-2, 2), and adding 5 gives (3, 2).
        Approx.Equal(new Vector3(3, 2, 0), b.Position);

        // The parent would become a child of its own child. The call throws, and the check below
        // shows that the list of children is unchanged.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
        Assert.Equal([a, b], parent.Children);
    }

    [Fact]
    public void AxesFollowTheRotationAndFacingRightIsAHalfTurnAboutUp()
    {
        var t = Make("Facing");
        // A half turn about Y reverses right and forward and leaves up alone.
        t.Rotation = Approx.Euler(0, 180, 0);
        Approx.Equal(-Vector3.UnitX, t.Right);
        Approx.Equal(Vector3.UnitY, t.Up);
        Approx.Equal(-Vector3.UnitZ, t.Forward);

        t.Rotation = Approx.Euler(0, 0, 90);
        Approx.Equal(Vector3.UnitY, t.Right);
        Approx.Equal(-Vector3.UnitX, t.Up);
    }

    /// <summary>
    /// The vector (3, 4, 0) has length 5, so it also shows that the setter takes directions that
    /// are not normalized.
    /// </summary>
    public static TheoryData<Vector3> UpAxes => new()
    {
        new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, -1, 0), new Vector3(3, 4, 0), new Vector3(0, 1, 0),
    };

    [Theory]
    [MemberData(nameof(UpAxes))]
    public void SettingUpTurnsTheUpAxisOntoTheGivenDirection(Vector3 up)
    {
        var t = Make("Shot");
        // Starts from a tilted rotation, so the result cannot depend on the transform being
        // upright beforehand.
        t.Rotation = Approx.Euler(0, 0, 45);
        t.Up = up;
        Approx.Equal(Vector3.Normalize(up), t.Up);
        // Straight down is left out: it is exactly opposite to up, many axes lead there by a half
        // turn, and forward depends on which one is taken.
        if (up.Z == 0 && up.Y > -1) Approx.Equal(Vector3.UnitZ, t.Forward);
    }

    /// <summary>
    /// X stays within 90 degrees of zero in each triple (350 is -10). Beyond that, another triple
    /// describes the same rotation and the numbers would not come back as given.
    /// </summary>
    public static TheoryData<Vector3> EulerRoundTrips => new()
    {
        new Vector3(0, 0, 0), new Vector3(0, 180, 0), new Vector3(0, 0, 90), new Vector3(0, 0, 270),
        new Vector3(10, 20, 30), new Vector3(350, 45, 10), new Vector3(80, 200, 300), new Vector3(0, 90, 180),
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void EulerDegreesRoundTripInTheirCanonicalRange(Vector3 degrees)
    {
        var t = Make("Euler");
        t.EulerAngles = degrees;
        var back = t.EulerAngles;
        Approx.Equal(degrees, back, 2e-3f);
        Approx.SameRotation(t.Rotation, MathUtil.FromEulerDegrees(back));
    }

    /// <summary>
    /// These inputs need not come back as the same numbers: (120, 0, 0) equals (60, 180, 180), and
    /// at X = 90 the Y and Z turns share one axis, so many triples fit. Only the range and the
    /// resulting rotation are compared.
    /// </summary>
    [Theory]
    [InlineData(-90, 0, 0)]
    [InlineData(90, 30, 0)]
    [InlineData(90, 10, 20)]
    [InlineData(120, 0, 0)]
    [InlineData(-30, -45, -60)]
    [InlineData(720, 370, -10)]
    public void EulerDegreesOutsideTheCanonicalRangeGiveTheSameRotation(float x, float y, float z)
    {
        var q = Approx.Euler(x, y, z);
        var back = MathUtil.ToEulerDegrees(q);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        Approx.SameRotation(q, MathUtil.FromEulerDegrees(back));
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        // The order shows in the result: with Y first, forward would go to (1, 0, 0) and the X
        // turn would leave it there.
        var q = Approx.Euler(90, 90, 0);
        // X first takes forward (0, 0, 1) down to (0, -1, 0); Y then leaves it there.
        Approx.Equal(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        // Z first takes right (1, 0, 0) up to (0, 1, 0); X then turns it onto forward; Y onto right.
        Approx.Equal(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitX, Approx.Euler(90, 90, 90)));
    }

    [Fact]
    public void TranslateMovesInOwnAxesOrInWorldAxes()
    {
        var parent = Make("Parent");
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = Make("Mover", parent);
        t.Rotation = Approx.Euler(0, 180, 0);

        // The half turn makes the transform's own right point along -X. The distance is in world
        // units: the parent's scale of 2 does not stretch the step.
        t.Translate(new Vector3(1, 0, 0));
        Approx.Equal(new Vector3(-1, 0, 0), t.Position);
        t.Translate(new Vector3(1, 0, 0), inWorldSpace: true);
        Approx.Equal(Vector3.Zero, t.Position);

        t.Rotation = Approx.Euler(0, 0, 90);
        t.Translate(new Vector3(0, 2, 0));
        // After the quarter turn about Z, own up points along -X, so two units up lead to (-2, 0,
        // 0).
        Approx.Equal(new Vector3(-2, 0, 0), t.Position);
    }

    [Fact]
    public void RotateTurnsInOwnOrWorldAxes()
    {
        var t = Make("Spinner");
        t.Rotation = Approx.Euler(0, 180, 0);
        // A turn in own axes acts before the existing rotation: right goes up to (0, 1, 0), and
        // the half turn about Y leaves it there.
        t.Rotate(new Vector3(0, 0, 90));
        Approx.Equal(new Vector3(0, 1, 0), t.Right);

        t.Rotation = Approx.Euler(0, 180, 0);
        // A turn in world axes acts after the existing rotation: right is already (-1, 0, 0), and
        // the quarter turn takes it to (0, -1, 0).
        t.Rotate(new Vector3(0, 0, 90), inWorldSpace: true);
        Approx.Equal(new Vector3(0, -1, 0), t.Right);
    }

    [Fact]
    public void EveryChangeOfATransformOrOfAParentRaisesItsVersion()
    {
        var parent = Make("Platform");
        var child = Make("Rider", parent);
        var before = child.Version;
        parent.Position = new Vector3(1, 0, 0);
        Assert.True(child.Version > before);

        before = child.Version;
        var parentBefore = parent.Version;
        child.LocalRotation = Approx.Euler(0, 0, 5);
        Assert.True(child.Version > before);
        // Changes pass downwards only: moving the child leaves the parent's version as it was.
        Assert.Equal(parentBefore, parent.Version);

        // A grandparent's move reaches the grandchild; moved under a transform that changed less, the
        // rider's version still only goes up.
        var grandchild = Make("Hat", child);
        before = grandchild.Version;
        parent.Position = new Vector3(2, 0, 0);
        Assert.True(grandchild.Version > before);
        var still = Make("Still");
        before = child.Version;
        child.SetParent(still);
        Assert.True(child.Version > before);
        Assert.True(grandchild.Version > before);
    }
}
