using Homestead.Game.Monetization;
using Homestead.Game.Platform;

namespace Homestead.Game.Tests.Monetization;

/// <summary>A calendar clock the test sets and moves.</summary>
internal sealed class FakeClock(DateTime now) : IWallClock
{
    public DateTime Now { get; set; } = DateTime.SpecifyKind(now, DateTimeKind.Local);
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>A purchase client the test drives: it records payments and finishes, and delivers what the test says.</summary>
internal sealed class FakePurchaseClient : IPurchaseClient
{
    public ITransactionObserver? Observer { get; private set; }
    public List<string> Payments { get; } = [];
    public List<PurchaseTransaction> Finished { get; } = [];

    public void SetTransactionObserver(ITransactionObserver observer) => Observer = observer;
    public void Connect(Action<bool> done) => done(true);
    public void AddPayment(string productId) => Payments.Add(productId);
    public void FinishTransaction(PurchaseTransaction transaction) => Finished.Add(transaction);

    public void Deliver(string productId, TransactionState state = TransactionState.Purchased, string id = "t") =>
        Observer!.TransactionUpdated(new PurchaseTransaction(id, productId, state));
}

/// <summary>Web requests answered from a table; an address missing from it never completes.</summary>
internal sealed class FakeWeb : IWebRequests
{
    public Dictionary<string, (string? Text, Texture? Image, string? Error)> Answers { get; } = [];
    public List<string> Asked { get; } = [];

    public IWebRequest GetText(string url) => Answer(url);
    public IWebRequest GetImage(string url, int fitSide = 0) => Answer(url);

    private Request Answer(string url)
    {
        Asked.Add(url);
        var r = new Request();
        if (Answers.TryGetValue(url, out var a)) r.Complete(a.Text ?? "", a.Image, a.Error);
        return r;
    }

    private sealed class Request : IWebRequest
    {
        public bool IsDone { get; private set; }
        public string? Error { get; private set; }
        public string Text { get; private set; } = "";
        public Texture? Texture { get; private set; }
        public void Abort() { if (!IsDone) Complete("", null, "aborted"); }
        public void Complete(string text, Texture? image, string? error) => (IsDone, Text, Texture, Error) = (true, text, image, error);
    }
}

/// <summary>An ads front end whose rewarded video is ready or not, as the test says; it records what it was asked.</summary>
internal sealed class FakeAds : AdsManager
{
    public bool VideoReady;
    public List<(string Type, int Amount)> Shown { get; } = [];
    public List<string> Events { get; } = [];

    public override bool IsRewardedAd() => VideoReady;

    public override bool ShowRewardedAd(string rewardType, int reward)
    {
        if (!VideoReady) return false;
        Shown.Add((rewardType, reward));
        return true;
    }

    public override void LogEvent(string eventName) => Events.Add(eventName);

    /// <summary>A video watched to the end, paying the given reward as a network would.</summary>
    public void Complete(string type, int amount)
    {
        rewardType = type;
        reward = amount;
        GrantPendingReward();
        RaiseRewardedVideoClosed();
    }

    /// <summary>A video closed before its end.</summary>
    public static void Skip() => RaiseRewardedVideoClosed();
}

internal static class Ui
{
    /// <summary>Clicks the active button of that name, as the pointer would.</summary>
    public static void Click(Runtime rt, string name)
    {
        var o = rt.FindByName(name) ?? throw new InvalidOperationException($"no shown object '{name}'");
        var b = o.Get<Button>() ?? throw new InvalidOperationException($"'{name}' is not a button");
        foreach (var a in b.OnClick.ToArray()) a();
    }
}
