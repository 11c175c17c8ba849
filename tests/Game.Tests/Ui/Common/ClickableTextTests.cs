/*
 * Tests text whose links can be tapped character by character. SetText takes markup; once frames
 * have run, the visible text has lost its tags, hyperLink lists the addresses, and clickAbleRect
 * holds one tap area for each linked character. Frames have to run between SetText and a tap,
 * because the areas are placed on laid-out glyphs. The constructor points OpenAddress at _opened,
 * so a tap only records its address.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Common;

namespace Game.Tests.Ui.Common;

public sealed class ClickableTextTests : IDisposable
{
    readonly WidgetHost _host = new();
    readonly List<string> _opened = new();
    readonly ClickableText _links;

    public ClickableTextTests()
    {
        var node = UI.Text("Notice", "", 24, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.Center).Size(600, 200).Under(_host.Canvas).Node;
        _links = node.AddComponent<ClickableText>();
        _links.OpenAddress = _opened.Add;
        _host.Frames();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The screen centre of the visible character at <paramref name="index"/>.</summary>
    Vector2 CharAt(int index) => _links.TextComponent.GetGlyphScreenRects().First(g => g.glyph.VisibleIndex == index).screen.Center;

    void Tap(Vector2 at) => _host.Driver.Click(at);

    [Fact]
    public void Two_links_open_their_own_addresses_and_the_words_between_open_nothing()
    {
        _links.SetText("請看<a href=\"https://a.example/x\">公告</a>或<a href=\"https://b.example/y\"><b>活動</b></a>。");
        _host.Frames();
        Assert.Equal("請看公告或活動。", _links.TextComponent.VisibleText);
        Assert.Equal(["https://a.example/x", "https://b.example/y"], _links.hyperLink);
        // Two links of two characters give four areas; the bold tag nested in the second link adds
        // none.
        Assert.Equal(4, _links.clickAbleRect.Count);
        // In the visible text the links cover indexes 2 to 3 and 5 to 6, so the taps at 4 and 0
        // fall on plain words.
        Tap(CharAt(5));
        Tap(CharAt(4));
        Tap(CharAt(0));
        Assert.Equal(["https://b.example/y"], _opened);
        Tap(CharAt(2));
        Assert.Equal(["https://b.example/y", "https://a.example/x"], _opened);
    }

    [Fact]
    public void Each_tap_area_is_a_square_of_the_font_size_on_its_character()
    {
        _links.SetText("<a href=\"https://a.example\">連結</a>");
        _host.Frames();
        var glyphs = _links.TextComponent.GetGlyphScreenRects();
        float scale = UiMath.ScaleOf(_links.Node);
        foreach (var (area, group) in _links.clickAbleRect)
        {
            Assert.Equal(0, group);
            // The size is in the node's own units and equals the font size of 24 set in the
            // constructor; WorldBounds is that size times the node's scale.
            Assert.Equal(new Vector2(24, 24), area.Size);
            var centre = area.WorldBounds.Center;
            // Areas are matched to glyphs by their centres, within half a unit, so the order of
            // clickAbleRect doesn't matter.
            Assert.Contains(glyphs, g => Vector2.Distance(g.screen.Center, centre) < 0.5f);
            Assert.Equal(24 * scale, area.WorldBounds.Width, 2);
        }
    }

    [Fact]
    public void Words_that_also_occur_earlier_are_tappable_where_the_link_is()
    {
        _links.SetText("公告在此：<a href=\"https://a.example\">公告</a>");
        _host.Frames();
        // The visible text is 公告在此：公告, with the plain words at index 0 and the linked ones at 5.
        // Looking for the link's words from the start of the text would put the areas on the wrong
        // pair.
        Tap(CharAt(0));
        Assert.Empty(_opened);
        Tap(CharAt(5));
        Assert.Equal(["https://a.example"], _opened);
    }

    /// <summary>
    /// The cases are no link at all, an opening tag whose quote and bracket never close, and a
    /// closing tag that comes before an unfinished opening one.
    /// </summary>
    [Theory]
    [InlineData("純文字，沒有連結")]
    [InlineData("壞掉的<a href=\"https://a.example 連結</a>")]
    [InlineData("</a>反過來<a href=\"https://a.example\"")]
    public void Text_without_a_whole_link_makes_no_tap_areas_and_clears_the_old_ones(string text)
    {
        _links.SetText("<a href=\"https://a.example\">舊的</a>");
        _host.Frames();
        Assert.NotEmpty(_links.clickAbleRect);
        // The keys are copied because the next SetText empties the collection, and the old nodes
        // must be shown to be destroyed, not merely forgotten.
        var old = _links.clickAbleRect.Keys.ToList();
        _links.SetText(text);
        _host.Frames();
        Assert.Empty(_links.clickAbleRect);
        Assert.Empty(_links.hyperLink);
        Assert.All(old, n => Assert.True(n.IsDestroyed));
        // Index 1 was a linked character in the old text, so an area left behind could still open
        // its address.
        Tap(CharAt(1));
        Assert.Empty(_opened);
    }

    [Fact]
    public void A_text_that_never_gets_a_width_gives_up_its_tap_areas()
    {
        // With a width of zero the text can't be laid out, so the routine that waits for a width
        // keeps running until LayoutWait is over.
        _links.Node.SizeDelta = new Vector2(0, 200);
        int before = _host.Loop.Routines.Count;
        _links.SetText("<a href=\"https://a.example\">連結</a>");
        // The count is read 0.1 seconds before the limit, when the routine still waits, and again
        // 0.1 seconds after it, when it has ended without making areas.
        _host.Loop.RunSeconds(ClickableText.LayoutWait - 0.1f);
        Assert.Equal(before + 1, _host.Loop.Routines.Count);
        _host.Loop.RunSeconds(0.2f);
        Assert.Equal(before, _host.Loop.Routines.Count);
        Assert.Empty(_links.clickAbleRect);
    }

    [Fact]
    public void A_new_text_replaces_every_link()
    {
        _links.SetText("<a href=\"https://a.example\">甲</a>");
        _host.Frames();
        _links.SetText("<a href=\"https://b.example\">乙乙</a>");
        _host.Frames();
        Assert.Equal(["https://b.example"], _links.hyperLink);
        Assert.Equal(2, _links.clickAbleRect.Count);
        Tap(CharAt(0));
        Assert.Equal(["https://b.example"], _opened);
    }
}
