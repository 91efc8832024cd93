/*
 * Plays an input script through a whole game on a temporary save folder, then starts a second game
 * on the same folder and compares the two. The first run buys, places and paints, and notes where
 * things ended up; the second loads the level and must find the same positions, turn and wall
 * texture. What the player did has to come back through the preference store, so the first store
 * must be closed before the second is opened.
 */
using Homestead.Engine.Logging;
using Homestead.Engine.Preferences;
using Homestead.Game.Art;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Profile;
using Homestead.Game.World;
using Xunit.Abstractions;

namespace Homestead.Game.Tests.Furnishing;

/// <summary>The shipped furnishing script, played headless on a save file, then the game started again.</summary>
public class FurnishingScriptTests(ITestOutputHelper output)
{
    [Fact]
    public void BuyPlaceTurnHangPaint_ThenRestart_FindsEverythingAsLeft()
    {
        // A fresh name for each run keeps earlier saves from changing the coins or the furniture
        // found.
        string dir = Path.Combine(Path.GetTempPath(), "homestead-furnish-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log { ToConsole = false };
            Vector3 sofaAt, paintingAt; Quaternion sofaTurn; int wallKeyValue;
            // Disposal runs in reverse order: the rig goes first, while its store is still open,
            // and then the store.
            using (var store = PreferenceStore.Open(dir, log))
            using (var rig = new GameRig(store))
            {
                var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "furnish-level0.txt"));
                rig.Runtime.Scenes.Load(0);
                // Input is applied before each frame so that the frame already sees it. The
                // printout, once in 20 frames, is there to trace a failing run and affects no
                // check.
                rig.Host.BeforeFrame += f =>
                {
                    script.Apply(f, rig.Runtime);
                    if (f % 20 == 0 && PlaceItem.instance?.spawnedItem is { } s)
                        output.WriteLine($"{f}: {s.Tag} at {s.Transform.Position} tags [{string.Join(",", s.Get<item>()!.tagscollided)}] placing {s.Get<item>()!.Enabled}" +
                            $" order {PlaceItem.instance.PlaceOrder?.ActiveSelf} aim {Velm_RaycastManager.currentMaterialTextureChange?.Name} locked {rig.Runtime.Input.CursorLocked}");
                };
                // Runs two frames beyond the script's last one, leaving room for the final input
                // to take effect.
                rig.Host.StepFrames((int)script.LastFrame + 2);
                Assert.True(rig.Runtime.QuitRequested);
                foreach (var r in ItemHolder.itemPrefsData) output.WriteLine($"record {r.PrefabIndex} at {r.position}");
                // Two purchases leave 110 of 500 coins, so a change to either price or to the
                // starting sum fails here.
                Assert.Equal(500 - 300 - 90, Constants.Coins);

                var placed = rig.Runtime.ActiveScene!.FindAll<item>(includeInactive: false);
                // The room can hold other sofas, so this relies on the newly bought one coming
                // last; the painting must be the only one.
                var sofa = placed.Last(i => i.Tag == "sofa");
                var painting = placed.Single(i => i.Tag == "Painting");
                Assert.False(sofa.Enabled);
                Assert.False(painting.Enabled);
                sofaAt = sofa.Transform.Position; sofaTurn = sofa.Transform.Rotation; paintingAt = painting.Transform.Position;
                var southWall = rig.Runtime.FindByName("LivingRoom wall south")!;
                int wallIndex = southWall.Get<wallTextureHolder>()!.wallIndex;
                // The key joins the level and the wall's index. The fallback -1 is no valid
                // texture index, so an unsaved wall cannot pass.
                wallKeyValue = rig.Prefs.GetInt($"0_wall_{wallIndex}", -1);
                Assert.Equal(SurfaceTextures.IndexOf("brick"), wallKeyValue);
                Assert.InRange(sofaAt.X, 3.6f, 4.3f);
                Assert.True(Rotations.Angle(Quaternion.Identity, sofaTurn) > 80);
                Assert.InRange(paintingAt.Z, 4.3f, 4.45f);
            }

            using (var store = PreferenceStore.Open(dir, log))
            using (var rig = new GameRig(store))
            {
                // The level is set before the gameplay scene loads, in place of going through the
                // menu.
                Constants.CurrentLevel = 0;
                rig.Runtime.Scenes.Load(GameScenes.Gameplay);
                rig.Host.StepFrames(3);
                var placed = rig.Runtime.ActiveScene!.FindAll<item>();
                // Picks the sofa nearest to the noted position, so the order in which saved pieces
                // are restored does not matter.
                var sofa = placed.Where(i => i.Tag == "sofa").OrderBy(i => Vector3.Distance(i.Transform.Position, sofaAt)).First();
                Assert.True(Vector3.Distance(sofaAt, sofa.Transform.Position) < 0.01f);
                Assert.True(Rotations.Angle(sofaTurn, sofa.Transform.Rotation) < 0.5f);
                var painting = placed.Single(i => i.Tag == "Painting");
                Assert.True(Vector3.Distance(paintingAt, painting.Transform.Position) < 0.01f);
                var wall = rig.Runtime.FindByName("LivingRoom wall south")!.Get<MeshRenderer>()!;
                Assert.Same(SurfaceTextures.Find("brick"), wall.Material!.MainTexture);
                Assert.Equal(5, ItemHolder.itemPrefsData.Count); // three first-visit pieces, the sofa and the painting
            }
        }
        finally
        {
            // Runs after both stores are disposed, also when a check fails, so no save folder is
            // left behind.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
