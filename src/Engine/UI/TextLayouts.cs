namespace Homestead.Engine;

/// <summary>One text broken into the lines it is drawn in, with each line's width in pixels.</summary>
public sealed class TextLayout(string[] lines, float[] widths)
{
    public string[] Lines { get; } = lines;
    public float[] Widths { get; } = widths;
    internal long UsedAt;
}

/// <summary>
/// The lines and widths of the texts being drawn, kept per text, size, face and wrap width: splitting, wrapping and
/// measuring every label every frame allocated for each of them and measured each word of a wrapped one. Texts not
/// drawn for a while (a counter that changed, a panel that closed) are let go now and then.
/// </summary>
public sealed class TextLayouts(Func<string, float, bool, float> measure)
{
    /// <summary>Frames a layout is kept after it was last asked for.</summary>
    public const int KeepFrames = 120;

    private readonly Func<string, float, bool, float> _measure = measure;
    private readonly Dictionary<(string Text, float Size, bool Bold, bool Wrap, float Width), TextLayout> _layouts = [];
    private readonly List<string> _lines = [];
    private readonly List<(string Text, float Size, bool Bold, bool Wrap, float Width)> _stale = [];
    private long _frame;

    /// <summary>Layouts kept now.</summary>
    public int Count => _layouts.Count;

    /// <summary>The layout of a text: broken at newlines, and at spaces to fit the width when it wraps.</summary>
    public TextLayout Of(string text, float size, bool bold, bool wrap, float width)
    {
        // the width matters only to wrapped text; a window resize leaves the other layouts as they are
        var key = (text, size, bold, wrap, wrap ? width : 0f);
        if (!_layouts.TryGetValue(key, out var layout))
        {
            _lines.Clear();
            foreach (var paragraph in text.Split('\n'))
            {
                if (wrap) WrapInto(paragraph, size, bold, width);
                else _lines.Add(paragraph);
            }
            var widths = new float[_lines.Count];
            for (int i = 0; i < widths.Length; i++) widths[i] = _measure(_lines[i], size, bold);
            layout = new TextLayout([.. _lines], widths);
            _layouts[key] = layout;
        }
        layout.UsedAt = _frame;
        return layout;
    }

    /// <summary>Ends a frame; every <see cref="KeepFrames"/> frames the layouts not asked for since are let go.</summary>
    public void EndFrame()
    {
        if (++_frame % KeepFrames != 0) return;
        foreach (var (key, layout) in _layouts)
            if (_frame - layout.UsedAt > KeepFrames) _stale.Add(key);
        foreach (var key in _stale) _layouts.Remove(key);
        _stale.Clear();
    }

    /// <summary>Forgets every layout (their widths were measured in faces just let go).</summary>
    public void Clear() => _layouts.Clear();

    /// <summary>Breaks a paragraph at spaces so each line fits the width; a single long word stays whole.</summary>
    private void WrapInto(string paragraph, float size, bool bold, float width)
    {
        string current = "";
        foreach (var word in paragraph.Split(' '))
        {
            string attempt = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && _measure(attempt, size, bold) > width)
            {
                _lines.Add(current);
                current = word;
            }
            else current = attempt;
        }
        _lines.Add(current);
    }
}
