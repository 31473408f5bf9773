using System.Text.Json.Serialization;

namespace Gemfall.Game.Client.Core;

/// <summary>Base of every reply: <c>success</c> is "true" when the server accepted the call.</summary>
public class Response
{
    public string? success;
    public string? message;

    [JsonIgnore]
    public bool IsSuccess => success == KolvaneConstants.SUCCESS_CODE;
}
