/*
 * Starts the built game as a child process for the smoke tests and returns its exit code and both
 * output streams. Run joins an optional wrapper, the host from Dotnet and the assembly found by
 * AppDll into one command, and kills the process tree when it overruns. BannedApiTests uses Dotnet
 * and Result for builds it starts itself. TempFolder gives a test a private folder that lasts as
 * long as its using scope.
 */
using System.Diagnostics;

namespace Homestead.Smoke.Tests;

/// <summary>Runs the built game (Homestead.dll) as a child process and collects its exit code and output.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>
        /// Tests pass this text as the assert message, so a failed run shows the child's own
        /// output.
        /// </summary>
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>The Homestead.dll built next to this test, in the same configuration.</summary>
    public static string AppDll
    {
        get
        {
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
            // .../tests/Smoke.Tests/bin/<Configuration>/<framework>/
            string framework = baseDir.Name, configuration = baseDir.Parent!.Name;
            // Climbs one folder at a time; root becomes null once the top of the drive has been
            // passed.
            var root = baseDir;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Homestead.sln"))) root = root.Parent;
            if (root is null) throw new InvalidOperationException($"no Homestead.sln above {AppContext.BaseDirectory}");
            // A test run from bin/Debug/net10.0 looks for the game in src/App/bin/Debug/net10.0,
            // so both projects need the same target framework.
            var dll = Path.Combine(root.FullName, "src", "App", "bin", configuration, framework, "Homestead.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"the game is not built at {dll}; build the solution first");
            return dll;
        }
    }

    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Runs the game with the arguments; <paramref name="wrapper"/> (such as xvfb-run and its options) goes in front.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyList<string>? wrapper = null, IDictionary<string, string?>? env = null)
    {
        // The first entry becomes the program and the rest its arguments, so with a wrapper the
        // dotnet host is itself an argument.
        var command = new List<string>();
        if (wrapper is not null) command.AddRange(wrapper);
        command.Add(Dotnet);
        command.Add(AppDll);
        command.AddRange(args);

        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList keeps each argument whole, so paths with spaces and empty arguments arrive
        // unchanged.
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                // A null value takes away a variable the child would inherit; variables not named
                // in env are inherited as they are.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {command[0]}");
        // Both readers start before the wait, because a child that fills an unread pipe blocks and
        // would not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{string.Join(' ', command)}' did not finish within {Timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Finds a program on PATH, or null.</summary>
    public static string? OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // The first match in PATH order wins; an unset PATH gives an empty list and so null.
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A folder under the temp directory, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random name keeps tests that run at the same time apart. System.IO is spelled out
        // because this class's own Path and File hide those types.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "homestead-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, is dropped so that clean-up doesn't
        // hide the test's own result.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
