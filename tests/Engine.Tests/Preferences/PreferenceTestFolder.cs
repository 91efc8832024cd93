namespace Homestead.Engine.Tests.Preferences;

/// <summary>A fresh temp folder per test, deleted on dispose; stores open a data folder inside it.</summary>
internal sealed class PreferenceTestFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("homestead-prefs-").FullName;

    /// <summary>Not created up front, so opening a store also shows that it creates its folder.</summary>
    public string DataDirectory => Path.Combine(Root, "data");

    public string DbPath => Path.Combine(DataDirectory, "prefs.db");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // a child process killed a moment ago may still hold a handle; the OS temp cleaner gets it later
        }
    }
}
