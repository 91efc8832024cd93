/*
 * Checks a chest that stores the moment it unlocks in the preferences and compares it with a
 * calendar clock. The tests replace that clock with a fake starting at a fixed local time. Chest()
 * builds the object and its labels, and Tick moves the calendar and then runs the game just long
 * enough for the chest to look at it again. Building a second chest on the same preferences stands
 * for a restart.
 */
using System.Globalization;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The chest on the calendar clock: its countdown, opening, restarts and a clock set back.</summary>
public sealed class ChestTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);
    private readonly GameRig _rig = new();
    private readonly FakeClock _clock = new(Start);

    public ChestTests() => OutsideServices.Clock = _clock;

    public void Dispose()
    {
        _rig.Dispose();
    }

    /// <summary>
    /// The fields are set in the Add callback because the chest uses them while starting: its
    /// unlock moment is already stored when this method returns.
    /// </summary>
    private ChestByTime Chest(double hours = 24)
    {
        var o = _rig.Scene.Create("Chest");
        Label L(string n) => _rig.Scene.Create(n, o.Transform).Add<Label>();
        var locked = _rig.Scene.Create("Locked", o.Transform);
        var ready = _rig.Scene.Create("Ready", o.Transform);
        return o.Add<ChestByTime>(c =>
        {
            c.rewardCash = 250; c.timeInHours = hours;
            c.lockedObject = locked; c.unlockedObject = ready;
            c.hours = L("h"); c.min = L("m"); c.sec = L("s");
            c.chestInfo = L("info"); c.recievedCash = L("recieved"); c.cashDisplayerText = L("amount");
        });
    }

    /// <summary>
    /// The parts are not padded with zeros, so an expired countdown reads "0:0:0".
    /// </summary>
    private static string Shown(ChestByTime c) => $"{c.hours!.Text}:{c.min!.Text}:{c.sec!.Text}";

    /// <summary>
    /// Calendar and game time are separate. The calendar may jump by hours or backwards, while the
    /// game runs 1.05 s, just over the chest's one-second tick.
    /// </summary>
    private void Tick(TimeSpan by)
    {
        _clock.Advance(by);
        _rig.Host.AdvanceSeconds(1.05f);
    }

    /// <summary>
    /// Writes the same text form the chest reads, so a test can choose the unlock moment before the
    /// chest is built.
    /// </summary>
    private void StoreMoment(DateTime t) => _rig.Prefs.SetString(ChestByTime.UnlockChestTime, t.ToBinary().ToString(CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(24, "23:59:59")]
    [InlineData(30, "5:59:59")] // whole days are not shown
    [InlineData(0.5, "0:29:59")]
    public void FirstStart_StoresNowPlusThePeriod_AndCountsDown(double hours, string shown)
    {
        var chest = Chest(hours);
        string stored = _rig.Prefs.GetString(ChestByTime.UnlockChestTime);
        Assert.StartsWith("-", stored); // a local moment: the top bit is set
        Assert.Equal(Start.AddHours(hours), DateTime.FromBinary(long.Parse(stored, CultureInfo.InvariantCulture)));
        Tick(TimeSpan.FromSeconds(1));
        Assert.Equal(shown, Shown(chest));
        Assert.EndsWith(" .", chest.chestInfo!.Text);
        Assert.False(chest.IsReady);
    }

    [Fact]
    public void LockedAtItsMoment_ReadyOneTickLater_OpeningCreditsOnceAndRelocksForTheFullPeriod()
    {
        StoreMoment(Start.AddSeconds(2));
        var chest = Chest();
        // Zero time left still counts as locked; the moment must have passed, which the next tick
        // of one second brings about.
        Tick(TimeSpan.FromSeconds(2)); // exactly the stored moment
        Assert.False(chest.IsReady);
        Assert.Equal("0:0:0", Shown(chest));
        Tick(TimeSpan.FromSeconds(1));
        Assert.True(chest.IsReady);
        Assert.Equal("Get 250 cash Now.", chest.chestInfo!.Text);
        Assert.Equal("Recieve 250 cash", chest.recievedCash!.Text);
        Assert.Equal("250", chest.cashDisplayerText!.Text);

        chest.GetReward();
        // The profile starts with 100 coins, and the chest adds its 250.
        Assert.Equal(350, Constants.Coins);
        Assert.False(chest.IsReady);
        Tick(TimeSpan.FromSeconds(1));
        Assert.Equal("23:59:59", Shown(chest));
        Assert.Equal(350, Constants.Coins);
    }

    [Fact]
    public void ClosedLongerThanThePeriod_IsReadyAtTheNextStart()
    {
        Chest();
        _rig.Runtime.Scenes.Load("MainMenu"); // the chest's scene goes
        _clock.Advance(TimeSpan.FromHours(30));
        var chest = Chest();
        // No tick is needed: the chest compares the stored moment, now 6 hours past, as it starts.
        Assert.True(chest.IsReady);
    }

    [Fact]
    public void ClockSetBack_NeitherOpensEarly_NorLocksLongerThanOnePeriod()
    {
        var chest = Chest();
        Tick(TimeSpan.FromHours(20).Add(TimeSpan.FromSeconds(1))); // 4 h left
        Assert.Equal("3:59:59", Shown(chest));

        // The stored moment would now be over 400 days away. The first tick cuts the wait to one
        // period from the new time and stores it, and the second counts one second off, giving
        // 23:59:59.
        Tick(TimeSpan.FromDays(-400)); // more than a year back
        Tick(TimeSpan.FromSeconds(1));
        Assert.False(chest.IsReady);
        Assert.Equal("23:59:59", Shown(chest));
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("clock set back?"));
        // the new moment is stored: a restart keeps the single period
        var again = Chest();
        Tick(TimeSpan.FromSeconds(1));
        Assert.Equal("23:59:58", Shown(again));
        // a small step back stays within the period and opens nothing
        Tick(TimeSpan.FromHours(-2));
        Assert.False(again.IsReady);
        // With 23:59:58 left, going back 2 hours makes 25:59:58, more than one period, so the wait
        // is cut to 24 hours again. That is why 24 hours and one second are enough to open it.
        Tick(TimeSpan.FromHours(24).Add(TimeSpan.FromSeconds(1)));
        Assert.True(again.IsReady);
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("99999999999999999999999")]
    public void DamagedMoment_StartsAFreshPeriod(string stored)
    {
        _rig.Prefs.SetString(ChestByTime.UnlockChestTime, stored);
        var chest = Chest();
        Tick(TimeSpan.FromSeconds(1));
        Assert.False(chest.IsReady);
        Assert.Equal("23:59:59", Shown(chest));
        Assert.Contains(_rig.Runtime.Log.Recent, l => l.Contains("cannot be read") || l.Contains("clock set back?"));
    }
}
