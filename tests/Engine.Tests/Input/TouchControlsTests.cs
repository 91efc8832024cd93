/*
 * Checks the on-screen stick, look pad and buttons by sending pointer events to a UI rig and
 * reading the input names they drive. Make builds the controls under the rig's root, and each test
 * finds its target through the laid-out rectangles or a fixed point on the screen. The rig's
 * pointer calls run a frame themselves, so results can be read straight after them.
 */
using Homestead.Engine.Tests.UI;

namespace Homestead.Engine.Tests.Input;

public class TouchControlsTests
{
    /// <summary>
    /// The caller owns the rig and must dispose it; a tuple cannot do that itself, hence the
    /// separate using line in each test.
    /// </summary>
    private static (UiRig Rig, TouchControls Touch) Make()
    {
        var rig = new UiRig();
        var touch = Ui.Rect(rig.Root, "Touch").SceneObject.Add<TouchControls>();
        return (rig, touch);
    }

    [Fact]
    public void Stick_SetsTheMoveAxesWhileDraggedAndCentresOnRelease()
    {
        var (rig, touch) = Make();
        using var _ = rig;
        var centre = rig.Widgets.RectOf(touch.Stick!.SceneObject)!.Value.Center;
        float radius = rig.Widgets.RectOf(touch.Stick.SceneObject)!.Value.Width / 2;

        // Screen Y grows downwards, so a negative offset is up and gives a positive Vertical: half
        // a radius reads as 0.5.
        rig.Down(centre + new Vector2(0, -radius / 2));          // half-way up
        Assert.Equal(0, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0.5f, rig.Input.GetAxis("Vertical"), 3);

        rig.Move(centre + new Vector2(radius * 3, 0));           // far right: clamped to the rim
        Assert.Equal(1, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0, rig.Input.GetAxis("Vertical"), 3);
        // The drag belongs to the stick and must not fire the weapon as a plain left press would.
        Assert.False(rig.Input.GetButton("WeaponShoot"));

        rig.Up();
        Assert.Equal(0, rig.Input.GetAxis("Horizontal"));
        Assert.Equal(0, rig.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void LookPad_TurnsDragsIntoLookDeltas()
    {
        var (rig, _) = Make();
        using var __ = rig;
        var seen = new List<(float X, float Y)>();
        rig.Scene.Create("Look").Add<Reader>(r => r.Read = i => seen.Add((i.GetAxis("Mouse X"), i.GetAxis("Mouse Y"))));

        rig.Down(new Vector2(900, 100));
        rig.Move(new Vector2(920, 90));
        rig.Up();

        // The three calls give three frames, and just the move has a delta: 20 pixels right and 10
        // up become 2 and 1, a tenth of the distance with Y turned round.
        Assert.Equal([(0f, 0f), (2f, 1f), (0f, 0f)], seen.Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3))));
    }

    [Theory]
    [InlineData("WeaponShoot", false)]
    [InlineData("Jump", false)]
    [InlineData("WeaponAim", true)]
    [InlineData("Run", true)]
    public void Buttons_HoldOrToggleTheirNames(string name, bool toggles)
    {
        var (rig, touch) = Make();
        using var _ = rig;
        var button = rig.Widgets.FindWidget(TouchControls.ButtonObjects[name])!;
        var at = rig.Widgets.RectOf(button)!.Value.Center;

        rig.Down(at);
        Assert.True(rig.Input.GetButton(name));
        // The first release tells the kinds apart: a hold button lets go, a toggle stays on. The
        // click after it switches the toggle off, so both kinds end up released.
        rig.Up(at);
        Assert.Equal(toggles, rig.Input.GetButton(name));
        rig.Click(at);
        Assert.False(rig.Input.GetButton(name));

        // hiding the controls lets go of anything they hold
        rig.Down(at);
        Assert.True(rig.Input.GetButton(name));
        touch.SceneObject.SetActive(false);
        Assert.False(rig.Input.GetButton(name));
    }

    private sealed class Reader : Component, IEveryFrame
    {
        public Action<InputState>? Read;
        public void EveryFrame() => Read?.Invoke(Input);
    }
}
