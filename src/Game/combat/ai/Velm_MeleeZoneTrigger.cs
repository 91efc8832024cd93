namespace Homestead.Game.Combat.AI;

/// <summary>A volume round the player: an enemy whose body is inside it is within melee reach.</summary>
public class Velm_MeleeZoneTrigger : Component, ITriggerHandler
{
    public void TriggerEnter(Volume other)
    {
        if (Machine(other) is { } machine) machine.inMeleeRange = true;
    }

    public void TriggerExit(Volume other)
    {
        if (Machine(other) is { } machine) machine.inMeleeRange = false;
    }

    private Velm_AIStateMachine? Machine(Volume other) => GameSceneManager.Find(SceneObject.Scene)?.GetAIStateMachine(other.InstanceId);
}
