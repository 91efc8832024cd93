using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// The shipped text faces (regular and bold) loaded at a few pixel sizes; text is drawn from the nearest
/// size at or above the one asked for. A missing face falls back to the built-in font with one log line.
/// The glyphs can be rasterised on a worker before the window opens (<see cref="StartPreparing"/>); loading needs
/// the window (they go to the GPU).
/// </summary>
public sealed unsafe class Fonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Pixel sizes the glyphs are rasterised at.</summary>
    public static ReadOnlySpan<int> Sizes => [16, 24, 32, 48, 64, 96];

    private readonly Log _log;
    private readonly string _folder;
    private Font[] _regular = [];
    private Font[] _bold = [];
    private bool _loaded;
    private Task<Raster[][]>? _rasters;

    /// <summary>One face at one size rasterised on the CPU: raylib's glyphs, their rectangles and the atlas picture.</summary>
    private readonly record struct Raster(int Size, nint Glyphs, nint Recs, Image Atlas);

    // raylib's own padding for glyphs loaded from a font file
    private const int GlyphPadding = 4;

    /// <summary>Faces from the folder given, or assets/fonts beside the program.</summary>
    public Fonts(Log log, string? folder = null)
    {
        _log = log;
        _folder = folder ?? Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    }

    /// <summary>False when the built-in font stands in for the shipped faces.</summary>
    public bool UsingShippedFaces { get; private set; }

    /// <summary>
    /// Starts rasterising every face and size on a worker thread (CPU only), so that <see cref="Load"/> only has to
    /// upload the atlases: the start-up does it while the window opens.
    /// </summary>
    public void StartPreparing()
    {
        if (_loaded || _rasters is not null) return;
        int[] codepoints = Codepoints();
        _rasters = Task.Run(() => new[] { Rasterise(RegularFile, codepoints), Rasterise(BoldFile, codepoints) });
    }

    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        int[] codepoints = Codepoints();
        Raster[][]? rasters = null;
        try { rasters = _rasters?.Result; }
        catch (AggregateException e) { _log.Warning($"fonts: rasterising in the background failed ({e.InnerException?.Message}); loading them now"); }
        _rasters = null;
        _regular = rasters is null ? LoadFace(RegularFile, codepoints) : Upload(RegularFile, rasters[0], codepoints.Length);
        _bold = rasters is null ? LoadFace(BoldFile, codepoints) : Upload(BoldFile, rasters[1], codepoints.Length);
        UsingShippedFaces = _regular.Length > 0;
        if (_bold.Length == 0) _bold = _regular;
    }

    // what LoadFontEx does before its upload, without the GPU; empty when the file is missing or unreadable
    private Raster[] Rasterise(string file, int[] codepoints)
    {
        string path = Path.Combine(_folder, file);
        if (!File.Exists(path)) return [];
        byte[] data = File.ReadAllBytes(path);
        var result = new Raster[Sizes.Length];
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                var glyphs = LoadFontData(d, data.Length, Sizes[i], cp, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    Free(result.AsSpan(0, i), codepoints.Length);
                    return [];
                }
                Rectangle* recs = null;
                var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, Sizes[i], GlyphPadding, 0);
                result[i] = new Raster(Sizes[i], (nint)glyphs, (nint)recs, atlas);
            }
        }
        return result;
    }

    private Font[] Upload(string file, Raster[] rasters, int glyphCount)
    {
        if (rasters.Length == 0)
        {
            _log.Warning($"fonts: {Path.Combine(_folder, file)} is missing or could not be read, drawing text with the built-in font");
            return [];
        }
        var faces = new Font[rasters.Length];
        for (int i = 0; i < rasters.Length; i++)
        {
            var r = rasters[i];
            var f = new Font
            {
                BaseSize = r.Size,
                GlyphCount = glyphCount,
                GlyphPadding = GlyphPadding,
                Texture = LoadTextureFromImage(r.Atlas),
                Recs = (Rectangle*)r.Recs,
                Glyphs = (GlyphInfo*)r.Glyphs,
            };
            UnloadImage(r.Atlas);
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            faces[i] = f;
        }
        return faces;
    }

    private static void Free(ReadOnlySpan<Raster> rasters, int glyphCount)
    {
        foreach (var r in rasters)
        {
            UnloadFontData((GlyphInfo*)r.Glyphs, glyphCount);
            MemFree((void*)r.Recs);
            UnloadImage(r.Atlas);
        }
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
