using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using DesktopTestStore = Gemfall.Desktop.Platform.DesktopTestStore;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// Tokens in the real window, with the game's own server and its test store asking on the payment sheet: a player
/// who registers through the sign-up windows, buys a pack and spends it on a paid entry; and a pack paid for while
/// the server cannot be reached, credited once when the game starts again with the server up.
/// </summary>
public sealed class WindowTokenTests() : WindowRunFolder("gemfall-tokens-")
{
    private const string Email = "buyer@example.com";
    private const string CashCup = "Amethyst Cash Cup";

    // Static fields start in order: this one is used by the next.
    private static readonly string[] ToTheCashCup =
        ["tap NextBtn", "wait 1", "tap NextBtn", "wait 1", "tap NextBtn", "wait 1", "tap NextBtn", "wait 1", "tap NextBtn", "wait 1.5"];

    /// <summary>
    /// A new player opens the tournaments, leaves the tour for the lobby, presses Play Now on the cash cup (the sixth
    /// card, 200 tokens) as a guest and completes the account with an e-mail from the warning that follows; the sign-up
    /// window's Continue goes back to the lobby, which reads the now registered profile.
    /// </summary>
    private static readonly string[] RegisterFromTheCashCup =
    [
        "wait 0.5", "tap Play_Tournament", "wait 2",
        "tap StartBtn", "wait 0.5", "tap OnboardingHowTutorialWindowUI/CloseOnboardingBtn", "wait 1",
        "tap InGameUI/OpenKolvaneBtn", "wait 3",
        .. ToTheCashCup,
        "tap Card5/Panel/JoinNowBtn", "wait 2", "nodes guest-warning.json",
        "tap AlertDialogHandler/Panel/PositiveBtn", "wait 1",
        "tap LandingWindowUI/Panel/EmailBtn", "wait 1",
        "tap RegistrationWindowUI/Panel/EmailSection/EmailField/Field", "text " + Email,
        "tap RegistrationWindowUI/Panel/EmailSection/ConfirmEmailField/Field", "text " + Email,
        "tap RegistrationWindowUI/Panel/EmailSection/PasswordField/Field", "text gems-for-all",
        "tap RegistrationWindowUI/Panel/EmailSection/TermsAndConditionsView/AgreementCheckbox", "wait 0.3",
        "tap RegistrationWindowUI/Panel/EmailSection/ContinueBtn", "wait 2",
        "tap RegistrationSuccessUI/Panel/ContinueBtn", "wait 3", "nodes registered.json",
    ];

    /// <summary>One start of the game on the data folder, its test store asking on the payment sheet whatever the caller's environment says.</summary>
    private DesktopProgram.Result Play(string script, params string[] more)
    {
        var env = new Dictionary<string, string?> { [DesktopTestStore.ModeVariable] = "ask" };
        var result = DesktopProgram.Run(Dir, env, ["--seed", "1", "--ads", "off", "--house-ads", "mediation", "--data-dir", Data, "--script", script, .. more]);
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    private static string? Text(WindowShapeTests.NodeTree tree, string pathEnd) =>
        tree.Nodes.SingleOrDefault(n => n.Path.EndsWith(pathEnd, StringComparison.Ordinal))?.Text;

    private static string Dump(WindowShapeTests.NodeTree tree) => string.Join('\n', tree.Nodes.Select(n => n.Path + " " + n.Text));

    private static void AssertShows(WindowShapeTests.NodeTree tree, string pathEnd, string text) =>
        Assert.True(Text(tree, pathEnd) == text, $"'{pathEnd}' should read '{text}':\n{Dump(tree)}");

    private static bool Has(WindowShapeTests.NodeTree tree, string pathPart) => tree.Nodes.Any(n => n.Path.Contains(pathPart, StringComparison.Ordinal));

    /// <summary>What the server's database holds about the one player and their tokens.</summary>
    private sealed record Ledger(long Status, double Credits, string[] Purchases, (string Tournament, double Fee)[] Entries);

    private Ledger ReadLedger()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(Data, "kolvane.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var user = db.CreateCommand();
        user.CommandText = "SELECT id, status, credits FROM users WHERE email = $email";
        user.Parameters.AddWithValue("$email", Email);
        using var u = user.ExecuteReader();
        Assert.True(u.Read(), "the server has no account for " + Email);
        long id = u.GetInt64(0), status = u.GetInt64(1);
        double credits = u.GetDouble(2);

        var purchases = new List<string>();
        using (var q = db.CreateCommand())
        {
            q.CommandText = "SELECT transaction_id, tokens FROM purchases WHERE user_id = $id ORDER BY created_ms";
            q.Parameters.AddWithValue("$id", id);
            using var r = q.ExecuteReader();
            while (r.Read())
            {
                Assert.Equal(200d, r.GetDouble(1));
                purchases.Add(r.GetString(0));
            }
        }
        var entries = new List<(string, double)>();
        using (var q = db.CreateCommand())
        {
            q.CommandText = "SELECT t.name, m.fee_paid FROM matches m JOIN tournaments t ON t.id = m.tournament_id WHERE m.user_id = $id AND m.kind = 'tournament'";
            q.Parameters.AddWithValue("$id", id);
            using var r = q.ExecuteReader();
            while (r.Read()) entries.Add((r.GetString(0), r.GetDouble(1)));
        }
        return new Ledger(status, credits, [.. purchases], [.. entries]);
    }

    /// <summary>The transaction ids the test store still holds as paid and not credited.</summary>
    private string[] Pending()
    {
        var path = Path.Combine(Data, DesktopTestStore.PendingFileName);
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateArray().Select(p => p.GetProperty("transactionID").GetString()!).ToArray();
    }

    /// <summary>An address on this machine where nothing listens: the player's server is down.</summary>
    private static string DeadServer()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    }

    private void AssertRegistered()
    {
        var guest = Tree("guest-warning.json");
        AssertShows(guest, "AlertDialogHandler/Panel/Heading", "Complete Registration");
        var lobby = Tree("registered.json");
        AssertShows(lobby, "TournamentLobbyUI/listBox/Content/Card5/Panel/titleTxt", CashCup);
        AssertShows(lobby, "TournamentLobbyUI/userTokensValueTxt/Value", "0");
        Assert.False(Has(lobby, "LandingScreenUI/"), "the sign-up windows are still open:\n" + Dump(lobby));
    }

    [WindowFact]
    public void A_registered_player_with_no_tokens_buys_a_pack_from_the_warning_and_the_paid_entry_goes_through()
    {
        Play(Script("buy.txt",
        [
            .. RegisterFromTheCashCup,
            "tap Card5/Panel/JoinNowBtn", "wait 2", "nodes warning.json",
            "tap AlertDialogHandler/Panel/PositiveBtn", "wait 3", "nodes store.json",
            "tap StoreWindowUI/Panel/ListBox/Content/Row0/BuyBtn", "wait 1", "nodes sheet.json",
            "tap TestPaymentSheet/Panel/Inner/PayBtn", "wait 2", "nodes success.json",
            "tap BuyCoinsSuccessScreen/Panel/ContinueBtn", "wait 0.5",
            "tap StoreWindowUI/Panel/BackBtn", "wait 0.5", "nodes paid.json",
            "tap Card5/Panel/JoinNowBtn", "wait 4", "nodes joined.json", "quit",
        ]));
        AssertRegistered();

        var warning = Tree("warning.json");
        AssertShows(warning, "AlertDialogHandler/Panel/Heading", "Alert");
        AssertShows(warning, "AlertDialogHandler/Panel/PositiveBtn/Text", "Buy Now");

        var store = Tree("store.json");
        AssertShows(store, "StoreWindowUI/Panel/UserTokens/Value", "0");
        string[] rows = ["200 tokens", "1000 tokens", "3000 tokens", "10000 tokens"];
        for (int i = 0; i < rows.Length; i++)
            AssertShows(store, $"StoreWindowUI/Panel/ListBox/Content/Row{i}/Qty", rows[i]);
        Assert.True(Has(store, "StoreWindowUI/Panel/ListBox/Content/Row3/BestDeal"), "the 10000 pack is not the best deal:\n" + Dump(store));
        Assert.True(Has(store, "StoreWindowUI/Panel/ListBox/Content/Row4/FreeBtn") && !Has(store, "StoreWindowUI/Panel/ListBox/Content/Row5"),
            "the free-tokens row is not last:\n" + Dump(store));
        Assert.False(Has(store, "LoadingBar/Overlay"), "the busy indicator stays over the listed store");

        var sheet = Tree("sheet.json");
        AssertShows(sheet, "TestPaymentSheet/Panel/Inner/Banner/Heading", "TEST STORE");
        AssertShows(sheet, "TestPaymentSheet/Panel/Inner/Product/Text", "200 Tokens");

        var success = Tree("success.json");
        AssertShows(success, "BuyCoinsSuccessScreen/Panel/Description", "200 Tokens have been added to your account");
        AssertShows(success, "StoreWindowUI/Panel/UserTokens/Value", "200");
        Assert.False(Has(success, "TestPaymentSheet"), "the payment sheet stays open after paying");

        AssertShows(Tree("paid.json"), "TournamentLobbyUI/userTokensValueTxt/Value", "200");

        var joined = Tree("joined.json");
        Assert.True(Has(joined, "MenuOfferBooster"), "the paid entry did not start the match:\n" + Dump(joined));
        Assert.False(Has(joined, "AlertDialogHandler/Panel"), "a warning came up instead of the match");

        var ledger = ReadLedger();
        Assert.Equal(5L, ledger.Status);
        Assert.Single(ledger.Purchases);
        Assert.Equal((CashCup, 200d), Assert.Single(ledger.Entries));
        Assert.Equal(0d, ledger.Credits);
        Assert.Empty(Pending());
    }

    [WindowFact]
    public void A_pack_paid_while_the_server_is_down_is_credited_once_when_the_game_starts_again_with_it_up()
    {
        Play(Script("register.txt", [.. RegisterFromTheCashCup, "quit"]));
        AssertRegistered();

        // The server cannot be reached: the lobby says so, and the player buys through the tournament list's Buy.
        Play(Script("down.txt",
            "wait 0.5", "tap Play_Tournament", "wait 3", "nodes down-lobby.json",
            "tap PopupHandler/Panel/OkBtn", "wait 0.3",
            "tap AllTournamentsBtn", "wait 2", "tap PopupHandler/Panel/OkBtn", "wait 0.3",
            "tap LevelSelectionWindowUI/BuyBtn", "wait 3", "nodes down-store.json",
            "tap StoreWindowUI/Panel/ListBox/Content/Row0/BuyBtn", "wait 1",
            "tap TestPaymentSheet/Panel/Inner/PayBtn", "wait 3", "nodes down-paid.json", "quit"),
            "--server", DeadServer());
        AssertShows(Tree("down-lobby.json"), "PopupHandler/Panel/Heading", "ERROR");
        AssertShows(Tree("down-store.json"), "StoreWindowUI/Panel/ListBox/Content/Row0/Qty", "200 tokens");
        var paid = Tree("down-paid.json");
        Assert.True(paid.Nodes.Any(n => n.Path.EndsWith("PopupHandler/Panel/Heading", StringComparison.Ordinal) && n.Text == "Purchase in progress"),
            "the player is not told the purchase is still being processed:\n" + Dump(paid));
        Assert.False(paid.Nodes.Any(n => n.Text?.Contains("You were not charged", StringComparison.Ordinal) == true), "the player is told nothing was charged");
        Assert.False(Has(paid, "BuyCoinsSuccessScreen/Panel"), "a purchase the server never saw was called a success");
        string transaction = Assert.Single(Pending());
        var before = ReadLedger();
        Assert.Empty(before.Purchases);
        Assert.Equal(0d, before.Credits);

        // Started again with the server up: the purchase comes back at once and is credited.
        Play(Script("up.txt",
            "wait 3", "nodes up.json", "tap BuyCoinsSuccessScreen/Panel/ContinueBtn", "wait 0.3",
            "tap Play_Tournament", "wait 3", "nodes up-lobby.json", "quit"));
        AssertShows(Tree("up.json"), "BuyCoinsSuccessScreen/Panel/Description", "200 Tokens have been added to your account");
        AssertShows(Tree("up-lobby.json"), "TournamentLobbyUI/userTokensValueTxt/Value", "200");
        Assert.Empty(Pending());
        var after = ReadLedger();
        Assert.Equal(transaction, Assert.Single(after.Purchases));
        Assert.Equal(200d, after.Credits);

        // A third start has nothing to send again: no second success, the server still holds 200.
        Play(Script("again.txt", "wait 0.5", "tap Play_Tournament", "wait 3", "nodes again.json", "quit"));
        var again = Tree("again.json");
        Assert.False(Has(again, "BuyCoinsSuccessScreen/Panel"), "the purchase was delivered a second time");
        AssertShows(again, "TournamentLobbyUI/userTokensValueTxt/Value", "200");
        Assert.Equal(transaction, Assert.Single(ReadLedger().Purchases));
        Assert.Equal(200d, ReadLedger().Credits);
    }
}
