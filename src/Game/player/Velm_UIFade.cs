namespace Homestead.Game.Player;

/// <summary>Fades a HUD piece in and out through its opacity group.</summary>
public class Velm_UIFade : Component
{
    public bool TextIn, TextOut;
    public SceneObject[] enableObjects = [], disableThemWhenItsEnable = [];

    public void FadeIn() { }
    public void FadeOut() { }
}
