/*
 * Checks that a purchase is credited once for each transaction id, only to the player who sent it
 * first, and only when its tokens, product and receipt hold. The tests share one server, so each
 * uses a guest of its own, whose balance starts at 0, and random transaction ids.
 */
using System.Text;

namespace Gemfall.Server.Tests;

public class PurchaseTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task The_same_transaction_sent_twice_is_credited_once_and_answered_true_both_times()
    {
        KolvaneCaller player = await server.NewGuest();
        string transaction = "GPA." + Guid.NewGuid();

        KolvaneCaller.Reply first = await player.BuyTokens(transaction);
        KolvaneCaller.Reply again = await player.BuyTokens(transaction);

        Assert.True(first.Success, first.Text);
        // The repeat must look like a success to the player; only the balance below shows that it
        // added nothing.
        Assert.True(again.Success, again.Text);
        Assert.Equal(1000, await player.Credits());
    }

    [Fact]
    public async Task The_same_transaction_sent_at_once_many_times_is_credited_once()
    {
        KolvaneCaller player = await server.NewGuest();
        string transaction = "GPA." + Guid.NewGuid();

        // With eight requests in flight, several can look for the transaction before one has
        // stored it, which sending them in turn would not exercise.
        KolvaneCaller.Reply[] replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => player.BuyTokens(transaction)));

        Assert.All(replies, r => Assert.True(r.Success, r.Text));
        Assert.Equal(1000, await player.Credits());
    }

    [Fact]
    public async Task Another_players_transaction_id_is_refused()
    {
        KolvaneCaller buyer = await server.NewGuest();
        KolvaneCaller other = await server.NewGuest();
        string transaction = "GPA." + Guid.NewGuid();
        Assert.True((await buyer.BuyTokens(transaction)).Success);

        // The id is already stored for the buyer, so the repeat that succeeds for the same player
        // must fail here.
        KolvaneCaller.Reply copied = await other.BuyTokens(transaction);

        Assert.False(copied.Success);
        Assert.Equal(0, await other.Credits());
    }

    /// <summary>
    /// Each row breaks one thing: 5000 tokens claimed for the pack of 1000, a pack that does not
    /// exist, a receipt that is not Base64, and an empty receipt. The last column is a piece of the
    /// expected message.
    /// </summary>
    public static TheoryData<int, string, string?, string> BadPurchases => new()
    {
        { 5000, "gemfall.tokens.1000", null, "does not match" },
        { 500, "gemfall.tokens.500", null, "not sold" },
        { 1000, "gemfall.tokens.1000", "not base64!", "Base64" },
        { 1000, "gemfall.tokens.1000", "", "receipt" },
    };

    [Theory]
    [MemberData(nameof(BadPurchases))]
    public async Task A_purchase_whose_tokens_product_or_receipt_do_not_hold_is_refused(int tokens, string product, string? receipt, string message)
    {
        KolvaneCaller player = await server.NewGuest();

        KolvaneCaller.Reply reply = await player.BuyTokens("GPA." + Guid.NewGuid(), tokens, product, receipt);

        Assert.False(reply.Success);
        Assert.Contains(message, reply.Message, StringComparison.Ordinal);
        Assert.Equal(0, await player.Credits());
    }

    [Fact]
    public async Task Each_pack_credits_its_own_tokens()
    {
        KolvaneCaller player = await server.NewGuest();
        string receipt = Convert.ToBase64String(Encoding.ASCII.GetBytes("receipt"));

        foreach ((int tokens, string product) in new[] { (200, "gemfall.tokens.200"), (3000, "gemfall.tokens.3000"), (10000, "gemfall.tokens.10000") })
        {
            // A new id for each pack, since a repeated one would be credited only once; the sum is
            // 200 + 3000 + 10000 = 13200.
            Assert.True((await player.BuyTokens("GPA." + Guid.NewGuid(), tokens, product, receipt)).Success);
        }

        Assert.Equal(13200, await player.Credits());
    }
}
