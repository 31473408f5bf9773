using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>One tournament on its own: its name and fee, the balance, play, its leaderboard, scores and rules.</summary>
public sealed class SingleTournamentLobbyWindow : KolvaneWindowUI, ICreditUI
{
    public LevelsResponseData? levelInfo;
    public Label? userTokensValueTxt;
    public Label? youCouldWinValueTxt;
    public Label? entryFeeValueTxt;
    public Texture? coinsWarningIcon;
    public float lastTokenBalance;

    public void Init(LevelsResponseData? levelInfo)
    {
        this.levelInfo = levelInfo;
        if (levelInfo != null)
        {
            SetWinValueTxt(levelInfo.name ?? "");
            SetPlayNowBtnAmountTxt(levelInfo.entryFee);
        }
        UpdateCreditUI();
    }

    public void SetWinValueTxt(string text)
    {
        if (youCouldWinValueTxt != null) youCouldWinValueTxt.text = text;
    }

    public void SetPlayNowBtnAmountTxt(float fee)
    {
        if (entryFeeValueTxt != null) entryFeeValueTxt.text = fee.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCreditUI()
    {
        if (userTokensValueTxt != null) userTokensValueTxt.text = KolvanePrefs.CurrentTokenBalance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Joins when the stored balance or a free entry covers the fee; otherwise the warning that fits the player.</summary>
    public EntryDecision? PlayNowBtn_OnClick()
    {
        if (levelInfo is null) return null;
        if (Kolvane.Instance is { } k) k.CurrentTournamentId = levelInfo.id;
        return EntryWarnings.Enter(levelInfo);
    }

    public void LeaderboardBtn_OnClick() => UI?.ShowSingleTournamentRankingAndHistoryWindow(GameType.TOURNAMENT, RankingType.LEADERBOARD, levelInfo);

    public void ScoresBtn_OnClick() => UI?.ShowSingleTournamentRankingAndHistoryWindow(GameType.TOURNAMENT, RankingType.HISTORY, levelInfo);

    public void ViewTournamentRulesBtn_OnClick() => UI?.ShowRulesWindow(levelInfo);

    public void TokenBalanceBtn_OnClick() => UI?.ShowStoreWindow();

    public void BackBtn_OnClick() => UI?.ShowTournamentLobby();

    public override void Back() => BackBtn_OnClick();

    public void OnGetCreditsSuccess(CheckCreditsResponse r)
    {
        if (!r.IsSuccess || r.data is null) return;
        lastTokenBalance = r.data.credits;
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
        var balanceBtn = ClientLook.Box(w, "TokenBalanceBtn", 250, 130, 220, 64);
        balanceBtn.AddComponent<Image>().color = Color.clear;
        balanceBtn.GetComponent<Image>()!.raycastTarget = true;
        balanceBtn.AddComponent<Button>().onClick.AddListener(ui.TokenBalanceBtn_OnClick);

        var panel = ClientLook.Box(w, "Panel", 60, 240, 600, 560);
        look.PanelOn(panel);
        ClientLook.Text(panel, "YouCouldWin", "You could win", 30, 30, 540, 50, 30, ClientLook.SoftInk);
        ui.youCouldWinValueTxt = ClientLook.Title(panel, "YouCouldWinValue", "", 30, 80, 540, 90, 46);
        ClientLook.Text(panel, "EntryFee", "Entry fee", 30, 200, 540, 50, 30, ClientLook.SoftInk);
        var fee = ClientLook.Text(panel, "EntryFeeValue", "", 250, 250, 200, 70, 44, ClientLook.Gold, TextAnchor.MiddleLeft, bold: true);
        look.TokenIconFor(fee, 48);
        ui.entryFeeValueTxt = fee;
        look.Button(panel, "PlayNowBtn", "Play Now", 100, 380, 400, ClientLook.Pill.Orange, 96, 42)
            .onClick.AddListener(() => ui.PlayNowBtn_OnClick());

        look.Button(w, "LeaderboardBtn", "Leaderboard", 60, 840, 290).onClick.AddListener(ui.LeaderboardBtn_OnClick);
        look.Button(w, "ScoresBtn", "My Scores", 370, 840, 290).onClick.AddListener(ui.ScoresBtn_OnClick);
        look.Button(w, "ViewTournamentRulesBtn", "Rules", 160, 950, 400, ClientLook.Pill.Blue).onClick.AddListener(ui.ViewTournamentRulesBtn_OnClick);
        return w;
    }
}
