/*
 * Turns rows of the users table into immutable records and finds a single user by id, code, email
 * or verified phone number. Each lookup selects the shared column list and passes the row to one
 * reader, which picks values by position, so a lookup with its own column list would break it.
 */
using System.Data.Common;

namespace Gemfall.Server.Data;

/// <summary>One row of the users table.</summary>
internal sealed record UserRecord(
    long Id,
    string Code,
    string Username,
    string? Email,
    string? PasswordHash,
    string? PhoneNumber,
    bool PhoneVerified,
    int Status,
    double Credits,
    string? DeviceToken,
    string? DeviceType,
    int ImageVersion,
    long CreatedMs,
    long UpdatedMs)
{
    /// <summary>
    /// The order here fixes the ordinals in Read: id is 0, phone_verified 6, updated_ms 13. A
    /// column added in the middle shifts the later ones, so change both together.
    /// </summary>
    public const string Columns =
        "id, code, username, email, password_hash, phone_number, phone_verified, status, credits, device_token, " +
        "device_type, image_version, created_ms, updated_ms";

    public static UserRecord Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.TextOrNull(3), r.TextOrNull(4), r.TextOrNull(5),
        r.GetInt64(6) != 0, r.GetInt32(7), r.GetDouble(8), r.TextOrNull(9), r.TextOrNull(10), r.GetInt32(11),
        r.GetInt64(12), r.GetInt64(13));

    public static UserRecord? ById(DbConnection c, DbTransaction? t, long id) =>
        c.QuerySingle(t, $"SELECT {Columns} FROM users WHERE id = @id", Read, ("@id", id));

    public static UserRecord? ByCode(DbConnection c, DbTransaction? t, string code) =>
        c.QuerySingle(t, $"SELECT {Columns} FROM users WHERE code = @code", Read, ("@code", code));

    public static UserRecord? ByEmail(DbConnection c, DbTransaction? t, string email) =>
        c.QuerySingle(t, $"SELECT {Columns} FROM users WHERE email = @email", Read, ("@email", email));

    /// <summary>
    /// A number stored but not yet verified finds nobody here, as the row must also have
    /// phone_verified = 1.
    /// </summary>
    public static UserRecord? ByVerifiedPhone(DbConnection c, DbTransaction? t, string phone) =>
        c.QuerySingle(t, $"SELECT {Columns} FROM users WHERE phone_number = @phone AND phone_verified = 1", Read,
            ("@phone", phone));
}
