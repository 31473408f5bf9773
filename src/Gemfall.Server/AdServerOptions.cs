namespace Gemfall.Server;

/// <summary>What the house-ad endpoints answer.</summary>
public enum HouseAdMode
{
    /// <summary>Each request gets the next answer of the server's list, in turn.</summary>
    Rotate,
    /// <summary>Always a house PNG.</summary>
    HousePng,
    /// <summary>Always a house GIF.</summary>
    HouseGif,
    /// <summary>Always "show a mediation ad": an empty picture.</summary>
    Mediation,
    /// <summary>Always a house PNG with the mediation flag set.</summary>
    IronSource,
}

/// <summary>Settings of the house ads and of the ad network's reward callback.</summary>
public sealed class AdServerOptions
{
    /// <summary>Forces one kind of answer (tests, screenshots); the default rotates through the list.</summary>
    public HouseAdMode Mode { get; set; } = HouseAdMode.Rotate;

    /// <summary>
    /// The key that signs the ad network's reward callbacks, at least 32 characters. Null: a fresh random key for this
    /// run, readable from <see cref="KolvaneServerHost.AdRewardKey"/> to hand to the network.
    /// </summary>
    public string? RewardKey { get; set; }

    /// <summary>Most tokens one completed offer can credit.</summary>
    public int MaxOfferTokens { get; set; } = 500;
}
