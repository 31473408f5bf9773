using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The warnings of a tournament entry that the balance does not cover, and the entry itself: the single
/// tournament window, the tournament list and the lobby all go through <see cref="Enter"/>.
/// </summary>
public static class EntryWarnings
{
    public const string CreditsHeading = "Alert";
    public const string CreditsText = "You don't have enough tokens to enter this tournament.\n\nPurchase more tokens now?";
    public const string BuyNowCaption = "Buy Now";
    public const string FreeTokensCaption = "Get <color=yellow>Free</color> Tokens";
    public const string DismissCaption = "Dismiss";
    public const string RegistrationHeading = "Complete Registration";
    public const string RegistrationText = "Please complete your account in order to purchase Kolvane tokens and compete in tournaments.\n\nComplete registration now?";
    public const string RegisterNowCaption = "Register Now";
    public const string LaterCaption = "Later";
    public const string OopsHeading = "ERROR";
    public const string OopsText = "OOPS! Something went wrong. Please try later.";

    private static Engine.Texture? Icon => KolvaneWindows.Instance?.coinsWarningIcon;

    /// <summary>The store, or the offer of free tokens; closing leaves the player where they were.</summary>
    public static void ShowCreditsWarning()
    {
        var ui = KolvaneUI.Instance;
        ui?.ShowAlertDialog(Icon, CreditsHeading, CreditsText, BuyNowCaption, FreeTokensCaption,
            () =>
            {
                ui.HideAlertDialog();
                ui.ShowStoreWindow();
            },
            () =>
            {
                ui.HideAlertDialog();
                ui.ShowOfferwall();
            },
            ui.HideAlertDialog);
    }

    /// <summary>The tournament list's form: the store, or nothing.</summary>
    public static void ShowCreditsWarningWithDismiss()
    {
        var ui = KolvaneUI.Instance;
        ui?.ShowAlertDialog(Icon, CreditsHeading, CreditsText, BuyNowCaption, DismissCaption,
            () =>
            {
                ui.HideAlertDialog();
                ui.ShowStoreWindow();
            },
            ui.HideAlertDialog);
    }

    public static void ShowUnregisteredUserWarning()
    {
        var ui = KolvaneUI.Instance;
        ui?.ShowAlertDialog(Icon, RegistrationHeading, RegistrationText, RegisterNowCaption, LaterCaption,
            () =>
            {
                ui.HideAlertDialog();
                ui.ShowLandingWindow(false, false);
            },
            ui.HideAlertDialog);
    }

    /// <summary>
    /// Back to the lobby, on that tournament's card, with its password window open: the password window belongs to
    /// the lobby, and without the password the server would refuse the join without a word to the player.
    /// </summary>
    public static void AskPassword(int tournamentId)
    {
        var lobby = KolvaneWindows.Instance?.tournamentLobbyScreenUI?.tournamentLobby?.GetComponent<TournamentLobbyUI>();
        if (lobby is null) return;
        if (Kolvane.Instance is { } k) k.CurrentTournamentId = tournamentId;
        KolvaneUI.Instance?.ShowTournamentLobby();
        lobby.ShowPasswordWindow(tournamentId);
    }

    /// <summary>
    /// Joins the tournament when <paramref name="decision"/> says so, else shows its warning; the join's own refusal
    /// (the server counting differently) comes back through the window manager's warnings.
    /// </summary>
    public static EntryDecision Enter(int tournamentId, EntryDecision decision, bool dismissForm = false)
    {
        switch (decision)
        {
            case EntryDecision.CreditsWarning:
                if (dismissForm) ShowCreditsWarningWithDismiss();
                else ShowCreditsWarning();
                break;
            case EntryDecision.RegistrationWarning:
                ShowUnregisteredUserWarning();
                break;
            case EntryDecision.PasswordWindow:
                AskPassword(tournamentId);
                break;
            default:
                try
                {
                    var assistant = Kolvane.Instance?.node.GetComponent<JoinMatchAssistant>()
                        ?? throw new InvalidOperationException("The client has no join assistant.");
                    assistant.JoinTournamentMatch(tournamentId);
                }
                catch (Exception e)
                {
                    Engine.Log.Error("Starting the join failed: " + e.Message);
                    KolvaneUI.Instance?.ShowPopup(OopsHeading, OopsText);
                }
                break;
        }
        return decision;
    }

    /// <summary>The lobby's entry: the stored balance, the tournament's free entries and the registration decide.</summary>
    public static EntryDecision Enter(LevelsResponseData tournament) => Enter(tournament.id, TournamentEntry.Decide(tournament));
}
