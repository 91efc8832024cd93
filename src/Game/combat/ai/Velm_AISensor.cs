namespace Homestead.Game.Combat.AI;

/// <summary>
/// On an enemy's sensor volume: tells the enemy's machine what enters, stays in and leaves the volume. The volume
/// is sensed by a query each physics step rather than kept in the simulation: a sphere as wide as a house, moved
/// every frame, would cost the simulation a pair with every wall and limb it overlaps.
/// </summary>
public class Velm_AISensor : Component
{
    private Velm_AIStateMachine? _parentStateMachine;
    /// <summary>Layers the senses look for stimuli on.</summary>
    public int layerMask = Layers.All;

    private readonly List<Volume> _found = [];
    private readonly HashSet<Volume> _inside = [];
    private readonly HashSet<Volume> _still = [];
    private readonly List<Volume> _left = [];

    public Velm_AIStateMachine? parentStateMachine { get => _parentStateMachine; set => _parentStateMachine = value; }

    /// <summary>What overlaps the sensor volume now, handed to the machine as enter, stay and exit events.</summary>
    public void Sense(SphereVolume? volume)
    {
        var machine = _parentStateMachine;
        if (machine is null) return;
        Velm_AIState.ConvertSphereColliderToWorldSpace(volume, out var centre, out float radius);
        _found.Clear();
        if (radius > 0) Physics.OverlapSphere(centre, radius, _found, layerMask, TriggerQuery.Collide);

        _still.Clear();
        foreach (var v in _found)
        {
            if (v.SceneObject == SceneObject || v.IsDestroyed) continue;
            if (!_still.Add(v)) continue;
            machine.OnTriggerEvent(_inside.Contains(v) ? AITriggerEventType.Stay : AITriggerEventType.Enter, v);
        }
        _left.Clear();
        foreach (var v in _inside)
            if (!_still.Contains(v)) _left.Add(v);
        _inside.Clear();
        foreach (var v in _still) _inside.Add(v);
        foreach (var v in _left) machine.OnTriggerEvent(AITriggerEventType.Exit, v);
    }
}
