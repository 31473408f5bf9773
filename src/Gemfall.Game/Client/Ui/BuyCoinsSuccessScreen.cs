/*
 * Fills in the purchase message, then activates the window and moves it last among its siblings;
 * going back only hides it again.
 */
using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>Tells the player how many tokens a purchase added.</summary>
public sealed class BuyCoinsSuccessScreen : KolvaneWindowUI
{
    public const string AddedText = " Tokens have been added to your account";

    public Label? descriptionText;
    public Button? continueBtn;

    public void ShowBuyCoinsSuccessScreen(int tokenQuantity)
    {
        // AddedText starts with a space, so 1500 reads "1500 Tokens have been added to your
        // account", without digit grouping.
        if (descriptionText != null) descriptionText.text = tokenQuantity.ToString(CultureInfo.InvariantCulture) + AddedText;
        node.SetActive(true);
        node.SetAsLastSibling();
    }

    public void HideBuyCoinsSuccessScreen() => node.SetActive(false);

    public override void Back() => HideBuyCoinsSuccessScreen();
}
