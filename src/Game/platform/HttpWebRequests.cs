/*
 * GetText and GetImage both go through Start, which checks the address and returns a Request at
 * once while Fetch downloads in the background over one shared HttpClient. Fetch reports through
 * Request.Complete, as Abort does, and the first result to arrive is the one kept. Callers poll
 * IsDone and then read Error, Text or Texture.
 */
using StbImageSharp;

namespace Homestead.Game.Platform;

/// <summary>
/// Web requests over real HTTP. Each runs on the thread pool and completes its <see cref="IWebRequest"/>, which the
/// game polls from the main loop; a body larger than the limit, a non-success status or an undecodable picture
/// completes with an error instead.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    /// <summary>Largest body read: the feed is a few rows of text, the pictures are small icons.</summary>
    public int MaxTextBytes { get; init; } = 256 * 1024;
    public int MaxImageBytes { get; init; } = 4 * 1024 * 1024;
    /// <summary>Largest picture side decoded, so a small file cannot unpack into a huge texture.</summary>
    public int MaxImageSide { get; init; } = 2048;

    private readonly HttpClient _client;

    public HttpWebRequests(TimeSpan? timeout = null)
    {
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
        {
            // a backstop: the callers give up sooner by their own wait limits
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
        };
    }

    public IWebRequest GetText(string url) => Start(url, MaxTextBytes, image: false);
    public IWebRequest GetImage(string url) => Start(url, MaxImageBytes, image: true);

    public void Dispose() => _client.Dispose();

    private Request Start(string url, int limit, bool image)
    {
        var request = new Request();
        // A bad address yields a request that is already done, so callers handle it like any
        // failed download.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Complete(null, null, "not an http or https address");
            return request;
        }
        // The task is dropped because the outcome travels through the request.
        _ = Task.Run(() => Fetch(request, uri, limit, image));
        return request;
    }

    private async Task Fetch(Request request, Uri uri, int limit, bool image)
    {
        try
        {
            // Returning once the headers are in lets status and declared length be judged before
            // the body is downloaded.
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, request.Cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Complete(null, null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            // The declared length may be absent, so this is only an early exit; the loop below
            // counts the real bytes.
            if (response.Content.Headers.ContentLength is long length && length > limit)
            {
                request.Complete(null, null, $"response of {length} bytes is over the limit of {limit}");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(request.Cancel.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer, request.Cancel.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so the body never outgrows the limit: with 250000 bytes
                // held and a limit of 262144, a read of 16384 is refused.
                if (body.Length + n > limit)
                {
                    request.Complete(null, null, $"response is over the limit of {limit} bytes");
                    return;
                }
                body.Write(buffer, 0, n);
            }
            if (!image)
            {
                // GetBuffer avoids a copy, but its array can be longer than the content, so Length
                // must bound the decoding.
                request.Complete(System.Text.Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length), null, null);
                return;
            }
            request.Complete("", Decode(body.ToArray(), uri), null);
        }
        catch (OperationCanceledException)
        {
            // A timeout and an abort raise the same exception; the request's own token tells them
            // apart.
            request.Complete(null, null, request.Cancel.IsCancellationRequested ? "aborted" : "timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException)
        {
            request.Complete(null, null, e.Message);
        }
    }

    private Texture Decode(byte[] bytes, Uri uri)
    {
        // The header gives the dimensions before any pixels are unpacked. A side of 2048 passes,
        // and at four bytes a pixel a full 2048x2048 picture takes 16777216 bytes.
        var info = ImageInfo.FromStream(new MemoryStream(bytes)) ?? throw new InvalidDataException("not a picture this game can read");
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxImageSide || info.Height > MaxImageSide)
            throw new InvalidDataException($"picture of {info.Width}x{info.Height} is over the limit of {MaxImageSide} a side");
        ImageResult result;
        // Decoder failures are rethrown as a type that Fetch catches; otherwise the request would
        // never become done.
        try { result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"picture could not be decoded ({e.Message})"); }
        return new Texture(Path.GetFileName(uri.AbsolutePath), result.Width, result.Height, result.Data);
    }

    private sealed class Request : IWebRequest
    {
        /// <summary>
        /// Written last in Complete and read first by the getters; being volatile, a poller that
        /// sees true also sees the finished fields.
        /// </summary>
        private volatile bool _done;
        private string _text = "";
        private string? _error;
        private Texture? _texture;
        public readonly CancellationTokenSource Cancel = new();

        public bool IsDone => _done;
        public string? Error => _done ? _error : null;
        public string Text => _done ? _text : "";
        public Texture? Texture => _done ? _texture : null;

        public void Abort()
        {
            if (_done) return;
            // Completing before cancelling shows the caller the abort at once, and whatever Fetch
            // reports afterwards is ignored.
            Complete(null, null, "aborted");
            Cancel.Cancel();
        }

        public void Complete(string? text, Texture? texture, string? error)
        {
            // Abort and Fetch can get here from different threads; the lock makes test and write
            // one step, so results never mix.
            lock (Cancel)
            {
                if (_done) return;
                _text = text ?? "";
                _texture = texture;
                _error = error;
                _done = true;
            }
        }
    }
}
