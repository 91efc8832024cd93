namespace Homestead.Engine;

/// <summary>
/// The scene's navigation: holds the mesh agents walk on and the agents themselves, and spreads path searches
/// over frames. Put one on any object of the scene; agents find it when they are enabled.
/// </summary>
public sealed class NavigationWorld : Component
{
    private List<NavigationAgent> _agents = [];
    private List<NavigationAgent> _queue = [];
    private NavigationSearch _search = new();
    private NavigationAgent? _running;
    private NavigationMesh? _runningMesh;
    private long _budgetFrame = -1;
    private int _searchesLeft, _stepsLeft, _restarts;
    // a mesh changing again and again under one long search ends its restarts: it finishes, and the agent's own check of its path follows
    private const int MaxRestarts = 2;
    private int _agentsNumbered;

    /// <summary>The mesh agents walk on; may be replaced at run time (agents then search their paths again).</summary>
    public NavigationMesh? Mesh { get; set; }

    /// <summary>Path searches begun per frame at most; agents over the budget keep their path pending into the next frame.</summary>
    public int MaxSearchesPerFrame { get; set; } = 8;

    /// <summary>
    /// Search work per frame (nodes looked at, and passes over the grid counted in the same steps). Requests are
    /// served in the order they came; a search that does not fit goes on in the next frame where it stopped, and
    /// work past the budget (a pass that cannot be split) is taken off the next frame's. Counted work, not time,
    /// so the same run serves the same searches in the same frames.
    /// </summary>
    public int SearchStepsPerFrame { get; set; } = 6000;

    /// <summary>Agents waiting for a path search, the one being searched first.</summary>
    public int QueuedSearches => _queue.Count;
    /// <summary>Searches finished for agents so far.</summary>
    public long SearchesServed { get; private set; }
    /// <summary>Search steps spent for agents so far.</summary>
    public long StepsServed { get; private set; }

    public IReadOnlyList<NavigationAgent> Agents => _agents;
    // the list itself, so agents can walk it every frame without an enumerator box
    internal List<NavigationAgent> AgentList => _agents;

    /// <summary>The first navigation world of a scene, active or not.</summary>
    public static NavigationWorld? Of(Scene? scene) => scene?.FindFirst<NavigationWorld>(includeInactive: true);

    /// <summary>The walkable point nearest the position within the distance; false without a mesh or when none is near.</summary>
    public bool FindNearestPoint(Vector3 position, float maxDistance, out Vector3 point)
    {
        point = position;
        return Mesh is { } mesh && mesh.FindNearestPoint(position, maxDistance, out point);
    }

    /// <summary>A path on the mesh, written into the given one; invalid without a mesh.</summary>
    public NavigationPathStatus FindPath(Vector3 from, Vector3 to, NavigationPath path)
    {
        if (Mesh is { } mesh) return mesh.FindPath(from, to, path);
        path.Clear();
        return NavigationPathStatus.Invalid;
    }

    internal void Register(NavigationAgent agent)
    {
        if (_agents.Contains(agent)) return;
        _agents.Add(agent);
        // 1, 2, 3... in the order agents first join: the same in every run, unlike an identity hash
        if (agent.Number == 0) agent.Number = ++_agentsNumbered;
    }
    internal void Unregister(NavigationAgent agent)
    {
        _agents.Remove(agent);
        Cancel(agent);
    }

    internal void Request(NavigationAgent agent)
    {
        if (agent.Queued) return;
        agent.Queued = true;
        _queue.Add(agent);
    }

    internal void Cancel(NavigationAgent agent)
    {
        if (!agent.Queued) return;
        agent.Queued = false;
        _queue.Remove(agent);
        if (_running == agent) { _running = null; _search.Active = false; }
    }

    /// <summary>Serves the queue, first come first, with what is left of this frame's budget.</summary>
    internal void Serve(long frame, NavigationMesh mesh)
    {
        if (frame != _budgetFrame)
        {
            _budgetFrame = frame;
            _searchesLeft = Math.Max(1, MaxSearchesPerFrame);
            _stepsLeft = Math.Min(_stepsLeft, 0) + Math.Max(1, SearchStepsPerFrame);
        }
        while (_queue.Count > 0 && _stepsLeft > 0)
        {
            var agent = _queue[0];
            bool same = _running == agent && _runningMesh == mesh && _search.Active;
            bool changed = same && _search.Version != mesh.Version;
            if (!same || (changed && _restarts < MaxRestarts))
            {
                // a new search, or one whose mesh changed under it: from the start, where the agent is now
                if (_searchesLeft <= 0) return;
                _searchesLeft--;
                _restarts = changed ? _restarts + 1 : 0;
                _running = agent;
                _runningMesh = mesh;
                if (!mesh.Begin(_search, agent.Position, agent.Destination))
                {
                    Dequeue();
                    agent.SearchDone(mesh, NavigationPathStatus.Invalid, agent.Destination, mesh.Version);
                    continue;
                }
            }
            long before = mesh.SearchedNodes;
            mesh.Continue(_search, _stepsLeft);
            bool done = _search.Reached >= 0;
            var to = _search.To;
            int version = _search.Version;
            var status = done ? mesh.Finish(_search, agent.Path) : NavigationPathStatus.Invalid;
            int steps = (int)Math.Min(mesh.SearchedNodes - before, int.MaxValue / 2);
            _stepsLeft -= steps;
            StepsServed += steps;
            if (!done) return;
            SearchesServed++;
            Dequeue();
            agent.SearchDone(mesh, status, to, version);
        }
    }

    private void Dequeue()
    {
        _queue[0].Queued = false;
        _queue.RemoveAt(0);
        _running = null;
    }

    /// <summary>A copied world shares the mesh but not the original's agents, queue or search.</summary>
    protected internal override void AfterCopy(CopyMap map)
    {
        _agents = [];
        _queue = [];
        _search = new NavigationSearch();
        _running = null;
        _runningMesh = null;
    }

    protected internal override void WhenDestroyed()
    {
        foreach (var agent in _agents) agent.ForgetWorld(this);
        foreach (var agent in _queue) agent.Queued = false;
        _agents.Clear();
        _queue.Clear();
        _running = null;
    }
}
