namespace Gemfall.Engine;

/// <summary>What the game knows about the machine and itself.</summary>
public interface IDeviceInfo
{
    /// <summary>Stable per install; created once and kept.</summary>
    string deviceUniqueIdentifier { get; }
    string platform { get; }
    string operatingSystem { get; }
    string deviceModel { get; }
    string packageIdentifier { get; }
    string productName { get; }
    string version { get; }
}
