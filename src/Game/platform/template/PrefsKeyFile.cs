using System.Security.Cryptography;
using Homestead.Engine.Files;

namespace Homestead.Game.Platform.Template;

/// <summary>
/// Where the key of the encrypted preferences comes from: the environment variable <see cref="EnvironmentVariable"/>
/// (base64 of 32 bytes) when set, else the file <see cref="FileName"/> in the data folder, made with a fresh random
/// key on the first start and readable by its owner only.
/// </summary>
public static class PrefsKeyFile
{
    public const string EnvironmentVariable = "HOMESTEAD_PREFS_KEY";
    public const string FileName = "prefs.key";
    private const int KeyBytes = 32;

    /// <summary>Sets the key and the wall clock of the template layer; a key that cannot be had is logged and left unset.</summary>
    public static void Install(string dataDirectory, Log log, TimeProvider clock)
    {
        TemplateLayer.Clock = clock;
        TemplateLayer.PrefsKey = Read(dataDirectory, log);
    }

    public static byte[]? Read(string dataDirectory, Log log)
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnv)
        {
            if (Decode(fromEnv) is { } k) return k;
            log.Warning($"{EnvironmentVariable} is not base64 of {KeyBytes} bytes; the key file is used");
        }
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (DataFile.NotARegularFile(path) is { } kind)
            {
                log.Warning($"'{path}' is {kind}, not a key file; the encrypted preferences last this run only");
                return null;
            }
            // a start on a full disk by an older build left an empty file: nothing can have been sealed with it
            bool empty = File.Exists(path) && new FileInfo(path).Length == 0;
            if (File.Exists(path) && !empty)
            {
                if (Decode(File.ReadAllText(path).Trim()) is { } k) return k;
                // never overwritten: a new key would make every sealed value unreadable
                log.Warning($"'{path}' does not hold a key; the encrypted preferences last this run only");
                return null;
            }
            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            // whole or not at all: a key file cut short by a full disk would never be replaced
            DataFile.WriteWhole(path, System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(key)), replace: empty,
                mode: UnixFileMode.UserRead | UnixFileMode.UserWrite);
            log.Info(empty ? $"'{path}' was empty; made a new key for the encrypted preferences in it" : $"made a new key for the encrypted preferences in '{path}'");
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the key of the encrypted preferences cannot be read or made ({e.Message}); they last this run only");
            return null;
        }
    }

    private static byte[]? Decode(string text)
    {
        try
        {
            var k = Convert.FromBase64String(text);
            return k.Length == KeyBytes ? k : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
