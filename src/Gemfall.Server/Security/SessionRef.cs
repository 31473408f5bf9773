namespace Gemfall.Server.Security;

/// <summary>The session and player behind a bearer token.</summary>
internal sealed record SessionRef(long Id, long UserId);
