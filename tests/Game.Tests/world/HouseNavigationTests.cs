/*
 * Checks the navigation mesh of a house: where a person can stand, whether the rooms and the
 * garden can be reached, and how furniture put down or picked up changes a route. The route tests
 * begin with Play, which loads a level's gameplay scene and returns the rig, the house layout and
 * the mesh found in that scene. Start and Middle turn the layout into end points on the right
 * storey, which FindPath then joins. The walkability test loads no gameplay scene; it builds the
 * house in an empty one and bakes the mesh directly.
 */
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Profile;
using Homestead.Game.World;

namespace Homestead.Game.Tests.World;

public class HouseNavigationTests
{
    /// <summary>The gameplay scene of a level on its first visit, the first-visit furniture put down.</summary>
    private static (GameRig Rig, HouseLayout House, NavigationMesh Mesh) Play(int level)
    {
        // Not disposed here: the rig passes to the caller, who has to dispose it.
        var rig = new GameRig();
        // Load gets only a scene name, so the level travels through this static value and has to
        // be set first.
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrames(3);
        var world = Assert.Single(rig.Scene.FindAll<NavigationWorld>(includeInactive: true));
        Assert.Equal("Navigation", world.SceneObject.Name);
        return (rig, GameplayScene.LoadHouse(level, null), Assert.IsType<NavigationMesh>(world.Mesh));
    }

    /// <summary>
    /// The layout gives the player's place as X, Z and a storey, so the height has to come from
    /// that storey's floor.
    /// </summary>
    private static Vector3 Start(HouseLayout house) => new(house.Player.X, house.FloorHeight(house.Player.Storey), house.Player.Z);

    /// <summary>The walkable point nearest a room's middle; it must lie in the room.</summary>
    private static Vector3 Middle(NavigationMesh mesh, HouseLayout house, RoomDef r)
    {
        var centre = new Vector3(r.X + r.Width / 2, house.FloorHeight(r.Storey), r.Z + r.Depth / 2);
        // The search reaches half the shorter side, 1.5 for a room of 4 by 3, so it can step round
        // furniture in the middle but goes no further than the nearest wall.
        Assert.True(mesh.FindNearestPoint(centre, MathF.Min(r.Width, r.Depth) / 2, out var p), $"{r.Name}: nothing walkable near its middle");
        Assert.True(r.Contains(p.X, p.Z) && MathF.Abs(p.Y - centre.Y) < 0.05f, $"{r.Name}: the walkable point nearest its middle, {p}, is not in the room");
        return p;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FromTheStart_EveryRoomAndTheGardenAreReached_WithTheFirstVisitFurnitureDown(int level)
    {
        var (rig, house, mesh) = Play(level);
        // A using declaration cannot deconstruct a tuple, so this second name takes on the
        // disposal, which also happens when an assertion throws.
        using var _ = rig;
        Assert.DoesNotContain(rig.Runtime.Log.Recent, l => l.Contains("Navigation") || l.Contains("no way through"));
        // the furniture, and the doors that never give way
        Assert.Equal(house.DefaultItems.Count + house.DoorLeaves.Count(d => d.State != "open"), mesh.PlacedObstacleCount);
        // One path object serves the whole test. Each search refills it, so its status and end
        // must be read before the next search.
        var path = new NavigationPath();
        var start = Start(house);
        Assert.True(mesh.IsWalkable(start), $"the player's start {start} is not walkable");
        foreach (var r in house.Rooms)
        {
            var target = Middle(mesh, house, r);
            Assert.True(mesh.FindPath(start, target, path) == NavigationPathStatus.Complete, $"level {level}: no way from the start to {r.Name} ({path.Status})");
            // Compares heights to within 5 cm, so a route that ends below or above the room on
            // another storey does not pass.
            Assert.Equal(target.Y, path.End.Y, 0.05f);
        }

        // in front of the house, outside every room
        float x = house.Rooms.Average(r => r.X + r.Width / 2), z = house.Rooms.Min(r => r.Z) - 2.5f;
        // With the front-most room at z = 0 the probe sits at z = -2.5, and a search of 1.5 still
        // ends a metre short of the house.
        Assert.True(mesh.FindNearestPoint(new Vector3(x, 0, z), 1.5f, out var garden));
        Assert.DoesNotContain(house.Rooms, r => r.Contains(garden.X, garden.Z));
        Assert.Equal(NavigationPathStatus.Complete, mesh.FindPath(start, garden, path));
    }

    /// <summary>
    /// Each row is level, x, y, z, the expected answer and a description for the failure message.
    /// Height matters as much as plan position: at x = 6.35 on level 1, floor height is blocked,
    /// 1.45 is on the stairs, and 2.9 is in the air.
    /// </summary>
    public static TheoryData<int, float, float, float, bool, string> Spots => new()
    {
        { 0, 5.0f, 0, 1.0f, false, "in the wall between living room and kitchen" },
        { 0, 2.5f, 0, 2.0f, true, "the middle of the living room" },
        { 0, 4.35f, 0, 0, true, "in the front doorway" },
        { 0, 2.4f, 0, 0, false, "in the wall under a window" },
        { 1, 6.35f, 0, 5.5f, false, "on the floor under the stairs" },
        { 1, 6.35f, 1.45f, 3.9f, true, "halfway up the stairs" },
        { 1, 6.35f, 2.9f, 3.0f, false, "in the air over the stairwell" },
        { 1, 5.2f, 2.9f, 3.0f, true, "on the landing beside the stairwell" },
        { 2, -5, 0, -4, false, "in a tree trunk" },
        { 2, 16, 0, 14.5f, true, "over a vegetable bed, low enough to step over" },
        { 2, 5, 0, -1.3f, true, "on the open porch" },
        { 2, 7, 0, 22, false, "inside the barn" },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void Walkable_WhereAPersonCanStand_AndNotInWallsStairsOrProps(int level, float x, float y, float z, bool walkable, string where)
    {
        using var rig = new GameRig();
        var house = GameplayScene.LoadHouse(level, null);
        var built = HouseBuilder.Build(rig.Runtime.Scenes.CreateEmpty(), house, "House", _ => null);
        var mesh = HouseNavigation.Bake(house, built);
        Assert.True(walkable == mesh.IsWalkable(new Vector3(x, y, z)), $"level {level}, {where}: walkable should be {walkable}");
    }

    /// <summary>A wardrobe put down across a doorway, from the start to a room behind it: with no other way in the path ends short, else it goes round.</summary>
    [Theory]
    [InlineData(0, 3.6f, 4.5f, 0f, "Bedroom", false)]
    [InlineData(2, 7.0f, 3.0f, 90f, "LivingRoom", true)]
    public void Wardrobe_AcrossADoorway_BlocksIt_UntilTakenUpAgain(int level, float doorX, float doorZ, float yaw, string room, bool goesRound)
    {
        var (rig, house, mesh) = Play(level);
        using var _ = rig;
        var start = Start(house);
        var target = Middle(mesh, house, house.Rooms.Single(r => r.Name == room));
        var path = new NavigationPath();
        Assert.Equal(NavigationPathStatus.Complete, mesh.FindPath(start, target, path));
        // Copied out now, because the next search overwrites the path.
        float open = path.Length;

        var wardrobe = ItemHolder.CopyDefaultItem(rig.Scene, FurnitureCatalogue.Entries, "wardrobe", rig.Scene.Create("Placed").Transform)!;
        wardrobe.Transform.Position = new Vector3(doorX, 0, doorZ);
        wardrobe.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var it = wardrobe.Get<item>()!;
        it.registerOnPrefs = false;
        // Position and yaw are set beforehand, so the wardrobe is already across the doorway when
        // it is placed and the mesh is asked again.
        it.PlaceItem(false);
        Assert.False(mesh.IsWalkable(new Vector3(doorX, 0, doorZ)));
        var status = mesh.FindPath(start, target, path);
        // A detour must be over a metre longer than the open route, so 8 m open needs more than 9
        // m. A path of about the old length would mean the wardrobe was ignored.
        if (goesRound) Assert.True(status == NavigationPathStatus.Complete && path.Length > open + 1, $"{status}, {path.Length:0.0} m against {open:0.0} m open");
        else Assert.Equal(NavigationPathStatus.Partial, status);

        // picked up to be moved: no longer in the way
        it.SelectItemToReset();
        Assert.Equal(NavigationPathStatus.Complete, mesh.FindPath(start, target, path));
        // The old length must return to within a centimetre, which shows that the obstacle left
        // nothing behind in the mesh.
        Assert.Equal(open, path.Length, 0.01f);
    }
}
