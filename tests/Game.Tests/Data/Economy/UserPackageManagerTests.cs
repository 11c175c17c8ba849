/*
 * Drives UserPackageManager through a test host: config rows come from Tables, user records and
 * the profile come in as server replies, and the host's clock supplies the time. The constructor
 * registers the manager, then sets the server's release date and a profile that falls just short
 * of several display conditions. Tests feed purchases with Record, move time with At where they
 * need to, and read the public queries. The triggered-offer test also runs the popup routine frame
 * by frame, and the popup class here notes what it was set up with in a static list that the
 * constructor empties.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Net.Login;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui;

namespace Game.Tests.Data.Economy;

/// <summary>A trigger package popup that records what it offered.</summary>
public sealed class TriggerPopupStandIn(IServiceProvider sp) : PopupContainer(sp), ITriggerPackagePopup
{
    /// <summary>
    /// Static because the host builds the popup and a test reads the list without holding the
    /// instance. It outlives a test, so the constructor of the test class has to clear it.
    /// </summary>
    public static readonly List<int> Offered = new();
    public void Setup(MallPackageSetting setting) => Offered.Add(setting.packageId);
}

/// <summary>Purchases left across resets on a stopped clock, the packages on display, triggered offers and notice dots.</summary>
[Collection(CoreStatics.Name)]
public sealed class UserPackageManagerTests : IDisposable
{
    /// <summary>
    /// Builds one free, one-purchase row in a group of its own. The extra text comes after the
    /// defaults, so a key may occur twice, and the cases rely on the later value winning: Row(1)
    /// ends with purchaseLimit 0 and Row(13) with groupId 9.
    /// </summary>
    static string Row(int id, string extra = "") =>
        $$"""{"packageId":{{id}},"packageType":0,"name":"p{{id}}","level":1,"chapter":0,"battleIndex":-1,"HChapter":0,"HBattleIndex":-1,"isFree":true,"purchaseLimit":1,"groupId":{{id}}{{extra}}}""";

    /// <summary>
    /// Rows 1 to 7 differ in limit, reset rule and start, rows 10 to 16 in what must hold before
    /// they show, and rows 30 to 32 are the paid trigger packages (packageType 3). A new row of
    /// type 0 that shows at once also changes the exact lists in the display test and must be used
    /// up in the notice test.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/MallPackageSetting.json"] = "[" + string.Join(",",
            Row(1, ""","purchaseLimit":0"""),
            Row(2, ""","resetDetail":{"resetType":1,"resetPeriod":1,"resetMaxLimit":2}"""),
            Row(3, ""","resetDetail":{"resetType":2,"resetPeriod":1,"resetMaxLimit":5}"""),
            Row(4, ""","resetDetail":{"resetType":3,"resetPeriod":1,"resetMaxLimit":5}"""),
            Row(5, ""","afterServerDay":62,"resetDetail":{"resetType":1,"resetPeriod":1,"resetMaxLimit":3}"""),
            Row(6, ""","resetDetail":{"resetType":1,"resetPeriod":1,"resetMaxLimit":3},"timeSlotDetail":{"timeSlotType":1,"startTime":"2025-03-02T12:00:00Z"}"""),
            Row(7, ""","resetDetail":{"resetType":1,"resetPeriod":1,"resetMaxLimit":3}"""),
            Row(10, ""","chapter":3,"battleIndex":5"""),
            Row(11, ""","level":20"""),
            Row(12, ""","vipLevel":2"""),
            Row(13, ""","groupId":9,"resetDetail":{"resetType":1,"resetPeriod":1,"resetMaxLimit":1}"""),
            Row(14, ""","groupId":9"""),
            Row(15, ""","unlockedBy":13,"unlockedLimit":1,"isFree":false,"cost":[{"assetType":"GEM","assetId":"0","amount":5}]"""),
            Row(16, ""","HChapter":1,"HBattleIndex":0"""),
            """{"packageId":30,"packageType":3,"name":"t30","isFree":false,"cost":[{"assetType":"REAL_MONEY","assetId":"0","amount":6}],"purchaseLimit":1}""",
            """{"packageId":31,"packageType":3,"name":"t31","isFree":false,"cost":[{"assetType":"REAL_MONEY","assetId":"0","amount":6}],"purchaseLimit":1}""",
            """{"packageId":32,"packageType":3,"name":"t32","isFree":false,"cost":[{"assetType":"REAL_MONEY","assetId":"0","amount":6}],"purchaseLimit":1}""") + "]",
    };

    readonly EconomyHost _host = EconomyFixtures.Host(Tables, more: o => o.Popup<TriggerPopupStandIn>(InjectedObjectID.TriggerPackagePopup));
    readonly UserPackageManager _packages;

    public UserPackageManagerTests()
    {
        // Offers noted by an earlier test would otherwise show up in this one's list.
        TriggerPopupStandIn.Offered.Clear();
        _packages = _host.Registered<UserPackageManager>(m => m.Register());
        // Server days count from this date: with 1 January as day 1, day 62 is 3 March, which
        // begins at the 21:00 reset on 2 March. Row 5 depends on that.
        _host.Get<ServerSettingManager>().loggedInServerInfo = new ServerInfo { serverPrefix = "S1", releaseDate = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc) };
        // Level 10, VIP 1 and battle 3-5 each miss a condition narrowly: row 11 wants level 20,
        // row 12 wants VIP 2 and row 10 wants battle 5 of chapter 3 passed, not just reached.
        _host.PushProfile(new { userId = "S1100001", level = 10, vipLevel = 1, chapter = 3, battleIndex = 5, HChapter = 0, HBattleIndex = 0, createTime = "2025-01-01T00:00:00.000Z" });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Milliseconds from Utility.date1970, the form in which the records carry times.
    /// AdjustToUniversal keeps a Z time in UTC; without it the parse would convert to local time
    /// and the result would shift with the machine's time zone.
    /// </summary>
    static long Ms(string iso) => (long)(DateTime.Parse(iso, null, System.Globalization.DateTimeStyles.AdjustToUniversal) - Utility.date1970).TotalMilliseconds;

    /// <summary>
    /// Replies with a single package record. Records of other packages given earlier stay in force,
    /// which the notice test needs when it uses up packages one call at a time. The lastReset time
    /// also serves as the purchase time.
    /// </summary>
    void Record(int packageId, int count, int limit, string lastReset, int packageType = 0, long expiry = 0) =>
        _host.Reply(UserPackageManager.PackageUserData, new[]
        {
            new { packageId, packageType, purchaseCount = count, purchaseLimit = limit, lastResetTime = Ms(lastReset), purchaseTime = Ms(lastReset), expiryTime = expiry },
        });

    void At(string iso) => _host.Clock.SetUtcNow(DateTimeOffset.Parse(iso, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The expected numbers fit limit minus count plus refills, capped at resetMaxLimit. For
    /// package 2 on 5 March at 21:30, three resets have passed since the purchase: 1 - 1 + 3 = 3,
    /// cut to 2. The pairs one second apart pin the reset to 21:00 exactly.
    /// </summary>
    [Theory]
    // Unlimited whatever the record says.
    [InlineData(1, 99, "2025-03-03T10:00:00Z", "2025-03-03T10:00:00Z", -1)]
    // Daily, limit 1, at most 2: used up until the 21:00 reset, then one more a day up to 2.
    [InlineData(2, 1, "2025-03-03T10:00:00Z", "2025-03-03T20:59:59Z", 0)]
    [InlineData(2, 1, "2025-03-03T10:00:00Z", "2025-03-03T21:00:00Z", 1)]
    [InlineData(2, 1, "2025-03-03T10:00:00Z", "2025-03-05T21:30:00Z", 2)]
    // Weekly: the week changes at the Sunday 21:00 reset.
    [InlineData(3, 1, "2025-03-05T10:00:00Z", "2025-03-09T20:59:59Z", 0)]
    [InlineData(3, 1, "2025-03-05T10:00:00Z", "2025-03-09T21:00:00Z", 1)]
    // Monthly: no refill one calendar month later; two months give months / period = 2.
    [InlineData(4, 1, "2025-03-03T10:00:00Z", "2025-04-03T10:00:00Z", 0)]
    [InlineData(4, 1, "2025-03-03T10:00:00Z", "2025-05-03T10:00:00Z", 2)]
    public void Purchases_left_refill_by_the_reset_rule(int packageId, int count, string lastReset, string now, int expected)
    {
        Record(packageId, count, 1, lastReset);
        At(now);
        Assert.Equal(expected, _packages.GetRemainLimit(packageId));
    }

    /// <summary>
    /// Nothing is bought, so the base limit of 1 is whole and refills add to it: row 7 reaches its
    /// cap of 3, row 6 gets 1 + 1 = 2 from the reset on 2 March at 21:00, and row 5 stays at 1 + 0.
    /// </summary>
    [Theory]
    // Without a record the refills count from the server day's reset, or the time slot's start when later.
    [InlineData(7, 3)] // no start: from 1970, capped at 3
    [InlineData(6, 2)] // from the slot's start on 3-2 12:00: one reset passed
    [InlineData(5, 1)] // server day 62 starts at the 3-2 21:00 reset: none passed by 3-3 10:00
    public void Purchases_left_without_a_record_count_from_the_server_day_and_the_time_slot(int packageId, int expected) =>
        Assert.Equal(expected, _packages.GetRemainLimit(packageId));

    [Fact]
    public void No_refill_of_any_kind_before_the_first_daily_reset()
    {
        // From midnight to the clock's 10:00 on 3 March no 21:00 reset lies in between, so even a
        // weekly rule has nothing to count.
        var count = _packages.GetResetCount(new ResetDetail { resetType = ResetType.Weekly, resetPeriod = 1 }, new DateTime(2025, 3, 3, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(0, count);
        // Two months of daily resets have passed here, yet a period of 0 must give 0 refills, so
        // the count may not divide by the period unchecked.
        Assert.Equal(0, _packages.GetResetCount(new ResetDetail { resetType = ResetType.Daily, resetPeriod = 0 }, new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void Display_follows_level_vip_progress_groups_and_unlocks()
    {
        // Asks the manager again at each call, so the same function shows the effect of a profile
        // or record pushed in between.
        int[] Shown() => _packages.GetDisplayPackages(PackageType.Normal).Select(r => r.packageId).ToArray();
        // 10 needs chapter 3 past battle 5: hidden at 3-5; 11 needs level 20, 12 VIP 2; 13 and 14 share a group (14 shows);
        // 15 waits for 13 bought today; 16 needs hard chapter 1. Each group shows one row.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 14], Shown());
        Assert.Equal(14, _packages.GetDisplayPackages(PackageType.Normal).Single(r => r.groupId == 9).packageId);
        // Every condition is now just met: level 20, VIP 2, battle 6 past row 10's battle 5, and
        // hard battle 1-1 past row 16's 1-0.
        _host.PushProfile(new { userId = "S1100001", level = 20, vipLevel = 2, chapter = 3, battleIndex = 6, HChapter = 1, HBattleIndex = 1, createTime = "2025-01-01T00:00:00.000Z" });
        // Bought at 09:00 on 3 March, inside the daily period that began at 21:00 the evening
        // before. That one purchase meets row 15's unlockedLimit of 1.
        Record(13, 1, 1, "2025-03-03T09:00:00Z");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 10, 11, 12, 14, 15, 16], Shown());
        // Same count, one year older: the date alone takes row 15 away again.
        Record(13, 1, 1, "2024-03-03T09:00:00Z");
        Assert.DoesNotContain(15, Shown()); // the unlocking purchase was in an earlier period of its daily reset
    }

    [Fact]
    public void Triggered_offers_queue_once_and_open_one_after_the_other_skipping_used_up_ones()
    {
        // The clock stands at 10:00 on 3 March, so this expiry is a day ahead, while package 31's
        // 09:30 is half an hour past.
        var later = Ms("2025-03-04T10:00:00Z");
        Record(30, 0, 1, "2025-03-03T09:00:00Z", packageType: 3, expiry: later);
        Record(31, 0, 1, "2025-03-03T09:00:00Z", packageType: 3, expiry: Ms("2025-03-03T09:30:00Z")); // over
        Record(32, 1, 1, "2025-03-03T09:00:00Z", packageType: 3, expiry: later); // none left
        Record(30, 0, 1, "2025-03-03T09:00:00Z", packageType: 3, expiry: later);
        // An expired offer is not queued and the repeated record for 30 adds no second entry.
        // Package 32 is queued although it is used up, because purchases left are looked at when
        // offers are displayed or opened.
        Assert.Equal([30, 32], _packages.triggerPackageCollection);
        Assert.Equal([30], _packages.GetDisplayTriggerPackage(PackageType.Trigger).Select(r => r.packageId));

        var routine = _host.Screen.Loop.Routines.Start(_packages.ShowTriggerPackagePopup());
        // The routine advances with the host's frames, so the popup opens during these and not at
        // the Start call.
        _host.Frames(5);
        Assert.Equal([30], TriggerPopupStandIn.Offered);
        Assert.Equal([30], _packages.viewedTrigger);
        Record(30, 0, 1, "2025-03-03T09:00:00Z", packageType: 3, expiry: later);
        Assert.Equal([30, 32], _packages.triggerPackageCollection); // shown: not queued again
        // The routine waits on the open popup, and closing it lets the queue move on to 32, which
        // has no purchase left and is passed over.
        _host.Screen.UIManager.popupCanvas.GetComponentInChildren<TriggerPopupStandIn>(includeInactive: true)!.OnClose();
        _host.Frames(60);
        Assert.Equal([30], TriggerPopupStandIn.Offered);
        // A routine still waiting on a popup for 32 would not be done, so this checks the skip as
        // well as the end of the queue.
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_free_package_with_purchases_left_lights_the_notice_an_unlimited_one_does_not()
    {
        // These purchases use up the free packages on display. At 09:00 they fall after the latest
        // 21:00 reset, so no refill has come by 10:00. Row 13 needs no record although it is free
        // with one left, since its group shows 14 in its place.
        Record(2, 1, 1, "2025-03-03T09:00:00Z");
        Record(3, 1, 1, "2025-03-03T09:00:00Z");
        Record(4, 1, 1, "2025-03-03T09:00:00Z");
        Record(5, 1, 1, "2025-03-03T09:00:00Z");
        Record(6, 1, 1, "2025-03-03T09:00:00Z");
        Record(14, 1, 1, "2025-03-03T09:00:00Z");
        Assert.True(_packages.HasNoticePoint(PackageType.Normal)); // 7 is free with one left
        Record(7, 1, 1, "2025-03-03T09:00:00Z");
        Assert.False(_packages.HasNoticePoint(PackageType.Normal)); // only 1, unlimited, remains
        // The star store's dot: the day's free energy purchase (the fixture's Profile row has one), until it is used.
        _host.Registered<UserEnergyPurchaseManager>(m => m.Register());
        Assert.True(_packages.PackageStoreTapHasNoticePoint());
        // One purchase on the current day uses up the free one and puts the dot out.
        _host.Reply(UserEnergyPurchaseManager.GetRecord, new[] { new { gameSystem = 0, purchaseCount = 1, lastUpdate = "2025-03-03T09:00:00.000Z" } });
        Assert.False(_packages.PackageStoreTapHasNoticePoint());
    }
}
