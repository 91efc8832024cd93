namespace Homestead.Engine.Tests.Core;

/// <summary>Two runtimes stepping at once on two threads each keep to their own physics, widgets, input and log.</summary>
public class TwoRuntimesTests
{
    private const int Frames = 40;

    /// <summary>
    /// One runtime's run: a crate dropped on a floor from a height of its own, a bad radius given while an object is
    /// set up, a button where only the first variant clicks, and the jump key rebound to a key only the first variant
    /// taps. Returns what it saw, frame by frame; the callback runs after each frame.
    /// </summary>
    private static List<string> Play(int variant, Action? afterFrame = null)
    {
        var log = new Log { ToConsole = false };
        using var host = new HeadlessHost(new Runtime(log: log, seed: 7), frameSeconds: 1f / 50f);
        var rt = host.Runtime;
        rt.RethrowCallbackErrors = true;
        var scene = rt.Scenes.CreateEmpty();

        var floor = scene.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxVolume>(b => b.Size = new Vector3(40, 1, 40));
        var crate = scene.Create("Crate");
        crate.Transform.Position = new Vector3(0, 2 + variant, 0);
        var volume = crate.Add<BoxVolume>(b => b.Size = Vector3.One);
        var body = crate.Add<RigidBody>();
        scene.Create($"Bad {variant}").Add<SphereVolume>(s => s.Radius = float.NaN);

        int clicks = 0;
        var canvas = Ui.Canvas(scene);
        Ui.Button(canvas.SceneObject, "Go", "Go", () => clicks++,
            r => r.At(variant == 0 ? UiAnchor.TopLeft : UiAnchor.BottomRight, Vector2.Zero, new Vector2(200, 60)));

        Assert.True(rt.Bindings.Rebind(InputNames.Jump, InputSource.Of(variant == 0 ? InputKey.G : InputKey.K)));
        var play = new InputContext("play", [InputNames.Jump]);
        rt.Contexts.Push(play, play);
        var mapper = new BindingMapper(rt);

        var seen = new List<string> { $"ids {volume.InstanceId} {body.InstanceId}" };
        var corner = new Vector2(20, 20);
        for (int f = 0; f < Frames; f++)
        {
            var s = new DeviceSnapshot { MousePosition = corner };
            if (f % 10 == 0) { s.Events.Add(DeviceEvent.KeyDown(InputKey.G)); s.Events.Add(DeviceEvent.KeyUp(InputKey.G)); }
            if (f == 20) s.Events.Add(DeviceEvent.MouseDown(InputMouseButton.Left, corner));
            if (f == 21) s.Events.Add(DeviceEvent.MouseUp(InputMouseButton.Left, corner));
            mapper.Apply(s);
            bool jump = rt.Contexts.Pressed(play, InputNames.Jump);
            host.StepFrame();
            afterFrame?.Invoke();
            seen.Add($"{f}: y {crate.Transform.Position.Y:R} jump {jump} over ui {rt.Input.PointerOverUi}");
        }
        seen.Add($"clicks {clicks}");
        seen.AddRange(log.Recent.Where(l => l.Contains("physics:", StringComparison.Ordinal)));
        return seen;
    }

    [Fact]
    public void SideBySide_EachRunsAsItDoesAlone()
    {
        var alone = new[] { Play(0), Play(1) };
        // the variants differ in every part, so a leak from one into the other shows
        Assert.Contains("clicks 1", alone[0]);
        Assert.Contains("clicks 0", alone[1]);
        Assert.Contains(alone[0], l => l.Contains("jump True", StringComparison.Ordinal));
        Assert.DoesNotContain(alone[1], l => l.Contains("jump True", StringComparison.Ordinal));
        Assert.Contains(alone[0], l => l.Contains("'Bad 0'", StringComparison.Ordinal));
        Assert.Contains(alone[1], l => l.Contains("'Bad 1'", StringComparison.Ordinal));

        for (int round = 0; round < 3; round++)
        {
            // frame by frame in lockstep, so the two loops interleave all the way through
            using var lockstep = new Barrier(2);
            var together = new List<string>[2];
            var threads = Enumerable.Range(0, 2).Select(v => new Thread(() =>
            {
                lockstep.SignalAndWait();
                together[v] = Play(v, () => lockstep.SignalAndWait());
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.Equal(alone[0], together[0]);
            Assert.Equal(alone[1], together[1]);
        }
    }
}
