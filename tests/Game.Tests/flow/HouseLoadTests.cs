/*
 * Compares the two ways into the gameplay scene, a direct load and a level click in the main menu,
 * and two runs of the same click. Tree turns a scene into text so that a house built in steps can
 * be set against one built at once; StateHash does the comparing for whole runs.
 */
using Homestead.Game.Flow;

namespace Homestead.Game.Tests.Flow;

/// <summary>A level click builds the house during the loading panel's wait, a step a frame.</summary>
public class HouseLoadTests
{
    /// <summary>
    /// Writes one line per object, depth first, such as "/A/B [Label,UiImage] True": path,
    /// component types and the object's own active flag. Order of children counts; positions and
    /// field values are not compared.
    /// </summary>
    private static string Tree(Scene scene)
    {
        var lines = new List<string>();
        void Walk(SceneObject o, string path)
        {
            path += "/" + o.Name;
            lines.Add($"{path} [{string.Join(",", o.Components.Select(c => c.GetType().Name))}] {o.ActiveSelf}");
            foreach (var child in o.Transform.Children) Walk(child.SceneObject, path);
        }
        foreach (var root in scene.Roots) Walk(root, "");
        return string.Join("\n", lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void LevelClick_ShowsTheHouseWhenTheWaitEnds_BuiltAsADirectLoadBuildsIt(int level)
    {
        string direct;
        using (var rig = new GameRig())
        {
            rig.Prefs.SetInt("Level", level);
            rig.Runtime.Scenes.Load(GameScenes.Gameplay);
            direct = Tree(rig.Runtime.ActiveScene!);
        }

        using var menuRig = new GameRig();
        menuRig.Runtime.Scenes.Load(MainMenuScene.Name);
        Assert.Equal(0.5f, menuRig.Runtime.Scenes.BackgroundLoadSeconds); // the bar's least time, not waited here
        double clicked = menuRig.Runtime.Time.GameTime;
        MainMenuButton.instance!.LevelNumber(level);
        // 0.75 s is just short of the 0.8 s wait, so the menu must still be active while the house
        // is already complete.
        menuRig.Host.AdvanceSeconds(0.75f);
        Assert.Equal(MainMenuScene.Name, menuRig.Runtime.Scenes.ActiveName);
        Assert.True(menuRig.Runtime.Scenes.PreparedComplete);

        Assert.True(menuRig.Host.StepUntil(() => menuRig.Runtime.Scenes.ActiveName == GameScenes.Gameplay, 60));
        // 0.8 s of wait and the frame that starts the load, not the half second more of a background load
        Assert.InRange(menuRig.Runtime.Time.GameTime - clicked, 0.8, 0.8 + 2.5 / 60);
        Assert.Equal(direct, Tree(menuRig.Runtime.ActiveScene!));
    }

    [Fact]
    public void LevelClick_RunsTheSameFramesEveryTime()
    {
        ulong Play()
        {
            using var rig = new GameRig();
            rig.Runtime.Scenes.Load(MainMenuScene.Name);
            rig.Host.StepFrames(5);
            MainMenuButton.instance!.LevelNumber(1);
            rig.Host.StepFrames(240);
            Assert.Equal(GameScenes.Gameplay, rig.Runtime.Scenes.ActiveName);
            return StateHash.Of(rig.Runtime).Value;
        }
        // Two fresh runs are compared with each other and not with a stored hash, so changes to
        // the game's content do not break the test.
        Assert.Equal(Play(), Play());
    }
}
