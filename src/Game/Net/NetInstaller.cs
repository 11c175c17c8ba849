using Engine.Core;
using Engine.Storage;
using Engine.Web;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Data.Economy;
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
        s.TryAddSingleton<IGuildDataSource, NoGuildDataSource>();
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
        steps.AddRegistration(6, nameof(UserMazeManager), () => sp.GetRequiredService<UserMazeManager>().Register());
        steps.AddRegistration(8, nameof(MultiBossManager), () => sp.GetRequiredService<MultiBossManager>().Register());
        if (sp.GetService<IGuildDataSource>() != null)
            steps.AddRegistration(12, nameof(UserProfileLiteManager), () => sp.GetRequiredService<UserProfileLiteManager>().Register());
        steps.AddRegistration(25, nameof(UserFormationManager), () => sp.GetRequiredService<UserFormationManager>().Register());
        steps.AddRegistration(31, nameof(LocalArenaManager), () => sp.GetRequiredService<LocalArenaManager>().Register());
        steps.AddRegistration(32, nameof(GlobalArenaManager), () => sp.GetRequiredService<GlobalArenaManager>().Register());
        steps.AddRegistration(33, nameof(TitleManager), () => sp.GetRequiredService<TitleManager>().Register());
        steps.AddRegistration(35, nameof(UserApostleManager), () => sp.GetRequiredService<UserApostleManager>().Register());
        steps.AddRegistration(53, nameof(UserPoseSkinManager), () => sp.GetRequiredService<UserPoseSkinManager>().Register());
        steps.AddFetch(1, nameof(GameAccountManager.FetchGadget), _ => sp.GetRequiredService<GameAccountManager>().FetchGadget());
        steps.AddFetch(2, nameof(UserItemManager.FetchUserItems), _ => sp.GetRequiredService<UserItemManager>().FetchUserItems());
        steps.AddFetch(3, nameof(UserHeroManager.FetchUserHeros), _ => sp.GetRequiredService<UserHeroManager>().FetchUserHeros());
        steps.AddFetch(6, nameof(UserMazeManager.EmitFetchMaze), _ => sp.GetRequiredService<UserMazeManager>().EmitFetchMaze());
        steps.AddFetch(9, nameof(TitleManager.EmitGetUserTitle), _ => sp.GetRequiredService<TitleManager>().EmitGetUserTitle());
        steps.AddFetch(22, nameof(MultiBossManager.EmitGetProfile), _ => sp.GetRequiredService<MultiBossManager>().EmitGetProfile());
        steps.AddFetch(25, nameof(UserFormationManager.FetchUserFormations), _ => sp.GetRequiredService<UserFormationManager>().FetchUserFormations());
        steps.AddFetch(27, nameof(LocalArenaManager.FetchUserData), _ => sp.GetRequiredService<LocalArenaManager>().FetchUserData());
        steps.AddFetch(28, nameof(LocalArenaManager.EmitThreeDayArenaGetRecord), _ => sp.GetRequiredService<LocalArenaManager>().EmitThreeDayArenaGetRecord());
        steps.AddFetch(29, nameof(UserApostleManager.EmitGetRecord), _ => sp.GetRequiredService<UserApostleManager>().EmitGetRecord());
        steps.AddRegistration(13, nameof(WelfareManager), () => sp.GetRequiredService<WelfareManager>().Register());
        steps.AddRegistration(19, nameof(ClanTowerManager), () => sp.GetRequiredService<ClanTowerManager>().Register());
        steps.AddRegistration(20, nameof(UserMiniGameManager), () => sp.GetRequiredService<UserMiniGameManager>().Register());
        steps.AddRegistration(24, nameof(UserBlitzManager), () => sp.GetRequiredService<UserBlitzManager>().Register());
        steps.AddRegistration(36, nameof(CampsiteManager), () => sp.GetRequiredService<CampsiteManager>().Register());
        steps.AddRegistration(37, nameof(LoginRewardManager), () => sp.GetRequiredService<LoginRewardManager>().Register());
        steps.AddRegistration(38, nameof(CheckInRewardManager), () => sp.GetRequiredService<CheckInRewardManager>().Register());
        steps.AddRegistration(40, nameof(UserChapterManager), () => sp.GetRequiredService<UserChapterManager>().Register());
        steps.AddRegistration(45, nameof(UserStoreManager), () => sp.GetRequiredService<UserStoreManager>().Register());
        steps.AddRegistration(48, nameof(UserCampaignTowerManager), () => sp.GetRequiredService<UserCampaignTowerManager>().Register());
        steps.AddRegistration(49, nameof(UserEnergyPurchaseManager), () => sp.GetRequiredService<UserEnergyPurchaseManager>().Register());
        steps.AddRegistration(50, nameof(UserAvgRecordManager), () => sp.GetRequiredService<UserAvgRecordManager>().Register());
        steps.AddRegistration(54, nameof(NewbieTutorialManager), () => sp.GetRequiredService<NewbieTutorialManager>().Register());
        steps.AddFetch(12, nameof(CampsiteManager.EmitGetProfile), _ => sp.GetRequiredService<CampsiteManager>().EmitGetProfile());
        steps.AddFetch(16, nameof(UserChapterManager.EmitGetBonusRewardHistory), _ => sp.GetRequiredService<UserChapterManager>().EmitGetBonusRewardHistory());
        steps.AddFetch(18, nameof(UserCampaignTowerManager.EmitGetUserRecord), _ => sp.GetRequiredService<UserCampaignTowerManager>().EmitGetUserRecord());
        steps.AddFetch(19, nameof(UserEnergyPurchaseManager.EmitGetUserRecord), _ => sp.GetRequiredService<UserEnergyPurchaseManager>().EmitGetUserRecord());
        steps.AddFetch(20, nameof(UserStoreManager.EmitStoreGetUserData), _ => sp.GetRequiredService<UserStoreManager>().EmitStoreGetUserData());
        steps.AddFetch(23, nameof(WelfareManager.GetDailyAPBonusData), _ => sp.GetRequiredService<WelfareManager>().GetDailyAPBonusData());
        steps.AddFetch(24, nameof(ClanTowerManager.EmitLobby), _ => sp.GetRequiredService<ClanTowerManager>().EmitLobby());
        steps.AddFetch(30, nameof(LoginRewardManager.FetchUserRecord), _ => sp.GetRequiredService<LoginRewardManager>().FetchUserRecord());
        steps.AddFetch(31, nameof(CheckInRewardManager.FetchUserRecord), _ => sp.GetRequiredService<CheckInRewardManager>().FetchUserRecord());
        steps.AddFetch(32, nameof(UserAvgRecordManager.EmitGetRecord), _ => sp.GetRequiredService<UserAvgRecordManager>().EmitGetRecord());
        return steps;
    }
}
