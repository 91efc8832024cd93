namespace Homestead.Game.Player;

/// <summary>Shows the short notice a component sends to the player with "ShowTextInfo".</summary>
public class Velm_UITextManager : Component
{
    public void ShowTextInfo(string text) { }
}
