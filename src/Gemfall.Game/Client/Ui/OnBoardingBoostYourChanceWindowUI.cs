/*
 * Ends the boosters page of the onboarding tour by opening the leaderboard page.
 */
namespace Gemfall.Game.Client.Ui;

/// <summary>Boosters; next: the leaderboard.</summary>
public sealed class OnBoardingBoostYourChanceWindowUI : OnboardingTimedPageUI
{
    public override void NextBtn_OnClick() => UI?.ShowOnboardingLeaderboardWindow();
}
