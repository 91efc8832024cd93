namespace Homestead.Engine;

/// <summary>Small white shapes made in code, tinted by the image colour (round buttons, stick bases).</summary>
public static class UiTextures
{
    private static readonly Lazy<Texture> DiscTexture = new(() => Round("ui-disc", 128, 0f));
    private static readonly Lazy<Texture> RingTexture = new(() => Round("ui-ring", 128, 0.82f));

    /// <summary>A filled circle with a smooth edge.</summary>
    public static Texture Disc => DiscTexture.Value;
    /// <summary>A circle outline, about a tenth of the radius thick.</summary>
    public static Texture Ring => RingTexture.Value;

    private static Texture Round(string name, int size, float inner)
    {
        var t = new Texture(name, size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)) / r;
                // one pixel of soft edge outside, and inside when it is a ring
                float a = Math.Clamp((1f - d) * r, 0f, 1f);
                if (inner > 0) a *= Math.Clamp((d - inner) * r, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        return t;
    }
}
