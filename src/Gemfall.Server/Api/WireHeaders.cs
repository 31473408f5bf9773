namespace Gemfall.Server.Api;

/// <summary>The headers an endpoint expects, as the game's client sends them.</summary>
[Flags]
internal enum WireHeaders
{
    None = 0,

    /// <summary>"Authorization: Bearer" with a live access token; without one the answer is 401.</summary>
    Bearer = 1,

    /// <summary>"Content-Type: application/json" (checked on requests with a body).</summary>
    Json = 2,

    /// <summary>"Accept: application/json".</summary>
    Accept = 4,

    /// <summary>"KolvaneSDKVersion: 1.1.0".</summary>
    Sdk = 8,

    /// <summary>"Platform", "NotificationsId", "AdvertisingId" and "VendorId".</summary>
    Device = 16,
}
