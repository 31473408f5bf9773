using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>A list of scores; "&amp;code=" is added whenever a code is given, even an empty one.</summary>
public sealed class ViewScoreboardRequest : Request
{
    public string? app_game_uid;
    public int game_type_id;
    public string? user_id;
    public string? code;

    public override HttpRequestData GetWWW(string url) =>
        Get(url + "?appGameUid=" + app_game_uid + (code != null ? "&code=" + code : ""), "ACV");
}
