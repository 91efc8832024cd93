namespace Homestead.Game.Player;

/// <summary>A hiding place (a wardrobe, a closet, the dark beside a bed): standing in its volume hides the player.</summary>
public class Velm_HidingZone : Component, ITriggerHandler
{
    public bool ShowGUI = true;
    public SceneObject? Player { get; private set; }

    protected override void FirstFrame() => Player = Runtime?.FindByName("Player");

    void ITriggerHandler.TriggerEnter(Volume other)
    {
        if (other.SceneObject.Tag != "Player") return;
        HidingOf(other)?.OnHide(ShowGUI);
    }

    // leaving any zone clears the flag, also while another zone still holds the player
    void ITriggerHandler.TriggerExit(Volume other)
    {
        if (other.SceneObject.Tag != "Player") return;
        HidingOf(other)?.OffHide(ShowGUI);
    }

    private Velm_Hiding? HidingOf(Volume other) =>
        (Player is { IsLive: true } p ? p.Get<Velm_Hiding>() : null) ?? other.SceneObject.Get<Velm_Hiding>();
}
