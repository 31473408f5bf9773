using Gemfall.Server.Data;
using Gemfall.Server.Security;

namespace Gemfall.Server.Api;

/// <summary>
/// The reply records with the keys the client reads. Passwords and their hashes never leave the server: where a
/// record has a "password" key it is left out.
/// </summary>
internal static class Shapes
{
    public static string AvatarUrl(string origin, UserRecord user) =>
        user.ImageVersion > 0 ? $"{origin}/avatars/{user.Code}.png?v={user.ImageVersion}" : "";

    public static object Login(UserRecord user, TokenPair pair, string origin) => new
    {
        id = user.Id,
        username = user.Username,
        token = pair.Access,
        refresh = pair.Refresh,
        email = user.Email,
        phone_number = user.PhoneNumber,
        device_type = user.DeviceType,
        device_token = user.DeviceToken,
        client_balance = (long)Math.Floor(user.Credits),
        image = AvatarUrl(origin, user),
        phone_verified = user.PhoneVerified,
        status_id = user.Status,
        created_at = Input.IsoTime(user.CreatedMs),
        updated_at = Input.IsoTime(user.UpdatedMs),
    };

    public static object Registered(UserRecord user) => new
    {
        id = user.Id,
        username = user.Username,
        email = user.Email,
        device_token = user.DeviceToken,
        device_type = user.DeviceType,
        status_id = user.Status,
        updated_at = Input.IsoTime(user.UpdatedMs),
        created_at = Input.IsoTime(user.CreatedMs),
    };

    public static object Edited(UserRecord user, string origin) => new
    {
        id = user.Id,
        username = user.Username,
        email = user.Email,
        phone_number = user.PhoneNumber,
        device_type = user.DeviceType,
        device_token = user.DeviceToken,
        client_balance = (long)Math.Floor(user.Credits),
        image = AvatarUrl(origin, user),
        phone_verified = user.PhoneVerified,
        status_id = user.Status,
        created_at = Input.IsoTime(user.CreatedMs),
        updated_at = Input.IsoTime(user.UpdatedMs),
    };

    /// <summary>
    /// One leaderboard line. The client shows the cash icon for "isCash" 0 and the token icon for 1, so a cash
    /// tournament sends 0.
    /// </summary>
    public static object Leader(Rankings.Row row, string origin, bool cash, Dictionary<int, string> payouts) => new
    {
        score = row.Score,
        username = row.Username,
        position = row.Position,
        code = row.Code,
        image = row.ImageVersion > 0 ? $"{origin}/avatars/{row.Code}.png?v={row.ImageVersion}" : "",
        flag = "",
        isCash = cash ? 0 : 1,
        created_at = Input.IsoTime(row.ScoredMs),
        payoutAmount = payouts.TryGetValue(row.Position, out string? amount) ? amount : "",
    };

    /// <summary>The caller's own line when they have no score yet: position 0, no score.</summary>
    public static object Unranked(UserRecord user, string origin, bool cash) => new
    {
        username = user.Username,
        position = 0,
        code = user.Code,
        image = AvatarUrl(origin, user),
        flag = "",
        isCash = cash ? 0 : 1,
        payoutAmount = "",
    };
}
