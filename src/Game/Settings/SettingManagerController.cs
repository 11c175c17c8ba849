/*
 * Takes the settings managers, arranges them in an ordered list of steps, and brings their tables
 * into memory in two passes. The constructor starts the first pass on a worker thread, where
 * throwaway copies are built by reflection and loaded. The second pass is LoadRequiredSettings, an
 * iterator the caller advances frame by frame; it waits for the first pass, then loads the real
 * managers step by step. Load swallows exceptions, so success is judged afterwards from the
 * tables' LoadStatus, which ListFailedTables gathers into the failure list. LoadAgain reuses the
 * same two helpers for a retry, after the routine has ended.
 */
using System.Collections;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

/// <summary>
/// Loads every settings table once per run, one step per frame so the login screen keeps drawing, and says when
/// all are in memory. A table that fails to load never stops the routine; the tables that did not load are listed
/// in <see cref="FailedTables"/> once it ends (the login fetches the damaged ones again and calls <see cref="LoadAgain"/>).
/// </summary>
public sealed class SettingManagerController
{
    /// <summary>
    /// The outer array is the sequence of frames, the inner arrays the tables loaded within one
    /// frame. It is filled in the constructor before the warm-up task starts, and nothing in this
    /// class writes to it later, so the worker thread and the routine can both read it without a
    /// lock.
    /// </summary>
    readonly ISettingTable[][] _steps;
    readonly List<ISettingTable> _failedTables = new();

    /// <summary>True once every table has been loaded; never set back.</summary>
    public bool settingLoaded { get; private set; }

    /// <summary>The tables whose file was missing or bad at the end of the routine.</summary>
    public IReadOnlyList<ISettingTable> FailedTables => _failedTables;

    /// <summary>
    /// Started with the controller, long before the routine runs (the login screens come between): loads a copy of
    /// every table on a worker thread and drops it, so the first-use costs of the loads never land on a frame of the
    /// routine.
    /// </summary>
    public Task WarmUp { get; }

    /// <summary>The load steps in order; each step loads one table (two in a few steps).</summary>
    public IReadOnlyList<IReadOnlyList<ISettingTable>> Steps => _steps;

    /// <summary>
    /// A new table needs two edits here: a parameter, and an entry in the steps below. A manager
    /// that is taken but left out of the steps is neither warmed up, loaded by the routine nor
    /// listed on failure. The managers must be of distinct runtime types, because the warm-up
    /// indexes them by type. No table is loaded in the constructor itself; it only queues the
    /// warm-up and returns.
    /// </summary>
    public SettingManagerController(
        GearLevelSettingManager gearLevelSettingManager,
        GearRaritySettingManager gearRaritySettingManager,
        GearValueSettingManager gearValueSettingManager,
        GearValueUpgradeItemSettingManager gearValueUpgradeItemSettingManager,
        GearUpgradeSettingManager gearUpgradeSettingManager,
        GearValueTalentSettingManager gearValueTalentSettingManager,
        GearUpgradeTalentSettingManager gearUpgradeTalentSettingManager,
        GearValueRankUpCritWeightSettingManager gearValueRankUpCritWeightSettingManager,
        GearMasterLevelUpSettingManager gearMasterLevelUpSettingManager,
        GearMasterRaritySettingManager gearMasterRaritySettingManager,
        GearMasterValueSettingManager gearMasterValueSettingManager,
        GearMasterUpgradeSettingManager gearMasterUpgradeSettingManager,
        HeroSettingManager heroSettingManager,
        HeroTalentSettingManager heroTalentSettingManager,
        HeroTalentUpgradeSettingManager heroTalentUpgradeSettingManager,
        HeroStarSettingManager heroStarSettingManager,
        HeroAwakeningSettingManager heroAwakeningSettingManager,
        HeroPotentialSettingManager heroPotentialSettingManager,
        HeroTalentStatSettingManager heroTalentStatSettingManager,
        HeroRaritySettingManager heroRaritySettingManager,
        HeroLevelSettingManager heroLevelSettingManager,
        HeroLevelExpCostSettingManager heroLevelExpCostSettingManager,
        HeroAwakeningCostSettingManager heroAwakeningCostSettingManager,
        HeroKizunaSettingManager heroKizunaSettingManager,
        HeroHeroSpecialKizunaSettingManager heroHeroSpecialKizunaSettingManager,
        ChapterSettingManager chapterSettingManager,
        BattleSettingManager battleSettingManager,
        ChapterProgressRewardSettingManager chapterProgressRewardSettingManager,
        ChapterBonusRewardSettingManager chapterBonusRewardSettingManager,
        ChapterUnlockRequirementManager chapterUnlockRequirementManager,
        EnemySettingManager enemySettingManager,
        SkillDisplaySettingManager skillDisplaySettingManager,
        BuffDisplaySettingManager buffDisplaySettingManager,
        ItemSettingManager itemSettingManager,
        ItemUsageSettingManager itemUsageSettingManager,
        SoulExpSettingManager soulExpSettingManager,
        SoulLevelSettingManager soulLevelSettingManager,
        SoulRandomEffectSettingManager soulRandomEffectSettingManager,
        SoulSetEffectSettingManager soulSetEffectSettingManager,
        SoulSettingManager soulSettingManager,
        SoulSkillSettingManager soulSkillSettingManager,
        GuildSettingManager guildSettingManager,
        GuildBuildingSettingManager guildBuildingSettingManager,
        GuildHallLevelSettingManager guildHallLevelSettingManager,
        GuildActiveRewardSettingManager guildActiveRewardSettingManager,
        GuildWorshipSettingManager guildWorshipSettingManager,
        GuildWorshipRewardSettingManager guildWorshipRewardSettingManager,
        GuildRedPocketSettingManager guildRedPocketSettingManager,
        GuildShopLevelSettingManager guildShopLevelSettingManager,
        GuildShopPoolSettingManager guildShopPoolSettingManager,
        GuildActivitySourceSettingManager guildActivitySourceSettingManager,
        GuildWeeklyRankingRewardSettingManager guildWeeklyRankingRewardSettingManager,
        SoulMergeSettingManager soulMergeSettingManager,
        AirshipRacingSettingManager airshipRacingSettingManager,
        AirshipRacingItemSettingManager airshipRacingItemSettingManager,
        AirshipRacingCheerSettingManager airshipRacingCheerSettingManager,
        AirshipRacingGuildRankRewardSettingManager airshipRacingGuildRankRewardSettingManager,
        AirshipRacingMailRewardSettingManager airshipRacingMailRewardSettingManager,
        AuctionSettingManager auctionSettingManager,
        GuildBossEventSettingManager guildBossEventSettingManager,
        GuildBossEventGuildRankGuildRewardSettingManager guildBossEventGuildRankGuildRewardSettingManager,
        GuildBossEventBossSettingManager guildBossEventBossSettingManager,
        GuildOccupiedEventSettingManager guildOccupiedEventSettingManager,
        GuildOccupiedEventCitySettingManager guildOccupiedEventCitySettingManager,
        GuildOccupiedEventRegionSettingManager guildOccupiedEventRegionSettingManager,
        GuildContestEventSettingManager guildContestEventSettingManager,
        GuildContestEventStageSettingManager guildContestEventStageSettingManager,
        AVGSettingManager aVGSettingManager,
        AVGConversationSettingManager aVGConversationSettingManager,
        AVGSpineSettingManager aVGSpineSettingManager,
        AVGAlbumSettingManager aVGAlbumSettingManager,
        MiniGameSettingManager miniGameSettingManager,
        MiniGameOptionSettingManager miniGameOptionSettingManager,
        MiniGameRewardSettingManager miniGameRewardSettingManager,
        ClanTowerSettingManager clanTowerSettingManager,
        ClanTowerChapterSettingManager clanTowerChapterSettingManager,
        ClanTowerRewardSettingManager clanTowerRewardSettingManager,
        ClanTowerEnemySettingManager clanTowerEnemySettingManager,
        WelfareDailyAPBonusSettingManager welfareDailyAPBonusSettingManager,
        SideStorySettingManager sideStorySettingManager,
        SideStoryBattleSettingManager sideStoryBattleSettingManager,
        HeroGallerySettingManager heroGallerySettingManager,
        CampaignTowerSystemSettingManager campaignTowerSystemSettingManager,
        CampaignTowerLevelSettingManager campaignTowerLevelSettingManager,
        CampaignTowerLevelConditionSettingManager campaignTowerLevelConditionSettingManager,
        CampaignTowerEnemySettingManager campaignTowerEnemySettingManager,
        CampaignTowerDispatchTaskSettingManager campaignTowerDispatchTaskSettingManager,
        CampaignTowerDispatchTaskConditionSettingManager campaignTowerDispatchTaskConditionSettingManager,
        VisitSettingManager visitSettingManager,
        BotSettingManager botSettingManager,
        BotTeamDetailManager botTeamDetailManager,
        MazeStarRewardSettingManager mazeStarRewardSettingManager,
        MazeStatBonusManager mazeStatBonusManager,
        MazeSettingManager mazeSettingManager,
        MazeShopSettingManager mazeShopSettingManager,
        BlitzManager blitzManager,
        TitleSettingManager titleSettingManager,
        TacticGroupSettingManager tacticGroupSettingManager,
        TacticSkillSettingManager tacticSkillSettingManager,
        LocalArenaSystemSettingManager localArenaSystemSettingManager,
        LocalArenaRankingRewardSettingManager localArenaRankingRewardSettingManager,
        LocalArenaDailyRankingRewardSettingManager localArenaDailyRankingRewardSettingManager,
        LocalArenaBattleWinRewardSettingManager localArenaBattleWinRewardSettingManager,
        LocalArenaBattleCountPurchaseSettingManager localArenaBattleCountPurchaseSettingManager,
        ThreeDayArenaSettingManager threeDayArenaSettingManager,
        ThreeDayArenaRewardSettingManager threeDayArenaRewardSettingManager,
        ThreeDayArenaPersonRewardSettingManager threeDayArenaPersonRewardSettingManager,
        GlobalArenaSystemSettingManager globalArenaSystemSettingManager,
        GlobalArenaRankGroupSettingManager globalArenaRankGroupSettingManager,
        GlobalArenaRankGroupQuestRewardSettingManager globalArenaRankGroupQuestRewardSettingManager,
        GlobalArenaDailyQuestRewardSettingManager globalArenaDailyQuestRewardSettingManager,
        GlobalArenaSeasonRewardSettingManager globalArenaSeasonRewardSettingManager,
        GachaSettingManager gachaSettingManager,
        GachaRewardSettingManager gachaRewardSettingManager,
        GachaTrackRewardSettingManager gachaTrackRewardSettingManager,
        GachaWishItemSettingManager gachaWishItemSettingManager,
        SpiritEntrySettingManager spiritEntrySettingManager,
        SpiritSkillSettingManager spiritSkillSettingManager,
        CampsiteSettingManager campsiteSettingManager,
        CampsiteBonusSettingManager campsiteBonusSettingManager,
        MonsterGodSettingManager monsterGodSettingManager,
        MonsterGodEnhancementSettingManager monsterGodEnhancementSettingManager,
        MonsterGodResonanceSettingManager monsterGodResonanceSettingManager,
        MonsterGodSystemSettingManager monsterGodSystemSettingManager,
        MonsterGodTalentLevelSettingManager monsterGodTalentLevelSettingManager,
        MonsterGodTalentLevelupCostSettingManager monsterGodTalentLevelupCostSettingManager,
        MonsterGodTalentSettingManager monsterGodTalentSettingManager,
        HoroscopeSettingManager horoscopeSettingManager,
        HoroscopeLevelSettingManager horoscopeLevelSettingManager,
        ApostleSettingManager apostleSettingManager,
        ApostleSystemSettingManager apostleSystemSettingManager,
        ApostleTalkConversationManager apostleTalkConversationManager,
        ApostleChapterManager apostleChapterManager,
        ApostleGreetingConversationManager apostleGreetingConversationManager,
        ApostleObeyLevelManager apostleObeyLevelManager,
        ApostleGiftSettingManager apostleGiftSettingManager,
        ApostleGiftConversationManager apostleGiftConversationManager,
        ApostleChapterPoseConversationManager apostleChapterPoseConversationManager,
        LoginRewardSettingManager loginRewardSettingManager,
        CheckInRewardSettingManager checkInRewardSettingManager,
        DailyQuestSettingManager dailyQuestSettingManager,
        WeeklyQuestSettingManager weeklyQuestSettingManager,
        AchievementSettingManager achievementSettingManager,
        DailyActivityRewardSettingManager dailyActivityRewardSettingManager,
        MultiBossSettingManager multiBossSettingManager,
        MultiBossStageSettingManager multiBossStageSettingManager,
        MultiBossUnlockStageSettingManager multiBossUnlockStageSettingManager,
        MultiBossSkillDetailManager multiBossSkillDetailManager,
        MultiBossBattleSettingManager multiBossBattleSettingManager,
        StoreSettingManager storeSettingManager,
        StoreItemPoolSettingManager storeItemPoolSettingManager,
        MallPackageSettingManager mallPackageSettingManager,
        PackageOnceTriggerSettingManager packageOnceTriggerSettingManager,
        VipSettingManager vipSettingManager,
        EnergyPurchaseSettingManager energyPurchaseSettingManager,
        DailyWishRewardSettingManager dailyWishRewardSettingManager,
        BattlePassSettingManager battlePassSettingManager,
        BattlePassBenefitSettingManager battlePassBenefitSettingManager,
        BattlePassProductSettingManager battlePassProductSettingManager,
        MonthCardSettingManager monthCardSettingManager,
        PaymentEventRewardSettingManager paymentEventRewardSettingManager,
        UserLevelSettingManager userLevelSettingManager,
        GameSystemReqiureLevelSettingManager gameSystemReqiureLevelSettingManager,
        SkinEventSettingManager skinEventSettingManager,
        SkinEventRewardSettingManager skinEventRewardSettingManager,
        UrEventQuestSettingManager urEventQuestSettingManager,
        UrEventQuestPointRewardSettingManager urEventQuestPointRewardSettingManager,
        CharacterSkinSettingManager characterSkinSettingManager,
        CharacterPoseConversationSettingManager characterPoseConversationSettingManager,
        CharacterPoseUnlockSettinggManager characterPoseUnlockSettinggManager,
        GadgetSettingManager gadgetSettingManager)
    {
        // Position decides both when a table loads and where it appears in the failure list. An
        // inner list with one manager takes one frame; one with two, such as the guild activity
        // source and the guild weekly ranking reward, loads both before the frame is given up.
        // Putting more tables in one inner list shortens the whole routine by a frame for each,
        // but makes that one frame longer.
        _steps =
        [
            [gearLevelSettingManager],
            [gearRaritySettingManager],
            [gearValueSettingManager],
            [gearValueUpgradeItemSettingManager],
            [gearUpgradeSettingManager],
            [gearValueTalentSettingManager],
            [gearUpgradeTalentSettingManager],
            [gearValueRankUpCritWeightSettingManager],
            [gearMasterLevelUpSettingManager],
            [gearMasterRaritySettingManager],
            [gearMasterValueSettingManager],
            [gearMasterUpgradeSettingManager],
            [heroSettingManager],
            [heroTalentSettingManager],
            [heroTalentUpgradeSettingManager],
            [heroStarSettingManager],
            [heroAwakeningSettingManager],
            [heroPotentialSettingManager],
            [heroTalentStatSettingManager],
            [heroRaritySettingManager],
            [heroLevelSettingManager],
            [heroLevelExpCostSettingManager],
            [heroAwakeningCostSettingManager],
            [heroKizunaSettingManager],
            [heroHeroSpecialKizunaSettingManager],
            [chapterSettingManager],
            [battleSettingManager],
            [chapterProgressRewardSettingManager],
            [chapterBonusRewardSettingManager],
            [chapterUnlockRequirementManager],
            [enemySettingManager],
            [skillDisplaySettingManager],
            [buffDisplaySettingManager],
            [itemSettingManager],
            [itemUsageSettingManager],
            [soulExpSettingManager],
            [soulLevelSettingManager],
            [soulRandomEffectSettingManager],
            [soulSetEffectSettingManager],
            [soulSettingManager],
            [soulSkillSettingManager],
            [guildSettingManager],
            [guildBuildingSettingManager],
            [guildHallLevelSettingManager],
            [guildActiveRewardSettingManager],
            [guildWorshipSettingManager],
            [guildWorshipRewardSettingManager],
            [guildRedPocketSettingManager],
            [guildShopLevelSettingManager],
            [guildShopPoolSettingManager],
            [guildActivitySourceSettingManager, guildWeeklyRankingRewardSettingManager],
            [soulMergeSettingManager],
            [airshipRacingSettingManager],
            [airshipRacingItemSettingManager],
            [airshipRacingCheerSettingManager],
            [airshipRacingGuildRankRewardSettingManager],
            [airshipRacingMailRewardSettingManager],
            [auctionSettingManager],
            [guildBossEventSettingManager],
            [guildBossEventGuildRankGuildRewardSettingManager],
            [guildBossEventBossSettingManager],
            [guildOccupiedEventSettingManager],
            [guildOccupiedEventCitySettingManager],
            [guildOccupiedEventRegionSettingManager],
            [guildContestEventSettingManager],
            [guildContestEventStageSettingManager],
            [aVGSettingManager],
            [aVGConversationSettingManager],
            [aVGSpineSettingManager],
            [aVGAlbumSettingManager],
            [miniGameSettingManager],
            [miniGameOptionSettingManager],
            [miniGameRewardSettingManager],
            [clanTowerSettingManager],
            [clanTowerChapterSettingManager],
            [clanTowerRewardSettingManager],
            [clanTowerEnemySettingManager],
            [welfareDailyAPBonusSettingManager],
            [sideStorySettingManager],
            [sideStoryBattleSettingManager],
            [heroGallerySettingManager],
            [campaignTowerSystemSettingManager],
            [campaignTowerLevelSettingManager],
            [campaignTowerLevelConditionSettingManager],
            [campaignTowerEnemySettingManager],
            [campaignTowerDispatchTaskSettingManager],
            [campaignTowerDispatchTaskConditionSettingManager],
            [visitSettingManager],
            [botSettingManager],
            [botTeamDetailManager],
            [mazeStarRewardSettingManager],
            [mazeStatBonusManager],
            [mazeSettingManager],
            [mazeShopSettingManager],
            [blitzManager],
            [titleSettingManager],
            [tacticGroupSettingManager],
            [tacticSkillSettingManager],
            [localArenaSystemSettingManager],
            [localArenaRankingRewardSettingManager],
            [localArenaDailyRankingRewardSettingManager],
            [localArenaBattleWinRewardSettingManager],
            [localArenaBattleCountPurchaseSettingManager],
            [threeDayArenaSettingManager],
            [threeDayArenaRewardSettingManager],
            [threeDayArenaPersonRewardSettingManager],
            [globalArenaSystemSettingManager],
            [globalArenaRankGroupSettingManager],
            [globalArenaRankGroupQuestRewardSettingManager],
            [globalArenaDailyQuestRewardSettingManager],
            [globalArenaSeasonRewardSettingManager],
            [gachaSettingManager],
            [gachaRewardSettingManager],
            [gachaTrackRewardSettingManager],
            [gachaWishItemSettingManager],
            [spiritEntrySettingManager],
            [spiritSkillSettingManager],
            [campsiteSettingManager],
            [campsiteBonusSettingManager],
            [monsterGodSettingManager],
            [monsterGodEnhancementSettingManager],
            [monsterGodResonanceSettingManager],
            [monsterGodSystemSettingManager],
            [monsterGodTalentLevelSettingManager],
            [monsterGodTalentLevelupCostSettingManager],
            [monsterGodTalentSettingManager],
            [horoscopeSettingManager],
            [horoscopeLevelSettingManager],
            [apostleSettingManager],
            [apostleSystemSettingManager],
            [apostleTalkConversationManager],
            [apostleChapterManager],
            [apostleGreetingConversationManager],
            [apostleObeyLevelManager],
            [apostleGiftSettingManager],
            [apostleGiftConversationManager],
            [apostleChapterPoseConversationManager],
            [loginRewardSettingManager],
            [checkInRewardSettingManager],
            [dailyQuestSettingManager],
            [weeklyQuestSettingManager],
            [achievementSettingManager],
            [dailyActivityRewardSettingManager],
            [multiBossSettingManager],
            [multiBossStageSettingManager],
            [multiBossUnlockStageSettingManager],
            [multiBossSkillDetailManager],
            [multiBossBattleSettingManager],
            [storeSettingManager],
            [storeItemPoolSettingManager],
            [mallPackageSettingManager],
            [packageOnceTriggerSettingManager],
            [vipSettingManager],
            [energyPurchaseSettingManager],
            [dailyWishRewardSettingManager],
            [battlePassSettingManager],
            [battlePassBenefitSettingManager],
            [battlePassProductSettingManager],
            [monthCardSettingManager],
            [paymentEventRewardSettingManager],
            [userLevelSettingManager],
            [gameSystemReqiureLevelSettingManager],
            [skinEventSettingManager],
            [skinEventRewardSettingManager],
            [urEventQuestSettingManager, urEventQuestPointRewardSettingManager],
            [characterSkinSettingManager],
            [characterPoseConversationSettingManager],
            [characterPoseUnlockSettinggManager],
            [gadgetSettingManager],
        ];
        // Must stay after the assignment of the steps, since the worker reads them as soon as it
        // runs. Task.Run queues the work on the thread pool and returns at once, so the thread
        // that builds the controller is not held up. The task is kept so that the routine can tell
        // when the worker is done.
        WarmUp = Task.Run(WarmUpCopies);
    }

    /// <summary>
    /// Loads a quiet copy of every manager, over the same folder, on the calling (worker) thread. The copies are
    /// dropped; the managers themselves are not touched.
    /// </summary>
    void WarmUpCopies()
    {
        // Flattens the steps into one map from runtime type to the manager of that type, used both
        // as the work list and to find constructor arguments. ToDictionary throws on a repeated
        // key, and this line stands outside the try below: listing one manager twice, or two of
        // the same type, would end the warm-up before its first copy.
        var byType = _steps.SelectMany(s => s).ToDictionary(t => t.GetType());
        // The copies are made one after another on a single worker thread, and the try sits inside
        // the loop, so a table that cannot be copied or loaded costs only its own warm-up and the
        // next one still gets its turn. The order of the dictionary's values does not matter here.
        foreach (var table in byType.Values)
        {
            // A file that is missing or bad now is loaded and reported by the routine itself.
            try
            {
                // GetConstructors returns public instance constructors only, and Single demands
                // exactly one. A manager with none, or with a second public overload, makes it
                // throw; the catch below then skips that manager's warm-up without a log entry,
                // and its first-use costs move back to its frame in the routine.
                var ctor = table.GetType().GetConstructors().Single();
                // Arguments are matched by the declared parameter type. A SettingsSource parameter
                // receives the table's own source, so the copy reads the same folder; any other
                // parameter must be the exact class of a manager in the steps, as an interface or
                // base class finds no key and throws. For example, a constructor taking a
                // SettingsSource and a HeroSettingManager gets this table's source and the live
                // hero manager, not a copy of it. That manager is normally still unloaded, because
                // the routine waits for this task. The cast to object gives both branches of the
                // conditional a common type.
                var args = ctor.GetParameters()
                    .Select(p => p.ParameterType == typeof(SettingsSource) ? ((IWarmUpTable)table).Source : (object)byType[p.ParameterType])
                    .ToArray();
                // Invoke runs the constructor and gives a separate instance, so the rows loaded
                // next go into the copy and not into the manager the game uses. An exception
                // inside the constructor arrives wrapped in a TargetInvocationException, which the
                // catch below also takes. Quiet has to be set between construction and loading, as
                // the load is the step it is meant to cover.
                var copy = (ISettingTable)ctor.Invoke(args);
                ((IWarmUpTable)copy).Quiet = true;
                // Runs the same load code that the routine will run later on the real manager.
                // What lasts is the state held per process, such as compiled methods and
                // initialised static fields; the copy itself becomes garbage after this pass of
                // the loop. The lookups are warmed after the load, when the copy has had its
                // chance to take in rows, and are skipped if the load throws.
                copy.LoadSetting();
                ((IWarmUpTable)copy).WarmUpLookups();
            }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// A step routine: each step loads its tables and then waits for the next frame; the last step marks the
    /// settings loaded. The caller runs it once, on the engine's routine runner. Should the login get here before
    /// the warm-up has ended, the routine waits for it frame by frame, so that no step pays first-use costs.
    /// </summary>
    public IEnumerator LoadRequiredSettings()
    {
        while (!WarmUp.IsCompleted) yield return null;
        // IsCompleted is also true for a task that ended in an exception, so a failed warm-up
        // delays the routine no longer than a successful one and its exception is not rethrown
        // here. From this point each pass loads one step and yields once: with the warm-up already
        // done, three steps would give three yields, and the code after the loop would run on the
        // fourth advance of the iterator.
        foreach (var step in _steps)
        {
            // There is no yield between the tables of one step, so they load in their written
            // order within the same frame. The exception handling lives in the Load helper because
            // C# does not allow a yield return inside a try block that has a catch, which rules
            // out one guard around this whole loop.
            foreach (var table in step) Load(table);
            yield return null;
        }
        // Comes before settingLoaded is set, so that code which waits for the flag finds the
        // failure list already filled. Until this call the list stays empty during the first run,
        // even if a table in an early step has failed.
        ListFailedTables();
        // Reached however many tables failed, so this message and the flag set after it mean that
        // the routine has gone through its steps, not that the tables are all usable. Callers that
        // need to know the latter must look at FailedTables as well.
        Logger.Debug("load all setting finish");
        settingLoaded = true;
    }

    /// <summary>Loads the given tables again (their files were fetched again) and lists the failures anew.</summary>
    public void LoadAgain(IEnumerable<ISettingTable> tables)
    {
        // FailedTables itself may be passed in: the loop only reads it, and the list is rebuilt
        // after the enumeration has ended. Refreshing the list inside this loop would change it
        // while it is being enumerated and throw. Unlike the routine, this loads the tables in one
        // go on the calling thread, without giving up a frame between them.
        foreach (var table in tables) Load(table);
        // Checks the tables of all steps, not just those passed in, so a table that failed earlier
        // and was not retried stays on the list. With two failures and only one of them retried
        // successfully, one entry remains. settingLoaded is left as it was.
        ListFailedTables();
    }

    /// <summary>
    /// Works out the failures afresh from each table's LoadStatus, since Load returns no result. It
    /// is called after a round of loads, at the end of the routine and of LoadAgain; called in the
    /// middle of the routine, it would also list tables whose turn had not yet come and whose
    /// status is therefore not Loaded.
    /// </summary>
    void ListFailedTables()
    {
        // Empties the list in place instead of replacing it, so a reference taken earlier from
        // FailedTables shows the new result too. Without this, a table that failed twice would be
        // listed twice, and one that has since loaded would remain.
        _failedTables.Clear();
        // Walks the steps in load order, which gives the list the same order. Any status other
        // than Loaded counts as a failure, so a status added to the enum later is treated as
        // failed until this test is changed. An exception caught in Load does not add a table by
        // itself; only its status decides.
        foreach (var step in _steps)
            foreach (var table in step)
                if (table.LoadStatus is not SettingLoadStatus.Loaded) _failedTables.Add(table);
        // Nothing is logged when the list is empty. Otherwise one error line names all the
        // failures, each as its path followed by its status in brackets and separated by commas.
        // The joined text is passed as an argument and not built into the format string, so braces
        // in a path would not be read as placeholders.
        if (_failedTables.Count > 0)
            Logger.ErrorFormat("settings not loaded: {0}", string.Join(", ", _failedTables.Select(t => t.SettingPath + " (" + t.LoadStatus + ")")));
    }

    public void LoadOptionalSettings() { }

    /// <summary>
    /// Shared by the routine and LoadAgain, and runs synchronously on the calling thread. An
    /// exception is logged and dropped here, so the caller carries on with its next table and
    /// learns of the outcome only through LoadStatus. The warm-up does not go through this helper,
    /// because failures of its copies are not to be logged.
    /// </summary>
    static void Load(ISettingTable table)
    {
        // Loads catch their own failures; this guard keeps a fault in one table from ending the routine.
        try { table.LoadSetting(); }
        catch (Exception e) { Logger.LogException(e); }
    }
}
