namespace Homestead.Game.Combat.AI;

/// <summary>Maps physics objects back to the enemies and players they belong to; one per scene.</summary>
public class GameSceneManager : Component
{
    public static GameSceneManager? instance { get; private set; }

    public ParticleEmitter? bloodParticles;
    private readonly Dictionary<int, Velm_AIStateMachine> _stateMachines = [];

    protected override void WhenCreated() => instance = this;
    protected override void WhenDestroyed() { if (instance == this) instance = null; }

    public void RegisterAIStateMachine(int key, Velm_AIStateMachine machine) => _stateMachines.TryAdd(key, machine);
    public Velm_AIStateMachine? GetAIStateMachine(int key) => _stateMachines.GetValueOrDefault(key);
}
