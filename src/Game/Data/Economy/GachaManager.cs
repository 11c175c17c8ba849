using Game.Core;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using R3;

namespace Game.Data.Economy;

/// <summary>
/// The player's gacha records: the record fetch, the draw (after a check of the draw item) and the wish list,
/// the draw results and record changes for the gacha pages, and the gacha settings tables.
/// </summary>
public sealed class GachaManager(NodeSocket socket, GachaSettingManager gachaSettingManager, GachaRewardSettingManager gachaRewardSettingManager,
    GachaTrackRewardSettingManager gachaTrackRewardSettingManager, GachaWishItemSettingManager gachaWishItemSettingManager, UserItemManager userItemManager, Lazy<UIManager> uiManager)
{
    public const string getRecord = "Gacha:GetRecord";
    public const string draw = "Gacha:Draw";
    public const string setWishItems = "Gacha:SetWishItems";

    readonly Subject<UserGachaRecord> _userGachaRecordSubject = new();
    readonly Subject<GachaDraw> _gachaDrawResult = new();

    /// <summary>The record of the last "Gacha:GetRecord" reply; draw and wish replies change it in place.</summary>
    public UserGachaRecord? _userGachaRecord { get; private set; }

    /// <summary>The records known per gacha id.</summary>
    public Dictionary<string, UserGachaRecord> storedUserGachaRecord { get; } = new(StringComparer.Ordinal);

    /// <summary>Every record change: fetch, draw, wish list.</summary>
    public Observable<UserGachaRecord> userGachaRecord => _userGachaRecordSubject;

    /// <summary>Every draw result.</summary>
    public Observable<GachaDraw> gachaDrawResult => _gachaDrawResult;

    /// <summary>The gacha of the last draw sent.</summary>
    public string lastGachaId { get; private set; } = "";

    public void Register()
    {
        socket.SubscribeResponseFor<UserGachaRecord>(getRecord).Subscribe(OnRecord);
        socket.SubscribeResponseFor<GachaDraw>(draw).Subscribe(OnDraw);
        socket.SubscribeResponseFor<GachaRecord>(setWishItems).Subscribe(OnWishItems);
    }

    public void EmitGetRecord(string gachaId) => socket.EmitData(getRecord, new GachaGetRecordParams(gachaId));

    /// <summary>
    /// Sends a draw of <paramref name="count"/> when the player holds <paramref name="count"/> units of the draw
    /// item (the pages check the full cost before); otherwise shows the gacha type's alert. Returns whether it sent,
    /// so that a caller holding a blocker can let go when nothing will answer.
    /// </summary>
    public bool EmitDraw(string gachaId, int count)
    {
        var setting = GetGachaSetting(gachaId);
        if (setting == null)
        {
            Logger.Warning($"gacha {gachaId} has no settings row; no draw sent");
            return false;
        }
        var cost = new ItemData(setting.gachaItemType, setting.gachaItemId, count);
        if (!userItemManager.CheckEnoughCost(cost))
        {
            if (NotEnoughCostAlert(setting.gachaType) is { } key) uiManager.Value.ShowAlert(Localization.Get(key), 2f);
            return false;
        }
        lastGachaId = gachaId;
        socket.EmitData(draw, new GachaDrawParams(gachaId, count));
        return true;
    }

    static string? NotEnoughCostAlert(GachaType type) => type switch
    {
        GachaType.NORMAL => "GachaNormalNotEnoughCostAlert",
        GachaType.ASTROLOGY => "GachaAstrologyNotEnoughCostAlert",
        GachaType.FRIENDSHIP => "GachaFriendshipNotEnoughCostAlert",
        _ => null,
    };

    public void EmitSetWishItems(string gachaId, string[] wishItems) => socket.EmitData(setWishItems, new GachaSetWishItemsParams(gachaId, wishItems));

    void OnRecord(UserGachaRecord? record)
    {
        if (record == null) return;
        _userGachaRecord = record;
        Publish(record);
    }

    /// <summary>The result first, then the record of the last fetched gacha with the draw's track; its counts change only with the next fetch.</summary>
    void OnDraw(GachaDraw? result)
    {
        if (result == null) return;
        _gachaDrawResult.OnNext(result);
        var record = CurrentRecord();
        record.trackRecord = result.trackRecord;
        Publish(record);
    }

    void OnWishItems(GachaRecord? record)
    {
        if (record == null) return;
        // The reply names its gacha: it changes that gacha's record, never another one fetched since.
        var target = CurrentRecord();
        if (record.gachaId is { } id && target.record?.gachaId != id)
            target = storedUserGachaRecord.GetValueOrDefault(id) ?? new UserGachaRecord();
        target.record = record;
        Publish(target);
    }

    // Before any fetch reply there is no record to change: the last drawn gacha's own one (known or new) takes its place.
    UserGachaRecord CurrentRecord()
    {
        if (_userGachaRecord != null) return _userGachaRecord;
        _userGachaRecord = storedUserGachaRecord.GetValueOrDefault(lastGachaId) ?? new UserGachaRecord { record = new GachaRecord { gachaId = lastGachaId } };
        return _userGachaRecord;
    }

    void Publish(UserGachaRecord record)
    {
        _userGachaRecordSubject.OnNext(record);
        if (record.record?.gachaId is { } id) storedUserGachaRecord[id] = record;
    }

    public IReadOnlyDictionary<string, GachaSetting> GetActiveGachaSetting() => gachaSettingManager.ConfigMap;

    public GachaSetting? GetGachaSetting(string gachaId) => gachaSettingManager.GetSetting(gachaId);

    /// <summary>The rows of a reward group (a gacha's normal or jackpot group), in table order.</summary>
    public List<GachaRewardSetting> GetGachaRewardSetting(string gachaId) => gachaRewardSettingManager.GetRewards(gachaId);

    public GachaTrackRewardSetting? GetGachaTrackRewardSetting(string trackId, int step) => gachaTrackRewardSettingManager.GetSetting(trackId, step);

    /// <summary>The rows of a wish group, in table order.</summary>
    public List<GachaWishItemSetting> GetGachaWishItemSetting(string gachaId) => gachaWishItemSettingManager.GetWishList(gachaId);
}

/// <summary>The daily wish wheel: the record (spins left, prizes won, amount purchased), the spin and its fetch.</summary>
public sealed class UserDailyWishManager
{
    public const string Spin = "DailyWish:Spin";
    public const string GetUserData = "DailyWish:GetUserData";
    public const string DailyWishRecordUpdate = "DailyWishRecordUpdate";

    readonly NodeSocket socket;
    readonly ReactiveProperty<DailyWishUserRecord?> _userRecord = new(null, ReferenceEqualityComparer.Instance);
    readonly RequestSlot<DailyWishSpinResponse> _spinReward;

    public UserDailyWishManager(NodeSocket socket, PendingRequests pending, DailyWishRewardSettingManager rewardSettingManager)
    {
        this.socket = socket;
        this.rewardSettingManager = rewardSettingManager;
        _spinReward = new RequestSlot<DailyWishSpinResponse>(pending, Spin);
    }

    /// <summary>The wheel's rewards.</summary>
    public DailyWishRewardSettingManager rewardSettingManager { get; }

    /// <summary>Null until fetched. A spin does not change it: the page stores the spin's record when its animation ends.</summary>
    public ReactiveProperty<DailyWishUserRecord?> userRecord => _userRecord;

    public void Register()
    {
        socket.SubscribeResponseFor<DailyWishSpinResponse>(Spin).Subscribe(r =>
        {
            if (r != null) _spinReward.Answer(r);
        });
        socket.SubscribeResponseFor<DailyWishGetUserRecordResponse>(GetUserData).Subscribe(OnRecord);
        socket.SubscribeResponseFor<DailyWishGetUserRecordResponse>(DailyWishRecordUpdate).Subscribe(OnRecord);
    }

    void OnRecord(DailyWishGetUserRecordResponse? r)
    {
        if (r?.userRecord != null) _userRecord.Value = r.userRecord;
    }

    public void EmitGetUserData() => socket.EmitAction(GetUserData, "", true);

    /// <summary>Spins once; yields the response once. One spin at a time: another while one waits is not sent.</summary>
    public Observable<DailyWishSpinResponse> EmitSpin() => _spinReward.Begin(() => socket.EmitAction(Spin, "", true));

    /// <summary>The socket's refusals, which the daily wish page shows while it lives.</summary>
    public Observable<string?> RegisterOnError() => socket.onError;
}
