/*
 * Sets up dependency injection for the client's network layer and builds the table of login steps
 * that the game's data managers contribute. InstallBindings only records how services are made;
 * the factories in it run later, when the container first needs each result. One of those
 * factories is LoginSteps, which fills a single shared LoginDataSteps with two separately numbered
 * lists: registrations, which call a manager's Register, and fetches, which call its request
 * methods. The steps hold the service provider and look their manager up when they run, so every
 * manager named there must be bound in the same container by then. NodeSocket is the link beneath
 * them: it refuses subscriptions until its Connect has created the client.
 */
using Engine.Core;
using Engine.Storage;
using Engine.Web;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Data.Tutorial;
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
    /// <summary>
    /// Must run after the host's own bindings, because the TryAdd calls keep whatever is already
    /// registered for a type and skip the default. GameLoop is needed by several factories but gets
    /// no binding here, so it has to be in the container before the first of them is resolved.
    /// </summary>
    public void InstallBindings(Bindings b)
    {
        // The plain container collection is used for defaults a host may replace; the Bindings
        // object itself is used further down for the managers.
        var s = b.Services;
        s.TryAddSingleton<ClientSettings>();
        // The data folder of the configuration, so that downloads land where the resource loader and the localization read.
        s.TryAddSingleton(_ => new DataDirectory(Config.PersistentDataPath));
        // Built from whichever DataDirectory won above, so a host that replaces only the directory
        // moves the default preference store along with it.
        s.TryAddSingleton(sp => new PreferenceStore(sp.GetRequiredService<DataDirectory>()));
        s.TryAddSingleton(sp => new WebRequests(sp.GetRequiredService<GameLoop>()));
        s.TryAddSingleton<IWebClient, EngineWebClient>();
        // NodeSocket takes this factory and calls Create once, in its first Connect. A host or a
        // test can swap the transport by binding its own factory beforehand.
        s.TryAddSingleton<ISocketTransportFactory, SocketIoTransportFactory>();
        s.TryAddSingleton<IAnalytics, AnalyticsRecorder>();
        // Bound under its own class, apart from the IPlatformSDK binding below, so that the CNSDK
        // factory can ask for exactly this object.
        s.TryAddSingleton(sp => new DesktopPlatformSDK(sp.GetRequiredService<GameLoop>(), sp.GetRequiredService<IWebClient>(), sp.GetRequiredService<ClientSettings>()));
        // The two SDK objects refer to each other, which constructor injection alone would reject
        // as a circular dependency. The factory breaks the circle by building one from the other
        // and then setting the link back. As a singleton factory it does this once.
        s.TryAddSingleton(sp =>
        {
            var sdk = sp.GetRequiredService<DesktopPlatformSDK>();
            var cnsdk = CNSDK.Create(sp.GetRequiredService<GameLoop>(), sdk);
            // Set here and nowhere else in this installer, so the link exists only from the moment
            // CNSDK is first resolved; resolving DesktopPlatformSDK alone does not make it.
            sdk.Receiver = cnsdk;
            return cnsdk;
        });
        s.TryAddSingleton(sp => DownloadManager.Create(sp.GetRequiredService<GameLoop>(), sp.GetRequiredService<IWebClient>()));
        s.TryAddSingleton<ISettingsLoading, SettingManagerControllerLoading>();
        // A default that keeps IGuildDataSource resolvable when no real source is bound.
        // LoginSteps tests for the presence of this service, and this default satisfies the test
        // as well as a real source does.
        s.TryAddSingleton<IGuildDataSource, NoGuildDataSource>();
        // Passes the method itself as the factory; the service type, LoginDataSteps, is inferred
        // from its return type. The list is built on first resolution and then shared.
        s.TryAddSingleton(LoginSteps);

        // These go through Bindings rather than TryAdd, so the rule that a host's earlier binding
        // wins is not given by the calls here. NodeSocket asks for a Lazy GameAccountManager,
        // which the container must be able to supply; it opens the Lazy only while connecting or
        // handling a connection change, so constructing the socket does not construct the account
        // manager.
        b.Interface<IPlatformSDK, CNPlatformSDK>()
            .Eager<NodeSocket>()
            .Eager<GameAccountManager>()
            .Eager<SessionRecovery>()
            .Eager<PartlyReadNotice>()
            .Eager<DownloadAssetManager>()
            .Eager<ServerSettingManager>()
            .Eager<PlayerPrefsManager>()
            .Single<PendingRequests>()
            .Single<AssetsDownloader>()
            .Single<UserProfileLiteManager>();
        // Transient, so each resolution gives a new flow, while the step list stays one shared
        // object. Add, unlike TryAdd, appends even when LoginFlow is already bound, and the last
        // registration is the one resolved.
        s.AddTransient<LoginFlow>();
    }

    // The registrations and fetches of entering the game that exist so far; later managers add theirs here.
    static LoginDataSteps LoginSteps(IServiceProvider sp)
    {
        // Adding a step only stores a lambda, so building the list creates no manager. A manager
        // that is not bound therefore shows up as an InvalidOperationException when its step runs,
        // not here.
        var steps = new LoginDataSteps();
        // A Register that subscribes through NodeSocket must run after Connect, since subscribing
        // without a client throws. It must also come before the manager's fetch: the socket
        // listens only to names that have a handler, and its subjects do not replay a reply to a
        // late subscriber.
        steps.AddRegistration(1, nameof(UserItemManager), () => sp.GetRequiredService<UserItemManager>().Register());
        steps.AddRegistration(2, nameof(UserHeroManager), () => sp.GetRequiredService<UserHeroManager>().Register());
        steps.AddRegistration(6, nameof(UserMazeManager), () => sp.GetRequiredService<UserMazeManager>().Register());
        steps.AddRegistration(8, nameof(MultiBossManager), () => sp.GetRequiredService<MultiBossManager>().Register());
        // The one service looked up while the list is being built. GetService gives null instead
        // of throwing when nothing is bound, and the step is then left out.
        if (sp.GetService<IGuildDataSource>() != null)
            steps.AddRegistration(12, nameof(UserProfileLiteManager), () => sp.GetRequiredService<UserProfileLiteManager>().Register());
        steps.AddRegistration(21, nameof(UserSideStoryManager), () => sp.GetRequiredService<UserSideStoryManager>().Register());
        steps.AddRegistration(22, nameof(UserVisitManager), () => sp.GetRequiredService<UserVisitManager>().Register());
        steps.AddRegistration(25, nameof(UserFormationManager), () => sp.GetRequiredService<UserFormationManager>().Register());
        steps.AddRegistration(26, nameof(GachaManager), () => sp.GetRequiredService<GachaManager>().Register());
        steps.AddRegistration(39, nameof(UserQuestManager), () => sp.GetRequiredService<UserQuestManager>().Register());
        steps.AddRegistration(41, nameof(UserDailyWishManager), () => sp.GetRequiredService<UserDailyWishManager>().Register());
        steps.AddRegistration(42, nameof(UserBattlePassManager), () => sp.GetRequiredService<UserBattlePassManager>().Register());
        steps.AddRegistration(43, nameof(UserPaymentManager), () => sp.GetRequiredService<UserPaymentManager>().Register());
        steps.AddRegistration(44, nameof(UserPackageManager), () => sp.GetRequiredService<UserPackageManager>().Register());
        steps.AddRegistration(46, nameof(MonthCardManager), () => sp.GetRequiredService<MonthCardManager>().Register());
        // Number 47 is used by two registrations, this one and the next, so a number does not
        // identify a single step. The other registration numbers from 1 to 54 occur once each.
        steps.AddRegistration(47, nameof(UserSkinEventManager), () => sp.GetRequiredService<UserSkinEventManager>().Register());
        // Not in the login's list: the UR event page of the welfare screen fetches its record.
        steps.AddRegistration(47, nameof(UrEventManager), () => sp.GetRequiredService<UrEventManager>().Register());
        steps.AddRegistration(51, nameof(PaymentEventRewardManager), () => sp.GetRequiredService<PaymentEventRewardManager>().Register());
        steps.AddRegistration(52, nameof(UserVipRecordManager), () => sp.GetRequiredService<UserVipRecordManager>().Register());
        // The calls do not follow their numbers: 52 comes just before this 31, and 35 is followed
        // by 3. Look for a free number across the whole method, not just near the last call.
        steps.AddRegistration(31, nameof(LocalArenaManager), () => sp.GetRequiredService<LocalArenaManager>().Register());
        // Only registered; no fetch is added for it in this method, whereas LocalArenaManager has
        // two.
        steps.AddRegistration(32, nameof(GlobalArenaManager), () => sp.GetRequiredService<GlobalArenaManager>().Register());
        steps.AddRegistration(33, nameof(TitleManager), () => sp.GetRequiredService<TitleManager>().Register());
        steps.AddRegistration(35, nameof(UserApostleManager), () => sp.GetRequiredService<UserApostleManager>().Register());
        steps.AddRegistration(3, nameof(UserGearManager), () => sp.GetRequiredService<UserGearManager>().Register());
        steps.AddRegistration(4, nameof(UserSoulManager), () => sp.GetRequiredService<UserSoulManager>().Register());
        steps.AddRegistration(23, nameof(HeroGalleryManager), () => sp.GetRequiredService<HeroGalleryManager>().Register());
        steps.AddRegistration(27, nameof(HoroscopeManager), () => sp.GetRequiredService<HoroscopeManager>().Register());
        steps.AddRegistration(29, nameof(UserSpiritManager), () => sp.GetRequiredService<UserSpiritManager>().Register());
        steps.AddRegistration(30, nameof(UserMonsterGodManager), () => sp.GetRequiredService<UserMonsterGodManager>().Register());
        steps.AddRegistration(34, nameof(TacticSkillManager), () => sp.GetRequiredService<TacticSkillManager>().Register());
        steps.AddRegistration(53, nameof(UserPoseSkinManager), () => sp.GetRequiredService<UserPoseSkinManager>().Register());
        // GameAccountManager has a fetch but no registration step, because NodeSocket calls its
        // Register itself during the first Connect. Adding one here would register it a second
        // time.
        steps.AddFetch(1, nameof(GameAccountManager.FetchGadget), _ => sp.GetRequiredService<GameAccountManager>().FetchGadget());
        // Fetch numbers are a separate series from registration numbers: UserItemManager is
        // registration 1 and fetch 2, UserHeroManager registration 2 and fetch 3.
        steps.AddFetch(2, nameof(UserItemManager.FetchUserItems), _ => sp.GetRequiredService<UserItemManager>().FetchUserItems());
        steps.AddFetch(3, nameof(UserHeroManager.FetchUserHeros), _ => sp.GetRequiredService<UserHeroManager>().FetchUserHeros());
        steps.AddFetch(6, nameof(UserMazeManager.EmitFetchMaze), _ => sp.GetRequiredService<UserMazeManager>().EmitFetchMaze());
        steps.AddFetch(9, nameof(TitleManager.EmitGetUserTitle), _ => sp.GetRequiredService<TitleManager>().EmitGetUserTitle());
        steps.AddFetch(13, nameof(UserQuestManager.EmitGetUserQuest), _ => sp.GetRequiredService<UserQuestManager>().EmitGetUserQuest());
        steps.AddFetch(17, nameof(MonthCardManager.EmitGetAllRecord), _ => sp.GetRequiredService<MonthCardManager>().EmitGetAllRecord());
        // nameof keeps only the last part, so this label is just "EmitGetRecord", the same as for
        // fetches 29, 32 and 34. Tell such steps apart by number, not by label.
        steps.AddFetch(21, nameof(UserPackageManager.EmitGetRecord), _ => sp.GetRequiredService<UserPackageManager>().EmitGetRecord());
        steps.AddFetch(22, nameof(MultiBossManager.EmitGetProfile), _ => sp.GetRequiredService<MultiBossManager>().EmitGetProfile());
        steps.AddFetch(25, nameof(UserFormationManager.FetchUserFormations), _ => sp.GetRequiredService<UserFormationManager>().FetchUserFormations());
        steps.AddFetch(27, nameof(LocalArenaManager.FetchUserData), _ => sp.GetRequiredService<LocalArenaManager>().FetchUserData());
        // A second request of the same manager is a step of its own with its own number; the
        // single registration 31 covers both.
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
        steps.AddFetch(33, nameof(PaymentEventRewardManager.EmitFetch), _ => sp.GetRequiredService<PaymentEventRewardManager>().EmitFetch());
        steps.AddFetch(34, nameof(UserVipRecordManager.EmitGetRecord), _ => sp.GetRequiredService<UserVipRecordManager>().EmitGetRecord());
        steps.AddFetch(35, nameof(UserSkinEventManager.EmitGetUserData), _ => sp.GetRequiredService<UserSkinEventManager>().EmitGetUserData());
        steps.AddFetch(4, nameof(UserSoulManager.EmitFetchUserSoul), _ => sp.GetRequiredService<UserSoulManager>().EmitFetchUserSoul());
        steps.AddFetch(10, nameof(UserSpiritManager.FetchSpiritProfile), _ => sp.GetRequiredService<UserSpiritManager>().FetchSpiritProfile());
        steps.AddFetch(11, nameof(HoroscopeManager.EmitProfile), _ => sp.GetRequiredService<HoroscopeManager>().EmitProfile());
        // Number 26 is shared with the gallery fetch that follows; the other fetch numbers from 1
        // to 36 occur once each.
        steps.AddFetch(26, nameof(UserMonsterGodManager.FetchUserRecord), _ => sp.GetRequiredService<UserMonsterGodManager>().FetchUserRecord());
        // The gallery's records at login too, so that the power has the gallery bonus before the gallery page opens.
        steps.AddFetch(26, nameof(HeroGalleryManager.EmitGetUserHeroGallery), _ => sp.GetRequiredService<HeroGalleryManager>().EmitGetUserHeroGallery());
        // The guild and social managers.
        steps.AddRegistration(5, nameof(UserMailManager), () => sp.GetRequiredService<UserMailManager>().Register());
        steps.AddRegistration(7, nameof(UserRankingManager), () => sp.GetRequiredService<UserRankingManager>().Register());
        steps.AddRegistration(9, nameof(UserGuildManager), () => sp.GetRequiredService<UserGuildManager>().Register());
        // The guild event managers and AuctionManager are registered without a login fetch in this
        // method.
        steps.AddRegistration(10, nameof(GuildEventRaceManager), () => sp.GetRequiredService<GuildEventRaceManager>().Register());
        steps.AddRegistration(11, nameof(ChatManager), () => sp.GetRequiredService<ChatManager>().Register());
        steps.AddRegistration(14, nameof(AuctionManager), () => sp.GetRequiredService<AuctionManager>().Register());
        steps.AddRegistration(15, nameof(GuildBossEventManager), () => sp.GetRequiredService<GuildBossEventManager>().Register());
        steps.AddRegistration(16, nameof(GuildEventOccupiedDeclareWarManager), () => sp.GetRequiredService<GuildEventOccupiedDeclareWarManager>().Register());
        steps.AddRegistration(17, nameof(GuildEventOccupiedGameManager), () => sp.GetRequiredService<GuildEventOccupiedGameManager>().Register());
        steps.AddRegistration(18, nameof(GuildEventContestManager), () => sp.GetRequiredService<GuildEventContestManager>().Register());
        steps.AddRegistration(28, nameof(UserFriendManager), () => sp.GetRequiredService<UserFriendManager>().Register());
        steps.AddFetch(5, nameof(UserMailManager.EmitFetchUserMail), _ => sp.GetRequiredService<UserMailManager>().EmitFetchUserMail());
        // The only fetch that uses the argument handed to the step; the others discard it. Keep
        // the parameter when copying this line for a request that needs the id.
        steps.AddFetch(7, nameof(UserGuildManager.EmitGetUserMemberData), id => sp.GetRequiredService<UserGuildManager>().EmitGetUserMemberData(id));
        steps.AddFetch(8, nameof(ChatManager.EmitChannelListAndJoin), _ => sp.GetRequiredService<ChatManager>().EmitChannelListAndJoin());
        steps.AddFetch(14, nameof(UserFriendManager.EmitGetFriendRecord), _ => sp.GetRequiredService<UserFriendManager>().EmitGetFriendRecord());
        steps.AddFetch(15, nameof(UserFriendManager.EmitGetSuggestedFriend), _ => sp.GetRequiredService<UserFriendManager>().EmitGetSuggestedFriend());
        steps.AddFetch(36, nameof(UserRankingManager.EmitGetLikeRecord), _ => sp.GetRequiredService<UserRankingManager>().EmitGetLikeRecord());
        // The container keeps this instance, so a step added to it later is seen by everyone who
        // resolves LoginDataSteps.
        return steps;
    }
}
