using System.Collections;
using Homestead.Game.Combat.AI;
using Homestead.Game.Player;

namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// A firearm in the player's hands: semi, automatic, burst or shotgun fire, the spread that grows while firing and
/// moving, ammunition and reloads, and the switch between its two fire modes. Aiming, attachments and the HUD are
/// in the other half of the class.
/// </summary>
public partial class Velm_FireWeapon : Component, IEveryFrame, IAfterEveryFrame, IGuiPass
{
    // ---- firing settings ----
    public fireMode currentMode = fireMode.semi;
    /// <summary>
    /// The weapon starts in firstMode. A secondMode of none turns the switch off, as EveryFrame
    /// checks for it before starting one.
    /// </summary>
    public fireMode firstMode = fireMode.semi, secondMode = fireMode.burst;
    /// <summary>Least seconds between shots in the current mode.</summary>
    public float fireRate = 0.1f;
    /// <summary>
    /// Copied into fireRate at start and at the end of each mode switch, so a change here has no
    /// effect on the current mode until then.
    /// </summary>
    public float fireRateFirstMode = 0.1f, fireRateSecondMode = 0.1f;
    public Ammo ammoMode = Ammo.Magazines;
    public int bulletsPerMag = 50;
    /// <summary>The reserve: magazines or rounds, by <see cref="ammoMode"/>.</summary>
    public int magazines = 5;
    /// <summary>
    /// Set to a full magazine in FirstFrame, so a value given beforehand is overwritten.
    /// </summary>
    public int bulletsLeft;
    public int damage = 50;
    public float range = 250f;
    public float force = 200f;
    public int layerMask = ShotMask;
    public int shotsPerBurst = 3;
    /// <summary>Seconds between the shots of a burst.</summary>
    public float burstTime = 0.07f;
    public int pelletsPerShot = 10;
    /// <summary>
    /// Lower and upper limits of triggerTime, from the hip here and while aiming below. ShotRay
    /// multiplies the value by 0.01, so 5 allows a sideways slope of 0.05, about 2.9 degrees on
    /// each axis.
    /// </summary>
    public float baseInaccuracyHIP = 1.5f, maxInaccuracyHIP = 5f;
    public float baseInaccuracyAIM = 0.005f, maxInaccuracyAIM = 1f;
    /// <summary>
    /// Working copies that EveryFrame rewrites each frame from the hip or aim pair; values set here
    /// from outside do not last.
    /// </summary>
    public float baseInaccuracy, maximumInaccuracy;
    /// <summary>Spread added per frame while firing.</summary>
    public float inaccuracyIncreaseOverTime = 0.2f;
    /// <summary>Spread removed per frame while slow and not firing, and added per frame while fast.</summary>
    public float inaccuracyDecreaseOverTime = 0.5f;
    /// <summary>The spread value: the current inaccuracy.</summary>
    public float triggerTime = 0.05f;
    public Transform? kickGO;
    /// <summary>Degrees of recoil per shot: up, and the largest sideways jitter.</summary>
    public float kickUp = 0.5f, kickSideways = 0.5f;
    /// <summary>Impact templates copied where shots land.</summary>
    public SceneObject? Concrete, Wood, Metal, Dirt, Blood, Untagged;
    public SoundSource? aSource;
    public SoundClip? soundFire, soundReload, soundEmpty, switchModeSound;
    public ClipPlayer? weaponAnim;
    public string fireAnim = "Fire";
    public float fireAnimSpeed = 1f;
    public string reloadAnim = "Reload";
    public float reloadAnimSpeed = 1f;
    /// <summary>Seconds a reload takes.</summary>
    public float reloadTime = 1.5f;
    /// <summary>Empty-click clip; empty means none.</summary>
    public string fireEmptyAnim = "FireEmpty";
    public string switchAnim = "SwitchAnim";
    public SceneObject? muzzleFlash;
    public Light? muzzleLight;
    public bool withSilencer;
    public Camera? wepCamera;
    /// <summary>How far a shot is heard by the enemies, metres; a silencer cuts it to <see cref="SilencedNoiseShare"/>.</summary>
    public float noiseRadius = 20f;
    public const float SilencedNoiseShare = 0.25f;
    /// <summary>Least seconds between two noises of one weapon.</summary>
    public const float NoiseRenewal = 0.3f;
    /// <summary>
    /// Negative infinity makes the time since the last noise infinite, so the first shot is heard
    /// even at game time 0.
    /// </summary>
    private float _lastNoise = float.NegativeInfinity;

    /// <summary>Layers a shot can hit: the house, furniture and the limbs of enemies.</summary>
    public const int ShotMask = ~((1 << Layers.IgnoreRaycast) | (1 << Layers.Player) | (1 << Layers.Weapon)
        | (1 << Layers.AIEntity) | (1 << Layers.AITrigger) | (1 << Layers.VisualAggravator));

    // ---- found at start ----
    public CharacterBody? fpscontroller;
    public Velm_Hiding? playerHiding;
    /// <summary>The last pellet's hit.</summary>
    public RayHit hit;

    // ---- state ----
    public bool selected, draw, putdown, reloading, bursting, playing, isFiring;
    public bool canSwicthMode = true;
    /// <summary>
    /// Starts below zero so that no frame number matches it before the first shot, which would
    /// light the muzzle flash.
    /// </summary>
    public long m_LastFrameShot = -10;
    /// <summary>
    /// Game time before which no new shot may start. A burst moves it when it ends, not with each
    /// of its rounds.
    /// </summary>
    public float nextFireTime;

    private Velm_FirstPersonController? _mover;
    private SceneObject? _player;
    private bool _started;

    protected override void WhenCreated()
    {
        mainGunHud = Engine.FindByName("FiregunHUD");
    }

    protected override void WhenEnabled()
    {
        SetActiveAll(objectToActiveDeactive, true);
    }

    protected override void WhenDisabled()
    {
        SetActiveAll(objectToActiveDeactive, false);
        // put away while aimed: nothing would ever lift the blur, the zoom and the hidden crosshair again
        if (aiming) LeaveAim();
    }

    protected override void WhenDestroyed()
    {
        // Cleared only by the weapon that holds it, so destroying one weapon does not take the HUD
        // from another.
        if (_hudOwner == this) _hudOwner = null;
    }

    protected override void FirstFrame()
    {
        // A second run would refill the magazine and, in bullet mode, multiply the reserve again:
        // 5 magazines of 50 become 250 rounds, then 12500.
        if (_started) return;
        _started = true;
        _player = Engine.FindByName("Player");
        fpscontroller = _player?.Get<CharacterBody>();
        FindHudLabels();
        muzzleFlash?.SetActive(false);
        if (muzzleLight is not null) muzzleLight.Enabled = false;
        aiming = false;
        bulletsLeft = bulletsPerMag;
        currentMode = firstMode;
        fireRate = fireRateFirstMode;
        // In bullet mode the reserve is set in magazines but spent in rounds, so it is converted
        // once here: 5 magazines of 50 give 250.
        if (ammoMode == Ammo.Bullets) magazines = SaturatingProduct(magazines, bulletsPerMag);
        playerHiding = _player?.Get<Velm_Hiding>();
        _mover = Engine.FindFirst<Velm_FirstPersonController>();
        _zoom = Engine.FindFirst<Velm_CameraZoom>();
        _tiltShift = SceneObject.FindInParents<Velm_TiltShift>();
        _crosshair = Engine.FindByName("Crosshair")?.Get<OpacityGroup>();
        // A negative rate would put nextFireTime behind Now after a shot, and the loop in Fire
        // would not end because Now stands still within a frame. Zero is enough to end it.
        // fireRate is checked too because it was copied from the first mode above.
        if (fireRate < 0 || fireRateFirstMode < 0 || fireRateSecondMode < 0)
        {
            Log.Warning($"{Name}: a negative fire rate; using 0");
            fireRate = Math.Max(0, fireRate);
            fireRateFirstMode = Math.Max(0, fireRateFirstMode);
            fireRateSecondMode = Math.Max(0, fireRateSecondMode);
        }
    }

    private float Now => Time.GameTimeF;

    public void EveryFrame()
    {
        var contexts = GameContexts.Of(this);
        PollDpad(contexts);
        // While the lock holds, the trigger, reload, attachment and aim input are skipped, but the
        // spread and the aim effects below still advance.
        bool locked = WeaponLock.Holds(this);
        bool skipToLimits = false;
        if (selected)
        {
            UpdateHud();
            if (locked) skipToLimits = true;
            else
            {
                // The pattern also matches null, so a player without a hiding component can fire.
                if (playerHiding is not { Hiding: true })
                {
                    if (contexts.Pressed(GameContexts.Playing, InputNames.WeaponShoot))
                    {
                        // Automatic mode has no case here; it is served by the held check below,
                        // which calls Fire every frame and leaves the pace to nextFireTime.
                        switch (currentMode)
                        {
                            case fireMode.shotgun: ShotgunFire(); break;
                            case fireMode.burst: StartRoutine(Burst()); break;
                            case fireMode.semi: Fire(); break;
                        }
                        if (bulletsLeft > 0) isFiring = true;
                    }
                    if (contexts.Held(GameContexts.Playing, InputNames.WeaponShoot) && currentMode == fireMode.auto)
                    {
                        Fire();
                        if (bulletsLeft > 0) isFiring = true;
                    }
                }
                if (contexts.Pressed(GameContexts.Playing, InputNames.WeaponReload)) StartRoutine(Reload());
                AttachmentButton(contexts);
            }
        }
        else if (locked) skipToLimits = true;

        if (!skipToLimits) AimOrHip(contexts);

        // The limits must be chosen before UpdateSpread clamps to them. Going from hip to aim cuts
        // a spread of 5 to 1 in the same frame, and leaving aim lifts 0.005 to 1.5 at once.
        if (aiming) { maximumInaccuracy = maxInaccuracyAIM; baseInaccuracy = baseInaccuracyAIM; }
        else { maximumInaccuracy = maxInaccuracyHIP; baseInaccuracy = baseInaccuracyHIP; }
        AimEffects();

        UpdateSpread(fpscontroller?.Velocity.Length() ?? 0f);
        // Runs after UpdateSpread, so the frame of a shot still counts as firing. A semi shot thus
        // adds one step of spread, while held automatic fire sets the flag again each frame as
        // long as rounds remain. During a burst nextFireTime stays in the past, so the flag holds
        // until the burst is over.
        if (nextFireTime > Now) isFiring = false;

        // The button is read as held, so canSwicthMode is what keeps one press from starting a
        // routine every frame. Reload clears the same flag, which keeps a switch from starting in
        // the middle of it.
        if (contexts.Held(GameContexts.Playing, InputNames.WeaponFireMode) && secondMode != fireMode.none && canSwicthMode)
            StartRoutine(currentMode == firstMode ? SecondFireMode() : FirstFireMode());
    }

    /// <summary>Per frame, not scaled by the frame time: firing, running and standing still move it by fixed steps.</summary>
    private void UpdateSpread(float speed)
    {
        // Both steps can apply in one frame: running while firing adds 0.5 + 0.2 = 0.7, which
        // takes the hip spread from 1.5 to 5 in five frames. Standing still without firing brings
        // it back in seven. At a speed of exactly 3 without firing it does not move.
        if (speed > 3) triggerTime += inaccuracyDecreaseOverTime;
        if (isFiring) triggerTime += inaccuracyIncreaseOverTime;
        else if (speed < 3) triggerTime -= inaccuracyDecreaseOverTime;
        if (triggerTime >= maximumInaccuracy) triggerTime = maximumInaccuracy;
        if (triggerTime <= baseInaccuracy) triggerTime = baseInaccuracy;
    }

    public void AfterEveryFrame()
    {
        if (withSilencer || inScope) return;
        // Equality with the current frame keeps the flash up for the frame of the shot; the next
        // frame without a shot hides it again.
        bool shotNow = m_LastFrameShot == Time.FrameCount;
        if (!shotNow)
        {
            if (muzzleFlash is { ActiveSelf: true }) muzzleFlash.SetActive(false);
            if (muzzleLight is { Enabled: true }) muzzleLight.Enabled = false;
            return;
        }
        if (muzzleFlash is not null)
        {
            // A random roll about the flash's own Z axis, converted from degrees because
            // CreateFromAxisAngle takes radians.
            muzzleFlash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Range(0f, 360f) * MathF.PI / 180f);
            muzzleFlash.SetActive(true);
        }
        if (muzzleLight is not null) muzzleLight.Enabled = true;
    }

    /// <summary>Adds to the reserve: rounds in bullet mode, magazines in magazine mode.</summary>
    public void AddMagazines(int mags)
    {
        // the reserve has no limit, but it must not wrap round into a negative count
        magazines = (int)Math.Clamp((long)magazines + mags, int.MinValue, int.MaxValue);
    }

    // ---- shots ----

    /// <summary>The single shot of the semi and automatic modes.</summary>
    private void Fire()
    {
        if (reloading || bulletsLeft <= 0)
        {
            // FireEmpty leaves by itself while reloading, so an empty weapon does not click during
            // a reload.
            if (bulletsLeft == 0) StartRoutine(FireEmpty());
            return;
        }
        CatchUp();
        // Runs at most once per call, because nextFireTime is then no longer below Now. The
        // interval is set even when FireOneBullet declines the shot during draw or putdown.
        while (nextFireTime < Now)
        {
            FireOneBullet();
            nextFireTime = Now + fireRate;
        }
    }

    private void CatchUp()
    {
        // After a pause longer than the interval, the due time is pulled up to one frame ago. With
        // Now 20, a due time of 3 and a frame of 0.016 s it becomes 19.984, which still lets the
        // shot through. With a frame time of 0 it equals Now, and the callers' strict comparisons
        // hold the shot back.
        if (nextFireTime < Now - fireRate) nextFireTime = Now - Time.DeltaTime;
    }

    private IEnumerator Burst()
    {
        // bursting stays set from the first round to the end of the last wait, so another press in
        // between does not start a second, overlapping burst.
        if (reloading || bursting || bulletsLeft <= 0)
        {
            if (bulletsLeft <= 0) StartRoutine(FireEmpty());
            yield break;
        }
        CatchUp();
        if (Now <= nextFireTime) { bursting = false; yield break; }
        int shots = 0;
        while (true)
        {
            // The turn after the last round closes the burst, so the cooldown starts one burstTime
            // after that round. Three shots at 0.07 s fall at 0, 0.07 and 0.14; the burst ends at
            // about 0.21, and with a fireRate of 0.1 the next may start after 0.31.
            if (shots >= shotsPerBurst)
            {
                nextFireTime = Now + fireRate;
                bursting = false;
                yield break;
            }
            bursting = true;
            shots++;
            // Turns are counted even without a round. With two rounds left and shotsPerBurst at 3,
            // the third turn just waits, and bulletsLeft stops at 0.
            if (bulletsLeft > 0) FireOneBullet();
            yield return new WaitSeconds(burstTime);
        }
    }

    private void ShotgunFire()
    {
        if (reloading || bulletsLeft <= 0)
        {
            if (bulletsLeft == 0) StartRoutine(FireEmpty());
            return;
        }
        // Checked before the cooldown is set, so pulling the trigger during draw or putdown costs
        // no interval here.
        if (draw || putdown) return;
        CatchUp();
        if (Now > nextFireTime)
        {
            // Each pellet casts its own ray with its own offset and deals the full damage value,
            // while the whole shot costs one round and makes one noise.
            for (int i = 0; i < pelletsPerShot; i++) FireOnePellet();
            bulletsLeft--;
            nextFireTime = Now + fireRate;
            MakeNoise();
        }
        if (HasClip(fireAnim)) { weaponAnim!.Rewind(fireAnim); weaponAnim.Play(fireAnim); }
        aSource?.PlayOneShot(soundFire, 1f);
        m_LastFrameShot = Time.FrameCount;
        KickBack();
    }

    private void FireOneBullet()
    {
        if (nextFireTime > Now || draw || putdown)
        {
            if (bulletsLeft < 1) StartRoutine(FireEmpty());
            return;
        }
        var (origin, d) = ShotRay();
        if (Physics.Raycast(origin, d, out var h, range, layerMask))
        {
            var q = UpTo(h.Normal);
            float k = Random.Range(0.5f, 1f);
            var target = h.Transform.SceneObject;
            HitZombie(h, q);
            if (target.Get<Velm_Barricade>() is { health: > 0 })
            {
                target.Send("ApplyDamage", damage);
                PlaceImpact(Wood, h, q, k);
                SendUpward("HitMarker");
            }
            h.Body?.AddForceAtPosition(d * force, h.Point);
            switch (ImpactSurfaces.Of(target))
            {
                case "Concrete": PlaceImpact(Concrete, h, q, k); break;
                case "Wood": PlaceImpact(Wood, h, q, k); break;
                case "Metal": PlaceImpact(Metal, h, q, k); break;
                case "Dirt": PlaceImpact(Dirt, h, q, k); break;
                case SceneObject.Untagged: PlaceImpact(Untagged, h, q, k); break;
                case "Enemy":
                    Spawn(Blood, h.Point + 0.1f * h.Normal, q);
                    // a zombie is hurt by the direct call above; these are for what a scene tags "Enemy" (a dummy), heard or not
                    target.SendUpward("GetDamage", damage);
                    target.SendUpward("GetHit");
                    SendUpward("HitMarker");
                    break;
            }
        }
        aSource?.PlayOneShot(soundFire, 1f);
        MakeNoise();
        m_LastFrameShot = Time.FrameCount;
        if (HasClip(fireAnim))
        {
            weaponAnim![fireAnim]!.Speed = fireAnimSpeed;
            weaponAnim.Rewind(fireAnim);
            weaponAnim.Play(fireAnim);
        }
        KickBack();
        bulletsLeft--;
    }

    private void FireOnePellet()
    {
        var (origin, d) = ShotRay();
        if (!Physics.Raycast(origin, d, out hit, range, layerMask)) return;
        var q = UpTo(hit.Normal);
        float k = Random.Range(0.5f, 1f);
        hit.Body?.AddForceAtPosition(d * force, hit.Point);
        var target = hit.Transform.SceneObject;
        string surface = ImpactSurfaces.Of(target);
        // a pellet hurts a zombie as a bullet does; left to the "Enemy" tag alone, no zombie limb would ever feel one
        if (HitZombie(hit, q) && surface != "Enemy") return; // a limb is no wall: no mark of another surface on it
        switch (surface)
        {
            case "Concrete": PlaceImpact(Concrete, hit, q, k); break;
            case "Enemy":
                Spawn(Blood, hit.Point, q);
                target.SendUpward("GetDamage", damage);
                SendUpward("HitMarker");
                break;
            case "Wood": PlaceImpact(Wood, hit, q, k); break;
            case "Metal": PlaceImpact(Metal, hit, q, k); break;
            case "Dirt": PlaceImpact(Dirt, hit, q, k); break;
            default: PlaceImpact(Untagged, hit, q, k); break;
        }
    }

    /// <summary>Hurts the zombie a shot met, if it met one: the blood at the hit and the hit marker.</summary>
    private bool HitZombie(in RayHit at, Quaternion q)
    {
        if (at.Transform.SceneObject.FindInParents<Velm_AIZombieStateMachine>() is not { } zombie) return false;
        zombie.TakeDamage(at.Point, CentreRayDirection() * 5f, damage, at.Body, 0);
        Spawn(Blood, at.Point, q);
        SendUpward("HitMarker");
        return true;
    }

    /// <summary>From the holder, along the weapon's forward, jittered by the spread.</summary>
    private (Vector3 Origin, Vector3 Direction) ShotRay()
    {
        // Two independent draws, so the offsets fill a square around the forward direction, not a
        // circle. At a triggerTime of 1.5 each lies between -0.015 and 0.015.
        float a = Random.Range(-0.01f, 0.01f) * triggerTime, b = Random.Range(-0.01f, 0.01f) * triggerTime;
        var t = Transform;
        var d = t.Forward + t.Right * a + t.Up * b;
        var origin = (t.Parent ?? t).Position;
        return (origin, d);
    }

    private Vector3 CentreRayDirection()
    {
        if (wepCamera is null) return Transform.Forward;
        int w = Engine.Screen.Width, h = Engine.Screen.Height;
        // Integer halves give the middle pixel. The direction is used for the impulse on a zombie,
        // not for aiming the ray.
        return wepCamera.ScreenPointToRay(new Vector2(w / 2, h / 2), w, h).Direction;
    }

    /// <summary>The rotation that turns world up onto a normal.</summary>
    private static Quaternion UpTo(Vector3 normal)
    {
        // Written as a negated comparison so that a NaN normal is caught along with a zero one;
        // normalizing either would give an unusable rotation.
        if (!(normal.LengthSquared() > 1e-8f)) return Quaternion.Identity;
        var n = Vector3.Normalize(normal);
        float dot = Vector3.Dot(Vector3.UnitY, n);
        // Near straight up or down the cross product shrinks to almost nothing and gives no
        // reliable axis, so both ends are answered directly; for down, a half turn about X serves.
        // Otherwise a wall normal of (1, 0, 0) has dot 0 and axis -Z, and a turn of 90 degrees
        // brings up onto it.
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private void Spawn(SceneObject? template, Vector3 point, Quaternion q)
    {
        if (template is not null) ImpactEffects.Of(CurrentScene).Place(template, point, q);
    }

    private void PlaceImpact(SceneObject? template, in RayHit h, Quaternion q, float k)
    {
        // Set 0.02 off the surface along its normal, so that the mark does not lie in the same
        // plane as the face. The hit transform is passed along too, which Spawn does not do.
        if (template is not null) ImpactEffects.Of(CurrentScene).Place(template, h.Point + 0.02f * h.Normal, q, k, h.Transform);
    }

    /// <summary>The shot is heard: enemies within reach of its sound turn to where it was fired.</summary>
    private void MakeNoise()
    {
        // a sound lasts half a second: a burst or automatic fire renews it now and then, not every round
        if (Now - _lastNoise < NoiseRenewal && Now >= _lastNoise) return;
        // Moved only when a noise is really made, so fire at 0.1 s per shot is heard every few
        // rounds. The second half of the check above lets a noise through if the game clock has
        // gone back behind this mark.
        _lastNoise = Now;
        float radius = withSilencer ? noiseRadius * SilencedNoiseShare : noiseRadius;
        // heard where the shooter stands: enemies walk to the sound, and a point at eye height lies off their floor
        var at = _player?.Transform.Position ?? (Transform.Parent ?? Transform).Position;
        GameSceneManager.Noise(at, radius);
    }

    private void KickBack()
    {
        if (kickGO is null) return;
        var e = kickGO.LocalEulerAngles;
        float j = Random.Range(-kickSideways, kickSideways);
        // Subtracted from the angles as they are now, so kicks add up: ten shots at 0.5 pitch it
        // by 5 degrees unless something else turns it back.
        kickGO.LocalEulerAngles = e - new Vector3(kickUp, j, 0);
    }

    // ---- empty click, reload, mode switch ----

    private IEnumerator FireEmpty()
    {
        // playing blocks further clicks for 0.2 s; without it, an automatic trigger held on an
        // empty magazine would start one every frame.
        if (reloading || playing) yield break;
        playing = true;
        aSource?.PlayOneShot(soundEmpty, 0.3f);
        if (!string.IsNullOrEmpty(fireEmptyAnim) && HasClip(fireEmptyAnim)) { weaponAnim!.Rewind(fireEmptyAnim); weaponAnim.Play(fireEmptyAnim); }
        yield return new WaitSeconds(0.2f);
        playing = false;
    }

    private IEnumerator Reload()
    {
        if (reloading) yield break;
        if (ammoMode == Ammo.Magazines)
        {
            reloading = true;
            canSwicthMode = false;
            // With no magazine in reserve or a full one loaded, the flags are set and cleared
            // again without a wait.
            if (magazines > 0 && bulletsLeft != bulletsPerMag)
            {
                PlayReloadClip();
                aSource?.PlayOneShot(soundReload, 1f);
                yield return new WaitSeconds(reloadTime);
                // The old magazine goes with whatever is left in it: 12 rounds and 5 magazines
                // become 50 rounds and 4 magazines. The count changes after the wait, so pickups
                // made during the reload are kept.
                magazines--;
                bulletsLeft = bulletsPerMag;
            }
            reloading = false;
            canSwicthMode = true;
            isFiring = false;
            yield break;
        }

        if (magazines <= 0 || bulletsLeft == bulletsPerMag) yield break;
        reloading = true;
        canSwicthMode = false;
        PlayReloadClip();
        bool big = bulletsPerMag < magazines;
        aSource?.PlayOneShot(soundReload, big ? 0.7f : 1f);
        yield return new WaitSeconds(reloadTime);
        if (big)
        {
            // Rounds still loaded count towards the new magazine, so none are lost: 120 in reserve
            // and 10 loaded become 80 and 50.
            magazines = magazines + bulletsLeft - bulletsPerMag;
            bulletsLeft = bulletsPerMag;
        }
        else
        {
            // The reserve may not fill the magazine, so the smaller amount is loaded: 30 in
            // reserve and 10 loaded give n = 40 and leave 0, while 45 and 10 give n = 50 and leave
            // 5.
            int n = Math.Min(bulletsPerMag, magazines + bulletsLeft);
            magazines = magazines + bulletsLeft - n;
            bulletsLeft = n;
        }
        reloading = false;
        canSwicthMode = true;
    }

    private void PlayReloadClip()
    {
        if (!HasClip(reloadAnim)) return;
        // The speed changes the clip alone; the reload itself lasts reloadTime, so the two have to
        // be tuned together.
        weaponAnim![reloadAnim]!.Speed = reloadAnimSpeed;
        weaponAnim.Play(reloadAnim);
    }

    private IEnumerator FirstFireMode()
    {
        // Clearing selected makes EveryFrame skip firing and reloading for the 0.6 s of the
        // switch. The mode and its rate change together after the wait, so no shot uses one with
        // the other's value.
        selected = false;
        canSwicthMode = false;
        if (HasClip(switchAnim)) { weaponAnim!.Rewind(switchAnim); weaponAnim.Play(switchAnim); }
        aSource?.PlayOneShot(switchModeSound);
        yield return new WaitSeconds(0.6f);
        selected = true;
        currentMode = firstMode;
        fireRate = fireRateFirstMode;
        canSwicthMode = true;
    }

    private IEnumerator SecondFireMode()
    {
        selected = false;
        canSwicthMode = false;
        aSource?.PlayOneShot(switchModeSound);
        if (HasClip(switchAnim)) weaponAnim!.Play(switchAnim);
        yield return new WaitSeconds(0.6f);
        selected = true;
        currentMode = secondMode;
        fireRate = fireRateSecondMode;
        canSwicthMode = true;
    }

    // ---- helpers ----

    /// <summary>A clip the weapon's player has; a model without clips is not an error.</summary>
    private bool HasClip(string? name) => weaponAnim is not null && !string.IsNullOrEmpty(name) && weaponAnim.HasClip(name);

    private bool IsClipPlaying(string? name) => weaponAnim is not null && weaponAnim.IsPlaying(name);

    private static void SetActiveAll(SceneObject[]? objects, bool active)
    {
        if (objects is null) return;
        // Empty slots in the array are skipped, so a partly filled list is allowed.
        foreach (var o in objects) o?.SetActive(active);
    }

    /// <summary>
    /// One factor is widened to long first, so the product cannot wrap before it is clamped to the
    /// int range.
    /// </summary>
    private static int SaturatingProduct(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
