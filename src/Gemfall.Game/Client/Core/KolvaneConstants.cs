/*
 * Holds the client's fixed codes and prompt texts as constants, beside one web address that can be
 * replaced at run time.
 */
namespace Gemfall.Game.Client.Core;

public static class KolvaneConstants
{
    /// <summary>
    /// Text rather than a bool, because KolvaneJsonHelper reads a JSON true in a text field as
    /// "true".
    /// </summary>
    public const string SUCCESS_CODE = "true";
    public const string KolvaneSDKVersion = "1.1.0";
    public const string NOT_ENOUGH_TOKENS_WARNING = "You don't have enough tokens to enter this tournament.\n\nPurchase more tokens now?";
    public const string UNREGISTERED_USER_WARNING = "Please complete your account in order to purchase Kolvane tokens and compete in tournaments.\n\nComplete registration now?";
    public const string TERMS_OF_USE = "TERMS_OF_USE";
    public const string PRIVACY_POLICY = "PRIVACY_POLICY";

    /// <summary>The maker's web site, opened by the learn-more button. A deployment setting.</summary>
    public static string LEARN_MORE_URL { get; set; } = "https://gemfall.example/";
}
