/*
 * Sends claims, purchases and sweeps through the economy managers to a faked server and checks how
 * they end when it refuses or stays silent. The Claims table pairs a request's event name with the
 * call that sends it, and Refusals turns the table into theory cases, two per name. A case
 * registers the managers, takes a Snapshot, sends, lets the host refuse, then compares the result,
 * the pending count and a second Snapshot. The time-out test does the same with silence and a late
 * subscriber. The sweep test stands apart, because EmitStartBlitz returns a bool and its outcome
 * arrives on onBlitzResponse.
 */
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Data.Economy;

/// <summary>Every claim, purchase and sweep releases its caller with a failure when the server refuses it or does not answer.</summary>
[Collection(CoreStatics.Name)]
public sealed class ClaimRequestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each case, so no case sees the records or sent
    /// messages of another.
    /// </summary>
    readonly EconomyHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The key is the event name the request goes out under and the name the refusal must carry.
    /// The table is static because MemberData reads static members, so the host, which belongs to
    /// one case, comes in as an argument.
    /// </summary>
    static readonly Dictionary<string, Func<EconomyHost, Observable<RequestResult>>> Claims = new()
    {
        [LoginRewardManager.GetTodayReward] = h => h.Get<LoginRewardManager>().EmitGetTodayReward(3, 1),
        [CheckInRewardManager.GetTodayReward] = h => h.Get<CheckInRewardManager>().EmitGetTodayReward(2, 0),
        [WelfareManager.ClaimBonus] = h => h.Get<WelfareManager>().ClaimDailyAPBonus(0, []),
        [UserStoreManager.PurchaseStore] = h => h.Get<UserStoreManager>().EmitStorePurchase(3, 1, 1, []),
        [UserStoreManager.ManualResetStore] = h => h.Get<UserStoreManager>().EmitStoreReset(1, []),
        [UserEnergyPurchaseManager.PurchaseEvent] = h => h.Get<UserEnergyPurchaseManager>().Purchase(GameSystem.Profile, 1),
        [UserChapterManager.ClaimChapterProgressReward] = h => h.Get<UserChapterManager>().ClaimProgressReward("1", 2),
        [UserChapterManager.ClaimChapterBonusReward] = h => h.Get<UserChapterManager>().ClaimBonusReward("B1"),
        [UserCampaignTowerManager.DispatchTask] = h => h.Get<UserCampaignTowerManager>().EmitDispatchTask("t1", ["h1"]),
        [UserCampaignTowerManager.ClaimTask] = h => h.Get<UserCampaignTowerManager>().EmitClaimTask("t1"),
        [ClanTowerManager.chapterBattle] = h => h.Get<ClanTowerManager>().EmitChapterBattle([0], Campsite.OLYMPUS, 1),
        [ClanTowerManager.trail] = h => h.Get<ClanTowerManager>().EmitTrail("h1"),
        [ClanTowerManager.trailRefresh] = h => h.Get<ClanTowerManager>().EmitTrailRefresh("h1"),
        [ClanTowerManager.paidTrailRefresh] = h => h.Get<ClanTowerManager>().EmitPaidTrailRefresh("h1", []),
        [CampsiteManager.SetCampsite] = h => h.Get<CampsiteManager>().EmitSetCampsite(CampsiteType.OCEAN, ["h1"]),
        [CampsiteManager.UnlockSlot] = h => h.Get<CampsiteManager>().EmitUnlockSlot(CampsiteType.OCEAN),
    };

    /// <summary>
    /// Gives 32 cases, 16 names times two forms of refusal. A new row in Claims is covered without
    /// a change here.
    /// </summary>
    public static TheoryData<string, bool> Refusals()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Claims.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    /// <summary>
    /// Covers the managers that Claims calls and Snapshot reads. A claim on another manager needs
    /// its Register added here too.
    /// </summary>
    void RegisterAll()
    {
        _host.Get<LoginRewardManager>().Register();
        _host.Get<CheckInRewardManager>().Register();
        _host.Get<WelfareManager>().Register();
        _host.Get<UserStoreManager>().Register();
        _host.Get<UserEnergyPurchaseManager>().Register();
        _host.Get<UserChapterManager>().Register();
        _host.Get<UserCampaignTowerManager>().Register();
        _host.Get<ClanTowerManager>().Register();
        _host.Get<CampsiteManager>().Register();
    }

    /// <param name="asErrorEvent">the "error" event naming the request, else a reply whose error is set and data empty</param>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_releases_the_caller_as_refused_and_changes_nothing(string name, bool asErrorEvent)
    {
        RegisterAll();
        // Taken after registering and before sending, so the comparison at the end spans both the
        // request and its refusal.
        var before = Snapshot();
        var results = new List<RequestResult>();
        Claims[name](_host).Subscribe(results.Add);
        // One message is out and no result has come, which shows that the result below is caused
        // by the refusal and not by the call itself.
        Assert.Single(_host.Sent(name));
        Assert.Empty(results);
        // Both forms must give the same result, with the server's text kept as the message.
        if (asErrorEvent) _host.Refuse(name, "Not enough gems");
        else _host.Reply(name, null, error: "Not enough gems");
        Assert.Equal([new RequestResult(name, RequestOutcome.Refused, "Not enough gems")], results);
        // The result alone would not show that the request also left the pending count.
        Assert.Equal(0, _host.Get<PendingRequests>().Count);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void An_unanswered_claim_releases_its_caller_after_the_time_out_even_one_that_listens_late()
    {
        RegisterAll();
        var claim = _host.Get<LoginRewardManager>().EmitGetTodayReward(3, 1);
        // One second beyond the limit, so that rounding to whole frames cannot leave the run just
        // short of it.
        _host.Screen.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 1);
        var results = new List<RequestResult>();
        // The request has already timed out here, so Single passes only if the observable hands
        // its outcome to a subscriber that comes afterwards.
        claim.Subscribe(results.Add);
        Assert.Equal(RequestOutcome.TimedOut, results.Single().Outcome);
        Assert.Equal(0, _host.Get<PendingRequests>().Count);
    }

    /// <summary>
    /// Reduces the managers' state to one line that can be compared: dictionaries and lists by
    /// their count, the clan and campsite values by their string form. A value that is still null
    /// leaves a blank, so going from null to an empty list (blank to 0) counts as a change.
    /// </summary>
    string Snapshot()
    {
        var login = _host.Get<LoginRewardManager>().loginRewardTakenRecords.Value?.Count;
        var checkIn = _host.Get<CheckInRewardManager>().checkInTakenRecords.Value?.Count;
        var stores = _host.Get<UserStoreManager>().userStoreRecordDict.Count;
        var energy = _host.Get<UserEnergyPurchaseManager>().recordDict.Count;
        var chapters = _host.Get<UserChapterManager>();
        var tower = _host.Get<UserCampaignTowerManager>().taskRecordDict.Count;
        var clan = _host.Get<ClanTowerManager>().lobbyResponse.Value;
        var camps = _host.Get<CampsiteManager>().userProfile.Value;
        return $"{login} {checkIn} {stores} {energy} {chapters.progressRewardHistoryDict.Count} {chapters.bonusRewardHistoryDict.Count} {tower} {clan} {camps}";
    }

    [Fact]
    public void A_sweep_succeeds_only_on_a_reply_without_error_and_one_waits_at_a_time()
    {
        var blitz = _host.Get<UserBlitzManager>();
        blitz.Register();
        var answers = new List<BlitzClaimResponse>();
        blitz.onBlitzResponse.Subscribe(answers.Add);

        Assert.True(blitz.EmitStartBlitz("BZ1", 3));
        // The first sweep is still unanswered, so this one returns false. Single on the sent
        // messages below proves that it did not reach the wire.
        Assert.False(blitz.EmitStartBlitz("BZ1", 3));
        Assert.Equal("""{"id":"BZ1","count":3}""", _host.Sent(UserBlitzManager.BlitzClaim).Single().GetRawText());
        // An empty object without an error is enough for success. Each answer also frees the
        // place, which is why the next EmitStartBlitz returns true.
        _host.Reply(UserBlitzManager.BlitzClaim, new { });
        Assert.True(blitz.EmitStartBlitz("BZ1", 1));
        _host.Refuse(UserBlitzManager.BlitzClaim, "Blitz_NotEnoughAp");
        Assert.True(blitz.EmitStartBlitz("BZ1", 1));
        _host.Reply(UserBlitzManager.BlitzClaim, null, error: "Blitz_StageLocked");
        Assert.True(blitz.EmitStartBlitz("BZ1", 1));
        _host.Screen.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 1);
        // One entry per sweep sent, in order: reply, error event, reply with error, silence. A
        // time-out has no server text, so the outcome's name serves as the message.
        Assert.Equal([(true, ""), (false, "Blitz_NotEnoughAp"), (false, "Blitz_StageLocked"), (false, nameof(RequestOutcome.TimedOut))],
            answers.Select(a => (a.status, a.msg)));
        Assert.False(blitz.IsPending);
    }
}
