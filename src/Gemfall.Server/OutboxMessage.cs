namespace Gemfall.Server;

/// <summary>A text message or mail the server would have sent: a one-time code to a phone, a link to an e-mail address.</summary>
/// <param name="To">The phone number or e-mail address.</param>
/// <param name="Kind">"login-code", "phone-code", "confirm-email" or "reset-password".</param>
/// <param name="Text">The message, holding the code or the link.</param>
/// <param name="Secret">The code, or the secret of the link, alone.</param>
public sealed record OutboxMessage(string To, string Kind, string Text, string Secret);
