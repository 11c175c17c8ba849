/*
 * Opens the hero info page in a test host and checks what its nodes, fields and sent messages
 * show. A test builds a `HeroScreensWorld`, turns it into a host, opens the page, then acts
 * through clicks, direct calls or scripted server replies. Screen changes take time, so a test
 * runs the host for some frames or seconds before it reads results that depend on a transition.
 * The localization texts are shared by the whole class and live for one test, as xunit builds a
 * new instance for each. Where the moment a figure arrives matters, `ScriptedSpines` replaces the
 * loader and the test decides when to deliver.
 */
using Engine.Animation;
using Engine.Core;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;
using static Game.Screens.Heroes.HeroInfoPage;

namespace Game.Tests.Screens.Heroes;

/// <summary>The hero info page: header, sub-pages made on first use, the training tab cells, the figure and its taps, skins, the status panel.</summary>
[Collection(CoreStatics.Name)]
public sealed class HeroInfoPageTests : IDisposable
{
    readonly LocalizationScope _texts = new(File.ReadAllText(Path.Combine(HeroScreensWorld.Repo(), "content/Native/Assets/Localization.csv")));

    public void Dispose() => _texts.Dispose();

    /// <summary>
    /// Gives the cells' own active flags in the fixed order awakening, star-up, rarity-up. The
    /// expected arrays in the tests rely on this order, not on the cells' places in the bar.
    /// </summary>
    static bool[] TrainingCells(HeroInfoPage page) =>
        [.. new[] { AwakeningCell, StarUpCell, RarityUpCell }.Select(i => page.leftBar!.cells[i].Node.ActiveSelf)];

    /// <summary>
    /// The cell is an index into the left bar. Callers cast `HeroInfoPageSubPage` values to it, so
    /// those values have to match the cells' positions. The wait lets the switch finish before the
    /// caller reads the sub-page.
    /// </summary>
    static void SelectTab(ScreenHost host, HeroInfoPage page, int cell)
    {
        host.Click(page.leftBar!.cells[cell].Node);
        host.RunSeconds(0.4f);
    }

    [Fact]
    public void The_page_shows_the_hero_and_makes_each_sub_page_on_first_use()
    {
        using var host = new HeroScreensWorld().Host();
        var page = HeroScreensWorld.OpenInfo(host, "1001");
        Assert.Equal("「烈焰劍姬」艾莉婭", page.heroName!.Value);
        Assert.Equal(3, page.heroStar!.curStar.Value);
        // The dictionary holds only sub-pages already made, so a single key shows that the others
        // have not been built yet.
        Assert.Equal([HeroInfoPageSubPage.Info], page.pagsGo.Keys);
        Assert.True(page.unlockedHeroUIs.All(n => n.ActiveSelf));

        SelectTab(host, page, (int)HeroInfoPageSubPage.Skin);
        var skins = page.pagsGo[HeroInfoPageSubPage.Skin].GetComponent<HeroInfoPageSubPageSkin>()!;
        Assert.Equal(3, skins.skinCells.Count); // own look and two skins
        SelectTab(host, page, (int)HeroInfoPageSubPage.Story);
        Assert.Contains("艾莉婭", page.pagsGo[HeroInfoPageSubPage.Story].GetComponent<HeroInfoPageSubPageStory>()!.storyText!.Value);
        SelectTab(host, page, (int)HeroInfoPageSubPage.Skin);
        Assert.Equal(3, skins.skinCells.Count); // built once per page
        Assert.Same(skins, page.pagsGo[HeroInfoPageSubPage.Skin].GetComponent<HeroInfoPageSubPageSkin>());
        Assert.True(page.pagsGo[HeroInfoPageSubPage.Skin].ActiveSelf);
        Assert.False(page.pagsGo[HeroInfoPageSubPage.Info].ActiveSelf);

        // A hero update for another hero changes nothing; this hero's refreshes the header without changing the tab.
        HeroScreensWorld.Reply(host, UserHeroManager.GradeUpEvent, new UserHero { heroId = "1002", rarity = HeroRarity.SR, star = 4, grade = 0 });
        // The other hero's record also carries star 4, so a page that ignored the id would show 4
        // here instead of 3.
        Assert.Equal(3, page.heroStar.curStar.Value);
        HeroScreensWorld.Reply(host, UserHeroManager.GradeUpEvent, new UserHero { heroId = "1001", rarity = HeroRarity.SSR, star = 4, grade = 0 });
        Assert.Equal(4, page.heroStar.curStar.Value);
        Assert.Equal(HeroInfoPageSubPage.Skin, page.currPage);
    }

    [Fact]
    public void Other_screens_open_it_on_a_hero_and_sub_page_through_the_common_interface()
    {
        using var host = new HeroScreensWorld().Host();
        var node = host.UIManager.ShowPage(Game.Core.Installers.InjectedObjectID.HeroInfoPage)!;
        // The search includes inactive nodes because the page is set up straight after `ShowPage`,
        // before its transition has been waited for.
        node.GetComponentInChildren<IHeroInfoPage>(includeInactive: true)!.Setup("1002", (int)HeroInfoPageSubPage.Training, true);
        var page = node.GetComponent<HeroInfoPage>()!;
        host.RunUntil(() => host.UIManager.CurrentPage == page && !host.UIManager.Transitions.Busy, because: "the hero info page");
        host.RunSeconds(0.5f);
        Assert.Equal(("「鐵壁守衛」雷諾", HeroInfoPageSubPage.Training), (page.heroName!.Value, page.currPage));
        Assert.True(page.pagsGo[HeroInfoPageSubPage.Training].ActiveSelf);
    }

    [Fact]
    public void Opened_without_a_hero_it_shows_the_teams_first_hero_and_asks_no_text_keyed_by_an_empty_id()
    {
        var missing = new List<string>();
        void OnMissing(Game.Core.Localization _, string key) => missing.Add(key);
        // The event is static, so the handler is attached before the host exists, to catch lookups
        // made during opening, and is detached in the `finally` so it does not outlive this test.
        Game.Core.Localization.TextMissing += OnMissing;
        try
        {
            using var host = new HeroScreensWorld().Host();
            using var log = new Game.Tests.Net.LogCapture();
            var page = host.UIManager.ShowPage(Game.Core.Installers.InjectedObjectID.HeroInfoPage)!.GetComponent<HeroInfoPage>()!;
            host.RunUntil(() => host.UIManager.CurrentPage == page && !host.UIManager.Transitions.Busy, because: "the hero info page");
            host.RunSeconds(0.5f);
            Assert.False(string.IsNullOrEmpty(page.heroId));
            Assert.Equal(page.heroId, page.curHeroSetting.Value?.heroId);
            Assert.False(string.IsNullOrEmpty(page.heroName!.Value));
            // A key made of a hero id, an underscore and a suffix begins with the underscore when
            // the id is empty, which is how such a lookup shows up in the list.
            Assert.DoesNotContain(missing, k => k.StartsWith('_'));
            Assert.DoesNotContain(log.Lines, l => l.Contains("no hero setting", StringComparison.Ordinal));
        }
        finally { Game.Core.Localization.TextMissing -= OnMissing; }
    }

    [Fact]
    public void The_enlarge_button_opens_the_pose_page_on_this_hero()
    {
        using var host = new HeroScreensWorld().Host();
        var page = HeroScreensWorld.OpenInfo(host, "1002");
        host.Click("EnlargeButton");
        // Kept short so that the checks below see the pose page while it is still coming in; a
        // longer run would only test the settled state.
        host.RunSeconds(0.2f);
        // The pose page is looked for below the info page's own node, and the info page is the
        // current page again once it closes.
        var pose = page.Node.GetComponentInChildren<MonsterGodPosePage>(includeInactive: true);
        Assert.Equal("1002", pose?.characterId);
        // It shows its way back while it comes in, and stands in for the page: nothing of the page (header, tabs, the
        // sub-page's buttons) lies under its chooser meanwhile.
        var back = pose!.Node.FindDeep("BackButton")!;
        Assert.True(Engine.Ui.FadeGroup.AlphaOf(back) > 0.2f);
        // Looks at direct children only, so a node of the same name deeper in the tree is not
        // picked up.
        Node Own(string name) => page.Node.Children.First(c => c.Name == name);
        Assert.All(page.Node.Children.Where(c => c != pose.Node), c => Assert.False(c.ActiveSelf));
        host.Click(back);
        host.RunSeconds(1f);
        Assert.True(pose.Node.IsDestroyed);
        Assert.Same(page, host.UIManager.CurrentPage);
        Assert.True(Own("Header").ActiveSelf);
        Assert.True(Own("LeftBar").ActiveSelf);
        Assert.True(Own("SubPagePanel").ActiveSelf);
    }

    /// <summary>
    /// The three flags are the expected awakening, star-up and rarity-up cells. An SR hero at star
    /// 2 gets star-up, at star 5 rarity-up, and an SSR hero at star 5 awakening. No row expects
    /// more than one cell, and a hero without a record expects none.
    /// </summary>
    [Theory]
    [InlineData("1002", false, true, false)]  // SR, star 2
    [InlineData("1105", false, false, true)]  // SR, star 5
    [InlineData("1207", true, false, false)]  // SSR, star 5
    [InlineData("1202", true, false, false)]  // UR
    [InlineData("1010", false, false, false)] // not owned
    public void One_training_cell_shows_for_the_records_form(string heroId, bool awakening, bool starUp, bool rarityUp)
    {
        using var host = new HeroScreensWorld().Host();
        var page = HeroScreensWorld.OpenInfo(host, heroId);
        Assert.Equal([awakening, starUp, rarityUp], TrainingCells(page));
        // For 1010 this demands that at least one of the nodes is hidden, not that all of them
        // are.
        Assert.Equal(heroId != "1010", page.unlockedHeroUIs.All(n => n.ActiveSelf));
    }

    [Fact]
    public void A_star_up_to_five_moves_the_training_tab_to_rarity_up_when_the_promotion_closes()
    {
        var world = new HeroScreensWorld();
        // The record is changed before `Host()` so the page opens on an SR hero one star short of
        // five, where star-up is the tab to show.
        world.Heroes["1306"]["star"] = 4;
        world.Heroes["1306"]["itemValue"] = 100;
        using var host = world.Host();
        var page = HeroScreensWorld.OpenInfo(host, "1306", HeroInfoPageSubPage.Training);
        Assert.Equal(page.leftBar!.cells[StarUpCell], page.leftBar.curTabbar!.Value);

        host.Click("StarUpButton");
        // The request is read from the wire, and the star changes only when the test sends the
        // reply itself on the next line.
        Assert.Equal(6, host.Wire.Sent.Last(s => s.name == UserHeroManager.GradeUpEvent).payload.GetProperty("heroGrade").GetInt32());
        HeroScreensWorld.Reply(host, UserHeroManager.GradeUpEvent, new UserHero { heroId = "1306", rarity = HeroRarity.SR, star = 5, grade = 0, itemValue = 70 });
        // The test runs no time between the reply and this check, so the cells must change with
        // the reply. The selected tab is checked later, after the popup has closed.
        Assert.Equal([false, false, true], TrainingCells(page)); // the header's refresh
        host.RunSeconds(1.5f); // the step's light, then the promotion
        var popup = host.Find<HeroRarePromoteSuccessBubble>();
        var training = page.pagsGo[HeroInfoPageSubPage.Training].GetComponent<HeroInfoPageSubPageLevelUp>()!;
        // The block has to hold while the promotion popup is open. It is released only after
        // `OnClose` and some running time, and the form has moved to rarity-up by then.
        Assert.True(training.animationBlock);
        popup.OnClose();
        host.RunSeconds(0.8f);
        Assert.False(training.animationBlock);
        Assert.Equal(page.leftBar.cells[RarityUpCell], page.leftBar.curTabbar.Value);
        Assert.Equal(TrainingForm.RarityUp, training.Form);
        Assert.True(training.rarityUpPageGo!.ActiveSelf);
    }

    [Fact]
    public void A_tap_plays_the_entrance_once_and_a_new_figure_or_a_figure_without_one_frees_the_tap()
    {
        var spines = new ScriptedSpines();
        // With the scripted loader a figure arrives only on `Send`, and its animation lengths are
        // known: 1 s for idle and 1.5 s for the entrance.
        using var host = new HeroScreensWorld().Host(o => o.AddServices(s => s.AddSingleton<IHeroSpines>(spines)));
        var page = HeroScreensWorld.OpenInfo(host, "1001");
        spines.Send("1001", withEncounter: true);
        var first = page.petBgSpine!;
        page.OnClickPetBg();
        page.OnClickPetBg();
        Assert.Equal("encounter", first.Player.GetCurrent(0)!.Animation);
        // The track entry itself is kept because a restarted entrance would have the same
        // animation name but a new entry.
        var entry = first.Player.GetCurrent(0)!;
        page.OnClickPetBg();
        Assert.Same(entry, first.Player.GetCurrent(0)); // the second tap does not restart it
        // Longer than the 1.5 s entrance, so the figure must be back in idle and the tap free
        // again.
        host.RunSeconds(2.5f);
        Assert.False(page.isPetClicked);
        Assert.Equal("idle", first.Player.GetCurrent(0)!.Animation);

        page.OnClickPetBg();
        Assert.True(page.isPetClicked);
        // No figure has been sent for this new load yet, so the flag must be cleared by the call
        // itself and not by the arrival.
        page.ChangeHeroSpine("1001"); // replaced mid-entrance: the flag goes with the old figure
        Assert.False(page.isPetClicked);
        spines.Send("1001", withEncounter: false);
        page.OnClickPetBg();
        Assert.False(page.isPetClicked); // nothing to play

        // Starts a load and leaves it pending while the page closes, so that the figure below
        // arrives after the page has gone.
        page.ChangeHeroSpine("1001");
        page.OnClose();
        host.RunSeconds(1);
        Assert.True(page.IsGone);
        var late = spines.Send("1001", withEncounter: true);
        // Either outcome counts as dropped: the node is destroyed, or it was never attached to a
        // parent.
        Assert.True(late.IsDestroyed || late.Parent == null); // the page has gone: the figure is dropped
    }

    [Fact]
    public void Equipping_a_skin_stores_it_here_sends_nothing_and_shows_the_figure_in_it()
    {
        using var host = new HeroScreensWorld().Host();
        var page = HeroScreensWorld.OpenInfo(host, "1202");
        Assert.Equal("HeroBG1202_Lv1", page.petBgObject!.Name);
        SelectTab(host, page, (int)HeroInfoPageSubPage.Skin);
        var skins = page.pagsGo[HeroInfoPageSubPage.Skin].GetComponent<HeroInfoPageSubPageSkin>()!;
        Assert.Equal([0, 1], skins.skinCells.Select(c => c.id));
        Assert.True(skins.skinCells[0].equipped!.ActiveSelf);
        Assert.True(skins.noStatGroup!.ActiveSelf);
        // Opening the page and switching tabs may already have sent messages, so the count is
        // taken just before the tap and compared afterwards.
        var sent = host.Wire.Sent.Count;

        host.Click(skins.skinCells[1].equipToggle!.Node);
        host.RunFrames(2);
        Assert.Equal("1", host.Get<UserPoseSkinManager>().LocalLoadSkinEquipped("1202"));
        Assert.True(skins.skinCells[1].equipped!.ActiveSelf);
        Assert.False(skins.skinCells[0].equipped!.ActiveSelf);
        Assert.Equal(skins.skinCells[1], skins.selectedCell);
        Assert.True(skins.statGroup!.ActiveSelf);
        // The background's name has gone from `HeroBG1202_Lv1` to `HeroBG1202_S01`, so the figure
        // was replaced and not just the card's mark.
        Assert.Equal("HeroBG1202_S01", page.petBgObject!.Name);
        Assert.Equal(sent, host.Wire.Sent.Count);
    }

    [Fact]
    public void A_locked_skin_can_be_looked_at_but_not_equipped()
    {
        using var host = new HeroScreensWorld().Host();
        var page = HeroScreensWorld.OpenInfo(host, "1001");
        SelectTab(host, page, (int)HeroInfoPageSubPage.Skin);
        var skins = page.pagsGo[HeroInfoPageSubPage.Skin].GetComponent<HeroInfoPageSubPageSkin>()!;
        var locked = skins.skinCells[2]; // 1001 skin 2: no record
        Assert.True(locked.lockGroup!.ActiveSelf);
        Assert.False(locked.equipToggle!.Node.ActiveSelf);
        Assert.False(skins.skinCells[0].selectButton!.Enabled); // the card looked at takes no tap
        // The tap goes to the card itself, since the equip toggle of a locked skin is hidden.
        host.Click(locked.Node);
        host.RunFrames(2);
        Assert.Equal(locked, skins.selectedCell);
        // The disabled select button moves with the selection: card 0 takes taps again and card 2
        // no longer does. The stored skin stays "0", so looking at a card does not equip it.
        Assert.Equal([true, true, false], skins.skinCells.Take(3).Select(c => c.selectButton!.Enabled));
        Assert.Equal("0", host.Get<UserPoseSkinManager>().LocalLoadSkinEquipped("1001"));
    }

    [Fact]
    public void The_status_panel_lights_counted_bond_icons_only_for_a_position_and_shows_the_power_of_its_stats()
    {
        using var host = new HeroScreensWorld().Host();
        HeroScreensWorld.OpenInfo(host, "1001");
        var panel = host.Find<HeroStatusInfo>();
        // Gives one mark per relation icon in child order, "-" for a grey picture and "+" for
        // anything else, leaving out the hero's own icon. An avatar that is not a `ThemedImage`
        // would also read as "+".
        string Icons() => string.Join(",", panel.heroStatsInfoKizuna.spkizunaTF!.Children.Where(c => c.Name != "SelfIcon")
            .Select(c => c.GetComponent<HeroIconController>()!.avatar is Game.Ui.Theme.ThemedImage { Grey: true } ? "-" : "+"));
        Assert.Equal("-,-,-", Icons()); // OLYMPUS "3" on the hero info page: no position, all grey

        // Passing a formation position is what makes the panel count the other heroes; the panel
        // opened by the page had none.
        var position = host.Get<UserFormationManager>().curFormationPostion.Values.First(p => p.heroId == "1001");
        panel.Setup("1001", position);
        Assert.Equal("+,-,-", Icons()); // one other OLYMPUS hero (1002) stands in the formation
        // The same setup is repeated to show that old icons are cleared first; without that there
        // would be six instead of three.
        panel.Setup("1001", position);
        Assert.Equal(3, panel.heroStatsInfoKizuna.spkizunaTF!.Children.Count(c => c.Name != "SelfIcon")); // rebuilt, not added to

        var bonds = panel.heroStatsInfoKizuna.kizunaTF!.Children.Select(c => c.GetComponent<HeroActiveKizunaCell>()!).ToList();
        Assert.Equal([HeroBondRules.PanelOn, HeroBondRules.PanelOff], bonds.Select(b => b.content!.Color)); // 1002 owned, 1006 not
        panel.Node.GetComponentInParent<Engine.Ui.ScrollRect>()!.VerticalNormalizedPosition = 0; // down to the bonds
        host.RunFrames(1);
        Assert.Empty(Legible.Unreadable(host.Loop, panel.heroStatsInfoKizuna.kizunaTF)); // the unowned bond is dim, not unreadable

        // The hero's own icon and each relation icon, lit or grey, explain the bond when tapped.
        foreach (var icon in new[] { panel.heroStatsInfoKizuna.selfIcon!.Node, panel.heroStatsInfoKizuna.spkizunaTF.Children.Last() })
        {
            host.Click(icon);
            host.RunSeconds(0.5f);
            Assert.NotEmpty(host.Find<HeroKizunaBubble>().cellList);
            host.UIManager.CloseAllPopup();
            host.RunSeconds(0.5f);
        }

        var stats = host.Get<HeroStatManager>().GetStatDic(position).statDic;
        // Power is the weighted sum rounded up. With ATK 100, HP 1000, PHY_DEF 50 and MAG_DEF 40
        // it is 70 + 1000 + 27.5 + 22 = 1119.5, shown as 1120. The HP row below is cut to a whole
        // number instead, so 812.9 would show as 812.
        var expected = Math.Ceiling(stats[StatType.ATK] * 0.7 + stats[StatType.HP] + stats[StatType.PHY_DEF] * 0.55 + stats[StatType.MAG_DEF] * 0.55);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.heroStat!.power!.Value);
        Assert.Equal(((int)stats[StatType.HP]).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.heroStat.heroStatList[0].statText!.Value);
    }

    [Fact]
    public void The_camp_bonus_bubble_explains_the_number_of_the_info_row()
    {
        using var host = new HeroScreensWorld().Host();
        HeroScreensWorld.OpenInfo(host, "1001");
        var panel = host.Find<HeroStatusInfo>();
        var row = panel.campsiteBonus!.Value; // 全屬性 +N%
        // Requires a digit from 1 to 9 right after the plus, so a bonus of "+0%" fails here rather
        // than matching an equally empty bubble.
        Assert.Matches(@"\+[1-9]", row);
        panel.OnClickHeroStationBuffBubblePopup();
        host.RunSeconds(0.5f);
        var first = host.Find<HeroStationBuffBubble>().content!.Value.Split('\n')[0];
        // Compares from the plus sign to the end of the row: a row ending in "+5%" needs a first
        // bubble line that also ends in "+5%". The match above guarantees that the plus exists.
        Assert.EndsWith(row[row.IndexOf('+')..], first);
    }

    /// <summary>Figures sent when the test says: each load waits for <see cref="Send"/>.</summary>
    sealed class ScriptedSpines : IHeroSpines
    {
        /// <summary>
        /// Keeps each load in request order, including those the page has since replaced or
        /// abandoned.
        /// </summary>
        readonly List<(string heroId, Subject<Node> load)> _loads = new();

        /// <summary>
        /// Delivers a new figure to the latest load for this hero and returns its node for later
        /// checks. It throws if no load was requested for the id, so the page must have asked
        /// first.
        /// </summary>
        public Node Send(string heroId, bool withEncounter)
        {
            var (_, load) = _loads.Last(l => l.heroId == heroId);
            var node = new Node("HeroBG" + heroId);
            var figure = new Node("Figure");
            figure.SetParent(node);
            var data = withEncounter
                ? SkeletonData.Parse("""{ "animations": { "idle": { "duration": 1 }, "encounter": { "duration": 1.5 } } }""", "f")
                : SkeletonData.Parse("""{ "animations": { "idle": { "duration": 1 } } }""", "f");
            // The skeleton sits on a child, so the page has to find it below the background node
            // it receives.
            figure.AddComponent(new SkeletonGraphic(data));
            // `OnNext` runs the subscribers before it returns, which is why tests can read the
            // page's figure right after `Send` without running a frame.
            load.OnNext(node);
            return node;
        }

        /// <summary>
        /// The load is recorded when the method is called. A plain `Subject` does not replay, so a
        /// figure sent before the caller subscribes would be lost. Pose and skin are ignored.
        /// </summary>
        public Observable<Node> LoadBackground(string heroId, int poseId, string skinId)
        {
            var load = new Subject<Node>();
            _loads.Add((heroId, load));
            return load;
        }

        /// <summary>
        /// Completes without a value, so code waiting for a bundle through this path gets none.
        /// </summary>
        public Observable<AssetBundleRes> GetHeroSpine(string heroId) => Observable.Empty<AssetBundleRes>();
        public Node? CreateSpine(AssetBundleRes bundle) => null;
        public void Unload(AssetBundleRes bundle) { }
    }
}
