namespace Homestead.Engine;

/// <summary>
/// A way of playing that can own named inputs: walking around, placing an item, a panel... It claims the names it
/// answers to, lets the names in <see cref="Passes"/> through to the contexts below it, and blocks every other name.
/// </summary>
public sealed class InputContext
{
    private readonly HashSet<string> _claims;
    private readonly HashSet<string> _passes;

    public InputContext(string name, IEnumerable<string> claims, IEnumerable<string>? passes = null)
    {
        Name = name;
        _claims = new HashSet<string>(claims, StringComparer.Ordinal);
        _passes = new HashSet<string>(passes ?? [], StringComparer.Ordinal);
    }

    public string Name { get; }
    /// <summary>Claims every name (the bottom of the stack).</summary>
    public bool ClaimsAll { get; init; }
    /// <summary>While it is on the stack the cursor is free for the pointer.</summary>
    public bool FreesCursor { get; init; }
    /// <summary>While it is on the stack the interaction lock holds (weapons and leaning stand still).</summary>
    public bool LocksInteraction { get; init; }
    public IReadOnlySet<string> Claims => _claims;
    public IReadOnlySet<string> Passes => _passes;

    public bool Claim(string input) => ClaimsAll || _claims.Contains(input);
    public override string ToString() => Name;
}

/// <summary>
/// Decides which context owns each named input. Contexts stack: a base context at the bottom (set by the scene),
/// others above it while they last, the newest on top. Ownership is settled at the start of each frame, so a
/// press that opens or closes something in that frame is not handled a second time by the context it made.
/// The top entry may close itself on named inputs (Back closes the topmost panel); that also happens at the
/// frame's start, and the press then belongs to nobody else.
/// </summary>
public sealed class InputContexts
{
    private readonly Runtime _rt;
    private readonly List<Entry> _stack = [];
    private readonly List<InputContext> _frame = [], _now = [];
    private readonly HashSet<string> _locks = new(StringComparer.Ordinal);
    private readonly HashSet<string> _consumed = new(StringComparer.Ordinal);
    private long _frameTaken = -1;

    private sealed class Entry(object owner, InputContext context, IReadOnlyList<string> closeOn, Action? close)
    {
        public object Owner { get; } = owner;
        public InputContext Context { get; } = context;
        // a panel may change what closes it while it is shown (a page with one answer takes Enter too)
        public IReadOnlyList<string> CloseOn => Owner is ActiveContext a ? a.CloseOn : closeOn;
        public Action? Close { get; } = close;
    }

    internal InputContexts(Runtime rt)
    {
        _rt = rt;
        Focus = new UiFocus(rt, this);
        rt.FrameStarting += OnFrameStarting;
    }

    /// <summary>The bottom context. Without one, whichever context that claims everything asks stands in for it.</summary>
    public InputContext? Base { get; set; }

    /// <summary>The context on top now (it may have changed since this frame's start).</summary>
    public InputContext? Top => _stack.Count > 0 ? _stack[^1].Context : Base;

    /// <summary>Number of entries above the base.</summary>
    public int Depth => _stack.Count;

    /// <summary>Whether a context is on the stack now (base included).</summary>
    public bool IsActive(InputContext context)
    {
        if (Base == context) return true;
        foreach (var e in _stack) if (e.Context == context) return true;
        return false;
    }

    /// <summary>
    /// Puts a context on top for an owner (a panel, a component) until <see cref="Pop"/>; pushing again for the
    /// same owner moves it to the top. When one of <paramref name="closeOn"/> is pressed while it is on top, the
    /// close action runs and the press is used up.
    /// </summary>
    public void Push(object owner, InputContext context, IReadOnlyList<string>? closeOn = null, Action? close = null)
    {
        Pop(owner);
        _stack.Add(new Entry(owner, context, closeOn ?? [], close));
    }

    public void Pop(object owner)
    {
        for (int i = _stack.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_stack[i].Owner, owner)) _stack.RemoveAt(i);
    }

    /// <summary>Whether the context owns the named input this frame (as the stack stood at the frame's start).</summary>
    public bool Owns(InputContext context, string input)
    {
        if (!_rt.InFrame) return Decide(Fill(_now), context, input);
        if (_frameTaken != _rt.Time.FrameCount) TakeFrame(); // made during this frame: it settles now
        return !_consumed.Contains(input) && Decide(_frame, context, input);
    }

    private bool Decide(List<InputContext> stack, InputContext context, string input)
    {
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var c = stack[i];
            if (c.Claim(input)) return c == context;
            if (!c.Passes.Contains(input)) return false;
        }
        // without a base, a context that claims everything stands in for it
        return Base is null && context.ClaimsAll;
    }

    /// <summary>The input was pressed this frame and belongs to the context.</summary>
    public bool Pressed(InputContext context, string input) => _rt.Input.GetButtonDown(input) && Owns(context, input);
    public bool Held(InputContext context, string input) => _rt.Input.GetButton(input) && Owns(context, input);
    /// <summary>The axis value when the context owns it, otherwise 0.</summary>
    public float Axis(InputContext context, string input) => Owns(context, input) ? _rt.Input.GetAxis(input) : 0f;

    /// <summary>Whether any context on the stack frees the cursor.</summary>
    public bool CursorFreed
    {
        get
        {
            if (Base is { FreesCursor: true }) return true;
            foreach (var e in _stack) if (e.Context.FreesCursor) return true;
            return false;
        }
    }

    /// <summary>
    /// The interaction lock: weapons, leaning and the weapon holder stand still while it holds. It holds while a
    /// context that locks is on the stack, or while any reason set with <see cref="SetLock"/> is on.
    /// </summary>
    public bool InteractionLocked
    {
        get
        {
            if (_locks.Count > 0) return true;
            foreach (var e in _stack) if (e.Context.LocksInteraction) return true;
            return false;
        }
    }

    /// <summary>Sets a named reason for the interaction lock (reading a paper, using a camera...).</summary>
    public void SetLock(string reason, bool on)
    {
        if (on) _locks.Add(reason);
        else _locks.Remove(reason);
    }

    public bool IsLocked(string reason) => _locks.Contains(reason);

    /// <summary>Empties the stack and the locks (a scene change).</summary>
    public void Clear()
    {
        _stack.Clear();
        _locks.Clear();
    }

    private void TakeFrame()
    {
        _frameTaken = _rt.Time.FrameCount;
        _consumed.Clear();
        Fill(_frame);
    }

    private List<InputContext> Fill(List<InputContext> list)
    {
        list.Clear();
        if (Base is not null) list.Add(Base);
        foreach (var e in _stack) list.Add(e.Context);
        return list;
    }

    /// <summary>
    /// The keyboard focus of the widgets; it takes the frame's presses that close nothing, in their order (the
    /// contexts make it).
    /// </summary>
    internal UiFocus Focus { get; }

    /// <summary>The object of the top entry when a shown component put it there (a panel's <see cref="ActiveContext"/>), else null.</summary>
    public object? TopOwner => _stack.Count > 0 ? _stack[^1].Owner : null;

    /// <summary>Presses of the name this frame that belong to the context (see <see cref="Owns"/>), in number.</summary>
    public int PressCount(InputContext context, string input, int direction = 1) =>
        Owns(context, input) ? _rt.Input.PressCount(input, direction) : 0;

    /// <summary>Uses up a name for the rest of the frame: nobody owns it any more (the focus pressed a button with it).</summary>
    public void Consume(string input) => _consumed.Add(input);

    private void OnFrameStarting()
    {
        TakeFrame();
        Focus.BeginFrame();
        var presses = _rt.Input.Presses;
        if (presses.Count == 0) return;
        bool closed = false;
        // in the order they came: two Escapes close two panels, an arrow after a close moves in the panel below
        for (int i = 0; i < presses.Count; i++)
        {
            var press = presses[i];
            if (!press.Repeat && TryClose(press.Name))
            {
                closed = true;
                continue;
            }
            // the names of a close are used up for the frame (Pause beside Back is the same Escape)
            if (closed && _consumed.Contains(press.Name)) continue;
            Focus.Handle(press);
        }
    }

    private bool TryClose(string name)
    {
        if (_stack.Count == 0) return false;
        var top = _stack[^1];
        if (top.Close is null) return false;
        var closeOn = top.CloseOn;
        bool closes = false;
        for (int i = 0; i < closeOn.Count; i++) if (closeOn[i] == name) closes = true;
        // Enter presses the focused control when the focus is shown, rather than the panel's one way on
        if (!closes || Focus.TakesPress(name, top.Owner)) return false;
        // the press that closes the top is used up: whatever shares its key does nothing else this frame
        for (int j = 0; j < closeOn.Count; j++) _consumed.Add(closeOn[j]);
        // the frame keeps the stack it started with, so a key shared with another name (Escape is Back and
        // Pause) still finds the closed panel on top and does nothing below it
        try { top.Close(); }
        catch (Exception e) when (!_rt.RethrowCallbackErrors) { _rt.Log.Error($"closing the top input context '{top.Context.Name}' failed: {e}"); }
        return true;
    }
}
