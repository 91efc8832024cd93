namespace Homestead.Engine;

/// <summary>
/// Walks its object along paths on the scene's navigation mesh: searches a path to its destination, steers to the
/// next corner with limited acceleration and turn rate, keeps clear of other agents and never leaves the mesh.
/// Its position is the floor point under the object; the object stands <see cref="BaseOffset"/> above it.
/// With <see cref="UpdatePosition"/> off, something else moves the object (root motion) and the agent follows it.
/// </summary>
public sealed class NavigationAgent : Component, IEveryFrame
{
    private const float CornerReach = 0.1f;
    private const float AvoidRange = 0.6f;
    private const float PlaceDistance = 2f;
    private const float LineCheckInterval = 0.25f;

    private NavigationPath _path = new();
    private NavigationWorld? _world;
    private NavigationMesh? _mesh;
    private int _node = -1;
    private int _corner;
    private int _seenVersion;
    private Vector3 _position;
    private Vector3 _destination;
    private Vector3 _searchedDestination;
    private Vector3 _velocity;
    private bool _velocitySet;
    private bool _warnedOffMesh;
    private bool _walking;
    private double _nextLineCheck;
    private double _nextWorldLookup;
    private Vector3 _progressMark;
    private float _stuckTime;
    private double _giveWayUntil;
    private bool _givingWay;
    private float _speed = 3.5f, _angularSpeed = 120f, _acceleration = 8f, _stoppingDistance, _baseOffset, _radius = 0.3f;
    private float _repathDistance = 0.5f;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get => _speed; set => _speed = Checked(value, _speed, 0, 1000, nameof(Speed)); }
    /// <summary>Turn rate in degrees per second when the agent turns its object.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = Checked(value, _angularSpeed, 0, 100_000, nameof(AngularSpeed)); }
    /// <summary>Change of velocity in metres per second, per second.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = Checked(value, _acceleration, 0, 100_000, nameof(Acceleration)); }
    /// <summary>The agent stops this far short of the end of its path.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Checked(value, _stoppingDistance, 0, 1000, nameof(StoppingDistance)); }
    /// <summary>Height of the object's origin above the floor point the agent stands on.</summary>
    public float BaseOffset { get => _baseOffset; set => _baseOffset = Checked(value, _baseOffset, -100, 100, nameof(BaseOffset)); }
    /// <summary>Body radius other agents keep clear of. Walls and furniture are kept clear by the mesh's own bake radius.</summary>
    public float Radius { get => _radius; set => _radius = Checked(value, _radius, 0, 10, nameof(Radius)); }

    /// <summary>
    /// A destination asked for within this distance of the one last searched, while the agent walks its path's last
    /// leg and can walk straight to it, moves the path's end there instead of searching again (a chased target moving a little).
    /// </summary>
    public float RepathDistance { get => _repathDistance; set => _repathDistance = Checked(value, _repathDistance, 0, 100, nameof(RepathDistance)); }

    /// <summary>Waiting in its world's queue of searches (or being searched).</summary>
    internal bool Queued { get; set; }

    /// <summary>Given by the navigation world the agent first joins (1, 2, 3...); it sets the length of the agent's give-way spells.</summary>
    internal int Number { get; set; }

    /// <summary>Agents with a lower number have right of way over this one; equal numbers go by who came first.</summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>Whether the agent moves its object; off, it follows wherever the object is moved.</summary>
    public bool UpdatePosition { get; set; } = true;
    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Stopped agents keep their path but slow to a halt.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get => _destination; set => SetDestination(value); }
    public bool HasPath { get; private set; }
    /// <summary>True from <see cref="SetDestination"/> until the path is searched, in this frame or a later one.</summary>
    public bool PathPending { get; private set; }
    /// <summary>The path may no longer be the right one: the mesh changed under it. A new search is already pending.</summary>
    public bool IsPathStale { get; private set; }
    public NavigationPathStatus PathStatus { get; private set; } = NavigationPathStatus.Invalid;
    public NavigationPath Path => _path;
    /// <summary>The corner the agent walks to now; its own position without a path.</summary>
    public Vector3 SteeringTarget => HasPath ? _path[_corner] : _position;
    /// <summary>Length of the rest of the path; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }
    /// <summary>The flat velocity the agent would like, avoidance included.</summary>
    public Vector3 DesiredVelocity { get; private set; }
    /// <summary>Flat velocity. Setting it (from root motion, say) replaces this frame's steered velocity.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!NavigationMath.IsFinite(value)) { Runtime?.Log.Warning($"{Name}: agent velocity {value} ignored"); return; }
            _velocity = new Vector3(value.X, 0, value.Z);
            _velocitySet = true;
        }
    }
    /// <summary>The floor point the agent stands on.</summary>
    public Vector3 Position => _position;
    public bool IsOnMesh => _mesh is not null && _node >= 0;
    public NavigationWorld? World => _world;

    private float Checked(float value, float current, float min, float max, string what)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, min, max);
        Runtime?.Log.Warning($"{Name}: agent {what} {value} ignored");
        return current;
    }

    /// <summary>Asks for a path to the point; it is searched on one of the next agent updates. False for an unusable point.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavigationMath.IsFinite(target))
        {
            Runtime?.Log.Warning($"{Name}: destination {target} ignored");
            return false;
        }
        // asking again for the same point on an unchanged mesh would find the same path
        bool same = HasPath && !IsPathStale && _mesh is not null && _seenVersion == _mesh.Version
            && Vector3.DistanceSquared(target, _destination) < 1e-6f;
        _destination = target;
        if (!same && (PathPending || !MoveEnd(target))) PathPending = true;
        return true;
    }

    /// <summary>
    /// On the last leg of a complete path, a target near the one searched and in a straight walk from here takes the
    /// path's end, as a new search from here would. Further back along the path a search is still asked for: the
    /// corners ahead were chosen from where the agent stood then, and it may have been pushed past them since.
    /// </summary>
    private bool MoveEnd(Vector3 target)
    {
        var mesh = _mesh;
        if (!HasPath || IsPathStale || PathStatus != NavigationPathStatus.Complete || mesh is null || _seenVersion != mesh.Version
            || _corner < _path.CornerCount - 1 || Vector3.Distance(target, _searchedDestination) > _repathDistance) return false;
        int node = mesh.Locate(target, out var onMesh);
        if (node < 0 || !mesh.NodeIsWalkable(node) || !mesh.IsStraightPathClear(_position, onMesh)) return false;
        _path.SetEnd(onMesh);
        return true;
    }

    public void ResetPath()
    {
        _world?.Cancel(this);
        _path.Clear();
        HasPath = false;
        PathPending = false;
        IsPathStale = false;
        PathStatus = NavigationPathStatus.Invalid;
        RemainingDistance = 0;
        _corner = 0;
    }

    /// <summary>Puts the agent at the mesh point nearest the position at once, without walking; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = _mesh ?? _world?.Mesh;
        if (!NavigationMath.IsFinite(position) || mesh is null || !mesh.FindNearestPoint(position, PlaceDistance, out var onMesh)) return false;
        if (mesh != _mesh) { _mesh = mesh; _seenVersion = mesh.Version; }
        _node = mesh.Locate(onMesh, out _position);
        _velocity = Vector3.Zero;
        Transform.Position = _position + new Vector3(0, _baseOffset, 0);
        // a search begun from where it stood would start its path there
        if (Queued) { _world?.Cancel(this); PathPending = true; }
        if (HasPath) PathPending = true;
        return true;
    }

    protected internal override void AfterCopy(CopyMap map)
    {
        // a copy walks on its own: its own path, and it searches one when it starts
        var path = _path;
        _path = new NavigationPath();
        _path.CopyFrom(path);
        _world = null;
        _mesh = null;
        _node = -1;
        Number = 0;
        Queued = false;
        if (HasPath) PathPending = true;
    }

    protected internal override void WhenEnabled()
    {
        _world ??= NavigationWorld.Of(SceneObject.Scene);
        _world?.Register(this);
        _node = -1;
        _mesh = null;
    }

    protected internal override void WhenDisabled()
    {
        _world?.Unregister(this);
        _velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    internal void ForgetWorld(NavigationWorld world)
    {
        if (_world != world) return;
        Queued = false;
        _world = null;
        _mesh = null;
        _node = -1;
    }

    public void EveryFrame()
    {
        if (_world is null && Time.GameTime >= _nextWorldLookup)
        {
            // the world may have been put in the scene after this agent
            _nextWorldLookup = Time.GameTime + 1;
            _world = NavigationWorld.Of(SceneObject.Scene);
            _world?.Register(this);
        }
        var mesh = _world?.Mesh;
        if (mesh is null) { _velocity = Vector3.Zero; DesiredVelocity = Vector3.Zero; return; }
        if (mesh != _mesh)
        {
            _mesh = mesh;
            _node = -1;
            _seenVersion = mesh.Version;
            if (HasPath) PathPending = true;
        }
        if (_node < 0 || !UpdatePosition) Place(mesh);
        if (_node < 0) return;

        if (PathPending)
        {
            _world!.Request(this);
            _world.Serve(Time.FrameCount, mesh);
        }
        if (mesh.Version != _seenVersion)
        {
            _seenVersion = mesh.Version;
            if (HasPath && (PathStatus != NavigationPathStatus.Complete || !RestIsClear(mesh)))
            {
                IsPathStale = true;
                PathPending = true;
            }
        }

        // pushed off its path (by others, mostly), the straight way to the next corner may be blocked
        if (HasPath && !PathPending && Time.GameTime >= _nextLineCheck)
        {
            _nextLineCheck = Time.GameTime + LineCheckInterval;
            if (!mesh.IsStraightPathClear(_position, _path[_corner])) PathPending = true;
        }

        float dt = Time.DeltaTime;
        _givingWay = Time.GameTime < _giveWayUntil;
        Steer(dt);
        NoteProgress(dt);
        if (dt <= 0) return;
        if (!_velocitySet) _velocity = MoveTowards(_velocity, DesiredVelocity, _acceleration * dt);
        _velocitySet = false;

        if (UpdatePosition)
        {
            var before = _position;
            int beforeNode = _node;
            float overlapBefore = WorstOverlap();
            _position = mesh.Move(ref _node, _position, new Vector2(_velocity.X, _velocity.Z) * dt);
            KeepApart(mesh);
            // where walls keep it from getting clear, an agent does not press further into another one
            if (WorstOverlap() > MathF.Max(overlapBefore, 0.001f))
            {
                _position = before;
                _node = beforeNode;
            }
            if (!_velocity.Equals(Vector3.Zero))
            {
                var moved = (_position - before) / dt;
                _velocity = new Vector3(moved.X, 0, moved.Z);
            }
            Transform.Position = _position + new Vector3(0, _baseOffset, 0);
        }
        if (UpdateRotation) Turn(dt);
    }

    /// <summary>Takes the agent's position from its object (when something else moves it) or finds its place on the mesh.</summary>
    private void Place(NavigationMesh mesh)
    {
        var at = Transform.Position - new Vector3(0, _baseOffset, 0);
        int node = mesh.Locate(at, out var onMesh);
        if (node < 0 && mesh.FindNearestPoint(at, PlaceDistance, out var near)) node = mesh.Locate(near, out onMesh);
        if (node < 0)
        {
            if (!_warnedOffMesh) Log.Warning($"{Name}: agent is not on the navigation mesh at {at}");
            _warnedOffMesh = true;
            return;
        }
        _warnedOffMesh = false;
        _node = node;
        _position = onMesh;
    }

    /// <summary>
    /// Takes the path its world searched to the given point (the destination then, or one asked for since) on the
    /// given version of the mesh; a later version has the path checked as after any change.
    /// </summary>
    internal void SearchDone(NavigationMesh mesh, NavigationPathStatus status, Vector3 searched, int version)
    {
        if (status == NavigationPathStatus.Invalid) _path.Clear();
        PathStatus = status;
        PathPending = false;
        IsPathStale = false;
        HasPath = PathStatus != NavigationPathStatus.Invalid && _path.CornerCount > 0;
        _corner = _path.CornerCount > 1 ? 1 : 0;
        _seenVersion = version;
        _searchedDestination = searched;
        // the destination moved while the search waited for its turn
        if (Vector3.DistanceSquared(_destination, searched) >= 1e-6f && !MoveEnd(_destination)) PathPending = true;
    }

    private bool RestIsClear(NavigationMesh mesh)
    {
        var from = _position;
        for (int i = _corner; i < _path.CornerCount; i++)
        {
            if (!mesh.IsStraightPathClear(from, _path[i])) return false;
            from = _path[i];
        }
        return true;
    }

    private void Steer(float dt)
    {
        if (!HasPath) { _walking = false; RemainingDistance = 0; DesiredVelocity = IsStopped ? Vector3.Zero : Avoidance(Vector3.Zero, 0); return; }
        int last = _path.CornerCount - 1;
        while (_corner < last && NavigationMath.Flat(_position, _path[_corner]) <= CornerReach) _corner++;
        var target = _path[_corner];
        float remaining = Vector3.Distance(_position, target);
        for (int i = _corner; i < last; i++) remaining += Vector3.Distance(_path[i], _path[i + 1]);
        RemainingDistance = remaining;

        var toTarget = new Vector3(target.X - _position.X, 0, target.Z - _position.Z);
        float flat = toTarget.Length();
        float left = remaining - _stoppingDistance;
        _walking = !(IsStopped || left <= 0.005f || flat < 1e-5f);
        if (!_walking) { DesiredVelocity = IsStopped ? Vector3.Zero : Avoidance(Vector3.Zero, 0); return; }

        var dir = toTarget / flat;
        float speed = _speed;
        if (_corner == last)
        {
            // brake so as to come to rest at the stopping distance rather than overshoot it
            float brake = MathF.Max(0.2f, _speed * _speed / (2 * MathF.Max(_acceleration, 0.01f)));
            speed *= Math.Clamp(left / brake, 0.05f, 1f);
            if (dt > 0) speed = MathF.Min(speed, left / dt);
        }
        DesiredVelocity = Avoidance(dir, speed);
    }

    /// <summary>
    /// Gives way to agents with right of way (a lower priority number, or the same and registered earlier):
    /// slows down behind them, keeps to the right when they come the other way and drifts out of their path.
    /// Agents without right of way are left to give way themselves, so two agents never wait for each other.
    /// </summary>
    private Vector3 Avoidance(Vector3 dir, float speed)
    {
        float forward = 1f;
        var push = Vector3.Zero;
        var agents = _world!.AgentList;
        bool earlier = true;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this) { earlier = false; continue; }
            // an agent standing about gives way to any that walks; between walkers the priority decides
            bool rightOfWay = _givingWay || (other._walking != _walking ? other._walking
                : other.AvoidancePriority < AvoidancePriority || (other.AvoidancePriority == AvoidancePriority && earlier));
            if (!rightOfWay || other._node < 0 || other._mesh != _mesh || MathF.Abs(other._position.Y - _position.Y) > 1.5f) continue;
            var off = new Vector3(_position.X - other._position.X, 0, _position.Z - other._position.Z);
            float d = off.Length();
            float min = _radius + other._radius;
            if (d >= min + AvoidRange) continue;
            var n = d > 1e-4f ? off / d : Vector3.UnitX;
            float ahead = -Vector3.Dot(n, dir);
            if (ahead > 0.3f)
            {
                forward = MathF.Min(forward, Math.Clamp((d - min) / AvoidRange, 0, 1));
                // meeting head on: keep to the right
                if (Vector3.Dot(other._velocity, dir) < 0) push += new Vector3(-dir.Z, 0, dir.X) * (_speed * 0.5f);
            }
            // out of its way: straight away (backing out of a doorway if need be), leaning off its course
            var course = other._velocity.LengthSquared() > 0.01f ? Vector3.Normalize(other._velocity) : Vector3.Zero;
            var across = n - course * Vector3.Dot(n, course);
            var away = across.LengthSquared() > 1e-4f ? n + Vector3.Normalize(across) * 0.5f : n;
            push += Vector3.Normalize(away) * (_speed * Math.Clamp((min + AvoidRange - d) / AvoidRange, 0, 1) * 0.6f);
        }
        var v = dir * (speed * forward) + push;
        float len = v.Length();
        return len > _speed ? v * (_speed / len) : v;
    }

    /// <summary>
    /// An agent that has tried to walk for a while without getting anywhere is in a jam with others (two-way
    /// traffic on a narrow stair, say); it then gives way to everyone for a spell of a length its own.
    /// </summary>
    private void NoteProgress(float dt)
    {
        if (!_walking || NavigationMath.Flat(_position, _progressMark) > 0.3f)
        {
            _progressMark = _position;
            _stuckTime = 0;
            return;
        }
        _stuckTime += dt;
        if (_stuckTime < 1.5f) return;
        _stuckTime = 0;
        float spell = 1f + (uint)(Number * 2654435761u) / (float)uint.MaxValue * 1.5f;
        _giveWayUntil = Time.GameTime + spell;
    }

    private float WorstOverlap()
    {
        float worst = 0;
        var agents = _world!.AgentList;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this || other._node < 0 || other._mesh != _mesh || MathF.Abs(other._position.Y - _position.Y) > 1.5f) continue;
            float overlap = _radius + other._radius - NavigationMath.Flat(_position, other._position);
            worst = MathF.Max(worst, overlap);
        }
        return worst;
    }

    /// <summary>Pushes this agent out of any agent it overlaps, along the mesh.</summary>
    private void KeepApart(NavigationMesh mesh)
    {
        var agents = _world!.AgentList;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this || other._node < 0 || other._mesh != mesh || MathF.Abs(other._position.Y - _position.Y) > 1.5f) continue;
            var off = new Vector2(_position.X - other._position.X, _position.Z - other._position.Z);
            float d = off.Length();
            float min = _radius + other._radius;
            if (d >= min) continue;
            var n = d > 1e-4f ? off / d : Vector2.UnitX;
            _position = mesh.Move(ref _node, _position, n * (min - d + 1e-3f));
        }
    }

    private void Turn(float dt)
    {
        var v = new Vector2(_velocity.X, _velocity.Z);
        if (v.LengthSquared() < 0.0025f || dt <= 0) return;
        // forward is -Z, so a yaw of a turns it to (-sin a, -cos a)
        float want = MathF.Atan2(-v.X, -v.Y);
        var f = Transform.Forward;
        float have = MathF.Atan2(-f.X, -f.Z);
        float delta = MathF.IEEERemainder(want - have, MathF.Tau);
        float max = _angularSpeed * dt * MathF.PI / 180f;
        float yaw = have + Math.Clamp(delta, -max, max);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d * (maxStep / len);
    }
}
