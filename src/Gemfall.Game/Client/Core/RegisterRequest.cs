/*
 * Holds the fields that registration requests draw on; each subclass's GetWWW picks what it sends,
 * so filling a field here does not by itself put it in the request.
 */
namespace Gemfall.Game.Client.Core;

/// <summary>Fields shared by the registration requests.</summary>
public abstract class RegisterRequest : Request
{
    public string? device_token;
    public string? email;
    public string? password;
    public string? device_type;
    public string? username;
    public string? facebook_login_id;
    public string? registerType;
    public string? phone_number;
    public string? image;
    public string? appGameUid;
}
