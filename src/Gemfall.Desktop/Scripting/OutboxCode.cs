using System.Net;
using System.Text.RegularExpressions;

namespace Gemfall.Desktop.Scripting;

/// <summary>
/// Reads a one-time code off a local tournament server's outbox page, the page a player on this machine opens in
/// the browser to finish a phone sign-up: no text message leaves a local server.
/// </summary>
public static partial class OutboxCode
{
    public const string PagePath = "/outbox";

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    // One message a row, newest first: to, kind, the code in bold, the message.
    [GeneratedRegex(@"<tr><td>([^<]*)</td><td>([^<]*)</td><td><b>([^<]*)</b></td>", RegexOptions.CultureInvariant)]
    private static partial Regex Row();

    /// <summary>The newest code the page lists for <paramref name="to"/>; mail links do not count. Null when none.</summary>
    public static string? Newest(string html, string to)
    {
        foreach (Match m in Row().Matches(html))
        {
            string kind = WebUtility.HtmlDecode(m.Groups[2].Value);
            if (WebUtility.HtmlDecode(m.Groups[1].Value) == to && kind.EndsWith("-code", StringComparison.Ordinal))
                return WebUtility.HtmlDecode(m.Groups[3].Value);
        }
        return null;
    }

    /// <summary>
    /// The outbox page of the server at <paramref name="baseUrl"/>, or null when there is none to read: no server yet,
    /// or one that is not on this machine (only a local server keeps its messages on a page).
    /// </summary>
    public static Uri? PageOf(string? baseUrl)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var u) || !u.IsLoopback) return null;
        return new Uri(baseUrl!.TrimEnd('/') + PagePath);
    }

    public static Task<string> FetchAsync(Uri page) => Http.GetStringAsync(page);
}
