/*
 * Steps single motion components through simulated input and compares the transforms they leave
 * with expected angles and offsets. Sway, kickback and leaning each ease towards a target, so the
 * tests either run long enough to settle or check one frame's share exactly. Leaning is also tried
 * with the inventory open, in the full house with its pause, and on top of a component that
 * rewrites the same rotation each frame.
 */
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Combat;

/// <summary>Sway, recoil settling and leaning, each frame at 60 frames per second.</summary>
public class WeaponMotionTests
{
    /// <summary>
    /// Takes the turn about Z out of a quaternion, in degrees. For a pure 10 degree roll, W is cos
    /// 5 and Z is sin 5, so the two arguments become sin 10 and cos 10 and the result is 10.
    /// </summary>
    private static float Roll(Quaternion q) => MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;

    /// <summary>
    /// The offset is the mouse movement times -0.02, held within 0.03 either way: 0.5 gives -0.01,
    /// while 10 would give -0.2 and is cut to -0.03.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.01f)]
    [InlineData(10f, -0.03f)]
    [InlineData(-10f, 0.03f)]
    public void Sway_LagsAgainstTheLook_ByAtMostTheLimit_AndDriftsBackWithoutIt(float mouseX, float offset)
    {
        using var rig = new GameRig(registerScenes: false);
        var rest = new Vector3(0.1f, -0.2f, -0.3f);
        var sway = rig.Scene.Create("Weapon", null, rest).Add<SwayWeapon>();
        rig.Host.StepFrame();

        rig.Host.Input.SetAxis(InputNames.MouseX, mouseX);
        // The motion is eased, so four seconds let it settle near its target before it is
        // measured.
        rig.Host.AdvanceSeconds(4f);
        Assert.Equal(rest.X + offset, sway.Transform.LocalPosition.X, 3);
        Assert.Equal(rest.Y, sway.Transform.LocalPosition.Y, 4);
        // the tilt heads for mouse x times the tilt angle about the forward axis
        var target = Rotations.FromEulerDegrees(0, 0, mouseX * sway.tiltAngle);
        // Unlike the offset, the expected tilt uses the raw mouse value without the 0.03 limit.
        Assert.True(Rotations.Angle(sway.Transform.LocalRotation, target) < 1f);

        rig.Host.Input.SetAxis(InputNames.MouseX, 0);
        rig.Host.AdvanceSeconds(6f);
        Assert.True(Vector3.Distance(rest, sway.Transform.LocalPosition) < 1e-3f);
        Assert.True(Rotations.Angle(Quaternion.Identity, sway.Transform.LocalRotation) < 0.5f);
    }

    [Fact]
    public void Kickback_ClosesAThirtiethOfTheAnglePerFrame_AtReturnSpeedTwo()
    {
        using var rig = new GameRig(registerScenes: false);
        var pivot = rig.Scene.Create("Kick");
        pivot.Add<Velm_StabilizeKickback>(k => k.myTransform = pivot.Transform);
        pivot.Transform.LocalRotation = Rotations.FromEulerDegrees(-12, 3, 0);
        float before = Rotations.Angle(Quaternion.Identity, pivot.Transform.LocalRotation);

        rig.Host.StepFrame();
        // Return speed 2 at 60 frames per second closes 2/60 of the remaining angle, so about 12.4
        // degrees becomes 12.0 and then 11.6. The share is of what is left, not of the starting
        // angle.
        Assert.Equal(before * 29f / 30f, Rotations.Angle(Quaternion.Identity, pivot.Transform.LocalRotation), 2);
        rig.Host.StepFrame();
        Assert.Equal(before * (29f / 30f) * (29f / 30f), Rotations.Angle(Quaternion.Identity, pivot.Transform.LocalRotation), 2);
    }

    /// <summary>
    /// Right is a negative roll and left a positive one. When both sides are held, by triggers or
    /// by a trigger and a key, the result is the full -10, not a sum that cancels out.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, false, -10f)]
    [InlineData(0f, 1f, false, false, 10f)]
    [InlineData(0f, 0f, true, false, -10f)]
    [InlineData(0f, 0f, false, true, 10f)]
    [InlineData(1f, 1f, false, false, -10f)]
    [InlineData(0f, 0.4f, true, false, -10f)]
    [InlineData(0f, 0f, false, false, 0f)]
    public void Leaning_RightWinsOverLeft(float rightTrigger, float leftTrigger, bool rightKey, bool leftKey, float roll)
    {
        using var rig = new GameRig(registerScenes: false);
        var lean = rig.Scene.Create("Camera").Add<Velm_Leaning>();
        var input = rig.Host.Input;
        input.SetAxis(InputNames.RightTrigger, rightTrigger);
        input.SetAxis(InputNames.LeftTrigger, leftTrigger);
        if (rightKey) input.Press(InputNames.LeanRight);
        if (leftKey) input.Press(InputNames.LeanLeft);

        rig.Host.AdvanceSeconds(3f);

        Assert.Equal(roll, Roll(lean.Transform.LocalRotation), 1);
        Assert.Equal(roll != 0, lean.isLeaning);
    }

    [Fact]
    public void Leaning_WhileTheInventoryIsOpen_KeepsItsTilt_UntilTheLockClears()
    {
        using var rig = new GameRig(registerScenes: false);
        var lean = rig.Scene.Create("Camera").Add<Velm_Leaning>();
        rig.Host.Input.Press(InputNames.LeanLeft);
        rig.Host.AdvanceSeconds(0.1f);
        float partway = Roll(lean.Transform.LocalRotation);
        // The tilt must be clear of both 0 and 10, or a frozen lean could not be told from one
        // that had finished or returned.
        Assert.InRange(partway, 1f, 9f);

        GameContexts.Of(lean).Push(this, GameContexts.Inventory);
        // With the key up the lean would normally return to 0, so an unchanged roll shows that the
        // open inventory holds it.
        rig.Host.Input.Release(InputNames.LeanLeft);
        rig.Host.AdvanceSeconds(1f);
        Assert.False(lean.canLean);
        Assert.Equal(partway, Roll(lean.Transform.LocalRotation), 3);

        // Pop must name the same owner that was pushed, here the test object itself.
        GameContexts.Of(lean).Pop(this);
        rig.Host.AdvanceSeconds(3f);
        Assert.True(lean.canLean);
        Assert.Equal(0f, Roll(lean.Transform.LocalRotation), 1);
    }

    [Fact]
    public void InTheHouse_TheLeanKeyTiltsThePlayersView_AndThePauseHoldsIt()
    {
        using var rig = new GameRig();
        rig.Prefs.SetInt("FirtTime0", 1);
        Homestead.Game.Profile.Constants.CurrentLevel = 0;
        rig.Runtime.Scenes.Load(Homestead.Game.Flow.GameScenes.Gameplay);
        rig.Host.StepFrame();
        var camera = rig.Runtime.FindByName("Player")!.Transform.Find("Camera")!;
        Assert.NotNull(camera.SceneObject.Get<Velm_Leaning>());

        rig.Host.Input.Press(InputNames.LeanRight);
        // Moves the look as well, so that the roll is checked while the camera is also pitched.
        rig.Host.Input.AddAxisDelta(InputNames.MouseY, 3);
        rig.Host.AdvanceSeconds(2f);
        Assert.Equal(-10f, Roll(camera.LocalRotation), 0);

        rig.Runtime.FindFirst<Homestead.Game.Flow.Popup>()!.buttonGamePause();
        // Released during the pause, when the view must not swing back to level.
        rig.Host.Input.Release(InputNames.LeanRight);
        rig.Host.AdvanceSeconds(1f);
        Assert.Equal(-10f, Roll(camera.LocalRotation), 0);
    }

    /// <summary>Writes a pitch on its transform every frame, as the look does on the player's camera.</summary>
    private sealed class Pitch : Component, IEveryFrame
    {
        public float Degrees;
        /// <summary>
        /// Replaces the whole rotation, wiping out any lean from the frame before, so the lean has
        /// to be laid on afresh each time.
        /// </summary>
        public void EveryFrame() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Degrees * MathF.PI / 180f);
    }

    [Fact]
    public void Leaning_RidesOnTopOfTheLooksPitch()
    {
        using var rig = new GameRig(registerScenes: false);
        var camera = rig.Scene.Create("Camera");
        var pitch = camera.Add<Pitch>(p => p.Degrees = 20);
        var lean = camera.Add<Velm_Leaning>();
        rig.Host.Input.Press(InputNames.LeanRight);

        rig.Host.AdvanceSeconds(3f);
        // The right-hand factor applies first, so the roll is made in the camera's own frame and
        // then pitched. Swapping the factors would describe a different view.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -10 * MathF.PI / 180f);
        Assert.True(Rotations.Angle(expected, camera.Transform.LocalRotation) < 0.2f);

        // a frame in which the look writes nothing (the game paused) leaves the view as it was
        pitch.Enabled = false;
        var held = camera.Transform.LocalRotation;
        rig.Host.StepFrames(5);
        // With nobody resetting the rotation, a lean that was simply added again would build up by
        // another 10 degrees each frame. Five still frames show that it is applied once only.
        Assert.True(Rotations.Angle(held, camera.Transform.LocalRotation) < 0.05f);
    }
}
