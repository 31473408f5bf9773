/*
 * Holds one rule entry; sequence is text, so an ordinal sort puts "10" before "2".
 */
namespace Gemfall.Game.Client.Core;

public sealed class TournamentRulesResponseData
{
    public string? sequence;
    public string? description;
}
