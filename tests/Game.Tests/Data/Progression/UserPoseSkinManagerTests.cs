/*
 * Checks how UserPoseSkinManager keeps pose and skin records, sends unlock requests and decides
 * which skin a character shows. Each test drives a manager registered on its own PlayerDataHost,
 * feeds it replies with `_host.Receive` and reads outgoing requests with `_host.Sent`. The host
 * gets no tables here, so the outcomes rest on the received records and the locally saved choice.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Data.Progression;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class UserPoseSkinManagerTests : IDisposable
{
    readonly PlayerDataHost _host = new();
    readonly UserPoseSkinManager _poses;

    public UserPoseSkinManagerTests()
    {
        _poses = _host.Get<UserPoseSkinManager>();
        _poses.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The property names become the JSON keys of the reply. The skin comes before the pose in the
    /// parameters, but after it in the object.
    /// </summary>
    static object Record(string character, string skin, int pose, bool obtained = true) => new { characterId = character, poseId = pose, skinId = skin, obtained };

    [Fact]
    public void Registering_asks_for_the_records_and_a_later_record_of_a_slot_replaces_the_earlier()
    {
        Assert.Equal("[]", _host.Sent(UserPoseSkinManager.GetRecordEvent).Single().GetRawText());
        var lists = new List<List<PoseSkinUserRecord>>();
        using var _ = _poses.userRecordListSubject.Subscribe(lists.Add);

        _host.Receive(UserPoseSkinManager.GetRecordEvent, new[] { Record("1001", "0", 1), Record("1001", "0", 2, obtained: false), Record("1001", "3", 0) });
        _host.Receive(UserPoseSkinManager.GetRecordEvent, new[] { Record("1001", "0", 2) });

        // Character, skin and pose together identify a record. The second message repeats
        // 1001/"0"/2, so it turns that record to obtained and the count stays at 3, not 4.
        Assert.Equal(3, lists[^1].Count);
        Assert.True(_poses.GetRecord("1001", "0").Single(r => r.poseId == 2).obtained);
        Assert.Equal([1, 2], _poses.GetRecord("1001", "0").Select(r => r.poseId)); // the default look only
        Assert.Empty(_poses.GetRecord("1002", "0"));
    }

    [Fact]
    public void Unlock_replies_are_merged_and_announced()
    {
        var poses = new List<PoseSkinUserRecord>();
        var skins = new List<PoseSkinUserRecord>();
        using var _1 = _poses.onPoseUnlock.Subscribe(poses.Add);
        using var _2 = _poses.onSkinUnlock.Subscribe(skins.Add);
        var query = new PoseUnlockPoseQuery("1001", 3, PoseSkinType.HERO);
        _poses.UnlockPose(query);
        _poses.UnlockSkin(new PoseUnlockSkinQuery { characterId = "1001", skinId = "2", characterType = PoseSkinType.HERO });
        // The same enum value travels as the name "HERO" in the pose request and as the number 0
        // in the skin request; comparing the raw text pins both forms.
        Assert.Equal("""{"characterId":"1001","poseId":3,"characterType":"HERO"}""", _host.Sent(UserPoseSkinManager.UnlockPoseEvent).Single().GetRawText());
        Assert.Equal("""{"characterId":"1001","skinId":"2","characterType":0}""", _host.Sent(UserPoseSkinManager.UnlockSkinEvent).Single().GetRawText());

        _host.Receive(UserPoseSkinManager.UnlockPoseEvent, Record("1001", "0", 3));
        _host.Receive(UserPoseSkinManager.UnlockSkinEvent, Record("1001", "2", 0));
        _host.Receive(UserPoseSkinManager.UnlockSkinEvent, null, error: "not enough gems"); // an error reply changes nothing
        Assert.Equal(3, Assert.Single(poses).poseId);
        Assert.Equal("2", Assert.Single(skins).skinId);
        Assert.Equal(2, _poses.userRecord.Count);
    }

    [Fact]
    public void A_chosen_skin_shows_only_once_a_record_of_it_is_obtained()
    {
        Assert.Equal("0", _poses.LocalLoadSkinEquipped("1001"));
        _poses.LocalSaveSkinEquipped("1001", "2");
        Assert.Equal("0", _poses.LocalLoadSkinEquipped("1001")); // no record yet
        _host.Receive(UserPoseSkinManager.GetRecordEvent, new[] { Record("1001", "2", 0, obtained: false) });
        Assert.Equal("0", _poses.LocalLoadSkinEquipped("1001"));
        _host.Receive(UserPoseSkinManager.UnlockSkinEvent, Record("1001", "2", 0));
        // The choice saved earlier was kept while it could not be shown, so "2" appears now
        // without being saved again.
        Assert.Equal("2", _poses.LocalLoadSkinEquipped("1001"));
    }
}
