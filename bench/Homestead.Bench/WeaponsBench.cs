using System.Diagnostics;
using Homestead.Engine;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Flow;
using Homestead.Game.Platform;

namespace Homestead.Bench;

/// <summary>
/// What firing costs in a furnished house (level 1 on its first visit, its furniture in place): a shotgun shot with
/// its pellets and impact marks, and a frame of the automatic rifle firing, each set against a frame of standing
/// still. Time per frame and the bytes each shot allocates.
/// </summary>
public static class WeaponsBench
{
    private const int Warmup = 30, Shots = 200;
    private const double GoalMs = 1;

    public static void Run(TextWriter output)
    {
        var runtime = new Runtime(log: new Engine.Logging.Log { ToConsole = false }, seed: 1);
        using var game = GameServices.Bind(runtime);
        using var host = new HeadlessHost(runtime);
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Prefs.SetInt("Level", 1);
        Game.Profile.Constants.CurrentLevel = 1;
        host.Runtime.Scenes.Load(GameScenes.Gameplay);
        host.StepFrames(60);
        var manager = host.Runtime.FindFirst<Velm_WeaponsManager>()!;
        var guns = host.Runtime.FindAll<Velm_FireWeapon>(includeInactive: true).ToDictionary(g => g.WeaponName);
        // the player looks a little down the hallway, so shots meet walls, floor and furniture
        host.Input.AddAxisDelta(InputNames.MouseY, -6);
        host.StepFrame();

        Frames(host, 120, null, null);
        var shotgun = Measure(host, manager, guns["Shotgun"], tapEachFrame: true);
        var rifle = Measure(host, manager, guns["Rifle"], tapEachFrame: false);
        // standing still with the rifle in hand and the marks of every shot in place, for the same scene as the shots
        var idle = Frames(host, Shots, null, null);
        output.WriteLine($"weapons: standing frame median {Median(idle.Ms):0.000} ms, {idle.Bytes:0} bytes");
        Report(output, "shotgun shot (8 pellets and their marks)", shotgun, idle);
        Report(output, "automatic rifle frame (one shot a frame)", rifle, idle);
    }

    private static void Report(TextWriter output, string what, (double[] Ms, double Bytes) shots, (double[] Ms, double Bytes) idle)
    {
        double extra = Median(shots.Ms) - Median(idle.Ms);
        output.WriteLine($"weapons: {what}: frame median {Median(shots.Ms):0.000} ms, p95 {Percentile(shots.Ms, 0.95):0.000} ms; " +
            $"the shot itself ~{extra:0.000} ms (goal < {GoalMs} ms{(extra < GoalMs ? "" : ": MISSED")}); " +
            $"{shots.Bytes - idle.Bytes:0} bytes allocated per shot");
    }

    private static (double[] Ms, double Bytes) Measure(HeadlessHost host, Velm_WeaponsManager manager, Velm_FireWeapon gun, bool tapEachFrame)
    {
        if (manager.usingGun)
        {
            manager.gun_Putdown(false, false);
            host.AdvanceSeconds(1.5f);
        }
        manager.SetWeapon(gun.SceneObject);
        manager.DrawGun();
        host.AdvanceSeconds(gun.drawTime + 0.1f);
        // a shot on every frame: no fire rate, and never out of rounds
        gun.fireRateFirstMode = gun.fireRate = 0;
        Frames(host, Warmup, gun, tapEachFrame);
        var result = Frames(host, Shots, gun, tapEachFrame);
        host.Input.Release(InputNames.WeaponShoot);
        host.StepFrame();
        return result;
    }

    private static (double[] Ms, double Bytes) Frames(HeadlessHost host, int count, Velm_FireWeapon? gun, bool? tap)
    {
        var ms = new double[count];
        long bytes = 0;
        if (tap == false) host.Input.Press(InputNames.WeaponShoot);
        for (int i = 0; i < count; i++)
        {
            if (gun is not null) { gun.bulletsLeft = gun.bulletsPerMag; gun.nextFireTime = 0; }
            if (tap == true) host.Input.Tap(InputNames.WeaponShoot);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        return (ms, bytes / (double)count);
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    private static double Percentile(double[] v, double p)
    {
        var sorted = v.OrderBy(x => x).ToArray();
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
