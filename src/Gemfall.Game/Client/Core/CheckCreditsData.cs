/*
 * Carries the balance as a float, which reads 0 until something sets it.
 */
namespace Gemfall.Game.Client.Core;

public sealed class CheckCreditsData
{
    public float credits;
}
