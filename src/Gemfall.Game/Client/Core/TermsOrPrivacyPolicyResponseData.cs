/*
 * Carries the terms or privacy text as the data of TermsOrPrivacyPolicyResponse.
 */
namespace Gemfall.Game.Client.Core;

/// <summary>An HTML document.</summary>
public sealed class TermsOrPrivacyPolicyResponseData
{
    public string? description;
}
