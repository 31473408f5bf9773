/*
 * Checks how "/buy_tokens" treats receipts once the server holds a signing key. ReceiptText builds
 * a receipt as the store would, the tests send it in Base64 through BuyTokens, and the balance
 * shows whether tokens were credited. KeyedServer supplies the key through the Configure hook,
 * which TestServer calls before it starts the host. Tests share that server but use new guests and
 * random transaction ids, so their balances and purchases don't mix.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Gemfall.Server.Tests;

/// <summary>A server that shares the test store's key, so "/buy_tokens" checks every receipt's signature.</summary>
public sealed class KeyedServer : TestServer
{
    /// <summary>
    /// The bytes 1 to 32. Server and tests must use the same array, or properly signed receipts
    /// would be refused.
    /// </summary>
    public static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    protected override void Configure(KolvaneServerOptions options) => options.ReceiptSigningKey = Key;
}

public class SignedReceiptTests(KeyedServer server) : IClassFixture<KeyedServer>
{
    /// <summary>
    /// The bytes 2 to 33: as long as the server's key but different, so a refusal comes from the
    /// key's value and not from its length.
    /// </summary>
    private static readonly byte[] OtherKey = Enumerable.Range(2, 32).Select(i => (byte)i).ToArray();

    // Built here by hand, not with the game's code: the server must take what the store writes, byte for byte.
    private static string ReceiptText(string product, string transaction, byte[]? key, string title = "1000 Tokens", string price = "$7.99")
    {
        string payload = new JsonObject
        {
            ["productId"] = product, ["transactionId"] = transaction, ["purchaseTime"] = "2025-01-01T00:00:00.0000000+00:00",
            ["price"] = price, ["title"] = title,
        }.ToJsonString(new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // The signature covers the UTF-8 bytes of the payload string alone, and that same string
        // is embedded below. Serializing it a second time with other settings would break the
        // match. A null key gives an empty signature, which stands for an unsigned receipt.
        string signature = key is null ? "" : Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(payload)));
        return new JsonObject { ["Store"] = "GemfallTestStore", ["TransactionID"] = transaction, ["Payload"] = payload, ["Signature"] = signature }
            .ToJsonString(new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private static string Utf8(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    [Fact]
    public async Task A_signed_receipt_is_credited_once_and_each_answer_carries_the_new_balance()
    {
        KolvaneCaller player = await server.NewGuest();
        string first = "TEST-" + Guid.NewGuid(), second = "TEST-" + Guid.NewGuid();

        var a = await player.BuyTokens(first, 1000, "gemfall.tokens.1000", Utf8(ReceiptText("gemfall.tokens.1000", first, KeyedServer.Key)));
        // Sending the same transaction again counts as a success but adds nothing: the balance
        // stays 1000, and only the second transaction lifts it to 1200.
        var again = await player.BuyTokens(first, 1000, "gemfall.tokens.1000", Utf8(ReceiptText("gemfall.tokens.1000", first, KeyedServer.Key)));
        var b = await player.BuyTokens(second, 200, "gemfall.tokens.200", Utf8(ReceiptText("gemfall.tokens.200", second, KeyedServer.Key, "200 Tokens")));

        Assert.True(a.Success, a.Text);
        Assert.Equal("1000", (string?)a.Data);
        Assert.True(again.Success, again.Text);
        Assert.Equal("1000", (string?)again.Data);
        Assert.Equal("1200", (string?)b.Data);
        Assert.Equal(1200, await player.Credits());
    }

    [Fact]
    public async Task A_title_and_price_beyond_ascii_pass_when_the_receipt_is_sent_as_utf8_and_fail_as_ascii()
    {
        KolvaneCaller player = await server.NewGuest();
        string transaction = "TEST-" + Guid.NewGuid();
        string text = ReceiptText("gemfall.tokens.1000", transaction, KeyedServer.Key, "1000 Jetons dorés", "7,99 €");

        // ASCII encoding turns "é" and "€" into "?", so the receipt still parses as JSON but its
        // payload no longer fits the signature.
        var asAscii = await player.BuyTokens(transaction, 1000, "gemfall.tokens.1000", Convert.ToBase64String(Encoding.ASCII.GetBytes(text)));
        // The same transaction id is used on purpose: the failed attempt must not have marked it
        // as credited.
        var asUtf8 = await player.BuyTokens(transaction, 1000, "gemfall.tokens.1000", Utf8(text));

        Assert.False(asAscii.Success);
        Assert.Contains("signature", asAscii.Message, StringComparison.Ordinal);
        Assert.True(asUtf8.Success, asUtf8.Text);
        Assert.Equal(1000, await player.Credits());
    }

    /// <summary>
    /// The rows hold labels, because the transaction id is made only when the test runs; the test
    /// turns them into a receipt.
    /// </summary>
    public static TheoryData<string, string, string, string> Forgeries => new()
    {
        // what is signed (product, transaction), with which key, what the refusal says
        { "gemfall.tokens.1000", "same", "other key", "signature" },
        { "gemfall.tokens.1000", "same", "unsigned", "not signed" },
        { "gemfall.tokens.200", "same", "key", "another purchase" },
        { "gemfall.tokens.1000", "another", "key", "another purchase" },
        { "gemfall.tokens.1000", "same", "not json", "not readable" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_receipt_that_is_unsigned_signed_with_another_key_or_for_another_purchase_is_refused(string signedProduct, string signedTransaction, string signing, string message)
    {
        KolvaneCaller player = await server.NewGuest();
        string transaction = "TEST-" + Guid.NewGuid();
        // "same" signs the id that is sent with the purchase; any other label signs an unrelated
        // one, so the signature is valid but belongs to another purchase.
        string inReceipt = signedTransaction == "same" ? transaction : "TEST-" + Guid.NewGuid();
        string text = signing switch
        {
            "other key" => ReceiptText(signedProduct, inReceipt, OtherKey),
            "unsigned" => ReceiptText(signedProduct, inReceipt, null),
            "not json" => "receipt of " + transaction,
            _ => ReceiptText(signedProduct, inReceipt, KeyedServer.Key),
        };

        var reply = await player.BuyTokens(transaction, 1000, "gemfall.tokens.1000", Utf8(text));

        Assert.False(reply.Success);
        Assert.Contains(message, reply.Message, StringComparison.Ordinal);
        // The refusal must also leave the new guest's balance at zero.
        Assert.Equal(0, await player.Credits());
    }
}
