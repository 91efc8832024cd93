namespace Homestead.Engine;

/// <summary>
/// Runs its operations when pressed and released over it. Tints the image on its object while hovered or
/// held; while not interactable it and everything below it are drawn greyed and presses do nothing.
/// </summary>
public sealed class Button : Widget, IPointerHandler, IUiTint
{
    /// <summary>What a click runs, in order.</summary>
    public List<Action> OnClick = [];
    public bool Interactable { get; set; } = true;
    public Color NormalTint = Color.White;
    public Color HoverTint = Color.White;
    public Color PressedTint = new(0.68f, 0.68f, 0.68f);
    /// <summary>How far a hovered face is lifted towards white; darkening alone is lost on dark faces.</summary>
    public float HoverLift = 0.16f;
    /// <summary>Outlines while hovered and while held down.</summary>
    public Color HoverOutline = new(1f, 1f, 1f, 0.85f);
    public Color PressedOutline = new(1f, 1f, 1f, 0.45f);
    /// <summary>Multiplies the colours of the button and its children while it cannot be clicked.</summary>
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    public Button() { RaycastTarget = true; }

    // kept as data rather than closures, so a copied button calls the copied target
    private List<Component> _operationTargets = [];
    private List<string> _operationNames = [];

    /// <summary>Binds an operation of a component by name (as named messages are); false when it has none.</summary>
    public bool AddOperation(Component target, string operation)
    {
        if (!MessageBus.HasReceiver(target.GetType(), operation))
        {
            target.Runtime?.Log.Warning($"button '{SceneObject?.Name}': '{target.Name}' has no operation '{operation}'");
            return false;
        }
        _operationTargets.Add(target);
        _operationNames.Add(operation);
        return true;
    }

    /// <summary>Clicks from code: runs the operations when the button is shown and interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable || Runtime is not { } rt || !rt.Ui.IsInteractable(SceneObject)) return false;
        Run(rt);
        return true;
    }

    private void Run(Runtime rt)
    {
        foreach (var action in OnClick.ToArray()) rt.Invoke(this, _ => action(), "click");
        for (int i = 0; i < _operationTargets.Count; i++)
        {
            var target = _operationTargets[i];
            if (target.IsDestroyed) continue;
            var call = MessageBus.Bind(target, _operationNames[i]);
            if (call is not null) rt.Invoke(this, _ => call(null), "click");
        }
    }

    void IPointerHandler.PointerPressed(in PointerEvent e) { }
    void IPointerHandler.PointerDragged(in PointerEvent e) { }
    void IPointerHandler.PointerReleased(in PointerEvent e)
    {
        if (e.ReleasedOver && Interactable && Runtime is { } rt) Run(rt);
    }

    private enum Look { Normal, Hover, Pressed }

    private Look LookIn(UiSystem system)
    {
        if (!Interactable) return Look.Normal;
        // the keyboard focus looks as the pointer's hover does (its ring is drawn over everything)
        if (system.ShownFocus is { } focus && system.PressedHandler is null)
            return ReferenceEquals(focus, this) ? Look.Hover : Look.Normal; // one highlight at a time: the pointer resting elsewhere is not it
        if (ReferenceEquals(system.PressedHandler, this)) return ReferenceEquals(system.HoveredHandler, this) ? Look.Pressed : Look.Hover;
        return ReferenceEquals(system.HoveredHandler, this) && system.PressedHandler is null ? Look.Hover : Look.Normal;
    }

    Color IUiTint.CurrentTint(UiSystem system) => LookIn(system) switch
    {
        Look.Pressed => PressedTint,
        Look.Hover => HoverTint,
        _ => NormalTint,
    };

    float IUiTint.CurrentLift(UiSystem system) => LookIn(system) == Look.Hover ? HoverLift : 0f;

    Color IUiTint.CurrentOutline(UiSystem system) => LookIn(system) switch
    {
        Look.Pressed => PressedOutline,
        Look.Hover => HoverOutline,
        _ => Color.Clear,
    };
}
