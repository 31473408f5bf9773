using Gemfall.Game.Ads;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Client.Core;

/// <summary>What the results window shows of the doubling offer: whether it is up, and its two texts.</summary>
public readonly record struct ScoreDoublerView(bool Shown, string MultiplierText, string ValueText);

/// <summary>
/// The results window's way to the ad manager's offer to multiply a score by a video. The windows do not name the
/// ad layer, so the facade side holds the offer for them; one per results window, kept for as long as it lives.
/// </summary>
public sealed class ScoreDoubler
{
    private readonly DoublePointsOffer _offer = new();

    /// <summary>The multiplied score was earned for this result.</summary>
    public bool hasWatchedDoublePoints => _offer.hasWatchedDoublePoints;

    /// <summary>Whether the offer is made for score <paramref name="a"/>, and its texts.</summary>
    public ScoreDoublerView RewardMultiplierLogic(int a)
    {
        DoublingOfferView v = _offer.RewardMultiplierLogic(a);
        return new ScoreDoublerView(v.Shown, v.MultiplierText, v.ValueText);
    }

    /// <summary>The double button; <paramref name="granted"/> runs once the multiplied score is paid.</summary>
    public void DoubleBtn_OnClick(int score, GameType gameType, Action? granted = null) =>
        _offer.DoubleBtn_OnClick(score, gameType, granted);

    /// <summary>For the next result.</summary>
    public void Reset() => _offer.Reset();
}
