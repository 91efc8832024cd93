using System.Collections;
using Homestead.Game.Combat.Weapons;

namespace Homestead.Game.Player;

/// <summary>
/// The flashlight in the player's hand: the flashlight key takes it out (the weapons go away first) and puts it
/// back. Switching to a weapon puts it away and then draws that weapon.
/// </summary>
public class Velm_Flashlight : Component, IEveryFrame
{
    /// <summary>Follow-up of a put-away: draw the melee weapon, or the firearm.</summary>
    public const int ThenNothing = 0, ThenMelee = 1, ThenGun = 2;

    public bool isOn;
    /// <summary>Whether the player owns a flashlight at all.</summary>
    public bool owned = true;
    /// <summary>The arms holding the light, with their draw and put-away clips; none is fine.</summary>
    public ClipPlayer? arms;
    public string drawClip = "Draw", putAwayClip = "Putdown";
    /// <summary>Seconds of the put-away before a weapon is drawn.</summary>
    public float putAwayTime = 0.3f;

    private Light? _light;
    private Velm_WeaponsManager? _weapons;
    private bool _puttingAway;

    /// <summary>The flashlight is the hand item.</summary>
    public bool InHand => isOn;

    /// <summary>Its draw or put-away clip is playing, or a put-away is under way.</summary>
    public bool Animating => _puttingAway || (arms is not null && (arms.IsPlaying(drawClip) || arms.IsPlaying(putAwayClip)));

    protected override void WhenCreated()
    {
        _light = SceneObject.Get<Light>();
        Apply();
    }

    protected override void FirstFrame() => _weapons = Engine.FindFirst<Velm_WeaponsManager>();

    public void EveryFrame()
    {
        if (!owned || _puttingAway || !GameContexts.Of(this).Pressed(GameContexts.Playing, InputNames.Flashlight)) return;
        if (isOn) { SetOn(false); return; }
        // the weapons go away before the light comes out
        if (_weapons is not null)
        {
            _weapons.gun_Putdown(false, false);
            _weapons.melee_Putdown(false, false);
        }
        SetOn(true);
        if (arms is not null && arms.HasClip(drawClip)) arms.Play(drawClip);
    }

    public void SetOn(bool on) { isOn = on && owned; Apply(); }

    /// <summary>Puts the light away; when that ends, draws the weapon the follow-up names.</summary>
    public void PutAway(int followUp)
    {
        if (_puttingAway) return;
        StartRoutine(PuttingAway(followUp));
    }

    private IEnumerator PuttingAway(int followUp)
    {
        _puttingAway = true;
        if (arms is not null && arms.HasClip(putAwayClip)) arms.Play(putAwayClip);
        yield return new WaitSeconds(putAwayTime);
        SetOn(false);
        _puttingAway = false;
        if (followUp == ThenMelee) _weapons?.DrawMelee();
        else if (followUp == ThenGun) _weapons?.DrawGun();
    }

    private void Apply() { if (_light is not null) _light.Enabled = isOn; }
}
