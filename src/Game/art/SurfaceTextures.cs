namespace Homestead.Game.Art;

/// <summary>
/// The textures the player can give walls, floors and ceilings, 256 x 256 and tiling, made in code once on first use.
/// The position in <see cref="All"/> is the texture's number in saved games, so new ones go at the end.
/// </summary>
public static class SurfaceTextures
{
    public const int Size = 256;

    private static readonly ImmutableArray<(string Name, Func<Texture> Make)> Makers =
    [
        ("plaster", () => SurfacePatterns.Plaster(Size, Color.FromHex(0xE6DDCF), 11)),
        ("brick", () => TextureFactory.Brick(Size, Color.FromHex(0xA4553B), Color.FromHex(0xC9C0B2), 23, rows: 8, columns: 4)),
        ("planks", () => TextureFactory.Planks(Size, Color.FromHex(0xC8955C), 31, planks: 6)),
        ("planksDark", () => TextureFactory.Planks(Size, Color.FromHex(0x6B4229), 37, planks: 5)),
        ("tiles", () => TextureFactory.Tiles(Size, Color.FromHex(0xD8CBB6), Color.FromHex(0x8F877C), 41, tilesAcross: 4)),
        ("tilesWhite", () => SurfacePatterns.Subway(Size, Color.FromHex(0xF2F3F1), Color.FromHex(0xBDBFC0), 43)),
        ("tilesBlue", () => SurfacePatterns.Mosaic(Size, Color.FromHex(0x3F7FB5), Color.FromHex(0xE8ECEF), 47)),
        ("wallpaperStripes", () => SurfacePatterns.Stripes(Size, Color.FromHex(0xE9E1C8), Color.FromHex(0x9DB39A), Color.FromHex(0xC2A45E), 53)),
        ("wallpaperDamask", () => SurfacePatterns.Damask(Size, Color.FromHex(0x6E2433), Color.FromHex(0x9C4656), 59)),
        ("carpetBlue", () => SurfacePatterns.Carpet(Size, Color.FromHex(0x2F4E86), 61)),
        ("ceiling", () => SurfacePatterns.Ceiling(Size, Color.FromHex(0xF3F0EA), 67)),
        ("concrete", () => SurfacePatterns.Concrete(Size, Color.FromHex(0x9A9894), 71)),
        ("tilesTerracotta", () => TextureFactory.Tiles(Size, Color.FromHex(0xB8643F), Color.FromHex(0xD9CDBB), 73, tilesAcross: 4)),
        ("wallpaperFloral", () => SurfacePatterns.Floral(Size, Color.FromHex(0xF1E7D6), Color.FromHex(0xC7737F), Color.FromHex(0x6F9A6C), 79)),
        ("paintSage", () => SurfacePatterns.Plaster(Size, Color.FromHex(0xAFBFA3), 83)),
        ("checkerFloor", () => SurfacePatterns.Checker(Size, Color.FromHex(0x26272B), Color.FromHex(0xEDEBE6), 89)),
    ];

    private static readonly Lazy<Texture[]> Textures = new(() =>
    {
        var list = new Texture[Makers.Length];
        Parallel.For(0, Makers.Length, i =>
        {
            var t = Makers[i].Make();
            // the factory names its textures by pattern and seed; the catalogue name is what the UI shows
            list[i] = new Texture(Makers[i].Name, t.Width, t.Height, t.Pixels);
        });
        return list;
    });

    private static readonly ImmutableArray<string> NameList = [.. Makers.Select(m => m.Name)];
    private static readonly FrozenDictionary<string, int> Index = NameList.Select((n, i) => (n, i)).ToFrozenDictionary(p => p.n, p => p.i, StringComparer.Ordinal);

    public static IReadOnlyList<Texture> All => Textures.Value;

    public static IReadOnlyList<string> Names => NameList;

    /// <summary>The texture's number; -1 when the name is unknown (names are case-sensitive).</summary>
    public static int IndexOf(string name) => name is not null && Index.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The texture of that name, or null when unknown.</summary>
    public static Texture? Find(string name) => IndexOf(name) is >= 0 and var i ? All[i] : null;
}
