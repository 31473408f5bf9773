/*
 * Serves what is opened outside the game's JSON calls: legal texts, tournament pictures, the pages
 * behind mail links and a local list of sent codes. Mail links arrive with a code in the query.
 * ConfirmEmail redeems it at once, while a password reset takes two steps: ResetForm only looks at
 * the code and puts it into a form, and Reset redeems it when that form is posted. Most HTML goes
 * out through Page, which encodes its text unless told otherwise. Drawn tournament pictures are
 * kept in a static cache that requests share.
 */
using System.Net;
using Gemfall.Server.Data;
using Gemfall.Server.Hosting;
using Gemfall.Server.Pictures;
using Gemfall.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Api;

/// <summary>The legal texts, and the pages behind the links of the confirmation and password-reset mails.</summary>
internal static class PageEndpoints
{
    public static void Map(WebApplication app, ServerState state)
    {
        // The client asks for these with no headers at all.
        app.MapGet("/TermsAndConditions", () => Reply.Ok(new { description = state.LegalTexts.TermsOfUse }));
        app.MapGet("/Privacy", () => Reply.Ok(new { description = state.LegalTexts.PrivacyPolicy }));
        app.MapGet("/confirm_email", (HttpContext c, CancellationToken _) => ConfirmEmail(c, state));
        app.MapGet("/reset_password", (HttpContext c, CancellationToken _) => ResetForm(c, state));
        // The form carries no antiforgery token. The secret code in its hidden field is what
        // allows the change.
        app.MapPost("/reset_password", (HttpContext c, CancellationToken _) => Reset(c, state)).DisableAntiforgery().RequireRateLimiting(ServerApp.AuthPolicy);
        app.MapGet("/images/tournaments/{file}", (string file) => TournamentPicture(file, state));
        app.MapGet(WithdrawPath, () => Page(WithdrawText));
        app.MapGet(OutboxPath, (HttpContext c) => OutboxPage(c, state));
    }

    public const string WithdrawPath = "/withdraw";
    public const string WithdrawText = "Withdrawals are not available on a local server. Prizes won here are for testing only.";
    public const string OutboxPath = "/outbox";

    /// <summary>
    /// The codes and mail links the server would have sent, newest first, so a player on this machine can finish a
    /// phone or e-mail sign-up. Only for a caller on this machine: the codes are logins.
    /// </summary>
    private static IResult OutboxPage(HttpContext context, ServerState state)
    {
        // An unknown remote address is refused too, not taken for a local one.
        if (context.Connection.RemoteIpAddress is not { } remote || !IPAddress.IsLoopback(remote))
        {
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        }
        var rows = new System.Text.StringBuilder();
        // Messages are kept oldest first, so they are reversed before the newest 50 are taken.
        foreach (OutboxMessage m in state.Outbox.Messages.Reverse().Take(50))
        {
            // Each value is encoded here because the finished table goes to Page as raw HTML.
            rows.Append("<tr><td>").Append(WebUtility.HtmlEncode(m.To)).Append("</td><td>").Append(WebUtility.HtmlEncode(m.Kind))
                .Append("</td><td><b>").Append(WebUtility.HtmlEncode(m.Secret)).Append("</b></td><td>").Append(WebUtility.HtmlEncode(m.Text)).Append("</td></tr>");
        }
        string body = rows.Length == 0
            ? "<p>No codes or mail links have been sent yet.</p>"
            : "<table><tr><th>To</th><th>Kind</th><th>Code</th><th>Message</th></tr>" + rows + "</table>";
        // Keeps the browser from storing a page full of codes.
        context.Response.Headers.CacheControl = "no-store";
        return Page("<h1>Codes and mail links</h1>" + body, raw: true);
    }

    /// <summary>Card art of a seed tournament, drawn once per key and kept.</summary>
    private static IResult TournamentPicture(string file, ServerState state)
    {
        string key = file.EndsWith(".png", StringComparison.Ordinal) ? file[..^4] : "";
        // Only keys of seed tournaments pass, so made-up names can neither reach the drawing code
        // nor fill the cache.
        if (!state.Seed.Tournaments.Any(t => t.Key == key))
        {
            return Results.NotFound();
        }
        byte[] png = Pictures.GetOrAdd(key, TournamentArt.Draw);
        return Results.Bytes(png, "image/png");
    }

    /// <summary>
    /// Two first requests for a key may both draw its picture, but only one result is kept.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Pictures = new(StringComparer.Ordinal);

    private static async Task<IResult> ConfirmEmail(HttpContext context, ServerState state)
    {
        string code = context.Request.Query["code"].ToString();
        long now = state.NowMs;
        // An empty code or one over 100 characters ends the && early, without a database write.
        bool confirmed = code.Length is > 0 and <= 100 && await state.Database.WriteAsync((c, t) =>
        {
            if (EmailLinks.Redeem(c, t, code, EmailLinks.Confirm, now) is not long userId)
            {
                return false;
            }
            // The status condition limits the change to an account still waiting for confirmation;
            // one in any other state is left as it is.
            c.Execute(t, "UPDATE users SET status = @confirmed, updated_ms = @now WHERE id = @id AND status = @unconfirmed",
                ("@confirmed", AccountStatus.EmailConfirmed), ("@now", now), ("@id", userId), ("@unconfirmed", AccountStatus.EmailUnconfirmed));
            return true;
        });
        return Page(confirmed ? "Your email address is confirmed. You can return to the game." : "This link is not valid any more.");
    }

    private static IResult ResetForm(HttpContext context, ServerState state)
    {
        string code = context.Request.Query["code"].ToString();
        // Peek and not Redeem, because the code must still work when the form is posted. Reset
        // checks it again, as it may have become invalid in between.
        if (code.Length is 0 or > 100 || state.Database.Read(c => EmailLinks.Peek(c, null, code, EmailLinks.Reset, state.NowMs)) is null)
        {
            return Page("This link is not valid any more.");
        }
        return Page($"""
            <form method="post" action="/reset_password">
              <input type="hidden" name="code" value="{WebUtility.HtmlEncode(code)}">
              <label>New password (at least 8 characters) <input type="password" name="password" minlength="8" maxlength="{Input.MaxPasswordLength}"></label>
              <button type="submit">Save</button>
            </form>
            """, raw: true);
    }

    /// <summary>Sets the new password and logs every device out of the account.</summary>
    private static async Task<IResult> Reset(HttpContext context, ServerState state)
    {
        if (!context.Request.HasFormContentType)
        {
            return Page("Please use the form of the reset link.");
        }
        (IFormCollection? form, IResult? failure) = await RequestBody.ReadFormAsync(context.Request);
        if (form is null)
        {
            return failure!;
        }
        string code = form["code"].ToString();
        string password = form["password"].ToString();
        // Comes before the code is redeemed, so a password of the wrong length does not use up the
        // link.
        if (!Input.IsPassword(password))
        {
            return Page("Password must be at least 8 characters long.");
        }
        string hash = state.Passwords.Hash(password);
        long now = state.NowMs;
        bool done = code.Length is > 0 and <= 100 && await state.Database.WriteAsync((c, t) =>
        {
            // Redeeming the code and storing the password share one transaction, and the account
            // comes from the code, not from the form.
            if (EmailLinks.Redeem(c, t, code, EmailLinks.Reset, now) is not long userId)
            {
                return false;
            }
            c.Execute(t, "UPDATE users SET password_hash = @hash, updated_ms = @now WHERE id = @id", ("@hash", hash), ("@now", now), ("@id", userId));
            // Unlike ChangePassword, no session is excepted: the form is posted without a game
            // login, so there is none to keep.
            Sessions.RevokeAllOf(c, t, userId);
            return true;
        });
        return Page(done ? "Your password has been changed. Log in with it in the game." : "This link is not valid any more.");
    }

    /// <summary>
    /// With raw set, text goes into the page unchanged, so the caller must already have encoded any
    /// value in it that came from outside.
    /// </summary>
    private static IResult Page(string text, bool raw = false) => Results.Content(
        $"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Gemfall</title></head><body>{(raw ? text : "<p>" + WebUtility.HtmlEncode(text) + "</p>")}</body></html>",
        "text/html; charset=utf-8");
}
