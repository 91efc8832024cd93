namespace Homestead.Game.World;

/// <summary>A drawer that slides out of its cabinet and back in.</summary>
public class Velm_Drawer : Velm_Openable
{
    /// <summary>How far it slides out, metres, along its forward side (local +z).</summary>
    public float openDistance = 0.32f;

    private Vector3 _closed;

    protected override void WhenCreated() => _closed = Transform.LocalPosition;

    protected override void Pose(float open) => Transform.LocalPosition = _closed + Vector3.UnitZ * (openDistance * open);
}
