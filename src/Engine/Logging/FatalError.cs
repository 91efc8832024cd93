namespace Homestead.Engine.Logging;

/// <summary>
/// The last stop for an exception nothing else caught: its trace goes to the log file and the player gets one line
/// on stderr and a non-zero exit, instead of a runtime dump.
/// </summary>
public static class FatalError
{
    /// <summary>The process exit code after an unexpected error.</summary>
    public const int ExitCode = 70;

    /// <summary>Runs the body; an exception escaping it is reported and turned into <see cref="ExitCode"/>.</summary>
    public static int Guard(Log? log, TextWriter stderr, Func<int> body, Func<Exception, string?>? writeReport = null)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            Report(log, stderr, e, writeReport);
            return ExitCode;
        }
    }

    /// <summary>
    /// Writes the exception with its trace to the log and one line naming it to stderr; a report writer, when given,
    /// makes the fault report folder and the line names it.
    /// </summary>
    public static void Report(Log? log, TextWriter stderr, Exception e, Func<Exception, string?>? writeReport = null)
    {
        string where = "";
        if (log is not null)
        {
            bool console = log.ToConsole;
            // the trace belongs in the file; the console gets the one line below
            log.ToConsole = false;
            log.Error($"unexpected error, the game stops: {e}");
            log.ToConsole = console;
            where = log.FilePath is { } path ? $"; the details are in {path}" : "";
        }
        string? folder = null;
        try { folder = writeReport?.Invoke(e); }
        catch (Exception) { /* a report that cannot be written leaves the one line as it was */ }
        if (folder is not null) where += $"; a report to send with it is in {folder}";
        string message = e.Message.ReplaceLineEndings(" ");
        try { stderr.WriteLine($"Homestead: stopped by an unexpected error ({e.GetType().Name}: {message}){where}"); }
        catch (IOException) { }
    }
}
