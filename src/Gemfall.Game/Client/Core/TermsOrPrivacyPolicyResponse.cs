/*
 * Wraps the document's text in data, beside the inherited success and message.
 */
namespace Gemfall.Game.Client.Core;

public sealed class TermsOrPrivacyPolicyResponse : Response
{
    public TermsOrPrivacyPolicyResponseData? data;
}
