using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>The tournaments of a game; the game type is kept but not sent.</summary>
public sealed class GetLevelsRequest : Request
{
    public int game_type_id;
    public string? app_game_uid;

    public override HttpRequestData GetWWW(string url) => Get(url + "?appGameUid=" + app_game_uid, "VA");
}
