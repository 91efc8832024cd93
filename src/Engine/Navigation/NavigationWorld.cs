namespace Homestead.Engine;

/// <summary>
/// The scene's navigation: holds the mesh agents walk on and the agents themselves, and spreads path searches
/// over frames. Put one on any object of the scene; agents find it when they are enabled.
/// </summary>
public sealed class NavigationWorld : Component
{
    private List<NavigationAgent> _agents = [];
    private long _budgetFrame = -1;
    private int _budgetUsed;
    private int _agentsNumbered;

    /// <summary>The mesh agents walk on; may be replaced at run time (agents then search their paths again).</summary>
    public NavigationMesh? Mesh { get; set; }

    /// <summary>Path searches done per frame at most; agents over the budget keep their path pending into the next frame.</summary>
    public int MaxSearchesPerFrame { get; set; } = 8;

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
    internal void Unregister(NavigationAgent agent) => _agents.Remove(agent);

    internal bool TakeSearch(long frame)
    {
        if (frame != _budgetFrame) { _budgetFrame = frame; _budgetUsed = 0; }
        if (_budgetUsed >= Math.Max(1, MaxSearchesPerFrame)) return false;
        _budgetUsed++;
        return true;
    }

    /// <summary>A copied world shares the mesh but not the original's agents.</summary>
    protected internal override void AfterCopy(CopyMap map) => _agents = [];

    protected internal override void WhenDestroyed()
    {
        foreach (var agent in _agents) agent.ForgetWorld(this);
        _agents.Clear();
    }
}
