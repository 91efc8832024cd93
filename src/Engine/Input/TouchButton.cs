namespace Homestead.Engine;

/// <summary>
/// An on-screen button that holds a virtual button while pressed, or flips it on each press when
/// <see cref="Toggle"/> is set (aiming and running, which a single pointer cannot hold alongside others).
/// </summary>
public sealed class TouchButton : Widget, IPointerHandler, IUiTint
{
    public string InputName = InputNames.WeaponShoot;
    public bool Toggle;
    public Color IdleTint = new(1, 1, 1, 0.35f);
    public Color HeldTint = new(1, 1, 1, 0.8f);
    public bool Interactable { get; set; } = true;

    /// <summary>Whether this button holds its name down now.</summary>
    public bool IsHeld { get; private set; }

    public TouchButton() { RaycastTarget = true; }

    protected internal override void WhenDisabled() => SetHeld(false);

    void IPointerHandler.PointerPressed(in PointerEvent e) => SetHeld(!Toggle || !IsHeld);
    void IPointerHandler.PointerDragged(in PointerEvent e) { }
    void IPointerHandler.PointerReleased(in PointerEvent e) { if (!Toggle) SetHeld(false); }

    Color IUiTint.CurrentTint(UiSystem system) => IsHeld ? HeldTint : IdleTint;

    private void SetHeld(bool held)
    {
        if (held == IsHeld || Runtime is not { } rt) return;
        IsHeld = held;
        rt.Input.SetHeld(InputName, held);
    }
}
