using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Player;

/// <summary>The player's body and eye in the real houses: open starts, steps over low things, stairs, and an eye that stays out of walls.</summary>
public class WalkingTests
{
    private static GameRig Play(int level, bool furnished)
    {
        var rig = new GameRig();
        if (!furnished) rig.Prefs.SetInt("FirtTime" + level, 1);
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        return rig;
    }

    private static SceneObject Player(GameRig rig) => rig.Runtime.FindByName("Player")!;

    /// <summary>Stands the player at a point looking along the yaw, as the level start does.</summary>
    private static void Stand(GameRig rig, float x, float z, float yaw, float y = 0)
    {
        var p = Player(rig);
        p.Transform.Position = new Vector3(x, y, z);
        p.Transform.EulerAngles = new Vector3(0, yaw, 0);
        p.Get<Homestead.Game.Player.Velm_FirstPersonController>()!.SyncLookFromTransform();
        rig.Host.StepFrames(2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void HoldingForwardFromTheStart_WalksAMetreAtLeast(int level)
    {
        using var rig = Play(level, furnished: true);
        var start = Player(rig).Transform.Position;
        rig.Host.Input.SetAxis("Vertical", 1);
        rig.Host.AdvanceSeconds(1f);
        var moved = Player(rig).Transform.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 1f, $"level {level}: moved {moved}");
    }

    /// <summary>A solid box of placed furniture in front of the player.</summary>
    private static void Obstacle(GameRig rig, Vector3 at, Vector3 size, float yaw = 0)
    {
        var o = rig.Scene.Create("Obstacle", null, at);
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.Layer = item.PlacedLayer;
        o.Add<BoxVolume>(v => { v.Center = new Vector3(0, size.Y / 2, 0); v.Size = size; });
    }

    [Theory]
    [InlineData(0.02f, 0f, true)]
    [InlineData(0.15f, 0f, true)]
    [InlineData(0.28f, 0f, true)]
    [InlineData(0.25f, 45f, true)]      // met on a corner
    [InlineData(0.45f, 0f, false)]
    [InlineData(0.75f, 0f, false)]
    public void LowThings_AreSteppedOver_HigherOnesStopThePlayer(float height, float yaw, bool over)
    {
        using var rig = Play(0, furnished: false);
        // the cottage's living room, walking west along z = 3.6 towards the west wall
        Stand(rig, 4.2f, 3.6f, 90);
        Obstacle(rig, new Vector3(3.0f, 0, 3.6f), new Vector3(0.6f, height, yaw == 0 ? 1.4f : 0.6f), yaw);
        rig.Host.Input.SetAxis("Vertical", 1);
        rig.Host.AdvanceSeconds(1.6f);
        var p = Player(rig).Transform.Position;
        if (over) Assert.True(p.X < 2.4f, $"a {height} m step stopped the player at {p}");
        else Assert.InRange(p.X, 3.3f + 0.3f, 3.3f + 0.4f);
        Assert.True(p.Y < height + 0.05f, $"standing at {p.Y} after a {height} m step");
    }

    [Fact]
    public void ACatalogueRug_IsWalkedOver()
    {
        using var rig = Play(0, furnished: false);
        Stand(rig, 4.2f, 3.6f, 90);
        var entry = FurnitureCatalogue.Find("rugRect")!;
        ItemHolder.PrepareTemplate(entry);
        var rug = rig.Scene.Copy(entry.Template, null, new Vector3(3, 0, 3.6f), Quaternion.Identity);
        rug.Get<item>()!.PlaceItem(false);
        rig.Host.Input.SetAxis("Vertical", 1);
        rig.Host.AdvanceSeconds(1.6f);
        Assert.True(Player(rig).Transform.Position.X < 2f);
    }

    [Fact]
    public void TheTownhouseStairs_TakeThePlayerUpstairs_AndDownAgain()
    {
        using var rig = Play(1, furnished: false);
        var house = GameplayScene.LoadHouse(1, null);
        float upstairs = house.FloorHeight(1);
        // the level starts at the foot of the flight, looking up it
        var camera = Player(rig).Transform.Find("Camera")!.SceneObject.Get<Camera>()!;
        var body = Player(rig).Get<CharacterBody>()!;
        rig.Host.Input.SetAxis("Vertical", 1);
        // the head passes under the edge of the floor above without the eye meeting it
        Assert.True(rig.Host.StepUntil(() =>
        {
            var near = rig.Scene.Physics.OverlapSphere(camera.Transform.Position, NearReach(camera) * 2).Where(v => v != body && !v.IsTrigger);
            Assert.Empty(near);
            return Player(rig).Transform.Position.Z > 6.4f;
        }, 240), $"stuck at {Player(rig).Transform.Position}");
        var p = Player(rig).Transform.Position;
        Assert.True(MathF.Abs(p.Y - upstairs) < 0.05f, $"at {p} after climbing");
        Assert.Contains(house.Rooms, r => r.Name == "Landing" && r.Contains(p.X, p.Z));

        // and back down
        var turn = Player(rig).Transform;
        turn.EulerAngles = new Vector3(0, 0, 0);
        Player(rig).Get<Homestead.Game.Player.Velm_FirstPersonController>()!.SyncLookFromTransform();
        rig.Host.AdvanceSeconds(3.5f);
        p = Player(rig).Transform.Position;
        Assert.True(MathF.Abs(p.Y) < 0.05f && p.Z < 1.6f, $"at {p} after coming down");
    }

    /// <summary>How far the corners of the near plane are from the eye: nothing solid may come closer.</summary>
    private static float NearReach(Camera c, float aspect = 2.4f)
    {
        float t = MathF.Tan(c.FieldOfView * MathF.PI / 360f);
        return c.Near * MathF.Sqrt(1 + t * t * (1 + aspect * aspect));
    }

    [Theory]
    [InlineData(false, 2.4f, 2.0f, 0f, true)]       // the living-room window, straight on
    [InlineData(false, 3.0f, 1.4f, 20f, false)]     // slanting: along the window and its sill into the corner
    [InlineData(false, 3.2f, 1.8f, 40f, false)]
    [InlineData(false, 2.2f, 2.2f, 90f, true)]      // the west window
    [InlineData(false, 2.8f, 3.4f, 180f, false)]    // the south wall beside the bedroom door
    [InlineData(false, 1.2f, 3.2f, 45f, false)]     // into the north-west corner
    [InlineData(true, 3.0f, 3.0f, 20f, false)]      // the dining table
    [InlineData(true, 2.0f, 2.6f, 90f, false)]      // the sofa under the west window
    public void WalkingIntoWindowsWallsAndFurniture_KeepsTheEyeClearOfThem(bool furnished, float x, float z, float yaw, bool window)
    {
        using var rig = Play(0, furnished);
        Stand(rig, x, z, yaw);
        var camera = Player(rig).Transform.Find("Camera")!.SceneObject.Get<Camera>()!;
        var body = Player(rig).Get<CharacterBody>()!;
        float reach = NearReach(camera);
        Assert.True(body.Radius > reach * 2, $"a body of radius {body.Radius} lets a near plane of {camera.Near} into walls");
        rig.Host.Input.SetAxis("Vertical", 1);
        rig.Host.Input.Press("Run");
        for (int f = 0; f < 150; f++)
        {
            rig.Host.StepFrame();
            var eye = camera.Transform.Position;
            // twice the reach of the near plane: head bob and a turn of the head stay clear too
            var near = rig.Scene.Physics.OverlapSphere(eye, reach * 2).Where(v => v != body && !v.IsTrigger).ToArray();
            Assert.True(near.Length == 0, $"frame {f}: the eye at {eye} is within {reach * 2:0.000} m of {string.Join(", ", near.Select(v => v.SceneObject.Path))}");
        }
        // it did get to whatever it walked into, and is still pushing against it
        Assert.True((body.CollisionFlags & CollisionFlags.Sides) != 0, $"the player walked freely to {Player(rig).Transform.Position}");
        if (window)
        {
            var forward = Player(rig).Transform.Forward;
            Assert.True(rig.Scene.Physics.Raycast(camera.Transform.Position, forward, out var pane, 0.6f) && pane.Transform.SceneObject.Name is "Window" or "Frame",
                $"the eye at {camera.Transform.Position} looks at no window close by");
        }
    }
}
