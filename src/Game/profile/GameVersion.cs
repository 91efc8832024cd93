namespace Homestead.Game.Profile;

/// <summary>Version strings of the game per store.</summary>
public class GameVersion
{
    public const string ANDROID = "1.0.0";
    public const string IOS = "1.0";
    public const string WP = "1.0.0.0";
}
