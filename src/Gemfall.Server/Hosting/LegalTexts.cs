namespace Gemfall.Server.Hosting;

/// <summary>The terms of use and the privacy policy as HTML, read once from the files shipped beside the server.</summary>
internal sealed class LegalTexts(string termsOfUse, string privacyPolicy)
{
    public string TermsOfUse { get; } = termsOfUse;

    public string PrivacyPolicy { get; } = privacyPolicy;

    public static LegalTexts Load(string contentFolder) => new(
        File.ReadAllText(Path.Combine(contentFolder, "terms-of-use.html")),
        File.ReadAllText(Path.Combine(contentFolder, "privacy-policy.html")));
}
