using System.Globalization;
using System.Text;
using Gemfall.Engine;
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// Records a store purchase. The receipt goes as the Base64 of its UTF-8 bytes: a receipt is signed over its exact
/// text, and a title or price beyond ASCII ("€") must reach the server unchanged.
/// </summary>
public sealed class BuyTokensRequest : Request
{
    public string? app_game_uid;
    public int tokens;
    public string? receipt;
    public string? transaction_number;
    public string? productId;
    public string? deviceType;

    public override HttpRequestData GetWWW(string url) =>
        Post(url, "ACV",
            ("app_game_uid", app_game_uid),
            ("tokens", tokens.ToString(CultureInfo.InvariantCulture)),
            ("transaction_id", transaction_number),
            ("product_id", productId),
            ("receipt", Convert.ToBase64String(Encoding.UTF8.GetBytes(receipt ?? ""))),
            ("device_type", "Android"),
            ("package_name", World.Current.Services.Device.packageIdentifier));
}
