using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gemfall.Engine;

/// <summary>
/// The receipt of the local test store, a JSON text:
/// <c>{"Store":"GemfallTestStore","TransactionID":…,"Payload":"…","Signature":"…"}</c>. The payload is itself JSON
/// text (productId, transactionId, purchaseTime, price, title); the signature is the Base64 of the HMAC-SHA256 of the
/// payload's UTF-8 bytes under the key the store shares with the game's server, or empty when the store has no key.
/// The server recomputes it from the same bytes, so any change to the receipt on the way, one character re-encoded
/// included, voids it.
/// </summary>
public static class TestStoreReceipt
{
    public const string StoreName = "GemfallTestStore";

    public static string Create(string productId, string transactionId, DateTimeOffset purchaseTime, string price, string title, byte[]? key)
    {
        var payload = new JsonObject
        {
            ["productId"] = productId,
            ["transactionId"] = transactionId,
            ["purchaseTime"] = purchaseTime.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["price"] = price,
            ["title"] = title,
        }.ToJsonString(Unescaped);
        var receipt = new JsonObject
        {
            ["Store"] = StoreName,
            ["TransactionID"] = transactionId,
            ["Payload"] = payload,
            ["Signature"] = key is null ? "" : Sign(payload, key),
        };
        return receipt.ToJsonString(Unescaped);
    }

    /// <summary>Base64 of the HMAC-SHA256 of the UTF-8 bytes of the payload.</summary>
    public static string Sign(string payload, byte[] key) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(payload)));

    // Prices and titles keep their own characters ("€", "é") rather than \u escapes: the receipt is what a player
    // would be shown, and the server must see the same characters the store signed.
    private static readonly JsonSerializerOptions Unescaped = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
