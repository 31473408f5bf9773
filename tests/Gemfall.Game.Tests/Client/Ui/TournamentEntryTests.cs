/*
 * Checks how entering a tournament ends in a join, a warning or the password window. The first
 * tests call TournamentEntry.Decide directly. The later ones go through the list window and the
 * single-tournament window, which take balance and status from KolvanePrefs, and watch the alert
 * raised or the request sent.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>
/// The tests write status and balance into static preferences, so they rely on the collection to
/// keep its classes from running at the same time.
/// </summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class TournamentEntryTests(ServerFixture server)
{
    /// <summary>
    /// A balance equal to the fee is enough, and a free entry or a zero fee joins even on an empty
    /// balance. Registration matters only when the balance falls short, where it picks the warning.
    /// The pair 12 and 12.5 guards against dropping the fraction, which would make 12 look
    /// sufficient.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0, true, EntryDecision.Join)]
    [InlineData(9.5f, 10f, 0, true, EntryDecision.CreditsWarning)]
    [InlineData(9.5f, 10f, 0, false, EntryDecision.RegistrationWarning)]
    [InlineData(0f, 10f, 0, false, EntryDecision.RegistrationWarning)]
    [InlineData(0f, 0f, 0, false, EntryDecision.Join)]
    [InlineData(0f, 10f, 1, true, EntryDecision.Join)]
    [InlineData(12.5f, 12f, 0, true, EntryDecision.Join)]
    [InlineData(12f, 12.5f, 0, true, EntryDecision.CreditsWarning)]
    public void The_balance_a_free_entry_and_the_registration_decide_the_entry(float balance, float fee, int freeEntries, bool registered, EntryDecision expected) =>
        Assert.Equal(expected, TournamentEntry.Decide(balance, fee, freeEntries, registered));

    /// <summary>
    /// The password is asked for before the fee is weighed, so even a free tournament does not join
    /// directly.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(0f)]
    public void A_tournament_behind_a_password_goes_to_the_password_window_whatever_the_fee(float fee) =>
        Assert.Equal(EntryDecision.PasswordWindow, TournamentEntry.Decide(new LevelsResponseData { id = 6, entryFee = fee, askPassword = true, secondsLeft = 600 }));

    /// <summary>
    /// The time left makes it a running tournament, and the id 41 is looked for again in the last
    /// test.
    /// </summary>
    private static LevelsResponseData Paid(float fee) => new() { id = 41, name = "Ruby Rush", entryFee = fee, secondsLeft = 600 };

    [Theory]
    // A fractional balance is a balance like any other: the list window does not read its own text back.
    [InlineData(12.5f, 12f, 1, null, null)]
    [InlineData(12f, 12.5f, 1, null, EntryWarnings.CreditsHeading)]
    [InlineData(0f, 10f, 7, null, EntryWarnings.RegistrationHeading)]
    public void A_list_row_joins_or_warns_from_the_stored_balance(float balance, float fee, int status, string? popup, string? alert)
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.Kolvane.node.AddComponent<JoinMatchAssistant>();
        h.RegisterGuest();
        // Status and balance are written after the guest is registered, so the case's values are
        // the ones in force when the row is chosen.
        KolvanePrefs.UserStatus = status;
        KolvanePrefs.CurrentTokenBalance = balance;
        var list = new Node(h.World, nameof(LevelSelectionWindowUI)).AddComponent<LevelSelectionWindowUI>();
        var label = new Node(h.World, "UserTokens", list.node).AddComponent<Label>();
        list.userTokensTxt = label;
        label.text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Drops the requests made by the registration, so that the search for the entry request
        // below sees only what the choice caused.
        h.Http.Clear();

        list.FillLevels([Paid(fee)]);
        // A second, equal tournament is passed and not the instance in the list, so the choice
        // cannot depend on object identity.
        var decision = list.Choose(Paid(fee));
        h.Settle();

        Assert.Equal(popup, h.UI.LastPopup?.Title);
        Assert.Equal(alert, h.UI.LastAlert?.Heading);
        bool joined = h.Http.Paths.Contains(KolvaneWebService.EnterTournamentUrl);
        // Ties three results together: the entry request goes out exactly when the decision is to
        // join and no alert was raised.
        Assert.Equal(decision == EntryDecision.Join, joined);
        Assert.Equal(alert is null, joined);
    }

    /// <summary>
    /// Both windows raise the same heading and text and differ only in the second button. Status 1
    /// with balance 0 against a fee of 10 leads the single window to the credits warning.
    /// </summary>
    [Fact]
    public void The_lists_credits_warning_offers_the_store_or_dismiss_and_the_single_windows_the_store_or_free_tokens()
    {
        using var h = new ClientHarness(server.BaseUrl);
        KolvanePrefs.UserStatus = 1;
        KolvanePrefs.CurrentTokenBalance = 0f;

        EntryWarnings.Enter(1, EntryDecision.CreditsWarning, dismissForm: true);
        Assert.Equal((EntryWarnings.CreditsHeading, EntryWarnings.CreditsText, "Buy Now", "Dismiss"), h.UI.LastAlert);

        var single = new Node(h.World, nameof(SingleTournamentLobbyWindow)).AddComponent<SingleTournamentLobbyWindow>();
        single.Init(Paid(10f));
        Assert.Equal(EntryDecision.CreditsWarning, single.PlayNowBtn_OnClick());
        Assert.Equal((EntryWarnings.CreditsHeading, EntryWarnings.CreditsText, "Buy Now", "Get <color=yellow>Free</color> Tokens"), h.UI.LastAlert);
        // The tournament becomes the current one even though the player was only warned and has
        // not joined.
        Assert.Equal(41, h.Kolvane.CurrentTournamentId);
    }
}
