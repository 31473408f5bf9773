namespace Gemfall.Game.Client.Core;

/// <summary>Reply of the guest registration.</summary>
public sealed class RegisterFirstTimeResponse : Response
{
    public RegisterFirstTimeResponseData? data;
}
