using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Monetization;

/// <summary>
/// Turns the purchase client's transactions into coins: a purchased or restored one is credited and finished in
/// the same commit of the save, so a game killed at any moment credits it either not yet (and it is delivered
/// again) or once and finished.
/// </summary>
public sealed class PurchaseObserver(IPurchaseClient client, Log? log) : ITransactionObserver
{
    public void TransactionUpdated(PurchaseTransaction transaction)
    {
        if (transaction is null) return;
        switch (transaction.State)
        {
            case TransactionState.Purchased:
            case TransactionState.Restored:
                log?.Info($"purchase: {transaction.State} {transaction.ProductId} (transaction {transaction.Id}; {transaction.Record})");
                PrefsBatch.Run(GameServices.Prefs, () =>
                {
                    Constants.InappReward(transaction.ProductId);
                    client.FinishTransaction(transaction);
                });
                break;
            case TransactionState.Failed:
                log?.Info($"purchase: {transaction.ProductId} failed ({transaction.Record})");
                client.FinishTransaction(transaction);
                break;
            default:
                // unspecified or pending: left open until the store says more
                break;
        }
    }

    public void RestoreCompleted(bool result) { }
}
