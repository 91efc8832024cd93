/*
 * Checks the rules Constants puts between the game and its stored profile: defaults, limits,
 * unlocking, experience levels and stars. Its mostly static members take no store as an argument,
 * so a GameRig has to be created before the first call, even in a test that never uses the
 * variable again. Tests then compare what Constants returns with the raw entries in rig.Prefs.
 */
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Profile;

public class ConstantsTests
{
    [Fact]
    public void FreshStore_ReadsDefaults()
    {
        using var rig = new GameRig(registerScenes: false);
        Assert.Equal(100, Constants.Coins);
        Assert.True(Constants.IsSound);
        Assert.Equal(0, Constants.CurrentLevel);
        Assert.Equal(10, Constants.playerXP);
        Assert.Equal(1, Constants.playerLevel);
        Assert.False(Constants.RemoveAds);
        Assert.False(Constants.isUnLockAll);
        Assert.False(Constants.isLevelLocked(0));
        Assert.True(Constants.isLevelLocked(1));
        Assert.Equal(0, new Constants().GetLevelStars(4));
        Assert.Empty(rig.Prefs.Entries()); // reading writes nothing
    }

    [Theory]
    [InlineData(-50, 0)]
    [InlineData(0, 0)]
    [InlineData(730, 730)]
    public void Coins_NeverStoredBelowZero(int written, int stored)
    {
        using var rig = new GameRig(registerScenes: false);
        Constants.Coins = written;
        // Read with a default of -1, so a stored 0 can be told from a key that was never written.
        Assert.Equal(stored, rig.Prefs.GetInt("Coins", -1));
    }

    [Fact]
    public void PriceAboveBalance_LeavesZero()
    {
        using var rig = new GameRig(registerScenes: false);
        Constants.Coins = 30;
        // Reads 30, subtracts 45 and hands -15 to the setter, which stores 0.
        Constants.Coins -= 45;
        Assert.Equal(0, Constants.Coins);
    }

    /// <summary>
    /// Rows sit on both sides of a threshold: 109 is still level 1 and 110 is level 2. Negative
    /// experience gives -1, and from 5000000 the level stays at 11.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(109, 1)]
    [InlineData(110, 2)]
    [InlineData(309, 2)]
    [InlineData(20000, 10)]
    [InlineData(4999999, 10)]
    [InlineData(5000000, 11)]
    [InlineData(int.MaxValue, 11)]
    public void PlayerLevel_FromExperience(int xp, int level)
    {
        using var rig = new GameRig(registerScenes: false);
        // Written straight to the store, because the playerXP setter adds to what is there and
        // would shift each value by the default 10.
        rig.Prefs.SetInt("playerXP", xp);
        Assert.Equal(level, Constants.playerLevel);
    }

    [Fact]
    public void PlayerXP_WritingAdds()
    {
        using var rig = new GameRig(registerScenes: false);
        // Assignment adds: the default 10 and 5 make 15, then 50 more make 65. Writing playerXP +=
        // 5 would therefore count the old value twice.
        Constants.playerXP = 5;
        Assert.Equal(15, rig.Prefs.GetInt("playerXP"));
        Constants.playerXP = 50;
        Assert.Equal(65, Constants.playerXP);
    }

    [Fact]
    public void UnlockNextLevel_WritesOnce()
    {
        using var rig = new GameRig(registerScenes: false);
        // The argument is the level just finished, so 3 opens level 4. The result tells whether
        // this call opened it, hence false the second time.
        Assert.True(Constants.UnlockNextLevel(3));
        Assert.Equal(1, rig.Prefs.GetInt("Level4"));
        Assert.False(Constants.UnlockNextLevel(3));
        Assert.False(Constants.isLevelLocked(4));
        Assert.True(Constants.isLevelLocked(5));
        Assert.False(rig.Prefs.HasKey("Level")); // the current level is a different key
    }

    [Fact]
    public void UnlockAll_OpensEveryLevelAndExperienceGate()
    {
        using var rig = new GameRig(registerScenes: false);
        rig.Prefs.SetInt("UnllockAll", 7);
        Assert.All([0, 1, 5, 99], n => Assert.False(Constants.isLevelLocked(n)));
        Assert.True(Constants.isXpReached(11));
        rig.Prefs.DeleteKey("UnllockAll");
        // The argument is a player level, not an amount of experience. With the default 10 points
        // the player is at level 1, so 2 is out of reach and 1 is not.
        Assert.False(Constants.isXpReached(2));
        Assert.True(Constants.isXpReached(1));
    }

    [Fact]
    public void SoundAndFlags_AnyNonZeroIsOn()
    {
        using var rig = new GameRig(registerScenes: false);
        rig.Prefs.SetInt("Sound", 2);
        Assert.True(Constants.IsSound);
        Constants.IsSound = false;
        Assert.Equal(0, rig.Prefs.GetInt("Sound", 9));
        Constants.RemoveAds = true;
        Assert.Equal(1, rig.Prefs.GetInt("removeAd"));
        Constants.CurrentLevel = -3; // no range check
        Assert.Equal(-3, Constants.CurrentLevel);
    }

    [Fact]
    public void Stars_StoredCountOrCappedOffer()
    {
        using var rig = new GameRig(registerScenes: false);
        var c = new Constants();
        // An offer of 5 is cut to 3, but nothing is stored by the call. Once a count of 2 is
        // stored, it is returned even for an offer of 3.
        Assert.Equal(3, c.setLevelStars(2, 5));
        Assert.Equal(1, c.setLevelStars(2, 1));
        Assert.False(rig.Prefs.HasKey("star2"));
        rig.Prefs.SetInt("star2", 2);
        Assert.Equal(2, c.setLevelStars(2, 3));
        Assert.Equal(2, c.GetLevelStars(2));
    }
}
