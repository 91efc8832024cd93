using Homestead.Game.Combat.AI;

namespace Homestead.Game.World;

/// <summary>
/// Watches a doorway and opens its door for a zombie walking into it: the navigation mesh runs through every door
/// that gives way, so a closed one must not hold an enemy back. It looks a few times a second rather than through a
/// trigger volume, which furniture being placed in the doorway would meet.
/// </summary>
public class Velm_DoorSensor : Component, IEveryFrame
{
    public Velm_Openable? door;
    /// <summary>The watched box, in this object's space: its middle and half its size.</summary>
    public Vector3 centre, halfSize = new(0.5f, 1f, 0.8f);
    /// <summary>Seconds between looks.</summary>
    public float interval = 0.2f;

    private const int EnemyMask = (1 << Layers.AIEntity) | (1 << Layers.AIBodyPart);
    private readonly Volume[] _found = new Volume[16];
    private float _wait;

    public void EveryFrame()
    {
        if (door is null || door.isOpen) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = interval;
        int n = Physics.OverlapBox(Transform.TransformPoint(centre), halfSize, Transform.Rotation, _found.AsSpan(), Layers.All, TriggerQuery.Ignore);
        for (int i = 0; i < n; i++)
        {
            var v = _found[i];
            if ((EnemyMask & (1 << v.Layer)) == 0 && v.SceneObject.FindInParents<Velm_AIStateMachine>() is null) continue;
            door.Open();
            break;
        }
        Array.Clear(_found, 0, n);
    }
}
