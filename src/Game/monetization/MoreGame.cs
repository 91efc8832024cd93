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

    /// <summary>Most bytes the decoded pictures of one list hold together; a picture past it is dropped.</summary>
    public const long MaxImageBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Pixels a side each picture is shrunk to: the more-games prompt draws them 96 canvas pixels wide, which a
    /// 1920x1080 window scales to 144.
    /// </summary>
    public const int PictureSide = 144;

    // per thread: a game stepped on its own thread publishes its own

    [ThreadStatic] public static MoreGame? instance;
    public static string[] MoreGameLinks { get => GameServices.Current.MoreGameLinks; set => GameServices.Current.MoreGameLinks = value; }
    public static Texture?[] moreGameImage { get => GameServices.Current.moreGameImage; set => GameServices.Current.moreGameImage = value; }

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
        if (links.Length > 0) MoreGameLinks = links.Split(',').Select(OrvoDataConnector.Printable).ToArray();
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
        _imageBytes = 0;
        _overBudgetSaid = false;
        for (int i = 0; i < addresses.Length; i++) StartRoutine(Download(target, i, OrvoDataConnector.Printable(addresses[i])));
    }

    private long _imageBytes;
    private bool _overBudgetSaid;

    private IEnumerator Download(Texture?[] target, int index, string address)
    {
        Log.Info("ImageURL:" + address);
        var request = OutsideServices.Web.GetImage(address, PictureSide);
        // the same real-time limit as the feed's text: a server that stalls mid-picture is given up
        float limit = GetComponent<OrvoDataConnector>() is { } c && float.IsFinite(c.maxWaitTime) && c.maxWaitTime > 0 ? c.maxWaitTime : 10;
        float elapsed = 0;
        while (!request.IsDone)
        {
            elapsed += Time.RealDeltaTime;
            if (elapsed >= limit)
            {
                request.Abort();
                Log.Warning($"feed: picture {index + 1} took longer than {limit:0.#} s; given up");
                yield break;
            }
            yield return null;
        }
        if (request.Error is not null) Log.Warning($"feed: picture {index + 1} could not be downloaded: {request.Error}");
        if (request.Texture is not { } texture) yield break;
        long bytes = (long)texture.Width * texture.Height * 4;
        if (_imageBytes + bytes > MaxImageBytes)
        {
            if (!_overBudgetSaid) Log.Warning($"feed: the pictures reached {MaxImageBytes / (1024 * 1024)} MB; picture {index + 1} and any later ones are dropped");
            _overBudgetSaid = true;
            yield break;
        }
        _imageBytes += bytes;
        target[index] = texture;
    }
}
