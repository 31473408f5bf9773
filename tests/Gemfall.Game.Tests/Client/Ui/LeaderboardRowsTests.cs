/*
 * Checks how leaderboard data turns into rows and how a prize is written and given its icon. Rows
 * feeds response data to LeaderboardItem.FillRows with a factory that builds bare label nodes,
 * then returns the texts as plain tuples, which the ranking tests compare. The prize tests work on
 * PrizeText directly or on one hand-built item. No server is involved.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>Leaderboard rows: the player's own row marked " (you)", the extra row for a player ranked below the list, and prize texts.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class LeaderboardRowsTests
{
    /// <summary>
    /// Numbers above 1000 are given in thousands with one decimal, cut and not rounded: 1999
    /// becomes 1.9K, and 10000 drops its zero decimal to 10K. Exactly 1000 stays as it is. Smaller
    /// fractions go up to the next whole number, so 12.2 becomes 13 and 999.5 becomes 1000. Text
    /// that is not a number passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("2500", "2.5K")]
    [InlineData("1201", "1.2K")]
    [InlineData("1500", "1.5K")]
    [InlineData("12345", "12.3K")]
    [InlineData("1999", "1.9K")]
    [InlineData("10000", "10K")]
    [InlineData("1000", "1000")]
    [InlineData("999.5", "1000")]
    [InlineData("12.2", "13")]
    [InlineData("a voucher", "a voucher")]
    public void Prize_texts(string prize, string shown) => Assert.Equal(shown, LeaderboardItem.PrizeText(prize));

    /// <summary>
    /// The rows are kept in the order FillRows asks for them, so the result also shows their order.
    /// The texts are copied out before the world is disposed, and pictures are turned off so that
    /// no loading starts.
    /// </summary>
    private static List<(string Rank, string Name, string Score)> Rows(LeaderboardResponseData data)
    {
        using var world = new World();
        world.MakeCurrent();
        var parent = new Node(world, "List");
        var rows = new List<LeaderboardItem>();
        LeaderboardItem.FillRows(data, i =>
        {
            var n = new Node(world, "Row" + i, parent);
            var item = n.AddComponent<LeaderboardItem>();
            item.rankTxt = new Node(world, "Rank", n).AddComponent<Label>();
            item.userNameTxt = new Node(world, "Name", n).AddComponent<Label>();
            item.scoreTxt = new Node(world, "Score", n).AddComponent<Label>();
            rows.Add(item);
            return item;
        }, loadPictures: false);
        return rows.Select(r => (r.rankTxt!.text, r.userNameTxt!.text, r.scoreTxt!.text)).ToList();
    }

    /// <summary>
    /// The code is derived from the name, so the same name gives the same code in the player list
    /// and in me.
    /// </summary>
    private static LeaderboardData Player(int position, string name, long? score = null) =>
        new() { position = position, username = name, code = name.ToLowerInvariant(), score = score };

    [Fact]
    public void A_player_ranked_below_the_listed_top_ten_gets_an_eleventh_row_of_their_own()
    {
        var data = new LeaderboardResponseData
        {
            players = Enumerable.Range(1, 10).Select(i => Player(i, "P" + i, 1000 - i)).ToList(),
            me = Player(57, "Me", 120),
        };
        var rows = Rows(data);
        Assert.Equal(11, rows.Count);
        // The extra row comes last and keeps the player's true rank, 57, not its place in the
        // list, 11.
        Assert.Equal(("57", "Me (you)", "120"), rows[^1]);
        Assert.DoesNotContain(rows.Take(10), r => r.Name.EndsWith(" (you)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Me is at position 2 in both places, so the existing row gets the mark; Bo's null score must
    /// come out as empty text, not as 0.
    /// </summary>
    [Fact]
    public void A_listed_player_is_marked_in_place_with_no_extra_row_and_a_player_without_a_score_has_an_empty_one()
    {
        var data = new LeaderboardResponseData
        {
            players = [Player(1, "Ann", 900), Player(2, "Me", 400), Player(3, "Bo")],
            me = Player(2, "Me", 400),
        };
        Assert.Equal([("1", "Ann", "900"), ("2", "Me (you)", "400"), ("3", "Bo", "")], Rows(data));
    }

    /// <summary>
    /// Position 0 stands for no rank: the player is missing from the list, as in the eleventh-row
    /// test, yet no row is added.
    /// </summary>
    [Fact]
    public void An_unranked_player_gets_no_row()
    {
        var data = new LeaderboardResponseData { players = [Player(1, "Ann", 900)], me = Player(0, "Me") };
        Assert.Equal([("1", "Ann", "900")], Rows(data));
    }

    /// <summary>
    /// Despite its name, isCash takes three values here: 0 shows the cash icon, 1 the token and 2
    /// the gift.
    /// </summary>
    [Theory]
    [InlineData(0, "1500", "1.5K", true, false, false)]
    [InlineData(1, "2500", "2.5K", false, true, false)]
    [InlineData(2, "A gem hoodie", "A gem hoodie", false, false, true)]
    public void The_prize_shows_the_icon_of_its_kind(int isCash, string prize, string shown, bool cash, bool token, bool gift)
    {
        using var world = new World();
        world.MakeCurrent();
        var row = new Node(world, "Row");
        var item = row.AddComponent<LeaderboardItem>();
        // Text and icons share this parent, so hiding it hides the whole prize.
        var view = new Node(world, "Prize", row);
        item.prizeTxt = new Node(world, "PrizeText", view).AddComponent<Label>();
        item.cashIcon = new Node(world, "Cash", view);
        item.tokenIcon = new Node(world, "Token", view);
        item.GiftIcon = new Node(world, "Gift", view);

        item.SetValues("1", "Ann", "900", "a", isCash, false, null, false, null, prize);
        Assert.Equal(shown, item.prizeTxt.text);
        Assert.Equal((cash, token, gift), (item.cashIcon.activeSelf, item.tokenIcon.activeSelf, item.GiftIcon.activeSelf));

        // The same item is filled again, so an empty prize must actively hide the view that the
        // first call left visible.
        item.SetValues("1", "Ann", "900", "a", isCash, false, null, false, null, "");
        Assert.False(view.activeSelf);
    }
}
