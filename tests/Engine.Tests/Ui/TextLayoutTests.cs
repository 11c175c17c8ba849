/*
 * Works out text layout on a font of fixed widths, so that expected positions and sizes can be
 * reckoned by hand. Many tests call the layout directly and read its runs, lines and glyphs;
 * others put a text node in a headless host and compare its layout, preferred size or draw calls
 * with such numbers or with a direct layout. A text node refills one layout object when its string
 * changes, so a reference held from an earlier string shows the newer one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class TextLayoutTests
{
    static readonly FixedFont Font = FixedFont.Instance; // CJK one em wide, Latin half an em, lines one em

    /// <summary>
    /// Without settings the font size is 10, so a Chinese character is 10 wide and a Latin one 5;
    /// the widths in the cases below are counted in these.
    /// </summary>
    static TextLayoutResult Lay(string text, float width, float height, TextSettings? s = null) =>
        TextLayout.Layout(text, Font, s ?? new TextSettings { FontSize = 10 }, new Vector2(width, height));

    /// <summary>
    /// Rebuilds each line from its slice of the glyph list, so an empty line gives an empty string,
    /// and a space kept at a line's end shows.
    /// </summary>
    static string[] LineTexts(TextLayoutResult r) =>
        r.Lines.Select(l => string.Concat(r.Glyphs.Skip(l.FirstGlyph).Take(l.GlyphCount).Select(g => char.ConvertFromUtf32(g.Codepoint)))).ToArray();

    [Fact]
    public void Best_fit_shrinks_a_long_traditional_chinese_string_into_its_box()
    {
        const string text = "公會戰即將開始，請各位成員準備好自己的隊伍並按時集合參加戰鬥";  // 30 characters
        var settings = new TextSettings { FontSize = 40, BestFit = true, MinSize = 10, MaxSize = 40 };

        var r = Lay(text, 200, 60, settings);

        // At size s a line holds floor(200 / s) characters; the lines must stack within 60.
        int expected = Enumerable.Range(10, 31).Last(s => Math.Ceiling(30.0 / Math.Floor(200.0 / s)) * s <= 60);
        // This comes to 20: ten characters a line make three lines, exactly 60 high. At 21 only
        // nine fit, which takes four lines and 84.
        Assert.Equal(expected, r.FontSize);
        Assert.True(r.Fits);
        Assert.Equal(30, r.Glyphs.Count);
        Assert.All(r.Glyphs, g => Assert.True(g.Rect.XMax <= 200.01f && g.Rect.YMax <= 60.01f, $"glyph {g.Rect} outside the box"));

        // Too long for the smallest size: the minimum is used and reported as not fitting.
        var tooLong = Lay(string.Concat(Enumerable.Repeat(text, 10)), 200, 60, settings);
        // 300 characters at size 10 take 15 lines of 20, which is 150 high against a box of 60.
        Assert.Equal(10, tooLong.FontSize);
        Assert.False(tooLong.Fits);
    }

    [Fact]
    public void Rich_text_colour_tags_split_into_runs()
    {
        // Both colour forms are closed by the same end tag, and the last two of eight hex digits
        // are the alpha: 80 is 128. A null colour below means that no tag set one.
        var r = Lay("普通<color=#FF0000>紅色</color><#00FF0080>綠</color><b>粗</b><size=20>大</size>尾", 500, 100);

        Assert.Equal(
            new (string, Color?, bool, float)[]
            {
                ("普通", null, false, 10), ("紅色", new Color(255, 0, 0), false, 10), ("綠", new Color(0, 255, 0, 128), false, 10),
                ("粗", null, true, 10), ("大", null, false, 20), ("尾", null, false, 10),
            },
            r.Runs.Select(x => (x.Text, x.Color, x.Bold, x.Size)).ToArray());
        Assert.Equal("普通紅色綠粗大尾", r.VisibleText);
        // Mixed sizes share a baseline: the small text sits lower by the difference of ascents.
        Assert.Equal(0, r.Runs[4].Position.Y);
        Assert.Equal(8, r.Runs[5].Position.Y);
    }

    [Theory]
    [InlineData("<color=#FF0000>紅</color> & <b>粗</b>")]
    [InlineData("&lt;b&gt; &amp; </color> <#12345")]
    [InlineData("玩家<size=99>名字")]
    public void Escaped_text_shows_its_tags_literally(string fromPlayer)
    {
        // The player's text sits inside a real colour tag, so a tag of its own that was obeyed
        // would show: characters would go missing, or a stray end tag would stop the green early.
        // Entities typed by the player must come back as typed too.
        var r = Lay("<color=#00FF00>" + RichText.Escape(fromPlayer) + "</color>", 2000, 100);

        Assert.Equal(fromPlayer, r.VisibleText);
        Assert.All(r.Runs, run => Assert.Equal(new Color(0, 255, 0), run.Color));
    }

    [Fact]
    public void Unknown_or_broken_tags_are_shown_as_written()
    {
        // An unknown name, a value that is no colour and a bracket that never closes each stay in
        // the text, and none of them stops the parsing of the rest.
        Assert.Equal("a<x>b<color=nope>c<", Lay("a<x>b<color=nope>c<", 500, 50).VisibleText);
    }

    /// <summary>
    /// At width 40 four Chinese characters fit, but the fifth may not be a comma or a closing
    /// bracket at the start of a line, so the fourth moves down with it. A space stays at the end
    /// of the line it breaks: "hello world " is 12 characters of 5, exactly 60.
    /// </summary>
    [Theory]
    [InlineData("一二三四，五", 40, new[] { "一二三", "四，五" })]  // a comma never starts a line
    [InlineData("「一二三」四", 40, new[] { "「一二", "三」四" })]
    [InlineData("hello world foo", 60, new[] { "hello world ", "foo" })]
    [InlineData("abcdefghij", 30, new[] { "abcdef", "ghij" })]    // one long word is cut
    [InlineData("一\n\n二", 100, new[] { "一", "", "二" })]
    public void Wraps_at_spaces_and_between_chinese_characters(string text, float width, string[] lines)
    {
        Assert.Equal(lines, LineTexts(Lay(text, width, 100)));
    }

    /// <summary>
    /// The text is 40 by 10 in a box of 100 by 50, leaving 60 by 40 free. Upper left puts none of
    /// that before the text, the middle half of it, lower right all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 30, 20)]
    [InlineData(TextAnchor.LowerRight, 60, 40)]
    public void Aligns_lines_in_the_box(TextAnchor alignment, float x, float y)
    {
        var r = Lay("一二三四", 100, 50, new TextSettings { FontSize = 10, Alignment = alignment });
        Assert.Equal(new Vector2(x, y), r.Runs[0].Position);
    }

    [Fact]
    public void Truncation_keeps_whole_lines_and_line_spacing_spreads_them()
    {
        var s = new TextSettings { FontSize = 10, LineSpacing = 1.5f, VerticalOverflow = VerticalOverflow.Truncate };
        var r = Lay("一二三四五六七八九十", 20, 40, s);   // five lines of 15 units, two fit in 40
        Assert.Equal(2, r.Lines.Count);
        Assert.Equal(15, r.Lines[1].Y);
        // The content size still counts all five lines, 5 × 15, though only two are kept.
        Assert.Equal(75, r.ContentSize.Y);
        Assert.False(r.Fits);
    }

    [Fact]
    public void Links_give_the_boxes_of_their_visible_characters()
    {
        var r = Lay("點<a href=\"https://example.org/a\">這裡</a>或<a href='b'><b>那</b></a>", 500, 50);

        Assert.Equal(new[] { "https://example.org/a", "b" }, r.Links);
        Assert.Equal("點這裡或那", r.VisibleText);
        // Link numbers start at 1 while the Links list starts at 0, so number 1 belongs to the
        // first address. Each glyph has its own box: 點 takes 0 to 10, then the two linked
        // characters follow.
        Assert.Equal(new[] { new Rect(10, 0, 10, 10), new Rect(20, 0, 10, 10) }, r.LinkGlyphs(1).Select(g => g.Rect));
        Assert.Equal(new Rect(40, 0, 10, 10), Assert.Single(r.LinkGlyphs(2)).Rect);
    }

    [Fact]
    public void A_text_node_draws_its_runs_at_screen_scale_and_maps_glyphs_to_the_screen()
    {
        using var host = new UiHost(540, 960); // scale 0.75
        host.Show(UI.Text("Name", "英雄<color=#FF0000>召喚</color>", 20, alignment: TextAnchor.UpperLeft)
            .Anchor(AnchorPreset.TopLeft).Pos(100, -100).Size(400, 40).Pivot(0, 1).Out(out var node));

        var texts = host.Frame().Where(c => c.Kind == DrawKind.Text).ToList();

        Assert.Equal(new[] { "英雄", "召喚" }, texts.Select(t => t.Text));
        Assert.Equal(15f, texts[0].Value);                       // font size 20 at 0.75
        Assert.Equal(new Vector2(75, 75), texts[0].Dest.Position);
        // The first run is two characters of 15 pixels, so the second starts at 75 + 30.
        Assert.Equal(new Vector2(105, 75), texts[1].Dest.Position);
        Assert.Equal(Color.Red, texts[1].Color);
        var glyphs = node.GetComponent<Engine.Ui.Text>()!.GetGlyphScreenRects();
        // Index 3 counts through the whole text, not within a run: 喚 is the fourth character, at
        // 75 + 3 × 15.
        CanvasTests.AssertRect(new Rect(120, 75, 15, 15), glyphs[3].screen);
    }

    // A text's preferred size is measured without building its layout: it must be the content size a full layout gives.
    [Theory]
    [InlineData("公會戰即將開始，請各位成員準備好自己的隊伍", true, false, 0f)]
    [InlineData("hello world foo bar baz qux", true, false, 1.5f)]
    [InlineData("一行\n兩行  \n\n三", false, false, 0f)]
    [InlineData("公會戰即將開始，請各位成員準備好自己的隊伍並按時集合", true, true, 0f)]
    [InlineData("<size=40>大</size>小<b>粗</b><color=#FF0000>紅字很長很長很長很長</color>", true, false, 0f)]
    [InlineData("<size=40>大</size>小小小小小小小小小小小", true, true, 2f)]
    [InlineData("今晚<sprite=3>八點<sprite=12>公會戰<sprite=1><sprite=2><sprite=4>集合", true, false, 0f)]
    [InlineData("<sprite=3><sprite=3>", false, true, 0f)]
    [InlineData("", true, true, 0f)]
    public void A_texts_preferred_size_is_what_a_full_layout_measures(string value, bool wrap, bool bestFit, float spacing)
    {
        var settings = new TextSettings { FontSize = 20, Wrap = wrap, BestFit = bestFit, MinSize = 8, MaxSize = 30, CharacterSpacing = spacing, LineSpacing = 1.25f };
        using var host = new UiHost();
        host.Show(UI.Text("T", value).Anchor(AnchorPreset.TopLeft).Size(150, 40).Out(out var node));
        var text = node.GetComponent<Engine.Ui.Text>()!;
        // Show has already run a frame with the former font and settings, so any size kept from it
        // must give way here.
        text.Font = Font;
        text.Settings = settings;

        // What the preferred sizes were read from before: layouts at the text's own size, unbounded below.
        var asOwn = settings with { BestFit = false, VerticalOverflow = VerticalOverflow.Overflow };
        // The preferred width ignores wrapping, and the preferred height takes the node's width of
        // 150 when wrapping is on. Best fit plays no part in either: both are measured at size 20,
        // even where the text's own layout picks another size.
        var unwrapped = TextLayout.Layout(value, Font, asOwn with { Wrap = false }, new Vector2(float.PositiveInfinity, float.PositiveInfinity));
        var atWidth = TextLayout.Layout(value, Font, asOwn, new Vector2(wrap ? 150 : float.PositiveInfinity, float.PositiveInfinity));
        Assert.Equal(unwrapped.ContentSize.X, text.PreferredWidth);
        Assert.Equal(atWidth.ContentSize.Y, text.PreferredHeight);
        // Measured before and after the text's own layout, in its box, alike.
        var laid = text.Layout;
        Assert.Equal(TextLayout.Layout(value, Font, settings, new Vector2(150, 40)).ContentSize, laid.ContentSize);
        Assert.Equal(unwrapped.ContentSize.X, text.PreferredWidth);
    }

    [Fact]
    public void A_text_given_a_new_string_is_laid_out_into_its_old_layout_and_keeps_nothing_of_the_old_string()
    {
        using var host = new UiHost();
        host.Show(UI.Text("T", "").Anchor(AnchorPreset.TopLeft).Size(120, 80).Out(out var node));
        var text = node.GetComponent<Engine.Ui.Text>()!;
        text.Font = Font;
        var settings = text.Settings;
        // A long value with a link, a sprite, a colour and bold comes before a single character,
        // so anything left over from it would show in the short one.
        string[] values = ["<a href=\"g:1\">公會</a>今晚<sprite=2><color=#FF0000>八點</color>集合，<b>準時</b>到場，遲到的人請先說一聲", "短", "plain words only", "<a href=\"p:9\">鏈</a>"];
        TextLayoutResult? first = null;
        // The second round leads from the last value back to the longest, so the reused layout
        // must also grow again after shrinking.
        foreach (var value in values.Concat(values))
        {
            text.Value = value;
            var laid = text.Layout;
            first ??= laid;
            Assert.Same(first, laid);
            var fresh = TextLayout.Layout(value, Font, settings, new Vector2(120, 80));
            // Compared piece by piece with a layout made from nothing, since the reused object
            // alone could not reveal leftovers.
            Assert.Equal(fresh.Glyphs, laid.Glyphs);
            Assert.Equal(fresh.Lines, laid.Lines);
            Assert.Equal(fresh.Runs, laid.Runs);
            Assert.Equal(fresh.Links, laid.Links);
            Assert.Equal(fresh.VisibleText, laid.VisibleText);
            Assert.Equal((fresh.HasSprites, fresh.Fits, fresh.FontSize, fresh.ContentSize), (laid.HasSprites, laid.Fits, laid.FontSize, laid.ContentSize));
        }
    }
}

/// <summary>
/// A sprite tag is parsed into one character whose code point is SpriteBase plus the sprite's
/// index. Layout gives it room but no run, and the picture is drawn by the ITextSpriteSet
/// registered as a service of the loop.
/// </summary>
public class TextSpriteTests
{
    sealed class Set : ITextSpriteSet
    {
        public readonly List<(int index, Rect screen)> Drawn = new();
        public int Count => 25;
        public void Draw(IRenderer renderer, int index, Rect screen, Color tint) => Drawn.Add((index, screen));
    }

    /// <summary>
    /// A null shape means that no sprite may come out: a space or a leading zero in the number, or
    /// an escaped bracket, leaves the tag as plain text. The test then returns before the last
    /// argument is read.
    /// </summary>
    [Theory]
    [InlineData("a<sprite=3>b", new[] { 'a', '\0', 'b' }, 3)]
    [InlineData("<sprite=0>", new[] { '\0' }, 0)]
    [InlineData("<sprite= 3>", null, -1)]
    [InlineData("<sprite=03>", null, -1)]
    [InlineData("&lt;sprite=3>", null, -1)]
    public void A_sprite_tag_is_one_character_and_anything_else_shows_as_written(string text, char[]? shape, int sprite)
    {
        var parsed = RichText.Parse(text);
        if (shape == null)
        {
            Assert.DoesNotContain(parsed.Chars, c => RichText.IsSprite(c.Codepoint));
            return;
        }
        Assert.Equal(shape.Length, parsed.Chars.Count);
        Assert.Equal(RichText.SpriteBase + sprite, parsed.Chars.Single(c => RichText.IsSprite(c.Codepoint)).Codepoint);
    }

    [Fact]
    public void A_sprite_takes_a_square_of_the_font_size_is_in_no_run_and_is_drawn_by_the_loops_set()
    {
        var r = TextLayout.Layout("ab<sprite=7>cd", FixedFont.Instance, new TextSettings { FontSize = 20 }, new Vector2(400, 40));
        var sprite = r.Glyphs.Single(g => RichText.IsSprite(g.Codepoint));
        // Run is -1 for a glyph outside the runs. The sprite also parts the text around it into
        // two runs, though the style is the same on both sides.
        Assert.Equal((20f, -1), (sprite.Rect.Width, sprite.Run));
        Assert.Equal(["ab", "cd"], r.Runs.Select(run => run.Text));
        Assert.True(r.HasSprites);

        using var host = new UiHost();
        var set = new Set();
        host.Loop.SetService<ITextSpriteSet>(set);
        host.Show(UI.Text("Line", "笑<sprite=7>", 20).Size(400, 40));
        // Show has already drawn a frame, so the record is emptied to count the next one alone.
        set.Drawn.Clear();
        host.Loop.RunFrames(1);
        var (index, screen) = Assert.Single(set.Drawn); // one sprite a frame
        Assert.Equal(7, index);
        Assert.Equal(screen.Width, screen.Height);
    }
}
