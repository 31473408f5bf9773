/*
 * Loads the two legal pages from resources embedded in the assembly and keeps them as strings, so
 * a missing page shows when they are loaded.
 */
namespace Gemfall.Server.Hosting;

/// <summary>The terms of use and the privacy policy as HTML, shipped inside the server.</summary>
internal sealed class LegalTexts(string termsOfUse, string privacyPolicy)
{
    public string TermsOfUse { get; } = termsOfUse;

    public string PrivacyPolicy { get; } = privacyPolicy;

    public static LegalTexts Load() => new(Read("terms-of-use.html"), Read("privacy-policy.html"));

    /// <summary>
    /// The lookup gives null unless prefix and file name match a resource name exactly, including
    /// case; that null becomes the exception.
    /// </summary>
    private static string Read(string name)
    {
        using Stream stream = typeof(LegalTexts).Assembly.GetManifestResourceStream("Gemfall.Server.Content." + name)
            ?? throw new FileNotFoundException("A page shipped with the server is missing.", name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
