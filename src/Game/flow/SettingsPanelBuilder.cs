/*
 * Lays out the settings panel's widgets in code and hands those that change to a SettingsPanel
 * component on the root. That component does the reading, storing and redrawing, so nothing here
 * touches a stored setting. The component is added before the widgets because their click handlers
 * bind to its methods. The button and label arrays are matched to settings purely by index, so
 * their order here has to agree with what SettingsPanel.Refresh compares.
 */
using Homestead.Game.Profile;
using Homestead.Game.Ui;

namespace Homestead.Game.Flow;

/// <summary>Builds the settings panel (hidden until opened): settings on the left, key bindings in a list on the right.</summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// Both are pitches, gap included: a settings row is 47 - 8 = 39 high, a key row 44 - 4 = 40.
    /// </summary>
    private const float RowHeight = 47, KeyRowHeight = 44;

    public static SceneObject Build(Scene scene, Transform canvas)
    {
        var root = UiKit.Panel(scene, "SettingsPanel", canvas, "Settings", new(1060, 650), out var box, closeButton: false);
        var panel = root.Add<SettingsPanel>();
        // Back (Escape) gives up a rebind in progress before it closes the panel
        var guard = Player.GameContexts.Guard(root, Player.GameContexts.Panel);
        guard.OnClose = panel.Back;
        // Unlike Back, this closes at once even while a key button waits; panel.Close ends the
        // waiting itself.
        UiKit.Button(scene, "Close", box, "X", r => r.At(UiAnchor.TopRight, new(-14, 14), new(46, 46)), panel.Close, UiKit.Bad);

        // The column is 520 - 30 = 490 wide, the width Row uses. Its height is 650 - 84 - 90 =
        // 476, and the ten rows below end at 9 * 47 + 39 = 462, so an eleventh would run past the
        // bottom.
        var left = UiKit.Rect(scene, "General", box, r => r.Span(new(0, 0), new(0, 1), new(30, 84), new(520, -90))).Transform;
        int row = 0;
        // Each call advances the shared counter, so the order of calls is the order on screen: the
        // third row starts at 2 * 47 = 94.
        Transform Row(string name, string caption)
        {
            var t = UiKit.Rect(scene, name, left, r => r.At(UiAnchor.TopLeft, new(0, row++ * RowHeight), new(490, RowHeight - 8))).Transform;
            UiKit.Text(scene, "Caption", t, caption, 22, r => r.Span(new(0, 0), new(0, 1), Vector2.Zero, new(190, 0)), UiKit.Ink, HorizontalAlign.Left);
            return t;
        }
        // The value label starts empty; SettingsPanel.ShowLevels writes the number.
        // SettingsPanel.WhenCreated subscribes to the sliders through its fields, so these must be
        // assigned before it runs.
        Slider SliderRow(string name, string caption, float min, float max, out Label value)
        {
            var t = Row(name, caption);
            var slider = UiKit.Rect(scene, "Slider", t, r => r.Span(new(0, 0), new(0, 1), new(196, 8), new(396, -8))).Add<Slider>(s =>
            {
                s.Min = min;
                s.Max = max;
                s.TrackColor = UiKit.GlassLight;
                s.FillColor = UiKit.Accent;
                s.HandleColor = UiKit.Ink;
            });
            value = UiKit.Text(scene, "Value", t, "", 22, r => r.Span(new(0, 0), new(0, 1), new(404, 0), new(490, 0)), UiKit.Coin, HorizontalAlign.Left, bold: true);
            return slider;
        }
        // x counts from the row's left edge; controls start at 196, clear of the caption that ends
        // at 190.
        Button Choice(Transform t, string name, string caption, float x, float width, Action click) =>
            UiKit.Button(scene, name, t, caption, r => r.Span(new(0, 0), new(0, 1), new(x, 2), new(x + width, -2)), click, UiKit.GlassLight, 20);

        panel.sensitivity = SliderRow("LookSpeed", "Look speed", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, out panel.sensitivityValue);
        guard.FocusFirst = panel.sensitivity;
        // The caption given here lasts only until Refresh, which writes On or Off from the
        // setting.
        panel.invertButton = Choice(Row("InvertLook", "Invert look"), "Toggle", "Off", 196, 120, panel.ToggleInvertLook);
        panel.masterVolume = SliderRow("MasterVolume", "Master volume", 0, 1, out panel.masterValue);
        panel.effectsVolume = SliderRow("EffectsVolume", "Effects volume", 0, 1, out panel.effectsValue);
        var display = Row("Display", "Display");
        panel.windowedButton = Choice(display, "Windowed", "Windowed", 196, 140, () => panel.SetFullscreen(false));
        panel.fullscreenButton = Choice(display, "Fullscreen", "Fullscreen", 344, 140, () => panel.SetFullscreen(true));
        var quality = Row("Quality", "Quality");
        // The position is the value: SetQuality casts the index to RenderQuality and Refresh
        // highlights the button whose index equals it.
        string[] levels = ["Low", "Medium", "High"];
        panel.qualityButtons = new Button[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            // A for loop has one variable for all its closures; without this copy every button
            // would pass 3, its value after the loop.
            int level = i;
            panel.qualityButtons[i] = Choice(quality, levels[i], levels[i], 196 + i * 98, 92, () => panel.SetQuality(level));
        }
        panel.touchButton = Choice(Row("TouchControls", "Touch controls"), "Toggle", "On", 196, 120, panel.ToggleTouchControls);
        panel.controlsLineButton = Choice(Row("ControlsLine", "Controls line"), "Toggle", "On", 196, 120, panel.ToggleControlsLine);
        var difficulty = Row("Difficulty", "Difficulty");
        // A click sends the entry's Level, but Refresh highlights by index, so the table must
        // follow the enum's numeric order. Buttons are 70 wide every 74: a fourth ends at 488 of
        // 490, a fifth would stick out.
        var table = DifficultyLevel.Table;
        panel.difficultyButtons = new Button[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            var level = table[i].Level;
            panel.difficultyButtons[i] = UiKit.Button(scene, table[i].Name, difficulty, table[i].Name,
                r => r.Span(new(0, 0), new(0, 1), new(196 + i * 74, 2), new(266 + i * 74, -2)), () => panel.SetDifficulty(level), UiKit.GlassLight, 16);
        }
        panel.readoutsButton = Choice(Row("DamageReadouts", "Damage read-outs"), "Toggle", "Off", 196, 120, panel.ToggleDamageReadouts);

        // key bindings: a scrolling list of rows, the key on a button, a clash named in red next to it
        var right = UiKit.Rect(scene, "Keys", box, r => r.Span(new(0, 0), new(1, 1), new(550, 84), new(-30, -90))).Transform;
        UiKit.Image(scene, "Back", right, UiKit.Glass, r => r.Fill());
        var list = UiKit.Rect(scene, "KeyList", right, r => r.Span(new(0, 0), new(1, 1), new(8, 8), new(-22, -8)));
        var scroll = list.Add<ScrollArea>(a => a.WheelStep = 2 * KeyRowHeight); // whole rows per notch
        var content = UiKit.Rect(scene, "Content", list.Transform, r => r.Span(new(0, 0), new(1, 0)));
        // Cell and gap add up to KeyRowHeight, which keeps the wheel step above at two full rows.
        content.Add<GridLayout>(g => { g.Columns = 1; g.CellSize = new(440, KeyRowHeight - 4); g.Spacing = new(0, 4); });
        var actions = GameSettings.Actions;
        // Both arrays run parallel to GameSettings.Actions, since StartRebind and Refresh use the
        // row number as the index into it.
        panel.keyButtons = new Button[actions.Count];
        panel.conflictLabels = new Label[actions.Count];
        for (int i = 0; i < actions.Count; i++)
        {
            int index = i;
            var t = UiKit.Rect(scene, $"Key {actions[i].Label}", content.Transform, _ => { }).Transform;
            UiKit.Text(scene, "Caption", t, actions[i].Label, 19, r => r.Span(new(0, 0), new(0, 1), new(6, 0), new(196, 0)), UiKit.Ink, HorizontalAlign.Left);
            // The caption is empty because Refresh fills in the bound key, or "press a key" while
            // this row waits.
            panel.keyButtons[i] = UiKit.Button(scene, "KeyButton", t, "", r => r.Span(new(0, 0), new(0, 1), new(200, 2), new(330, -2)),
                () => panel.StartRebind(index), UiKit.GlassLight, 19);
            panel.conflictLabels[i] = UiKit.Text(scene, "Conflict", t, "", 15, r => r.Span(new(0, 0), new(1, 1), new(336, 0), Vector2.Zero),
                SettingsPanel.ConflictColor, HorizontalAlign.Left);
        }
        UiKit.ScrollBar(scene, "ScrollBar", right, scroll, r => r.Span(new(1, 0), new(1, 1), new(-16, 8), new(-6, -8)));

        // Sits in the strip under the list, which stops 90 above the bottom edge. TakeKey also
        // uses this label to say that a key was refused.
        panel.keyHint = UiKit.Text(scene, "KeyHint", box, "", 18, r => r.Span(new(0, 1), new(1, 1), new(550, -84), new(-30, -56)), UiKit.Muted, HorizontalAlign.Left);
        UiKit.Button(scene, "ResetKeys", box, "Reset keys", r => r.At(UiAnchor.BottomRight, new(-30, -20), new(200, 52)), panel.ResetKeys, UiKit.GlassLight, 22);
        UiKit.Button(scene, "Done", box, "Done", r => r.At(UiAnchor.Bottom, new(-270, -20), new(220, 52)), panel.Close, UiKit.Good, 24);
        return root;
    }
}
