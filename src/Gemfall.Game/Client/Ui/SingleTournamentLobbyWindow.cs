/*
 * Shows a single tournament with its card, name, fee and the player's balance, and lets the player
 * enter it. Build creates the screen with empty values, and Init then has to supply the level
 * data, which the play, ranking and rules buttons read when pressed. Whether the player may enter
 * is decided in EntryWarnings.Enter, not here. The balance label has two sources: the amount
 * stored in KolvanePrefs and, through OnGetCreditsSuccess, the credits in a server answer.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// One tournament on its own: its card (picture, time left, prize, paid places, fee), its name and fee, the balance,
/// play, its leaderboard, scores and rules.
/// </summary>
public sealed class SingleTournamentLobbyWindow : KolvaneWindowUI, ICreditUI
{
    public LevelsResponseData? levelInfo;
    public Label? userTokensValueTxt;
    public Label? youCouldWinValueTxt;
    public Label? entryFeeValueTxt;
    public Texture? coinsWarningIcon;
    /// <summary>
    /// The credits from the last successful answer handled by OnGetCreditsSuccess; zero until one
    /// has come. UpdateCreditUI does not touch it.
    /// </summary>
    public float lastTokenBalance;

    /// <summary>The lobby's card of this tournament, without its own join button: this window's Play Now plays.</summary>
    public TournamentCardItem? tournamentCard;

    /// <summary>
    /// With null, the name, fee and card keep what they showed before, while the balance is still
    /// refreshed and PlayNowBtn_OnClick no longer enters anything.
    /// </summary>
    public void Init(LevelsResponseData? levelInfo)
    {
        this.levelInfo = levelInfo;
        if (levelInfo != null)
        {
            SetWinValueTxt(levelInfo.name ?? "");
            SetPlayNowBtnAmountTxt(levelInfo.entryFee);
            if (tournamentCard != null)
            {
                tournamentCard.SetValues(levelInfo, displayPayouts: true);
                // Hidden again after each SetValues, so the card's own button stays off whatever
                // the filling did to it. Build hides it as well, for the time before the first
                // Init.
                tournamentCard.joinTournamentButton?.node.SetActive(false);
            }
        }
        UpdateCreditUI();
    }

    public void SetWinValueTxt(string text)
    {
        if (youCouldWinValueTxt != null) youCouldWinValueTxt.text = text;
    }

    public void SetPlayNowBtnAmountTxt(float fee)
    {
        // Whole fees show no decimals and others use a point, whatever the device's language: 100
        // gives "100" and 2.5 gives "2.5".
        if (entryFeeValueTxt != null) entryFeeValueTxt.text = fee.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCreditUI()
    {
        if (userTokensValueTxt != null) userTokensValueTxt.text = KolvanePrefs.CurrentTokenBalance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Joins when the stored balance or a free entry covers the fee; otherwise the warning that fits the player.</summary>
    public EntryDecision? PlayNowBtn_OnClick()
    {
        // Null means that no tournament was set and nothing was decided, which a caller must tell
        // apart from a decision that turns the player away.
        if (levelInfo is null) return null;
        // Set before Enter, so that the id is already in place if the entry goes on to a match.
        // This method does not put the old id back when the entry is refused.
        if (Kolvane.Instance is { } k) k.CurrentTournamentId = levelInfo.id;
        return EntryWarnings.Enter(levelInfo);
    }

    /// <summary>
    /// The data is read at the press, so the button follows the latest Init; before the first one,
    /// null is passed on.
    /// </summary>
    public void LeaderboardBtn_OnClick() => UI?.ShowSingleTournamentRankingAndHistoryWindow(GameType.TOURNAMENT, RankingType.LEADERBOARD, levelInfo);

    public void ScoresBtn_OnClick() => UI?.ShowSingleTournamentRankingAndHistoryWindow(GameType.TOURNAMENT, RankingType.HISTORY, levelInfo);

    public void ViewTournamentRulesBtn_OnClick() => UI?.ShowRulesWindow(levelInfo);

    public void TokenBalanceBtn_OnClick() => UI?.ShowStoreWindow();

    public void BackBtn_OnClick() => UI?.ShowTournamentLobby();

    public override void Back() => BackBtn_OnClick();

    public void OnGetCreditsSuccess(CheckCreditsResponse r)
    {
        // A failed or empty answer changes nothing: the last figure stays on screen instead of
        // dropping to zero.
        if (!r.IsSuccess || r.data is null) return;
        lastTokenBalance = r.data.credits;
        // Writes the label but not KolvanePrefs, so the next UpdateCreditUI shows the stored
        // balance again.
        if (userTokensValueTxt != null) userTokensValueTxt.text = r.data.credits.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowCreditsWarning() => EntryWarnings.ShowCreditsWarning();

    public void ShowUnregisteredUserWarning() => EntryWarnings.ShowUnregisteredUserWarning();

    public static Node Build(Node parent, ClientLook look)
    {
        var w = ClientLook.Fill(parent, nameof(SingleTournamentLobbyWindow));
        look.SkyBackdrop(w);
        var ui = w.AddComponent<SingleTournamentLobbyWindow>();
        ui.coinsWarningIcon = KolvaneWindows.Instance?.coinsWarningIcon;
        look.BackButton(w).onClick.AddListener(ui.BackBtn_OnClick);
        ClientLook.Title(w, "Title", "Tournament", 120, 24, 480, 84, 50);
        ui.userTokensValueTxt = look.TokenBalance(w, "UserTokens", 250, 130, 220);
        // Lies over the token balance with the same position and width, and its clear image takes
        // the taps, so the figure itself opens the store.
        var balanceBtn = ClientLook.Box(w, "TokenBalanceBtn", 250, 130, 220, 64);
        balanceBtn.AddComponent<Image>().color = Color.clear;
        balanceBtn.GetComponent<Image>()!.raycastTarget = true;
        balanceBtn.AddComponent<Button>().onClick.AddListener(ui.TokenBalanceBtn_OnClick);
        // The "+" says the balance is a way to the store, as the map's shops' "+" do.
        look.Button(balanceBtn, "Plus", "+", 162, 6, 52, ClientLook.Pill.Orange, 52, 34).onClick.AddListener(ui.TokenBalanceBtn_OnClick);

        // The panel below is placed from these two: 206 + 540 + 14 = 760, and with its height of
        // 216 it ends at 976. The ranking buttons stand at a fixed 1000, so a card more than 24
        // taller would push the panel into them.
        const float cardTop = 206, cardHeight = 540;
        var cardView = ClientLook.Box(w, "TournamentCard", 0, cardTop, 720, cardHeight);
        ui.tournamentCard = TournamentCardItem.Build(look, cardView, "Card", 720, cardHeight);
        ui.tournamentCard.joinTournamentButton?.node.SetActive(false);

        var panel = ClientLook.Box(w, "Panel", 60, cardTop + cardHeight + 14, 600, 216);
        ClientLook.Text(panel, "YouCouldWin", "You could win", 0, 0, 600, 40, 28, ClientLook.SoftInk);
        ui.youCouldWinValueTxt = ClientLook.Title(panel, "YouCouldWinValue", "", 0, 38, 600, 64, 40);
        // A lambda is needed because PlayNowBtn_OnClick returns its decision, which a click has no
        // use for; the other handlers return nothing and are attached directly.
        look.Button(panel, "PlayNowBtn", "Play Now", 0, 116, 380, ClientLook.Pill.Orange, 96, 42)
            .onClick.AddListener(() => ui.PlayNowBtn_OnClick());
        ClientLook.Text(panel, "EntryFee", "Entry fee", 400, 112, 200, 40, 26, ClientLook.SoftInk);
        var fee = ClientLook.Text(panel, "EntryFeeValue", "", 460, 152, 140, 60, 40, ClientLook.Gold, TextAnchor.MiddleLeft, bold: true);
        // Kept on one line, as the label is just 140 wide and ends at the panel's right edge, 460
        // + 140 = 600.
        fee.wrap = false;
        look.TokenIconFor(fee, 44);
        ui.entryFeeValueTxt = fee;

        look.Button(w, "LeaderboardBtn", "Leaderboard", 60, 1000, 290).onClick.AddListener(ui.LeaderboardBtn_OnClick);
        look.Button(w, "ScoresBtn", "My Scores", 370, 1000, 290).onClick.AddListener(ui.ScoresBtn_OnClick);
        // Centred under the two buttons above: 160 + 400 / 2 = 360, half of the 720 that the card
        // spans.
        look.Button(w, "ViewTournamentRulesBtn", "Rules", 160, 1100, 400, ClientLook.Pill.Blue).onClick.AddListener(ui.ViewTournamentRulesBtn_OnClick);
        return w;
    }
}
