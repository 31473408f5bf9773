/*
 * Returns a tournament's rules as a list, beside the inherited success and message.
 */
namespace Gemfall.Game.Client.Core;

public sealed class TournamentRulesResponse : Response
{
    public List<TournamentRulesResponseData>? data;
}
