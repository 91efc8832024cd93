/*
 * Checks the zombie data of the real houses against the navigation built from them, then checks
 * that the parser refuses bad entries. The first test loads a level, reads the same house data
 * separately, and looks up each listed position and route leg in the scene's navigation world. The
 * second works on small JSON texts alone.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Profile;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Combat;

public class ZombieContentTests
{
    [Theory]
    [InlineData(0, 4, 3)]
    [InlineData(1, 6, 4)]
    [InlineData(2, 8, 6)]
    public void EveryZombieWaypointAndFoodSpot_StandsOnTheFloor_AndEveryRouteCanBeWalked(int level, int zombies, int atNormal)
    {
        using var rig = new GameRig();
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrames(3);
        var world = rig.Scene.FindFirst<NavigationWorld>(includeInactive: true)!;
        var house = GameplayScene.LoadHouse(level, null);
        Assert.Equal(zombies, house.Zombies.Count);
        // Fewer zombies are placed than the house lists, for example 3 of 4 at level 0. The
        // position checks below run over the full list, so those left out are covered too.
        Assert.Equal(atNormal, rig.Scene.FindAll<Velm_AIZombieStateMachine>().Count);

        // Problems are collected rather than asserted one at a time, so a single run names every
        // bad spot.
        var faults = new List<string>();
        void OnFloor(float x, float z, int storey, string what)
        {
            var p = new Vector3(x, house.FloorHeight(storey), z);
            if (!world.FindNearestPoint(p, 0.3f, out var on) || MathF.Abs(on.Y - p.Y) > 0.3f) faults.Add($"{what} at ({x}, {z}) is off the walkable floor");
        }
        for (int i = 0; i < house.Zombies.Count; i++) OnFloor(house.Zombies[i].X, house.Zombies[i].Z, house.Zombies[i].Storey, $"zombie {i}");
        foreach (var f in house.Food) OnFloor(f.X, f.Z, f.Storey, "food");
        var path = new NavigationPath();
        foreach (var r in house.ZombieRoutes)
            for (int i = 0; i < r.Points.Count; i++)
            {
                var a = r.Points[i];
                // The modulo closes the loop: with three points, the leg from point 2 leads back
                // to point 0.
                var b = r.Points[(i + 1) % r.Points.Count];
                OnFloor(a.X, a.Z, a.Storey, $"route '{r.Name}' point {i}");
                var status = world.FindPath(new Vector3(a.X, house.FloorHeight(a.Storey), a.Z), new Vector3(b.X, house.FloorHeight(b.Storey), b.Z), path);
                // A partial path counts as a fault too, since it stops short of the next point.
                if (status != NavigationPathStatus.Complete) faults.Add($"route '{r.Name}' cannot be walked from point {i} to the next ({status})");
            }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("""[{"x": 1, "z": 1, "state": "Dead"}]""", "[]", "may start in")]
    [InlineData("""[{"x": 1, "z": 1, "route": "nowhere"}]""", "[]", "route 'nowhere'")]
    [InlineData("""[{"x": 1, "z": 1, "storey": 3}]""", "[]", "storey 3")]
    [InlineData("""[{"x": 1e9, "z": 1}]""", "[]", "further than")]
    [InlineData("[]", """[{"name": "a", "points": []}]""", "no points")]
    [InlineData("[null]", "[]", "null entry")]
    public void AHouseFile_WithABadZombieEntry_IsRefusedNamingTheFault(string zombies, string routes, string fault)
    {
        string json = $$"""
            { "name": "Test", "rooms": [ { "name": "Room", "x": 0, "z": 0, "width": 6, "depth": 6 } ],
              "player": { "x": 3, "z": 3 }, "zombieRoutes": {{routes}}, "zombies": {{zombies}} }
            """;
        var e = Assert.Throws<HouseLayoutException>(() => HouseLayout.Parse(json, "test.json"));
        // Checking the text makes sure the file was refused for this fault and not for another
        // one.
        Assert.Contains(fault, e.Message);
    }
}
