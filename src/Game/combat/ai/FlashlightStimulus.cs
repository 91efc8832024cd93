using Homestead.Game.Player;

namespace Homestead.Game.Combat.AI;

/// <summary>The beam zombies notice: a long box volume tagged "AI Flashlight" in front of the lamp, there only while it shines.</summary>
public class FlashlightStimulus : Component, IEveryFrame
{
    public const string FlashlightTag = "AI Flashlight";

    public Velm_Flashlight? flashlight;
    private BoxVolume? _beam;

    protected override void WhenCreated() => _beam = GetComponent<BoxVolume>();

    public void EveryFrame()
    {
        if (_beam is null) return;
        bool on = flashlight is { isOn: true, IsActiveAndEnabled: true };
        if (_beam.Enabled != on) _beam.Enabled = on;
    }
}
