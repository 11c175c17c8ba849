/*
 * Drives one game client through the astrology tab against a development server, checking each
 * step on both the client's screens and the server's log or world. Clicks are synchronous, while
 * their effects arrive over later frames, so each is followed by an Until that polls a condition
 * before the next step reads the result. The order matters: the tap without a wish must come
 * first, the dry run needs the wish already stored, and the real draw must follow the dry run. The
 * single logged draw asserted near the end covers the whole run, so neither the early tap nor the
 * prediction may add one.
 */
using System.Text.Json;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Home;
using Game.Screens.Store.Gacha;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The astrology gacha of the veteran (level 50) against the local game server: no draw before a wish hero, the wish
/// hero set through the wish list, then a draw the server decides (a dry run predicts the wish hero) shown as items.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class AstrologyEndToEndTests
{
    /// <summary>
    /// Gacha is text in requests and record keys but is parsed to a number to find its tab; Wish
    /// also completes the text key, giving hero_name_1207.
    /// </summary>
    const string Gacha = "1003", DrawItem = "1008002", Wish = "1207";

    [Fact]
    public async Task The_veteran_sets_a_wish_hero_and_draws_it_from_the_astrology_tab()
    {
        // The fixed seed makes the server's rolls repeatable; the predicted reward further down
        // depends on it.
        await using var server = await DevServer.StartAsync(seed: 7, user: "S1100002");
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var ui = game.UIManager;
        var items = game.Get<UserItemManager>();
        var heroes = game.Get<UserHeroManager>();
        var gacha = game.Get<GachaManager>();
        e2e.EnterMainScene();
        // The page can be up before its data, and an empty roster would let the next assertion
        // pass without proving anything.
        e2e.Until(() => ui.CurrentPage is MainPageBg && !ui.Transitions.Busy && items.userItemMap.Count > 0 && heroes.userHeroDic.Count > 0, "the home page");
        Assert.False(heroes.userHeroDic.ContainsKey(Wish));

        ((MainPageBg)ui.CurrentPage!).gachaButtonGo!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => ui.CurrentPage is GachaMainPage && !ui.Transitions.Busy, "the gacha page");
        var page = (GachaMainPage)ui.CurrentPage!;
        var tab = page.leftBar!.cells.Single(c => c.index == int.Parse(Gacha));
        Assert.NotEqual(TabbarCellState.Block, tab.state.Value);
        tab.OnClick();
        e2e.Until(() => page.CurrentSubPage is GachaSubPageAstrology && gacha.storedUserGachaRecord.ContainsKey(Gacha), "the astrology page and its record");
        var astrology = (GachaSubPageAstrology)page.CurrentSubPage!;

        var oneDraw = astrology.Node.FindDeep("OneDrawButton")!.GetComponent<CommonButton>()!;
        // Read before the click, as the start from which the wait for the second tap is measured.
        var firstTap = e2e.Loop.Time.UnscaledTime;
        oneDraw.Click();
        e2e.Until(() => e2e.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<CommonAlertBar>() is { } a && a.contentText?.Value == Localization.Get("GachaAstrologyWishListNotSetAlert")),
            "the wish alert");
        // Checked once the alert is up, so the tap has been handled by then.
        Assert.DoesNotContain(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == GachaManager.draw);

        astrology.Node.FindDeep("WishListButton")!.GetComponent<CommonButton>()!.Click();
        GachaWishListPopup? popup = null;
        // The lambda assigns popup on each poll, and waits for four candidates at rest before any
        // cell is looked up.
        e2e.Until(() => (popup = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GachaWishListPopup>()).FirstOrDefault(p => p != null)) != null
                        && popup.Shown.Count == 4 && !popup.Scrolling, "the wish list");
        Assert.Equal(["1006"], popup!.selection!.Selected); // no wish yet: the first candidate
        var cell = popup.scrollview!.grid.Node.GetComponentsInChildren<HeroIconController>(includeInactive: false).Single(i => i.heroId == Wish);
        cell._onClickAction!();
        // Choosing replaces the default instead of adding to it: 1006 gives way to 1207.
        Assert.Equal([Wish], popup.selection.Selected);
        popup.Node.FindDeep("ConfirmButton")!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => astrology.wishRewardId == Wish && astrology.mainPrizeIcon!.HeroId == Wish, "the wish hero on the page");
        var set = (await server.GetLogAsync()).Single(e => e.Kind == "socket" && e.Event == GachaManager.setWishItems);
        Assert.Equal(Gacha, set.Payload.GetProperty("gachaId").GetString());
        Assert.Equal([Wish], set.Payload.GetProperty("wishItems").EnumerateArray().Select(x => x.GetString()));
        e2e.Until(() => astrology.heroName!.Value == Localization.Get("hero_name_" + Wish) && astrology.spine != null, "the wish hero's figure and name");

        // Asked after the wish is confirmed, since the server must know the wish to predict it.
        var predicted = (await server.DryRunAsync(GachaManager.draw, new { gachaId = Gacha, count = 1 })).GetProperty("reply").GetProperty("data");
        var predictedRewards = predicted.GetProperty("gachaRewards").EnumerateArray().Select(r => (r.GetProperty("assetType").GetInt32(), r.GetProperty("assetId").GetString())).ToList();
        Assert.Equal([((int)AssetType.HERO, Wish)], predictedRewards); // this seed's jackpot roll is under 90 %

        // The button takes one tap in its cool-down (kept in single precision: twice it, to be clear of rounding).
        e2e.Until(() => ui.alphaBlockerCount == 0 && e2e.Loop.Time.UnscaledTime > firstTap + 2 * oneDraw.cooldown, "the draw button ready");
        oneDraw.Click();
        GachaResultPopup? result = null;
        // A popup whose slots are still empty is passed over, so the slot checks below have
        // something to read.
        e2e.Until(() => (result = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GachaResultPopup>()).FirstOrDefault(p => p is { slots.Count: > 0 })) != null,
            "the item result");
        var draws = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event == GachaManager.draw).ToList();
        Assert.Single(draws);
        Assert.Equal((Gacha, 1), (draws[0].Payload.GetProperty("gachaId").GetString(), draws[0].Payload.GetProperty("count").GetInt32()));
        Assert.Single(result!.slots);
        Assert.Contains(Localization.Get("hero_name_" + Wish), result.slots[0].itemNameText!.Value);
        // The hero was absent at the start, so its presence now comes from this run.
        e2e.Until(() => heroes.userHeroDic.ContainsKey(Wish), "the wish hero in the roster");
        // The stock is read from the server's world, then the bar must reach the same 29, which
        // ties the display to the server's count.
        var held = (await server.GetWorldAsync()).GetProperty("users").GetProperty("S1100002").GetProperty("items").EnumerateArray()
            .Single(i => i.GetProperty("itemId").GetString() == DrawItem).GetProperty("amount").GetInt32();
        Assert.Equal(29, held);
        e2e.Until(() => page.currencyNavbar!.currencyPairList.Single().currencyHolder.amountText!.Value == "29", "the bar's count");
        // A count above zero here would mean an input blocker was left raised by one of the steps.
        Assert.Equal(0, ui.alphaBlockerCount);
    }
}
