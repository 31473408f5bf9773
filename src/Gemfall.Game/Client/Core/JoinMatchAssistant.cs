using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// Joins a tournament or practice match and hands its level to the game. One join at a time: a second press while
/// the server has not answered is ignored, so no entry is paid twice.
/// </summary>
public sealed class JoinMatchAssistant : Behaviour
{
    public const string NoLevelTitle = "ERROR";
    public const string NoLevelText = "This match has no level to play. Please choose another tournament.";

    public string tournamentToken = "";
    public Dictionary<string, string?> metaData = new();
    public bool isReplay;

    /// <summary>True while a join request waits for the server's answer.</summary>
    public bool IsJoining { get; private set; }

    private static Kolvane? Facade => Kolvane.Instance;

    private KolvaneWebService? Web => node.GetComponent<KolvaneWebService>();

    public void JoinTournamentMatch(int tournamentID)
    {
        if (IsJoining || Facade is not { } k) return;
        isReplay = false;
        k.CurrentTournamentId = tournamentID;
        k.CurrentTounamentFreeEntries = k.GetCurrentTournamentData()?.freeEntriesRemaining ?? 0;
        Join(k.CurrentTournamentId);
    }

    /// <summary>The same tournament again; the free-entry count is not read again, it goes on counting down.</summary>
    public void ReplayTournamentMatch()
    {
        if (IsJoining || Facade is not { } k) return;
        if (KolvaneHelper.m_Instance is { } glue) glue.m_WasPlayingTournament = false;
        isReplay = true;
        Join(k.CurrentTournamentId);
    }

    public void JoinPracticeMatch()
    {
        if (IsJoining || Facade is not { } k || Web is not { } web) return;
        IsJoining = true;
        web.PracticeTournament(k.GameUID, OnJoinPracticeMatchSuccess, OnJoinPracticeMatchFailure);
    }

    private void Join(int tournamentId)
    {
        if (Web is not { } web) return;
        IsJoining = true;
        web.JoinTournament(tournamentId, OnJoinTournamentMatchSuccess, OnJoinTournamentMatchFailure);
    }

    public void OnJoinPracticeMatchSuccess(JoinMatchResponse r)
    {
        IsJoining = false;
        if (!r.IsSuccess || Facade is not { } k) return;
        var meta = r.data?.metaData is { } m ? new Dictionary<string, string?>(m) : new Dictionary<string, string?>();
        if (!HasLevel(meta))
        {
            NoLevelToPlay();
            return;
        }
        KolvaneUI.Instance?.EnableUI(false);
        tournamentToken = r.data?.token ?? "";
        metaData = meta;
        k.ReportStartGame(tournamentToken, 0, GameType.PRACTICE, metaData);
    }

    public void OnJoinPracticeMatchFailure(string error)
    {
        IsJoining = false;
        Log.Info("Practice join failed: " + error);
    }

    public void OnJoinTournamentMatchSuccess(JoinMatchResponse r)
    {
        IsJoining = false;
        if (Facade is not { } k) return;
        if (!r.IsSuccess)
        {
            if (r.message?.Contains("Not enough credits", StringComparison.Ordinal) == true)
            {
                if (KolvanePrefs.IsRegisteredKolvaneUser) KolvaneUI.Instance?.ShowCreditsWarning();
                else KolvaneUI.Instance?.ShowUnregisteredUserWarning();
            }
            return;
        }

        Dictionary<string, string?> meta;
        if (r.data?.metaData is { } m) meta = new Dictionary<string, string?>(m);
        else
        {
            meta = new Dictionary<string, string?>();
            if (!string.IsNullOrEmpty(r.data?.level)) meta["level"] = r.data.level;
        }
        // Checked before the client hides: with nothing to play the player would be left under an empty overlay.
        if (!HasLevel(meta))
        {
            NoLevelToPlay();
            return;
        }

        world.Services.Attribution.TrackEvent("play tournament", k.CurrentTournamentId.ToString(CultureInfo.InvariantCulture));
        KolvaneUI.Instance?.EnableUI(false);
        tournamentToken = r.data?.token ?? "";
        metaData = meta;

        // Without the tournament's record the fee is unknown: the entry is played as a tournament, with no free entry.
        var tournament = k.GetCurrentTournamentData();
        GameType type;
        if (tournament is null || tournament.entryFee != 0)
        {
            if (tournament != null && k.CurrentTounamentFreeEntries > 0)
            {
                k.CurrentTounamentFreeEntries--;
                k.CurrentUsingFreeEntry = true;
            }
            else
            {
                k.CurrentUsingFreeEntry = false;
            }
            type = GameType.TOURNAMENT;
        }
        else
        {
            type = GameType.PRACTICE;
            if (isReplay && k.m_AdsManager is { } ads)
            {
                ads.ApiCall_FullScreen(showMediation =>
                {
                    if (showMediation) ads.ShowInterstitial();
                });
            }
        }
        k.ReportStartGame(tournamentToken, k.CurrentTournamentId, type, metaData);
    }

    public void OnJoinTournamentMatchFailure(string error) => IsJoining = false;

    /// <summary>Whether the meta-data names a whole-number level, the one thing the game needs to start.</summary>
    public static bool HasLevel(IReadOnlyDictionary<string, string?> meta) =>
        meta.TryGetValue("level", out string? text)
        && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    private static void NoLevelToPlay()
    {
        Log.Warning("The join reply named no level to play.");
        KolvaneUI.Instance?.ShowPopup(NoLevelTitle, NoLevelText);
        KolvaneUI.Instance?.ShowTournamentLobby();
    }
}
