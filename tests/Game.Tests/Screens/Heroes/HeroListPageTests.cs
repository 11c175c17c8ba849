using Engine.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;

namespace Game.Tests.Screens.Heroes;

/// <summary>The hero list over the demo tables and the demo player's heroes: tabs, order, cards, taps and the activation.</summary>
[Collection(CoreStatics.Name)]
public sealed class HeroListPageTests
{
    static HeroListHeroCell Card(ScreenHost host, string heroId) =>
        host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<HeroListHeroCell>())
            .First(c => c != null && c.Node.ActiveInHierarchy && c.heroSetting?.heroId == heroId)!;

    static IEnumerable<HeroListHeroCell> Cards(ScreenHost host) =>
        host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<HeroListHeroCell>()).Where(c => c != null && c.Node.ActiveInHierarchy)!;

    [Fact]
    public void Every_active_hero_is_listed_in_display_order_and_a_tab_shows_its_camp_once()
    {
        var world = new HeroScreensWorld();
        using var host = world.Host();
        var page = HeroScreensWorld.OpenList(host);
        var rows = host.Get<HeroSettingManager>().ConfigMap.Values.ToList();
        Assert.Equal(rows.Count(r => r.active), page.Shown.Count);
        Assert.DoesNotContain(page.Shown, r => r.heroId == "1110"); // not released
        Assert.Equal(page.SortHeroList(rows.Where(r => r.active)).Select(r => r.heroId), page.Shown.Select(r => r.heroId));
        // The formation's heroes first (whatever their rarity), in rarity then id order: 1203 R, 1002 SR, 1101 SR, 1001 SSR, 1202 UR.
        Assert.Equal(["1203", "1002", "1101", "1001", "1202"], page.Shown.Take(5).Select(r => r.heroId));
        Assert.True(Cards(host).Count() < page.Shown.Count); // the grid recycles a screenful of cards

        page.SwitchTab((int)Campsite.OCEAN);
        host.RunSeconds(0.5f);
        Assert.All(page.Shown, r => Assert.Equal(Campsite.OCEAN, r.campsite));
        var ocean = page.Shown;
        page.SwitchTab((int)Campsite.OCEAN); // the tab shown: nothing
        host.RunSeconds(0.5f);
        Assert.Same(ocean, page.Shown);
        page.SwitchTab((int)Campsite.UNKNOWN); // a camp without heroes keeps the cards but becomes the tab
        host.RunSeconds(0.5f);
        Assert.Same(ocean, page.Shown);
        Assert.Equal((int)Campsite.UNKNOWN, page.curTabIndex);
        page.Setup(); // once per page
        host.RunSeconds(0.5f);
        Assert.Same(ocean, page.Shown);
    }

    [Fact]
    public void A_hero_not_owned_is_grey_without_the_mark_and_its_tap_opens_its_info_page()
    {
        using var host = new HeroScreensWorld().Host();
        var page = HeroScreensWorld.OpenList(host);
        page.SwitchTab((int)Campsite.OCEAN);
        host.RunSeconds(0.8f);
        var card = Card(host, "1205");
        Assert.True(card.IsLocked);
        Assert.False(card.canBeUnlockGroup!.ActiveSelf);
        Assert.Equal("0/10", card.fragmentProgressText!.Value);
        Assert.True(card.PictureGrey);

        host.Click(card.Node);
        host.RunSeconds(0.8f);
        var info = Assert.IsType<HeroInfoPage>(host.UIManager.CurrentPage);
        Assert.Equal("1205", info.curHeroSetting.Value!.heroId);
        Assert.DoesNotContain(host.Wire.SentNames, n => n.StartsWith("Hero:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_activatable_card_sends_the_activation_and_the_reply_turns_it_and_plays_the_entrance()
    {
        using var host = new HeroScreensWorld().Host();
        var page = HeroScreensWorld.OpenList(host);
        var card = Card(host, "1004");
        Assert.True(card.canBeUnlockGroup!.ActiveSelf); // star 0 with 12 of the 10 fragments
        Assert.Equal("12/10", card.fragmentProgressText!.Value); // against the activation it is marked for

        host.Click(card.Node);
        host.Click(card.Node); // one hero request at a time
        Assert.Single(host.Wire.Sent, s => s.name == UserHeroManager.ActivateHeroEvent && s.payload.GetProperty("heroId").GetString() == "1004");
        Assert.False(page.spineHolder!.ActiveSelf);

        HeroScreensWorld.Reply(host, UserHeroManager.ActivateHeroEvent, new UserHero { heroId = "1004", rarity = HeroRarity.R, star = 1, grade = 0, itemValue = 2 });
        Assert.False(card.IsLocked); // in place, without rebuilding the list
        Assert.False(card.canBeUnlockGroup.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.True(page.spineHolder.ActiveSelf);
        Assert.Equal("HeroBG1004_Lv1", page.spineObject!.Name);
        Assert.Equal(0, UiFx.FadeAlpha(page.spineObject)); // until the entrance starts, after 0.2 s
        host.RunSeconds(0.3f);
        Assert.Equal("encounter", page.spine!.Player.GetCurrent(0)!.Animation);
        Assert.Equal(1, UiFx.FadeAlpha(page.spineObject));
        Assert.False(page.spineBtn!.ActiveSelf);
        host.RunSeconds(2f);
        Assert.Equal(("idle", true), (page.spine.Player.GetCurrent(0)!.Animation, page.spine.Player.GetCurrent(0)!.Loop));
        Assert.True(page.spineBtn.ActiveSelf);

        host.Click(page.spineBtn);
        host.RunFrames(2);
        Assert.Null(page.spineObject);
        Assert.False(page.spineBtn.ActiveSelf);
    }

    [Fact]
    public void A_recycled_card_follows_the_row_it_scrolls_to()
    {
        using var host = new HeroScreensWorld().Host();
        var page = HeroScreensWorld.OpenList(host);
        var first = Card(host, "1203");
        page.scrollRect!.VerticalNormalizedPosition = 0; // to the end of the list
        host.RunFrames(3);
        Assert.NotEqual("1203", first.heroSetting!.heroId);
        var now = first.heroSetting.heroId!;
        var shown = first.fragmentProgressText!.Value;

        // The row it left changes: the card does not; its new row changes: the card does.
        HeroScreensWorld.Reply(host, UserHeroManager.GradeUpEvent, new UserHero { heroId = "1203", rarity = HeroRarity.R, star = 1, grade = 1, itemValue = 3 });
        Assert.Equal(shown, first.fragmentProgressText.Value);
        HeroScreensWorld.Reply(host, UserHeroManager.GradeUpEvent, new UserHero { heroId = now, rarity = first.heroSetting.rarity, star = 0, itemValue = 7 });
        Assert.StartsWith("7/", first.fragmentProgressText.Value);

        // A tap goes to its new row too.
        host.RunSeconds(0.5f);
        host.Click(first.Node);
        host.RunSeconds(0.8f);
        Assert.Equal(now, Assert.IsType<HeroInfoPage>(host.UIManager.CurrentPage).curHeroSetting.Value!.heroId);
    }
}
