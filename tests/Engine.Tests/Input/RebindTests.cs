/*
 * Covers changing which key or mouse button drives a name. InputBindings holds the table,
 * InputSource reads and writes sources as text such as "key E", and BindingMapper turns held
 * devices into named input using the runtime's table. The tests check that a rebind takes effect
 * and stays within its own runtime, that impossible ones are refused without a trace, that a reset
 * restores the defaults, and that the mapper reports a newly pressed source, which a rebinding
 * screen can listen for.
 */
using Homestead.Engine.Tests.UI;

namespace Homestead.Engine.Tests.Input;

public class RebindTests
{
    /// <summary>
    /// The last column has to match the default table, since the test expects that source to have
    /// stopped working. With the axis side set, it is the negative key that moves, so Vertical
    /// loses S.
    /// </summary>
    public static TheoryData<string, bool, string, string> Rebinds => new()
    {
        // name, axis side, new source, the source it replaces
        { "Jump", false, "key G", "key Space" },
        { "Vertical", true, "key K", "key S" },
        { "WeaponShoot", false, "key K", "mouse Left" },
        { "Interact", false, "mouse Right", "key E" },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void Rebind_NewSourceDrivesTheName_OldOneNoLonger(string name, bool negative, string newSource, string oldSource)
    {
        using var rig = new UiRig();
        rig.Input.CursorLocked = true; // mouse buttons reach the bindings, not the widgets
        var table = rig.Runtime.Bindings;
        var mapper = new BindingMapper(rig.Runtime);
        Assert.True(InputSource.TryParse(newSource, out var source));

        Assert.True(table.Rebind(name, source, negative));

        Assert.Equal(newSource, table.SourceText(name, negative));
        // Tested against zero and not against 1, because the row for the axis's negative side
        // reads below zero.
        Assert.NotEqual(0f, Read(rig, mapper, newSource, name));
        Assert.Equal(0f, Read(rig, mapper, oldSource, name));
        // other runtimes keep theirs
        using var other = new UiRig();
        Assert.Equal(oldSource, other.Runtime.Bindings.SourceText(name, negative));
    }

    [Fact]
    public void Rebind_KeepsSecondKeys_AndResetPutsTheDefaultsBack()
    {
        var table = InputBindings.CreateDefault();
        Assert.True(table.TrySetSourceText("Run", "key LeftControl"));
        // A rebind replaces the first key and leaves the second: LeftShift gives way to
        // LeftControl and RightShift stays. The negative side of an axis follows the same rule,
        // with J in place of A and Left kept.
        Assert.Equal([InputKey.LeftControl, InputKey.RightShift], table.Find("Run")!.Keys);
        Assert.True(table.TrySetSourceText("Horizontal", "key J", negative: true));
        Assert.Equal([InputKey.J, InputKey.Left], table.Find("Horizontal")!.NegativeKeys);
        int version = table.Version;

        table.ResetToDefaults();

        // Putting the defaults back counts as a change, so whoever compares versions will notice
        // it.
        Assert.True(table.Version > version);
        Assert.Equal("key LeftShift", table.SourceText("Run"));
        Assert.Equal("key A", table.SourceText("Horizontal", negative: true));
        Assert.Empty(table.Clashes());
    }

    [Theory]
    [InlineData("Mouse X", "key K", false)]        // a motion has no key to move
    [InlineData("Horizontal", "mouse Right", false)] // an axis reads no mouse buttons
    [InlineData("Jump", "key K", true)]              // a button has no -1 side
    [InlineData("Jmup", "key K", false)]
    public void Rebind_RefusesWhatTheNameCannotTake_AndChangesNothing(string name, string source, bool negative)
    {
        var table = InputBindings.CreateDefault();
        // Every source here reads as valid text, so the refusal comes from the name and the side,
        // not from the parser. A refused rebind must leave Version at 0, where a new table starts.
        Assert.True(InputSource.TryParse(source, out var s));
        Assert.False(table.Rebind(name, s, negative));
        Assert.Equal(0, table.Version);
    }

    [Theory]
    [InlineData("key E", true)]
    [InlineData("  key LeftShift ", true)]
    [InlineData("mouse Side", true)]
    [InlineData("key Digit5", true)]
    [InlineData("key Jmup", false)]
    [InlineData("key 5", false)]      // enum parsing would take the number
    [InlineData("key A,B", false)]    // and a list of names
    [InlineData("key None", false)]
    [InlineData("pad South", false)]
    [InlineData("Key E", false)]
    [InlineData("E", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SourceText_ReadsOnlyWhatItWrites(string? text, bool ok)
    {
        Assert.Equal(ok, InputSource.TryParse(text, out var s));
        // What was read must be written back the same apart from the spaces around it, so a saved
        // setting survives loading and saving. Upper and lower case count, hence the refusal of
        // "Key E".
        if (ok) Assert.Equal(text!.Trim(), s.ToString());
    }

    [Fact]
    public void Mapper_ReportsTheKeyThatWentDown_ForOneFrame()
    {
        using var rig = new UiRig();
        var mapper = new BindingMapper(rig.Runtime);
        var seen = new List<string>();
        rig.Scene.Create("Reader").Add<Reader>(r => r.Read = i => seen.Add(i.SourcePressed?.ToString() ?? "-"));
        var s = new DeviceSnapshot();

        s.Keys.Add(InputKey.K);          // bound to nothing
        Step(rig, mapper, s);
        // No key events are added in this test, so the mapper has to tell a new press by comparing
        // the held keys with those of the frame before. In the third step K is still held and the
        // middle button alone is new.
        Step(rig, mapper, s);            // still held: not new
        s.MouseButtons.Add(InputMouseButton.Middle);
        Step(rig, mapper, s);

        Assert.Equal(["key K", "-", "mouse Middle"], seen);
    }

    /// <summary>
    /// Holds one source for a frame and returns what the name reads: 1 for a held button, otherwise
    /// the axis value. The value is taken before the step. A second frame with an empty snapshot
    /// lets the source go, so the next call starts from rest and can't pick up a leftover.
    /// </summary>
    private static float Read(UiRig rig, BindingMapper mapper, string sourceText, string name)
    {
        Assert.True(InputSource.TryParse(sourceText, out var source));
        var s = new DeviceSnapshot();
        if (source.Mouse is { } m) s.MouseButtons.Add(m);
        else s.Keys.Add(source.Key);
        mapper.Apply(s);
        float value = rig.Input.GetButton(name) ? 1f : rig.Input.GetAxis(name);
        rig.Host.StepFrame();
        mapper.Apply(new DeviceSnapshot());
        rig.Host.StepFrame();
        return value;
    }

    /// <summary>
    /// Applies before stepping, so the Reader sees this snapshot's input in the same frame. The
    /// snapshot is left as it was, which is what keeps K held from one call to the next.
    /// </summary>
    private static void Step(UiRig rig, BindingMapper mapper, DeviceSnapshot s)
    {
        mapper.Apply(s);
        rig.Host.StepFrame();
    }

    private sealed class Reader : Component, IEveryFrame
    {
        public Action<InputState>? Read;
        public void EveryFrame() => Read?.Invoke(Input);
    }
}
