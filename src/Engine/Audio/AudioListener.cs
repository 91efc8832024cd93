namespace Homestead.Engine;

/// <summary>
/// The ears for positional sound. The first enabled listener hears; without one, the active camera drawn first does.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void WhenEnabled()
    {
        var list = Engine.Listeners;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void WhenDisabled()
    {
        Runtime?.Listeners.Remove(this);
    }

    /// <summary>The transform that hears in this runtime, or null when there is neither a listener nor a camera.</summary>
    public static Transform? Current(Runtime runtime)
    {
        var list = runtime.Listeners;
        if (list.Count > 0) return list[0].Transform;
        Camera? best = null;
        var cameras = runtime.Render.Cameras;
        // indexed: foreach over the interface would allocate an enumerator per source per frame
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && (best is null || cameras[i].Depth < best.Depth)) best = cameras[i];
        return best?.Transform;
    }
}
