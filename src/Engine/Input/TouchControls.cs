namespace Homestead.Engine;

/// <summary>
/// On-screen controls for playing with the pointer alone: a move stick bottom-left, a look area over the
/// right of the screen, and buttons for shooting, aiming, reloading, interacting, jumping and running.
/// They drive the same virtual names as the keyboard and mouse. Put it under a HUD canvas; the game
/// keeps the cursor unlocked while it is shown (a locked cursor gives the pointer to the game).
/// </summary>
public sealed class TouchControls : Component
{
    /// <summary>Names of the button widgets, by the virtual name they hold.</summary>
    public static readonly IReadOnlyDictionary<string, string> ButtonObjects = new Dictionary<string, string>
    {
        [InputNames.WeaponShoot] = "TouchShoot",
        [InputNames.WeaponAim] = "TouchAim",
        [InputNames.WeaponReload] = "TouchReload",
        [InputNames.Interact] = "TouchInteract",
        [InputNames.Jump] = "TouchJump",
        [InputNames.Run] = "TouchRun",
    };

    public Color BaseColor = new(1, 1, 1, 0.18f);
    public Color KnobColor = new(1, 1, 1, 0.45f);

    public TouchStick? Stick { get; private set; }
    public TouchLookPad? LookPad { get; private set; }

    protected internal override void WhenCreated()
    {
        // a copy of built controls already has its children
        Stick = FindInChildren<TouchStick>(true);
        LookPad = FindInChildren<TouchLookPad>(true);
        if (Stick is null) Build();
    }

    private void Build()
    {
        var root = SceneObject;
        if (root.Get<UiRect>() is null) root.Add<UiRect>(r => r.Fill());

        // first, so the buttons drawn after it sit on top and take their presses
        var pad = Ui.Rect(root, "TouchLookPad", r => r.Span(new Vector2(0.45f, 0), Vector2.One));
        LookPad = pad.SceneObject.Add<TouchLookPad>();

        var stickBase = Ui.Image(root, "TouchStick", BaseColor, r => r.At(UiAnchor.BottomLeft, new Vector2(190, -190), new Vector2(240, 240), UiAnchor.Center), UiTextures.Disc);
        var knob = Ui.Image(stickBase.SceneObject, "TouchStickKnob", KnobColor, r => r.At(UiAnchor.Center, Vector2.Zero, new Vector2(100, 100)), UiTextures.Disc);
        knob.RaycastTarget = false;
        Stick = stickBase.SceneObject.Add<TouchStick>(s => s.Knob = knob.Layout);

        AddButton(root, InputNames.WeaponShoot, "FIRE", new Vector2(-150, -170), 150, toggle: false);
        AddButton(root, InputNames.WeaponAim, "AIM", new Vector2(-320, -110), 100, toggle: true);
        AddButton(root, InputNames.WeaponReload, "RELOAD", new Vector2(-130, -360), 100, toggle: false);
        AddButton(root, InputNames.Jump, "JUMP", new Vector2(-300, -270), 100, toggle: false);
        AddButton(root, InputNames.Interact, "USE", new Vector2(-460, -130), 100, toggle: false);
        AddButton(root, InputNames.Run, "RUN", new Vector2(-270, -430), 90, toggle: true);
    }

    private void AddButton(SceneObject root, string inputName, string caption, Vector2 centreFromBottomRight, float size, bool toggle)
    {
        var image = Ui.Image(root, ButtonObjects[inputName], Color.White, r => r.At(UiAnchor.BottomRight, centreFromBottomRight, new Vector2(size), UiAnchor.Center), UiTextures.Disc);
        image.Color = new Color(0.9f, 0.9f, 0.95f);
        var o = image.SceneObject;
        o.Add<TouchButton>(b => { b.InputName = inputName; b.Toggle = toggle; });
        o.Add<Label>(l => { l.Text = caption; l.FontSize = size >= 120 ? 26 : 18; l.Bold = true; l.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f); });
    }
}
