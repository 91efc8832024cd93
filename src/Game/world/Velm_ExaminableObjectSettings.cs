namespace Homestead.Game.World;

/// <summary>How close an examined object may be brought, and whether it can be at all.</summary>
public class Velm_ExaminableObjectSettings : Component
{
    public float MaxZoom = 0.9f, MinZoom = 0.35f;
    public bool canZoom = true;
}
