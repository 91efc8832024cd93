using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Combat.Weapons;

/// <summary>Tilts the view sideways while a lean is held, to peek round a corner.</summary>
public class Velm_Leaning : Component, IEveryFrame
{
    /// <summary>Names of the keyboard leans; the gamepad leans with the triggers.</summary>
    public const string LeanLeft = "LeanLeft", LeanRight = "LeanRight";

    /// <summary>Lean angle, degrees.</summary>
    public float angle = 10f;
    /// <summary>Rate of the lean follow, per second.</summary>
    public float smoothTime = 5f;
    public bool isLeaning;
    /// <summary>The interaction lock is clear (recomputed every frame).</summary>
    public bool canLean;

    void IEveryFrame.EveryFrame()
    {
        var input = GameContexts.Of(this);
        canLean = !(input.InteractionLocked || Velm_RaycastManager.ExaminingObject || Velm_RaycastManager.ReadingPaper || Velm_RaycastManager.UsingSecurityCam);
        float right = input.Axis(GameContexts.Playing, InputNames.RightTrigger);
        float left = input.Axis(GameContexts.Playing, InputNames.LeftTrigger);
        // the view keeps whatever tilt it has until the lock clears
        if (!canLean) return;

        Quaternion target;
        if (right != 0 || input.Held(GameContexts.Playing, LeanRight))
        {
            isLeaning = true;
            target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        }
        else if (left != 0 || input.Held(GameContexts.Playing, LeanLeft))
        {
            isLeaning = true;
            target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }
        else
        {
            isLeaning = false;
            target = Quaternion.Identity;
        }
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, target, SwayWeapon.Step(Time.DeltaTime, smoothTime));
    }
}
