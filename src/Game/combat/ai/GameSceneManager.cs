using Homestead.Game.Profile;

namespace Homestead.Game.Combat.AI;

/// <summary>Maps physics objects back to the enemies and players they belong to, and holds what enemies share; one per scene.</summary>
public class GameSceneManager : Component
{
    // per thread: a game stepped on its own thread publishes its own
    [field: ThreadStatic] public static GameSceneManager? instance { get; private set; }

    public ParticleEmitter? _bloodParticles;
    public SceneObject? _loadingScreen;
    private readonly Dictionary<int, Velm_AIStateMachine> _stateMachines = [];
    private readonly Dictionary<int, PlayerInfo> _playerInfos = [];
    private readonly List<Velm_AISoundEmitter> _noises = [];

    public ParticleEmitter? bloodParticles { get => _bloodParticles; set => _bloodParticles = value; }

    protected override void WhenCreated() => instance ??= this;
    protected override void WhenDestroyed() { if (instance == this) instance = null; }

    /// <summary>The registry of a scene: the kept one when it belongs to that scene, else the first found there (then kept).</summary>
    public static GameSceneManager? Find(Scene? scene)
    {
        if (instance is { IsDestroyed: false } kept && kept.SceneObject.Scene == scene) return kept;
        var found = scene?.FindFirst<GameSceneManager>(includeInactive: true);
        if (found is not null) instance = found;
        return found;
    }

    /// <summary>The first registration of a key wins.</summary>
    public void RegisterAIStateMachine(int key, Velm_AIStateMachine machine) => _stateMachines.TryAdd(key, machine);
    public Velm_AIStateMachine? GetAIStateMachine(int key) => _stateMachines.GetValueOrDefault(key);
    public void RegisterPlayerInfo(int key, PlayerInfo info) => _playerInfos.TryAdd(key, info);
    public PlayerInfo? GetPlayerInfo(int key) => _playerInfos.GetValueOrDefault(key);

    private Camera? _view;
    private float _viewFoundAt = float.NegativeInfinity;

    /// <summary>
    /// The view the player sees: the last camera drawn that clears the screen. Looked for again once a second of
    /// game time, as a scene may switch views.
    /// </summary>
    public Camera? View(float now)
    {
        if (_view is not null && now - _viewFoundAt < 1f && now >= _viewFoundAt) return _view;
        _viewFoundAt = now;
        Camera? best = null;
        // into a kept list: a new one each second walked the scene's components into arrays
        _cameras.Clear();
        CurrentScene.FindAll(_cameras);
        foreach (var c in _cameras)
            if (!c.ClearDepthOnly && (best is null || c.Depth > best.Depth)) best = c;
        _cameras.Clear();
        _view = best;
        return _view;
    }

    private readonly List<Camera> _cameras = [];

    /// <summary>
    /// A noise zombies may hear: a sound volume of the given radius at the point, shrinking away over the seconds
    /// given. A shot calls this with its loudness as the radius; nothing happens in a scene without enemies.
    /// </summary>
    public static void Noise(Vector3 position, float radius, float seconds = 0.5f) => instance?.MakeNoise(position, radius, seconds);

    public void MakeNoise(Vector3 position, float radius, float seconds = 0.5f)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || !float.IsFinite(radius) || radius <= 0) return;
        Velm_AISoundEmitter? free = null;
        foreach (var n in _noises)
            if (!n.isSounding) { free = n; break; }
        if (free is null)
        {
            if (_noises.Count >= 8) free = _noises[0]; // a burst of fire reuses the oldest
            else
            {
                var o = CurrentScene.Create("Noise", Transform);
                free = o.Add<Velm_AISoundEmitter>();
                _noises.Add(free);
            }
        }
        free.Transform.Position = position;
        free.SetRadius(MathF.Min(radius, 100f), seconds);
    }
}
