namespace Homestead.Game.Player;

/// <summary>The flashlight in the player's hand: the flashlight key switches it on and off.</summary>
public class Velm_Flashlight : Component, IEveryFrame
{
    public bool isOn;
    /// <summary>Whether the player owns a flashlight at all.</summary>
    public bool owned = true;

    private Light? _light;

    protected override void WhenCreated()
    {
        _light = SceneObject.Get<Light>();
        Apply();
    }

    public void EveryFrame()
    {
        if (!owned || !GameContexts.Of(this).Pressed(GameContexts.Playing, InputNames.Flashlight)) return;
        isOn = !isOn;
        Apply();
    }

    public void SetOn(bool on) { isOn = on && owned; Apply(); }

    private void Apply() { if (_light is not null) _light.Enabled = isOn; }
}
