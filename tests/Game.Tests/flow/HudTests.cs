/*
 * Covers the texts and marks laid over the game: the loading panel's title, the line of controls,
 * the coin pop-up and the choice marks. Two tests load the pieces they need by hand into a rig
 * without registered scenes, and Build wires the controls line for one of them; the pop-up is
 * measured in the real gameplay scene, where its neighbours have their true places.
 */
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Profile;
using Homestead.Game.Ui;

namespace Homestead.Game.Tests.Flow;

public class HudTests
{
    /// <summary>
    /// The level matters only for the gameplay scene. A number outside the known houses, down to
    /// int.MinValue, must give the general title and not an index error.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", 0, "Going home...")]
    [InlineData("_House_Gameplay", 0, "Loading Maple Cottage...")]
    [InlineData("_House_Gameplay", 2, "Loading Old Farmhouse...")]
    [InlineData("_House_Gameplay", 9, "Loading the house...")]     // a stored level from nowhere
    [InlineData("_House_Gameplay", -3, "Loading the house...")]
    [InlineData("_House_Gameplay", int.MinValue, "Loading the house...")]
    [InlineData(null, 0, "Loading...")]
    public void LoadingPanel_NamesWhereTheLoadGoes(string? scene, int level, string title)
    {
        var (t, tip) = Loading.TextFor(scene, level);
        Assert.Equal(title, t);
        // Holds in both directions: no scene means an empty tip, and a named scene must bring one.
        Assert.Equal(scene is null, tip.Length == 0);
    }

    [Fact]
    public void ControlsLine_ShowsTheBoundKeys_HidesOnItsKey_AndRemembersIt()
    {
        // One store serves both rigs, so the second rig acts as the next start of the game with
        // the first one's preferences.
        var prefs = PreferenceStore.InMemory();
        using (var rig = new GameRig(prefs, registerScenes: false))
        {
            var (controls, line, note, text) = Build(rig);
            rig.Runtime.Input.CursorLocked = true;
            rig.Host.StepFrame();
            Assert.True(line.ActiveSelf);
            Assert.False(note.ActiveSelf);
            Assert.StartsWith("WASD move   |   C catalogue", text.Text);

            // With one of the four keys rebound the short "WASD" no longer fits, and the keys are
            // listed one by one. The rebind and the hiding key fall in the same frame, so the text
            // must be renewed even as its line disappears.
            GameSettings.For(rig.Runtime).Rebind(GameSettings.Actions[0], InputSource.Of(InputKey.Up));
            rig.Runtime.Input.Tap(InputNames.ControlsHelp);
            rig.Host.StepFrame();
            Assert.StartsWith("Up/A/S/D move", text.Text);
            Assert.False(line.ActiveSelf);
            Assert.True(note.ActiveSelf);

            rig.Runtime.Input.CursorLocked = false;    // panels and on-screen controls own the bottom then
            rig.Host.StepFrame();
            Assert.False(note.ActiveSelf);
        }

        using var next = new GameRig(prefs, registerScenes: false);
        var again = Build(next);
        next.Runtime.Input.CursorLocked = true;
        next.Host.StepFrame();
        // No key is tapped in this rig: the line is hidden on the first frame by the stored choice
        // alone.
        Assert.False(again.Line.ActiveSelf);
        Assert.True(again.Note.ActiveSelf);
    }

    [Fact]
    public void CoinPopUp_RisesClearOfTheBalanceAndTheShopButton()
    {
        using var rig = new GameRig();
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        var widgets = rig.Runtime.Ui;
        var canvas = rig.Runtime.FindByName("Canvas")!.Transform;
        var wallet = widgets.RectOf(canvas.Find("Wallet")!.SceneObject)!.Value;
        var shop = widgets.RectOf(rig.Runtime.FindByName("Shop")!)!.Value;
        var popUp = canvas.Find("CashAdd")!.SceneObject;

        popUp.SetActive(true);
        // The pop-up moves, so its rectangle is read anew each frame, while the balance and the
        // button are measured once. The loop ends when the pop-up switches itself off; the limit
        // of 200 frames keeps it from running on, and the last assert tells the two endings apart.
        for (int frame = 0; popUp.ActiveSelf && frame < 200; frame++)
        {
            var r = widgets.RectOf(popUp)!.Value;
            Assert.False(Overlap(r, wallet), $"frame {frame}: {r} over the balance {wallet}");
            Assert.False(Overlap(r, shop), $"frame {frame}: {r} over the shop button {shop}");
            rig.Host.StepFrame();
        }
        Assert.False(popUp.ActiveSelf);
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: with A from 0 to 10 and B from 10 to 20, 10 &lt; 10
    /// is false and they do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void ChoiceMarks_FollowingAValue_TellsOnlyChanges()
    {
        using var rig = new GameRig(PreferenceStore.InMemory(), registerScenes: false);
        var options = new[] { rig.Scene.Create("A").Add<UiImage>(), rig.Scene.Create("B").Add<UiImage>() };
        int value = -1;
        var told = new List<int>();
        var marks = rig.Scene.Create("Marks").Add<ChoiceMarks>(m => { m.options = options; m.follow = () => value; m.changed = told.Add; });
        // Each value is held for two frames, so a mark that reported every frame would show up as
        // a repeated entry.
        rig.Host.StepFrame();
        rig.Host.StepFrame();
        value = 1;
        rig.Host.StepFrame();
        rig.Host.StepFrame();
        value = 7; // out of range is none
        rig.Host.StepFrame();
        rig.Host.StepFrame();
        // The first -1 is told although nothing was chosen yet, 1 is told once, and 7 falls
        // outside the two options and is told as -1.
        Assert.Equal([-1, 1, -1], told);
        Assert.Equal(-1, marks.Chosen);
    }

    /// <summary>
    /// The text is a child of the line, so hiding the line hides it too; its string can still be
    /// read, which the rebind check relies on.
    /// </summary>
    private static (ControlsLine Controls, SceneObject Line, SceneObject Note, Label Text) Build(GameRig rig)
    {
        var scene = rig.Scene;
        var line = scene.Create("Line");
        var text = scene.Create("Text", line.Transform).Add<Label>();
        var note = scene.Create("Note");
        var c = scene.Create("Controls").Add<ControlsLine>(c => { c.line = line; c.hiddenNote = note; c.text = text; });
        return (c, line, note, text);
    }
}
