using Homestead.Game.Combat.AI;

namespace Homestead.Game.World;

/// <summary>
/// A volume in a doorway that opens the door for a zombie walking into it: the navigation mesh runs through every
/// door that gives way, so a closed one must not hold an enemy back.
/// </summary>
public class Velm_DoorSensor : Component, ITriggerHandler
{
    public Velm_Openable? door;

    public void TriggerEnter(Volume other)
    {
        if (door is null || other.Layer is not (Layers.AIEntity or Layers.AIBodyPart) && other.SceneObject.FindInParents<Velm_AIStateMachine>() is null) return;
        door.Open();
    }
}
