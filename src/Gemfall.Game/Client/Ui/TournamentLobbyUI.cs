namespace Gemfall.Game.Client.Ui;

public sealed class TournamentLobbyUI : KolvaneWindowUI
{
    public void ShowCreditsWarning(float currentCredits) { }
    public void ShowUnregisteredUserWarning() { }
}
