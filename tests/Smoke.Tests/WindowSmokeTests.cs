namespace Homestead.Smoke.Tests;

/// <summary>
/// Runs when a window can be opened: on a display, or through xvfb-run. Without either it is skipped,
/// except on CI (CI=true), where it runs and fails with a message saying what is missing.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRunner.Wrapper is not null || Environment.GetEnvironmentVariable("CI") == "true") return;
        Skip = "no DISPLAY and no xvfb-run on PATH: nothing to open a window on";
    }
}

public static class WindowRunner
{
    /// <summary>What goes in front of the command: nothing with a display, xvfb-run without one, null when neither works.</summary>
    public static IReadOnlyList<string>? Wrapper
    {
        get
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return [];
            return AppProcess.OnPath("xvfb-run") is { } xvfb ? [xvfb, "-a", "-s", "-screen 0 1280x720x24"] : null;
        }
    }
}

public class WindowSmokeTests
{
    [WindowFact]
    public void DemoScene_InAWindow_SavesALitScreenshot()
    {
        var wrapper = WindowRunner.Wrapper;
        Assert.True(wrapper is not null,
            "CI=true but there is no DISPLAY and no xvfb-run: install xvfb (apt-get install -y xvfb libgl1-mesa-dri xauth) so the window smoke test can run");
        using var tmp = new TempFolder();
        string shot = tmp.File("demo.png");

        var run = AppProcess.Run(["--scene", "Demo", "--frames", "5", "--screenshot", shot, "--data-dir", tmp.File("data")], wrapper);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");
        // quick clicks need the window's own event callbacks; losing them is silent in play
        Assert.DoesNotContain("window events unavailable", File.ReadAllText(Path.Combine(tmp.File("data"), "homestead.log")));
        var png = PngImage.Load(shot);
        Assert.True(png.Width >= 640 && png.Height >= 360, $"screenshot is only {png.Width}x{png.Height}");

        var colours = new HashSet<int>();
        double luminance = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add(r << 16 | g << 8 | b);
                luminance += 0.2126 * r + 0.7152 * g + 0.0722 * b;
            }
        luminance /= colours.Count == 0 ? 1 : (png.Width / 2) * (png.Height / 2);
        Assert.True(colours.Count > 1, "the screenshot is a single colour");
        // a lit, textured room has thousands of shades and is not mostly black
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the scene looks flat");
        Assert.True(luminance > 40, $"mean brightness {luminance:0} of 255: the scene is too dark");
    }
}

public class EffectsWindowTests
{
    [WindowFact]
    public void EffectsScene_DrawsSparksAndTheLaser()
    {
        var wrapper = WindowRunner.Wrapper;
        Assert.True(wrapper is not null, "CI=true but there is no DISPLAY and no xvfb-run to open a window on");
        using var tmp = new TempFolder();
        string shot = tmp.File("effects.png");

        // frame time is real time here: the sample bursts often enough that sparks fly at any moment
        var run = AppProcess.Run(["--scene", "Effects", "--frames", "20", "--screenshot", shot, "--data-dir", tmp.File("data"), "--seed", "3"], wrapper);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(shot);
        int sparks = 0, laser = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r > 200 && g > 90 && b < 140 && r > g) sparks++;
                else if (r > 180 && g < 90 && b < 90) laser++;
            }
        // nothing else in the room is that warm and bright, nor that saturated a red; how many sparks are in the air
        // depends on where the real frame times put the screenshot in a burst, so only their presence is checked
        Assert.True(sparks > 40, $"{sparks} spark-coloured pixels");
        Assert.True(laser > 40, $"{laser} laser-red pixels");
    }
}
