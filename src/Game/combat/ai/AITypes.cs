namespace Homestead.Game.Combat.AI;

/// <summary>The behaviour states an enemy can be in.</summary>
public enum AIStateType { None = 0, Idle = 1, Alerted = 2, Patrol = 3, Attack = 4, Feeding = 5, Pursuit = 6, Dead = 7 }

/// <summary>Which moment of a volume's overlap the senses are told about.</summary>
public enum AITriggerEventType { Enter = 0, Stay = 1, Exit = 2 }

/// <summary>The axis of the root bone that points out of the enemy's back while it stands.</summary>
public enum AIBoneAlignmentType { XAxis = 0, YAxis = 1, ZAxis = 2, XAxisInverted = 3, YAxisInverted = 4, ZAxisInverted = 5 }

/// <summary>Who moves a zombie's bones.</summary>
public enum AIBoneControlType { Animated = 0, Ragdoll = 1, RagdollToAnim = 2 }

/// <summary>How a waypoint network is drawn while it is looked at.</summary>
public enum PathDisplayMode { None = 0, Connections = 1, Paths = 2 }

/// <summary>A bone's pose when the ragdoll stopped, to blend from while the body gets up.</summary>
public sealed class BodyPartSnapshot
{
    public Transform transform = null!;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
}
