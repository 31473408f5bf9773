/*
 * Posts both passwords with the bearer token, under the JSON keys oldPassword and newPassword
 * rather than the field names.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

public sealed class UpdatePasswordRequest : Request
{
    public string? old_password;
    public string? updated_password;

    public override HttpRequestData GetWWW(string url) =>
        Post(url, "ACJV", ("oldPassword", old_password), ("newPassword", updated_password));
}
