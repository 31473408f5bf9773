using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// What <see cref="KolvaneUI"/> drives on screen: the overlay and its three screens and dialogs, which live with
/// the windows (Client/Ui) and hook themselves in with <see cref="KolvaneUI.AttachWindows"/>. Each member does the
/// drawing part of the manager's operation of the same name; the manager has already done the bookkeeping (the
/// overlay flag, the registered-only checks, the leaderboard kinds to return to, what tools and tests read back).
/// </summary>
public interface IKolvaneWindows
{
    void SetOverlayShown(bool shown);
    void HideAllOnboardingWindows();
    void HideAllLandingWindows();
    void HideAllLobbyWindows();

    /// <summary>Whether the lobby screen's results window is switched on.</summary>
    bool IsLeaderboardWindowActive { get; }

    /// <summary>Whether any window of the lobby screen (other than its background) is switched on.</summary>
    bool IsAnyLobbyWindowActive { get; }

    void ShowOnboardingWindow(string window);
    void ShowRegisterNowKolvaneWindow();
    void ShowTournamentLobby();
    void ShowLandingWindow(bool IsLogin, bool IsLinking);
    void ShowLoginWindow(bool isEmail);
    void ShowRegistrationWindow(bool isEmail, bool IsLinking);
    void ShowRegistrationSuccessWindow(bool isEmail);
    void ShowVerifyPhoneWindow(string phoneNumberToVerify, bool isRegistering, Action? backBtnAction);
    void ShowVerifyPhoneWindowFromEdit(string phoneNumberToVerify, Action? backBtnAction);
    void BackFromVerifyOTP();
    void ShowMyAccountWindow();
    void ShowEditProfileWindow();
    void ShowUpdatePasswordWindow();
    void ShowStoreWindow(float credits, bool addToExisting);
    void HideStoreWindow();
    void ShowSingleTournamentLobbyWindow(LevelsResponseData? levelInfo);
    void ShowSinglePracticeLobbyWindow();
    void ShowLevelSelectionWindow();
    void ShowLeaderboardWindow(GameType gameType, RankingType rankingType, int withScore, string? withLevel, string? matchId);
    void ShowViewProfileWindow(string userCode);
    void ShowSingleTournamentRankingAndHistoryWindow(GameType gameType, RankingType rankingType, LevelsResponseData? tournament);
    void ShowRulesWindow(LevelsResponseData? levelInfo);
    void ShowTermsOfUseOrPrivacyWindow(string informationType, bool isSignup);
    void HideTermsOfUseOrRulesWindows();
    void ShowAlertDialog(Texture? icon, string heading, string message, string positiveBtnTxt, string negativeBtnTxt,
        Action? positiveBtnAction, Action? negativeBtnAction, Action? closeBtnAction);
    void HideAlertDialog();
    void ShowPopup(string heading, string message);
    void SetLoadingBarShown(bool shown);
    void ShowBuyCoinsSuccessScreen(int tokenQuanity);
    void HideBuyCoinsSuccessScreen();
    void ShowCreditsWarning();
    void ShowUnregisteredUserWarning();
    void UpdateTokenUI();

    /// <summary>A finished match's score did not reach the server: say so, with Retry when it can be sent again.</summary>
    void ShowScoreNotSaved(UnsavedScore unsaved, string heading, string message);
}
