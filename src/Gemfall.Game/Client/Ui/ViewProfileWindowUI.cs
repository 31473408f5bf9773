/*
 * Shows one player's profile with a tournament tab and a practice tab. Init wipes the previous
 * player, then sends two independent requests, one for the profile and one for the scoreboard; the
 * profile reply in turn starts the picture and flag downloads. Replies can arrive in any order, so
 * each is checked against viewingUserCode, and scores also against gameType, before it touches the
 * page. Switching tabs redraws the figures from the profile already held and requests only the
 * scores again.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Another player's profile, opened from a leaderboard row: name, picture, flag and their tournament or practice record.</summary>
public sealed class ViewProfileWindowUI : KolvaneWindowUI
{
    public const string TournamentsText = "Tournaments";
    public const string PracticesText = "Practices";

    /// <summary>
    /// Doubles as the mark of which replies are still wanted: callbacks compare the code they were
    /// sent with to this one.
    /// </summary>
    public string viewingUserCode = "";
    /// <summary>
    /// Init leaves this alone, so the next profile opens on the tab chosen last.
    /// </summary>
    public GameType gameType = GameType.TOURNAMENT;
    /// <summary>
    /// Null until a successful reply; Init also reads it to tell whether an earlier profile has to
    /// be wiped.
    /// </summary>
    public ViewProfileData? currentProfileData;

    public Label? userNameTxt, profileWinCount, profileTournamentCount, profileHighestScore, profileTournamentType;
    public RawImage? profilePicImg, countryFlagImg;
    public Texture? picPlaceholder;
    public ListBox? listBox;
    public CustomButton? tournamentsBtn, practiceBtn;
    public List<CustomButton> gameTypeOptionBtns = new();

    protected override void Awake()
    {
        base.Awake();
        picPlaceholder ??= profilePicImg?.texture;
    }

    public void Init(string code)
    {
        // Name, picture and flag are only filled once a profile has arrived, so without one there
        // is nothing to clear.
        if (currentProfileData != null)
        {
            if (userNameTxt != null) userNameTxt.text = "";
            currentProfileData = null;
            ClearFlag();
            if (profilePicImg != null)
            {
                profilePicImg.texture = picPlaceholder;
                // The last picture may have been cropped; the placeholder needs the full texture
                // again.
                profilePicImg.uvRect = new System.Numerics.Vector4(0, 0, 1, 1);
            }
            SetProfileStats();
        }
        // Has to be set before the requests: the callbacks compare with it and RequestScores reads
        // it.
        viewingUserCode = code;
        // A reply for a player shown earlier must not land on this one's page.
        Web?.ViewProfile(code, r => { if (code == viewingUserCode) OnProfile(r); },
            e => Log.Info("Profile not read: " + KolvaneWebService.StatusOf(e)));
        RequestScores();
    }

    private void RequestScores()
    {
        // Both player and tab are captured. If the player moves from Tournaments to Practices
        // before the first reply, that reply carries TOURNAMENT, no longer matches and is dropped.
        string code = viewingUserCode;
        GameType kind = gameType;
        Web?.ViewScoreboard(Kolvane.Instance?.gameUID ?? "", true, gameType, r =>
        {
            if (code == viewingUserCode && kind == gameType) OnScores(r);
        }, e => Log.Info("Scores not read: " + KolvaneWebService.StatusOf(e)), code);
    }

    private void OnProfile(ViewProfileResponse r)
    {
        // A failed or empty reply changes nothing, leaving the page as Init left it.
        if (!r.IsSuccess || r.data is not { } d) return;
        if (userNameTxt != null) userNameTxt.text = d.username ?? "";
        currentProfileData = d;
        SetProfileStats();
        // The downloads finish later still, so they need their own check against the player shown
        // by then.
        string code = viewingUserCode;
        if (!string.IsNullOrEmpty(d.image))
            Web?.FetchImage(d.image, t =>
            {
                if (code != viewingUserCode || profilePicImg is null) return;
                profilePicImg.texture = t;
                profilePicImg.uvRect = MyAccountWindowUI.MiddleSquare(t.width, t.height);
            }, e => Log.Info("Profile picture not loaded: " + e), isSilent: false);
        if (!string.IsNullOrEmpty(d.countryFlag))
            Web?.FetchImage(d.countryFlag, t =>
            {
                if (code != viewingUserCode || countryFlagImg is null) return;
                countryFlagImg.texture = t;
                // The flag's box stays hidden until its texture is there, so a player without a
                // flag shows none.
                countryFlagImg.node.SetActive(true);
            }, e => Log.Info("Flag not loaded: " + e), isSilent: false);
    }

    private void OnScores(ViewScoreboardResponse r)
    {
        if (r.IsSuccess && r.data != null) listBox?.ClearList();
    }

    private void ClearFlag()
    {
        if (countryFlagImg is null) return;
        countryFlagImg.texture = null;
        countryFlagImg.node.SetActive(false);
    }

    /// <summary>
    /// Without a profile all three figures are "0". With practiceGames 12 and tournamentsEntered 3,
    /// the count reads 12 on the practice tab and 3 on the other; a missing value reads 0.
    /// </summary>
    public void SetProfileStats()
    {
        string won = "0", count = "0", best = "0";
        if (currentProfileData is { } d)
        {
            bool practice = gameType == GameType.PRACTICE;
            if (profileTournamentType != null) profileTournamentType.text = practice ? PracticesText : TournamentsText;
            won = Count(d.tournamentsWon);
            count = Count(practice ? d.practiceGames : d.tournamentsEntered);
            best = Score(practice ? d.highestPracticeScore : d.highestTournamentScore);
        }
        if (profileWinCount != null) profileWinCount.text = won;
        if (profileTournamentCount != null) profileTournamentCount.text = count;
        if (profileHighestScore != null) profileHighestScore.text = best;
    }

    private static string Count(int? n) => (n ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The decimal sign is a point in every locale: 1500.5 gives "1500.5" and 1500.0 gives "1500".
    /// </summary>
    private static string Score(double? s) => (s ?? 0).ToString("G", CultureInfo.InvariantCulture);

    public void TournamentBtn_OnClick() => SelectGameType(GameType.TOURNAMENT, tournamentsBtn);

    public void PracticeBtn_OnClick() => SelectGameType(GameType.PRACTICE, practiceBtn);

    private void SelectGameType(GameType kind, CustomButton? tab)
    {
        // Tapping the current tab sends no second request. Past this point gameType must change
        // first, since both the figures and the score request read it.
        if (gameType == kind) return;
        gameType = kind;
        SelectBtn(tab);
        SetProfileStats();
        RequestScores();
    }

    private void SelectBtn(CustomButton? chosen)
    {
        foreach (var b in gameTypeOptionBtns)
        {
            if (b == chosen) b.SelectBtn();
            else b.DeselectBtn();
        }
    }

    public void BackBtn_OnClick() => UI?.BackFromUserProfile();

    public override void Back() => BackBtn_OnClick();

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(ViewProfileWindowUI), 100, 1100);
        var ui = w.AddComponent<ViewProfileWindowUI>();
        AccountForms.WindowTitle(panel, "Profile", 46);
        look.BackButton(panel).onClick.AddListener(ui.BackBtn_OnClick);
        var pic = ClientLook.Box(panel, "ProfilePic", 220, 130, 200, 200);
        ui.profilePicImg = pic.AddComponent<RawImage>();
        ui.picPlaceholder = ClientLook.AvatarPlaceholder();
        ui.profilePicImg.texture = ui.picPlaceholder;
        var flag = ClientLook.Box(panel, "CountryFlag", 380, 290, 56, 40);
        ui.countryFlagImg = flag.AddComponent<RawImage>();
        flag.SetActive(false);
        ui.userNameTxt = ClientLook.Text(panel, "UserName", "", 40, 350, 560, 70, 40, bold: true);

        ui.tournamentsBtn = Tab(panel, "TournamentsBtn", TournamentsText, 80, ui.TournamentBtn_OnClick);
        ui.practiceBtn = Tab(panel, "PracticeBtn", PracticesText, 320, ui.PracticeBtn_OnClick);
        // SelectBtn walks this list, so it has to be filled before the call below.
        ui.gameTypeOptionBtns = [ui.tournamentsBtn, ui.practiceBtn];
        // Marks the tab matching gameType's starting value; SelectGameType would return early
        // here, as the type is not changing.
        ui.SelectBtn(ui.tournamentsBtn);

        ui.profileTournamentType = ClientLook.Text(panel, "TournamentType", TournamentsText, 40, 530, 560, 50, 30, ClientLook.SoftInk);
        // Only the figure's label is returned for later updates; the caption never changes.
        // Columns 180 wide at 30, 230 and 430 leave gaps of 20.
        Label Stat(string name, string caption, float x)
        {
            ClientLook.Text(panel, name + "Caption", caption, x, 590, 180, 40, 26, ClientLook.SoftInk);
            return ClientLook.Text(panel, name, "0", x, 630, 180, 60, 40, ClientLook.Gold, bold: true);
        }
        ui.profileWinCount = Stat("WinCount", "Won", 30);
        ui.profileTournamentCount = Stat("Count", "Played", 230);
        ui.profileHighestScore = Stat("HighestScore", "Best score", 430);
        ui.listBox = ClientLook.List(panel, "Scores", 40, 720, 560, 340, horizontal: false);
        return w;
    }

    private static CustomButton Tab(Node panel, string name, string caption, float x, Action onClick)
    {
        var label = ClientLook.Text(panel, name, caption, x, 440, 240, 60, 34, bold: true);
        var catcher = label.node.AddComponent<Image>();
        // An invisible image that takes pointer hits, giving the text tab a surface to click.
        catcher.color = Color.clear;
        catcher.raycastTarget = true;
        label.node.AddComponent<Button>().onClick.AddListener(onClick);
        // Centred on the bottom edge of the 240 by 60 tab: 40 + 160 + 40 = 240 across, 56 + 4 = 60
        // down.
        var underline = ClientLook.Box(label.node, "Underline", 40, 56, 160, 4);
        underline.AddComponent<Image>().color = ClientLook.Accent;
        var tab = label.node.AddComponent<CustomButton>();
        tab.btnTxt = label;
        tab.underline = underline;
        return tab;
    }
}
