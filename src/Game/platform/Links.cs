namespace Homestead.Game.Platform;

/// <summary>Opens web pages for the game's buttons and tells the player, with the address, when no browser took it.</summary>
public static class Links
{
    public const string CouldNotOpen = "The page could not be opened: ";

    /// <summary>Seconds the message stays: long enough to read (or copy down) the address.</summary>
    public const float MessageSeconds = 5f;

    public static bool Open(Runtime? rt, string? url)
    {
        if (rt is null) return false;
        url ??= "";
        if (rt.Platform.OpenUrl(url)) return true;
        rt.Log.Warning($"link: could not open '{url}'");
        Template.Toast.Show(rt, CouldNotOpen + (url.Length > 0 ? url : "(no address)"), MessageSeconds);
        return false;
    }
}
