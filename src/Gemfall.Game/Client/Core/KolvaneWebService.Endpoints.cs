/*
 * Turns each client operation on the tournament server into one request: a method fills a request
 * object from its arguments, then hands it to Call with a path, the two callbacks and an isSilent
 * flag. The methods return nothing and store nothing, so a result reaches the caller only through
 * the callbacks. Values that describe the game or the device are read at the moment of the call,
 * from GameUid and DeviceInfo. Arguments are passed on without checks of length or form, so those
 * belong in the windows before the call.
 */
using System.Globalization;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Client.Core;

// The endpoint operations. Each takes its own arguments, then the reply and failure callbacks.
public sealed partial class KolvaneWebService
{
    /// <summary>
    /// Paths start with a slash and name no host. Being const, they are copied into any assembly
    /// that uses them, so a changed path needs those assemblies rebuilt too.
    /// </summary>
    public const string RegisterUrlNewUser = "/register_newuser";
    public const string RegisterUrlEmail = "/register_usernamepassword";
    public const string LoginUrlEmail = "/login";
    public const string LoginUrlPhone = "/login_phone";
    public const string OtpUrl = "/verifyphone";
    public const string ResetPasswordUrl = "/forgot_password";
    public const string UpdatePasswordUrl = "/change_password";
    public const string ResendVerificationEmailUrl = "/resend_confirmation_email";
    public const string LogoutUrl = "/logout";
    public const string RefreshAccessTokenUrl = "/refresh";
    public const string ViewProfileUrl = "/view_profile";
    public const string EditProfileUrl = "/edit_profile";
    public const string GetTermsOfUseUrl = "/TermsAndConditions";
    public const string GetPrivacyPolicyUrl = "/Privacy";
    public const string UploadImageUrl = "/image_upload";
    public const string RemoveImageUrl = "/image_remove";

    public const string GetTournamentsUrl = "/view_all_tournaments";
    public const string CheckPassword = "/checkpassword";
    public const string EnterTournamentUrl = "/enter_tournament";
    public const string EnterPracticeUrl = "/enter_practice";
    public const string GetTournamentRulesUrl = "/rules";
    public const string SaveScoreUrl = "/save_game_scores";
    /// <summary>
    /// ViewScoreboard picks one of these four score paths: practice or tournament, and the player's
    /// own scores or the general list.
    /// </summary>
    public const string ViewCurrentUserPracticeScoreboardUrl = "/practice_my_leaderboard";
    public const string ViewPracticeScoreboardUrl = "/practice_score_leaderboard";
    public const string ViewCurrentUserScoreboardUrl = "/my_history";
    public const string ViewScoreboardUrl = "/tournament_score_leaderboard";
    public const string ViewleaderboardUrl = "/leaderboard";
    public const string LastTournamentResults = "/last_leaderboard";
    public const string CheckCreditsUrl = "/show_credit";
    public const string FreeTokensCountURL = "/ad_tokens";
    public const string BuyTokensUrl = "/buy_tokens";

    /// <summary>
    /// Read afresh for each request, so it follows the current Kolvane instance. With no instance,
    /// or an instance whose GameUID is null, requests carry an empty string and the call does not
    /// throw here.
    /// </summary>
    private static string GameUid => Kolvane.Instance?.GameUID ?? "";

    // ---- Accounts and login

    public void RegisterNewUser(Action<RegisterFirstTimeResponse> responseCallback, Action<string> failureCallback) =>
        Call(new RegisterFirstTimeUserRequest { device_token = DeviceInfo.DeviceToken, device_type = DeviceInfo.DeviceType, appGameUid = GameUid },
            RegisterUrlNewUser, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// Unlike RegisterNewUser and the two logins, this request sets no game id.
    /// </summary>
    public void RegisterEmail(string email, string password, Action<RegisterResponse> responseCallback, Action<string> failureCallback) =>
        Call(new RegisterRequestEmail { email = email, password = password, device_token = DeviceInfo.DeviceToken, device_type = DeviceInfo.DeviceType },
            RegisterUrlEmail, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// Shares the LoginResponse reply type with LoginPhone and VerifyOtp, so one reply handler can
    /// serve all three.
    /// </summary>
    public void LoginEmail(string email, string password, Action<LoginResponse> responseCallback, Action<string> failureCallback) =>
        Call(new LoginRequestEmail { email = email, password = password, appGameUid = GameUid, device_token = DeviceInfo.DeviceToken },
            LoginUrlEmail, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// No password is involved: the number is sent with registerType fixed to "phone".
    /// </summary>
    public void LoginPhone(string phoneNumber, Action<LoginResponse> responseCallback, Action<string> failureCallback) =>
        Call(new LoginRequestPhone { phone_number = phoneNumber, appGameUid = GameUid, device_token = DeviceInfo.DeviceToken, registerType = "phone" },
            LoginUrlPhone, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// The code travels with the phone number it belongs to, so the caller must keep the number
    /// from the earlier step and pass the same text again.
    /// </summary>
    public void VerifyOtp(string otp, string phoneNumber, bool isRegistering, Action<LoginResponse> responseCallback, Action<string> failureCallback) =>
        Call(new OtpRequest { otp = otp, phone_number = phoneNumber, app_game_uid = GameUid },
            OtpUrl, responseCallback, failureCallback, isSilent: false);

    public void ResetPassword(string email, Action<Response> responseCallback, Action<string> failureCallback) =>
        Call(new ResetPasswordRequest { email = email }, ResetPasswordUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// The old password goes along with the new one; the two are not compared here, so equal values
    /// are sent as well.
    /// </summary>
    public void UpdatePassword(string oldPassword, string updatedPassword, Action<UpdatePasswordResponse> responseCallback, Action<string> failureCallback) =>
        Call(new UpdatePasswordRequest { old_password = oldPassword, updated_password = updatedPassword },
            UpdatePasswordUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// Nothing set here names an account or an address, so the caller cannot choose where the mail
    /// goes.
    /// </summary>
    public void ResendEmailVerification(Action<Response> responseCallback, Action<string> failureCallback) =>
        Call(new ResendVerificationEmailRequest(), ResendVerificationEmailUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// Only sends the request. This method resets no stored login or balance itself, so follow-up
    /// work belongs in the callbacks.
    /// </summary>
    public void Logout(Action<LogoutResponse> responseCallback, Action<string> failureCallback) =>
        Call(new LogoutRequest { appGameUid = GameUid }, LogoutUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>The caller's own profile for an empty code (silently), another player's for a code.</summary>
    public void ViewProfile(string code, Action<ViewProfileResponse> responseCallback, Action<string> failureCallback)
    {
        // The game id property is spelled differently in the request classes (appGameUID here,
        // appGameUid in the logins, app_game_uid in OtpRequest), so an initialiser can't simply be
        // copied from one method to another.
        var request = new ViewProfileRequest { appGameUID = GameUid };
        // For null or empty text the property is left untouched and keeps the request's default.
        if (!string.IsNullOrEmpty(code)) request.code = code;
        // Uses the same test as the line above; change both together, or a request for the
        // player's own profile would stop being the silent one.
        Call(request, ViewProfileUrl, responseCallback, failureCallback, isSilent: string.IsNullOrEmpty(code));
    }

    /// <summary>
    /// All three values are set on every call, with none skipped when empty as ViewProfile does
    /// with its code. A caller changing only the username still decides what is sent for the phone
    /// and the email.
    /// </summary>
    public void EditProfile(string username, string addPhoneNumber, string addEmailAddress, Action<EditProfileResponse> responseCallback, Action<string> failureCallback) =>
        Call(new EditProfileRequest { username = username, phone_number = addPhoneNumber, email_address = addEmailAddress },
            EditProfileUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>Removes the player's picture, so the next profile reply does not bring it back.</summary>
    public void RemoveProfilePic(Action<Response> responseCallback, Action<string> failureCallback) =>
        Call(new RemoveProfilePicRequest(), RemoveImageUrl, responseCallback, failureCallback, isSilent: true);

    public void GetTermsOfUse(Action<TermsOrPrivacyPolicyResponse> responseCallback, Action<string> failureCallback) =>
        Call(new TermsOrPrivacyPolicyRequest(), GetTermsOfUseUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// Same request and reply types as GetTermsOfUse; only the path tells them apart, so a mix-up
    /// would still compile.
    /// </summary>
    public void GetPrivacyInfo(Action<TermsOrPrivacyPolicyResponse> responseCallback, Action<string> failureCallback) =>
        Call(new TermsOrPrivacyPolicyRequest(), GetPrivacyPolicyUrl, responseCallback, failureCallback, isSilent: false);

    // ---- Tournaments, scores and tokens

    public void GetLevels(string appGameId, GameType gameType, Action<LevelsResponse> responseCallback, Action<string> failureCallback) =>
        Call(new GetLevelsRequest { app_game_uid = appGameId, game_type_id = (int)gameType },
            GetTournamentsUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// The id is text in this request but a number in JoinMatchRequest. The invariant culture keeps
    /// the text the same whatever the device's language settings.
    /// </summary>
    public void GetCheckPassword(int tournamentId, string password, Action<GetPasswordCheckResponse> responseCallback, Action<string> failureCallback) =>
        Call(new GetPasswordCheckRequest { tournamentID = tournamentId.ToString(CultureInfo.InvariantCulture), password = password },
            CheckPassword, responseCallback, failureCallback, isSilent: true);

    /// <summary>
    /// Shares JoinMatchRequest with PracticeTournament, each filling one of its two ids:
    /// JoinTournament(42) sends tournament_id 42 and an empty app_game_id.
    /// </summary>
    public void JoinTournament(int tournamentId, Action<JoinMatchResponse> responseCallback, Action<string> failureCallback) =>
        Call(new JoinMatchRequest { tournament_id = tournamentId, app_game_id = "" },
            EnterTournamentUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// The reverse of JoinTournament: tournament_id is 0 and the game id is filled in.
    /// </summary>
    public void PracticeTournament(string appGameId, Action<JoinMatchResponse> responseCallback, Action<string> failureCallback) =>
        Call(new JoinMatchRequest { tournament_id = 0, app_game_id = appGameId },
            EnterPracticeUrl, responseCallback, failureCallback, isSilent: false);

    public void GetTournamentRules(int tournamentId, Action<TournamentRulesResponse> responseCallback, Action<string> failureCallback) =>
        Call(new TournamentRulesRequest { tournament_id = tournamentId }, GetTournamentRulesUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>
    /// The token alone ties the score to a match, as no tournament or player id is set. A float
    /// holds whole numbers exactly up to 16,777,216; 16,777,217 would go out as 16,777,216.
    /// </summary>
    public void SaveScore(string token, float score, Action<SaveScoreResponse> responseCallback, Action<string> failureCallback) =>
        Call(new SaveScoreRequest { token = token, score = score }, SaveScoreUrl, responseCallback, failureCallback, isSilent: false);

    /// <summary>A list of scores; the path follows the game type and whose scores. <paramref name="userCode"/> null means none given.</summary>
    public void ViewScoreboard(string appGameId, bool currentUserScores, GameType gameType, Action<ViewScoreboardResponse> responseCallback, Action<string> failureCallback, string? userCode = null)
    {
        // Any type other than PRACTICE, including one added later, takes the tournament pair.
        // PRACTICE with currentUserScores true gives "/practice_my_leaderboard"; another type with
        // false gives "/tournament_score_leaderboard".
        var path = gameType == GameType.PRACTICE
            ? (currentUserScores ? ViewCurrentUserPracticeScoreboardUrl : ViewPracticeScoreboardUrl)
            : (currentUserScores ? ViewCurrentUserScoreboardUrl : ViewScoreboardUrl);
        // The game type is also sent as its enum number, so renumbering GameType changes the
        // request. The user code plays no part in choosing the path.
        Call(new ViewScoreboardRequest { app_game_uid = appGameId, game_type_id = (int)gameType, code = userCode },
            path, responseCallback, failureCallback, isSilent: true);
    }

    /// <summary>
    /// Page and size are text and go out exactly as given, so the caller does the paging.
    /// </summary>
    public void ViewLeaderboard(string appGameId, int tournamentId, string leaderboardpage, string leaderboardsize, GameType gameType, Action<ViewLeaderboardResponse> responseCallback, Action<string> failureCallback) =>
        Call(new ViewLeaderboardRequest
            {
                app_game_uid = appGameId,
                tournament_id = tournamentId.ToString(CultureInfo.InvariantCulture),
                leaderboardpage = leaderboardpage,
                leaderboardsize = leaderboardsize,
            },
            ViewleaderboardUrl, responseCallback, failureCallback, isSilent: true);

    /// <summary>
    /// Takes no tournament id: the request holds only the paging values.
    /// </summary>
    public void ViewLastTournamentResult(string leaderboardpage, string leaderboardsize, Action<LastTournamentResultResponse> responseCallback, Action<string> failureCallback) =>
        Call(new LastTournamentResultRequest { leaderboardpage = leaderboardpage, leaderboardsize = leaderboardsize },
            LastTournamentResults, responseCallback, failureCallback, isSilent: false);

    public void GetCredits(int userId, Action<CheckCreditsResponse> responseCallback, Action<string> failureCallback) =>
        Call(new CheckCreditsRequest { userId = userId.ToString(CultureInfo.InvariantCulture) }, CheckCreditsUrl, responseCallback, failureCallback, isSilent: false);

    public void GetFreeTokensCount(Action<GetFreeTokensCountResponse> responseCallback, Action<string> failureCallback) =>
        Call(new GetFreeTokensCountRequest(), FreeTokensCountURL, responseCallback, failureCallback, isSilent: true);

    /// <summary>
    /// Nothing is kept here after the call, so a caller that wants to send a failed purchase again
    /// must still hold the transaction number, product id and receipt.
    /// </summary>
    public void BuyTokens(string appGameId, int numberOfTokens, string transactionNumber, string productId, string receipt, Action<BuyTokensResponse> responseCallback, Action<string> failureCallback) =>
        Call(new BuyTokensRequest
            {
                app_game_uid = appGameId,
                tokens = numberOfTokens,
                transaction_number = transactionNumber,
                productId = productId,
                receipt = receipt,
                deviceType = DeviceInfo.DeviceType,
            },
            BuyTokensUrl, responseCallback, failureCallback, isSilent: false);
}
