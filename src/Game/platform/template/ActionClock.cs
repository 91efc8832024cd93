using System.Globalization;

namespace Homestead.Game.Platform.Template;

/// <summary>
/// The last time of each named action, in whole seconds of the wall clock, kept in the encrypted preferences
/// under the action's name followed by "_time".
/// </summary>
public static class ActionClock
{
    public static long Now => TemplateLayer.Clock.GetUtcNow().ToUnixTimeSeconds();

    public static bool HasTime(string action) => Last(action) is not null;

    public static long? Last(string action)
    {
        string text = SecurePrefs.GetString(action + "_time", "");
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long t) ? t : null;
    }

    public static void SetTime(string action, long seconds) =>
        SecurePrefs.SetString(action + "_time", seconds.ToString(CultureInfo.InvariantCulture));

    /// <summary>Whole seconds since the action last ran; 0 when the clock went back.</summary>
    public static long SecondsSince(string action) => Last(action) is { } t ? Math.Max(0, Now - t) : long.MaxValue;
}
