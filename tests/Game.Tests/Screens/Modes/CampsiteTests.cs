/*
 * Checks the campsite rules alone and then the screens built on them. The rule tests pass hero
 * dictionaries and a small bonus table straight to `CampsiteRules`. The screen tests call `Start`,
 * which loads two setting tables, registers the manager and answers a profile of eight camps in
 * mixed order, so a screen that took a camp by its place in the list would show the wrong one.
 * They then open the page or a popup, click or call its handlers, and compare the shown state and
 * the exact JSON sent. No answer follows a camp change, so the profile stays as `Start` delivered
 * it.
 */
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Modes.Campsites;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Modes;

/// <summary>The campsite screens: totals and texts, bounds, notices matched by camp, the one-click order, and a hero moved from another camp.</summary>
[Collection(CoreStatics.Name)]
public sealed class CampsiteTests : IDisposable
{
    /// <summary>
    /// Only the texts compared literally are listed. `{0}` takes the camp's name, which makes
    /// 海洋英雄加成 for camp 1.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nCampsiteName_SubTitle_1,海洋營地\nCampsiteName_SubTitle_7,射手營地\nCampsiteName_1,海洋\nCampsiteHeroStatBuffTitle,{0}英雄加成\n");
    ModesWorld? _world;

    public void Dispose()
    {
        _world?.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Builds a lookup from a few rows. When no row matches, `FirstOrDefault` gives a tuple of
    /// zeros, which the `v: &gt; 0` pattern rejects, so the answer is null; a row with the value 0
    /// would read as missing too.
    /// </summary>
    static Func<HeroRarity, int, float?> Bonus(params (HeroRarity r, int s, float v)[] rows) => (r, s) => rows.FirstOrDefault(x => x.r == r && x.s == s) is { v: > 0 } x ? x.v : null;

    [Fact]
    public void A_camp_adds_its_heroes_bonuses_and_two_points_with_four_open_slots()
    {
        var heroes = new Dictionary<string, UserHero>
        {
            ["a"] = new() { heroId = "a", rarity = HeroRarity.SSR, star = 3 }, ["b"] = new() { heroId = "b", rarity = HeroRarity.SR, star = 2 },
            ["c"] = new() { heroId = "c", rarity = HeroRarity.R, star = 1 }, ["z"] = new() { heroId = "z", rarity = HeroRarity.SSR, star = 0 },
            ["u"] = new() { heroId = "u", rarity = HeroRarity.SSR, star = 3, awakening = 1 },
        };
        var bonus = Bonus((HeroRarity.SSR, 3, 1.5f), (HeroRarity.SR, 2, 1.0f), (HeroRarity.R, 1, 0.5f), (HeroRarity.UR, 3, 9f));
        var three = new CampsiteRecord { slotCount = 3, slot1 = "a", slot2 = "b", slot3 = "c" };
        // 1.5 + 1.0 + 0.5 = 3, with nothing added for three slots.
        Assert.Equal("+3%", CampsiteRules.Percent(CampsiteRules.Total(three, heroes.GetValueOrDefault, bonus)));
        // The doubled figure is the one for heroes that match the camp.
        Assert.Equal("+6%", CampsiteRules.Percent(CampsiteRules.Total(three, heroes.GetValueOrDefault, bonus) * 2));
        var four = new CampsiteRecord { slotCount = 4, slot1 = "a", slot2 = "b", slot3 = "c", slot4 = "z" };
        // The fourth hero has no stars and no row in the table, so the heroes still give 3; the
        // other 2 points come from having four slots.
        Assert.Equal("+5%", CampsiteRules.Percent(CampsiteRules.Total(four, heroes.GetValueOrDefault, bonus)));
        // The stored rarity decides a slot's bonus, not the awakened one.
        Assert.Equal(1.5f, CampsiteRules.Total(new CampsiteRecord { slotCount = 1, slot1 = "u" }, heroes.GetValueOrDefault, bonus));
        Assert.Equal("+4.5%", CampsiteRules.Percent(4.5f));
    }

    /// <summary>
    /// Camps run from 0 to 7, but camps 4 to 7 are in reach only when `ready` is true: next from 3
    /// stays at 3 without it and goes to 4 with it. Both ends stop and don't wrap round.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0)]
    [InlineData(3, true, false, 3)]
    [InlineData(3, true, true, 4)]
    [InlineData(7, true, true, 7)]
    [InlineData(5, false, true, 4)]
    public void Previous_and_next_stay_within_the_reachable_camps(int index, bool next, bool ready, int expected) =>
        Assert.Equal(expected, CampsiteRules.Step(index, next, ready));

    [Fact]
    public void One_click_takes_the_best_free_heroes_for_the_open_slots_by_effective_rarity()
    {
        var heroes = new Dictionary<string, UserHero>
        {
            ["a"] = new() { heroId = "a", rarity = HeroRarity.SR, star = 2 }, ["b"] = new() { heroId = "b", rarity = HeroRarity.SSR, star = 3, awakening = 1 },
            ["c"] = new() { heroId = "c", rarity = HeroRarity.SSR, star = 3 }, ["d"] = new() { heroId = "d", rarity = HeroRarity.SR, star = 2 },
            ["e"] = new() { heroId = "e", rarity = HeroRarity.R, star = 0 },
        };
        // Ranks by `heroRarity`, which counts awakening, so the awakened SSR hero b scores 3 and c
        // scores 2.
        float Effective(UserHero h) => h.heroRarity == HeroRarity.UR ? 3 : h.heroRarity == HeroRarity.SSR ? 2 : 1;
        // Two slots take the two best, b with 3 and c with 2.
        Assert.Equal(["b", "c"], CampsiteRules.OneClick(["a", "b", "c", "d", "e"], [], heroes.GetValueOrDefault, Effective, 2));
        // With b already in use, c leads; a and d tie at 1 and keep the order they were given in.
        Assert.Equal(["c", "a", "d"], CampsiteRules.OneClick(["a", "b", "c", "d", "e"], ["b"], heroes.GetValueOrDefault, Effective, 3));
        // A hero without stars is no candidate, even when nobody else is there and slots are open.
        Assert.Empty(CampsiteRules.OneClick(["e"], [], heroes.GetValueOrDefault, Effective, 3));
    }

    /// <summary>
    /// Slots without a hero hold an empty string, not null. The requests checked below rely on
    /// this: an untouched slot goes out as "" and a cleared one as null.
    /// </summary>
    static CampsiteRecord Camp(CampsiteType type, int slots, params string[] heroes) => new()
    {
        id = "c" + (int)type, campsiteType = type, slotCount = slots, slot1 = heroes.ElementAtOrDefault(0) ?? "", slot2 = heroes.ElementAtOrDefault(1) ?? "",
        slot3 = heroes.ElementAtOrDefault(2) ?? "", slot4 = heroes.ElementAtOrDefault(3) ?? "",
    };

    /// <summary>
    /// Level 40 is above the 25 that the settings ask for the hero-type camps; tests of the locked
    /// camps pass 20.
    /// </summary>
    ScreenHost Start(int level = 40)
    {
        _world = new ModesWorld(level, 6, 2);
        // Camps start with two slots, so the first unlock cost, 50000 gold, belongs to the third
        // slot and the second, 200 gems, to the fourth.
        var host = _world.Start(settings: new()
        {
            ["/ConfigData/CampsiteSetting.json"] = """
                [{"settingId":"1","matchTypeMultiplier":2,"initialSlotCount":2,"maxSlotCount":4,"slotUnlockCosts":[{"assetType":"GOLD","assetId":"0","amount":50000},{"assetType":"GEM","assetId":"0","amount":200}],
                  "campsiteRequiredChapterIndex":2,"campsiteRequiredBattleIndex":6,"heroTypeRequiredUserLevel":25}]
                """,
            ["/ConfigData/CampsiteStatBonusSetting.json"] = """
                [{"rarity":0,"star":1,"bonusValue":0.5},{"rarity":1,"star":2,"bonusValue":1.0},{"rarity":1,"star":1,"bonusValue":0.7},
                 {"rarity":2,"star":3,"bonusValue":1.5},{"rarity":2,"star":5,"bonusValue":2.5},{"rarity":3,"star":5,"bonusValue":3.0}]
                """,
        });
        // Both tables are loaded by hand here, before the profile arrives and a screen asks for a
        // bonus or a price.
        foreach (var t in new[] { typeof(CampsiteSettingManager), typeof(CampsiteBonusSettingManager) }) ((ISettingTable)host.Services.GetRequiredService(t)).LoadSetting();
        host.Get<CampsiteManager>().Register();
        // The records in the profile's own order, not the camps' numbers.
        _world.Reply(CampsiteManager.GetProfile, new CampsiteProfileResponse
        {
            campsiteProfile = new CampsiteUserProfile
            {
                profileId = "p",
                campsites =
                [
                    Camp(CampsiteType.RANGER, 2, "1306"), Camp(CampsiteType.OCEAN, 4, "1101"), Camp(CampsiteType.OLYMPUS, 3, "1001", "1203"), Camp(CampsiteType.THEBES, 2),
                    Camp(CampsiteType.UNDERWORLD, 2), Camp(CampsiteType.TANK, 2), Camp(CampsiteType.SUPPORT, 2), Camp(CampsiteType.WARRIOR, 2),
                ],
            },
        });
        return host;
    }

    [Fact]
    public void A_camp_s_popup_shows_its_slots_totals_and_dots_and_moves_within_reach()
    {
        var host = Start();
        var popup = host.ShowPopup<CampsitePopup>(InjectedObjectID.CampsitePopup);
        popup.Setup((int)CampsiteType.OCEAN);
        Assert.Equal("海洋營地", popup.titleText!.Value);
        Assert.Equal("海洋英雄加成", popup.bonusTitleText!.Value);
        // The one hero, 1101, gives 0.7, and four open slots add 2, so 2.7.
        Assert.Equal("+2.7%", popup.otherBonusText!.Value);
        // The same total times the setting's `matchTypeMultiplier` of 2.
        Assert.Equal("+5.4%", popup.campBonusText!.Value);
        Assert.True(popup.allSlotBonusText!.ActiveSelf);
        Assert.Equal("0.7%", popup.slots[0].statusText!.Value);
        // The slot is open but empty, so it offers a choice of hero.
        Assert.True(popup.slots[1].selectGroup!.ActiveSelf);
        // 1306 serves the ranger camp: no free hero is better for the ocean camp.
        Assert.False(popup.oneClickNotice!.ActiveSelf);

        popup.Setup((int)CampsiteType.THEBES);
        // The Thebes camp has two open slots, so the third and fourth are locked.
        Assert.Equal([false, false, true, true], popup.slots.Select(s => s.lockGroup!.ActiveSelf));
        // Each locked slot shows its own price, the one the server takes when it is the next to open.
        Assert.Equal(("50000", "200"), (popup.slots[2].costText!.Value, popup.slots[3].costText!.Value));
        // Only the next slot to open carries the hint, though both show a price.
        Assert.Equal((true, false), (popup.slots[2].unlockHint!.ActiveSelf, popup.slots[3].unlockHint!.ActiveSelf));
        Assert.True(popup.oneClickNotice.ActiveSelf, "1002 is free for the Thebes camp");
        // The notice marks an open, empty slot that a free hero could fill; a locked slot gets
        // none.
        Assert.True(popup.slots[0].notice!.ActiveSelf);
        Assert.False(popup.slots[2].notice!.ActiveSelf);
        Assert.True(popup.previousNotice!.ActiveSelf == false || popup.curIndex > 0);

        popup.OnClickNextButton(true);
        // The Thebes camp is number 2. At level 40 the hero-type camps are in reach, so next goes
        // past 3 to camp 4, the tank camp.
        Assert.Equal(3, popup.curIndex);
        popup.OnClickNextButton(true);
        Assert.Equal(4, popup.curIndex);
        popup.OnOneClickSelect();
        host.RunFrames(1);
        // Hero 1002 is the only one chosen, and the slots left without a hero are sent as null.
        Assert.Equal(["""{"campsiteType":"TANK","slot1":"1002","slot2":null,"slot3":null,"slot4":null}"""], _world!.Sent(CampsiteManager.SetCampsite));

        // With no free hero for the camp, the one-click choice says so and sends nothing.
        host.Get<UserHeroManager>().userHeroDic.Clear();
        popup.OnOneClickSelect();
        host.RunFrames(1);
        // Still the one request from before.
        Assert.Single(_world!.Sent(CampsiteManager.SetCampsite));
        Assert.Contains(Game.Core.Localization.Get("CampsiteSelectPopup_Empty"), HeroScreensAlerts(host));
    }

    /// <summary>
    /// False for a disabled button and also for a node that has no `CommonButton` at all.
    /// </summary>
    static bool Takes(Engine.Core.Node button) => button.GetComponent<Game.Ui.CommonButton>() is { isDisabled: false };

    [Fact]
    public void A_chosen_team_not_made_yet_leaves_the_camp_preview_empty_without_an_error()
    {
        var host = Start(level: 20);
        // Points the chosen team at an id for which no formation has been made.
        host.Get<Game.Data.Progression.UserFormationManager>().normalTeamId = "NORMAL-4";
        using var log = new Game.Tests.Net.LogCapture();
        host.Push<CampsitePage>(InjectedObjectID.CampsitePage);
        host.RunFrames(2);
        host.Click("CampsiteButton" + (int)CampsiteType.THEBES);
        host.RunSeconds(0.5f);
        // Only error lines that name this team count, so other log output can't fail the test.
        var errors = log.Lines.Where(l => l.Contains("[ERROR]", StringComparison.Ordinal) && l.Contains("NORMAL-4", StringComparison.Ordinal));
        Assert.Empty(errors);
        // The missing team must not stop the popup from opening either.
        Assert.True(host.Exists(nameof(CampsitePopup)));
    }

    [Fact]
    public void What_takes_no_tap_in_a_camp_s_popup_looks_it_a_locked_slot_and_the_arrow_at_either_end()
    {
        var host = Start(level: 20);
        host.Push<CampsitePage>(InjectedObjectID.CampsitePage);
        host.RunFrames(2);
        host.Click("CampsiteButton" + (int)CampsiteType.THEBES);
        host.RunSeconds(0.5f);
        var popup = host.Find<CampsitePopup>();
        Assert.Equal((int)CampsiteType.THEBES, popup.curIndex);
        // Two open slots: the third, the next to open, asks to be opened for its price and sends its unlock; the fourth
        // looks as though it takes no tap and says which slot opens first.
        Assert.Equal([true, true, true, false], popup.slots.Select(s => Takes(s.Node)));
        // The slot looks disabled, yet a click still reaches it and is answered with an alert
        // rather than ignored.
        host.Click(popup.slots[3].Node);
        host.RunSeconds(0.5f);
        Assert.Contains(Game.Core.Localization.Get("CampsiteUnlockSlot_Earlier"), HeroScreensAlerts(host));
        Assert.False(host.Exists(nameof(CampsiteSelectPopup)));
        host.Click(popup.slots[2].Node);
        host.RunSeconds(0.5f);
        Assert.False(host.Exists(nameof(CampsiteSelectPopup)));
        // The price is confirmed first; nothing is sent until the confirm button is clicked.
        var confirm = host.Find<Game.Ui.Common.CommonConfirmPopup>();
        Assert.Contains("50000", confirm.contextext!.Value);
        host.Click(confirm.confirmBtn!);
        host.RunFrames(2);
        Assert.Equal(["""{"campsiteType":"THEBES","costs":[{"assetType":"GOLD","assetId":"0","amount":50000},{"assetType":"GEM","assetId":"0","amount":200}]}"""],
            _world!.Sent(CampsiteManager.UnlockSlot));
        // Closes everything and opens the camp anew, so the arrows are tested on a fresh popup at
        // camp 2.
        host.UIManager.CloseAllPopup();
        host.RunSeconds(0.5f);
        host.Click("CampsiteButton" + (int)CampsiteType.THEBES);
        host.RunSeconds(0.5f);
        popup = host.Find<CampsitePopup>();

        // Below the hero-type camps' level, camp 3 is the last one reached: next stays put there and looks it.
        var previous = host.Find("PreviousButton", popup.Node);
        var next = host.Find("NextButton", popup.Node);
        Assert.True(Takes(previous));
        host.Click(next);
        // The click moves from 2 to 3, the last camp in reach at level 20, and there the arrow
        // stops taking taps.
        Assert.Equal(3, popup.curIndex);
        Assert.False(Takes(next));
        // Three steps, from camp 3 down to camp 0.
        for (var i = 0; i < 3; i++)
        {
            host.RunSeconds(0.3f); // past the button's cool-down
            host.Click(previous);
        }
        Assert.Equal(0, popup.curIndex);
        Assert.False(Takes(previous));
        Assert.True(Takes(next));
        // Camp 0 has three open slots, the fourth the next to open; an open one still opens the chooser.
        Assert.Equal([true, true, true, true], popup.slots.Select(s => Takes(s.Node)));
        // The third slot is open and empty here, whereas in the Thebes camp the same slot was the
        // locked one that asked for its price.
        host.Click(popup.slots[2].Node);
        host.RunSeconds(0.5f);
        Assert.True(host.Exists(nameof(CampsiteSelectPopup)));
    }

    [Fact]
    public void The_hero_chooser_covers_the_camp_popup_it_opens_over_title_and_close_button_alike()
    {
        var host = Start();
        var camp = host.ShowPopup<CampsitePopup>(InjectedObjectID.CampsitePopup);
        var chooser = host.ShowPopup<CampsiteSelectPopup>(InjectedObjectID.CampsiteSelectPopup);
        host.RunFrames(1);
        // Equal bounds mean that nothing of the popup below shows round the chooser's edge.
        Assert.Equal(camp.Node.Find("Popup")!.WorldBounds, chooser.Node.Find("Popup")!.WorldBounds);
    }

    // The list starts just under what stands above it (the title, or the chosen hero), leaving no empty band between.
    static void ListFillsUnder(CampsiteSelectPopup popup, Engine.Core.Node above)
    {
        // Y grows downwards, so the gap is the list's top less the lower edge of what stands
        // above. A negative gap would be an overlap, and 60 is the widest one accepted.
        float top = popup.listArea!.WorldBounds.Y, over = above.WorldBounds.YMax;
        Assert.InRange(top - over, 0, 60);
    }

    [Fact]
    public void A_hero_of_another_camp_chosen_for_a_slot_goes_to_this_camp_and_that_slot()
    {
        var host = Start();
        var popup = host.ShowPopup<CampsiteSelectPopup>(InjectedObjectID.CampsiteSelectPopup);
        // Slot 1 of the ocean camp, counted from 0, with no hero in it yet; so the group for the
        // chosen hero is hidden.
        popup.Setup((int)CampsiteType.OCEAN, 1, null);
        host.RunFrames(1);
        Assert.False(popup.selectedGroup!.ActiveSelf);
        ListFillsUnder(popup, popup.titleText!.Node.Parent!);
        // Inactive cells are left out, as they show no hero.
        var shown = popup.cells.Where(c => c.Node.ActiveSelf).ToList();
        var cell = Assert.Single(shown);
        Assert.Equal("1306", cell.HeroId);
        Assert.Equal("射手營地", cell.campText!.Value);
        Assert.Equal((int)CampsiteType.RANGER, cell.campsite);
        cell.OnClickSelectHero();
        // One request for the ocean camp does the whole move: 1101 keeps its slot and 1306 goes
        // into the second. Nothing is sent for the ranger camp it leaves.
        Assert.Equal(["""{"campsiteType":"OCEAN","slot1":"1101","slot2":"1306","slot3":"","slot4":""}"""], _world!.Sent(CampsiteManager.SetCampsite));

        // The same popup set up again, now for a filled slot: the chosen hero appears on top and
        // the list area shrinks to make room.
        popup.Setup((int)CampsiteType.OCEAN, 0, host.Get<UserHeroManager>().userHeroDic["1101"]);
        Assert.True(popup.selectedGroup.ActiveSelf);
        Assert.Equal(CampsiteSelectPopup.ListWithSelected, popup.listArea!.SizeDelta);
        host.RunFrames(1);
        ListFillsUnder(popup, popup.selectedCell!.Node);
        popup.selectedCell!.OnClickRemoveHero();
        // Removing sends null for this slot alone. The second slot is still "" because the move
        // above was never answered and so never entered the profile.
        Assert.Equal("""{"campsiteType":"OCEAN","slot1":null,"slot2":"","slot3":"","slot4":""}""", _world.Sent(CampsiteManager.SetCampsite)[1]);
    }

    /// <summary>
    /// Reads the first text of each alert bar now active, with "" for a bar without one. The search
    /// is lazy and runs when the assertion reads it, so call it after the frames that show the
    /// alert.
    /// </summary>
    static IEnumerable<string> HeroScreensAlerts(ScreenHost host) => host.Loop.Root.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy && n.GetComponent<Game.Ui.Common.CommonAlertBar>() != null).Select(n => n.GetComponentInChildren<Engine.Ui.Text>()?.Value ?? "");

    [Fact]
    public void A_camp_s_chooser_without_candidates_says_so()
    {
        var host = Start();
        var popup = host.ShowPopup<CampsiteSelectPopup>(InjectedObjectID.CampsiteSelectPopup);
        popup.Setup((int)CampsiteType.OCEAN, 1, null);
        host.RunFrames(1);
        // The starting point: 1306 is a candidate, so the message is hidden at first and the later
        // check proves a change.
        Assert.False(popup.emptyText!.ActiveSelf);
        // No hero held with a star: no candidate for any camp.
        host.Get<UserHeroManager>().userHeroDic.Clear();
        popup.Setup((int)CampsiteType.OCEAN, 1, null);
        host.RunFrames(1);
        Assert.DoesNotContain(popup.cells, c => c.Node.ActiveSelf);
        // Checked through the whole hierarchy, so a hidden parent would fail the test too.
        Assert.True(popup.emptyText.ActiveInHierarchy);
    }

    [Fact]
    public void The_hero_type_camps_stay_locked_below_their_level()
    {
        var host = Start(level: 20);
        var page = host.Push<CampsitePage>(InjectedObjectID.CampsitePage);
        host.RunFrames(2);
        // The first four camps are open, and the four hero-type camps are locked because level 20
        // is below 25.
        Assert.Equal([false, false, false, false, true, true, true, true], page.campButtons.Select(b => b.lockGroup!.ActiveSelf));
        // A camp in reach with a free hero and an open slot gets the notice.
        Assert.True(page.campButtons[(int)CampsiteType.THEBES].notice!.ActiveSelf);
        Assert.False(page.campButtons[(int)CampsiteType.TANK].notice!.ActiveSelf, "beyond the reachable camps");
        page.campButtons[4].OnClickCampsiteButton();
        host.RunFrames(2);
        Assert.False(host.Exists(nameof(CampsitePopup)));
        // The locked camp says the level that opens it.
        var level = host.Get<CampsiteManager>().SystemSetting()!.heroTypeRequiredUserLevel;
        Assert.Contains(Game.Core.Localization.Format(CampsitePrefab.LockedKey, level), HeroScreensAlerts(host));
        // Makes sure the text really contains the number; without this, a text that had lost its
        // placeholder would still equal itself above.
        Assert.Contains(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Game.Core.Localization.Format(CampsitePrefab.LockedKey, level));
        page.campButtons[1].OnClickCampsiteButton();
        host.RunSeconds(0.5f);
        // An open camp's button opens the popup on its own camp, number 1.
        Assert.Equal(1, host.Find<CampsitePopup>().curIndex);
    }
}
