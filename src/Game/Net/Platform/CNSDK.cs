using System.Text.Json;
using Engine.Core;
using Game.Core;
using R3;

namespace Game.Net.Platform;

/// <summary>The platform account of the last login message.</summary>
public sealed class CNGameAC
{
    public string userId = "";
    public string name = "";
    public string accessToken = "";
    public string gameId = "";

    public override string ToString() => $"CNGameAC {{ userId = {userId}, name = {name}, gameId = {gameId} }}";
}

/// <summary>
/// The static calls of the platform SDK's class ("Init", "Login", "Purcase", "Logout",
/// "ShowCustommerSupport", "GetADID"); its answers come back as messages to the "CNSDK" object.
/// </summary>
public interface IPlatformSDKClass
{
    void CallStatic(string method, params object[] args);
    string CallStaticString(string method);
}

/// <summary>
/// The engine object "CNSDK" that talks to the platform SDK: static calls out, and the SDK's messages
/// ("LoginCallback", "LoginFailCallback", "PurchaseResult", "PurchaseFail") back in, on the main thread.
/// One login and one purchase are tracked at a time; answers go to the newest caller.
/// </summary>
public sealed class CNSDK : Component
{
    public sealed class CNPaymentResult
    {
        public string? status;
        public string? message;
        public string? transactionId;
        public bool success;
    }

    /// <summary>The JSON of the SDK's purchase message.</summary>
    public sealed class VRMPurchaseResult
    {
        public string? status { get; set; }
        public string? message { get; set; }
        public string? transactionId { get; set; }
        public bool success { get; set; }
    }

    IPlatformSDKClass sdkHelper = null!;
    Subject<CNGameAC> loginResult = new();
    Subject<CNPaymentResult>? purchaseRequest;

    /// <summary>The account of the last login message.</summary>
    public CNGameAC? currentAC { get; private set; }

    public string UserAccount { get; set; } = "";

    /// <summary>Makes the "CNSDK" object (kept across scene loads) over the SDK's class.</summary>
    public static CNSDK Create(GameLoop loop, IPlatformSDKClass sdk)
    {
        var node = new Node("CNSDK") { SurvivesSceneLoad = true };
        loop.Add(node);
        return node.AddComponent(new CNSDK { sdkHelper = sdk });
    }

    public void Init() => sdkHelper.CallStatic("Init");

    public Observable<CNGameAC> Login()
    {
        loginResult = new Subject<CNGameAC>();
        sdkHelper.CallStatic("Login");
        return loginResult;
    }

    public Observable<CNPaymentResult> Purchase(string itemId, string name, int price, string imageUrl, string desc, string callbackUrl)
    {
        var request = purchaseRequest = new Subject<CNPaymentResult>();
        sdkHelper.CallStatic("Purcase", itemId, name, price, imageUrl, desc, callbackUrl);
        return request;
    }

    public Observable<bool> Logout()
    {
        sdkHelper.CallStatic("Logout");
        return Observable.Return(true);
    }

    public void ShowCS() => sdkHelper.CallStatic("ShowCustommerSupport");

    public string GetADId() => sdkHelper.CallStaticString("GetADID");

    /// <summary>Delivers one of the SDK's messages by its method name.</summary>
    public void SendMessage(string method, string text)
    {
        switch (method)
        {
            case nameof(LoginCallback): LoginCallback(text); break;
            case nameof(LoginFailCallback): LoginFailCallback(text); break;
            case nameof(PurchaseResult): PurchaseResult(text); break;
            case nameof(PurchaseFail): PurchaseFail(text); break;
            default: Logger.Warning("CNSDK: unknown message " + method); break;
        }
    }

    /// <summary>"userId,name,accessToken,gameId": the first and the last two fields are fixed, so a name with commas keeps them in place.</summary>
    public void LoginCallback(string msg)
    {
        var parts = (msg ?? "").Split(',');
        if (parts.Length < 4)
        {
            Logger.Error("CNSDK: a login message without its four fields");
            loginResult.OnCompleted(Result.Failure(new PlatformSdkException("Invalid login result")));
            return;
        }
        var ac = new CNGameAC
        {
            userId = parts[0],
            name = string.Join(",", parts[1..^2]),
            accessToken = parts[^2],
            gameId = parts[^1],
        };
        currentAC = ac;
        loginResult.OnNext(ac);
    }

    public void LoginFailCallback(string msg) =>
        loginResult.OnCompleted(Result.Failure(new PlatformSdkException(msg ?? "")));

    public void PurchaseResult(string callback)
    {
        var request = purchaseRequest;
        if (request == null)
        {
            Logger.Warning("CNSDK: a purchase result without a purchase; ignored");
            return;
        }
        VRMPurchaseResult? result = null;
        try { result = JsonSerializer.Deserialize<VRMPurchaseResult>(callback ?? ""); }
        catch (JsonException e) { Logger.LogException(e); }
        if (result == null)
        {
            request.OnCompleted(Result.Failure(new PlatformSdkException("Invalid result format")));
            return;
        }
        request.OnNext(new CNPaymentResult { status = result.status, message = result.message, transactionId = result.transactionId, success = result.success });
        request.OnCompleted();
    }

    public void PurchaseFail(string callback)
    {
        var request = purchaseRequest;
        if (request == null)
        {
            Logger.Warning("CNSDK: a purchase failure without a purchase; ignored");
            return;
        }
        request.OnCompleted(Result.Failure(new PlatformSdkException("Purchase Fail:" + callback)));
    }
}
