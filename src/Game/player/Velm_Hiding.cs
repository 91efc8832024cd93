namespace Homestead.Game.Player;

/// <summary>Whether the player is hiding; set by hiding zones, read by the zombies and the weapons.</summary>
public class Velm_Hiding : Component
{
    public bool Hiding;
    public SceneObject? GUI_Indicator { get; private set; }

    protected override void FirstFrame()
    {
        GUI_Indicator = Runtime?.FindByName("icon_hiding");
        // the indicator starts clear, however the scene left its opacity
        if (GUI_Indicator?.Get<OpacityGroup>() is { } g && !Hiding) g.Alpha = 0;
    }

    public void OnHide(bool withGUI)
    {
        Hiding = true;
        if (withGUI) Indicator?.FadeIn();
    }

    public void OffHide(bool withGUI)
    {
        Hiding = false;
        if (withGUI) Indicator?.FadeOut();
    }

    private Velm_UIFade? Indicator => GUI_Indicator is { IsLive: true } o ? o.Get<Velm_UIFade>() : null;
}
