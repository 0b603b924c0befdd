/*
 * Checks the transform hierarchy and the rotation helpers it builds on. Tests that create a
 * SceneObject first make a TestHost, since objects live in its active scene; pure Rot tests need
 * no engine. Results go through the two Near helpers, which allow for float rounding. The
 * conventions they hold in place are +z forward, +x right, +y up and angles in degrees, so a
 * change of sign or multiplication order in Rot shows up here.
 */
namespace Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// The test is "less than", so a NaN in either vector fails instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations, in degrees, and not their components.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Rot.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Rot.Angle(expected, actual)}°)");

    [Fact]
    public void WorldValuesComposeThroughParents()
    {
        using var t = new TestHost();
        var root = new SceneObject("root").Transform;
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalRotation = Rot.Yaw(90);
        root.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(root, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +z toward +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // The inverse takes away position, rotation and scale again, giving back the local offset
        // of 1, not the scaled 2.
        Near(new Vector3(0, 0, 1), root.InverseTransformPoint(child.Position));

        child.Position = new Vector3(10, 4, 0);
        // Setting a world position is solved back into local space: (10, 4, 0) less the root's
        // (10, 0, 0) is (0, 4, 0); the yaw leaves y alone and the scale halves it to 2.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        root.LocalPosition = Vector3.Zero; // moving the parent moves the cached world value of the child
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldOrLocalValuesOnRequest(bool keepWorld)
    {
        using var t = new TestHost();
        var parent = new SceneObject("p").Transform;
        parent.SetPositionAndRotation(new Vector3(5, 1, -2), Rot.Euler(0, 45, 0));
        parent.LocalScale = new Vector3(2, 1, 4);
        var o = new SceneObject("o").Transform;
        o.SetPositionAndRotation(new Vector3(1, 2, 3), Rot.Euler(10, 20, 30));
        o.LocalScale = new Vector3(2, 3, 4);

        o.SetParent(parent, keepWorld);

        Assert.Same(parent, o.Parent);
        Assert.Contains(o, parent.Children);
        // Roots holds only objects without a parent, so taking a parent must remove the object,
        // and SetParent(null) below must put it back.
        Assert.DoesNotContain(o.SceneObject, t.Host.ActiveScene.Roots);
        if (keepWorld)
        {
            Near(new Vector3(1, 2, 3), o.Position);
            Near(Rot.Euler(10, 20, 30), o.Rotation);
            // The local scale is divided by the parent's axis by axis: (2, 3, 4) / (2, 1, 4) = (1,
            // 3, 1), whatever the rotation between them.
            Near(new Vector3(1, 3, 1), o.LocalScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), o.LocalPosition);
            Near(Rot.Euler(10, 20, 30), o.LocalRotation);
            Near(new Vector3(2, 3, 4), o.LocalScale);
        }

        // By now o is a child of parent, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(o));
        o.SetParent(null, true);
        Assert.Contains(o.SceneObject, t.Host.ActiveScene.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, -10)]
    [InlineData(89, 170, 5)]
    [InlineData(90, 30, 0)]   // looking straight down: roll folds into yaw
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rot.Euler(x, y, z);
        var e = Rot.ToEuler(q);
        // Negative input comes back within 0 to 360, so the angles themselves may differ from
        // those passed in.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        // Different angle triples can describe one rotation, above all at pitch 90, so the
        // rotations are compared and not the angles.
        Near(q, Rot.Euler(e));
    }

    [Fact]
    public void EulerOrderIsRollThenPitchThenYaw()
    {
        // Positive pitch looks down; positive yaw turns forward toward right.
        Near(new Vector3(0, -1, 0), Rot.Euler(90, 0, 0).Rotate(Vector3.UnitZ));
        Near(Vector3.UnitX, Rot.Euler(0, 90, 0).Rotate(Vector3.UnitZ));
        // In a quaternion product the rightmost factor acts first: roll about z, then pitch about
        // x, then yaw.
        Near(Rot.Yaw(40) * Rot.AngleAxis(20, Vector3.UnitX) * Rot.AngleAxis(10, Vector3.UnitZ), Rot.Euler(20, 40, 10));
        using var t = new TestHost();
        var o = new SceneObject().Transform;
        o.LocalEulerAngles = new Vector3(20, 40, 10);
        // Away from pitch 90 and with angles already in range, the same three numbers must come
        // back.
        Near(new Vector3(20, 40, 10), o.LocalEulerAngles, 1e-3f);
    }

    /// <summary>
    /// Forward is deliberately not always of unit length or at right angles to up, so LookRotation
    /// has to normalize it and straighten up by itself.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(1, 1, 0), Vector3.UnitY },
        { new Vector3(3, -2, 5), Vector3.UnitY },
        { Vector3.UnitY, Vector3.UnitY },   // degenerate: forward along up
        { -Vector3.UnitY, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotationPointsForwardWithUpAsClose(Vector3 forward, Vector3 up)
    {
        var q = Rot.LookRotation(forward, up);
        Near(Vector3.Normalize(forward), q.Rotate(Vector3.UnitZ));
        var u = q.Rotate(Vector3.UnitY);
        Assert.True(MathF.Abs(Vector3.Dot(u, q.Rotate(Vector3.UnitZ))) < 1e-4f);
        // With forward along up the cross product is zero, and every direction at right angles to
        // forward has a zero dot with up, so "leaning toward up" can be asked only of the other
        // cases.
        if (Vector3.Cross(forward, up).LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(u, up) > 0);
        // A zero forward gives no direction to look in; the answer is identity, not NaN.
        Assert.Equal(Quaternion.Identity, Rot.LookRotation(Vector3.Zero, up));
    }

    [Fact]
    public void LookAtAndDirections()
    {
        using var t = new TestHost();
        var o = new SceneObject().Transform;
        o.Position = new Vector3(1, 0, 1);
        o.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, o.Forward);
        Near(Vector3.UnitX, o.Right);
        Near(Vector3.UnitY, o.Up);
        // LookAt takes a point, not a direction: from (1, 0, 1) to (-3, 0, 1) leaves -x.
        o.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, o.Forward);
        Near(-Vector3.UnitX, o.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, o.InverseTransformDirection(-Vector3.UnitX));
    }

    [Fact]
    public void FindByPathAndDescendantIncludeInactive()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(a.Transform);
        var c = new SceneObject("c"); c.Transform.SetParent(b.Transform);
        // Switched off near the top, so both searches have to pass through an inactive object to
        // reach c.
        a.SetActive(false);
        Assert.Same(c.Transform, root.Transform.Find("a/b/c"));
        // Each path part must name a direct child, so leaving out b finds nothing, while
        // FindDescendant looks at any depth.
        Assert.Null(root.Transform.Find("a/c"));
        Assert.Same(c.Transform, root.Transform.FindDescendant("c"));
        // The search starts below the transform it is called on and does not return that one.
        Assert.Null(root.Transform.FindDescendant("root"));
    }
}
