/*
 * Holds a user's profile as plain fields with no logic. Text fields, dates included, are nullable
 * strings, while the numbers and phone_verified are not nullable, so one never set reads as 0 or
 * false.
 */
namespace Gemfall.Game.Client.Core;

public sealed class EditProfileData
{
    public int id;
    public string? username;
    public string? email;
    public string? password;
    public string? phone_number;
    public string? device_type;
    public string? device_token;
    public string? gender;
    public string? date_of_birth;
    public int client_balance;
    public string? facebook_login_id;
    public string? image;
    public string? secret_token;
    public bool phone_verified;
    public string? role_id;
    public int status_id;
    public string? created_at;
    public string? updated_at;
}
