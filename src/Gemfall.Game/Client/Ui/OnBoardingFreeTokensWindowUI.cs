namespace Gemfall.Game.Client.Ui;

/// <summary>Free tokens; next: the details page.</summary>
public sealed class OnBoardingFreeTokensWindowUI : OnboardingTimedPageUI
{
    public override void NextBtn_OnClick() => UI?.ShowOnboardingDetailsWindow();
}
