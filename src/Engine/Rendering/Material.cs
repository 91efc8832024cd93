namespace Homestead.Engine;

/// <summary>How a surface looks: a colour and texture lit by the scene's lights, or unlit, optionally glowing or see-through.</summary>
public sealed class Material
{
    public Material(string name = "material") { Name = name; }

    public Material(string name, Color color, Texture? texture = null) : this(name)
    {
        MainColor = color;
        MainTexture = texture;
    }

    public string Name { get; set; }
    /// <summary>Multiplies the texture; its alpha is the opacity of transparent materials.</summary>
    public Color MainColor { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    /// <summary>Texture repeats across the mesh's uv range (2 = the texture twice per unit of uv).</summary>
    public Vector2 UvScale { get; set; } = Vector2.One;
    /// <summary>Ignores lights and fog: the colour is shown as it is.</summary>
    public bool Unlit { get; set; }
    /// <summary>Light the surface gives off by itself, added after lighting (black = none).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Blended over what is behind it, drawn after the opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>An independent copy sharing only the texture.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"material '{Name}'";
}
