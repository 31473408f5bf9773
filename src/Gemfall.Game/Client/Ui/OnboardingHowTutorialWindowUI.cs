namespace Gemfall.Game.Client.Ui;

/// <summary>How tournaments work; next: the prizes.</summary>
public sealed class OnboardingHowTutorialWindowUI : OnboardingTimedPageUI
{
    public override void NextBtn_OnClick() => UI?.ShowOnboardingPrizesWindow();
}
