namespace Homestead.Smoke.Tests;

public class AudioSmokeTests
{
    private static string Script(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Homestead.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "scripts", name);
    }

    // the 16-bit samples after the 44-byte header
    private static short[] Samples(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        var s = new short[(bytes.Length - 44) / 2];
        Buffer.BlockCopy(bytes, 44, s, 0, s.Length * 2);
        return s;
    }

    [Fact]
    public void HeadlessRecording_RepeatsSampleForSample_AndStaysUnderMinusOneDecibel()
    {
        using var tmp = new TempFolder();
        // the fight: zombies breathing, a shot, one of them crying out, coming and attacking, shot down
        string[] Run(string wav) => ["--headless", "--ad-fill", "0", "--seed", "4", "--frames", "1500", "--data-dir", tmp.File(wav + ".data"),
            "--scene", "_House_Gameplay", "--input-script", Script("sound-fight.txt"), "--audio-out", tmp.File(wav)];
        var first = AppProcess.Run(Run("a.wav"));
        var second = AppProcess.Run(Run("b.wav"));
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(second.ExitCode == 0, second.ToString());

        var a = File.ReadAllBytes(tmp.File("a.wav"));
        Assert.Equal(44 + 1500 * 800 * 4, a.Length);    // 1500 frames of 1/60 s at 48 kHz, stereo, 16 bits
        Assert.Equal(a, File.ReadAllBytes(tmp.File("b.wav")));
        var samples = Samples(tmp.File("a.wav"));
        int peak = samples.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 300, (int)(0.8913 * 32767));   // something is heard, and never above -1 dBFS
    }

    [WindowFact]
    public void Window_WithoutASoundDevice_SaysSoInOneLineAndStillRecords()
    {
        var wrapper = WindowRunner.Wrapper;
        Assert.True(wrapper is not null, "CI=true but there is no DISPLAY and no xvfb-run to open a window on");
        using var tmp = new TempFolder();
        var run = AppProcess.Run(["--scene", "Demo", "--frames", "20", "--data-dir", tmp.File("data"), "--audio-out", tmp.File("w.wav")], wrapper);

        Assert.True(run.ExitCode == 0, run.ToString());
        // the sound library's own complaints about a missing card stay out of the way
        Assert.DoesNotContain("ALSA", run.Stderr);
        Assert.DoesNotContain("AUDIO:", run.Stdout + run.Stderr);
        int said = run.Stdout.Split('\n').Count(l => l.Contains("no sound device"));
        Assert.InRange(said, 0, 1);
        // in a window a frame lasts as long as it really took, held to at most 0.1 s
        Assert.InRange(new FileInfo(tmp.File("w.wav")).Length, 44 + 4 * 800, 44 + 20 * 4 * 4800);
    }

    [Theory]
    [InlineData("noise.mp3")]
    [InlineData("")]
    public void AudioOut_NeedsAWaveFileName(string name)
    {
        using var tmp = new TempFolder();
        var run = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", tmp.File("data"), "--audio-out", name]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--audio-out", run.Stderr);
    }
}
