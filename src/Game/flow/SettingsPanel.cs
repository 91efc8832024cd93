using System.Globalization;
using Homestead.Game.Profile;
using Homestead.Game.Ui;

namespace Homestead.Game.Flow;

/// <summary>
/// The settings panel: look speed and direction, volumes, window and quality, on-screen controls, the controls
/// line and the key bindings. Every change is stored and applied at once. A key button waits for the next key
/// or mouse button (Escape cancels) and the keys that now drive two actions turn red, naming the other one.
/// </summary>
public class SettingsPanel : Component, IEveryFrame
{
    public static readonly Color ConflictColor = Color.FromHex(0xFF6B5B);

    public Slider? sensitivity, masterVolume, effectsVolume;
    public Label? sensitivityValue, masterValue, effectsValue;
    public Button? invertButton, windowedButton, fullscreenButton, touchButton, controlsLineButton, readoutsButton;
    /// <summary>One per difficulty, in <see cref="DifficultyLevel.Table"/>'s order.</summary>
    public Button[] difficultyButtons = [];
    /// <summary>Low, Medium, High.</summary>
    public Button[] qualityButtons = [];
    /// <summary>One per <see cref="GameSettings.Actions"/>, in that order.</summary>
    public Button[] keyButtons = [];
    public Label[] conflictLabels = [];
    /// <summary>Says what a key button does, or that one is waiting for a key.</summary>
    public Label? keyHint;

    private GameSettings? _settings;
    private int _shownVersion = -1;
    private long _listenFrame = -1;

    /// <summary>The row waiting for a key, or -1.</summary>
    public int Listening { get; private set; } = -1;

    protected override void WhenCreated()
    {
        // For reads and applies the stored settings the first time; nothing to push again here
        _settings = GameSettings.For(Engine);
        sensitivity?.OnValueChanged.Add(SetSensitivity);
        masterVolume?.OnValueChanged.Add(SetMasterVolume);
        effectsVolume?.OnValueChanged.Add(SetEffectsVolume);
        Refresh();
    }

    // shown again: no row still waits for a key from the last time
    protected override void WhenEnabled() => Refresh();
    protected override void WhenDisabled() => Listen(-1);

    public void EveryFrame()
    {
        if (_settings is null) return;
        // the key (Enter) or click that started waiting is not the new key
        if (Listening >= 0 && _listenFrame != Time.FrameCount && Input.SourcePressed is { } pressed) TakeKey(pressed);
        if (_shownVersion != _settings.Bindings.Version) Refresh();
    }

    // ---- operations bound to the widgets ----

    // a slider calls these every frame it is dragged: only the sliders and their numbers change
    public void SetSensitivity(float value) { if (_settings is null) return; _settings.LookSensitivity = value; ShowLevels(_settings); }
    public void SetMasterVolume(float value) { if (_settings is null) return; _settings.MasterVolume = value; ShowLevels(_settings); }
    public void SetEffectsVolume(float value) { if (_settings is null) return; _settings.EffectsVolume = value; ShowLevels(_settings); }
    public void ToggleInvertLook() { if (_settings is null) return; _settings.InvertLook = !_settings.InvertLook; Changed(); }
    public void SetFullscreen(bool on) { if (_settings is null) return; _settings.Fullscreen = on; Changed(); }
    public void ToggleTouchControls() { if (_settings is null) return; _settings.TouchControls = !_settings.TouchControls; Changed(); }
    public void ToggleControlsLine() { if (_settings is null) return; _settings.ShowControlsLine = !_settings.ShowControlsLine; Changed(); }
    public void ToggleDamageReadouts() { if (_settings is null) return; _settings.DamageReadouts = !_settings.DamageReadouts; Changed(); }

    public void SetDifficulty(Difficulty level)
    {
        if (_settings is null || !Enum.IsDefined(level)) return;
        _settings.Difficulty = level;
        Changed();
    }

    public void SetQuality(int level)
    {
        if (_settings is null || !Enum.IsDefined((RenderQuality)level)) return;
        _settings.Quality = (RenderQuality)level;
        Changed();
    }

    /// <summary>A key button: waits for the next key; pressing the same button again stops waiting.</summary>
    public void StartRebind(int row)
    {
        if (row < 0 || row >= GameSettings.Actions.Count) return;
        Listen(Listening == row ? -1 : row);
        Changed();
    }

    /// <summary>Back (Escape): stops waiting for a key when a key button waits, else closes the panel.</summary>
    public void Back()
    {
        if (Listening >= 0) { Listen(-1); Refresh(); return; }
        Close();
    }

    public void ResetKeys()
    {
        if (_settings is null) return;
        Listen(-1);
        _settings.ResetBindings();
        Changed();
    }

    public void Close()
    {
        Listen(-1);
        SceneObject.SetActive(false);
        GameManager.instance?.PlayClickSound();
    }

    // ---- helpers ----

    private void TakeKey(InputSource pressed)
    {
        // Escape gives up; the left button is busy clicking this panel
        if (pressed == InputSource.Of(InputKey.Escape) || pressed == InputSource.Of(InputMouseButton.Left))
        {
            if (pressed.Mouse is null) { Listen(-1); Refresh(); }
            return;
        }
        var action = GameSettings.Actions[Listening];
        if (!_settings!.Rebind(action, pressed))
        {
            Log.Info($"settings: '{action.Label}' cannot go on {pressed.DisplayName}");
            if (keyHint is not null) { keyHint.Text = $"{action.Label} cannot go on {pressed.DisplayName}. Press another key."; keyHint.Color = ConflictColor; }
            return;
        }
        Listen(-1);
        Changed();
    }

    // while a key button waits, every key is for it: the keyboard focus stands aside
    private void Listen(int row)
    {
        Listening = row;
        if (row >= 0) _listenFrame = Time.FrameCount;
        if (SceneObject.Get<ActiveContext>() is { } guard) guard.KeyboardFocus = row < 0;
    }

    private void Changed()
    {
        Refresh();
        GameManager.instance?.PlayClickSound();
    }

    /// <summary>Shows every setting as stored now.</summary>
    public void Refresh()
    {
        if (_settings is not { } s) return;
        _shownVersion = s.Bindings.Version;
        ShowLevels(s);
        Toggle(invertButton, s.InvertLook);
        Toggle(touchButton, s.TouchControls);
        Toggle(controlsLineButton, s.ShowControlsLine);
        Toggle(readoutsButton, s.DamageReadouts);
        for (int i = 0; i < difficultyButtons.Length; i++) Choose(difficultyButtons[i], (int)s.Difficulty == i);
        Choose(windowedButton, !s.Fullscreen);
        Choose(fullscreenButton, s.Fullscreen);
        for (int i = 0; i < qualityButtons.Length; i++) Choose(qualityButtons[i], (int)s.Quality == i);

        for (int i = 0; i < keyButtons.Length && i < GameSettings.Actions.Count; i++)
        {
            var action = GameSettings.Actions[i];
            var conflicts = s.ConflictsOf(action);
            bool waiting = i == Listening;
            SetCaption(keyButtons[i], waiting ? "press a key" : s.SourceOf(action)?.DisplayName ?? "-",
                waiting ? UiKit.Ink : conflicts.Count > 0 ? ConflictColor : UiKit.Ink);
            SetFace(keyButtons[i], waiting ? UiKit.Accent : UiKit.GlassLight);
            if (i < conflictLabels.Length) conflictLabels[i].Text = conflicts.Count > 0 ? "also " + string.Join(", ", conflicts) : "";
        }
        if (keyHint is not null)
        {
            keyHint.Color = UiKit.Muted;
            keyHint.Text = Listening >= 0
                ? $"Press the new key for {GameSettings.Actions[Listening].Label} (Esc cancels)."
                : "Click a key, then press the new one.";
        }
    }

    private void ShowLevels(GameSettings s)
    {
        sensitivity?.SetValueWithoutNotify(s.LookSensitivity);
        if (sensitivityValue is not null) sensitivityValue.Text = s.LookSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "x";
        masterVolume?.SetValueWithoutNotify(s.MasterVolume);
        if (masterValue is not null) masterValue.Text = Percent(s.MasterVolume);
        effectsVolume?.SetValueWithoutNotify(s.EffectsVolume);
        if (effectsValue is not null) effectsValue.Text = Percent(s.EffectsVolume);
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    private static void Toggle(Button? b, bool on)
    {
        SetCaption(b, on ? "On" : "Off", UiKit.Ink);
        SetFace(b, on ? UiKit.Good : UiKit.GlassLight);
    }

    private static void Choose(Button? b, bool chosen) => SetFace(b, chosen ? UiKit.Accent : UiKit.GlassLight);

    private static void SetFace(Button? b, Color face)
    {
        if (b?.SceneObject.Get<UiImage>() is { } image) image.Color = face;
    }

    private static void SetCaption(Button? b, string text, Color color)
    {
        if (b is null || b.Transform.ChildCount == 0 || b.Transform.GetChild(0).SceneObject.Get<Label>() is not { } caption) return;
        caption.Text = text;
        caption.Color = color;
    }
}
