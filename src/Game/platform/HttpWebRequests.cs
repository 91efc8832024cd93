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
    private readonly TimeSpan _timeout;
    // one picture decoded at a time: each may unpack to 16 MB before it is shrunk, and a list may hold dozens
    private readonly SemaphoreSlim _decoding = new(1, 1);
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public HttpWebRequests(TimeSpan? timeout = null)
    {
        _timeout = timeout ?? TimeSpan.FromSeconds(30);
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
        {
            // the client's own timeout ends at the headers; the body is held to the same backstop in Fetch
            Timeout = _timeout,
        };
    }

    public IWebRequest GetText(string url) => Start(url, MaxTextBytes, image: false, 0);
    public IWebRequest GetImage(string url, int fitSide = 0) => Start(url, MaxImageBytes, image: true, fitSide);

    public void Dispose() => _client.Dispose();

    private Request Start(string url, int limit, bool image, int fitSide)
    {
        var request = new Request();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Complete(null, null, "not an http or https address");
            return request;
        }
        _ = Task.Run(() => Fetch(request, uri, limit, image, fitSide));
        return request;
    }

    private async Task Fetch(Request request, Uri uri, int limit, bool image, int fitSide)
    {
        // a server that sends its headers and then a byte now and then is given up too, not only a silent one
        using var backstop = CancellationTokenSource.CreateLinkedTokenSource(request.Cancel.Token);
        backstop.CancelAfter(_timeout);
        var cancel = backstop.Token;
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Complete(null, null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            if (response.Content.Headers.ContentLength is long length && length > limit)
            {
                request.Complete(null, null, $"response of {length} bytes is over the limit of {limit}");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > limit)
                {
                    request.Complete(null, null, $"response is over the limit of {limit} bytes");
                    return;
                }
                body.Write(buffer, 0, n);
            }
            if (!image)
            {
                string text;
                // replacement characters would reach the store as if the feed had said them
                try { text = StrictUtf8.GetString(body.GetBuffer(), 0, (int)body.Length); }
                catch (System.Text.DecoderFallbackException) { request.Complete(null, null, WebErrors.NotUtf8); return; }
                request.Complete(text, null, null);
                return;
            }
            await _decoding.WaitAsync(cancel).ConfigureAwait(false);
            try { request.Complete("", Decode(body.ToArray(), uri, fitSide), null); }
            finally { _decoding.Release(); }
        }
        catch (OperationCanceledException)
        {
            request.Complete(null, null, request.Cancel.IsCancellationRequested ? "aborted" : $"timed out after {_timeout.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException)
        {
            request.Complete(null, null, e.Message);
        }
    }

    private Texture Decode(byte[] bytes, Uri uri, int fitSide)
    {
        var info = ImageInfo.FromStream(new MemoryStream(bytes)) ?? throw new InvalidDataException("not a picture this game can read");
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxImageSide || info.Height > MaxImageSide)
            throw new InvalidDataException($"picture of {info.Width}x{info.Height} is over the limit of {MaxImageSide} a side");
        ImageResult result;
        try { result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"picture could not be decoded ({e.Message})"); }
        var (pixels, width, height) = fitSide > 0 ? Shrink(result.Data, result.Width, result.Height, fitSide) : (result.Data, result.Width, result.Height);
        return new Texture(Path.GetFileName(uri.AbsolutePath), width, height, pixels);
    }

    /// <summary>
    /// The RGBA picture shrunk to at most <paramref name="side"/> pixels a side, keeping its shape, each new pixel the
    /// average of the source pixels under it; a picture already that small comes back as it is.
    /// </summary>
    public static (byte[] Pixels, int Width, int Height) Shrink(byte[] rgba, int width, int height, int side)
    {
        if (width <= side && height <= side) return (rgba, width, height);
        double scale = (double)side / Math.Max(width, height);
        int w = Math.Clamp((int)Math.Round(width * scale), 1, side), h = Math.Clamp((int)Math.Round(height * scale), 1, side);
        var result = new byte[w * h * 4];
        var sum = new long[4];
        for (int y = 0; y < h; y++)
        {
            int y0 = (int)((long)y * height / h), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / h));
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * width / w), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / w));
                Array.Clear(sum);
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * width * 4;
                    for (int sx = x0; sx < x1; sx++)
                        for (int c = 0; c < 4; c++) sum[c] += rgba[row + sx * 4 + c];
                }
                long count = (long)(y1 - y0) * (x1 - x0);
                int at = (y * w + x) * 4;
                for (int c = 0; c < 4; c++) result[at + c] = (byte)(sum[c] / count);
            }
        }
        return (result, w, h);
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
