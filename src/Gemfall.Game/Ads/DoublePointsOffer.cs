using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Ads;

/// <summary>What the results window shows of the offer to multiply the score just made.</summary>
/// <param name="Shown">Whether the two offer views are up (else the "watched" view is).</param>
/// <param name="MultiplierText">"x" and the multiplier, for the offers' multiplier texts.</param>
/// <param name="ValueText">The multiplied score, for the offers' value texts.</param>
public readonly record struct DoublingOfferView(bool Shown, string MultiplierText, string ValueText)
{
    public static readonly DoublingOfferView Hidden = new(false, "", "");
}

/// <summary>
/// The results window's offer to multiply a match's score by watching a video: whether it is offered, and the
/// multiplied score submitted through the glue once per result. One per results window; the window keeps it for as
/// long as it lives, since the glue reopens the window after the second submission.
/// </summary>
public sealed class DoublePointsOffer
{
    public const string AttributionEvent = "VideoAdForDoubleScore";

    /// <summary>The multiplied score was earned for this result; cleared for the next result.</summary>
    public bool hasWatchedDoublePoints;

    // The ad server is being asked: a second press must not start a second ad.
    private bool _asked;

    private static AdsManager? Ads => Kolvane.Instance?.m_AdsManager ?? AdsManager.instance;

    /// <summary>Whether the offer is made for score <paramref name="a"/>, and its texts.</summary>
    public DoublingOfferView RewardMultiplierLogic(int a)
    {
        if (Ads is not { } ads) return DoublingOfferView.Hidden;
        if (!ads.IsRewardedVideoAvailable())
        {
            ads.m_VideRewardMultiplier = ads.m_MinMultiplier;
            return DoublingOfferView.Hidden;
        }
        if (hasWatchedDoublePoints) return DoublingOfferView.Hidden;
        if (a < 1)
        {
            ads.m_VideRewardMultiplier = ads.m_MinMultiplier;
            return DoublingOfferView.Hidden;
        }
        long v = (long)a * ads.m_MinMultiplier;
        return new DoublingOfferView(true, "x" + ads.m_MinMultiplier.ToString(CultureInfo.InvariantCulture), v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The double button: a full-screen house ad or, when the ad server wants a mediation ad, a rewarded video; the
    /// multiplied <paramref name="score"/> is submitted, as a score of <paramref name="gameType"/>, when the house ad
    /// is on screen or the video pays out, and <paramref name="granted"/> runs then (the window hides its offers).
    /// </summary>
    public void DoubleBtn_OnClick(int score, GameType gameType, Action? granted = null)
    {
        if (hasWatchedDoublePoints || _asked || Ads is not { } ads) return;
        _asked = true;
        ads.world.Services.Attribution.TrackEvent(AttributionEvent);
        ads.ApiCall_FullScreen(showMediation =>
        {
            // A video closed early pays nothing, and the button may be pressed again; the score is still paid once.
            _asked = false;
            if (showMediation)
            {
                ads.ShowRewardedVideo(() => Grant(score, gameType, granted), false);
            }
            else
            {
                Grant(score, gameType, granted);
            }
        });
    }

    /// <summary>Submits the multiplied score, once per result.</summary>
    private void Grant(int score, GameType gameType, Action? granted)
    {
        if (hasWatchedDoublePoints || Ads is not { } ads) return;
        hasWatchedDoublePoints = true;
        int multiplied = (int)Math.Min(int.MaxValue, (long)score * ads.m_VideRewardMultiplier);
        int level = LevelManager.THIS?.currentLevel ?? PlayerPrefs.GetInt("OpenLevel", 1);
        ads.m_VideRewardMultiplier = ads.m_MinMultiplier;
        granted?.Invoke();
        if (KolvaneHelper.m_Instance is not { } glue) return;
        // The glue went back to map play when the board handed the score over; the multiplied score belongs to the
        // same match, so it goes out as that match's kind and the results reopen on the right leaderboard.
        GameType was = glue.gameType;
        glue.gameType = gameType;
        try
        {
            glue.SaveUserScore(multiplied, "Level " + level.ToString(CultureInfo.InvariantCulture));
        }
        finally
        {
            glue.gameType = was;
        }
    }

    /// <summary>For the next result (play again, back to the lobby).</summary>
    public void Reset()
    {
        hasWatchedDoublePoints = false;
        _asked = false;
    }
}
