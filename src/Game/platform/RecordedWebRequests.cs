using System.Globalization;

namespace Homestead.Game.Platform;

/// <summary>
/// Passes requests to the real ones and writes each outcome into the recording, at the frame the game first sees
/// it done, so a replay gets the same answers at the same frames without a network. Pictures are written as their
/// size only: they are drawn, never simulated.
/// </summary>
public sealed class RecordedWebRequests(IWebRequests inner, Runtime runtime, InputRecorder recorder) : IWebRequests
{
    /// <summary>Base64 characters per recorded line, under the script's line limit.</summary>
    internal const int Chunk = 900;

    private int _count;

    public IWebRequest GetText(string url) => new Request(inner.GetText(url), this, ++_count);
    public IWebRequest GetImage(string url, int fitSide = 0) => new Request(inner.GetImage(url, fitSide), this, ++_count);

    private void Note(int index, IWebRequest r)
    {
        long frame = runtime.Time.FrameCount;
        string n = index.ToString(CultureInfo.InvariantCulture);
        if (r.Error is { } error)
        {
            recorder.Line(frame, $"web {n} error {Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(error))}");
            return;
        }
        if (r.Texture is { } t)
        {
            recorder.Line(frame, $"web {n} image {t.Width.ToString(CultureInfo.InvariantCulture)} {t.Height.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        var text = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(r.Text));
        for (int i = 0; i < text.Length; i += Chunk) recorder.Line(frame, $"web {n} text {text.Substring(i, Math.Min(Chunk, text.Length - i))}");
        recorder.Line(frame, $"web {n} done");
    }

    private sealed class Request(IWebRequest inner, RecordedWebRequests owner, int index) : IWebRequest
    {
        private bool _noted;

        public bool IsDone
        {
            get
            {
                if (!inner.IsDone) return false;
                if (!_noted) { _noted = true; owner.Note(index, inner); }
                return true;
            }
        }

        public string? Error => IsDone ? inner.Error : null;
        public string Text => IsDone ? inner.Text : "";
        public Texture? Texture => IsDone ? inner.Texture : null;

        public void Abort()
        {
            inner.Abort();
            _ = IsDone;
        }
    }
}
