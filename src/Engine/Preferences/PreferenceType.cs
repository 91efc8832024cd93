namespace Homestead.Engine.Preferences;

/// <summary>The kind of value a preference key holds; the numbers are stored in the file, so they never change.</summary>
public enum PreferenceType
{
    Int = 0,
    Float = 1,
    String = 2,
}
