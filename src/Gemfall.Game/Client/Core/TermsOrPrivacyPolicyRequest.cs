using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>The terms or privacy text: a GET with no headers at all.</summary>
public sealed class TermsOrPrivacyPolicyRequest : Request
{
    public override HttpRequestData GetWWW(string url) => HttpRequestData.Get(url);
}
