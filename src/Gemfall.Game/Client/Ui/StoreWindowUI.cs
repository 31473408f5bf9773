using System.Collections;
using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The token store, shown over the current lobby window: the purchase service's packs in its order, the best deal
/// (the biggest pack) after them and the free-tokens row last. While the purchase service is not ready the store
/// waits with the busy indicator and asks again every three seconds; a service that cannot be reached is said so.
/// </summary>
public sealed class StoreWindowUI : KolvaneWindowUI, IStoreWindow, ICreditUI
{
    public const string Title = "Token Store";
    public const string UnavailableText = "The store is not available right now. Please try again later.";
    public const float RetrySeconds = 3f;

    public Label? userTokensTxt;
    /// <summary>The rows' container, in list order.</summary>
    public Node? listBox;
    public Label? messageTxt;
    public Node? confirmationIcon;

    public Func<Node, string, StoreItem>? standardRowTemplate;
    public Func<Node, string, StoreItem>? bestDealRowTemplate;
    public Func<Node, string, StoreItem>? freeTokensRowTemplate;

    private readonly List<StoreItem> _rows = new();
    private RoutineHandle? _listing;
    private bool _holdsBusy;

    /// <summary>The rows as listed.</summary>
    public IReadOnlyList<StoreItem> Rows => _rows;

    /// <summary>True while the store's own wait for the purchase service keeps the busy indicator up.</summary>
    public bool IsWaitingForProducts => _holdsBusy;

    public void Init(float credits, bool addToExisting)
    {
        float shown = credits;
        if (addToExisting && userTokensTxt != null
            && float.TryParse(userTokensTxt.text, NumberStyles.Float, CultureInfo.InvariantCulture, out float current))
            shown = current + credits;
        SetBalanceText(shown);
    }

    protected override void OnShown()
    {
        UpdateCreditUI();
        ClearList();
        HideMessage();
        HoldBusy(true);
        if (_listing != null) StopCoroutine(_listing);
        _listing = StartCoroutine(ProductListing());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Closed while waiting: the retries stop and the busy indicator goes with the store.
        if (_listing != null) StopCoroutine(_listing);
        _listing = null;
        HoldBusy(false);
    }

    public void UpdateCreditUI() => SetBalanceText(KolvanePrefs.CurrentTokenBalance);

    public void BackBtn_OnClick() => UI?.BackFromStoreWindow();

    public override void Back() => BackBtn_OnClick();

    public void StoreItemBuyBtn_OnClick(int tokenQty) => InAppPurchaser.Instance?.BuyTokens(tokenQty);

    /// <summary>Free tokens come from the ads: a rewarded video when one is ready, else the offer wall.</summary>
    public void StoreItemFreeBtn_OnClick() => UI?.ShowOfferwall();

    private IEnumerator ProductListing()
    {
        while (true)
        {
            var purchaser = InAppPurchaser.Instance;
            var products = purchaser?.GetProducts();
            if (products != null) break;
            if (purchaser is null || purchaser.LastInitializeFailure != null)
            {
                // The service answered that it cannot sell: no spinner over a store that is not coming, but keep
                // asking, it may come back.
                HoldBusy(false);
                ShowMessage(UnavailableText);
            }
            else HoldBusy(true);
            for (int left = (int)RetrySeconds; left > 0; left--)
            {
                Log.Info("Countdown: " + left.ToString(CultureInfo.InvariantCulture));
                yield return Wait.RealSeconds(1f);
            }
        }
        _listing = null;
        HideMessage();
        FillList(InAppPurchaser.Instance!.GetProducts()!);
        HoldBusy(false);
    }

    /// <summary>Lists the products: standard packs in the service's order, then the best deal, then free tokens.</summary>
    public void FillList(ProductCollection products)
    {
        ClearList();
        var bestDeal = MakeRow(bestDealRowTemplate, StoreRowKind.BestDeal);
        foreach (var product in products.all)
        {
            int qty = InAppPurchaser.TokenQuantity(product.id);
            if (qty == 10000)
            {
                bestDeal.SetValues(qty, product.localizedPriceString, () => StoreItemBuyBtn_OnClick(10000));
                continue;
            }
            var row = AddRow(MakeRow(standardRowTemplate, StoreRowKind.Standard));
            if (qty > 0) row.SetValues(qty, product.localizedPriceString, () => StoreItemBuyBtn_OnClick(qty));
        }
        AddRow(bestDeal);
        var free = AddRow(MakeRow(freeTokensRowTemplate, StoreRowKind.FreeTokens));
        free.SetValues(StoreItemFreeBtn_OnClick);
    }

    public void ClearList()
    {
        foreach (var row in _rows)
        {
            row.node.SetActive(false);
            Node.Destroy(row.node);
        }
        _rows.Clear();
    }

    private StoreItem MakeRow(Func<Node, string, StoreItem>? template, StoreRowKind kind)
    {
        var parent = listBox ?? node;
        var item = template?.Invoke(parent, "Row") ?? new Node(world, "Row", parent).AddComponent<StoreItem>();
        item.kind = kind;
        item.node.SetActive(false);
        return item;
    }

    private StoreItem AddRow(StoreItem row)
    {
        row.node.name = "Row" + _rows.Count.ToString(CultureInfo.InvariantCulture);
        row.node.SetAsLastSibling();
        row.node.SetActive(true);
        _rows.Add(row);
        return row;
    }

    private void HoldBusy(bool hold)
    {
        if (hold == _holdsBusy) return;
        _holdsBusy = hold;
        if (hold) UI?.ShowLoadingBar();
        else UI?.HideLoadingBar();
    }

    private void ShowMessage(string text)
    {
        if (messageTxt is null) return;
        messageTxt.text = text;
        messageTxt.node.SetActive(true);
    }

    private void HideMessage() => messageTxt?.node.SetActive(false);

    private void SetBalanceText(float balance)
    {
        if (userTokensTxt != null) userTokensTxt.text = balance.ToString(CultureInfo.InvariantCulture);
    }

    // ---- Layout

    public static Node Build(Node parent, ClientLook look)
    {
        var w = ClientLook.Fill(parent, nameof(StoreWindowUI));
        ClientLook.Veil(w, "Veil");
        var panel = ClientLook.Box(w, "Panel", 40, 110, 640, 1060);
        // Opaque: the store opens over another window, whose rows would show through an empty or waiting list.
        look.DialogPanelOn(panel);
        var ui = w.AddComponent<StoreWindowUI>();
        look.BackButton(panel).onClick.AddListener(ui.BackBtn_OnClick);
        ClientLook.Title(panel, "Title", Title, 120, 24, 400, 80, 48);
        ui.userTokensTxt = look.TokenBalance(panel, "UserTokens", 220, 118, 200);

        var view = ClientLook.Box(panel, "ListBox", 30, 200, 580, 830);
        view.AddComponent<ClipMask>();
        var content = new Node(view.world, "Content", view) { size = new Vector2(580, 0), anchor = new Vector2(0.5f, 1f), pivot = new Vector2(0.5f, 1f) };
        var layout = content.AddComponent<VerticalLayout>();
        layout.fitSize = true;
        layout.spacing = 16;
        layout.padding = new Vector4(0, 8, 0, 8);
        var scroll = view.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.horizontal = false;
        ui.listBox = content;

        ui.messageTxt = ClientLook.Text(panel, "Message", "", 40, 420, 560, 200, 34, ClientLook.SoftInk, fit: false);
        ui.messageTxt.wrap = true;
        ui.messageTxt.node.SetActive(false);

        ui.standardRowTemplate = (p, name) => PackRow(look, p, name, bestDeal: false);
        ui.bestDealRowTemplate = (p, name) => PackRow(look, p, name, bestDeal: true);
        ui.freeTokensRowTemplate = (p, name) => FreeRow(look, p, name);
        return w;
    }

    private static StoreItem PackRow(ClientLook look, Node parent, string name, bool bestDeal)
    {
        float h = bestDeal ? 190 : 140;
        var row = UiBuild.Node(parent, name, new Vector2(560, h), Vector2.Zero);
        var bg = UiBuild.Image(row, look.SmallPanel);
        if (bestDeal) bg.color = ClientLook.Gold;
        var item = row.AddComponent<StoreItem>();
        float top = 0;
        if (bestDeal)
        {
            var ribbon = ClientLook.Box(row, "BestDeal", 0, 0, 560, 50);
            ribbon.AddComponent<Image>().color = ClientLook.AccentDark;
            ClientLook.Text(ribbon, "Text", "BEST DEAL", 0, 0, 560, 50, 30, ClientLook.Gold, bold: true);
            top = 50;
        }
        UiBuild.Image(ClientLook.Box(row, "TokenIcon", 24, top + 30, 80, 80), look.Token);
        item.qtyTxt = ClientLook.Text(row, "Qty", "", 116, top + 20, 228, 100, 40, bestDeal ? ClientLook.Ink : ClientLook.Gold, TextAnchor.MiddleLeft, bold: true);
        // One line, made smaller for the longer counts, rather than "tokens" broken off under the number.
        item.qtyTxt.wrap = false;
        if (bestDeal) { item.qtyTxt.outlineColor = ClientLook.AccentDark; item.qtyTxt.outlineWidth = 3f; }
        item.buyBtn = look.Button(row, "BuyBtn", "", 350, top + 28, 190, ClientLook.Pill.Orange);
        item.priceTxt = item.buyBtn.node.Find("Text")!.GetComponent<Label>();
        item.Price = StoreItem.NoPrice;
        return item;
    }

    private static StoreItem FreeRow(ClientLook look, Node parent, string name)
    {
        var row = UiBuild.Node(parent, name, new Vector2(560, 140), Vector2.Zero);
        UiBuild.Image(row, look.SmallPanel);
        var item = row.AddComponent<StoreItem>();
        UiBuild.Image(ClientLook.Box(row, "TokenIcon", 24, 30, 80, 80), look.Token);
        ClientLook.Text(row, "Title", "Free Tokens", 120, 20, 220, 100, 36, ClientLook.Ink, TextAnchor.MiddleLeft, bold: true);
        item.buyBtn = look.Button(row, "FreeBtn", "Get", 350, 28, 190, ClientLook.Pill.Teal);
        item.priceTxt = item.buyBtn.node.Find("Text")!.GetComponent<Label>();
        return item;
    }
}
