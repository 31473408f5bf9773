/*
 * Holds a token count as a float, 0 until set.
 */
namespace Gemfall.Game.Client.Core;

public sealed class FreeTokens
{
    public float tokens;
}
