/*
 * Runs an enemy through one behaviour state at a time and keeps the target and threat records
 * those states work from. WhenCreated caches components and registers ids so hits and overlaps can
 * be traced back here; FirstFrame then links the sensor and states and enters the first one. Each
 * physics step empties the threats and runs the sensor query, whose events go to the current
 * state, and each frame that state names its successor. Setting a target also places a volume
 * whose contact events tell the state about arrival. Animation callbacks pass through the state
 * too, which by default calls back into ApplyRootMotion.
 */
namespace Homestead.Game.Combat.AI;

/// <summary>
/// The state machine every enemy carries: its target, the two threat slots its senses fill each physics step,
/// one current behaviour state out of those on its object, and the bookkeeping that lets root motion move it.
/// </summary>
public class Velm_AIStateMachine : Component, IPhysicsStep, IEveryFrame, ITriggerHandler, IRootMotionHandler, IInverseKinematicsHandler
{
    public const string BodyPartLayerName = "AI Body Part";

    /// <summary>
    /// AITarget is a struct, so these are fields: calling Set through a property would fill a copy
    /// and leave the slot unchanged.
    /// </summary>
    public AITarget VisualThreat = new();
    public AITarget AudioThreat = new();

    protected Velm_AIState? _currentState;
    protected readonly Dictionary<AIStateType, Velm_AIState> _states = [];
    protected AITarget _target = new();
    /// <summary>
    /// Sums of outstanding requests, not flags, so requests may overlap: two of +1 and one release
    /// of -1 leave 1, and root motion stays on. Each request needs a matching release.
    /// </summary>
    protected int _rootPositionRefCount;
    protected int _rootRotationRefCount;
    /// <summary>
    /// Holds for one physics step: PhysicsStep lowers it and the target volume's enter or stay
    /// events raise it again.
    /// </summary>
    protected bool _isTargetReached;
    protected readonly List<RigidBody> _bodyParts = [];
    protected int _aiBodyPartLayer = -1;
    protected bool _cinematicEnabled;

    public AIStateType _currentStateType = AIStateType.Idle;
    public Transform? _rootBone;
    public AIBoneAlignmentType _rootBoneAlignment = AIBoneAlignmentType.ZAxis;
    public SphereVolume? _targetTrigger;
    public SphereVolume? _sensorTrigger;
    public Velm_AIWaypointNetwork? _waypointNetwork;
    public bool _randomPatrol;
    /// <summary>
    /// -1 means no waypoint has been chosen yet; GetWaypointPosition then picks the first one.
    /// </summary>
    public int _currentWaypoint = -1;
    public float _stoppingDistance = 1.0f;

    protected AnimationController? _animator;
    protected NavigationAgent? _navAgent;
    protected Volume? _collider;
    protected Transform _transform = null!;
    private Velm_AISensor? _sensor;

    /// <summary>The player stands in this enemy's melee zone.</summary>
    public bool inMeleeRange;

    public bool isTargetReached => _isTargetReached;
    public bool useRootPosition => _rootPositionRefCount > 0;
    public bool useRootRotation => _rootRotationRefCount > 0;
    public AITargetType targetType => _target.type;
    public Vector3 targetPosition => _target.position;
    public int targetColliderID => _target.collider?.InstanceId ?? -1;
    /// <summary>
    /// Hands out a copy; changes to it reach the enemy only through SetTarget.
    /// </summary>
    public AITarget target => _target;
    public AnimationController? animator => _animator;
    public NavigationAgent? navAgent => _navAgent;
    public Volume? mainCollider => _collider;
    public Velm_AIState? currentState => _currentState;
    public IReadOnlyList<RigidBody> bodyParts => _bodyParts;
    public bool cinematicEnabled { get => _cinematicEnabled; set => _cinematicEnabled = value; }

    /// <summary>
    /// Worked out from the transform on each read, so it follows the enemy even while the volume
    /// itself is disabled; zero without a sensor volume.
    /// </summary>
    public Vector3 sensorPosition
    {
        get
        {
            Velm_AIState.ConvertSphereColliderToWorldSpace(_sensorTrigger, out var position, out _);
            return position;
        }
    }

    public float sensorRadius
    {
        get
        {
            Velm_AIState.ConvertSphereColliderToWorldSpace(_sensorTrigger, out _, out float radius);
            return radius;
        }
    }

    protected override void WhenCreated()
    {
        _transform = Transform;
        _animator = GetComponent<AnimationController>();
        _navAgent = GetComponent<NavigationAgent>();
        _collider = MainVolume();
        // Must be known before CollectBodyParts runs, which compares each bone's layer with it.
        _aiBodyPartLayer = Layers.NameToLayer(BodyPartLayerName);

        if (GameSceneManager.Find(CurrentScene) is { } registry)
        {
            if (_collider is not null) registry.RegisterAIStateMachine(_collider.InstanceId, this);
            if (_sensorTrigger is not null) registry.RegisterAIStateMachine(_sensorTrigger.InstanceId, this);
        }
        if (_rootBone is not null) CollectBodyParts(_rootBone);
    }

    /// <summary>The first solid volume on the enemy's own object.</summary>
    private Volume? MainVolume()
    {
        foreach (var c in SceneObject.Components)
            if (c is Volume { IsTrigger: false } v) return v;
        return null;
    }

    /// <summary>
    /// Walks the whole skeleton below the bone. A bone counts only with both the body part layer
    /// and a rigid body, but its children are visited either way. Registering the body's id lets a
    /// hit on a limb find this machine.
    /// </summary>
    private void CollectBodyParts(Transform bone)
    {
        if (bone.SceneObject.Layer == _aiBodyPartLayer && bone.SceneObject.Get<RigidBody>() is { } body)
        {
            _bodyParts.Add(body);
            GameSceneManager.Find(CurrentScene)?.RegisterAIStateMachine(body.InstanceId, this);
        }
        foreach (var child in bone.Children) CollectBodyParts(child);
    }

    protected override void FirstFrame()
    {
        if (_sensorTrigger?.SceneObject.Get<Velm_AISensor>() is { } sensor)
        {
            sensor.parentStateMachine = this;
            _sensor = sensor;
            // sensed by a query (see the sensor), so the volume stays out of the simulation
            _sensorTrigger.Enabled = false;
        }

        foreach (var c in SceneObject.Components)
        {
            // The first state of a type wins; a second one is neither stored nor given this
            // machine.
            if (c is not Velm_AIState state || _states.ContainsKey(state.GetStateType())) continue;
            _states[state.GetStateType()] = state;
            state.SetStateMachine(this);
        }

        // Entered only after the loop, so the states kept already have their machine when the
        // first one starts.
        if (_states.TryGetValue(_currentStateType, out var first))
        {
            _currentState = first;
            first.OnEnterState();
        }
        else _currentState = null;

        if (_animator is not null)
            foreach (var link in _animator.Listeners<Velm_AIStateMachineLink>()) link.stateMachine = this;
    }

    /// <summary>Clears the threats, then the senses refill them; the target volume's events follow the step.</summary>
    public virtual void PhysicsStep()
    {
        VisualThreat.Clear();
        AudioThreat.Clear();
        // The enemy moves while the target's stored position stays as set, so the distance is
        // measured anew each step.
        if (_target.type != AITargetType.None) _target.distance = Vector3.Distance(_transform.Position, _target.position);
        _isTargetReached = false;
        if (_sensor is { IsActiveAndEnabled: true } sensor) sensor.Sense(_sensorTrigger);
    }

    public virtual void EveryFrame()
    {
        if (_currentState is null) return;
        var next = _currentState.OnUpdate();
        if (next == _currentStateType) return;
        // A type with no state on this object falls back to Idle. During OnExitState and
        // OnEnterState, currentState and _currentStateType still show the state being left, as
        // both are assigned afterwards.
        if (_states.TryGetValue(next, out var found) || _states.TryGetValue(AIStateType.Idle, out found))
        {
            _currentState.OnExitState();
            found.OnEnterState();
            _currentState = found;
        }
        _currentStateType = next;
    }

    // 0 outside a running loop
    internal float Now => Runtime?.Time.GameTimeF ?? 0;

    public void SetTarget(AITargetType t, Volume? c, Vector3 p, float d)
    {
        _target.Set(t, c, p, d, Now);
        PlaceTargetTrigger(p, _stoppingDistance);
    }

    /// <summary>
    /// As above, but s replaces _stoppingDistance as the radius at which the target counts as
    /// reached.
    /// </summary>
    public void SetTarget(AITargetType t, Volume? c, Vector3 p, float d, float s)
    {
        _target.Set(t, c, p, d, Now);
        PlaceTargetTrigger(p, s);
    }

    /// <summary>
    /// Keeps the time already in the record instead of stamping it anew.
    /// </summary>
    public void SetTarget(AITarget t)
    {
        _target = t;
        PlaceTargetTrigger(t.position, _stoppingDistance);
    }

    /// <summary>
    /// Enabled last, so a volume that was off comes on at its new place and size.
    /// </summary>
    private void PlaceTargetTrigger(Vector3 position, float radius)
    {
        if (_targetTrigger is null) return;
        _targetTrigger.Radius = radius;
        _targetTrigger.Transform.Position = position;
        _targetTrigger.Enabled = true;
    }

    public void ClearTarget()
    {
        _target.Clear();
        if (_targetTrigger is not null) _targetTrigger.Enabled = false;
    }

    /// <summary>The current waypoint's position, made the target; the first call picks the starting waypoint.</summary>
    public Vector3 GetWaypointPosition(bool increment)
    {
        var points = _waypointNetwork?.Waypoints;
        int count = points?.Count ?? 0;
        // The first call only chooses a start, so increment has no effect on it.
        if (_currentWaypoint == -1)
            _currentWaypoint = _randomPatrol ? Random.Next(count) : 0;
        else if (increment)
            NextWaypoint();

        // An index out of range or an empty slot returns zero and leaves the present target alone.
        if (points is not null && _currentWaypoint >= 0 && _currentWaypoint < count && points[_currentWaypoint] is { } waypoint)
        {
            var p = waypoint.Position;
            SetTarget(AITargetType.Waypoint, null, p, Vector3.Distance(p, _transform.Position));
            return p;
        }
        return Vector3.Zero;
    }

    private void NextWaypoint()
    {
        int count = _waypointNetwork?.Waypoints.Count ?? 0;
        // Draws until the index changes, which could never end with a single waypoint, hence count
        // > 1. Otherwise the order wraps: with 4 waypoints, index 3 gives (3 + 1) % 4 = 0.
        if (_randomPatrol && count > 1)
        {
            int old = _currentWaypoint;
            while (_currentWaypoint == old) _currentWaypoint = Random.Next(count);
        }
        else _currentWaypoint = count > 0 ? (_currentWaypoint + 1) % count : 0;
    }

    public void NavAgentControl(bool positionUpdate, bool rotationUpdate)
    {
        if (_navAgent is null) return;
        _navAgent.UpdatePosition = positionUpdate;
        _navAgent.UpdateRotation = rotationUpdate;
    }

    /// <summary>
    /// Pass 1 to request, -1 to release and 0 to leave that part as it is.
    /// </summary>
    public void AddRootMotionRequest(int rootPosition, int rootRotation)
    {
        _rootPositionRefCount += rootPosition;
        _rootRotationRefCount += rootRotation;
    }

    /// <summary>Damage from the player's weapons; the zombie overrides it.</summary>
    public virtual void TakeDamage(Vector3 position, Vector3 force, int damage, RigidBody? bodyPart, int hitDirection) { }

    /// <summary>The sensor volume's events, handed to the current state.</summary>
    public virtual void OnTriggerEvent(AITriggerEventType type, Volume other) => _currentState?.OnTriggerEvent(type, other);

    // ---- the target volume, on whichever of this enemy's solid volumes meets it ----

    void ITriggerHandler.TriggerEnter(Volume other)
    {
        // Compared by reference, so another enemy's target volume is ignored.
        if (_targetTrigger is null || other != _targetTrigger) return;
        _isTargetReached = true;
        _currentState?.OnDestinationReached(true);
    }

    void ITriggerHandler.TriggerStay(Volume other)
    {
        // Raises the flag again after PhysicsStep lowered it, without telling the state a second
        // time.
        if (_targetTrigger is not null && other == _targetTrigger) _isTargetReached = true;
    }

    void ITriggerHandler.TriggerExit(Volume other)
    {
        if (_targetTrigger is null || other != _targetTrigger) return;
        _isTargetReached = false;
        _currentState?.OnDestinationReached(false);
    }

    // ---- after the animation moved the body ----

    void IRootMotionHandler.RootMotion(AnimationController controller) => _currentState?.OnAnimatorUpdated();

    /// <summary>Root travel becomes the agent's velocity, root turn the enemy's rotation, while requested.</summary>
    public void ApplyRootMotion()
    {
        if (_animator is null) return;
        float dt = Time.DeltaTime;
        // Travel over time gives speed: 0.03 units in a 0.02 second frame is 1.5 per second. A
        // zero-length frame is skipped, as it would divide by zero.
        if (useRootPosition && _navAgent is not null && dt > 0) _navAgent.Velocity = _animator.DeltaPosition / dt;
        // RootRotation replaces the enemy's rotation outright; it is not added as a frame's turn.
        if (useRootRotation) _transform.Rotation = _animator.RootRotation;
    }

    void IInverseKinematicsHandler.InverseKinematics(AnimationController controller) => _currentState?.OnAnimatorIKUpdated();
}
