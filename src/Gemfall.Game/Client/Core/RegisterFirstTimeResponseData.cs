namespace Gemfall.Game.Client.Core;

/// <summary>A new guest account and its tokens.</summary>
public sealed class RegisterFirstTimeResponseData
{
    public string? username;
    public string? token;
    public string? refresh;
    public int userId;
    public bool sms;
}
