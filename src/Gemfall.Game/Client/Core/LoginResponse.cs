namespace Gemfall.Game.Client.Core;

/// <summary>Reply of the e-mail login and of the one-time code.</summary>
public sealed class LoginResponse : Response
{
    public LoginResponseData? data;
}
