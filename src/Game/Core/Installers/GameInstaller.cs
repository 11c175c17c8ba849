using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Data.Economy;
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
/// stays commented in its place, and the issue that builds the class enables its line.
/// A service that refers back to one that refers to it takes the far side as <c>Lazy&lt;T&gt;</c>.
/// The connection's services (subsystem 4) are bound by <c>Game.Net.NetInstaller</c>, in the same
/// relative order, together with the transport, web and storage services they rest on; the host
/// installs it right after this one.
/// </summary>
public sealed class GameInstaller : IInstaller
{
    /// <summary>Template carrying the <c>GuildBossEventManager</c> component.</summary>
    public UiTemplate? guildBossEventManagerPrefab;

    /// <summary>Template carrying the <c>AuctionManager</c> component.</summary>
    public UiTemplate? auctionManagerPrefab;

    public void InstallBindings(Bindings b)
    {
        // b.Interface<IPlatformSDK, CNPlatformSDK>();                                  //   1, subsystem 4, bound by Game.Net.NetInstaller
        b.Eager<IconAnimationManager>();                                                //   2, subsystem 3
        // b.Eager<NodeSocket>();                                                       //   3, subsystem 4, bound by Game.Net.NetInstaller
        b.Eager<UIMemoryPool>();                                                        //   4, subsystem 3
        b.Eager<UserItemManager>();                                                     //   5, subsystem 6
        // b.Eager<GameAccountManager>();                                               //   6, subsystem 4, bound by Game.Net.NetInstaller
        b.Eager<Game.Battle.BattleManager>();                                           //   7, subsystem 5
        b.Eager<Game.Battle.BattleServer>();                                            //   8, subsystem 5
        // b.Eager<DownloadAssetManager>();                                             //   9, subsystem 4, bound by Game.Net.NetInstaller
        // b.Eager<ServerSettingManager>();                                             //  10, subsystem 4, bound by Game.Net.NetInstaller
        b.Eager<MultiBossManager>();                                                    //  11, subsystem 8
        // b.Eager<GuildEventRaceManager>();                                            //  12, subsystem 13
        // b.Eager<PlayerPrefsManager>();                                               //  13, subsystem 4, bound by Game.Net.NetInstaller
        b.Single<GearSettingManager>();                                              //  14, subsystem 2
        b.Single<GearStatManager>();                                                    //  15, subsystem 6
        b.Single<GearLevelSettingManager>();                                         //  16, subsystem 2
        b.Single<GearMasterLevelUpSettingManager>();                                 //  17, subsystem 2
        b.Single<GearMasterRaritySettingManager>();                                  //  18, subsystem 2
        b.Single<GearMasterUpgradeSettingManager>();                                 //  19, subsystem 2
        b.Single<GearMasterValueSettingManager>();                                   //  20, subsystem 2
        b.Single<GearQualitySettingManager>();                                       //  21, subsystem 2
        b.Single<GearRaritySettingManager>();                                        //  22, subsystem 2
        b.Single<GearUpgradeSettingManager>();                                       //  23, subsystem 2
        b.Single<GearValueSettingManager>();                                         //  24, subsystem 2
        b.Single<GearValueUpgradeItemSettingManager>();                              //  25, subsystem 2
        b.Single<GearValueTalentSettingManager>();                                   //  26, subsystem 2
        b.Single<GearUpgradeTalentSettingManager>();                                 //  27, subsystem 2
        b.Single<GearValueRankUpCritWeightSettingManager>();                         //  28, subsystem 2
        b.Single<HeroSettingManager>();                                              //  29, subsystem 2
        b.Single<HeroStarSettingManager>();                                          //  30, subsystem 2
        b.Single<HeroRaritySettingManager>();                                        //  31, subsystem 2
        b.Single<HeroPotentialSettingManager>();                                     //  32, subsystem 2
        b.Single<HeroTalentSettingManager>();                                        //  33, subsystem 2
        b.Single<HeroTalentUpgradeSettingManager>();                                 //  34, subsystem 2
        b.Single<HeroTalentStatSettingManager>();                                    //  35, subsystem 2
        b.Single<HeroAwakeningSettingManager>();                                     //  36, subsystem 2
        b.Single<HeroAwakeningCostSettingManager>();                                 //  37, subsystem 2
        b.Single<HeroStatManager>();                                                    //  38, subsystem 6
        b.Single<HeroLevelSettingManager>();                                         //  39, subsystem 2
        b.Single<HeroLevelExpCostSettingManager>();                                  //  40, subsystem 2
        b.Single<HeroKizunaSettingManager>();                                        //  41, subsystem 2
        b.Single<HeroHeroSpecialKizunaSettingManager>();                             //  42, subsystem 2
        b.Single<ChapterSettingManager>();                                           //  43, subsystem 2
        b.Single<BattleSettingManager>();                                            //  44, subsystem 2
        b.Single<ChapterProgressRewardSettingManager>();                             //  45, subsystem 2
        b.Single<ChapterBonusRewardSettingManager>();                                //  46, subsystem 2
        b.Single<ChapterUnlockRequirementManager>();                                 //  47, subsystem 2
        b.Single<EnemySettingManager>();                                             //  48, subsystem 2
        b.Single<SkillDisplaySettingManager>();                                      //  49, subsystem 2
        b.Single<BuffDisplaySettingManager>();                                       //  50, subsystem 2
        b.Single<UserChapterManager>();                                                 //  51, subsystem 8
        b.Single<ItemUsageSettingManager>();                                         //  52, subsystem 2
        b.Single<ItemSettingManager>();                                              //  53, subsystem 2
        b.Single<SoulExpSettingManager>();                                           //  54, subsystem 2
        b.Single<SoulLevelSettingManager>();                                         //  55, subsystem 2
        b.Single<SoulRandomEffectSettingManager>();                                  //  56, subsystem 2
        b.Single<SoulSetEffectSettingManager>();                                     //  57, subsystem 2
        b.Single<SoulSettingManager>();                                              //  58, subsystem 2
        b.Single<SoulSkillSettingManager>();                                         //  59, subsystem 2
        b.Single<SoulMergeSettingManager>();                                         //  60, subsystem 2
        b.Single<SettingManagerController>();                                        //  61, subsystem 2
        b.Single<UserHeroManager>();                                                    //  62, subsystem 6
        b.Single<UserFormationManager>();                                               //  63, subsystem 6
        b.Single<UserGearManager>();                                                    //  64, subsystem 6
        b.Single<UserSoulManager>();                                                    //  65, subsystem 6
        // b.Single<ChatManager>();                                                     //  66, subsystem 13
        // b.Single<UserProfileLiteManager>();                                          //  67, subsystem 4, bound by Game.Net.NetInstaller
        b.Single<UserLevelSettingManager>();                                         //  68, subsystem 6
        b.Single<GameSystemReqiureLevelSettingManager>();                            //  69, subsystem 8
        b.Single<TotlePowerManager>();                                                  //  70, subsystem 6
        b.Single<GuildSettingManager>();                                             //  71, subsystem 2
        b.Single<GuildHallLevelSettingManager>();                                    //  72, subsystem 2
        b.Single<GuildBuildingSettingManager>();                                     //  73, subsystem 2
        b.Single<GuildActiveRewardSettingManager>();                                 //  74, subsystem 2
        b.Single<GuildWorshipSettingManager>();                                      //  75, subsystem 2
        b.Single<GuildWorshipRewardSettingManager>();                                //  76, subsystem 2
        b.Single<GuildRedPocketSettingManager>();                                    //  77, subsystem 2
        b.Single<GuildShopLevelSettingManager>();                                    //  78, subsystem 2
        b.Single<GuildShopPoolSettingManager>();                                     //  79, subsystem 2
        b.Single<GuildActivitySourceSettingManager>();                               //  80, subsystem 2
        b.Single<GuildWeeklyRankingRewardSettingManager>();                          //  81, subsystem 2
        // b.Eager<UserGuildManager>();                                                 //  82, subsystem 13
        b.Single<BotSettingManager>();                                               //  83, subsystem 2
        b.Single<BotTeamDetailManager>();                                            //  84, subsystem 2
        b.Single<HoroscopeLevelSettingManager>();                                    //  85, subsystem 2
        b.Single<HoroscopeSettingManager>();                                         //  86, subsystem 2
        b.Single<MazeStarRewardSettingManager>();                                    //  87, subsystem 2
        b.Single<MazeStatBonusManager>();                                            //  88, subsystem 2
        b.Single<MazeSettingManager>();                                              //  89, subsystem 2
        b.Single<MazeShopSettingManager>();                                          //  90, subsystem 2
        b.Single<AirshipRacingSettingManager>();                                     //  91, subsystem 2
        b.Single<AirshipRacingItemSettingManager>();                                 //  92, subsystem 2
        b.Single<AirshipRacingCheerSettingManager>();                                //  93, subsystem 2
        b.Single<AirshipRacingGuildRankRewardSettingManager>();                      //  94, subsystem 2
        b.Single<AirshipRacingMailRewardSettingManager>();                           //  95, subsystem 2
        b.Single<GuildBossEventSettingManager>();                                    //  96, subsystem 2
        b.Single<GuildBossEventGuildRankGuildRewardSettingManager>();                //  97, subsystem 2
        b.Single<GuildBossEventBossSettingManager>();                                //  98, subsystem 2
        // b.Template<GuildBossEventManager>(guildBossEventManagerPrefab);              //  99, subsystem 13
        // b.Template<AuctionManager>(auctionManagerPrefab);                            // 100, subsystem 13
        b.Single<AuctionSettingManager>();                                           // 101, subsystem 2
        // b.Single<GuildEventOccupiedDeclareWarManager>();                             // 102, subsystem 13
        // b.Single<GuildEventOccupiedGameManager>();                                   // 103, subsystem 13
        b.Single<GuildOccupiedEventSettingManager>();                                // 104, subsystem 2
        b.Single<GuildOccupiedEventCitySettingManager>();                            // 105, subsystem 2
        b.Single<GuildOccupiedEventRegionSettingManager>();                          // 106, subsystem 2
        // b.Single<GuildEventContestManager>();                                        // 107, subsystem 13
        b.Single<GuildContestEventSettingManager>();                                 // 108, subsystem 2
        b.Single<GuildContestEventStageSettingManager>();                            // 109, subsystem 2
        b.Single<AVGSettingManager>();                                               // 110, subsystem 2
        b.Single<AVGConversationSettingManager>();                                   // 111, subsystem 2
        b.Single<AVGSpineSettingManager>();                                          // 112, subsystem 2
        b.Single<AVGManager>();                                                         // 113, subsystem 8
        b.Single<AVGAlbumSettingManager>();                                          // 114, subsystem 2
        b.Single<UserAvgRecordManager>();                                               // 115, subsystem 8
        b.Single<WelfareManager>();                                                     // 116, subsystem 8
        b.Single<WelfareDailyAPBonusSettingManager>();                               // 117, subsystem 2
        // b.Single<UserMailManager>();                                                 // 118, subsystem 13
        b.Single<UserMazeManager>();                                                    // 119, subsystem 8
        b.Single<HoroscopeManager>();                                                   // 120, subsystem 6
        // b.Single<UserFriendManager>();                                               // 121, subsystem 13
        b.Single<MiniGameSettingManager>();                                          // 122, subsystem 2
        b.Single<MiniGameOptionSettingManager>();                                    // 123, subsystem 2
        b.Single<MiniGameRewardSettingManager>();                                    // 124, subsystem 2
        b.Single<UserMiniGameManager>();                                                // 125, subsystem 8
        b.Single<ClanTowerManager>();                                                   // 126, subsystem 8
        b.Single<ClanTowerSettingManager>();                                         // 127, subsystem 2
        b.Single<ClanTowerChapterSettingManager>();                                  // 128, subsystem 2
        b.Single<ClanTowerRewardSettingManager>();                                   // 129, subsystem 2
        b.Single<ClanTowerEnemySettingManager>();                                    // 130, subsystem 2
        b.Single<TitleManager>();                                                       // 131, subsystem 6
        b.Single<TitleSettingManager>();                                             // 132, subsystem 2
        b.Single<TacticSkillManager>();                                                 // 133, subsystem 6
        b.Single<TacticGroupSettingManager>();                                       // 134, subsystem 2
        b.Single<TacticSkillSettingManager>();                                       // 135, subsystem 2
        b.Single<ProcessLockManager>();                                                 // 136, subsystem 8
        b.Single<TutorManager>();                                                       // 137, subsystem 8
        b.Single<NewbieTutorialManager>();                                              // 138, subsystem 8
        b.Single<SideStorySettingManager>();                                         // 139, subsystem 2
        b.Single<SideStoryBattleSettingManager>();                                   // 140, subsystem 2
        b.Single<UserSideStoryManager>();                                               // 141, subsystem 8
        b.Single<HeroGalleryManager>();                                                 // 142, subsystem 6
        b.Single<HeroGallerySettingManager>();                                       // 143, subsystem 2
        b.Single<CampaignTowerSystemSettingManager>();                               // 144, subsystem 2
        b.Single<CampaignTowerLevelSettingManager>();                                // 145, subsystem 2
        b.Single<CampaignTowerLevelConditionSettingManager>();                       // 146, subsystem 2
        b.Single<CampaignTowerEnemySettingManager>();                                // 147, subsystem 2
        b.Single<CampaignTowerDispatchTaskSettingManager>();                         // 148, subsystem 2
        b.Single<CampaignTowerDispatchTaskConditionSettingManager>();                // 149, subsystem 2
        b.Single<VisitSettingManager>();                                             // 150, subsystem 2
        b.Single<UserVisitManager>();                                                   // 151, subsystem 8
        b.Single<BlitzManager>();                                                    // 152, subsystem 2
        b.Single<UserBlitzManager>();                                                   // 153, subsystem 8
        b.Single<LocalArenaManager>();                                                  // 154, subsystem 8
        b.Single<LocalArenaSystemSettingManager>();                                  // 155, subsystem 2
        b.Single<LocalArenaRankingRewardSettingManager>();                           // 156, subsystem 2
        b.Single<LocalArenaDailyRankingRewardSettingManager>();                      // 157, subsystem 2
        b.Single<LocalArenaBattleWinRewardSettingManager>();                         // 158, subsystem 2
        b.Single<LocalArenaBattleCountPurchaseSettingManager>();                     // 159, subsystem 2
        b.Single<ThreeDayArenaSettingManager>();                                     // 160, subsystem 2
        b.Single<ThreeDayArenaRewardSettingManager>();                               // 161, subsystem 2
        b.Single<ThreeDayArenaPersonRewardSettingManager>();                         // 162, subsystem 2
        b.Single<GlobalArenaManager>();                                                 // 163, subsystem 8
        b.Single<GlobalArenaSystemSettingManager>();                                 // 164, subsystem 2
        b.Single<GlobalArenaRankGroupSettingManager>();                              // 165, subsystem 2
        b.Single<GlobalArenaRankGroupQuestRewardSettingManager>();                   // 166, subsystem 2
        b.Single<GlobalArenaDailyQuestRewardSettingManager>();                       // 167, subsystem 2
        b.Single<GlobalArenaSeasonRewardSettingManager>();                           // 168, subsystem 2
        b.Single<GachaManager>();                                                       // 169, subsystem 8
        b.Single<GachaSettingManager>();                                             // 170, subsystem 2
        b.Single<GachaRewardSettingManager>();                                       // 171, subsystem 2
        b.Single<GachaTrackRewardSettingManager>();                                  // 172, subsystem 2
        b.Single<GachaWishItemSettingManager>();                                     // 173, subsystem 2
        b.Single<UserSpiritManager>();                                                  // 174, subsystem 6
        b.Single<SpiritEntrySettingManager>();                                       // 175, subsystem 6
        b.Single<SpiritSkillSettingManager>();                                       // 176, subsystem 6
        b.Single<CampsiteManager>();                                                    // 177, subsystem 8
        b.Single<CampsiteSettingManager>();                                          // 178, subsystem 2
        b.Single<CampsiteBonusSettingManager>();                                     // 179, subsystem 2
        b.Single<MonsterGodSettingManager>();                                        // 180, subsystem 6
        b.Single<MonsterGodEnhancementSettingManager>();                             // 181, subsystem 6
        b.Single<MonsterGodResonanceSettingManager>();                               // 182, subsystem 6
        b.Single<MonsterGodSystemSettingManager>();                                  // 183, subsystem 6
        b.Single<MonsterGodTalentLevelSettingManager>();                             // 184, subsystem 6
        b.Single<MonsterGodTalentLevelupCostSettingManager>();                       // 185, subsystem 6
        b.Single<MonsterGodTalentSettingManager>();                                  // 186, subsystem 6
        b.Single<UserMonsterGodManager>();                                              // 187, subsystem 6
        b.Single<UserApostleManager>();                                                 // 188, subsystem 8
        b.Single<ApostleSettingManager>();                                           // 189, subsystem 2
        b.Single<ApostleSystemSettingManager>();                                     // 190, subsystem 2
        b.Single<ApostleTalkConversationManager>();                                  // 191, subsystem 2
        b.Single<ApostleChapterManager>();                                           // 192, subsystem 2
        b.Single<ApostleGreetingConversationManager>();                              // 193, subsystem 2
        b.Single<ApostleObeyLevelManager>();                                         // 194, subsystem 2
        b.Single<ApostleGiftSettingManager>();                                       // 195, subsystem 2
        b.Single<ApostleGiftConversationManager>();                                  // 196, subsystem 2
        b.Single<ApostleChapterPoseConversationManager>();                           // 197, subsystem 2
        b.Single<LoginRewardManager>();                                                 // 198, subsystem 8
        b.Single<LoginRewardSettingManager>();                                       // 199, subsystem 2
        b.Single<CheckInRewardManager>();                                               // 200, subsystem 8
        b.Single<CheckInRewardSettingManager>();                                     // 201, subsystem 2
        b.Single<DailyQuestSettingManager>();                                        // 202, subsystem 2
        b.Single<WeeklyQuestSettingManager>();                                       // 203, subsystem 2
        b.Single<AchievementSettingManager>();                                       // 204, subsystem 2
        b.Single<DailyActivityRewardSettingManager>();                               // 205, subsystem 2
        b.Single<UserQuestManager>();                                                   // 206, subsystem 8
        b.Single<MultiBossBattleSettingManager>();                                   // 207, subsystem 2
        b.Single<MultiBossSettingManager>();                                         // 208, subsystem 2
        b.Single<MultiBossSkillDetailManager>();                                     // 209, subsystem 2
        b.Single<MultiBossStageSettingManager>();                                    // 210, subsystem 2
        b.Single<MultiBossUnlockStageSettingManager>();                              // 211, subsystem 2
        b.Single<UserPaymentManager>();                                                 // 212, subsystem 8
        b.Single<MallPackageSettingManager>();                                       // 213, subsystem 2
        b.Single<UserPackageManager>();                                                 // 214, subsystem 8
        b.Single<StoreSettingManager>();                                             // 215, subsystem 2
        b.Single<StoreItemPoolSettingManager>();                                     // 216, subsystem 2
        b.Single<UserStoreManager>();                                                   // 217, subsystem 8
        b.Single<PackageOnceTriggerSettingManager>();                                // 218, subsystem 2
        b.Single<UserVipRecordManager>();                                               // 219, subsystem 8
        b.Single<VipSettingManager>();                                               // 220, subsystem 2
        b.Single<DailyWishRewardSettingManager>();                                   // 221, subsystem 2
        b.Single<UserDailyWishManager>();                                               // 222, subsystem 8
        b.Single<EnergyPurchaseSettingManager>();                                    // 223, subsystem 2
        b.Single<UserEnergyPurchaseManager>();                                          // 224, subsystem 8
        b.Single<BattlePassSettingManager>();                                        // 225, subsystem 2
        b.Single<BattlePassBenefitSettingManager>();                                 // 226, subsystem 2
        b.Single<BattlePassProductSettingManager>();                                 // 227, subsystem 2
        b.Single<UserBattlePassManager>();                                              // 228, subsystem 8
        b.Single<MonthCardManager>();                                                   // 229, subsystem 8
        b.Single<MonthCardSettingManager>();                                         // 230, subsystem 2
        b.Single<PaymentEventRewardSettingManager>();                                // 231, subsystem 2
        b.Single<PaymentEventRewardManager>();                                          // 232, subsystem 8
        b.Eager<UserSkinEventManager>();                                                // 233, subsystem 8
        b.Eager<SkinEventSettingManager>();                                          // 234, subsystem 2
        b.Eager<SkinEventRewardSettingManager>();                                    // 235, subsystem 2
        b.Single<UserCampaignTowerManager>();                                           // 236, subsystem 8
        b.Single<ItemIconUtility>();                                                    // 237, subsystem 3
        b.Single<UserRankingManager>();                                                 // 238, subsystem 13
        b.Single<UrEventManager>();                                                     // 239, subsystem 8
        b.Single<UrEventQuestSettingManager>();                                      // 240, subsystem 2
        b.Single<UrEventQuestPointRewardSettingManager>();                           // 241, subsystem 2
        b.Single<UserPoseSkinManager>();                                                // 242, subsystem 6
        b.Single<CharacterSkinSettingManager>();                                     // 243, subsystem 2
        b.Single<CharacterPoseConversationSettingManager>();                         // 244, subsystem 2
        b.Single<CharacterPoseUnlockSettinggManager>();                              // 245, subsystem 2
        b.Single<GadgetSettingManager>();                                            // 246, subsystem 2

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
        // The chat's stand-in until the chat manager is built: it logs what it would send.
        b.Services.TryAddSingleton<IChatSender, LoggingChatSender>();
        // The home page's marks of the social managers: stand-ins that report nothing until those managers implement them.
        b.Services.TryAddSingleton<IMailNotice, NoMailNotice>();
        b.Services.TryAddSingleton<IChatUnread, NoChatUnread>();
        b.Services.TryAddSingleton<IGuildMembership, NoGuildMembership>();
    }
}
