/*
 * Checks how input contexts stacked over a base share out the named inputs. Each test builds a
 * rig, makes Playing the base and pushes contexts over it, each under an owner object, which is
 * also what a pop takes. The first test asks who owns each input with a given context on top, the
 * second which contexts lock interaction, and the third runs whole frames to see Back close one
 * context at a time.
 */
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Player;

public class InputContextTests
{
    // Who listens for what, and in which context. The first listener whose context owns the name gets it.
    private static readonly (string Input, string Component, InputContext Context)[] Listeners =
    [
        ("WeaponShoot", "weapon", GameContexts.Playing),
        ("WeaponShoot", "placer", GameContexts.Placing),
        ("Interact", "edit", GameContexts.Playing),
        ("Interact", "examine", GameContexts.Examining),
        ("Interact", "vehicle", GameContexts.Vehicle),
        ("Pause", "pauser", GameContexts.Playing),
        ("Back", "pauser", GameContexts.Playing),
        ("Mouse X", "walker", GameContexts.Playing),
        ("Mouse X", "vehicle", GameContexts.Vehicle),
        ("Vertical", "walker", GameContexts.Playing),
        ("Vertical", "vehicle", GameContexts.Vehicle),
        ("FiregunSwitch", "weapon", GameContexts.Playing),
    ];

    /// <summary>
    /// The order here is the order of the words in each expected string above the test: the first
    /// word answers for WeaponShoot, the last for FiregunSwitch.
    /// </summary>
    private static readonly string[] Inputs = ["WeaponShoot", "Interact", "Pause", "Back", "Mouse X", "Vertical", "FiregunSwitch"];

    // "top" means the top context took it for itself (Back closes it, Pause is held while it is open); "-" nobody.
    [Theory]
    [InlineData("Playing", "weapon edit pauser pauser walker walker weapon")]
    [InlineData("Placing", "placer - pauser pauser walker walker weapon")]
    [InlineData("Examining", "- examine top top - - -")]
    [InlineData("Vehicle", "- vehicle pauser pauser vehicle vehicle -")]
    [InlineData("Panel", "- - top top - - -")]
    [InlineData("Dialog", "- - top top - - -")]
    [InlineData("Paused", "- - top top - - -")]
    [InlineData("Loading", "- - top top - - -")]
    public void EachContextOnTop_GivesEachInputToOneComponent(string top, string expected)
    {
        using var rig = new GameRig();
        var contexts = rig.Runtime.Contexts;
        contexts.Base = GameContexts.Playing;
        var context = GameContexts.All.Single(c => c.Name == top);
        // Playing is already the base, so only the other contexts are pushed.
        if (context != GameContexts.Playing) contexts.Push(this, context);

        var got = Inputs.Select(input =>
        {
            // With Placing on top, Interact finds no owner and gives "-", while FiregunSwitch
            // still reaches the weapon through Playing underneath.
            foreach (var (name, component, c) in Listeners)
                if (name == input && contexts.Owns(c, input)) return component;
            return contexts.Owns(context, input) ? "top" : "-";
        });

        Assert.Equal(expected, string.Join(" ", got));
    }

    [Fact]
    public void InteractionLock_HoldsForExaminingPauseInventoryAndNamedReasons()
    {
        using var rig = new GameRig();
        var contexts = rig.Runtime.Contexts;
        contexts.Base = GameContexts.Playing;
        // The query is lazy: the pushes and pops run while the assertion below enumerates it. Each
        // context is popped before the next goes on, so each is judged alone over Playing.
        var locking = GameContexts.All.Where(c =>
        {
            contexts.Push(c, c);
            bool locked = contexts.InteractionLocked;
            contexts.Pop(c);
            return locked;
        }).Select(c => c.Name);
        Assert.Equal(["Examining", "Inventory", "Paused"], locking);

        contexts.SetLock("ReadingPaper", true);
        Assert.True(contexts.InteractionLocked);
        contexts.SetLock("ReadingPaper", false);
        Assert.False(contexts.InteractionLocked);
    }

    [Fact]
    public void BackClosesOnlyTheTop_AndThePressReachesNothingElseThatFrame()
    {
        using var rig = new GameRig();
        var contexts = rig.Runtime.Contexts;
        contexts.Base = GameContexts.Playing;
        var closed = new List<string>();
        object lower = new(), upper = new();
        // The callback does the popping itself, by owner, and notes its name so that the list
        // shows the order of closing.
        contexts.Push(lower, GameContexts.Panel, ["Back"], () => { closed.Add("lower"); contexts.Pop(lower); });
        contexts.Push(upper, GameContexts.Dialog, ["Back"], () => { closed.Add("upper"); contexts.Pop(upper); });
        var pauserSaw = new List<bool>();
        // Asked from inside the frame by a component, which leaves one entry for each frame
        // stepped.
        rig.Scene.Create("Pauser").Add<Probe>(p => p.OnFrame = () =>
            pauserSaw.Add(contexts.Pressed(GameContexts.Playing, "Pause") || contexts.Pressed(GameContexts.Playing, "Back")));

        for (int i = 0; i < 3; i++)
        {
            rig.Host.Input.Tap("Back");
            rig.Host.Input.Tap("Pause"); // Escape is both
            rig.Host.StepFrame();
        }

        Assert.Equal(["upper", "lower"], closed);
        // Frame one closes the upper context and frame two the lower, and even then the pauser
        // sees nothing; only the third press finds Playing uncovered.
        Assert.Equal([false, false, true], pauserSaw);
    }

    private sealed class Probe : Component, IEveryFrame
    {
        public Action? OnFrame;
        public void EveryFrame() => OnFrame?.Invoke();
    }
}
