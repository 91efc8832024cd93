namespace Homestead.Engine;

/// <summary>
/// The keyboard focus of the widgets: one button or slider at a time, in the topmost open panel (the object of the
/// top <see cref="ActiveContext"/>), or anywhere on screen when no panel is open and the screen's base context
/// frees the cursor (a menu). The arrow keys and the d-pad move it to the nearest control in their direction, Tab
/// to the next one in reading order (Shift+Tab back), Enter or the pad's A presses it, and a focused slider takes Left and Right.
/// It shows as a ring once those keys are used and hides when the pointer is pressed or moved or letters are typed,
/// so a screen played with the mouse looks as before. Each panel remembers its focus while another one is over it.
/// </summary>
public sealed class UiFocus
{
    /// <summary>Canvas units between a control's edge and its ring, and the ring's width.</summary>
    public const float RingGap = 4f, RingWidth = 3f;

    private readonly Runtime _rt;
    private readonly InputContexts _contexts;
    private readonly List<Candidate> _candidates = [];
    private readonly List<Candidate> _order = [];
    private readonly Dictionary<object, Component> _remembered = new(ReferenceEqualityComparer.Instance);
    private static readonly object WholeScreen = new();
    private object? _scopeKey;
    private Component? _focused;
    private Rect _lastRect;
    private bool _hasLastRect;

    internal UiFocus(Runtime rt, InputContexts contexts)
    {
        _rt = rt;
        _contexts = contexts;
    }

    internal readonly record struct Candidate(Component Control, Rect Rect, Rect? Clip, float Scale);

    /// <summary>The ring's colour; the game sets its own.</summary>
    public Color RingColor { get; set; } = new(1f, 0.85f, 0.35f);

    /// <summary>True while the ring is shown (the keys have been used since the pointer was last pressed or moved).</summary>
    public bool Visible
    {
        get => _visible;
        private set
        {
            if (value && !_visible) _shownAt = _rt.Input.PointerPosition;
            _visible = value;
        }
    }

    private bool _visible;
    private Vector2 _shownAt;

    /// <summary>Pixels the pointer may drift while the ring shows; a real move hands the screen back to the pointer.</summary>
    public const float PointerMoveHides = 4f;

    /// <summary>The control that has the focus now, shown or not; null when the screen has none to focus.</summary>
    public Component? Current
    {
        get
        {
            Settle();
            return _focused;
        }
    }

    /// <summary>The focused control while the ring is shown, else null.</summary>
    public Component? Shown => Visible ? Current : null;

    // for painting: what the frame start settled, without walking the widgets again
    internal Component? ShownIfSettled => Visible ? _focused : null;

    /// <summary>The focusable controls of the top panel (or the screen) in reading order: rows top to bottom, each left to right.</summary>
    public IReadOnlyList<Component> Order()
    {
        Collect();
        SortReading();
        var order = new Component[_order.Count];
        for (int i = 0; i < order.Length; i++) order[i] = _order[i].Control;
        return order;
    }

    /// <summary>Puts the focus on a control of the top panel (or screen); false when it cannot take it there.</summary>
    public bool Set(Component control, bool show = false)
    {
        Settle();
        if (IndexOf(control) < 0) return false;
        Focus(control);
        if (show) Visible = true;
        return true;
    }

    /// <summary>Hides the ring (the focus stays where it is).</summary>
    public void Hide() => Visible = false;

    /// <summary>The frame starts: a pointer press hides the ring.</summary>
    internal void BeginFrame()
    {
        var changes = _rt.Input.PointerChanges;
        for (int i = 0; i < changes.Count; i++) if (changes[i].Down) Visible = false;
        if (Visible && Vector2.DistanceSquared(_rt.Input.PointerPosition, _shownAt) > PointerMoveHides * PointerMoveHides) Visible = false;
        if (Visible) Settle();
    }

    /// <summary>A press the input contexts did not use to close a panel, in the order presses came.</summary>
    internal void Handle(in ButtonPress press)
    {
        string name = press.Name;
        if (name.StartsWith("Letter ", StringComparison.Ordinal)) { Visible = false; return; }
        bool nav = name is InputNames.NavigateX or InputNames.NavigateY or InputNames.DpadX or InputNames.DpadY or InputNames.FocusNext;
        if (!nav && !(name == InputNames.Submit && !press.Repeat)) return;
        Settle();
        if (_focused is null) return;
        if (name == InputNames.Submit)
        {
            // a hidden focus leaves Enter to the screen (a typed word, a dialog's one way on)
            if (!Visible) return;
            if (_focused is Button b) b.Click();
            _contexts.Consume(InputNames.Submit);
            return;
        }
        if (!Visible)
        {
            // the first key shows where the focus is; the next one moves it
            Visible = true;
            ScrollIntoView();
            return;
        }
        if (name == InputNames.FocusNext) { Step(_rt.Input.ShiftHeld ? -1 : 1); return; }
        bool horizontal = name is InputNames.NavigateX or InputNames.DpadX;
        if (horizontal && _focused is Slider s && s.Interactable)
        {
            float step = s.WholeNumbers ? 1 : (s.Max - s.Min) / 20f;
            s.Value += press.Direction * step;
            return;
        }
        // NavigateY and DpadY are +1 upwards; the screen's y grows downwards
        Move(horizontal ? new Vector2(press.Direction, 0) : new Vector2(0, -press.Direction));
    }

    /// <summary>Whether a press of the name belongs to the focus rather than to the panel's close (Enter on a shown focus).</summary>
    internal bool TakesPress(string name, object panel)
    {
        if (name != InputNames.Submit || !Visible) return false;
        Settle();
        return _focused is not null && ReferenceEquals(_scopeKey, panel);
    }

    /// <summary>Adds the ring round the shown focus, over everything.</summary>
    internal void PaintRing(UiDrawList list)
    {
        if (!Visible || _focused is null) return;
        int i = IndexOf(_focused);
        if (i < 0) return;
        var c = _candidates[i];
        float gap = MathF.Round(RingGap * c.Scale), w = MathF.Max(2, MathF.Round(RingWidth * c.Scale));
        var r = new Rect(c.Rect.X - gap - w, c.Rect.Y - gap - w, c.Rect.Width + 2 * (gap + w), c.Rect.Height + 2 * (gap + w));
        if (c.Clip is { } clip) list.PushClip(clip);
        // a dark edge under the bright ring keeps it visible on light faces and dark backdrops alike
        Frame(list, new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2), w + 2, new Color(0, 0, 0, 0.55f), c.Control.SceneObject);
        Frame(list, r, w, RingColor, c.Control.SceneObject);
        if (c.Clip is not null) list.PopClip();
    }

    private static void Frame(UiDrawList list, Rect r, float w, Color color, SceneObject source)
    {
        list.Quad(r with { Height = w }, color, source);
        list.Quad(r with { Y = r.Bottom - w, Height = w }, color, source);
        list.Quad(new Rect(r.X, r.Y + w, w, r.Height - 2 * w), color, source);
        list.Quad(new Rect(r.Right - w, r.Y + w, w, r.Height - 2 * w), color, source);
    }

    // ---- where the focus is ----

    /// <summary>Brings the focus up to date with the screen: a new top panel, a control that went away.</summary>
    private void Settle()
    {
        var key = Collect();
        if (!ReferenceEquals(key, _scopeKey))
        {
            if (_scopeKey is not null && _focused is not null) _remembered[_scopeKey] = _focused;
            PruneRemembered();
            _scopeKey = key;
            _focused = null;
            _hasLastRect = false;
            if (key is not null && _remembered.TryGetValue(key, out var back) && IndexOf(back) >= 0) _focused = back;
        }
        if (key is null) { _focused = null; return; }
        if (_focused is not null && IndexOf(_focused) is >= 0 and int at) { _lastRect = _candidates[at].Rect; _hasLastRect = true; return; }
        _focused = null;
        if (_candidates.Count == 0) return;
        // gone from under the focus (a page of the panel changed): the nearest control takes it
        if (_hasLastRect) { Focus(Nearest(Center(_lastRect))); return; }
        if (key is ActiveContext ac)
        {
            if (ac.FocusFirst is { } first && IndexOf(first) >= 0) { Focus(first); return; }
            if (ac.CloseButton is { } close && IndexOf(close) >= 0) { Focus(close); return; }
        }
        SortReading();
        Focus(_order[0].Control);
    }

    private void Focus(Component control)
    {
        _focused = control;
        int i = IndexOf(control);
        if (i >= 0) { _lastRect = _candidates[i].Rect; _hasLastRect = true; }
    }

    // on every change of scope: a remembered panel or control of an unloaded scene would otherwise keep its objects
    // (and those linked to them) in memory; they were let go only once sixteen had gathered
    private void PruneRemembered()
    {
        foreach (var (k, v) in _remembered)
            if (v.IsDestroyed || (k is Component c && c.IsDestroyed)) _remembered.Remove(k);
    }

    /// <summary>Fills the candidates of the top panel or screen; returns the scope's key, or null when nothing is focusable now.</summary>
    private object? Collect()
    {
        _candidates.Clear();
        SceneObject? root;
        object key;
        if (_contexts.TopOwner is { } owner)
        {
            var top = _contexts.Top;
            if (top is null || !top.FreesCursor) return null;
            if (owner is ActiveContext ac)
            {
                if (!ac.KeyboardFocus || !ac.IsActiveAndEnabled) return null;
                root = ac.SceneObject;
            }
            else if (owner is Component { IsActiveAndEnabled: true } c) root = c.SceneObject;
            else return null;
            key = owner;
        }
        else if (_contexts.Base is { FreesCursor: true })
        {
            root = null;
            key = WholeScreen;
        }
        else return null;
        _rt.Ui.CollectFocusables(root, _candidates);
        return key;
    }

    private int IndexOf(Component c)
    {
        for (int i = 0; i < _candidates.Count; i++) if (ReferenceEquals(_candidates[i].Control, c)) return i;
        return -1;
    }

    private static Vector2 Center(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private Component Nearest(Vector2 p)
    {
        var best = _candidates[0];
        float bestD = float.MaxValue;
        foreach (var c in _candidates)
        {
            float d = Vector2.DistanceSquared(Center(c.Rect), p);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best.Control;
    }

    /// <summary>To the nearest control in the direction; straight ahead counts more than off to the side. None there: it stays.</summary>
    private void Move(Vector2 dir)
    {
        int at = IndexOf(_focused!);
        if (at < 0) return;
        var from = _candidates[at].Rect;
        var c0 = Center(from);
        Candidate? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c.Control, _focused)) continue;
            var v = Center(c.Rect) - c0;
            float along = Vector2.Dot(v, dir);
            if (along < 1) continue;
            float across = MathF.Abs(dir.X != 0 ? v.Y : v.X);
            bool overlaps = dir.X != 0 ? c.Rect.Y < from.Bottom && c.Rect.Bottom > from.Y : c.Rect.X < from.Right && c.Rect.Right > from.X;
            // far off to the side is not "to the right": Right from the end of a row stays rather than dropping a row
            if (!overlaps && across > along * 2) continue;
            float score = along + across * (overlaps ? 0.3f : 2.5f);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not { } b) return;
        Focus(b.Control);
        ScrollIntoView();
    }

    /// <summary>The next (or previous) control in reading order, round from the last to the first.</summary>
    private void Step(int by)
    {
        SortReading();
        int i = -1;
        for (int k = 0; k < _order.Count; k++) if (ReferenceEquals(_order[k].Control, _focused)) i = k;
        if (_order.Count == 0) return;
        int next = ((i + by) % _order.Count + _order.Count) % _order.Count;
        Focus(_order[next].Control);
        ScrollIntoView();
    }

    /// <summary>Rows by height on screen (a control whose middle lies within the first of a row belongs to it), each row left to right.</summary>
    private void SortReading()
    {
        _order.Clear();
        _order.AddRange(_candidates);
        _order.Sort(static (a, b) => a.Rect.Y != b.Rect.Y ? a.Rect.Y.CompareTo(b.Rect.Y) : a.Rect.X.CompareTo(b.Rect.X));
        int start = 0;
        while (start < _order.Count)
        {
            var first = _order[start].Rect;
            int end = start + 1;
            while (end < _order.Count && Center(_order[end].Rect).Y < first.Bottom && _order[end].Rect.Y < first.Y + first.Height / 2 + 1) end++;
            _order.Sort(start, end - start, ByX.Instance);
            start = end;
        }
    }

    private sealed class ByX : IComparer<Candidate>
    {
        public static readonly ByX Instance = new();
        public int Compare(Candidate a, Candidate b) => a.Rect.X != b.Rect.X ? a.Rect.X.CompareTo(b.Rect.X) : a.Rect.Y.CompareTo(b.Rect.Y);
    }

    /// <summary>A focused control inside a list scrolls the list so that it is in view.</summary>
    private void ScrollIntoView()
    {
        if (_focused is null) return;
        int i = IndexOf(_focused);
        if (i < 0 || _candidates[i].Clip is not { } view) return;
        for (var t = _focused.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<Canvas>() is not null) return;
            if (t.SceneObject.Get<ScrollArea>() is not { Enabled: true } area) continue;
            var r = _candidates[i].Rect;
            float scale = _candidates[i].Scale > 0 ? _candidates[i].Scale : 1;
            const float margin = 12;
            if (r.Bottom > view.Bottom) area.Offset += (r.Bottom - view.Bottom) / scale + margin;
            else if (r.Y < view.Y) area.Offset -= (view.Y - r.Y) / scale + margin;
            _rt.Ui.Layout();
            return;
        }
    }
}
