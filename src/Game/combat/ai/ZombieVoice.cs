namespace Homestead.Game.Combat.AI;

/// <summary>
/// Lets the player hear a zombie before seeing it, and from where it is: breathing while it idles or wanders, a cry
/// when it notices something, snarls while it chases, grunts as it strikes, and its pain and death.
/// </summary>
public sealed class ZombieVoice : Component, IEveryFrame
{
    public Velm_AIZombieStateMachine? machine;
    public SoundSource? source;
    /// <summary>Seconds at least between two cries, so a zombie whose state flickers does not cry every frame.</summary>
    public float minCryInterval = 2f;
    /// <summary>Seconds at least between two sounds of pain.</summary>
    public float minHurtInterval = 0.35f;
    public float breathVolume = 0.2f, cryVolume = 1f, snarlVolume = 0.7f, gruntVolume = 0.8f, hurtVolume = 0.9f, deathVolume = 1f;

    private AIStateType _state = AIStateType.None;
    private int _health = int.MinValue;
    private bool _dead;
    private double _nextCry, _nextHurt, _nextAmbient;

    /// <summary>Puts a voice on a zombie, sounding from its head (or head height when it has none).</summary>
    public static ZombieVoice Install(Scene scene, SceneObject zombie, Velm_AIZombieStateMachine machine, Transform? head)
    {
        var mouth = scene.Create("Voice", head ?? zombie.Transform, head is null ? new Vector3(0, 1.6f, 0) : Vector3.Zero);
        var source = mouth.Add<SoundSource>(s =>
        {
            s.Spatial = true;
            s.MinDistance = 1f;
            s.MaxDistance = 30f;
            s.RollOff = RollOff.Inverse;
            s.PitchVariation = 0.06f;
        });
        return zombie.Add<ZombieVoice>(v => { v.machine = machine; v.source = source; });
    }

    // the sounds' own seeded random: a voice never changes what the zombies choose to do
    private GameRandom Dice => Engine.Mix.Random;

    protected override void FirstFrame()
    {
        // each zombie has its own voice, higher or lower
        if (source is not null) source.Pitch = Dice.Range(0.85f, 1.15f);
        _nextAmbient = Time.GameTime + Dice.Range(0.3f, 2.5f);
    }

    public void EveryFrame()
    {
        if (machine is null || source is null) return;
        double now = Time.GameTime;
        int health = machine.health;
        if (_health == int.MinValue) _health = health;
        if (health <= 0)
        {
            if (!_dead)
            {
                _dead = true;
                source.Stop();
                Say(ZombieSounds.Deaths, deathVolume);
            }
            return;
        }
        _dead = false;
        if (health < _health && now >= _nextHurt)
        {
            Say(ZombieSounds.Hurts, hurtVolume);
            _nextHurt = now + minHurtInterval;
            _nextAmbient = Math.Max(_nextAmbient, now + 1);
        }
        _health = health;

        var state = machine.currentState?.GetStateType() ?? machine._currentStateType;
        if (state != _state)
        {
            _state = state;
            var cry = state switch
            {
                AIStateType.Alerted => ZombieSounds.Alerts,
                AIStateType.Pursuit => ZombieSounds.Snarls,
                AIStateType.Attack => ZombieSounds.Grunts,
                _ => null,
            };
            if (cry is not null && now >= _nextCry)
            {
                Say(cry, state == AIStateType.Alerted ? cryVolume : state == AIStateType.Pursuit ? snarlVolume : gruntVolume);
                _nextCry = now + minCryInterval;
                _nextAmbient = now + Gap(state);
            }
        }
        if (now < _nextAmbient) return;
        _nextAmbient = now + Gap(state);
        switch (state)
        {
            case AIStateType.Pursuit when now >= _nextCry:
                Say(ZombieSounds.Snarls, snarlVolume);
                _nextCry = now + minCryInterval;
                break;
            case AIStateType.Attack:
                Say(ZombieSounds.Grunts, gruntVolume);
                break;
            case AIStateType.Pursuit:
                break;
            default:
                Say(ZombieSounds.Breaths, breathVolume);
                break;
        }
    }

    // seconds to the next breath, snarl or grunt: quicker the closer it is to a fight
    private float Gap(AIStateType state) => state switch
    {
        AIStateType.Attack => Dice.Range(1.1f, 1.7f),
        AIStateType.Pursuit => Dice.Range(2.2f, 3.5f),
        AIStateType.Alerted => Dice.Range(1.8f, 2.8f),
        _ => Dice.Range(2.6f, 4.5f),
    };

    private void Say(IReadOnlyList<SoundClip> clips, float volume)
    {
        if (source is null || Dice.Pick(clips) is not { } clip) return;
        source.PlayOneShot(clip, volume);
    }
}
