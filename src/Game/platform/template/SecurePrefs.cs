using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Homestead.Game.Platform.Template;

/// <summary>
/// The template layer's own preferences, kept in the preference store under a prefix of their own. With the
/// Rijndael cipher each value is sealed with AES-GCM under the key setting, the entry's name bound in, so a value
/// edited by hand or moved to another name reads as missing (with one log line) instead of as a wrong number.
/// </summary>
public static class SecurePrefs
{
    public const string Prefix = "tpl.";
    private const string SealedMark = "g1:";
    private const int NonceBytes = 12, TagBytes = 16, KeyBytes = 32;

    private static byte[]? _sessionKey { get => GameServices.Current.SessionKey; set => GameServices.Current.SessionKey = value; }

    private static PreferenceStore Store => GameServices.Prefs;
    private static Log? Log => GameServices.Runtime?.Log;

    public static bool HasKey(string key) => Store.HasKey(Prefix + key);
    public static void DeleteKey(string key) => Store.DeleteKey(Prefix + key);

    /// <summary>Erases every entry of the wrapper, and none of the game's own.</summary>
    public static void DeleteAll()
    {
        foreach (var (k, _, _) in Store.Entries().ToList())
            if (k.StartsWith(Prefix, StringComparison.Ordinal)) Store.DeleteKey(k);
    }

    /// <summary>Writes what is pending to disk now.</summary>
    public static void Save() => Store.Flush();

    public static void SetInt(string key, int value) => SetRaw(key, "i" + value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => SetRaw(key, "f" + value.ToString("R", CultureInfo.InvariantCulture));
    public static void SetString(string key, string value) => SetRaw(key, "s" + (value ?? ""));

    public static int GetInt(string key, int defaultValue = 0) =>
        GetRaw(key, 'i') is { } v && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        GetRaw(key, 'f') is { } v && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => GetRaw(key, 's') ?? defaultValue;

    private static void SetRaw(string key, string typed)
    {
        string stored = TemplateLayer.PrefsCipher == TemplateLayer.CipherKind.Rijndael ? Seal(key, typed) : typed;
        Store.SetString(Prefix + key, stored);
    }

    // the stored form says whether it is sealed, so values written before a cipher switch still read
    private static string? GetRaw(string key, char type)
    {
        string full = Prefix + key;
        if (!Store.HasKey(full)) return null;
        string stored = Store.GetString(full, "");
        string? typed = stored.StartsWith(SealedMark, StringComparison.Ordinal) ? Open(key, stored) : stored;
        if (typed is null) return null;
        if (typed.Length == 0 || typed[0] != type)
        {
            Log?.Warning($"encrypted preference '{key}' holds another type; read as missing");
            return null;
        }
        return typed[1..];
    }

    private static string Seal(string key, string plain)
    {
        byte[] data = Encoding.UTF8.GetBytes(plain);
        var blob = new byte[NonceBytes + TagBytes + data.Length];
        var nonce = blob.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(Key(), TagBytes);
        aes.Encrypt(nonce, data, blob.AsSpan(NonceBytes + TagBytes), blob.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(key));
        return SealedMark + Convert.ToBase64String(blob);
    }

    private static string? Open(string key, string stored)
    {
        try
        {
            byte[] blob = Convert.FromBase64String(stored[SealedMark.Length..]);
            if (blob.Length < NonceBytes + TagBytes) throw new CryptographicException("too short");
            var plain = new byte[blob.Length - NonceBytes - TagBytes];
            using var aes = new AesGcm(Key(), TagBytes);
            aes.Decrypt(blob.AsSpan(0, NonceBytes), blob.AsSpan(NonceBytes + TagBytes), blob.AsSpan(NonceBytes, TagBytes), plain, Encoding.UTF8.GetBytes(key));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            Log?.Warning($"encrypted preference '{key}' does not open ({e.GetType().Name}); read as missing");
            return null;
        }
    }

    private static byte[] Key()
    {
        if (TemplateLayer.PrefsKey is { Length: KeyBytes } k) return k;
        if (_sessionKey is null)
        {
            _sessionKey = RandomNumberGenerator.GetBytes(KeyBytes);
            Log?.Warning("no key set for the encrypted preferences; what they hold lasts this run only");
        }
        return _sessionKey;
    }
}
