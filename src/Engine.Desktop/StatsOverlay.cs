using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// The F3 overlay: frame rate, the frame split into simulation and drawing, draw calls, objects and allocations.
/// Figures are taken over the last half second and its text is rebuilt and measured only then, so the overlay
/// itself allocates next to nothing. While it is hidden nothing is summed: shown again, it starts afresh instead
/// of showing the average of the whole time it was away.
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
    private static readonly string[] Waiting = ["FPS --"];
    private string[] _lines = Waiting;
    private float _width = -1;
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
        if (_width < 0)
        {
            _width = 0;
            // the first line is drawn bold, so it is measured bold
            for (int i = 0; i < _lines.Length; i++) _width = MathF.Max(_width, fonts.Measure(_lines[i], size, i == 0).X);
        }
        float width = _width;
        // below the HUD's health gauge at the top left (84..140 of a 720-high canvas, which scales with the height)
        var x = 20f; var y = 152f * GetScreenHeight() / 720f;
        DrawRectangleRounded(new Rectangle(x, y, width + pad * 2, _lines.Length * lineHeight + pad * 2 - 4), 0.08f, 6, new Raylib_cs.Color(8, 10, 16, 200));
        for (int i = 0; i < _lines.Length; i++)
            fonts.Draw(_lines[i], new Vector2(x + pad, y + pad + i * lineHeight), size, i == 0, i == 0 ? new Raylib_cs.Color(140, 230, 140, 255) : new Raylib_cs.Color(230, 232, 240, 255));
    }

    private void Refresh(RenderStats r, string settings)
    {
        int n = _count;
        Array.Copy(_frames, _sorted, n);
        Array.Sort(_sorted, 0, n);
        double median = n > 0 ? _sorted[n / 2] : 0;
        double p95 = n > 0 ? _sorted[Math.Min(n - 1, (int)(n * 0.95))] : 0;
        double fps = _summed / Math.Max(_since, 1e-6);
        _lines =
        [
            $"{fps:0} FPS   frame median {median:0.0} ms, p95 {p95:0.0} ms",
            $"simulation {_sim / _summed:0.00} ms   drawing {_draw / _summed:0.00} ms",
            $"draw calls {r.DrawCalls + r.InstancedCalls} ({r.InstancedCalls} instanced, {r.StaticChunksDrawn} static)",
            $"objects {r.Objects} drawn, {r.Culled} out of view, {r.Occluded} hidden; {r.Triangles / 1000.0:0.0}k triangles",
            $"contact shadows {r.ShadowBlobs}",
            $"allocations {FormatBytes(_alloc / _summed)} per frame",
            settings,
        ];
        _width = -1;
        _sim = _draw = _alloc = _since = 0;
        _summed = 0;
    }

    private void Restart()
    {
        if (_count == 0 && _summed == 0 && ReferenceEquals(_lines, Waiting)) return;
        _count = _next = 0;
        _sim = _draw = _alloc = _since = 0;
        _summed = 0;
        _lines = Waiting;
        _width = -1;
    }

    private static string FormatBytes(double b) => b switch
    {
        < 1024 => $"{b:0} B",
        < 1024 * 1024 => $"{b / 1024:0.0} KB",
        _ => $"{b / (1024 * 1024):0.00} MB",
    };
}
