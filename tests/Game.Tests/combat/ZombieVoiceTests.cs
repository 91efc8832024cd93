/*
 * Listens to a zombie's voice through a SilentAudio that records the names of the clips played on
 * the game clock, so the asserts read a list and no sound is needed. One test leads a single voice
 * through breathing, a flickering state, a wound and death, clearing the list between phases. The
 * other looks at the voice a zombie from the fixture already carries.
 */
using Homestead.Game.Combat.AI;

namespace Homestead.Game.Tests.Combat;

public class ZombieVoiceTests
{
    [Fact]
    public void Voice_BreathesCriesOnceForAFlickeringState_AndIsHurtAndDiesFromWhereItIs()
    {
        using var f = new ZombieFixture(withPlayer: false);
        var audio = new SilentAudio(() => f.Rig.Runtime.Time.GameTime);
        f.Rig.Runtime.Audio = audio;
        f.Scene.Create("Camera", null, new Vector3(0, 1.6f, 0)).Add<Camera>();
        // a machine without states: the test sets the state the voice reads
        var o = f.Scene.Create("Zombie", null, new Vector3(-6, 0, 0));
        var machine = o.Add<Velm_AIZombieStateMachine>(m => m._currentStateType = AIStateType.Idle);
        var voice = ZombieVoice.Install(f.Scene, o, machine, null);
        f.Host.AdvanceSeconds(6);
        Assert.Contains(audio.Played, n => n.StartsWith("zombie breath"));
        Assert.DoesNotContain(audio.Played, n => n.StartsWith("zombie alert"));
        // to the listener's left, and quieter for the distance
        Assert.True(voice.source!.SpatialPan < -0.9f, $"pan {voice.source.SpatialPan}");
        Assert.InRange(voice.source.SpatialGain, 0.1f, 0.3f);

        // a state that flips every frame for three seconds cries at most once each two seconds
        audio.Played.Clear();
        // 180 steps are three seconds at 60 frames a second. With a two-second gap there is room
        // for a cry near 0 s and one near 2 s, hence the range of 1 to 2.
        for (int i = 0; i < 180; i++)
        {
            machine._currentStateType = i % 2 == 0 ? AIStateType.Alerted : AIStateType.Pursuit;
            f.Host.StepFrame();
        }
        int cries = audio.Played.Count(n => n.StartsWith("zombie alert") || n.StartsWith("zombie snarl"));
        Assert.InRange(cries, 1, 2);
        // Step 0 sets Alerted, so the first sound that is not a breath must be the alert and not
        // the snarl.
        Assert.StartsWith("zombie alert", audio.Played.First(n => !n.StartsWith("zombie breath")));

        audio.Played.Clear();
        machine.health = 60;
        // This frame runs with health at 60; without it the voice would only ever meet the drop to
        // 0.
        f.Host.StepFrame();
        machine.health = 0;
        f.Host.AdvanceSeconds(3);
        Assert.Equal(1, audio.Played.Count(n => n.StartsWith("zombie hurt")));
        Assert.Equal(1, audio.Played.Count(n => n.StartsWith("zombie death")));
        // Twelve characters are the length of "zombie death"; being the last entry, it shows that
        // no breath or cry follows within the three seconds.
        Assert.Equal("zombie death", audio.Played[^1][..12]);
    }

    [Fact]
    public void HouseZombies_HaveAVoiceOnTheirHead()
    {
        using var f = new ZombieFixture();
        var z = f.Zombie(new Vector3(2, 0, 2));
        var voice = z.SceneObject.Get<ZombieVoice>();
        Assert.NotNull(voice);
        Assert.True(voice.source is { Spatial: true, PitchVariation: > 0 });
        Assert.True(voice.source.Transform.Position.Y > 1.2f, $"voice at {voice.source.Transform.Position}");
    }
}
