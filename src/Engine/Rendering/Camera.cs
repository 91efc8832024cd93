namespace Homestead.Engine;

/// <summary>
/// Shows the scene from its object's pose (looking along forward, -Z). Cameras draw in order of
/// <see cref="Depth"/>; a later camera with <see cref="ClearDepthOnly"/> draws over the earlier picture,
/// which is how the held weapon stays in front of walls.
/// </summary>
public sealed class Camera : Component
{
    public const int AllLayers = ~0;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>Near clip distance in metres.</summary>
    public float Near = 0.05f;
    /// <summary>Far clip distance in metres.</summary>
    public float Far = 300f;
    /// <summary>Background colour; null takes the scene lighting's clear colour.</summary>
    public Color? ClearColor;
    /// <summary>Draw order: lower first.</summary>
    public float Depth;
    /// <summary>Bit n set = objects on layer n are drawn.</summary>
    public int CullingMask = AllLayers;
    /// <summary>Keeps the picture drawn so far and clears only the depth buffer.</summary>
    public bool ClearDepthOnly;

    public static int LayerBit(int layer) => 1 << layer;
    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World-to-view matrix (row vectors); ignores the object's scale.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, MathF.Max(aspect, 1e-3f),
            MathF.Max(Near, 1e-4f), MathF.Max(Far, Near + 1e-3f));

    public Frustum FrustumFor(float aspect) => new(ViewMatrix * ProjectionMatrix(aspect));

    /// <summary>Pixel position (origin top-left) and distance along the view of a world point; Z &lt; 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(screenWidth / (float)Math.Max(screenHeight, 1)));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenWidth, (0.5f - clip.Y / w * 0.5f) * screenHeight, clip.W);
    }

    /// <summary>The ray from the camera through a pixel (origin top-left); the direction is unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        float aspect = screenWidth / (float)Math.Max(screenHeight, 1);
        float tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float x = (pixel.X / Math.Max(screenWidth, 1) * 2f - 1f) * tanHalf * aspect;
        float y = (1f - pixel.Y / Math.Max(screenHeight, 1) * 2f) * tanHalf;
        var dir = Vector3.Normalize(Transform.Forward + Transform.Right * x + Transform.Up * y);
        return (Transform.Position, dir);
    }

    protected internal override void WhenEnabled() => Engine.Render.Add(this);
    protected internal override void WhenDisabled() { if (Runtime is { } rt) rt.Render.Remove(this); }
}
