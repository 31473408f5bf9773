using System.Collections;
using System.Globalization;
using System.Text;
using Gemfall.Engine;
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The one way the client talks to the Kolvane server. Each operation fills a request record and hands it
/// to <see cref="Request{T}"/>, which runs a routine on the loop: loading bar, send, wait, parse, callbacks.
/// A 401 refreshes the access token once and sends the same request again. One per process, reached through
/// <see cref="SingletonBehaviour{T}.Instance"/>: it lives for the run with the client's root, and a second copy
/// destroys its own object.
/// </summary>
public sealed partial class KolvaneWebService : SingletonBehaviour<KolvaneWebService>
{
    public const string UnauthorizedTitle = "Unauthorized";
    public const string UnauthorizedText = "You current session is unauthorized.  Please log back into Kolvane.";
    public const string ErrorTitle = "ERROR";
    public const string ConnectionErrorText = "There was an error. Please check your internet connection.";
    public const string SomethingWentWrongText = "Something went wrong. Please try later.";
    /// <summary>Failure text of a fetched body that is no picture (or one beyond the size limits).</summary>
    public const string NotAPictureText = "Not a picture";
    /// <summary>Failure text when no server address can be used; it holds no digit, like every transport failure.</summary>
    public const string NoServerText = "No usable server address";

    /// <summary>Every request gives up after this long, so no loading bar stays up for ever.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The refresh guard: true while a token refresh is in flight.</summary>
    public bool isRefreshingToken;

    /// <summary>While a token refresh is on its way: the requests that got 401 meanwhile, to send again after it.</summary>
    private List<Action>? _awaitingRefresh;

    /// <summary>Request routines still waiting for their reply (tools wait for this to reach 0).</summary>
    public int PendingRequests { get; private set; }

    protected override bool LivesForTheRun => true;

    private IHttpClient Http => world.Services.Http;

    private static Kolvane Facade => Kolvane.Instance ?? throw new InvalidOperationException("The Kolvane object is missing.");

    /// <summary>"Bearer " and the stored access token ("Bearer " alone when none is stored).</summary>
    public static string GetBearerToken() => "Bearer " + KolvanePrefs.AccessToken;

    /// <summary>HTTP Basic credentials (RFC 7617) of the ASCII bytes of user name, ":" and password.</summary>
    public static string Authenticate(string username, string password) =>
        "Basic " + Convert.ToBase64String(Core.Request.AsciiBytes(username + ":" + password));

    /// <summary>Sends one request; the outcome comes through exactly the callbacks, later, on the loop.</summary>
    public void Request<T>(Request request, string url, Action<T> responseCallback, Action<string> failureCallback, bool isSilent) where T : Response =>
        Send(request, url, responseCallback, failureCallback, isSilent, isResend: false);

    private void Send<T>(Request request, string url, Action<T> responseCallback, Action<string> failureCallback, bool isSilent, bool isResend) where T : Response
    {
        string baseUrl;
        try { baseUrl = Facade.ServerBaseUrl(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            FailLater(failureCallback, e.Message);
            return;
        }

        if (!IsUrl(url, baseUrl, RefreshAccessTokenUrl))
        {
            isRefreshingToken = false;
        }
        else
        {
            if (isRefreshingToken)
            {
                ShowPopup(UnauthorizedTitle, UnauthorizedText);
                KolvanePrefs.ClearPrefs();
                return;
            }
            isRefreshingToken = true;
        }
        StartCoroutine(RequestRoutine(request, url, responseCallback, failureCallback, isSilent, isResend));
    }

    private IEnumerator RequestRoutine<T>(Request request, string url, Action<T> responseCallback, Action<string> failureCallback, bool isSilent, bool isResend) where T : Response
    {
        string sentWith = KolvanePrefs.AccessToken;
        HttpOperation op = StartRequest(request, url, isSilent, ReplyReader<T>.Read);
        yield return Wait.Until(() => op.isDone);
        EndRequest(isSilent);

        if (string.IsNullOrEmpty(op.error))
        {
            DeliverReply(op, url, responseCallback, failureCallback);
            yield break;
        }

        bool isRefresh = IsRefreshUrl(url);
        if (StatusOf(op.error) == 401 && !isResend && !isRefresh)
        {
            ResendAfterRefresh(sentWith, () => Send(request, url, responseCallback, failureCallback, isSilent: false, isResend: true));
        }
        else if (!isSilent)
        {
            ShowFailure(op, isRefresh);
        }
        Invoke(failureCallback, op.error);
    }

    // Counted as pending from before it is built, so a request that cannot even be built leaves the count right.
    private HttpOperation StartRequest(Request request, string url, bool isSilent, Func<byte[], object> readReply)
    {
        PendingRequests++;
        try
        {
            if (!isSilent) KolvaneUI.Instance?.ShowLoadingBar();
            var www = request.GetWWW(url);
            www.Timeout = RequestTimeout;
            www.ReadReply = readReply;
            return Http.Send(www, world.Dispatcher);
        }
        catch
        {
            PendingRequests--;
            throw;
        }
    }

    private void EndRequest(bool isSilent)
    {
        PendingRequests--;
        if (!isSilent) KolvaneUI.Instance?.HideLoadingBar();
    }

    private void DeliverReply<T>(HttpOperation op, string url, Action<T> responseCallback, Action<string> failureCallback) where T : Response
    {
        T parsed;
        try { parsed = op.ReplyRead ? ReadOnLoop<T>(op) : KolvaneJsonHelper.FromJson<T>(op.text); }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Reply of {PathOf(url)} is unreadable as {typeof(T).Name} ({WhereUnreadable(e)}).");
            Invoke(failureCallback, SomethingWentWrongText);
            return;
        }
        try { responseCallback(parsed); }
        catch (Exception e)
        {
            Log.Error($"The reply handler of {PathOf(url)} failed: {e}");
            Invoke(failureCallback, SomethingWentWrongText);
        }
    }

    /// <summary>The record the transport already read off the loop; what the reading threw is thrown here, as if read now.</summary>
    private static T ReadOnLoop<T>(HttpOperation op) where T : Response
    {
        if (op.ReplyError is { } e) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        return (T)op.Reply!;
    }

    /// <summary>One reader delegate per reply type, so a request allocates none.</summary>
    private static class ReplyReader<T> where T : Response
    {
        public static readonly Func<byte[], object> Read = static body => KolvaneJsonHelper.FromJson<T>((ReadOnlySpan<byte>)body);
    }

    // Requests that get 401 while a refresh is on its way wait for it and are sent again after it, instead of
    // starting a second refresh (which would end the login). One whose 401 comes back after that refresh already
    // ended (it left with the old token) goes out again at once with the new one.
    private void ResendAfterRefresh(string sentWith, Action resend)
    {
        if (string.IsNullOrEmpty(KolvanePrefs.AccessToken) || string.IsNullOrEmpty(KolvanePrefs.RefreshToken))
        {
            Log.Info("No access or refresh token found");
            return;
        }

        if (_awaitingRefresh == null && !string.Equals(sentWith, KolvanePrefs.AccessToken, StringComparison.Ordinal))
        {
            resend();
            return;
        }

        if (_awaitingRefresh != null)
        {
            _awaitingRefresh.Add(resend);
            return;
        }

        _awaitingRefresh = [resend];
        RefreshAccessToken(OnRefreshAccessTokenResponse, error =>
        {
            _awaitingRefresh = null;
            Log.Info("Token refresh failed: " + ErrorForLog(error));
        });
    }

    // A refused refresh ends the login; any other failure shows the server's message, or the connection text.
    private void ShowFailure(HttpOperation op, bool isRefresh)
    {
        if (isRefreshingToken || isRefresh)
        {
            ShowPopup(UnauthorizedTitle, UnauthorizedText);
            KolvanePrefs.ClearPrefs();
            KolvaneUI.Instance?.ShowLandingWindow(IsLogin: true, IsLinking: false);
            isRefreshingToken = false;
            return;
        }

        string text = ConnectionErrorText;
        if (op.data.Length > 0)
        {
            try
            {
                var r = KolvaneJsonHelper.FromJson<Response>(op.text);
                if (!string.IsNullOrEmpty(r.message)) text = r.message;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException) { }
        }
        ShowPopup(ErrorTitle, text);
    }

    private void OnRefreshAccessTokenResponse(RefreshAccessTokenResponse reply)
    {
        var waiting = _awaitingRefresh ?? [];
        _awaitingRefresh = null;
        // A pair that is not made of plain tokens ends the login like a refused refresh: it would go out in a header.
        if (reply.success == KolvaneConstants.SUCCESS_CODE && reply.data != null && KolvanePrefs.TryStoreTokens(reply.data.token, reply.data.refresh))
        {
            // Each record builds its HTTP request anew, so the new bearer token goes out.
            foreach (var resend in waiting) resend();
        }
        else
        {
            ShowPopup(UnauthorizedTitle, UnauthorizedText);
            KolvanePrefs.ClearPrefs();
        }
    }

    public void RefreshAccessToken(Action<RefreshAccessTokenResponse> responseCallback, Action<string> failureCallback)
    {
        var request = new RefreshAccessTokenRequest
        {
            refresh_token = KolvanePrefs.RefreshToken,
            access_token = KolvanePrefs.AccessToken,
            appGameUid = GameUid,
        };
        Call(request, RefreshAccessTokenUrl, responseCallback, failureCallback, isSilent: false);
    }

    private IEnumerator WhenServerReady(Action send, Action<string> failureCallback, bool isSilent)
    {
        if (!isSilent) KolvaneUI.Instance?.ShowLoadingBar();
        yield return Wait.Until(() => Kolvane.Instance is not { IsServerReady: false, ServerProblem: null });
        if (!isSilent) KolvaneUI.Instance?.HideLoadingBar();
        if (Kolvane.Instance is { IsServerReady: true }) send();
        else Invoke(failureCallback, NoServerText);
    }

    /// <summary>Sends to base URL + path; the base URL is read anew on every call.</summary>
    private void Call<T>(Request request, string path, Action<T> responseCallback, Action<string> failureCallback, bool isSilent) where T : Response
    {
        // The run's own server may still be starting (a player can press "Tournaments" before it answers): the
        // request waits for it, with the spinner up, instead of going to an address that is not there yet.
        if (Kolvane.Instance is { IsServerReady: false, ServerProblem: null } && isActiveAndEnabled)
        {
            StartCoroutine(WhenServerReady(() => Call(request, path, responseCallback, failureCallback, isSilent), failureCallback, isSilent));
            return;
        }
        string url;
        try { url = BaseUrl() + path; }
        catch (InvalidOperationException e)
        {
            FailLater(failureCallback, e.Message);
            return;
        }
        Request(request, url, responseCallback, failureCallback, isSilent);
    }

    /// <summary>Downloads and decodes a picture named by a server; no authorization, no popup. An empty URL does nothing.</summary>
    public void FetchImage(string url, Action<Texture> successCallback, Action<string> failureCallback, bool isSilent)
    {
        if (string.IsNullOrEmpty(url)) return;
        StartCoroutine(FetchImageCo(url, successCallback, failureCallback, isSilent));
    }

    private IEnumerator FetchImageCo(string url, Action<Texture> successCallback, Action<string> failureCallback, bool isSilent)
    {
        if (!isSilent) KolvaneUI.Instance?.ShowLoadingBar();
        var www = HttpRequestData.Get(url);
        www.Timeout = RequestTimeout;
        var op = Http.Send(www, world.Dispatcher);
        yield return Wait.Until(() => op.isDone);
        if (!isSilent) KolvaneUI.Instance?.HideLoadingBar();
        if (!string.IsNullOrEmpty(op.error))
        {
            Invoke(failureCallback, op.error);
            yield break;
        }
        // Decoding a large picture takes a while: off the loop, so frames keep coming meanwhile.
        var codec = world.Services.Images;
        var bytes = op.data;
        var decode = Task.Run(() => codec.Decode(bytes, "fetched"));
        yield return Wait.Until(() => decode.IsCompleted);
        if (!decode.IsCompletedSuccessfully)
        {
            Log.Warning($"The picture at {PathOf(url)} is unreadable: {decode.Exception?.InnerException?.Message}");
            Invoke(failureCallback, NotAPictureText);
            yield break;
        }
        var picture = decode.Result;
        try { successCallback(picture); }
        catch (Exception e) { Log.Error("The picture handler failed: " + e); }
    }

    /// <summary>The upload routine of the profile picture, not started: the caller starts it.</summary>
    public IEnumerator UploadProfilePic(Texture image, Action<string> responseCallback, Action<string> failureCallback)
    {
        ArgumentNullException.ThrowIfNull(image);
        return UploadProfilePicCo(image, responseCallback, failureCallback);
    }

    private IEnumerator UploadProfilePicCo(Texture image, Action<string> responseCallback, Action<string> failureCallback)
    {
        string url;
        try { url = BaseUrl() + UploadImageUrl; }
        catch (InvalidOperationException e)
        {
            Invoke(failureCallback, e.Message);
            yield break;
        }
        var bearer = GetBearerToken();
        var png = world.Services.Images.EncodePng(image);
        var www = MultipartForm.FileUpload(url, "file", "profile-pic.png", "image/png", png);
        www.SetRequestHeader("Authorization", bearer);
        www.Timeout = RequestTimeout;
        var op = Http.Send(www, world.Dispatcher);
        yield return Wait.Until(() => op.isDone);
        if (!string.IsNullOrEmpty(op.error))
        {
            Log.Info("Form upload complete with Error!");
            Invoke(failureCallback, op.error);
        }
        else
        {
            Log.Info("Form upload complete!");
            try { responseCallback(""); }
            catch (Exception e) { Log.Error("The upload handler failed: " + e); }
        }
    }

    /// <summary>Whether <paramref name="url"/> is base + path, without putting the two together.</summary>
    private static bool IsUrl(string url, string baseUrl, string path) =>
        url.Length == baseUrl.Length + path.Length && url.StartsWith(baseUrl, StringComparison.Ordinal) && url.EndsWith(path, StringComparison.Ordinal);

    private static bool IsRefreshUrl(string url)
    {
        try { return string.Equals(url, Facade.ServerBaseUrl() + RefreshAccessTokenUrl, StringComparison.Ordinal); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>The first run of decimal digits of an error text, or 0 when it has none (a transport failure).</summary>
    public static int StatusOf(string error)
    {
        int i = 0;
        while (i < error.Length && !char.IsAsciiDigit(error[i])) i++;
        int start = i;
        while (i < error.Length && char.IsAsciiDigit(error[i]) && i - start < 9) i++;
        return i > start ? int.Parse(error.AsSpan(start, i - start), CultureInfo.InvariantCulture) : 0;
    }

    private string BaseUrl()
    {
        var k = Kolvane.Instance ?? throw new InvalidOperationException("The Kolvane object is missing.");
        try { return k.ServerBaseUrl(); }
        catch (ArgumentOutOfRangeException e) { throw new InvalidOperationException(e.Message); }
    }

    private void FailLater(Action<string> failureCallback, string reason)
    {
        Log.Error("Request not sent: " + reason);
        world.Dispatcher.Post(() => Invoke(failureCallback, NoServerText));
    }

    private static void ShowPopup(string title, string text)
    {
        var ui = KolvaneUI.Instance;
        if (ui != null) ui.ShowPopup(title, text);
        else Log.Info($"Popup: {title}");
    }

    private static void Invoke(Action<string> failureCallback, string error)
    {
        try { failureCallback(error); }
        catch (Exception e) { Log.Error("A failure handler failed: " + e); }
    }

    /// <summary>
    /// Where a reply stopped being readable, by position only. The parser's own message and its JSON path quote the
    /// reply, which may hold tokens (a login reply, a refresh reply).
    /// </summary>
    private static string WhereUnreadable(Exception e) => e is System.Text.Json.JsonException { LineNumber: { } line, BytePositionInLine: { } b }
        ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, byte {b + 1}")
        : e.GetType().Name;

    /// <summary>An error text fit for the log: the status number alone, as the reason phrase after it is the server's.</summary>
    private static string ErrorForLog(string error)
    {
        int status = StatusOf(error);
        return status > 0 ? "HTTP status " + status.ToString(CultureInfo.InvariantCulture) : error;
    }

    private static string PathOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : "request";

}
