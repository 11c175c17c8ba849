/*
 * Checks the exchange popup on its icon, border, PVP border and leader tabs, from the choices
 * listed to the label or button offered for the selected one. Open builds a world with small hero
 * and gadget tables, gives the player some heroes and one border, and sets the popup up on the
 * wanted tab. Tests then switch tabs or pick cells and read the popup's fields and the requests
 * sent. Expected orders and ownership rest on the data in Open, so a change there reaches every
 * test here.
 */
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Social.Profile;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Screens.Home;
using Game.Ui.Common.Players;
using static Game.Screens.Social.Profile.PlayerInfoExchangePopup;

namespace Game.Tests.Screens.Social.Profile;

/// <summary>The exchange popup driven headless over the generated sprite maps: each tab's choices, ownership, the preview and the use button.</summary>
[Collection(CoreStatics.Name)]
public sealed class ExchangePopupTests
{
    static (SocialWorld w, PlayerInfoExchangePopup popup) Open(TableTag tab, int icon = 0)
    {
        var profile = HomeWorld.Player(20, 6, 2);
        profile.icon = icon;
        profile.iconBorder = 0;
        profile.leaderId = "1101";
        var w = new SocialWorld(o =>
        {
            // The rows are not in id order, so a sorted list can be told from the file's order.
            // 1999 is inactive and must stay out of the leader list.
            o.SettingsFiles["/ConfigData/HeroSettings.json"] = """
                [{"heroId":"1207","active":true},{"heroId":"1101","active":true},{"heroId":"1203","active":true},{"heroId":"1999","active":false}]
                """;
            // Tag 0 puts border 2 on the ordinary border tab; tag 1 puts 5 and 6 on the PVP tab.
            o.SettingsFiles["/ConfigData/GadgetSetting.json"] = """[{"id":"2","tag":0},{"id":"5","tag":1},{"id":"6","tag":1}]""";
        }, profile: profile);
        w.Host.Settings<HeroSettingManager>();
        w.Host.Settings<GadgetSettingManager>();
        var heroes = w.Host.Get<UserHeroManager>();
        heroes.userHeroDic["1101"] = new UserHero { heroId = "1101", star = 3 };
        // A record with star 0 does not count as owning the hero for the leader list. 1203 has no
        // record at all, so 1101 is the only hero that can lead.
        heroes.userHeroDic["1207"] = new UserHero { heroId = "1207", star = 0 };
        w.Host.Get<GameAccountManager>().HandleGadgetUpdates(new UserGadget { border = ["2"] });
        var popup = w.Host.ShowPopup<PlayerInfoExchangePopup>(InjectedObjectID.PlayerInfoExchangePopup);
        popup.Setup(tab);
        w.Host.RunFrames(3);
        return (w, popup);
    }

    /// <summary>
    /// Visible cells in list order, so an index here matches the place in the scroll's data as long
    /// as no cell before it is hidden.
    /// </summary>
    static List<Game.Ui.Common.Players.PlayerIconSlot> Cells(Game.Ui.Lists.UIScrollModule scroll) =>
        scroll.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<PlayerIconSlot>()!).ToList();

    [Fact]
    public void Icon_0_opens_on_hero_1207_and_the_icon_tab_marks_every_owned_portrait_seen()
    {
        var (w, popup) = Open(TableTag.Icon);
        using var _ = w;
        // The profile stores icon 0, and the popup takes that as portrait 1207.
        Assert.Equal(1207, popup._currIconId);
        Assert.Equal((true, TableTag.Icon, 1), (popup.ready, popup._currTableTag, popup.tableTabBar!.curTabbar!.Value!.index));
        Assert.True(popup.table_2!.ActiveSelf);
        Assert.True(popup.usedLabel!.ActiveSelf); // 1207 is the one in use
        Assert.False(popup.useBtn!.ActiveSelf);
        Assert.False(w.Host.Get<UserHeroManager>().CheckNewHeroIcon());
        Assert.False(popup.iconTabNotice!.ActiveSelf);

        Cells(popup.playerIconScroll!)[0].Node.GetComponent<ExchangeCell>()!.OnClick(); // 1101
        Assert.True(popup.useBtn.ActiveSelf);
        w.Host.Click("UseBtn");
        Assert.Equal(1101, w.Sent(GameAccountManager.UpdateIconEvent).Single().GetProperty("iconId").GetInt32());
        // The test has sent no reply yet: the label and the mark move on the tap itself.
        Assert.True(popup.usedLabel.ActiveSelf);
        Assert.True(Cells(popup.playerIconScroll!)[0].usingObj!.ActiveSelf); // the in-use mark moved
    }

    [Fact]
    public void A_border_not_owned_is_grey_and_offers_only_the_not_owned_label_and_pvp_borders_have_their_own_tab()
    {
        var (w, popup) = Open(TableTag.Border);
        using var _ = w;
        var borders = Cells(popup.playerIconBorderScroll!);
        // Border 0 is listed although the gadget table has no row for it; 5 and 6 are held back
        // for the PVP tab.
        Assert.Equal(["Frame_Avatar_00", "Frame_Avatar_02"], popup.playerIconBorderScroll!.dataList.Cast<string>());
        Assert.True(borders[0].usingObj!.ActiveSelf);
        // An owned border keeps its plain white tint. The PVP border below, which is not owned,
        // must have another colour.
        Assert.Equal(Engine.Core.Color.White, borders[1].playerIcon!.frame!.Color);
        // the border previewed on the right takes no tap; the others do, and a tap moves that with the preview
        static bool[] Tappable(List<PlayerIconSlot> cells) => cells.Select(c => c.commonButton!.Enabled).ToArray();
        Assert.Equal([false, true], Tappable(borders));
        w.Host.Click(borders[1].Node);
        // On this tab the selected id is the border's own number: the list has two entries, so 2
        // cannot be an index.
        Assert.Equal(2, popup._currSelectedId);
        Assert.Equal([true, false], Tappable(borders));

        popup.tableTabBar!.curTabbar!.Value = popup.tableTabBar.cells[(int)TableTag.PVP];
        w.Host.RunFrames(2);
        Assert.Equal(["Frame_Avatar_05", "Frame_Avatar_06"], popup.playerIconBorderScroll.dataList.Cast<string>());
        var pvp = Cells(popup.playerIconBorderScroll);
        Assert.NotEqual(Engine.Core.Color.White, pvp[0].playerIcon!.frame!.Color);
        pvp[0].Node.GetComponent<ExchangeCell>()!.OnClick();
        Assert.True(popup.notOwnedLabel!.ActiveSelf);
        Assert.False(popup.useBtn!.ActiveSelf || popup.usedLabel!.ActiveSelf);
        // A border the table does not know is an ordinary one.
        Assert.Equal(Game.Settings.GadgetTagType.NORMAL, ExchangeRules.TabOf(7, w.Host.Get<GadgetSettingManager>()));
    }

    [Fact]
    public void The_leader_list_shows_heroes_not_owned_first_then_owned_each_by_id_and_only_an_owned_one_can_lead()
    {
        var (w, popup) = Open(TableTag.LeaderId);
        using var _ = w;
        // 1203 and 1207 are not owned and come first by id, then the owned 1101, although its id
        // is the lowest.
        Assert.Equal(["1203", "1207", "1101"], popup._leaderIdList.Select(h => h.heroId)); // 1207 has no star: not owned
        // On the leader tab the selected id is a place in the list: 1101 stands at index 2.
        Assert.Equal(2, popup._currSelectedId); // the current leader
        Assert.True(popup.rightSpineGroup!.ActiveSelf);
        Assert.True(popup.usedLabel!.ActiveSelf);
        // Index 0 is 1203, a hero the player has no record of.
        popup.UpdateContent((int)TableTag.LeaderId, 0);
        Assert.True(popup.notOwnedLabel!.ActiveSelf);
        Assert.False(popup.useBtn!.ActiveSelf);
        Assert.Equal("1203", popup.heroSpineLoader!.currentHeroId);
    }

    [Fact]
    public void The_leader_tab_drops_the_border_tab_s_lines()
    {
        var (w, popup) = Open(TableTag.Border);
        using var _ = w;
        // The line must hold text first, or finding it empty after the switch would prove nothing.
        Assert.NotEqual("", popup.remainTimeLabel!.Value);
        // The tab is found by its index value, not by its place in cells.
        popup.tableTabBar!.curTabbar!.Value = popup.tableTabBar.cells.First(c => c.index == (int)TableTag.LeaderId);
        w.Host.RunFrames(2);
        Assert.Equal(("", "", ""), (popup.descriptionLabel!.Value, popup.contentText!.Value, popup.remainTimeLabel.Value));
        Assert.NotEqual("", popup.heroNameText!.Value);
    }
}
