/*
 * Proves that a recorded session plays back as it was lived. The main test feeds device snapshots
 * to an InputRecorder and, through a BindingMapper, to a live Runtime, then loads the written file
 * as an InputScript and applies it to a second Runtime, comparing what both let a game see. Other
 * tests check the recording lines the parser refuses, the waiting of thread handoffs on recorded
 * frames, and how sparingly a held pad is written. The files go to a temp folder that lives as
 * long as the test object, and the recorder has to be disposed before its file is read.
 */
namespace Homestead.Engine.Tests.Input;

/// <summary>What a recording writes down replays into the same virtual input, frame for frame, as the readings did live.</summary>
public sealed class InputRecorderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("homestead-record-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // a person's frames: W held and repeating, a tap of E inside one frame, the mouse moved and clicked, the wheel, a gamepad plugged in
    private static List<(float Seconds, Action<DeviceSnapshot> Fill)> Readings() =>
    [
        (1f / 60, s => { }),
        (0.0171f, s => { s.Keys.Add(InputKey.W); s.Events.Add(DeviceEvent.KeyDown(InputKey.W)); s.MousePosition = new Vector2(640, 360); }),
        (0.0158f, s => { s.Keys.Add(InputKey.W); s.Events.Add(DeviceEvent.KeyDown(InputKey.E)); s.Events.Add(DeviceEvent.KeyUp(InputKey.E)); s.MouseDelta = new Vector2(3.5f, -1.25f); s.MousePosition = new Vector2(640, 360); }),
        (0.0166f, s => { s.Keys.Add(InputKey.W); s.Events.Add(DeviceEvent.KeyRepeat(InputKey.W)); s.MouseButtons.Add(InputMouseButton.Left); s.Events.Add(DeviceEvent.MouseDown(InputMouseButton.Left, new Vector2(641, 362))); s.MousePosition = new Vector2(641, 362); s.Wheel = 1; }),
        (0.0166f, s => { s.Events.Add(DeviceEvent.KeyUp(InputKey.W)); s.Events.Add(DeviceEvent.MouseUp(InputMouseButton.Left, new Vector2(641, 362))); s.MousePosition = new Vector2(641, 362); }),
        (0.1f, s => { s.PadConnected = true; s.PadAxes[(int)InputPadAxis.LeftY] = -0.8f; s.PadButtons.Add(InputPadButton.South); s.MousePosition = new Vector2(641, 362); }),
        (1f / 60, s => { s.MousePosition = new Vector2(641, 362); }),
    ];

    /// <summary>
    /// Turns the input a game could see right now into one comparable string. It has to run after
    /// the input is applied and before the Runtime steps, because presses and releases last for a
    /// single frame. The fresh default table only supplies names to ask about; the values come from
    /// the given Runtime.
    /// </summary>
    private static string Seen(Runtime rt)
    {
        var parts = new List<string>();
        foreach (var b in InputBindings.CreateDefault().All)
        {
            var i = rt.Input;
            // Idle names are left out, so a difference between live and replay stands out. An
            // entry reads name:held/down/up/axis; the E tapped inside the third frame, down and up
            // in one snapshot, gives Interact:True/True/True.
            if (i.GetButton(b.Name) || i.GetButtonDown(b.Name) || i.GetButtonUp(b.Name) || i.GetAxis(b.Name) != 0)
                parts.Add($"{b.Name}:{i.GetButton(b.Name)}/{i.GetButtonDown(b.Name)}/{i.GetButtonUp(b.Name)}/{i.GetAxis(b.Name)}");
        }
        parts.Add($"pointer {rt.Input.PointerPosition} {rt.Input.PointerDown}/{rt.Input.PointerUp} wheel {rt.Input.Wheel}");
        return string.Join(", ", parts);
    }

    [Fact]
    public void ARecording_ReplaysTheSameInputAndFrameLengths()
    {
        string path = Path.Combine(_dir, "session.txt");
        var live = new Runtime(seed: 9) { RethrowCallbackErrors = true };
        var mapper = new BindingMapper(live);
        var seenLive = new List<string>();
        var screen = new FixedScreen(1280, 720);
        // The seed and the wall clock given here are what the loaded script must report further
        // down. Leaving this block closes the file, which has to happen before it is loaded.
        using (var recorder = InputRecorder.Create(path, 9, 1.8e9, new Homestead.Engine.Logging.Log { ToConsole = false })!)
        {
            long frame = 0;
            foreach (var (seconds, fill) in Readings())
            {
                frame++;
                var s = new DeviceSnapshot { FrameSeconds = seconds };
                fill(s);
                // The width changes before the recorder is called, so the new size belongs to
                // frame 4 and the replay has to arrive at 1920 from the file alone.
                if (frame == 4) screen.Width = 1920;
                // The recorder gets the same raw snapshot as the mapper, so the file holds device
                // readings rather than the virtual input worked out from them, and the replay has
                // to derive that again.
                recorder.Frame(frame, seconds, s, screen);
                mapper.Apply(s);
                seenLive.Add(Seen(live));
                live.Step(seconds);
                // One handoff after the third step is what CallbackFrames must give back as a list
                // holding just 3.
                if (frame == 3) recorder.Handoff(frame);
            }
            // The loop has left frame at 7, the number of readings, which is why the hash is
            // looked up under 7 after loading.
            recorder.Hash(frame, "00000000000000ab");
            recorder.End(frame);
        }

        var script = InputScript.Load(path);
        Assert.True(script.IsRecording);
        Assert.Equal(9, script.Seed);
        Assert.Equal(1.8e9, script.WallClockSeconds);
        Assert.Equal([3L], script.CallbackFrames);
        Assert.True(script.TryGetHash(7, out var hash) && hash == "00000000000000ab");

        // The replay starts from the same seed and gets nothing from the live run: frame lengths,
        // screen size and input must all come out of the script.
        var replay = new Runtime(seed: 9) { RethrowCallbackErrors = true };
        var seenReplay = new List<string>();
        var readings = Readings();
        for (int frame = 1; frame <= readings.Count; frame++)
        {
            script.Apply(frame, replay);
            // Compared without a tolerance: a length such as 0.0171 has to come back from text as
            // the very same float, or the replay's time would drift from the live run. Frames
            // count from 1 and the list from 0, hence the minus one.
            Assert.Equal(readings[frame - 1].Seconds, script.FrameSeconds);
            seenReplay.Add(Seen(replay));
            replay.Step(script.FrameSeconds!.Value);
        }
        Assert.Equal(seenLive, seenReplay);
        Assert.Equal(1920, replay.Screen.Width);
        // Nothing in this test asks the second Runtime to quit, so the request has to come from
        // the recording's end.
        Assert.True(replay.QuitRequested);
        // the frames pressed something: the comparison is not of two empty lists
        Assert.Contains(seenLive, s => s.Contains("Interact:True/True/True", StringComparison.Ordinal));
        Assert.Contains(seenLive, s => s.Contains("Vertical:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one rule of a recording line and names a piece of the message expected for
    /// it. A frame length has two ways to fail, below zero and too long, with a message for each.
    /// </summary>
    [Theory]
    [InlineData("1 device keys Jmup", "not a InputKey")]
    [InlineData("1 device move 1", "needs a movement")]
    [InlineData("1 device teleport 1 2", "unknown device reading")]
    [InlineData("1 device pointer 1 200000", "out of range")]
    [InlineData("1 dt -0.01", "cannot be negative")]
    [InlineData("1 dt 5", "out of range")]
    [InlineData("1 hash 12AB", "sixteen lower-case hex digits")]
    [InlineData("0 seed many", "seed needs one whole number")]
    [InlineData("0 clock -4", "seconds since 1970")]
    [InlineData("1 screen 0 720", "1 or more")]
    [InlineData("1 callback now", "takes nothing")]
    [InlineData("1 web 3", "request number and its outcome")]
    public void BadRecordingLines_StopTheReplayWithTheirLine(string line, string expected)
    {
        // A good seed line goes in front, so the bad one is the second line and the error has to
        // say 2.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("0 seed 1\n" + line));
        Assert.Equal(2, e.Line);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Handoffs_WaitForTheirRecordedFrames_ThenGoInAsTheyCome()
    {
        var h = new ThreadHandoffs();
        var handed = new List<long>();
        h.Handed += handed.Add;
        // Two handoffs were recorded on frame 3 and one on frame 5. Frame 2 is too early; after
        // the first Hand(3) the second 3 is still open, so 3 may hand again; after that the next
        // is 5, so 4 has to wait.
        h.Replay([3, 3, 5]);
        Assert.False(h.MayHand(2));
        Assert.True(h.MayHand(3));
        h.Hand(3);
        Assert.True(h.MayHand(3));
        h.Hand(3);
        Assert.False(h.MayHand(4));
        h.Hand(5);
        // past the recorded ones nothing waits
        Assert.True(h.MayHand(5));
        Assert.Equal([3L, 3, 5], handed);
    }

    [Fact]
    public void AHeldPad_IsWrittenWhenItChanges_NotEveryFrame()
    {
        string path = Path.Combine(_dir, "pad.txt");
        var screen = new FixedScreen(1280, 720);
        // frames 1-3 the same pad, then a stick moves, then -0 where 0 was (a different number to replay), then it goes
        float[] leftX = [0.5f, 0.5f, 0.5f, 0.25f, 0.25f];
        using (var recorder = InputRecorder.Create(path, 1, null, new Homestead.Engine.Logging.Log { ToConsole = false })!)
        {
            for (int frame = 1; frame <= 7; frame++)
            {
                var s = new DeviceSnapshot { FrameSeconds = 1f / 60 };
                // Frame 7 falls outside this branch and keeps a fresh snapshot without a pad,
                // which is the change that gives the last pad line.
                if (frame <= 6)
                {
                    s.PadConnected = true;
                    s.PadAxes[(int)InputPadAxis.LeftX] = frame <= 5 ? leftX[frame - 1] : 0.25f;
                    // Under == a negative zero equals zero, so a recorder comparing axes that way
                    // would miss this change and frame 6 would have no line of its own.
                    if (frame == 6) s.PadAxes[(int)InputPadAxis.LeftY] = -0f;
                    s.PadButtons.Add(InputPadButton.South);
                }
                recorder.Frame(frame, 1f / 60, s, screen);
            }
        }
        // The first word of a recording line is its frame, so this leaves the frames on which the
        // pad was written. Frames 2, 3 and 5 repeat the pad of the frame before and must be
        // absent.
        var pads = File.ReadAllLines(path).Where(l => l.Contains(" device pad ", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]).ToArray();
        Assert.Equal(["1", "4", "6", "7"], pads);
    }
}
