namespace Gemfall.Game.Client.Core;

/// <summary>Turns a secret into the text kept in the key-value store, and back.</summary>
public interface ISecretProtector
{
    /// <summary>The stored form of <paramref name="secret"/>; <paramref name="purpose"/> binds it to one key.</summary>
    string Protect(string secret, string purpose);

    /// <summary>The secret, or null when the stored text was not made by this protector for that key (or was tampered with).</summary>
    string? Unprotect(string stored, string purpose);
}
