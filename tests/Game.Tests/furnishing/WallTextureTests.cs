/*
 * Checks how a wall texture is chosen, saved per level and surface, and restored, by driving a
 * furnishing scene that holds one surface, KitchenWall. House is passed to the FurnishingScene and
 * again to Load, so a reload rebuilds the wall and only the preferences carry a choice over. A
 * frame is stepped after loading, before Shown collects the textures of the wall and its rendered
 * children. The last test builds a small house instead and checks the numbers and defaults its
 * surfaces receive.
 */
using Homestead.Game.Furnishing;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Furnishing;

public class WallTextureTests
{
    /// <summary>
    /// Matched as a literal part of a log line, so the spelling has to equal the logged text letter
    /// for letter.
    /// </summary>
    private const string ChildError = "there was some error in wall texture chiled";

    /// <summary>Surface 7 ahead of the view (default texture 0) with three children, the second without a renderer.</summary>
    private static void House(Scene scene)
    {
        var wall = FurnishingScene.Surface(scene, "KitchenWall", "wallKitchen", new(0, 1.5f, -1.5f), new(3, 3, 0.1f));
        // The index becomes part of the preference key: on level 0 this surface is stored as
        // "0_wall_7", on level 1 as "1_wall_7".
        wall.Add<wallTextureHolder>(h => { h.wallIndex = 7; h.defaultWallIndex = 0; });
        scene.Create("Skirting", wall.Transform).Add<MeshRenderer>(r => r.Materials = [new Material("skirting")]);
        // Without a renderer this child costs one ChildError line per applied texture, and Trim,
        // which comes after it, must still get the texture.
        scene.Create("Socket", wall.Transform);
        scene.Create("Trim", wall.Transform).Add<MeshRenderer>(r => r.Materials = [new Material("trim")]);
    }

    private static Texture[] Shown(FurnishingScene fs)
    {
        var wall = fs.Scene.FindByName("KitchenWall")!;
        return [wall.Get<MeshRenderer>()!.Material!.MainTexture!,
            wall.Transform.Find("Skirting")!.SceneObject.Get<MeshRenderer>()!.Material!.MainTexture!,
            wall.Transform.Find("Trim")!.SceneObject.Get<MeshRenderer>()!.Material!.MainTexture!];
    }

    /// <summary>
    /// Counts over the whole recent log, so the expected values add up through a test.
    /// </summary>
    private static int ChildErrors(FurnishingScene fs) => fs.Rig.Runtime.Log.Recent.Count(l => l.Contains(ChildError, StringComparison.Ordinal));

    [Fact]
    public void Choice_IsAppliedAndKept_PerLevelAndSurface()
    {
        using var fs = new FurnishingScene(level: 0, house: House);
        fs.Frames(1);
        Assert.All(Shown(fs), t => Assert.Same(fs.Textures[0], t));
        Assert.Equal(1, ChildErrors(fs));

        // Aims at the wall's centre as placed in House; the raycast target is read only after the
        // next frame.
        fs.LookAt(new Vector3(0, 1.5f, -1.5f));
        fs.Frames(1);
        Assert.Equal("KitchenWall", Velm_RaycastManager.currentMaterialTextureChange?.Name);
        Assert.True(fs.Scene.FindByName("ChangeTexture")!.Get<Button>()!.Click());
        Assert.True(fs.Parts.TextureScroller.ActiveSelf);

        // every try is kept at once; the last one stands
        foreach (int n in new[] { 1, 3, 4 })
            Assert.True(fs.Scene.FindByName($"Texture tex{n}")!.Get<Button>()!.Click());
        Assert.True(fs.Scene.FindByName("Ok")!.Get<Button>()!.Click());
        Assert.False(fs.Parts.TextureScroller.ActiveSelf);
        Assert.Equal(4, fs.Rig.Prefs.GetInt("0_wall_7", -1));
        Assert.All(Shown(fs), t => Assert.Same(fs.Textures[4], t));
        // One from the load plus one for each of the three tries, 1 + 3 = 4, so Ok closes the list
        // without applying the texture again.
        Assert.Equal(4, ChildErrors(fs));

        fs.Load(0, House);
        fs.Frames(1);
        Assert.All(Shown(fs), t => Assert.Same(fs.Textures[4], t));

        fs.Load(1, House);
        fs.Frames(1);
        Assert.All(Shown(fs), t => Assert.Same(fs.Textures[0], t));
        // Showing the default stores nothing; a key appears only once a texture has been picked.
        Assert.False(fs.Rig.Prefs.HasKey("1_wall_7"));
    }

    [Fact]
    public void StoredNumberOutsideTheCatalogue_FallsBackToTheDefault()
    {
        using var fs = new FurnishingScene(level: 2, textureCount: 3, house: House);
        // Three textures give the numbers 0 to 2, so 5 lies outside. The scene is already built
        // here, hence the second load to make the wall read the value.
        fs.Rig.Prefs.SetInt("2_wall_7", 5);
        fs.Load(2, House);
        fs.Frames(1);
        Assert.All(Shown(fs), t => Assert.Same(fs.Textures[0], t));
        Assert.Contains(fs.Rig.Runtime.Log.Recent, l => l.Contains("stored texture 5", StringComparison.Ordinal));
        // The fallback affects only what is shown; the stored number is left as it was.
        Assert.Equal(5, fs.Rig.Prefs.GetInt("2_wall_7"));
    }

    [Fact]
    public void TextureButton_WithNoSurfaceAimedAt_IsIgnored()
    {
        using var fs = new FurnishingScene(house: House);
        // The wall stands at negative z, so looking along positive z leaves the ray without a
        // surface.
        fs.LookAt(FurnishingScene.Eye + Vector3.UnitZ);
        fs.Frames(1);
        Assert.Null(Velm_RaycastManager.currentMaterialTextureChange);
        int lines = fs.Rig.Runtime.Log.Recent.Count;

        fs.Parts.TextureChanger.ChangeTexture(2);

        Assert.InRange(fs.Rig.Runtime.Log.Recent.Count - lines, 0, 1);
        Assert.False(fs.Rig.Prefs.HasKey("0_wall_7"));
        Assert.All(Shown(fs), t => Assert.Same(fs.Textures[0], t));
    }

    [Fact]
    public void HouseSurfaces_GetTheirNumberAndTheirBuiltTextureAsDefault()
    {
        using var rig = new GameRig();
        var scene = rig.Scene;
        var layout = HouseLayout.Parse("""
            { "name": "Room", "rooms": [ { "name": "Den", "x": 0, "z": 0, "width": 4, "depth": 4, "floor": "planks", "wall": "brick" } ],
              "player": { "x": 2, "z": 2, "yaw": 0 } }
            """);
        var house = HouseBuilder.Build(scene, layout, "House", _ => null);
        Texture[] catalogue = [Texture.Solid("plaster", Color.White), Texture.Solid("brick", Color.Red), Texture.Solid("planks", Color.Green)];

        FurnishingHud.AddTextureHolders(house, catalogue);

        Assert.NotEmpty(house.Surfaces);
        for (int i = 0; i < house.Surfaces.Count; i++)
        {
            var (surface, _, texture) = house.Surfaces[i];
            var holder = surface.Get<wallTextureHolder>()!;
            // The number is the position in house.Surfaces. As it also goes into the preference
            // key, a different build order would attach stored choices to other surfaces.
            Assert.Equal(i, holder.wallIndex);
            // "ceiling" is not in this catalogue: the first texture stands in
            Assert.Equal(texture switch { "brick" => 1, "planks" => 2, _ => 0 }, holder.defaultWallIndex);
        }
    }
}
