using Homestead.Game.Player;

namespace Homestead.Game.Combat.Weapons;

/// <summary>Lets the held weapon lag behind and tilt against the look, so turning the view feels like moving a hand.</summary>
public class SwayWeapon : Component, IEveryFrame
{
    /// <summary>Position offset per unit of look input, metres.</summary>
    public float amount = 0.02f;
    /// <summary>Largest position offset on each axis, metres.</summary>
    public float maxAmount = 0.03f;
    /// <summary>Rate of the position follow, per second.</summary>
    public float Smooth = 3f;
    /// <summary>Rate of the tilt follow, per second.</summary>
    public float SmoothRotation = 2f;
    /// <summary>Tilt per unit of look input, degrees.</summary>
    public float tiltAngle = 25f;
    /// <summary>Rest position, the local position at start.</summary>
    public Vector3 def;

    protected override void FirstFrame() => def = Transform.LocalPosition;

    void IEveryFrame.EveryFrame()
    {
        var input = GameContexts.Of(this);
        float mx = Finite(input.Axis(GameContexts.Playing, InputNames.MouseX));
        float my = Finite(input.Axis(GameContexts.Playing, InputNames.MouseY));
        float dt = Time.DeltaTime;

        float ox = Math.Clamp(-mx * amount, -maxAmount, maxAmount);
        float oy = Math.Clamp(-my * amount, -maxAmount, maxAmount);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, def + new Vector3(ox, oy, 0), Step(dt, Smooth));

        var tilt = Rotations.FromEulerDegrees(my * tiltAngle, 0, mx * tiltAngle);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, tilt, Step(dt, SmoothRotation));
    }

    internal static float Step(float dt, float rate) => Math.Clamp(dt * rate, 0f, 1f) is var f && float.IsFinite(f) ? f : 0f;

    // a look axis that is not a number would stick the weapon wherever NaN leaves it
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
