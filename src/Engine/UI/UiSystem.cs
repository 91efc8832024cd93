namespace Homestead.Engine;

/// <summary>
/// The widget layer of one runtime: keeps the canvases, lays out and hit-tests the widget trees, and routes
/// the pointer at the start of each frame, before any component runs, so game code in that frame already
/// sees <see cref="InputState.PointerOverUi"/>. Front to back means canvases by sort order, and within a
/// canvas children over their parents and later siblings over earlier ones. While the cursor is locked the
/// pointer belongs to the game and the widgets get nothing.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Pointer travel (pixels) after which a press on a button inside a scroll area drags the list instead.</summary>
    public const float DragThreshold = 10f;

    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Node> _nodes = [];
    private readonly List<Canvas> _shown = [];
    private int _enableCounter;
    private Vector2 _pressPosition, _lastPosition;
    private bool _pressOnUi;

    internal UiSystem(Runtime rt)
    {
        _rt = rt;
        rt.FrameStarting += OnFrameStarting;
    }

    /// <summary>Screen pixels at the bottom of the window that canvases leave free, for a strip drawn over every screen.</summary>
    public float ReservedBottom
    {
        get => _reservedBottom;
        set => _reservedBottom = float.IsFinite(value) && value > 0 ? value : 0;
    }

    private float _reservedBottom;

    /// <summary>Enabled root canvases of the active scene and the survivors, back to front (a copy).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            FillShownCanvases();
            return [.. _shown];
        }
    }

    private static readonly Comparison<Canvas> BackToFront = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder);

    // refilled in place: the walk runs a few times a frame and must not allocate
    private void FillShownCanvases()
    {
        _shown.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            var scene = c.SceneObject.Scene;
            if (scene != _rt.ActiveScene && scene != _rt.Survivors) continue;
            if (c.Transform.Parent?.SceneObject.FindInParents<Canvas>() is not null) continue;
            _shown.Add(c);
        }
        _shown.Sort(BackToFront);
    }

    /// <summary>The object under the pointer that stops it, as of this frame's start.</summary>
    public SceneObject? HoveredObject { get; private set; }
    /// <summary>The press handler under the pointer, when it would take a press.</summary>
    public IPointerHandler? HoveredHandler { get; private set; }
    /// <summary>The handler that got the current press, until the pointer is let go.</summary>
    public IPointerHandler? PressedHandler { get; private set; }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableOrder = _enableCounter++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    // ---- queries ----

    /// <summary>The front-most object that stops the pointer at a screen point, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        Walk(null);
        int i = HitIndex(screenPoint);
        return i < 0 ? null : _nodes[i].Object;
    }

    /// <summary>True when a press at the point would land on a widget (the game should then not see it).</summary>
    public bool IsOverRaycastTarget(Vector2 screenPoint) => !_rt.Input.CursorLocked && HitTest(screenPoint) is not null;

    /// <summary>A shown widget by its object name (the front-most when several share it).</summary>
    public SceneObject? FindWidget(string objectName)
    {
        Walk(null);
        for (int i = _nodes.Count - 1; i >= 0; i--)
            if (_nodes[i].Object.Name == objectName) return _nodes[i].Object;
        return null;
    }

    /// <summary>Where a shown widget is on screen now; null when it is hidden or not under a canvas.</summary>
    public Rect? RectOf(SceneObject o)
    {
        Walk(null);
        foreach (var n in _nodes) if (n.Object == o) return n.Rect;
        return null;
    }

    /// <summary>Clicks the button on the named widget (or its nearest parent button) from code.</summary>
    public bool Click(string objectName)
    {
        var o = FindWidget(objectName);
        var button = o?.FindInParents<Button>();
        return button is not null && button.Click();
    }

    /// <summary>False when an opacity group above the object switches presses off.</summary>
    public bool IsInteractable(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is OpacityGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    /// <summary>Brings grids and scroll areas up to date (the frame start and the painter do this too).</summary>
    public void Layout() => Walk(null);

    /// <summary>Fills the list with this frame's widget drawing, back to front; the keyboard focus ring comes last.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        Walk(list);
        _rt.Focus.PaintRing(list);
    }

    /// <summary>The focused control while its ring is shown (it then looks hovered).</summary>
    internal Component? ShownFocus => _rt.Contexts.Focus?.ShownIfSettled;

    /// <summary>
    /// The buttons and sliders a press would reach now, under <paramref name="root"/> (everything shown when null):
    /// interactable, not blocked, and on screen or inside a list that can scroll to them.
    /// </summary>
    internal void CollectFocusables(SceneObject? root, List<UiFocus.Candidate> into)
    {
        Walk(null);
        float w = _rt.Screen.Width, h = _rt.Screen.Height;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (!n.Interactable || !n.Hittable || n.Rect.Width <= 0 || n.Rect.Height <= 0) continue;
            Component? control = null;
            var components = n.Object.Components;
            for (int k = 0; k < components.Count && control is null; k++)
            {
                if (components[k] is Button { Enabled: true, Interactable: true, IsDestroyed: false } b) control = b;
                else if (components[k] is Slider { Enabled: true, Interactable: true, IsDestroyed: false } sl) control = sl;
            }
            if (control is null) continue;
            float cx = n.Rect.X + n.Rect.Width / 2, cy = n.Rect.Y + n.Rect.Height / 2;
            if (n.Clip is null && (cx < 0 || cy < 0 || cx > w || cy > h)) continue;
            if (root is not null && !IsUnder(n.Object, root)) continue;
            into.Add(new UiFocus.Candidate(control, n.Rect, n.Clip, n.Scale));
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent) if (t.SceneObject == root) return true;
        return false;
    }

    // ---- the walk ----

    private readonly record struct Node(SceneObject Object, Rect Rect, Rect? Clip, float Scale, bool Interactable, bool Hittable);

    private void Walk(UiDrawList? list)
    {
        _nodes.Clear();
        FillShownCanvases();
        foreach (var canvas in _shown)
        {
            var rect = canvas.ScreenRect;
            float scale = canvas.Scale;
            UiLayout.ApplyLayouts(canvas.SceneObject, rect, scale);
            Visit(canvas.SceneObject, rect, scale, null, Color.White, true, true, list);
        }
    }

    private void Visit(SceneObject o, Rect rect, float scale, Rect? clip, Color tint, bool interactable, bool blocks, UiDrawList? list)
    {
        // indexed loops: this runs for every shown widget a few times a frame
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not OpacityGroup { Enabled: true } g) continue;
            tint = tint with { A = tint.A * Math.Clamp(g.Alpha, 0f, 1f) };
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
        }
        bool clips = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { Enabled: true } b && !(b.Interactable && interactable)) tint *= b.DisabledTint;
            if (components[i] is ScrollArea { Enabled: true }) clips = true;
        }

        bool target = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget w || !w.Enabled || w.IsDestroyed) continue;
            target |= w.RaycastTarget;
            if (list is not null) w.Paint(list, new UiPaint(rect, scale, tint, this));
        }
        _nodes.Add(new Node(o, rect, clip, scale, interactable, target && blocks));

        var childClip = clip;
        if (clips)
        {
            childClip = clip is { } outer ? UiLayout.Intersect(outer, rect) : rect;
            list?.PushClip(childClip.Value);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var co = children[i].SceneObject;
            if (!co.ActiveInHierarchy) continue;
            Visit(co, UiLayout.Place(co, rect, scale), scale, childClip, tint, interactable, blocks, list);
        }
        if (clips) list?.PopClip();
    }

    private int HitIndex(Vector2 p)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.Hittable && n.Rect.Contains(p) && (n.Clip is not { } clip || clip.Contains(p))) return i;
        }
        return -1;
    }

    private int IndexOf(SceneObject o)
    {
        for (int i = 0; i < _nodes.Count; i++) if (_nodes[i].Object == o) return i;
        return -1;
    }

    private static IPointerHandler? HandlerFor(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler h && components[i].Enabled && !components[i].IsDestroyed) return h;
            if (t.SceneObject.Get<Canvas>() is not null) break;
        }
        return null;
    }

    private static T? InParentsBelowCanvas<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<T>() is { } found && ((Component)(object)found).Enabled) return found;
            if (t.SceneObject.Get<Canvas>() is not null) break;
        }
        return null;
    }

    // ---- pointer routing, at the start of each frame ----

    private void OnFrameStarting()
    {
        // the focus and the contexts that feed it exist from the first frame with widgets
        _ = _rt.Contexts;
        var input = _rt.Input;
        if (_canvases.Count == 0 && PressedHandler is null)
        {
            HoveredObject = null; HoveredHandler = null;
            input.PointerOverUi = false;
            return;
        }
        Walk(null);
        if (input.CursorLocked)
        {
            CancelPress();
            HoveredObject = null; HoveredHandler = null;
            input.PointerOverUi = false;
            return;
        }

        // presses and releases in the order they came, each where it happened: a quick click inside one frame
        // is a press and a release like any other
        bool pressOnUiThisFrame = false;
        var changes = input.PointerChanges;
        for (int i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            if (i > 0) Walk(null); // the change before may have opened or closed something
            int at = Hover(change.Position);
            if (change.Down)
            {
                CancelPress();
                _pressOnUi = at >= 0;
                pressOnUiThisFrame |= _pressOnUi;
                _pressPosition = _lastPosition = change.Position;
                PressedHandler = HoveredHandler;
                if (PressedHandler is not null) Send(PressedHandler, change.Position, Vector2.Zero, Phase.Press, false);
            }
            else
            {
                DragTo(change.Position);
                pressOnUiThisFrame |= _pressOnUi; // the frame a press on a widget ends still belongs to the widgets
                if (PressedHandler is { } pressed) Send(pressed, change.Position, Vector2.Zero, Phase.Release, ReferenceEquals(HoveredHandler, pressed));
                PressedHandler = null;
                _pressOnUi = false;
            }
        }
        if (changes.Count > 0) Walk(null);

        var pos = input.PointerPosition;
        int hit = Hover(pos);
        if (input.PointerHeld) DragTo(pos);
        else if (changes.Count == 0) CancelPress(); // the press ended without a release we saw (the pointer state was reset)

        if (input.Wheel != 0 && hit >= 0)
        {
            for (var t = _nodes[hit].Object.Transform; t is not null; t = t.Parent)
            {
                var s = t.SceneObject.Get<IScrollHandler>();
                if (s is not null && ((Component)s).Enabled && _nodes[hit].Interactable && s.Scrolled(input.Wheel)) { input.Wheel = 0; break; }
                if (t.SceneObject.Get<Canvas>() is not null) break;
            }
        }
        input.PointerOverUi = hit >= 0 || _pressOnUi || pressOnUiThisFrame;
    }

    /// <summary>Sets what the pointer is over at a point; returns the hit node or -1.</summary>
    private int Hover(Vector2 p)
    {
        int hit = HitIndex(p);
        HoveredObject = hit < 0 ? null : _nodes[hit].Object;
        var handler = hit < 0 ? null : HandlerFor(_nodes[hit].Object);
        HoveredHandler = handler is { Interactable: true } && _nodes[hit].Interactable ? handler : null;
        return hit;
    }

    private void DragTo(Vector2 pos)
    {
        if (PressedHandler is null || pos == _lastPosition) return;
        HandOverToScrollArea(pos);
        if (PressedHandler is not null) Send(PressedHandler, pos, pos - _lastPosition, Phase.Drag, false);
        _lastPosition = pos;
    }

    private enum Phase { Press, Drag, Release }

    private void Send(IPointerHandler h, Vector2 pos, Vector2 delta, Phase phase, bool over)
    {
        var c = (Component)h;
        if (c.IsDestroyed || !c.IsActiveAndEnabled) { if (ReferenceEquals(PressedHandler, h)) PressedHandler = null; return; }
        int i = IndexOf(c.SceneObject);
        var rect = i >= 0 ? _nodes[i].Rect : UiLayout.ScreenRectOf(c.SceneObject);
        float scale = i >= 0 ? _nodes[i].Scale : 1f;
        var e = new PointerEvent(pos, delta, _pressPosition, rect, scale, over);
        string what = phase switch { Phase.Press => "pointer press", Phase.Drag => "pointer drag", _ => "pointer release" };
        _rt.Invoke(c, _ =>
        {
            if (phase == Phase.Press) h.PointerPressed(e);
            else if (phase == Phase.Drag) h.PointerDragged(e);
            else h.PointerReleased(e);
        }, what);
    }

    private void CancelPress()
    {
        if (PressedHandler is { } h) Send(h, _lastPosition, Vector2.Zero, Phase.Release, false);
        PressedHandler = null;
        _pressOnUi = false;
    }

    /// <summary>A press on a button in a list that starts moving becomes a drag of the list.</summary>
    private void HandOverToScrollArea(Vector2 pos)
    {
        if (PressedHandler is not Button b || Vector2.Distance(pos, _pressPosition) < DragThreshold) return;
        var area = InParentsBelowCanvas<ScrollArea>(b.SceneObject);
        if (area is null || !area.Interactable) return;
        Send(b, pos, Vector2.Zero, Phase.Release, false);
        PressedHandler = area;
        Send(area, _lastPosition, Vector2.Zero, Phase.Press, false);
    }
}
