using Game.Ui.Common;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Heroes;
using Game.Tests.Core;
using Game.Ui;

namespace Game.Tests.Screens.Formation;

/// <summary>The hero tab page and its level-up page on the demo player's data.</summary>
[Collection(CoreStatics.Name)]
public sealed class FormationLevelUpPageTests : IDisposable
{
    FormationHost? _host;

    public void Dispose() => _host?.Dispose();

    FormationHost Host => _host!;

    HeroTabBarPage OpenTab(HeroTabBarPage.TabBarPage tab, FormationPositionType position, Action<JsonObject>? profile = null, Action<JsonArray>? heroes = null,
        int team = 0)
    {
        _host = new FormationHost(profile: profile, heroes: heroes);
        if (team != 0) _host.Formations.SetTeamId(FormationType.NORMAL, team.ToString());
        var page = _host.Host.Push<HeroTabBarPage>(InjectedObjectID.HeroTabBarPage);
        page.Setup(tab, position);
        _host.Host.RunFrames(5);
        return page;
    }

    FormationLevelUpPage LevelUp(HeroTabBarPage tab) => tab.LevelUpPage ?? throw new Xunit.Sdk.XunitException("no level-up page");

    string? Alert()
    {
        Host.Host.RunFrames(2);
        return Host.Host.Loop.Root.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy && n.GetComponent<Game.Ui.Common.CommonAlertBar>() != null)
        .Select(n => n.GetComponentInChildren<Text>()?.Value).LastOrDefault();
    }

    [Theory]
    [InlineData("Soul:Lock", "Soul_NotFound")]
    [InlineData("Soul:Equip", "Soul_SlotNotFound")]
    [InlineData("Soul:Merge", "Soul_NotFound")]
    public void A_refused_soul_request_of_the_screens_opened_from_the_tabs_says_why(string request, string error)
    {
        OpenTab(HeroTabBarPage.TabBarPage.BattleSoulPage, FormationPositionType.FRONT_CENTRE);
        Host.Refuse(request, error);
        Assert.Equal(Game.Core.Localization.Get(error), Alert());
    }

    [Fact]
    public void The_tabs_dispatch_their_sub_pages_and_the_gear_tab_stays_blocked_before_chapter_four_battle_ten()
    {
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_CENTRE, profile: p => { p["chapter"] = 4; p["battleIndex"] = 10; });
        Assert.NotNull(tab.LevelUpPage);
        Assert.False(tab.heroScrollGroup!.Node.ActiveSelf); // the level-up page has its own strip
        var gear = tab.leftBar!.cells[(int)HeroTabBarPage.TabBarPage.EquipmentPage];
        Assert.Equal(TabbarCellState.Block, gear.state.Value);
        Host.Host.Click(gear.Node);
        Assert.Equal(Game.Core.Localization.Get("FormationMainPage_notUnlockGear"), Alert());
        Assert.Equal(HeroTabBarPage.TabBarPage.HeroPage, tab.nowTabBarPage);

        // The fantasy-weapon tab has no sub-page: it stays closed, looks it and says it is coming, instead of a blank area.
        Host.Host.RunSeconds(0.3f);
        var weapon = tab.leftBar.cells[3];
        Assert.Equal(TabbarCellState.Block, weapon.state.Value);
        Host.Host.Click(weapon.Node);
        Assert.Equal(Game.Core.Localization.Get("FormationLevelUp_Help_FantasyWeapon_Content"), Alert());
        Assert.Equal(HeroTabBarPage.TabBarPage.HeroPage, tab.nowTabBarPage);
        Assert.NotNull(tab.LevelUpPage);
        Assert.Equal(("FormationLevelUp_Help_FantasyWeapon_Content", "FormationLevelUp_Help_FantasyWeapon_Title"), HeroTabBarPage.HelpOf(HeroTabBarPage.TabBarPage.FantasyWeaponPage));
        Assert.Equal(("", ""), HeroTabBarPage.HelpOf((HeroTabBarPage.TabBarPage)7));
    }

    [Fact]
    public void The_strip_hands_the_picked_position_to_the_sub_page_and_a_second_set_up_replaces_the_first()
    {
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_LEFT, profile: p => { p["chapter"] = 5; });
        Host.Host.Click(tab.leftBar!.cells[(int)HeroTabBarPage.TabBarPage.EquipmentPage].Node);
        Assert.Equal(HeroTabBarPage.TabBarPage.EquipmentPage, tab.nowTabBarPage);
        Assert.True(tab.heroScrollGroup!.Node.ActiveSelf);
        // Icons: BACK_CENTRE 1202, BACK_LEFT 1203, FRONT_RIGHT 1101, FRONT_CENTRE 1002, FRONT_LEFT 1001.
        Assert.Equal(FormationPositionType.FRONT_CENTRE, tab.heroScrollGroup.indexMap[3]);
        tab.Setup(HeroTabBarPage.TabBarPage.EquipmentPage, FormationPositionType.FRONT_LEFT);
        tab.heroScrollGroup.SetCurrentIndex(3);
        Host.Host.RunFrames(30);
        Assert.Equal(FormationPositionType.FRONT_CENTRE, tab._formationGrade!.positionType);
        Assert.Equal(5, tab.heroScrollGroup.scrollBar!.heroList.Count); // not ten: the second set-up cleared the first
        tab.heroScrollGroup.SetCurrentIndex(99);
        Host.Host.RunFrames(30);
        Assert.Equal(FormationPositionType.FRONT_LEFT, tab._formationGrade!.positionType);
    }

    // The tab page set up in the frame it is shown, as the formation page opens it, on the given team.
    HeroTabBarPage OpenAsFormationPage(FormationPositionType position, int team, Action<JsonArray>? heroes = null)
    {
        _host = new FormationHost(heroes: heroes);
        _host.Formations.SetTeamId(FormationType.NORMAL, team.ToString());
        var tab = Host.Host.UIManager.ShowPage(Host.Host.Template(InjectedObjectID.HeroTabBarPage))!.GetComponent<HeroTabBarPage>()!;
        tab.Setup(HeroTabBarPage.TabBarPage.HeroPage, position);
        Host.Host.RunFrames(5);
        return tab;
    }

    // Team 1's strip: 1102, 1002, 1302, 1201, 1203, 1101 (the back row's right position first).
    [Theory]
    [InlineData(FormationPositionType.BACK_LEFT, "LeftButton", "1002")]
    [InlineData(FormationPositionType.BACK_LEFT, "RightButton", "1201")]
    [InlineData(FormationPositionType.FRONT_LEFT, "LeftButton", "1203")]
    [InlineData(FormationPositionType.FRONT_LEFT, "RightButton", "1101")] // the last icon: its right arrow is off
    public void An_arrow_of_the_level_up_strip_steps_from_the_hero_the_page_opened_on_to_its_neighbour(FormationPositionType opened, string arrow, string heroId)
    {
        var page = LevelUp(OpenAsFormationPage(opened, team: 1));
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        Host.Host.Click(page.levelPages.heroItemIconScrollBar!.Node.FindDeep(arrow)!);
        Host.Host.RunSeconds(0.5f);
        Assert.Equal(heroId, page.userHero?.heroId);
    }

    [Fact]
    public void A_five_level_press_sends_the_items_once_until_the_reply_and_a_refusal_frees_the_press()
    {
        // FRONT_LEFT: level 10 of a player at level 12 (the demo world before the home page raised it).
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_LEFT, profile: p => p["level"] = 12);
        var page = LevelUp(tab);
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        Assert.False(tab.leftBarObject!.ActiveSelf);
        Assert.Equal(3, page.levelPages.costList.Count);
        // An experience item's icon opens that item.
        var large = page.levelPages.costList[^1];
        Host.Host.Click(large.iconBase!.Node);
        Host.Host.RunSeconds(0.5f);
        Assert.Equal(large.itemData!.asset_id, Host.Host.Find<Game.Ui.Common.CommonItemDetailPopup>().itemIcon!.itemData?.asset_id);
        Host.Host.UIManager.CloseAllPopup();
        Host.Host.RunSeconds(0.5f);
        Host.Host.Click(page.formationLevelUpButon!);
        var sent = Host.Sent(UserFormationManager.LevelUpEvent);
        Assert.Single(sent);
        // Rows 11 and 12 (693 + 792 = 1 485): 15 small (1 500), no medium one; no large one is held.
        Assert.Equal("1:1001001x15,1001002x0", Describe(sent[0]));
        Assert.True(page.apiBlock);
        Host.Host.RunSeconds(0.3f);
        Host.Host.Click(page.formationLevelUpButon!);
        Assert.Single(Host.Sent(UserFormationManager.LevelUpEvent));

        Host.Refuse(UserFormationManager.LevelUpEvent, "FormationLevelUp_NoItem");
        Assert.False(page.apiBlock);
        Assert.Equal(Game.Core.Localization.Get("FormationLevelUp_NoItem"), Alert());
        Host.Host.RunSeconds(0.3f);
        Host.Host.Click(page.formationLevelUpButon!);
        Assert.Equal(2, Host.Sent(UserFormationManager.LevelUpEvent).Length);

        Host.Receive(UserFormationManager.LevelUpEvent, new { formationGradeId = 1, heroTalent = 0, heroLevel = 12, heroLevelExp = 40 });
        Assert.False(page.apiBlock);
        Assert.Equal("12", page.levelPages.level!.Value);
        Assert.Equal("40/897", page.levelPages.expText!.Value);
        Host.Host.RunSeconds(0.3f);
        Host.Host.Click(page.formationLevelUpButon!);
        Assert.Equal(Game.Core.Localization.Get("FormationLevelUp_LevelMax"), Alert()); // at the player level
        Assert.Equal(2, Host.Sent(UserFormationManager.LevelUpEvent).Length);
    }

    [Fact]
    public void The_level_tab_names_the_items_each_press_spends_before_it_is_pressed()
    {
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_LEFT, profile: p => p["level"] = 12);
        var page = LevelUp(tab);
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        var one = page.levelPages.previewItemsOne!;
        var five = page.levelPages.previewItems!;
        foreach (var said in new[] { one, five })
        {
            Assert.True(said.Node.ActiveInHierarchy);
            Assert.False(said.Node.Parent!.WorldBounds.Overlaps(Host.Host.Find("LevelButtons").WorldBounds), "the preview lies over the buttons");
        }
        var texts = Host.Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Text>())
            .OfType<Text>().Where(t => !string.IsNullOrEmpty(t.VisibleText)).ToList();
        Assert.DoesNotContain(global::Crawler.Checks.Crowded(texts, new Rect(0, 0, 720, 1280)), f => f.Contains("Preview", StringComparison.Ordinal) || f.Contains("Cap", StringComparison.Ordinal));
        var small = Game.Core.Localization.Get("item_name_1001001");
        // Row 11 (693) takes 7 small ones; rows 11 and 12 (1 485) take 15.
        Assert.Equal(Game.Core.Localization.Format("FormationLevelUp_PreviewItems", 1, small + " x7"), one.Value);
        // The five-level press stops at the player's level 12: it is said to go up the two levels it reaches.
        Assert.Equal(Game.Core.Localization.Format("FormationLevelUp_PreviewItems", 2, small + " x15"), five.Value);
        Host.Host.Click(Host.Host.Find("LevelUpOneButton"));
        Assert.Equal("1:1001001x7,1001002x0", Describe(Host.Sent(UserFormationManager.LevelUpEvent).Single()));
        Host.Refuse(UserFormationManager.LevelUpEvent, "FormationLevelUp_NoItem");
        Host.Host.RunSeconds(0.3f);
        Host.Host.Click(page.formationLevelUpButon!);
        Assert.Equal("1:1001001x15,1001002x0", Describe(Host.Sent(UserFormationManager.LevelUpEvent)[^1]));

        // One level under the player's, both presses reach the same level: what they spend is said once.
        Host.Receive(UserFormationManager.LevelUpEvent, new { formationGradeId = 1, heroTalent = 0, heroLevel = 11, heroLevelExp = 0 });
        Host.Host.RunFrames(2);
        Assert.StartsWith(Game.Core.Localization.Format("FormationLevelUp_PreviewItems", 1, small + " x"), one.Value);
        Assert.Equal("", five.Value);

        // At the player's level the presses spend nothing, and nothing is named.
        Host.Receive(UserFormationManager.LevelUpEvent, new { formationGradeId = 1, heroTalent = 0, heroLevel = 12, heroLevelExp = 40 });
        Host.Host.RunFrames(2);
        Assert.Equal(("", ""), (one.Value, five.Value));
    }

    static string Describe(System.Text.Json.JsonElement query) =>
        query.GetProperty("formationGradeId").GetInt32() + ":" + string.Join(",",
            query.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("assetId").GetString() + "x" + i.GetProperty("amount").GetInt32()));

    [Fact]
    public void The_talents_gold_cost_stands_on_its_currency_plate()
    {
        var page = LevelUp(OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_RIGHT));
        Host.Host.RunFrames(2);
        var cost = page.talentUpPage.costGoldTMP!;
        var plate = page.talentUpPage.currencyHolder!.bg!.Node.WorldBounds;
        Assert.Equal("5000", cost.VisibleText);
        Assert.All(cost.GetGlyphScreenRects(), g => Assert.True(g.screen.X >= plate.X && g.screen.XMax <= plate.XMax, $"{g.screen} off its plate {plate}"));
    }

    [Fact]
    public void A_potential_slot_of_the_talent_tab_opens_the_hero_s_potentials_at_the_position_s_grade()
    {
        var page = LevelUp(OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_RIGHT));
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        page.TutorialUpgradeTab();
        Host.Host.RunFrames(2);
        Host.Host.Click("PotentialSlot0");
        Host.Host.RunFrames(2);
        var popup = Host.Host.Find<HeroInfoPotentialPopup>();
        var position = page.curUserData.Value!;
        Assert.Equal(position.heroId, popup.userHero?.heroId);
        Assert.Same(position.positionGrade, popup.userFormationPositionGrade);
    }

    [Fact]
    public void The_plus_on_a_talent_cost_short_of_its_item_asks_for_more_of_it()
    {
        _host = new FormationHost(items: stacks => stacks.Clear());
        var tab = _host.Host.Push<HeroTabBarPage>(InjectedObjectID.HeroTabBarPage);
        tab.Setup(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_RIGHT);
        Host.Host.RunFrames(5);
        var page = LevelUp(tab);
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        page.TutorialUpgradeTab();
        Host.Host.RunFrames(2);
        Host.Host.Click("addBtn");
        Host.Host.RunFrames(2);
        Assert.True(Host.Host.Loop.Root.DescendantsAndSelf().Any(n => n.ActiveInHierarchy && n.GetComponent<BlitzPopup>() != null), "the + opened nothing");
    }

    [Fact]
    public void The_talent_press_checks_the_level_and_the_costs_before_it_sends_once()
    {
        // FRONT_RIGHT: 1101 at level 12, talent 0; the first step needs level 1, 5 000 gold and two talent stones (twelve held).
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_RIGHT);
        var page = LevelUp(tab);
        Assert.Equal(("+0", "+1"), (page.talentUpPage.curTalentTMP!.Value, page.talentUpPage.nextTalentTMP!.Value));
        // The next level's effect says the numbers of the next column, the talent table's that the stats add.
        Assert.Equal("天賦 +1 生命 +3 攻擊 +3 物防 +2 魔防 +2", page.talentUpPage.nextTalentStatModify!.Value);
        Assert.Equal(["3", "3", "2", "2"], page.talentUpPage.nextStat.Select(t => t.Value));
        Assert.Equal("5000", page.talentUpPage.costGoldTMP!.Value);
        Assert.Single(page.talentUpPage.iconControllers);
        page.OnClickTalentUp();
        page.OnClickTalentUp();
        var sent = Host.Sent(UserFormationManager.TalentUpEvent).Single();
        Assert.Equal((3, 0), (sent.GetProperty("formationGradeId").GetInt32(), sent.GetProperty("talent").GetInt32()));
        Host.Refuse(UserFormationManager.TalentUpEvent, "FormationTalentNotEnoughCost");
        Assert.False(page.apiBlock);
        Assert.Equal(Game.Core.Localization.Get("FormationTalentNotEnoughCost", Game.Core.Localization.Get(RequestAlert.FailedKey)), Alert());

        // BACK_RIGHT is empty in team 0; team 1's BACK_LEFT 1302 stands at level 1 with its first talent: too low for the
        // second step (level 20; the first is open from level 1).
        var low = Host.Formations.allFormation["NORMAL-1"].GetFormationPosition(FormationPositionType.BACK_LEFT)!;
        low.positionGrade!.heroTalent = 1;
        tab.Setup(HeroTabBarPage.TabBarPage.HeroPage, low);
        page.OnClickTalentUp();
        Assert.Equal(Game.Core.Localization.Format("FormationLevelUpPage_NotEnoughLevelTalentUpAlert", 20), Alert());
        Assert.Single(Host.Sent(UserFormationManager.TalentUpEvent));
        Assert.Equal("天賦 +2 生命 +6 攻擊 +6 物防 +4 魔防 +4", page.talentUpPage.nextTalentStatModify!.Value);

        // No position (the tab bar's first pick, before it hands one over): no effect line, no key without a hero.
        page.Setup(null);
        Assert.Equal("", page.talentUpPage.nextTalentStatModify.Value);
    }

    [Theory]
    [InlineData("1302", 1, true, false, false)] // star 4
    [InlineData("1201", 1, false, true, false)] // five stars, SR
    [InlineData("1102", 1, false, false, true)] // five stars, SSR
    public void The_promotion_tab_follows_the_hero(string heroId, int team, bool star, bool rarity, bool awakening)
    {
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.NONE, team: team);
        var page = LevelUp(tab);
        page.Setup(Host.Formations.curFormationPostion.Values.Single(p => p.heroId == heroId));
        Host.Host.RunFrames(1);
        bool Shown(int index) => page.levelPages.leftBar!.cells.Single(c => c.index == index).Node.ActiveSelf;
        Assert.Equal((star, rarity, awakening), (Shown(FormationLevelUpPage.StarUpTab), Shown(FormationLevelUpPage.RarityTab), Shown(FormationLevelUpPage.AwakeningTab)));
    }

    [Fact]
    public void A_star_step_lights_the_cells_taken_and_a_grade_only_reply_frees_the_press_at_once()
    {
        // 1302: R, star 4, grade 2, 30 shards; the step to grade 3 needs the row R-R-4-3.
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.NONE, team: 1);
        var page = LevelUp(tab);
        page.Setup(Host.Formations.curFormationPostion.Values.Single(p => p.heroId == "1302"));
        var cells = page.starUpPage.heroStarUpCells;
        Assert.Equal([true, true, false, false, false, false], cells.Select(c => c.active));
        Assert.True(cells[2].statusGO!.ActiveSelf);
        Assert.StartsWith(Game.Core.Localization.Get("ATK") + "+", cells[2].tmp!.Value);
        page.OnClickStarUP();
        page.OnClickStarUP();
        var sent = Host.Sent(UserHeroManager.GradeUpEvent).Single();
        Assert.Equal(("1302", 4, 3), (sent.GetProperty("heroId").GetString(), sent.GetProperty("heroStar").GetInt32(), sent.GetProperty("heroGrade").GetInt32()));

        var hero = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(Host.Heroes.GetUserHero("1302")))!;
        hero["grade"] = 3;
        hero["itemValue"] = 2;
        Host.Receive(UserHeroManager.GradeUpEvent, hero);
        Assert.False(page.apiBlock);
        Assert.Equal([true, true, true, false, false, false], cells.Select(c => c.active));
    }

    // The level-up page of the hero, on the promotion's tab, its promotion pressed: the page and the request it sends.
    (FormationLevelUpPage Page, string Sent) PressPromotion(string heroId, int promotion, Action<System.Text.Json.Nodes.JsonArray>? heroes = null)
    {
        var page = LevelUp(OpenAsFormationPage(FormationPositionType.NONE, team: 1, heroes));
        page.Setup(Host.Formations.curFormationPostion.Values.Single(p => p.heroId == heroId));
        Host.Host.RunFrames(1);
        var (button, sentEvent) = promotion switch
        {
            FormationLevelUpPage.StarUpTab => ("StarUpButton", UserHeroManager.GradeUpEvent),
            FormationLevelUpPage.RarityTab => ("RarityUpButton", UserHeroManager.RarityUpEvent),
            _ => ("AwakeningUpButton", UserHeroManager.AwakeningUpEvent),
        };
        var press = page.Node.FindDeep(button) ?? throw new Xunit.Sdk.XunitException("no " + button);
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        Host.Host.Click(page.levelPages.leftBar!.cells.Single(c => c.index == promotion).Node);
        Host.Host.RunFrames(2);
        Host.Host.Click(press);
        return (page, sentEvent);
    }

    [Theory]
    [InlineData("1302", FormationLevelUpPage.StarUpTab)] // star 4
    [InlineData("1201", FormationLevelUpPage.RarityTab)] // five stars, SR
    [InlineData("1102", FormationLevelUpPage.AwakeningTab)] // five stars, SSR
    public void A_promotion_press_short_of_shards_says_so_and_sends_nothing(string heroId, int promotion)
    {
        var (page, sentEvent) = PressPromotion(heroId, promotion, list =>
        {
            foreach (var h in list) if (h!["heroId"]!.GetValue<string>() == heroId) h["itemValue"] = 0;
        });
        Assert.Equal(Game.Core.Localization.Get("HeroShardNotEnough"), Alert());
        Assert.Empty(Host.Sent(sentEvent));
        Assert.False(page.apiBlock);
    }

    [Theory]
    [InlineData("1302", FormationLevelUpPage.StarUpTab, "HeroShardNotEnough")]
    [InlineData("1102", FormationLevelUpPage.AwakeningTab, "HeroAwakeningCostNotEnough")]
    public void A_refused_promotion_frees_the_page_and_the_hero_requests_at_once(string heroId, int promotion, string refusal)
    {
        var (page, sentEvent) = PressPromotion(heroId, promotion);
        Assert.Single(Host.Sent(sentEvent));
        Assert.True(Host.Heroes.apiBlock);

        // The page and the hero requests both wait on the one request: its refusal frees both, not the page alone.
        Host.Refuse(sentEvent, refusal);
        Assert.Equal(Game.Core.Localization.Get(refusal), Alert());
        Assert.False(page.apiBlock);
        Assert.False(Host.Heroes.apiBlock);
    }

    [Theory]
    [InlineData("1002", FormationLevelUpPage.StarUpTab, "StarUpButton", UserHeroManager.GradeUpEvent)] // star 2
    [InlineData("1201", FormationLevelUpPage.RarityTab, "RarityUpButton", UserHeroManager.RarityUpEvent)] // five stars, SR
    [InlineData("1102", FormationLevelUpPage.AwakeningTab, "AwakeningUpButton", UserHeroManager.AwakeningUpEvent)] // five stars, SSR
    public void A_hero_picked_on_the_strip_from_the_star_up_tab_gets_its_own_promotion_tab_and_press(string heroId, int promotion, string button, string sentEvent)
    {
        // 1101 (star 1, grade 5) has the shards of its step: a press left bound to it would send.
        _host = new FormationHost(heroes: list =>
        {
            foreach (var h in list) if (h!["heroId"]!.GetValue<string>() == "1101") { h["grade"] = 5; h["itemValue"] = 15; }
        });
        _host.Formations.SetTeamId(FormationType.NORMAL, "1");
        // Set up in the frame it is shown, as the formation page opens it.
        var tab = Host.Host.UIManager.ShowPage(Host.Host.Template(InjectedObjectID.HeroTabBarPage))!.GetComponent<HeroTabBarPage>()!;
        tab.Setup(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_LEFT);
        Host.Host.RunFrames(5);
        var page = LevelUp(tab);
        Assert.Equal("1101", page.userHero?.heroId);
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        Host.Host.Click(page.levelPages.leftBar!.cells.Single(c => c.index == FormationLevelUpPage.StarUpTab).Node);
        Host.Host.RunFrames(2);

        var strip = page.levelPages.heroItemIconScrollBar!;
        strip.SetCurrentIndex(strip.indexMap.Single(e => Host.Formations.curFormationPostion.Values.Single(p => p.positionType == e.Value).heroId == heroId).Key);
        Host.Host.RunSeconds(0.5f);
        Assert.Equal(heroId, page.userHero?.heroId);
        Assert.Equal(promotion, page.levelPages.leftBar.curTabbar!.Value?.index);
        Assert.Equal([promotion], Enumerable.Range(0, page.levelPages.pages.Count).Where(i => page.levelPages.pages[i]?.ActiveSelf == true));

        page.OnClickStarUP();
        Assert.DoesNotContain(Host.Sent(UserHeroManager.GradeUpEvent), r => r.GetProperty("heroId").GetString() == "1101");
        Host.Host.Click(page.levelPages.pages[promotion]!.FindDeep(button)!);
        Assert.Equal(heroId, Host.Sent(sentEvent).Single().GetProperty("heroId").GetString());
    }

    // Team 1's strip shows 1002 at icon 1: star 2, with the shards of its step.
    [Theory]
    [InlineData("1302", FormationLevelUpPage.StarUpTab, "grade", 3)] // the grade step frees the page on its reply
    [InlineData("1201", FormationLevelUpPage.RarityTab, "rarity", 2)] // SR to SSR and the first awakening free it when their bubble closes
    [InlineData("1102", FormationLevelUpPage.AwakeningTab, "awakening", 1)]
    [InlineData("1102", FormationLevelUpPage.AwakeningTab, null, 0)] // refused
    public void A_promotion_answered_after_another_hero_is_picked_on_the_strip_frees_the_page_for_the_hero_shown(string heroId, int promotion, string? field, int value)
    {
        var (page, sentEvent) = PressPromotion(heroId, promotion);
        Assert.Single(Host.Sent(sentEvent));
        page.levelPages.heroItemIconScrollBar!.SetCurrentIndex(1);
        Host.Host.RunSeconds(0.5f);
        Assert.Equal("1002", page.userHero?.heroId);
        Assert.True(page.apiBlock);

        if (field == null) Host.Refuse(sentEvent, "HeroAwakeningCostNotEnough");
        else
        {
            var hero = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(Host.Heroes.GetUserHero(heroId)))!;
            hero[field] = value;
            Host.Receive(sentEvent, hero);
            Host.Host.RunSeconds(0.5f);
            // The promoted hero's record is the store's: the page shows nothing of it over the hero it shows.
            Assert.Equal(value, JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(Host.Heroes.GetUserHero(heroId)))![field]!.GetValue<int>());
            Assert.DoesNotContain(Host.Host.Loop.Root.DescendantsAndSelf(), n => n.ActiveInHierarchy && n.GetComponent<HeroRarePromoteSuccessBubble>() != null);
        }
        Assert.False(page.apiBlock);
        Assert.Equal("1002", page.userHero?.heroId);
        Host.Host.Click(page.levelPages.pages[FormationLevelUpPage.StarUpTab]!.FindDeep("StarUpButton")!);
        Assert.Equal("1002", Host.Sent(UserHeroManager.GradeUpEvent).Select(r => r.GetProperty("heroId").GetString()).LastOrDefault());
    }

    [Theory]
    [InlineData("1201", "rarity", 2)] // five stars, SR to SSR
    [InlineData("1102", "awakening", 1)] // five stars, SSR
    public void A_promotion_the_hero_page_over_it_asked_for_is_celebrated_there_alone(string heroId, string field, int value)
    {
        // The hero page opened from this one (its 英雄資訊) sends the promotion and shows its own bubble: this page, under it,
        // takes the new record without a second bubble that would stand under the first once that is closed.
        var page = LevelUp(OpenAsFormationPage(FormationPositionType.NONE, team: 1));
        page.Setup(Host.Formations.curFormationPostion.Values.Single(p => p.heroId == heroId));
        Host.Host.RunFrames(1);
        var hero = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(Host.Heroes.GetUserHero(heroId)))!;
        hero[field] = value;
        Host.Receive(field == "rarity" ? UserHeroManager.RarityUpEvent : UserHeroManager.AwakeningUpEvent, hero);
        Host.Host.RunSeconds(0.5f);
        Assert.DoesNotContain(Host.Host.Loop.Root.DescendantsAndSelf(), n => n.ActiveInHierarchy && n.GetComponent<HeroRarePromoteSuccessBubble>() != null);
        Assert.Equal(value, JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(page.userHero))![field]!.GetValue<int>());
        Assert.False(page.apiBlock);
    }

    // What the page shows of its hero: the name, the level and experience, the power, the talent and the stats.
    static string Shown(FormationLevelUpPage page) => string.Join("|", new[]
    {
        page.heroInfoPages.heroName, page.levelPages.level, page.heroInfoPages.level, page.levelPages.expText, page.heroInfoPages.heroPower,
        page.talentUpPage.curTalentTMP, page.talentUpPage.nextTalentStatModify,
    }.Select(t => t?.Value).Concat(page.levelPages.stat.Concat(page.heroInfoPages.stat).Select(c => c.statText?.Value)));

    [Fact]
    public void A_level_up_answered_after_another_hero_is_picked_on_the_strip_frees_the_page_for_the_hero_shown()
    {
        // Team 1 at level 1 throughout: 1302 (grade 10) at icon 2, 1002 (grade 11) at icon 1.
        var page = LevelUp(OpenAsFormationPage(FormationPositionType.BACK_LEFT, team: 1));
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        Host.Host.Click(Host.Host.Find("LevelUpOneButton"));
        Assert.Equal(10, Host.Sent(UserFormationManager.LevelUpEvent).Single().GetProperty("formationGradeId").GetInt32());
        page.levelPages.heroItemIconScrollBar!.SetCurrentIndex(1);
        Host.Host.RunSeconds(0.5f);
        Assert.Equal("1002", page.userHero?.heroId);
        var shown = Shown(page);

        Host.Receive(UserFormationManager.LevelUpEvent, new { formationGradeId = 10, heroTalent = 0, heroLevel = 2, heroLevelExp = 5 });
        Host.Host.RunSeconds(0.5f);
        // The store holds 1302's new level; the page shows 1002 as it did, with no level-up effect over it.
        Assert.Equal(2, Host.Formations.curFormationPostion.Values.Single(p => p.heroId == "1302").positionGrade!.heroLevel);
        Assert.False(page.apiBlock);
        Assert.Equal("1002", page.curUserData.Value?.heroId);
        Assert.Equal(shown, Shown(page));
        Assert.DoesNotContain(page.Node.DescendantsAndSelf(), n => n.GetComponent<FormationLevelUpEffect>() != null);
        Assert.False(page.levelPages.levelUpPetEffect?.ActiveInHierarchy ?? false);
        Host.Host.Click(Host.Host.Find("LevelUpOneButton"));
        Assert.Equal(11, Host.Sent(UserFormationManager.LevelUpEvent)[^1].GetProperty("formationGradeId").GetInt32());
    }

    [Fact]
    public void A_talent_step_answered_after_another_hero_is_picked_on_the_strip_frees_the_page_for_the_hero_shown()
    {
        // Team 1 at level 1 and talent 0 throughout, the first step open from level 1: 1302 (grade 10) at icon 2, 1002 (grade 11) at icon 1.
        var page = LevelUp(OpenAsFormationPage(FormationPositionType.BACK_LEFT, team: 1));
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        Host.Host.Click(page.levelPages.leftBar!.cells.Single(c => c.index == FormationLevelUpPage.TalentTab).Node);
        Host.Host.RunFrames(2);
        Host.Host.Click(page.upgradeButton!);
        Assert.Equal(10, Host.Sent(UserFormationManager.TalentUpEvent).Single().GetProperty("formationGradeId").GetInt32());
        page.levelPages.heroItemIconScrollBar!.SetCurrentIndex(1);
        Host.Host.RunSeconds(0.5f);
        Assert.Equal("1002", page.userHero?.heroId);
        var shown = Shown(page);
        // The power bar is the stat-gain effect under the popups.
        int PowerBars() => Host.Host.Loop.Root.DescendantsAndSelf().Count(n => n.GetComponent<FormationLevelUpEffect>() != null);
        var bars = PowerBars();

        Host.Receive(UserFormationManager.TalentUpEvent, new { formationGradeId = 10, heroTalent = 1, heroLevel = 1, heroLevelExp = 0 });
        Host.Host.RunFrames(2);
        // The store holds 1302's new talent; the page shows 1002 as it did, with no power bar comparing 1302 with it.
        Assert.Equal(1, Host.Formations.curFormationPostion.Values.Single(p => p.heroId == "1302").positionGrade!.heroTalent);
        Assert.Equal(bars, PowerBars());
        Assert.False(page.apiBlock);
        Assert.Equal("1002", page.curUserData.Value?.heroId);
        Assert.Equal(shown, Shown(page));
        Host.Host.Click(page.upgradeButton!);
        Assert.Equal(11, Host.Sent(UserFormationManager.TalentUpEvent)[^1].GetProperty("formationGradeId").GetInt32());
    }

    [Fact]
    public void The_level_up_flash_rises_clear_of_the_level_above_the_bar_and_on_the_screen()
    {
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_LEFT, profile: p => p["level"] = 12);
        var page = LevelUp(tab);
        page.OnClickLevelUpPage();
        Host.Host.RunFrames(2);
        page.OnLevelUpEffect(new FormationLevelUpResponse { formationGradeId = 1, heroLevel = 100, heroLevelExp = 0 });
        page.levelPages.level!.Value = "100"; // the widest level the box shows
        var flash = page.levelPages.levelUpExpBarEffectImage!.GetComponent<Text>()!;
        var above = new[] { page.levelPages.level, page.Node.FindDeep("LevelCaption")!.GetComponent<Text>()! };
        var screen = Host.Host.Loop.Root.FindDeep("UIManager")!.WorldBounds;
        int looked = 0;
        for (int frame = 0; frame < 40 && flash.Node.ActiveInHierarchy; frame++, looked++)
        {
            Host.Host.RunFrames(1);
            var ink = flash.GetGlyphScreenRects().Select(g => g.screen).ToList();
            Assert.All(ink, g => Assert.True(g.X >= screen.X && g.XMax <= screen.XMax, $"a glyph off the screen at {g.X}..{g.XMax}"));
            foreach (var text in above)
                foreach (var (_, r) in text.GetGlyphScreenRects())
                    Assert.DoesNotContain(ink, f => f.Overlaps(r));
        }
        Assert.True(looked > 10); // the whole rise was looked at
    }

    [Fact]
    public void The_first_awakening_of_an_ssr_hero_shows_one_bubble_and_frees_the_press_when_it_closes()
    {
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.NONE, team: 1);
        var page = LevelUp(tab);
        page.Setup(Host.Formations.curFormationPostion.Values.Single(p => p.heroId == "1102"));
        page.OnClickUpAwakening();
        Assert.Single(Host.Sent(UserHeroManager.AwakeningUpEvent));
        var hero = JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(Host.Heroes.GetUserHero("1102")))!;
        hero["awakening"] = 1;
        Host.Receive(UserHeroManager.AwakeningUpEvent, hero);
        Host.Host.RunSeconds(0.5f);
        var bubbles = Host.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<HeroRarePromoteSuccessBubble>()).OfType<HeroRarePromoteSuccessBubble>().ToList();
        Assert.Single(bubbles);
        // the bubble lists the stat changes: the power bar over it carries no stat lines of its own
        // one stat-gain overlay, risen clear of the bubble's title: every stat line stands under the bubble's anchor
        var lines = Host.Host.Loop.Root.DescendantsAndSelf().Where(n => n.Name == "StatLine" && !n.IsDestroyed).ToList();
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Same(bubbles[0].gainAnchor, l.Parent!.Parent));
        Assert.True(page.apiBlock);
        bubbles[0].OnClose();
        Host.Host.RunSeconds(0.5f);
        Assert.False(page.apiBlock);
        Assert.True(page.levelPages.leftBar!.cells.Single(c => c.index == FormationLevelUpPage.AwakeningTab).Node.ActiveSelf);
    }

    [Fact]
    public void The_hero_s_figure_stands_in_the_card_with_its_zoom_and_the_way_back_puts_it_back()
    {
        var tab = OpenTab(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_LEFT);
        var page = LevelUp(tab);
        Host.Host.RunFrames(2);
        // The demo ships no figure bundles: the hero's generated figure stands in the card, and the zoom is offered.
        Assert.NotNull(page.heroBgSpine);
        Assert.True(page.heroBgSpine!.GetComponentsInChildren<Engine.Animation.SkeletonGraphic>(includeInactive: true).Any());
        Assert.True(page.zoomButton!.ActiveInHierarchy);
        Assert.False(page.petPortrait!.Node.ActiveSelf);
        var inCard = page.heroBgSpine.LocalScale.Y;

        // The zoom shows it over the whole tab page, larger.
        var holder = page.heroBgSpineParent!;
        var (home, index) = (holder.Parent!, holder.SiblingIndex);
        Host.Host.Click(page.zoomButton);
        Assert.True(page.Zoomed);
        Assert.Same(tab.Node, holder.Parent);
        Assert.True(page.heroSpineBg!.ActiveInHierarchy);
        Assert.True(page.heroBgSpine.LocalScale.Y > inCard);
        // The way back stands over the figure, where a tap reaches it.
        Host.Host.Click(page.SkipSpineEncounter!);
        Assert.False(page.Zoomed);
        Assert.Same(home, holder.Parent);
        Assert.Equal(index, holder.SiblingIndex);
        Assert.False(page.heroSpineBg.ActiveInHierarchy);
        Assert.False(page.SkipSpineEncounter!.ActiveInHierarchy);
        Assert.Equal(inCard, page.heroBgSpine.LocalScale.Y, 3);

        // Another hero's set-up replaces the figure with its own.
        var first = page.heroBgSpine;
        page.Setup(Host.Formations.curUserFormation.Value.GetFormationPosition(FormationPositionType.FRONT_CENTRE));
        Host.Host.RunFrames(2);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, page.heroBgSpine);
        Assert.True(page.zoomButton.ActiveInHierarchy);
    }
}
