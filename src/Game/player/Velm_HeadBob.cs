/*
 * Each frame turns the controller's horizontal speed into a phase and an eased amplitude, then
 * offsets the object from the local position captured at creation.
 */
namespace Homestead.Game.Player;

/// <summary>Bobs the camera a little while the player walks, more while running.</summary>
public class Velm_HeadBob : Component, IEveryFrame
{
    public Velm_FirstPersonController? controller;
    /// <summary>Bob cycles per metre walked.</summary>
    public float frequency = 0.9f;
    public float walkAmplitude = 0.035f, runAmplitude = 0.06f;

    private Vector3 _rest;
    private float _phase, _amount;

    protected override void WhenCreated() => _rest = Transform.LocalPosition;

    public void EveryFrame()
    {
        float dt = Time.DeltaTime;
        if (controller is null || dt <= 0) return;
        var v = controller.velocity; v.Y = 0;
        float speed = v.Length();
        float target = controller.isRunning ? runAmplitude : speed > 0.2f ? walkAmplitude : 0f;
        // The cap keeps a frame longer than 1/6 s from overshooting the target.
        _amount += (target - _amount) * Math.Min(1f, dt * 6f);
        _phase += speed * frequency * dt * MathF.Tau;
        // Halving the phase gives one rise per cycle, about every 1.1 m at 0.9, and one sideways
        // sway per two.
        Transform.LocalPosition = _rest + new Vector3(MathF.Cos(_phase / 2) * _amount * 0.5f, MathF.Abs(MathF.Sin(_phase / 2)) * _amount, 0);
    }
}
