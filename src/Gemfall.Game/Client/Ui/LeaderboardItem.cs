using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>One ranked player: rank, name, score and prize, with the avatar and flag fetched when given.</summary>
public sealed class LeaderboardItem : Behaviour
{
    public const string YouSuffix = " (you)";

    public Label? rankTxt;
    public Label? userNameTxt;
    public Label? scoreTxt;
    public string userCode = "";
    public RawImage? avatarPic;
    public RawImage? flagPic;
    public Label? prizeTxt;
    public Node? cashIcon;
    public Node? tokenIcon;
    public Node? GiftIcon;
    public Image? keyBG;
    public Image? valueBG;

    public void SetValues(string _Rank, string _Name, string _Score, string _UserCode, int _isCash, bool _ReqAvatarImage,
        string? _AvatarImgLink, bool _ReqFlagmage, string? _FlagImgLink, string? _PrizeTxt)
    {
        if (rankTxt != null) rankTxt.text = _Rank;
        if (userNameTxt != null) userNameTxt.text = _Name;
        if (scoreTxt != null) scoreTxt.text = _Score;
        userCode = _UserCode;

        var prizeView = prizeTxt?.node.parent;
        if (string.IsNullOrEmpty(_PrizeTxt))
        {
            prizeView?.SetActive(false);
        }
        else
        {
            prizeView?.SetActive(true);
            prizeTxt?.node.SetActive(true);
            cashIcon?.SetActive(_isCash == 0);
            tokenIcon?.SetActive(_isCash == 1);
            GiftIcon?.SetActive(_isCash == 2);
            if (prizeTxt != null) prizeTxt.text = _isCash == 2 ? _PrizeTxt : PrizeText(_PrizeTxt);
        }

        // Rows of one list often share a flag, and the same players come back on every list: one download each.
        var pictures = PictureCache.Instance;
        if (_ReqAvatarImage && !string.IsNullOrEmpty(_AvatarImgLink) && pictures != null)
        {
            pictures.Load(_AvatarImgLink, PictureCache.SmallSize, t =>
            {
                if (avatarPic is null || avatarPic.IsDestroyed) return;
                avatarPic.texture = t;
                avatarPic.uvRect = MyAccountWindowUI.MiddleSquare(t.width, t.height);
            }, e => Log.Info("Avatar not loaded: " + e));
        }
        if (_ReqFlagmage && !string.IsNullOrEmpty(_FlagImgLink) && pictures != null)
        {
            pictures.Load(_FlagImgLink, PictureCache.SmallSize, t =>
            {
                if (flagPic is null || flagPic.IsDestroyed) return;
                flagPic.texture = t;
                flagPic.node.SetActive(true);
            }, _ => { if (flagPic is { IsDestroyed: false }) flagPic.node.SetActive(false); });
        }
        else
        {
            flagPic?.node.SetActive(false);
        }
    }

    /// <summary>
    /// A prize as a row shows it: above 1000 in thousands cut to one decimal ("2.5K", 1201 → "1.2K"), up to 1000
    /// rounded up to a whole number; a text that is no number as it came.
    /// </summary>
    public static string PrizeText(string prize)
    {
        if (!decimal.TryParse(prize, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal x)) return prize;
        // Decimal arithmetic: in binary floating point 12 × 0.1 is 1.2000000000000002.
        if (x > 1000m) return (Math.Floor(x / 100m) / 10m).ToString("0.#", CultureInfo.InvariantCulture) + "K";
        return Math.Ceiling(x).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A row of the leaderboard window opens its player's profile, whose back button returns to that leaderboard;
    /// rows elsewhere (the lobby's, the rankings') have no way back there, so they open nothing.
    /// </summary>
    public void OnRowClicked()
    {
        if (userCode.Length == 0 || node.GetComponentInParent<LeaderboardWindowUI>() is null) return;
        KolvaneUI.Instance?.ShowViewProfileWindow(userCode);
    }

    public void SetKeyColor() { }
    public void SetValueColor() { }
    public void SelectLeaderBoardRow() { }

    /// <summary>A row of the given width: rank, avatar, name, score and the prize with its kind's icon.</summary>
    public static LeaderboardItem Build(ClientLook look, Node parent, string name, float width, float height = 72)
    {
        var row = ClientLook.Centred(ClientLook.Box(parent, name, 0, 0, width, height));
        var bg = row.AddComponent<Image>();
        bg.color = ClientLook.RowTint;
        var item = row.AddComponent<LeaderboardItem>();
        item.keyBG = bg;
        item.rankTxt = ClientLook.Text(row, "Rank", "", 8, 0, 70, height, 32, ClientLook.Gold, bold: true);
        var avatar = ClientLook.Box(row, "Avatar", 84, (height - 52) / 2, 52, 52);
        UiBuild.Image(avatar, look.Gem(4));
        var avatarPic = ClientLook.Box(avatar, "Picture", 0, 0, 52, 52);
        item.avatarPic = avatarPic.AddComponent<RawImage>();
        item.avatarPic.color = Color.white;
        var flag = ClientLook.Box(row, "Flag", 118, height - 30, 28, 20);
        item.flagPic = flag.AddComponent<RawImage>();
        flag.SetActive(false);
        float nameW = width - 150 - 150 - 150;
        item.userNameTxt = ClientLook.Text(row, "Name", "", 150, 0, nameW, height, 30, align: TextAnchor.MiddleLeft);
        item.userNameTxt.wrap = false;
        item.scoreTxt = ClientLook.Text(row, "Score", "", width - 300, 0, 140, height, 30, bold: true, align: TextAnchor.MiddleRight);
        var prize = ClientLook.Box(row, "Prize", width - 150, 0, 150, height);
        item.prizeTxt = ClientLook.Text(prize, "PrizeText", "", 46, 0, 100, height, 28, ClientLook.Gold, TextAnchor.MiddleLeft, bold: true);
        var token = ClientLook.Box(prize, "TokenIcon", 6, (height - 36) / 2, 36, 36);
        UiBuild.Image(token, look.Token);
        item.tokenIcon = token;
        item.cashIcon = ClientLook.Text(prize, "CashIcon", "$", 6, 0, 36, height, 32, ClientLook.Gold, bold: true).node;
        item.GiftIcon = ClientLook.Text(prize, "GiftIcon", "★", 6, 0, 36, height, 32, ClientLook.Gold, bold: true).node;
        row.AddComponent<Button>().onClick.AddListener(item.OnRowClicked);
        return item;
    }

    /// <summary>
    /// Fills <paramref name="add"/> with the rows of a leaderboard: every listed player in the server's order, the
    /// player's own row named with " (you)", and the player's own line at the end when they are ranked but not listed.
    /// </summary>
    public static int FillRows(LeaderboardResponseData data, Func<int, LeaderboardItem> add, bool loadPictures)
    {
        int n = 0;
        string? me = data.me?.code;
        bool listed = false;
        foreach (var p in data.players ?? [])
        {
            if (p is null) continue;
            bool own = me != null && p.code == me;
            listed |= own;
            Set(add(n++), p, own, loadPictures);
        }
        if (data.me is { position: > 0 } mine && !listed) Set(add(n++), mine, true, loadPictures);
        return n;
    }

    private static void Set(LeaderboardItem row, LeaderboardData p, bool own, bool loadPictures)
    {
        row.SetValues(p.position.ToString(CultureInfo.InvariantCulture), (p.username ?? "") + (own ? YouSuffix : ""),
            p.score?.ToString(CultureInfo.InvariantCulture) ?? "", p.code ?? "", p.isCash, loadPictures, p.image, loadPictures, p.flag, p.payoutAmount);
        if (own && row.keyBG != null) row.keyBG.color = ClientLook.OwnRowTint;
    }
}
