/*
 * Shows one line of payout text in a row that Build creates empty and SetText fills later.
 */
using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>A one-text row (a payout line).</summary>
public sealed class PayoutItem : Behaviour
{
    public Label? valueTxt;

    public void SetText(string text)
    {
        // Without a label the text is dropped, so a row not made by Build stays unchanged.
        if (valueTxt != null) valueTxt.text = text;
    }

    public static PayoutItem Build(Node parent, string name, float width, float height = 48)
    {
        var row = ClientLook.Centred(ClientLook.Box(parent, name, 0, 0, width, height));
        var item = row.AddComponent<PayoutItem>();
        item.valueTxt = ClientLook.Text(row, "Value", "", 0, 0, width, height, 26, ClientLook.Gold);
        return item;
    }
}
