using Homestead.Game.Profile;

namespace Homestead.Game.Ui;

/// <summary>
/// A line of the main controls at the bottom of the HUD, with the keys the player has bound. Its own key hides it
/// (remembered in the settings); hidden, a small note says how to bring it back. Both show only while the cursor
/// is locked for looking around.
/// </summary>
public class ControlsLine : Component, IEveryFrame
{
    /// <summary>The line and the small note shown instead while it is hidden.</summary>
    public SceneObject? line, hiddenNote;
    public Label? text, noteText;

    private GameSettings? _settings;
    private int _version = -1;
    private bool _shown, _noteShown;

    protected override void WhenCreated()
    {
        _settings = GameSettings.For(Engine);
        // differs from any state, so the first frame shows the stored one
        _shown = _noteShown = true;
    }

    public void EveryFrame()
    {
        if (_settings is null) return;
        // with a free cursor panels and the on-screen controls take the bottom of the screen; a key typed
        // into the settings panel is not meant for the line either
        bool looking = Input.CursorLocked;
        if (looking && Input.GetButtonDown(InputNames.ControlsHelp)) _settings.ShowControlsLine = !_settings.ShowControlsLine;
        if (_version != _settings.Bindings.Version)
        {
            _version = _settings.Bindings.Version;
            if (text is not null) text.Text = Describe(_settings.Bindings);
            if (noteText is not null) noteText.Text = $"{Key(_settings.Bindings, InputNames.ControlsHelp)}: show the controls";
        }
        bool shown = _settings.ShowControlsLine && looking;
        bool note = !_settings.ShowControlsLine && looking;
        if (shown == _shown && note == _noteShown) return;
        _shown = shown;
        _noteShown = note;
        line?.SetActive(shown);
        hiddenNote?.SetActive(note);
    }

    /// <summary>"WASD move  |  C catalogue ..." with the keys bound now.</summary>
    public static string Describe(InputBindings b)
    {
        string[] move = [Key(b, InputNames.Vertical), Key(b, InputNames.Horizontal, true), Key(b, InputNames.Vertical, true), Key(b, InputNames.Horizontal)];
        string moveKeys = move.All(k => k.Length == 1) ? string.Concat(move) : string.Join("/", move);
        string[] parts =
        [
            $"{moveKeys} move",
            $"{Key(b, InputNames.Catalogue)} catalogue",
            $"{Key(b, InputNames.Paint)} paint",
            $"{Key(b, InputNames.Interact)} move an item",
            $"{Key(b, InputNames.RotateLeft)}/{Key(b, InputNames.RotateRight)} turn",
            $"{Key(b, InputNames.ToggleCursor)} cursor",
            $"{Key(b, InputNames.Flashlight)} flashlight",
            $"{Key(b, InputNames.ControlsHelp)} hide this line",
        ];
        return string.Join("   |   ", parts);
    }

    private static string Key(InputBindings b, string name, bool negative = false) => b.PrimarySource(name, negative)?.DisplayName ?? "?";
}
