using Engine.Core;
using Engine.Storage;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Net.Platform;

/// <summary>
/// A development stand-in of the platform SDK: the login asks for an id in a text popup (the last one
/// offered again) and logs in with it as both id and token; payments always fail. Bind it in place of
/// the game's SDK to try accounts by hand.
/// </summary>
public sealed class DemoPlatormSDK(
    UIManager uiManager,
    [FromKeyedServices(InjectedObjectID.InputTextPopup)] UiTemplate inputTextPopup,
    PreferenceStore preferences) : IPlatformSDK
{
    public const string LoginIdKey = "loginId";

    readonly UIManager uiManager = uiManager;
    readonly UiTemplate inputTextPopup = inputTextPopup;

    public string UserId { get; set; } = "";
    public string Token { get; set; } = "";

    public void Init() { }

    public Observable<PlatformAccountInfo> Login()
    {
        var result = new Subject<PlatformAccountInfo>();
        var popup = uiManager.ShowPopup<InputTextPopup>(inputTextPopup);
        popup.Setup(preferences.GetString(LoginIdKey, ""));
        popup.inputValue.Subscribe(v =>
        {
            result.OnNext(new PlatformAccountInfo(v, v));
            preferences.SetString(LoginIdKey, v);
            preferences.Save();
            popup.OnClose();
        }).AddTo(popup);
        return result;
    }

    public Observable<PlatformPaymentStatus> Purchase(string transaction, string name, string imageUrl, string price, string description, string callbackUrl) =>
        Observable.Return(new PlatformPaymentStatus("", "", "", false));
}
