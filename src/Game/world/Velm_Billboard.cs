namespace Homestead.Game.World;

/// <summary>A sign that always turns its face to the player, about the vertical only.</summary>
public class Velm_Billboard : Component, IEveryFrame
{
    public Camera? cameraToLookAt;

    public void EveryFrame()
    {
        var scene = CurrentScene;
        if (scene.FindByName("Player") is null) return;
        cameraToLookAt = scene.FindByName("Camera")?.Get<Camera>();
        if (cameraToLookAt is null) return;
        var c = cameraToLookAt.Transform.Position;
        var p = Transform.Position;
        var flat = new Vector3(c.X, p.Y, c.Z);
        if (Vector3.DistanceSquared(flat, p) < 1e-6f) return;
        Transform.LookAt(flat, Vector3.UnitY);
    }
}
