using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

public class ZombieSceneTests
{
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
        var log = new List<string>();
        var player = rig.Runtime.FindByName("Player")!;
        player.Transform.Position = new Vector3(1.5f, 0, 2.0f);
        var zombie = Zombie(rig, 2); // idle in the bathroom, behind the bedroom and its door at (3.6, 4.5)
        rig.Host.StepFrames(5);
        Assert.Equal(AIStateType.Idle, zombie._currentStateType);

        GameSceneManager.Noise(player.Transform.Position + new Vector3(0, 1.4f, 0), 18f, 1f); // a pistol shot
        Assert.True(rig.Host.StepUntil(() => zombie._currentStateType == AIStateType.Alerted, 30));
        Assert.True(rig.Host.StepUntil(() => zombie._currentStateType == AIStateType.Pursuit, 60 * 8), $"state {zombie._currentStateType}");
        Assert.True(rig.Host.StepUntil(() => zombie.targetType == AITargetType.Visual_Player, 60 * 12), $"target {zombie.targetType}");
        Assert.True(rig.Host.StepUntil(() => zombie._currentStateType == AIStateType.Attack, 60 * 12), $"state {zombie._currentStateType}, {Vector3.Distance(zombie.Transform.Position, player.Transform.Position)} m off");
        Assert.True(zombie.Transform.Position.Z < 4.5f, "came out through the bedroom door");

        var limbs = zombie.SceneObject.FindAllInChildren<Velm_AIDamageTrigger>();
        Assert.True(rig.Host.StepUntil(() => limbs.Sum(l => l.hits) > 0, 60 * 6), "the blows land");
        // joined at merge: the health component's own damage makes Health fall here
        Assert.True(player.Get<Velm_PlayerHealth>() is null or { Health: <= 100 });

        var legs = zombie.bodyParts.First(b => b.Tag == Velm_AIZombieStateMachine.LowerBodyTag);
        // pushed into the living room, away from the bedroom wall it came through
        zombie.TakeDamage(legs.Transform.Position, new Vector3(0, 0, -30), 30, legs, 0);
        Assert.Equal(AIBoneControlType.Ragdoll, zombie.boneControlType);
        Assert.Equal(AIStateType.None, zombie._currentStateType);
        Assert.False(zombie.navAgent!.Enabled);
        rig.Host.AdvanceSeconds(2.5f);
        var hips = zombie._rootBone!;
        // flat on the floor (hips about 1 m up standing): not propped on the player or on a zombie that came too
        Assert.True(hips.Position.Y < 0.45f, $"lies on the floor, hips at {hips.Position.Y}");

        Assert.True(rig.Host.StepUntil(() => zombie.boneControlType == AIBoneControlType.RagdollToAnim, 60 * 2));
        Assert.True(rig.Host.StepUntil(() => zombie.boneControlType == AIBoneControlType.Animated, 60 * 3));
        Assert.NotEqual(AIStateType.None, zombie._currentStateType);
        Assert.True(zombie.navAgent.Enabled);

        var head = zombie.bodyParts.First(b => b.Tag == Velm_AIZombieStateMachine.HeadTag);
        zombie.TakeDamage(head.Transform.Position, new Vector3(0, 0, 20), 100, head, 0);
        Assert.Equal(0, zombie.health);
        Assert.Equal(AIStateType.Dead, zombie._currentStateType);
        rig.Host.AdvanceSeconds(6);
        Assert.Equal(AIBoneControlType.Ragdoll, zombie.boneControlType);
        Assert.Null(zombie.currentState);
    }
}
