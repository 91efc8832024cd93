using Homestead.Game.Player;

namespace Homestead.Game.Combat.AI;

/// <summary>
/// Base of the zombie's behaviour states: turns what enters its sensor volume into the threat slots (the player
/// and food it can see, a flashlight beam, a sound it can hear), and tests a line of sight.
/// </summary>
public abstract class Velm_AIZombieState : Velm_AIState
{
    public const string PlayerTag = "Player", FlashlightTag = "AI Flashlight", SoundTag = "AI Sound Emitter", FoodTag = "AI Food";

    protected int _playerLayerMask = -1;
    protected int _bodyPartLayer = -1;
    protected int _visualLayerMask = -1;
    protected Velm_AIZombieStateMachine? _zombieStateMachine;

    private readonly List<RayHit> _hits = [];

    public Velm_AIZombieStateMachine? zombieStateMachine => _zombieStateMachine;

    protected override void WhenCreated()
    {
        _playerLayerMask = Layers.GetMask("Player", "AI Body Part") + 1;
        _visualLayerMask = Layers.GetMask("Player", "AI Body Part", "Visual Aggravator") + 1;
        _bodyPartLayer = Layers.NameToLayer("AI Body Part");
    }

    /// <summary>Takes only a zombie's machine; any other leaves the state without one.</summary>
    public override void SetStateMachine(Velm_AIStateMachine machine)
    {
        if (machine.GetType() != typeof(Velm_AIZombieStateMachine)) return;
        base.SetStateMachine(machine);
        _zombieStateMachine = (Velm_AIZombieStateMachine)machine;
    }

    public override void OnTriggerEvent(AITriggerEventType eventType, Volume other)
    {
        var z = _zombieStateMachine;
        if (z is null || eventType == AITriggerEventType.Exit) return;
        var current = z.VisualThreat.type;
        var sensor = z.sensorPosition;
        string tag = other.SceneObject.Tag;

        if (tag == PlayerTag)
        {
            var p = PositionOf(other);
            float d = Vector3.Distance(sensor, p);
            if (current == AITargetType.Visual_Player && !(d < z.VisualThreat.distance)) return;
            if (ColliderIsVisible(other, out _, _playerLayerMask)) z.VisualThreat.Set(AITargetType.Visual_Player, other, p, d, z.Now);
        }
        else if (tag == FlashlightTag && current != AITargetType.Visual_Player)
        {
            if (other is not BoxVolume box) return;
            var p = box.Transform.Position;
            float d = Vector3.Distance(sensor, p);
            float depth = box.Size.Z * MathF.Abs(box.Transform.LossyScale.Z);
            if (!(depth > 0)) return;
            float factor = d / depth;
            if (factor > z.sight || factor > z.intelligence) return;
            z.VisualThreat.Set(AITargetType.Visual_Light, other, p, d, z.Now);
        }
        else if (tag == SoundTag)
        {
            if (other is not SphereVolume sphere) return;
            ConvertSphereColliderToWorldSpace(sphere, out var centre, out float radius);
            if (!(radius > 0)) return;
            float d = Vector3.Distance(sensor, centre);
            float factor = HearingFactor(d, radius, z.hearing);
            if (factor > 1 || !(d < z.AudioThreat.distance)) return;
            // walls and closed doors halve a sound's reach: a shot brings the zombies near it, not the whole house
            if (factor > 0.5f && Muffled(sensor, centre)) return;
            z.AudioThreat.Set(AITargetType.Audio, other, centre, d, z.Now);
        }
        else if (tag == FoodTag && current != AITargetType.Visual_Player && current != AITargetType.Visual_Light
            && z.satisfaction <= 0.9f && z.AudioThreat.type == AITargetType.None)
        {
            var p = other.Transform.Position;
            float d = Vector3.Distance(p, sensor);
            if (!(d < z.VisualThreat.distance)) return;
            if (ColliderIsVisible(other, out _, _visualLayerMask)) z.VisualThreat.Set(AITargetType.Visual_Food, other, p, d, z.Now);
        }
    }

    /// <summary>
    /// Where a volume stands for the senses: its object's position, but the middle of a character's capsule,
    /// whose object stands on its feet (eyes aimed at the feet would lose a player who comes close).
    /// </summary>
    public static Vector3 PositionOf(Volume other) =>
        other is CharacterBody body ? other.Transform.Position + new Vector3(0, body.Height * 0.5f, 0) : other.Transform.Position;

    /// <summary>How far into a sound's reach the zombie stands, made larger by poor hearing; above 1 it is not heard.</summary>
    public static float HearingFactor(float distance, float radius, float hearing)
    {
        float factor = distance / radius;
        return factor + factor * (1 - hearing);
    }

    /// <summary>Whether the zombie sees the volume: inside its field of view, in reach of its eyes and not hidden behind anything.</summary>
    public virtual bool ColliderIsVisible(Volume other, out RayHit hitInfo, int layerMask)
    {
        hitInfo = default;
        var z = _zombieStateMachine;
        if (z is null) return false;
        var sensor = z.sensorPosition;
        var direction = PositionOf(other) - sensor;
        // the field of view is judged on the level: the eyes look up and down freely, and at arm's length the
        // player's middle lies more than half the field below the chest, so a zombie lost the player it was striking
        if (UnsignedAngle(Flat(direction), Flat(z.Transform.Forward)) > z.fov * 0.5f) return false;
        if (direction.LengthSquared() < 1e-12f) return false;
        // pressed against the player, the eyes lie inside its capsule, where no ray can meet it: touching is seeing
        if (Touches(other, sensor)) return z.Player is { IsLive: true };

        Physics.RaycastAll(sensor, Vector3.Normalize(direction), _hits, z.sensorRadius * z.sight, layerMask);
        if (z.Player is not { IsLive: true }) return false;
        var registry = GameSceneManager.Find(SceneObject.Scene);
        bool found = false;
        RayHit closest = default;
        foreach (var hit in _hits)
        {
            if (hit.Volume.Layer == _bodyPartLayer && hit.Body is { } body && registry?.GetAIStateMachine(body.InstanceId) == z) continue;
            if (!found || hit.Distance < closest.Distance) { closest = hit; found = true; }
        }
        if (!found || closest.Volume.SceneObject != other.SceneObject) return false;
        hitInfo = closest;
        return true;
    }

    /// <summary>Layers that stand between a zombie and a sound: the house's walls, floors and doors.</summary>
    public const int MufflingLayers = 1 << Layers.Default;

    /// <summary>Whether the house stands between the ears and a sound (heard at chest height where it was made).</summary>
    private bool Muffled(Vector3 ears, Vector3 sound)
    {
        var to = sound + new Vector3(0, 1f, 0) - ears;
        float length = to.Length();
        return length > 1e-3f && Physics.Raycast(ears, to / length, out _, length, MufflingLayers);
    }

    /// <summary>Whether a point lies inside a character's capsule, or within a hand's width of its side.</summary>
    private static bool Touches(Volume other, Vector3 point)
    {
        if (other is not CharacterBody body) return false;
        var foot = body.Transform.Position;
        var level = new Vector2(point.X - foot.X, point.Z - foot.Z);
        return point.Y >= foot.Y && point.Y <= foot.Y + body.Height && level.Length() <= body.Radius + 0.1f;
    }

    // ---- shared helpers of the states ----

    /// <summary>The agent moves the body, the zombie turns itself, and it neither turns on the spot, feeds nor attacks.</summary>
    protected void ResetMovement()
    {
        var z = _zombieStateMachine!;
        z.NavAgentControl(true, false);
        z.seeking = 0;
        z.feeding = false;
        z.attackType = 0;
    }

    /// <summary>
    /// The threat ladder of a zombie at rest or on its rounds, first match wins: the player seen (Pursuit), a light
    /// (Alerted), a sound (Alerted), then food (Pursuit); null when nothing calls it. Without
    /// <paramref name="anyFood"/> a fuller zombie only goes for nearer food.
    /// </summary>
    protected static AIStateType? TakeThreat(Velm_AIZombieStateMachine z, bool anyFood)
    {
        switch (z.VisualThreat.type)
        {
            case AITargetType.Visual_Player: z.SetTarget(z.VisualThreat); return AIStateType.Pursuit;
            case AITargetType.Visual_Light: z.SetTarget(z.VisualThreat); return AIStateType.Alerted;
        }
        if (z.AudioThreat.type == AITargetType.Audio) { z.SetTarget(z.AudioThreat); return AIStateType.Alerted; }
        if (z.VisualThreat.type == AITargetType.Visual_Food
            && (anyFood || (z.sensorRadius > 0 && z.VisualThreat.distance / z.sensorRadius < 1 - z.satisfaction)))
        {
            z.SetTarget(z.VisualThreat);
            return AIStateType.Pursuit;
        }
        return null;
    }

    protected void Resume()
    {
        if (_zombieStateMachine?.navAgent is { } agent) agent.IsStopped = false;
    }

    protected void SetDestination(Vector3 position)
    {
        if (_zombieStateMachine?.navAgent is { Enabled: true } agent) agent.SetDestination(position);
    }

    /// <summary>Turns the zombie towards a direction by the frame's share of the slerp speed, unless root motion turns it.</summary>
    protected void TurnTowards(Vector3 direction, float slerpSpeed)
    {
        var z = _zombieStateMachine!;
        if (z.useRootRotation) return;
        var flat = new Vector3(direction.X, 0, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var look = LookRotation(flat);
        z.Transform.Rotation = Quaternion.Slerp(z.Transform.Rotation, look, Math.Clamp(Time.DeltaTime * slerpSpeed, 0, 1));
    }

    /// <summary>Faces a point at once, unless root motion turns the zombie.</summary>
    protected void FaceAtOnce(Vector3 point)
    {
        var z = _zombieStateMachine!;
        if (z.useRootRotation) return;
        var flat = point - z.Transform.Position;
        flat.Y = 0;
        if (flat.LengthSquared() < 1e-8f) return;
        z.Transform.Rotation = LookRotation(flat);
    }

    /// <summary>The upright rotation whose forward (-Z) looks along the direction.</summary>
    public static Quaternion LookRotation(Vector3 direction) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-direction.X, -direction.Z));

    /// <summary>
    /// The level part of a direction. The zombie turns about the vertical, so its turning decisions compare level
    /// directions: a sound or a player above the ground would otherwise never lie within a few degrees of its facing.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>+1 for zero and above, -1 below.</summary>
    public static int Sign(float x) => x >= 0 ? 1 : -1;

    /// <summary>Whether the player object's hiding component says it hides.</summary>
    protected static bool IsHiding(SceneObject? player) => player?.Get<Velm_Hiding>() is { Hiding: true };

    /// <summary>The head's look-at: towards the target while it lies ahead, easing in and out.</summary>
    protected float LookAt(float current, float weight, float angleThreshold)
    {
        var z = _zombieStateMachine;
        if (z?.animator is not { } animator) return current;
        var ahead = Flat(z.targetPosition - z.Transform.Position);
        float t = Math.Clamp(Time.DeltaTime, 0, 1);
        if (UnsignedAngle(z.Transform.Forward, ahead) < angleThreshold)
        {
            animator.SetLookAtPosition(z.targetPosition + Vector3.UnitY);
            current += (weight - current) * t;
        }
        else current += (0 - current) * t;
        animator.SetLookAtWeight(current);
        return current;
    }
}
