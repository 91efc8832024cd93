namespace Homestead.Game.Platform;

/// <summary>
/// The small utility layer the screens lean on: a dialog service, the default button sound, the version
/// record and the settings of the encrypted preference wrapper.
/// </summary>
public static class TemplateLayer
{
    public enum CipherKind { None, Rijndael }

    /// <summary>Cipher of the encrypted preference wrapper. The game's own keys never go through the wrapper.</summary>
    public static CipherKind PrefsCipher { get; set; } = CipherKind.None;

    /// <summary>The version the game reports about itself.</summary>
    public static string Version { get; set; } = "";

    /// <summary>The dialog on screen, if any; the back key is left to it while it is open.</summary>
    public static SceneObject? OpenDialog { get; set; }
    public static bool IsDialogOpen => OpenDialog is { IsLive: true, ActiveInHierarchy: true };

    /// <summary>The click played by template buttons; set by the scene that owns a sound source for it.</summary>
    public static SoundSource? ButtonSound { get; set; }

    public static void PlayButtonSound()
    {
        if (ButtonSound is { IsDestroyed: false } s && Profile.Constants.IsSound) s.PlayOneShot();
    }
}
