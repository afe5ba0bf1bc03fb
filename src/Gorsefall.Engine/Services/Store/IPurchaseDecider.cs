namespace Gorsefall.Engine.Services.Store;

/// <summary>The buyer's answer to a purchase.</summary>
public enum PurchaseDecision
{
    Buy,
    Cancel,
    /// <summary>Ask for approval; the order waits as deferred.</summary>
    PendingApproval,
}

/// <summary>Asks the buyer about one purchase: a confirmation dialog in the window, a script when headless.</summary>
public interface IPurchaseDecider
{
    void Decide(StoreProduct product, Action<PurchaseDecision> answer);
}
