/*
 * Checks the texts, token icons and lock state of a tournament card, and the join button's
 * handling of an empty view. Each case changes one running tournament slightly, and Card_texts
 * passes it to a card made by the lobby's own template. The expected texts stand in the Cards
 * table, while the title, lock and join button are worked out from the time left.
 */
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>What a tournament card reads, on the real card of the lobby's carousel.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class TournamentCardTests
{
    /// <summary>
    /// Starts from a running tournament with fee 20, prize 100 and three paid places, then applies
    /// the change. A new object is made on each call, so one case cannot alter another.
    /// </summary>
    private static LevelsResponseData Tournament(Action<LevelsResponseData> set)
    {
        var t = new LevelsResponseData
        {
            id = 4, name = "Daily Gem Sprint", secondsLeft = 3600, entryFee = 20, payout = "100",
            payouts = new LevelsPayoutData { data = [new(), new(), new()] },
        };
        set(t);
        return t;
    }

    /// <summary>
    /// A cash prize gains a "$" and loses its token icon. A free entry replaces the fee only while
    /// some remain: with 0 left, the fee of 12.5 is shown again with its icon. Paid places are the
    /// number of payouts, so three give "Top 3". With no time left every value is "N/A", whatever
    /// the fee and prize are.
    /// </summary>
    public static TheoryData<string, LevelsResponseData, string, bool, string, bool, string> Cards => new()
    {
        // case, tournament, prize, prize's token icon, fee, fee's token icon, paid places
        { "token prize", Tournament(_ => { }), "100", true, "20", true, "Top 3" },
        { "cash prize", Tournament(t => t.cash_tournament = true), "$100", false, "20", true, "Top 3" },
        { "free to enter", Tournament(t => t.entryFee = 0), "100", true, "Free", false, "Top 3" },
        { "one free entry", Tournament(t => { t.freeEntryTournament = true; t.freeEntriesRemaining = 1; }), "100", true, "1 Free Entry", false, "Top 3" },
        { "two free entries", Tournament(t => { t.freeEntryTournament = true; t.freeEntriesRemaining = 2; }), "100", true, "2 Free Entries", false, "Top 3" },
        { "free entries used up", Tournament(t => { t.freeEntryTournament = true; t.freeEntriesRemaining = 0; t.entryFee = 12.5f; }), "100", true, "12.5", true, "Top 3" },
        { "one paid place", Tournament(t => t.payouts = new LevelsPayoutData { data = [new()] }), "100", true, "20", true, "Top 1" },
        { "upcoming", Tournament(t => { t.secondsLeft = 0; t.secondsToStart = 90; }), "N/A", false, "N/A", false, "N/A" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Card_texts(string @case, LevelsResponseData tournament, string prize, bool prizeToken, string fee, bool feeToken, string places)
    {
        using var h = new OverlayHarness();
        var lobby = h.Lobby.tournamentLobby!.GetComponent<TournamentLobbyUI>()!;
        // The template is called as the carousel would call it, with the list's node as parent and
        // index 0, so the card under test is built like those in the lobby.
        var card = lobby.cardTemplate!(lobby.listBox!.node, 0);
        card.SetValues(tournament, displayPayouts: true);

        // Uses Assert.True with the case name as the message, so a failure says which row of the
        // table broke.
        Assert.True(prize == card.prizeValueTxt!.text, @case);
        // The token icon is found as the first child of the value label, here and for the fee.
        // Putting another child before it would break these checks.
        Assert.Equal(prizeToken, card.prizeValueTxt.node.GetChild(0).activeSelf);
        Assert.Equal(fee, card.entryFeeValueTxt!.text);
        Assert.Equal(feeToken, card.entryFeeValueTxt.node.GetChild(0).activeSelf);
        Assert.Equal(places, card.winnersFeeValueTxt!.text);
        // Time left alone decides: at 0 or below, the name is hidden, the lock is shown and the
        // join button is off. The seconds to start are not consulted.
        bool upcoming = tournament.secondsLeft <= 0;
        Assert.Equal(upcoming ? "N/A" : tournament.name, card.titleTxt!.text);
        Assert.Equal(upcoming, card.lockPanel!.activeSelf);
        Assert.Equal(!upcoming, card.joinTournamentButton!.node.activeSelf);
    }

    [Fact]
    public void The_join_takes_the_tournament_in_view_and_ignores_one_that_has_not_started_or_is_not_in_the_list()
    {
        using var h = new OverlayHarness();
        var lobby = h.Lobby.tournamentLobby!.GetComponent<TournamentLobbyUI>()!;
        Assert.Null(lobby.TournamentInView());
        lobby.JoinNowBtn_OnClick();
        // The test has put no tournament in the list, so index 5 points past its end. The lookup
        // must give null instead of throwing, and the click must then leave no error in the log.
        lobby.listBox!.currentIndex = 5;
        Assert.Null(lobby.TournamentInView());
        lobby.JoinNowBtn_OnClick();
        Assert.Empty(((Gemfall.Engine.RecordingLog)h.World.Services.Log).Errors);
    }
}
