/*
 * Opens the shared popups, labels, alerts and the stat-gain effect in a widget host and checks
 * their texts, sizes, timing and callbacks. The constructor feeds the host two small settings
 * tables and fakes for power, items, account and trigger packages; tests change the fakes, open a
 * popup with Popup, call its Setup or SetData and let time run. Timed behaviour is pinned from
 * both sides: one check just before the moment and one just after it. Reward and level-up popups
 * are linked, as experience in a reward list can open a level-up popup on top.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Core.Sound;
using Game.Data.Progression;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Ui.Common;

sealed class FakeTriggerPackages : ITriggerPackages
{
    public int Offers;
    public System.Collections.IEnumerator ShowTriggerPackagePopup()
    {
        // An iterator body runs when the routine is first advanced, so this counts offers that
        // were really started and not mere calls that created the enumerator.
        Offers++;
        yield break;
    }
}

[Collection(CoreStatics.Name)]
public sealed class PopupTests : IDisposable
{
    // The widget texts and the demo table's rows of the level-up popup's systems.
    readonly LocalizationScope _texts = new(WidgetTexts.Csv + string.Concat(
        LocalizationScope.DemoTable.Value.Split('\n').Where(l => l.StartsWith("GameSystemReqiureLevel", StringComparison.Ordinal)).Select(l => l + "\n")));
    readonly FakeUserItems _items = new();
    readonly FakeAccount _account = new();
    readonly FakePower _power = new();
    readonly FakeTriggerPackages _packages = new();
    readonly ScreenHost _host;

    /// <summary>
    /// The tests read totalExp as the total at which a level begins: 550 lies between 400 and 600
    /// and is level 10, 650 is level 11. Level 12 is the top of this table. levelUpStamina is what
    /// reaching that level added.
    /// </summary>
    const string Levels = """
        [{"level":9,"totalExp":300,"staminaMax":50,"levelUpStamina":5},
         {"level":10,"totalExp":400,"staminaMax":52,"levelUpStamina":6},
         {"level":11,"totalExp":600,"staminaMax":54,"levelUpStamina":7},
         {"level":12,"totalExp":900,"staminaMax":56,"levelUpStamina":8}]
        """;

    /// <summary>
    /// The rows are deliberately out of level order (15, 12, 20, 5), so a popup that took them as
    /// they come would show the wrong systems.
    /// </summary>
    const string Systems = """
        [{"systemKey":"LocalArena","requireLevel":15},{"systemKey":"Tower","requireLevel":12},
         {"systemKey":"Guild","requireLevel":20},{"systemKey":"Maze","requireLevel":5}]
        """;

    public PopupTests()
    {
        _host = WidgetWorld.Host(_items, _account, more: o =>
        {
            o.SettingsFiles["/ConfigData/UserLevelSetting.json"] = Levels;
            o.SettingsFiles["/ConfigData/GameSystemReqiureLevelSetting.json"] = Systems;
            o.AddServices(s =>
            {
                s.AddSingleton<IBattlePower>(_power);
                s.AddSingleton<ITriggerPackages>(_packages);
                s.AddSingleton<UIMemoryPool>();
                // Registered only if the host has not done so already; a second registration would
                // put another manager in front of the host's.
                if (!s.Any(d => d.ServiceType == typeof(IconAnimationManager))) s.AddSingleton<IconAnimationManager>();
            });
        });
        // Both setting managers are requested here, after the tables were handed to the host and
        // before a test opens a popup that looks levels or systems up.
        _host.Settings<Game.Settings.UserLevelSettingManager>();
        _host.Settings<Game.Settings.GameSystemReqiureLevelSettingManager>();
    }

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    T Popup<T>(string id) where T : PopupContainerBase => _host.ShowPopup<T>(id);

    // ---------- reward popup

    [Fact]
    public void The_same_item_twice_shows_two_slots_with_their_own_amounts()
    {
        var popup = Popup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
        // The two gold entries must stay apart as 100 and 250 and not be merged into 350. The
        // empty title makes the popup use its standard reward title.
        popup.Setup([new ItemData(AssetType.GOLD, "", 100), new ItemData(AssetType.GOLD, "", 250), new ItemData(AssetType.HERO, "1205", 1)], "");
        _host.RunSeconds(0.5f);
        var slots = popup.RewardSlot!.Children.Select(c => c.GetComponent<ExtensionSlot>()!).ToList();
        Assert.Equal(3, slots.Count);
        var icons = slots.Select(s => s.objectLoader!.GetComponentInChildren<IconBase>()).ToList();
        Assert.Equal("x100", ((UserItemIconController)icons[0]!).amountText!.Value);
        Assert.Equal("x250", ((UserItemIconController)icons[1]!).amountText!.Value);
        Assert.IsType<HeroIconController>(icons[2]);
        // A hero icon leaves the amount to the slot's label, while an item icon writes its own.
        // The slot's label is therefore empty for gold, or the amount would appear twice.
        Assert.Equal("x1", slots[2].amountText!.Value);
        Assert.Equal("", slots[0].amountText!.Value);
        Assert.Equal("<color=#66AAFF>金幣</color>", slots[0].itemNameText!.Value);
        Assert.Equal("獲得獎勵", popup.titleText!.Value);
        // By now the fade-in must be over. An icon without a FadeGroup counts as opaque through
        // the fallback to 1.
        Assert.All(icons, i => Assert.Equal(1, i!.Node.GetComponent<FadeGroup>()?.Alpha ?? 1, 2));
    }

    /// <summary>
    /// One slot gives a height of 190 plus the margin, and twelve would exceed the limit and are
    /// held at MaxHeight.
    /// </summary>
    [Theory]
    [InlineData(1, 190 + CommonRewardPopup.Margin)]
    [InlineData(12, CommonRewardPopup.MaxHeight)]
    public void The_panel_grows_with_its_slots_up_to_a_limit(int count, float height)
    {
        var popup = Popup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
        popup.Setup(Enumerable.Range(0, count).Select(i => new ItemData(AssetType.GEM, "", i + 1)).ToList(), "獎勵");
        _host.RunFrames(3);
        Assert.Equal(height, popup.popup!.Size.Y, 1);
        Assert.Equal("獎勵", popup.titleText!.Value);
    }

    [Fact]
    public void An_empty_reward_list_shows_an_empty_popup_with_the_reward_title()
    {
        var popup = Popup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
        popup.Setup(new List<RewardData>());
        _host.RunFrames(2);
        Assert.Equal(0, popup.RewardSlot!.ChildCount);
        Assert.Equal("獲得獎勵", popup.titleText!.Value);
    }

    /// <summary>
    /// Counts popups that are still in the tree and not destroyed, so one that is just closing
    /// still counts.
    /// </summary>
    int LevelUpPopups() => _host.Loop.Root.DescendantsAndSelf().Count(n => n.GetComponent<LevelUpPopup>() != null && !n.IsDestroyed);

    [Fact]
    public void Experience_that_crosses_a_level_opens_one_level_up_popup()
    {
        // The profile already includes the reward: 650 - 100 = 550, which is level 10, so level 11
        // was crossed. Stamina before is 60 less the 7 that level 11 gave, hence 53.
        _account.currentUserProfile = new() { level = 11, exp = 650, ap = 60 };
        var popup = Popup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
        popup.Setup([new ItemData(AssetType.USER_EXP, "", 100), new ItemData(AssetType.GOLD, "", 5)], "");
        _host.RunSeconds(0.4f);
        var levelUp = Assert.Single(_host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<LevelUpPopup>()).OfType<LevelUpPopup>());
        Assert.Equal("等級 10", levelUp.currentLevelText!.Value);
        Assert.Equal("等級 11", levelUp.newLevelText!.Value);
        Assert.Equal("53", levelUp.currentApText!.Value);
        Assert.Equal("60", levelUp.newApText!.Value);
        // Repeated profile updates carry the same experience and must not open a second popup.
        _account.Push();
        _account.Push();
        _host.RunSeconds(0.4f);
        Assert.Equal(1, LevelUpPopups());
    }

    [Fact]
    public void Experience_over_several_levels_starts_from_the_level_it_came_from()
    {
        _account.currentUserProfile = new() { level = 11, exp = 650, ap = 60 };
        var popup = Popup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
        // 650 - 300 = 350 lies in level 9, two levels below. The stamina of both level-ups is
        // taken back: 60 - 7 - 6 = 47.
        popup.Setup([new ItemData(AssetType.USER_EXP, "", 300)], "");
        _host.RunSeconds(0.4f);
        var levelUp = _host.Find<LevelUpPopup>();
        Assert.Equal("等級 9", levelUp.currentLevelText!.Value);
        Assert.Equal((60 - 7 - 6).ToString(), levelUp.currentApText!.Value);
    }

    /// <summary>
    /// Three reasons for no popup: 650 - 40 = 610 is still level 11; 950 - 100 = 850 would be level
    /// 11, but the player stands at the table's top level; and a gain of 0 cannot cross anything.
    /// </summary>
    [Theory]
    [InlineData(11, 650, 40)]
    [InlineData(12, 950, 100)]
    [InlineData(11, 650, 0)]
    public void No_level_up_popup_without_a_crossing_or_at_the_top_level(int level, long exp, long gained)
    {
        _account.currentUserProfile = new() { level = level, exp = exp, ap = 60 };
        var popup = Popup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
        popup.Setup([new ItemData(AssetType.USER_EXP, "", gained)], "");
        _host.RunSeconds(0.4f);
        Assert.Equal(0, LevelUpPopups());
    }

    [Fact]
    public void The_profile_update_that_brings_the_experience_after_opening_still_counts()
    {
        // Here the profile lags behind the reward. At opening, 590 - 20 = 570 is level 10 like the
        // profile, so nothing shows; once the update brings 610 and level 11, the popup has to
        // open after all.
        _account.currentUserProfile = new() { level = 10, exp = 590, ap = 50 };
        var popup = Popup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
        popup.Setup([new ItemData(AssetType.USER_EXP, "", 20)], "");
        _host.RunSeconds(0.3f);
        Assert.Equal(0, LevelUpPopups());
        _account.currentUserProfile = new() { level = 11, exp = 610, ap = 60 };
        _account.Push();
        _host.RunSeconds(0.4f);
        Assert.Equal(1, LevelUpPopups());
    }

    [Fact]
    public void Auto_close_ignores_taps_outside_and_closes_after_the_time()
    {
        var popup = Popup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
        popup.Setup([new ItemData(AssetType.GEM, "", 5)], "");
        int fullPage = 0;
        popup.onFullPageBtnClicked = () => fullPage++;
        popup.StartRoutine(popup.AutoCloseBySecond(2));
        // A tap in the corner, outside the panel, would normally be a request to close. During
        // auto close it must neither close the popup nor run the action.
        _host.Driver.Click(new Vector2(20, 20));
        _host.RunSeconds(1f);
        Assert.False(popup.Node.IsDestroyed);
        Assert.Equal(0, fullPage);
        Assert.False(popup.borderLine!.ActiveSelf);
        _host.RunSeconds(1.5f);
        // The full-page action runs once, from the timer and not from the tap: 2.5 seconds have
        // passed against a limit of 2.
        Assert.Equal(1, fullPage);
        // The popup may still be playing its closing animation, so either state counts as closed.
        Assert.True(popup.Node.IsDestroyed || popup.IsClosing);
    }

    // ---------- level-up popup

    LevelUpPopup LevelUp(int playerLevel)
    {
        // The profile has to be in place before the popup opens. Experience is left at 0, since
        // these tests pass the levels to SetData themselves.
        _account.currentUserProfile = new() { level = playerLevel, ap = 60 };
        return Popup<LevelUpPopup>(InjectedObjectID.LevelUpPopup);
    }

    [Fact]
    public void Level_up_shows_the_next_two_systems_in_level_order()
    {
        var popup = LevelUp(11);
        // For new level 11 the systems still to come are Tower (12), LocalArena (15) and Guild
        // (20). The first two fill the bars in level order, and Maze (5) is already behind the
        // player.
        popup.SetData(10, 50, 11, 60);
        Assert.Equal(LevelUpPopup.TwoSystemsHeight, popup.popup!.Size.Y);
        Assert.Equal(("試煉之塔", "一層一層往上挑戰，登上塔頂"), (popup.gameSystemReqiureLevelBar1!.titleText!.Value, popup.gameSystemReqiureLevelBar1.descriptionText!.Value));
        Assert.Equal("競技場", popup.gameSystemReqiureLevelBar2!.titleText!.Value);
        Assert.Equal("12級開放", popup.gameSystemReqiureLevelBar1.reqiureLevelText!.Value);
        Assert.False(popup.noUnlockTips!.ActiveSelf);
    }

    [Fact]
    public void One_system_left_gives_the_short_panel_and_none_keeps_the_hint()
    {
        var one = LevelUp(20);
        // Guild opens at exactly level 20, so a system whose level has just been reached is still
        // listed, marked as open. It is the only one left, which gives the short panel.
        one.SetData(19, 50, 20, 60);
        Assert.Equal(LevelUpPopup.OneSystemHeight, one.popup!.Size.Y);
        Assert.Equal("已開放", one.gameSystemReqiureLevelBar1!.reqiureLevelText!.Value);
        Assert.False(one.gameSystemReqiureLevelBar2!.Node.ActiveSelf);
        Assert.False(one.noUnlockTips!.ActiveSelf);
        // The first popup is closed and given time to go before the second opens, so the two do
        // not mix.
        one.OnClose();
        _host.RunSeconds(0.3f);

        var none = LevelUp(30);
        // Taken before SetData, because with no system left the panel should keep the height it
        // was built with, and the hint stays visible.
        float height = none.popup!.Size.Y;
        none.SetData(29, 50, 30, 60);
        Assert.Equal(height, none.popup.Size.Y);
        Assert.True(none.noUnlockTips!.ActiveSelf);
    }

    /// <summary>Every system of the demo table, in the popup's row: its name and description are texts, each inside the row, apart.</summary>
    [Fact]
    public void Every_demo_system_row_shows_its_name_above_its_description_inside_the_row()
    {
        var popup = LevelUp(1);
        popup.SetData(1, 50, 1, 60);
        // Puts the full demo texts in place for the rest of the test. The scope ends with the
        // method, before Dispose releases the class's own texts.
        using var texts = new LocalizationScope(LocalizationScope.DemoTable.Value);
        // The rows come from the demo table on disk, not from the short one above. IncludeFields
        // is needed because System.Text.Json skips public fields by default.
        var rows = System.Text.Json.JsonSerializer.Deserialize<Game.Settings.GameSystemReqiureLevelSetting[]>(
            File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "GameSystemReqiureLevelSetting.json")),
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        // An empty table would let the loop pass without checking a single row.
        Assert.NotEmpty(rows);
        var bar = popup.gameSystemReqiureLevelBar1!;
        bar.Node.SetActive(true);
        foreach (var row in rows)
        {
            bar.SetData(row);
            // The new texts need a frame before their glyph positions can be measured.
            _host.RunFrames(1);
            var title = Bounds(bar.titleText!);
            var description = Bounds(bar.descriptionText!);
            var box = bar.Node.WorldBounds;
            Assert.False(title.Overlaps(description), $"{row.systemKey}: {title} over {description}");
            // Y grows downwards here, so the name is above when its bottom edge does not pass the
            // description's top edge.
            Assert.True(title.YMax <= description.Y, $"{row.systemKey}: the name is not above the description");
            var level = Bounds(bar.reqiureLevelText!);
            foreach (var r in new[] { title, description, level })
                Assert.True(r.X >= box.X && r.XMax <= box.XMax && r.Y >= box.Y && r.YMax <= box.YMax, $"{row.systemKey}: {r} outside {box}");
            // The level text must start to the right of whichever is longer, name or description.
            Assert.True(level.X >= Math.Max(title.XMax, description.XMax), $"{row.systemKey}: the level text meets the name");
        }
    }

    /// <summary>
    /// The rectangle around the glyphs as drawn, not the text node's own box, so text that spills
    /// over its box is noticed. The check for glyphs comes first because Min throws on an empty
    /// list and a blank text should fail plainly.
    /// </summary>
    static Engine.Core.Rect Bounds(Engine.Ui.Text text)
    {
        var glyphs = text.GetGlyphScreenRects();
        Assert.NotEmpty(glyphs);
        float left = glyphs.Min(g => g.screen.X), top = glyphs.Min(g => g.screen.Y);
        return Engine.Core.Rect.FromMinMax(left, top, glyphs.Max(g => g.screen.XMax), glyphs.Max(g => g.screen.YMax));
    }

    [Fact]
    public void Closing_the_level_up_offers_the_triggered_packages()
    {
        var popup = LevelUp(11);
        popup.SetData(10, 50, 11, 60);
        popup.OnClose();
        // The offer is a routine, so time has to pass after OnClose before it is counted.
        _host.RunSeconds(0.3f);
        Assert.Equal(1, _packages.Offers);
    }

    // ---------- selection popup

    CommonSelectionPopup Selection(bool multi)
    {
        var popup = Popup<CommonSelectionPopup>(InjectedObjectID.CommonSelectionPopup);
        // The dictionary's keys are what the popup reports back, and Tap also uses them to find
        // the option's node. The confirm callback is passed as null, since the tests assign it
        // afterwards.
        popup.Setup("自動戰鬥", "選擇", "", new Dictionary<string, string> { ["a"] = "甲", ["b"] = "乙", ["c"] = "丙" }, multi, null);
        _host.RunFrames(2);
        return popup;
    }

    void Tap(string key) => _host.Click(_host.Find(key));

    [Fact]
    public void Single_selection_keeps_only_the_last_key()
    {
        var popup = Selection(false);
        List<string>? confirmed = null;
        // The list is copied, so that a later change to the popup's own list cannot alter what was
        // confirmed.
        popup.onConfirmCallback = l => confirmed = l.ToList();
        Assert.Empty(popup.selectedList);
        Tap("a");
        Tap("b");
        Assert.Equal(["b"], popup.selectedList);
        _host.Click("ConfirmBtn");
        Assert.Equal(["b"], confirmed);
    }

    [Fact]
    public void Multi_selection_keeps_keys_in_order_and_drops_the_one_turned_off()
    {
        var popup = Selection(true);
        Tap("c");
        Tap("a");
        Tap("b");
        Tap("a");
        // The order is that of the taps (c, a, b), not of the options on screen; the second tap on
        // a takes it out and leaves c, b.
        Assert.Equal(["c", "b"], popup.selectedList);
    }

    [Fact]
    public void Confirming_with_nothing_on_passes_an_empty_list_and_closes()
    {
        var popup = Selection(true);
        // Starts as null, so the comparison with an empty list also proves that the callback ran.
        List<string>? confirmed = null;
        popup.onConfirmCallback = l => confirmed = l.ToList();
        _host.Click("ConfirmBtn");
        _host.RunSeconds(0.3f);
        Assert.Equal([], confirmed);
        Assert.True(popup.Node.IsDestroyed || popup.IsClosing);
    }

    // ---------- item detail, list and labels

    [Theory]
    [InlineData(-1, "數量：7")]
    [InlineData(30, "擁有：30")]
    public void Item_detail_writes_the_item_amount_or_the_given_one(long amount, string expected)
    {
        var popup = Popup<CommonItemDetailPopup>(InjectedObjectID.CommonItemDetailPopup);
        popup.Setup(new ItemData(AssetType.ITEM, "1002001", 7), amount);
        Assert.Equal(expected, popup.amountText!.Value);
        Assert.Equal("強化石", popup.nameText!.Value);
        Assert.Equal("用於強化", popup.descText!.Value);
    }

    [Fact]
    public void Item_detail_near_the_right_edge_opens_to_the_left()
    {
        var popup = Popup<CommonItemDetailPopup>(InjectedObjectID.CommonItemDetailPopup);
        // A small target hugging the right edge, where a panel opening to the right would leave
        // the screen. The second target mirrors it on the left and must push the panel the other
        // way.
        var right = UI.Node("Target").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 300).Size(50, 50).Under(_host.UIManager.basicUI).Node;
        _host.RunFrames(1);
        var at = popup.ConvertElementPosition(right);
        popup.SetPosition(at, new Vector2(50, 0));
        Assert.True(popup.bg!.AnchoredPosition.X < at.X);
        Assert.True(popup.bg.AnchoredPosition.Y < at.Y);
        var left = UI.Node("Target2").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 300).Size(50, 50).Under(_host.UIManager.basicUI).Node;
        _host.RunFrames(1);
        popup.SetPosition(popup.ConvertElementPosition(left), new Vector2(50, 0));
        Assert.True(popup.bg.AnchoredPosition.X > popup.ConvertElementPosition(left).X);
    }

    [Fact]
    public void Closing_the_item_list_calls_its_action_once_before_closing()
    {
        var popup = Popup<ItemListPopup>(InjectedObjectID.ItemListPopup);
        int calls = 0;
        // Starts as true, so the final check fails if the callback is never called and not just if
        // it comes too late.
        bool closingWhenCalled = true;
        popup.Setup([new ItemData(AssetType.GOLD, "", 5), new ItemData(AssetType.GEM, "", 9)], "commonpopup_reward", () => { calls++; closingWhenCalled = popup.IsClosing; });
        _host.RunFrames(2);
        Assert.Equal("獲得獎勵", popup.titleText!.Value);
        // Only filled and visible item icons are counted, so spare or empty cells of the list do
        // not matter.
        Assert.Equal(2, popup.Node.DescendantsAndSelf().Count(n => n.GetComponent<UserItemIconController>() is { itemData: not null } && n.ActiveInHierarchy));
        popup.OnClose();
        // The second close must do nothing, or the action would run twice.
        popup.OnClose();
        _host.RunSeconds(0.3f);
        Assert.Equal(1, calls);
        Assert.False(closingWhenCalled);
    }

    [Fact]
    public void Labels_stack_one_height_apart_and_the_group_goes_after_its_time()
    {
        var group = _host.Template(InjectedObjectID.ItemListLabelGroup).Instantiate(_host.Services, _host.UIManager.popupAlert).GetComponent<ItemListLabelGroup>()!;
        _host.RunFrames(1);
        bool done = false;
        group.StartRoutine(group.ShowLabels([new ItemData(AssetType.GOLD, "", 1200), new ItemData(AssetType.GEM, "", 5), new ItemData(AssetType.ITEM, "1002001", 2)], () => done = true));
        // After 0.46 seconds the three labels are out. The newest is not measured, since it may
        // still be moving; the first two must stand one label height apart, the second below the
        // first.
        _host.RunSeconds(0.46f);
        var labels = group.Node.Children.Select(c => c.GetComponent<ItemListLabel>()!).ToList();
        Assert.Equal(3, labels.Count);
        Assert.Equal("金幣 x1200", labels[0].itemText!.Value);
        float h = labels[0].Node.Size.Y;
        Assert.Equal(ItemListLabel.FIRST_Y, Engine.Tweening.NodeSpace.get_LocalPosition(labels[0].Node).Y, 1);
        Assert.Equal(ItemListLabel.FIRST_Y - h, Engine.Tweening.NodeSpace.get_LocalPosition(labels[1].Node).Y, 1);
        Assert.False(done);
        // Brings the time to 1.01 seconds, where the group is not done yet; at 1.11 it must be.
        // The completion callback comes first and the group's node is gone a frame later.
        _host.RunSeconds(0.55f);
        Assert.False(done);
        _host.RunSeconds(0.1f);
        Assert.True(done);
        _host.RunFrames(1);
        Assert.True(group.Node.IsDestroyed);
    }

    [Fact]
    public void A_group_without_items_completes_after_the_pause()
    {
        var group = _host.Template(InjectedObjectID.ItemListLabelGroup).Instantiate(_host.Services, _host.UIManager.popupAlert).GetComponent<ItemListLabelGroup>()!;
        _host.RunFrames(1);
        bool done = false;
        group.StartRoutine(group.ShowLabels([], () => done = true));
        // With nothing to show, completion falls between 0.55 and 0.65 seconds: the closing pause
        // still runs, and the callback still has to come so that a waiting caller can go on.
        _host.RunSeconds(0.55f);
        Assert.False(done);
        _host.RunSeconds(0.1f);
        Assert.True(done);
    }

    // ---------- alerts and the stat-gain effect

    [Fact]
    public void Two_alerts_half_a_second_apart_each_stay_their_time_then_fold_away()
    {
        _host.UIManager.ShowAlert("第一則");
        _host.RunSeconds(0.5f);
        _host.UIManager.ShowAlert("第二則");
        var bars = _host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonAlertBar>()).OfType<CommonAlertBar>().ToList();
        Assert.Equal(["第一則", "第二則"], bars.Select(b => b.contentText!.Value));
        // Played is filtered to the alert sound, so other sounds do not disturb the check that it
        // was played twice.
        Assert.Equal([SoundEffect.AlertBar, SoundEffect.AlertBar], _host.Sounds.Played.Where(s => s == SoundEffect.AlertBar));
        // The first bar is now 2.1 seconds old and the second 1.6. At 2.3 seconds the first must
        // be gone, and the second follows at the same age half a second later, so each bar runs on
        // its own clock.
        _host.RunSeconds(1.6f);
        Assert.All(bars, b => Assert.False(b.Node.IsDestroyed));
        _host.RunSeconds(0.2f);
        Assert.True(bars[0].Node.IsDestroyed);
        Assert.False(bars[1].Node.IsDestroyed);
        _host.RunSeconds(0.5f);
        Assert.True(bars[1].Node.IsDestroyed);
    }

    [Fact]
    public void An_alert_floating_over_a_control_lets_its_tap_through()
    {
        // An alert a popup shows over its own list (a refused name over the icon cells) must not take their taps.
        int taps = 0;
        // The button sits in the middle of the same layer the alert is shown on and is large
        // enough to lie beneath it.
        var button = Themed.Button("UnderAlert", ButtonStyle.Primary).Anchor(AnchorPreset.Center).Size(600, 200).Under(_host.UIManager.popup).Node;
        Clicks.Bind(button, () => taps++, PopupParts.Tappable(button));
        _host.UIManager.ShowAlert("名稱不可空白", 2, _host.UIManager.popup);
        _host.RunSeconds(0.3f);
        _host.Driver.Click(_host.Driver.PointOn(button));
        Assert.Equal(1, taps);
    }

    FormationLevelUpEffect Effect() =>
        _host.Template(InjectedObjectID.FormationLevelUpEffect).Instantiate(_host.Services, _host.UIManager.popupAlert).GetComponent<FormationLevelUpEffect>()!;

    [Fact]
    public void A_power_gain_shows_the_old_power_and_the_gain_then_the_effect_removes_itself()
    {
        _power.power = 10_000;
        // Change keeps the former power, so the effect can show 10000 and the gain of 1234. Both
        // steps must come before Setup, which reads them.
        _power.Change(11_234);
        var effect = Effect();
        effect.Setup(new Dictionary<string, float>());
        Assert.Equal("10000", effect.battlePowerTMP!.Value);
        Assert.Equal("+1234", effect.battlePowerAddTMP!.Value);
        // The effect must live past 1.7 seconds and be gone by 2.0.
        _host.RunSeconds(1.7f);
        Assert.False(effect.Node.IsDestroyed);
        _host.RunSeconds(0.3f);
        Assert.True(effect.Node.IsDestroyed);
    }

    [Fact]
    public void A_power_loss_is_red_with_its_minus_sign()
    {
        _power.power = 5000;
        _power.Change(4200);
        var effect = Effect();
        effect.Setup(new Dictionary<string, float>());
        // The minus comes from the number itself (4200 - 5000 = -800), so no sign is added as with
        // a gain; the colour tag makes it red.
        Assert.Equal("<#F9423A>-800", effect.battlePowerAddTMP!.Value);
    }

    [Fact]
    public void Without_a_power_change_only_the_lines_show_and_rise_in_turn()
    {
        _power.power = 100;
        // Changing to the same value gives a difference of 0, and the power part stays transparent
        // while the stat lines show.
        _power.Change(100);
        var effect = Effect();
        // The fraction is cut off and not rounded: 12.7 is written as +12.
        effect.Setup(new Dictionary<StatType, float> { [StatType.ATK] = 12.7f, [StatType.HP] = -3 });
        var lines = effect.Node.Children.Where(c => c.Name == "StatLine").ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("攻擊 <#60d5dc>+12", lines[0].GetComponentInChildren<Text>()!.Value);
        Assert.Equal("生命 <#F9423A>-3", lines[1].GetComponentInChildren<Text>()!.Value);
        // The lines start 35 apart, at -35 and -70, and each rises by 70 to end at 35 and 0, so
        // their distance is the same after the movement.
        Assert.Equal(-35, Engine.Tweening.NodeSpace.get_LocalPosition(lines[0]).Y, 1);
        Assert.Equal(-70, Engine.Tweening.NodeSpace.get_LocalPosition(lines[1]).Y, 1);
        _host.RunSeconds(0.4f);
        Assert.Equal(35, Engine.Tweening.NodeSpace.get_LocalPosition(lines[0]).Y, 1);
        Assert.Equal(0, Engine.Tweening.NodeSpace.get_LocalPosition(lines[1]).Y, 1);
        Assert.Equal(0, effect.battlePowerCore!.Alpha);
        _host.RunSeconds(1.5f);
        Assert.False(effect.Node.IsDestroyed);
        // With lines the effect lasts longer than with power alone: it is still there at 1.9
        // seconds and gone by 2.2.
        _host.RunSeconds(0.3f);
        Assert.True(effect.Node.IsDestroyed);
    }

    [Fact]
    public void Equal_stat_lists_show_no_lines()
    {
        var effect = Effect();
        // The value and its extra part are compared as a sum: 10 + 2 and 11 + 1 are both 12, so a
        // shift between the two parts is not a change worth a line.
        var stats = new List<StatModify> { new() { statType = StatType.ATK, value = 10, extraValue = 2 } };
        effect.SetupChanges(stats, [new() { statType = StatType.ATK, value = 11, extraValue = 1 }]);
        Assert.DoesNotContain(effect.Node.Children, c => c.Name == "StatLine");
    }
}
