using System.Diagnostics;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Desktop;
using Homestead.Engine.Logging;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Platform;
using Homestead.Game.Profile;
using Homestead.Game.World;

namespace Homestead.Bench;

/// <summary>
/// Every house in the real window (1280x720 unless asked), uncapped: the player walks a fixed path (forward,
/// strafing and turning, stepped a fixed 1/60 s with a fixed seed, so every run sees the same frames), once as the
/// house comes and once with 200 more placed items; then the floor program draws as many draw calls and triangles
/// with the same shader and render scale, and the game's FPS is printed as a share of the floor's. Needs a
/// display; run it under xvfb-run on a machine without one.
/// </summary>
public static class WindowBench
{
    public const int ExtraItems = 200;
    public const int DefaultSeed = 23;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;

    /// <summary>What a run measures, from its arguments.</summary>
    public sealed record Options(RenderQuality Quality, float? Scale, int? Level, int Width, int Height, Difficulty? Difficulty, int Seed, string? Shots, bool FloorOnly)
    {
        public static Options Parse(string[] args, TextWriter output, bool floorOnly = false)
        {
            var o = new Options(RenderQuality.High, null, null, 1280, 720, null, DefaultSeed, null, floorOnly);
            for (int i = 0; i < args.Length; i++)
            {
                string next = i + 1 < args.Length ? args[i + 1] : "";
                var inv = System.Globalization.CultureInfo.InvariantCulture;
                if (args[i] == "--shots" && next != "") { o = o with { Shots = next }; i++; }
                else if (args[i] == "--scale" && float.TryParse(next, inv, out var sc)) { o = o with { Scale = sc }; i++; }
                else if (args[i] == "--level" && int.TryParse(next, out var lv)) { o = o with { Level = lv }; i++; }
                else if (args[i] == "--seed" && int.TryParse(next, out var seed)) { o = o with { Seed = seed }; i++; }
                else if (args[i] == "--difficulty" && Enum.TryParse<Difficulty>(next, true, out var d) && Enum.IsDefined(d)) { o = o with { Difficulty = d }; i++; }
                else if (args[i] == "--size" && next.Split('x') is [var w, var h] && int.TryParse(w, out int wi) && int.TryParse(h, out int hi) && wi >= 320 && hi >= 240)
                { o = o with { Width = wi, Height = hi }; i++; }
                else if (Enum.TryParse<RenderQuality>(args[i], true, out var q) && Enum.IsDefined(q)) o = o with { Quality = q };
                else output.WriteLine($"window: unknown argument '{args[i]}' (quality low|medium|high, --scale S, --level N, --size WxH, --difficulty NAME, --seed N, --shots DIR)");
            }
            return o;
        }
    }

    public static void Run(TextWriter output, string[] args, bool floorOnly = false)
    {
        if (!DesktopHost.CanOpenDisplay())
        {
            output.WriteLine("window: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        var o = Options.Parse(args, output, floorOnly);
        var sw = Stopwatch.StartNew();
        using var log = new Log { ToConsole = false };
        var runtime = new Runtime(log: log, seed: o.Seed) { TargetFrameRate = 0 };
        using var game = GameServices.Bind(runtime);
        using var stepped = runtime;
        GameScenes.Register(runtime.Scenes);
        using var host = new DesktopHost(runtime, new DesktopOptions { Width = o.Width, Height = o.Height });
        if (o.Scale is { } forced) host.RenderScale = forced;
        PrepareCase(runtime, o, 0, 0);
        host.Run(1);
        using var floor = new FloorProgram(log, RenderProfile.For(o.Quality, host.Renderer.IsSoftwareGpu).LightsPerDraw);
        output.WriteLine($"window: {host.Renderer.GpuName}, {o.Width}x{o.Height}, uncapped, quality {runtime.Display.Quality}, 3D at {host.RenderScale * 100:0} %, " +
            $"seed {o.Seed}{(o.Difficulty is { } df ? $", difficulty {df}" : "")}; {MeasuredFrames} walking frames after {WarmupFrames} (window opened in {sw.ElapsedMilliseconds} ms)");
        output.WriteLine(o.FloorOnly
            ? $"  {"case",-22} {"floor FPS",9} {"p95 ms",7} {"CPU ms",7}  draws/triangles"
            : $"  {"case",-22} {"FPS min",8} {"median",7} {"p95 ms",7} {"sim ms",7} {"draw ms",8} {"CPU ms",7} {"B/frame",8}  draws/objects/triangles | {"floor FPS",9} {"p95 ms",7} {"CPU ms",7} {"ratio",6}");
        if (o.Shots is not null && !o.FloorOnly) { Directory.CreateDirectory(o.Shots); ShadowShots(host, o.Shots); }
        for (int level = 0; level < GameplayScene.LevelCount; level++)
            if (o.Level is null || o.Level == level)
                foreach (int extra in new[] { 0, ExtraItems })
                    Measure(output, host, floor, o, level, extra);
    }

    /// <summary>
    /// A fresh save for one case: the level, the extra items, and the quality and difficulty asked for stored as the
    /// player's settings, since the house applies the stored settings when it loads; the random choices start from
    /// the same seed in every case.
    /// </summary>
    public static void PrepareCase(Runtime rt, Options o, int level, int extra)
    {
        rt.Prefs.DeleteAll();
        rt.Random.Reseed(o.Seed + level * 1000 + extra);
        var settings = GameSettings.For(rt);
        settings.Quality = o.Quality;
        settings.Difficulty = o.Difficulty ?? Difficulty.Normal;
        rt.Prefs.SetInt("Level", level);
        if (extra > 0) AddItems(rt, level, extra);
    }

    private readonly record struct Figures(double Median, double P95, double Worst, double CpuMs);

    /// <summary>Times the frames one call to <paramref name="frame"/> makes; CPU of all threads (the software rasteriser's too).</summary>
    private static Figures Time(Action<int> frame)
    {
        var times = new double[MeasuredFrames];
        var process = Process.GetCurrentProcess();
        for (int i = 0; i < WarmupFrames; i++) frame(-1);
        process.Refresh();
        var cpuStart = process.TotalProcessorTime;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        process.Refresh();
        // what a frame costs the machine, less swayed by other load than the clock
        double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / MeasuredFrames;
        Array.Sort(times);
        return new Figures(times[MeasuredFrames / 2], times[(int)(MeasuredFrames * 0.95)], times[^1], cpu);
    }

    private static void Measure(TextWriter output, DesktopHost host, FloorProgram floor, Options o, int level, int extra)
    {
        var rt = host.Runtime;
        PrepareCase(rt, o, level, extra);
        rt.Scenes.Load(GameScenes.Gameplay);

        var path = new WalkPath(rt);
        host.BeforeFrame += path.Apply;
        double sim = 0, draw = 0, draws = 0, triangles = 0, allocated = 0;
        Figures game;
        try
        {
            game = Time(i =>
            {
                host.Run(1);
                if (i < 0) return;
                if (o.Shots is not null && i == MeasuredFrames / 4) host.RequestScreenshot(Path.Combine(o.Shots, $"window-level{level}-{extra}.png"));
                sim += host.LastFrame.SimulationMs;
                draw += host.LastFrame.DrawingMs;
                allocated += host.LastFrame.AllocatedBytes;
                var st = host.Renderer.Stats;
                draws += st.DrawCalls + st.InstancedCalls;
                triangles += st.Triangles;
            });
        }
        finally { host.BeforeFrame -= path.Apply; }
        var s = host.Renderer.Stats;
        // the floor draws what the game drew on average over the measured frames
        floor.Build((int)Math.Round(draws / MeasuredFrames), (int)Math.Round(triangles / MeasuredFrames));
        float scale = host.RenderScale;
        var bare = Time(i => floor.Frame(scale, o.Shots is not null && i == MeasuredFrames / 4 ? Path.Combine(o.Shots, $"floor-level{level}-{extra}.png") : null));
        string name = $"level {level}" + (extra > 0 ? $" +{extra} items" : "");
        if (o.FloorOnly)
        {
            output.WriteLine($"  {name,-22} {1000 / bare.Median,9:0.0} {bare.P95,7:0.0} {bare.CpuMs,7:0.0}  {floor.DrawCalls}/{floor.Triangles}");
            return;
        }
        output.WriteLine($"  {name,-22} {1000 / game.Worst,8:0.0} {1000 / game.Median,7:0.0} {game.P95,7:0.0} {sim / MeasuredFrames,7:0.00} {draw / MeasuredFrames,8:0.00} {game.CpuMs,7:0.0} {allocated / MeasuredFrames,8:0}  " +
            $"{s.DrawCalls + s.InstancedCalls}/{s.Objects}/{s.Triangles} | {1000 / bare.Median,9:0.0} {bare.P95,7:0.0} {bare.CpuMs,7:0.0} {bare.Median / game.Median,6:0.00}");
    }

    /// <summary>An empty scene with a planked floor of the given size, an ambient light and one warm lamp, for pictures of furniture.</summary>
    internal static Scene LitFloor(DesktopHost host, string name, float size, Color ambient, Vector3 lamp, float range, float intensity)
    {
        var scene = host.Runtime.Scenes.CreateEmpty(name);
        scene.Create("Lighting").Add<SceneLighting>(l => l.AmbientColor = ambient);
        scene.Create("Floor").Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(size, size, 1);
            r.Material = new Material("floor", Color.White, Homestead.Game.Art.SurfaceTextures.Find("planks"));
            r.IsStatic = true;
        });
        scene.Create("Lamp", null, lamp).Add<Light>(l => { l.Range = range; l.Intensity = intensity; l.Color = new Color(1, 0.93f, 0.8f); });
        return scene;
    }

    /// <summary>A sofa and a table on a lit floor, with contact shadows and without, for looking at.</summary>
    private static void ShadowShots(DesktopHost host, string folder)
    {
        var scene = LitFloor(host, "Contact shadows", 10, new Color(0.25f, 0.25f, 0.28f), new Vector3(0.5f, 2.6f, 0.5f), 7, 1.1f);
        foreach (var (id, at, yaw) in new[] { ("sofa", new Vector3(-0.6f, 0, -0.4f), 20f), ("coffeeTable", new Vector3(0.9f, 0, 0.6f), 0f) })
        {
            var entry = FurnitureCatalogue.Entries.FirstOrDefault(e => e.Id == id) ?? FurnitureCatalogue.Entries[0];
            var copy = scene.Copy(entry.Template, null, at, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0));
            copy.SetActive(true);
        }
        var cam = scene.Create("Camera", null, new Vector3(0.2f, 1.5f, 2.6f));
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, -0.42f, 0);
        cam.Add<Camera>(c => c.FieldOfView = 60);
        bool was = host.Renderer.DrawContactShadows;
        foreach (bool on in new[] { true, false })
        {
            host.Renderer.DrawContactShadows = on;
            host.Run(2);
            host.RequestScreenshot(Path.Combine(folder, $"shadow-{(on ? "on" : "off")}.png"));
            host.Run(1);
        }
        host.Renderer.DrawContactShadows = was;
    }

    /// <summary>Saved records of floor furniture on a grid over the house's rooms, clear of the player's start.</summary>
    internal static void AddItems(Runtime rt, int level, int count)
    {
        var house = GameplayScene.LoadHouse(level, rt.Log);
        var floorItems = new List<int>();
        var entries = FurnitureCatalogue.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].PlaceAbleTags.Contains(HouseBuilder.FloorTag)) floorItems.Add(i);
        var start = new Vector2(house.Player.X, house.Player.Z);
        var spots = new List<Vector3>();
        foreach (var room in house.Rooms)
            for (float x = room.X + 0.7f; x < room.X + room.Width - 0.5f; x += 0.9f)
                for (float z = room.Z + 0.7f; z < room.Z + room.Depth - 0.5f; z += 0.9f)
                    if (Vector2.Distance(new Vector2(x, z), start) > 1.2f) spots.Add(new Vector3(x, 0, z));
        for (int i = 0; i < count; i++)
        {
            // spread over the whole house even when it has more spots than items
            var at = spots[(int)((long)i * spots.Count / count)];
            new ItemPrefData(level, floorItems[i % floorItems.Count], i, at, new Vector3(0, i * 37 % 360, 0)).AddInPrefs(i);
        }
        new ItemPrefData(level, ItemPrefData.EndMarker, count, Vector3.Zero, Vector3.Zero).AddInPrefs(count);
    }

    /// <summary>Forward all the way, strafing one way and the other, looking left and right.</summary>
    internal sealed class WalkPath(Runtime rt)
    {
        private int _frame;

        public void Apply(long _)
        {
            if (_frame == 0) { rt.Input.Press("Vertical"); rt.Input.SetAxis("Vertical", 1); }
            rt.Input.SetAxis("Horizontal", _frame % 240 < 120 ? 0.5f : -0.5f);
            rt.Input.AddAxisDelta("Mouse X", _frame % 180 < 90 ? 6 : -6);
            _frame++;
        }
    }
}
