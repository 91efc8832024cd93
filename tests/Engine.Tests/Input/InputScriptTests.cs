using Homestead.Engine.Tests.UI;

namespace Homestead.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// One script with most of the commands in it. Names are checked while parsing, so they must
    /// match the bindings to the letter, Examin_Mouse Y included, and since a name may hold a
    /// space, the value is what follows the whole name. The quit on 900 sets the last frame.
    /// </summary>
    private const string Good = """
        # walk forward, look right, open the shop
        10 press Vertical
        12 axis Mouse X 0.5
        12 delta Examin_Mouse Y -2
        20 hold Jump 3
        40 release Vertical
        50 tap Interact
        60 click PlayButton
        70 pointer 640 360
        71 down
        72 up 10 20
        73 wheel -1.5
        80 screenshot shop-open.png
        900 quit
        """;

    [Fact]
    public void Parse_ReadsAGoodScript()
    {
        var script = InputScript.Parse(Good);
        Assert.Equal(900, script.LastFrame);
        Assert.Equal(61, InputScript.Parse("60 click PlayButton").LastFrame);   // the release comes a frame later
        // Three frames of holding from 20 cover 20, 21 and 22, and the release on 23 is the last
        // thing the script does. The Windows line ending must not become part of the number.
        Assert.Equal(23, InputScript.Parse("20 hold Jump 3\r\n").LastFrame);
        // relative frames add up; a wait counts at its full limit
        Assert.Equal(135, InputScript.Parse("+10 press Jump\n+5 release Jump\nwait shown Shop 100\n+20 quit").LastFrame);
        // In the script above, 10 + 5 + 100 + 20 makes 135. A wait without a limit of its own
        // counts as DefaultWaitFrames, and the quit on 10, the same frame as the wait, adds
        // nothing.
        Assert.Equal(10 + InputScript.DefaultWaitFrames, InputScript.Parse("10 wait scene House\n10 quit").LastFrame);
    }

    [Theory]
    [InlineData("10 press Vertical\nfoo press Jump", 2, "frame number")]
    [InlineData("-5 press Jump", 1, "frame number")]
    [InlineData("10", 1, "command after the frame")]
    [InlineData("10 jump", 1, "unknown command 'jump'")]
    [InlineData("10 press", 1, "expected an input name")]
    [InlineData("10 press Jmup", 1, "unknown input name 'Jmup'")]
    [InlineData("10 hold Jump", 1, "hold needs a name and a number")]
    [InlineData("10 hold Jump 0", 1, "1 or more")]
    [InlineData("10 hold Jump 2.5", 1, "whole number")]
    [InlineData("10 axis Mouse X", 1, "not a number")]
    [InlineData("10 axis Jump 1", 1, "'Jump' is a button")]
    [InlineData("10 axis Horizontal NaN", 1, "not a number")]
    [InlineData("10 pointer 5", 1, "x and y")]
    [InlineData("10 down 5", 1, "both x and y")]
    [InlineData("10 wheel", 1, "one value")]
    [InlineData("10 click", 1, "name of a widget")]
    [InlineData("10 quit now", 1, "nothing after")]
    [InlineData("10 screenshot ../x.png", 1, "plain file name")]
    [InlineData("10 screenshot shot.bmp", 1, "plain file name")]
    [InlineData("# fine\n\n20 press Jump\n10 release Jump", 4, "comes before frame 20")]
    [InlineData("20 press Jump\n+5 release Jump\n24 tap Jump", 3, "comes before frame 25")]
    [InlineData("+ press Jump", 1, "+FRAMES")]
    [InlineData("+-3 press Jump", 1, "+FRAMES")]
    [InlineData("99999999999999999999999 press Jump", 1, "past the last frame")]
    [InlineData("10000000 press Jump\n+1 release Jump", 2, "past the last frame")]
    [InlineData("10 hold Jump 10000001", 1, "at most 10000000")]
    [InlineData("10 axis Horizontal 1.5", 1, "out of range for an axis value")]
    [InlineData("10 axis Mouse X -2", 1, "out of range")]
    [InlineData("10 delta Mouse X 3e38", 1, "out of range for a delta")]
    [InlineData("10 delta Mouse X 1e39", 1, "not a number")]
    [InlineData("10 delta Mouse Y -Infinity", 1, "not a number")]
    [InlineData("10 pointer 640 1e6", 1, "out of range for a pointer coordinate")]
    [InlineData("10 up -100001 0", 1, "out of range")]
    [InlineData("10 wheel 5000", 1, "out of range for a wheel value")]
    [InlineData("10 wait", 1, "'scene NAME' or 'shown OBJECT'")]
    [InlineData("10 wait for BuyButton", 1, "'scene NAME' or 'shown OBJECT'")]
    [InlineData("wait shown", 1, "'scene NAME' or 'shown OBJECT'")]
    [InlineData("wait shown BuyButton 0", 1, "1 to 10000000")]
    [InlineData("wait scene House 99999999999", 1, "1 to 10000000")]
    public void Parse_StopsAtABadLineWithItsNumber(string text, int line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
        // The message carries the line in front for whoever runs the script, while Line and Reason
        // offer the two parts separately.
        Assert.StartsWith($"input script line {line}: ", e.Message);
    }

    [Fact]
    public void Parse_TakesValuesAtTheirLimits()
    {
        var script = InputScript.Parse("""
            1 axis Horizontal -1
            1 delta Mouse X 10000
            1 pointer -100000 100000
            wait shown Tab sofa 10000000
            +0 wheel -1000
            """);
        // The values above sit exactly on their limits and must pass. The wait starts on frame 1
        // and counts in full, so the last frame may lie beyond MaxFrame, which bounds the numbers
        // written in a script rather than their sum with waits. The limit is the last word of its
        // line, so the object's name can be Tab sofa.
        Assert.Equal(1 + InputScript.MaxFrame, script.LastFrame);
    }

    [Fact]
    public void Parse_RejectsAnOverlongLineAndAnOversizedScript()
    {
        // The second line is a comment of 1002 characters: the length limit holds for lines that
        // do nothing, too.
        var line = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 press Jump\n# " + new string('x', 1000)));
        Assert.Equal(2, line.Line);
        Assert.Contains("longer than 1000 characters", line.Reason);

        // One character past the limit and nothing but line breaks, so there is no single line to
        // blame and Line is 0.
        var whole = Assert.Throws<InputScriptException>(() => InputScript.Parse(new string('\n', InputScript.MaxScriptBytes + 1)));
        Assert.Equal(0, whole.Line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_StopsReadingAnEndlessOrHugeFile(bool device)
    {
        // The device never ends and has no useful length to ask for, so the limit must be kept
        // while reading. On systems without it that row returns early and checks nothing.
        string path = device ? "/dev/zero" : Path.Combine(Path.GetTempPath(), $"huge-input-script-{Guid.NewGuid():N}.txt");
        if (device && !File.Exists(path)) return;
        try
        {
            // The repeated line is 11 bytes of valid script, so size is the one thing to refuse.
            // 33554432 / 11 + 1 gives 3050403 lines or 33554433 bytes, a single byte too many.
            if (!device) File.WriteAllText(path, string.Concat(Enumerable.Repeat("1 tap Jump\n", InputScript.MaxScriptBytes / 11 + 1)));
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.Equal(0, e.Line);
            Assert.Contains("larger than 33554432 bytes", e.Message);
        }
        finally
        {
            // Only the file made here is deleted, not the device.
            if (!device) File.Delete(path);
        }
    }

    [Fact]
    public void Load_SaysAMissingFileOrFolderDoesNotExist_AndAFolderIsNoScript()
    {
        // .NET reports a missing file and a missing folder on the way to it with different
        // exceptions; both have to end in the same message.
        string missing = Path.Combine(Path.GetTempPath(), "no-such-input-script.txt"), inMissing = Path.Combine(Path.GetTempPath(), "no-such-folder-hs", "x");
        foreach (string path in (string[])[missing, inMissing])
        {
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.Equal(0, e.Line);
            Assert.Equal($"input script: '{path}' does not exist", e.Message);
        }
        Assert.Contains("is a folder, not a script", Assert.Throws<InputScriptException>(() => InputScript.Load(Path.GetTempPath())).Message);
    }

    [Fact]
    public void Apply_DrivesButtonsAxesAndClicksFrameByFrame()
    {
        using var rig = new UiRig();
        int clicks = 0;
        // The click in the script finds this button by its name, so the name has to match the one
        // on the click line.
        Ui.Button(rig.Root, "PlayButton", "Play", () => clicks++, r => r.At(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 50)));
        var script = InputScript.Parse("""
            2 press Vertical
            3 hold Jump 2
            4 release Vertical
            4 delta Mouse X 0.5
            6 click PlayButton
            9 quit
            """);
        // Hooked before the frame, so the components of frame f already see what the script's
        // lines for f did.
        rig.Host.BeforeFrame += f => script.Apply(f, rig.Runtime);
        var log = new List<string>();
        // Down is asked before held because a button that goes down also reads as held; asked the
        // other way round, frame 3 would log as held.
        rig.Scene.Create("Game").Add<Reader>(r => r.Read = i =>
            log.Add($"{i.GetAxis("Vertical")} {(i.GetButtonDown("Jump") ? "down" : i.GetButton("Jump") ? "held" : i.GetButtonUp("Jump") ? "up" : "-")} {i.GetAxis("Mouse X")} {i.PointerOverUi}"));

        // Twenty frames are allowed, but the quit on 9 ends the run, so the log has nine entries.
        rig.Host.StepFrames(20);

        Assert.Equal(
        [
            "0 - 0 False",      // 1
            "1 - 0 False",      // 2
            "1 down 0 False",   // 3
            "0 held 0.5 False", // 4
            "0 up 0 False",     // 5: two frames of holding end here
            "0 - 0 True",       // 6: pointer down on the button
            "0 - 0 True",       // 7: up on it: the click
            "0 - 0 True",       // 8: still over the button
            "0 - 0 True",       // 9: quit ends the run after this frame
        ], log);
        Assert.Equal(1, clicks);
        Assert.True(rig.Runtime.QuitRequested);
        Assert.True(script.Finished);
    }

    [Fact]
    public void Apply_ClickOnAWidgetNotShownStopsTheRun()
    {
        using var rig = new UiRig();
        var script = InputScript.Parse("# nothing here yet\n1 click PlayButton");
        var e = Assert.Throws<InputScriptException>(() => script.Apply(1, rig.Runtime));
        Assert.Equal(2, e.Line);
        Assert.Contains("PlayButton", e.Reason);
    }

    [Fact]
    public void Apply_CatchesUpOnSkippedFramesInFileOrder()
    {
        using var rig = new UiRig();
        var script = InputScript.Parse("1 press Jump\n3 release Jump\n5 press Run");

        // The first call comes on frame 4, so the lines for 1 and 3 are both overdue and run now
        // in file order. The press and the release land in one frame, which is why Jump reads as
        // down and up at once, while Run waits for frame 5 and keeps the script unfinished.
        script.Apply(4, rig.Runtime);

        Assert.True(rig.Input.GetButtonDown("Jump") && rig.Input.GetButtonUp("Jump"));
        // Apply is not hooked to the host in this test, so this step runs no further script line.
        rig.Host.StepFrame();
        Assert.False(rig.Input.GetButton("Jump"));
        Assert.False(rig.Input.GetButton("Run"));
        Assert.False(script.Finished);
    }

    [Fact]
    public void Apply_WaitsStopTheClock_AndLaterLinesCountFromTheWaitsEnd()
    {
        using var rig = new UiRig();
        rig.Runtime.Scenes.Register("House", _ => { });
        var script = InputScript.Parse("""
            +2 press Jump
            wait shown Later 50
            +3 tap Interact
            10 release Jump
            wait scene House
            +1 quit
            """);
        var log = new List<string>();
        rig.Host.BeforeFrame += f =>
        {
            // The button is made before Apply runs, so the wait that began on 2 sees it on 7, in
            // the same frame.
            if (f == 7) Ui.Button(rig.Root, "Later", "Later", () => { }, r => r.At(UiAnchor.Center, Vector2.Zero, new Vector2(100, 30)));
            script.Apply(f, rig.Runtime);
            // Loading comes after Apply on frame 20, so the wait for House can end on 21 at the
            // earliest.
            if (f == 20) rig.Runtime.Scenes.Load("House");
        };
        // The reader sits in Survivors rather than in the rig's scene, because the run changes
        // scene before it ends and the log has to cover all of it.
        rig.Runtime.Survivors.Create("Reader").Add<Reader>(r => r.Read = i =>
        {
            long f = rig.Runtime.Time.FrameCount;
            if (i.GetButtonDown("Jump")) log.Add($"{f} Jump down");
            if (i.GetButtonUp("Jump")) log.Add($"{f} Jump up");
            if (i.GetButtonDown("Interact")) log.Add($"{f} Interact");
        });

        rig.Host.StepFrames(100);

        // shown on 7, five frames after the wait began on 2: the lines after it move five frames later;
        // the scene comes on 21, eleven frames after the line before the second wait (10 + 5)
        Assert.Equal(["2 Jump down", "10 Interact", "15 Jump up"], log);
        // The wait for the scene ends on 21 and +1 puts the quit on 22, the last frame to run.
        Assert.Equal(22, rig.Runtime.Time.FrameCount);
        Assert.True(rig.Runtime.QuitRequested && script.Finished);
    }

    /// <summary>
    /// A wait from frame 3 with a limit of 5 gives up on 8, before that frame runs, so 7 frames are
    /// done; one from 4 with a limit of 2 gives up on 6, leaving 5. A scene that is not registered
    /// can't ever come, so that wait fails before the first frame instead of running to its limit.
    /// </summary>
    [Theory]
    [InlineData("3 press Jump\n3 wait shown Never 5", 7, "input script line 2: waited 5 frames for 'Never' to be shown")]
    [InlineData("\n+4 wait scene Menu 2", 5, "input script line 2: waited 2 frames for scene 'Menu' (the scene is '")]
    [InlineData("wait scene Nowhere", 0, "input script line 1: there is no scene 'Nowhere' to wait for; the scenes are: Menu")]
    public void Apply_AWaitThatRunsOutStopsTheRunWithItsLine(string text, long framesRun, string message)
    {
        using var rig = new UiRig();
        rig.Runtime.Scenes.Register("Menu", _ => { });
        var script = InputScript.Parse(text);
        rig.Host.BeforeFrame += f => script.Apply(f, rig.Runtime);

        var e = Assert.Throws<InputScriptException>(() => rig.Host.StepFrames(100));

        Assert.StartsWith(message, e.Message);
        Assert.Equal(framesRun, rig.Runtime.Time.FrameCount);
    }

    /// <summary>
    /// Hands the frame's InputState to a delegate, so a test can read input at the point where game
    /// code would. With no delegate set it does nothing.
    /// </summary>
    private sealed class Reader : Component, IEveryFrame
    {
        public Action<InputState>? Read;
        public void EveryFrame() => Read?.Invoke(Input);
    }
}
