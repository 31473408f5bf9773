using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>The lobby's ways into the tournament list and practice, laid along the bottom of the lobby window.</summary>
public static class TournamentEntryButtons
{
    public static void AddTo(Engine.Node? lobbyWindow, ClientLook look)
    {
        if (lobbyWindow is null) return;
        look.Button(lobbyWindow, "AllTournamentsBtn", "All Tournaments", 40, 1170, 380, ClientLook.Pill.Orange, 84, 32)
            .onClick.AddListener(() => KolvaneUI.Instance?.ShowLevelSelectionWindow());
        look.Button(lobbyWindow, "PracticeBtn", "Practice", 440, 1170, 240, ClientLook.Pill.Teal, 84, 32)
            .onClick.AddListener(() => KolvaneUI.Instance?.ShowSinglePracticeLobbyWindow());
    }
}
