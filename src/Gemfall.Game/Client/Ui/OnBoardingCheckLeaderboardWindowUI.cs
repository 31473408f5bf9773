namespace Gemfall.Game.Client.Ui;

/// <summary>The leaderboard; next: free tokens.</summary>
public sealed class OnBoardingCheckLeaderboardWindowUI : OnboardingTimedPageUI
{
    public override void NextBtn_OnClick() => UI?.ShowOnboardingFreeTokensWindow();
}
