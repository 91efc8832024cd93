namespace Homestead.Game.Player;

/// <summary>
/// The player's health: a heartbeat and a darkening vignette that grow as it falls, hurt sounds, the wind of a
/// fall, the health ring on the HUD, and death, which swaps the player for its dead replacement.
/// </summary>
public class Velm_PlayerHealth : Component, IEveryFrame
{
    public float Health = 100, maxHealth = 100;
    public bool Regeneration;
    /// <summary>Health regained per second while <see cref="Regeneration"/> is on.</summary>
    public float RegenerationSpeed;
    public SoundSource? Falling_audioSource;
    /// <summary>Health lost per metre a second of landing speed past the safe speed; read by the movement controller.</summary>
    public float FallingDamageMultiplier;
    public SoundClip? HeartSound;
    public SoundSource? Heart_audioSource;
    public SoundClip[] HurtsSounds = [];
    public SoundSource? Hurts_audioSource;
    public float Hurts_volume = 1f;
    public SceneObject? deadReplacement;

    public float fillValue { get; private set; }
    public float vol { get; private set; }
    public float vignetteEffect { get; private set; }

    public HeartPulse? HUD_Health { get; private set; }
    public SceneObject? HUDicon { get; private set; }
    public CharacterBody? controller { get; private set; }
    public PostEffects? m_Profile { get; private set; }

    /// <summary>True once <see cref="Die"/> ran: the object goes at the frame's end, and nothing may die twice.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Counts every hurt (each step of contact, each hard landing), so the HUD can tell a new one.</summary>
    public int Hits { get; private set; }
    /// <summary>Where the last hurt came from (the attacker's position); null for a fall or an unknown source.</summary>
    public Vector3? LastHitFrom { get; private set; }

    private UiImage? _ring;

    protected override void FirstFrame()
    {
        controller = CurrentScene.FindWithTag("Player")?.Get<CharacterBody>();
        HUDicon = CurrentScene.FindByName("Circle");
        _ring = HUDicon?.Get<UiImage>();
        HUD_Health = CurrentScene.FindByName("Heart")?.Get<HeartPulse>();
        m_Profile = FindInChildren<PostEffects>();
        if (Heart_audioSource is not null && HeartSound is not null)
        {
            Heart_audioSource.Clip = HeartSound;
            Heart_audioSource.Loop = true;
            Heart_audioSource.Volume = 0;
            Heart_audioSource.Play();
        }
        if (!float.IsFinite(Health)) { Log.Warning($"{Name}: health {Health} is not a number, starting at {maxHealth}"); Health = maxHealth; }
    }

    public void EveryFrame()
    {
        if (IsDead) return;
        Band();
        if (Regeneration && float.IsFinite(RegenerationSpeed)) Health += Time.DeltaTime * RegenerationSpeed;
        if (m_Profile is not null)
            m_Profile.VignetteIntensity = MathF.Abs(MathF.Sin((float)Time.RealTimeSinceStartup) * vignetteEffect) + 0.3f;
        if (Heart_audioSource is not null) Heart_audioSource.Volume = (maxHealth - Health) / 100f;
        if (Health >= maxHealth) Health = maxHealth;
        else if (Health <= 0)
        {
            Health = 0;
            Die();
        }
        fillValue = Health / 100f;
        if (_ring is not null) _ring.FillAmount = fillValue;
        FallingSound();
    }

    // strict bounds: on a boundary, and between 90 and full, the band last shown stays
    private void Band()
    {
        (float vignette, float speed)? band = Health switch
        {
            100 => (0f, 1f),
            > 70 and < 90 => (0.2f, 1.5f),
            > 50 and < 70 => (0.3f, 2f),
            > 25 and < 50 => (0.4f, 2.5f),
            > 0 and < 25 => (0.5f, 3f),
            _ => null,
        };
        if (band is not { } b) return;
        vignetteEffect = b.vignette;
        if (HUD_Health is not null) HUD_Health.speed = b.speed;
    }

    private void FallingSound()
    {
        float dt = Time.DeltaTime;
        bool falling = controller is not null && controller.Velocity.Y < -5;
        vol = falling ? vol + (1 - vol) * Math.Clamp(dt * 0.5f, 0, 1) : vol + (0 - vol) * Math.Clamp(dt * 3f, 0, 1);
        if (Falling_audioSource is null) return;
        Falling_audioSource.Volume = vol;
        Falling_audioSource.Pitch = vol + 1;
    }

    /// <summary>Damage per second of contact: a limb calls it every physics step it touches the player.</summary>
    public void TakeDamage(float amount) => Damage(amount, null);

    /// <summary>The same, from an attacker standing at <paramref name="from"/>: the HUD marks the side it came from.</summary>
    public void TakeDamage(float amount, Vector3 from) => Damage(amount, float.IsFinite(from.X + from.Y + from.Z) ? from : null);

    private void Damage(float amount, Vector3? from)
    {
        if (IsDead || !float.IsFinite(amount)) return;
        Hits++;
        LastHitFrom = from;
        Health = MathF.Max(Health - Time.DeltaTime * amount, 0);
        fillValue = Health / 100f;
        Hurt();
        if (Health == 0) Die();
    }

    /// <summary>Damage of a hard landing, taken at once; death follows on the next frame.</summary>
    public void FallingDamage(float amount)
    {
        if (IsDead || !float.IsFinite(amount)) return;
        Hits++;
        LastHitFrom = null;
        Health -= amount;
        Hurt();
    }

    private void Hurt()
    {
        // contact calls this every physics step: starting a clip over each time would only ever play its first
        // fiftieth of a second, so a new grunt waits for the last to end
        if (Hurts_audioSource is null || HurtsSounds.Length == 0 || Hurts_audioSource.IsPlaying) return;
        var clip = HurtsSounds[Random.Next(HurtsSounds.Length)];
        Hurts_audioSource.Clip = clip;
        Hurts_audioSource.Volume = Hurts_volume;
        Hurts_audioSource.Play();
    }

    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        if (deadReplacement is not null) CurrentScene.Copy(deadReplacement, null, Transform.Position, Transform.Rotation);
        else Log.Warning($"{Name}: died without a dead replacement to show");
        Engine.Destroy(SceneObject);
        if (CurrentScene.FindByName("Canvas") is { } hud) Engine.Destroy(hud);
    }
}
