using System.Runtime.InteropServices;

namespace Homestead.Engine.Files;

/// <summary>
/// Files of the data folder: what a path names, found without opening it (a named pipe would block the open), and
/// writes that leave a file whole or not at all.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// Null when the path is a regular file (links followed) or does not exist; otherwise what it is, as words for a
    /// log line ("a folder", "a named pipe", "a device", "a socket"). Never opens the path.
    /// </summary>
    public static string? NotARegularFile(string path) => Describe(KindOf(path));

    /// <summary>The kind as words for a log line, as <see cref="NotARegularFile"/> gives them; null for a regular file.</summary>
    public static string? Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => null,
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>What the path names (links followed); <see cref="FileKind.Regular"/> also when it does not exist.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && Mode(path) is { } mode)
        {
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                0x1000 => FileKind.Pipe,
                0x2000 or 0x6000 => FileKind.Device,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        }
        return Directory.Exists(path) ? FileKind.Folder : FileKind.Regular;
    }

    /// <summary>
    /// Writes the bytes to a temporary name beside the path, flushes them to disk and renames them into place, so the
    /// file holds all of them or, after a failure or a kill, what it held before (or nothing). With
    /// <paramref name="replace"/> false an existing file is never replaced (an IOException). The temporary file is
    /// removed on failure; exceptions are passed on.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes, bool replace = true, UnixFileMode? mode = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        string temporary = path + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            // a leftover of a killed write may have other rights than asked for
            if (File.Exists(temporary)) File.Delete(temporary);
            using (var f = new FileStream(temporary, options))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: replace);
        }
        catch
        {
            try { File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    // statx(2) has one layout on every architecture; stx_mode is the 16 bits at offset 28
    private static int? Mode(string path)
    {
        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null; // missing, or not ours to tell: the open says what it is
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt16(buffer, 28);
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte[] statxbuf);
}

/// <summary>What a path names, as far as opening it goes.</summary>
public enum FileKind { Regular, Folder, Pipe, Device, Socket, Other }
