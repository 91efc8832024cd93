/*
 * Fills the zombie's satisfaction while one of two eating animations plays, and leaves for Alerted
 * once it passes 0.9 or something more pressing than food is noticed. OnEnterState looks up the
 * animator layer and raises the feeding flag, which OnExitState lowers again. OnUpdate compares
 * the state playing on that layer with the two hashes, so merely being in this state replenishes
 * nothing.
 */
using static Homestead.Game.Combat.AI.ZombieAnimatorNames;

namespace Homestead.Game.Combat.AI;

/// <summary>Kneels over food and eats, with bursts of blood, until full; any threat interrupts it.</summary>
public class Velm_AIZombieState_Feeding : Velm_AIZombieState
{
    public float _slerpSpeed = 5;
    public Transform? _bloodParticlesMount;
    public float _bloodParticlesBurstTime = 0.1f;
    public int _bloodParticlesBurstAmount = 10;
    private readonly int _eatingStateHash = AnimationController.Hash(FeedingState);
    private readonly int _crawlEatingStateHash = AnimationController.Hash(CrawlFeedingState);
    /// <summary>
    /// -1 means not found yet: OnEnterState tries again on the next entry, and OnUpdate skips
    /// eating and blood meanwhile.
    /// </summary>
    private int _eatingLayerIndex = -1;
    public float _timer;

    public override AIStateType GetStateType() => AIStateType.Feeding;

    public override void OnEnterState()
    {
        Log.Info("Entering feeding State");
        var z = _zombieStateMachine;
        if (z is null) return;
        if (_eatingLayerIndex == -1) _eatingLayerIndex = z.animator?.LayerIndex(CinematicLayer) ?? -1;
        _timer = 0;
        z.feeding = true;
        z.seeking = 0;
        z.speed = 0;
        z.attackType = 0;
        z.NavAgentControl(true, false);
    }

    public override void OnExitState()
    {
        if (_zombieStateMachine is { } z) z.feeding = false;
    }

    public override AIStateType OnUpdate()
    {
        var z = _zombieStateMachine;
        if (z is null) return AIStateType.Feeding;
        float dt = Time.DeltaTime;
        _timer += dt;
        if (z.satisfaction > 0.9f)
        {
            z.GetWaypointPosition(false);
            return AIStateType.Alerted;
        }
        // Both exclusions apply together, so the food being eaten does not interrupt the meal but
        // a player or a light does.
        if (z.VisualThreat.type is not AITargetType.None and not AITargetType.Visual_Food) { z.SetTarget(z.VisualThreat); return AIStateType.Alerted; }
        if (z.AudioThreat.type == AITargetType.Audio) { z.SetTarget(z.AudioThreat); return AIStateType.Alerted; }

        if (z.animator is { } animator && _eatingLayerIndex >= 0)
        {
            int playing = animator.CurrentStateInfo(_eatingLayerIndex).NameHash;
            if (playing == _eatingStateHash || playing == _crawlEatingStateHash)
            {
                // The rate is in hundredths per second: at a replenishRate of 10, satisfaction
                // climbs 0.1 a second, so from 0 it takes about 9 seconds to reach the limit
                // above.
                z.satisfaction = MathF.Min(z.satisfaction + dt * z.replenishRate / 100f, 1);
                if (GameSceneManager.Find(SceneObject.Scene)?.bloodParticles is { } blood && _bloodParticlesMount is not null && _timer > _bloodParticlesBurstTime)
                {
                    blood.Transform.SetPositionAndRotation(_bloodParticlesMount.Position, _bloodParticlesMount.Rotation);
                    blood.Space = SimulationSpace.World;
                    blood.Emit(_bloodParticlesBurstAmount);
                    _timer = 0;
                }
            }
        }

        TurnTowards(z.targetPosition - z.Transform.Position, _slerpSpeed);
        if (z.animator?.Bone(HumanBone.Head) is { } head)
        {
            var position = z.Transform.Position;
            // Shifts the whole body by the gap between head and food, so that the head, not the
            // feet, ends up at the target. A frame of 0.02 s closes 2% of the gap; the clamp stops
            // a frame longer than a second from overshooting.
            z.Transform.Position = Vector3.Lerp(position, position + (z.targetPosition - head.Position), Math.Clamp(dt, 0, 1));
        }
        return AIStateType.Feeding;
    }
}
