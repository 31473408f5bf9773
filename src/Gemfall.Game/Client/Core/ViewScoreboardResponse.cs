/*
 * Carries the scores as a list, with the page count beside it.
 */
namespace Gemfall.Game.Client.Core;

public sealed class ViewScoreboardResponse : Response
{
    public int total_pages;
    public List<ScoreboardResponseData>? data;
}
