using System.Text.Json.Nodes;
using Gemfall.Engine.Json;

namespace Gemfall.Game.Ads;

/// <summary>What the ad server answers a banner or full-screen request, as the game reads it.</summary>
public sealed record AdServerReply(string code, string imageUrl, bool ironsource)
{
    /// <summary>The reply's JSON object, or none when the text is no JSON object (then no ad is named).</summary>
    public static AdServerReply? Read(string? text)
    {
        if (JsonHelper.ParseTree(text) is not JsonObject reply) return null;
        JsonNode? data = reply.Get("data");
        return new AdServerReply(data.Text("code"), data.Text("imageUrl"), data.Bool("ironsource"));
    }

    /// <summary>
    /// Which ad the reply asks for. Only a GIF, PNG or JPG picture without the mediation flag is a house ad; anything
    /// else means the mediation ad, so the caller never waits on a house ad that cannot appear.
    /// </summary>
    public HouseAdKind Kind
    {
        get
        {
            if (imageUrl.Length == 0 || ironsource) return HouseAdKind.Mediation;
            if (imageUrl.Contains(".gif", StringComparison.Ordinal)) return HouseAdKind.Gif;
            if (imageUrl.Contains(".png", StringComparison.Ordinal) || imageUrl.Contains(".jpg", StringComparison.Ordinal)) return HouseAdKind.Still;
            return HouseAdKind.Mediation;
        }
    }
}

/// <summary>How an ad request is to be met.</summary>
public enum HouseAdKind
{
    /// <summary>No house ad: the caller shows a mediation ad.</summary>
    Mediation = 0,
    /// <summary>A still house picture (PNG or JPEG).</summary>
    Still = 1,
    /// <summary>An animated house picture.</summary>
    Gif = 2,
}
