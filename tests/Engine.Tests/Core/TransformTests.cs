/*
 * Checks the geometry and hierarchy of transforms: world and local conversion, Euler angles,
 * sibling order, lookup by path and LookAt. The expected values follow a convention in which
 * forward is -Z, right is +X and up is +Y. Vectors are compared through Near, because rotations
 * leave small rounding errors.
 */
namespace Homestead.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParent_AndConvertsPointsAndDirections()
    {
        using var rig = new TestRig();
        var parent = rig.Scene.Create("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = rig.Scene.Create("C", parent.Transform, new Vector3(0, 0, -1));

        // yaw +90 turns forward (-Z) toward -X; scale 2 doubles the offset
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), parent.Transform.Forward);
        // The same yaw turns right, +X, to -Z.
        Near(new Vector3(0, 0, -1), parent.Transform.Right);
        Near(child.Transform.Position, parent.Transform.TransformPoint(new Vector3(0, 0, -1)));
        // Undoes the parent step by step: (8,0,0) less the position is (-2,0,0), turned back it is
        // (0,0,-2), and divided by the scale it is (0,0,-1).
        Near(new Vector3(0, 0, -1), parent.Transform.InverseTransformPoint(new Vector3(8, 0, 0)));
        // A direction is only turned back; position and scale leave it alone, so its length stays
        // 1.
        Near(new Vector3(0, 0, -1), parent.Transform.InverseTransformDirection(new Vector3(-1, 0, 0)));

        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's own
        // local scale.
        child.Transform.SetParent(null);
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 5)]
    [InlineData(80, 200, 0)]
    public void EulerDegrees_RoundTrip(float x, float y, float z)
    {
        var q = Rotations.FromEulerDegrees(x, y, z);
        var e = Rotations.ToEulerDegrees(q);
        Assert.True(Rotations.Angle(q, Rotations.FromEulerDegrees(e)) < 0.01f, $"{e}");
        // The numbers themselves must come back, not just an equal rotation: 270 has to stay 270
        // and not turn into -90.
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void SiblingOrder_AndFind()
    {
        using var rig = new TestRig();
        var root = rig.Scene.Create("Root");
        var a = rig.Scene.Create("A", root.Transform);
        var b = rig.Scene.Create("B", root.Transform);
        rig.Scene.Create("Hand", b.Transform);
        // Moves B ahead of A, which was created first.
        b.Transform.SiblingIndex = 0;
        Assert.Equal([b.Transform, a.Transform], root.Transform.Children);
        Assert.Equal("Hand", root.Transform.Find("B/Hand")!.SceneObject.Name);
        // B is a child of Root, so this would close a loop in the tree; it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        using var rig = new TestRig();
        var o = rig.Scene.Create("Eye");
        o.Transform.Position = new Vector3(1, 2, 3);
        // The target lies 10 units along +Z, opposite to the default forward, so this is a half
        // turn that must keep up at +Y.
        o.Transform.LookAt(new Vector3(1, 2, 13));
        Near(Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }
}
