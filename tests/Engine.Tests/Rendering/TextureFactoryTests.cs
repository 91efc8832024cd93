/*
 * Checks generated textures by their raw pixels: repeatable for a seed, varied, opaque, seamless
 * at the edges and laid out in the right cells. The generator table feeds one shared test, while
 * noise wrapping and the checker pattern have their own.
 */
namespace Homestead.Engine.Tests.Rendering;

public class TextureFactoryTests
{
    /// <summary>
    /// Size and colours are fixed in each entry, so the seed is the only thing that can change the
    /// pixels.
    /// </summary>
    public static TheoryData<string, Func<int, Texture>> Generators => new()
    {
        { "noise", seed => TextureFactory.Noise(64, Color.Black, Color.White, seed) },
        { "brick", seed => TextureFactory.Brick(64, new Color(0.7f, 0.3f, 0.2f), Color.Gray, seed) },
        { "planks", seed => TextureFactory.Planks(64, new Color(0.8f, 0.6f, 0.4f), seed) },
        { "tiles", seed => TextureFactory.Tiles(64, Color.White, Color.Gray, seed) },
        { "stripes", seed => TextureFactory.Stripes(64, Color.White, new Color(0.8f, 0.8f, 0.7f), seed: seed) },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generators_AreRepeatableForASeed_AndShowAPattern(string name, Func<int, Texture> make)
    {
        var a = make(7);
        var b = make(7);
        var c = make(8);

        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
        // A pixel is four bytes with alpha last, so reading it as one int counts whole colours.
        // More than eight means two flat colours are not enough.
        int distinct = Enumerable.Range(0, a.Width * a.Height).Select(i => BitConverter.ToInt32(a.Pixels, i * 4)).Distinct().Count();
        Assert.True(distinct > 8, $"{name} has only {distinct} colours");
        Assert.All(Enumerable.Range(0, a.Width * a.Height), i => Assert.Equal(255, a.Pixels[i * 4 + 3]));
    }

    [Fact]
    public void Noise_WrapsAtTheEdges_SoTexturesTileWithoutSeams()
    {
        for (float v = 0; v < 1; v += 0.037f)
        {
            // Coordinates 0 and 1 are opposite edges of the tile, so equal values there leave no
            // seam.
            Assert.Equal(TextureFactory.Fbm(0, v, 6, 4, 4, 3), TextureFactory.Fbm(1, v, 6, 4, 4, 3), 5);
            Assert.Equal(TextureFactory.Fbm(v, 0, 6, 4, 4, 3), TextureFactory.Fbm(v, 1, 6, 4, 4, 3), 5);
        }
    }

    [Fact]
    public void Checker_AlternatesCells()
    {
        // Four cells over 8 pixels are 2 pixels each. Pixel (2, 2) is in cell (1, 1), diagonal to
        // the first, so it is white again.
        var t = TextureFactory.Checker(8, 4, Color.White, Color.Black);
        Assert.Equal(Color.White, t.GetPixel(0, 0));
        Assert.Equal(Color.Black, t.GetPixel(2, 0));
        Assert.Equal(Color.Black, t.GetPixel(0, 2));
        Assert.Equal(Color.White, t.GetPixel(2, 2));
    }
}
