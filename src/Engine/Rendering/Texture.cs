/*
 * Holds a picture as one byte array, four bytes per pixel in R, G, B, A order, row after row.
 * Writing through SetPixel or straight into Pixels leaves Version alone, so a batch of edits must
 * end with MarkChanged for the change to show.
 */
namespace Homestead.Engine;

/// <summary>An RGBA8 picture held on the CPU; the backend uploads it when first drawn or when <see cref="Version"/> changes.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        // A supplied array is kept, not copied, so later writes by its owner change this texture
        // too.
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Smooth sampling; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        // x must stay within 0..Width-1: with Width 4, (4, 0) gives index 16, which is pixel (0,
        // 1).
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;

    public static Texture Solid(string name, Color c)
    {
        var t = new Texture(name, 1, 1);
        t.SetPixel(0, 0, c);
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
