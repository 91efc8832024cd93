using Homestead.Engine.Files;

namespace Homestead.Engine.Preferences;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: an exclusive OS lock on a file in the folder, held
/// for the life of the process. The OS drops it when the process ends, however it ends, so no stale lock is left.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "homestead.lock";

    // what a lock held by another opener fails with: EWOULDBLOCK on Linux, a sharing violation on Windows
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int ReadOnlyFileSystem = 30;

    private readonly FileStream _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// The lock, or null with a reason: <paramref name="inUse"/> when another process holds it; otherwise the folder
    /// cannot hold a lock (a file in its place, read-only, not ours to write, a folder or pipe where the lock file
    /// goes), which the reason says.
    /// </summary>
    public static InstanceLock? TryAcquire(string dataDirectory, out bool inUse, out string error)
    {
        inUse = false;
        string folder, path;
        try
        {
            folder = Path.GetFullPath(dataDirectory);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"the data folder '{dataDirectory}' cannot be used: {e.Message}";
            return null;
        }
        if (File.Exists(folder))
        {
            error = $"the data folder {folder} is a file, not a folder";
            return null;
        }
        // a pipe would block the open; a folder cannot be locked and was once skipped in silence
        if (DataFile.NotARegularFile(path) is { } kind)
        {
            error = $"the lock file {path} is {kind}, not a file (remove it)";
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive OS lock: it fails for every other opener, in this process or another
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = "";
            return new InstanceLock(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (inUse, error) = Explain(e, folder, path);
            return null;
        }
    }

    /// <summary>Why taking the lock failed, told apart by the error (not every IOException means "in use").</summary>
    internal static (bool InUse, string Error) Explain(Exception e, string folder, string path) => e switch
    {
        IOException { HResult: WouldBlock or SharingViolation } => (true, $"the data folder {folder} is in use by another copy of the game"),
        IOException { HResult: ReadOnlyFileSystem } => (false, $"the data folder {folder} is read-only ({e.Message})"),
        UnauthorizedAccessException => (false, $"the data folder {folder} may not be written to ({e.Message})"),
        _ => (false, $"the lock file {path} could not be made ({e.Message})"),
    };

    public void Dispose() => _stream.Dispose();
}
