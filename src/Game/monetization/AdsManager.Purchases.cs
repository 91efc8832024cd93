using Homestead.Game.Platform;

namespace Homestead.Game.Monetization;

public partial class AdsManager
{
    private static IPurchaseClient? _observedClient { get => GameServices.Current.ObservedPurchaseClient; set => GameServices.Current.ObservedPurchaseClient = value; }

    // the observer goes on at start-up, so a purchase left unfinished by the last run is credited before any screen
    partial void InstallPurchaseObserver() => ConnectPurchases(Log);

    /// <summary>Starts the purchase of a product.</summary>
    public virtual void InAppPurchases(string Sku)
    {
        if (ConnectPurchases(Log) is { } client) client.AddPayment(Sku);
        else Log.Warning($"purchase: no purchase client to buy {Sku} with");
    }

    /// <summary>
    /// Installs the transaction observer on the purchase client and connects it, once per client; from then on
    /// every paid transaction, also one left over from an earlier run, reaches the fulfilment.
    /// </summary>
    public static IPurchaseClient? ConnectPurchases(Log? log)
    {
        var client = OutsideServices.Purchases;
        if (client is null || ReferenceEquals(client, _observedClient)) return client;
        _observedClient = client;
        client.SetTransactionObserver(new PurchaseObserver(client, log));
        client.Connect(ok => { if (!ok) log?.Warning("purchase: the purchase client did not connect"); });
        return client;
    }
}
