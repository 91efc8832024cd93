/*
 * Plays a recorded input script through the whole shop on a new profile and then checks balance,
 * flags and journal together. The script is applied before each frame, so its clicks travel the
 * same route as a player's. The chest part depends on a fake wall clock, which is moved by hand
 * once the script has quit the game.
 */
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Monetization;

/// <summary>scripts/shop-fresh.txt played headless from the first scene on a fresh profile, clicks through the real pointer path.</summary>
public sealed class ShopScriptTests
{
    private readonly FakeClock _clock = new(new DateTime(2026, 12, 24, 20, 0, 0));


    [Fact]
    public void FreshProfile_BuysCoinsAndNoAds_CancelsOne_ThenTheChestOpensADayLater()
    {
        using var rig = new GameRig();
        // Set before the first scene loads, so that the chest's stored time comes from the fake
        // clock.
        OutsideServices.Clock = _clock;
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "shop-fresh.txt"));
        rig.Runtime.Scenes.Load(0);
        rig.Host.BeforeFrame += frame => script.Apply(frame, rig.Runtime);
        // Five frames beyond the last scripted one let the final input take effect.
        rig.Host.StepFrames((int)script.LastFrame + 5);
        Assert.True(script.Finished);
        Assert.True(rig.Runtime.QuitRequested);

        Assert.Equal(800, Constants.Coins);
        Assert.Equal(1, rig.Prefs.GetInt("removeAd"));
        // Exactly two entries, both done: the cancelled purchase leaves nothing in the journal.
        Assert.Equal(
            [("Purchase.T1", "cp_2|done"), ("Purchase.T2", "remove_ads|done")],
            rig.Prefs.Entries().Where(e => e.Key.StartsWith("Purchase.", StringComparison.Ordinal)).Select(e => (e.Key, e.Value)));
        Assert.True(rig.Prefs.HasKey("UnlockChestTime"));
        Assert.Equal("800", Homestead.Game.Flow.MainMenuButton.instance!.cash!.Text);

        var chest = rig.Runtime.FindFirst<ChestByTime>()!;
        Assert.False(chest.IsReady);
        // One hour more than a day, enough to pass the chest's waiting time.
        _clock.Advance(TimeSpan.FromHours(25));
        chest.CheckTime(); // the run has quit: its timer steps no more
        Assert.True(chest.IsReady);
        rig.Runtime.FindByName("OpenChest")!.Get<Button>()!.OnClick.ForEach(a => a());
        // The chest adds 100 to the 800, and opening it starts the wait again, so it is no longer
        // ready.
        Assert.Equal(900, Constants.Coins);
        Assert.Equal("900", Homestead.Game.Flow.MainMenuButton.instance!.cash!.Text);
        Assert.False(chest.IsReady);
    }
}
