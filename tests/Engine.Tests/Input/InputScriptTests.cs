using Homestead.Engine.Tests.UI;

namespace Homestead.Engine.Tests.Input;

public class InputScriptTests
{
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
        Assert.Equal(23, InputScript.Parse("20 hold Jump 3\r\n").LastFrame);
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
    public void Parse_StopsAtABadLineWithItsNumber(string text, int line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith($"input script line {line}: ", e.Message);
    }

    [Fact]
    public void Load_ReportsAMissingFile()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(Path.GetTempPath(), "no-such-input-script.txt")));
        Assert.Equal(0, e.Line);
        Assert.Contains("cannot read", e.Message);
    }

    [Fact]
    public void Apply_DrivesButtonsAxesAndClicksFrameByFrame()
    {
        using var rig = new UiRig();
        int clicks = 0;
        Ui.Button(rig.Root, "PlayButton", "Play", () => clicks++, r => r.At(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 50)));
        var script = InputScript.Parse("""
            2 press Vertical
            3 hold Jump 2
            4 release Vertical
            4 delta Mouse X 0.5
            6 click PlayButton
            9 quit
            """);
        rig.Host.BeforeFrame += f => script.Apply(f, rig.Runtime);
        var log = new List<string>();
        rig.Scene.Create("Game").Add<Reader>(r => r.Read = i =>
            log.Add($"{i.GetAxis("Vertical")} {(i.GetButtonDown("Jump") ? "down" : i.GetButton("Jump") ? "held" : i.GetButtonUp("Jump") ? "up" : "-")} {i.GetAxis("Mouse X")} {i.PointerOverUi}"));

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

        script.Apply(4, rig.Runtime);

        Assert.True(rig.Input.GetButtonDown("Jump") && rig.Input.GetButtonUp("Jump"));
        rig.Host.StepFrame();
        Assert.False(rig.Input.GetButton("Jump"));
        Assert.False(rig.Input.GetButton("Run"));
        Assert.False(script.Finished);
    }

    private sealed class Reader : Component, IEveryFrame
    {
        public Action<InputState>? Read;
        public void EveryFrame() => Read?.Invoke(Input);
    }
}
