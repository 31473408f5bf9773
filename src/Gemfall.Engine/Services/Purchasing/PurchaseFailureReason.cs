/*
 * Tells the listener's OnPurchaseFailed why a purchase did not go through.
 */
namespace Gemfall.Engine;

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    PaymentDeclined,
    UserCancelled,
    Unknown,
}
