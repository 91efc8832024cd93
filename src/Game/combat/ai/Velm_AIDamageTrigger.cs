using Homestead.Game.Player;

namespace Homestead.Game.Combat.AI;

/// <summary>A volume on an enemy's limb: while its animation parameter is up, the player it touches is hurt every physics step.</summary>
public class Velm_AIDamageTrigger : Component, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public string _parameter = "";
    public int _bloodParticlesBurstAmount = 10;
    /// <summary>Health per second of contact.</summary>
    public float _damageAmount = 0.1f;

    private Velm_AIStateMachine? _stateMachine;
    private AnimationController? _animator;
    private int _parameterHash = -1;

    /// <summary>How often this limb has hurt the player.</summary>
    public int hits { get; private set; }

    protected override void FirstFrame()
    {
        _stateMachine = Transform.Root.SceneObject.FindInChildren<Velm_AIStateMachine>(includeInactive: true);
        _animator = _stateMachine?.animator;
        _parameterHash = AnimationController.Hash(_parameter);
    }

    public void TriggerStay(Volume other)
    {
        // a stopped animator (a body lying or dead) strikes no more, whatever its parameter was left at
        if (other.SceneObject.Tag != PlayerTag || _animator is not { Enabled: true } || _animator.GetFloat(_parameterHash) <= 0.9f) return;
        if (_stateMachine is Velm_AIZombieStateMachine { isStanding: false }) return;

        if (GameSceneManager.Find(SceneObject.Scene)?.bloodParticles is { } blood)
        {
            blood.Transform.Position = Transform.Position;
            if (MainCamera() is { } eye) blood.Transform.Rotation = eye.Rotation;
            blood.Space = SimulationSpace.World;
            blood.Emit(_bloodParticlesBurstAmount);
        }
        hits++;
        other.SceneObject.FindInParents<Velm_PlayerHealth>()?.TakeDamage(_damageAmount, (_stateMachine?.Transform ?? Transform).Position);
    }

    private Camera? _camera;

    /// <summary>The view the player sees through (found once).</summary>
    private Transform? MainCamera() => (_camera ??= SceneObject.Scene?.FindFirst<Camera>())?.Transform;
}
