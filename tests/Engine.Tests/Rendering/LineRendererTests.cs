/*
 * Checks how a line renderer places its points and blends width and colour along its length, and
 * how the runtime's effect world lists enabled lines. Each test builds its own rig and reads
 * results straight after a change, with no frame stepped in between.
 */
using Homestead.Engine.Tests.Core;

namespace Homestead.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void LocalPoints_FollowTheObject_WorldPointsStayPut()
    {
        using var rig = new TestRig();
        var o = rig.Scene.Create("Sight", null, new Vector3(1, 2, 3));
        o.Transform.LookAt(new Vector3(2, 2, 3));   // forward +X
        var line = o.Add<LineRenderer>(l => l.Points.AddRange([Vector3.Zero, new Vector3(0, 0, -4)]));

        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1, 2, 3), line.WorldPoint(0));
        // The local point lies 4 along forward, now +X, so X is 1 + 4 = 5 and Z stays 3.
        var end = line.WorldPoint(1);
        Assert.Equal(5f, end.X, 4);
        Assert.Equal(3f, end.Z, 4);

        line.UseWorldSpace = true;
        Assert.Equal(new Vector3(0, 0, -4), line.WorldPoint(1));
    }

    [Fact]
    public void WidthAndColour_RunFromStartToEnd_AndBadWidthsDrawNothing()
    {
        using var rig = new TestRig();
        var line = rig.Scene.Create("Tracer").Add<LineRenderer>(l =>
        {
            l.StartWidth = 0.1f; l.EndWidth = 0.3f;
            l.StartColor = Color.White; l.EndColor = Color.Clear;
        });
        // Halfway gives (0.1 + 0.3) / 2; position 7 is clamped to the end.
        Assert.Equal(0.2f, line.WidthAt(0.5f), 4);
        Assert.Equal(0.3f, line.WidthAt(7f), 4);
        Assert.Equal(0.25f, line.ColorAt(0.75f).A, 4);

        // One NaN end is enough to zero the halfway width.
        line.StartWidth = float.NaN;
        Assert.Equal(0f, line.WidthAt(0.5f));
    }

    [Fact]
    public void Copies_GetTheirOwnPoints_AndTheEffectWorldTracksEnabledLines()
    {
        using var rig = new TestRig();
        var a = rig.Scene.Create("Laser").Add<LineRenderer>(l => l.SetSegment(Vector3.Zero, Vector3.One));
        var b = rig.Scene.Copy(a.SceneObject).Get<LineRenderer>()!;
        // A list shared with the copy would change the original's first point here.
        b.SetSegment(Vector3.One, Vector3.Zero);
        Assert.Equal(Vector3.Zero, a.Points[0]);
        Assert.Equal([a, b], rig.Runtime.Effects.Lines);

        a.Enabled = false;
        Assert.Equal([b], rig.Runtime.Effects.Lines);
    }
}
