namespace Homestead.Engine.Preferences;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: an exclusive OS lock on a file in the folder, held
/// for the life of the process. The OS drops it when the process ends, however it ends, so no stale lock is left.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "homestead.lock";

    private readonly FileStream _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// The lock, or null with a reason: <paramref name="inUse"/> when another process holds it, else the file could
    /// not be made (an unusable folder, where the store will not write a file either).
    /// </summary>
    public static InstanceLock? TryAcquire(string dataDirectory, out bool inUse, out string error)
    {
        inUse = false;
        string path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // FileShare.None is an exclusive OS lock: it fails for every other opener, in this process or another
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = "";
            return new InstanceLock(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            inUse = true;
            error = $"the data folder {Path.GetDirectoryName(path)} is in use by another copy of the game";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the lock file {path} could not be made: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
