/*
 * Holds values only: LoginRequestEmail turns email and password into a Basic header, while
 * LoginRequestPhone passes phone_number and the device fields to Post.
 */
namespace Gemfall.Game.Client.Core;

/// <summary>Fields shared by the login requests.</summary>
public abstract class LoginRequest : Request
{
    public string? device_token;
    public string? email;
    public string? password;
    public int device_type;
    public string? username;
    public string? facebook_login_id;
    public string? phone_number;
    public string? registerType;
    public string? appGameUid;
}
