/*
 * Builds the game container with NetInstaller as its one installer and checks what comes out of
 * it. Two services are registered by hand, a data directory in a temporary folder and a fake
 * settings loader; the test then resolves the login services and checks their lifetimes, the nodes
 * they leave in the loop and the order of the login steps.
 */
using Engine.Core;
using Engine.Storage;
using Game.Core.Installers;
using Game.Net;
using Game.Net.Assets;
using Game.Net.Login;
using Game.Net.Platform;
using Game.Tests.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Net;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(CoreStatics.Name)]
public class NetInstallerTests
{
    [Fact]
    public void The_container_makes_the_login_with_its_services_and_the_account_socket_cycle()
    {
        // The usings unwind in reverse: the container goes first, then the loop, and the temporary
        // folder last, after the services that were given its path.
        using var temp = new TempDir();
        using var loop = new GameLoop();
        using var container = GameContainer.Build(loop, [new NetInstaller()], s =>
        {
            s.AddSingleton(new DataDirectory(temp.Path));
            s.AddSingleton<ISettingsLoading, FakeSettingsLoading>();
        });
        // The socket takes the account manager through a Lazy and the account manager takes the
        // socket itself, so resolving both shows that the cycle closes.
        var socket = container.Get<NodeSocket>();
        var accounts = container.Get<GameAccountManager>();
        Assert.Same(socket, container.Get<NodeSocket>());
        Assert.IsType<CNPlatformSDK>(container.Get<IPlatformSDK>());
        Assert.NotNull(loop.Find("CNSDK"));
        // Checked before DownloadAssetManager is requested below, so the node must already exist
        // by now.
        Assert.NotNull(loop.Find("Download Manager"));
        Assert.Equal(Path.Join(temp.Path, "Assets"), container.Get<DownloadAssetManager>().AssetsDirectory);
        // In the login list's order; without the game's installer the lite profiles know no guild.
        Assert.Equal(["FetchGadget", "FetchUserItems", "FetchUserHeros", "EmitFetchUserSoul", "EmitFetchUserMail", "EmitFetchMaze", "EmitGetUserMemberData", "EmitChannelListAndJoin", "EmitGetUserTitle", "FetchSpiritProfile",
            "EmitProfile", "EmitGetProfile", "EmitGetUserQuest", "EmitGetFriendRecord", "EmitGetSuggestedFriend", "EmitGetBonusRewardHistory", "EmitGetAllRecord", "EmitGetUserRecord", "EmitGetUserRecord",
            "EmitStoreGetUserData", "EmitGetRecord", "EmitGetProfile", "GetDailyAPBonusData", "EmitLobby", "FetchUserFormations", "FetchUserRecord",
            "EmitGetUserHeroGallery", "FetchUserData", "EmitThreeDayArenaGetRecord", "EmitGetRecord", "FetchUserRecord",
            "FetchUserRecord", "EmitGetRecord", "EmitFetch", "EmitGetRecord", "EmitGetUserData", "EmitGetLikeRecord"], container.Get<LoginDataSteps>().Fetches);
        // The comparison is by position and count, as for the fetches above, where repeats such as
        // the two EmitGetUserRecord in a row are separate entries. Adding, dropping or moving a
        // registration means changing this list too.
        Assert.Equal(["UserItemManager", "UserHeroManager", "UserGearManager", "UserSoulManager", "UserMailManager", "UserMazeManager", "UserRankingManager", "MultiBossManager", "UserGuildManager", "GuildEventRaceManager", "ChatManager", nameof(UserProfileLiteManager),
            "WelfareManager", "AuctionManager", "GuildBossEventManager", "ClanTowerManager", "UserMiniGameManager", "UserSideStoryManager", "UserVisitManager", "HeroGalleryManager", "UserBlitzManager",
            "UserFormationManager", "GachaManager", "HoroscopeManager", "UserFriendManager", "UserSpiritManager", "UserMonsterGodManager", "LocalArenaManager", "GlobalArenaManager",
            "TitleManager", "TacticSkillManager", "UserApostleManager", "CampsiteManager", "LoginRewardManager", "CheckInRewardManager", "UserQuestManager", "UserChapterManager",
            "UserDailyWishManager", "UserBattlePassManager", "UserPaymentManager", "UserPackageManager", "UserStoreManager", "MonthCardManager",
            "UserSkinEventManager", "UrEventManager", "UserCampaignTowerManager", "UserEnergyPurchaseManager", "UserAvgRecordManager",
            "PaymentEventRewardManager", "UserVipRecordManager", "UserPoseSkinManager", "NewbieTutorialManager"], container.Get<LoginDataSteps>().Registrations);
        Assert.IsType<NoGuildDataSource>(container.Get<IGuildDataSource>());
        Assert.Equal("", container.Get<UserProfileLiteManager>().GetGuildName("g1"));
        // Unlike the socket, the flow is a new object on each request, so two resolves must
        // differ.
        var flow = container.Services.GetRequiredService<LoginFlow>();
        Assert.NotSame(flow, container.Services.GetRequiredService<LoginFlow>());
        // Resolving all of the above must not log an account in.
        Assert.Null(accounts.loginInfo);
    }
}
