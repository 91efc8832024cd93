namespace Homestead.Game.Player;

/// <summary>
/// The game's input contexts. Playing (or the menu) is at the bottom; placing an item, examining, a vehicle, a
/// panel or dialog, the pause and the loading screen stack above it while they last. A component asks whether its
/// context owns a name this frame instead of reading other components' flags.
/// </summary>
public static class GameContexts
{
    private static readonly ImmutableArray<string> Walking = [InputNames.MouseX, InputNames.MouseY, InputNames.Horizontal, InputNames.Vertical, InputNames.Jump, InputNames.Run];
    private static readonly ImmutableArray<string> Closing = [InputNames.Back, InputNames.Pause, InputNames.Submit];

    /// <summary>Walking about in a house: everything, weapons and furnishing shortcuts included.</summary>
    public static readonly InputContext Playing = new("Playing", []) { ClaimsAll = true };

    /// <summary>The main menu and the title card: Back offers to quit.</summary>
    public static readonly InputContext Menu = new("Menu", []) { ClaimsAll = true, FreesCursor = true };

    /// <summary>
    /// An item follows the aim: the left button puts it down (and fires nothing); walking, looking, the pause and
    /// the weapon keys go on (drawing a weapon puts the item back).
    /// </summary>
    public static readonly InputContext Placing = new("Placing",
        [InputNames.WeaponShoot, InputNames.RotateLeft, InputNames.RotateRight, InputNames.Discard],
        [.. Walking, InputNames.Flashlight, InputNames.Pause, InputNames.Back, InputNames.ToggleCursor, InputNames.MeleeSwitch, InputNames.FiregunSwitch]);

    /// <summary>An object is turned in the hands: its own look axes, Interact and Back put it down.</summary>
    public static readonly InputContext Examining = new("Examining",
        [InputNames.ExamineMouseX, InputNames.ExamineMouseY, InputNames.Interact, InputNames.Back, InputNames.Pause])
    { LocksInteraction = true };

    /// <summary>Driving: the vehicle takes the look and move names and Interact (getting out); the pause goes on.</summary>
    public static readonly InputContext Vehicle = new("Vehicle", [.. Walking, InputNames.Interact],
        [InputNames.Pause, InputNames.Back, InputNames.Flashlight, InputNames.ToggleCursor]);

    /// <summary>A panel over the game (catalogue, store, texture choice): Back closes it, nothing reaches the game.</summary>
    public static readonly InputContext Panel = new("Panel", Closing) { FreesCursor = true };

    /// <summary>The inventory: a panel that also holds the interaction lock.</summary>
    public static readonly InputContext Inventory = new("Inventory", Closing) { FreesCursor = true, LocksInteraction = true };

    /// <summary>A question to answer (leave the game, a reward): Back gives the cautious answer.</summary>
    public static readonly InputContext Dialog = new("Dialog", Closing) { FreesCursor = true };

    /// <summary>The pause panel: Back or Pause resume.</summary>
    public static readonly InputContext Paused = new("Paused", Closing) { FreesCursor = true, LocksInteraction = true };

    /// <summary>A scene is loading: nothing reaches anything, nor can it be paused.</summary>
    public static readonly InputContext Loading = new("Loading", Closing) { FreesCursor = true };

    public static readonly IReadOnlyList<InputContext> All = [Playing, Menu, Placing, Examining, Vehicle, Panel, Inventory, Dialog, Paused, Loading];

    /// <summary>
    /// Gives a panel its context: on top while shown, closed by Back (and Pause for the pause panel) the way
    /// <paramref name="closeWith"/> closes it, or hidden when there is no such control.
    /// </summary>
    public static ActiveContext Guard(SceneObject panel, InputContext context, SceneObject? closeWith = null) =>
        panel.Get<ActiveContext>() ?? panel.Add<ActiveContext>(a =>
        {
            a.Context = context;
            a.CloseOn = context == Paused ? [InputNames.Back, InputNames.Pause]
                : context == Loading || context == Placing ? []
                : [InputNames.Back];
            a.CloseButton = closeWith?.Get<Button>();
        });

    /// <summary>
    /// Makes the context the bottom of the stack, for a component that belongs to it; left in place when the scene
    /// goes, as the next scene's components set their own.
    /// </summary>
    public static void UseBase(Component c, InputContext context) => Of(c).Base = context;

    /// <summary>The service of the runtime the game runs in.</summary>
    public static InputContexts Of(Component c) => (c.Runtime ?? throw new InvalidOperationException($"'{c.Name}' is not in a running scene.")).Contexts;
}
