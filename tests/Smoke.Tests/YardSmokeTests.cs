namespace Homestead.Smoke.Tests;

public class YardSmokeTests
{
    [Fact]
    public void YardScene_Headless_RunsItsWalkFallAndGetUp_WithACleanLog()
    {
        using var tmp = new TempFolder();
        // 12 s: the walk through the doorway, the shot, the lie and the get-up
        var run = AppProcess.Run(["--headless", "--scene", "Yard", "--frames", "720", "--data-dir", tmp.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllLines(tmp.File("homestead.log"));
        Assert.Contains(log, l => l.Contains("scene loaded: Yard"));
        Assert.DoesNotContain(log, l => !l.Contains("INFO"));
    }
}
