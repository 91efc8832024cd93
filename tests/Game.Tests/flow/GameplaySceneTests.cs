/*
 * Plays the gameplay scene on a headless GameRig and checks what the player would meet: the chosen
 * house, collisions, the coin countdown, pause and the way home. Play sets the level and house
 * folder, loads the scene and steps one frame; the tests then read the new scene through
 * GameManager.instance and UI_Managger.Instance. Levels, markers and default items are arrays
 * indexed by level number. Tests of house files write to a temporary folder of their own and
 * delete it when done.
 */
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Flow;

public class GameplaySceneTests
{
    /// <summary>
    /// Level and folder are set before the load because the scene picks and builds its house from
    /// them. A caller that must store preferences first passes its own rig; either way the caller
    /// disposes the rig that comes back.
    /// </summary>
    private static GameRig Play(int level, GameRig? rig = null, string? houses = null)
    {
        rig ??= new GameRig();
        if (houses is not null) GameplayScene.HouseFolder = houses;
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        return rig;
    }

    [Fact]
    public void FirstPlay_ShowsDefaultItems_ReplayKeepsThemHidden()
    {
        using var rig = Play(2);
        var gm = GameManager.instance!;
        Assert.Equal(2, gm.curentLevel);
        // The first-visit flag is kept per level: playing level 2 writes the key ending in 2, and
        // the key for level 0 stays absent.
        Assert.Equal(1, rig.Prefs.GetInt("FirtTime2"));
        Assert.True(gm.defaultItemsPerLevel[2].ActiveSelf);
        Assert.True(gm.levels[2].ActiveInHierarchy);
        Assert.False(gm.levels[0].ActiveInHierarchy);
        Assert.False(rig.Prefs.HasKey("FirtTime0"));

        // restart through the pause panel: the same scene again, defaults stay hidden
        rig.Runtime.FindFirst<Popup>()!.ButtonRestart();
        // The restart replaces the static instance, so a GameManager that is neither null nor the
        // old one shows that the new scene is up. The search gives up after 200 frames.
        Assert.True(rig.Host.StepUntil(() => GameManager.instance != gm && GameManager.instance is not null, 200));
        Assert.False(GameManager.instance!.defaultItemsPerLevel[2].ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Player_StandsOnTheMarker(int level)
    {
        using var rig = Play(level);
        var gm = GameManager.instance!;
        var marker = gm.playerPositionPerLevel[level];
        var player = rig.Runtime.FindByName("Player")!;
        Assert.Equal("Player", player.Tag);
        // Play has already stepped a frame, so position and rotation are compared within 5 cm and
        // half a degree, not for equality.
        Assert.True(Vector3.Distance(marker.Position, player.Transform.Position) < 0.05f);
        Assert.True(Rotations.Angle(marker.Rotation, player.Transform.Rotation) < 0.5f);
        Assert.NotNull(player.Transform.Find("Camera/WeaponsCamera"));
        Assert.NotNull(rig.Runtime.FindByName("Canvas")!.Get<UI_Managger>());
    }

    [Fact]
    public void WalkingIntoAWall_StopsAtTheWall()
    {
        var rig = new GameRig();
        rig.Prefs.SetInt("FirtTime0", 1); // no first-visit furniture between the player and the wall
        // The rig is handed in with the flag already stored; set after the load, it would come too
        // late to keep the furniture away.
        Play(0, rig);
        using var _ = rig;
        var player = rig.Runtime.FindByName("Player")!;
        // level 0 starts in the living room looking at the north wall (z = 0)
        rig.Host.Input.Press("Vertical");
        rig.Host.Input.SetAxis("Vertical", 1);
        rig.Host.Input.Press("Run");
        rig.Host.AdvanceSeconds(3);
        var p = player.Transform.Position;
        // Walking north lowers Z. The upper bound proves that the player did arrive, the lower one
        // that the body stopped at least 0.2 m short of the wall's inner face.
        Assert.InRange(p.Z, HousePlan.WallThickness + 0.2f, 1.0f);
        Assert.True(player.Get<CharacterBody>()!.IsGrounded);
        Assert.InRange(p.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void WalkingIntoPlacedFurniture_StopsAtIt()
    {
        using var rig = Play(0); // first visit: the sofa stands against the west wall of the living room
        var player = rig.Runtime.FindByName("Player")!;
        player.Transform.Position = new Vector3(3, 0, 2.3f);
        // Level 0 looks along -Z at yaw 0, so a yaw of 90 degrees turns the view to -X, toward the
        // west wall and its sofa.
        player.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The transform was turned from outside, so the controller has to take over the new
        // direction before the axis is pressed, or the walk could follow the look it held before.
        player.Get<Velm_FirstPersonController>()!.SyncLookFromTransform();
        rig.Host.Input.SetAxis("Vertical", 1);
        rig.Host.AdvanceSeconds(3);
        var sofa = GameManager.instance!.defaultItemsPerLevel[0].Transform.Children
            .Select(c => c.SceneObject).Single(o => o.Tag == "sofa");
        Assert.Equal(8, sofa.Layer);
        // The player comes from X = 3 and must end on the sofa's +X side: closer than 0.4 m would
        // be inside it, farther than 1.2 m would mean something else stopped the walk.
        Assert.InRange(player.Transform.Position.X, sofa.Transform.Position.X + 0.4f, sofa.Transform.Position.X + 1.2f);
    }

    [Fact]
    public void OnlyTheLevelBeingPlayed_IsReadAndBuilt()
    {
        // a folder with the townhouse alone: the other levels are never read, so their absence logs nothing
        string folder = Path.Combine(Path.GetTempPath(), "houses-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(GameplayScene.ShippedHouseFolder, "level1.json"), Path.Combine(folder, "level1.json"));
        try
        {
            using var rig = Play(1, houses: folder);
            Assert.False(rig.Runtime.Log.Contains("plain room"));
            var gm = GameManager.instance!;
            // The arrays keep their full length although one house is built, so indexing by level
            // number still works; the other levels are empty roots.
            Assert.Equal(GameplayScene.LevelCount, gm.levels.Length);
            Assert.Equal(GameplayScene.LevelCount, gm.playerPositionPerLevel.Length);
            Assert.Equal(GameplayScene.LevelCount, gm.defaultItemsPerLevel.Length);
            Assert.Equal(0, gm.levels[0].Transform.ChildCount);
            Assert.Equal(0, gm.levels[2].Transform.ChildCount);
            // Inactive objects are searched too, otherwise surfaces built under a hidden level
            // would escape the count.
            var surfaces = rig.Runtime.ActiveScene!.FindAll<Homestead.Game.Furnishing.wallTextureHolder>(includeInactive: true);
            // The expected number comes from the plan of the same level, so the test keeps holding
            // when the house file is edited.
            Assert.Equal(HousePlan.Build(GameplayScene.LoadHouse(1, null)).Count, surfaces.Count);
            Assert.All(surfaces, s => Assert.True(s.SceneObject.Transform.IsChildOf(gm.levels[1].Transform)));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Two kinds of fault: a list that is null though the JSON is well formed, and a number that
    /// parses but lies beyond the permitted size.
    /// </summary>
    [Theory]
    [InlineData("""{ "rooms": null, "player": { "x": 1, "z": 1 } }""", "'rooms' is null")]
    [InlineData("""{ "rooms": [ { "name": "A", "width": 1e30, "depth": 3 } ], "player": { "x": 1, "z": 1 } }""", "larger than")]
    public void BadHouseFile_LogsOneLineNamingFileAndFault_ThenPlaysAPlainRoom(string json, string fault)
    {
        string folder = Path.Combine(Path.GetTempPath(), "houses-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "level2.json");
        File.WriteAllText(file, json);
        try
        {
            using var rig = Play(2, houses: folder);
            var lines = rig.Runtime.Log.Recent.Where(l => l.Contains(file)).ToList();
            // Lines are picked by the full file path, so Single checks both that the file is named
            // and that the fault is told only once.
            var line = Assert.Single(lines);
            Assert.Contains(fault, line);
            Assert.Contains("level 2 gets a plain room", line);
            Assert.NotNull(rig.Runtime.FindByName("Room floor"));
            // Ten frames let the player settle, which shows that the plain room has a floor that
            // carries a body and not just an object of that name.
            rig.Host.StepFrames(10);
            Assert.True(rig.Runtime.FindByName("Player")!.Get<CharacterBody>()!.IsGrounded);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Countdown_CreditsEveryPeriod_AndPauseHoldsIt()
    {
        using var rig = Play(0);
        var hud = UI_Managger.Instance!;
        int before = Constants.Coins;
        // The extra 0.1 s carries the clock past one period without reaching the end of a second,
        // so exactly one credit is expected.
        rig.Host.AdvanceSeconds(hud.timeToAdCash + 0.1f);
        Assert.Equal(before + hud.cashToAdd, Constants.Coins);
        Assert.Equal((before + hud.cashToAdd).ToString(), hud.cashInScroller!.Text);
        Assert.True(hud.cashAddAnimation!.ActiveSelf);

        var popup = rig.Runtime.FindFirst<Popup>()!;
        popup.buttonGamePause();
        Assert.True(Velm_PauseManager.IsPaused);
        string shown = hud.cashTimmer!.Text;
        // These five seconds pass for the host but not for the game clock, so the shown countdown
        // must stay as it was.
        rig.Host.AdvanceSeconds(5);
        Assert.Equal(shown, hud.cashTimmer.Text);
        popup.ButtonGameUnPause();
        rig.Host.AdvanceSeconds(2.1f);
        Assert.NotEqual(shown, hud.cashTimmer.Text);
    }

    [Fact]
    public void PauseThenHome_RestoresTimeScale_AndOpensMenuAfterTheDelay()
    {
        using var rig = Play(1);
        // The wait of 0.8 s plus this shortened load of 0.1 s gives about 0.9 s, inside the 0.8 to
        // 1.2 checked at the end.
        rig.Runtime.Scenes.BackgroundLoadSeconds = 0.1f;
        var popup = rig.Runtime.FindFirst<Popup>()!;
        popup.buttonGamePause();
        Assert.Equal(0, rig.Runtime.Time.TimeScale);
        popup.buttonHome();
        // The scale must be back at 1 before the wait begins: the loading delay counts game time
        // and would never end at scale 0.
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
        double start = rig.Runtime.Time.GameTime;
        Assert.True(rig.Host.StepUntil(() => rig.Runtime.Scenes.ActiveName == "MainMenu", 200));
        Assert.InRange(rig.Runtime.Time.GameTime - start, 0.8, 1.2);
    }

    [Fact]
    public void MissingHouseFile_GivesAPlainRoomAndALogLine()
    {
        using var rig = Play(1, houses: Path.Combine(Path.GetTempPath(), "no-such-houses"));
        Assert.True(rig.Runtime.Log.Contains("level 1 gets a plain room"));
        Assert.NotNull(rig.Runtime.FindByName("Room floor"));
    }
}
