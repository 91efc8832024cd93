using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

/// <summary>
/// Level 0 headless with seed 1: the shipped zombie script, played whole with its fixed look moves, tells one story frame
/// for frame. The shot is heard; Zombie 1 comes round through a doorway and attacks; a shot in the legs knocks it down;
/// it gets up, and head shots kill it and it stays down; the second zombie attacks and goes the same way.
/// </summary>
public class ZombieScriptTests
{
    // What the script makes happen: frame (counted from the first frame of level 0), who, what. When a change of the
    // game changes it on purpose, the failure prints the story told as rows to paste here. When the change makes the
    // look moves miss (a zombie comes another way, or later), write them again in scripts/zombie-level0.txt: play the
    // script up to the frame before a move, take the eye's yaw and pitch towards the limb (its highest body part with
    // the tag) and write "delta Mouse X" = -yaw change / 1.5 and "delta Mouse Y" = pitch change / 1.5 (the look turns
    // 1.5 degrees a unit), a few frames before the shot (two for a head, which sways while it attacks).
    private static readonly string[] Expected =
    [
        "   91 Player    fires, 11 left",
        "   92 Zombie 1  Alerted",
        "   92 Zombie 2  Alerted",
        "   93 Zombie 1  Pursuit",
        "  374 Zombie 1  in the doorway at (4.35, 0)",
        "  479 Zombie 2  Pursuit",
        "  501 Zombie 1  Attack",
        "  513 Zombie 2  in the doorway at (5, 6)",
        "  525 Zombie 1  blow lands, player health 99.5",
        "  572 Zombie 1  None",
        "  572 Zombie 1  falls (ragdoll)",
        "  572 Zombie 1  legs hit, damage 34",
        "  572 Player    fires, 10 left",
        "  582 Zombie 2  in the doorway at (3.6, 4.5)",
        "  593 Zombie 2  Alerted",
        "  594 Zombie 2  Pursuit",
        "  596 Zombie 2  Alerted",
        "  752 Zombie 1  gets up (blending)",
        "  814 Player    holds the Rifle",
        "  848 Zombie 1  Alerted",
        "  848 Zombie 1  stands (animated)",
        "  872 Zombie 1  head hit, health 72",
        "  872 Player    fires, 29 left",
        "  873 Zombie 3  Alerted",
        "  892 Zombie 1  head hit, health 44",
        "  892 Player    fires, 28 left",
        "  911 Zombie 2  Pursuit",
        "  912 Zombie 1  head hit, health 16",
        "  912 Player    fires, 27 left",
        "  918 Zombie 2  Alerted",
        "  919 Zombie 2  Pursuit",
        "  932 Zombie 1  Dead",
        "  932 Zombie 1  falls (ragdoll)",
        "  932 Zombie 1  head hit, health 0",
        "  932 Player    fires, 26 left",
        "  942 Zombie 2  Attack",
        "  952 Player    fires, 25 left",
        "  968 Zombie 2  blow lands, player health 99.5",
        "  972 Player    fires, 24 left",
        "  992 Zombie 2  head hit, health 72",
        "  992 Player    fires, 23 left",
        " 1001 Zombie 3  Pursuit",
        " 1012 Zombie 2  head hit, health 44",
        " 1012 Player    fires, 22 left",
        " 1013 Zombie 3  Alerted",
        " 1014 Zombie 3  Pursuit",
        " 1032 Zombie 2  head hit, health 16",
        " 1032 Player    fires, 21 left",
        " 1034 Zombie 3  Alerted",
        " 1052 Player    fires, 20 left",
        " 1072 Player    fires, 19 left",
        " 1092 Zombie 2  Dead",
        " 1092 Zombie 2  falls (ragdoll)",
        " 1092 Zombie 2  head hit, health 0",
        " 1092 Player    fires, 18 left",
        " 1112 Player    fires, 17 left",
        " 1132 Player    fires, 16 left",
        " 1158 Zombie 3  Pursuit",
        " 1400 Zombie 1  ends Dead, Ragdoll, health 0",
        " 1400 Zombie 2  ends Dead, Ragdoll, health 0",
        " 1400 Zombie 3  ends Pursuit, Animated, health 100",
        " 1400 Player    ends live True, health 100.0",
    ];

    [Fact]
    public void LevelZero_TheScript_ShotHeard_ChaseThroughADoorway_Attack_LegShotRagdoll_GetUp_HeadShotsKill_FrameForFrame()
    {
        var (story, hashes) = Play();
        ZombieStory.AssertTells(Expected, story);

        // a second run in this process, after the first left its caches and its finished runtime behind, holds the same
        // state at every checkpoint: nothing outside the seed and the input steers the story
        var (again, hashesAgain) = Play();
        Assert.Equal(14, hashes.Count);
        Assert.Equal(hashes, hashesAgain);
        Assert.Equal(story, again);
    }

    private static (IReadOnlyList<string> Story, IReadOnlyList<string> Hashes) Play()
    {
        using var rig = new GameRig();
        GameStateHash.Install(rig.Runtime);
        Constants.CurrentLevel = 0;
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "zombie-level0.txt"));
        rig.Host.BeforeFrame += f => script.Apply(f, rig.Runtime);
        var story = new ZombieStory(rig.Host, ZombieStory.LevelZeroDoorways, hashAt: Enumerable.Range(1, 14).Select(i => i * 100L));
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrames((int)script.LastFrame + 1);
        Assert.True(rig.Runtime.QuitRequested, "the script ends the run");

        // how it ends: the dead lie still, the player stands
        foreach (var z in rig.Runtime.FindAll<Velm_AIZombieStateMachine>())
            story.Note(z.SceneObject.Name, $"ends {z._currentStateType}, {z.boneControlType}, health {z.health}");
        var player = rig.Runtime.ActiveScene!.FindByName("Player")!;
        story.Note("Player", FormattableString.Invariant($"ends live {player.IsLive}, health {player.Get<Velm_PlayerHealth>()!.Health:F1}"));
        return (story.Lines, story.Hashes);
    }
}
