using Homestead.Engine.Tests.Core;

namespace Homestead.Engine.Tests.Animation;

/// <summary>A figure with one child bone, and clips that put the bone at plain X positions, so a blend reads as a number.</summary>
internal static class AnimationFixture
{
    public static (SceneObject figure, Transform bone) Figure(TestRig rig)
    {
        var figure = rig.Scene.Create("Figure");
        var bone = rig.Scene.Create("Bone", figure.Transform, new Vector3(0, 1, 0));
        return (figure, bone.Transform);
    }

    /// <summary>Holds the bone at x for the whole clip.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop)
    {
        var clip = new AnimationClip(name, length, wrap);
        clip.Track("Bone").SetPositions((0, new Vector3(x, 1, 0)), (length, new Vector3(x, 1, 0)));
        return clip;
    }

    /// <summary>Moves the bone from x = 0 to x = length over the clip, linearly (x reads as the clip's time).</summary>
    public static AnimationClip Ramp(string name, float length, WrapMode wrap)
    {
        var clip = new AnimationClip(name, length, wrap);
        var track = clip.Track("Bone");
        track.Interpolation = KeyInterpolation.Linear;
        track.SetPositions((0, new Vector3(0, 1, 0)), (length, new Vector3(length, 1, 0)));
        return clip;
    }

    public static void Frames(TestRig rig, float seconds) => rig.Host.StepFrames((int)MathF.Round(seconds * 60));
}
