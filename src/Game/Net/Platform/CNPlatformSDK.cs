using System.Globalization;
using Game.Core;
using R3;

namespace Game.Net.Platform;

/// <summary>The game's platform SDK, through the "CNSDK" object.</summary>
public sealed class CNPlatformSDK(CNSDK sdk, ClientSettings settings) : IPlatformSDK
{
    public const string ProductImage = "Logo_90x90.png";

    public string UserId { get; set; } = "";
    public string Token { get; set; } = "";

    public void Init() => sdk.Init();

    public Observable<PlatformAccountInfo> Login() =>
        sdk.Login().Select(ac =>
        {
            UserId = ac.userId;
            Token = ac.accessToken;
            return new PlatformAccountInfo(ac.userId, ac.accessToken);
        });

    /// <summary>
    /// The SDK always shows the fixed product image; <paramref name="imageUrl"/> is not used. The price is
    /// decimal text of whole units ("6" or "6.00"); the SDK charges whole units only, so a fractional price
    /// ("6.5") is refused, never rounded into a different charge.
    /// </summary>
    public Observable<PlatformPaymentStatus> Purchase(string transaction, string name, string imageUrl, string price, string description, string callbackUrl)
    {
        if (!decimal.TryParse(price, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount) || amount < 0 || amount > int.MaxValue)
            return Observable.Throw<PlatformPaymentStatus>(new PlatformSdkException("Invalid price"));
        if (amount != decimal.Truncate(amount))
        {
            Logger.Error($"purchase {transaction}: the price {price} is not a whole number of units; refused");
            return Observable.Throw<PlatformPaymentStatus>(new PlatformSdkException("Invalid price"));
        }
        var logo = settings.ProductImageHost.TrimEnd('/') + "/" + ProductImage;
        var units = (int)amount;
        return sdk.Purchase(transaction, name, units, logo, description, callbackUrl)
            .Select(r => new PlatformPaymentStatus(transaction, r.status ?? "", r.message ?? "", r.success));
    }
}
