namespace Homestead.Engine;

/// <summary>
/// Runs the loop without a window: each frame advances a fixed step of time, input comes from code.
/// Used by tests and by headless runs of the game.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly GuiContext _gui = new();

    public HeadlessHost(Runtime? runtime = null, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime ?? new Runtime();
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }
    public float FrameSeconds { get; set; }
    public InputState Input => Runtime.Input;
    public GameClock Time => Runtime.Time;
    public Scene? Scene => Runtime.ActiveScene;

    /// <summary>Called before each frame, for input scripts and test hooks.</summary>
    public event Action<long>? BeforeFrame;

    /// <summary>Called after each frame, with the GUI pass of that frame.</summary>
    public event Action<GuiContext>? AfterFrame;

    public void StepFrame()
    {
        BeforeFrame?.Invoke(Runtime.Time.FrameCount + 1);
        Runtime.Step(FrameSeconds);
        _gui.Begin(Runtime.Screen.Width, Runtime.Screen.Height);
        Runtime.GuiPass(_gui);
        AfterFrame?.Invoke(_gui);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) StepFrame();
    }

    /// <summary>Steps frames until at least the given seconds of real time have passed.</summary>
    public void AdvanceSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return condition();
            StepFrame();
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
