/*
 * Tests drawing, wishing and the daily spin against a server played by the host. The constructor
 * gives the player 12 of one draw item, and EmitDraw compares that stock with the count asked for
 * before it sends anything. Replies then build up two views of the records: _userGachaRecord, the
 * current one, and storedUserGachaRecord, kept by gacha id. The tests follow which view a draw,
 * wish or record reply changes, and in what order subscribers hear of it.
 */
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Data.Economy;

/// <summary>The draw item check, the order of a draw reply's effects, records before any fetch, and the daily wish spin.</summary>
[Collection(CoreStatics.Name)]
public sealed class GachaManagerTests : IDisposable
{
    /// <summary>
    /// Gacha 1001 uses item 1008001, which the constructor hands out. 1002 and 1003 both use
    /// 1008002, which the player has none of, and differ in gachaType, on which the alert depends.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GachaSetting.json"] = """
            [{"gachaId":"1001","gachaType":0,"gachaItemType":10,"gachaItemId":"1008001","gachaItemAmount":10},
             {"gachaId":"1002","gachaType":2,"gachaItemType":10,"gachaItemId":"1008002","gachaItemAmount":1},
             {"gachaId":"1003","gachaType":3,"gachaItemType":10,"gachaItemId":"1008002","gachaItemAmount":1}]
            """,
    };

    readonly EconomyHost _host = EconomyFixtures.Host(Tables);
    readonly GachaManager _gacha;

    /// <summary>
    /// The item manager must be registered before the stock reply arrives, or nothing would take
    /// the 12 items in. GachaManager reads that stock when it checks a draw.
    /// </summary>
    public GachaManagerTests()
    {
        _host.Registered<UserItemManager>(m => m.Register());
        _gacha = _host.Registered<GachaManager>(m => m.Register());
        _host.Reply(UserItemManager.UserItemUpdateEvent, new[] { new { userId = "S1100001", itemId = "1008001", amount = 12 } });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A record reply in the server's shape. The count also fills jackpotStep, and the point is 0
    /// unless given, so that a later track change stands out.
    /// </summary>
    static object Record(string gachaId, int count, string trackId = "TR1", int point = 0) => new
    {
        record = new { gachaId, gachaCount = count, jackpotStep = count },
        trackRecord = new { trackId, point },
    };

    /// <summary>
    /// With 12 items in stock a count of 1 passes and 13 is one too many. Gacha 9999 has no setting
    /// row, so the draw is turned down without an alert.
    /// </summary>
    [Theory]
    [InlineData("1001", 1, true, false)] // 12 items: the manager checks 1 unit, not 10
    [InlineData("1001", 13, false, true)]
    [InlineData("1002", 1, false, true)]
    [InlineData("1003", 1, false, false)] // a tutorial gacha shows no alert
    [InlineData("9999", 1, false, false)]
    public void A_draw_is_sent_only_with_the_draw_item_and_says_whether_it_was(string gachaId, int count, bool sent, bool alerted)
    {
        Assert.Equal(sent, _gacha.EmitDraw(gachaId, count));
        Assert.Equal(sent ? 1 : 0, _host.Sent(GachaManager.draw).Count);
        // A refused draw leaves lastGachaId untouched. This matters because a draw reply does not
        // name its gacha.
        Assert.Equal(sent ? gachaId : "", _gacha.lastGachaId);
        // Lets a frame pass before looking, so that an alert raised by the refused draw has been
        // put on the screen.
        _host.Frames();
        var alert = _host.Screen.UIManager.popupAlert.GetComponentInChildren<Game.Ui.IAlertBar>(includeInactive: true);
        Assert.Equal(alerted, alert != null);
    }

    [Fact]
    public void A_draw_reply_pushes_the_result_then_the_last_fetched_record_with_the_new_track_only()
    {
        // Both streams write to one list, which makes the order between them visible.
        var seen = new List<string>();
        using var a = _gacha.gachaDrawResult.Subscribe(d => seen.Add("draw " + d.gachaRewards!.Length));
        using var b = _gacha.userGachaRecord.Subscribe(r => seen.Add($"record {r.record!.gachaCount} {r.trackRecord!.point}"));
        _host.Reply(GachaManager.getRecord, Record("1001", 3));
        Assert.True(_gacha.EmitDraw("1001", 10 / 10));
        // The reply holds a track but no record. The count therefore stays at the fetched 3 while
        // the point goes from 0 to 4, giving "record 3 4" after the draw.
        _host.Reply(GachaManager.draw, new { gachaRewards = new[] { new { assetType = 6, assetId = "1002", amount = 1 } }, trackRecord = new { trackId = "TR1", point = 4 } });
        Assert.Equal(["record 3 0", "draw 1", "record 3 4"], seen);
        // Both views hold the same object, so a change made through one shows in the other.
        Assert.Same(_gacha._userGachaRecord, _gacha.storedUserGachaRecord["1001"]);
    }

    [Fact]
    public void A_draw_or_wish_reply_before_any_record_makes_the_record_of_the_last_drawn_gacha()
    {
        // No record has been fetched, so the manager has only the id remembered from this draw to
        // name the record it must create.
        Assert.True(_gacha.EmitDraw("1001", 1));
        _host.Reply(GachaManager.draw, new { gachaRewards = Array.Empty<object>(), trackRecord = new { trackId = "TR1", point = 1 } });
        Assert.Equal(("1001", 1), (_gacha._userGachaRecord!.record!.gachaId, _gacha._userGachaRecord.trackRecord!.point));
        // This reply names its gacha, and the wishes land in the record that the draw reply
        // created.
        _host.Reply(GachaManager.setWishItems, new { gachaId = "1001", wishRewardIds = new[] { "W1" } });
        Assert.Equal(["W1"], _gacha.storedUserGachaRecord["1001"].record!.wishRewardIds!);
        _host.Reply(GachaManager.getRecord, null);
        Assert.Equal("1001", _gacha._userGachaRecord.record.gachaId); // a null record reply is dropped
    }

    [Fact]
    public void A_wish_reply_changes_its_own_gachas_record_not_the_one_fetched_last()
    {
        _host.Reply(GachaManager.getRecord, Record("1001", 7));
        // Makes 1002 the current record while 1001 stays in the store. The wish reply for 1001
        // must then find its record by id; writing to the current one would put W1 on 1002.
        _host.Reply(GachaManager.getRecord, Record("1002", 3));
        _host.Reply(GachaManager.setWishItems, new { gachaId = "1001", wishRewardIds = new[] { "W1" } });
        Assert.Equal(["W1"], _gacha.storedUserGachaRecord["1001"].record!.wishRewardIds!);
        Assert.Equal(("1002", 3), (_gacha.storedUserGachaRecord["1002"].record!.gachaId, _gacha.storedUserGachaRecord["1002"].record!.gachaCount));
        Assert.Equal("1002", _gacha._userGachaRecord!.record!.gachaId);
    }

    [Fact]
    public void One_spin_at_a_time_and_the_record_follows_fetches_and_pushes_not_spins()
    {
        var wish = _host.Registered<UserDailyWishManager>(m => m.Register());
        var spins = new List<DailyWishSpinResponse>();
        var refused = 0;
        wish.EmitSpin().Subscribe(spins.Add);
        // In R3 the second callback receives the end of the stream, so refused counts the
        // turned-down spin finishing while the first is still waiting.
        wish.EmitSpin().Subscribe(_ => { }, _ => refused++); // ends at once, unsent
        Assert.Equal((1, 1), (_host.Sent(UserDailyWishManager.Spin).Count, refused));
        _host.Reply(UserDailyWishManager.Spin, new { userRecord = new { drawChance = 0 }, reward = new { rewardId = 2 } });
        Assert.Equal(2, spins.Single().reward!.rewardId);
        // The spin reply carried a record too, but it goes only to the caller. The held record
        // waits for GetUserData or a DailyWishRecordUpdate push.
        Assert.Null(wish.userRecord.Value);
        _host.Reply(UserDailyWishManager.GetUserData, new { userRecord = new { drawChance = 1 } });
        Assert.Equal(1, wish.userRecord.Value!.drawChance);
        _host.Reply(UserDailyWishManager.DailyWishRecordUpdate, new { userRecord = new { drawChance = 2 } });
        Assert.Equal(2, wish.userRecord.Value!.drawChance);
    }
}
