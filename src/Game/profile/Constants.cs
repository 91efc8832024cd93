using Homestead.Game.Platform;

namespace Homestead.Game.Profile;

/// <summary>
/// The player's profile: coins, sound switch, chosen level, unlocks, stars, experience and flags.
/// Keeps nothing in memory: every read goes to the preference store and every write reaches it at once.
/// </summary>
public partial class Constants : Component
{
    public const int defaultCoins = 100;
    public const int isSound = 1;
    public const string levelPref = "Level";
    public const int totalStars = 3;
    public const string levelStarPrefs = "star";

    /// <summary>Experience needed for each player level, ascending.</summary>
    public static readonly ImmutableArray<int> playerLevelExperience = [0, 10, 110, 310, 500, 1000, 2000, 5000, 10000, 15000, 20000, 5000000];

    private static PreferenceStore Store => GameServices.Prefs;

    /// <summary>The coin balance; never stored below zero.</summary>
    public static int Coins
    {
        get => Store.GetInt("Coins", defaultCoins);
        set => Store.SetInt("Coins", Math.Max(0, value));
    }

    /// <summary>
    /// Credits coins. The sum stops at the largest balance the store holds instead of wrapping round to a
    /// negative one (which the setter would floor to 0), and says so once in the log.
    /// </summary>
    public static void AddCoins(int amount)
    {
        long sum = (long)Coins + amount;
        if (sum > int.MaxValue)
        {
            GameServices.Runtime?.Log.Warning($"coins: the balance stops at {int.MaxValue}; {sum - int.MaxValue} of the {amount} coins credited were dropped");
            sum = int.MaxValue;
        }
        Coins = (int)Math.Max(0, sum);
    }

    public static bool IsSound
    {
        get => Store.GetInt("Sound", isSound) != 0;
        set => Store.SetInt("Sound", value ? 1 : 0);
    }

    public static int CurrentLevel
    {
        get => Store.GetInt(levelPref, 0);
        set => Store.SetInt(levelPref, value);
    }

    public static bool RemoveAds
    {
        get => Store.GetInt("removeAd", 0) != 0;
        set => Store.SetInt("removeAd", value ? 1 : 0);
    }

    public static bool isUnLockAll => Store.GetInt("UnllockAll", 0) != 0;

    /// <summary>The experience total; writing adds the written amount to it.</summary>
    public static int playerXP
    {
        get => Store.GetInt("playerXP", 10);
        set => Store.SetInt("playerXP", playerXP + value);
    }

    /// <summary>The player level of the experience total; a threshold equal to the total counts as reached.</summary>
    public static int playerLevel
    {
        get
        {
            int xp = playerXP;
            for (int i = 0; i < playerLevelExperience.Length; i++)
                if (xp < playerLevelExperience[i]) return i - 1;
            return playerLevelExperience.Length - 1;
        }
    }

    public static bool isLevelLocked(int levelNum)
    {
        if (isUnLockAll) return false;
        if (levelNum == 0) return false;
        return Store.GetInt(levelPref + levelNum, 0) == 0;
    }

    /// <summary>Unlocks the level after the given one; false when it was unlocked already.</summary>
    public static bool UnlockNextLevel(int levelNum)
    {
        string key = levelPref + (levelNum + 1);
        if (Store.GetInt(key, 0) != 0) return false;
        Store.SetInt(key, 1);
        return true;
    }

    public int GetLevelStars(int levelNumber) => Store.GetInt(levelStarPrefs + levelNumber, 0);

    /// <summary>The stored star count, or the offered one capped at the maximum when none is stored; writes nothing.</summary>
    public int setLevelStars(int levelNumber, int stars)
    {
        string key = levelStarPrefs + levelNumber;
        return Store.HasKey(key) ? Store.GetInt(key, 0) : Math.Min(stars, totalStars);
    }

    public static bool isXpReached(int xplevel) => isUnLockAll || playerLevel >= xplevel;
}
