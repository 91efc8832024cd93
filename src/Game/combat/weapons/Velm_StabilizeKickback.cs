namespace Homestead.Game.Combat.Weapons;

/// <summary>Turns the firearm's recoil pivot back to rest after the shots of each frame kicked it.</summary>
public class Velm_StabilizeKickback : Component, IAfterEveryFrame
{
    /// <summary>Rate of the return to rest, per second.</summary>
    public float returnSpeed = 2f;
    /// <summary>The recoil pivot to settle; this object's own transform when unset.</summary>
    public Transform? myTransform;

    void IAfterEveryFrame.AfterEveryFrame()
    {
        var t = myTransform ?? Transform;
        t.LocalRotation = Quaternion.Slerp(t.LocalRotation, Quaternion.Identity, SwayWeapon.Step(Time.DeltaTime, returnSpeed));
    }
}
