/*
 * Asks the server whether a typed password fits a tournament and starts the match when it does.
 * The lobby sets currentTournamentID and then activates the node, which empties the field through
 * OnShown. ConfirmPassword runs from the button or from submitting the field, and a refusal and a
 * failed request both end in ShowWrongPassword, whose notice a coroutine takes away again.
 */
using System.Collections;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Asks for a tournament's password; the server checks it, and the join follows its yes.</summary>
public sealed class TournamentPasswordUI : KolvaneWindowUI
{
    public const float WrongPasswordSeconds = 1.1f;

    public InputField? passwordInput;
    public Node? wrongPassword;
    public int currentTournamentID;

    protected override void OnShown()
    {
        wrongPassword?.SetActive(false);
        if (passwordInput != null) passwordInput.text = "";
        passwordInput?.ActivateInputField();
    }

    public void ConfirmPassword()
    {
        if (Web is not { } web) return;
        // Copied so that the reply joins the tournament that was asked about, even if the window
        // has been given another id meanwhile.
        int id = currentTournamentID;
        web.GetCheckPassword(id, passwordInput?.text ?? "", r =>
        {
            if (r is { IsSuccess: true })
            {
                // A yes that arrives when no lobby is found above this window starts no match.
                if (node.GetComponentInParent<TournamentLobbyUI>() is null) return;
                MatchAssistant?.JoinTournamentMatch(id);
                node.SetActive(false);
            }
            else
            {
                ShowWrongPassword();
            }
        }, e =>
        {
            Log.Info("Password check failed: " + e);
            ShowWrongPassword();
        });
    }

    public void ShowWrongPassword()
    {
        wrongPassword?.SetActive(true);
        // A coroutine needs an active component. If the window was closed before the reply came,
        // the notice stays set and OnShown hides it at the next opening.
        if (isActiveAndEnabled) StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        // Counted in real time, so the notice does not depend on the game's time scale.
        yield return Wait.RealSeconds(WrongPasswordSeconds);
        HideWrongPassword();
    }

    public void HideWrongPassword() => wrongPassword?.SetActive(false);

    public override void Back() => node.SetActive(false);

    public static TournamentPasswordUI Build(ClientLook look, Node parent)
    {
        var root = ClientLook.Veil(parent, nameof(TournamentPasswordUI));
        var ui = root.AddComponent<TournamentPasswordUI>();
        var panel = ClientLook.Box(root, "Panel", 60, 380, 600, 500);
        look.DialogPanelOn(panel);
        ClientLook.Title(panel, "Title", "Password", 30, 28, 540, 80, 48);
        ClientLook.Text(panel, "Message", "This tournament asks for a password.", 40, 110, 520, 60, 30, ClientLook.SoftInk);
        var field = look.Field(panel, "passwordInput", "Password", 60, 190, 480);
        field.isPassword = true;
        field.onSubmit.AddListener(_ => ui.ConfirmPassword());
        ui.passwordInput = field;
        var wrong = ClientLook.Text(panel, "wrongPassword", "Wrong password", 60, 272, 480, 44, 30, Color.FromHex("#FF6B6B"), bold: true);
        ui.wrongPassword = wrong.node;
        look.Button(panel, "ConfirmBtn", "Enter", 310, 340, 250, ClientLook.Pill.Orange).onClick.AddListener(ui.ConfirmPassword);
        look.Button(panel, "BackBtn", "Back", 40, 340, 250, ClientLook.Pill.Blue).onClick.AddListener(ui.Back);
        root.SetActive(false);
        return ui;
    }
}
