namespace Homestead.Game.Platform.Template;

/// <summary>
/// The small utility layer the screens lean on: a dialog service, the default button and win sounds, music,
/// a scene loader with a screen fade, the rating action, short on-screen messages, the version record and the
/// settings of the encrypted preference wrapper.
/// </summary>
public static class TemplateLayer
{
    public enum CipherKind { None, Rijndael }

    /// <summary>What one game has set; the names below read and write the bound game's.</summary>
    internal sealed class State
    {
        public CipherKind PrefsCipher = CipherKind.None;
        public byte[]? PrefsKey;
        public string Version = "";
        public TimeProvider Clock = new FrozenClock();
        public string StorePageUrl = "https://play.google.com/store/apps/details?id=com.homestead.game";
        public SceneObject? OpenDialog;
        public SoundSource? ButtonSound, WinSound, MusicSource;
        public MusicType CurrentMusic = MusicType.None;
        public bool FadeInNextScene;
    }

    private static State Mine => GameServices.Current.Template;

    /// <summary>Cipher of the encrypted preference wrapper. The game's own keys never go through the wrapper.</summary>
    public static CipherKind PrefsCipher { get => Mine.PrefsCipher; set => Mine.PrefsCipher = value; }

    /// <summary>The key of the encrypted preference wrapper (32 bytes); a setting the app reads, never built in.</summary>
    public static byte[]? PrefsKey { get => Mine.PrefsKey; set => Mine.PrefsKey = value; }

    /// <summary>The version the game reports about itself; handing it over writes the wrapper's version record.</summary>
    public static string Version
    {
        get => Mine.Version;
        set
        {
            Mine.Version = value ?? "";
            VersionRecord.Record(Mine.Version);
        }
    }

    /// <summary>The wall clock of the action clock; the app sets the real one, tests a fake.</summary>
    public static TimeProvider Clock { get => Mine.Clock; set => Mine.Clock = value; }

    /// <summary>The game's page in the app store, opened by the rating action.</summary>
    public static string StorePageUrl { get => Mine.StorePageUrl; set => Mine.StorePageUrl = value; }

    // ---- dialogs ----

    /// <summary>The dialog on screen, if any; the back key is left to it while it is open.</summary>
    public static SceneObject? OpenDialog { get => Mine.OpenDialog; set => Mine.OpenDialog = value; }
    public static bool IsDialogOpen => OpenDialog is { IsLive: true, ActiveInHierarchy: true };

    /// <summary>Shows a copy of the scene's dialog of that kind, by default replacing the one on screen; null when the scene has none.</summary>
    public static Dialog? ShowDialog(DialogType type, DialogShow mode = DialogShow.REPLACE_CURRENT)
    {
        var rt = GameServices.Runtime;
        var registry = rt?.FindFirst<TemplateDialogs>();
        if (rt is null || registry is null)
        {
            rt?.Log.Warning($"no dialogs in this scene to show '{type}'");
            return null;
        }
        return registry.Show(type, mode);
    }

    /// <summary>Closes the dialog on screen, if any.</summary>
    public static void CloseDialog()
    {
        if (OpenDialog is { IsLive: true } o && o.Get<Dialog>() is { } d) d.Close();
        OpenDialog = null;
    }

    // ---- sounds and music ----

    /// <summary>The click played by template buttons; set by the scene that owns a sound source for it.</summary>
    public static SoundSource? ButtonSound { get => Mine.ButtonSound; set => Mine.ButtonSound = value; }

    /// <summary>The fanfare of a solved puzzle; set by the scene that owns it.</summary>
    public static SoundSource? WinSound { get => Mine.WinSound; set => Mine.WinSound = value; }

    /// <summary>The looping music source of the scene, if any.</summary>
    public static SoundSource? MusicSource { get => Mine.MusicSource; set => Mine.MusicSource = value; }

    public static MusicType CurrentMusic { get => Mine.CurrentMusic; private set => Mine.CurrentMusic = value; }

    public static void PlayButtonSound()
    {
        if (ButtonSound is { IsDestroyed: false } s && Profile.Constants.IsSound) s.PlayOneShot();
    }

    public static void PlayWinSound()
    {
        if (WinSound is { IsDestroyed: false } s && Profile.Constants.IsSound) s.PlayOneShot();
    }

    /// <summary>Starts the tune of that kind on the scene's music source; the same tune again leaves it playing.</summary>
    public static void PlayMusic(MusicType type)
    {
        if (MusicSource is not { IsDestroyed: false } m) { CurrentMusic = type; return; }
        if (type == CurrentMusic && m.IsPlaying) return;
        CurrentMusic = type;
        m.Stop();
        if (type == MusicType.None) return;
        m.Clip = Music.Tune(type);
        m.Loop = true;
        m.Mute = !Profile.Constants.IsSound;
        m.Play();
    }

    // ---- scene loading ----

    /// <summary>Whether the scene being loaded should fade in from black.</summary>
    public static bool FadeInNextScene { get => Mine.FadeInNextScene; set => Mine.FadeInNextScene = value; }

    /// <summary>Loads a scene by build index, through the scene's fader when asked and one is there.</summary>
    public static void LoadScene(int buildIndex, bool useScreenFader) => Load(useScreenFader, s => s.Load(buildIndex), $"build index {buildIndex}");

    public static void LoadScene(string name, bool useScreenFader) => Load(useScreenFader, s => s.Load(name), $"'{name}'");

    private static void Load(bool fade, Func<SceneManager, bool> load, string what)
    {
        if (GameServices.Runtime is not { } rt) return;
        var fader = fade ? rt.FindFirst<ScreenFader>() : null;
        if (fader is null)
        {
            FadeInNextScene = false;
            if (!load(rt.Scenes)) rt.Log.Warning($"no scene {what} to load");
            return;
        }
        fader.FadeOut(() =>
        {
            FadeInNextScene = true;
            if (!load(rt.Scenes)) { FadeInNextScene = false; rt.Log.Warning($"no scene {what} to load"); fader.FadeIn(); }
        });
    }

    // ---- rating ----

    /// <summary>Opens the game's store page and remembers that the player rated the game.</summary>
    public static void RateGame()
    {
        if (GameServices.Runtime is not { } rt) return;
        Links.Open(rt, StorePageUrl);
        rt.Prefs.SetInt("isRated", 1);
    }

    // ---- short on-screen messages ----

    /// <summary>Shows a short message over the screen for some seconds of real time.</summary>
    public static void Toast(string text, float seconds = 1.5f)
    {
        if (GameServices.Runtime is not { } rt) return;
        Template.Toast.Show(rt, text, seconds);
    }

    /// <summary>Forgets the scene-bound references; called when a scene goes.</summary>
    internal static void ForgetScene()
    {
        if (GameServices.CurrentOrNull is not { } game) return;
        game.Template.OpenDialog = null;
        game.Template.CurrentMusic = MusicType.None;
    }

    // stands still until the app hands over the real clock; tests set their own
    private sealed class FrozenClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }
}
