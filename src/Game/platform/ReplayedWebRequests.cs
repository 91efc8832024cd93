/*
 * Rebuilds web answers from recorded script lines, so the game sees the same results at the same
 * frames. The constructor parses the whole recording into outcomes keyed by request number.
 * GetText and GetImage then hand out requests numbered in call order, so the game must ask in the
 * recorded order to get matching answers. Each request compares the current frame with its
 * outcome's frame whenever it is polled.
 */
using System.Globalization;

namespace Homestead.Game.Platform;

/// <summary>
/// Answers the game's web requests from a recording: the k-th request gets the k-th recorded outcome at the frame it
/// came then. A request the recording never saw finished stays pending, as it did. No network is used.
/// </summary>
public sealed class ReplayedWebRequests : IWebRequests
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, Outcome> _outcomes = [];
    /// <summary>
    /// Text and image requests share this count, raised before use, so the first request is number
    /// 1, as in the recording.
    /// </summary>
    private int _count;

    public ReplayedWebRequests(InputScript recording, Runtime runtime, Log log)
    {
        _runtime = runtime;
        var text = new Dictionary<int, System.Text.StringBuilder>();
        foreach (var (frame, words) in recording.WebLines)
        {
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                log.Warning($"replay: web line at frame {frame} has no request number; skipped");
                continue;
            }
            try
            {
                switch (words[1])
                {
                    // Base64 pieces are joined first and decoded at "done", because a piece may
                    // end in the middle of a character.
                    case "text" when words.Length == 3:
                        (text.TryGetValue(index, out var b) ? b : text[index] = new()).Append(words[2]);
                        break;
                    case "done":
                        _outcomes[index] = new Outcome(frame, null, Decode(text.GetValueOrDefault(index)?.ToString() ?? ""), null);
                        break;
                    case "error" when words.Length == 3:
                        _outcomes[index] = new Outcome(frame, Decode(words[2]), "", null);
                        break;
                    case "image" when words.Length == 4:
                        // Clamping bounds a damaged size: 0 becomes 1, and the largest picture
                        // takes 2048 * 2048 * 4 = 16777216 bytes.
                        int w = Math.Clamp(int.Parse(words[2], CultureInfo.InvariantCulture), 1, 2048), h = Math.Clamp(int.Parse(words[3], CultureInfo.InvariantCulture), 1, 2048);
                        _outcomes[index] = new Outcome(frame, null, "", (w, h));
                        break;
                    default:
                        log.Warning($"replay: web line at frame {frame} ('{words[1]}') is not understood; skipped");
                        break;
                }
            }
            // a size past int's range throws the second: it is a damaged line like any other
            catch (Exception e) when (e is FormatException or OverflowException) { log.Warning($"replay: web line at frame {frame} could not be read ({e.Message}); skipped"); }
        }
    }

    private static string Decode(string base64) => System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(base64));

    public IWebRequest GetText(string url) => new Request(this, ++_count);
    public IWebRequest GetImage(string url, int fitSide = 0) => new Request(this, ++_count);

    private sealed record Outcome(long Frame, string? Error, string Text, (int W, int H)? Image);

    private sealed class Request(ReplayedWebRequests owner, int index) : IWebRequest
    {
        private bool _aborted;
        private Texture? _texture;

        /// <summary>
        /// An outcome recorded at frame 120 is null at frame 119 and visible from 120 on.
        /// </summary>
        private Outcome? Due => owner._outcomes.TryGetValue(index, out var o) && owner._runtime.Time.FrameCount >= o.Frame ? o : null;

        public bool IsDone => _aborted || Due is not null;
        public string? Error => _aborted ? "aborted" : Due?.Error;
        public string Text => _aborted ? "" : Due?.Text ?? "";

        // a plain grey picture of the recorded size: pictures are drawn, not simulated
        public Texture? Texture => _aborted || Due?.Image is not { } size ? null : _texture ??= Grey(size.W, size.H);

        /// <summary>
        /// An answer already due survives the abort, so a recorded error is reported instead of
        /// "aborted".
        /// </summary>
        public void Abort() { if (Due is null) _aborted = true; }

        private static Texture Grey(int w, int h)
        {
            var pixels = new byte[w * h * 4];
            Array.Fill(pixels, (byte)128);
            return new Texture("replayed", w, h, pixels);
        }
    }
}
