using System.Net;
using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The tournament client's facade. Here: its platform settings and the server's base URL; it sits on the
/// client's root node with <see cref="KolvaneWebService"/> and <see cref="KolvaneUI"/>.
/// </summary>
public sealed class Kolvane : SingletonBehaviour<Kolvane>
{
    // Settings, given with the object.
    public string gameUID = "gemfall";
    public Deployment deployment = Deployment.Development;
    public string customDeployment = "";
    public string AdvertisingID = "";

    /// <summary>Base URLs of the three hosted servers; development is the local server on this machine.</summary>
    public string developmentBaseUrl = "http://127.0.0.1:5080";
    public string stagingBaseUrl = "https://staging-api.kolvane.example";
    public string productionBaseUrl = "https://api.kolvane.example";

    public string GameUID => gameUID;

    /// <summary>
    /// The base URL of the chosen server. Throws <see cref="ArgumentOutOfRangeException"/> for an unknown
    /// deployment, and <see cref="InvalidOperationException"/> for an address that is not HTTPS: tokens and
    /// passwords travel in headers, so plain HTTP is allowed only to this machine.
    /// </summary>
    public string ServerBaseUrl()
    {
        var url = deployment switch
        {
            Deployment.Development => developmentBaseUrl,
            Deployment.Staging => stagingBaseUrl,
            Deployment.Production => productionBaseUrl,
            Deployment.Custom => customDeployment,
            _ => throw new ArgumentOutOfRangeException(nameof(deployment), deployment, "Unknown deployment."),
        };
        if (!IsAllowedBaseUrl(url))
            throw new InvalidOperationException("The server address must be an HTTPS address (plain HTTP only to this machine).");
        return url;
    }

    /// <summary>An absolute HTTPS URL, or HTTP to a loopback address.</summary>
    public static bool IsAllowedBaseUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (!string.IsNullOrEmpty(u.Query) || !string.IsNullOrEmpty(u.Fragment) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        if (u.Scheme == Uri.UriSchemeHttps) return true;
        if (u.Scheme != Uri.UriSchemeHttp) return false;
        if (string.Equals(u.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    // ---- Token purchases

    /// <summary>Store product ids of the four token packs; the local server sells these.</summary>
    public string tokenPurchase200ProductID = "gemfall.tokens.200";
    public string tokenPurchase1000ProductID = "gemfall.tokens.1000";
    public string tokenPurchase3000ProductID = "gemfall.tokens.3000";
    public string tokenPurchase10000ProductID = "gemfall.tokens.10000";

    public string ProductID200Tokens => tokenPurchase200ProductID;
    public string ProductID1000Tokens => tokenPurchase1000ProductID;
    public string ProductID3000Tokens => tokenPurchase3000ProductID;
    public string ProductID10000Tokens => tokenPurchase10000ProductID;

    /// <summary>
    /// Has the server credit a store purchase. Accepted: the balance becomes the one the server answers (a purchase
    /// it had credited before adds nothing twice), the store window opens, then <paramref name="onSuccess"/>.
    /// Refused: <paramref name="onFailure"/> with the server's message. When the request did not get through (no
    /// connection, a 5xx, 401, 408 or 429) the failure goes to <paramref name="onNotReached"/> when one is given,
    /// so a purchaser can keep the purchase for a resend instead of taking it as refused.
    /// </summary>
    public void SaveTokens(string transactionNumber, string receipt, string productId, int numberOfTokens, Action? onSuccess, Action<string>? onFailure, Action<string>? onNotReached = null)
    {
        var web = node.GetComponent<KolvaneWebService>();
        if (web is null)
        {
            (onNotReached ?? onFailure)?.Invoke("The tournament client is not running.");
            return;
        }
        web.BuyTokens(GameUID, numberOfTokens, transactionNumber, productId, receipt,
            reply =>
            {
                if (reply.success == KolvaneConstants.SUCCESS_CODE)
                {
                    KolvanePrefs.CurrentTokenBalance = float.TryParse(reply.data, System.Globalization.NumberStyles.Float,
                        System.Globalization.CultureInfo.InvariantCulture, out float balance) && float.IsFinite(balance)
                        ? balance
                        : KolvanePrefs.CurrentTokenBalance + numberOfTokens;
                    KolvaneUI.Instance?.ShowStoreWindow();
                    onSuccess?.Invoke();
                }
                else
                {
                    onFailure?.Invoke(reply.message ?? "");
                }
            },
            error => (onNotReached is not null && !ReachedServer(error) ? onNotReached : onFailure)?.Invoke(error));
    }

    /// <summary>False for a failure that says nothing about the request itself: it may be sent again as it is.</summary>
    public static bool ReachedServer(string error)
    {
        int status = KolvaneWebService.StatusOf(error ?? "");
        return status is not (0 or 401 or 408 or 429) && status < 500;
    }
}
