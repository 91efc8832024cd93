/*
 * Follows houses from JSON to geometry: HouseLayout reads and validates a file, HousePlan turns
 * the layout into boxes for walls, floors and stairs, and HouseBuilder makes a mesh of such boxes.
 * Tests of the game's three houses load their files from the content folder next to the test
 * binaries, while tests of a single rule parse a few lines of JSON in place.
 * FirstVisitFurnitureTests joins the layouts with the furniture catalogue to see that the default
 * items fit. Nothing here creates a GameRig or steps a frame.
 */
using Homestead.Game.World;

namespace Homestead.Game.Tests.World;

public class HouseLayoutTests
{
    private static string HouseFile(int level) => Path.Combine(AppContext.BaseDirectory, "content", "houses", $"level{level}.json");

    /// <summary>The rooms of the house's storey whose walls pass through a point on a room side.</summary>
    private static int WallsThrough(HouseLayout house, OpeningDef d) =>
        house.Rooms.Count(r => !r.Open && r.Storey == d.Storey &&
            ((MathF.Abs(d.Z - r.Z) < 0.05f || MathF.Abs(d.Z - r.Z - r.Depth) < 0.05f) && d.X > r.X && d.X < r.X + r.Width ||
             (MathF.Abs(d.X - r.X) < 0.05f || MathF.Abs(d.X - r.X - r.Width) < 0.05f) && d.Z > r.Z && d.Z < r.Z + r.Depth));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryHouse_LoadsWithTheRoomsAPlayerExpects(int level)
    {
        var house = HouseLayout.Load(HouseFile(level));
        var rooms = house.Rooms.Select(r => r.Name).ToHashSet();
        // The first argument is the required subset, so a house may have more rooms than these
        // four.
        Assert.Superset(new HashSet<string>(["LivingRoom", "Kitchen", "Bedroom", "Bathroom"]), rooms);
        Assert.NotEmpty(house.Windows);
        // furniture goes through every doorway, and so do zombies
        Assert.All(house.Doors, d => Assert.True(d.Width >= 1.1f, $"door at ({d.X}, {d.Z}) of level {level} is {d.Width} m wide"));

        var plan = HousePlan.Build(house);
        // Each closed room brings four walls of its own, even along a side it shares, so two
        // neighbours have two walls back to back there. Open rooms have none but still count for a
        // floor.
        Assert.Equal(house.Rooms.Count(r => !r.Open) * 4, plan.Count(s => s.Kind == SurfaceKind.Wall));
        Assert.Equal(house.Rooms.Count, plan.Count(s => s.Kind == SurfaceKind.Floor));
        // every door leaves a lintel over the doorway in the wall of each room it joins (one for a door to the garden)
        foreach (var d in house.Doors)
        {
            float y = house.FloorHeight(d.Storey) + HousePlan.DoorHeight;
            // A box is this door's lintel if its underside is at door height above the door's own
            // storey and the door's point lies within its X and Z extent, with a centimetre to
            // spare. The storey's height keeps doors above or below from matching.
            bool Lintel(PlanBox b) =>
                MathF.Abs(b.Center.Y - b.Size.Y / 2 - y) < 0.01f &&
                MathF.Abs(b.Center.X - d.X) <= b.Size.X / 2 + 0.01f && MathF.Abs(b.Center.Z - d.Z) <= b.Size.Z / 2 + 0.01f;
            int walls = plan.Count(s => s.Kind == SurfaceKind.Wall && s.Boxes.Any(Lintel));
            // A door between two closed rooms must open two walls, and one to the garden a single
            // wall. The lower limit of 1 is needed because a door that lies on no wall would
            // otherwise pass with 0 equal to 0.
            Assert.True(walls >= 1 && walls == WallsThrough(house, d), $"door at ({d.X}, {d.Z}) of level {level} opens {walls} walls");
        }
    }

    [Fact]
    public void TheThreeHouses_AreDifferentHouses()
    {
        var houses = Enumerable.Range(0, 3).Select(i => HouseLayout.Load(HouseFile(i))).ToArray();
        Assert.Equal(3, houses.Select(h => h.Name).Distinct().Count());
        // each starts in a room of its own kind
        var starts = houses.Select(h => h.Rooms.Single(r => r.Storey == h.Player.Storey && r.Contains(h.Player.X, h.Player.Z)).Name).ToArray();
        // Single has already thrown if the start lies in no room of its storey or in two, so each
        // name here belongs to exactly one room.
        Assert.Equal(3, starts.Distinct().Count());
        Assert.True(houses[0].Rooms.Count < houses[2].Rooms.Count);
        Assert.Equal(2, houses[1].StoreyCount);
        Assert.NotEmpty(houses[1].Stairs);
        Assert.Contains(houses[2].Rooms, r => r.Open);
        Assert.Contains(houses[2].Outside, p => p.Kind == "barn");
    }

    [Fact]
    public void Stairs_ClimbInStepsACharacterCanWalk_UnderAnOpenWell()
    {
        var house = HouseLayout.Load(HouseFile(1));
        var stair = Assert.Single(HousePlan.BuildStairs(house));
        float top = house.FloorHeight(1);
        Assert.InRange(stair.Riser, 0.1f, HousePlan.MaxRiser);
        // The highest step ends level with the upper floor and the lowest is one riser high, so
        // the climb starts with a normal step and ends without a lip.
        Assert.Equal(top, stair.Steps.Max(b => b.Max.Y), 3);
        Assert.Equal(stair.Riser, stair.Steps.Min(b => b.Max.Y), 3);

        // nothing of the upper floor or the ceiling below lies over the flight
        var s = stair.Def;
        // Compares footprints seen from above. The centimetre taken off each side lets a slab end
        // exactly at the edge of the well without counting as over it.
        bool Over(PlanBox b) => b.Min.X < s.X + s.Width - 0.01f && b.Max.X > s.X + 0.01f && b.Min.Z < s.Z + s.Depth - 0.01f && b.Max.Z > s.Z + 0.01f;
        // Leaves the flat surfaces whose top is between 1 m and the upper floor: the ground floor
        // lies below that range and the upper storey's ceiling above it. The extra 0.01 keeps the
        // upper floor itself in, as its top equals this height.
        var slabs = HousePlan.Build(house).Where(p => p.Kind != SurfaceKind.Wall).SelectMany(p => p.Boxes).Where(b => b.Max.Y > 1 && b.Max.Y < top + 0.01f);
        Assert.DoesNotContain(slabs, Over);
        // a banister on the open side of the flight only (its east side runs along the hallway wall), one upright a step
        Assert.Equal(stair.Steps.Count, stair.Balusters.Count);
        // The open side is the one at the stair's smallest X, so the uprights must stand within 10
        // cm of it.
        Assert.All(stair.Balusters, b => Assert.InRange(b.Center.X, s.X, s.X + 0.1f));
        // rails round the well, but not across the top of the flight
        Assert.NotEmpty(stair.Rails);
        // A rail longer in X than in Z at the far Z edge would bar the way off the last step.
        Assert.DoesNotContain(stair.Rails, r => r.Size.X > r.Size.Z && MathF.Abs(r.Center.Z - (s.Z + s.Depth)) < 0.05f);
    }

    [Fact]
    public void Wall_IsSplitAroundADoorAndAWindow_TexturedAsOneSurface()
    {
        // Positions are the centres of the openings: the door takes 1.0 to 2.0 of the 6 m wall and
        // the window 3.4 to 4.6, leaving full-height pieces of 1, 1.4 and 1.4 m.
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
        // Only the full-height pieces are taller than 2.7 m; the lintel and the parts under and
        // over the window are not. Their lengths add up to 3.8 m.
        float length = north.Boxes.Where(b => b.Size.Y > 2.7f).Sum(b => b.Size.X);
        Assert.Equal(6 - 1 - 1.2f, length, 3);
        // The centre is half a thickness in from z = 0, so the wall stands inside its own room's
        // rectangle and leaves the other side of the line to a neighbour.
        Assert.All(north.Boxes, b => Assert.Equal(HousePlan.WallThickness / 2, b.Center.Z, 3));

        // where two pieces meet, their room-side faces have the same texture coordinates and the same normal
        var mesh = HouseBuilder.BoxesMesh(north.Boxes);
        // The north wall is at the room's smallest Z, so the faces turned towards +Z are the ones
        // seen from inside.
        var facing = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i].Z > 0.99f).ToList();
        // Corners of different pieces at the same spot, to the millimetre, fall into one group.
        // Two texture coordinates in a group would show as a seam between the pieces.
        foreach (var group in facing.GroupBy(i => (MathF.Round(mesh.Positions[i].X, 3), MathF.Round(mesh.Positions[i].Y, 3))))
            Assert.Single(group.Select(i => (MathF.Round(mesh.Uvs[i].X, 4), MathF.Round(mesh.Uvs[i].Y, 4))).Distinct());
        // Near the top of the wall V is still minus the height, so the texture is measured from
        // one common origin and does not start afresh on the lintel.
        Assert.Contains(facing, i => mesh.Positions[i].Y > 2.5f && MathF.Abs(mesh.Uvs[i].Y + mesh.Positions[i].Y) < 1e-4f);
    }

    [Fact]
    public void OutsideFinish_CoversTheOutsideFacesOnly_CornerToCorner()
    {
        // The rooms meet at x = 4, where each has its own wall, and together their fronts run from
        // x = 0 to 6.
        var house = HouseLayout.Parse("""
            { "rooms": [ { "name": "A", "x": 0, "z": 0, "width": 4, "depth": 3 }, { "name": "B", "x": 4, "z": 0, "width": 2, "depth": 3 } ],
              "windows": [ { "x": 2, "z": 0, "width": 1 } ],
              "player": { "x": 1, "z": 1 } }
            """);
        var plan = HousePlan.Build(house);
        // the walls between the two rooms have nothing outside them
        Assert.Empty(plan.Single(s => s.Name == "A wall east").Cladding);
        Assert.Empty(plan.Single(s => s.Name == "B wall west").Cladding);
        // the front runs from corner to corner over both rooms, round the window
        var front = plan.Where(s => s.Name is "A wall north" or "B wall north").SelectMany(s => s.Cladding).ToList();
        // The finish reaches below the floor by the thickness of the slab, so the slab's edge is
        // covered too.
        Assert.Equal(-HousePlan.FloorThickness, front.Min(b => b.Min.Y), 3);
        // Going past 0 and 6 lets the finish of the front cover the corners.
        Assert.True(front.Min(b => b.Min.X) < 0 && front.Max(b => b.Max.X) > 6);
        Assert.All(front, b => Assert.True(b.Max.Z <= 0.001f, $"{b} sticks into the room"));
        // The window spans 1.5 to 2.5 in X. The area tested is 10 cm narrower on each side, so
        // finish that ends at the window's edge does not count.
        Assert.DoesNotContain(front, b => b.Min.X < 2.4f && b.Max.X > 1.6f && b.Min.Y < 2 && b.Max.Y > 1);
    }

    /// <summary>
    /// Builds a file that is valid but for what the caller puts in. The extra text follows the
    /// player entry, so it has to begin with a comma, and the room text replaces the whole content
    /// of the only room. With two dollar signs single braces stay JSON and double ones insert a
    /// value.
    /// </summary>
    private static string Room(string extra = "", string room = """ "name": "A", "width": 3, "depth": 3 """) =>
        $$"""{ "rooms": [ { {{room}} } ], "player": { "x": 1, "z": 1 } {{extra}} }""";

    /// <summary>
    /// Pairs a file with words its error must contain. Some rows need more than the faulty entry to
    /// reach their check: a stair with no room above it needs two storeys first, or the missing
    /// storey would be reported. 1e39 is beyond the largest float, about 3.4e38, while 1e30 still
    /// fits and is caught by a range. The 65 rooms stand side by side at x = 3i, so that
    /// overlapping is not their fault.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "rooms": [] }""", "at least one room" },
        { """{ "rooms": null, "player": { "x": 1, "z": 1 } }""", "'rooms' is null" },
        { Room(""", "doors": null"""), "'doors' is null" },
        { Room(""", "windows": null"""), "'windows' is null" },
        { Room(""", "exterior": null"""), "'exterior' is null" },
        { Room(""", "outside": [ null ]"""), "null entry" },
        { """{ "rooms": [ { "name": "A", "width": 3, "depth": 3 } ], "player": null }""", "'player' is missing" },
        { Room(room: """ "name": "A", "width": 1e30, "depth": 3 """), "larger than 40" },
        { Room(room: """ "name": "A", "x": -1e30, "width": 3, "depth": 3 """), "x -1E+30 is outside" },
        { Room(room: """ "name": "A", "width": 3, "depth": 1e39 """), "room 'A'" },
        { Room(room: """ "name": "A", "width": "wide", "depth": 3 """), "not a valid house file" },
        { Room(room: """ "name": "A", "width": 0.5, "depth": 3 """), "smaller than 1 x 1" },
        { Room(room: """ "name": "Living Room", "width": 3, "depth": 3 """), "one word" },
        { Room(room: """ "name": "A", "storey": 1, "width": 3, "depth": 3 """), "on storey 1" },
        { Room(""", "wallHeight": 1e30"""), "wallHeight" },
        { Room(""", "doors": [ { "x": 1, "z": 0, "width": 0.2 } ]"""), "width 0.2 is outside" },
        { Room(""", "stairs": [ { "x": 1, "z": 0.5, "up": "north" } ]"""), "no storey above" },
        { Room(""", "storeys": [ {}, {} ], "stairs": [ { "x": 1, "z": 0.5, "up": "north" } ]"""), "leads into no room of storey 1" },
        { Room(""", "storeys": [ {}, {} ], "stairs": [ { "x": 0.5, "z": 1, "depth": 1, "width": 2, "up": "west" } ]"""), "too steep" },
        { Room(""", "defaultItems": [ { "item": "sofa", "x": 1e30, "z": 1 } ]"""), "default item 'sofa' x" },
        { Room(""", "outside": [ { "kind": "tree", "x": 1, "z": 1, "size": 1e9 } ]"""), "size" },
        { """{ "rooms": [ { "name": "A", "width": 3, "depth": 3 } ], "player": { "x": 9, "z": 9 } }""", "outside every room" },
        { Room(""", "colour": 3"""), "not a valid house file" },
        { Room(""", "trash": [ { "kind": "sofa", "x": 1, "z": 1 } ]"""), "trash of kind 'sofa'" },
        { Room(""", "trash": [ { "kind": "can", "x": 1, "z": 1, "index": -1 } ]"""), "index -1" },
        { Room(""", "trash": null"""), "'trash' is null" },
        { Room(""", "examine": [ { "kind": "vase", "name": "", "x": 1, "z": 1 } ]"""), "needs a name" },
        { Room(""", "examine": [ { "kind": "vase", "name": "Vase", "x": 1, "y": 1e30, "z": 1 } ]"""), "'Vase' y" },
        { Room(""", "doorLeaves": [ { "x": 1, "z": 0 } ]"""), "hangs in no doorway" },
        { Room(""", "doors": [ { "x": 1, "z": 0, "width": 1.1 } ], "doorLeaves": [ { "x": 1, "z": 0, "state": "stuck" } ]"""), "use open, locked or jammed" },
        { Room(""", "drawers": [ { "x": 1, "z": 1, "states": [] } ]"""), "need 1..6 states" },
        { Room(""", "vehicle": { "x": 1, "z": 1e30 }"""), "vehicle z" },
        { """{ "rooms": [ { "name": "A", "width": 3, """, "not a valid house file" },
        { "null", "empty house file" },
        { "{ \"rooms\": [" + string.Join(",", Enumerable.Range(0, 65).Select(i => $$"""{ "name": "R{{i}}", "x": {{i * 3}}, "width": 3, "depth": 3 }""")) + "], \"player\": { \"x\": 1, \"z\": 1 } }", "65 rooms, more than 64" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_NamesTheFault(string json, string expected)
    {
        // The second argument is the name put in front of the message, so a fault can be traced to
        // its file.
        var e = Assert.Throws<HouseLayoutException>(() => HouseLayout.Parse(json, "test.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("test.json", e.Message);
    }

    [Fact]
    public void HugeFile_IsRefusedBeforeItIsRead()
    {
        // The random name keeps test runs at the same time from sharing the file.
        string path = Path.Combine(Path.GetTempPath(), $"house-{Guid.NewGuid():N}.json");
        try
        {
            // Sets the length one byte past the limit without writing any content. What the file
            // holds is no JSON, so an error about its size shows that the size is checked before
            // parsing.
            using (var f = File.Create(path)) f.SetLength(HouseLayout.MaxFileBytes + 1);
            var e = Assert.Throws<HouseLayoutException>(() => HouseLayout.Load(path));
            Assert.Contains(path, e.Message);
            Assert.Contains("bytes, more than", e.Message);
        }
        finally { File.Delete(path); }
    }
}

/// <summary>
/// Takes the default items in file order and compares each with the walls and stairs and with the
/// items before it, so each pair of items is tested once.
/// </summary>
public class FirstVisitFurnitureTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryPiece_StandsInARoom_ClearOfWallsStairsAndEachOther(int level)
    {
        var house = HouseLayout.Load(Path.Combine(AppContext.BaseDirectory, "content", "houses", $"level{level}.json"));
        // Floors are left out because furniture rests on them. Rails and uprights count as solid
        // along with the steps.
        var solid = HousePlan.Build(house).Where(s => s.Kind == SurfaceKind.Wall).SelectMany(s => s.Boxes)
            .Concat(HousePlan.BuildStairs(house).SelectMany(s => s.Steps.Concat(s.Rails).Concat(s.Balusters))).ToList();
        var placed = new List<(string Id, Vector3 Min, Vector3 Max)>();
        foreach (var d in house.DefaultItems)
        {
            var entry = Homestead.Game.Furnishing.FurnitureCatalogue.Find(d.Item);
            Assert.True(entry is not null, $"level {level}: no catalogue item '{d.Item}'");
            // the box round the template's volumes, turned by the yaw and moved to the spot
            var turn = Rotations.FromEulerDegrees(0, d.Yaw, 0);
            // Starts with the extremes swapped, so the first corner replaces both ends.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in entry.Template.GetAll<BoxVolume>())
                for (int c = 0; c < 8; c++)
                {
                    // The three lowest bits of c choose the side on X, Y and Z: c = 5 has bits 1
                    // and 4 set and gives (+, -, +). Counting from 0 to 7 visits the eight
                    // corners.
                    var corner = v.Center + v.Size / 2 * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                    // Turned first and moved second, because the yaw is about the item's own
                    // origin. The result is a box along the axes, so a 1 x 1 m piece at 45 degrees
                    // claims about 1.41 m each way.
                    var p = Vector3.Transform(corner, turn) + new Vector3(d.X, d.Y, d.Z);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            // A centimetre off each side lets a piece stand against a wall or another piece;
            // touching is no collision.
            var shrink = new Vector3(0.01f);
            min += shrink;
            max -= shrink;
            Assert.Contains(house.Rooms, r => r.Contains(d.X, d.Z));
            foreach (var b in solid)
                Assert.False(min.X < b.Max.X && max.X > b.Min.X && min.Y < b.Max.Y && max.Y > b.Min.Y && min.Z < b.Max.Z && max.Z > b.Min.Z,
                    $"level {level}: '{d.Item}' at ({d.X}, {d.Z}) runs into {b}");
            // Boxes collide only if they overlap on all three axes, so a piece standing on another
            // passes: their footprints overlap but their heights do not.
            foreach (var o in placed)
                Assert.False(min.X < o.Max.X && max.X > o.Min.X && min.Y < o.Max.Y && max.Y > o.Min.Y && min.Z < o.Max.Z && max.Z > o.Min.Z,
                    $"level {level}: '{d.Item}' overlaps '{o.Id}'");
            // Added after the comparison, or the piece would be found to overlap itself.
            placed.Add((d.Item, min, max));
        }
    }
}
