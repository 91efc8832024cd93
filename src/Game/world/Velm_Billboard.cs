namespace Homestead.Game.World;

/// <summary>A sign that always turns its face to the player, about the vertical only.</summary>
public class Velm_Billboard : Component, IEveryFrame
{
    public Camera? cameraToLookAt;

    /// <summary>Frames between looks for the player while there is none (walking the scene costs garbage).</summary>
    private const int LookAgainFrames = 30;
    private SceneObject? _player, _camera;
    private int _wait;

    public void EveryFrame()
    {
        if (!Found(ref _player, "Player")) return;
        if (!Found(ref _camera, "Camera")) return;
        cameraToLookAt = _camera!.Get<Camera>();
        if (cameraToLookAt is null) return;
        var c = cameraToLookAt.Transform.Position;
        var p = Transform.Position;
        var flat = new Vector3(c.X, p.Y, c.Z);
        if (Vector3.DistanceSquared(flat, p) < 1e-6f) return;
        Transform.LookAt(flat, Vector3.UnitY);
    }

    // the object by name, as the scene has it now: kept while it stays live and shown, looked up again otherwise
    private bool Found(ref SceneObject? o, string name)
    {
        if (o is { IsLive: true, ActiveInHierarchy: true }) return true;
        o = null;
        if (_wait-- > 0) return false;
        _wait = LookAgainFrames;
        o = CurrentScene.FindByName(name);
        if (o is not null) _wait = 0;
        return o is not null;
    }
}
