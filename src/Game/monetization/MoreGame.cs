using System.Collections;
using Homestead.Game.Platform;

namespace Homestead.Game.Monetization;

/// <summary>
/// Runs the remote feed once per run and, a few seconds later, reads the stored more-games lists and downloads
/// their pictures. Kept for the whole run.
/// </summary>
public class MoreGame : Component
{
    public const string MoreGameLink = "MoreGamesLinks", MoreGameImageLink = "MoreGameImageLink", Version = "Version";

    /// <summary>Most pictures downloaded from one list.</summary>
    public const int MaxImages = 32;

    public static MoreGame? instance;
    public static string[] MoreGameLinks = [];
    public static Texture?[] moreGameImage = [];

    /// <summary>Seconds of game time between start and reading the stored lists.</summary>
    public int moreGameLoadingTime = 8;

    protected override void WhenCreated()
    {
        Engine.KeepAcrossLoads(SceneObject);
        instance = this;
    }

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void FirstFrame()
    {
        GetComponent<OrvoDataConnector>()?.Connect();
        CallLater(DownloadImages, Math.Max(0, moreGameLoadingTime));
    }

    public void DownloadImages()
    {
        string links = Prefs.GetString(MoreGameLink, "");
        if (links.Length > 0) MoreGameLinks = links.Split(',');
        string images = Prefs.GetString(MoreGameImageLink, "");
        if (images.Length == 0) return;
        var addresses = images.Split(',');
        if (addresses.Length > MaxImages)
        {
            Log.Warning($"feed: {addresses.Length} pictures listed; the first {MaxImages} are downloaded");
            addresses = addresses[..MaxImages];
        }
        moreGameImage = new Texture?[addresses.Length];
        var target = moreGameImage;
        for (int i = 0; i < addresses.Length; i++) StartRoutine(Download(target, i, addresses[i]));
    }

    private IEnumerator Download(Texture?[] target, int index, string address)
    {
        Log.Info("ImageURL:" + address);
        var request = OutsideServices.Web.GetImage(address);
        while (!request.IsDone) yield return null;
        if (request.Error is not null) Log.Warning($"feed: picture {index + 1} could not be downloaded: {request.Error}");
        target[index] = request.Texture;
    }
}
