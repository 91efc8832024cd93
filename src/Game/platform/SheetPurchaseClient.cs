using Homestead.Game.Art;
using Homestead.Game.Ui;

namespace Homestead.Game.Platform;

/// <summary>
/// The desktop's purchase client: a confirmation sheet in the window (product, price, Buy, Cancel) stands in for
/// the store's payment page. A payment is written to a journal in the save the moment Buy is pressed; the
/// transaction reaches the observer a moment later, as a store's would, and stays in the journal as paid until
/// the observer finishes it. So a game killed in between finds the paid transaction at its next start and
/// delivers it again; a finished one is never delivered again.
/// </summary>
public sealed class SheetPurchaseClient : IPurchaseClient
{
    /// <summary>Journal entries: key prefix + transaction id, value product id + "|paid" or "|done".</summary>
    public const string JournalPrefix = "Purchase.";
    public const string CounterKey = "PurchaseCounter";
    private const string Paid = "|paid", Done = "|done";

    /// <summary>Real seconds between Buy and the transaction reaching the observer (the store confirming).</summary>
    public float ProcessingSeconds { get; set; } = 0.8f;

    public Runtime Runtime { get; }

    private ITransactionObserver? _observer;
    private readonly List<(double Due, Action Run)> _queue = [];
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);
    private SceneObject? _sheet;

    public SheetPurchaseClient(Runtime runtime)
    {
        Runtime = runtime;
        runtime.FrameStarting += Pump;
    }

    private PreferenceStore Prefs => Runtime.Prefs;

    /// <summary>The sheet on screen, if any.</summary>
    public SceneObject? Sheet => _sheet is { IsLive: true } s ? s : null;

    public void SetTransactionObserver(ITransactionObserver observer)
    {
        _observer = observer;
        foreach (var (id, product) in Unfinished())
        {
            Runtime.Log.Info($"purchase: transaction {id} ({product}) was paid but not finished; delivered again");
            Deliver(new PurchaseTransaction(id, product, TransactionState.Purchased, "journal: paid in an earlier run"), 0);
        }
    }

    public void Connect(Action<bool> done) => Later(0, () => done(true));

    public void AddPayment(string productId)
    {
        if (Sheet is not null)
        {
            Runtime.Log.Info($"purchase: a purchase is already on screen; {productId} is not started");
            return;
        }
        var product = StoreProducts.Find(productId);
        var scene = Runtime.ActiveScene;
        if (product is null || scene is null)
        {
            Runtime.Log.Warning($"purchase: '{productId}' cannot be bought here ({(product is null ? "no such product" : "no scene")})");
            var failed = new PurchaseTransaction("", productId ?? "", TransactionState.Failed, "unknown product");
            Later(0, () => _observer?.TransactionUpdated(failed));
            return;
        }
        if (!product.Consumable && Owns(product.Id))
        {
            // a store sells what is owned only once
            Runtime.Log.Info($"purchase: {productId} is owned already; it is not sold again");
            var owned = new PurchaseTransaction("", productId!, TransactionState.Failed, "already owned");
            Later(0, () => _observer?.TransactionUpdated(owned));
            return;
        }
        _sheet = BuildSheet(scene, product);
    }

    /// <summary>Whether the journal holds a payment for the product, finished or not.</summary>
    public bool Owns(string productId) =>
        Prefs.Entries().Any(e => e.Key.StartsWith(JournalPrefix, StringComparison.Ordinal) && e.Type == PreferenceType.String
            && (e.Value == productId + Paid || e.Value == productId + Done));

    public void FinishTransaction(PurchaseTransaction transaction)
    {
        string key = JournalPrefix + transaction.Id;
        if (transaction.Id.Length > 0 && Prefs.GetString(key).EndsWith(Paid, StringComparison.Ordinal))
            Prefs.SetString(key, transaction.ProductId + Done);
        _queued.Remove(transaction.Id);
    }

    /// <summary>Paid transactions not yet finished, oldest first.</summary>
    public IEnumerable<(string Id, string ProductId)> Unfinished() =>
        Prefs.Entries()
            .Where(e => e.Key.StartsWith(JournalPrefix, StringComparison.Ordinal) && e.Type == PreferenceType.String && e.Value.EndsWith(Paid, StringComparison.Ordinal))
            .Select(e => (e.Key[JournalPrefix.Length..], e.Value[..^Paid.Length]))
            .OrderBy(e => e.Item1.Length).ThenBy(e => e.Item1, StringComparer.Ordinal)
            .ToArray();

    /// <summary>What the sheet says when the payment's journal entry could not be written.</summary>
    public const string NotSavedText = "The purchase could not be saved; nothing was charged";

    /// <summary>
    /// The player pressed Buy: the payment is recorded on disk, then confirmed a moment later. False, with nothing
    /// charged and a failed transaction for the observer, when the journal entry could not be written: a payment
    /// the save does not hold would be lost with the next kill, paid and never credited.
    /// </summary>
    public bool Pay(StoreProduct product)
    {
        bool hadCounter = Prefs.HasKey(CounterKey);
        int counter = Prefs.GetInt(CounterKey, 0);
        long n = Math.Max(0, counter);
        string id;
        // a counter lost or set back must not reuse the id of a purchase the journal still holds; at the int limit
        // the ids go on past it (the stored counter stays there) rather than wrapping to a negative one
        do id = "T" + (++n).ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (Prefs.HasKey(JournalPrefix + id));
        PrefsBatch.Run(Prefs, () =>
        {
            Prefs.SetInt(CounterKey, (int)Math.Min(n, int.MaxValue));
            Prefs.SetString(JournalPrefix + id, product.Id + Paid);
        });
        // inside a frame the batch waits for the frame's end; a payment must not
        if (!Prefs.Flush())
        {
            // taken back out of memory too, so a later commit that works cannot record a payment never taken
            Prefs.DeleteKey(JournalPrefix + id);
            if (hadCounter) Prefs.SetInt(CounterKey, counter);
            else Prefs.DeleteKey(CounterKey);
            Runtime.Log.Error($"purchase: the payment for {product.Id} could not be written to the save; nothing was charged");
            var failed = new PurchaseTransaction("", product.Id, TransactionState.Failed, "the journal could not be written");
            Later(0, () => _observer?.TransactionUpdated(failed));
            return false;
        }
        Runtime.Log.Info($"purchase: paid transaction {id} for {product.Id}");
        Deliver(new PurchaseTransaction(id, product.Id, TransactionState.Purchased, $"journal: paid {product.Price}"), ProcessingSeconds);
        return true;
    }

    private void Deliver(PurchaseTransaction t, double delay)
    {
        if (!_queued.Add(t.Id)) return;
        Later(delay, () =>
        {
            // finished meanwhile (delivered twice over a restart scan): nothing more to say about it
            if (!Prefs.GetString(JournalPrefix + t.Id).EndsWith(Paid, StringComparison.Ordinal)) { _queued.Remove(t.Id); return; }
            if (_observer is null) { _queued.Remove(t.Id); return; } // stays paid: the next observer gets it
            _observer.TransactionUpdated(t);
        });
    }

    private void Later(double delay, Action run) => _queue.Add((Runtime.Time.RealTimeSinceStartup + delay, run));

    // what falls due is taken out before any of it runs, so a run may queue more, which waits for a later frame;
    // filtered in place, as picking them out with a query took a closure and an array every frame while one waited
    private readonly List<Action> _due = [];

    private void Pump()
    {
        if (_queue.Count == 0) return;
        double now = Runtime.Time.RealTimeSinceStartup;
        int kept = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].Due <= now) _due.Add(_queue[i].Run);
            else _queue[kept++] = _queue[i];
        }
        if (_due.Count == 0) return;
        _queue.RemoveRange(kept, _queue.Count - kept);
        try
        {
            for (int i = 0; i < _due.Count; i++) _due[i]();
        }
        finally { _due.Clear(); }
    }

    private SceneObject BuildSheet(Scene scene, StoreProduct product)
    {
        var canvas = UiKit.Canvas(scene, "PurchaseSheet", sortOrder: 50);
        var panel = UiKit.Panel(scene, "PurchaseSheetPanel", canvas.Transform, "Confirm purchase", new(540, 360), out var box, closeButton: false);
        UiKit.Image(scene, "Icon", box, Color.White, r => r.At(UiAnchor.TopLeft, new(40, 96), new(72, 72)), product.Coins > 0 ? Icons.Coin() : Icons.NoAds());
        UiKit.Text(scene, "Product", box, product.Title, 32, r => r.Span(new(0, 0), new(1, 0), new(130, 94), new(-30, 136)), UiKit.Coin, HorizontalAlign.Left, bold: true);
        UiKit.Text(scene, "Price", box, product.Price, 26, r => r.Span(new(0, 0), new(1, 0), new(130, 136), new(-30, 172)), UiKit.Ink, HorizontalAlign.Left);
        var note = UiKit.Text(scene, "Note", box, "The desktop store takes no real money.", 20,
            r => r.Span(new(0, 0), new(1, 0), new(40, 190), new(-40, 230)), UiKit.Muted);
        var buy = UiKit.Button(scene, "PurchaseBuy", box, "Buy " + product.Price, r => r.At(UiAnchor.Bottom, new(-125, -30), new(220, 62)), null, UiKit.Good);
        var cancel = UiKit.Button(scene, "PurchaseCancel", box, "Cancel", r => r.At(UiAnchor.Bottom, new(125, -30), new(220, 62)), null, UiKit.GlassLight);
        Player.GameContexts.Guard(panel, Player.GameContexts.Dialog, cancel.SceneObject);

        bool answered = false, notSaved = false;
        buy.OnClick.Add(() =>
        {
            if (answered) return;
            answered = true;
            buy.SceneObject.SetActive(false);
            cancel.SceneObject.SetActive(false);
            note.Text = "Processing payment...";
            note.Color = UiKit.Ink;
            if (Pay(product))
            {
                Later(ProcessingSeconds, () => Close(canvas));
                return;
            }
            note.Text = NotSavedText;
            note.Color = UiKit.Bad;
            notSaved = true;
            cancel.SceneObject.Transform.Find("Text")!.SceneObject.Get<Label>()!.Text = "Close";
            cancel.SceneObject.SetActive(true);
        });
        cancel.OnClick.Add(() =>
        {
            if (notSaved) { Close(canvas); return; }
            if (answered) return;
            answered = true;
            Close(canvas);
            Runtime.Log.Info($"purchase: {product.Id} cancelled by the player");
            var t = new PurchaseTransaction("", product.Id, TransactionState.Failed, "cancelled by the player");
            Later(0, () => _observer?.TransactionUpdated(t));
        });
        panel.SetActive(true);
        return canvas;
    }

    private void Close(SceneObject canvas)
    {
        if (canvas.IsLive) Runtime.Destroy(canvas);
        if (_sheet == canvas) _sheet = null;
    }
}
