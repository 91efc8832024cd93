using System.Globalization;
using Homestead.Game.Platform;

namespace Homestead.Game.Profile;

/// <summary>One line of the key-binding list: an action the player can put on another key (for an axis, one side of it).</summary>
public readonly record struct RebindableAction(string Label, string Input, bool Negative = false)
{
    /// <summary>Preference key of the stored binding: "Bind." + the input name, with "-" or "+" for an axis side.</summary>
    public string PrefKey(InputBindings table) =>
        "Bind." + Input + (table.IsAxis(Input) ? (Negative ? "-" : "+") : "");
}

/// <summary>
/// The player's settings for one runtime: read from the preference store once, checked (a value of the wrong
/// type, out of range, NaN or naming no key is logged in one line and replaced by its default), and applied at
/// once when changed: look by the first-person controller, volumes by the engine audio, display by the host,
/// bindings by the runtime's binding table. Keys are listed in README.md.
/// </summary>
public sealed class GameSettings
{
    public const string SensitivityKey = "Settings.LookSensitivity";
    public const string InvertLookKey = "Settings.InvertLook";
    public const string MasterVolumeKey = "Settings.MasterVolume";
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string FullscreenKey = "Settings.Fullscreen";
    public const string QualityKey = "Settings.Quality";
    /// <summary>On-screen touch controls, int 0/1; the HUD reads this key too.</summary>
    public const string TouchControlsKey = "TouchControls";
    public const string ControlsLineKey = "Settings.ControlsLine";
    public const string DifficultyKey = "Settings.Difficulty";
    /// <summary>The zombies' damage read-outs over their heads, int 0/1.</summary>
    public const string DamageReadoutsKey = "Settings.DamageReadouts";

    /// <summary>Range of the look multiplier (1 is the controller's own speed).</summary>
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f;

    public static readonly IReadOnlyList<RebindableAction> Actions =
    [
        new("Move forward", InputNames.Vertical),
        new("Move back", InputNames.Vertical, Negative: true),
        new("Move left", InputNames.Horizontal, Negative: true),
        new("Move right", InputNames.Horizontal),
        new("Jump", InputNames.Jump),
        new("Run", InputNames.Run),
        new("Use / move an item", InputNames.Interact),
        new("Flashlight", InputNames.Flashlight),
        new("Catalogue", InputNames.Catalogue),
        new("Paint", InputNames.Paint),
        new("Turn item left", InputNames.RotateLeft),
        new("Turn item right", InputNames.RotateRight),
        new("Throw item away", InputNames.Discard),
        new("Free the cursor", InputNames.ToggleCursor),
        new("Hide the controls line", InputNames.ControlsHelp),
        new("Shoot", InputNames.WeaponShoot),
        new("Aim", InputNames.WeaponAim),
        new("Reload", InputNames.WeaponReload),
        new("Melee weapon", InputNames.MeleeSwitch),
        new("Firearm", InputNames.FiregunSwitch),
        new("Fire mode", InputNames.WeaponFireMode),
        new("Laser / light", InputNames.WeaponAttachment),
        new("Lean left", InputNames.LeanLeft),
        new("Lean right", InputNames.LeanRight),
    ];

    private readonly Runtime _rt;
    private float _sensitivity = 1f, _master = 1f, _effects = 1f;
    private bool _invert, _fullscreen, _touch = true, _controlsLine = true, _readouts;
    private Difficulty _difficulty = Difficulty.Normal;
    private RenderQuality _quality = RenderQuality.High;

    private GameSettings(Runtime rt)
    {
        _rt = rt;
        Load();
        Apply();
    }

    /// <summary>The settings of a runtime, read and applied on first use.</summary>
    public static GameSettings For(Runtime rt)
    {
        var game = GameContext.Of(rt);
        return game.Settings ??= new GameSettings(rt);
    }

    private PreferenceStore Store => _rt.Prefs;
    public InputBindings Bindings => _rt.Bindings;

    /// <summary>Multiplies the controller's look speed, <see cref="MinSensitivity"/>..<see cref="MaxSensitivity"/>.</summary>
    public float LookSensitivity
    {
        get => _sensitivity;
        set { _sensitivity = Math.Clamp(float.IsFinite(value) ? value : 1f, MinSensitivity, MaxSensitivity); Store.SetFloat(SensitivityKey, _sensitivity); }
    }

    /// <summary>Moving the mouse up looks down.</summary>
    public bool InvertLook
    {
        get => _invert;
        set { _invert = value; Store.SetInt(InvertLookKey, value ? 1 : 0); }
    }

    /// <summary>0..1.</summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = Volume(value); Store.SetFloat(MasterVolumeKey, _master); _rt.Mix.Master = _master; }
    }

    /// <summary>0..1.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set { _effects = Volume(value); Store.SetFloat(EffectsVolumeKey, _effects); _rt.Mix.Effects = _effects; }
    }

    public bool Fullscreen
    {
        get => _fullscreen;
        set { _fullscreen = value; Store.SetInt(FullscreenKey, value ? 1 : 0); _rt.Display.Fullscreen = value; }
    }

    public RenderQuality Quality
    {
        get => _quality;
        set
        {
            _quality = Enum.IsDefined(value) ? value : RenderQuality.High;
            Store.SetInt(QualityKey, (int)_quality);
            _rt.Display.Quality = _quality;
        }
    }

    public bool TouchControls
    {
        get => _touch;
        set { _touch = value; Store.SetInt(TouchControlsKey, value ? 1 : 0); }
    }

    /// <summary>Whether the HUD shows its line of controls (H hides it).</summary>
    public bool ShowControlsLine
    {
        get => _controlsLine;
        set { _controlsLine = value; Store.SetInt(ControlsLineKey, value ? 1 : 0); }
    }

    /// <summary>How hard the houses fight back; read when a house is built, so a change counts from the next one.</summary>
    public Difficulty Difficulty
    {
        get => _difficulty;
        set { _difficulty = Enum.IsDefined(value) ? value : Difficulty.Normal; Store.SetInt(DifficultyKey, (int)_difficulty); }
    }

    /// <summary>Whether the zombies show their damage read-outs (off unless the player turns them on).</summary>
    public bool DamageReadouts
    {
        get => _readouts;
        set { _readouts = value; Store.SetInt(DamageReadoutsKey, value ? 1 : 0); }
    }

    /// <summary>The key or button an action is on now; null when the table has none for it.</summary>
    public InputSource? SourceOf(RebindableAction action) => Bindings.PrimarySource(action.Input, action.Negative);

    /// <summary>Puts an action on a key or mouse button and stores it; false for an action the table cannot rebind so.</summary>
    public bool Rebind(RebindableAction action, InputSource source)
    {
        if (!Bindings.Rebind(action.Input, source, action.Negative)) return false;
        Store.SetString(action.PrefKey(Bindings), source.ToString());
        return true;
    }

    /// <summary>
    /// Other actions, and other names of the same context (Pause on Escape), that the action's key also drives;
    /// empty when the key is the action's alone.
    /// </summary>
    public List<string> ConflictsOf(RebindableAction action)
    {
        var list = new List<string>();
        if (SourceOf(action) is not { } source || Bindings.Find(action.Input) is not { } binding) return list;
        foreach (var other in Actions)
            if (other != action && SourceOf(other) == source && Bindings.Find(other.Input)?.Context == binding.Context) list.Add(other.Label);
        foreach (var name in Bindings.UsersOf(source, binding.Context))
            if (name != action.Input && !Actions.Any(a => a.Input == name)) list.Add(name);
        return list;
    }

    /// <summary>Every binding back to the defaults, and the stored ones forgotten.</summary>
    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        foreach (var a in Actions) Store.DeleteKey(a.PrefKey(Bindings));
    }

    /// <summary>Hands every setting to the part of the engine that uses it (at start-up and when a device changes).</summary>
    public void Apply()
    {
        var mix = _rt.Mix;
        mix.Master = _master;
        mix.Effects = _effects;
        _rt.Display.Fullscreen = _fullscreen;
        _rt.Display.Quality = _quality;
    }

    private void Load()
    {
        _sensitivity = ReadFloat(SensitivityKey, 1f, MinSensitivity, MaxSensitivity);
        _invert = ReadFlag(InvertLookKey, false);
        _master = ReadFloat(MasterVolumeKey, 1f, 0f, 1f);
        _effects = ReadFloat(EffectsVolumeKey, 1f, 0f, 1f);
        _fullscreen = ReadFlag(FullscreenKey, false);
        _quality = (RenderQuality)ReadInt(QualityKey, (int)RenderQuality.High, (int)RenderQuality.Low, (int)RenderQuality.High);
        _touch = ReadFlag(TouchControlsKey, false); // a desktop player chooses them; a touch shows them anyway
        _controlsLine = ReadFlag(ControlsLineKey, true);
        _difficulty = (Difficulty)ReadInt(DifficultyKey, (int)Difficulty.Normal, (int)Difficulty.Peaceful, (int)Difficulty.Hard);
        _readouts = ReadFlag(DamageReadoutsKey, false);
        foreach (var a in Actions)
        {
            string key = a.PrefKey(Bindings);
            if (!Store.HasKey(key)) continue;
            string text = Store.GetString(key, "");
            if (!Bindings.TrySetSourceText(a.Input, text, a.Negative))
                Bad(key, $"'{text}' names no key this action can use", Bindings.SourceText(a.Input, a.Negative) ?? "none");
        }
    }

    private float ReadFloat(string key, float fallback, float min, float max)
    {
        if (!Store.HasKey(key)) return fallback;
        float v = Store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Bad(key, $"not a number in {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}",
            fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private int ReadInt(string key, int fallback, int min, int max)
    {
        if (!Store.HasKey(key)) return fallback;
        // a stored int can be any value but this one; it is below every range here
        int v = Store.GetInt(key, int.MinValue);
        if (v >= min && v <= max) return v;
        Bad(key, $"not a whole number in {min}..{max}", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private bool ReadFlag(string key, bool fallback) => ReadInt(key, fallback ? 1 : 0, 0, 1) == 1;

    private void Bad(string key, string what, string fallback) =>
        _rt.Log.Warning($"settings: stored '{key}' is {what}; using {fallback}");

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
