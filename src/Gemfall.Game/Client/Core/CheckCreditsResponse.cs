/*
 * Wraps the balance object, which is null until set, so check it before reading credits.
 */
namespace Gemfall.Game.Client.Core;

public sealed class CheckCreditsResponse : Response
{
    public CheckCreditsData? data;
}
