namespace Homestead.Game.Platform.Template;

/// <summary>
/// Which version of the game last wrote the template layer's preferences, kept among them. Start-up hands over
/// the version; the version that ran before stays readable for the one start where they differ.
/// </summary>
public static class VersionRecord
{
    private const string Key = "version";

    /// <summary>The version that wrote the record before this start; empty on a first start.</summary>
    public static string Previous { get => GameServices.Current.PreviousVersion; private set => GameServices.Current.PreviousVersion = value; }

    /// <summary>Keeps the running version, remembering the one before.</summary>
    public static void Record(string version)
    {
        Previous = SecurePrefs.GetString(Key, "");
        if (Previous != version) SecurePrefs.SetString(Key, version ?? "");
    }

    public static string Stored => SecurePrefs.GetString(Key, "");
}
