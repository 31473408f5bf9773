/*
 * Serves player profiles over HTTP: viewing, editing, and uploading, removing and fetching the
 * avatar picture. Map binds the routes to their handlers; all but the avatar fetch take the acting
 * player from the request's session, so changes land on the caller's own row. Reads run in
 * Database.Read and changes in Database.WriteAsync, after the input's format has been checked. A
 * picture's bytes live in the avatars table and its version number in users, so upload and removal
 * touch both tables in one write callback. Statistics are worked out anew from the matches on each
 * profile view.
 */
using Gemfall.Server.Data;
using Gemfall.Server.Hosting;
using Gemfall.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using System.Data.Common;

namespace Gemfall.Server.Api;

/// <summary>Profile view and edit, and the avatar picture.</summary>
internal static class ProfileEndpoints
{
    public static void Map(WebApplication app, ServerState state)
    {
        // The unused CancellationToken matters: a lambda that takes just an HttpContext and
        // returns a Task<IResult> can bind to the RequestDelegate overload, which drops the result
        // and leaves the response empty.
        app.MapGet("/view_profile", (HttpContext c, CancellationToken _) => ViewProfile(c, state)).Expect(state, WireHeaders.Bearer | WireHeaders.Sdk);
        app.MapPost("/edit_profile", (HttpContext c, CancellationToken _) => EditProfile(c, state))
            .Expect(state, WireHeaders.Bearer | WireHeaders.Json | WireHeaders.Sdk);
        // The upload carries only "Authorization" (no SDK header) and is multipart, not JSON.
        app.MapPost("/image_upload", (HttpContext c, CancellationToken _) => UploadImage(c, state)).Expect(state, WireHeaders.Bearer).DisableAntiforgery();
        // This route has no Expect and its handler asks for no session: the player code in the URL
        // is enough to fetch a picture.
        app.MapGet("/avatars/{file}", (string file) => Avatar(file, state));
        app.MapPost(RemoveImagePath, (HttpContext c, CancellationToken _) => RemoveImage(c, state)).Expect(state, WireHeaders.Bearer | WireHeaders.Sdk);
    }

    public const string RemoveImagePath = "/image_remove";

    /// <summary>Forgets the caller's picture, so the next profile shows none instead of bringing the old one back.</summary>
    private static async Task<IResult> RemoveImage(HttpContext context, ServerState state)
    {
        SessionRef caller = context.Caller();
        long now = state.NowMs;
        await state.Database.WriteAsync((c, t) =>
        {
            // With no stored picture this matches no row and the reply is still a success, so the
            // call can be repeated.
            c.Execute(t, "DELETE FROM avatars WHERE user_id = @id", ("@id", caller.UserId));
            c.Execute(t, "UPDATE users SET image_version = 0, updated_ms = @now WHERE id = @id", ("@now", now), ("@id", caller.UserId));
            return 0;
        });
        return Reply.Ok(message: "Your picture has been removed.");
    }

    /// <summary>
    /// The caller's own profile, or with "code" another player's public part: name, picture and statistics, never
    /// their e-mail, phone or balance.
    /// </summary>
    private static IResult ViewProfile(HttpContext context, ServerState state)
    {
        SessionRef caller = context.Caller();
        string? code = context.Request.Query["code"].ToString();
        string origin = ServerState.Origin(context);
        return state.Database.Read<IResult>(c =>
        {
            // A missing "code" reads as an empty string, which selects the caller.
            UserRecord? user = string.IsNullOrEmpty(code) ? UserRecord.ById(c, null, caller.UserId) : UserRecord.ByCode(c, null, code);
            if (user is null)
            {
                return Reply.Refuse("There is no player with this code.");
            }
            Stats stats = Statistics(c, user.Id, state.NowMs);
            // Compared by id rather than by whether a code was sent, so players who look up their
            // own code still get their private fields.
            bool own = user.Id == caller.UserId;
            // Reply's serializer skips nulls, so for another player the private fields are absent
            // from the JSON, not present as null.
            return Reply.Ok(new
            {
                username = user.Username,
                email = own ? user.Email : null,
                phoneNumber = own ? user.PhoneNumber : null,
                deviceType = own ? user.DeviceType : null,
                clientBalance = own ? user.Credits : (double?)null,
                image = Shapes.AvatarUrl(origin, user),
                role = "player",
                status = user.Status,
                code = user.Code,
                tournamentsWon = stats.Won,
                tournamentsEntered = stats.Entered,
                highestRank = stats.HighestRank,
                practiceGames = stats.PracticeGames,
                highestPracticeScore = stats.BestPractice,
                highestTournamentScore = stats.BestTournament,
                isPhoneVerified = user.PhoneVerified,
            });
        });
    }

    /// <summary>
    /// Changes the name at once; a new e-mail address waits for its confirmation link; a new phone number is
    /// proven by the one-time code sent to it ("/verifyphone").
    /// </summary>
    private static async Task<IResult> EditProfile(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        // Null means "leave unchanged". A field that is absent, JSON null or empty skips its check
        // and stays null, so this call cannot clear a stored value.
        string? username = null, phone = null, email = null;
        // The assignment inside the condition keeps the normalised name for the write below; a
        // null from NormalUsername marks the input as invalid. The phone check works the same way.
        if (!string.IsNullOrEmpty(body["username"]) && (username = Input.NormalUsername(body["username"])) is null)
        {
            return Reply.Refuse("Please choose a user name of 1 to 24 characters.");
        }
        if (!string.IsNullOrEmpty(body["phoneNumber"]) && (phone = Input.NormalPhone(body["phoneNumber"])) is null)
        {
            return Reply.Refuse("Please enter a valid phone number.");
        }
        if (!string.IsNullOrEmpty(body["email"]) && !Input.IsEmail(email = body["email"]!.Trim()))
        {
            return Reply.Refuse("Please enter a valid email address.");
        }
        SessionRef caller = context.Caller();
        long now = state.NowMs;
        string origin = ServerState.Origin(context);
        return await state.Database.WriteAsync<IResult>((c, t) =>
        {
            // Read inside the write callback, so the comparisons below use the stored values at
            // the time of the change.
            UserRecord user = UserRecord.ById(c, t, caller.UserId)!;
            // A difference in letter case alone counts as the same address: it causes no update
            // and no new confirmation.
            if (email is not null && !string.Equals(email, user.Email, StringComparison.OrdinalIgnoreCase))
            {
                if (UserRecord.ByEmail(c, t, email) is not null)
                {
                    return Reply.Refuse("This email address is already registered.");
                }
                // The new address is stored at once; what waits for the link is the status. Only a
                // confirmed account drops back to unconfirmed, and any other status is kept.
                c.Execute(t, """
                    UPDATE users SET email = @email, updated_ms = @now,
                        status = CASE WHEN status = @confirmed THEN @unconfirmed ELSE status END
                    WHERE id = @id
                    """, ("@email", email), ("@now", now), ("@confirmed", AccountStatus.EmailConfirmed),
                    ("@unconfirmed", AccountStatus.EmailUnconfirmed), ("@id", user.Id));
                AccountEndpoints.SendConfirmation(c, t, state, user.Id, email, origin, now);
            }
            if (phone is not null && phone != user.PhoneNumber)
            {
                UserRecord? holder = UserRecord.ByVerifiedPhone(c, t, phone);
                if (holder is not null)
                {
                    return Reply.Refuse("This phone number is already in use.");
                }
                // Create runs first and its result is what SendCode sends. The number itself is
                // not written to the user here, so the reply below still carries the stored one.
                AccountEndpoints.SendCode(state, phone, state.OneTimeCodes.Create(c, t, phone, user.Id, OneTimeCodes.Link, now), OneTimeCodes.Link);
            }
            if (username is not null)
            {
                c.Execute(t, "UPDATE users SET username = @name, updated_ms = @now WHERE id = @id",
                    ("@name", username), ("@now", now), ("@id", user.Id));
            }
            // Read again because the record loaded at the top does not reflect the updates made
            // since.
            return Reply.Ok(Shapes.Edited(UserRecord.ById(c, t, user.Id)!, origin), "Your changes have been saved.");
        });
    }

    /// <summary>Takes one PNG or JPEG as the form's "file" part; anything else, or a larger picture, is refused.</summary>
    private static async Task<IResult> UploadImage(HttpContext context, ServerState state)
    {
        // Must come before the form is read, since reading a body of another content type throws
        // an exception that ReadFormAsync does not turn into a reply. A URL-encoded form passes
        // this test but holds no files, so it is refused further down.
        if (!context.Request.HasFormContentType)
        {
            return Reply.Error(StatusCodes.Status400BadRequest, "Send the picture as multipart/form-data with a \"file\" part.");
        }
        (IFormCollection? form, IResult? failure) = await RequestBody.ReadFormAsync(context.Request);
        if (form is null)
        {
            return failure!;
        }
        IFormFile? file = form.Files.GetFile("file");
        if (file is null || file.Length == 0)
        {
            return Reply.Error(StatusCodes.Status400BadRequest, "The form has no \"file\" part.");
        }
        // Checked before the array is allocated, so the limit also bounds the memory taken here. A
        // picture of exactly the limit is accepted.
        if (file.Length > state.Options.MaxImageUploadBytes)
        {
            return Reply.Error(StatusCodes.Status413PayloadTooLarge, "The picture is too large.");
        }
        byte[] bytes = new byte[file.Length];
        await using (Stream stream = file.OpenReadStream())
        {
            // A single read may return fewer bytes than asked for; this one fills the whole array
            // or throws.
            await stream.ReadExactlyAsync(bytes, context.RequestAborted);
        }
        // The type comes from the content, not from the file name or the type the client declares,
        // and Avatar later sends this stored value.
        string? contentType = PictureType(bytes);
        if (contentType is null)
        {
            return Reply.Error(StatusCodes.Status415UnsupportedMediaType, "The picture must be a PNG or a JPEG.");
        }
        SessionRef caller = context.Caller();
        long now = state.NowMs;
        await state.Database.WriteAsync((c, t) =>
        {
            // Each user has at most one row: a second upload overwrites the first. The conflict
            // clause needs a unique user_id.
            c.Execute(t, """
                INSERT INTO avatars (user_id, content_type, bytes) VALUES (@id, @type, @bytes)
                ON CONFLICT (user_id) DO UPDATE SET content_type = excluded.content_type, bytes = excluded.bytes
                """,
                ("@id", caller.UserId), ("@type", contentType), ("@bytes", bytes));
            // Counting up from the stored value gives a replacement a different number from the
            // picture before it, for example 3 becomes 4.
            c.Execute(t, "UPDATE users SET image_version = image_version + 1, updated_ms = @now WHERE id = @id",
                ("@now", now), ("@id", caller.UserId));
            return 0;
        });
        return Reply.Ok(message: "Your picture has been saved.");
    }

    private static IResult Avatar(string file, ServerState state)
    {
        // The ".png" ending is optional and says nothing about the format: "AB12.png" and "AB12"
        // both look up code AB12, and a JPEG is still sent as image/jpeg. A bare ".png" leaves an
        // empty code and gives 404.
        string code = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? file[..^4] : file;
        if (code.Length is 0 or > 16)
        {
            return Results.NotFound();
        }
        var picture = state.Database.Read(c => c.QuerySingle(null, """
            SELECT a.content_type, a.bytes FROM avatars a JOIN users u ON u.id = a.user_id WHERE u.code = @code
            """, r => new Picture(r.GetString(0), (byte[])r.GetValue(1)), ("@code", code)));
        return picture is null ? Results.NotFound() : Results.Bytes(picture.Bytes, picture.ContentType);
    }

    /// <summary>
    /// Compares only the opening bytes. An array shorter than a signature does not match it, so
    /// very short files yield null and are refused.
    /// </summary>
    private static string? PictureType(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) ? "image/png" :
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]) ? "image/jpeg" :
        null;

    /// <summary>
    /// Runs one ranking lookup per tournament entered, so the cost of a profile view grows with the
    /// player's history.
    /// </summary>
    private static Stats Statistics(DbConnection c, long userId, long nowMs)
    {
        // DISTINCT makes several matches in one tournament count as one entry.
        var entered = c.Query(null, """
            SELECT DISTINCT m.tournament_id, t.end_ms FROM matches m JOIN tournaments t ON t.id = m.tournament_id
            WHERE m.user_id = @user AND m.kind = 'tournament'
            """, r => (Id: r.GetInt64(0), EndMs: r.GetInt64(1)), ("@user", userId));
        int won = 0, highestRank = 0;
        foreach (var tournament in entered)
        {
            Rankings.Row? row = Rankings.Of(c, tournament.Id, userId);
            // A tournament without a ranking row for the player adds nothing to rank or wins, but
            // still counts as entered.
            if (row is null)
            {
                continue;
            }
            // The best rank is the lowest position, and 0 means none yet. The first position is
            // therefore taken as it is, because Math.Min with 0 would stay 0: positions 5, 2, 7
            // give 5, 2, 2.
            highestRank = highestRank == 0 ? row.Position : Math.Min(highestRank, row.Position);
            // First place is a win only once the tournament is over, while the best rank above
            // also takes in running ones.
            if (row.Position == 1 && tournament.EndMs <= nowMs)
            {
                won++;
            }
        }
        // Includes matches whose score was never submitted, as those rows exist with a null score.
        long practiceGames = (long)c.Scalar(null, "SELECT COUNT(*) FROM matches WHERE user_id = @user AND kind = 'practice'", ("@user", userId))!;
        // MAX over no scores yields a database null, which is not a long, so the cast gives null
        // and the result falls back to 0.
        long bestPractice = c.Scalar(null, "SELECT MAX(score) FROM matches WHERE user_id = @user AND kind = 'practice'", ("@user", userId)) as long? ?? 0;
        long bestTournament = c.Scalar(null, "SELECT MAX(score) FROM matches WHERE user_id = @user AND kind = 'tournament'", ("@user", userId)) as long? ?? 0;
        return new Stats(won, entered.Count, highestRank, (int)practiceGames, bestPractice, bestTournament);
    }

    private sealed record Picture(string ContentType, byte[] Bytes);

    private sealed record Stats(int Won, int Entered, int HighestRank, int PracticeGames, double BestPractice, double BestTournament);
}
