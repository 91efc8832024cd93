using System.Globalization;

namespace Homestead.Engine.Preferences;

/// <summary>One stored value; only the field that matches <see cref="Type"/> means anything.</summary>
internal readonly record struct PreferenceValue(PreferenceType Type, int Int, float Float, string Text)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceType.Int, value, 0f, "");
    public static PreferenceValue OfFloat(float value) => new(PreferenceType.Float, 0, value, "");
    public static PreferenceValue OfString(string value) => new(PreferenceType.String, 0, 0f, value);

    public string ToInvariantString() => Type switch
    {
        PreferenceType.Int => Int.ToString(CultureInfo.InvariantCulture),
        // shortest text that parses back to the same float
        PreferenceType.Float => Float.ToString(CultureInfo.InvariantCulture),
        _ => Text,
    };
}
