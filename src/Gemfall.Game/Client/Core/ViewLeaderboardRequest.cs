/*
 * Builds the GET for one tournament's leaderboard, with the bearer token and optional paging.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>A tournament's leaderboard; the server spells its query key "tournamentid".</summary>
public sealed class ViewLeaderboardRequest : Request
{
    public string? app_game_uid;
    public string? tournament_id;
    public string? leaderboardsize;
    public string? leaderboardpage;

    public override HttpRequestData GetWWW(string url)
    {
        var q = "?tournamentid=" + tournament_id;
        // Either paging value brings in both keys: size "20" with a null page gives
        // "&pagenumber=&pageSize=20". Only when both are null or empty is paging left out.
        if (!(string.IsNullOrEmpty(leaderboardsize) && string.IsNullOrEmpty(leaderboardpage)))
            q += "&pagenumber=" + leaderboardpage + "&pageSize=" + leaderboardsize;
        return Get(url + q, "ACV");
    }
}
