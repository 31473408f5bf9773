/*
 * Fetches one tournament's rules by GET with the bearer token, passing the id in the query string
 * as culture-independent digits.
 */
using System.Globalization;
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

public sealed class TournamentRulesRequest : Request
{
    public int tournament_id;

    public override HttpRequestData GetWWW(string url) =>
        Get(url + "?tournamentId=" + tournament_id.ToString(CultureInfo.InvariantCulture), "ACV");
}
