namespace Homestead.Engine;

/// <summary>How much the renderer may spend per pixel; the desktop renderer maps each level to its own choices.</summary>
public enum RenderQuality { Low = 0, Medium = 1, High = 2 }

/// <summary>
/// Display choices the player makes in the settings. The game writes them; the desktop host reads them every frame
/// and applies a change at once. Headless runs keep them and draw nothing.
/// </summary>
public sealed class DisplaySettings
{
    public bool Fullscreen { get; set; }
    public RenderQuality Quality { get; set; } = RenderQuality.High;
    /// <summary>Whether the stats overlay (frame time, draw calls, allocations) is shown.</summary>
    public bool ShowStats { get; set; }
}
