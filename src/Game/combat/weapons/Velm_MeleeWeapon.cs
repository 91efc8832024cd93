using Homestead.Game.Combat.AI;
using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// A melee weapon in the melee slot of the weapons manager: the fire button swings it, and a short ray from its blade
/// pushes, hurts or marks whatever the swing struck.
/// </summary>
public class Velm_MeleeWeapon : Component, IEveryFrame
{
    public string weaponName = "";
    /// <summary>Length of the hit ray, metres.</summary>
    public float meleeRange = 1f;
    public int damage = 60;
    /// <summary>Push given to a hit rigid body, newtons.</summary>
    public float force = 150f;
    /// <summary>Seconds after the hit ray before the next swing may start.</summary>
    public float cooldown = 0.1f;
    /// <summary>The hit ray starts here and runs along its forward; the weapon's own transform when unset.</summary>
    public Transform? hitPosition;
    public int layersToAffect = Layers.DefaultMask & ~(1 << Layers.AIEntity);
    /// <summary>Impact effect templates by surface.</summary>
    public SceneObject? Default, Metal, Concrete, Dirt, Wood, Blood;
    public ClipPlayer? weaponAnim;
    public string attackAnim = "", secondaryAttackAnim = "";
    public string drawAnim = "Draw";
    public string putDownAnim = "PutDown";
    /// <summary>Seconds the put-away takes; measured from the put-away clip when the weapon first starts.</summary>
    public float putDownLenght = 0.5f;
    public SoundClip[] meleeSounds = [];
    public SoundClip? DrawSound, PutDownSound;
    public float soundsVolume = 1f;
    public SceneObject?[] objectToActiveDeactive = [];

    public bool attacking;
    /// <summary>Seconds since the current swing began; cooldown + 0.1 while idle.</summary>
    public float coolStuff;
    /// <summary>Readiness: 1 while idle, growing from 0 during a swing.</summary>
    public float coolit;
    public Camera? weaponCam;
    public Velm_Hiding? playerHiding;

    private SoundSource? _source;
    private bool _warnedNoSounds;

    protected override void WhenCreated()
    {
        _source = GetComponent<SoundSource>();
        if (_source is not null) _source.Volume = soundsVolume;
        coolStuff = cooldown + 0.1f;
        coolit = cooldown + 0.1f;
        if (weaponAnim?.GetClip(putDownAnim) is { } clip) putDownLenght = clip.Length / MathF.Abs(clip.Speed is 0 ? 1 : clip.Speed);
        weaponCam = CurrentScene.FindByName("WeaponsCamera")?.Get<Camera>();
        playerHiding = CurrentScene.FindByName("Player")?.Get<Velm_Hiding>();
    }

    protected override void WhenEnabled() => ShowCompanions(true);
    protected override void WhenDisabled()
    {
        ShowCompanions(false);
        // put away mid-swing, its routines are gone: left set, the flag would keep the weapon from ever swinging again
        attacking = false;
    }

    void IEveryFrame.EveryFrame()
    {
        if (!Locked() && playerHiding is not { Hiding: true } && GameContexts.Of(this).Pressed(GameContexts.Playing, InputNames.WeaponShoot)
            && !attacking && secondaryAttackAnim.Length > 0 && weaponAnim?.IsPlaying() != true)
        {
            coolStuff = 0;
            if (Random.Next(2) == 1) StartRoutine(SecondaryAttack(), nameof(SecondaryAttack));
            else StartRoutine(Attack(), nameof(Attack));
        }

        float a = cooldown + 0.1f;
        coolStuff = attacking ? coolStuff + Time.DeltaTime : a;
        coolit = a > 0 ? coolStuff / a : 1f;
    }

    private IEnumerator<object?> Attack() => Swing(attackAnim, 0.05f);

    private IEnumerator<object?> SecondaryAttack() => Swing(secondaryAttackAnim, 0.1f);

    private IEnumerator<object?> Swing(string clip, float windUp)
    {
        attacking = true;
        weaponAnim?.CrossFade(clip, 0.1f);
        PlaySwingSound();
        yield return new WaitSeconds(windUp);
        StartRoutine(MeleeHit(), nameof(MeleeHit));
    }

    private IEnumerator<object?> MeleeHit()
    {
        var push = ScreenRayDirection() * 5f;
        var from = hitPosition ?? Transform;
        if (Physics.Raycast(from.Position, from.Forward, out var hit, meleeRange, layersToAffect))
            Strike(hit, push);
        yield return new WaitSeconds(cooldown);
        attacking = false;
    }

    /// <summary>What one blow does to what the hit ray found.</summary>
    private void Strike(in RayHit hit, Vector3 push)
    {
        var p = hit.Point;
        var at = p + 0.1f * hit.Normal;
        var q = ImpactEffects.UpTo(hit.Normal);
        var struck = hit.Transform.SceneObject;

        hit.Body?.AddForceAtPosition(Transform.Forward * force, p);

        if (struck.Get<Velm_Barricade>() is { health: > 0 })
        {
            struck.Send("ApplyDamage", damage);
            SendUpward("HitMarker");
            Spawn(Wood, at, q);
        }

        if (struck.FindInParents<Velm_AIZombieStateMachine>() is { } zombie)
        {
            zombie.TakeDamage(p, push, damage, hit.Body, 0);
            Spawn(Blood, at, q);
            SendUpward("HitMarker");
        }

        // a collider that belongs to a body counts as the body's surface
        string tag = (hit.Body?.SceneObject ?? struck).Tag;
        switch (tag)
        {
            case SceneObject.Untagged: Spawn(Default, at, q); break;
            case "Dirt": Spawn(Dirt, at, q); break;
            case "Metal": Spawn(Metal, at, q); break;
            case "Concrete": Spawn(Concrete, at, q); break;
            case "Wood": Spawn(Wood, at, q); break;
            case "Enemy":
                Spawn(Blood, at, q);
                // a zombie is hurt by the direct call above; these are for what a scene tags "Enemy" (a dummy), heard or not
                struck.SendUpward("GetDamage", damage);
                struck.SendUpward("GetHit");
                SendUpward("HitMarker");
                break;
        }
    }

    private void Spawn(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        // melee marks sit off the surface and hang on nothing; the decal drops back onto the surface it struck
        if (template is not null) ImpactEffects.Of(CurrentScene).Place(template, position, rotation, dropToSurface: 0.1f);
    }

    private void PlaySwingSound()
    {
        if (_source is null) return;
        if (meleeSounds.Length == 0)
        {
            if (!_warnedNoSounds) Log.Warning($"{SceneObject.Path}: melee weapon has no swing sounds");
            _warnedNoSounds = true;
            return;
        }
        _source.Pitch = Random.Range(0.9f, 1.05f);
        _source.Clip = meleeSounds[Random.Next(meleeSounds.Length)];
        _source.Play();
    }

    private Vector3 ScreenRayDirection()
    {
        if (weaponCam is null) return Transform.Forward;
        var screen = Engine.Screen;
        var (_, dir) = weaponCam.ScreenPointToRay(new Vector2(screen.Width / 2, screen.Height / 2), screen.Width, screen.Height);
        return dir;
    }

    private bool Locked() =>
        GameContexts.Of(this).InteractionLocked || Velm_RaycastManager.ExaminingObject || Velm_RaycastManager.ReadingPaper || Velm_RaycastManager.UsingSecurityCam;

    private void ShowCompanions(bool show)
    {
        foreach (var o in objectToActiveDeactive) o?.SetActive(show);
    }
}
