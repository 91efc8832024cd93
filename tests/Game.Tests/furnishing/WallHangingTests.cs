using Homestead.Game.Furnishing;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Furnishing;

/// <summary>Wall items in a real house room: they take the facing of the wall they are aimed at, or turn red where they cannot hang.</summary>
public class WallHangingTests
{
    // a 4 x 4 m kitchen round the view (which stands at the origin), a window in the east wall
    private static void Room(Scene scene)
    {
        var layout = HouseLayout.Parse("""
            { "rooms": [ { "name": "Kitchen", "x": -2, "z": -2, "width": 4, "depth": 4 } ],
              "windows": [ { "x": 2, "z": -0.9, "width": 1.0 } ],
              "player": { "x": 0, "z": 0 } }
            """);
        HouseBuilder.Build(scene, layout, "House", _ => null).Root.SetActive(true);
    }

    private static (FurnishingScene Scene, item Painting) Hang(Vector3 aim)
    {
        var fs = new FurnishingScene(entries: [FurnitureCatalogue.Find("paintingSea")!], house: Room);
        fs.LookAt(aim);
        fs.Parts.Placer.SetItemToPlace(fs.Holder.Items[0], false, 0);
        fs.Parts.Placer.BuyandSpawnItem();
        fs.Frames(4);
        return (fs, fs.Parts.Placer.spawnedItem!.Get<item>()!);
    }

    [Theory]
    [InlineData(0.5f, -2, 0, 1)]      // north wall faces +z
    [InlineData(-0.5f, 2, 0, -1)]     // south wall faces -z
    [InlineData(-2, 0.5f, 1, 0)]      // west wall faces +x
    [InlineData(2, 0.9f, -1, 0)]      // east wall faces -x, beside its window
    public void OnEachWall_FacesIntoTheRoom_FlatOnTheWall_Green(float x, float z, float nx, float nz)
    {
        var (fs, painting) = Hang(new Vector3(x, 1.6f, z));
        using var _ = fs;
        var normal = new Vector3(nx, 0, nz);
        var facing = Vector3.Transform(Vector3.UnitZ, painting.Transform.Rotation);
        Assert.True(Vector3.Dot(facing, normal) > 0.999f, $"faces {facing}, the wall faces {normal}");
        // the pivot is on the room-side face of the wall, the picture in front of it
        float face = 2 - HousePlan.WallThickness;
        Assert.Equal(face, MathF.Abs(Vector3.Dot(painting.Transform.Position, normal)), 2);
        Assert.False(painting.CannotHang);
        Assert.True(fs.Parts.PlaceButton.ActiveSelf);
        Assert.All(painting.orignalMaterial, b => Assert.Equal(item.Green, b.meshrendrer!.Materials[b.index].MainColor));

        fs.Parts.Placer.PlaceItemInEnv();
        var record = ItemHolder.itemPrefsData[^1];
        Assert.True(Rotations.Angle(Rotations.FromEulerDegrees(record.rotation), painting.Transform.Rotation) < 0.1f);
    }

    [Theory]
    [InlineData(2, -0.2f)]    // beside the window, half over it
    [InlineData(1.78f, -2)]   // round the north-east corner
    public void WhereItCannotHang_IsRed(float x, float z)
    {
        var (fs, painting) = Hang(new Vector3(x, 1.5f, z));
        using var _ = fs;
        Assert.True(painting.CannotHang);
        Assert.False(fs.Parts.PlaceButton.ActiveSelf);

        // moved onto open wall it turns green again
        fs.LookAt(new Vector3(0, 1.6f, -2));
        fs.Frames(4);
        Assert.False(painting.CannotHang);
        Assert.True(fs.Parts.PlaceButton.ActiveSelf);
    }

    [Fact]
    public void TheOutsideOfTheHouse_IsNotAWallToHangOn()
    {
        var fs = new FurnishingScene(entries: [FurnitureCatalogue.Find("paintingSea")!], house: Room);
        using var _ = fs;
        fs.View.Position = new Vector3(0, 1.5f, -3.5f);
        fs.LookAt(new Vector3(0, 1.6f, -2));
        fs.Parts.Placer.SetItemToPlace(fs.Holder.Items[0], false, 0);
        fs.Parts.Placer.BuyandSpawnItem();
        fs.Frames(4);
        var painting = fs.Parts.Placer.spawnedItem!;
        Assert.True(painting.Transform.Position.Z < -2.1f, $"hung outside at {painting.Transform.Position}");
        Assert.False(fs.Parts.PlaceButton.ActiveSelf);
    }
}
