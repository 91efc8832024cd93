using Homestead.Game.Player;

namespace Homestead.Game.World;

/// <summary>A place that breaks the player's camera when walked into with it held up.</summary>
public class Velm_BrokeCamera : Component, ITriggerHandler
{
    public SceneObject? Player;

    protected override void FirstFrame() => Player = CurrentScene.FindByName("Player");

    public void TriggerEnter(Volume other)
    {
        if (other.Tag != "Player") return;
        if (Player?.FindInChildren<Velm_CameraGadget>(includeInactive: true) is { isUsing: true, isBroken: false } gadget) gadget.breakRequest = true;
    }
}
