namespace Gemfall.Game.Client.Core;

/// <summary>A tournament's payout table.</summary>
public sealed class LevelsPayoutData
{
    public string? name;
    public List<PayoutResponseData>? data;
}
