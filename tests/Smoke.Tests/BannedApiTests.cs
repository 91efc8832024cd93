using System.Diagnostics;

namespace Homestead.Smoke.Tests;

/// <summary>
/// The game's banned-API lists really stop a build: a throwaway project with the same analyzer and the repository's
/// lists is built once with banned calls (it must fail with RS0030) and once without them (it must build).
/// </summary>
public class BannedApiTests
{
    /// <summary>
    /// This version must already lie in the machine's package folder, as the probe restores from
    /// nowhere else. Keep it in step with the version the solution restores.
    /// </summary>
    private const string AnalyzerVersion = "5.6.0";

    private const string Banned = """
        namespace Probe;
        public static class Uses
        {
            public static object Clock() => System.DateTime.Now;
            public static object Dice() => new System.Random();
            public static void Window() => Raylib_cs.Raylib.InitWindow();
            public static int Identity(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o) + new object().GetHashCode();
        }
        """;

    /// <summary>
    /// Random(7) has to pass while new Random() fails, so the ban must cover the constructor
    /// without a seed and not the type.
    /// </summary>
    private const string Allowed = """
        namespace Probe;
        public static class Uses
        {
            public static object Clock() => System.TimeSpan.FromSeconds(1);
            public static object Dice() => new System.Random(7);
        }
        """;

    // a stand-in with the window library's namespace: the namespace ban applies whatever assembly it is in
    private const string FakeWindowLibrary = """
        namespace Raylib_cs;
        public static class Raylib { public static void InitWindow() { } }
        """;

    [Fact]
    public async Task GameLists_FailTheBuildOnBannedCalls_AndPassWithoutThem()
    {
        var banned = Task.Run(() => BuildProbe(Banned));
        var allowed = Task.Run(() => BuildProbe(Allowed));

        var b = await banned;
        Assert.True(b.ExitCode != 0, b.ToString());
        Assert.Contains("RS0030", b.Stdout);
        foreach (var symbol in new[] { "DateTime.Now", "Random.Random()", "Raylib_cs", "RuntimeHelpers.GetHashCode(object?)", "object.GetHashCode()" })
            Assert.Contains($"The symbol '{symbol}' is banned", b.Stdout);

        var a = await allowed;
        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.DoesNotContain("RS0030", a.Stdout);
    }

    /// <summary>
    /// The result holds only the exit code and text, so it stays usable after the temp folder is
    /// deleted on return.
    /// </summary>
    private static AppProcess.Result BuildProbe(string source)
    {
        using var tmp = new TempFolder();
        string root = RepoRoot();
        // The analyzer reads its bans from AdditionalFiles, and the full paths point at the
        // repository's own lists, so an edit to those is tested here. RS0030 is a warning by
        // default; TreatWarningsAsErrors is what turns it into a failed build.
        File.WriteAllText(tmp.File("Probe.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
                <TreatWarningsAsErrors>true</TreatWarningsAsErrors>
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="Microsoft.CodeAnalysis.BannedApiAnalyzers" Version="{AnalyzerVersion}" PrivateAssets="all" />
                <AdditionalFiles Include="{Path.Combine(root, "BannedSymbols.txt")}" />
                <AdditionalFiles Include="{Path.Combine(root, "src", "Game", "BannedSymbols.Game.txt")}" />
              </ItemGroup>
            </Project>
            """);
        // restore only from the packages already on this machine: the solution's own restore put the analyzer there
        File.WriteAllText(tmp.File("nuget.config"), $"""
            <configuration>
              <packageSources>
                <clear />
                <add key="local" value="{GlobalPackages()}" />
              </packageSources>
            </configuration>
            """);
        File.WriteAllText(tmp.File("Uses.cs"), source);
        // The fake goes into both probes. The allowed build passing shows that declaring the
        // namespace is no violation, only using it.
        File.WriteAllText(tmp.File("Fake.cs"), FakeWindowLibrary);
        // Without build servers no compiler process outlives the build and keeps hold of the
        // folder about to be deleted.
        return Dotnet(tmp.Path, "build", "-nologo", "--disable-build-servers", "-v", "quiet");
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Homestead.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException($"no Homestead.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// NUGET_PACKAGES, when set and not empty, replaces the default folder in the user's profile,
    /// as it does for NuGet itself.
    /// </summary>
    private static string GlobalPackages() =>
        Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p
            ? p
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    /// <summary>
    /// Stands beside AppProcess.Run because a build needs its own working folder, a longer limit
    /// and a cleaned environment.
    /// </summary>
    private static AppProcess.Result Dotnet(string folder, params string[] args)
    {
        var psi = new ProcessStartInfo(AppProcess.Dotnet)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the test host's own build settings would steer the child build to the wrong SDK parts
        foreach (var k in new[] { "MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBUILD_EXE_PATH", "MSBuildLoadMicrosoftTargetsReadOnly" })
            psi.Environment.Remove(k);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        // Reading starts before the wait so that a long build log can't fill a pipe and stall the
        // build.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // A build starts worker processes of its own, so the whole tree has to go.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"dotnet {string.Join(' ', args)} in {folder} did not finish");
        }
        p.WaitForExit();
        return new AppProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
