/*
 * Answers three token routes: the caller's balance, the number of tokens the server offers per
 * video, and the crediting of a store purchase. Map registers them with the same header demands,
 * and the filter that Expect adds finds the session which the handlers later read through Caller.
 * BuyTokens settles all that needs no database first, then looks up the transaction id, records
 * the purchase and raises the balance in one write transaction. Balance reads inside that
 * transaction, so the reply shows the new amount.
 */
using Gemfall.Server.Data;
using Gemfall.Server.Hosting;
using Gemfall.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Api;

/// <summary>The token balance, the free-token offer and token purchases.</summary>
internal static class TokenEndpoints
{
    private const WireHeaders ACV = WireHeaders.Bearer | WireHeaders.Json | WireHeaders.Sdk;
    private const int MaxReceiptLength = 64 * 1024;

    public static void Map(WebApplication app, ServerState state)
    {
        app.MapGet("/show_credit", (HttpContext c, CancellationToken _) => Credits(c, state)).Expect(state, ACV);
        app.MapGet("/ad_tokens", () => Reply.Ok(new { tokens = state.Options.FreeTokensPerVideo })).Expect(state, ACV);
        // The unused CancellationToken keeps this Task-returning lambda from matching
        // RequestDelegate, whose overload would drop the IResult and return a builder that Expect
        // does not extend.
        app.MapPost("/buy_tokens", (HttpContext c, CancellationToken _) => BuyTokens(c, state)).Expect(state, ACV);
    }

    private static IResult Credits(HttpContext context, ServerState state)
    {
        SessionRef caller = context.Caller();
        double credits = state.Database.Read(c => UserRecord.ById(c, null, caller.UserId)!.Credits);
        return Reply.Ok(new { credits });
    }

    /// <summary>
    /// Credits a store purchase once per transaction id. The store delivers a purchase again until the game confirms
    /// it, so the same transaction sent again by the same player is answered "true" without a second credit. The
    /// tokens follow from the product, never from the request alone.
    /// </summary>
    private static async Task<IResult> BuyTokens(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        string transaction = body["transaction_id"] ?? "";
        string product = body["product_id"] ?? "";
        string receipt = body["receipt"] ?? "";
        if (transaction.Length is 0 or > 200)
        {
            return Reply.Refuse("The purchase has no transaction id.");
        }
        if (!state.Options.TokenProducts.TryGetValue(product, out int tokens))
        {
            return Reply.Refuse("This product is not sold here.");
        }
        // The claim is only compared: for a product set to 500 tokens, a request for 5000 is
        // refused, and the credit below uses the configured number.
        if (!Input.TryInt(body["tokens"], out int claimed) || claimed != tokens)
        {
            return Reply.Refuse("The number of tokens does not match the product.");
        }
        // The length is tested before IsBase64, which allocates a buffer as long as the text.
        if (receipt.Length is 0 or > MaxReceiptLength || !IsBase64(receipt))
        {
            return Reply.Refuse("The store receipt is missing or not Base64.");
        }
        if (state.Options.ReceiptSigningKey is { } key && TestStoreReceipts.Check(receipt, product, transaction, key) is { } invalid)
        {
            return Reply.Refuse(invalid);
        }
        SessionRef caller = context.Caller();
        // Taken outside the delegate, so a PostgreSQL retry stamps the same time.
        long now = state.NowMs;
        return await state.Database.WriteAsync<IResult>((c, t) =>
        {
            // The lookup belongs inside the write: SQLite's gate lets one sender through at a
            // time, and on PostgreSQL a clash runs the delegate again, which then finds the
            // earlier row.
            var earlier = c.QuerySingle(t, "SELECT user_id, product_id FROM purchases WHERE transaction_id = @id",
                r => new Earlier(r.GetInt64(0), r.GetString(1)), ("@id", transaction));
            if (earlier is not null)
            {
                return earlier.UserId == caller.UserId && earlier.ProductId == product
                    ? Reply.Ok(Balance(c, t, caller.UserId), "This purchase was already credited.")
                    : Reply.Refuse("This transaction belongs to another purchase.");
            }
            c.Execute(t, "INSERT INTO purchases (transaction_id, user_id, tokens, product_id, created_ms) VALUES (@id, @user, @tokens, @product, @now)",
                ("@id", transaction), ("@user", caller.UserId), ("@tokens", tokens), ("@product", product), ("@now", now));
            c.Execute(t, "UPDATE users SET credits = credits + @tokens, updated_ms = @now WHERE id = @user",
                ("@tokens", tokens), ("@now", now), ("@user", caller.UserId));
            return Reply.Ok(Balance(c, t, caller.UserId), $"{tokens} tokens credited.");
        });
    }

    private static string Balance(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, long userId) =>
        Input.Text(UserRecord.ById(c, t, userId)!.Credits);

    /// <summary>
    /// Base64 turns four characters into at most three bytes, so a buffer of the text's length is
    /// large enough; text that decodes to nothing, such as blanks, is refused.
    /// </summary>
    private static bool IsBase64(string text)
    {
        byte[] buffer = new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out int written) && written > 0;
    }

    private sealed record Earlier(long UserId, string ProductId);
}
