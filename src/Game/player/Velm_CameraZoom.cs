namespace Homestead.Game.Player;

/// <summary>
/// Keeps the main camera's field of view at its normal width: while enabled it eases any zoom back. A scope turns
/// it off while it zooms in, and turning it on again lets the view widen smoothly.
/// </summary>
public class Velm_CameraZoom : Component, IEveryFrame
{
    /// <summary>Degrees the view returns to.</summary>
    public float normalFOV = 65f;
    /// <summary>Degrees per second of the return.</summary>
    public float returnSpeed = 120f;

    private Camera? _camera;

    protected override void WhenCreated() => _camera = SceneObject.Get<Camera>();

    public void EveryFrame()
    {
        if (_camera is null || _camera.FieldOfView == normalFOV) return;
        float step = returnSpeed * Time.DeltaTime;
        float fov = _camera.FieldOfView;
        _camera.FieldOfView = fov < normalFOV ? MathF.Min(normalFOV, fov + step) : MathF.Max(normalFOV, fov - step);
    }
}
