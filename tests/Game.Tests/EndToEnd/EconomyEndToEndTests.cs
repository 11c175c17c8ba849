using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Login;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The economy managers in the client's own composition against the local game server: the login's
/// fetches, then today's login reward claimed once, and a second claim refused.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class EconomyEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    static readonly DateTime Today = new(2025, 3, 13, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public async Task The_login_fetches_the_economy_records_and_todays_login_reward_is_granted_once()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        await server.SetClockAsync(set: Today, frozen: true);

        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        void Until(Func<bool> done, string what) => e2e.Until(done, what);
        loop.Scenes.Load(GameStartup.LoginScene);
        Until(() => loop.Scenes.ActiveScene == GameStartup.MainScene, "the main scene");

        var rewards = game.Get<LoginRewardManager>();
        Until(() => rewards.loginRewardTakenRecords.Value != null && game.Get<UserAvgRecordManager>().recordDict.Count > 0, "the last fetches");

        // The fetches went out in the login list's order, and each was answered.
        string[] fetches =
        [
            "Campsite:GetProfile", "Chapter:GetChapterBonusHistory", "Tower:GetUserRecord", "Tower:GetDispatchTaskList",
            "EnergyPurchase:GetRecord", "Store:GetUserData", "Welfare:DailyAPBonusData", "ClanTower:Lobby",
            "LoginReward:GetTakenRecords", "CheckinReward:GetTakenRecords", "UserAvg:GetUserData",
        ];
        var sent = (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
        Assert.Equal(fetches, sent.Where(fetches.Contains));
        Assert.DoesNotContain("nothing scripted, no reply", server.RecentOutput);
        Assert.Equal(8, game.Get<CampsiteManager>().userProfile.Value!.campsites!.Length);
        Assert.NotNull(game.Get<ClanTowerManager>().lobbyResponse.Value);
        Assert.Equal(5, game.Get<UserCampaignTowerManager>().towerRecord!.level);
        Assert.Equal(2, game.Get<UserStoreManager>().GetItemPoolRecord(3, 1)!.count);
        Assert.Equal(2, game.Get<WelfareManager>().dailyAPBonusData!.deliverSections!.Length);
        Assert.Single(game.Get<UserEnergyPurchaseManager>().recordDict);
        Assert.Equal(15, game.Get<UserAvgRecordManager>().recordDict.Count);
        Assert.Empty(rewards.loginRewardTakenRecords.Value!); // the seed's days are of January: March starts empty

        // Today's reward: granted, recorded, and the profile's gold follows the server's push.
        var accounts = game.Get<GameAccountManager>();
        var gold = accounts.currentUserProfile!.gold;
        var pushed = new List<List<ItemData>>();
        using var _ = rewards.todayRewards.Subscribe(pushed.Add);
        var first = new List<RequestResult>();
        rewards.EmitGetTodayReward(3, 13).Subscribe(first.Add);
        Until(() => first.Count == 1 && accounts.currentUserProfile!.gold != gold, "the reward");
        Assert.Equal(RequestOutcome.Replied, first[0].Outcome);
        Assert.Equal((AssetType.GOLD, 26000L), (pushed.Single().Single().asset_type, pushed.Single().Single().amount));
        Assert.Equal(gold + 26000, accounts.currentUserProfile!.gold);
        Assert.True(rewards.IsTakenReward(3, 13));

        // Again: refused by the "error" event naming the claim; the hold is released as refused, nothing changes.
        var second = new List<RequestResult>();
        rewards.EmitGetTodayReward(3, 13).Subscribe(second.Add);
        Until(() => second.Count == 1, "the refusal");
        Assert.Equal(new RequestResult(LoginRewardManager.GetTodayReward, RequestOutcome.Refused, "LoginReward_AlreadyTaken"), second[0]);
        Assert.Equal(0, game.Get<PendingRequests>().Count);
        loop.RunFrames(10);
        Assert.Single(pushed);
        Assert.Single(rewards.loginRewardTakenRecords.Value!);
        Assert.Equal(gold + 26000, accounts.currentUserProfile!.gold);
        var taken = (await server.GetWorldAsync()).GetProperty("users").GetProperty("S1100001").GetProperty("loginReward").GetProperty("taken");
        Assert.Single(taken.EnumerateArray(), t => t.GetProperty("month").GetInt32() == 3 && t.GetProperty("day").GetInt32() == 13);
        Assert.Equal(2, (await server.GetLogAsync()).Count(e => e.Event == LoginRewardManager.GetTodayReward));
    }
}
