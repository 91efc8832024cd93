/*
 * Builds the smallest world in which a zombie's state machine can run, without loading a game
 * scene. The constructor lays the floor and bakes the navigation mesh, adds the player if one is
 * wanted, and only then installs the registry. Tests next add routes, zombies and stimuli; adding
 * a zombie or a stimulus also steps one frame. Disposing the fixture disposes the rig that
 * everything lives in.
 */
using Homestead.Game.Combat.AI;
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Combat;

/// <summary>A flat 30 m yard on its navigation mesh with the zombie registry and a player standing in it.</summary>
internal sealed class ZombieFixture : IDisposable
{
    public ZombieFixture(bool withPlayer = true)
    {
        Rig = new GameRig(registerScenes: false);
        Scene = Rig.Runtime.Scenes.CreateEmpty("Yard");
        // The slab is 1 m thick with its centre at -0.5, so its top lies at y = 0, the height of
        // the navigation rectangle.
        var floor = Scene.Create("Floor", null, new Vector3(0, -0.5f, 0));
        floor.Add<BoxVolume>(b => b.Size = new Vector3(30, 1, 30));
        var level = new NavigationLevel();
        level.AddRectangle(new Vector2(-15, -15), new Vector2(15, 15), 0);
        Scene.Create("Navigation").Add<NavigationWorld>(w => w.Mesh = NavigationMesh.Bake(level));
        if (withPlayer)
        {
            Player = Scene.Create("Player", null, new Vector3(0, 0, -20));
            Player.Tag = "Player";
            Player.Layer = Layers.Player;
            Player.Add<CharacterBody>(b => { b.Radius = 0.32f; b.Height = 1.8f; });
            Player.Add<Velm_PlayerHealth>();
            Player.Add<Velm_Hiding>();
        }
        // Player is still null here when withPlayer is false, so the registry is installed without
        // one.
        Registry = ZombieSetup.Install(Scene, Player, null);
    }

    public GameRig Rig { get; }
    public Scene Scene { get; }
    public SceneObject? Player { get; }
    public GameSceneManager Registry { get; }
    public HeadlessHost Host => Rig.Host;

    public Velm_AIZombieStateMachine Zombie(Vector3 position, float yaw = 0, AIStateType state = AIStateType.Idle, Velm_AIWaypointNetwork? route = null,
        bool random = false)
    {
        var z = ZombieSetup.Zombie(Scene, $"Zombie {Scene.Roots.Count}", 0, position, yaw, state, route, random);
        // The zombie has lived through one frame when the caller gets it, so its state may already
        // differ from the one asked for.
        Host.StepFrame();
        return z;
    }

    public Velm_AIWaypointNetwork Route(params Vector3[] points)
    {
        var o = Scene.Create("Route");
        var network = o.Add<Velm_AIWaypointNetwork>();
        // The order of the points is the order of the waypoint indices.
        foreach (var p in points) network.Waypoints.Add(Scene.Create("Waypoint", o.Transform, p).Transform);
        return network;
    }

    /// <summary>A volume with a tag, as the senses meet it.</summary>
    public T Stimulus<T>(string tag, Vector3 position, Action<T> setup, int layer = Layers.VisualAggravator) where T : Volume, new()
    {
        var o = Scene.Create(tag, null, position);
        o.Tag = tag;
        o.Layer = layer;
        var v = o.Add<T>(setup);
        Host.StepFrame();
        return v;
    }

    public void Dispose() => Rig.Dispose();
}
