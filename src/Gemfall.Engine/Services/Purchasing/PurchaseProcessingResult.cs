namespace Gemfall.Engine;

public enum PurchaseProcessingResult
{
    /// <summary>The game has delivered the purchase; the store may forget it.</summary>
    Complete,

    /// <summary>Keep it until the game confirms it, and deliver it again at the next initialisation.</summary>
    Pending,
}
