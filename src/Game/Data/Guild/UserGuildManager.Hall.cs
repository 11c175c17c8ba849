/*
 * Sends the guild hall's requests, takes in their replies and answers the hall screens' questions
 * from the held data. Most Emit methods open a request slot, and the handler that RegisterHall
 * subscribed for the same event completes it, so RegisterHall has to run before replies can be
 * handled. Handlers that store a guild, member or record do so before they answer the slot, so a
 * caller woken by the answer already reads the new state. The rule methods send nothing: they
 * combine that state with the settings tables and fall back to another row, zero or an empty list
 * where data is missing, except the hall-level lookup, which may give null.
 */
using Game.Core.Records;
using Game.Data.Economy;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Guild;

// The hall: buildings, worship, the shop, active-point and hall-level rewards, and the rules the hall
// screens read from the guild tables. The server prices every request; the fund and gem cost sent are
// the ones the screen showed, which the server refuses when its own price is higher.
public sealed partial class UserGuildManager
{
    readonly GuildSettingManager guildSettingManager;
    readonly GuildHallLevelSettingManager guildHallLevelSettingManager;
    readonly GuildWorshipSettingManager guildWorshipSettingManager;
    readonly GuildShopLevelSettingManager guildShopLevelSettingManager;
    readonly GuildActiveRewardSettingManager guildActiveRewardSettingManager;
    readonly GuildWorshipRewardSettingManager guildWorshipRewardSettingManager;
    readonly GuildShopPoolSettingManager guildShopPoolSettingManager;
    readonly GuildActivitySourceSettingManager guildActivitySourceSettingManager;

    /// <summary>
    /// A slot for each kind of request, so a reply completes only its own kind of call. The active
    /// reward yields the rewards themselves; the others yield a bare true.
    /// </summary>
    readonly RequestSlot<RewardData[]> _onGetActiveReward;
    readonly RequestSlot<bool> _onGetWorshipReward;
    readonly RequestSlot<bool> _onWorship;
    readonly RequestSlot<bool> _onPurchaseShopItem;
    readonly RequestSlot<bool> _onBuildingLvUp;
    readonly RequestSlot<bool> _onGetGuildLevelRewardRecord;
    readonly RequestSlot<bool> _onClaimGuildLevelReward;

    /// <summary>
    /// Meant to run once: each call adds another set of subscriptions, and every reply would then
    /// be handled once per set.
    /// </summary>
    void RegisterHall()
    {
        socket.SubscribeResponseFor<GuildData>(BuildingLvUp).Subscribe(r =>
        {
            // A reply without the guild completes the call without a value (the slot ends it).
            if (r == null) return;
            UpdateCurrentGuild(r);
            _onBuildingLvUp.Answer(true);
        });
        socket.SubscribeResponseFor<GuildWorshipResponse>(Worship).Subscribe(r =>
        {
            if (r == null) return;
            // The guild and the worship record are both optional in the reply; a missing one
            // leaves the held value as it is, and the call still succeeds.
            if (r.guild != null) UpdateCurrentGuild(r.guild);
            if (r.worshipRecord != null) _worshipRecord.Value = r.worshipRecord;
            _onWorship.Answer(true);
        });
        socket.SubscribeResponseForArray<GuildWorshipMsg>(GetWorshipMsg).Subscribe(_ => { });
        socket.SubscribeResponseFor<GuildWorshipResponse>(GetWorshipReward).Subscribe(r =>
        {
            if (r == null) return;
            // The reply type is shared with Worship, but only the record is taken from it here.
            if (r.worshipRecord != null) _worshipRecord.Value = r.worshipRecord;
            _onGetWorshipReward.Answer(true);
        });
        socket.SubscribeResponseFor<GuildActiveRewardResponse>(GetActiveReward).Subscribe(r =>
        {
            if (r == null) return;
            if (r.member != null) _currentMemberData.Value = r.member;
            // A null reward list becomes an empty array, so the caller still gets a value and can
            // tell success from a call that ended without one.
            _onGetActiveReward.Answer(r.rewards ?? []);
        });
        // No slot waits for this reply; the shop list reaches its readers through the stored value
        // alone.
        socket.SubscribeResponseFor<GuildShopRecord>(GetShopItems).Subscribe(r => { if (r != null) _availableShopItems.Value = r; });
        socket.SubscribeResponseFor<GuildMember>(PurchaseShopItem).Subscribe(r =>
        {
            if (r == null) return;
            // The reply is the member record itself and replaces the held one whole; the shop list
            // is not touched.
            _currentMemberData.Value = r;
            _onPurchaseShopItem.Answer(true);
        });
        socket.SubscribeResponseFor<GuildLevelRewardRecord>(GetGuildLevelRewardRecord).Subscribe(r =>
        {
            if (r == null) return;
            _guildLevelRewardRecord.Value = r;
            _onGetGuildLevelRewardRecord.Answer(true);
        });
        socket.SubscribeResponseFor<GuildLevelRewardRecord>(ClaimGuildLevelReward).Subscribe(r => { if (r != null) _onClaimGuildLevelReward.Answer(true); });
    }

    // ---------------- requests ----------------

    public Observable<bool> EmitBuildingLvUp(GuildBuildingType buildingType, int fund) =>
        AsMember(_onBuildingLvUp, g => socket.EmitData(BuildingLvUp, new GuildBuildingLvUpParam(g, buildingType.ToString(), fund)));

    public Observable<bool> EmitWorship(int count, int gemCost) =>
        AsMember(_onWorship, g => socket.EmitData(Worship, new GuildWorshipParam(g, count, gemCost)));

    /// <summary>
    /// Sends nothing, and reports nothing, unless the player is an active member with a guild id.
    /// </summary>
    public void EmitGetWorshipMsg()
    {
        if (IsActiveMember() && OwnGuildId is { } g) socket.EmitData(GetWorshipMsg, new GuildGetGuildDataParam(g));
    }

    public Observable<bool> EmitGetWorshipReward(int worshipRewardId) =>
        AsMember(_onGetWorshipReward, g => socket.EmitData(GetWorshipReward, new GuildGetWorshipRewardParam(g, worshipRewardId)));

    public Observable<RewardData[]> EmitGetActivePointReward(string activeRewardId) =>
        AsMember(_onGetActiveReward, g => socket.EmitData(GetActiveReward, new GuildGetActivePointParam(g, activeRewardId)));

    /// <summary>
    /// Has no result to wait for either; without active membership the held shop list simply stays.
    /// </summary>
    public void EmitGetShopItems()
    {
        if (IsActiveMember()) socket.EmitAction(GetShopItems, "", true);
    }

    /// <summary>
    /// The guild id is discarded because the request carries only the item id; AsMember still
    /// guards the call.
    /// </summary>
    public Observable<bool> EmitPurchaseShopItem(string itemId) =>
        AsMember(_onPurchaseShopItem, _ => socket.EmitData(PurchaseShopItem, new GuildPurchaseShopItemParam(itemId)));

    /// <summary>
    /// Begins its slot directly instead of through AsMember, so this request does not pass the
    /// member guard the claim below uses.
    /// </summary>
    public Observable<bool> EmitGetGuildLevelRewardRecord() =>
        _onGetGuildLevelRewardRecord.Begin(() => socket.EmitAction(GetGuildLevelRewardRecord, "", true));

    public Observable<bool> EmitClaimGuildLevelReward(int level) =>
        AsMember(_onClaimGuildLevelReward, _ => socket.EmitData(ClaimGuildLevelReward, new ClaimGuildLevelRewardParam(level)));

    // ---------------- rules ----------------

    static string Key(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the row by its position in the table, not by comparing levels, so the fallbacks rely
    /// on the table's order. An empty table gives null.
    /// </summary>
    static TRow? Last<TRow>(ISettingManager<TRow> table) where TRow : class => table.ConfigMap.Count > 0 ? table.ConfigMap.GetAt(table.ConfigMap.Count - 1).Value : null;

    static TRow? First<TRow>(ISettingManager<TRow> table) where TRow : class => table.ConfigMap.Count > 0 ? table.ConfigMap.GetAt(0).Value : null;

    /// <summary>
    /// Gives an empty cost instead of null when the setting is missing, so callers need no null
    /// check.
    /// </summary>
    public CostData GetCreateGuildCost() => currentGuildSetting?.createGuildCost ?? new CostData();

    public CostData GetGuildRenameCost() => currentGuildSetting?.changeNameCost ?? new CostData();

    public int GetUnlockShopLevel() => currentGuildSetting?.unlockShopLevel ?? 0;

    /// <summary>
    /// A level without a row takes the last row's limit: with rows 1 to 10, level 12 uses row 10.
    /// The result is 0 only for an empty table or a row that says so.
    /// </summary>
    public int GetMemberLimitByLevel(int guildLevel) =>
        (guildHallLevelSettingManager.GetSetting(Key(guildLevel)) ?? Last(guildHallLevelSettingManager))?.memberLimit ?? 0;

    /// <summary>
    /// Measures the found guild by its own hall level, not the player's; a null member list counts
    /// as empty.
    /// </summary>
    public bool IsMemberFulled(SearchGuild guild) => (guild.members?.Length ?? 0) >= GetMemberLimitByLevel(guild.hallLevel);

    /// <summary>
    /// Resolves the level argument of the lookups below: -1 stands for the own guild's level, or 0
    /// while no guild is held, and other values pass through.
    /// </summary>
    int Own(int level, Func<GuildData, int> of) => level == -1 ? _currentGuildData.Value is { } g ? of(g) : 0 : level;

    /// <summary>
    /// Unlike the worship and shop lookups it has no fallback row, so a level outside the table
    /// gives null.
    /// </summary>
    public GuildMainTowerLevelSetting? GetGuildHallLevelSetting(int guildLevel) =>
        guildHallLevelSettingManager.GetSetting(Key(Own(guildLevel, g => g.hallLevel)));

    /// <summary>
    /// A level without a row falls back to the first row.
    /// </summary>
    public GuildWorshipLevelSetting? GetGuildWorshipSetting(int worshipLevel) =>
        guildWorshipSettingManager.GetSetting(Key(Own(worshipLevel, g => g.worshipLevel))) ?? First(guildWorshipSettingManager);

    /// <summary>
    /// A level without a row falls back to the last row here, not the first.
    /// </summary>
    public GuildShopLevelSetting? GetShopLevelSetting(int shopLevel) =>
        guildShopLevelSettingManager.GetSetting(Key(Own(shopLevel, g => g.shopLevel))) ?? Last(guildShopLevelSettingManager);

    /// <summary>
    /// The own guild's worship level names the reward set; when it names none or an unknown one,
    /// the first set is used. The list is a copy.
    /// </summary>
    public List<GuildWorshipRewardSetting> GetGuildWorshipRewardSettings()
    {
        var sets = guildWorshipRewardSettingManager.ConfigMapBySettingId;
        if (GetGuildWorshipSetting(-1)?.dailyWorshipRewardSetting is { } id && sets.TryGetValue(id, out var set)) return [.. set.Values];
        return sets.Count > 0 ? [.. sets.First().Value.Values] : [];
    }

    /// <summary>
    /// A new list, so a screen may sort or filter it without reordering the table.
    /// </summary>
    public List<GuildActiveRewardSetting> GetGuildActiveRewardSettings() => [.. guildActiveRewardSettingManager.ConfigMap.Values];

    public List<GuildShopPoolSetting> GetGuildShopPoolSettings() => [.. guildShopPoolSettingManager.ConfigMap.Values];

    /// <summary>
    /// Finds the first row, in table order, whose item limit reaches the index, so limits have to
    /// rise with the level. With limits 4, 6 and 8 at levels 1 to 3, index 4 gives 1, index 5 gives
    /// 2, and index 9 gives the last level, 3.
    /// </summary>
    public int GetGuildShopCellUnlockLevel(int index) =>
        guildShopLevelSettingManager.ConfigMap.Values.FirstOrDefault(r => r.shopItemLimit >= index)?.level ?? Last(guildShopLevelSettingManager)?.level ?? 0;

    /// <summary>
    /// Reads 0 until a worship record has arrived.
    /// </summary>
    public int GetUserTodayWorshipCount() => _worshipRecord.Value?.dailyWorshipCount ?? 0;

    public int GetUserRemainWorshipCount() => (GetGuildWorshipSetting(-1)?.maxActivePoint ?? 0) - GetUserTodayWorshipCount();

    /// <summary>
    /// Every worship of the day counts against the free ones: with 1 free and 3 done the difference
    /// is -2, which the floor turns into 0.
    /// </summary>
    public int GetUserRemainFreeWorshipCount() => Math.Max(0, (GetGuildWorshipSetting(-1)?.dailyFree ?? 0) - GetUserTodayWorshipCount());

    /// <summary>
    /// Without a reward record, every level reads as not claimed.
    /// </summary>
    public bool IsHallLevelRewardClaimed(GuildMainTowerLevelSetting setting) =>
        _guildLevelRewardRecord.Value?.rewarded is { } levels && Array.IndexOf(levels, setting.level) >= 0;

    /// <summary>How often the player did a guild activity today: on board of the race ship (0 or 1), worships, boss challenges.</summary>
    public int CheckGuildActivityCompleteness(GuildActivitySystem system) => system switch
    {
        GuildActivitySystem.AirShip => IsOnBoardOfTheRace() ? 1 : 0,
        GuildActivitySystem.Worship => GetUserTodayWorshipCount(),
        GuildActivitySystem.GuildEventBoss => guildBossEventManager.Value.GetChallengeBossCount(),
        _ => 0,
    };

    /// <summary>
    /// Looks for the own user id among the race record's boarding entries; a missing member, race
    /// record or list means not on board.
    /// </summary>
    bool IsOnBoardOfTheRace() =>
        _currentMemberData.Value?.userId is { } own
        && guildEventRaceManager.Value.raceGuildRecord?.airshipRacingOnBoardRecords is { } boarded
        && boarded.Any(r => r.userId == own);

    /// <summary>
    /// A worship row with times 3 holds from the third worship of the day on.
    /// </summary>
    public bool HasCompletedGuildActivity(GuildActivitySourceSetting setting) => CheckGuildActivityCompleteness(setting.systemId) >= setting.times;
}
