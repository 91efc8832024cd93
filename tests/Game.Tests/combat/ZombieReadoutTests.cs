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
}
