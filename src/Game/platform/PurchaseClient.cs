namespace Homestead.Game.Platform;

/// <summary>Where a transaction of the purchase client stands.</summary>
public enum TransactionState { Unspecified, Purchased, Restored, Failed, Pending }

/// <summary>One purchase as the client reports it: its own id, the product, its state and a record for diagnostics.</summary>
public sealed record PurchaseTransaction(string Id, string ProductId, TransactionState State, string Record = "");

/// <summary>Receives what the purchase client has to say about transactions, always on the main loop.</summary>
public interface ITransactionObserver
{
    void TransactionUpdated(PurchaseTransaction transaction);
    void RestoreCompleted(bool result);
}

/// <summary>
/// The in-app purchase client. Every paid transaction reaches the observer until it is finished, also one left
/// over from an earlier run, which is delivered again once an observer is set.
/// </summary>
public interface IPurchaseClient
{
    void SetTransactionObserver(ITransactionObserver observer);
    void Connect(Action<bool> done);
    void AddPayment(string productId);
    void FinishTransaction(PurchaseTransaction transaction);
}
