/*
 * Walks a veteran through the guild's pages in two independent tests, each with its own server:
 * paid blessings up to the point where the gems run out, and the claim of an activity chest. Both
 * wait for a page or popup, act on its component, then check the request in the server's log and
 * the state that comes back. Find locates the live component on each call, which matters because
 * popups are closed and opened again during a test. In the blessing test the gems, coins and log
 * entries add up from step to step, so its order is fixed.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Core;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Screens.Guild;
using Game.Screens.Home;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The guild blessing against the local game server: the veteran of 星辰之約 (worship hall level 2: one free blessing,
/// 20 gems each after it) blesses five times with exactly the 80 gems it costs, claims the first box of the guild's
/// blessings, is stopped by the client itself at a sixth, and finds the worship activity done on the active-point tab.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GuildBlessingEndToEndTests
{
    const string Veteran = "S1100002";

    /// <summary>
    /// Looks only at active nodes, takes one component of the type per node, and skips destroyed
    /// ones. It returns null when there is no match, so waits can poll it; the filter lets callers
    /// pass over a popup that is still closing.
    /// </summary>
    static T? Find<T>(GameLoop loop, Func<T, bool>? where = null) where T : Component =>
        loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>()
            .FirstOrDefault(c => !c.IsDestroyed && (where == null || where(c)));

    [Fact]
    public async Task Five_blessings_spend_the_gems_the_server_prices_fill_the_bar_and_a_sixth_is_stopped_by_the_client()
    {
        await using var server = await DevServer.StartAsync(user: Veteran);
        // Parsed into a JsonNode because a JsonElement can't be edited. The whole profile goes
        // back with only the gems changed.
        var profile = JsonNode.Parse((await server.GetWorldAsync()).GetProperty("users").GetProperty(Veteran).GetProperty("profile").GetRawText())!;
        profile["gems"] = 80;
        // Done before the game is created, so that login already sees the 80 gems.
        await server.ResetAsync(new { users = new Dictionary<string, object> { [Veteran] = new { profile } } });
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        loop.Scenes.Load(GameStartup.LoginScene);
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "the home page");
        var account = game.Get<GameAccountManager>();
        var items = game.Get<UserItemManager>();
        e2e.Until(() => account.currentUserProfile?.gems == 80, "the veteran's 80 gems");

        ((MainPageBg)game.UIManager.CurrentPage!).OnClickGuildButton();
        e2e.Until(() => game.UIManager.CurrentPage is GuildMainPage && !game.UIManager.Transitions.Busy, "the guild's main page");
        var main = (GuildMainPage)game.UIManager.CurrentPage!;
        e2e.Until(() => main.userGuildManager.currentGuildData.CurrentValue?.worshipLevel == 2, "the guild's data");
        // Coins are checked as gains over this count, so the veteran's starting amount doesn't
        // matter.
        var coins = items.GetUserItemCount(UserGuildManager.GuildCoin(0));

        main.OnClickEntryGuildBlessing();
        // While the popup or its bar is missing, the null-conditional chain gives null, which
        // doesn't equal 3, so the wait simply goes on.
        e2e.Until(() => Find<GuildBlessingPopup>(loop)?.blessingProgressBar?.rewardProgressCells.Length == 3, "the blessing popup with its boxes");
        var blessing = Find<GuildBlessingPopup>(loop)!;
        Assert.Equal(0, blessing.blessingProgressBar!.currentProgress); // the three worships of an older day are gone
        blessing.OnClickBlessing();
        e2e.Until(() => Find<GuildBlessingUsagePopup>(loop, p => !p.IsClosing)?.blessingCountField != null, "the usage popup");
        var usage = Find<GuildBlessingUsagePopup>(loop, p => !p.IsClosing)!;
        // The popup opens at one blessing with one free use left.
        Assert.Equal((1L, 1), (usage.Count, usage.freeTimes));
        usage.blessingCountField!.OnClickSet(5);
        usage.OnClickConfirm();

        var worship = (await server.WaitForAsync(UserGuildManager.Worship, kind: "socket")).Single().Payload;
        // Five blessings less the free one leave four at 20 gems, which is 80: the full balance.
        Assert.Equal((5, 80), (worship.GetProperty("count").GetInt32(), worship.GetProperty("gemCost").GetInt32()));
        e2e.Until(() => account.currentUserProfile!.gems == 0, "the gems spent by the server's push");
        e2e.Until(() => blessing.blessingProgressBar.currentProgress == 5 && usage.IsClosing, "five blessings on the bar, the usage popup closed");
        // Five blessings at ten coins each make the 50.
        e2e.Until(() => items.GetUserItemCount(UserGuildManager.GuildCoin(0)) == coins + 50, "ten guild coins a blessing");

        game.UIManager.CloseAllPopup();
        e2e.Until(() => Find<CommonRewardPopup>(loop) == null, "the reward popup closed");
        main.OnClickEntryGuildBlessing();
        // The filter on IsClosing keeps the popup closed a moment ago from being taken for the new
        // one.
        e2e.Until(() => Find<GuildBlessingPopup>(loop, p => !p.IsClosing)?.blessingProgressBar?.rewardProgressCells.Length == 3, "the blessing popup again");
        blessing = Find<GuildBlessingPopup>(loop, p => !p.IsClosing)!;
        e2e.Frames(3); // the boxes' buttons listen from their first frame
        var first = blessing.blessingProgressBar!.rewardProgressCells[0];
        Assert.Equal(RewardProgressState.UNCLAIMED, first.rewardProgressState);
        first.rewardBtn!.Click();
        var claim = (await server.WaitForAsync(UserGuildManager.GetWorshipReward, kind: "socket")).Single().Payload;
        // The request counts boxes from 1, so the cell at index 0 is claimed as 1.
        Assert.Equal(1, claim.GetProperty("index").GetInt32());
        e2e.Until(() => first.rewardProgressState == RewardProgressState.CLAIMED && game.UIManager.alphaBlockerCount == 0, "the first box claimed");
        e2e.Until(() => items.GetUserItemCount(UserGuildManager.GuildCoin(0)) == coins + 50 + 20, "the box's twenty guild coins");

        // A sixth blessing would cost 20 gems the veteran no longer has: the client says so and sends nothing.
        blessing.OnClickBlessing();
        e2e.Until(() => Find<GuildBlessingUsagePopup>(loop, p => !p.IsClosing)?.blessingCountField != null, "the usage popup again");
        usage = Find<GuildBlessingUsagePopup>(loop, p => !p.IsClosing)!;
        // Confirms the default count of one. The free blessing is used up and the balance is 0, so
        // even a single one can't be paid.
        usage.OnClickConfirm();
        // The alert is searched for under the usage popup's own node and matched by its localized
        // text, so an alert elsewhere or with other words doesn't satisfy the wait.
        e2e.Until(() => usage.Node.DescendantsAndSelf().Any(n => n.ActiveInHierarchy
            && n.GetComponent<CommonAlertBar>()?.contentText?.Value == Localization.Get("GuildBlessingPopupNotEnoughCostAlert")), "the not-enough alert in the usage popup");
        Assert.False(usage.IsClosing);
        usage.blessingCountField!.OnClickAdd(1);
        Assert.Equal(2L, usage.Count); // still usable
        // Reads the whole log after the alert has shown: the one worship entry is the earlier
        // request for five.
        Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == UserGuildManager.Worship);

        game.UIManager.CloseAllPopup();
        main.OnClickEntryGuildHall();
        e2e.Until(() => game.UIManager.CurrentPage is GuildHallTabBarPage && !game.UIManager.Transitions.Busy, "the guild hall");
        ((GuildHallTabBarPage)game.UIManager.CurrentPage!).Setup(GuildHallTabBarPage.GuildHallPage.ActivePointPage);
        e2e.Until(() => Find<GuildActivePointRedirectBar>(loop, r => r.setting?.systemId == GuildActivitySystem.Worship) != null, "the worship activity row");
        var row = Find<GuildActivePointRedirectBar>(loop, r => r.setting?.systemId == GuildActivitySystem.Worship)!;
        // Five blessings were made where one is required, and the row shows the real count without
        // capping it at 1.
        Assert.EndsWith("(5/1)", row.gameSystemNameText!.Value);
        Assert.True(row.completedGroup!.ActiveSelf);
        // A finished activity shows its completed group in place of the redirect button.
        Assert.False(row.redirectButton!.Node.ActiveSelf);
    }

    [Fact]
    public async Task A_reached_activity_chest_of_the_hall_shows_what_the_server_gave_in_the_reward_popup()
    {
        // A server of its own keeps this test free of the gems, blessings and claims of the other
        // one.
        await using var server = await DevServer.StartAsync(user: Veteran);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        loop.Scenes.Load(GameStartup.LoginScene);
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "the home page");
        ((MainPageBg)game.UIManager.CurrentPage!).OnClickGuildButton();
        e2e.Until(() => game.UIManager.CurrentPage is GuildMainPage && !game.UIManager.Transitions.Busy, "the guild's main page");
        var main = (GuildMainPage)game.UIManager.CurrentPage!;
        e2e.Until(() => main.userGuildManager.currentGuildData.CurrentValue != null, "the guild's data");
        main.OnClickEntryGuildHall();
        e2e.Until(() => game.UIManager.CurrentPage is GuildHallTabBarPage && !game.UIManager.Transitions.Busy, "the guild hall");
        ((GuildHallTabBarPage)game.UIManager.CurrentPage!).Setup(GuildHallTabBarPage.GuildHallPage.ActivePointPage);
        // The guild's 90 points of the day reach the first box (30).
        e2e.Until(() => Find<GuildActivePointPage>(loop)?.activePointProgressBar?.rewardProgressCells is { Length: > 0 } cells
            && cells[0].rewardProgressState == RewardProgressState.UNCLAIMED, "the first box to claim");
        e2e.Frames(3); // the boxes' buttons listen from their first frame
        var first = Find<GuildActivePointPage>(loop)!.activePointProgressBar!.rewardProgressCells[0];
        // The cell at index 0 is matched with the setting that needs the fewest points, so the
        // rows are sorted before the first is taken.
        var row = main.userGuildManager.GetGuildActiveRewardSettings().OrderBy(r => r.requireActivePoint).First();
        first.rewardBtn!.Click();
        var claim = (await server.WaitForAsync(UserGuildManager.GetActiveReward, kind: "socket")).Single().Payload;
        // This claim carries the setting's id, unlike the blessing box, which is claimed by its
        // number.
        Assert.Equal(row.id, claim.GetProperty("id").GetString());
        // Inactive slots are counted too, so the slots must number exactly as many as the box's
        // rewards, whether or not they are shown yet.
        e2e.Until(() => Find<CommonRewardPopup>(loop) is { } shown && shown.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true).Count() == row.rewards!.Length,
            "the reward popup with the box's rewards");
        // Asserted without a wait: by the time the popup holds its rewards, the box must already
        // be marked as claimed.
        Assert.Equal(RewardProgressState.CLAIMED, first.rewardProgressState);
    }
}
