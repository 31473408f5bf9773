/*
 * Pairs a position with its amount, held as text, for LevelsPayoutData's list.
 */
namespace Gemfall.Game.Client.Core;

public sealed class PayoutResponseData
{
    public int position;
    public string? amount;
}
