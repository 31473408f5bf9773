/*
 * Account record inside LoginResponse, holding the token and refresh strings beside the profile
 * fields.
 */
using System.Text.Json.Nodes;

namespace Gemfall.Game.Client.Core;

public sealed class LoginResponseData
{
    public int id;
    public string? username;
    public string? token;
    public string? refresh;
    public string? email;
    public string? password;
    public string? phone_number;
    public string? device_type;
    public string? device_token;
    /// <summary>
    /// Kept as a raw JsonNode, so a string, a number or null parses alike here instead of failing
    /// the whole reply.
    /// </summary>
    public JsonNode? gender;
    public JsonNode? date_of_birth;
    public int client_balance;
    public JsonNode? facebook_login_id;
    public string? image;
    public JsonNode? secret_token;
    public bool phone_verified;
    public JsonNode? role_id;
    public int status_id;
    public string? created_at;
    public string? updated_at;
}
