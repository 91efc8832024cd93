using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// The shipped text faces (regular and bold) loaded at a few pixel sizes; text is drawn from the nearest
/// size at or above the one asked for. A missing face falls back to the built-in font with one log line.
/// Needs the window (the glyphs go to the GPU).
/// </summary>
public sealed class Fonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Pixel sizes the glyphs are rasterised at.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 96];

    private readonly Log _log;
    private readonly string _folder;
    private Font[] _regular = [];
    private Font[] _bold = [];
    private bool _loaded;

    /// <summary>Faces from the folder given, or assets/fonts beside the program.</summary>
    public Fonts(Log log, string? folder = null)
    {
        _log = log;
        _folder = folder ?? Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    }

    /// <summary>False when the built-in font stands in for the shipped faces.</summary>
    public bool UsingShippedFaces { get; private set; }

    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        int[] codepoints = Codepoints();
        _regular = LoadFace(RegularFile, codepoints);
        _bold = LoadFace(BoldFile, codepoints);
        UsingShippedFaces = _regular.Length > 0;
        if (_bold.Length == 0) _bold = _regular;
    }

    private Font[] LoadFace(string file, int[] codepoints)
    {
        string path = Path.Combine(_folder, file);
        if (!File.Exists(path))
        {
            _log.Warning($"fonts: {path} is missing, drawing text with the built-in font");
            return [];
        }
        var faces = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            if (!IsFontValid(f))
            {
                _log.Warning($"fonts: {path} could not be loaded, drawing text with the built-in font");
                for (int j = 0; j < i; j++) UnloadFont(faces[j]);
                return [];
            }
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            faces[i] = f;
        }
        return faces;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2715]);
        return list.ToArray();
    }

    private (Font Font, float Spacing) Pick(float size, bool bold)
    {
        var faces = bold ? _bold : _regular;
        if (faces.Length == 0) return (GetFontDefault(), MathF.Max(1, size / 10));
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size) return (faces[i], 0);
        return (faces[^1], 0);
    }

    /// <summary>Width and height of one line at a pixel size.</summary>
    public Vector2 Measure(string text, float size, bool bold)
    {
        var (font, spacing) = Pick(size, bold);
        return MeasureTextEx(font, text, size, spacing);
    }

    public void Draw(string text, Vector2 position, float size, bool bold, Raylib_cs.Color color)
    {
        var (font, spacing) = Pick(size, bold);
        DrawTextEx(font, text, position, size, spacing, color);
    }

    /// <summary>Width and height of one line given as UTF-8 ending in a zero byte: measured without a string.</summary>
    internal unsafe Vector2 Measure(ReadOnlySpan<byte> utf8z, float size, bool bold)
    {
        var (font, spacing) = Pick(size, bold);
        fixed (byte* p = utf8z) return MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    /// <summary>Draws one line given as UTF-8 ending in a zero byte: the string form converts the text on every call.</summary>
    internal unsafe void Draw(ReadOnlySpan<byte> utf8z, Vector2 position, float size, bool bold, Raylib_cs.Color color)
    {
        var (font, spacing) = Pick(size, bold);
        fixed (byte* p = utf8z) DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
    }

    public void Unload()
    {
        var done = new HashSet<uint>();
        foreach (var f in _regular.Concat(_bold))
            if (done.Add(f.Texture.Id)) UnloadFont(f);
        _regular = [];
        _bold = [];
        _loaded = false;
    }
}
