namespace Homestead.Game.Platform;

/// <summary>
/// One web request in flight. The game polls it once per frame from a step routine; it completes on its own
/// thread, and its results are read only after <see cref="IsDone"/>.
/// </summary>
public interface IWebRequest
{
    bool IsDone { get; }
    /// <summary>Null on success, otherwise why it failed (transport, status, size, decoding).</summary>
    string? Error { get; }
    string Text { get; }
    /// <summary>The decoded picture of an image request; null for text or a failure.</summary>
    Texture? Texture { get; }
    /// <summary>Stops waiting for it: it completes with an error if it has not completed yet.</summary>
    void Abort();
}

/// <summary>GET requests for text and images.</summary>
public interface IWebRequests
{
    IWebRequest GetText(string url);
    /// <summary>A picture, shrunk (keeping its shape) to at most <paramref name="fitSide"/> pixels a side when that is above 0.</summary>
    IWebRequest GetImage(string url, int fitSide = 0);
}

/// <summary>Errors a caller tells apart from a failed transfer.</summary>
public static class WebErrors
{
    /// <summary>The body arrived but is not text: for the feed, a malformed answer.</summary>
    public const string NotUtf8 = "the response is not valid UTF-8 text";
}
