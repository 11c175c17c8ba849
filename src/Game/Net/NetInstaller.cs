using Engine.Core;
using Engine.Storage;
using Engine.Web;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Assets;
using Game.Net.Login;
using Game.Net.Platform;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Game.Net;

/// <summary>
/// The bindings of the connection, the login and the asset update, in the order of the game's installer
/// (platform SDK, socket, account, asset update, server list, preferences), with the services they rest on.
/// The host binds its own <see cref="ClientSettings"/>, <see cref="DataDirectory"/> and
/// <see cref="PreferenceStore"/> first when it has them; defaults are bound otherwise.
/// </summary>
public sealed class NetInstaller : IInstaller
{
    public void InstallBindings(Bindings b)
    {
        var s = b.Services;
        s.TryAddSingleton<ClientSettings>();
        // The data folder of the configuration, so that downloads land where the resource loader and the localization read.
        s.TryAddSingleton(_ => new DataDirectory(Config.PersistentDataPath));
        s.TryAddSingleton(sp => new PreferenceStore(sp.GetRequiredService<DataDirectory>()));
        s.TryAddSingleton(sp => new WebRequests(sp.GetRequiredService<GameLoop>()));
        s.TryAddSingleton<IWebClient, EngineWebClient>();
        s.TryAddSingleton<ISocketTransportFactory, SocketIoTransportFactory>();
        s.TryAddSingleton<IAnalytics, AnalyticsRecorder>();
        s.TryAddSingleton(sp => new DesktopPlatformSDK(sp.GetRequiredService<GameLoop>(), sp.GetRequiredService<IWebClient>(), sp.GetRequiredService<ClientSettings>()));
        s.TryAddSingleton(sp =>
        {
            var sdk = sp.GetRequiredService<DesktopPlatformSDK>();
            var cnsdk = CNSDK.Create(sp.GetRequiredService<GameLoop>(), sdk);
            sdk.Receiver = cnsdk;
            return cnsdk;
        });
        s.TryAddSingleton(sp => DownloadManager.Create(sp.GetRequiredService<GameLoop>(), sp.GetRequiredService<IWebClient>()));
        s.TryAddSingleton<ISettingsLoading, SettingManagerControllerLoading>();
        s.TryAddSingleton(LoginSteps);

        b.Interface<IPlatformSDK, CNPlatformSDK>()
            .Eager<NodeSocket>()
            .Eager<GameAccountManager>()
            .Eager<DownloadAssetManager>()
            .Eager<ServerSettingManager>()
            .Eager<PlayerPrefsManager>()
            .Single<PendingRequests>()
            .Single<AssetsDownloader>()
            .Single<UserProfileLiteManager>();
        s.AddTransient<LoginFlow>();
    }

    // The registrations and fetches of entering the game that exist so far; later managers add theirs here.
    static LoginDataSteps LoginSteps(IServiceProvider sp)
    {
        var steps = new LoginDataSteps();
        steps.AddRegistration(1, nameof(UserItemManager), () => sp.GetRequiredService<UserItemManager>().Register());
        steps.AddRegistration(2, nameof(UserHeroManager), () => sp.GetRequiredService<UserHeroManager>().Register());
        steps.AddRegistration(3, nameof(UserGearManager), () => sp.GetRequiredService<UserGearManager>().Register());
        steps.AddRegistration(4, nameof(UserSoulManager), () => sp.GetRequiredService<UserSoulManager>().Register());
        if (sp.GetService<IGuildDataSource>() != null)
            steps.AddRegistration(12, nameof(UserProfileLiteManager), () => sp.GetRequiredService<UserProfileLiteManager>().Register());
        steps.AddRegistration(23, nameof(HeroGalleryManager), () => sp.GetRequiredService<HeroGalleryManager>().Register());
        steps.AddRegistration(25, nameof(UserFormationManager), () => sp.GetRequiredService<UserFormationManager>().Register());
        steps.AddRegistration(27, nameof(HoroscopeManager), () => sp.GetRequiredService<HoroscopeManager>().Register());
        steps.AddRegistration(29, nameof(UserSpiritManager), () => sp.GetRequiredService<UserSpiritManager>().Register());
        steps.AddRegistration(30, nameof(UserMonsterGodManager), () => sp.GetRequiredService<UserMonsterGodManager>().Register());
        steps.AddRegistration(33, nameof(TitleManager), () => sp.GetRequiredService<TitleManager>().Register());
        steps.AddRegistration(34, nameof(TacticSkillManager), () => sp.GetRequiredService<TacticSkillManager>().Register());
        steps.AddRegistration(53, nameof(UserPoseSkinManager), () => sp.GetRequiredService<UserPoseSkinManager>().Register());
        steps.AddFetch(1, nameof(GameAccountManager.FetchGadget), _ => sp.GetRequiredService<GameAccountManager>().FetchGadget());
        steps.AddFetch(2, nameof(UserItemManager.FetchUserItems), _ => sp.GetRequiredService<UserItemManager>().FetchUserItems());
        steps.AddFetch(3, nameof(UserHeroManager.FetchUserHeros), _ => sp.GetRequiredService<UserHeroManager>().FetchUserHeros());
        steps.AddFetch(4, nameof(UserSoulManager.EmitFetchUserSoul), _ => sp.GetRequiredService<UserSoulManager>().EmitFetchUserSoul());
        steps.AddFetch(9, nameof(TitleManager.EmitGetUserTitle), _ => sp.GetRequiredService<TitleManager>().EmitGetUserTitle());
        steps.AddFetch(10, nameof(UserSpiritManager.FetchSpiritProfile), _ => sp.GetRequiredService<UserSpiritManager>().FetchSpiritProfile());
        steps.AddFetch(11, nameof(HoroscopeManager.EmitProfile), _ => sp.GetRequiredService<HoroscopeManager>().EmitProfile());
        steps.AddFetch(25, nameof(UserFormationManager.FetchUserFormations), _ => sp.GetRequiredService<UserFormationManager>().FetchUserFormations());
        steps.AddFetch(26, nameof(UserMonsterGodManager.FetchUserRecord), _ => sp.GetRequiredService<UserMonsterGodManager>().FetchUserRecord());
        // The gallery's records at login too, so that the power has the gallery bonus before the gallery page opens.
        steps.AddFetch(26, nameof(HeroGalleryManager.EmitGetUserHeroGallery), _ => sp.GetRequiredService<HeroGalleryManager>().EmitGetUserHeroGallery());
        return steps;
    }
}
