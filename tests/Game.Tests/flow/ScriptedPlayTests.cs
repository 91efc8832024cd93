/*
 * Plays whole input scripts from the first scene and checks where the player ends up. Run loads
 * scene 0, applies the script before each frame and steps a few frames past its last entry; an
 * optional callback watches the game on the way. The stairs test uses that callback to record the
 * rooms walked through.
 */
using Homestead.Game.Flow;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Flow;

/// <summary>The shipped input scripts, played headless from the first scene as a player would.</summary>
public class ScriptedPlayTests
{
    private static InputScript Script(string name) => InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", name));

    /// <summary>
    /// The handler must be attached before the frames are stepped. Input goes in first and the
    /// callback runs after it, so the callback sees the world as the previous frame left it.
    /// </summary>
    private static void Run(GameRig rig, InputScript script, Action<long>? eachFrame = null)
    {
        rig.Runtime.Scenes.Load(0);
        rig.Host.BeforeFrame += frame => { script.Apply(frame, rig.Runtime); eachFrame?.Invoke(frame); };
        rig.Host.StepFrames((int)script.LastFrame + 5);
    }

    [Fact]
    public void FreshProfile_MenuToLevelOne()
    {
        using var rig = new GameRig();
        Run(rig, Script("menu-to-level1.txt"));
        Assert.Equal(GameScenes.Gameplay, rig.Runtime.Scenes.ActiveName);
        Assert.Equal(1, rig.Prefs.GetInt("StartReward"));
        Assert.Equal(500, rig.Prefs.GetInt("Coins"));
        Assert.Equal(1, rig.Prefs.GetInt("Level"));
        Assert.True(rig.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)] // a slow load: the script waits for the house and the menu
    public void ClimbTheStairsIntoTheStudy_PauseAndGoHome(float loadSeconds)
    {
        using var rig = new GameRig();
        rig.Runtime.Scenes.BackgroundLoadSeconds = loadSeconds;
        var rooms = new List<string>();
        var house = GameplayScene.LoadHouse(1, null);
        Run(rig, Script("walk-level1.txt"), frame =>
        {
            // There is no player in the menus, so those frames are skipped; otherwise every tenth
            // frame is enough to catch each room.
            if (rig.Runtime.FindByName("Player") is not { } p || frame % 10 != 0) return;
            var pos = p.Transform.Position;
            // The player counts as upstairs from one unit below the upper floor, so with a floor
            // at 3 the change comes at a height of 2, while he is still on the stairs.
            int storey = pos.Y > house.FloorHeight(1) - 1 ? 1 : 0;
            var room = house.Rooms.FirstOrDefault(r => r.Storey == storey && r.Contains(pos.X, pos.Z))?.Name ?? "outside";
            // Repeats are dropped, so the list reads as a route. Stepping outside or turning back
            // would add an entry and fail the comparison.
            if (rooms.LastOrDefault() != room) rooms.Add(room);
        });
        Assert.Equal(["Hallway", "Landing", "Study"], rooms);
        Assert.Equal("MainMenu", rig.Runtime.Scenes.ActiveName);
        Assert.Equal(1, rig.Runtime.Time.TimeScale);
        Assert.Equal(1, Constants.CurrentLevel);
    }
}
