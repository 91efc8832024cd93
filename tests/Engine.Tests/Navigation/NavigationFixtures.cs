namespace Homestead.Engine.Tests.Navigation;

/// <summary>Small levels made of plain rectangles and boxes.</summary>
internal static class NavigationFixtures
{
    /// <summary>
    /// Two 5 x 5 m rooms side by side (x 0-5 and 5-10, z 0-5) on one floor, split by a 0.2 m wall at x = 5
    /// with a doorway centred on z = 2.5.
    /// </summary>
    public static NavigationLevel TwoRooms(float doorWidth = 1f, Log? log = null)
    {
        var level = new NavigationLevel(log);
        level.AddRectangle(new Vector2(0, 0), new Vector2(10, 5), 0);
        float lo = 2.5f - doorWidth / 2, hi = 2.5f + doorWidth / 2;
        level.AddObstacle(new Vector3(5, 1.4f, lo / 2), new Vector3(0.2f, 2.8f, lo));
        level.AddObstacle(new Vector3(5, 1.4f, (hi + 5) / 2), new Vector3(0.2f, 2.8f, 5 - hi));
        return level;
    }

    /// <summary>
    /// A ground floor (x 0-10, z 0-6) and an upper floor 3 m above it, joined by a 1.2 m wide ramp along z = 1
    /// from x = 2 up to a landing at x = 8; the upper floor leaves the stairwell over the ramp open.
    /// </summary>
    public static NavigationLevel TwoStoreys()
    {
        var level = new NavigationLevel();
        level.AddRectangle(new Vector2(0, 0), new Vector2(10, 6), 0);
        level.AddRamp(new Vector3(2, 0, 1), new Vector3(8, 3, 1), 1.2f);
        level.AddRectangle(new Vector2(8, 0), new Vector2(10, 2), 3);
        level.AddRectangle(new Vector2(0, 2), new Vector2(10, 6), 3);
        return level;
    }

    public static NavigationMesh Bake(NavigationLevel level) => NavigationMesh.Bake(level, new NavigationBakeSettings { CellSize = 0.1f, AgentRadius = 0.3f });
}

/// <summary>A headless scene with a navigation world at 60 frames a second.</summary>
internal sealed class NavigationRig : IDisposable
{
    public NavigationRig(NavigationMesh mesh)
    {
        Host = new HeadlessHost(new Runtime(log: Log), frameSeconds: 1f / 60f);
        Host.Runtime.RethrowCallbackErrors = true;
        Scene = Host.Runtime.Scenes.CreateEmpty();
        World = Scene.Create("Navigation").Add<NavigationWorld>(w => w.Mesh = mesh);
    }

    public Log Log { get; } = new() { ToConsole = false };
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Scene Scene { get; }
    public NavigationWorld World { get; }

    public NavigationAgent Agent(string name, Vector3 at, Action<NavigationAgent>? setup = null)
    {
        var o = Scene.Create(name);
        o.Transform.Position = at;
        return o.Add(setup);
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Steps until the condition holds or the seconds run out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            Step();
            if (done()) return true;
        }
        return false;
    }

    public void Dispose() => Host.Dispose();
}
