using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Desktop;
using Homestead.Engine.Logging;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Platform;

namespace Homestead.Bench;

/// <summary>
/// Each house with 200 placed items along the window bench's walk: at a few moments the same frame is saved twice,
/// with the coarser meshes for distance and with every item at full detail, for comparing (a pop is what differs).
/// </summary>
public static class DetailShots
{
    private static readonly int[] Moments = [90, 180, 270, 360, 450];

    /// <summary>The same frame drawn with the coarser meshes (<c>-detail.png</c>) and at full detail (<c>-full.png</c>): the triangles of both and the renderers drawn coarser.</summary>
    private static (int Coarse, int Full, int Coarser) Pair(DesktopHost host, string path)
    {
        var stats = host.Renderer.Stats;
        host.Renderer.DetailLevels = true;
        host.DrawFrame(path + "-detail.png");
        int coarse = stats.Triangles, coarser = stats.Coarser;
        host.Renderer.DetailLevels = false;
        host.DrawFrame(path + "-full.png");
        int full = stats.Triangles;
        host.Renderer.DetailLevels = true;
        return (coarse, full, coarser);
    }

    /// <summary>The models with the most round parts in a row on a lit floor, seen from just inside and outside each switch distance.</summary>
    private static void Lineup(DesktopHost host, string folder, TextWriter output)
    {
        var scene = WindowBench.LitFloor(host, "Detail lineup", 30, new Color(0.3f, 0.3f, 0.32f), new Vector3(0, 2.6f, 1f), 9, 1.2f);
        string[] ids = ["sofaLeather", "flowerVase", "pottedPlant", "officeChair", "dresser", "fruitBowl", "cactus", "kettle"];
        for (int i = 0; i < ids.Length; i++)
        {
            var entry = FurnitureCatalogue.Find(ids[i]) ?? FurnitureCatalogue.Entries[0];
            // the sofa behind, the rest in a row in front of it
            var at = i == 0 ? new Vector3(0, 0, -1.3f) : new Vector3((i - ids.Length / 2f) * 0.75f, 0, 0);
            scene.Copy(entry.Template, null, at, Quaternion.Identity).SetActive(true);
        }
        var cam = scene.Create("Camera", null, Vector3.Zero);
        cam.Add<Camera>(c => c.FieldOfView = 60);
        foreach (float d in new[] { 1.3f, 1.8f, 2.6f, 3.6f, 5.2f, 7f })
        {
            cam.Transform.Position = new Vector3(0, 1.5f, d);
            cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.Atan2(1.1f, d), 0);
            host.Run(2);
            var (coarse, full, coarser) = Pair(host, Path.Combine(folder, $"lineup-{d:0.0}m"));
            output.WriteLine($"  lineup at {d:0.0} m: {coarse,6} / {full,6} triangles, {coarser} drawn coarser");
        }
    }

    public static void Run(TextWriter output, string[] args)
    {
        if (!DesktopHost.CanOpenDisplay())
        {
            output.WriteLine("detail: skipped, no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        string folder = args.Length > 0 ? args[0] : "detail-shots";
        Directory.CreateDirectory(folder);
        using var log = new Log { ToConsole = false };
        var runtime = new Runtime(log: log) { TargetFrameRate = 0 };
        using var game = GameServices.Bind(runtime);
        using var stepped = runtime;
        GameScenes.Register(runtime.Scenes);
        using var host = new DesktopHost(runtime);
        // one fixed scale, so the two pictures of a moment differ only in their meshes
        host.RenderScale = RenderProfile.For(RenderQuality.High, host.Renderer.IsSoftwareGpu).RenderScale;
        output.WriteLine($"detail: shots in {folder}; per moment the triangles with the coarser meshes and without, and the items drawn coarser");
        Lineup(host, folder, output);
        for (int level = 0; level < GameplayScene.LevelCount; level++)
        {
            runtime.Prefs.DeleteAll();
            runtime.Prefs.SetInt("Level", level);
            WindowBench.AddItems(runtime, level, WindowBench.ExtraItems);
            runtime.Scenes.Load(GameScenes.Gameplay);
            var path = new WindowBench.WalkPath(runtime);
            host.BeforeFrame += path.Apply;
            try
            {
                int frame = 0;
                foreach (int moment in Moments)
                {
                    host.Run(moment - frame);
                    frame = moment;
                    var (coarse, full, coarser) = Pair(host, Path.Combine(folder, $"level{level}-{moment}"));
                    output.WriteLine($"  level {level} frame {moment,3}: {coarse,6} / {full,6} triangles, {coarser} drawn coarser");
                }
            }
            finally { host.BeforeFrame -= path.Apply; }
        }
    }
}
