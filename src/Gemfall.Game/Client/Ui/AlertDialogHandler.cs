using Gemfall.Engine;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The alert with a positive and a negative button. It never hides itself: each action given to it hides it first
/// where it is to close. The negative button is shown with its caption; the close button (and the back key) runs
/// the close action of the eight-argument form, else the negative action.
/// </summary>
public sealed class AlertDialogHandler : KolvaneWindowUI
{
    public RawImage? icon;
    public Label? headingTxt;
    public Label? messageTxt;
    public Button? positiveBtn;
    public Label? positiveBtnTxt;
    public Button? negativeBtn;
    public Label? negativeBtnTxt;
    public Button? closeBtn;

    private Action? _closeAction;

    public void ShowAlertDialog(Texture? icon, string heading, string msg, string positiveBtnTxt, string negativeBtnTxt,
        Action? positiveBtnAction, Action? negativeBtnAction) =>
        ShowAlertDialog(icon, heading, msg, positiveBtnTxt, negativeBtnTxt, positiveBtnAction, negativeBtnAction, null);

    public void ShowAlertDialog(Texture? icon, string heading, string msg, string positiveBtnTxt, string negativeBtnTxt,
        Action? positiveBtnAction, Action? negativeBtnAction, Action? closeBtnAction)
    {
        if (this.icon is { } pic)
        {
            pic.texture = icon;
            pic.node.SetActive(icon != null);
        }
        if (headingTxt != null) headingTxt.text = heading;
        if (messageTxt != null) messageTxt.text = msg;
        if (this.positiveBtnTxt != null) this.positiveBtnTxt.text = positiveBtnTxt;
        if (this.negativeBtnTxt != null) this.negativeBtnTxt.text = negativeBtnTxt;
        Wire(positiveBtn, positiveBtnAction);
        Wire(negativeBtn, negativeBtnAction);
        negativeBtn?.node.SetActive(negativeBtnTxt.Length > 0);
        _closeAction = closeBtnAction ?? negativeBtnAction ?? HideAlertDialog;
        Wire(closeBtn, _closeAction);
        closeBtn?.node.SetActive(true);
        node.SetActive(true);
        node.SetAsLastSibling();
    }

    private void Wire(Button? button, Action? action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => world.Services.Audio.PlaySound(UiSounds.Click));
        if (action != null) button.onClick.AddListener(action);
    }

    public void HideAlertDialog() => node.SetActive(false);

    public override void Back() => (_closeAction ?? HideAlertDialog)();
}
