using System.Diagnostics;
using Homestead.Engine.Files;

namespace Homestead.Engine.Tests.Files;

/// <summary>Telling a regular file from a pipe, a folder or a device without opening it, and writes that leave a file whole.</summary>
public sealed class DataFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hs-datafile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Makes the special thing a case names at the path (a named pipe through mkfifo, which .NET cannot make).</summary>
    internal static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "file": File.WriteAllText(path, "x"); break;
            case "empty": File.WriteAllText(path, ""); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe":
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no pipe");
                break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "missing": break;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("file", null)]
    [InlineData("empty", null)]
    [InlineData("missing", null)]
    [InlineData("folder", "a folder")]
    [InlineData("pipe", "a named pipe")]
    [InlineData("link to /dev/null", "a device")]
    public void NotARegularFile_NamesWhatThePathIs_WithoutOpeningIt(string kind, string? expected)
    {
        string path = Path.Combine(_dir, "thing");
        Make(kind, path);
        // a pipe with no writer would block an open here for ever
        Assert.Equal(expected, DataFile.NotARegularFile(path));
    }

    [Fact]
    public void WriteWhole_ReplacesOrKeeps_AndAFailedWriteLeavesTheOldFileAndNoTemporary()
    {
        string path = Path.Combine(_dir, "settings.json");
        DataFile.WriteWhole(path, "one"u8);
        DataFile.WriteWhole(path, "two"u8);
        Assert.Equal("two", File.ReadAllText(path));

        Assert.Throws<IOException>(() => DataFile.WriteWhole(path, "three"u8, replace: false));
        Assert.Equal("two", File.ReadAllText(path));

        // the temporary cannot be made (a folder in its place), as when the disk is full
        Directory.CreateDirectory(path + ".tmp");
        Assert.ThrowsAny<Exception>(() => DataFile.WriteWhole(path, "four"u8));
        Assert.Equal("two", File.ReadAllText(path));
        Directory.Delete(path + ".tmp");

        DataFile.WriteWhole(Path.Combine(_dir, "key"), "k"u8, replace: false, mode: UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, "key")));
        Assert.Equal(["key", "settings.json"], Directory.GetFileSystemEntries(_dir).Select(f => Path.GetFileName(f)!).Order().ToArray());
    }
}
