using Game.Core;
using Microsoft.Extensions.Time.Testing;
using Game.Data.Economy;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Tests.Data.Economy;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home.DailyRewards;

/// <summary>
/// The daily reward screens on the game's own container: the real managers over the fake wire, a fake
/// server clock, small login-reward and check-in tables and the texts the screens format with.
/// </summary>
public sealed class DailyRewardsWorld : IDisposable
{
    public const string Texts =
        "key,cn\n" +
        "LoginReward_month_2,二月\nLoginReward_month_3,三月\nLoginReward_month_4,四月\n" +
        "LoginReward_periodFormat,{0}/{1} - {2}/{3}\n" +
        "TimeFormat_1,{0}天{1}小時\nTimeFormat_2,{0}小時{1}分鐘\nTimeFormat_3,{0}分鐘\n" +
        "SevenDaysLoginDay,第{0}天\nSevenDaysLoginLateClaimTitle,補領獎勵\nSevenDaysLoginLateClaimContent,花費{0}鑽石補領這一天的獎勵？\n" +
        "SevenDaysLogin_Warning_NotEnoughGems,鑽石不足\n";

    readonly LocalizationScope _texts;

    /// <summary>
    /// March: rows for days 1, 2 and 5 only (so a lookup by place in the list would give day 5's reward to day 3);
    /// the last of April and the first of May; February 2024 has no rows. Check-in days 0 to 6 cost 10 × (day + 1) late.
    /// </summary>
    public static Dictionary<string, string> Tables() => new()
    {
        ["/ConfigData/LoginRewardItemSetting.json"] = EconomyHost.Json(new (int month, int day, int gold)[] { (3, 1, 100), (3, 2, 200), (3, 5, 500), (4, 30, 430), (5, 1, 501) }
            .Select(r => new { id = $"{r.month}-{r.day}", r.month, r.day, rewards = new[] { new { assetType = 1, assetId = "0", amount = r.gold } } })),
        ["/ConfigData/CheckinRewardSetting.json"] = EconomyHost.Json(Enumerable.Range(0, 7)
            .Select(d => new { day = d, lateGetRequiredGem = 10 * (d + 1), rewards = new[] { new { assetType = 1, assetId = "0", amount = 1000 * (d + 1) } } })),
    };

    public EconomyHost Host { get; }

    /// <summary>The server clock (the device's, with no difference).</summary>
    public FakeTimeProvider Clock { get; }

    public DailyRewardsWorld(DateTime now, DateTime? createTime = null, long gems = 100, Engine.Rendering.IRenderer? renderer = null,
        Dictionary<string, string>? tables = null, string? texts = null)
    {
        _texts = new LocalizationScope(texts ?? Texts);
        Host = new EconomyHost(o => { foreach (var (path, json) in tables ?? Tables()) o.SettingsFiles[path] = json; }, renderer);
        Clock = new FakeTimeProvider(new DateTimeOffset(now, TimeSpan.Zero));
        GameTime.UseInstance(new GameTime(Clock) { lastLoginTime = now });
        Host.Get<LoginRewardManager>().Register();
        Host.Get<CheckInRewardManager>().Register();
        Profile(createTime ?? now.AddDays(-1), gems);
    }

    public void Profile(DateTime createTime, long gems) =>
        Host.Get<GameAccountManager>().HandleUserProfileUpdate(new UserProfile { userId = "S1100001", level = 20, createTime = createTime, gems = gems });

    public Tests.TestHost.ScreenHost Screen => Host.Screen;

    public void Taken(params (int month, int day)[] days) =>
        Host.Reply(LoginRewardManager.GetTakenRecords, new { records = days.Select(d => new { d.month, d.day }) });

    public void CheckedIn(params int[] days) => Host.Reply(CheckInRewardManager.GetTakenRecords, new { records = days.Select(d => new { day = d }) });

    /// <summary>Moves the server clock and runs a frame.</summary>
    public void At(DateTime now)
    {
        Clock.SetUtcNow(new DateTimeOffset(now, TimeSpan.Zero));
        Screen.RunFrames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        _texts.Dispose();
    }
}
