using System.Text.RegularExpressions;
using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>Input checks of the sign-up and profile windows, and pictures as text.</summary>
public static class KolvaneUtils
{
    public static readonly Regex ValidEmailRegex = CreateValidEmailRegex();

    public static Regex CreateValidEmailRegex()
    {
        const string pattern = "^(?!\\.)(\"([^\"\\r\\\\]|\\\\[\"\\r\\\\])*\"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\\.)\\.)*)(?<!\\.)@[a-z0-9][\\w\\.-]*[a-z0-9]\\.[a-z][a-z\\.]*[a-z]$";
        // The time-out bounds the back-tracking a crafted address could cause in the quoted part.
        return new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));
    }

    /// <summary>
    /// True when the whole text matches <see cref="ValidEmailRegex"/>. The pattern's "$" also matches before a final
    /// line break, so a match must reach the text's very end as well.
    /// </summary>
    public static bool IsEmailValid(string email)
    {
        if (email == null) return false;
        try
        {
            var m = ValidEmailRegex.Match(email);
            return m.Success && m.Index == 0 && m.Length == email.Length;
        }
        catch (RegexMatchTimeoutException) { return false; }
    }

    public static bool IsPasswordValid(string password) => password != null && password.Length > 7;

    public static bool IsUsernameValid(string username) => username != null && username.Length >= 1;

    public static bool IsPhoneNumberValid(string phoneNumber) => phoneNumber != null && phoneNumber.Length > 9;

    public static bool IsPhoneNumberPrefixValid(string phoneNumber) => phoneNumber != null && phoneNumber.Length >= 1;

    /// <summary>The picture as PNG, then Base64.</summary>
    public static string TextureToString(Texture image) => Convert.ToBase64String(World.Current.Services.Images.EncodePng(image));

    /// <summary>
    /// Base64 text back to a picture. Text that is not Base64 throws <see cref="FormatException"/>; bytes
    /// that are no picture give a small placeholder.
    /// </summary>
    public static Texture StringToTexture(string imageString)
    {
        var bytes = Convert.FromBase64String(imageString);
        try { return World.Current.Services.Images.Decode(bytes, "profile-pic"); }
        catch (Engine.Imaging.ImageDecodeException e)
        {
            Log.Warning("Stored picture is unreadable: " + e.Message);
            return Placeholder();
        }
    }

    /// <summary>A plain grey square, shown where a picture could not be read.</summary>
    public static Texture Placeholder()
    {
        var t = new Texture("placeholder", 8, 8);
        for (int i = 0; i < t.Pixels.Length; i += 4) { t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 128; t.Pixels[i + 3] = 255; }
        return t;
    }
}
