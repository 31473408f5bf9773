using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>The last finished tournament's leaderboard; paged only when both page and size are given.</summary>
public sealed class LastTournamentResultRequest : Request
{
    public string? leaderboardsize;
    public string? leaderboardpage;

    public override HttpRequestData GetWWW(string url)
    {
        var q = !string.IsNullOrEmpty(leaderboardsize) && !string.IsNullOrEmpty(leaderboardpage)
            ? "?pagenumber=" + leaderboardpage + "&pageSize=" + leaderboardsize
            : "";
        return Get(url + q, "ACV");
    }
}
