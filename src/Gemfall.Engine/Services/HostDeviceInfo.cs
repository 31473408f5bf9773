/*
 * Supplies platform facts from the runtime, product facts from the constructor, and an install id
 * that is read from disk or created on first use. LoadOrCreateId does that work behind a Lazy, so
 * one instance keeps giving the same id even when it could not be stored.
 */
using System.Runtime.InteropServices;

namespace Gemfall.Engine;

/// <summary>Device facts of this desktop. The identifier is a random id kept in a file of the data folder.</summary>
public sealed class HostDeviceInfo : IDeviceInfo
{
    private readonly Lazy<string> _id;

    public HostDeviceInfo(string? dataDirectory = null, string packageIdentifier = "com.gemfall.desktop", string productName = "Gemfall", string version = "1.0.0")
    {
        this.packageIdentifier = packageIdentifier;
        this.productName = productName;
        this.version = version;
        // Constructing the object touches no disk; the folder is read or created when the id is
        // first asked for.
        _id = new Lazy<string>(() => LoadOrCreateId(dataDirectory));
    }

    public string deviceUniqueIdentifier => _id.Value;
    public string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
    public string operatingSystem => RuntimeInformation.OSDescription;
    public string deviceModel => RuntimeInformation.OSArchitecture + " desktop";
    public string packageIdentifier { get; }
    public string productName { get; }
    public string version { get; }

    private static string LoadOrCreateId(string? dir)
    {
        // Without a folder nothing is stored, so each instance gets its own id.
        if (dir == null) return Guid.NewGuid().ToString("N");
        var path = Path.Combine(dir, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var s = File.ReadAllText(path).Trim();
                // A written id has 32 hex digits; anything under 16 characters, such as an empty
                // file, is replaced by a new id.
                if (s.Length >= 16) return s;
            }
            Directory.CreateDirectory(dir);
            var id = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, id);
            return id;
        }
        catch (IOException) { return Guid.NewGuid().ToString("N"); }
        catch (UnauthorizedAccessException) { return Guid.NewGuid().ToString("N"); }
    }
}
