using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>A one-button message; a new popup replaces the texts of one already shown.</summary>
public sealed class PopupHandler : KolvaneWindowUI
{
    public Label? headingTxt;
    public Label? messageTxt;
    public Button? okBtn;

    public void ShowPopup(string heading, string msg)
    {
        if (headingTxt != null) headingTxt.text = heading;
        if (messageTxt != null) messageTxt.text = msg;
        node.SetActive(true);
        node.SetAsLastSibling();
    }

    public void OkBtn_OnClick() => HidePopup();

    public void HidePopup() => node.SetActive(false);

    public override void Back() => HidePopup();
}
