/*
 * Checks the support page's menu: which entries are open, locked or disabled, how they come in,
 * what a tap on each does, and the perspective projection the menu is drawn and hit with. The lock
 * rule and the projection are tested as plain calls, the rest through a HeroesWorld that runs the
 * screen and records the requests sent. The menu lives on a perspective layer and not inside the
 * page, so the tests also follow its life: hidden while another page covers it, destroyed when its
 * page closes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Heroes;
using Game.Screens.Heroes.Gallery;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

[Collection(CoreStatics.Name)]
public sealed class SupportTests
{
    /// <summary>
    /// The flag is the answer given for every function lock. It decides only for the gallery and
    /// the campsite; the last three rows pass the answer that speaks against the expected state, so
    /// they show it is ignored there.
    /// </summary>
    [Theory]
    [InlineData(SupportEntry.Gallery, true, SupportEntryState.Open)]
    [InlineData(SupportEntry.Gallery, false, SupportEntryState.LockedWithAlert)]
    [InlineData(SupportEntry.Campsite, true, SupportEntryState.Open)]
    [InlineData(SupportEntry.Campsite, false, SupportEntryState.LockedWithAlert)]
    [InlineData(SupportEntry.SpiritList, true, SupportEntryState.Disabled)] // whatever the progress
    [InlineData(SupportEntry.Talisman, true, SupportEntryState.Disabled)]
    [InlineData(SupportEntry.HeroList, false, SupportEntryState.Open)]
    public void The_entries_follow_their_function_locks(SupportEntry entry, bool active, SupportEntryState state) =>
        Assert.Equal(state, SupportRules.State(entry, _ => active));

    /// <summary>
    /// Runs for a second after Setup so that the entrance is over and the entries can be read and
    /// tapped.
    /// </summary>
    static SupportPage Open(HeroesWorld world)
    {
        var page = world.Screen.Push<SupportPage>(InjectedObjectID.SupportPage);
        page.Setup();
        world.Screen.RunSeconds(1f);
        return page;
    }

    [Fact]
    public void Each_entry_waits_hidden_for_its_turn_to_come_in_and_then_stands_at_rest()
    {
        using var world = new HeroesWorld();
        var page = world.Screen.Push<SupportPage>(InjectedObjectID.SupportPage);
        // Set up by hand because the Open helper would already have run past the entrance under
        // test.
        page.Setup();
        world.Screen.RunFrames(1);
        // Only the first EntranceCount buttons are looked at. The list is fixed here, so the later
        // check reads the same nodes.
        var buttons = page.menu!.menuButtons.Take(SupportPage.EntranceCount).Select(b => b.tweenAniamtor!.Node).ToList();
        // The last one's turn is half a second away: it is not drawn at rest meanwhile.
        Assert.Equal(0, UiFx.Fade(buttons[^1]).Alpha);
        world.Screen.RunSeconds(1.5f);
        Assert.All(buttons, b => Assert.Equal(1, UiFx.Fade(b).Alpha));
    }

    // The demo player is at 6-2: the gallery is open, the campsite (7-6) is not.
    [Fact]
    public void The_menu_stands_on_the_perspective_layer_with_the_locks_of_the_player()
    {
        using var world = new HeroesWorld();
        var page = Open(world);
        var menu = page.menu!;
        // The menu's parent is the shared layer, so hiding or closing the page does not by itself
        // hide or remove the menu.
        Assert.Same(world.Screen.UIManager.perspective, page.menuObj!.Parent);
        Assert.False(menu.galleryButton!.lockGroup!.ActiveSelf);
        Assert.True(menu.campsiteButton!.lockGroup!.ActiveSelf);
        Assert.Equal("通關 7-6 開放", menu.campsiteButton.lockText!.Value);
        Assert.False(menu.campsiteButton.button!.isDisabled); // stays tappable, to tell why
        Assert.True(menu.spiritListButton!.button!.isDisabled);
        Assert.Equal("尚未開放", menu.talismanButton!.lockText!.Value);
        // A locked entry's reason stands alone where its line and chevron were; an open one shows them.
        foreach (var (entry, locked) in new[] { (menu.galleryButton, false), (menu.campsiteButton, true), (menu.talismanButton, true) })
            foreach (var part in new[] { "Caption", "Chevron" })
                Assert.Equal(!locked, entry.Node.Children.First(n => n.Name == part).ActiveInHierarchy);

        world.Screen.Click(menu.campsiteButton.Node);
        world.Screen.RunFrames(2);
        Assert.Equal("通關主線第7章第6關後開放營地", world.Screen.Find<CommonAlertBar>().contentText!.Value);
        // The campsite's alert has to be gone before the next taps, or the check below that no
        // alert exists would find this old one.
        world.Screen.RunSeconds(2.5f);
        world.Screen.Click(menu.talismanButton.Node);
        world.Screen.Click(menu.spiritListButton.Node);
        world.Screen.RunSeconds(0.5f);
        // Disabled entries swallow the tap: the page stays and no alert explains why, unlike the
        // locked campsite.
        Assert.Same(page, world.Screen.UIManager.CurrentPage);
        Assert.False(world.Screen.Exists("CommonAlertBar"));

        // The hero list entry opens the hero list.
        world.Screen.Click(menu.heroListButton!.Node);
        world.Screen.RunSeconds(0.5f);
        Assert.IsType<HeroListPage>(world.Screen.UIManager.CurrentPage);
    }

    [Fact]
    public void The_gallery_opens_over_the_page_the_menu_hides_while_covered_and_goes_with_the_page()
    {
        // Chapter 3 puts the player before the gallery's condition of clearing 3-6, which the
        // default player at 6-2 has met.
        using var world = new HeroesWorld(player: p => p["profile"]!["chapter"] = 3);
        var page = Open(world);
        Assert.True(page.menu!.galleryButton!.lockGroup!.ActiveSelf); // 3-? has not cleared 3-6, the chapter's last stage
        Assert.Equal("通關 3-6 開放", page.menu.galleryButton.lockText!.Value);
        world.Screen.Click(page.menu.galleryButton.Node);
        world.Screen.RunFrames(2);
        Assert.Equal("通關主線第3章第6關後開放英雄圖鑑", world.Screen.Find<CommonAlertBar>().contentText!.Value);

        // A second world with the default player; the first one stays alive beside it until the
        // method ends.
        using var open = new HeroesWorld();
        var support = Open(open);
        var menu = support.menuObj!;
        open.Screen.Click(support.menu!.galleryButton!.Node);
        open.Screen.RunSeconds(1f);
        Assert.IsType<GalleryPage>(open.Screen.UIManager.CurrentPage);
        // Kept inactive but not destroyed, since going back has to show the same menu object
        // again.
        Assert.False(menu.ActiveSelf);
        // Opening the gallery asks for the user's record exactly once.
        Assert.Single(open.Sent("Gallery:GetUserRecord"));
        open.Screen.UIManager.Onback();
        open.Screen.RunSeconds(1f);
        Assert.True(menu.ActiveSelf);
        // Closing the support page must take the menu along, as it hangs on the perspective layer
        // and outlives the page's own nodes otherwise.
        support.OnClose();
        open.Screen.RunSeconds(1f);
        Assert.True(menu.IsDestroyed);
    }

    [Fact]
    public void A_tap_on_the_turned_menu_lands_where_it_is_drawn()
    {
        using var world = new HeroesWorld();
        var page = Open(world);
        var view = page.menuObj!.GetComponent<PerspectiveView>()!;
        var projection = view.Projection!.Value;
        // The far edge of the campsite entry is drawn well left of where it is laid out.
        var entry = page.menu!.campsiteButton!.Node.WorldBounds;
        // A point 20 units inside the right edge, at half height, in the coordinates of the
        // unturned layout.
        var flat = new Vector2(entry.XMax - 20, entry.Center.Y);
        var drawn = projection.Project(flat);
        // Guards the test itself: if the projection moved the point by less than 10 units, the tap
        // would prove nothing about the mapping.
        Assert.True(drawn.X < flat.X - 10);
        // Taps the raw screen position and not the node, so the hit test has to undo the
        // projection to find the entry.
        world.Screen.Driver.Click(drawn);
        world.Screen.RunFrames(2);
        Assert.Equal("通關主線第7章第6關後開放營地", world.Screen.Find<CommonAlertBar>().contentText!.Value);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(300, 200)]
    [InlineData(590, 40)]
    [InlineData(420, 880)]
    public void The_turned_plane_maps_back_onto_itself(float x, float y)
    {
        // The rectangle spans x 10 to 610 and y 20 to 920, so the case (0, 0) lies outside it and
        // the round trip must hold there too.
        var p = new PerspectiveProjection(new Rect(10, 20, 600, 900), 0, 16, 1500);
        var back = p.Unproject(p.Project(new Vector2(x, y)))!.Value;
        // Two decimals leave room for the float rounding of projecting and mapping back.
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        // x = 10 is the left edge and 470 = 20 + 900 / 2 the middle of the height; that point must
        // come back exactly, without a tolerance.
        Assert.Equal(new Vector2(10, 470), p.Project(new Vector2(10, 470))); // the axis stays put
    }
}
