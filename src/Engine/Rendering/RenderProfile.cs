namespace Homestead.Engine;

/// <summary>
/// What a quality level buys on the machine at hand: the share of the window's resolution the 3D picture is drawn
/// at, how many point lights one surface may take, smooth (trilinear) texture filtering and contact shadows.
/// </summary>
public readonly record struct RenderProfile(float RenderScale, int LightsPerDraw, bool TrilinearFiltering, bool ContactShadows)
{
    /// <summary>
    /// Lowest share the scale may fall to while it follows the frame time to hold the frame rate; at
    /// <see cref="RenderScale"/> or above, the scale stays put.
    /// </summary>
    public float MinRenderScale { get; init; }

    /// <summary>Whether the scale follows the frame time.</summary>
    public bool FollowsFrameTime => MinRenderScale > 0 && MinRenderScale < RenderScale;

    /// <summary>Most point lights one draw can take (the shader's array size).</summary>
    public const int MaxLightsPerDraw = 8;

    /// <summary>
    /// A software rasteriser shades every pixel on the CPU, so there each level draws fewer pixels with fewer lights,
    /// and fewer still while frames run over their time; on a GPU the picture stays at its size (a frame waiting for
    /// the display's refresh there would read as a slow one). A level this build does not know counts as <see cref="RenderQuality.Medium"/>.
    /// </summary>
    public static RenderProfile For(RenderQuality quality, bool softwareGl)
    {
        if (!Enum.IsDefined(quality)) quality = RenderQuality.Medium;
        return (quality, softwareGl) switch
        {
            // measured walking with 200 placed items: 8 lights at 60 % ran 45 FPS, 4 lights 56 FPS
            // the floor: at 1920x1080 High at 45 % still draws more pixels than 1280x720 at 65 %
            (RenderQuality.Low, true) => new(0.5f, 2, false, false) { MinRenderScale = 0.35f },
            (RenderQuality.Medium, true) => new(0.6f, 3, false, true) { MinRenderScale = 0.4f },
            (RenderQuality.High, true) => new(0.65f, 4, false, true) { MinRenderScale = 0.45f },
            (RenderQuality.Low, false) => new(0.75f, 4, true, true),
            (RenderQuality.Medium, false) => new(1f, 8, true, true),
            _ => new(1f, 8, true, true),
        };
    }
}
