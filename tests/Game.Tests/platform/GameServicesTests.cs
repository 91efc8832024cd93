/*
 * Checks that static game state, reached through Constants, AdsManager, PlaceItem and
 * GameServices, belongs to the runtime bound to the current thread. One test runs two rigs on two
 * threads in lockstep, with Play as the body of both; one reads state from a thread without a
 * binding and expects an error; one nests two bindings on a single thread. Disposing a binding
 * restores the one before it, so the nested using blocks release them in reverse order.
 */
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests;

/// <summary>Each game is bound to the thread that steps it: two games side by side keep their state apart, and a thread with none is told so.</summary>
public class GameServicesTests
{
    [Fact]
    public void TwoGames_OnTwoThreads_KeepTheirCoinsPrefsSharedNamesAndInstancesApart()
    {
        // the barrier makes the threads take turns writing and reading, so each read follows the other game's write
        using var turns = new Barrier(2);
        var seen = new string[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => seen[i] = Play(i, turns))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(["ok", "ok"], seen);
    }

    /// <summary>
    /// Returns "ok" or the failure as text. An exception that escaped a thread's body would end the
    /// test process, so it is turned into a string that the test compares after Join.
    /// </summary>
    private static string Play(int me, Barrier turns)
    {
        try
        {
            using var rig = new GameRig();
            rig.Runtime.Scenes.Load(MainMenuScene.Name);
            rig.Host.StepFrame();
            var item = rig.Scene.Create($"item of game {me}");
            for (int round = 0; round < 3; round++)
            {
                // one game writes while the other waits, then both read back their own
                for (int writer = 0; writer < 2; writer++)
                {
                    if (writer == me)
                    {
                        // The values differ by game and by round: in the last round game 0 writes
                        // 1002 and game 1 writes 2002, so neither the other game's write nor an
                        // earlier round's can pass for the right one.
                        Constants.Coins = 1000 * (me + 1) + round;
                        rig.Prefs.SetString("who", $"game {me}");
                        AdsManager.rewardType = $"reward {me}";
                        AdsManager.reward = me + 1;
                        PlaceItem.itemToPlace = item;
                        Homestead.Game.World.Velm_RaycastManager.ExaminingObject = me == 1;
                    }
                    // Both threads signal after each writer's turn, whether they wrote or not, so
                    // the barrier is passed twice before the reads and once after them.
                    turns.SignalAndWait();
                }
                rig.Host.StepFrame();
                Assert.Equal(1000 * (me + 1) + round, Constants.Coins);
                Assert.Equal($"game {me}", GameServices.Prefs.GetString("who"));
                Assert.Equal($"reward {me}", AdsManager.rewardType);
                Assert.Equal(me + 1, AdsManager.reward);
                Assert.Same(item, PlaceItem.itemToPlace);
                Assert.Equal(me == 1, Homestead.Game.World.Velm_RaycastManager.ExaminingObject);
                Assert.Same(rig.Runtime, MainMenuButton.instance?.Runtime);
                Assert.Same(rig.Runtime, GameServices.Runtime);
                // Keeps game 0 from writing the next round while game 1 is still reading this one.
                turns.SignalAndWait();
            }
            return "ok";
        }
        catch (Exception e)
        {
            // the other thread must not wait for a turn this one will never take
            turns.RemoveParticipant();
            return $"game {me}: {e}";
        }
    }

    public static TheoryData<string, Func<object?>> Unbound => new()
    {
        { "the preferences", () => GameServices.Prefs },
        { "the preferences", () => Constants.Coins },
        { "the game's state", () => OutsideServices.Clock },
        { "the game's state", () => AdsManager.rewardType },
    };

    [Theory]
    [MemberData(nameof(Unbound))]
    public void AThreadWithNoGame_IsToldHowToBindOne_NotGivenAStoreThatForgets(string what, Func<object?> read)
    {
        Exception? thrown = null;
        // A new thread has no binding, whatever the test runner's own thread holds.
        // Record.Exception catches inside it, and Join makes the result ready to read.
        var t = new Thread(() => thrown = Record.Exception(read));
        t.Start();
        t.Join();
        var e = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains($"so {what} cannot be reached", e.Message);
        Assert.Contains("GameServices.Bind(runtime)", e.Message);
    }

    [Fact]
    public void ABinding_GivesTheThreadBackItsPreviousGame_WhenDisposed()
    {
        using var outer = new Runtime();
        using var inner = new Runtime();
        using (GameServices.Bind(outer))
        {
            Constants.Coins = 7;
            using (GameServices.Bind(inner))
            {
                Assert.Same(inner, GameServices.Runtime);
                // A new runtime starts with 100 coins, so the 7 written to the outer game has not
                // leaked in.
                Assert.Equal(100, Constants.Coins);
            }
            Assert.Same(outer, GameServices.Runtime);
            Assert.Equal(7, Constants.Coins);
        }
        Assert.Null(GameServices.Runtime);
    }
}
