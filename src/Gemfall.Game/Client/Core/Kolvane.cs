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
}
