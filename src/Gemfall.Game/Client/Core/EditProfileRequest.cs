/*
 * Builds the POST that edits a profile from whichever fields are filled in. Null and empty are
 * treated alike, so passing an empty string leaves a value out of the body rather than clearing
 * it.
 */
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>Changes only the fields given (non-empty); with none the body is "{}".</summary>
public sealed class EditProfileRequest : Request
{
    public string? username;
    public string? phone_number;
    public string? email_address;
    public string? facebook_login_id;

    public override HttpRequestData GetWWW(string url)
    {
        var body = new List<(string, string?)>();
        if (!string.IsNullOrEmpty(username)) body.Add(("username", username));
        // The body's key differs from the field's name here and for the email: phone_number goes
        // out as phoneNumber, email_address as email.
        if (!string.IsNullOrEmpty(phone_number)) body.Add(("phoneNumber", phone_number));
        if (!string.IsNullOrEmpty(email_address)) body.Add(("email", email_address));
        if (!string.IsNullOrEmpty(facebook_login_id)) body.Add(("facebook_login_id", facebook_login_id));
        return Post(url, "VAC", body.ToArray());
    }
}
