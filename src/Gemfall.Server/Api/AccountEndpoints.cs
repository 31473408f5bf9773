/*
 * Serves the account calls of the game client: it turns bodies and headers into checked values,
 * then reads and changes users, sessions, one-time codes and mail links through the shared
 * ServerState. Map ties each route to a handler. A handler reads the body, checks what was sent
 * and only then opens a database write; decisions that depend on stored rows are mostly made
 * inside that write, in the same transaction as the change they lead to. A guest's row is
 * completed in place by RegisterEmail or VerifyPhone, so the user id stays the same when a guest
 * registers. Codes and links leave through state.Outbox.
 */
using System.Text;
using Gemfall.Server.Data;
using Gemfall.Server.Hosting;
using Gemfall.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gemfall.Server.Api;

/// <summary>Guest accounts, registration, logins by e-mail or phone, tokens, password change and reset, logout.</summary>
internal static class AccountEndpoints
{
    /// <summary>
    /// The headers named for a route that sends JSON; CJV is the same plus Accept. Routes whose
    /// handler calls context.Caller() add WireHeaders.Bearer, because the caller's session comes
    /// from the login token.
    /// </summary>
    private const WireHeaders CV = WireHeaders.Json | WireHeaders.Sdk;
    private const WireHeaders CJV = WireHeaders.Json | WireHeaders.Accept | WireHeaders.Sdk;
    /// <summary>
    /// RegisterGuest refuses a longer token, while RegisterEmail cuts it to this length.
    /// </summary>
    private const int MaxDeviceTokenLength = 200;

    /// <summary>
    /// The unused CancellationToken in these lambdas matters. With HttpContext as the only
    /// parameter, a lambda that returns a task also fits RequestDelegate, and ASP.NET Core would
    /// then drop the IResult and send an empty reply. The second parameter forces the overload that
    /// writes the result. Routes that check a password, or send or redeem a code, also take the
    /// AuthPolicy rate limit.
    /// </summary>
    public static void Map(WebApplication app, ServerState state)
    {
        app.MapPost("/register_newuser", (HttpContext c, CancellationToken _) => RegisterGuest(c, state)).Expect(state, CV);
        app.MapPost("/register_usernamepassword", (HttpContext c, CancellationToken _) => RegisterEmail(c, state))
            .Expect(state, WireHeaders.Bearer | CV).RequireRateLimiting(ServerApp.AuthPolicy);
        app.MapPost("/login", (HttpContext c, CancellationToken _) => LoginEmail(c, state)).Expect(state, CV).RequireRateLimiting(ServerApp.AuthPolicy);
        app.MapPost("/login_phone", (HttpContext c, CancellationToken _) => LoginPhone(c, state)).Expect(state, CV).RequireRateLimiting(ServerApp.AuthPolicy);
        app.MapPost("/verifyphone", (HttpContext c, CancellationToken _) => VerifyPhone(c, state)).Expect(state, CV).RequireRateLimiting(ServerApp.AuthPolicy);
        app.MapPost("/refresh", (HttpContext c, CancellationToken _) => Refresh(c, state)).Expect(state, CJV);
        app.MapPost("/logout", (HttpContext c, CancellationToken _) => Logout(c, state)).Expect(state, WireHeaders.Bearer | CV);
        app.MapPost("/change_password", (HttpContext c, CancellationToken _) => ChangePassword(c, state))
            .Expect(state, WireHeaders.Bearer | CJV).RequireRateLimiting(ServerApp.AuthPolicy);
        app.MapPost("/forgot_password", (HttpContext c, CancellationToken _) => ForgotPassword(c, state)).Expect(state, CJV).RequireRateLimiting(ServerApp.AuthPolicy);
        app.MapPost("/resend_confirmation_email", (HttpContext c, CancellationToken _) => ResendConfirmation(c, state))
            .Expect(state, WireHeaders.Bearer | CJV).RequireRateLimiting(ServerApp.AuthPolicy);
    }

    /// <summary>
    /// The device token names a guest account: the same token gets the same guest back (with a new token pair),
    /// so a reinstall keeps its tokens; a new token, or one whose guest has since registered, gets a new guest.
    /// </summary>
    private static async Task<IResult> RegisterGuest(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        // BodyAsync hands back either a body or the reply to send, so a null body means that
        // failure is set. The other handlers rely on the same pairing.
        if (body is null)
        {
            return failure!;
        }
        string? deviceToken = body["device_token"];
        // A token that is too long is refused and not cut: two long tokens with the same first 200
        // characters would otherwise lead to the same guest.
        if (string.IsNullOrEmpty(deviceToken) || deviceToken.Length > MaxDeviceTokenLength)
        {
            return Reply.Refuse("The device token is missing.");
        }
        // The device type is only stored, so an over-long one is cut to 20 characters and a
        // missing one becomes empty text.
        string deviceType = Clip(body["device_type"], 20) ?? "";
        long now = state.NowMs;
        // Finding the guest, creating one and issuing the token pair share one transaction, so the
        // lookup and the insert it leads to belong together.
        var (user, pair) = await state.Database.WriteAsync((c, t) =>
        {
            // The join on the status skips a device row whose user is no longer a guest. No row
            // makes "as long?" give null, and the ?? below then creates a guest.
            long? existing = c.Scalar(t, """
                SELECT g.user_id FROM guest_devices g JOIN users u ON u.id = g.user_id
                WHERE g.device_token = @device AND u.status = @guest
                """, ("@device", deviceToken), ("@guest", AccountStatus.Guest)) as long?;
            long id = existing ?? CreateGuest(c, t, state, deviceToken, deviceType, now);
            // The user is read after the possible insert, so that the reply holds the name
            // CreateGuest has just made up.
            return (UserRecord.ById(c, t, id)!, state.Sessions.Issue(c, t, id, now));
        });
        return Reply.Ok(new
        {
            username = user.Username,
            token = pair.Access,
            refresh = pair.Refresh,
            userId = user.Id,
            sms = state.Options.SmsAvailable,
        });
    }

    /// <summary>
    /// Runs in the caller's transaction and returns the new user's id. The user goes in first,
    /// because the guest_devices row needs that id.
    /// </summary>
    private static long CreateGuest(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t,
        ServerState state, string deviceToken, string deviceType, long now)
    {
        long id = c.Insert(t, """
            INSERT INTO users (code, username, status, credits, device_token, device_type, created_ms, updated_ms)
            VALUES (@code, @name, @status, @credits, @device, @type, @now, @now)
            """,
            ("@code", SecretTokens.NewUserCode()), ("@name", "Gemmer" + SecretTokens.NewDigits(5)), ("@status", AccountStatus.Guest),
            ("@credits", state.Options.StartingCredits), ("@device", deviceToken), ("@type", deviceType), ("@now", now));
        // RegisterGuest may have passed over an existing row for this token because its user is no
        // longer a guest. A plain insert would then collide on device_token, so the row is pointed
        // at the new guest instead.
        c.Execute(t, "INSERT INTO guest_devices (device_token, user_id) VALUES (@device, @id) ON CONFLICT (device_token) DO UPDATE SET user_id = excluded.user_id",
            ("@device", deviceToken), ("@id", id));
        return id;
    }

    /// <summary>
    /// Completes the caller's guest account with an e-mail and a password. The password travels only in the
    /// "Kolvane" header (Base64 of "email:password"); the body's e-mail must be the header's.
    /// </summary>
    private static async Task<IResult> RegisterEmail(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        // A missing header, bad Base64 and text without a colon all give null here, so one reply
        // covers them.
        if (Credentials(context.Request.Headers["Kolvane"].ToString(), scheme: "") is not var (email, password))
        {
            return Reply.Error(StatusCodes.Status400BadRequest, "The \"Kolvane\" header must hold the Base64 of email:password.");
        }
        // Case is ignored, but outer spaces count in the body's address, since only the header's
        // address has been trimmed. The header's form is the one checked below and stored.
        if (!string.Equals(body["email"], email, StringComparison.OrdinalIgnoreCase))
        {
            return Reply.Refuse("The e-mail address of the request and of its credentials differ.");
        }
        if (!Input.IsEmail(email))
        {
            return Reply.Refuse("Please enter a valid email address.");
        }
        if (!Input.IsPassword(password))
        {
            return Reply.Refuse("Password must be at least 8 characters long.");
        }
        // Hashing comes before the write so that the transaction does not wait for it. The hash is
        // simply dropped if the account or the address turns out to be taken.
        string hash = state.Passwords.Hash(password);
        SessionRef caller = context.Caller();
        long now = state.NowMs;
        string origin = ServerState.Origin(context);
        return await state.Database.WriteAsync<IResult>((c, t) =>
        {
            // The status is read inside the write, not taken from the login token: two
            // registrations sent by the same guest must not both pass, or the second would replace
            // the first one's address and password.
            UserRecord user = UserRecord.ById(c, t, caller.UserId)!;
            if (user.Status != AccountStatus.Guest)
            {
                return Reply.Refuse("This account is already registered.");
            }
            // Made in the same transaction as the update, so the answer still holds when the
            // address is stored.
            if (UserRecord.ByEmail(c, t, email) is not null)
            {
                return Reply.Refuse("This email address is already registered.");
            }
            // Clip passes a missing device token on as null, and COALESCE then keeps the stored
            // one. The status stays EmailUnconfirmed until the link in the mail is opened.
            c.Execute(t, """
                UPDATE users SET email = @email, password_hash = @hash, status = @status, device_token = COALESCE(@device, device_token),
                    updated_ms = @now WHERE id = @id
                """,
                ("@email", email), ("@hash", hash), ("@status", AccountStatus.EmailUnconfirmed),
                ("@device", Clip(body["device_token"], MaxDeviceTokenLength)), ("@now", now), ("@id", user.Id));
            // The device token now leads to a registered account; logging in is the way back to it.
            c.Execute(t, "DELETE FROM guest_devices WHERE user_id = @id", ("@id", user.Id));
            SendConfirmation(c, t, state, user.Id, email, origin, now);
            // The user is read again because the record loaded above still has the guest status
            // and no e-mail.
            return Reply.Ok(Shapes.Registered(UserRecord.ById(c, t, user.Id)!), "Registered. Please confirm your email address.");
        });
    }

    /// <summary>
    /// E-mail login with HTTP Basic credentials. A wrong e-mail or password is a refusal the login window shows
    /// ("success" false), not a 401: a 401 would make the client refresh the stored guest login and send it again.
    /// </summary>
    private static async Task<IResult> LoginEmail(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        if (Credentials(context.Request.Headers.Authorization.ToString(), scheme: "Basic ") is not var (email, password))
        {
            return Reply.Unauthorized("Please log in with your email and password.");
        }
        // Text that is no e-mail address skips the database and goes on as an unknown user, so it
        // ends in the same refusal as a wrong password.
        UserRecord? user = Input.IsEmail(email) ? state.Database.Read(c => UserRecord.ByEmail(c, null, email)) : null;
        // Verify stands first, so it is called for an unknown address as well, with a null hash.
        // Swapping the two tests would skip it there and make the two cases take different paths.
        // A null user is refused whatever Verify says, which is why user can be used below without
        // a check.
        if (!state.Passwords.Verify(password, user?.PasswordHash) || user is null)
        {
            return Reply.Refuse("Invalid email/password.");
        }
        long now = state.NowMs;
        TokenPair pair = await state.Database.WriteAsync((c, t) => state.Sessions.Issue(c, t, user.Id, now));
        return Reply.Ok(Shapes.Login(user, pair, ServerState.Origin(context)));
    }

    /// <summary>
    /// Sends a code to a phone: a login code for an account that proved this number, or a fresh code for a number
    /// that an account is still proving (the code window's "resend"). The answer is the same when neither holds, so
    /// it does not tell which numbers have accounts.
    /// </summary>
    private static async Task<IResult> LoginPhone(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        // Numbers are stored and looked up in this normal form, so "(555) 123-4567" and "555 123
        // 4567" both become "5551234567" and find the same rows.
        string? phone = Input.NormalPhone(body["phone_number"]);
        if (phone is null)
        {
            return Reply.Refuse("Please enter your phone number.");
        }
        long now = state.NowMs;
        await state.Database.WriteAsync((c, t) =>
        {
            // An account that has proved the number comes before one still proving it. If another
            // account is trying to add the same number, the code sent is therefore a login code
            // for the owner.
            UserRecord? owner = UserRecord.ByVerifiedPhone(c, t, phone);
            if (owner is not null)
            {
                SendCode(state, phone, state.OneTimeCodes.Create(c, t, phone, owner.Id, OneTimeCodes.Login, now), OneTimeCodes.Login);
                return 0;
            }
            // Several accounts may have asked for a link code for this number. The highest id is
            // the latest request, and its account gets the fresh code.
            long? proving = c.Scalar(t, """
                SELECT user_id FROM one_time_codes WHERE phone_number = @phone AND purpose = @link ORDER BY id DESC LIMIT 1
                """, ("@phone", phone), ("@link", OneTimeCodes.Link)) as long?;
            if (proving is long userId)
            {
                SendCode(state, phone, state.OneTimeCodes.Create(c, t, phone, userId, OneTimeCodes.Link, now), OneTimeCodes.Link);
            }
            else
            {
                // Only the log tells that nothing was sent, and it leaves the number out; the
                // caller gets the usual reply.
                state.Log.LogInformation("No account uses the phone number asked for; no code sent");
            }
            return 0;
        });
        // Sent in all three cases above. A different text or status in one of them would reveal
        // whether the number is known.
        return Reply.Ok(message: "A code has been sent to your phone.");
    }

    /// <summary>
    /// Redeems a one-time code: logs in the account that owns the number, or proves a number that an account
    /// added (which then counts as phone-registered). Either way the reply carries a new token pair.
    /// </summary>
    private static async Task<IResult> VerifyPhone(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        string? phone = Input.NormalPhone(body["phone_number"]);
        string? code = body["otp"]?.Trim();
        // Codes over 12 characters are turned away before the database is asked, with the same
        // words as a wrong code.
        if (phone is null || string.IsNullOrEmpty(code) || code.Length > 12)
        {
            return Reply.Refuse("Invalid OTP.");
        }
        long now = state.NowMs;
        string origin = ServerState.Origin(context);
        return await state.Database.WriteAsync<IResult>((c, t) =>
        {
            // The stored code decides which account is meant and what it is for, not the request.
            // A login code goes straight to the new token pair; a link code first changes the
            // user.
            if (state.OneTimeCodes.Redeem(c, t, phone, code, now) is not var (userId, purpose))
            {
                return Reply.Refuse("Invalid OTP.");
            }
            if (purpose == OneTimeCodes.Link)
            {
                // Someone else may have proved the number after this code was sent, so ownership
                // is checked again now. The same account proving its own number once more is let
                // through.
                UserRecord? holder = UserRecord.ByVerifiedPhone(c, t, phone);
                if (holder is not null && holder.Id != userId)
                {
                    return Reply.Refuse("This phone number is already in use.");
                }
                // Only a guest moves to PhoneRegistered. An account with status EmailConfirmed
                // that adds a phone keeps that status and just gains the verified number.
                c.Execute(t, """
                    UPDATE users SET phone_number = @phone, phone_verified = 1, updated_ms = @now,
                        status = CASE WHEN status = @guest THEN @phoneRegistered ELSE status END
                    WHERE id = @id
                    """, ("@phone", phone), ("@now", now), ("@guest", AccountStatus.Guest),
                    ("@phoneRegistered", AccountStatus.PhoneRegistered), ("@id", userId));
                // As in RegisterEmail, the device token must stop leading here: the next
                // /register_newuser with it creates a new guest, and this account is reached by
                // logging in.
                c.Execute(t, "DELETE FROM guest_devices WHERE user_id = @id", ("@id", userId));
            }
            // Read after the update, so the reply shows the new number and status.
            UserRecord user = UserRecord.ById(c, t, userId)!;
            return Reply.Ok(Shapes.Login(user, state.Sessions.Issue(c, t, userId, now), origin));
        });
    }

    /// <summary>Trades a refresh token for a new pair; the old refresh token is void from then on.</summary>
    private static async Task<IResult> Refresh(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        string? refresh = body["refresh"];
        // A missing token, one over 200 characters and one that Sessions.Refresh turns down get
        // the same refusal, which tells the player to log in again.
        if (string.IsNullOrEmpty(refresh) || refresh.Length > 200)
        {
            return Reply.Refuse("Your session has ended. Please log in again.");
        }
        long now = state.NowMs;
        // Checking the old token and issuing the new pair happen in one write. A null pair means
        // that the token was not accepted.
        TokenPair? pair = await state.Database.WriteAsync((c, t) => state.Sessions.Refresh(c, t, refresh, now));
        return pair is null
            ? Reply.Refuse("Your session has ended. Please log in again.")
            : Reply.Ok(new { token = pair.Access, refresh = pair.Refresh });
    }

    /// <summary>
    /// Ends only the session that made this call. caller.Id names the session and caller.UserId the
    /// account, so mixing them up would revoke the wrong row; other devices stay logged in.
    /// </summary>
    private static async Task<IResult> Logout(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        SessionRef caller = context.Caller();
        await state.Database.WriteAsync((c, t) =>
        {
            Sessions.Revoke(c, t, caller.Id);
            return 0;
        });
        return Reply.Ok(message: "Logged out.");
    }

    /// <summary>A wrong old password is a refusal, not a 401, so the client does not take it for an expired login.</summary>
    private static async Task<IResult> ChangePassword(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        string oldPassword = body["oldPassword"] ?? "";
        string? newPassword = body["newPassword"];
        // Also false for null, which is why newPassword can be hashed below without another check.
        if (!Input.IsPassword(newPassword))
        {
            return Reply.Refuse("Password must be at least 8 characters long.");
        }
        SessionRef caller = context.Caller();
        UserRecord user = state.Database.Read(c => UserRecord.ById(c, null, caller.UserId))!;
        // Guests and accounts registered only by phone have no hash. They are sent to the e-mail
        // registration, because there is no old password to compare.
        if (user.PasswordHash is null)
        {
            return Reply.Refuse("This account has no password yet; register with your email first.");
        }
        if (!state.Passwords.Verify(oldPassword, user.PasswordHash))
        {
            return Reply.Refuse("The current password is not correct.");
        }
        string hash = state.Passwords.Hash(newPassword!);
        long now = state.NowMs;
        // The new hash and the end of the other sessions go into one transaction, so neither takes
        // effect without the other.
        await state.Database.WriteAsync((c, t) =>
        {
            c.Execute(t, "UPDATE users SET password_hash = @hash, updated_ms = @now WHERE id = @id",
                ("@hash", hash), ("@now", now), ("@id", user.Id));
            // Other devices logged in with the old password are logged out; this one stays.
            Sessions.RevokeAllOf(c, t, user.Id, except: caller.Id);
            return 0;
        });
        return Reply.Ok(message: "Your password has been changed.");
    }

    /// <summary>Mails a reset link when the address has an account; the answer is the same either way.</summary>
    private static async Task<IResult> ForgotPassword(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        string? email = body["email"]?.Trim();
        if (!Input.IsEmail(email))
        {
            return Reply.Refuse("Please enter a valid email address.");
        }
        long now = state.NowMs;
        string origin = ServerState.Origin(context);
        await state.Database.WriteAsync((c, t) =>
        {
            UserRecord? user = UserRecord.ByEmail(c, t, email!);
            // False both for an unknown address and for an account without a password, so neither
            // gets a link.
            if (user?.PasswordHash is not null)
            {
                string secret = EmailLinks.Create(c, t, user.Id, EmailLinks.Reset, now);
                // The secret is in the text as part of the link and is also passed on its own, so
                // that the outbox page can show it in a separate column. The path and the "code"
                // parameter must match the /reset_password route.
                state.Outbox.Send(new OutboxMessage(user.Email!, "reset-password",
                    $"Choose a new Gemfall password: {origin}/reset_password?code={secret}", secret));
            }
            return 0;
        });
        return Reply.Ok(message: "If this address has an account, a link to reset the password is on its way.");
    }

    private static async Task<IResult> ResendConfirmation(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        SessionRef caller = context.Caller();
        long now = state.NowMs;
        string origin = ServerState.Origin(context);
        return await state.Database.WriteAsync<IResult>((c, t) =>
        {
            // Address and status are read inside the write that creates the link, so a
            // confirmation that has just gone through is noticed.
            UserRecord user = UserRecord.ById(c, t, caller.UserId)!;
            if (user.Email is null)
            {
                return Reply.Refuse("This account has no email address.");
            }
            if (user.Status == AccountStatus.EmailConfirmed)
            {
                return Reply.Refuse("Your email address is already confirmed.");
            }
            SendConfirmation(c, t, state, user.Id, user.Email, origin, now);
            return Reply.Ok(message: "Please check your email for a new verification link.");
        });
    }

    /// <summary>
    /// Stores a confirmation secret in the caller's transaction and puts the mail into the outbox.
    /// RegisterEmail and ResendConfirmation share it, and ConfirmEmail redeems the secret under the
    /// same EmailLinks.Confirm purpose; the two must stay in step.
    /// </summary>
    public static void SendConfirmation(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t,
        ServerState state, long userId, string email, string origin, long now)
    {
        string secret = EmailLinks.Create(c, t, userId, EmailLinks.Confirm, now);
        state.Outbox.Send(new OutboxMessage(email, "confirm-email",
            $"Confirm your Gemfall email address: {origin}/confirm_email?code={secret}", secret));
    }

    /// <summary>
    /// Puts a code that OneTimeCodes.Create has already stored into the outbox. The purpose changes
    /// only the kind of message: Login gives "login-code", anything else "phone-code".
    /// </summary>
    public static void SendCode(ServerState state, string phone, string code, string purpose) =>
        state.Outbox.Send(new OutboxMessage(phone, purpose == OneTimeCodes.Login ? "login-code" : "phone-code",
            $"Your Gemfall code is {code}", code));

    /// <summary>"scheme" + Base64("email:password"), split at the first colon; null when it is not that.</summary>
    private static (string Email, string Password)? Credentials(string header, string scheme)
    {
        // The scheme is compared without regard to case, so "basic " passes as well. The length
        // limit keeps a huge header from being decoded.
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length > 1024)
        {
            return null;
        }
        string text;
        try
        {
            text = Encoding.ASCII.GetString(Convert.FromBase64String(header[scheme.Length..].Trim()));
        }
        catch (FormatException)
        {
            return null;
        }
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        return colon <= 0 ? null : (text[..colon].Trim(), text[(colon + 1)..]);
    }

    /// <summary>
    /// Null stays null, which the COALESCE in RegisterEmail depends on. Clip("tablet", 3) gives
    /// "tab"; shorter text comes back unchanged.
    /// </summary>
    private static string? Clip(string? text, int length) => text is null ? null : text.Length <= length ? text : text[..length];
}
