/*
 * Covers the hero gallery from its rules to its screens. The first tests call GalleryRules
 * directly with rows made by Row, or with the records of a HeroesWorld, to check mode, hint and
 * card state. The later ones open the page with Open, pick a hero through Card and follow a claim
 * from the button, through the message sent, to the server's reply. Each test that needs a world
 * makes and disposes its own, and the heroes 1001, 1002 and 1003 stand for a claimed, a claimable
 * and a not yet owned hero.
 */
using System.Text.Json.Nodes;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes.Gallery;
using Game.Settings;
using Game.Tests.Core;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the
/// localization texts that LocalizationScope replaces are read through a static class.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GalleryTests
{
    /// <summary>
    /// The original rarity is SR in each row, so a row with SSR or UR describes a hero who has been
    /// promoted.
    /// </summary>
    static HeroGallerySetting Row(int level, HeroRarity rarity, int star) => new() { level = level, rarity = rarity, star = star, oriRarity = HeroRarity.SR };

    [Fact]
    public void The_detail_mode_follows_the_rows_and_a_rarity_without_rows_is_the_top()
    {
        // Two rows mean an upgrade from the first to the second. One row means an unlock if its
        // level is 1 and the top otherwise, and no rows also count as the top.
        Assert.Equal(GalleryDetailMode.Upgrade, GalleryRules.Mode([Row(2, HeroRarity.SR, 2), Row(3, HeroRarity.SR, 3)]).mode);
        Assert.Equal(3, GalleryRules.Mode([Row(2, HeroRarity.SR, 2), Row(3, HeroRarity.SR, 3)]).next!.level);
        // The pattern takes the tuple apart so that the next row's level can be compared instead
        // of the row object. It matches any tuple, so the default branch is there for the
        // compiler.
        Assert.Equal((GalleryDetailMode.Unlock, 1), GalleryRules.Mode([Row(1, HeroRarity.SR, 1)]) is var (m, n) ? (m, n!.level) : default);
        Assert.Equal((GalleryDetailMode.Max, (HeroGallerySetting?)null), GalleryRules.Mode([Row(20, HeroRarity.UR, 5)]));
        Assert.Equal((GalleryDetailMode.Max, (HeroGallerySetting?)null), GalleryRules.Mode([]));
    }

    /// <summary>
    /// The first three values are the claimed row, the next three the row after it. The hint names
    /// the first difference that matters: a star count of 3, a promotion to SSR, or 7 - 5 = 2
    /// awakenings at UR. If rarity and stars are both equal, nothing can be named and ??? appears.
    /// Blue means the step can be taken, red that it cannot.
    /// </summary>
    [Theory]
    [InlineData(2, HeroRarity.SR, 2, 3, HeroRarity.SR, 3, true, "<#0486DC>雷諾達到3星後可升級")]
    [InlineData(5, HeroRarity.SR, 5, 6, HeroRarity.SSR, 5, false, "<#FF0000>雷諾晉升至SSR後可升級")]
    [InlineData(10, HeroRarity.UR, 5, 11, HeroRarity.UR, 7, true, "<#0486DC>雷諾再覺醒2次後可升級")]
    [InlineData(4, HeroRarity.SR, 4, 5, HeroRarity.SR, 4, true, "<#0486DC>???")]
    public void The_hint_names_what_the_next_level_asks(int l1, HeroRarity r1, int s1, int l2, HeroRarity r2, int s2, bool can, string hint)
    {
        // The expected hints are the wording of the game's own text table, so editing those
        // entries there breaks this test.
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(HeroesWorld.Root, "content", "Native", "Assets", "Localization.csv")));
        Assert.Equal(hint, GalleryRules.Hint(GalleryDetailMode.Upgrade, [Row(l1, r1, s1), Row(l2, r2, s2)], can, "雷諾"));
        // The unlock hints do not depend on the case's values; they are simply checked again with
        // each one.
        Assert.Equal("<#FF0000>擁有雷諾後即可解鎖圖鑑", GalleryRules.Hint(GalleryDetailMode.Unlock, [Row(1, HeroRarity.SR, 1)], false, "雷諾"));
        Assert.Equal("<#0486DC>已擁有雷諾，可解鎖圖鑑", GalleryRules.Hint(GalleryDetailMode.Unlock, [Row(1, HeroRarity.SR, 1)], true, "雷諾"));
    }

    [Fact]
    public void Cards_show_what_each_hero_has_claimed_and_can_claim()
    {
        using var world = new HeroesWorld();
        var gallery = world.Get<HeroGalleryManager>();
        var heroes = world.Get<HeroSettingManager>();
        var users = world.Get<UserHeroManager>();
        // A hero without a gallery record counts as level 0, which is how an unclaimed card comes
        // about.
        GalleryCardState Card(string id) => GalleryRules.Card(heroes.GetSetting(id)!, users.GetUserHero(id), gallery.userRecords.GetValueOrDefault(id)?.level ?? 0, gallery);

        var owned = Card("1001"); // SSR three stars, level 2 claimed: level 3 is reached
        Assert.Equal((2, true, false, "HeroGalleryDetailPopupUpgradeButton", 2), (owned.recordLevel, owned.canUpgrade, owned.locked, owned.noticeKey, owned.stars));
        // The card holds the claimed row and the one after it, the pair that the upgrade mode
        // works from.
        Assert.Equal([2, 3], owned.gallerySettings.Select(r => r.level));
        var unclaimed = Card("1002");
        Assert.Equal((0, true, false, "HeroGalleryDetailPopupUnlockButton"), (unclaimed.recordLevel, unclaimed.canUpgrade, unclaimed.locked, unclaimed.noticeKey));
        // The two flags differ: isLocked is true here because nothing has been claimed, while
        // locked is false because the hero is owned.
        Assert.True(unclaimed.isLocked);
        var notOwned = Card("1003");
        Assert.Equal((false, true), (notOwned.canUpgrade, notOwned.locked));
        Assert.Equal([1], notOwned.gallerySettings.Select(r => r.level)); // its detail is the unlock it waits for
        var shardsOnly = Card("1301"); // in the roster without a star
        Assert.True(shardsOnly.locked);
    }

    [Fact]
    public void The_banners_caption_stands_clear_of_the_heroes_on_it()
    {
        using var world = new HeroesWorld();
        world.Screen.Push<GalleryPage>(InjectedObjectID.GalleryPage);
        world.Screen.RunSeconds(0.6f);
        var banner = world.Screen.Find<GalleryPage>().Node.DescendantsAndSelf().Single(n => n.Name == "HeroGalleryButton");
        var caption = banner.Children.Single(n => n.Name == "Caption").GetComponent<Engine.Ui.Text>()!;
        var heroes = banner.Children.Where(n => n.Name.StartsWith("Hero", StringComparison.Ordinal)).ToList();
        // Checking the count first matters, since Assert.All passes on an empty list and renamed
        // hero nodes would otherwise go unnoticed.
        Assert.Equal(3, heroes.Count);
        Assert.All(caption.GetGlyphScreenRects(), g => Assert.All(heroes, h => Assert.False(g.screen.Overlaps(h.WorldBounds), $"{caption.VisibleText}: a glyph at {g.screen} over {h.Name} at {h.WorldBounds}")));
    }

    /// <summary>
    /// Setup has to follow the push to fill the page, and the 0.6 seconds let it settle before
    /// cards are looked up.
    /// </summary>
    static HeroGalleryPage Open(HeroesWorld world)
    {
        var page = world.Screen.Push<HeroGalleryPage>(InjectedObjectID.HeroGalleryPage);
        page.Setup();
        world.Screen.RunSeconds(0.6f);
        return page;
    }

    /// <summary>
    /// Finds a card by the hero it shows at the moment, so the hero must belong to the camp on
    /// screen. A card may have no hero yet, hence the null check.
    /// </summary>
    static HeroGalleryPrefab Card(HeroesWorld world, string heroId) => world.Screen.Find<HeroGalleryPrefab>(c => c.heroSetting?.heroId == heroId);

    [Fact]
    public void The_page_lists_a_camp_and_keeps_the_camp_shown_when_chosen_again()
    {
        using var world = new HeroesWorld();
        var page = Open(world);
        Assert.Equal(Campsite.OLYMPUS, page.curCampsite);
        Assert.Equal("已解鎖 1/10", page.unlockedCountText!.Value);
        Assert.True(Card(world, "1002").notice!.ActiveSelf);
        Assert.True(Card(world, "1003").lockedGroup!.ActiveSelf);
        // The list object is kept to compare by reference: the same object means the page did not
        // rebuild its list, a different one means it did.
        var list = page.scrollView!.dataList;
        page.SwitchCampsite(Campsite.OLYMPUS);
        Assert.Same(list, page.scrollView.dataList);
        // Sets the tab bar's value instead of calling SwitchCampsite, so the link from tab to page
        // is tested too.
        page.tabBar!.curTabbar!.Value = page.tabBar.cells.Single(c => c.index == (int)Campsite.OCEAN);
        world.Screen.RunFrames(2);
        Assert.Equal(Campsite.OCEAN, page.curCampsite);
        Assert.NotSame(list, page.scrollView.dataList);
        Assert.Equal("已解鎖 1/10", page.unlockedCountText.Value); // 1202 claimed of the camp's ten
    }

    [Fact]
    public void A_claim_is_sent_only_when_it_can_be_made_and_its_reply_unlocks_the_card_and_refreshes_the_popup()
    {
        using var world = new HeroesWorld();
        Open(world);
        // 1003 is not owned: its popup still opens, but with the button disabled, and a click must
        // send nothing.
        Card(world, "1003").OnClickButton();
        world.Screen.RunSeconds(0.5f);
        var locked = world.Screen.Find<HeroGalleryDetailPopup>();
        Assert.Equal((GalleryDetailMode.Unlock, true), (locked.mode, locked.unlockButton!.GetComponent<Game.Ui.CommonButton>()!.isDisabled));
        Assert.Equal(["0", "0", "0", "0"], locked.statBars.Select(b => b.valueText!.Value));
        Assert.Contains("後即可解鎖圖鑑", locked.heroHintsText!.Value);
        world.Screen.Click("UnlockButton");
        Assert.Empty(world.Sent(HeroGalleryManager.ClaimHero));
        // The first popup must be gone before the next card is opened, or the search by type below
        // could return the wrong one.
        world.Screen.UIManager.CloseAllPopup();
        world.Screen.RunSeconds(0.5f);

        var card = Card(world, "1002");
        card.OnClickButton();
        world.Screen.RunSeconds(0.5f);
        var popup = world.Screen.Find<HeroGalleryDetailPopup>();
        Assert.Equal((GalleryDetailMode.Unlock, true, false), (popup.mode, popup.unlockButton!.ActiveSelf, popup.upgradeButton!.ActiveSelf));
        Assert.Equal(["0", "0", "0", "0"], popup.statBars.Select(b => b.valueText!.Value)); // nothing claimed yet
        // The name is looked up in the loaded texts, so this expectation survives a renamed hero
        // but not a reworded hint.
        Assert.Equal("<#0486DC>已擁有" + Game.Core.Localization.Get("hero_name_1002") + "，可解鎖圖鑑", popup.heroHintsText!.Value);
        Assert.False(popup.unlockButton.GetComponent<Game.Ui.CommonButton>()!.isDisabled);
        world.Screen.Click("UnlockButton");
        // The whole message is compared as raw text, so the order of its fields counts as well.
        Assert.Equal("""{"heroId":"1002","level":1}""", Assert.Single(world.Sent(HeroGalleryManager.ClaimHero)).GetRawText());
        Assert.False(card.lockedGroup!.ActiveSelf);

        // The server's answer, not the click, moves the record: level 1 is now claimed, so the
        // open popup turns from unlock to upgrade with level 2 next.
        world.Receive(HeroGalleryManager.ClaimHero, new { heroId = "1002", level = 1 });
        world.Screen.RunFrames(2);
        Assert.Equal(1, card.recordLevel);
        Assert.Equal(GalleryDetailMode.Upgrade, popup.mode);
        Assert.Equal(2, popup.nextSetting!.level);
        // A stat the claimed level gives shows what it gives, half points too: none reads as nothing.
        var claimed = world.Get<HeroGalleryManager>().GetHeroGalleryStatDict("1002", 1).Values.ToList();
        // Bars and values are paired by position, so the order of the stat bars must match that of
        // the stat dictionary. A value of 0.5 must not read as 0, while a true 0 may.
        Assert.All(popup.statBars.Select((b, i) => (text: b.valueText!.Value, value: claimed[i])), s => Assert.True(s.value == 0 || s.text != "0", s.text));
        Assert.NotNull(world.Screen.Find<Game.Ui.Common.FormationLevelUpEffect>());
    }

    [Fact]
    public void A_claim_counts_at_once_and_its_toast_shows_what_the_level_added()
    {
        using var world = new HeroesWorld();
        var page = Open(world);
        Assert.Equal("已解鎖 1/10", page.unlockedCountText!.Value);
        // The claim arrives here without a click having asked for it, so the count must follow the
        // server's message alone.
        world.Receive(HeroGalleryManager.ClaimHero, new { heroId = "1002", level = 1 });
        world.Screen.RunFrames(2);
        Assert.Equal("已解鎖 2/10", page.unlockedCountText.Value);

        // 1001 had level 2; level 3 adds the difference of the two rows, not level 3's total.
        var gallery = world.Get<HeroGalleryManager>();
        var (two, three) = (gallery.GetHeroGalleryStatDict("1001", 2), gallery.GetHeroGalleryStatDict("1001", 3));
        world.Receive(HeroGalleryManager.ClaimHero, new { heroId = "1001", level = 3 });
        world.Screen.RunFrames(2);
        // The toast of the first claim may still be in the tree, so the last one found is taken as
        // the newest.
        var toast = world.Screen.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<Game.Ui.Common.FormationLevelUpEffect>()).OfType<Game.Ui.Common.FormationLevelUpEffect>().Last();
        // Inactive texts are included so that a line not yet shown is found too, and the plus sign
        // separates gains from labels.
        var lines = toast.Node.GetComponentsInChildren<Engine.Ui.Text>(includeInactive: true).Select(t => t.Value).Where(v => v.Contains('+')).ToList();
        // The cast drops the fraction, so a gain of 12.5 is looked for as +12 and one of 0.5 would
        // come to 0.
        var hp = (long)(three[StatType.HP] - two[StatType.HP]);
        Assert.Contains(lines, l => l.StartsWith("生命") && l.EndsWith("+" + hp));
        Assert.DoesNotContain(lines, l => l.EndsWith("+" + (long)three[StatType.HP]));
        Assert.DoesNotContain(lines, l => l.EndsWith("+0")); // half a point is no whole point to show
        Assert.Equal("已解鎖 2/10", page.unlockedCountText.Value); // a second level of a counted hero

        // With level 3 claimed, 1001 has reached no further row: its upgrade cannot act and looks so.
        Card(world, "1001").OnClickButton();
        world.Screen.RunSeconds(0.5f);
        var popup = world.Screen.Find<HeroGalleryDetailPopup>();
        // The mode stays Upgrade because a next row exists; what is missing is the hero's reaching
        // it, which shows in the disabled button and the red hint.
        Assert.Equal(GalleryDetailMode.Upgrade, popup.mode);
        Assert.True(popup.upgradeButton!.GetComponent<Game.Ui.CommonButton>()!.isDisabled);
        Assert.StartsWith("<#FF0000>", popup.heroHintsText!.Value);
        world.Screen.Click("UpgradeButton");
        // Looks for level 4 in particular, the claim this click would send if the disabled button
        // let it through.
        Assert.DoesNotContain(world.Sent(HeroGalleryManager.ClaimHero), s => s.GetRawText().Contains("\"level\":4"));
    }

    [Fact]
    public void A_refused_claim_shows_the_server_s_text()
    {
        using var world = new HeroesWorld();
        // Opened after the world so that this small table is the one in force. The refusal carries
        // a key, and the alert must show the text found under it.
        using var texts = new LocalizationScope("key,cn\nGallery_AlreadyClaimed,這個等級已經領取過了\n");
        Open(world);
        Card(world, "1002").OnClickButton();
        world.Screen.RunSeconds(0.5f);
        world.Screen.Click("UnlockButton");
        // Refuses a claim that is already on its way, so it has to come after the click.
        world.Screen.Refuse(HeroGalleryManager.ClaimHero, "Gallery_AlreadyClaimed");
        world.Screen.RunFrames(2);
        Assert.Contains("這個等級已經領取過了", HeroScreens.Alerts(world.Screen));
    }

    [Fact]
    public void A_hero_at_the_top_and_a_rarity_without_rows_show_the_top_with_no_buttons()
    {
        using var world = new HeroesWorld();
        var popup = world.Screen.ShowPopup<HeroGalleryDetailPopup>(InjectedObjectID.HeroGalleryDetailPopup);
        // Passing no rows straight to Setup gives the top state without needing a hero who has
        // really claimed everything.
        popup.Setup("1001", [], true, null);
        Assert.Equal(GalleryDetailMode.Max, popup.mode);
        // All three parts must be hidden; a single active one fails the line.
        Assert.False(popup.unlockButton!.ActiveSelf || popup.upgradeButton!.ActiveSelf || popup.rightHeroIconGroup!.ActiveSelf);
        Assert.Equal("<#0486DC>圖鑑已達最高等級", popup.heroHintsText!.Value);
        // Calls the handler directly, since the hidden button cannot be clicked: the handler
        // itself must refuse to send when there is no next row.
        popup.OnClickUpgradeButton();
        Assert.Empty(world.Sent(HeroGalleryManager.ClaimHero));
        Assert.False(popup.leftHeroIcon!.Node.ActiveSelf, "no row, no hero: an empty frame");

        // At the top the one row left is the hero's own: its icon shows.
        var galleries = world.Screen.Get<HeroGalleryManager>();
        // Searches levels 1 to 99 for the highest with a row, so the test follows the table when
        // levels are added. Last throws if the hero has no row.
        var top = Enumerable.Range(1, 99).Last(level => galleries.GetHeroGallerySetting("1001", level) != null);
        // The level was chosen because it has a row, so the empty branch serves the null check.
        // One row above level 1 gives Max again, this time with a hero to show.
        popup.Setup("1001", galleries.GetHeroGallerySetting("1001", top) is { } row ? [row] : [], true, null);
        Assert.Equal(GalleryDetailMode.Max, popup.mode);
        Assert.True(popup.leftHeroIcon.Node.ActiveSelf);
        Assert.Equal("1001", popup.leftHeroIcon.heroId);
    }
}
