/*
 * Checks the horoscope at two depths. The first tests call HoroscopeRules directly with small
 * made-up tables, to pin down how many levels one press buys, what it costs and what a missing row
 * does. The others open the page in a HeroesWorld at a chosen level, press the button, and answer
 * as the server would with a reply, a refusal or an item push. Levels come in pages of five stars,
 * and a press aims for the end of the current page, so most expected numbers are sums over the
 * levels left on it.
 */
using System.Text.Json.Nodes;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Screens.Heroes.Horoscope;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

[Collection(CoreStatics.Name)]
public sealed class HoroscopeTests
{
    // Level L costs L stones and 100·L gold; the table ends at `last`.
    static Func<int, HoroscopeLevelSetting?> Rows(int last, params int[] missing) => level =>
        level < 1 || level > last || missing.Contains(level) ? null : new HoroscopeLevelSetting
        {
            level = level,
            costs = [new CostData("GOLD", "0", 100 * level), new CostData("ITEM", "S", level)],
            bonusStats = new HoroscopeBonusStats { hp = 10 * level, atk = level },
        };

    /// <summary>
    /// Gold is told by its asset type and the stone by its id "S"; anything else counts as not
    /// held.
    /// </summary>
    static Func<CostData, long> Held(long gold, long stones) => c => c.assetType == "GOLD" ? gold : c.assetId == "S" ? stones : 0;

    /// <summary>
    /// Costs add up level by level. From level 0 the stones are 1+2+3+4+5 = 15; from 7 they are
    /// 8+9+10 = 27. With 7 stones at level 2, 3+4 fits exactly, while level 5 would bring the sum
    /// to 12, so the walk stops at two levels.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 99999, 99, 5, false, "GOLD:1500,ITEM:15")]  // level 0: a whole page of five at once
    [InlineData(7, 10, 99999, 27, 3, false, "GOLD:2700,ITEM:27")]  // up to the end of the page: level 10
    [InlineData(2, 10, 99999, 7, 2, false, "GOLD:700,ITEM:7")]     // stones for two levels: their summed cost
    [InlineData(2, 10, 99999, 2, 1, true, "GOLD:300,ITEM:3")]      // less than the first level: it shows, and sends to the sources
    [InlineData(2, 10, 99999, 0, 0, true, "ITEM:3")]               // none of the stone: that cost alone, to its sources
    [InlineData(2, 10, 250, 99, 1, true, "GOLD:300,ITEM:3")]       // too little gold for the first level
    [InlineData(5, 8, 99999, 99, 3, false, "GOLD:2100,ITEM:21")]   // the table ends at level 8
    public void One_press_raises_what_the_holdings_cover_up_to_the_end_of_the_page(int level, int last, long gold, long stones, int levels, bool redirect, string costs)
    {
        var walk = HoroscopeRules.CheckMaxItemLevel(level, last, Rows(last), Held(gold, stones));
        Assert.Equal((levels, redirect), (walk.maxLevelup, walk.isRedirect));
        Assert.Equal(costs, string.Join(",", walk.costDatas.Select(c => $"{c.assetType}:{c.amount}")));
        // Ending the table early, as the case with last = 8 does, is not a gap: levels past the
        // last are never reported as missing.
        Assert.False(walk.missingRow);
    }

    [Fact]
    public void A_missing_level_row_stops_the_walk_and_none_at_all_turns_the_press_off()
    {
        // At level 2 the very next row is the missing one, so no step is possible. With row 5
        // missing instead, 3 and 4 can still be bought, and the gap only ends the walk.
        Assert.True(HoroscopeRules.CheckMaxItemLevel(2, 10, Rows(10, 3), Held(99999, 99)).missingRow);
        var later = HoroscopeRules.CheckMaxItemLevel(2, 10, Rows(10, 5), Held(99999, 99));
        Assert.Equal((2, false), (later.maxLevelup, later.missingRow));
        // The last argument names the stats; handing the key back keeps "HP" as it is. Row 5
        // exists here, yet its text is blank too, because the texts stop at the first gap.
        var texts = HoroscopeRules.NodeTexts(0, Rows(10, 4), n => n);
        Assert.Equal(["HP\n+10", "HP\n+10", "HP\n+10", "-", "-"], texts.Select(t => t ?? "-")); // no rows past level 4
    }

    /// <summary>
    /// Puts the player at the given level before the world feeds its state. The extra change runs
    /// afterwards, so it can override the horoscope as well.
    /// </summary>
    static HeroesWorld World(int level = 2, Action<Dictionary<string, JsonNode?>>? more = null, Dictionary<string, string>? tables = null) =>
        new(player: parts =>
        {
            parts["horoscope"] = JsonNode.Parse($$"""{"id":"h","settingId":"H1","level":{{level}}}""");
            more?.Invoke(parts);
        }, tables: tables);

    /// <summary>
    /// The two frames after Setup let the page fill its costs and stars before a test reads them.
    /// </summary>
    static HoroscopePage Open(HeroesWorld world)
    {
        var page = world.Screen.Push<HoroscopePage>(InjectedObjectID.HoroscopePage);
        page.Setup();
        world.Screen.RunFrames(2);
        return page;
    }

    /// <summary>
    /// A star counts as lit when its image carries the page's active art, so the result lists the
    /// five stars in order.
    /// </summary>
    static bool[] Lit(HoroscopePage page) => page.horoscopeObj.Select(n => n.GetComponent<Game.Ui.Theme.ThemedImage>()!.Art == page.activeTexture).ToArray();

    [Fact]
    public void A_press_asks_for_the_end_of_the_page_and_the_reply_lights_the_stars_and_turns_the_page()
    {
        using var world = World();
        var page = Open(world);
        Assert.Equal("LV\n1", page.levelText!.Value);
        Assert.Equal([true, true, false, false, false], Lit(page));
        // Sorted by length, so the test does not depend on which cost comes first. The 12 stones
        // are 3+4+5, for levels 3 to 5.
        Assert.Equal(["18/12", "58000/24000"], page.horoscopeCosts.Select(c => c.amountText!.Value).OrderBy(t => t.Length));

        world.Screen.Click("LevelUPButton");
        var sent = Assert.Single(world.Sent(HoroscopeManager.LevelUpEvent));
        // The request names both ends, from 2 to 5, and not a number of levels.
        Assert.Equal((2, 5), (sent.GetProperty("currentLevel").GetInt32(), sent.GetProperty("desiredLevel").GetInt32()));
        Assert.Equal("GOLD:24000,ITEM:12", string.Join(",", sent.GetProperty("costs").EnumerateArray().Select(c => $"{c.GetProperty("assetType").GetString()}:{c.GetProperty("amount").GetInt32()}")));
        Assert.True(page.buttonLock);
        world.Screen.Click("LevelUPButton");
        Assert.Single(world.Sent(HoroscopeManager.LevelUpEvent));

        world.Receive(HoroscopeManager.LevelUpEvent, new { profile = new { id = "h", settingId = "H1", level = 5 } });
        world.Screen.RunSeconds(0.6f);
        // After 0.6 seconds only the third star has joined the two lit before. The page turns once
        // the run is over, which is why level 5 ends with five dark stars under "LV 2".
        Assert.Equal([true, true, true, false, false], Lit(page)); // the stars light one after the other
        world.Screen.RunSeconds(1.2f);
        Assert.Equal(5, world.Get<HoroscopeManager>().horoscopeProfile!.level);
        Assert.Equal("LV\n2", page.levelText.Value);
        Assert.Equal([false, false, false, false, false], Lit(page));
        Assert.False(page.buttonLock);
        Assert.NotNull(world.Screen.Find<FormationLevelUpEffect>());
    }

    [Fact]
    public void A_cost_icon_opens_its_item_and_the_help_is_a_text_to_close_with_no_cancel()
    {
        using var world = World();
        var page = Open(world);
        var stones = page.horoscopeCosts.Single(c => c.icon!.itemData!.asset_type == AssetType.ITEM);
        world.Screen.Click(stones.icon!.iconBase!.Node);
        world.Screen.RunSeconds(0.5f);
        // Compares the asset id, so the popup is known to be for the clicked cost and not for the
        // gold.
        Assert.Equal(stones.icon.itemData!.asset_id, world.Screen.Find<CommonItemDetailPopup>().itemIcon!.itemData?.asset_id);
        world.Screen.UIManager.CloseAllPopup();
        world.Screen.RunSeconds(0.5f);

        page.OnClickHelpButton();
        world.Screen.RunSeconds(0.5f);
        var help = world.Screen.Find<CommonDescriptionPopup>();
        Assert.Equal("星盤說明", help.titleText!.Value);
        Assert.False(help.cancelBtn!.ActiveSelf);
    }

    [Fact]
    public void A_refusal_frees_the_button_with_the_alert_and_an_item_push_redoes_the_walk()
    {
        using var world = World();
        var page = Open(world);
        world.Screen.Click("LevelUPButton");
        world.Refuse(HoroscopeManager.LevelUpEvent, "Horoscope_NotEnoughCost");
        world.Screen.RunFrames(2);
        Assert.False(page.buttonLock);
        Assert.Equal("材料不足，無法點亮星辰", world.Screen.Find<CommonAlertBar>().contentText!.Value);
        // The refused level-up leaves the stored level at 2, so the walk below starts again from
        // there.
        Assert.Equal(2, world.Get<HoroscopeManager>().horoscopeProfile!.level);
        world.Screen.RunSeconds(2.5f); // the alert goes

        // The push sets the held amount, 18 before, to 7. The open page has to redo its walk
        // without being set up again.
        world.Receive(UserItemManager.UserItemUpdateEvent, new[] { new { userId = HeroesWorld.UserId, itemId = "1005002", amount = 7 } });
        Assert.Equal(2, page.maxLevelup); // 3 + 4 of 7
        world.Receive(UserItemManager.UserItemUpdateEvent, new[] { new { userId = HeroesWorld.UserId, itemId = "1005002", amount = 0 } });
        Assert.True(page.isRedirect);
        world.Screen.Click("LevelUPButton");
        // Still the one request from before the refusal: with no stones the press opens the ways
        // to get them and sends nothing.
        Assert.Single(world.Sent(HoroscopeManager.LevelUpEvent));
        world.Screen.RunSeconds(0.5f);
        // The popup of the ways to get the stones says there is none, rather than listing nothing.
        var redirect = world.Screen.Find<CommonRedirectPopup>();
        Assert.Equal("暫無獲取途徑", world.Screen.Find("NoSource", redirect.Node).GetComponent<Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void At_the_last_level_the_button_is_off_and_a_missing_row_turns_it_off_too()
    {
        using (var top = World(10))
        {
            var page = Open(top);
            Assert.True(page.levelUPButton!.isDisabled);
            Assert.Equal([true, true, true, true, false], Lit(page));
        }
        var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(HeroesWorld.Root, "content", "ConfigData", "HoroscopeLevelSetting.json")))!.AsArray();
        rows.RemoveAt(3); // level 4
        // The table replaces the demo's one whole. Row 3, the very next step from level 2, is
        // still there, yet the button is expected to be off.
        using var gap = World(tables: new() { ["HoroscopeLevelSetting"] = rows.ToJsonString() });
        var broken = Open(gap);
        Assert.True(broken.levelUPButton!.isDisabled);
        Assert.Equal(["生命\n+100", "生命\n+100", "生命\n+100", "", ""], broken.statsText.Select(t => t.Value));
    }

    [Fact]
    public void The_info_popup_shows_the_level_bonuses_and_a_row_per_monster_god_stat()
    {
        using var world = World();
        var page = Open(world);
        page.OnInfoClick();
        world.Screen.RunSeconds(0.5f);
        var popup = world.Screen.Find<HoroscopeInfoPopup>();
        // The player is at level 2, and each of its two levels gives 100 life, hence 200.
        Assert.Equal("200 <#1166cc>(+200)</color>", popup.hp!.Value);
        Assert.Equal(6, popup.mosterGodGroup!.Children.Count(c => c.GetComponent<HoroscopeStatsCell>() != null));
        // Every child of the group has to be a stat cell here, and every second row has a
        // background, starting with the second.
        Assert.Equal([false, true, false, true, false, true], popup.mosterGodGroup.Children.Select(c => c.GetComponent<HoroscopeStatsCell>()!.background!.ActiveSelf));

        // Set up again with life alone: with no monster god stat to list, the whole group is
        // hidden.
        popup.Setup(new HoroscopeBonusStats { hp = 1 }, new HoroscopeBonusStats { hp = 1 });
        Assert.False(popup.mosterGodGroup.ActiveSelf);
    }
}
