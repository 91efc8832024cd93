using System.Collections;
using Homestead.Game.Player;

namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// Decides which weapon the player holds: one firearm slot, one melee slot. It reads the two switch buttons, puts
/// one weapon away before drawing the other, plays the holder's walk, run and idle clips, and shows the hit marker
/// when a weapon reports a hit.
/// </summary>
public class Velm_WeaponsManager : Component, IEveryFrame, IGuiPass
{
    public const string NoMelee = "NO MELEE EQUIPPED", NoFiregun = "NO FIREGUN EQUIPPED";

    /// <summary>
    /// The slots hold whole scene objects; the weapon component is looked up on them at each use,
    /// and an empty slot is null.
    /// </summary>
    public SceneObject? currentGun, currentMelee;
    /// <summary>
    /// A has flag means the slot is filled, a using flag that the item is in the hand. EveryFrame
    /// derives hasGun and hasMelee anew, while usingGun and usingMelee are changed here only by the
    /// draw and put-down methods.
    /// </summary>
    public bool hasGun, hasMelee, usingGun, usingMelee, usingFlashlight, hasFlashlight;
    public bool animatingGun, animatingMelee, animatingFlashlight;
    /// <summary>Clip names of the holder's movement; set in the scene.</summary>
    public string WalkName = "", RunName = "", IdleName = "";
    public bool IsWalk, IsRun, IsIdle;
    public Texture? hitmarker;
    public SoundClip? hitSound;
    /// <summary>Hit-marker opacity: 1 on a hit, falling by the frame time to 0.</summary>
    public float alphaHit;
    public SceneObject? Player;
    public SoundSource? audioSource;

    private ClipPlayer? _holderAnim;
    private Velm_Flashlight? _flashlight;
    private Velm_FirstPersonController? _mover;
    private CharacterBody? _body;

    protected override void FirstFrame()
    {
        Player = Engine.FindByName("Player");
        audioSource = SceneObject.Get<SoundSource>();
        _holderAnim = SceneObject.Get<ClipPlayer>();
        _flashlight = Player?.FindInChildren<Velm_Flashlight>(true);
        _mover = Player?.Get<Velm_FirstPersonController>();
        _body = Player?.Get<CharacterBody>();
    }

    private Velm_FireWeapon? Gun => currentGun?.Get<Velm_FireWeapon>();
    private Velm_MeleeWeapon? Melee => currentMelee?.Get<Velm_MeleeWeapon>();

    public void EveryFrame()
    {
        bool locked = WeaponLock.Holds(this);
        if (_flashlight is not null)
        {
            usingFlashlight = _flashlight.InHand;
            hasFlashlight = _flashlight.owned;
        }
        if (alphaHit > 0) alphaHit -= Time.DeltaTime;
        hasMelee = currentMelee is not null;
        hasGun = currentGun is not null;
        // a weapon put away stops with its clip unfinished; counted as animating, it would block every switch after
        if (hasMelee && Melee is { } m) animatingMelee = currentMelee!.ActiveSelf && (Playing(m.weaponAnim, m.putDownAnim) || Playing(m.weaponAnim, m.drawAnim));
        if (hasGun && Gun is { } g) animatingGun = currentGun!.ActiveSelf && (Playing(g.weaponAnim, g.drawAnim) || Playing(g.weaponAnim, g.putdownAnim));
        if (hasFlashlight && _flashlight is not null) animatingFlashlight = _flashlight.Animating;

        if (!animatingGun && !animatingFlashlight && !animatingMelee && !locked) SwitchButtons();
        MovementState();
        HolderClip();
    }

    private void SwitchButtons()
    {
        var contexts = GameContexts.Of(this);
        if (contexts.Pressed(GameContexts.Playing, InputNames.MeleeSwitch))
        {
            // What is in the hand decides the path: the held weapon is just put away, another item
            // is put away first and told what to draw next, and empty hands draw at once.
            if (currentMelee is null) Player?.Send("ShowTextInfo", NoMelee);
            else if (usingMelee) StartRoutine(PutdownMelee(false, false));
            else if (usingFlashlight) _flashlight?.PutAway(Velm_Flashlight.ThenMelee);
            else if (usingGun) StartRoutine(PutdownGun(true, false));
            else DrawMelee();
        }
        if (contexts.Pressed(GameContexts.Playing, InputNames.FiregunSwitch))
        {
            if (currentGun is null) Player?.Send("ShowTextInfo", NoFiregun);
            else if (usingGun) StartRoutine(PutdownGun(false, false));
            else if (usingFlashlight) _flashlight?.PutAway(Velm_Flashlight.ThenGun);
            else if (usingMelee) StartRoutine(PutdownMelee(true, false));
            else DrawGun();
        }
    }

    /// <summary>
    /// Later tests override earlier ones: velocity gives walk or idle, the running flag replaces
    /// walk, running without permission falls back to walk, and a lock beats them all with idle.
    /// For example, isRunning true with canRun false ends as walk even at zero speed, unless
    /// locked.
    /// </summary>
    private void MovementState()
    {
        var v = _body?.Velocity ?? Vector3.Zero;
        if (v.LengthSquared() > 0) { IsWalk = true; IsRun = false; IsIdle = false; }
        else { IsWalk = false; IsRun = false; IsIdle = true; }
        bool running = _mover is { isRunning: true };
        IsRun = running;
        if (running) IsWalk = false;
        if (running && _mover is { canRun: false }) { IsRun = false; IsWalk = true; IsIdle = false; }
        if (WeaponLock.HoldsForMovement(this)) { IsRun = false; IsWalk = false; IsIdle = true; }
    }

    private void HolderClip()
    {
        if (_holderAnim is null) return;
        // The test is on the filled slot, not on usingGun. The "static" clip holds a zero turn, so
        // the sights do not sway with the steps while aiming.
        if (currentGun is null || Gun is { aiming: true })
        {
            if (IsWalk || IsRun || IsIdle) FadeHolder("static");
            return;
        }
        if (IsWalk) FadeHolder(WalkName);
        if (IsRun) FadeHolder(RunName);
        if (IsIdle) FadeHolder(IdleName);
    }

    private void FadeHolder(string name)
    {
        // An unset name or a missing clip leaves the current clip playing. HolderClip has already
        // ruled out a null _holderAnim, and a new caller must do the same.
        if (string.IsNullOrEmpty(name) || _holderAnim!.GetClip(name) is not { } clip) return;
        // the fade is set again every frame; a clip already fading in keeps its time
        _holderAnim.CrossFade(name, 0.3f);
        clip.Wrap = WrapMode.Loop;
    }

    private static bool Playing(ClipPlayer? anim, string? clip) => anim is not null && anim.IsPlaying(clip);

    // ---- operations ----

    public void SetWeapon(SceneObject? gun) => currentGun = gun;
    public void SetMelee(SceneObject? melee) => currentMelee = melee;

    public void DrawGun()
    {
        if (currentGun is null) return;
        usingGun = true;
        currentGun.SetActive(true);
        Gun?.DrawGun();
    }

    public void DrawMelee()
    {
        if (currentMelee is null) return;
        usingMelee = true;
        currentMelee.SetActive(true);
        // An object without Velm_MeleeWeapon is still shown and counted as in use; it only goes
        // without a clip and a sound.
        if (Melee is not { } m) return;
        if (m.weaponAnim is { } anim && anim.HasClip(m.drawAnim)) anim.Play(m.drawAnim);
        PlayOnHolder(m.DrawSound, m.soundsVolume);
    }

    /// <summary>
    /// These start the routines directly, without the lock and animation checks of EveryFrame. The
    /// routines belong to the manager, not to the weapon object they deactivate.
    /// </summary>
    public void gun_Putdown(bool drawmelee, bool removegun) => StartRoutine(PutdownGun(drawmelee, removegun));
    public void melee_Putdown(bool drawgun, bool removemelee) => StartRoutine(PutdownMelee(drawgun, removemelee));

    public void AddAmmos(int ammo) => Gun?.AddMagazines(ammo);

    /// <summary>Receives "HitMarker" from the weapons below.</summary>
    public void HitMarker()
    {
        // a delayed call, not a routine: a routine for each hit was an iterator, a routine and its stack per shot
        if (!SceneObject.ActiveInHierarchy) return;
        // bound to this one: a copy of the manager must not call the original
        if (_showHit?.Target != this) _showHit = ShowHit;
        CallLater(_showHit, HitMarkerDelay);
    }

    private const float HitMarkerDelay = 0.05f;
    private Action? _showHit;

    private IEnumerator PutdownGun(bool drawmelee, bool removegun)
    {
        // Kept in a local because SetWeapon may change the slot during the wait, and the object
        // deactivated must be the one whose put-down was started.
        var gunObject = currentGun;
        if (usingGun && gunObject?.Get<Velm_FireWeapon>() is { } gun)
        {
            gun.PutdownGun();
            yield return new WaitSeconds(gun.putdownTime);
            // both waits end in the same frame; the firearm must not be left half put away when it goes inactive
            gun.FinishPutdown();
            gunObject.SetActive(false);
            usingGun = false;
            if (drawmelee) DrawMelee();
        }
        else if (usingGun && gunObject is null) usingGun = false;
        // Reached even when the gun was not in the hand, so removegun empties the slot either way.
        if (removegun) currentGun = null;
    }

    private IEnumerator PutdownMelee(bool drawgun, bool removemelee)
    {
        var meleeObject = currentMelee;
        if (usingMelee && meleeObject is not null)
        {
            var m = meleeObject.Get<Velm_MeleeWeapon>();
            if (m?.weaponAnim is { } anim && anim.HasClip(m.putDownAnim)) anim.Play(m.putDownAnim);
            PlayOnHolder(m?.PutDownSound, m?.soundsVolume ?? 1f);
            // Velm_MeleeWeapon measures this time from its put-away clip; a shorter wait would
            // hide the weapon in mid-clip. Without the component the wait is 0.
            yield return new WaitSeconds(m?.putDownLenght ?? 0f);
            meleeObject.SetActive(false);
            usingMelee = false;
            if (drawgun) DrawGun();
        }
        if (removemelee) currentMelee = null;
    }

    private void PlayOnHolder(SoundClip? clip, float volume)
    {
        if (audioSource is null || clip is null) return;
        // One source serves these sounds, so a new clip replaces the one before, and the volume
        // set here stays on the source.
        audioSource.Clip = clip;
        audioSource.Volume = volume;
        audioSource.Play();
    }

    private void ShowHit()
    {
        // as a routine would have stopped with its object
        if (!SceneObject.ActiveInHierarchy) return;
        alphaHit = 1;
        audioSource?.PlayOneShot(hitSound, 0.2f);
    }

    public void GuiPass(GuiContext gui)
    {
        if (hitmarker is null || !(alphaHit > 0)) return;
        // A 32 by 32 square centred on the screen: at 1920 by 1080 its corner is at 944, 524.
        var rect = new Rect(gui.ScreenWidth / 2 - 16, gui.ScreenHeight / 2 - 16, 32, 32);
        gui.DrawTexture(rect, hitmarker, new Color(1, 1, 1, Math.Min(1, alphaHit)));
    }
}
