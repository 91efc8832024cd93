/*
 * Plays an input script against the game on a preference folder, then starts the game again on the
 * same folder. A handler run before each frame feeds the input and latches what it sees, because
 * states such as examining or sitting in the car may be over by the last frame. The asserts then
 * read the latches, the final positions and the saved trash keys, and the second rig shows which
 * trash the scene still builds from that save.
 */
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.World;

namespace Homestead.Game.Tests.World;

/// <summary>The world tour of level 1, played headless from the first scene as a player would.</summary>
public class WorldScriptTests
{
    [Fact]
    public void WorldTour_CleansTrash_ExaminesOpensAndDrives_AndTheTrashStaysGone()
    {
        // Tour is a method of its own so that its second rig is disposed on return, before the
        // folder under it is deleted.
        string dir = Directory.CreateTempSubdirectory("world-tour").FullName;
        try { Tour(dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void Tour(string dir)
    {
        var rig = new GameRig(PreferenceStore.Open(dir, new Log { ToConsole = false }));
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "world-level1.txt"));
        NoticeRecorder? notices = null;
        bool examined = false, opened = false, drove = false;
        Vector3? carStart = null;
        rig.Runtime.Scenes.Load(0);
        rig.Host.BeforeFrame += frame =>
        {
            // Input is applied ahead of the scene check, since the script also has to drive the
            // scenes that come before gameplay.
            script.Apply(frame, rig.Runtime);
            var scene = rig.Runtime.ActiveScene;
            if (scene?.Name != GameScenes.Gameplay) return;
            if (notices is null && scene.FindByName("Player") is { } player) notices = player.Add<NoticeRecorder>();
            // The first position seen is kept by ??=, and |= holds on to a ride that has ended by
            // the time of the asserts.
            if (scene.FindFirst<Velm_VehicleManager>() is { } car) { carStart ??= car.Transform.Position; drove |= car.onCar; }
            examined |= Velm_RaycastManager.ExaminingObject;
            // A door that starts open proves nothing, so it is left out.
            opened |= scene.FindAll<Velm_Door>().Any(d => d.isOpen && !d.startOpen);
        };
        rig.Host.StepFrames((int)script.LastFrame + 5);

        Assert.Equal([1, 1, 1, 0], new[] { 0, 1, 2, 3 }.Select(i => rig.Prefs.GetInt(Velm_PickandDestroy.Key(1, i))));
        Assert.True(examined);
        Assert.True(opened);
        Assert.Equal([Velm_RaycastManager.LockedText], notices!.Notices);
        Assert.True(drove);
        var scene = rig.Runtime.ActiveScene!;
        var manager = scene.FindFirst<Velm_VehicleManager>()!;
        Assert.False(manager.onCar);
        Assert.True(Vector3.Distance(carStart!.Value, manager.Transform.Position) > 3f, $"the car stands at {manager.Transform.Position}");
        var playerAt = scene.FindByName("Player")!.Transform.Position;
        Assert.True(Vector3.Distance(manager.spawnPlayer!.Position, playerAt) < 0.2f, $"the player stands at {playerAt}");

        // What the tour saved must be on disk, and this rig closed, before the second rig opens
        // the same folder.
        rig.Prefs.Flush();
        rig.Dispose();

        // the game started again on the same save: what was cleaned stays gone, the rest is still there
        using var again = WorldSceneTests.Play(1, new GameRig(PreferenceStore.Open(dir, new Log { ToConsole = false })));
        var left = again.Runtime.ActiveScene!.FindAll<Velm_PickandDestroy>().Select(t => t.index).ToList();
        Assert.DoesNotContain(0, left);
        Assert.DoesNotContain(1, left);
        Assert.DoesNotContain(2, left);
        Assert.Contains(3, left);
    }
}
