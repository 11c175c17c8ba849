/*
 * Opens the album page in a ScreenHost built from StoryFixture and checks row order, locked and
 * open cells, the closed heroes tab and replay. One story has a read record and the other has
 * none, and Open and Cell bring a test to the cell it needs. The localization table is set up
 * before the host and removed after it. The class belongs to the CoreStatics collection, so xunit
 * does not run it in parallel with other classes there.
 */
using Game.Core;
using Game.Data.Economy;
using Game.Screens.Story;
using Game.Screens.Story.Album;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Screens.Story;

/// <summary>The story albums: order, locked and open banners, replay and the requirement alert.</summary>
[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class AlbumTests : IDisposable
{
    /// <summary>
    /// The keys equal the story ids because the fixture uses the id as the story's name. Field
    /// initializers run in written order, so the texts are in place before the host is built.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nread,讀過的故事\nunread,未讀的故事\n");
    /// <summary>
    /// Both stories use the same row and are not skippable, so only the read record tells them
    /// apart.
    /// </summary>
    readonly ScreenHost _host = StoryFixture.Host(
        [StoryFixture.Story("read", "r1", false, "r1"), StoryFixture.Story("unread", "r1", false, "r1")],
        [StoryFixture.Line("r1", 0, "", "1001", 1, "回憶")]);

    public AlbumTests() => _host.Get<UserAvgRecordManager>().recordDict["read"] = new UserAvgRecord { avgId = "read" };

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Setup fills the page after the push, and the frames that follow let the list bind its cells,
    /// which Cell depends on.
    /// </summary>
    AlbumMainPage Open()
    {
        var page = _host.Push<AlbumMainPage>();
        page.Setup();
        _host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// Rows "a" and "d" both have index 3 and must stay in that order, so the sort has to be
    /// stable.
    /// </summary>
    [Fact]
    public void Rows_list_by_their_index_and_equal_indices_keep_the_table_order() =>
        Assert.Equal(["b", "c", "a", "d"], AlbumMainPage.Ordered([
            new AVGAlbumSetting { avgId = "a", index = 3 }, new AVGAlbumSetting { avgId = "b", index = 1 },
            new AVGAlbumSetting { avgId = "c", index = 2 }, new AVGAlbumSetting { avgId = "d", index = 3 }]).Select(r => r.avgId));

    /// <summary>
    /// Finds a cell by the row bound to it, passing over unbound ones, and throws when no cell
    /// shows the story.
    /// </summary>
    AlbumStoryCell Cell(AlbumMainPage page, string avgId) =>
        page.storyScrollView!.objectList.Select(n => n.GetComponent<AlbumStoryCell>()!).First(c => c._albumSetting?.avgId == avgId);

    [Fact]
    public void An_unread_story_is_locked_with_its_hint_and_a_tap_tells_its_requirement()
    {
        var page = Open();
        Assert.True(page.storySubPage!.ActiveSelf);
        var cell = Cell(page, "unread");
        Assert.Equal("未讀的故事", cell.titleText!.Value); // its story's title, locked or not
        Assert.True(cell.lockedGroup!.ActiveSelf);
        Assert.Equal(cell.color_gary, cell.icon!.Color);
        Assert.Equal(Localization.Get("AlbumUnlockHints_2"), cell.unlockHints!.Value);
        Assert.IsType<StoryBackdropArt>(cell.icon.Art);
        _host.Click(cell.Node);
        _host.RunFrames(2);
        Assert.Equal(Localization.Get("AlbumStoryUnlockRequirement_2"), _host.Find<CommonAlertBar>().contentText!.Value);
        // The tap may only raise the alert; a player here would mean the locked story had started.
        Assert.Null(_host.Get<AVGManager>().curPlayer);
    }

    [Fact]
    public void The_heroes_tab_stays_closed_and_says_its_memories_are_coming()
    {
        var page = Open();
        var hero = page.tabbar!.cells[1];
        Assert.Equal(Game.Ui.TabbarCellState.Block, hero.state.Value);
        // Closed, its name still reads on the plate.
        Assert.Empty(Game.Tests.TestHost.Legible.Unreadable(_host.Loop, page.tabbar.Node));
        // The click must leave the stories page showing and only raise the alert.
        _host.Click(hero.Node);
        _host.RunFrames(2);
        Assert.Equal(Localization.Get("AlbumMainPage_HeroTabSoon"), _host.Find<CommonAlertBar>().contentText!.Value);
        Assert.True(page.storySubPage!.ActiveSelf);
    }

    [Fact]
    public void A_read_story_is_open_and_a_tap_replays_it_over_the_album()
    {
        var page = Open();
        var cell = Cell(page, "read");
        Assert.False(cell.lockedGroup!.ActiveSelf);
        Assert.Equal(cell.color_normal, cell.icon!.Color);
        _host.Click(cell.Node);
        _host.RunFrames(5);
        var player = Assert.IsType<AVGPlayer>(_host.Get<AVGManager>().curPlayer);
        // The first backlog entry is the text of r1, which shows that the story's own row was
        // played and not just that a player opened.
        Assert.Equal("回憶", player.Flow!.logList[0].text);
    }

    [Fact]
    public void A_row_naming_no_story_keeps_what_the_cell_showed_but_the_banner()
    {
        var page = Open();
        var cell = Cell(page, "read");
        // Binds a cell that already shows the read story to an id without a story. The open state
        // stays from before, while the banner takes the new row's icon, "x".
        cell.Setup(new AVGAlbumSetting { avgId = "nothing", icon = "x", index = 9 });
        Assert.False(cell.lockedGroup!.ActiveSelf);
        Assert.Equal("x", ((StoryBackdropArt)cell.icon!.Art!).Name);
    }
}
