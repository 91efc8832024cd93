namespace Homestead.Engine;

/// <summary>
/// Puts an input context on top of the stack while its object is shown (a panel, the placement bar). Pressing one
/// of <see cref="CloseOn"/> while it is on top closes it: <see cref="OnClose"/> when set, else a click on
/// <see cref="CloseButton"/> (so Back does what the panel's own close control does), else hiding the object.
/// </summary>
public sealed class ActiveContext : Component
{
    public InputContext? Context;
    public string[] CloseOn = [];
    public Button? CloseButton;
    public Action? OnClose;
    /// <summary>Where the keyboard focus starts when the panel opens; unset, the close button, else the first control.</summary>
    public Component? FocusFirst;
    /// <summary>False when the panel answers the keys itself: the keyboard focus then leaves it alone.</summary>
    public bool KeyboardFocus = true;

    protected internal override void WhenEnabled()
    {
        if (Context is not null && Runtime is { } rt) rt.Contexts.Push(this, Context, CloseOn, Close);
    }

    protected internal override void WhenDisabled()
    {
        if (Runtime is { } rt) rt.Contexts.Pop(this);
    }

    protected internal override void WhenDestroyed()
    {
        if (Runtime is { } rt) rt.Contexts.Pop(this);
    }

    /// <summary>What Back does to it.</summary>
    public void Close()
    {
        if (OnClose is not null) OnClose();
        else if (CloseButton is null || !CloseButton.Click()) SceneObject.SetActive(false);
    }
}
