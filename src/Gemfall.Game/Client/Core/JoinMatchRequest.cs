using System.Globalization;
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>Entry to a tournament (by id) or, with id 0, to a practice match of the game.</summary>
public sealed class JoinMatchRequest : Request
{
    public int tournament_id;
    public string? app_game_id;

    public override HttpRequestData GetWWW(string url) =>
        Get(url + (tournament_id != 0
            ? "?tournamentId=" + tournament_id.ToString(CultureInfo.InvariantCulture)
            : "?appGameUid=" + app_game_id), "ACV");
}
