using System.Diagnostics;
using System.Numerics;
using Homestead.Engine;
using Homestead.Game.Combat.Weapons;

namespace Homestead.Bench;

/// <summary>
/// The cost of a shotgun shot's marks: eight pellets' impacts placed on a wall, while the scene still has room
/// (each a copy of the template) and once it keeps its limit (each a reused mark), against copying a template each time.
/// </summary>
public static class ImpactBench
{
    private const int Pellets = 8;

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(new Runtime(log: new Engine.Logging.Log { ToConsole = false }));
        var scene = host.Runtime.Scenes.CreateEmpty();
        var wall = scene.Create("Wall");
        var template = WeaponKits.ImpactTemplate(scene, "Concrete")!;
        var marks = ImpactEffects.Of(scene);
        int shot = 0;

        void Shot()
        {
            for (int p = 0; p < Pellets; p++)
                marks.Place(template, new Vector3((shot * 7 + p) % 100 * 0.03f, 1, 0), ImpactEffects.UpTo(Vector3.UnitZ), 0.8f, wall.Transform);
            shot++;
        }

        Shot(); // the first shot makes the shared emitter and sound, and compiles the paths
        var (fillUs, fillBytes) = Measure(host, ImpactEffects.Capacity / Pellets - 1, Shot);
        for (int i = 0; i < 2000; i++) Shot(); // full, and warm
        var (fullUs, fullBytes) = Measure(host, 2000, Shot);

        // what it would cost to copy each mark: a fresh scene, the same template, no pool
        using var plain = new HeadlessHost(new Runtime(log: new Engine.Logging.Log { ToConsole = false }));
        var other = plain.Runtime.Scenes.CreateEmpty();
        var otherWall = other.Create("Wall");
        var bare = SceneObject.CreateTemplate("Copy");
        bare.Add<MeshRenderer>(r => r.Mesh = MeshFactory.Plane(0.08f, 0.08f));
        var (copyUs, copyBytes) = Measure(plain, 30, () =>
        {
            for (int p = 0; p < Pellets; p++) other.Copy(bare, otherWall.Transform, new Vector3(p * 0.03f, 1, 0));
        });

        output.WriteLine($"impacts: {Pellets} pellets' marks: {fillUs:0.0} us / {fillBytes / 1024.0:0.0} KB while the scene fills, " +
                         $"{fullUs:0.0} us / {fullBytes:0} bytes at its limit of {ImpactEffects.Capacity} ({marks.Count} marks kept); " +
                         $"copying a bare mark each time: {copyUs:0.0} us / {copyBytes / 1024.0:0.0} KB");
    }

    private static (double Us, double Bytes) Measure(HeadlessHost host, int shots, Action shot)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < shots; i++) shot();
        sw.Stop();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)shots;
        host.StepFrame();
        return (sw.Elapsed.TotalMilliseconds * 1000 / shots, bytes);
    }
}
