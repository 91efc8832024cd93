using Raylib_cs;

namespace Homestead.Engine.Desktop;

/// <summary>
/// The renderer state the effect painters draw in, and the state they leave behind: blended quads that write no
/// depth and show both faces, then the surfaces' defaults again.
/// </summary>
internal static class EffectState
{
    /// <summary>Flushes what the surfaces queued, then stops depth writes and back-face culling.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Flushes the effects, then puts back no texture, alpha blending, culling and depth writes.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
