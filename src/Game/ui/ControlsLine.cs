using Homestead.Game.Combat.Weapons;
using Homestead.Game.Furnishing;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Ui;

/// <summary>
/// A line of the main controls at the bottom of the HUD, with the keys the player has bound, for what the player
/// is doing: furnishing, placing an item, fighting with a firearm or a melee weapon, or hiding with one drawn
/// (where it neither fires nor swings). Its own key hides it
/// (remembered in the settings); hidden, a small note says how to bring it back. Both show only while the cursor
/// is locked for looking around.
/// </summary>
public class ControlsLine : Component, IEveryFrame
{
    /// <summary>What the line tells the keys of.</summary>
    public enum Mode { Furnishing, Placing, Firearm, Melee, Hidden }

    /// <summary>The line and the small note shown instead while it is hidden.</summary>
    public SceneObject? line, hiddenNote;
    public Label? text, noteText;
    /// <summary>The player's weapons and the placement controller; found on the first frame when unset.</summary>
    public Velm_WeaponsManager? weapons;
    public PlaceItem? placer;
    /// <summary>The player's hiding flag; found on the first frame when unset.</summary>
    public Velm_Hiding? hiding;

    private GameSettings? _settings;
    private int _version = -1;
    private Mode _mode = (Mode)(-1);
    private bool _shown, _noteShown;

    protected override void WhenCreated()
    {
        _settings = GameSettings.For(Engine);
        // differs from any state, so the first frame shows the stored one
        _shown = _noteShown = true;
    }

    protected override void FirstFrame()
    {
        weapons ??= CurrentScene.FindFirst<Velm_WeaponsManager>(includeInactive: true);
        placer ??= CurrentScene.FindFirst<PlaceItem>(includeInactive: true);
        hiding ??= CurrentScene.FindByName("Player")?.Get<Velm_Hiding>();
    }

    /// <summary>What the player is doing now, as the line sees it.</summary>
    public Mode Current =>
        placer is { IsDestroyed: false, Holding: true } ? Mode.Placing
        : weapons is { IsDestroyed: false } w && (w.usingGun || w.usingMelee) && hiding is { IsDestroyed: false, Hiding: true } ? Mode.Hidden
        : weapons is { IsDestroyed: false, usingGun: true } ? Mode.Firearm
        : weapons is { IsDestroyed: false, usingMelee: true } ? Mode.Melee
        : Mode.Furnishing;

    public void EveryFrame()
    {
        if (_settings is null) return;
        // with a free cursor panels and the on-screen controls take the bottom of the screen; a key typed
        // into the settings panel is not meant for the line either
        bool looking = Input.CursorLocked;
        if (looking && Input.GetButtonDown(InputNames.ControlsHelp)) _settings.ShowControlsLine = !_settings.ShowControlsLine;
        var mode = Current;
        if (_version != _settings.Bindings.Version || mode != _mode)
        {
            _version = _settings.Bindings.Version;
            _mode = mode;
            if (text is not null) text.Text = Describe(_settings.Bindings, mode);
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

    /// <summary>"WASD move  |  C catalogue ..." with the keys bound now, for the given mode.</summary>
    public static string Describe(InputBindings b, Mode mode = Mode.Furnishing)
    {
        string[] move = [Key(b, InputNames.Vertical), Key(b, InputNames.Horizontal, true), Key(b, InputNames.Vertical, true), Key(b, InputNames.Horizontal)];
        string moveKeys = move.All(k => k.Length == 1) ? string.Concat(move) : string.Join("/", move);
        string weaponKeys = $"{Key(b, InputNames.MeleeSwitch)} / {Key(b, InputNames.FiregunSwitch)}";
        string hide = $"{Key(b, InputNames.ControlsHelp)} hide this line";
        string[] parts = mode switch
        {
            Mode.Firearm =>
            [
                $"{weaponKeys} weapons",
                $"{Key(b, InputNames.WeaponShoot)} fire",
                $"{Key(b, InputNames.WeaponReload)} reload",
                $"{Key(b, InputNames.WeaponAim)} aim",
                $"{Key(b, InputNames.WeaponFireMode)} (hold) fire mode",
                $"{Key(b, InputNames.LeanLeft)} / {Key(b, InputNames.LeanRight)} lean",
                hide,
            ],
            Mode.Melee =>
            [
                $"{weaponKeys} weapons",
                $"{Key(b, InputNames.WeaponShoot)} swing",
                $"{Key(b, InputNames.LeanLeft)} / {Key(b, InputNames.LeanRight)} lean",
                $"{moveKeys} move",
                $"{Key(b, InputNames.Run)} run",
                $"{Key(b, InputNames.Flashlight)} flashlight",
                hide,
            ],
            Mode.Hidden =>
            [
                "Hidden: no shots or swings from here",
                $"{moveKeys} step out",
                $"{weaponKeys} weapons",
                $"{Key(b, InputNames.WeaponReload)} reload",
                hide,
            ],
            Mode.Placing =>
            [
                $"{Key(b, InputNames.WeaponShoot)} place",
                $"{Key(b, InputNames.RotateLeft)}/{Key(b, InputNames.RotateRight)} turn",
                $"{Key(b, InputNames.Discard)} throw away",
                $"{weaponKeys} draw (puts it back)",
                $"{moveKeys} move",
                hide,
            ],
            _ =>
            [
                $"{moveKeys} move",
                $"{Key(b, InputNames.Catalogue)} catalogue",
                $"{Key(b, InputNames.Paint)} paint",
                $"{Key(b, InputNames.Interact)} move an item",
                $"{weaponKeys} draw",
                $"{Key(b, InputNames.ToggleCursor)} cursor",
                $"{Key(b, InputNames.Flashlight)} flashlight",
                hide,
            ],
        };
        return string.Join("   |   ", parts);
    }

    private static string Key(InputBindings b, string name, bool negative = false) => b.PrimarySource(name, negative) switch
    {
        null => "?",
        { Mouse: { } m } => m switch
        {
            InputMouseButton.Left => "Left button",
            InputMouseButton.Right => "Right button",
            InputMouseButton.Middle => "Middle button",
            _ => $"Mouse {m}",
        },
        { } s => s.DisplayName,
    };
}
