using System.Security.Cryptography;
using System.Text;

namespace Gemfall.Engine;

/// <summary>
/// A secret key kept in a file of its own that only the player may read (mode 600 on Unix; on Windows the file
/// sits in the user's profile folder): 256 random bits in Base64, made once and never half-written.
/// </summary>
public static class UserKeyFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Writes a new key to <paramref name="path"/> unless a file is there: written to a temporary file that is
    /// user-only from its creation, then moved into place. When another process made the key meanwhile, theirs stays.
    /// </summary>
    public static void TryCreate(string path)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.WriteThrough };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        try
        {
            using (var f = new FileStream(temp, options))
            using (var w = new StreamWriter(f, new UTF8Encoding(false)))
                w.Write(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path)) { }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Puts a key file back to user-only if something widened it.</summary>
    public static void KeepUserOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (File.GetUnixFileMode(path) != UserOnly) File.SetUnixFileMode(path, UserOnly);
    }
}
