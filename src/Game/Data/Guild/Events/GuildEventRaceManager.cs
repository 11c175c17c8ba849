/*
 * Keeps the client's copy of a guild airship race and hands it to the race pages. Register has to
 * run first, as it binds the socket's responses and pushes to the handlers here. A race broadcast
 * is stored, given its display counts, merged by Process into the ship models and then published,
 * so subscribers read merged state. Rank lists, item pushes and finish pushes change the same
 * models, looked up by guild id in allShipDatas; where they need a race time they take it from the
 * held broadcast. The Emit methods send the requests, and an answered boarding or cheer asks for
 * the guild record again.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using R3;

namespace Game.Data.Guild.Events;

/// <summary>What the race lobby page offers the race entry: it fills itself from the race record and settings.</summary>
public interface IGuildEventRaceLobby
{
    /// <summary>
    /// OpenEventUIFlow calls this on the opened lobby page, right after asking for a new race
    /// record. The answer may arrive later, through onJoinObserveation.
    /// </summary>
    void Setup();
}

/// <summary>
/// The airship race as the client sees it: the guild's race record, the latest race broadcast, one ship model per
/// guild seen in the race merged from the broadcasts, and the player's item stock. The server runs the race; the
/// model only merges what it broadcasts, sends the four race requests and opens the race pages.
/// </summary>
public sealed partial class GuildEventRaceManager
{
    /// <summary>
    /// This name and the next three each serve twice: EmitData sends the request under it and
    /// Register subscribes to the response under it.
    /// </summary>
    public const string JoinObservation = "AirshipRacing:JoinObservation";
    public const string OnBoard = "AirshipRacing:OnBoard";
    public const string Cheer = "AirshipRacing:Cheer";
    public const string UseItem = "AirshipRacing:UseItem";
    /// <summary>
    /// From here on the names belong to server pushes, which Register subscribes to without a
    /// request. They have to match the server's text exactly.
    /// </summary>
    public const string StartCountDown = "AirshipRacingSystem:StartCountDown";
    public const string RaceData = "AirshipRacingSystem:RaceData";
    public const string RankListData = "AirshipRacingSystem:RankListData";
    public const string RaceUseItem = "AirshipRacingSystem:RaceUseItem";
    public const string UseItemTarget = "AirshipRacingSystem:UseItemTarget";
    public const string RaceShipFinish = "AirshipRacingSystem:RaceShipFinish";
    public const string RaceShipEnd = "AirshipRacingSystem:RaceShipEnd";

    /// <summary>Items fired at once with the ten-button.</summary>
    public const int TenItems = 10;

    readonly NodeSocket socket;
    readonly UserGuildManager userGuildManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserProfileLiteManager userProfileLiteManager;
    readonly AirshipRacingItemSettingManager airshipRacingItemSettingManager;
    readonly AirshipRacingCheerSettingManager airshipRacingCheerSettingManager;
    readonly Lazy<ScreenOpener> screens;

    readonly Subject<int> _onStartCountDown = new();
    readonly Subject<AirshipRacingGuildRecord> _onJoinObserveation = new();
    readonly Subject<AirshipRaceDataBoardCast> _racingUpdateStatus = new();
    readonly Subject<AirshipRankListDataBoardCast> _rankListUpdate = new();
    readonly Subject<RaceUseItemBroadcast.Data> _onBoardcastUserItem = new();
    readonly Subject<RewardData[]> _onCheerSuccess = new();
    readonly Subject<GuildEventRaceUserData> _playerUserDataSubscription = new();

    /// <summary>
    /// Scratch list of Process, cleared at each merge: known opponents that are in the broadcast
    /// but hold no display slot yet.
    /// </summary>
    readonly List<GuildEventRaceShipData> _newShips = new();

    public GuildEventRaceManager(NodeSocket socket, UserGuildManager userGuildManager, GameAccountManager gameAccountManager,
        UserProfileLiteManager userProfileLiteManager, AirshipRacingItemSettingManager airshipRacingItemSettingManager,
        AirshipRacingCheerSettingManager airshipRacingCheerSettingManager, IServiceProvider services, Lazy<UIManager> uiManager)
    {
        this.socket = socket;
        this.userGuildManager = userGuildManager;
        this.gameAccountManager = gameAccountManager;
        this.userProfileLiteManager = userProfileLiteManager;
        this.airshipRacingItemSettingManager = airshipRacingItemSettingManager;
        this.airshipRacingCheerSettingManager = airshipRacingCheerSettingManager;
        // Built on first use, so the UI manager is not resolved while this object is being
        // constructed.
        screens = new(() => new ScreenOpener(services, uiManager.Value));
        random = (services.GetService(typeof(GameLoop)) as GameLoop)?.Random ?? Random.Shared;
    }

    /// <summary>Draws the member shown attacking the boss: the loop's dice; tests give a seeded one.</summary>
    public Random random { get; set; }

    /// <summary>
    /// Holds each ship with a model, including those in opponentShipDatas and playerShipData. A
    /// ship that loses its slot stays here, so its distance, name and finish result are still there
    /// if it comes back.
    /// </summary>
    public List<GuildEventRaceShipData> allShipDatas { get; } = new();
    /// <summary>The other guilds' ships in display-slot order: slot i is the race page's i-th opponent view.</summary>
    public List<GuildEventRaceShipData> opponentShipDatas { get; } = new();
    /// <summary>
    /// Set by CreateShip when it meets the own guild's entry. While it is null, Process rebuilds
    /// all models through Init.
    /// </summary>
    public GuildEventRaceShipData? playerShipData { get; private set; }
    /// <summary>
    /// Init replaces this object, so a page should take the stock from playerUserDataSubscription
    /// and not keep an old reference.
    /// </summary>
    public GuildEventRaceUserData playerUserData { get; private set; } = new();
    /// <summary>
    /// Turned on by any race broadcast, even one that is not merged, and off by the RaceShipEnd
    /// push.
    /// </summary>
    public bool isRaceStarted { get; private set; }
    public AirshipRacingGuildRecord? raceGuildRecord { get; private set; }
    /// <summary>
    /// The handler writes its display counts, myShipData and myUser into this same object, and Init
    /// reads them from it later.
    /// </summary>
    public AirshipRaceDataBoardCast? currentAirshipBoardCast { get; private set; }

    public Observable<int> onStartCountDown => _onStartCountDown;
    public Observable<AirshipRacingGuildRecord> onJoinObserveation => _onJoinObserveation;
    public Observable<AirshipRaceDataBoardCast> racingUpdateStatus => _racingUpdateStatus;
    public Observable<AirshipRankListDataBoardCast> rankListUpdate => _rankListUpdate;
    public Observable<RaceUseItemBroadcast.Data> onBoardcastUserItem => _onBoardcastUserItem;
    public Observable<RewardData[]> onCheerSuccess => _onCheerSuccess;
    public Observable<GuildEventRaceUserData> playerUserDataSubscription => _playerUserDataSubscription;

    /// <summary>
    /// Empty when no user is logged in, so the search for the player's entry needs no null check.
    /// </summary>
    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";
    string? OwnGuildId => userGuildManager.currentGuildData.CurrentValue?.guildId;

    // ---------------- registration ----------------

    public void Register()
    {
        socket.SubscribeResponseFor<JoinObservationResponse>(JoinObservation).Subscribe(r =>
        {
            // A response without a record is dropped, so the last known record stays in place.
            if (r?.guildRecord is not { } record) return;
            raceGuildRecord = record;
            _onJoinObserveation.OnNext(record);
        });
        // The boarding response carries no data, so the changed guild record has to be requested
        // to see who is on board.
        socket.SubscribeResponseFor<OnBoardResponse>(OnBoard).Subscribe(r => { if (r != null) EmitJoinObservation(); });
        socket.SubscribeResponseFor<CheerResponse>(Cheer).Subscribe(r =>
        {
            if (r == null) return;
            // The rewards are published before the new record is requested; a response without
            // rewards gives an empty array, not null.
            _onCheerSuccess.OnNext(r.rewardData ?? []);
            EmitJoinObservation();
        });
        socket.SubscribeFor<StartCountDownBoardCast>(StartCountDown).Subscribe(r => { if (r != null) _onStartCountDown.OnNext(r.seconds); });
        socket.SubscribeFor<AirshipRaceDataBoardCast>(RaceData).Subscribe(OnReceiveRaceDataBroadcast);
        socket.SubscribeFor<AirshipRankListDataBoardCast>(RankListData).Subscribe(OnReceiveRankListDataBoardCast);
        socket.SubscribeFor<RaceUseItemBroadcast>(RaceUseItem).Subscribe(OnReceiveRaceUseItem);
        socket.SubscribeFor<RaceUseItemTargetBroadcast>(UseItemTarget).Subscribe(OnReceiveUseItemTarget);
        socket.SubscribeForArray<RaceShipFinishBroadcast>(RaceShipFinish).Subscribe(OnReceiveRaceShipFinish);
        socket.SubscribeForEmptyData(RaceShipEnd).Subscribe(_ => isRaceStarted = false);
        // The permanent subject: every guild record that arrives, whoever asked for it.
        userGuildManager.onGetGuildDataPermanent.Subscribe(OnGuildData);
    }

    void OnGuildData(GuildData guild)
    {
        // Runs before the own-guild check because the record may belong to an opponent whose ship
        // still lacks a name.
        UpdateGuildName(guild);
        if (!userGuildManager.IsInGuild() || guild.guildId is not { } id || id != OwnGuildId) return;
        // Asks only when no record is held or the held one is another guild's, as after a change
        // of guild. Repeated guild data for the same guild therefore sends no further request.
        if (raceGuildRecord == null || raceGuildRecord.guildId != id) socket.EmitData(JoinObservation, new GuildIdQuery(id));
    }

    // ---------------- entry and requests ----------------

    /// <summary>The race entry: the race game page while the player is on board of a running race, else the lobby.</summary>
    public void OpenEventUIFlow()
    {
        if (!userGuildManager.IsInGuild()) return;
        EmitJoinObservation();
        // The choice rests on broadcasts already received, not on the record just requested, so it
        // does not wait for the answer.
        if (IsGoToGamepage()) screens.Value.OpenPage(InjectedObjectID.GuildEventRaceGamePage);
        else screens.Value.OpenPage(InjectedObjectID.GuildEventRaceMainPage, node => node.GetComponentInChildren<IGuildEventRaceLobby>()?.Setup());
    }

    /// <summary>
    /// myUser is filled only after a broadcast with the own ship was accepted, and stays null when
    /// the player is not among that ship's users. Such a player gets the lobby even during a race.
    /// </summary>
    public bool IsGoToGamepage() => isRaceStarted && currentAirshipBoardCast?.myUser != null;

    public void EmitJoinObservation()
    {
        if (OwnGuildId is { } id) socket.EmitData(JoinObservation, new GuildIdQuery(id));
    }

    public void EmitOnBoard()
    {
        if (OwnGuildId is { } id) socket.EmitData(OnBoard, new GuildIdQuery(id));
    }

    /// <summary>Cheers with the cheer row's costs and rewards; the server checks both against its own row.</summary>
    public void EmitCheer()
    {
        if (OwnGuildId is not { } id) return;
        var row = airshipRacingCheerSettingManager.GetSetting();
        // Without a cheer row both lists go out empty, not null.
        socket.EmitData(Cheer, new CheerQuery { guildId = id, costs = row?.costs ?? [], rewards = row?.rewards ?? [] });
    }

    /// <summary>
    /// An empty target means the own guild. UseBoost and UseShield depend on this, as they pass ""
    /// to act on the player's own ship.
    /// </summary>
    public void EmitUseItem(string? targetGuildId, string? itemId, int amount)
    {
        var own = OwnGuildId;
        socket.EmitData(UseItem, new UseItemQuery
        {
            guildId = own,
            targetGuildId = string.IsNullOrEmpty(targetGuildId) ? own : targetGuildId,
            itemId = itemId,
            amount = amount,
        });
    }

    public void LaunchMissile(string guildId, bool isUseTen) => Use(playerUserData.missileData, guildId, isUseTen);

    public void UseBoost(bool isUseTen) => Use(playerUserData.boostData, "", isUseTen);

    public void LaunchLaser(string guildId) => Use(playerUserData.laserData, guildId, false);

    public void UseShield() => Use(playerUserData.shieldData, "", false);

    // The stock drops at once; the next race broadcast replaces it with the server's.
    void Use(AirshipItemData stock, string targetGuildId, bool isUseTen)
    {
        // An empty record has amount 0, so a kind the player does not own stops here and nothing
        // is sent.
        if (stock.amount <= 0) return;
        // The ten-button sends what is left when there are fewer than ten: a stock of 7 sends 7, a
        // stock of 25 sends 10.
        var amount = isUseTen ? Math.Min(stock.amount, TenItems) : 1;
        EmitUseItem(targetGuildId, stock.itemId, amount);
        // UpdateNum keeps the broadcast's own item record, so this also lowers the amount in the
        // held broadcast. If Init reads that broadcast again, the used items do not reappear.
        stock.amount -= amount;
        _playerUserDataSubscription.OnNext(playerUserData);
    }

    // ---------------- pushes ----------------

    void OnReceiveRaceDataBroadcast(AirshipRaceDataBoardCast? res)
    {
        if (res == null) return;
        isRaceStarted = true;
        currentAirshipBoardCast = res;
        // Without a guild the broadcast is kept as the current one but not merged or published.
        if (OwnGuildId is not { } own) return;
        // All three rows are needed to sort the used items by id; if one is missing, the merge is
        // skipped.
        if (Row(ItemEffectType.SPEED_BOOST) is not { } boostRow || Row(ItemEffectType.SPEED_REDUCE) is not { } laserRow
            || Row(ItemEffectType.SHIELD) is not { } shieldRow) return;
        foreach (var ship in res.shipData ?? [])
        {
            var items = ship.onUseItems ?? [];
            // These display counts must be set before Process runs, because CreateShip and the
            // ship's own Process copy them into the model.
            ship.displayUserNum = (ship.users ?? []).Count(u => u.deadTimeRemaining == 0);
            // A boost still counts in its last second. At second 30, boosts of 10 ending at 30 and
            // 35 add up to 20, while one that ended at 29 is left out.
            ship.displayOnUseSpeedBoostItem = items.Where(i => i.itemId == boostRow.itemSettingId && i.toTime >= res.time).Sum(i => i.speedBoost);
            ship.displayNumOfSpeedDownCountDown = _GetItemRemainTime(items, laserRow.itemSettingId, res.time);
            // The lists of who carries slowing and shield items are built for the own ship only.
            if (ship.guildId != own) continue;
            res.myShipData = ship;
            ship.userIdWithSpeedReduceItem = new();
            ship.userIdWithShieldItem = new();
            foreach (var user in ship.users ?? [])
                foreach (var item in user.items ?? [])
                {
                    if (item.amount <= 0) continue;
                    if (item.itemId == laserRow.itemSettingId) ship.userIdWithSpeedReduceItem.Add((user.userId ?? "", item.amount));
                    else if (item.itemId == shieldRow.itemSettingId) ship.userIdWithShieldItem.Add((user.userId ?? "", item.amount));
                }
        }
        if (res.myShipData == null)
        {
            // Broadcasts to a guild carry its own ship; without it there is nothing to place the others against.
            Logger.Warning($"race broadcast at second {res.time} without the own guild's ship; not merged");
            return;
        }
        var me = OwnUserId;
        // Null when the player is not on the ship; UpdateNum then leaves the stock alone.
        res.myUser = res.myShipData.users?.FirstOrDefault(u => u.userId == me);
        // Must come before UpdateNum, since the first merge runs Init, which replaces
        // playerUserData. Both notifications follow last, when models and stock agree.
        Process();
        playerUserData.UpdateNum(res.myUser, airshipRacingItemSettingManager);
        _racingUpdateStatus.OnNext(res);
        _playerUserDataSubscription.OnNext(playerUserData);
    }

    /// <summary>First build of the ship models from the latest broadcast; the race page calls it when it opens.</summary>
    public void Init()
    {
        // With no broadcast yet there is nothing to build from; the first one to be merged then
        // calls Init through Process.
        if (currentAirshipBoardCast is not { } res) return;
        opponentShipDatas.Clear();
        allShipDatas.Clear();
        playerShipData = null;
        var missing = new List<string>();
        // Each model starts where the broadcast has its ship, so the page opening mid-race ranks them at once.
        foreach (var ship in res.shipData ?? []) Seed(CreateShip(ship, res, missing), ship, res.time);
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing);
        playerUserData = new GuildEventRaceUserData();
        playerUserData.UpdateNum(res.myUser, airshipRacingItemSettingManager);
    }

    /// <summary>
    /// Needs an entry whose displayUserNum is already counted, and myShipData already set. Profiles
    /// the cache lacks are gathered in missing, which the caller requests in one go after its loop.
    /// </summary>
    GuildEventRaceShipData CreateShip(AirshipRaceShipData entry, AirshipRaceDataBoardCast res, List<string> missing)
    {
        foreach (var user in entry.users ?? []) userProfileLiteManager.GetUserProfileLite(user.userId, missing);
        var model = new GuildEventRaceShipData(entry.guildId, CachedGuildName(entry.guildId), entry.displayUserNum, entry.trackNumber);
        allShipDatas.Add(model);
        // Compares the object itself, so it works only with entries taken from the same broadcast
        // as myShipData.
        if (ReferenceEquals(entry, res.myShipData))
        {
            model.guildName = userGuildManager.currentGuildData.CurrentValue?.guildName ?? model.guildName;
            playerShipData = model;
        }
        else opponentShipDatas.Add(model);
        return model;
    }

    // As a merge would: the finish rank stays open (-1) until a rank list gives it.
    static void Seed(GuildEventRaceShipData model, AirshipRaceShipData entry, int time)
    {
        // A new model has distance 0, so its speed comes from the broadcast. Speed 10 with a boost
        // of 25 gives 10 * 1.2 = 12; a boost of -15 rounds down to -20 percent and gives 8.
        model.UpdateSpeedAndDistance(entry, time);
        model.rank = entry.rank;
        if (entry.duration > 0) model.finishedResult = new RaceShipFinishBroadcast { guildId = model.guildId, duration = entry.duration, rank = -1 };
    }

    /// <summary>
    /// Gives "" for a name not cached yet. The merges take an empty name as the sign to look it up
    /// again.
    /// </summary>
    string CachedGuildName(string? guildId) => guildId == null ? "" : userProfileLiteManager.GetGuildDataLite(guildId)?.guildName ?? "";

    GuildEventRaceShipData? Known(string? guildId) => allShipDatas.FirstOrDefault(s => s.guildId == guildId);

    // The merge of one race broadcast into the ship models.
    void Process()
    {
        if (currentAirshipBoardCast is not { } res) return;
        // Covers the first merge, before any page has called Init. The loop below then finds those
        // ships as known.
        if (playerShipData == null) Init();
        _newShips.Clear();
        var missing = new List<string>();
        foreach (var newData in res.shipData ?? [])
        {
            var ship = Known(newData.guildId);
            if (ship != null)
            {
                if (string.IsNullOrEmpty(ship.guildName)) ship.guildName = CachedGuildName(ship.guildId);
                // Stamps the ship with this broadcast's second; the slot search below tells
                // present ships from absent ones by that stamp.
                ship.Process(newData, res.time, random);
                if (ship != playerShipData)
                {
                    // Has to follow the ship's Process, which has just written its own missile
                    // count into this field.
                    ship.displayNumOfDamageItemOut = -1;
                    // Such a ship came from a rank list or lost its slot earlier. It must wait
                    // until all entries are merged, as only then is it known which slots are
                    // stale.
                    if (!opponentShipDatas.Contains(ship)) _newShips.Add(ship);
                }
                if (newData.duration > 0 && ship.finishedResult == null)
                    ship.finishedResult = new RaceShipFinishBroadcast { guildId = ship.guildId, duration = newData.duration, rank = -1 };
            }
            else
            {
                // A ship seen for the first time gets its own slot by its creation, not a stale one as well.
                ship = CreateShip(newData, res, missing);
                ship.Process(newData, res.time, random);
                ship.displayNumOfDamageItemOut = -1;
            }
        }
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing);
        foreach (var ship in _newShips)
        {
            // A slot is free when its ship was not in this broadcast. With A and B in the slots
            // and a broadcast of B and the known ship C, C replaces A. C now carries the current
            // second, so the next waiting ship cannot take the same slot.
            var slot = opponentShipDatas.FindIndex(s => s.lastUpdateTime != res.time);
            // With no stale slot the ship stays undisplayed and is tried again at the next
            // broadcast that has it.
            if (slot < 0) continue;
            opponentShipDatas[slot] = ship;
            // Replaces the Normal set by the ship's Process and lasts until its next merge. A ship
            // level with the player's counts as Back.
            ship.changeType = ship.distance > (playerShipData?.distance ?? 0) ? GuildEventRaceShipData.ChangeType.Front : GuildEventRaceShipData.ChangeType.Back;
        }
    }

    void OnReceiveRankListDataBoardCast(AirshipRankListDataBoardCast? res)
    {
        // A rank list carries no time of its own, so one that comes before any race broadcast is
        // ignored.
        if (res == null || currentAirshipBoardCast is not { } held) return;
        foreach (var newData in res.rankList ?? [])
        {
            if (Known(newData.guildId) is { } ship)
            {
                if (string.IsNullOrEmpty(ship.guildName)) ship.guildName = CachedGuildName(ship.guildId);
                // Changes nothing for a ship already merged at this second; it moves the ships the
                // race broadcast left out.
                ship.UpdateSpeedAndDistance(newData, held.time);
                ship.rank = newData.rank;
                if (newData.duration > 0 && ship.finishedResult == null)
                    ship.finishedResult = new RaceShipFinishBroadcast { guildId = ship.guildId, duration = newData.duration, rank = newData.rank };
                // Closes a result that a merge opened with rank -1; a rank already given is kept.
                if (ship.finishedResult is { rank: -1 } finished) finished.rank = newData.rank;
            }
            else
            {
                // The model gets no display slot here. The next race broadcast that contains the
                // guild finds it as known and queues it for one.
                var model = new GuildEventRaceShipData(newData.guildId, CachedGuildName(newData.guildId), 0, newData.trackNumber);
                allShipDatas.Add(model);
                model.UpdateSpeedAndDistance(newData, held.time);
            }
        }
        _rankListUpdate.OnNext(res);
    }

    void OnReceiveRaceUseItem(RaceUseItemBroadcast? res)
    {
        foreach (var data in res?.data ?? [])
        {
            if (data.item == null || EffectOf(airshipRacingItemSettingManager, data.item.itemId) is not { } effect) return;
            // Stored on the item before publishing, so subscribers can pick an effect without the
            // settings table.
            data.item.itemEffectType = effect;
            _onBoardcastUserItem.OnNext(data);
        }
    }

    void OnReceiveUseItemTarget(RaceUseItemTargetBroadcast? push)
    {
        if (push == null) return;
        // Before the first race broadcast the clock counts as 0.
        var time = currentAirshipBoardCast?.time ?? 0;
        if (push.itemId == Row(ItemEffectType.DAMAGE)?.itemSettingId)
        {
            // Missiles land on the next five-second mark and are shown until four seconds after it.
            push.destoryAtTime = (time + 4) / 5 * 5 + 4;
            // A missile fired at second 11 gets 15 + 4 = 19: the merge at 19 still keeps it and
            // the one at 20 removes it. Both ships hold the same record, so it leaves both lists
            // by the same rule.
            Known(push.guildId)?.damageTypeBroadcastToOtherList.Add(push);
            Known(push.targetGuildId)?.damageTypeBroadcastFromOtherList.Add(push);
        }
        else if (Row(ItemEffectType.SHIELD) is { } shield && push.itemId == shield.itemSettingId && Known(push.guildId) is { } ship)
            ship.displayShieldUntilTime = time + shield.effectDuration;
    }

    /// <summary>
    /// The server's finish replaces any result held, including one a merge opened with rank -1.
    /// </summary>
    void OnReceiveRaceShipFinish(RaceShipFinishBroadcast[]? res)
    {
        foreach (var finish in res ?? [])
            if (Known(finish.guildId) is { } ship) ship.finishedResult = finish;
    }

    // ---------------- helpers ----------------

    /// <summary>Seconds left of the latest use of an item among <paramref name="items"/>; 0 when there is none or it ran out.</summary>
    public static int _GetItemRemainTime(IEnumerable<AirshipRaceShipData.OnUseItem> items, string? itemId, int time)
    {
        // Max would throw on an empty list, hence the count check. Uses ending at 40 and 45 leave
        // 3 seconds at second 42, and 0 at second 50.
        var uses = items.Where(i => i.itemId == itemId).ToList();
        return uses.Count == 0 ? 0 : Math.Max(0, uses.Max(i => i.toTime) - time);
    }

    /// <summary>The guild's name on every known ship of that guild.</summary>
    public void UpdateGuildName(GuildData? data)
    {
        // Without this check a record lacking an id would rename ships that have no guild id
        // either.
        if (data?.guildId == null) return;
        foreach (var ship in allShipDatas)
            if (ship.guildId == data.guildId) ship.guildName = data.guildName;
    }

    AirshipRacingItemSetting? Row(ItemEffectType type)
    {
        var row = airshipRacingItemSettingManager.GetSetting(type);
        if (row == null) Logger.Warning($"the race item table has no {type} row");
        return row;
    }

    /// <summary>The kind of a race item by its settings row; null (logged) for an id without a row.</summary>
    internal static ItemEffectType? EffectOf(AirshipRacingItemSettingManager table, string? itemId)
    {
        // The row's effect name must parse as an ItemEffectType, with matching case; a name that
        // does not ends in the same warning and null as a missing row.
        if (itemId != null && table.GetSetting(itemId) is { effectType: { } name } && Enum.TryParse<ItemEffectType>(name, out var type)) return type;
        Logger.Warning($"race item {itemId} has no row in the race item table");
        return null;
    }
}
