using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Meta;

/// <summary>
/// The booster shop: the booster on offer with its picture and text, and three packs ("Image/BuyBoost1".."3",
/// each with a "Count" label "x" + size and a "Price" label in gems). A pack's button buys through the menu's
/// own <see cref="AnimationManager.BuyBoost"/>, which sends a player short of gems to the gem shop.
/// </summary>
public sealed class BoostShop : Behaviour
{
    /// <summary>The shop's menu name on the menu layer.</summary>
    public const string MenuName = MenuNames.BoostShop;

    /// <summary>The booster on offer.</summary>
    public BoostType boostType = BoostType.None;

    /// <summary>One entry per booster, indexed by its <see cref="BoostType"/> value.</summary>
    public List<BoostProduct> boostProducts = new();

    /// <summary>Where the offered booster's picture is shown.</summary>
    public Image? icon;

    /// <summary>Where the offered booster's text is shown.</summary>
    public Label? description;

    /// <summary>Where the offered booster's name is shown, when the shop has a title.</summary>
    public Label? title;

    /// <summary>Shows the shop on <paramref name="type"/>: its picture, its text and its three packs.</summary>
    public void SetBoost(BoostType type)
    {
        boostType = type;
        node.SetActive(true);
        if ((int)type < 0 || (int)type >= boostProducts.Count)
        {
            Log.Warning($"The booster shop has nothing to offer for {type}.");
            return;
        }

        BoostProduct product = boostProducts[(int)type];
        if (title is not null)
        {
            title.text = BoostMenus.Title(type);
        }

        if (icon is not null)
        {
            icon.sprite = product.icon;
        }

        if (description is not null)
        {
            description.text = product.description;
        }

        for (int k = 1; k <= 3; k++)
        {
            Node? pack = node.Find("Image/BuyBoost" + k.ToString(CultureInfo.InvariantCulture));
            SetText(pack?.Find("Count"), "x" + product.count[k - 1].ToString(CultureInfo.InvariantCulture));
            SetText(pack?.Find("Price"), product.GemPrices[k - 1].ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Buys the pack of <paramref name="button"/>: its size and price are read off its labels.</summary>
    public void BuyBoost(Node button)
    {
        ArgumentNullException.ThrowIfNull(button);
        string countText = (button.Find("Count")?.GetComponent<Label>()?.text ?? "").Replace("x", "", StringComparison.Ordinal);
        if (!int.TryParse(countText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int size))
        {
            Log.Warning($"The booster pack \"{button.name}\" shows no size; nothing was bought.");
            return;
        }

        int price = AnimationManager.PriceOf(button);
        GetComponent<AnimationManager>()?.BuyBoost(boostType, price, size);
    }

    private static void SetText(Node? node, string text)
    {
        if (node?.GetComponent<Label>() is { } label)
        {
            label.text = text;
        }
    }
}
