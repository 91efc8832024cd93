/*
 * Times jointed figures dropped into a walled room and prints one line per case, then one line of
 * query rates. Run first calls Fall twice with short runs whose results are dropped, then for one
 * and twenty figures with look-ahead on and off, and last Queries. Fall and Queries each build
 * their own headless host and fill it through Room, so no scene state passes between cases. After
 * Room returns, the caller steps one frame and then clears IsKinematic to let the figures go.
 * Fall's fixed seed gives both look-ahead settings the same starting layout for a given count.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Logging;
using Homestead.Samples;

namespace Homestead.Bench;

/// <summary>Ragdolls falling in a room (one, then twenty), and buffered ray-all and overlap queries among them.</summary>
public static class RagdollBench
{
    public static void Run(TextWriter output)
    {
        // a first round of each kind warms up the code paths, so neither is measured cold
        Fall(20, 120, true);
        Fall(20, 120, false);
        foreach (bool lookAhead in new[] { true, false })
            foreach (int count in new[] { 1, 20 })
            {
                var r = Fall(count, 300, lookAhead);
                // The totals are worked out from the count, not read from the scene: twenty
                // figures print 220 bodies and 200 joints. They have to change along with the bone
                // list.
                output.WriteLine(Invariant(
                    $"ragdoll: {count} falling ({count * 11} bodies, {count * 10} joints, continuous collision {(lookAhead ? "on" : "off")}), step {r.FallMean:0.000} ms mean, p95 {r.FallP95:0.000}, max {r.FallMax:0.00} while falling; ") +
                    Invariant($"{r.RestMean:0.000} ms at rest ({r.Asleep} of {count * 11} asleep); {r.BytesPerFrame:0} B allocated per frame"));
            }
        Queries(output);
    }

    private static HeadlessHost NewHost() => new(new Runtime(log: new Log { ToConsole = false }), frameSeconds: 1f / 50f);

    /// <summary>
    /// Draws from random in a fixed order (x, z, yaw, pitch, roll per figure), so a new draw in
    /// here shifts the figures that follow, and also the rays in Queries, which go on with the same
    /// generator.
    /// </summary>
    private static List<Ragdoll> Room(Scene scene, int count, Random random, bool lookAhead = true)
    {
        Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        Box(scene, "WallN", new Vector3(0, 1.5f, -6), new Vector3(12, 3, 0.2f));
        Box(scene, "WallS", new Vector3(0, 1.5f, 6), new Vector3(12, 3, 0.2f));
        Box(scene, "WallW", new Vector3(-6, 1.5f, 0), new Vector3(0.2f, 3, 12));
        Box(scene, "WallE", new Vector3(6, 1.5f, 0), new Vector3(0.2f, 3, 12));
        var dolls = new List<Ragdoll>();
        // Five columns 2 m apart, two rows 3 m apart, and a new layer every ten figures. Figure 17
        // gets column 2, row 1 and layer 1: about x = 0, y = 2.8, z = 0 before the random shift of
        // up to 0.3.
        for (int i = 0; i < count; i++)
        {
            // a loose grid, some stacked above others so they land on each other
            var at = new Vector3(-4 + (i % 5) * 2f + Range(random, -0.3f, 0.3f), 1.3f + (i / 10) * 1.5f, -3 + (i / 5 % 2) * 3f + Range(random, -0.3f, 0.3f));
            var figure = RagdollScene.Bare(scene, null, $"Figure {i}", at, out _);
            figure.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Range(random, 0, 6.28f), Range(random, -0.4f, 0.4f), Range(random, -0.4f, 0.4f));
            // The look-ahead setting goes in as the component is added, ahead of Build.
            var doll = figure.Add<Ragdoll>(r => r.ContinuousCollision = lookAhead);
            doll.Build(RagdollScene.Bones);
            dolls.Add(doll);
        }
        return dolls;
    }

    /// <summary>
    /// Frames 0 to 99 count as falling and the last 50 as rest. With 300 frames, 100 to 249 belong
    /// to neither, which keeps the settling phase out of both means. With 120 frames the falling
    /// test wins, so rest gets frames 100 to 119.
    /// </summary>
    private static (float FallMean, float FallP95, float FallMax, float RestMean, int Asleep, double BytesPerFrame) Fall(int count, int frames, bool lookAhead)
    {
        using var host = NewHost();
        var scene = host.Runtime.Scenes.CreateEmpty("RagdollBench");
        var dolls = Room(scene, count, new Random(42), lookAhead);
        host.StepFrame();
        foreach (var d in dolls) d.IsKinematic = false;

        var falling = new List<float>();
        var rest = new List<float>();
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            // The counter covers the whole frame but this thread alone. Reading it right around
            // StepFrame keeps the growth of the two lists out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // This is the step time the physics reports for itself, so the rest of the frame is
            // not in it.
            if (f < 100) falling.Add(scene.Physics.LastStepMilliseconds);
            else if (f >= frames - 50) rest.Add(scene.Physics.LastStepMilliseconds);
        }
        falling.Sort();
        int asleep = dolls.Sum(d => d.Parts.Count(p => p.Body.IsSleeping));
        // Relies on the sort above: of 100 sorted values, index 95 is the p95 and the last is the
        // maximum. Average throws on an empty list, so a run of 100 frames or fewer reports 0 at
        // rest.
        return (falling.Average(), falling[(int)(falling.Count * 0.95)], falling[^1], rest.Count > 0 ? rest.Average() : 0, asleep, (double)bytes / frames);
    }

    private static void Queries(TextWriter output)
    {
        using var host = NewHost();
        var scene = host.Runtime.Scenes.CreateEmpty("RagdollBench");
        var random = new Random(7);
        var dolls = Room(scene, 20, random);
        host.StepFrame();
        foreach (var d in dolls) d.IsKinematic = false;
        // Lets the figures fall for 300 frames first, so the queries meet them lying down.
        host.StepFrames(300);
        var physics = scene.Physics;

        // A power of two, so i & (n - 1) wraps the index without a division: 16385 becomes 1.
        const int n = 1 << 14;
        var origins = new Vector3[n];
        var directions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            origins[i] = new Vector3(Range(random, -5.5f, 5.5f), Range(random, 0.1f, 1.8f), Range(random, -5.5f, 5.5f));
            var d = new Vector3(Range(random, -1, 1), Range(random, -0.3f, 0.1f), Range(random, -1, 1));
            // A vector close to zero has no usable direction and would normalise to NaN or noise,
            // so it is replaced by the X axis.
            directions[i] = d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitX;
        }
        var hits = new RayHit[16];
        var found = new Volume[32];
        int mask = Layers.All;

        // a shotgun: eight pellets from one muzzle, all hits along each
        var ray = Measure(i => physics.RaycastAll(origins[i & (n - 1)], directions[i & (n - 1)], hits, 30, mask));
        var sphere = Measure(i => physics.OverlapSphere(origins[i & (n - 1)], 1.5f, found, mask));
        var box = Measure(i => physics.OverlapBox(origins[i & (n - 1)], new Vector3(0.6f, 0.9f, 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f), found, mask));
        var arrays = Measure(i => physics.RaycastAll(origins[i & (n - 1)], directions[i & (n - 1)], 30, mask).Length);
        output.WriteLine(Invariant($"ragdoll: queries among 20 lying ragdolls (220 parts) and walls: ") +
            Invariant($"ray-all into a buffer {ray.Rate / 1e6:0.00} M/s ({ray.Found:0.0} hits each, {ray.Bytes:0.0} B per call), ") +
            Invariant($"sphere overlap r 1.5 {sphere.Rate / 1e6:0.00} M/s ({sphere.Found:0.0} volumes, {sphere.Bytes:0.0} B), ") +
            Invariant($"turned box overlap {box.Rate / 1e6:0.00} M/s ({box.Found:0.0} volumes, {box.Bytes:0.0} B); ") +
            Invariant($"ray-all returning arrays {arrays.Rate / 1e6:0.00} M/s ({arrays.Bytes:0} B per call)"));
    }

    /// <summary>
    /// Runs the query unrecorded for 0.3 s, then for at least a second. The query gets a running
    /// index and returns how many results it found, from which the mean per call is taken.
    /// </summary>
    private static (double Rate, double Found, double Bytes) Measure(Func<int, int> query)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; clock.Elapsed.TotalSeconds < 0.3; i++) query(i);
        long count = 0, total = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 1)
            for (int i = 0; i < 2000; i++, count++) total += query((int)count);
        double seconds = clock.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (count / seconds, (double)total / count, (double)bytes / count);
    }

    private static void Box(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var o = scene.Create(name);
        o.Transform.Position = at;
        o.Add<BoxVolume>(b => b.Size = size);
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Taking a FormattableString delays the formatting until here, so decimals get a point
    /// whatever the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
