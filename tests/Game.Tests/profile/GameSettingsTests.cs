/*
 * Checks the player's settings from the stored preference to the place where each takes effect:
 * audio, display, key bindings, the look controller and the settings panel. An in-memory
 * preference store is filled first or carried from one rig to the next, and GameSettings.For or a
 * scene load then applies what it holds. Broken values must fall back to defaults. The panel tests
 * load the main menu, work the panel through its own methods and buttons, and read the result from
 * both its labels and the store.
 */
using Homestead.Engine.Preferences;
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Profile;

public class GameSettingsTests
{
    [Fact]
    public void Settings_AreStored_AndAppliedWhereTheyAreUsed()
    {
        // The store outlives the first rig, which is disposed before the second is built, so it is
        // all that carries the settings over.
        var prefs = PreferenceStore.InMemory();
        using (var rig = new GameRig(prefs, registerScenes: false))
        {
            var s = GameSettings.For(rig.Runtime);
            s.MasterVolume = 0.4f;
            s.EffectsVolume = 0.25f;
            s.Fullscreen = true;
            s.Quality = RenderQuality.Low;
            s.TouchControls = false;
            // The defaults are checked before they are changed, so the Peaceful and true read back
            // later can only have come from the store.
            Assert.Equal(Difficulty.Normal, s.Difficulty);
            Assert.False(s.DamageReadouts);
            s.Difficulty = Difficulty.Peaceful;
            s.DamageReadouts = true;
            Assert.True(s.Rebind(GameSettings.Actions.First(a => a.Input == "Jump"), InputSource.Of(InputKey.G)));

            // Setting a property is enough: the runtime's audio, mix and display already hold the
            // new values, with no frame stepped or save called.
            Assert.Equal(0.4f, rig.Runtime.Audio.MasterVolume);
            Assert.Equal(0.25f, rig.Runtime.Mix.Effects);
            Assert.True(rig.Runtime.Display.Fullscreen);
            Assert.Equal(RenderQuality.Low, rig.Runtime.Display.Quality);
            // The fallback of -1 tells a stored 0 (off) from a key that was never written.
            Assert.Equal(0, prefs.GetInt("TouchControls", -1));
            Assert.Equal("key G", prefs.GetString("Bind.Jump"));
        }

        // the next start reads them back and applies them before anything plays
        using var next = new GameRig(prefs, registerScenes: false);
        var again = GameSettings.For(next.Runtime);
        Assert.Equal(0.4f, next.Runtime.Audio.MasterVolume);
        Assert.Equal(RenderQuality.Low, next.Runtime.Display.Quality);
        Assert.False(again.TouchControls);
        Assert.Equal(Difficulty.Peaceful, again.Difficulty);
        Assert.True(again.DamageReadouts);
        Assert.Equal("key G", next.Runtime.Bindings.SourceText("Jump"));
        // A value that can't be read leaves a "settings:" line in the log, so none here means that
        // what was written was also valid to read.
        Assert.DoesNotContain(next.Runtime.Log.Recent, l => l.Contains("settings:"));
    }

    [Theory]
    [InlineData("FirstScene")]
    [InlineData("MainMenu")]
    public void StartUp_AppliesTheStoredSettings_BeforeThePanelIsEverOpened(string scene)
    {
        var prefs = PreferenceStore.InMemory();
        // Written straight to the store under the keys the settings use, as if left by an earlier
        // run.
        prefs.SetInt(GameSettings.FullscreenKey, 1);
        prefs.SetFloat(GameSettings.MasterVolumeKey, 0.3f);
        prefs.SetString("Bind.Flashlight", "key L");
        using var rig = new GameRig(prefs);

        // GameSettings.For is not called in this test; loading the scene and stepping one frame
        // must be enough to apply the stored values.
        rig.Runtime.Scenes.Load(scene);
        rig.Host.StepFrame();

        Assert.True(rig.Runtime.Display.Fullscreen);
        Assert.Equal(0.3f, rig.Runtime.Audio.MasterVolume);
        Assert.Equal("key L", rig.Runtime.Bindings.SourceText("Flashlight"));
    }

    /// <summary>
    /// The cases cover a wrong type, a number out of range, one that isn't finite and a binding
    /// that can't be used. Master volume as the int 1 equals the default in value, so only its log
    /// line shows that the type was refused.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.SensitivityKey, "string", "fast")]
    [InlineData(GameSettings.SensitivityKey, "float", "NaN")]
    [InlineData(GameSettings.SensitivityKey, "float", "Infinity")]
    [InlineData(GameSettings.SensitivityKey, "float", "40")]
    [InlineData(GameSettings.MasterVolumeKey, "float", "-0.5")]
    [InlineData(GameSettings.MasterVolumeKey, "int", "1")]
    [InlineData(GameSettings.QualityKey, "int", "7")]
    [InlineData(GameSettings.FullscreenKey, "int", "2")]
    [InlineData(GameSettings.InvertLookKey, "float", "1")]
    [InlineData(GameSettings.DifficultyKey, "int", "4")]
    [InlineData(GameSettings.DifficultyKey, "string", "Hard")]
    [InlineData(GameSettings.DamageReadoutsKey, "int", "-1")]
    [InlineData("Bind.Jump", "string", "key Jmup")]
    [InlineData("Bind.Vertical+", "string", "mouse Right")]
    [InlineData("Bind.Interact", "int", "5")]
    public void MalformedStoredValue_ReadsAsTheDefault_WithOneLogLine(string key, string type, string value)
    {
        var prefs = PreferenceStore.InMemory();
        switch (type)
        {
            case "int": prefs.SetInt(key, int.Parse(value)); break;
            // The invariant culture keeps "-0.5" and "NaN" readable whatever the machine's locale.
            case "float": prefs.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: prefs.SetString(key, value); break;
        }
        using var rig = new GameRig(prefs, registerScenes: false);

        var s = GameSettings.For(rig.Runtime);

        // The whole set of defaults is checked whichever key was broken, so one bad value can't
        // disturb its neighbours unnoticed.
        Assert.Equal(1f, s.LookSensitivity);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(RenderQuality.High, s.Quality);
        Assert.False(s.Fullscreen);
        Assert.False(s.InvertLook);
        Assert.Equal(Difficulty.Normal, s.Difficulty);
        Assert.False(s.DamageReadouts);
        var bindings = rig.Runtime.Bindings;
        Assert.Equal("key Space", bindings.SourceText("Jump"));
        Assert.Equal("key W", bindings.SourceText("Vertical"));
        Assert.Equal("key E", bindings.SourceText("Interact"));
        var lines = rig.Runtime.Log.Recent.Where(l => l.Contains("settings:")).ToList();
        // Exactly one line, and it must name the key: a value reported twice fails as surely as
        // one passed over in silence.
        Assert.Single(lines);
        Assert.Contains(key, lines[0]);
    }

    [Theory]
    [InlineData(1f, false, 15f, 15f)]
    [InlineData(2f, false, 30f, 30f)]
    [InlineData(0.5f, true, 7.5f, -7.5f)]
    public void LookSettings_ScaleAndInvertTheTurn_ForTheSameMouseMove(float sensitivity, bool invert, float turnRight, float lookUp)
    {
        using var rig = new GameRig(registerScenes: false);
        var settings = GameSettings.For(rig.Runtime);
        // Set before the controller is created, so its first frame already runs with these values.
        settings.LookSensitivity = sensitivity;
        settings.InvertLook = invert;
        var player = rig.Scene.Create("Player").Add<Velm_FirstPersonController>();
        rig.Host.StepFrame();

        // 100 pixels right and up: 10 units of each look axis, at the controller's 1.5 degrees a unit
        rig.Runtime.Input.AddAxisDelta("Mouse X", 10);
        // For sensitivity 0.5 with the look inverted: 10 units at 1.5 degrees is 15, halved to
        // 7.5. The turn keeps its direction and only the pitch changes sign, to -7.5.
        rig.Runtime.Input.AddAxisDelta("Mouse Y", 10);
        rig.Host.StepFrame();

        // Yaw falls as the player turns right, hence the minus sign.
        Assert.Equal(-turnRight, player.Yaw, 3);
        Assert.Equal(lookUp, player.Pitch, 3);
    }

    [Fact]
    public void Panel_RebindsTheWaitingRow_NamesTheClash_AndEscapeGivesUp()
    {
        using var rig = new GameRig();
        rig.Runtime.Scenes.Load(MainMenuScene.Name);
        rig.Host.StepFrame();
        // Inactive objects are searched too, since the panel may be hidden until it is opened.
        var panel = rig.Runtime.FindFirst<SettingsPanel>(includeInactive: true)!;
        panel.SceneObject.SetActive(true);
        // A place in GameSettings.Actions is also the row number in the panel's key buttons and
        // conflict labels.
        int jump = IndexOf("Jump"), use = IndexOf("Interact");

        panel.StartRebind(jump);
        // E is the default key of Interact, so giving it to Jump makes a clash. The panel accepts
        // it all the same and names the other action on both rows.
        rig.Runtime.Input.SourcePressed = InputSource.Of(InputKey.E);
        rig.Host.StepFrame();

        // -1 means that no row is waiting for a key.
        Assert.Equal(-1, panel.Listening);
        Assert.Equal("key E", rig.Prefs.GetString("Bind.Jump"));
        Assert.Equal("also Use / move an item", panel.conflictLabels[jump].Text);
        Assert.Equal("also Jump", panel.conflictLabels[use].Text);
        Assert.Equal(SettingsPanel.ConflictColor, Caption(panel.keyButtons[use]).Color);

        panel.StartRebind(use);
        // Escape ends the wait without being bound, so the row still shows E.
        rig.Runtime.Input.SourcePressed = InputSource.Of(InputKey.Escape);
        rig.Host.StepFrame();
        Assert.Equal(-1, panel.Listening);
        Assert.Equal("E", Caption(panel.keyButtons[use]).Text);

        panel.ResetKeys();
        // Resetting removes the stored key instead of writing the default over it; the clash goes
        // with it.
        Assert.False(rig.Prefs.HasKey("Bind.Jump"));
        Assert.Equal("", panel.conflictLabels[use].Text);
        Assert.Equal("Space", Caption(panel.keyButtons[jump]).Text);

        // closed while waiting: opened again, nothing waits and no key is taken
        panel.StartRebind(jump);
        panel.Close();
        panel.SceneObject.SetActive(true);
        // Had the wait outlived the closing, this K would now be bound to Jump.
        rig.Runtime.Input.SourcePressed = InputSource.Of(InputKey.K);
        rig.Host.StepFrame();
        Assert.Equal("Space", Caption(panel.keyButtons[jump]).Text);
        Assert.False(rig.Prefs.HasKey("Bind.Jump"));
    }

    [Fact]
    public void Panel_DifficultyAndReadoutRows_StoreTheChoice_AndShowIt()
    {
        using var rig = new GameRig();
        rig.Runtime.Scenes.Load(MainMenuScene.Name);
        rig.Host.StepFrame();
        var panel = rig.Runtime.FindFirst<SettingsPanel>(includeInactive: true)!;
        panel.SceneObject.SetActive(true);
        Assert.Equal(["Peaceful", "Calm", "Normal", "Hard"], panel.difficultyButtons.Select(b => Caption(b).Text));
        Assert.Equal("Off", Caption(panel.readoutsButton!).Text);

        // The handlers are called directly, with no pointer involved. The value of the difficulty
        // is also the index of its button.
        foreach (var click in panel.difficultyButtons[(int)Difficulty.Hard].OnClick) click();
        foreach (var click in panel.readoutsButton!.OnClick) click();

        Assert.Equal((int)Difficulty.Hard, rig.Prefs.GetInt(GameSettings.DifficultyKey, -1));
        Assert.Equal(1, rig.Prefs.GetInt(GameSettings.DamageReadoutsKey, -1));
        Assert.Equal("On", Caption(panel.readoutsButton).Text);
        var face = panel.difficultyButtons.Select(b => b.SceneObject.Get<UiImage>()!.Color).ToList();
        // Just one colour may occur once, and it must be Hard's: three buttons share a face and
        // the chosen one differs. With no button marked, all four would match and Single would
        // throw.
        Assert.Equal(face[(int)Difficulty.Hard], face.Distinct().Single(c => face.Count(f => f == c) == 1));
    }

    /// <summary>
    /// Gives -1 for an unknown input, which then fails as an index in the caller.
    /// </summary>
    private static int IndexOf(string input) => GameSettings.Actions.ToList().FindIndex(a => a.Input == input);

    /// <summary>
    /// A button's text sits on a label in its first child.
    /// </summary>
    private static Label Caption(Button b) => b.Transform.GetChild(0).SceneObject.Get<Label>()!;
}
