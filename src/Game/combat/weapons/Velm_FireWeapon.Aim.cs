using System.Collections;
using Homestead.Game.Platform;
using Homestead.Game.Player;

namespace Homestead.Game.Combat.Weapons;

// Drawing and putting away, aiming down the sights and through a scope, the crosshair, the HUD labels, and the
// laser and tactical light with their button and d-pad.
public partial class Velm_FireWeapon
{
    // ---- aim settings ----
    public Aim aimMode = Aim.Simple;
    public bool aiming;
    public Vector3 aimPosition;
    public Vector3 hipPosition;
    /// <summary>Offset of the move in progress: target minus local position when it began.</summary>
    public Vector3 curVect;
    /// <summary>Seconds of a move between hip and aim; also the delay of the scope view.</summary>
    public float aimSpeed = 0.25f;
    /// <summary>Game time from which the scope view may start.</summary>
    public float scopeTime;
    public bool inScope;
    public Texture? scopeTexture;
    /// <summary>Divisor of the sniper zoom rate.</summary>
    public float zoomSpeed = 0.5f;
    /// <summary>Degrees the sniper zoom goes down to.</summary>
    public int FOV = 40;
    /// <summary>Degrees given to the weapon camera at draw and put-away.</summary>
    public int weaponFOV = 45;
    /// <summary>Degrees given back to the main camera at the end of a put-away.</summary>
    public float camFOV = 65f;
    public Camera? mainCamera;
    public Texture? crosshairFirstModeHorizontal, crosshairFirstModeVertical;
    /// <summary>Pixels of bar offset per unit of spread.</summary>
    public float adjustMaxCroshairSize = 6f;
    public SceneObject? mainGunHud;
    public Label? text_ammoCount, text_fireMode, text_gunName;
    public string WeaponName = "";
    public bool hasLaser, usingLaser;
    public SceneObject[] laserObj = [];
    public bool hasTacticalLight, usingTacticalLight;
    public SceneObject[] tacticallightObj = [];
    public SoundClip? attachmentUse, soundDraw, soundPutdown;
    public string drawAnim = "Draw";
    public float drawAnimSpeed = 1f;
    /// <summary>Seconds a draw takes.</summary>
    public float drawTime = 1.5f;
    public string putdownAnim = "Putdown";
    public float putdownAnimSpeed = 1f;
    /// <summary>Seconds a put-away takes.</summary>
    public float putdownTime = 1.5f;
    /// <summary>The d-pad is armed.</summary>
    public bool flag = true;
    /// <summary>Objects shown exactly while the firearm object is active.</summary>
    public SceneObject[] objectToActiveDeactive = [];

    /// <summary>Colour of the ammunition label when the magazine runs low.</summary>
    public static readonly Color LowAmmo = new(0.95f, 0.25f, 0.2f, 1f);

    private Velm_CameraZoom? _zoom;
    private Velm_TiltShift? _tiltShift;
    private OpacityGroup? _crosshair;
    private readonly List<MeshRenderer> _renderers = [];
    // the HUD label texts are cached so that a frame with nothing new allocates no strings
    private int _shownLeft = int.MinValue, _shownReserve = int.MinValue;
    private fireMode _shownMode = (fireMode)(-1);

    /// <summary>Labels that show the numbers; also rewritten when another firearm wrote them last.</summary>
    private void FindHudLabels()
    {
        text_ammoCount ??= Engine.FindByName("ammoCount")?.Get<Label>();
        text_fireMode ??= Engine.FindByName("fireMode")?.Get<Label>();
        text_gunName ??= Engine.FindByName("weaponName")?.Get<Label>();
    }

    private void UpdateHud()
    {
        if (text_gunName is not null) text_gunName.Text = WeaponName;
        if (text_ammoCount is not null) text_ammoCount.Color = bulletsLeft <= bulletsPerMag / 2.5f ? LowAmmo : Color.White;
        if (firstMode == fireMode.none && secondMode == fireMode.none) return;
        if (text_ammoCount is not null && (bulletsLeft != _shownLeft || magazines != _shownReserve || text_ammoCount.Text.Length == 0 || _hudOwner != this))
        {
            _shownLeft = bulletsLeft;
            _shownReserve = magazines;
            text_ammoCount.Text = $"{bulletsLeft} / {magazines}";
        }
        if (text_fireMode is not null && (currentMode != _shownMode || _hudOwner != this))
        {
            _shownMode = currentMode;
            text_fireMode.Text = currentMode.ToString();
        }
        _hudOwner = this;
    }

    // the labels are shared by every firearm: the one that wrote them last
    private static Velm_FireWeapon? _hudOwner { get => GameServices.Current.HudOwner; set => GameServices.Current.HudOwner = value; }

    private void AttachmentButton(InputContexts contexts)
    {
        if (!contexts.Pressed(GameContexts.Playing, InputNames.WeaponAttachment) || reloading || IsClipPlaying(switchAnim)) return;
        ToggleAttachment();
    }

    private void ToggleAttachment()
    {
        if (hasLaser) StartRoutine(AttachmentAction("laser"));
        else if (hasTacticalLight) StartRoutine(AttachmentAction("tactical_light"));
    }

    private IEnumerator AttachmentAction(string attachment)
    {
        if (HasClip(switchAnim)) { weaponAnim!.Rewind(switchAnim); weaponAnim.Play(switchAnim); }
        aSource?.PlayOneShot(attachmentUse);
        yield return new WaitSeconds(0.4f);
        if (attachment == "laser")
        {
            usingLaser = !usingLaser;
            SetActiveAll(laserObj, usingLaser);
        }
        else if (attachment == "tactical_light")
        {
            usingTacticalLight = !usingTacticalLight;
            SetActiveAll(tacticallightObj, usingTacticalLight);
        }
    }

    private const string DpadRoutine = nameof(DpadControl);

    private void PollDpad(InputContexts contexts)
    {
        float x = contexts.Axis(GameContexts.Playing, InputNames.DpadX);
        float y = contexts.Axis(GameContexts.Playing, InputNames.DpadY);
        if (x == 0) flag = true;
        if (x == 1 && flag) StartRoutine(DpadControl(Dpad.Right), DpadRoutine);
        if (x == -1 && flag) StartRoutine(DpadControl(Dpad.Left), DpadRoutine);
        if (y == 1 && flag) StartRoutine(DpadControl(Dpad.Up), DpadRoutine);
        if (y == -1 && flag) StartRoutine(DpadControl(Dpad.Down), DpadRoutine);
    }

    private IEnumerator DpadControl(Dpad value)
    {
        bool lockedWhenPressed = WeaponLock.Holds(this);
        flag = false;
        yield return new WaitSeconds(0.15f);
        if (value == Dpad.Down && !lockedWhenPressed && !reloading && !IsClipPlaying(switchAnim)) ToggleAttachment();
        StopRoutine(DpadRoutine);
    }

    // ---- aim ----

    private void AimOrHip(InputContexts contexts)
    {
        bool wantsAim = contexts.Held(GameContexts.Playing, InputNames.WeaponAim) && !reloading && selected && _mover is not { isRunning: true };
        if (wantsAim) AimIn();
        else ToHip();
    }

    private void ToHip()
    {
        if (aiming)
        {
            inScope = false;
            aiming = false;
            curVect = hipPosition - Transform.LocalPosition;
            if (aimMode == Aim.Sniper) ShowModel(true);
        }
        MoveToward(hipPosition);
    }

    private void AimIn()
    {
        if (!aiming)
        {
            aiming = true;
            curVect = aimPosition - Transform.LocalPosition;
            scopeTime = Now + aimSpeed;
        }
        if (Vector3.DistanceSquared(Transform.LocalPosition, aimPosition) >= 1e-10f) MoveToward(aimPosition);
        if (aimMode == Aim.Sniper && Now >= scopeTime && !inScope)
        {
            inScope = true;
            ShowModel(false);
        }
    }

    private void MoveToward(Vector3 target)
    {
        var pos = Transform.LocalPosition;
        if (pos == target) return;
        if (!(aimSpeed > 0)) { Transform.LocalPosition = target; return; }
        var step = curVect / aimSpeed * Time.DeltaTime;
        if (Vector3.Distance(pos, target) < curVect.Length() / aimSpeed * Time.DeltaTime) Transform.LocalPosition = target;
        else Transform.LocalPosition = pos + step;
    }

    /// <summary>Shows or hides the model; shown again, the muzzle flash stays as the flash logic left it.</summary>
    private void ShowModel(bool show)
    {
        _renderers.Clear();
        CollectRenderers(SceneObject, _renderers);
        foreach (var r in _renderers)
        {
            if (show && r.Name == "muzzle_flash") continue;
            r.Enabled = show;
        }
    }

    private static void CollectRenderers(SceneObject o, List<MeshRenderer> into)
    {
        foreach (var c in o.Components) if (c is MeshRenderer r) into.Add(r);
        foreach (var child in o.Transform.Children) if (child.SceneObject.ActiveSelf) CollectRenderers(child.SceneObject, into);
    }

    private void LeaveAim()
    {
        aiming = false;
        inScope = false;
        if (aimMode == Aim.Sniper) ShowModel(true);
        else if (_tiltShift is not null) _tiltShift.Enabled = false;
        if (_zoom is not null) _zoom.Enabled = true;
        if (_crosshair is not null) _crosshair.Alpha = 1;
    }

    private void AimEffects()
    {
        float crosshair;
        if (aiming)
        {
            if (aimMode == Aim.Sniper)
            {
                if (_zoom is not null) _zoom.Enabled = false;
                if (mainCamera is not null)
                {
                    mainCamera.FieldOfView -= Time.DeltaTime * FOV / zoomSpeed;
                    if (mainCamera.FieldOfView < FOV) mainCamera.FieldOfView = FOV;
                }
            }
            else if (_tiltShift is not null) _tiltShift.Enabled = true;
            crosshair = 0;
        }
        else
        {
            if (aimMode != Aim.Sniper && _tiltShift is not null) _tiltShift.Enabled = false;
            if (_zoom is not null) _zoom.Enabled = true;
            crosshair = 1;
        }
        if (_crosshair is not null) _crosshair.Alpha = crosshair;
    }

    public void GuiPass(GuiContext gui)
    {
        if (!selected || WeaponLock.Holds(this)) return;
        int sw = gui.ScreenWidth, sh = gui.ScreenHeight;
        if (scopeTexture is not null && inScope)
        {
            gui.DrawTexture(new Rect(0, 0, sw, sh), scopeTexture, Color.White);
            return;
        }
        if (aiming || crosshairFirstModeHorizontal is not { } hTex) return;
        var vTex = crosshairFirstModeVertical ?? hTex;
        float t = triggerTime * adjustMaxCroshairSize;
        for (int i = 0; i < 4; i++)
            gui.DrawTexture(CrosshairBar(i, sw, sh, hTex.Width, hTex.Height, t), i % 2 == 1 ? vTex : hTex, Color.White);
    }

    /// <summary>Bar 0..3: right, lower, left, upper; all the size of the horizontal texture, screen y down.</summary>
    public static Rect CrosshairBar(int i, float width, float height, float w, float h, float t) => i switch
    {
        0 => new Rect((width + w) / 2 + t, (height - h) / 2, w, h),
        1 => new Rect((width - w) / 2, (height + h) / 2 + t, w, h),
        2 => new Rect((width - w) / 2 - t - w, (height - h) / 2, w, h),
        _ => new Rect((width - w) / 2, (height - h) / 2 - t - h, w, h),
    };

    /// <summary>The four bars in drawing order.</summary>
    public static Rect[] CrosshairBars(float width, float height, float w, float h, float t) =>
        [CrosshairBar(0, width, height, w, h, t), CrosshairBar(1, width, height, w, h, t), CrosshairBar(2, width, height, w, h, t), CrosshairBar(3, width, height, w, h, t)];

    // ---- draw and put away ----

    /// <summary>Fades the HUD in and runs the draw; the manager has activated the object.</summary>
    public void DrawGun()
    {
        mainGunHud?.Get<Velm_UIFade>()?.FadeIn();
        StartRoutine(DrawWeapon());
    }

    /// <summary>Fades the HUD out and runs the put-away; the manager deactivates the object when it ends.</summary>
    public void PutdownGun()
    {
        mainGunHud?.Get<Velm_UIFade>()?.FadeOut();
        StartRoutine(Deselect(), nameof(Deselect));
    }

    /// <summary>The last step of a put-away, when the object is about to go inactive before it ran.</summary>
    public void FinishPutdown()
    {
        if (!putdown) return;
        StopRoutine(nameof(Deselect));
        selected = false;
        putdown = false;
        if (mainCamera is not null) mainCamera.FieldOfView = camFOV;
        Transform.LocalPosition = hipPosition;
    }

    private IEnumerator DrawWeapon()
    {
        draw = true;
        if (wepCamera is not null) wepCamera.FieldOfView = weaponFOV;
        canSwicthMode = false;
        aSource?.PlayOneShot(soundDraw);
        if (HasClip(drawAnim))
        {
            weaponAnim![drawAnim]!.Speed = drawAnimSpeed;
            weaponAnim.Rewind(drawAnim);
            weaponAnim.Play(drawAnim);
        }
        yield return new WaitSeconds(drawTime);
        reloading = false;
        canSwicthMode = true;
        draw = false;
        selected = true;
    }

    private IEnumerator Deselect()
    {
        putdown = true;
        aSource?.PlayOneShot(soundPutdown);
        if (HasClip(putdownAnim))
        {
            weaponAnim![putdownAnim]!.Speed = putdownAnimSpeed;
            weaponAnim.Rewind(putdownAnim);
            weaponAnim.Play(putdownAnim);
        }
        if (wepCamera is not null) wepCamera.FieldOfView = weaponFOV;
        canSwicthMode = false;
        yield return new WaitSeconds(putdownTime);
        selected = false;
        putdown = false;
        if (mainCamera is not null) mainCamera.FieldOfView = camFOV;
        Transform.LocalPosition = hipPosition;
    }
}
