using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>The one-time code of a phone login or phone registration.</summary>
public sealed class OtpRequest : Request
{
    public string? otp;
    public string? phone_number;
    public string? app_game_uid;

    public override HttpRequestData GetWWW(string url) =>
        Post(url + "?appGameUid=" + app_game_uid, "CV", ("otp", otp), ("phone_number", phone_number));
}
