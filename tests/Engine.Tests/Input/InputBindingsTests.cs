/*
 * Checks the table that ties input names to keys, mouse and pad, and the mapper that turns a
 * DeviceSnapshot into the input state a game reads. A snapshot holds both what is down at the
 * reading and the events since the last one, so a quick tap can appear in the events alone. Mapper
 * tests call Apply and then step the host, in that order, because components read during the step
 * what Apply has written. Reader does that reading from inside the frame. A snapshot used for
 * several frames keeps its contents, so the test itself must clear keys, buttons or events.
 */
using Homestead.Engine.Tests.UI;

namespace Homestead.Engine.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// Names the default table must contain, matched as exact strings, so spelling and spaces
    /// count. The check runs one way: further names in the table do not fail it.
    /// </summary>
    private static readonly string[] GameNames =
    [
        "WeaponShoot", "WeaponReload", "WeaponAttachment", "WeaponAim", "Interact", "Submit", "Examin_Mouse X", "Examin_Mouse Y",
        "MeleeSwitch", "FiregunSwitch", "DpadX", "DpadY", "RightTrigger", "LeftTrigger", "Mouse X", "Mouse Y",
        "Horizontal", "Vertical", "Jump", "Run", "Pause", "Back", "Flashlight",
    ];

    [Fact]
    public void DefaultTable_HasEveryNameAndEachHasASource()
    {
        var table = InputBindings.CreateDefault();
        var missing = GameNames.Where(n => !table.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"not bound: {string.Join(", ", missing)}");
        // Collects every name without a source, so that one failure lists them all.
        var silent = table.All.Where(b => !b.Sources().Any()).Select(b => b.Name).ToList();
        Assert.True(silent.Count == 0, $"no source: {string.Join(", ", silent)}");
    }

    [Fact]
    public void DefaultTable_SharesNoSourceWithinAContext()
    {
        var clashes = InputBindings.CreateDefault().Clashes();
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void Clashes_ReportsTheSourceAndBothNames()
    {
        // E is a button key of A and the negative key of B, both in Play, so the check has to look
        // across binding kinds and axis directions. C also uses E, but in Menu, and so is not
        // reported.
        var table = new InputBindings(
        [
            new InputBinding("A", BindingKind.Button, BindingContext.Play) { Keys = [InputKey.E] },
            new InputBinding("B", BindingKind.Axis, BindingContext.Play) { NegativeKeys = [InputKey.E] },
            new InputBinding("C", BindingKind.Button, BindingContext.Menu) { Keys = [InputKey.E] },
        ]);
        Assert.Equal(["key E: A, B"], table.Clashes());
    }

    [Fact]
    public void Mapper_TurnsKeysIntoButtonEdgesAndAxes()
    {
        using var rig = new UiRig();
        var mapper = new BindingMapper(rig.Runtime);
        var s = new DeviceSnapshot();
        var seen = new List<string>();
        // Each entry reads down/held/up for Jump, then the two axes. It is written during the
        // frame, because a down or up edge lasts for one frame only.
        rig.Scene.Create("Game").Add<Reader>(r => r.Read = i => seen.Add($"{i.GetButtonDown("Jump")}/{i.GetButton("Jump")}/{i.GetButtonUp("Jump")} {i.GetAxis("Horizontal")} {i.GetAxis("Vertical")}"));

        // W and Up both drive Vertical forwards, yet the axis reads 1 and not 2.
        s.Keys.UnionWith([InputKey.Space, InputKey.D, InputKey.W, InputKey.Up]);
        Frame(rig, mapper, s);
        Frame(rig, mapper, s);
        // Dropping Space from the held keys is what gives the third frame its up edge.
        s.Keys.Clear();
        s.Keys.UnionWith([InputKey.A, InputKey.D]);       // both ways at once cancel out
        Frame(rig, mapper, s);

        Assert.Equal(["True/True/False 1 1", "False/True/False 1 1", "False/False/True 0 0"], seen);
    }

    [Fact]
    public void Mapper_LeavesNamesDrivenElsewhereAlone()
    {
        using var rig = new UiRig();
        var mapper = new BindingMapper(rig.Runtime);
        var idle = new DeviceSnapshot();
        // Set directly on the input state, not through the mapper. An idle snapshot must not write
        // a release or a zero over these, on the first reading or on the next.
        rig.Input.Press("Jump");
        rig.Input.SetAxis("Vertical", 1);

        Frame(rig, mapper, idle);
        Frame(rig, mapper, idle);

        Assert.True(rig.Input.GetButton("Jump"));
        Assert.Equal(1, rig.Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// Tilt beyond the dead zone is rescaled to run from 0 to 1. The second row implies an edge at
    /// 0.15: (0.575 - 0.15) / (1 - 0.15) = 0.5. Without the rescaling the axis would jump as the
    /// stick left the zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]        // inside the dead zone
    [InlineData(0.575f, 0.5f)]    // halfway between the zone's edge and full tilt
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void Mapper_AppliesTheStickDeadZone(float stick, float expected)
    {
        using var rig = new UiRig();
        var mapper = new BindingMapper(rig.Runtime);
        var s = new DeviceSnapshot { PadConnected = true };
        s.PadAxes[(int)InputPadAxis.LeftX] = stick;
        s.PadAxes[(int)InputPadAxis.LeftY] = stick;      // down on the stick is backwards

        mapper.Apply(s);

        Assert.Equal(expected, rig.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(-expected, rig.Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Mapper_MouseLooksOnlyWithALockedCursor()
    {
        using var rig = new UiRig();
        var mapper = new BindingMapper(rig.Runtime);
        // A movement of 10 gives an axis of 1, so the factor is 0.1; the 20 downwards becomes -2
        // because the vertical axis is flipped.
        var s = new DeviceSnapshot { MouseDelta = new Vector2(10, 20) };

        mapper.Apply(s);
        Assert.Equal(0, rig.Input.GetAxis("Mouse X"));
        Assert.Equal(1, rig.Input.GetAxis("Examin_Mouse X"), 3);   // examining works with a free cursor
        rig.Host.StepFrame();

        rig.Input.CursorLocked = true;
        mapper.Apply(s);
        Assert.Equal(1, rig.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(-2, rig.Input.GetAxis("Mouse Y"), 3);          // moving down looks down
    }

    [Theory]
    [InlineData(InputKey.Right, 1f)]
    [InlineData(InputKey.Left, -1f)]
    public void Mapper_KeyTappedBetweenReadings_TiltsItsAxisForOneFrame(InputKey key, float tilt)
    {
        using var rig = new UiRig();
        var mapper = new BindingMapper(rig.Runtime);
        var s = new DeviceSnapshot();
        // Both events fall into one reading and Keys stays empty, so a mapper that looked only at
        // held keys would miss the tap.
        s.Events.AddRange([DeviceEvent.KeyDown(key), DeviceEvent.KeyUp(key)]);
        mapper.Apply(s);
        Assert.Equal(tilt, rig.Input.GetAxis("Horizontal"));
        rig.Host.StepFrame();
        // A snapshot without events brings the axis back to 0, so the tilt does not stick.
        mapper.Apply(new DeviceSnapshot());
        Assert.Equal(0, rig.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void MousePressOnAWidget_ClicksItAndDoesNotShoot()
    {
        using var rig = new UiRig();
        var clicks = 0;
        // Covers 200 by 100 from the top left corner, so (100, 50) lies on the button and (600,
        // 400) on the open view.
        Ui.Button(rig.Root, "Buy", "Buy", () => clicks++, r => r.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(200, 100)));
        var mapper = new BindingMapper(rig.Runtime);
        var shooting = new List<bool>();
        rig.Scene.Create("Gun").Add<Reader>(r => r.Read = i => shooting.Add(i.GetButton("WeaponShoot")));
        var s = new DeviceSnapshot { MousePosition = new Vector2(100, 50) };

        s.MouseButtons.Add(InputMouseButton.Left);        // a click on the button
        Frame(rig, mapper, s);
        s.MouseButtons.Clear();
        Frame(rig, mapper, s);
        s.MouseButtons.Add(InputMouseButton.Left);        // pressed on it, dragged off while held
        Frame(rig, mapper, s);
        // The press still belongs to the button it began on: moving off does not turn it into a
        // shot, and letting go out here is not a click.
        s.MousePosition = new Vector2(600, 400);
        Frame(rig, mapper, s);
        s.MouseButtons.Clear();
        Frame(rig, mapper, s);
        s.MouseButtons.Add(InputMouseButton.Left);        // pressed on the open view
        Frame(rig, mapper, s);

        Assert.Equal(1, clicks);
        // One entry for each frame; only the sixth, where the press began on the open view,
        // shoots.
        Assert.Equal([false, false, false, false, false, true], shooting);
    }

    // Each row: the events of one reading (the state after it shows nothing held), whether the cursor is locked,
    // and what the game reads that frame and the next.
    [Theory]
    [InlineData("key E", false, "Interact:down", "Interact:-")]
    [InlineData("mouse on view", true, "WeaponShoot:down", "WeaponShoot:-")]
    [InlineData("mouse on view", false, "WeaponShoot:down", "WeaponShoot:-")]
    [InlineData("mouse on button", false, "WeaponShoot:- click", "WeaponShoot:- click")]
    [InlineData("mouse on button twice", false, "WeaponShoot:- click click", "WeaponShoot:- click click")]
    [InlineData("mouse down on button, up on view", false, "WeaponShoot:-", "WeaponShoot:-")]
    [InlineData("touch on button", false, "WeaponShoot:- click touch", "WeaponShoot:- click touch")]
    public void PressAndReleaseBetweenTwoReadings_ReadAsOnePress(string what, bool locked, string thisFrame, string nextFrame)
    {
        using var rig = new UiRig();
        var clicks = 0;
        Ui.Button(rig.Root, "Buy", "Buy", () => clicks++, r => r.At(UiAnchor.TopLeft, Vector2.Zero, new Vector2(200, 100)));
        var mapper = new BindingMapper(rig.Runtime);
        string name = what.StartsWith("key") ? "Interact" : "WeaponShoot";
        var seen = new List<string>();
        // Adds one " click" for every click so far. The count is never reset, so the second frame
        // repeats the first frame's clicks and would show any extra one. Clicks already appear in
        // the first entry because they are delivered before components run.
        rig.Scene.Create("Game").Add<Reader>(r => r.Read = i =>
            seen.Add($"{name}:{(i.GetButtonDown(name) ? "down" : "-")}{string.Concat(Enumerable.Repeat(" click", clicks))}{(i.TouchUsed ? " touch" : "")}"));
        rig.Input.CursorLocked = locked;
        Vector2 button = new(100, 50), view = new(600, 400);
        // The pointer rests on the view while events carry their own positions, so a click on the
        // button must be judged by the event's position.
        var s = new DeviceSnapshot { MousePosition = view };
        switch (what)
        {
            case "key E": s.Events.AddRange([DeviceEvent.KeyDown(InputKey.E), DeviceEvent.KeyUp(InputKey.E)]); break;
            case "mouse on view": s.Events.AddRange([DeviceEvent.MouseDown(InputMouseButton.Left, view), DeviceEvent.MouseUp(InputMouseButton.Left, view)]); break;
            case "mouse on button": s.Events.AddRange([DeviceEvent.MouseDown(InputMouseButton.Left, button), DeviceEvent.MouseUp(InputMouseButton.Left, button)]); break;
            case "mouse on button twice":
                for (int i = 0; i < 2; i++) s.Events.AddRange([DeviceEvent.MouseDown(InputMouseButton.Left, button), DeviceEvent.MouseUp(InputMouseButton.Left, button)]);
                break;
            case "mouse down on button, up on view": s.Events.AddRange([DeviceEvent.MouseDown(InputMouseButton.Left, button), DeviceEvent.MouseUp(InputMouseButton.Left, view)]); break;
            case "touch on button": s.Events.AddRange([DeviceEvent.TouchDown(button), DeviceEvent.TouchUp(button)]); break;
        }

        Frame(rig, mapper, s);
        // Left in place, the same events would be applied again; without them the second frame
        // shows that the press has ended.
        s.Events.Clear();
        Frame(rig, mapper, s);

        Assert.Equal([thisFrame, nextFrame], seen);
        // The release was handled as well, although it came in the same reading as the press.
        Assert.False(rig.Input.PointerHeld);
    }

    private static void Frame(UiRig rig, BindingMapper mapper, DeviceSnapshot s)
    {
        mapper.Apply(s);
        rig.Host.StepFrame();
    }

    /// <summary>
    /// Lets a test see input as a game component does, in EveryFrame, through a callback set while
    /// the component is added.
    /// </summary>
    private sealed class Reader : Component, IEveryFrame
    {
        public Action<InputState>? Read;
        public void EveryFrame() => Read?.Invoke(Input);
    }
}
