using System.Diagnostics;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Desktop;
using Homestead.Engine.Logging;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Platform;
using Homestead.Game.World;

namespace Homestead.Bench;

/// <summary>
/// Every house in the real window at 1280x720, uncapped: the player walks a fixed path (forward, strafing and
/// turning, stepped a fixed 1/60 s so every run sees the same frames), once as the house comes and once with
/// 200 more placed items. Needs a display; run it under xvfb-run on a machine without one.
/// </summary>
public static class WindowBench
{
    public const int ExtraItems = 200;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;

    public static void Run(TextWriter output, string[] args)
    {
        if (!DesktopHost.CanOpenDisplay())
        {
            output.WriteLine("window: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        var quality = RenderQuality.High;
        string? shots = null;
        float? scale = null;
        int? onlyLevel = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else if (args[i] == "--scale" && i + 1 < args.Length && float.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out var sc)) scale = sc;
            else if (args[i] == "--level" && i + 1 < args.Length && int.TryParse(args[++i], out var lv)) onlyLevel = lv;
            else if (Enum.TryParse<RenderQuality>(args[i], true, out var q)) quality = q;
            else output.WriteLine($"window: unknown argument '{args[i]}' (quality low|medium|high, --scale S, --level N, --shots DIR)");
        }
        var sw = Stopwatch.StartNew();
        using var log = new Log { ToConsole = false };
        using var runtime = new Runtime(log: log) { TargetFrameRate = 0 };
        runtime.Display.Quality = quality;
        GameServices.Runtime = runtime;
        GameScenes.Register(runtime.Scenes);
        using var host = new DesktopHost(runtime);
        if (scale is { } forced) host.RenderScale = forced;
        host.Run(1);
        output.WriteLine($"window: {host.Renderer.GpuName}, 1280x720, uncapped, quality {quality}, 3D at {host.RenderScale * 100:0} %; {MeasuredFrames} walking frames after {WarmupFrames} (window opened in {sw.ElapsedMilliseconds} ms)");
        output.WriteLine($"  {"case",-22} {"FPS min",8} {"median",7} {"p95 ms",7} {"sim ms",7} {"draw ms",8} {"CPU ms",7}  draws/objects/triangles");
        try
        {
            if (shots is not null) { Directory.CreateDirectory(shots); ShadowShots(host, shots); }
            for (int level = 0; level < GameplayScene.LevelCount; level++)
                if (onlyLevel is null || onlyLevel == level)
                    foreach (int extra in new[] { 0, ExtraItems })
                        Measure(output, host, level, extra, shots);
        }
        finally { GameServices.Runtime = null; }
    }

    private static void Measure(TextWriter output, DesktopHost host, int level, int extra, string? shots)
    {
        var rt = host.Runtime;
        rt.Prefs.DeleteAll();
        rt.Prefs.SetInt("Level", level);
        if (extra > 0) AddItems(rt, level, extra);
        rt.Scenes.Load(GameScenes.Gameplay);

        var path = new WalkPath(rt);
        host.BeforeFrame += path.Apply;
        var frame = new double[MeasuredFrames];
        double sim = 0, draw = 0;
        long allocated = 0;
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        try
        {
            for (int i = 0; i < WarmupFrames; i++) host.Run(1);
            process.Refresh();
            cpuStart = process.TotalProcessorTime;
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Run(1);
                frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (shots is not null && i == MeasuredFrames / 4) host.RequestScreenshot(Path.Combine(shots, $"window-level{level}-{extra}.png"));
                sim += host.LastFrame.SimulationMs;
                draw += host.LastFrame.DrawingMs;
                allocated += host.LastFrame.AllocatedBytes;
            }
        }
        finally { host.BeforeFrame -= path.Apply; }
        process.Refresh();
        // all threads (the software rasteriser's too): what a frame costs the machine, less swayed by other load than the clock
        double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / MeasuredFrames;

        Array.Sort(frame);
        double median = frame[MeasuredFrames / 2], p95 = frame[(int)(MeasuredFrames * 0.95)], worst = frame[^1];
        var s = host.Renderer.Stats;
        string name = $"level {level}" + (extra > 0 ? $" +{extra} items" : "");
        output.WriteLine($"  {name,-22} {1000 / worst,8:0.0} {1000 / median,7:0.0} {p95,7:0.0} {sim / MeasuredFrames,7:0.00} {draw / MeasuredFrames,8:0.00} {cpu,7:0.0}  " +
            $"{s.DrawCalls + s.InstancedCalls}/{s.Objects}/{s.Triangles}, {allocated / (double)MeasuredFrames:0} B allocated per frame");
    }

    /// <summary>A sofa and a table on a lit floor, with contact shadows and without, for looking at.</summary>
    private static void ShadowShots(DesktopHost host, string folder)
    {
        var scene = host.Runtime.Scenes.CreateEmpty("Contact shadows");
        scene.Create("Lighting").Add<SceneLighting>(l => l.AmbientColor = new Color(0.25f, 0.25f, 0.28f));
        scene.Create("Floor").Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(10, 10, 1);
            r.Material = new Material("floor", Color.White, Homestead.Game.Art.SurfaceTextures.Find("planks"));
            r.IsStatic = true;
        });
        scene.Create("Lamp", null, new Vector3(0.5f, 2.6f, 0.5f)).Add<Light>(l => { l.Range = 7; l.Intensity = 1.1f; l.Color = new Color(1, 0.93f, 0.8f); });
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
    private static void AddItems(Runtime rt, int level, int count)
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
    private sealed class WalkPath(Runtime rt)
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
