/*
 * Checks clip playback, from a single track up to a ClipPlayer on a figure. The first two tests
 * sample tracks directly and need no scene. The others put a player on the AnimationFixture figure
 * in a TestRig and step the host in frames of 1/60 s. They then read the bone's local X, a number
 * that tells which clip moved it and how far. Poses are written during a step, so a frame has to
 * pass between a call on the player and a look at the bone.
 */
using Homestead.Engine.Tests.Core;
using static Homestead.Engine.Tests.Animation.AnimationFixture;

namespace Homestead.Engine.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// Loop wraps the time into the 2 s clip from both sides: 4.75 becomes 0.75 and gives 7.5, -0.5
    /// becomes 1.5 and gives 15. Clamp holds the nearer end key, Once its last one, and NaN has to
    /// land on time 0.
    /// </summary>
    [Theory]
    // keys x = 0, 10, 20 at t = 0, 1, 2
    [InlineData(WrapMode.Loop, 1f, 10f)]
    [InlineData(WrapMode.Loop, 0.25f, 2.5f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.Loop, 4.75f, 7.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 15f)]
    [InlineData(WrapMode.Clamp, 1.5f, 15f)]
    [InlineData(WrapMode.Clamp, 3f, 20f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Once, 2f, 20f)]
    [InlineData(WrapMode.Once, 9f, 20f)]
    [InlineData(WrapMode.Loop, float.NaN, 0f)]
    public void Sampling_AtAndBetweenKeys_FollowsTheWrapMode(WrapMode wrap, float time, float expectedX)
    {
        var clip = new AnimationClip("c", 2f, wrap);
        var track = clip.Track("Bone");
        // Set by hand because a track eases between its keys by default, which would turn the 2.5
        // expected at t = 0.25 into 1.5625.
        track.Interpolation = KeyInterpolation.Linear;
        track.SetPositions((0, new Vector3(0, 0, 0)), (1, new Vector3(10, 0, 0)), (2, new Vector3(20, 0, 0)));

        Assert.Equal(expectedX, track.SamplePosition(clip.LocalTime(time)).X, 3);
    }

    [Fact]
    public void Rotations_Slerp_SmoothKeysEase_AndBadKeysAreDropped()
    {
        var track = new TransformTrack("Bone") { Interpolation = KeyInterpolation.Linear };
        // The key with a NaN time and the one with a NaN rotation must both be left out. The two
        // that remain span 0 to 90 degrees, so halfway reads 45.
        track.SetRotations((0, Quaternion.Identity), (float.NaN, Quaternion.Identity), (1, Rotations.FromEulerDegrees(0, 90, 0)),
            (2, new Quaternion(float.NaN, 0, 0, 1)));
        Assert.Equal(45f, Rotations.ToEulerDegrees(track.SampleRotation(0.5f)).Y, 2);

        // smoothstep at a quarter is 0.15625
        var smooth = new TransformTrack("Bone").SetPositions((0, Vector3.Zero), (1, new Vector3(10, 0, 0)));
        Assert.Equal(1.5625f, smooth.SamplePosition(0.25f).X, 3);
    }

    [Fact]
    public void CrossFade_MovesWeightOverItsDuration_ThenStopsTheOldClip()
    {
        using var rig = new TestRig();
        var (figure, bone) = Figure(rig);
        var player = figure.Add<ClipPlayer>(p => p.Clips = [Hold("A", 0), Hold("B", 1)]);
        rig.Host.StepFrame();
        Assert.True(player.Play("A"));
        rig.Host.StepFrame();
        Assert.Equal(0f, bone.LocalPosition.X, 3);

        // 15 of the fade's 30 frames give each clip half the weight, so the bone stands at 0.5 * 0
        // + 0.5 * 1.
        player.CrossFade("B", 0.5f);
        Frames(rig, 0.25f);
        Assert.Equal(0.5f, player["A"]!.Weight, 2);
        Assert.Equal(0.5f, player["B"]!.Weight, 2);
        Assert.Equal(0.5f, bone.LocalPosition.X, 2);

        // 33 frames in all, past the 30 of the fade: A must have stopped, not merely play on at
        // weight 0.
        Frames(rig, 0.3f);
        Assert.False(player.IsPlaying("A"));
        Assert.True(player.IsPlaying("B"));
        Assert.Equal(1f, bone.LocalPosition.X, 3);

        // fading to the clip that plays does not start it over
        float time = player["B"]!.Time;
        player.CrossFade("B", 0.2f);
        rig.Host.StepFrame();
        Assert.True(player["B"]!.Time > time);
    }

    [Fact]
    public void OnceClip_StopsAtItsEnd_HoldingTheLastPose_AndRewindStartsItOver()
    {
        using var rig = new TestRig();
        var (figure, bone) = Figure(rig);
        var player = figure.Add<ClipPlayer>(p => p.Clips = [Ramp("Draw", 0.5f, WrapMode.Once)]);
        rig.Host.StepFrame();
        player.Play("Draw");
        // At double speed 6 frames cover 0.2 s of the 0.5 s clip, a normalized 0.4. Another 12
        // would reach 0.6 s, so the clip ends and x stays at its last key.
        player["Draw"]!.Speed = 2f;

        Frames(rig, 0.1f);
        Assert.True(player.IsPlaying());
        Assert.Equal(0.4f, player["Draw"]!.NormalizedTime, 2);

        Frames(rig, 0.2f);
        Assert.False(player.IsPlaying("Draw"));
        Assert.False(player.IsPlaying());
        Assert.Equal(0.5f, bone.LocalPosition.X, 3);

        // Playing a finished clip again moves its time off 0, which gives Rewind something to
        // reset.
        player.Play("Draw");
        Frames(rig, 0.1f);
        player.Rewind("Draw");
        Assert.Equal(0f, player["Draw"]!.Time);

        // unknown names are a logged no-op, not an error
        Assert.False(player.Play("Holster"));
        Assert.False(player.IsPlaying("Holster"));
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Contains("'Holster'"));
    }

    [Fact]
    public void CopiedPlayer_AnimatesItsOwnBones()
    {
        using var rig = new TestRig();
        var (figure, bone) = Figure(rig);
        // DefaultClip starts without a Play call, so the original is on A when only the copy is
        // switched to B.
        var player = figure.Add<ClipPlayer>(p => { p.Clips = [Hold("A", 0), Hold("B", 1)]; p.DefaultClip = "A"; });
        rig.Host.StepFrame();
        var copy = rig.Scene.Copy(figure);
        var copyPlayer = copy.Get<ClipPlayer>()!;
        rig.Host.StepFrame();

        copyPlayer.Play("B");
        rig.Host.StepFrames(2);
        Assert.Equal(1f, copy.Transform.Find("Bone")!.LocalPosition.X, 3);
        Assert.Equal(0f, bone.LocalPosition.X, 3);
        Assert.True(player.IsPlaying("A"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteTime_StartsTheClipOverAndIsLogged(float time)
    {
        using var rig = new TestRig();
        var (figure, bone) = Figure(rig);
        var player = figure.Add<ClipPlayer>(p => { p.Clips = [Ramp("Walk", 2f, WrapMode.Once)]; p.DefaultClip = "Walk"; });
        rig.Host.StepFrames(30);

        // The clip is about 0.5 s in by now. If the bad value were merely ignored, another 0.5 s
        // would put x near 1, outside the range below.
        player["Walk"]!.Time = time;
        Assert.Equal(0f, player["Walk"]!.Time);
        Frames(rig, 0.5f);
        Assert.InRange(bone.LocalPosition.X, 0.4f, 0.6f);
        Assert.True(player.IsPlaying("Walk"));
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Contains("'Walk'") && l.Contains("started it over"));
    }
}
