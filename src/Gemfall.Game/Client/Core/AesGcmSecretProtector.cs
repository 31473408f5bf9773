using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// Keeps login tokens encrypted at rest: AES-256-GCM under a random key made once per install and kept in
/// its own file, readable by the user only (mode 600 on Unix; on Windows the file sits in the user's
/// profile folder). Each value carries a fresh nonce and is bound to its key name, so values cannot be
/// swapped between keys or altered unnoticed. A store file copied to another machine is useless without
/// the key file.
/// </summary>
public sealed class AesGcmSecretProtector : ISecretProtector
{
    private const string Prefix = "gcm1:";
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private readonly byte[] _key;

    private AesGcmSecretProtector(byte[] key) => _key = key;

    /// <summary>A protector whose key lives only as long as the process (tests, tools without a data folder).</summary>
    public static AesGcmSecretProtector Ephemeral() => new(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// Loads the key from <paramref name="keyFile"/>, creating it (user-only) when it does not exist yet. A key file
    /// that cannot be read (empty, damaged, not a 256-bit key) costs the stored tournament login and nothing else:
    /// it is logged, kept aside as "kolvane.key.bad-…" for whoever wants to look at it, and a new key is made. When
    /// not even that works, the key lives for this run only. Never throws at the game's start. The set-aside name
    /// carries <paramref name="clock"/>'s time (the system's by default: the key is read before any world exists).
    /// </summary>
    public static AesGcmSecretProtector FromKeyFile(string keyFile, ILog? log = null, TimeProvider? clock = null)
    {
        var full = Path.GetFullPath(keyFile);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!File.Exists(full) && !Directory.Exists(full)) UserKeyFile.TryCreate(full);
            if (TryReadKey(full) is { } key) return new AesGcmSecretProtector(key);

            var aside = full + ".bad-" + (clock ?? TimeProvider.System).GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
            File.Move(full, aside);
            Write(log, LogLevel.Warning, $"The tournament login's key file '{full}' is unreadable; it is kept as '{Path.GetFileName(aside)}' and a new key is made, so the stored tournament login is gone.");
            UserKeyFile.TryCreate(full);
            if (TryReadKey(full) is { } fresh) return new AesGcmSecretProtector(fresh);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(log, LogLevel.Error, $"The tournament login's key file '{full}' can be neither read nor replaced ({e.GetType().Name}); the tournament login lasts for this run only.");
            return Ephemeral();
        }
        Write(log, LogLevel.Error, $"A new key file could not be made at '{full}'; the tournament login lasts for this run only.");
        return Ephemeral();
    }

    /// <summary>The key in the file, or null when it holds no 256-bit key in Base64. The file is left user-only.</summary>
    private static byte[]? TryReadKey(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] key;
        try { key = Convert.FromBase64String(File.ReadAllText(path).Trim()); }
        catch (FormatException) { return null; }
        if (key.Length != 32) return null;
        UserKeyFile.KeepUserOnly(path);
        return key;
    }

    private static void Write(ILog? log, LogLevel level, string message)
    {
        if (log != null) log.Write(level, message);
        else if (level == LogLevel.Error) Log.Error(message);
        else Log.Warning(message);
    }

    public string Protect(string secret, string purpose)
    {
        if (string.IsNullOrEmpty(secret)) return "";
        var plain = Encoding.UTF8.GetBytes(secret);
        var blob = new byte[NonceSize + TagSize + plain.Length];
        var nonce = blob.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(purpose));
        return Prefix + Convert.ToBase64String(blob);
    }

    public string? Unprotect(string stored, string purpose)
    {
        if (string.IsNullOrEmpty(stored)) return "";
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        byte[] blob;
        try { blob = Convert.FromBase64String(stored[Prefix.Length..]); }
        catch (FormatException) { return null; }
        if (blob.Length < NonceSize + TagSize) return null;
        var plain = new byte[blob.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(_key, TagSize);
            aes.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(purpose));
        }
        catch (AuthenticationTagMismatchException) { return null; }
        return Encoding.UTF8.GetString(plain);
    }
}
