/*
 * Measures how fast the desktop renderer draws a few test scenes and prints one line for each. Run
 * opens a single host and passes it to Measure with a scene builder; Measure builds the scene,
 * sets the render scale and lets Frames do the timing. The same host serves every case, so the
 * scale is set anew each time. Boxes builds the synthetic field, where Turn keeps the boxes moving
 * if the case asks for it. Without a display Run prints a notice and returns before creating
 * anything.
 */
using System.Diagnostics;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Desktop;
using Homestead.Engine.Logging;

namespace Homestead.Bench;

/// <summary>
/// Frames per second of the desktop renderer at 1280x720: a field of lit boxes, static (merged) and moving
/// (instanced), plus the demo room. Needs a display; run it under xvfb-run on a machine without one.
/// </summary>
public static class RenderBench
{
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 120;
    /// <summary>
    /// An odd count gives a true middle round: Rounds / 2 is 1, the second of three sorted times.
    /// </summary>
    private const int Rounds = 3;

    public static void Run(TextWriter output)
    {
        if (!DesktopHost.CanOpenDisplay())
        {
            output.WriteLine("render: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        using var log = new Log { ToConsole = false };
        // A target rate of 0 leaves the frame rate uncapped; with a cap the figures would show the
        // cap and not the renderer.
        using var runtime = new Runtime(log: log) { TargetFrameRate = 0 };
        using var host = new DesktopHost(runtime);
        output.WriteLine($"render: {host.Renderer.GpuName}, window 1280x720, unthrottled; best and median of {Rounds} rounds of {MeasuredFrames} frames");
        foreach (int count in new[] { 500, 2000 })
            foreach (bool moving in new[] { false, true })
                Measure(output, host, $"{count} lit boxes, {(moving ? "moving" : "static")}", 1f, scene => Boxes(scene, count, moving));
        // Repeats the large static case below full render scale, to be read against the same case
        // at 1.00 above.
        foreach (float scale in new[] { 0.75f, 0.5f })
            Measure(output, host, "2000 lit boxes, static", scale, scene => Boxes(scene, 2000, false));
        Measure(output, host, "demo room", 1f, Homestead.Samples.DemoScene.Build);
        Measure(output, host, "demo room", 0.75f, Homestead.Samples.DemoScene.Build);
    }

    private static void Measure(TextWriter output, DesktopHost host, string name, float scale, Action<Scene> build)
    {
        var scene = host.Runtime.Scenes.CreateEmpty(name);
        build(scene);
        host.RenderScale = scale;
        var (ms, bytes) = Frames(host, WarmupFrames, MeasuredFrames, Rounds);
        // The draw counts are read once, after the last round, while the times cover all the
        // rounds.
        var s = host.Renderer.Stats;
        // Times are sorted fastest first, so ms[0] is the best round. Milliseconds turn into a
        // rate as 1000 / ms: 8 ms gives 125 FPS.
        output.WriteLine($"  {name,-24} scale {scale:0.00}  {1000 / ms[0],6:0.0} FPS best, {1000 / ms[Rounds / 2],6:0.0} median  " +
            $"({ms[0]:0.0} ms; draws {s.DrawCalls}, instanced {s.InstancedCalls}/{s.Instances}, static chunks {s.StaticChunksDrawn}, culled {s.Culled}; {bytes:0} bytes allocated per frame)");
    }

    /// <summary>
    /// Warms the host up, then times rounds of frames: milliseconds per frame of each round, fastest first,
    /// and bytes allocated per frame over all rounds.
    /// </summary>
    internal static (double[] Ms, double Bytes) Frames(DesktopHost host, int warmup, int frames, int rounds)
    {
        host.Run(warmup);
        var ms = new double[rounds];
        // Read after the warm-up and after the result array exists, so neither counts as
        // allocation by the frames.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            host.Run(frames);
            // A round is timed as a whole and divided by its frames, so a single slow frame is
            // averaged in and does not show by itself.
            ms[r] = sw.Elapsed.TotalMilliseconds / frames;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)(rounds * frames);
        Array.Sort(ms);
        return (ms, bytes);
    }

    /// <summary>Boxes of 0.8 m on a 100 m floor in a square grid, three point lights, a sun, a flashlight and fog.</summary>
    private static void Boxes(Scene scene, int count, bool moving)
    {
        var root = scene.Create("Bench");
        root.Add<SceneLighting>(l => { l.AmbientColor = new Color(0.2f, 0.2f, 0.22f); l.FogDensity = 0.012f; l.FogColor = l.ClearColor; });
        var checker = TextureFactory.Checker(256, 8, new Color(0.9f, 0.9f, 0.9f), new Color(0.55f, 0.6f, 0.7f));
        var floor = scene.Create("Floor", root.Transform);
        floor.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(100, 100, tileSize: 2f);
            r.Material = new Material("floor", new Color(0.7f, 0.7f, 0.7f), checker);
            r.IsStatic = true;
        });
        // One mesh and one material serve all the boxes, so the renderer can draw them together; a
        // new material per box would measure something else.
        var box = MeshFactory.Box(0.8f);
        var look = new Material("box", new Color(0.85f, 0.55f, 0.35f), checker);
        // The smallest square that holds them all: 500 boxes give a side of 23, with the last row
        // partly filled.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // i % side is the column and i / side, a whole-number division, the row. Halving side
            // as a float centres the grid: for 500 boxes the first column stands at (0 - 11.5) *
            // 1.5 = -17.25. A height of 0.4 is half a box, so the boxes rest on the floor.
            var o = scene.Create($"Box {i}", root.Transform, new Vector3((i % side - side / 2f) * 1.5f, 0.4f, (i / side - side / 2f) * 1.5f));
            // Static and turning boxes differ in this flag and in Turn; a box that moves must not
            // be marked static.
            o.Add<MeshRenderer>(r => { r.Mesh = box; r.Material = look; r.IsStatic = !moving; });
            if (moving) o.Add<Turn>();
        }
        var cam = scene.Create("Camera", null, new Vector3(0, 18, 30));
        cam.Transform.LookAt(Vector3.Zero);
        cam.Add<Camera>(c => c.FieldOfView = 60);
        // The spot light sits on the camera object and so shines where the camera looks.
        cam.Add<Light>(l => { l.Kind = LightKind.Spot; l.Range = 60; l.SpotAngle = 30; l.Intensity = 0.8f; });
        var sun = scene.Create("Sun", root.Transform);
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, -0.3f));
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 0.5f; });
        var colors = new[] { new Color(1f, 0.4f, 0.3f), new Color(0.3f, 0.6f, 1f), new Color(0.5f, 1f, 0.5f) };
        // The lambda reads i, which the whole loop shares, so it has to run within Add; once the
        // loop had ended, i would be 3 and past the end of colors. The lamps stand at x = -12, 0
        // and 12.
        for (int i = 0; i < 3; i++)
            scene.Create($"Lamp {i}", root.Transform, new Vector3(-12 + i * 12, 3, 0))
                .Add<Light>(l => { l.Color = colors[i]; l.Range = 14; l.Intensity = 1.5f; });
    }

    /// <summary>Keeps a box turning, so every frame moves it.</summary>
    private sealed class Turn : Component, IEveryFrame
    {
        /// <summary>
        /// Scaled by the frame time, so the turning speed does not depend on the frame rate: a
        /// frame of 1/60 s adds 1.5.
        /// </summary>
        void IEveryFrame.EveryFrame() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }
}
