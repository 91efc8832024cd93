using System.Buffers.Binary;
using Homestead.Game.Platform;

namespace Homestead.Game.Furnishing;

/// <summary>
/// Float arrays in string values of the preference store: Base64 of a type byte (0 = floats) followed by
/// each value as a little-endian single.
/// </summary>
public static class ArrayPrefs
{
    /// <summary>Type code of an array of floats, the only kind the game writes.</summary>
    public const byte FloatArray = 0;

    /// <summary>Base64 of the 13 bytes of a float triple (20 characters with padding).</summary>
    public static string Encode(Vector3 v)
    {
        Span<byte> bytes = stackalloc byte[13];
        bytes[0] = FloatArray;
        BinaryPrimitives.WriteSingleLittleEndian(bytes[1..], v.X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[5..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[9..], v.Z);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// The first three floats of an encoded array. Text that is not Base64, has the wrong length or type byte,
    /// holds fewer than three floats, or whose three are not all finite, gives false and an error message.
    /// </summary>
    public static bool TryDecode(string text, out Vector3 value, out string error)
    {
        value = Vector3.Zero;
        byte[] buffer = new byte[(text.Length + 3) / 4 * 3];
        if (!Convert.TryFromBase64String(text, buffer, out int length))
        {
            error = "is not Base64";
            return false;
        }
        if (length < 1 || (length - 1) % 4 != 0)
        {
            error = $"holds {length} bytes, not a type byte and whole floats";
            return false;
        }
        if (buffer[0] != FloatArray)
        {
            error = $"has array type {buffer[0]}, not floats";
            return false;
        }
        int count = (length - 1) / 4;
        if (count < 3)
        {
            error = $"holds {count} of the 3 floats of a vector";
            return false;
        }
        var span = buffer.AsSpan(1);
        var read = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]));
        // NaN or infinity would reach the physics and the transforms, so it is as malformed as a short array
        if (!float.IsFinite(read.X) || !float.IsFinite(read.Y) || !float.IsFinite(read.Z))
        {
            error = $"holds a non-finite vector ({read.X}, {read.Y}, {read.Z})";
            return false;
        }
        value = read;
        error = "";
        return true;
    }

    public static void SetVector3(PreferenceStore store, string key, Vector3 value) => store.SetString(key, Encode(value));

    /// <summary>The stored vector; the default when the key is missing, (0, 0, 0) with one error line when it cannot be read.</summary>
    public static Vector3 GetVector3(PreferenceStore store, string key, Vector3 defaultValue)
    {
        if (!store.HasKey(key)) return defaultValue;
        if (TryDecode(store.GetString(key, ""), out var v, out string error)) return v;
        GameServices.Runtime?.Log.Error($"preference '{key}' {error}; read as (0, 0, 0)");
        return Vector3.Zero;
    }
}
