/*
 * Drives the hero screens of a composed game against a local server and compares three views after
 * each step: what the screen shows, what the client's managers hold and what the server's world
 * and log say. Both tests reset the server, silence the daily popups, log in, and then alternate a
 * tap with a wait through Until, since replies and page transitions arrive over later frames. The
 * first test carries one page through a paid star-up and a refused awakening. The second makes
 * client and server disagree on purpose, by resetting the server's items behind a client that is
 * already logged in.
 */
using System.Text.Json;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Progression;
using Game.Screens.Heroes;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using static Game.Screens.Heroes.HeroInfoPage;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The hero screens through the game's own composition against the local game server: from the hero list to a
/// hero's training, a star-up step the server pays, and an awakening it refuses for want of gold.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class HeroEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    /// <summary>
    /// Key of the logged-in user under "users" in the server's world; the client's managers are
    /// compared with this user's entry.
    /// </summary>
    const string Player = "S1100001";

    /// <summary>
    /// Reads one hero out of a world snapshot. Single throws if the hero is missing or listed
    /// twice, so a malformed world fails here rather than in a later assertion. The result is as
    /// old as the snapshot, so a fresh world is fetched after each action.
    /// </summary>
    static JsonElement HeroOf(JsonElement world, string heroId) =>
        world.GetProperty("users").GetProperty(Player).GetProperty("heroes").EnumerateArray().Single(h => h.GetProperty("heroId").GetString() == heroId);

    [Fact]
    public async Task A_star_up_from_the_hero_list_is_paid_on_both_sides_and_a_refused_awakening_changes_nothing()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var ui = game.UIManager;
        var heroes = game.Get<UserHeroManager>();
        e2e.EnterMainScene();
        e2e.Until(() => heroes.userHeroDic.Count > 0 && game.Get<UserFormationManager>().curFormationPostion.Count > 0, "the heroes and formations");

        // The hero list, as the support page opens it.
        var list = ui.ShowPage(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.HeroListPage), null, false, true).GetComponent<HeroListPage>()!;
        list.Setup();
        // Searches the whole tree anew at each call and gives null until an active card for the
        // hero exists, which lets the wait below poll it while the list is still being filled.
        HeroListHeroCell? Card(string heroId) => e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<HeroListHeroCell>())
            .FirstOrDefault(c => c != null && c.Node.ActiveInHierarchy && c.heroSetting?.heroId == heroId);
        e2e.Until(() => ui.CurrentPage == list && Card("1002") != null, "the hero list");

        // A star-up hero: its info page, the power it shows, then its training.
        Card("1002")!.onClickButton!.Click();
        // The sub-pages must exist and the transition be over: the lines below index pagsGo and
        // tap the tab bar straight away.
        e2e.Until(() => ui.CurrentPage is HeroInfoPage { pagsGo.Count: > 0 } && !ui.Transitions.Busy, "the hero info page");
        var page = (HeroInfoPage)ui.CurrentPage!;
        // Keeps the text object as well as its present value, so the same label can be read again
        // after the star-up to show that the info tab was refreshed.
        var power = page.pagsGo[HeroInfoPageSubPage.Info].GetComponentInChildren<HeroStatusInfo>()!.heroStat!.power!;
        var powerBefore = power.Value;
        Assert.False(string.IsNullOrEmpty(powerBefore));
        page.leftBar!.cells[StarUpCell].OnClick();
        e2e.Until(() => page.pagsGo.ContainsKey(HeroInfoPageSubPage.Training), "the training sub-page");
        var training = page.pagsGo[HeroInfoPageSubPage.Training].GetComponent<HeroInfoPageSubPageLevelUp>()!;
        // Both sides must start from the same shard count, or the comparison after the payment
        // would prove nothing.
        var shardsBefore = HeroOf(await server.GetWorldAsync(), "1002").GetProperty("itemValue").GetInt32();
        Assert.Equal(shardsBefore, heroes.GetUserHero("1002")!.itemValue);

        training.Node.FindDeep("StarUpButton")!.GetComponent<CommonButton>()!.Click();
        // The grade changes with the server's reply, while animationBlock is released separately;
        // waiting for both leaves the page ready for the next tap.
        e2e.Until(() => heroes.GetUserHero("1002")!.grade == 2 && !training.animationBlock, "the grade step's reply");
        // Single also proves that one tap sent one request. The heroGrade in the payload is 2, the
        // grade the hero reaches, not the one it leaves.
        var sent = (await server.GetLogAsync()).Single(e => e.Kind == "socket" && e.Event == UserHeroManager.GradeUpEvent);
        Assert.Equal(("1002", 2, 2), (sent.Payload.GetProperty("heroId").GetString(), sent.Payload.GetProperty("heroStar").GetInt32(), sent.Payload.GetProperty("heroGrade").GetInt32()));
        var server1002 = HeroOf(await server.GetWorldAsync(), "1002");
        Assert.Equal(2, server1002.GetProperty("grade").GetInt32());
        // The price itself is not pinned: the server must have taken some shards, and the client
        // must then hold exactly what the server has left.
        Assert.True(server1002.GetProperty("itemValue").GetInt32() < shardsBefore);
        Assert.Equal(server1002.GetProperty("itemValue").GetInt32(), heroes.GetUserHero("1002")!.itemValue);

        // The tap on the star-up tab started the cool-down, which is measured on the loop's own
        // time and not the wall clock, so frames have to run until it has passed before the next
        // tab is tapped.
        e2e.Until(() => e2e.Loop.Time.Time > page.leftBar.lastClickTime + page.leftBar.coolDown, "the tab bar's cool-down");
        page.leftBar.cells[(int)HeroInfoPageSubPage.Info].OnClick();
        e2e.Until(() => page.currPage == HeroInfoPageSubPage.Info, "back on the info tab");
        Assert.NotEqual(powerBefore, power.Value);

        // The SSR hero at five stars short of gold: the server refuses the awakening, the alert shows, nothing changes.
        var worldBefore = await server.GetWorldAsync();
        var goldBefore = worldBefore.GetProperty("users").GetProperty(Player).GetProperty("profile").GetProperty("gold").GetInt64();
        // The same page is set up again for another hero, and the training sub-page found earlier
        // is used on. The cost text "80/40" shows 80 shards held against 40 needed, so shards
        // cannot be the reason for the refusal.
        page.Setup("1207", HeroInfoPageSubPage.Training, true);
        e2e.Until(() => training.Form == TrainingForm.Awakening && training.awakeningUpPage.cost!.Value == "80/40", "the awakening form");
        var awaken = training.Node.FindDeep("AwakeningButton")!.GetComponent<CommonButton>()!;
        awaken.Click();
        // Looks for an alert that is active in the tree, and gives null while none shows.
        Game.Ui.Common.CommonAlertBar? Alert() => e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonAlertBar>()).FirstOrDefault(a => a != null && a.Node.ActiveInHierarchy);
        e2e.Until(() => Alert()?.contentText?.Value == "金幣不足，無法覺醒" && !training.animationBlock, "the refusal's alert");
        var after = HeroOf(await server.GetWorldAsync(), "1207");
        // Awakening stays 0 and the 80 shards are untouched on the server; the same pair is
        // checked on the client below, so a refused request leaves no half-applied cost on either
        // side.
        Assert.Equal((0, 80), (after.GetProperty("awakening").GetInt32(), after.GetProperty("itemValue").GetInt32()));
        Assert.Equal(goldBefore, (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("profile").GetProperty("gold").GetInt64());
        Assert.Equal((0, 80), (heroes.GetUserHero("1207")!.awakening, heroes.GetUserHero("1207")!.itemValue));
        // A block left on after a refusal would stop later hero requests, which the second tap
        // then tries for real.
        Assert.False(heroes.apiBlock);

        Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == UserHeroManager.AwakeningUpEvent);
        awaken.Click();
        e2e.Until(() => training.animationBlock == false && heroes.apiBlock == false && Alert() != null, "the second refusal");
        // The first refusal's alert may still be showing, so the second request in the server's
        // log is what proves that the button worked again.
        await server.WaitForAsync(UserHeroManager.AwakeningUpEvent, count: 2, kind: "socket");
    }

    /// <summary>
    /// A level-up the client counts as paid for (its experience items as it last heard them) that the server refuses for
    /// want of them: the level-up page shows the refusal's text, the hero keeps its level and the page takes the next tap.
    /// </summary>
    [Fact]
    public async Task A_level_up_the_server_refuses_for_want_of_experience_items_shows_why_and_changes_nothing()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        using var quiet = new DailyPopupsOff();
        // One input source is shared by the game and the test driver, so the driver's click
        // reaches the button through the game's input handling instead of a direct call to its
        // handler.
        var input = new Engine.Input.FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        var game = e2e.Game;
        var ui = game.UIManager;
        var items = game.Get<UserItemManager>();
        var formations = game.Get<UserFormationManager>();
        // The page is opened once the home page is in: opened while the main scene's own pages come in, its opening can wait behind them.
        e2e.EnterHomePage();
        e2e.Until(() => formations.curFormationPostion.Count > 0 && items.GetUserItemCount(new ItemData(AssetType.ITEM, "1001001", 1)) > 0 && !ui.Transitions.Busy,
            "the formations and the items");

        // The experience items go on the server's side (spent elsewhere) while the client still counts them.
        var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
        // Drops the items whose id starts with "1001", the group that 1001001 awaited above
        // belongs to, and keeps the rest. Clone detaches each element from the document it was
        // parsed from.
        var kept = world.GetProperty("items").EnumerateArray().Where(i => !i.GetProperty("itemId").GetString()!.StartsWith("1001", StringComparison.Ordinal))
            .Select(i => (object)i.Clone()).ToList();
        await server.ResetAsync(new { users = new Dictionary<string, object> { [Player] = new { items = kept } } });

        var tabs = ui.ShowPage(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.HeroTabBarPage), null, false, true)
            .GetComponent<Game.Screens.Formation.HeroTabBarPage>()!;
        // Formation slots can be null or have no hero, so the first one with both a hero and a
        // grade record is taken; the level checked later is read from that record.
        var member = formations.curUserFormation.Value.formationPosition!.First(p => !string.IsNullOrEmpty(p?.heroId) && p.positionGrade != null);
        tabs.Setup(Game.Screens.Formation.HeroTabBarPage.TabBarPage.HeroPage, member);
        e2e.Until(() => tabs.LevelUpPage is { } p && p.curUserData.Value?.positionGrade != null && !ui.Transitions.Busy, "the level-up page");
        var page = tabs.LevelUpPage!;
        // Taken before the tap, as the level that client and server must both still have
        // afterwards.
        var (gradeId, level) = (page.curUserData.Value!.formationGradeId, page.curUserData.Value.positionGrade!.heroLevel);
        page.OnClickLevelUpPage();
        var driver = new Engine.Input.UiTestDriver(e2e.Loop, input);
        // The driver presses where the button shows on the screen, so a transition still covering
        // the page would get in the way of the click.
        e2e.Until(() => !ui.IsTransitionShowing && !ui.Transitions.Busy, "the page uncovered");
        driver.Click(page.Node.FindDeep("LevelUpOneButton")!);

        // The text shows that the refusal arrived, and the released apiBlock that the page accepts
        // another tap.
        e2e.Until(() => Alerts(game).Contains("經驗道具不足") && !page.apiBlock, "the refusal's text");
        Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == UserFormationManager.LevelUpEvent);
        // The same grade record can appear in several formations, so the positions of all of them
        // are flattened and matched by id. Positions without a numeric formationGradeId are passed
        // over before GetInt64 could throw on them.
        var grades = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("formations").EnumerateArray()
            .SelectMany(f => f.GetProperty("formationPosition").EnumerateArray())
            .Where(p => p.TryGetProperty("formationGradeId", out var id) && id.ValueKind == JsonValueKind.Number && id.GetInt64() == gradeId);
        Assert.All(grades, p => Assert.Equal(level, p.GetProperty("positionGrade").GetProperty("heroLevel").GetInt32()));
        Assert.Equal(level, page.curUserData.Value!.positionGrade!.heroLevel);
    }

    /// <summary>
    /// Collects the texts of alert bars below the UI root whether or not they are active; an entry
    /// is null when a bar has no text object.
    /// </summary>
    static List<string?> Alerts(Game.Core.Startup.GameStartup game) => game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<CommonAlertBar>())
        .OfType<CommonAlertBar>().Select(a => a.contentText?.Value).ToList();
}
