using System.Text.Json;
using Engine.Core;
using Game.Core;
using R3;

namespace Game.Net.Platform;

/// <summary>
/// The desktop stand-in of the platform SDK's class: it answers the same static calls with the same
/// messages to "CNSDK", a frame later, as the SDK does. Login gives the platform account of the client's
/// settings; a purchase posts the order id to the payment callback it was given and reports the answer.
/// </summary>
public sealed class DesktopPlatformSDK(GameLoop loop, IWebClient web, ClientSettings settings) : IPlatformSDKClass
{
    /// <summary>The object the SDK's messages go to.</summary>
    public CNSDK? Receiver { get; set; }

    public void CallStatic(string method, params object[] args)
    {
        switch (method)
        {
            case "Init":
                Logger.Debug("platform SDK: init");
                break;
            case "Login":
                Login();
                break;
            case "Purcase":
                if (args.Length < 6 || args[0] is not string itemId || args[5] is not string callbackUrl)
                    Send(nameof(CNSDK.PurchaseFail), "bad purchase arguments");
                else
                    Purchase(itemId, callbackUrl);
                break;
            case "Logout":
            case "ShowCustommerSupport":
                Logger.Debug("platform SDK: " + method);
                break;
            default:
                Logger.Warning("platform SDK: unknown call " + method);
                break;
        }
    }

    public string CallStaticString(string method) => "";

    void Login()
    {
        if (string.IsNullOrEmpty(settings.PlatformUserId) || string.IsNullOrEmpty(settings.PlatformAccessToken))
        {
            Send(nameof(CNSDK.LoginFailCallback), "no platform account is set");
            return;
        }
        Send(nameof(CNSDK.LoginCallback), string.Join(",", settings.PlatformUserId, settings.PlatformUserName, settings.PlatformAccessToken, settings.PlatformGameId));
    }

    void Purchase(string itemId, string callbackUrl)
    {
        web.PostForm(callbackUrl, [new("transactionId", itemId)]).AsObservable().Subscribe(r =>
        {
            if (Answer(r.Text, itemId) is { } answer)
                Send(nameof(CNSDK.PurchaseResult), answer);
            else
                Send(nameof(CNSDK.PurchaseFail), r.Error ?? "no answer from the payment callback");
        });
    }

    // The callback answers {success, transactionId, error?}; anything else is no answer.
    static string? Answer(string body, string itemId)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("success", out var s) || s.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return null;
            var success = s.GetBoolean();
            var message = root.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : "";
            var id = root.TryGetProperty("transactionId", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : itemId;
            return JsonSerializer.Serialize(new CNSDK.VRMPurchaseResult { status = success ? "SUCCESS" : "FAIL", message = message, transactionId = id, success = success });
        }
        catch (JsonException) { return null; }
    }

    void Send(string method, string text) => loop.MainThread.Post(() => Receiver?.SendMessage(method, text));
}
