using System.Globalization;
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>The score of one match, sent with that match's token.</summary>
public sealed class SaveScoreRequest : Request
{
    public string? token;
    public float score;

    /// <summary>General format, at most 7 significant digits: whole scores below 10 000 000 read as plain integers.</summary>
    public static string FormatScore(float score) => score.ToString("G7", CultureInfo.InvariantCulture);

    public override HttpRequestData GetWWW(string url) =>
        Post(url, "ACJV", ("token", token), ("score", FormatScore(score)));
}
