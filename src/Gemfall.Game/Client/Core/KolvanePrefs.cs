using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The stored Kolvane login and profile, one key of the key-value store per property. The access and
/// refresh tokens keep their keys but never their clear text: they go through <see cref="Protector"/>,
/// so the store file on disk holds only ciphertext for them.
/// </summary>
public static class KolvanePrefs
{
    public const string k_prefix = "Kolvane_";
    public const string k_userId = k_prefix + "UserId";
    public const string k_accessToken = k_prefix + "AccessToken";
    public const string k_refreshToken = k_prefix + "RefreshToken";
    public const string k_emailAddress = k_prefix + "Email";
    public const string k_facebookID = k_prefix + "FacebookID";
    public const string k_username = k_prefix + "Username";
    public const string k_phoneNumber = k_prefix + "PhoneNumber";
    public const string k_profilePicUrl = k_prefix + "ProfilePicUrl";
    public const string k_profilePic = k_prefix + "ProfilePic";
    public const string k_userStatus = k_prefix + "UserStatus";
    public const string k_currentTokenBalance = k_prefix + "CurrentTokenBalance";
    public const string k_isPhoneVerified = k_prefix + "IsPhoneVerified";
    public const string k_SMSAvailable = k_prefix + "SMSAvailable";
    public const string k_deviceTokens = k_prefix + "UsedDeviceTokens";

    private static ISecretProtector? _protector;

    /// <summary>
    /// Encrypts the two tokens. The app sets one backed by a key file in its data folder; until then a
    /// key that lives only as long as the process is used, so tokens are never written in the clear.
    /// </summary>
    public static ISecretProtector Protector
    {
        get => _protector ??= AesGcmSecretProtector.Ephemeral();
        set => _protector = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int UserId { get => PlayerPrefs.GetInt(k_userId, 0); set => PlayerPrefs.SetInt(k_userId, value); }

    public static string AccessToken { get => GetSecret(k_accessToken); set => SetSecret(k_accessToken, value); }

    public static string RefreshToken { get => GetSecret(k_refreshToken); set => SetSecret(k_refreshToken, value); }

    public static string Email { get => Text(k_emailAddress); set => SetText(k_emailAddress, value); }

    public static string FacebookID { get => Text(k_facebookID); set => SetText(k_facebookID, value); }

    public static string Username { get => Text(k_username); set => SetText(k_username, value); }

    public static string PhoneNumber { get => Text(k_phoneNumber); set => SetText(k_phoneNumber, value); }

    public static string ProfilePicUrl { get => Text(k_profilePicUrl); set => SetText(k_profilePicUrl, value); }

    public static string ProfilePic { get => Text(k_profilePic); set => SetText(k_profilePic, value); }

    public static int UserStatus { get => PlayerPrefs.GetInt(k_userStatus, 0); set => PlayerPrefs.SetInt(k_userStatus, value); }

    public static float CurrentTokenBalance { get => PlayerPrefs.GetFloat(k_currentTokenBalance, 0f); set => PlayerPrefs.SetFloat(k_currentTokenBalance, value); }

    public static bool IsPhoneVerified { get => PlayerPrefs.GetInt(k_isPhoneVerified, 0) == 1; set => PlayerPrefs.SetInt(k_isPhoneVerified, value ? 1 : 0); }

    public static bool SMSAvailable { get => PlayerPrefs.GetInt(k_SMSAvailable, 0) == 1; set => PlayerPrefs.SetInt(k_SMSAvailable, value ? 1 : 0); }

    /// <summary>
    /// Comma-separated device tokens already used on this device. Setting appends: the first value is kept
    /// as it is; later ones get "-" and the number of entries already listed (A, then A,B-1, then A,B-1,C-2).
    /// </summary>
    public static string DeviceTokens
    {
        get => Text(k_deviceTokens);
        set
        {
            var list = Text(k_deviceTokens);
            var v = value ?? "";
            if (list.Length == 0)
            {
                PlayerPrefs.SetString(k_deviceTokens, v);
                return;
            }
            int count = list.Split(',').Length;
            PlayerPrefs.SetString(k_deviceTokens, list + "," + v + "-" + count);
        }
    }

    /// <summary>The longest token taken from a server; real ones are a few dozen characters, a signed one a few hundred.</summary>
    public const int MaxTokenLength = 4096;

    /// <summary>
    /// A token a server handed out is used only when it is a plain token: 1 to <see cref="MaxTokenLength"/> printable
    /// ASCII characters without blanks. It goes back in a header of every request, where a line break would start a
    /// header of the server's choosing and a huge one would go out with every call.
    /// </summary>
    public static bool IsUsableToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) return false;
        foreach (char c in token)
        {
            if (c is <= ' ' or > '~') return false;
        }
        return true;
    }

    /// <summary>
    /// Stores the access and refresh token of a login or refresh reply, or, when either is not a usable token
    /// (<see cref="IsUsableToken"/>), stores nothing and returns false: the caller treats that as a failed login.
    /// </summary>
    public static bool TryStoreTokens(string? accessToken, string? refreshToken)
    {
        if (!IsUsableToken(accessToken) || !IsUsableToken(refreshToken))
        {
            Log.Warning("A server's reply held a token that is not a plain token of a sane length; it was refused.");
            return false;
        }
        AccessToken = accessToken!;
        RefreshToken = refreshToken!;
        return true;
    }

    public static bool IsRegisteredKolvaneUser => UserStatus is 1 or 5 or 11 or 13;

    /// <summary>Back to logged out; keeps the user id, the phone and SMS flags and the used device tokens.</summary>
    public static void ClearPrefs()
    {
        PlayerPrefs.DeleteKey(k_accessToken);
        PlayerPrefs.DeleteKey(k_refreshToken);
        PlayerPrefs.DeleteKey(k_username);
        PlayerPrefs.DeleteKey(k_phoneNumber);
        PlayerPrefs.DeleteKey(k_profilePicUrl);
        PlayerPrefs.DeleteKey(k_profilePic);
        PlayerPrefs.DeleteKey(k_emailAddress);
        PlayerPrefs.DeleteKey(k_userStatus);
        PlayerPrefs.DeleteKey(k_currentTokenBalance);
        PlayerPrefs.DeleteKey(k_facebookID);
    }

    private static string Text(string key) => PlayerPrefs.GetString(key, "");

    private static void SetText(string key, string? value) => PlayerPrefs.SetString(key, value ?? "");

    // The clear text of the stored value last read under each key, by protector: every request reads the access
    // token (its header, the token it was sent with), and opening the stored value each time costs a cipher set-up.
    private sealed record OpenedSecret(ISecretProtector Protector, string Stored, string Plain);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, OpenedSecret> _opened = new(StringComparer.Ordinal);

    private static string GetSecret(string key)
    {
        var stored = PlayerPrefs.GetString(key, "");
        if (stored.Length == 0) return "";
        var protector = Protector;
        if (_opened.TryGetValue(key, out var last) && ReferenceEquals(last.Protector, protector) && string.Equals(last.Stored, stored, StringComparison.Ordinal))
            return last.Plain;
        var plain = protector.Unprotect(stored, key);
        if (plain != null) _opened[key] = new OpenedSecret(protector, stored, plain);
        if (plain == null)
        {
            // Made under another key (a store copied from elsewhere, a lost key file) or altered: the
            // login is gone, and the player signs in again.
            Log.Warning($"The stored {key} cannot be read with this install's key; it is ignored.");
            return "";
        }
        return plain;
    }

    private static void SetSecret(string key, string? value)
    {
        // A token that could not go out in a header is no login at all; callers with a server's reply use TryStoreTokens.
        if (!string.IsNullOrEmpty(value) && !IsUsableToken(value))
        {
            Log.Warning($"The {key} to be stored is not a plain token of a sane length; no login is kept.");
            value = "";
        }
        PlayerPrefs.SetString(key, Protector.Protect(value ?? "", key));
    }
}
