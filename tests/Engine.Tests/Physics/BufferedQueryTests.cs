/*
 * Compares the ray and overlap queries that fill a caller's list or span with those that return an
 * array, and checks that the buffered ones allocate nothing. The tests build the same corridor,
 * whose spacing decides which walls a query can reach. Spans cap the number of results, while
 * lists are emptied and grow as needed.
 */
namespace Homestead.Engine.Tests.Physics;

public class BufferedQueryTests
{
    /// <summary>Five thin walls along +x at 2, 4, 6, 8 and 10 m, a floor, and a ball resting near the origin.</summary>
    private static PhysicsRig Corridor()
    {
        var rig = new PhysicsRig();
        rig.Floor();
        for (int i = 1; i <= 5; i++) rig.Box($"Wall{i}", new Vector3(2 * i, 1, 0), new Vector3(0.1f, 2, 2));
        var ball = rig.Scene.Create("Ball");
        ball.Transform.Position = new Vector3(0, 0.3f, 0);
        ball.Add<SphereVolume>(s => s.Radius = 0.3f);
        rig.Step();
        return rig;
    }

    [Fact]
    public void BufferedRays_MatchTheArrayResult_AndKeepTheNearestWhenFull()
    {
        using var rig = Corridor();
        var origin = new Vector3(0, 1, 0);
        // At y = 1 the ray passes over the ball, whose top is at 0.6, so only the walls are hit,
        // nearest first.
        var all = rig.Physics.RaycastAll(origin, Vector3.UnitX, 20);
        Assert.Equal(["Wall1", "Wall2", "Wall3", "Wall4", "Wall5"], all.Select(h => h.Volume.Name));

        // The list starts with a stale entry; matching the array exactly shows that the query
        // clears it first.
        var list = new List<RayHit> { default };
        Assert.Equal(5, rig.Physics.RaycastAll(origin, Vector3.UnitX, list, 20));
        Assert.Equal(all, list);

        Span<RayHit> small = new RayHit[3];
        Assert.Equal(3, rig.Physics.RaycastAll(origin, Vector3.UnitX, small, 20));
        Assert.Equal(all[..3], small.ToArray());
        Assert.Equal(0, rig.Physics.RaycastAll(origin, Vector3.UnitX, Span<RayHit>.Empty, 20));
        // A direction that is not a number finds nothing, and it also clears the five hits left in
        // the list.
        Assert.Equal(0, rig.Physics.RaycastAll(origin, new Vector3(float.NaN, 0, 0), list, 20));
        Assert.Empty(list);
    }

    [Fact]
    public void BufferedOverlaps_FindTheSameVolumes_AndBoxesTurn()
    {
        using var rig = Corridor();
        var sphere = new List<Volume>();
        // The sphere spans x 1.4 to 2.6 and dips to y = -0.1, so it touches the floor and Wall1.
        // The ball ends at x = 0.3 and Wall2 begins at 3.95.
        Assert.Equal(2, rig.Physics.OverlapSphere(new Vector3(2, 0.5f, 0), 0.6f, sphere));
        Assert.Equal(["Floor", "Wall1"], sphere.Select(v => v.Name).Order());
        Assert.Equal(sphere.Select(v => v.Name).Order(), rig.Physics.OverlapSphere(new Vector3(2, 0.5f, 0), 0.6f).Select(v => v.Name).Order());

        // a long flat box along x reaches walls 1 and 2; turned a quarter about y it reaches neither
        var half = new Vector3(2.2f, 0.2f, 0.2f);
        // Spans x -0.2 to 4.2, just past the near face of Wall2 at 3.95, and at y 1.3 it stays
        // above the ball.
        var along = rig.Physics.OverlapBox(new Vector3(2, 1.5f, 0), half, Quaternion.Identity);
        Assert.Equal(["Wall1", "Wall2"], along.Select(v => v.Name).Order());
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.Equal(["Wall1"], rig.Physics.OverlapBox(new Vector3(2, 1.5f, 0), half, turned).Select(v => v.Name));
        // Turned, the box is only 0.4 m thick in x, from 2.8 to 3.2, which fits between the two
        // walls.
        Assert.Empty(rig.Physics.OverlapBox(new Vector3(3, 1.5f, 0), half, turned));

        Span<Volume> one = new Volume[1];
        Assert.Equal(1, rig.Physics.OverlapBox(new Vector3(2, 1.5f, 0), half, Quaternion.Identity, one));
        // With room for one result either wall is accepted, since the test assumes no order for
        // overlaps.
        Assert.Contains(one[0].Name, new[] { "Wall1", "Wall2" });
        Assert.Equal(0, rig.Physics.OverlapBox(new Vector3(2, 1.5f, 0), Vector3.Zero, Quaternion.Identity, one));
        // A default quaternion is all zeros and describes no rotation, so the query finds nothing.
        Assert.Equal(0, rig.Physics.OverlapBox(new Vector3(2, 1.5f, 0), half, default, one));
    }

    [Fact]
    public void BufferedQueries_AllocateNothing_AfterWarmUp()
    {
        using var rig = Corridor();
        var rays = new RayHit[8];
        var rayList = new List<RayHit>(8);
        var volumes = new Volume[8];
        var volumeList = new List<Volume>(8);
        int found = 0;
        void Round(int i)
        {
            // Height repeats every 10 rounds and z every 7, so the rays repeat every 70. The 100
            // warm-up rounds therefore cover each ray that is measured.
            var o = new Vector3(0, 0.5f + (i % 10) * 0.1f, (i % 7) * 0.1f - 0.3f);
            found += rig.Physics.Raycast(o, Vector3.UnitX, out _, 20) ? 1 : 0;
            found += rig.Physics.RaycastAll(o, Vector3.UnitX, rays, 20);
            found += rig.Physics.RaycastAll(o, Vector3.UnitX, rayList, 20);
            found += rig.Physics.OverlapSphere(new Vector3(2, 0.5f, 0), 0.6f, volumes);
            found += rig.Physics.OverlapSphere(new Vector3(2, 0.5f, 0), 0.6f, volumeList);
            found += rig.Physics.OverlapBox(new Vector3(2, 1.5f, 0), new Vector3(2.2f, 0.2f, 0.2f), Quaternion.Identity, volumes);
            found += rig.Physics.OverlapBox(new Vector3(2, 1.5f, 0), new Vector3(2.2f, 0.2f, 0.2f), Quaternion.Identity, volumeList);
        }
        for (int i = 0; i < 100; i++) Round(i);

        long allocated = AllocationProbe.Fewest(() =>
        {
            // Starts again from zero so that hits from the warm-up cannot satisfy the check below.
            found = 0;
            for (int i = 0; i < 2000; i++) Round(i);
        });
        Assert.Equal(0, allocated);
        // A round finds about 19 results: 1 + 5 + 5 from the rays and 2 from each of four
        // overlaps. Asking for more than 10 proves the queries did real work while being measured.
        Assert.True(found > 2000 * 10);
    }
}
