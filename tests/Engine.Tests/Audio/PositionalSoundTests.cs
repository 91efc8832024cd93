/*
 * Checks how distance and direction become the volume and pan of a sound. The plain functions for
 * attenuation and pan are tried with known numbers first. Then sources are played through a silent
 * audio device, whose recorded requests and voice levels show what the engine asked for. Levels
 * are worked out when a sound starts and again in each frame, so a moved source or camera needs a
 * StepFrame before it is heard.
 */
namespace Homestead.Engine.Tests.Audio;

public class PositionalSoundTests
{
    /// <summary>
    /// The clip is 4000 samples at 1000 a second, a loop of 4 seconds. The distances of 1 and 10 m
    /// are those of the attenuation table below, so its numbers hold for these sources too.
    /// </summary>
    private static SoundSource Source(AudioRig rig, Vector3 at, RollOff rollOff = RollOff.Inverse) =>
        rig.Scene.Create("Source", null, at).Add<SoundSource>(s =>
        {
            s.Clip = new SoundClip("groan", new float[4000], 1000);
            s.Loop = true;
            s.Spatial = true;
            s.MinDistance = 1f;
            s.MaxDistance = 10f;
            s.RollOff = rollOff;
        });

    /// <summary>
    /// Linear falls evenly between the two distances: at 5.5 m it is (10 - 5.5) / (10 - 1) = 0.5.
    /// Inverse is the minimum divided by the distance, 1 / 4 = 0.25 at 4 m, and stops falling at
    /// the maximum, so 40 m still gives 1 / 10. A NaN distance plays at full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, RollOff.Linear, 1f)]
    [InlineData(1f, RollOff.Linear, 1f)]
    [InlineData(5.5f, RollOff.Linear, 0.5f)]
    [InlineData(10f, RollOff.Linear, 0f)]
    [InlineData(40f, RollOff.Linear, 0f)]
    [InlineData(0.5f, RollOff.Inverse, 1f)]
    [InlineData(2f, RollOff.Inverse, 0.5f)]
    [InlineData(4f, RollOff.Inverse, 0.25f)]
    [InlineData(40f, RollOff.Inverse, 0.1f)]
    [InlineData(float.NaN, RollOff.Inverse, 1f)]
    [InlineData(float.PositiveInfinity, RollOff.Linear, 0f)]
    public void Attenuation_AtKnownDistances(float distance, RollOff rollOff, float expected) =>
        Assert.Equal(expected, SoundSource.Attenuation(distance, 1f, 10f, rollOff), 4);

    [Fact]
    public void Attenuation_SurvivesBadRanges()
    {
        Assert.Equal(1f, SoundSource.Attenuation(3f, 5f, 2f, RollOff.Linear));   // max below min: full up to min
        Assert.Equal(0f, SoundSource.Attenuation(6f, 5f, 2f, RollOff.Linear));
        // With both ranges NaN the result is the same as for a minimum of 1 m: 1 / 2 = 0.5.
        Assert.Equal(0.5f, SoundSource.Attenuation(2f, float.NaN, float.NaN, RollOff.Inverse), 4);
    }

    /// <summary>
    /// Pan is the sideways share of the direction to the source. At (3, 0, -3) that is 3 / 4.243 =
    /// 0.7071, and in front or behind it is 0. A source exactly at the listener has no direction
    /// and gives 0 too.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 1f)]
    [InlineData(-3f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, -3f, 0f)]
    [InlineData(0f, 0f, 3f, 0f)]
    [InlineData(3f, 0f, -3f, 0.7071f)]
    [InlineData(-2f, 0f, 2f, -0.7071f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Pan_FromTheListenersRight(float x, float y, float z, float expected) =>
        Assert.Equal(expected, SoundSource.PanFor(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z)), 3);

    [Fact]
    public void Voices_FollowTheSourceAndTheCameraEachFrame()
    {
        using var rig = new AudioRig();
        var eye = rig.Scene.Create("Eye", null, new Vector3(0, 1, 0));
        eye.Add<Camera>();
        eye.Transform.LookAt(new Vector3(1, 1, 0));   // facing +X, so the right is +Z
        var src = Source(rig, new Vector3(0, 1, 4));
        src.Volume = 0.8f;
        src.Play();

        // The newest request names the voice, and its levels are already right before any frame
        // has run: 4 m away gives 1 / 4 of the source's own 0.8.
        int voice = rig.Audio.Requests[^1].Voice;
        Assert.Equal(0.8f * 0.25f, rig.Audio.Requests[^1].Volume, 4);
        var (volume, pan) = rig.Audio.LevelsOf(voice);
        Assert.Equal(0.2f, volume, 4);
        Assert.Equal(1f, pan, 3);

        src.Transform.Position = new Vector3(2, 1, 0);   // straight ahead, 2 m
        rig.Host.StepFrame();
        (volume, pan) = rig.Audio.LevelsOf(voice);
        // At 2 m the inverse factor is 1 / 2, so 0.8 becomes 0.4.
        Assert.Equal(0.4f, volume, 4);
        Assert.Equal(0f, pan, 3);

        eye.Transform.LookAt(new Vector3(0, 1, -1));   // turned left: the source is now on the right
        rig.Host.StepFrame();
        Assert.Equal(1f, rig.Audio.LevelsOf(voice).Pan, 3);
    }

    [Fact]
    public void ListenerComponent_HearsInsteadOfTheCamera()
    {
        using var rig = new AudioRig();
        // Heard from this camera the source would be about 100 m off and at the floor of 0.1. The
        // gain of 0.5 and the pan to the left can only come from the ears at the origin.
        rig.Scene.Create("Eye", null, new Vector3(100, 0, 0)).Add<Camera>();
        rig.Scene.Create("Ears").Add<AudioListener>();
        var src = Source(rig, new Vector3(-2, 0, 0));
        src.Play();
        rig.Host.StepFrame();

        Assert.Equal(0.5f, src.SpatialGain, 4);
        Assert.Equal(-1f, src.SpatialPan, 3);
    }

    [Fact]
    public void OverlappingShots_AllPlayAndAllFollowThePan()
    {
        using var rig = new AudioRig();
        rig.Scene.Create("Ears").Add<AudioListener>();
        var src = Source(rig, new Vector3(3, 0, 0), RollOff.Linear);
        var shot = new SoundClip("shot", new float[500], 1000);
        for (int i = 0; i < 3; i++) src.PlayOneShot(shot);
        Assert.Equal(3, rig.Audio.PlayingCount);

        // At 5.5 m on the other side the linear factor is 0.5 and the pan flips to -1. The three
        // shots must follow, although they started at the old place.
        src.Transform.Position = new Vector3(-5.5f, 0, 0);
        rig.Host.StepFrame();
        foreach (var r in rig.Audio.Requests)
        {
            var (volume, pan) = rig.Audio.LevelsOf(r.Voice);
            Assert.Equal(0.5f, volume, 4);
            Assert.Equal(-1f, pan, 3);
        }
        // The shots last 0.5 seconds, so they are over by now, and the source's own looping clip
        // was never started.
        rig.Host.AdvanceSeconds(0.6f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void WithoutAnyListener_TheSourcePlaysFullAndCentred()
    {
        using var rig = new AudioRig();
        // At 50 m a listener would hear only 0.1, so full volume shows that distance is ignored
        // when nobody listens.
        var src = Source(rig, new Vector3(50, 0, 0));
        src.Play();
        Assert.Equal(1f, rig.Audio.Requests[^1].Volume);
        Assert.Equal(0f, src.SpatialPan);
    }
}
