using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Meta;

/// <summary>The life shop's price: all lives back for <see cref="CostIfRefill"/> gems, shown on its buy button.</summary>
public sealed class LifeShop : Behaviour
{
    /// <summary>Gems for refilling every life.</summary>
    public int CostIfRefill = 12;

    protected override void OnEnable()
    {
        if (node.Find("Image/BuyLife/Price")?.GetComponent<Label>() is { } price)
        {
            price.text = CostIfRefill.ToString(CultureInfo.InvariantCulture);
        }

        if (LevelManager.THIS is { enableInApps: false })
        {
            node.Find("Image/BuyLife")?.SetActive(false);
        }
    }
}
