using Gemfall.Engine;

namespace Gemfall.Game.Meta;

/// <summary>What the booster shop offers of one booster: its picture and text, and three packs with their gem prices.</summary>
public sealed class BoostProduct
{
    /// <summary>The booster's picture.</summary>
    public Sprite? icon;

    /// <summary>What the booster does, in a sentence.</summary>
    public string description = "";

    /// <summary>The sizes of the three packs.</summary>
    public int[] count = new int[3];

    /// <summary>The gem price of each pack.</summary>
    public int[] GemPrices = new int[3];
}
