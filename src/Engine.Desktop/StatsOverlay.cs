using System.Globalization;
using System.Text;
using System.Text.Unicode;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// The F3 overlay: frame rate, the frame split into simulation and drawing, draw calls, objects and allocations.
/// Figures are taken over the last half second; each line is then written as UTF-8 into its own buffer and measured
/// again only when it changed, so the overlay allocates nothing. While it is hidden nothing is summed: shown again,
/// it starts afresh instead of showing the average of the whole time it was away.
/// </summary>
internal sealed class StatsOverlay
{
    private const double RefreshSeconds = 0.5;
    private const int Window = 240;

    private readonly double[] _frames = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count, _next;
    private double _sim, _draw, _alloc, _since;
    private int _summed;
    private const int LineCount = 7;
    private readonly Line[] _lines = new Line[LineCount];
    private readonly Line _scratch = new();
    private int _shown;
    private string? _settings;

    /// <summary>One line of the overlay: its text as UTF-8 ending in a zero byte, and its width once measured.</summary>
    private sealed class Line
    {
        public readonly byte[] Utf8 = new byte[256];
        public int Length;
        public float Width = -1;

        public ReadOnlySpan<byte> Text => Utf8.AsSpan(0, Length + 1);

        public void Set(ReadOnlySpan<byte> text)
        {
            int n = Math.Min(text.Length, Utf8.Length - 1);
            if (n == Length && text[..n].SequenceEqual(Utf8.AsSpan(0, n))) return;
            text[..n].CopyTo(Utf8);
            Utf8[n] = 0;
            Length = n;
            Width = -1;
        }
    }

    public StatsOverlay()
    {
        for (int i = 0; i < LineCount; i++) _lines[i] = new Line();
        ShowWaiting();
    }

    // whether it was drawn since the last frame was added: a frame added while it is hidden starts the figures afresh
    private bool _drawn;

    public void Add(in FrameTiming t)
    {
        if (!_drawn) Restart();
        _drawn = false;
        _frames[_next] = t.FrameMs;
        _next = (_next + 1) % Window;
        _count = Math.Min(_count + 1, Window);
        _sim += t.SimulationMs;
        _draw += t.DrawingMs;
        _alloc += t.AllocatedBytes;
        _summed++;
        _since += t.FrameMs / 1000.0;
    }

    public void Draw(RenderStats r, Fonts fonts, string settings)
    {
        _drawn = true;
        if (_since >= RefreshSeconds && _summed > 0) Refresh(r, settings);
        const float size = 16, pad = 8, lineHeight = 20;
        float width = 0;
        for (int i = 0; i < _shown; i++)
        {
            var line = _lines[i];
            // the first line is drawn bold, so it is measured bold
            if (line.Width < 0) line.Width = fonts.Measure(line.Text, size, i == 0).X;
            width = MathF.Max(width, line.Width);
        }
        // below the HUD's health gauge at the top left (84..140 of a 720-high canvas, which scales with the height)
        var x = 20f; var y = 152f * GetScreenHeight() / 720f;
        DrawRectangleRounded(new Rectangle(x, y, width + pad * 2, _shown * lineHeight + pad * 2 - 4), 0.08f, 6, new Raylib_cs.Color(8, 10, 16, 200));
        for (int i = 0; i < _shown; i++)
            fonts.Draw(_lines[i].Text, new Vector2(x + pad, y + pad + i * lineHeight), size, i == 0, i == 0 ? new Raylib_cs.Color(140, 230, 140, 255) : new Raylib_cs.Color(230, 232, 240, 255));
    }

    private void Refresh(RenderStats r, string settings)
    {
        int n = _count;
        Array.Copy(_frames, _sorted, n);
        Array.Sort(_sorted, 0, n);
        double median = n > 0 ? _sorted[n / 2] : 0;
        double p95 = n > 0 ? _sorted[Math.Min(n - 1, (int)(n * 0.95))] : 0;
        double fps = _summed / Math.Max(_since, 1e-6);
        var ci = CultureInfo.InvariantCulture;
        var (alloc, unit) = Bytes(_alloc / _summed);
        Write(0, Utf8.TryWrite(_scratch.Utf8, ci, $"{fps:0} FPS   frame median {median:0.0} ms, p95 {p95:0.0} ms", out int w0), w0);
        Write(1, Utf8.TryWrite(_scratch.Utf8, ci, $"simulation {_sim / _summed:0.00} ms   drawing {_draw / _summed:0.00} ms", out int w1), w1);
        Write(2, Utf8.TryWrite(_scratch.Utf8, ci, $"draw calls {r.DrawCalls + r.InstancedCalls} ({r.InstancedCalls} instanced, {r.StaticChunksDrawn} static)", out int w2), w2);
        Write(3, Utf8.TryWrite(_scratch.Utf8, ci, $"objects {r.Objects} drawn, {r.Culled} out of view, {r.Occluded} hidden; {r.Triangles / 1000.0:0.0}k triangles", out int w3), w3);
        Write(4, Utf8.TryWrite(_scratch.Utf8, ci, $"contact shadows {r.ShadowBlobs}", out int w4), w4);
        int w5;
        bool ok5 = unit switch
        {
            0 => Utf8.TryWrite(_scratch.Utf8, ci, $"allocations {alloc:0} B per frame", out w5),
            1 => Utf8.TryWrite(_scratch.Utf8, ci, $"allocations {alloc:0.0} KB per frame", out w5),
            _ => Utf8.TryWrite(_scratch.Utf8, ci, $"allocations {alloc:0.00} MB per frame", out w5),
        };
        Write(5, ok5, w5);
        // the settings line is made by the host when they change; it is copied only when it is another string
        if (!ReferenceEquals(settings, _settings) || _shown < LineCount)
        {
            _settings = settings;
            int written = Encoding.UTF8.GetBytes(settings.AsSpan(0, Math.Min(settings.Length, 80)), _scratch.Utf8);
            Write(6, true, written);
        }
        _shown = LineCount;
        _sim = _draw = _alloc = _since = 0;
        _summed = 0;
    }

    private void Write(int line, bool fitted, int written) => _lines[line].Set(_scratch.Utf8.AsSpan(0, fitted ? written : 0));

    private void Restart()
    {
        if (_count == 0 && _summed == 0 && _shown == 1) return;
        _count = _next = 0;
        _sim = _draw = _alloc = _since = 0;
        _summed = 0;
        ShowWaiting();
    }

    private void ShowWaiting()
    {
        _lines[0].Set("FPS --"u8);
        _shown = 1;
        _settings = null;
    }

    /// <summary>Bytes in the unit that reads best: 0 bytes, 1 kilobytes, 2 megabytes.</summary>
    private static (double Value, int Unit) Bytes(double b) => b switch
    {
        < 1024 => (b, 0),
        < 1024 * 1024 => (b / 1024, 1),
        _ => (b / (1024 * 1024), 2),
    };
}
