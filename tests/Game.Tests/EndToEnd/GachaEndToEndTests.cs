/*
 * Drives one ten-draw through the home page, the gacha page and the result page, and compares it
 * with a dry run the server answered beforehand. The seeded server and the running game share the
 * test's one login, so the order is fixed: record the owned heroes, ask for the prediction, then
 * click the real draw. The prediction later feeds the expected cards, their new marks and the
 * expected item balance. Each wait names what it waits for and must hold before the next click.
 */
using System.Text.Json;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Home;
using Game.Screens.Store.Gacha;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The gacha page through the game's own composition against the local game server: opened by the home page's
/// button, a ten-draw the server decides (a dry run predicts it) shown as cards, the bar counting what the server
/// counts, and the track's rewards claimed with the draw shown after the result page.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GachaEndToEndTests
{
    const string DrawItem = "1008001";

    [Fact]
    public async Task A_ten_draw_from_the_home_gacha_button_shows_the_predicted_heroes_and_the_server_s_counts()
    {
        await using var server = await DevServer.StartAsync(seed: 7);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var ui = game.UIManager;
        var items = game.Get<UserItemManager>();
        var heroes = game.Get<UserHeroManager>();
        var gacha = game.Get<GachaManager>();
        e2e.EnterMainScene();
        e2e.Until(() => ui.CurrentPage is MainPageBg && !ui.Transitions.Busy && items.userItemMap.Count > 0 && heroes.userHeroDic.Count > 0, "the home page");
        Assert.Equal(20, items.GetUserItemById(DrawItem)!.amount);
        // Copied before the draw, because the expected new marks depend on which heroes were owned
        // beforehand and the live dictionary can change with the draw.
        var owned = heroes.userHeroDic.Keys.ToHashSet();

        ((MainPageBg)ui.CurrentPage!).gachaButtonGo!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => ui.CurrentPage is GachaMainPage && !ui.Transitions.Busy && gacha.storedUserGachaRecord.ContainsKey("1001"), "the gacha page and its record");
        var page = (GachaMainPage)ui.CurrentPage!;
        Assert.Contains(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == GachaManager.getRecord);

        // Asked before the real draw, so both start from the same server state; after the click
        // the prediction would describe the following draw.
        var predicted = (await server.DryRunAsync(GachaManager.draw, new { gachaId = "1001", count = 10 })).GetProperty("reply").GetProperty("data");
        var predictedIds = predicted.GetProperty("gachaRewards").EnumerateArray().Select(r => r.GetProperty("assetId").GetString()!).ToList();
        // The track can hand back draw items during the draw itself, so their sum belongs in the
        // expected balance.
        var trackItems = predicted.GetProperty("autoClaimRewards").EnumerateArray()
            .Where(r => r.GetProperty("assetId").GetString() == DrawItem).Sum(r => r.GetProperty("amount").GetInt32());

        page.Node.FindDeep("TenDrawButton")!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => page.resultPage?.GetComponent<GachaResultPage>() is { Cards.Count: > 0 }, "the result page");
        var result = page.resultPage!.GetComponent<GachaResultPage>()!;
        var draws = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event == GachaManager.draw).ToList();
        Assert.Single(draws);
        Assert.Equal(("1001", 10), (draws[0].Payload.GetProperty("gachaId").GetString(), draws[0].Payload.GetProperty("count").GetInt32()));

        Assert.Equal(predictedIds, result.Cards.Select(c => c.HeroId));
        // HashSet.Add returns true only for an id not yet in the set, which gives the expected new
        // mark card by card. Owning A and drawing A, B, B yields false, true, false. Walking that
        // Select a second time would yield false throughout.
        var seen = new HashSet<string>(owned);
        Assert.Equal(predictedIds.Select(seen.Add), result.Cards.Select(c => c.IsNew));

        // Starts from 20, pays 10 and adds the track's items; a track gift of 5 would make it 15.
        e2e.Until(() => items.GetUserItemById(DrawItem)?.amount == 20 - 10 + trackItems, "the draw items the server counts");
        // Without this check the balance would also pass for a draw that gave no track reward.
        Assert.True(trackItems > 0, "ten points reach the track's first step");
        Assert.Equal((20 - 10 + trackItems).ToString(System.Globalization.CultureInfo.InvariantCulture),
            page.currencyNavbar!.currencyPairList.Single().currencyHolder.amountText!.Value);

        // The pattern groups as either name first, and the active check then applies to both, so
        // an inactive transition node doesn't hold up the wait.
        e2e.Until(() => game.UIManager.alphaBlockerCount == 0 && !e2e.Loop.Root.DescendantsAndSelf().Any(n => n.Name is "PageIn" or "PageOut" && n.ActiveInHierarchy),
            "the result page shown");
        result.OnClickSkipButton();
        // Skipping comes first and the closing click waits for canProcess, so the click lands when
        // the page takes taps.
        e2e.Until(() => result.taps.canProcess, "the cards out");
        result.OnClick();
        e2e.Until(() => page.resultPage == null && e2e.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<GachaResultPopup>() is { } p && p.slots.Count > 0), "the track rewards");
        var popup = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GachaResultPopup>()).First(p => p != null)!;
        Assert.Single(popup.slots);
        Assert.Equal(0, game.UIManager.alphaBlockerCount);
    }
}
