namespace Homestead.Engine;

/// <summary>
/// Blocks the navigation mesh under its object while enabled: a box of <see cref="Size"/> around <see cref="Centre"/>
/// in the object's space, turned and scaled with it. When the object is moved the box follows once it has stood
/// still for a frame, so dragging a piece about does not make every agent search again each frame.
/// </summary>
public sealed class NavigationObstacle : Component, IAfterEveryFrame
{
    private NavigationWorld? _world;
    private NavigationMesh? _mesh;
    private int _handle = -1;
    private int _carvedVersion = -1;
    private int _lastVersion = -1;

    public Vector3 Centre { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsCarved => _handle >= 0;

    protected internal override void AfterCopy(CopyMap map)
    {
        // the handle is the original's; the copy carves its own box when enabled
        _handle = -1;
        _mesh = null;
        _world = null;
    }

    protected internal override void WhenEnabled() => Carve();
    protected internal override void WhenDisabled() => Uncarve();
    protected internal override void WhenDestroyed() => Uncarve();

    public void AfterEveryFrame()
    {
        var mesh = _world?.Mesh;
        int version = Transform.Version;
        if (mesh != _mesh || (version != _carvedVersion && version == _lastVersion)) Carve();
        _lastVersion = version;
    }

    private void Carve()
    {
        Uncarve();
        if (_world is null || _world.IsDestroyed) _world = NavigationWorld.Of(SceneObject.Scene);
        _mesh = _world?.Mesh;
        _carvedVersion = Transform.Version;
        if (_mesh is null) return;
        var box = new NavigationBox(Transform.TransformPoint(Centre), Size * Vector3.Abs(Transform.LossyScale), Transform.Rotation);
        _handle = _mesh.AddObstacle(box);
    }

    private void Uncarve()
    {
        if (_handle >= 0) _mesh?.RemoveObstacle(_handle);
        _handle = -1;
    }
}
