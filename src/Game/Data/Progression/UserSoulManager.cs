/*
 * Keeps the player's souls in step with the server: a request goes out over the socket, and the
 * collection changes only when a reply or a push arrives. Register wires each event name to a
 * handler, which updates the id map, the sorted list and the per-type counts together and then
 * fires a subject for the screens. Recycle and merge replies do not name the souls used up and a
 * level-up reply brings only the new soul, so the Emit methods remember the materials for the
 * handlers to remove. Equip and take-off requests share one counter instead, so that a batch ends
 * in a single stat-change popup. Register has to run before any request whose reply matters.
 */
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Data.Progression;

/// <summary>One entry of a level-up's material list: a soul (by id), an item stack's units, or the gold.</summary>
public class SoulCostData : CostData
{
    /// <summary>
    /// Decides how OnLevelupComplete pays this entry: with an id the soul is removed from the
    /// collection, while null or empty means items or gold, consumed through UserItemManager.
    /// </summary>
    public string? userSoulId { get; set; }

    public SoulCostData() { }

    public SoulCostData(string? assetType, string? assetId, int amount, string? userSoulId) : base(assetType, assetId, amount) => this.userSoulId = userSoulId;

    /// <summary>
    /// Used by EmitSoulLevelUp so that its remembered list shares no entry with the caller's; later
    /// edits to a selection cannot change what the reply consumes.
    /// </summary>
    public SoulCostData(SoulCostData copy) : this(copy.assetType, copy.assetId, copy.amount, copy.userSoulId) { }
}

/// <summary>
/// Sent twice in a level-up: once as the soul stands, once as it should become. The exp is the
/// soul's total, not the amount gained.
/// </summary>
public class UserSoulState
{
    public int rank { get; set; }
    public int exp { get; set; }
    public int level { get; set; }
}

/// <summary>
/// Here position is the soul's own socket position written as enum text, not a place in the
/// formation; formationId names the formation.
/// </summary>
public class SoulEquipQuery
{
    public string? userSoulId { get; set; }
    public string? soulSlotId { get; set; }
    public string? position { get; set; }
    public string? formationId { get; set; }
}

public class SoulDisrobeQuery
{
    public string? soulSlotId { get; set; }
    public string? position { get; set; }
}

public class SoulLevelUpQuery
{
    public string? userSoulId { get; set; }
    public string? soulPosition { get; set; }
    public SoulCostData[]? levelUpCosts { get; set; }
    public UserSoulState? currSoulState { get; set; }
    public UserSoulState? desiredSoulState { get; set; }
}

public class SoulLockQuery
{
    public string? userSoulId { get; set; }
}

public class SoulRecycleQuery
{
    public string[]? userSoulIds { get; set; }
}

public class SoulMergeResult
{
    public int rank { get; set; }
    public int level { get; set; }
    public int exp { get; set; }
    public string? typeId { get; set; }
    public string? soulPosition { get; set; }
}

/// <summary>
/// mergeResult carries the client's own preview of the merged soul. The soul that enters the
/// collection is the one in the reply.
/// </summary>
public class SoulMergeQuery
{
    public string[]? userSoulIds { get; set; }
    public SoulMergeResult? mergeResult { get; set; }
    public CostData[]? costs { get; set; }
}

/// <summary>Declared by the protocol; no request sends it.</summary>
public class SoulCreateQuery
{
    public string? soulPosition { get; set; }
    public int rank { get; set; }
    public string? typeId { get; set; }
}

public class UserSoulsResponse
{
    public UserSoul[]? userSouls { get; set; }
}

public class UserSoulResponse
{
    public UserSoul? userSoul { get; set; }
}

public class UserSoulSlotResponse
{
    public UserSoulSlot? userSoulSlot { get; set; }
}

public class UserSoulSlotArrayResponse
{
    public UserSoulSlot[]? userSoulSlots { get; set; }
}

public class UserSoulRecycleResponse
{
    public CostData[]? returnCosts { get; set; }
}

/// <summary>A level-up reply applied: the new soul, and the stat-change effect to show when an equipped soul's level moved.</summary>
public class UserSoulLevelupCompleteData
{
    public UserSoul? userSoul { get; set; }
    /// <summary>
    /// Null when the soul sits in no slot of the current formation or its level did not change, so
    /// a subscriber must check before invoking it.
    /// </summary>
    public Action? showPowerChangeAction { get; set; }
}

/// <summary>
/// The player's souls as the server reports them, kept sorted and counted by type; every soul request and its
/// reply, applied to the collection and to the soul slots of the stored formations; the stat change shown after an
/// equip or a level-up. One level-up, one recycle and one merge are in flight at most: the materials of each are
/// kept until its reply, and a refusal or no answer drops them.
/// </summary>
public sealed partial class UserSoulManager : IUserSouls
{
    public const string UserSoulLevelupMeterialFilter = "UserSoulLevelupMeterialFilter";
    /// <summary>
    /// Each request event name serves three uses that must agree: sending the request, subscribing
    /// to its reply in Register and, where an answer is awaited, the wait in PendingRequests.
    /// </summary>
    public const string ListEvent = "Soul:List";
    public const string EquipEvent = "Soul:Equip";
    public const string DisrobeEvent = "Soul:Disrobe";
    public const string CreateEvent = "Soul:Create";
    public const string LevelUpEvent = "Soul:LevelUp";
    public const string LockEvent = "Soul:Lock";
    public const string UnlockEvent = "Soul:Unlock";
    public const string RecycleEvent = "Soul:Recycle";
    public const string MergeEvent = "Soul:Merge";
    public const string SwapEvent = "Soul:Swap";
    /// <summary>
    /// Arrives without a request from this class, and its payload is an array of souls rather than
    /// a wrapper object.
    /// </summary>
    public const string UserSoulUpdateEvent = "UserSoulUpdate";
    /// <summary>
    /// Sets both the length of numSoulByType and the range that Count accepts, so the two cannot
    /// drift apart.
    /// </summary>
    public const int TypeCount = 8;

    readonly GameAccountManager gameAccountManager;
    readonly UserFormationManager userFormationManager;
    readonly SoulSettingManager soulSettingManager;
    readonly SoulSetEffectSettingManager soulSetEffectSettingManager;
    readonly SoulSkillSettingManager soulSkillSettingManager;
    readonly SoulExpSettingManager soulExpSettingManager;
    readonly SoulLevelSettingManager soulLevelSettingManager;
    readonly SoulMergeSettingManager soulMergeSettingManager;
    readonly UserItemManager userItemManager;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly ItemSettingManager itemSettingManager;
    /// <summary>
    /// Read through Value only when a slot or level-up reply needs it, so building this manager
    /// does not by itself build the power manager.
    /// </summary>
    readonly Lazy<TotlePowerManager> totlePowerManager;
    readonly NodeSocket socket;
    readonly IServiceProvider _diContainer;
    readonly Lazy<UIManager> uiManager;
    /// <summary>
    /// Optional: without a registered template ShowPowerChangePopup returns at once, and all the
    /// rest works as usual.
    /// </summary>
    readonly UiTemplate? formationLevelUpEffect;
    readonly PendingRequests pendingRequests;
    readonly OnceLog _log = new();

    public UserSoulManager(GameAccountManager gameAccountManager, UserFormationManager userFormationManager, SoulSettingManager soulSettingManager,
        SoulSetEffectSettingManager soulSetEffectSettingManager, SoulSkillSettingManager soulSkillSettingManager, SoulExpSettingManager soulExpSettingManager,
        SoulLevelSettingManager soulLevelSettingManager, SoulMergeSettingManager soulMergeSettingManager, UserItemManager userItemManager,
        PlayerPrefsManager playerPrefsManager, ItemSettingManager itemSettingManager, Lazy<TotlePowerManager> totlePowerManager, NodeSocket socket,
        IServiceProvider diContainer, Lazy<UIManager> uiManager, PendingRequests pendingRequests,
        [FromKeyedServices(InjectedObjectID.BattlePowerPopupEffect)] UiTemplate? formationLevelUpEffect = null)
    {
        this.gameAccountManager = gameAccountManager;
        this.userFormationManager = userFormationManager;
        this.soulSettingManager = soulSettingManager;
        this.soulSetEffectSettingManager = soulSetEffectSettingManager;
        this.soulSkillSettingManager = soulSkillSettingManager;
        this.soulExpSettingManager = soulExpSettingManager;
        this.soulLevelSettingManager = soulLevelSettingManager;
        this.soulMergeSettingManager = soulMergeSettingManager;
        this.userItemManager = userItemManager;
        this.playerPrefsManager = playerPrefsManager;
        this.itemSettingManager = itemSettingManager;
        this.totlePowerManager = totlePowerManager;
        this.socket = socket;
        _diContainer = diContainer;
        this.uiManager = uiManager;
        this.pendingRequests = pendingRequests;
        this.formationLevelUpEffect = formationLevelUpEffect;
    }

    /// <summary>Fires (with null) when souls were added or removed: list, create, merge, recycle.</summary>
    public Subject<object?> userSoulListUpdateSubject { get; } = new();
    /// <summary>The slots of each equip, take-off or swap reply.</summary>
    public Subject<UserSoulSlot[]> userSoulSlotsSubject { get; } = new();
    /// <summary>One soul replaced: lock, unlock, push.</summary>
    public Subject<UserSoul> userSoulUpdateSubject { get; } = new();
    /// <summary>
    /// Fires once the materials are gone and the list is sorted. A level-up does not fire
    /// userSoulListUpdateSubject, so a screen that lists souls has to listen here as well.
    /// </summary>
    public Subject<UserSoulLevelupCompleteData> userSoulLevelupSubject { get; } = new();
    /// <summary>What a recycle gave back, sorted.</summary>
    public Subject<CostData[]> userSoulRecycleSubject { get; } = new();
    /// <summary>The soul a merge made.</summary>
    public Subject<UserSoul> userSoulMergeSubject { get; } = new();

    /// <summary>
    /// Holds the same UserSoul objects as userSoulList, keyed by id. Any replacement must reach
    /// both, or lookups by id and the list would show different records.
    /// </summary>
    public Dictionary<string, UserSoul> userSoulMap { get; } = new(StringComparer.Ordinal);
    /// <summary>Every soul, kept sorted (<see cref="UserSoul.Compare"/>).</summary>
    public List<UserSoul> userSoulList { get; private set; } = new();
    /// <summary>Souls per type: type t at index t − 1.</summary>
    public int[] numSoulByType { get; } = new int[TypeCount];

    /// <summary>
    /// These are read-only views of the live collections, not copies. OnSoulListUpdate installs a
    /// new list, so read the property again after a list event instead of keeping the reference.
    /// </summary>
    IReadOnlyList<UserSoul> IUserSouls.userSoulList => userSoulList;
    IReadOnlyDictionary<string, UserSoul> IUserSouls.userSoulMap => userSoulMap;
    public string GetDisplayName(UserSoul soul) => soul.displayname;

    /// <summary>
    /// Copies of the selected materials plus the gold entry, used by OnLevelupComplete to know what
    /// to consume.
    /// </summary>
    List<SoulCostData> _cachedLevelupCostData = new();
    UserSoul[] _cachedRecycleData = [];
    List<UserSoul> _cachedMergedSoulData = new();
    /// <summary>
    /// Equip and take-off requests still unanswered in the current batch. A reply lowers it in
    /// OnCountedSlotReply, a refusal or time-out in CountUnanswered; at zero or below the batch is
    /// finished.
    /// </summary>
    int _equipSoulCount;
    /// <summary>
    /// A copy taken when the level-up is sent. Its level is compared with the reply's to decide
    /// whether there is a stat change to show.
    /// </summary>
    UserSoul? _beforeLevelupSoul;
    List<StatModify>? _beforeLevelupStatList;
    /// <summary>
    /// Non-null means that kind of request is in flight and another is turned away. Hold's callback
    /// sets the field back to null whatever the outcome.
    /// </summary>
    IDisposable? _levelUpHold, _recycleHold, _mergeHold;
    // The equipped stats before the first slot reply of an equip or take-off batch, for the one stat-change effect it shows.
    List<StatModify>? _equipBatchBefore, _lastAfter;

    // ---------------- registration ----------------

    public void Register()
    {
        // Call Register once. The subscriptions are not kept for disposal, and a second call would
        // handle each reply twice, for example lowering _equipSoulCount by two for one equip. A
        // reply without its payload is skipped.
        socket.SubscribeResponseFor<UserSoulsResponse>(ListEvent).Subscribe(r =>
        {
            if (r?.userSouls != null) OnSoulListUpdate(r.userSouls);
        });
        socket.SubscribeResponseFor<UserSoulSlotArrayResponse>(EquipEvent).Subscribe(r =>
        {
            if (r?.userSoulSlots != null) OnCountedSlotReply(r.userSoulSlots);
        });
        socket.SubscribeResponseFor<UserSoulSlotResponse>(DisrobeEvent).Subscribe(r =>
        {
            if (r?.userSoulSlot != null) OnCountedSlotReply([r.userSoulSlot]);
        });
        socket.SubscribeResponseFor<UserSoulResponse>(CreateEvent).Subscribe(r =>
        {
            if (r?.userSoul == null) return;
            // _AddSoul neither sorts nor notifies, so both steps follow here; firing the subject
            // before Sort would show the new soul at the end of the list.
            _AddSoul(r.userSoul);
            Sort();
            userSoulListUpdateSubject.OnNext(null);
        });
        socket.SubscribeResponseFor<UserSoulResponse>(LevelUpEvent).Subscribe(r =>
        {
            if (r?.userSoul != null) OnLevelupComplete(r.userSoul);
        });
        // Both replies bring the complete soul record, so one handler serves them; the new lock
        // state comes with the record.
        foreach (var name in new[] { LockEvent, UnlockEvent })
            socket.SubscribeResponseFor<UserSoulResponse>(name).Subscribe(r =>
            {
                if (r?.userSoul != null) OnSoulUpdate(r.userSoul);
            });
        socket.SubscribeResponseFor<UserSoulRecycleResponse>(RecycleEvent).Subscribe(r =>
        {
            // Missing return costs become an empty array rather than a skipped reply, because the
            // recycled souls must still leave the collection.
            if (r != null) OnSoulRecycle(r.returnCosts ?? []);
        });
        socket.SubscribeResponseFor<UserSoulResponse>(MergeEvent).Subscribe(r =>
        {
            if (r?.userSoul != null) OnSoulMerge(r.userSoul);
        });
        socket.SubscribeResponseFor<UserSoulSlotArrayResponse>(SwapEvent).Subscribe(r =>
        {
            // A swap is not part of the counted batch, so its effect shows straight away and the
            // counter stays untouched.
            if (r?.userSoulSlots != null) OnUserSoulSlotUpdate(r.userSoulSlots, showEffect: true);
        });
        socket.SubscribeResponseForArray<UserSoul>(UserSoulUpdateEvent).Subscribe(souls =>
        {
            if (souls != null) OnSoulsPushed(souls);
        });
    }

    // ---------------- requests ----------------

    public void EmitFetchUserSoul() => socket.EmitAction(ListEvent, "", true);

    /// <summary>
    /// Adds to the current batch without resetting it, which is what lets EmitSoulEquipMulti call
    /// it in a loop.
    /// </summary>
    public void EmitSoulEquip(UserSoul userSoul, string? soulSlotId, string? userFormationId)
    {
        _equipSoulCount++;
        socket.EmitData(EquipEvent, new SoulEquipQuery
        {
            userSoulId = userSoul.userSoulId,
            soulSlotId = soulSlotId,
            position = userSoul.soulPosition.ToString(),
            formationId = userFormationId,
        });
        CountUnanswered(EquipEvent);
    }

    /// <summary>
    /// Starts a new batch: the counter and the remembered stats are cleared first, then each
    /// non-null soul is sent as its own request. Three entries with one null give two requests and
    /// a counter of 2.
    /// </summary>
    public void EmitSoulEquipMulti(IEnumerable<UserSoul?> userSouls, string? soulSlotId, string? userFormationId)
    {
        _equipSoulCount = 0;
        _equipBatchBefore = null;
        foreach (var soul in userSouls)
            if (soul != null) EmitSoulEquip(soul, soulSlotId, userFormationId);
    }

    /// <summary>Takes the soul off the slot of the current formation that holds it; nothing is sent when none does.</summary>
    public void EmitSoulDisrobe(UserSoul userSoul)
    {
        var slot = GetUserSoulSlotThatEquipUserSoul(userSoul);
        if (slot == null) return;
        EmitSoulDisrobe(slot.soulSlotId, userSoul.soulPosition);
    }

    /// <summary>
    /// A batch of one: with the counter at 1, the first answer finishes it and shows the effect.
    /// </summary>
    public void EmitSoulDisrobe(string? soulSlotId, SoulPositionType position)
    {
        _equipSoulCount = 1;
        _equipBatchBefore = null;
        SendDisrobe(soulSlotId, position);
    }

    public void EmitSoulDisrobeAll(UserSoulSlot userSoulSlot)
    {
        _equipSoulCount = 0;
        _equipBatchBefore = null;
        var sockets = Sockets(userSoulSlot);
        // Only filled sockets are sent and counted. Socket index i belongs to the position with
        // enum value i + 1, so with p1 and p3 filled, positions 1 and 3 are sent and the counter
        // ends at 2. The order of Sockets must therefore match SoulPositionType.
        for (var i = 0; i < sockets.Length; i++)
        {
            if (string.IsNullOrEmpty(sockets[i])) continue;
            _equipSoulCount++;
            SendDisrobe(userSoulSlot.soulSlotId, (SoulPositionType)(i + 1));
        }
    }

    /// <summary>
    /// Leaves _equipSoulCount to the callers; a new caller must raise it itself, since each answer
    /// lowers it.
    /// </summary>
    void SendDisrobe(string? soulSlotId, SoulPositionType position)
    {
        socket.EmitData(DisrobeEvent, new SoulDisrobeQuery { soulSlotId = soulSlotId, position = position.ToString() });
        CountUnanswered(DisrobeEvent);
    }

    // An equip or take-off that is refused or never answered still counts as done, so the batch's effect shows.
    void CountUnanswered(string eventName) =>
        pendingRequests.Wait(eventName, result =>
        {
            // A real reply was already counted by OnCountedSlotReply; counting it here too would
            // end the batch early.
            if (result.IsReplied) return;
            Logger.Warning($"{eventName}: {result.Outcome} {result.Error}");
            if (--_equipSoulCount <= 0) FinishEquipBatch();
        });

    /// <summary>
    /// Sends the level-up of <paramref name="userSoul"/> with the selected materials and their totals. The gold entry
    /// goes into a copy of the list; the caller's list stays as it is. Nothing is sent while a level-up is in flight.
    /// </summary>
    public void EmitSoulLevelUp(UserSoul userSoul, List<SoulCostData> soulCostDatas, int exp, int gold)
    {
        // Sending a second level-up would overwrite the remembered materials, and the first reply
        // would then consume the wrong ones.
        if (_levelUpHold != null)
        {
            Logger.Warning("Soul:LevelUp: a level-up is in flight; this one is not sent");
            return;
        }
        // The setting supplies the level limit used below. It is checked before any field is
        // written, so this early return leaves no half-prepared level-up behind.
        var row = soulSettingManager.GetSetting(userSoul);
        if (row == null)
        {
            Logger.Error($"Soul:LevelUp: no soul setting {userSoul.soulPosition}-{userSoul.rank}; not sent");
            return;
        }
        var costs = soulCostDatas.Select(c => new SoulCostData(c)).ToList();
        // The empty soul id sends this entry down the item path of OnLevelupComplete, so the gold
        // is deducted locally along with the other materials.
        costs.Add(new SoulCostData("GOLD", "", gold, ""));
        _cachedLevelupCostData = costs;
        // Copied so that the level at sending time stays available for the comparison even if the
        // live record changes before the reply.
        _beforeLevelupSoul = new UserSoul(userSoul);
        var slot = GetUserSoulSlotThatEquipUserSoul(userSoul);
        // Must be read now, since the reply replaces the soul's record. It stays null for a soul
        // outside the current formation, which has no effect to show.
        _beforeLevelupStatList = slot != null ? GetEquipedStatModify(slot) : null;
        // The target level is looked up from the total exp: a soul with 300 exp fed 200 more is
        // looked up at 500. Only the level is used; the other two results are discarded.
        soulLevelSettingManager.GetLevel(userSoul.soulPosition, userSoul.exp + exp, row.levelUpLimit + 1, out var level, out _, out _);
        socket.EmitData(LevelUpEvent, new SoulLevelUpQuery
        {
            userSoulId = userSoul.userSoulId,
            soulPosition = userSoul.soulPosition.ToString(),
            levelUpCosts = costs.ToArray(),
            currSoulState = new UserSoulState { rank = userSoul.rank, exp = userSoul.exp, level = userSoul.level },
            desiredSoulState = new UserSoulState { rank = userSoul.rank, exp = userSoul.exp + exp, level = level },
        });
        _levelUpHold = Hold(LevelUpEvent, () => _levelUpHold = null, () =>
        {
            // Nothing was consumed, so the materials are forgotten; left in place, they could be
            // removed by a later level-up reply.
            _cachedLevelupCostData = new();
            _beforeLevelupSoul = null;
            _beforeLevelupStatList = null;
        });
    }

    /// <summary>
    /// Sent without waiting and without touching the local record, which changes only when the
    /// reply reaches OnSoulUpdate.
    /// </summary>
    public void EmitSoulLock(UserSoul userSoul) => socket.EmitData(LockEvent, new SoulLockQuery { userSoulId = userSoul.userSoulId });

    public void EmitSoulUnlock(UserSoul userSoul) => socket.EmitData(UnlockEvent, new SoulLockQuery { userSoulId = userSoul.userSoulId });

    /// <summary>Recycles the souls; nothing is sent while a recycle is in flight.</summary>
    public void EmitSoulRecycle(UserSoul?[] userSouls)
    {
        if (_recycleHold != null)
        {
            Logger.Warning("Soul:Recycle: a recycle is in flight; this one is not sent");
            return;
        }
        // Null entries are dropped. The souls are kept because the reply lists only the returned
        // costs and not which souls were recycled.
        _cachedRecycleData = userSouls.OfType<UserSoul>().ToArray();
        socket.EmitData(RecycleEvent, new SoulRecycleQuery { userSoulIds = _cachedRecycleData.Select(s => s.userSoulId ?? "").ToArray() });
        _recycleHold = Hold(RecycleEvent, () => _recycleHold = null, () => _cachedRecycleData = []);
    }

    /// <summary>Merges the souls into one of the type, rank and socket given; nothing is sent while a merge is in flight.</summary>
    public void EmitSoulMerge(List<UserSoul> selectedUserSouls, string? typeId, int rank, SoulPositionType soulPositionType)
    {
        if (_mergeHold != null)
        {
            Logger.Warning("Soul:Merge: a merge is in flight; this one is not sent");
            return;
        }
        // A copy, so the caller may clear its selection while the merge is in flight. The reply
        // brings only the new soul, and this list says which ones to remove.
        _cachedMergedSoulData = selectedUserSouls.ToList();
        var preview = GetMergedUserSoul(selectedUserSouls, typeId, rank, soulPositionType);
        // The merge costs come from the setting keyed by the rank as culture-independent text; a
        // rank without a setting sends an empty cost list.
        socket.EmitData(MergeEvent, new SoulMergeQuery
        {
            userSoulIds = selectedUserSouls.Select(s => s.userSoulId ?? "").ToArray(),
            mergeResult = new SoulMergeResult { rank = preview.rank, level = preview.level, exp = preview.exp, typeId = preview.typeId, soulPosition = preview.soulPosition.ToString() },
            costs = soulMergeSettingManager.GetSetting(rank.ToString(System.Globalization.CultureInfo.InvariantCulture))?.costs ?? [],
        });
        _mergeHold = Hold(MergeEvent, () => _mergeHold = null, () => _cachedMergedSoulData = new());
    }

    // Held until the reply (which has used the cache by then), a refusal or the time-out, which drop the cache.
    IDisposable Hold(string eventName, Action released, Action dropCache) =>
        pendingRequests.Wait(eventName, result =>
        {
            // Runs first and for every outcome, so a refusal or a time-out also lets the next
            // request through.
            released();
            if (result.IsReplied) return;
            Logger.Warning($"{eventName}: {result.Outcome} {result.Error}; its materials are dropped");
            dropCache();
        });

    // ---------------- collection ----------------

    public void OnSoulListUpdate(UserSoul[] souls)
    {
        // The list is replaced while the map and the counts are emptied in place, as those two
        // have no setter. Code holding the old list keeps seeing the old souls.
        userSoulList = new List<UserSoul>();
        userSoulMap.Clear();
        Array.Clear(numSoulByType);
        foreach (var soul in souls)
        {
            if (soul?.userSoulId == null) continue;
            // On a repeated id the loop moves on before the list and the count are touched, so a
            // duplicate appears in neither.
            if (!userSoulMap.TryAdd(soul.userSoulId, soul))
            {
                Logger.Error($"Soul:List names soul {soul.userSoulId} twice; the first stays");
                continue;
            }
            userSoulList.Add(soul);
            Count(soul, 1);
        }
        Sort();
        userSoulListUpdateSubject.OnNext(null);
    }

    /// <summary>
    /// An existing soul with the same id is removed first, so it is neither listed nor counted
    /// twice. Callers sort and notify afterwards, which lets OnSoulsPushed do both once for several
    /// souls.
    /// </summary>
    void _AddSoul(UserSoul soul)
    {
        if (soul.userSoulId == null) return;
        if (userSoulMap.TryGetValue(soul.userSoulId, out var old)) _RemoveSoul(old);
        userSoulMap[soul.userSoulId] = soul;
        Count(soul, 1);
        userSoulList.Add(soul);
    }

    /// <summary>
    /// Callers look the stored record up by id first, because a lock reply or a push may have
    /// replaced the object they remembered and the list removes by object.
    /// </summary>
    void _RemoveSoul(UserSoul? soul)
    {
        if (soul?.userSoulId == null) return;
        Count(soul, -1);
        userSoulList.Remove(soul);
        userSoulMap.Remove(soul.userSoulId);
    }

    // Type ids are the numbers 1 to 8; another cannot be counted.
    void Count(UserSoul soul, int by)
    {
        // Type 8 has index 7, the last valid one. An index outside 0 to 7 changes no count, but
        // the soul itself still stays in the list and the map.
        var i = soul.typeIndex;
        if (i >= 0 && i < TypeCount) numSoulByType[i] += by;
        else _log.Error($"soul {soul.userSoulId} has type {soul.typeId}, outside 1 to {TypeCount}: not counted");
    }

    /// <summary>
    /// List.Sort is not stable: souls that compare as equal may change places between sorts.
    /// </summary>
    void Sort() => userSoulList.Sort(UserSoul.Compare);

    /// <summary>Replaces the record of the soul (the list keeps its order).</summary>
    public void OnSoulUpdate(UserSoul soul)
    {
        if (soul.userSoulId == null) return;
        var i = userSoulList.FindIndex(s => s.userSoulId == soul.userSoulId);
        if (i >= 0)
        {
            // Counting the old record out and the new one in leaves the total alone when the type
            // is unchanged, and moves one unit when it differs.
            Count(userSoulList[i], -1);
            userSoulList[i] = soul;
            Count(soul, 1);
        }
        userSoulMap[soul.userSoulId] = soul;
        userSoulUpdateSubject.OnNext(soul);
    }

    /// <summary>
    /// Known souls are replaced and announced one by one, while new ones share a single sort and
    /// list event after the loop. A push of two known souls and one new one fires two soul updates
    /// and one list update.
    /// </summary>
    void OnSoulsPushed(UserSoul[] souls)
    {
        var added = false;
        foreach (var soul in souls)
        {
            if (soul?.userSoulId == null) continue;
            if (userSoulMap.ContainsKey(soul.userSoulId)) OnSoulUpdate(soul);
            else
            {
                _AddSoul(soul);
                added = true;
            }
        }
        if (!added) return;
        Sort();
        userSoulListUpdateSubject.OnNext(null);
    }

    // ---------------- slots ----------------

    // Every equip and take-off reply is applied; the batch's one stat-change effect waits for its last answer.
    void OnCountedSlotReply(UserSoulSlot[] slots)
    {
        // The sockets are applied before the batch can finish, because the popup needs this
        // reply's stats. With two requests, the first reply takes the counter to 1 and records the
        // stats before; the second takes it to 0, records the stats after and shows them.
        _equipSoulCount--;
        OnUserSoulSlotUpdate(slots, showEffect: false);
        if (_equipSoulCount <= 0) FinishEquipBatch();
    }

    /// <summary>Copies the reply's sockets into every stored position holding each slot, then tells the screens and the power.</summary>
    public void OnUserSoulSlotUpdate(UserSoulSlot[] slots, bool showEffect = true)
    {
        var before = new List<StatModify>();
        var after = new List<StatModify>();
        foreach (var slot in slots)
        {
            if (slot?.soulSlotId == null) continue;
            foreach (var formation in userFormationManager.allFormation.Values)
                foreach (var position in formation.formationPosition ?? [])
                {
                    var held = position?.userSoulSlot;
                    // The reply's id is not null here, so a position without a slot also fails
                    // this comparison and is skipped; held is never null below.
                    if (held?.soulSlotId != slot.soulSlotId) continue;
                    // Has to be read before the four assignments below, which overwrite the
                    // sockets of this same object.
                    before.AddRange(GetEquipedStatModify(held));
                    held.p1UserSoulId = slot.p1UserSoulId;
                    held.p2UserSoulId = slot.p2UserSoulId;
                    held.p3UserSoulId = slot.p3UserSoulId;
                    held.p4UserSoulId = slot.p4UserSoulId;
                    after.AddRange(GetEquipedStatModify(held));
                }
        }
        // Fired after the whole reply is copied, so subscribers that read the formations see the
        // new sockets.
        userSoulSlotsSubject.OnNext(slots);
        totlePowerManager.Value.powerChange.OnNext(true);
        if (showEffect) ShowPowerChangePopup(before, after);
        else
        {
            // Keeps the stats from before the first reply and overwrites the later ones each time,
            // so the popup spans the batch instead of its last step.
            _equipBatchBefore ??= before;
            _lastAfter = after;
        }
    }

    void FinishEquipBatch()
    {
        // The fields are taken into locals and cleared before the popup, leaving nothing for the
        // next batch to inherit. When no reply was applied, as when every request was refused,
        // both are null and no popup appears.
        var before = _equipBatchBefore;
        var after = _lastAfter;
        _equipBatchBefore = null;
        _lastAfter = null;
        _equipSoulCount = 0;
        if (before != null && after != null) ShowPowerChangePopup(before, after);
    }

    /// <summary>The stat-change effect on the popup-alert layer: the per-type differences of the two lists; it removes itself.</summary>
    public void ShowPowerChangePopup(List<StatModify> beforeStatus, List<StatModify> afterStatus)
    {
        if (formationLevelUpEffect == null) return;
        var node = formationLevelUpEffect.Instantiate(_diContainer, uiManager.Value.popupAlert);
        // Inactive children are searched too, so the effect is found even if the template starts
        // hidden. Without that component the node is created but gets no stats.
        node.GetComponentInChildren<FormationLevelUpEffect>(includeInactive: true)?.SetupChanges(beforeStatus, afterStatus);
    }

    // ---------------- level-up, recycle and merge replies ----------------

    public void OnLevelupComplete(UserSoul soul)
    {
        if (soul.userSoulId == null) return;
        userSoulMap[soul.userSoulId] = soul;
        var i = userSoulList.FindIndex(s => s.userSoulId == soul.userSoulId);
        if (i >= 0) userSoulList[i] = soul;
        else userSoulList.Add(soul);
        // Entries without a soul id are item stacks or gold, consumed one by one; the others are
        // souls, and one that has already left the map is skipped.
        foreach (var entry in _cachedLevelupCostData)
        {
            if (string.IsNullOrEmpty(entry.userSoulId)) userItemManager.LocalConsumeItems([entry]);
            else if (userSoulMap.TryGetValue(entry.userSoulId, out var material)) _RemoveSoul(material);
        }
        // Emptied at once so that another level-up reply cannot consume the same materials again.
        _cachedLevelupCostData = new();
        Sort();

        var result = new UserSoulLevelupCompleteData { userSoul = soul };
        var slot = GetUserSoulSlotThatEquipUserSoul(soul);
        // More exp without a new level shows no effect, nor does levelling a soul outside the
        // current formation.
        if (slot != null && _beforeLevelupSoul != null && soul.level != _beforeLevelupSoul.level)
        {
            totlePowerManager.Value.powerChange.OnNext(true);
            var before = _beforeLevelupStatList ?? new List<StatModify>();
            // Calculated now, after the map has the new record, so the action shows the same
            // numbers however late it is invoked.
            var after = GetEquipedStatModify(slot);
            // Left to the subscriber to run, so a screen can place the popup after its own
            // display. Running it also clears the remembered soul and stats.
            result.showPowerChangeAction = () =>
            {
                ShowPowerChangePopup(before, after);
                _beforeLevelupSoul = null;
                _beforeLevelupStatList = null;
            };
        }
        else
        {
            _beforeLevelupSoul = null;
            _beforeLevelupStatList = null;
        }
        userSoulLevelupSubject.OnNext(result);
    }

    public void OnSoulRecycle(CostData[] returnCosts)
    {
        // Each soul is looked up again by id, since its record may have been replaced while the
        // recycle was in flight.
        foreach (var soul in _cachedRecycleData) _RemoveSoul(userSoulMap.GetValueOrDefault(soul.userSoulId ?? "") ?? soul);
        _cachedRecycleData = [];
        // Null entries are dropped and the rest ordered descending by ordinal text, type first and
        // then id, so ITEM would come before GOLD.
        var sorted = returnCosts.Where(c => c != null)
            .OrderByDescending(c => c.assetType, StringComparer.Ordinal)
            .ThenByDescending(c => c.assetId, StringComparer.Ordinal)
            .ToArray();
        // The list event goes first, so the screens already show the smaller collection when the
        // returned costs are announced.
        userSoulListUpdateSubject.OnNext(null);
        userSoulRecycleSubject.OnNext(sorted);
    }

    public void OnSoulMerge(UserSoul soul)
    {
        // Materials leave before the merged soul is added. Removal goes by id, so in the reverse
        // order a result that reused a material's id would be removed again.
        foreach (var material in _cachedMergedSoulData) _RemoveSoul(userSoulMap.GetValueOrDefault(material.userSoulId ?? "") ?? material);
        _cachedMergedSoulData = new();
        _AddSoul(soul);
        Sort();
        userSoulListUpdateSubject.OnNext(null);
        userSoulMergeSubject.OnNext(soul);
    }

    // ---------------- slot questions ----------------

    static string?[] Sockets(UserSoulSlot slot) => [slot.p1UserSoulId, slot.p2UserSoulId, slot.p3UserSoulId, slot.p4UserSoulId];

    /// <summary>The soul slot of that position of the current formation (null when the position has none).</summary>
    public UserSoulSlot? GetUserSoulSlot(FormationPositionType positionType) =>
        userFormationManager.curUserFormation.Value?.GetFormationPosition(positionType)?.userSoulSlot;

    /// <summary>The souls of the four sockets, p1 to p4; null for an empty socket (and for all four of a null slot).</summary>
    public UserSoul?[] GetEquipedUserSoul(UserSoulSlot? userSoulSlot)
    {
        var souls = new UserSoul?[4];
        if (userSoulSlot == null) return souls;
        var sockets = Sockets(userSoulSlot);
        // An id that is not in the map also leaves null, so a null entry alone does not prove that
        // the socket is empty.
        for (var i = 0; i < 4; i++)
            if (!string.IsNullOrEmpty(sockets[i])) souls[i] = userSoulMap.GetValueOrDefault(sockets[i]!);
        return souls;
    }

    /// <summary>
    /// Dropping the nulls closes the gaps, so an index here no longer tells the socket; use
    /// GetEquipedUserSoul when the position matters.
    /// </summary>
    public List<UserSoul> GetEquipedUserSoulWithoutEmpty(FormationPositionType index) =>
        GetEquipedUserSoul(GetUserSoulSlot(index)).OfType<UserSoul>().ToList();

    /// <summary>The slot of the formation's first position whose sockets hold the soul, or null.</summary>
    public UserSoulSlot? _GetEquipedUserSoulSlot(UserFormation? userFormation, string? userSoulId)
    {
        // An empty id must stop here, because it could otherwise match an empty socket and return
        // a slot that holds no such soul.
        if (userFormation == null || string.IsNullOrEmpty(userSoulId)) return null;
        foreach (var position in userFormation.formationPosition ?? [])
            if (position?.userSoulSlot is { } slot && Sockets(slot).Contains(userSoulId)) return slot;
        return null;
    }

    public bool _IsEquipedInUserFormation(UserFormation? userFormation, string? userSoulId) => _GetEquipedUserSoulSlot(userFormation, userSoulId) != null;

    /// <summary>
    /// Searches the current formation only: a soul equipped just in another stored formation gives
    /// null, so EmitSoulDisrobe sends nothing for it and a level-up shows no popup.
    /// </summary>
    public UserSoulSlot? GetUserSoulSlotThatEquipUserSoul(UserSoul userSoul) =>
        _GetEquipedUserSoulSlot(userFormationManager.curUserFormation.Value, userSoul.userSoulId);

    /// <summary>Whether any stored formation holds the soul.</summary>
    bool IsEquippedAnywhere(UserSoul soul) => userFormationManager.allFormation.Values.Any(f => _IsEquipedInUserFormation(f, soul.userSoulId));
}
