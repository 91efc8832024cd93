namespace Homestead.Engine.Tests.UI;

/// <summary>A headless host at 1280x720 with one canvas, and a pointer to press with.</summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }));
        Runtime.RethrowCallbackErrors = true;
        Screen = new FixedScreen(width, height);
        Runtime.Screen = Screen;
        Scene = Runtime.Scenes.CreateEmpty();
        Canvas = Ui.Canvas(Scene);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public InputState Input => Runtime.Input;
    public FixedScreen Screen { get; }
    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.SceneObject;
    public UiSystem Widgets => Runtime.Ui;

    /// <summary>Presses at the point and steps a frame.</summary>
    public void Down(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.SetPointer(true);
        Host.StepFrame();
    }

    public void Move(Vector2 to)
    {
        Input.PointerPosition = to;
        Host.StepFrame();
    }

    public void Up(Vector2? at = null)
    {
        if (at is { } p) Input.PointerPosition = p;
        Input.SetPointer(false);
        Host.StepFrame();
    }

    /// <summary>Press on one frame, release on the next, as a person clicks.</summary>
    public void Click(Vector2 at) { Down(at); Up(at); }

    public void Dispose() => Host.Dispose();
}
