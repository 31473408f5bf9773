namespace Gemfall.Server.Security;

/// <summary>A fresh access token and refresh token, in the clear only on their way to the client.</summary>
internal sealed record TokenPair(string Access, string Refresh);
