namespace Gemfall.Game.Meta;

/// <summary>What a rewarded video grants once watched.</summary>
public enum RewardedAdsType
{
    GetLifes = 0,
    GetGems = 1,
    GetGoOn = 2,
}
