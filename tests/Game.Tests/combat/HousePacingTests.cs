using Homestead.Game.Combat.AI;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

/// <summary>
/// The houses' opening and the difficulty: a quiet player furnishes the first room undisturbed for two minutes,
/// a shot is heard by the zombies near it rather than by the whole house, and the difficulty sets how many there
/// are, how hard they strike and how well they hear.
/// </summary>
public class HousePacingTests
{
    private static GameRig Play(int level, Difficulty? difficulty = null) => GameRig.InHouse(level, difficulty);

    [Theory]
    // level, the first room (x, z, width, depth), difficulty
    [InlineData(0, 0f, 0f, 5f, 4.5f, Difficulty.Normal)]
    [InlineData(1, 4.6f, 0f, 2.4f, 5f, Difficulty.Normal)]
    [InlineData(2, 7f, 0f, 6f, 6f, Difficulty.Normal)]
    [InlineData(2, 7f, 0f, 6f, 6f, Difficulty.Hard)]
    public void AQuietPlayer_WalksAboutTheFirstRoomForTwoMinutes_AndNoZombieFindsThem(int level, float x, float z, float width, float depth, Difficulty difficulty)
    {
        using var rig = Play(level, difficulty);
        var player = rig.Runtime.FindByName("Player")!;
        var zombies = rig.Runtime.FindAll<Velm_AIZombieStateMachine>();
        Assert.NotEmpty(zombies);
        float y = player.Transform.Position.Y;
        for (int i = 0; i < 60 * 150; i++)
        {
            // round and round the room, 0.6 m in from its walls, looking about, the flashlight as it starts (off)
            float t = i / 60f, u = t * 0.15f;
            player.Transform.Position = new Vector3(x + 0.6f + (width - 1.2f) * (0.5f + 0.5f * MathF.Sin(u)), y,
                z + 0.6f + (depth - 1.2f) * (0.5f + 0.5f * MathF.Cos(u * 1.3f)));
            player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 0.4f);
            rig.Host.StepFrame();
            foreach (var zombie in zombies)
                Assert.False(zombie.VisualThreat.type == AITargetType.Visual_Player || zombie.targetType == AITargetType.Visual_Player,
                    $"{zombie.Name} found the player after {t:0.0} s, from {zombie.Transform.Position}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AShotInTheFirstRoom_IsHeardByTheZombiesNearIt_NotByTheWholeHouse(int level)
    {
        using var rig = Play(level);
        var player = rig.Runtime.FindByName("Player")!;
        var zombies = rig.Runtime.FindAll<Velm_AIZombieStateMachine>();
        var heard = new HashSet<Velm_AIZombieStateMachine>();
        rig.Host.StepFrames(60);
        GameSceneManager.Noise(player.Transform.Position, 18f); // a pistol shot
        for (int i = 0; i < 60; i++)
        {
            rig.Host.StepFrame();
            foreach (var z in zombies) if (z.AudioThreat.type == AITargetType.Audio) heard.Add(z);
        }
        Assert.NotEmpty(heard);
        Assert.True(heard.Count < zombies.Count, $"all {zombies.Count} heard it");
    }

    [Fact]
    public void Peaceful_PutsNoZombieInTheHouse_AndCalmFewerThanNormal_FewerThanHard()
    {
        int Count(Difficulty d)
        {
            using var rig = Play(2, d);
            return rig.Runtime.FindAll<Velm_AIZombieStateMachine>().Count;
        }
        Assert.Equal(0, Count(Difficulty.Peaceful));
        Assert.Equal([4, 6, 8], new[] { Count(Difficulty.Calm), Count(Difficulty.Normal), Count(Difficulty.Hard) });
    }

    [Fact]
    public void Hard_StrikesHarderAndHearsFurtherThanNormal_AndTheStoredChoiceIsWhatTheHouseUses()
    {
        (float Damage, float Hearing) Of(Difficulty? d)
        {
            using var rig = Play(0, d);
            var zombie = rig.Runtime.FindAll<Velm_AIZombieStateMachine>()[0];
            var limb = zombie.SceneObject.FindAllInChildren<Velm_AIDamageTrigger>()[0];
            return (limb._damageAmount, zombie.hearing);
        }
        var normal = Of(null); // nothing stored: Normal
        Assert.Equal(Of(Difficulty.Normal), normal);
        var hard = Of(Difficulty.Hard);
        var calm = Of(Difficulty.Calm);
        Assert.True(hard.Damage > normal.Damage && normal.Damage > calm.Damage, $"{calm} {normal} {hard}");
        Assert.True(hard.Hearing > normal.Hearing && normal.Hearing > calm.Hearing, $"{calm} {normal} {hard}");

        // a sound at 16 m of an 18 m shot: Hard hears it, Normal does not
        Assert.True(Velm_AIZombieState.HearingFactor(16, 18, hard.Hearing) <= 1);
        Assert.False(Velm_AIZombieState.HearingFactor(16, 18, normal.Hearing) <= 1);
    }
}
