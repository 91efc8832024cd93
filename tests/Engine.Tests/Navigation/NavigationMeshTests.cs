/*
 * Checks baked navigation meshes: path search, nearest-point lookup, obstacles placed after
 * baking, stacked storeys and bad input. A test builds a level, bakes it into a mesh and queries
 * that mesh. With the fixture's bake settings the cells are 0.1 m and the agent radius 0.3 m, and
 * the expected numbers come from those two values. A test's path object is refilled by each
 * FindPath call, so it has to be examined before the next search. The two helpers read its corners
 * pair by pair.
 */
using Homestead.Engine.Tests.Physics;
using static Homestead.Engine.Tests.Navigation.NavigationFixtures;

namespace Homestead.Engine.Tests.Navigation;

public class NavigationMeshTests
{
    /// <summary>
    /// Walks the corners in pairs, so a path with fewer than two corners passes without any check.
    /// Callers assert the status first for that reason.
    /// </summary>
    private static void AssertLegsClear(NavigationMesh mesh, NavigationPath path)
    {
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(mesh.IsStraightPathClear(path[i - 1], path[i]), $"leg {i}: {path[i - 1]} -> {path[i]}");
    }

    /// <summary>Whether some leg crosses the plane x = 5 between the two z values.</summary>
    private static bool CrossesWallAt(NavigationPath path, float zLo, float zHi)
    {
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            // A positive product puts both ends on the same side of x = 5. The second test skips
            // legs that run parallel to the wall, which would otherwise divide by zero below.
            if ((a.X - 5) * (b.X - 5) > 0 || a.X == b.X) continue;
            // Interpolates z where the leg meets x = 5. A leg from (2, 0.8) to (8, 2.8) gives 0.8
            // + 2 * 3 / 6 = 1.8.
            float z = a.Z + (b.Z - a.Z) * (5 - a.X) / (b.X - a.X);
            if (z >= zLo && z <= zHi) return true;
        }
        return false;
    }

    [Fact]
    public void Path_GoesAroundTheWall_ThroughTheDoorway_InStraightLegs()
    {
        var mesh = Bake(TwoRooms());
        var path = new NavigationPath();

        var status = mesh.FindPath(new Vector3(2, 0, 0.8f), new Vector3(8, 0, 0.8f), path);

        Assert.Equal(NavigationPathStatus.Complete, status);
        Assert.Equal(new Vector3(2, 0, 0.8f), path[0], new Vec3Tolerance(0.01f));
        Assert.Equal(new Vector3(8, 0, 0.8f), path.End, new Vec3Tolerance(0.01f));
        // The default door is 1 m wide around z = 2.5, so its opening runs from 2.0 to 3.0.
        Assert.True(CrossesWallAt(path, 2.0f, 3.0f), string.Join(" ", path.Corners.ToArray()));
        AssertLegsClear(mesh, path);
        // string pulling: two corners at the door posts, not a staircase of cells
        Assert.InRange(path.CornerCount, 3, 5);
        // A lower bound: two legs of about 3.31 m, 6.62 m together, bending at z = 2.2. The agent
        // must stay 0.3 m from the post at z = 2.0, so the real path bends a little further out
        // and is slightly longer.
        float straightAroundPosts = 2 * Vector2.Distance(new Vector2(2, 0.8f), new Vector2(5, 2.2f));
        Assert.InRange(path.Length, straightAroundPosts, straightAroundPosts + 0.5f);
    }

    [Fact]
    public void Path_ToAPointNoOneCanReach_IsPartial_AndOffTheMesh_IsInvalid()
    {
        var level = TwoRooms();
        // a closed cupboard in the second room: walls all round a 2 m square
        level.AddObstacle(new Vector3(7, 1, 2.5f), new Vector3(0.1f, 2, 2.1f));
        // The walls are 2.1 m long around a 2 m square, so they overlap at the corners and leave
        // no gap to slip through.
        level.AddObstacle(new Vector3(9, 1, 2.5f), new Vector3(0.1f, 2, 2.1f));
        level.AddObstacle(new Vector3(8, 1, 1.5f), new Vector3(2.1f, 2, 0.1f));
        level.AddObstacle(new Vector3(8, 1, 3.5f), new Vector3(2.1f, 2, 0.1f));
        var mesh = Bake(level);
        var path = new NavigationPath();

        Assert.Equal(NavigationPathStatus.Partial, mesh.FindPath(new Vector3(2, 0, 2.5f), new Vector3(8, 0, 2.5f), path));
        // The nearest reachable point is outside a wall: its outer face is 1.05 m from the centre,
        // and the agent radius adds 0.3 m, giving about 1.35 m.
        float shortBy = Vector3.Distance(path.End, new Vector3(8, 0, 2.5f));
        Assert.True(shortBy > 1.3f && shortBy < 1.7f, $"ends at {path.End}, outside the cupboard's wall");
        AssertLegsClear(mesh, path);

        // a search that may look at only a few nodes stops short, with a partial path
        mesh.MaxSearchNodes = 5;
        Assert.Equal(NavigationPathStatus.Partial, mesh.FindPath(new Vector3(2, 0, 1), new Vector3(4, 0, 1), path));
        // Five nodes of 0.1 m cells cannot lead far from x = 2, but the path must still have made
        // some progress.
        Assert.True(path.End.X < 2.7f && path.End.X > 2, $"ends at {path.End}");
        // The limit belongs to the mesh and stays set, so it is raised again before the searches
        // below.
        mesh.MaxSearchNodes = 100_000;

        Assert.Equal(NavigationPathStatus.Invalid, mesh.FindPath(new Vector3(30, 0, 30), new Vector3(2, 0, 2), path));
        // The path still held corners from the search before, so this also shows that an invalid
        // search empties it.
        Assert.Equal(0, path.CornerCount);
        Assert.Equal(NavigationPathStatus.Invalid, mesh.FindPath(new Vector3(float.NaN, 0, 1), new Vector3(2, 0, 2), path));
    }

    /// <summary>
    /// The wall's near face is at 4.9, so the walkable floor ends at 4.6. That is 0.25 m from the
    /// first point but 0.4 m from the third, whose radius is only 0.2 m. From x = -3 the nearest
    /// walkable point is x = 0.3, which is 3.3 m away: too far for a radius of 2, within reach for
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(4.85f, 0, 1f, 1f, true, 4.6f)]       // just beside the wall, pushed out by the agent radius
    [InlineData(2f, 0.1f, 2f, 0.5f, true, 2f)]       // on the floor already
    [InlineData(5f, 0, 1f, 0.2f, false, 0f)]         // inside the wall, nothing within 0.2 m
    [InlineData(-3f, 0, 2f, 2f, false, 0f)]          // outside the house
    [InlineData(-3f, 0, 2f, 4f, true, 0.3f)]         // ... but within a larger radius
    public void NearestPoint_IsFound_OnlyWithinTheRadius(float x, float y, float z, float radius, bool found, float expectX)
    {
        var mesh = Bake(TwoRooms());

        Assert.Equal(found, mesh.FindNearestPoint(new Vector3(x, y, z), radius, out var point));
        if (!found) return;
        // The tolerance is just over one cell, because the walkable edge can only be as exact as
        // the grid.
        Assert.Equal(expectX, point.X, 0.11f);
        Assert.Equal(0, point.Y, 0.001f);
        Assert.True(mesh.IsWalkable(point));
    }

    [Fact]
    public void PlacedObstacle_BlocksTheDoorway_AndRemovingItOpensItAgain()
    {
        var mesh = Bake(TwoRooms());
        var path = new NavigationPath();
        var from = new Vector3(2, 0, 2.5f);
        var to = new Vector3(8, 0, 2.5f);
        int version = mesh.Version;

        // The turned box is about 2 m long in z and stands right behind the wall, so it covers the
        // whole opening from 2.0 to 3.0.
        int sofa = mesh.AddObstacle(new NavigationBox(new Vector3(5.6f, 0.4f, 2.5f), new Vector3(0.8f, 0.8f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f)));
        Assert.True(sofa >= 0);
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(NavigationPathStatus.Partial, mesh.FindPath(from, to, path));
        Assert.True(path.End.X < 5, $"ends at {path.End}");

        // something the agent steps over does not block
        int rug = mesh.AddObstacle(new NavigationBox(new Vector3(3, 0.01f, 2.5f), new Vector3(2, 0.02f, 2)));
        Assert.True(mesh.IsWalkable(new Vector3(3, 0, 2.5f)));

        Assert.True(mesh.RemoveObstacle(sofa));
        // A handle works once: the second removal reports false, and the rug's handle stays valid.
        Assert.False(mesh.RemoveObstacle(sofa));
        Assert.True(mesh.RemoveObstacle(rug));
        Assert.Equal(NavigationPathStatus.Complete, mesh.FindPath(from, to, path));
        // Start, doorway centre and goal all lie on z = 2.5, so only the two end points remain as
        // corners.
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void Path_ClimbsTheRamp_BetweenStoreysAboveOneAnother()
    {
        var mesh = Bake(TwoStoreys());
        var path = new NavigationPath();

        // Both ends have the same x and z and differ only in height, so a search that ignored
        // storeys would find no distance to cover.
        var status = mesh.FindPath(new Vector3(5, 0, 4), new Vector3(5, 3, 4), path);

        Assert.Equal(NavigationPathStatus.Complete, status);
        Assert.Equal(3, path.End.Y, 0.01f);
        AssertLegsClear(mesh, path);
        // up the ramp from its foot at x = 2 to the landing at x = 8, so at least 6 m of ramp besides the floors
        Assert.True(path.Length > 6 + 3, $"length {path.Length}");
        for (int i = 1; i < path.CornerCount; i++) Assert.True(path[i].Y >= path[i - 1].Y - 0.01f, "never goes down on the way up");

        // each storey keeps its own floor at the same (x, z)
        Assert.True(mesh.FindNearestPoint(new Vector3(5, 3.2f, 4), 0.5f, out var upper));
        // The 0.5 m radius is far less than the 3 m between floors, so a lookup cannot settle on
        // the wrong storey.
        Assert.Equal(3, upper.Y, 0.001f);
        Assert.True(mesh.FindNearestPoint(new Vector3(5, 0.2f, 4), 0.5f, out var lower));
        Assert.Equal(0, lower.Y, 0.001f);
        // under the low end of the ramp there is no headroom
        Assert.False(mesh.IsWalkable(new Vector3(3, 0, 1)));
    }

    [Fact]
    public void BadInput_IsLeftOut_WithALogLine_AndTheRestBakes()
    {
        var log = new Log { ToConsole = false };
        var level = TwoRooms(log: log);
        Assert.False(level.AddRectangle(new Vector2(float.NaN, 0), new Vector2(1, 1), 0));
        Assert.False(level.AddArea([new Vector2(0, 0), new Vector2(1, 0)], 0));
        // The third point dents the outline inwards, so this area is not convex. The one above it
        // has too few points to enclose anything.
        Assert.False(level.AddArea([new Vector2(0, 0), new Vector2(2, 0), new Vector2(1, 0.2f), new Vector2(2, 2), new Vector2(0, 2)], 0));
        // Both ends share x and z, so the ramp would have no horizontal run.
        Assert.False(level.AddRamp(new Vector3(0, 0, 0), new Vector3(0, 3, 0), 1));
        Assert.False(level.AddObstacle(new Vector3(1, 0, 1), new Vector3(float.PositiveInfinity, 1, 1)));
        Assert.False(level.AddRectangle(Vector2.Zero, new Vector2(1e9f, 1), 0));

        var mesh = NavigationMesh.Bake(level, new NavigationBakeSettings { CellSize = float.NaN, AgentRadius = -1 }, log);

        Assert.Equal(1, level.AreaCount);
        Assert.Equal(2, level.ObstacleCount);
        // Six refused shapes and the bake with its bad settings make seven lines. The count is
        // taken before the bad obstacle below is tried.
        Assert.Equal(7, log.Recent.Count(l => l.Contains("Navigation")));
        Assert.Equal(-1, mesh.AddObstacle(new NavigationBox(new Vector3(float.NaN), Vector3.One)));
        Assert.False(mesh.FindNearestPoint(new Vector3(1, 0, 1), float.NaN, out _));
        Assert.Equal(NavigationPathStatus.Invalid, NavigationMesh.Bake(new NavigationLevel()).FindPath(Vector3.Zero, Vector3.One, new NavigationPath()));
    }
}
