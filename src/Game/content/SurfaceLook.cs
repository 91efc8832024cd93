/*
 * Makes one noise texture per surface name on first request and keeps it.
 */
namespace Homestead.Game.Content;

/// <summary>Textures of the house surfaces by name.</summary>
public static class SurfaceLook
{
    private static readonly Dictionary<string, Texture> Cache = [];

    public static Texture? Texture(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            // Unlike string.GetHashCode, this hash repeats between runs: "a" gives 7 * 31 + 97 =
            // 314.
            int seed = name.Aggregate(7, (h, c) => h * 31 + c);
            t = TextureFactory.Noise(128, Color.FromHex(0xB8AE9E), Color.FromHex(0xE4DCCF), seed);
            Cache[name] = t;
            return t;
        }
    }
}
