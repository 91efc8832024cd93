namespace Homestead.Game.Combat.AI;

/// <summary>Base of an enemy's behaviour states; the machine asks the current one each frame what comes next.</summary>
public abstract class Velm_AIState : Component
{
    protected Velm_AIStateMachine? _stateMachine;

    public Velm_AIStateMachine? stateMachine => _stateMachine;

    public virtual void SetStateMachine(Velm_AIStateMachine machine) => _stateMachine = machine;
    public virtual void OnEnterState() { }
    public virtual void OnExitState() { }
    public virtual void OnAnimatorIKUpdated() { }
    public virtual void OnTriggerEvent(AITriggerEventType eventType, Volume other) { }
    public virtual void OnDestinationReached(bool isReached) { }
    public abstract AIStateType GetStateType();
    public abstract AIStateType OnUpdate();

    /// <summary>By default, applies the root motion the machine asked for.</summary>
    public virtual void OnAnimatorUpdated() => _stateMachine?.ApplyRootMotion();

    /// <summary>World centre and radius of a sphere volume: its centre offset and radius scaled by its world scale.</summary>
    public static void ConvertSphereColliderToWorldSpace(SphereVolume? volume, out Vector3 position, out float radius)
    {
        if (volume is null) { position = Vector3.Zero; radius = 0; return; }
        var t = volume.Transform;
        var scale = t.LossyScale;
        position = t.Position + volume.Center * scale;
        radius = volume.Radius * MathF.Max(MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MathF.Abs(scale.Z));
    }

    /// <summary>Degrees from one direction to another, negative when the turn is clockwise seen from above.</summary>
    public static float FindSignedAngle(Vector3 from, Vector3 to)
    {
        if (from == to) return 0;
        float angle = UnsignedAngle(from, to);
        return Vector3.Cross(from, to).Y >= 0 ? angle : -angle;
    }

    /// <summary>Degrees between two directions; 0 when either is zero.</summary>
    public static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * 180f / MathF.PI;
    }
}
