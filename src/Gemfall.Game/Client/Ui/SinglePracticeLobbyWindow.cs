/*
 * The lobby for practice matches, from which the player starts a match, sees the practice rankings
 * or goes to the store. Build draws the screen and connects its buttons to the handlers, which
 * pass the work on to MatchAssistant or UI. The balance shown is the one stored in KolvanePrefs,
 * read again at each showing and on each call of UpdateCreditUI.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Practice: a free match of the game, with its own leaderboard and scores.</summary>
public sealed class SinglePracticeLobbyWindow : KolvaneWindowUI, ICreditUI
{
    public Label? userTokensValueTxt;
    public RawImage? gameIconImg;

    protected override void Start()
    {
        // Without a platform icon the texture stays unset, and the gem added in Build fills the
        // place.
        if (gameIconImg != null && Kolvane.Instance?.GameIcon is { } icon) gameIconImg.texture = icon;
    }

    protected override void OnShown() => UpdateCreditUI();

    public void UpdateCreditUI()
    {
        // The invariant culture keeps the figure alike on all devices: 12.5 is "12.5", even where
        // a comma is the local decimal sign.
        if (userTokensValueTxt != null) userTokensValueTxt.text = KolvanePrefs.CurrentTokenBalance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Practice costs nothing: no balance check.</summary>
    public void PlayNowBtn_OnClick() => MatchAssistant?.JoinPracticeMatch();

    /// <summary>
    /// Practice belongs to no tournament, so null goes where the tournament lobby passes its level
    /// data; the game type alone says which ranking is meant.
    /// </summary>
    public void LeaderboardBtn_OnClick() => UI?.ShowSingleTournamentRankingAndHistoryWindow(GameType.PRACTICE, RankingType.LEADERBOARD, null);

    public void ScoresBtn_OnClick() => UI?.ShowSingleTournamentRankingAndHistoryWindow(GameType.PRACTICE, RankingType.HISTORY, null);

    public void TokenBalanceBtn_OnClick() => UI?.ShowStoreWindow();

    public void BackBtn_OnClick() => UI?.ShowTournamentLobby();

    public override void Back() => BackBtn_OnClick();

    public static Node Build(Node parent, ClientLook look)
    {
        var w = ClientLook.Fill(parent, nameof(SinglePracticeLobbyWindow));
        look.SkyBackdrop(w);
        var ui = w.AddComponent<SinglePracticeLobbyWindow>();
        look.BackButton(w).onClick.AddListener(ui.BackBtn_OnClick);
        ClientLook.Title(w, "Title", "Practice", 120, 24, 480, 84, 50);
        ui.userTokensValueTxt = look.TokenBalance(w, "UserTokens", 250, 130, 220);
        // Covers the same rectangle as the token balance made just above, so a tap on the figure
        // itself leads to the store. If one is moved, the other must move with it.
        var balanceBtn = ClientLook.Box(w, "TokenBalanceBtn", 250, 130, 220, 64);
        // The image is fully transparent and there just to be hit: the button needs a graphic with
        // raycastTarget on to receive taps.
        balanceBtn.AddComponent<Image>().color = Color.clear;
        balanceBtn.GetComponent<Image>()!.raycastTarget = true;
        balanceBtn.AddComponent<Button>().onClick.AddListener(ui.TokenBalanceBtn_OnClick);
        // The "+" says the balance is a way to the store, as the map's shops' "+" do.
        look.Button(balanceBtn, "Plus", "+", 162, 6, 52, ClientLook.Pill.Orange, 52, 34).onClick.AddListener(ui.TokenBalanceBtn_OnClick);

        var panel = ClientLook.Box(w, "Panel", 60, 240, 600, 560);
        look.PanelOn(panel);
        var icon = ClientLook.Box(panel, "GameIcon", 200, 40, 200, 200);
        ui.gameIconImg = icon.AddComponent<RawImage>();
        UiBuildGem(icon, look);
        ClientLook.Text(panel, "Free", "Play for free and sharpen your game", 30, 270, 540, 80, 32, ClientLook.SoftInk);
        look.Button(panel, "PlayNowBtn", "Play Now", 100, 380, 400, ClientLook.Pill.Orange, 96, 42).onClick.AddListener(ui.PlayNowBtn_OnClick);

        // The two buttons line up with the panel above: 60 to 350 and 370 to 660, against the
        // panel's 60 + 600 = 660.
        look.Button(w, "LeaderboardBtn", "Leaderboard", 60, 840, 290).onClick.AddListener(ui.LeaderboardBtn_OnClick);
        look.Button(w, "ScoresBtn", "My Scores", 370, 840, 290).onClick.AddListener(ui.ScoresBtn_OnClick);
        return w;
    }

    // Without a game icon of the platform's, the practice window shows one of the game's own gems.
    private static void UiBuildGem(Node icon, ClientLook look)
    {
        var gem = ClientLook.Fill(icon, "Gem", 30, 30, 30, 30);
        Presentation.Ui.UiBuild.Image(gem, look.Gem(3));
    }
}
