using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>One row of the token store: a pack's tokens and price with its buy button, or the free-tokens offer.</summary>
public sealed class StoreItem : Behaviour
{
    public const string TokensSuffix = " tokens";
    public const string NoPrice = "$0.00";

    public Label? qtyTxt;
    public Label? priceTxt;
    public Button? buyBtn;

    public StoreRowKind kind;

    private int qty;
    private string price = NoPrice;

    public int Quantity
    {
        get => qty;
        set
        {
            qty = value;
            if (qtyTxt != null) qtyTxt.text = value.ToString(CultureInfo.InvariantCulture) + TokensSuffix;
        }
    }

    /// <summary>The store's own price text, shown exactly as it came.</summary>
    public string Price
    {
        get => price;
        set
        {
            price = value;
            if (priceTxt != null) priceTxt.text = value;
        }
    }

    /// <summary>Shows a text in the price's place without changing the price.</summary>
    public string PriceString
    {
        set
        {
            if (priceTxt != null) priceTxt.text = value;
        }
    }

    /// <summary>Whether a buy action is attached (a row of an unknown product has none).</summary>
    public bool HasAction { get; private set; }

    public void SetValues(int qty, string price, Action buyBtnAction)
    {
        Quantity = qty;
        Price = price;
        SetValues(buyBtnAction);
    }

    public void SetValues(Action buyBtnAction)
    {
        HasAction = true;
        if (buyBtn is null) return;
        buyBtn.onClick.RemoveAllListeners();
        buyBtn.onClick.AddListener(() => world.Services.Audio.PlaySound(Presentation.Ui.UiSounds.Click));
        buyBtn.onClick.AddListener(buyBtnAction);
    }
}
