/*
 * Fills the tournament window through a chain of requests: OnShown empties it and asks for the
 * credits, a good reply stores the balance and asks for the levels, and that reply builds one row
 * per tournament. A failed step ends the chain, so no rows are built. The rows are held in _rows,
 * which FillLevels and ClearList keep in step with the nodes on screen. A row's play button leads
 * to Choose, which turns the entry decision into a join, a password window or a warning.
 */
using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// Every running tournament of the game with its fee, asked for once the balance has arrived. A row's play button
/// checks the fee against the stored balance (the server's last word on it), never against the text on screen.
/// </summary>
public sealed class LevelSelectionWindowUI : KolvaneWindowUI, ICreditUI
{
    public const string Title = "All Tournaments";
    public const string NoTournamentsText = "No tournaments running right now";

    public Label? userTokensTxt;
    public Node? listBox;
    public Label? messageTxt;
    public Texture? coinsWarningIcon;
    public float lastTokenBalance;

    /// <summary>
    /// Makes a row from its parent and name. Build sets it to LevelItem.Build with the look
    /// captured, so FillLevels needs no look of its own.
    /// </summary>
    public Func<Node, string, LevelItem>? levelRowTemplate;

    private readonly List<LevelItem> _rows = new();

    public IReadOnlyList<LevelItem> Rows => _rows;

    /// <summary>
    /// The old balance and rows go before the request is sent, so nothing from the last showing
    /// stays visible while the replies are on their way.
    /// </summary>
    protected override void OnShown()
    {
        if (userTokensTxt != null) userTokensTxt.text = "";
        ClearList();
        SetUserTokens();
        InAppPurchaser.Instance?.GetProducts();
    }

    /// <summary>
    /// Writes the stored balance without asking the server, for when the balance has changed
    /// elsewhere.
    /// </summary>
    public void UpdateCreditUI()
    {
        if (userTokensTxt != null) userTokensTxt.text = KolvanePrefs.CurrentTokenBalance.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUserTokens()
    {
        // Without a login nothing is requested, and as the levels are asked for only after the
        // credits, the list then stays empty too.
        if (string.IsNullOrEmpty(KolvanePrefs.AccessToken)) return;
        Web?.GetCredits(KolvanePrefs.UserId, OnGetCreditsSuccess, OnGetCreditsFailure);
    }

    /// <summary>
    /// A refused reply or one without data changes nothing and does not go on to the levels. A good
    /// one stores the balance before RequestLevels, so it is in place by the time a row can be
    /// clicked.
    /// </summary>
    public void OnGetCreditsSuccess(CheckCreditsResponse r)
    {
        if (!r.IsSuccess || r.data is null) return;
        lastTokenBalance = r.data.credits;
        KolvanePrefs.CurrentTokenBalance = r.data.credits;
        if (userTokensTxt != null) userTokensTxt.text = r.data.credits.ToString(CultureInfo.InvariantCulture);
        RequestLevels();
    }

    public void OnGetCreditsFailure(string error) => Log.Warning("Tournament list: balance not read: " + error);

    public void RequestLevels()
    {
        // The levels are asked for by the game's id, so without a Kolvane instance there is
        // nothing to ask for.
        if (Kolvane.Instance is not { } k) return;
        Web?.GetLevels(k.GameUID, GameType.TOURNAMENT, OnGetLevelsSuccess, OnGetLevelsFailure);
    }

    public void OnGetLevelsSuccess(LevelsResponse r)
    {
        if (!r.IsSuccess) return;
        // A successful reply without data counts as an empty list and shows the "no tournaments"
        // text.
        var list = r.data ?? new List<LevelsResponseData>();
        if (list.Count == 0)
        {
            if (messageTxt != null)
            {
                messageTxt.text = NoTournamentsText;
                messageTxt.node.SetActive(true);
            }
            return;
        }
        // Hides the text that an earlier empty reply may have left on.
        messageTxt?.node.SetActive(false);
        FillLevels(list);
    }

    public void OnGetLevelsFailure(string error) => Log.Warning("Tournament list: tournaments not read: " + error);

    public void FillLevels(IReadOnlyList<LevelsResponseData> tournaments)
    {
        // The credits reply can arrive more than once for one showing, and clearing first keeps
        // the tournaments from being listed twice.
        ClearList();
        foreach (var t in tournaments)
        {
            var parent = listBox ?? node;
            // The name uses the count before the row is added, giving Row0, Row1 and so on. With
            // no template, or one that returns null, a bare LevelItem is used; it has no labels or
            // buttons, which SetValues and the line for infoBtn allow for.
            var row = levelRowTemplate?.Invoke(parent, "Row" + _rows.Count.ToString(CultureInfo.InvariantCulture))
                ?? new Node(world, "Row" + _rows.Count.ToString(CultureInfo.InvariantCulture), parent).AddComponent<LevelItem>();
            var tournament = t;
            row.SetValues(t.name ?? "", t.entryFee, () => Choose(tournament));
            row.infoBtn?.onClick.AddListener(() => UI?.ShowSingleTournamentLobbyWindow(tournament));
            _rows.Add(row);
        }
    }

    /// <summary>A row's play: join when the stored balance (or a free entry) covers the fee, else warn; a tournament behind a password is asked for it first.</summary>
    public EntryDecision Choose(LevelsResponseData tournament)
    {
        var decision = TournamentEntry.Decide(tournament);
        // The id is stored only when entry goes ahead or waits for a password, and before Enter
        // runs, so what Enter opens can already read it. A warning leaves the previous id as it
        // was.
        if ((decision is EntryDecision.Join or EntryDecision.PasswordWindow) && Kolvane.Instance is { } k) k.CurrentTournamentId = tournament.id;
        return EntryWarnings.Enter(tournament.id, decision, dismissForm: true);
    }

    public void ClearList()
    {
        foreach (var row in _rows)
        {
            // Switched off at once so the layout does not count the old row while its destruction
            // is pending, which matters when FillLevels adds new rows straight after.
            row.node.SetActive(false);
            Node.Destroy(row.node);
        }
        _rows.Clear();
    }

    public void BuyBtn_OnClick()
    {
        // Only a registered user reaches the store; a guest gets the warning about being
        // unregistered.
        if (KolvanePrefs.IsRegisteredKolvaneUser) UI?.ShowStoreWindow();
        else EntryWarnings.ShowUnregisteredUserWarning();
    }

    public void PracticeBtn_OnClick() => UI?.ShowSinglePracticeLobbyWindow();

    public void BackBtn_OnClick() => UI?.ShowTournamentLobby();

    public override void Back() => BackBtn_OnClick();

    public static Node Build(Node parent, ClientLook look)
    {
        var w = ClientLook.Fill(parent, nameof(LevelSelectionWindowUI));
        look.SkyBackdrop(w);
        var ui = w.AddComponent<LevelSelectionWindowUI>();
        ui.coinsWarningIcon = KolvaneWindows.Instance?.coinsWarningIcon;
        look.BackButton(w).onClick.AddListener(ui.BackBtn_OnClick);
        ClientLook.Title(w, "Title", Title, 120, 24, 480, 84, 50);
        ui.userTokensTxt = look.TokenBalance(w, "UserTokens", 140, 130, 220);
        look.Button(w, "BuyBtn", "Buy", 380, 124, 200, ClientLook.Pill.Orange, 76).onClick.AddListener(ui.BuyBtn_OnClick);

        var view = ClientLook.Box(w, "ListBox", 60, 230, 600, 860);
        view.AddComponent<ClipMask>();
        // The height starts at 0 and is left to the layout's fitSize. Seven rows of 130 with six
        // gaps of 14 need 994, more than the view's 860, so the list then has to scroll.
        var content = new Node(view.world, "Content", view) { size = new Vector2(600, 0), anchor = new Vector2(0.5f, 1f), pivot = new Vector2(0.5f, 1f) };
        var layout = content.AddComponent<VerticalLayout>();
        layout.fitSize = true;
        layout.spacing = 14;
        layout.padding = new Vector4(0, 6, 0, 6);
        var scroll = view.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
        ui.listBox = content;
        ui.levelRowTemplate = (p, name) => LevelItem.Build(p, look, name);

        ui.messageTxt = ClientLook.Text(w, "Message", "", 60, 500, 600, 120, 34, ClientLook.SoftInk, fit: false);
        ui.messageTxt.node.SetActive(false);
        look.Button(w, "PracticeBtn", "Practice", 160, 1120, 400, ClientLook.Pill.Teal).onClick.AddListener(ui.PracticeBtn_OnClick);
        return w;
    }
}
