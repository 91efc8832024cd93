using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Combat.Weapons;

/// <summary>Tilts the view sideways while a lean is held, to peek round a corner.</summary>
public class Velm_Leaning : Component, IEveryFrame
{
    /// <summary>Lean angle, degrees.</summary>
    public float angle = 10f;
    /// <summary>Rate of the lean follow, per second.</summary>
    public float smoothTime = 5f;
    public bool isLeaning;
    /// <summary>The interaction lock is clear (recomputed every frame).</summary>
    public bool canLean;

    /// <summary>The lean now, on top of whatever else turns this transform (the look's pitch).</summary>
    public Quaternion Tilt { get; private set; } = Quaternion.Identity;

    private Quaternion _base = Quaternion.Identity, _written;
    private bool _wrote;

    void IEveryFrame.EveryFrame()
    {
        var input = GameContexts.Of(this);
        canLean = !(input.InteractionLocked || Velm_RaycastManager.ExaminingObject || Velm_RaycastManager.ReadingPaper || Velm_RaycastManager.UsingSecurityCam);
        float right = input.Axis(GameContexts.Playing, InputNames.RightTrigger);
        float left = input.Axis(GameContexts.Playing, InputNames.LeftTrigger);
        // the look writes its pitch on the same transform each frame; when it has not, what is there is our own last turn
        var current = Transform.LocalRotation;
        _base = _wrote && current == _written ? _base : current;
        // the view keeps whatever tilt it has until the lock clears
        if (canLean) Tilt = Quaternion.Slerp(Tilt, Target(input, right, left), SwayWeapon.Step(Time.DeltaTime, smoothTime));
        Transform.LocalRotation = _base * Tilt;
        _written = Transform.LocalRotation;
        _wrote = true;
    }

    private Quaternion Target(InputContexts input, float right, float left)
    {
        Quaternion target;
        if (right != 0 || input.Held(GameContexts.Playing, InputNames.LeanRight))
        {
            isLeaning = true;
            target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        }
        else if (left != 0 || input.Held(GameContexts.Playing, InputNames.LeanLeft))
        {
            isLeaning = true;
            target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }
        else
        {
            isLeaning = false;
            target = Quaternion.Identity;
        }
        return target;
    }
}
