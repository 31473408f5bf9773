/*
 * Ends the prizes page of the onboarding tour by opening the boosters page.
 */
namespace Gemfall.Game.Client.Ui;

/// <summary>The prizes; next: boosters.</summary>
public sealed class OnboardingPrizesTutorialWindowUI : OnboardingTimedPageUI
{
    public override void NextBtn_OnClick() => UI?.ShowOnboardingBoosterWindow();
}
