using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

public class ZombieSceneTests
{
    private const long ShotFrame = 7, LegShotFrame = 440, HeadShotFrame = 740, LastFrame = 1100;

    // Frame, who, what, with the shot, the leg hit and the head hit at the frames above. When a change of the game changes
    // the story on purpose, the failure prints the story told as rows to paste here (move the hits first if the zombie no
    // longer stands where they meet it: the leg hit a little after its first blow, the head hit after it stands again).
    private static readonly string[] Expected =
    [
        "    8 Zombie 1  Alerted",
        "    8 Zombie 2  Alerted",
        "    8 Zombie 2  targets Audio",
        "  124 Zombie 1  Pursuit",
        "  210 Zombie 2  Pursuit",
        "  245 Zombie 2  in the doorway at (5, 6)",
        "  314 Zombie 2  in the doorway at (3.6, 4.5)",
        "  363 Zombie 2  targets Visual_Player",
        "  400 Zombie 2  Attack",
        "  412 Zombie 1  in the doorway at (4.35, 0)",
        "  424 Zombie 2  blow lands, player health 99.5",
        "  440 Zombie 2  None",
        "  440 Zombie 2  falls (ragdoll)",
        "  440 Zombie 2  legs hit, damage 30",
        "  515 Zombie 1  Attack",
        "  545 Zombie 1  blow lands, player health 98.0",
        "  617 Zombie 1  blow lands, player health 96.5",
        "  619 Zombie 2  gets up (blending)",
        "  706 Zombie 1  blow lands, player health 94.4",
        "  716 Zombie 2  Alerted",
        "  716 Zombie 2  stands (animated)",
        "  718 Zombie 2  Pursuit",
        "  733 Zombie 2  in the doorway at (3.6, 4.5)",
        "  740 Zombie 2  Dead",
        "  740 Zombie 2  falls (ragdoll)",
        "  740 Zombie 2  head hit, health 0",
        "  779 Zombie 1  blow lands, player health 92.1",
        "  863 Zombie 1  blow lands, player health 89.4",
        "  952 Zombie 1  blow lands, player health 87.1",
        " 1030 Zombie 1  blow lands, player health 85.2",
        " 1100 Zombie 2  ends Dead, Ragdoll, health 0",
        " 1100 Player    ends live True, health 83.3",
    ];

    /// <summary>
    /// The preference and the static CurrentLevel are set before the scene is loaded, so that the
    /// load already sees them. The caller disposes the rig.
    /// </summary>
    private static GameRig Play(int level)
    {
        var rig = new GameRig();
        rig.Prefs.SetInt($"FirtTime{level}", 1); // no first-visit furniture in the way
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        return rig;
    }

    private static Velm_AIZombieStateMachine Zombie(GameRig rig, int i) => rig.Runtime.FindByName($"Zombie {i}")!.Get<Velm_AIZombieStateMachine>()!;

    [Fact]
    public void Level0_ZombieHearsAShot_ChasesThroughTheDoor_Attacks_FallsGetsUp_AndDiesOfAHeadShot()
    {
        using var rig = Play(0);
        var player = rig.Runtime.FindByName("Player")!;
        player.Transform.Position = new Vector3(1.5f, 0, 2.0f);
        var zombie = Zombie(rig, 2); // idle in the bathroom, behind the bedroom and its door at (3.6, 4.5)
        var story = new ZombieStory(rig.Host, ZombieStory.LevelZeroDoorways);
        story.Watch(zombie.SceneObject.Name, "targets", () => zombie.targetType);
        void StepTo(long frame)
        {
            while (rig.Runtime.Time.FrameCount < frame - 1) rig.Host.StepFrame();
        }
        var legs = zombie.bodyParts.First(b => b.Tag == Velm_AIZombieStateMachine.LowerBodyTag);
        var head = zombie.bodyParts.First(b => b.Tag == Velm_AIZombieStateMachine.HeadTag);

        StepTo(ShotFrame);
        Assert.Equal(AIStateType.Idle, zombie._currentStateType);
        GameSceneManager.Noise(player.Transform.Position + new Vector3(0, 1.4f, 0), 18f, 1f); // a pistol shot

        StepTo(LegShotFrame);
        // pushed into the living room, away from the bedroom wall it came through
        zombie.TakeDamage(legs.Transform.Position, new Vector3(0, 0, -30), 30, legs, 0);
        Assert.False(zombie.navAgent!.Enabled);
        rig.Host.AdvanceSeconds(2.5f);
        // flat on the floor (hips about 1 m up standing): not propped on the player or on a zombie that came too
        Assert.True(zombie._rootBone!.Position.Y < 0.45f, $"lies on the floor, hips at {zombie._rootBone.Position.Y}\n" + string.Join("\n", story.Lines));

        StepTo(HeadShotFrame);
        Assert.True(zombie.navAgent.Enabled);
        zombie.TakeDamage(head.Transform.Position, new Vector3(0, 0, 20), 100, head, 0);
        StepTo(LastFrame + 1);
        Assert.Null(zombie.currentState);
        story.Note(zombie.SceneObject.Name, $"ends {zombie._currentStateType}, {zombie.boneControlType}, health {zombie.health}");
        story.Note("Player", FormattableString.Invariant($"ends live {player.IsLive}, health {player.Get<Velm_PlayerHealth>()?.Health:F1}"));
        ZombieStory.AssertTells(Expected, story.Lines);
    }
}
