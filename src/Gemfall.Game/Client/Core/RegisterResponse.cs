namespace Gemfall.Game.Client.Core;

/// <summary>Reply of the e-mail registration.</summary>
public sealed class RegisterResponse : Response
{
    public RegisterResponseData? data;
}
