using System.Runtime.CompilerServices;

namespace Homestead.Engine;

/// <summary>
/// The ears for positional sound. The first enabled listener hears; without one, the active camera drawn first does.
/// </summary>
public sealed class AudioListener : Component
{
    private static readonly ConditionalWeakTable<Runtime, List<AudioListener>> PerRuntime = new();

    protected internal override void WhenEnabled()
    {
        var list = PerRuntime.GetValue(Engine, static _ => []);
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void WhenDisabled()
    {
        if (Runtime is { } rt && PerRuntime.TryGetValue(rt, out var list)) list.Remove(this);
    }

    /// <summary>The transform that hears in this runtime, or null when there is neither a listener nor a camera.</summary>
    public static Transform? Current(Runtime runtime)
    {
        if (PerRuntime.TryGetValue(runtime, out var list) && list.Count > 0) return list[0].Transform;
        Camera? best = null;
        var cameras = RenderWorld.Of(runtime).Cameras;
        // indexed: foreach over the interface would allocate an enumerator per source per frame
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && (best is null || cameras[i].Depth < best.Depth)) best = cameras[i];
        return best?.Transform;
    }
}
