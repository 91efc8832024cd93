namespace Homestead.Engine.Tests.Audio;

/// <summary>A headless loop with a silent device that follows the loop's clock, and an empty scene.</summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig()
    {
        Host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }));
        Host.Runtime.RethrowCallbackErrors = true;
        Audio = new SilentAudio(() => Host.Runtime.Time.RealTimeSinceStartup);
        Host.Runtime.Audio = Audio;
        Scene = Host.Runtime.Scenes.CreateEmpty();
    }

    public HeadlessHost Host { get; }
    public SilentAudio Audio { get; }
    public Scene Scene { get; }
    public void Dispose() => Host.Dispose();
}
