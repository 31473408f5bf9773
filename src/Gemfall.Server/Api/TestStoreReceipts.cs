using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Gemfall.Server.Api;

/// <summary>
/// Checks a receipt of the game's local test store: the Base64 of the UTF-8 of
/// <c>{"Store":…,"TransactionID":…,"Payload":"…","Signature":"…"}</c>, where the signature is the Base64 of the
/// HMAC-SHA256 of the payload's UTF-8 bytes and the payload names the product and the transaction.
/// </summary>
internal static class TestStoreReceipts
{
    /// <summary>Null when the receipt holds for this product and transaction, else why not.</summary>
    public static string? Check(string base64Receipt, string productId, string transactionId, byte[] key)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Convert.FromBase64String(base64Receipt)); }
        catch (Exception e) when (e is FormatException or DecoderFallbackException) { return "The store receipt is not readable."; }

        string? payload, signature;
        try
        {
            using var receipt = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            payload = Text(receipt.RootElement, "Payload");
            signature = Text(receipt.RootElement, "Signature");
        }
        catch (JsonException) { return "The store receipt is not readable."; }
        if (payload is null || string.IsNullOrEmpty(signature)) return "The store receipt is not signed.";

        byte[] expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(payload));
        byte[] given = new byte[64];
        if (!Convert.TryFromBase64String(signature, given, out int length)
            || !CryptographicOperations.FixedTimeEquals(expected, given.AsSpan(0, length)))
        {
            return "The store receipt's signature does not hold.";
        }

        try
        {
            using var signed = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 4 });
            // A genuine receipt of one purchase must not buy another product or pass for another transaction.
            if (Text(signed.RootElement, "productId") != productId || Text(signed.RootElement, "transactionId") != transactionId)
                return "The store receipt belongs to another purchase.";
        }
        catch (JsonException) { return "The store receipt is not readable."; }
        return null;
    }

    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
