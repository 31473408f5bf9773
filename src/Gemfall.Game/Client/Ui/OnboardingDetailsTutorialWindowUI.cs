/*
 * Finishes the onboarding by fixing the player's name and entering a match in a free tournament.
 * Build lays out the page and wires its buttons; OnShown then fills the name field from
 * KolvanePrefs. Play saves a changed name on the server before asking for the tournament list,
 * while an unchanged name goes straight to the list. Both routes pick with ChooseFreeTournament
 * and join through MatchAssistant, or end in NoFreeTournament. The loading bar is raised before
 * each request and lowered in its callbacks, so a new exit path has to keep that pairing.
 */
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The last page of the onboarding: the player's name (saved when changed) and straight into the free tournament
/// that is running. With none running it says so and opens the lobby instead.
/// </summary>
public sealed class OnboardingDetailsTutorialWindowUI : KolvaneWindowUI
{
    public const string JoinFailedLog = "ERROR - Failed to join tournament";
    public const string NoFreeTournamentTitle = "No free tournament";
    public const string NoFreeTournamentText = "No free tournament is running right now. Pick a tournament in the lobby.";

    public InputField? usernameField;
    public CustomInput? usernameInput;
    public Node? isValidUserName;

    protected override void OnShown()
    {
        // An empty stored name leaves the field as it is instead of blanking it.
        if (usernameField != null && KolvanePrefs.Username.Length > 0) usernameField.text = KolvanePrefs.Username;
        // Called directly so that the mark is right on opening even when no stored name was
        // written to the field.
        OnUsernameChanged(usernameField?.text ?? "");
    }

    public void OnUsernameChanged(string text) => isValidUserName?.SetActive(KolvaneUtils.IsUsernameValid(text));

    /// <summary>
    /// Checks run before the loading bar goes up, so an empty name or a missing service returns
    /// without leaving the bar on screen. The name is trimmed first: "  Ann " is compared and sent
    /// as "Ann", and a field of spaces counts as empty.
    /// </summary>
    public void PlayGameBtn_OnClick()
    {
        string name = usernameField?.text.Trim() ?? "";
        if (name.Length == 0)
        {
            UI?.ShowPopup("ERROR", "Please enter a username");
            return;
        }
        if (Web is not { } web || Kolvane.Instance is not { } k) return;
        UI?.ShowLoadingBar();
        // Compared with the stored name, so a player who keeps it makes one request instead of
        // two.
        if (name != KolvanePrefs.Username)
        {
            web.EditProfile(name, "", "", r =>
            {
                UI?.HideLoadingBar();
                if (!r.IsSuccess)
                {
                    UI?.ShowPopup("ERROR", "Failed to save changes.");
                    return;
                }
                // Stored only once the server has accepted it; pressing Play again with the same
                // name then skips the save.
                KolvanePrefs.Username = name;
                // The first reply has just lowered the bar, so it is raised again for the second
                // request.
                UI?.ShowLoadingBar();
                web.GetLevels(k.gameUID, GameType.TOURNAMENT, OnAfterProfileLevels, OnAfterProfileFailure);
            }, e =>
            {
                UI?.HideLoadingBar();
                Log.Info("Profile not saved: " + e);
                UI?.ShowPopup("Error", "Error updating profile.  Please try again.");
            });
            return;
        }
        web.GetLevels(k.gameUID, GameType.TOURNAMENT, OnDirectJoinLevels, e =>
        {
            UI?.HideLoadingBar();
            Log.Info("Tournaments not loaded: " + e);
        });
    }

    /// <summary>The last tournament in the list that is running and free to play, or none.</summary>
    public static LevelsResponseData? ChooseFreeTournament(IReadOnlyList<LevelsResponseData?>? list)
    {
        // Each match overwrites the previous one, so the last wins: of a free one with 30 seconds
        // left, a paid one and a free one with 10 seconds left, the third is returned. Null
        // entries fail the pattern and are skipped.
        LevelsResponseData? chosen = null;
        if (list is null) return null;
        foreach (var t in list)
            if (t is { secondsLeft: > 0, f2p: true }) chosen = t;
        return chosen;
    }

    public void OnDirectJoinLevels(LevelsResponse r)
    {
        UI?.HideLoadingBar();
        if (!r.IsSuccess) return;
        var list = r.data;
        var chosen = ChooseFreeTournament(list);
        // Runs before the check for a missing choice, so the lobby opened by NoFreeTournament
        // already has the new list. An empty list leaves the previous tournaments in place.
        if (list is { Count: > 0 } && Kolvane.Instance is { } k)
        {
            k.m_AllTournaments = list;
            var carousel = KolvaneWindows.Instance?.tournamentLobbyScreenUI?.tournamentLobby?.GetComponent<TournamentLobbyUI>()?.listBox;
            carousel?.SetUpForScreenCount(list.Count);
            if (chosen != null)
            {
                // Position in the same list the carousel was sized from; the third of three
                // tournaments gives index 2.
                int index = list.IndexOf(chosen);
                if (carousel != null) carousel.currentIndex = index;
                carousel?.ManualDrag(index);
            }
        }
        if (chosen is null)
        {
            NoFreeTournament();
            return;
        }
        MatchAssistant?.JoinTournamentMatch(chosen.id);
    }

    /// <summary>
    /// Reply handler after a name change. It joins as OnDirectJoinLevels does, but leaves the
    /// stored tournament list and the lobby carousel alone.
    /// </summary>
    public void OnAfterProfileLevels(LevelsResponse r)
    {
        UI?.HideLoadingBar();
        if (!r.IsSuccess) return;
        var chosen = ChooseFreeTournament(r.data);
        if (chosen is null)
        {
            NoFreeTournament();
            return;
        }
        MatchAssistant?.JoinTournamentMatch(chosen.id);
    }

    private void OnAfterProfileFailure(string error)
    {
        UI?.HideLoadingBar();
        Log.Info("Tournaments not loaded: " + error);
        UI?.ShowPopup("Error", "Error updating profile.  Please try again.");
    }

    /// <summary>Nothing free to join: the player is told and taken to the lobby rather than left on this page.</summary>
    private static void NoFreeTournament()
    {
        Log.Error(JoinFailedLog);
        // The lobby is opened first and the popup raised after it, so the message belongs to the
        // window the player ends up on.
        UI?.ShowTournamentLobby();
        UI?.ShowPopup(NoFreeTournamentTitle, NoFreeTournamentText);
    }

    public void BackBtn_OnClick() => UI?.ShowOnboardingPrizesWindow();

    public void LoginBtn_OnClick() => UI?.ShowLoginWindow(isEmail: true);

    public override void Back() => BackBtn_OnClick();

    public static Node Build(ClientLook look, Node parent, OnboardingTutorialScreenUI screen)
    {
        var w = ClientLook.Fill(parent, nameof(OnboardingDetailsTutorialWindowUI));
        look.SkyBackdrop(w);
        var ui = w.AddComponent<OnboardingDetailsTutorialWindowUI>();
        OnboardingTimedPageUI.CloseButton(look, w, screen);
        look.BackButton(w).onClick.AddListener(ui.BackBtn_OnClick);
        // Written out here because this page is not in OnboardingTimedPageUI.Pages, whose five
        // entries number themselves 1 to 5.
        ClientLook.Text(w, "Step", "6 / 6", 260, 40, 200, 50, 30, ClientLook.Accent, bold: true);
        ClientLook.Title(w, "Title", "Ready to play?", 40, 200, 640, 100, 60);
        var panel = ClientLook.Box(w, "Panel", 60, 340, 600, 420);
        look.PanelOn(panel);
        ClientLook.Text(panel, "Caption", "Your player name", 40, 36, 520, 56, 34, ClientLook.SoftInk);
        var input = CustomInput.Build(look, panel, "usernameField", "Player name", 40, 110, 520);
        input.textInput!.characterLimit = 20;
        ui.usernameInput = input;
        ui.usernameField = input.textInput;
        ui.isValidUserName = input.isValidImage;
        ui.usernameField.onValueChanged.AddListener(ui.OnUsernameChanged);
        ClientLook.Text(panel, "Hint", "Your first match is in the free tournament.", 40, 220, 520, 100, 30, ClientLook.SoftInk);
        look.Button(w, "PlayGameBtn", "Play", 160, 820, 400, ClientLook.Pill.Orange, 100, 46).onClick.AddListener(ui.PlayGameBtn_OnClick);
        look.Button(w, "LoginBtn", "I have an account", 160, 950, 400, ClientLook.Pill.Blue, 80, 32).onClick.AddListener(ui.LoginBtn_OnClick);
        return w;
    }
}
