using System.Collections;

namespace Homestead.Game.Monetization;

/// <summary>Opens a configured web address, after a delay of game time when one is set.</summary>
public class Velm_OpenLinkOnClick : Component
{
    public string URL = "";
    /// <summary>Seconds of game time before the address opens; 0 opens it at once.</summary>
    public float Delay;

    public void StartLink() => StartRoutine(Link());

    private IEnumerator Link()
    {
        if (Delay != 0 && float.IsFinite(Delay)) yield return new WaitSeconds(Delay);
        Platform.Links.Open(Engine, URL);
    }
}
