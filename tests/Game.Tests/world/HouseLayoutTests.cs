using Homestead.Game.World;

namespace Homestead.Game.Tests.World;

public class HouseLayoutTests
{
    private static string HouseFile(int level) => Path.Combine(AppContext.BaseDirectory, "content", "houses", $"level{level}.json");

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryHouse_LoadsWithTheRoomsAPlayerExpects(int level)
    {
        var house = HouseLayout.Load(HouseFile(level));
        var rooms = house.Rooms.Select(r => r.Name).ToHashSet();
        Assert.Superset(new HashSet<string>(["LivingRoom", "Kitchen", "Bedroom", "Bathroom"]), rooms);
        Assert.NotEmpty(house.Doors);
        Assert.NotEmpty(house.Windows);

        var plan = HousePlan.Build(house);
        Assert.Equal(house.Rooms.Count * 4, plan.Count(s => s.Kind == SurfaceKind.Wall));
        Assert.Equal(house.Rooms.Count, plan.Count(s => s.Kind == SurfaceKind.Floor));
        // every door leaves a lintel over the doorway in the walls of both rooms it joins
        foreach (var d in house.Doors)
        {
            bool Lintel(PlanBox b) =>
                MathF.Abs(b.Center.Y - b.Size.Y / 2 - HousePlan.DoorHeight) < 0.01f &&
                MathF.Abs(b.Center.X - d.X) <= b.Size.X / 2 + 0.01f && MathF.Abs(b.Center.Z - d.Z) <= b.Size.Z / 2 + 0.01f;
            int walls = plan.Count(s => s.Kind == SurfaceKind.Wall && s.Boxes.Any(Lintel));
            Assert.True(walls == 2, $"door at ({d.X}, {d.Z}) of level {level} opens {walls} walls");
        }
    }

    [Fact]
    public void Wall_IsSplitAroundADoorAndAWindow()
    {
        var house = HouseLayout.Parse("""
            { "rooms": [ { "name": "Box", "x": 0, "z": 0, "width": 6, "depth": 4 } ],
              "doors": [ { "x": 1.5, "z": 0, "width": 1 } ],
              "windows": [ { "x": 4, "z": 0, "width": 1.2 } ],
              "player": { "x": 3, "z": 2 } }
            """);
        var north = HousePlan.Build(house).Single(s => s.Name == "Box wall north");
        // left of door, lintel, between, below window, above window, right of window
        Assert.Equal(6, north.Boxes.Count);
        Assert.Single(north.Panes);
        float length = north.Boxes.Where(b => b.Size.Y > 2.7f).Sum(b => b.Size.X);
        Assert.Equal(6 - 1 - 1.2f, length, 3);
        Assert.All(north.Boxes, b => Assert.Equal(HousePlan.WallThickness / 2, b.Center.Z, 3));
    }

    [Theory]
    [InlineData("""{ "rooms": [] }""", "at least one room")]
    [InlineData("""{ "rooms": [ { "name": "A", "width": 0.5, "depth": 3 } ] }""", "smaller than 1 x 1")]
    [InlineData("""{ "rooms": [ { "name": "Living Room", "width": 3, "depth": 3 } ] }""", "one word")]
    [InlineData("""{ "rooms": [ { "name": "A", "width": 3, "depth": 3 } ], "player": { "x": 9, "z": 9 } }""", "outside every room")]
    [InlineData("""{ "rooms": [ { "name": "A", "width": 3, "depth": 3 } ], "colour": 3 }""", "not a valid house file")]
    [InlineData("""{ "rooms": [ { "name": "A", "width": 3, """, "not a valid house file")]
    public void BadFile_NamesTheFault(string json, string expected)
    {
        var e = Assert.Throws<HouseLayoutException>(() => HouseLayout.Parse(json, "test.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("test.json", e.Message);
    }
}
