using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Settings;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Game.Core.Installers;

/// <summary>
/// The client's long-lived services, every one a single instance, bound in this order: the platform
/// SDK through its interface, the eager services (made right after the container is built, in this
/// order), two managers made from templates, and the rest made on first injection.
/// The full list stays here so that the order is visible: a binding whose class does not exist yet
/// stays commented in its place, and the change that builds the class enables its line.
/// A service that refers back to one that refers to it takes the far side as <c>Lazy&lt;T&gt;</c>.
/// The connection's services are bound by <c>Game.Net.NetInstaller</c>, together with the transport,
/// web and storage services they rest on; the host installs it after this one, and
/// <see cref="EagerServices"/> makes the eager ones among the game's, in their places.
/// </summary>
public sealed class GameInstaller : IInstaller
{
    /// <summary>Template carrying the <c>GuildBossEventManager</c> component.</summary>
    public UiTemplate? guildBossEventManagerPrefab = new(nameof(GuildBossEventManager), GuildBossEventManager.BuildTemplate);

    /// <summary>Template carrying the <c>AuctionManager</c> component.</summary>
    public UiTemplate? auctionManagerPrefab = new(nameof(AuctionManager), AuctionManager.BuildTemplate);

    /// <summary>The eager services in the order they are made, whichever installer binds each.</summary>
    public static readonly Type[] EagerServices =
    [
        typeof(IconAnimationManager), typeof(NodeSocket), typeof(UIMemoryPool), typeof(UserItemManager),
        typeof(GameAccountManager), typeof(Game.Battle.BattleManager), typeof(Game.Battle.BattleServer),
        typeof(Game.Net.Assets.DownloadAssetManager), typeof(Game.Net.Login.ServerSettingManager), typeof(MultiBossManager),
        typeof(GuildEventRaceManager), typeof(PlayerPrefsManager), typeof(UserGuildManager), typeof(UserSkinEventManager),
        typeof(SkinEventSettingManager), typeof(SkinEventRewardSettingManager),
    ];

    public void InstallBindings(Bindings b)
    {
        b.EagerOrder(EagerServices);
        // b.Interface<IPlatformSDK, CNPlatformSDK>();                                  //   1, connection, bound by Game.Net.NetInstaller
        b.Eager<IconAnimationManager>();                                                //   2, UI
        // b.Eager<NodeSocket>();                                                       //   3, connection, bound by Game.Net.NetInstaller
        b.Eager<UIMemoryPool>();                                                        //   4, UI
        b.Eager<UserItemManager>();                                                     //   5, player data
        // b.Eager<GameAccountManager>();                                               //   6, connection, bound by Game.Net.NetInstaller
        b.Eager<Game.Battle.BattleManager>();                                           //   7, battle
        b.Eager<Game.Battle.BattleServer>();                                            //   8, battle
        // b.Eager<DownloadAssetManager>();                                             //   9, connection, bound by Game.Net.NetInstaller
        // b.Eager<ServerSettingManager>();                                             //  10, connection, bound by Game.Net.NetInstaller
        b.Eager<MultiBossManager>();                                                    //  11, economy and mode data
        b.Eager<GuildEventRaceManager>();                                               //  12, guild and social data
        // b.Eager<PlayerPrefsManager>();                                               //  13, connection, bound by Game.Net.NetInstaller
        b.Single<GearSettingManager>();                                              //  14, settings table
        b.Single<GearStatManager>();                                                    //  15, player data
        b.Single<GearLevelSettingManager>();                                         //  16, settings table
        b.Single<GearMasterLevelUpSettingManager>();                                 //  17, settings table
        b.Single<GearMasterRaritySettingManager>();                                  //  18, settings table
        b.Single<GearMasterUpgradeSettingManager>();                                 //  19, settings table
        b.Single<GearMasterValueSettingManager>();                                   //  20, settings table
        b.Single<GearQualitySettingManager>();                                       //  21, settings table
        b.Single<GearRaritySettingManager>();                                        //  22, settings table
        b.Single<GearUpgradeSettingManager>();                                       //  23, settings table
        b.Single<GearValueSettingManager>();                                         //  24, settings table
        b.Single<GearValueUpgradeItemSettingManager>();                              //  25, settings table
        b.Single<GearValueTalentSettingManager>();                                   //  26, settings table
        b.Single<GearUpgradeTalentSettingManager>();                                 //  27, settings table
        b.Single<GearValueRankUpCritWeightSettingManager>();                         //  28, settings table
        b.Single<HeroSettingManager>();                                              //  29, settings table
        b.Single<HeroStarSettingManager>();                                          //  30, settings table
        b.Single<HeroRaritySettingManager>();                                        //  31, settings table
        b.Single<HeroPotentialSettingManager>();                                     //  32, settings table
        b.Single<HeroTalentSettingManager>();                                        //  33, settings table
        b.Single<HeroTalentUpgradeSettingManager>();                                 //  34, settings table
        b.Single<HeroTalentStatSettingManager>();                                    //  35, settings table
        b.Single<HeroAwakeningSettingManager>();                                     //  36, settings table
        b.Single<HeroAwakeningCostSettingManager>();                                 //  37, settings table
        b.Single<HeroStatManager>();                                                    //  38, player data
        b.Single<HeroLevelSettingManager>();                                         //  39, settings table
        b.Single<HeroLevelExpCostSettingManager>();                                  //  40, settings table
        b.Single<HeroKizunaSettingManager>();                                        //  41, settings table
        b.Single<HeroHeroSpecialKizunaSettingManager>();                             //  42, settings table
        b.Single<ChapterSettingManager>();                                           //  43, settings table
        b.Single<BattleSettingManager>();                                            //  44, settings table
        b.Single<ChapterProgressRewardSettingManager>();                             //  45, settings table
        b.Single<ChapterBonusRewardSettingManager>();                                //  46, settings table
        b.Single<ChapterUnlockRequirementManager>();                                 //  47, settings table
        b.Single<EnemySettingManager>();                                             //  48, settings table
        b.Single<SkillDisplaySettingManager>();                                      //  49, settings table
        b.Single<BuffDisplaySettingManager>();                                       //  50, settings table
        b.Single<UserChapterManager>();                                                 //  51, economy and mode data
        b.Single<ItemUsageSettingManager>();                                         //  52, settings table
        b.Single<ItemSettingManager>();                                              //  53, settings table
        b.Single<SoulExpSettingManager>();                                           //  54, settings table
        b.Single<SoulLevelSettingManager>();                                         //  55, settings table
        b.Single<SoulRandomEffectSettingManager>();                                  //  56, settings table
        b.Single<SoulSetEffectSettingManager>();                                     //  57, settings table
        b.Single<SoulSettingManager>();                                              //  58, settings table
        b.Single<SoulSkillSettingManager>();                                         //  59, settings table
        b.Single<SoulMergeSettingManager>();                                         //  60, settings table
        b.Single<SettingManagerController>();                                        //  61, settings table
        b.Single<UserHeroManager>();                                                    //  62, player data
        b.Single<UserFormationManager>();                                               //  63, player data
        b.Single<UserGearManager>();                                                    //  64, player data
        b.Single<UserSoulManager>();                                                    //  65, player data
        b.Single<ChatManager>();                                                        //  66, guild and social data
        // b.Single<UserProfileLiteManager>();                                          //  67, connection, bound by Game.Net.NetInstaller
        b.Single<UserLevelSettingManager>();                                         //  68, player data
        b.Single<GameSystemReqiureLevelSettingManager>();                            //  69, economy and mode data
        b.Single<TotlePowerManager>();                                                  //  70, player data
        b.Single<GuildSettingManager>();                                             //  71, settings table
        b.Single<GuildHallLevelSettingManager>();                                    //  72, settings table
        b.Single<GuildBuildingSettingManager>();                                     //  73, settings table
        b.Single<GuildActiveRewardSettingManager>();                                 //  74, settings table
        b.Single<GuildWorshipSettingManager>();                                      //  75, settings table
        b.Single<GuildWorshipRewardSettingManager>();                                //  76, settings table
        b.Single<GuildRedPocketSettingManager>();                                    //  77, settings table
        b.Single<GuildShopLevelSettingManager>();                                    //  78, settings table
        b.Single<GuildShopPoolSettingManager>();                                     //  79, settings table
        b.Single<GuildActivitySourceSettingManager>();                               //  80, settings table
        b.Single<GuildWeeklyRankingRewardSettingManager>();                          //  81, settings table
        b.Eager<UserGuildManager>();                                                    //  82, guild and social data
        b.Single<BotSettingManager>();                                               //  83, settings table
        b.Single<BotTeamDetailManager>();                                            //  84, settings table
        b.Single<HoroscopeLevelSettingManager>();                                    //  85, settings table
        b.Single<HoroscopeSettingManager>();                                         //  86, settings table
        b.Single<MazeStarRewardSettingManager>();                                    //  87, settings table
        b.Single<MazeStatBonusManager>();                                            //  88, settings table
        b.Single<MazeSettingManager>();                                              //  89, settings table
        b.Single<MazeShopSettingManager>();                                          //  90, settings table
        b.Single<AirshipRacingSettingManager>();                                     //  91, settings table
        b.Single<AirshipRacingItemSettingManager>();                                 //  92, settings table
        b.Single<AirshipRacingCheerSettingManager>();                                //  93, settings table
        b.Single<AirshipRacingGuildRankRewardSettingManager>();                      //  94, settings table
        b.Single<AirshipRacingMailRewardSettingManager>();                           //  95, settings table
        b.Single<GuildBossEventSettingManager>();                                    //  96, settings table
        b.Single<GuildBossEventGuildRankGuildRewardSettingManager>();                //  97, settings table
        b.Single<GuildBossEventBossSettingManager>();                                //  98, settings table
        b.Template<GuildBossEventManager>(guildBossEventManagerPrefab);                 //  99, guild and social data
        b.Template<AuctionManager>(auctionManagerPrefab);                               // 100, guild and social data
        b.Single<AuctionSettingManager>();                                           // 101, settings table
        b.Single<GuildEventOccupiedDeclareWarManager>();                                // 102, guild and social data
        b.Single<GuildEventOccupiedGameManager>();                                      // 103, guild and social data
        b.Single<GuildOccupiedEventSettingManager>();                                // 104, settings table
        b.Single<GuildOccupiedEventCitySettingManager>();                            // 105, settings table
        b.Single<GuildOccupiedEventRegionSettingManager>();                          // 106, settings table
        b.Single<GuildEventContestManager>();                                           // 107, guild and social data
        b.Single<GuildContestEventSettingManager>();                                 // 108, settings table
        b.Single<GuildContestEventStageSettingManager>();                            // 109, settings table
        b.Single<AVGSettingManager>();                                               // 110, settings table
        b.Single<AVGConversationSettingManager>();                                   // 111, settings table
        b.Single<AVGSpineSettingManager>();                                          // 112, settings table
        b.Single<AVGManager>();                                                         // 113, economy and mode data
        b.Single<AVGAlbumSettingManager>();                                          // 114, settings table
        b.Single<UserAvgRecordManager>();                                               // 115, economy and mode data
        b.Single<WelfareManager>();                                                     // 116, economy and mode data
        b.Single<WelfareDailyAPBonusSettingManager>();                               // 117, settings table
        b.Single<UserMailManager>();                                                    // 118, guild and social data
        b.Single<UserMazeManager>();                                                    // 119, economy and mode data
        b.Single<HoroscopeManager>();                                                   // 120, player data
        b.Single<UserFriendManager>();                                                  // 121, guild and social data
        b.Single<MiniGameSettingManager>();                                          // 122, settings table
        b.Single<MiniGameOptionSettingManager>();                                    // 123, settings table
        b.Single<MiniGameRewardSettingManager>();                                    // 124, settings table
        b.Single<UserMiniGameManager>();                                                // 125, economy and mode data
        b.Single<ClanTowerManager>();                                                   // 126, economy and mode data
        b.Single<ClanTowerSettingManager>();                                         // 127, settings table
        b.Single<ClanTowerChapterSettingManager>();                                  // 128, settings table
        b.Single<ClanTowerRewardSettingManager>();                                   // 129, settings table
        b.Single<ClanTowerEnemySettingManager>();                                    // 130, settings table
        b.Single<TitleManager>();                                                       // 131, player data
        b.Single<TitleSettingManager>();                                             // 132, settings table
        b.Single<TacticSkillManager>();                                                 // 133, player data
        b.Single<TacticGroupSettingManager>();                                       // 134, settings table
        b.Single<TacticSkillSettingManager>();                                       // 135, settings table
        b.Single<ProcessLockManager>();                                                 // 136, economy and mode data
        b.Single<TutorManager>();                                                       // 137, economy and mode data
        b.Single<NewbieTutorialManager>();                                              // 138, economy and mode data
        b.Single<SideStorySettingManager>();                                         // 139, settings table
        b.Single<SideStoryBattleSettingManager>();                                   // 140, settings table
        b.Single<UserSideStoryManager>();                                               // 141, economy and mode data
        b.Single<HeroGalleryManager>();                                                 // 142, player data
        b.Single<HeroGallerySettingManager>();                                       // 143, settings table
        b.Single<CampaignTowerSystemSettingManager>();                               // 144, settings table
        b.Single<CampaignTowerLevelSettingManager>();                                // 145, settings table
        b.Single<CampaignTowerLevelConditionSettingManager>();                       // 146, settings table
        b.Single<CampaignTowerEnemySettingManager>();                                // 147, settings table
        b.Single<CampaignTowerDispatchTaskSettingManager>();                         // 148, settings table
        b.Single<CampaignTowerDispatchTaskConditionSettingManager>();                // 149, settings table
        b.Single<VisitSettingManager>();                                             // 150, settings table
        b.Single<UserVisitManager>();                                                   // 151, economy and mode data
        b.Single<BlitzManager>();                                                    // 152, settings table
        b.Single<UserBlitzManager>();                                                   // 153, economy and mode data
        b.Single<LocalArenaManager>();                                                  // 154, economy and mode data
        b.Single<LocalArenaSystemSettingManager>();                                  // 155, settings table
        b.Single<LocalArenaRankingRewardSettingManager>();                           // 156, settings table
        b.Single<LocalArenaDailyRankingRewardSettingManager>();                      // 157, settings table
        b.Single<LocalArenaBattleWinRewardSettingManager>();                         // 158, settings table
        b.Single<LocalArenaBattleCountPurchaseSettingManager>();                     // 159, settings table
        b.Single<ThreeDayArenaSettingManager>();                                     // 160, settings table
        b.Single<ThreeDayArenaRewardSettingManager>();                               // 161, settings table
        b.Single<ThreeDayArenaPersonRewardSettingManager>();                         // 162, settings table
        b.Single<GlobalArenaManager>();                                                 // 163, economy and mode data
        b.Single<GlobalArenaSystemSettingManager>();                                 // 164, settings table
        b.Single<GlobalArenaRankGroupSettingManager>();                              // 165, settings table
        b.Single<GlobalArenaRankGroupQuestRewardSettingManager>();                   // 166, settings table
        b.Single<GlobalArenaDailyQuestRewardSettingManager>();                       // 167, settings table
        b.Single<GlobalArenaSeasonRewardSettingManager>();                           // 168, settings table
        b.Single<GachaManager>();                                                       // 169, economy and mode data
        b.Single<GachaSettingManager>();                                             // 170, settings table
        b.Single<GachaRewardSettingManager>();                                       // 171, settings table
        b.Single<GachaTrackRewardSettingManager>();                                  // 172, settings table
        b.Single<GachaWishItemSettingManager>();                                     // 173, settings table
        b.Single<UserSpiritManager>();                                                  // 174, player data
        b.Single<SpiritEntrySettingManager>();                                       // 175, player data
        b.Single<SpiritSkillSettingManager>();                                       // 176, player data
        b.Single<CampsiteManager>();                                                    // 177, economy and mode data
        b.Single<CampsiteSettingManager>();                                          // 178, settings table
        b.Single<CampsiteBonusSettingManager>();                                     // 179, settings table
        b.Single<MonsterGodSettingManager>();                                        // 180, player data
        b.Single<MonsterGodEnhancementSettingManager>();                             // 181, player data
        b.Single<MonsterGodResonanceSettingManager>();                               // 182, player data
        b.Single<MonsterGodSystemSettingManager>();                                  // 183, player data
        b.Single<MonsterGodTalentLevelSettingManager>();                             // 184, player data
        b.Single<MonsterGodTalentLevelupCostSettingManager>();                       // 185, player data
        b.Single<MonsterGodTalentSettingManager>();                                  // 186, player data
        b.Single<UserMonsterGodManager>();                                              // 187, player data
        b.Single<UserApostleManager>();                                                 // 188, economy and mode data
        b.Single<ApostleSettingManager>();                                           // 189, settings table
        b.Single<ApostleSystemSettingManager>();                                     // 190, settings table
        b.Single<ApostleTalkConversationManager>();                                  // 191, settings table
        b.Single<ApostleChapterManager>();                                           // 192, settings table
        b.Single<ApostleGreetingConversationManager>();                              // 193, settings table
        b.Single<ApostleObeyLevelManager>();                                         // 194, settings table
        b.Single<ApostleGiftSettingManager>();                                       // 195, settings table
        b.Single<ApostleGiftConversationManager>();                                  // 196, settings table
        b.Single<ApostleChapterPoseConversationManager>();                           // 197, settings table
        b.Single<LoginRewardManager>();                                                 // 198, economy and mode data
        b.Single<LoginRewardSettingManager>();                                       // 199, settings table
        b.Single<CheckInRewardManager>();                                               // 200, economy and mode data
        b.Single<CheckInRewardSettingManager>();                                     // 201, settings table
        b.Single<DailyQuestSettingManager>();                                        // 202, settings table
        b.Single<WeeklyQuestSettingManager>();                                       // 203, settings table
        b.Single<AchievementSettingManager>();                                       // 204, settings table
        b.Single<DailyActivityRewardSettingManager>();                               // 205, settings table
        b.Single<UserQuestManager>();                                                   // 206, economy and mode data
        b.Single<MultiBossBattleSettingManager>();                                   // 207, settings table
        b.Single<MultiBossSettingManager>();                                         // 208, settings table
        b.Single<MultiBossSkillDetailManager>();                                     // 209, settings table
        b.Single<MultiBossStageSettingManager>();                                    // 210, settings table
        b.Single<MultiBossUnlockStageSettingManager>();                              // 211, settings table
        b.Single<UserPaymentManager>();                                                 // 212, economy and mode data
        b.Single<MallPackageSettingManager>();                                       // 213, settings table
        b.Single<UserPackageManager>();                                                 // 214, economy and mode data
        b.Single<StoreSettingManager>();                                             // 215, settings table
        b.Single<StoreItemPoolSettingManager>();                                     // 216, settings table
        b.Single<UserStoreManager>();                                                   // 217, economy and mode data
        b.Single<PackageOnceTriggerSettingManager>();                                // 218, settings table
        b.Single<UserVipRecordManager>();                                               // 219, economy and mode data
        b.Single<VipSettingManager>();                                               // 220, settings table
        b.Single<DailyWishRewardSettingManager>();                                   // 221, settings table
        b.Single<UserDailyWishManager>();                                               // 222, economy and mode data
        b.Single<EnergyPurchaseSettingManager>();                                    // 223, settings table
        b.Single<UserEnergyPurchaseManager>();                                          // 224, economy and mode data
        b.Single<BattlePassSettingManager>();                                        // 225, settings table
        b.Single<BattlePassBenefitSettingManager>();                                 // 226, settings table
        b.Single<BattlePassProductSettingManager>();                                 // 227, settings table
        b.Single<UserBattlePassManager>();                                              // 228, economy and mode data
        b.Single<MonthCardManager>();                                                   // 229, economy and mode data
        b.Single<MonthCardSettingManager>();                                         // 230, settings table
        b.Single<PaymentEventRewardSettingManager>();                                // 231, settings table
        b.Single<PaymentEventRewardManager>();                                          // 232, economy and mode data
        b.Eager<UserSkinEventManager>();                                                // 233, economy and mode data
        b.Eager<SkinEventSettingManager>();                                          // 234, settings table
        b.Eager<SkinEventRewardSettingManager>();                                    // 235, settings table
        b.Single<UserCampaignTowerManager>();                                           // 236, economy and mode data
        b.Single<ItemIconUtility>();                                                    // 237, UI
        b.Single<UserRankingManager>();                                                 // 238, guild and social data
        b.Single<UrEventManager>();                                                     // 239, economy and mode data
        b.Single<UrEventQuestSettingManager>();                                      // 240, settings table
        b.Single<UrEventQuestPointRewardSettingManager>();                           // 241, settings table
        b.Single<UserPoseSkinManager>();                                                // 242, player data
        b.Single<CharacterSkinSettingManager>();                                     // 243, settings table
        b.Single<CharacterPoseConversationSettingManager>();                         // 244, settings table
        b.Single<CharacterPoseUnlockSettinggManager>();                              // 245, settings table
        b.Single<GadgetSettingManager>();                                            // 246, settings table

        // Outside the list: what the battle scene takes from other managers.
        b.Services.TryAddSingleton<Game.Battle.IEquippedSkins, Game.Battle.PoseSkinsEquipped>();
        b.Services.TryAddSingleton<Game.Battle.IFunctionLocks, Game.Battle.ProcessLocks>();
        b.Services.TryAddSingleton<Game.Battle.IHeroBackgroundSpines, Game.Battle.HeroBackgroundSpines>();
        // The battle hand-off as the tutorial and the global arena's replays take it.
        b.Services.TryAddSingleton<IBattleLauncher>(sp => sp.GetRequiredService<Game.Battle.BattleManager>());
        b.Services.TryAddSingleton<IBattleReplayHandOff>(sp => sp.GetRequiredService<Game.Battle.BattleManager>());
        // The stage page's auto-battle chain as the battle scene tells it.
        b.Services.TryAddSingleton<Game.Battle.Scene.IStageBattleAuto, Game.Screens.Modes.Stages.StageBattleAutoBridge>();

        // Outside the list: where the settings tables are read from, and their load controller.
        b.Single<SettingsSource>();
        b.Single<SettingManagerController>();

        // What the common widgets read of the managers, through their interfaces (a test's own fakes win).
        b.Services.TryAddSingleton<IUserItemCounts>(sp => sp.GetRequiredService<UserItemManager>());
        b.Services.TryAddSingleton<IUserAccount>(sp => sp.GetRequiredService<GameAccountManager>());
        b.Services.TryAddSingleton<IPlayerPrefs>(sp => sp.GetRequiredService<PlayerPrefsManager>());
        b.Services.TryAddSingleton<ITriggerPackages>(sp => sp.GetRequiredService<UserPackageManager>());
        b.Services.TryAddSingleton(sp => new Game.Ui.Figures.HeroFigures(sp.GetService<HeroSettingManager>()));
        b.Services.TryAddSingleton(sp => new Game.Screens.Story.Companion.CompanionLooks(sp.GetRequiredService<ApostleSettingManager>(),
            sp.GetRequiredService<AVGSettingManager>(), sp.GetRequiredService<AVGConversationSettingManager>(), sp.GetService<HeroSettingManager>()));
        b.Services.TryAddSingleton<Game.Ui.Theme.IArtSource>(sp => sp.GetRequiredService<Game.Ui.Figures.HeroFigures>());
        b.Services.TryAddSingleton<IHeroSpines>(sp => new HeroSpines(sp.GetService<Game.Core.Resources.ResourceManager>(), sp.GetService<Game.Ui.Figures.HeroFigures>()));
        b.Services.TryAddSingleton<IUserSouls>(sp => sp.GetRequiredService<UserSoulManager>());
        b.Services.TryAddSingleton<IBattlePower>(sp => sp.GetRequiredService<TotlePowerManager>());
        b.Services.TryAddSingleton<ICampsiteBonus>(sp => new CampsiteBonus(sp.GetRequiredService<CampsiteManager>()));
        // The newbie tutorial as the login and the main scene's entry see it.
        b.Services.TryAddSingleton<Game.Net.Login.ILoginTutorial>(sp => sp.GetRequiredService<NewbieTutorialManager>());
        b.Services.TryAddSingleton<Game.Core.MainPage.IMainSceneTutorial>(sp => sp.GetRequiredService<NewbieTutorialManager>());
        b.Services.TryAddSingleton<IMultiBossProfile>(sp => sp.GetRequiredService<MultiBossManager>());
        b.Services.TryAddSingleton<ISevenDayCheckIn>(sp => sp.GetRequiredService<CheckInRewardManager>());
        // The guild and social managers as the other managers, the home page and the lite-profile cache see them.
        b.Services.TryAddSingleton<IChatSender>(sp => sp.GetRequiredService<ChatManager>());
        b.Services.TryAddSingleton<IChatUnread>(sp => sp.GetRequiredService<ChatManager>());
        // Social screens: the chat's emoji, the rich text's sprite set of every text of the loop.
        b.Eager<Game.Screens.Social.Chat.ChatEmojiSprites>();
        // A raid team's invitation is put to the invitee wherever he is; a join from it or from the chat opens the lobby.
        b.Eager<Game.Screens.Modes.MultiBoss.MultiBossJoining>();
        b.Services.TryAddSingleton<Game.Screens.Social.BulletScreen.BulletScreenHost>();
        b.Services.TryAddSingleton<Game.Ui.IBulletScreenContent>(sp => sp.GetRequiredService<Game.Screens.Social.BulletScreen.BulletScreenHost>());
        b.Services.TryAddSingleton<IMailNotice>(sp => sp.GetRequiredService<UserMailManager>());
        b.Services.TryAddSingleton<IGuildMembership>(sp => sp.GetRequiredService<UserGuildManager>());
        b.Services.TryAddSingleton<IGuildDataSource>(sp => sp.GetRequiredService<UserGuildManager>());
        b.Services.TryAddSingleton<RedPocketAchievements>();
        b.Services.TryAddSingleton<IFriendPoints>(sp => sp.GetRequiredService<UserFriendManager>());
    }
}
