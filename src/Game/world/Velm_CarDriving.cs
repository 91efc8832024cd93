using Homestead.Game.Player;

namespace Homestead.Game.World;

/// <summary>
/// Drives the car slowly with the movement keys while the player sits in it: W and S for the pedals, A and D to
/// steer. It stops at whatever stands in its way and stays on the ground the house stands on.
/// </summary>
public class Velm_CarDriving : Component, IEveryFrame
{
    public Transform? car;
    /// <summary>Top speeds forward and back, metres a second.</summary>
    public float maxSpeed = 4f, maxReverse = 2f;
    /// <summary>Speed gained a second with a pedal down, and lost a second without.</summary>
    public float acceleration = 3f, braking = 4f;
    /// <summary>Turn at full steering, degrees a second at top speed.</summary>
    public float turnRate = 55f;
    /// <summary>From the car's middle to its bumper, metres.</summary>
    public float halfLength = 2.1f;
    /// <summary>How far from the ground's middle it may go, metres.</summary>
    public float reach = HouseBuilder.GroundSide / 2 - 3;
    public Vector2 groundCentre;

    public float Speed { get; private set; }

    protected override void WhenEnabled()
    {
        Speed = 0;
        GameContexts.Of(this).Push(this, GameContexts.Vehicle);
    }

    protected override void WhenDisabled()
    {
        if (Runtime is { } r) r.Contexts.Pop(this);
    }

    public void EveryFrame()
    {
        if (car is null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var contexts = GameContexts.Of(this);
        float pedal = Math.Clamp(contexts.Axis(GameContexts.Vehicle, InputNames.Vertical), -1, 1);
        float steer = Math.Clamp(contexts.Axis(GameContexts.Vehicle, InputNames.Horizontal), -1, 1);
        if (!float.IsFinite(pedal)) pedal = 0;
        if (!float.IsFinite(steer)) steer = 0;

        float target = pedal > 0 ? pedal * maxSpeed : pedal * maxReverse;
        float rate = pedal == 0 || MathF.Sign(target) != MathF.Sign(Speed) && Speed != 0 ? braking : acceleration;
        Speed = Speed < target ? MathF.Min(target, Speed + rate * dt) : MathF.Max(target, Speed - rate * dt);

        // steering turns the car the way it rolls, more the faster it goes
        float yaw = -steer * turnRate * (Speed / maxSpeed) * dt;
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f) * car.Rotation;

        var forward = car.Forward; forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        float step = Speed * dt;
        var dir = step >= 0 ? forward : -forward;
        var from = car.Position + Vector3.UnitY * 0.6f;
        if (MathF.Abs(step) > 0 && Physics.Raycast(from, dir, out _, halfLength + MathF.Abs(step) + 0.1f, Layers.Mask(Layers.Default, Layers.Item)))
        {
            Speed = 0;
            return;
        }
        var next = car.Position + forward * step;
        var off = new Vector2(next.X, next.Z) - groundCentre;
        if (MathF.Abs(off.X) > reach || MathF.Abs(off.Y) > reach) { Speed = 0; return; }
        car.Position = next;
    }
}
