/*
 * Describes the account that e-mail registration returns, reached through the data field of
 * RegisterResponse.
 */
namespace Gemfall.Game.Client.Core;

public sealed class RegisterResponseData
{
    public int id;
    public string? username;
    public string? password;
    public string? email;
    public string? device_token;
    public string? device_type;
    public int status_id;
    public string? updated_at;
    public string? created_at;
}
