using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

/// <summary>The zombies' damage read-outs: off in a house unless turned on; on, one shows only for a head the view sees.</summary>
public class ZombieReadoutTests
{
    private static GameRig Play(bool readouts)
    {
        var rig = new GameRig();
        rig.Prefs.SetInt("FirtTime0", 1);
        if (readouts) rig.Prefs.SetInt(GameSettings.DamageReadoutsKey, 1);
        Constants.CurrentLevel = 0;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrames(2);
        return rig;
    }

    private static Velm_AIZombieStateMachine Zombie(GameRig rig, int i) => rig.Runtime.FindByName($"Zombie {i}")!.Get<Velm_AIZombieStateMachine>()!;

    [Fact]
    public void ByDefault_NoZombieShowsARead_out()
    {
        using var rig = Play(readouts: false);
        Assert.Null(rig.Runtime.FindByName("Zombie readouts"));
        Assert.All(rig.Runtime.FindAll<Velm_AIZombieStateMachine>(), z => Assert.Null(z.DamageCanvas));
    }

    [Fact]
    public void TurnedOn_ARead_outShowsOnlyWhileTheViewSeesTheHead_NotThroughAWall_AndUnderTheHud()
    {
        using var rig = Play(readouts: true);
        var canvas = rig.Runtime.FindByName("Zombie readouts")!.Get<Canvas>()!;
        Assert.True(canvas.SortOrder < rig.Runtime.FindByName("Canvas")!.Get<Canvas>()!.SortOrder, "drawn under the HUD");

        var player = rig.Runtime.FindByName("Player")!;
        player.Transform.Position = new Vector3(2.5f, 0, 2.0f); // the living room
        var look = player.Get<Velm_FirstPersonController>()!;
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing +z, the bedroom wall
        look.SyncLookFromTransform();
        var zombie = Zombie(rig, 2); // in the bedroom, behind the wall
        var readout = zombie.DamageCanvas!.SceneObject.Get<UiRect>()!;
        rig.Host.StepFrames(3);
        Assert.True(readout.AnchoredPosition.X < -1000, $"through the wall at {readout.AnchoredPosition}");

        // the same zombie in the room, in front of the player
        zombie.SceneObject.SetActive(false);
        zombie.Transform.Position = new Vector3(2.5f, 0, 3.8f);
        zombie.SceneObject.SetActive(true);
        rig.Host.StepFrames(3);
        Assert.True(readout.AnchoredPosition.X > 0 && readout.AnchoredPosition.Y > 0, $"in sight, at {readout.AnchoredPosition}");
    }

    [Fact]
    public void TurnedOn_OfThreeZombiesInSight_OnlyTheNearestTwoShowARead_out()
    {
        using var rig = Play(readouts: true);
        var player = rig.Runtime.FindByName("Player")!;
        player.Transform.Position = new Vector3(2.5f, 0, 0.6f); // the living room's front
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing +z, into the room
        player.Get<Velm_FirstPersonController>()!.SyncLookFromTransform();
        // the house keeps zombies 1 to 3 at the default difficulty; all three stand in the room, at three distances
        var near = Place(rig, 1, new Vector3(2.5f, 0, 2.6f));
        var middle = Place(rig, 2, new Vector3(1.7f, 0, 3.3f));
        var far = Place(rig, 3, new Vector3(3.3f, 0, 4.1f));
        rig.Host.StepFrames(3);
        Assert.True(Shown(near), $"the nearest, at {Readout(near).AnchoredPosition}");
        Assert.True(Shown(middle), $"the second nearest, at {Readout(middle).AnchoredPosition}");
        Assert.False(Shown(far), $"the third, at {Readout(far).AnchoredPosition}");

        // the nearest goes behind the bedroom wall: the third takes its place
        Place(rig, 1, new Vector3(1.0f, 0, 6.0f));
        rig.Host.StepFrames(3);
        Assert.False(Shown(near), $"behind the wall, at {Readout(near).AnchoredPosition}");
        Assert.True(Shown(middle) && Shown(far), $"now the two in sight, at {Readout(middle).AnchoredPosition} and {Readout(far).AnchoredPosition}");
    }

    private static Velm_AIZombieStateMachine Place(GameRig rig, int i, Vector3 at)
    {
        var zombie = Zombie(rig, i);
        zombie.SceneObject.SetActive(false);
        zombie.Transform.Position = at;
        zombie.SceneObject.SetActive(true);
        return zombie;
    }

    private static UiRect Readout(Velm_AIZombieStateMachine zombie) => zombie.DamageCanvas!.SceneObject.Get<UiRect>()!;

    private static bool Shown(Velm_AIZombieStateMachine zombie) => Readout(zombie).AnchoredPosition.X > -1000;
}
