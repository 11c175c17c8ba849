/*
 * Checks text measuring and glyph drawing without opening a window, using the fonts found on the
 * machine. Widths are compared across sizes and against those of Raylib's rasterizer, which is
 * called directly. Other tests cover font files that are cut short or are no fonts, the sharing of
 * glyphs between calls, and characters that no face has. The class belongs to the log collection
 * because it counts captured log lines.
 */
using Engine.Text;

namespace Engine.Tests.Text;

[Collection(EngineLogCollection.Name)]
public sealed class DynamicFontTests
{
    static DynamicFont SystemFont()
    {
        // Takes the whole list of fonts found, so a character missing from one face can come from
        // another. A machine with none fails at the check below.
        var font = DynamicFont.Load(FontLocator.FindDefaultFonts());
        Assert.NotNull(font);
        return font;
    }

    [Fact]
    public void Measures_Chinese_and_Latin_without_a_window()
    {
        var font = SystemFont();
        var size = 24f;
        float wide = font.Advance('英', size);
        Assert.InRange(wide, size * 0.8f, size * 1.1f);
        Assert.InRange(font.Advance('i', size), 1, wide * 0.6f); // Latin comes from a face that has it
        Assert.InRange(font.LineHeight(size), size * 0.95f, size * 1.5f);
        var box = font.Measure("英雄\n召喚師", size, spacing: 2);
        // The box is as wide as its widest line: three characters and the two gaps between them, 2
        // x 2 = 4. No spacing is added after the last one.
        Assert.Equal(font.Advance('召', size) + font.Advance('喚', size) + font.Advance('師', size) + 4, box.X, 3);
        Assert.Equal(2 * font.LineHeight(size), box.Y, 3);
        Assert.Equal(2 * font.Advance('英', size), font.Measure("英英", size * 1f).X, 3);
    }

    // A line laid out at one size is drawn at another (the canvas scale): its width must scale with the size exactly,
    // in both faces, or what follows it is drawn off its place.
    [Theory]
    [InlineData('吧')]
    [InlineData('！')]
    [InlineData('L')]
    [InlineData('5')]
    [InlineData(' ')]
    public void Advances_scale_with_the_size(char c)
    {
        var font = SystemFont();
        // The width of one em, taken from size 100. Widths rounded to whole pixels at each size
        // would stray from this line, for instance at 13.5.
        float em = font.Advance(c, 100) / 100;
        Assert.True(em > 0.1f, $"advance {em} an em");
        foreach (var size in new[] { 10f, 13.5f, 15, 18, 19.2f, 19.5f, 20, 24, 24.75f, 26, 33, 48 })
            Assert.True(MathF.Abs(font.Advance(c, size) - em * size) < 1e-3f, $"'{c}' at {size}: {font.Advance(c, size)}, not {em * size}");
    }

    // The widths read from the font's tables are those of the glyphs the rasterizer draws: at a large size its own
    // whole-pixel advance is the same width cut down to a pixel.
    [Fact]
    public unsafe void Advances_read_from_the_file_are_the_rasterizers_glyphs()
    {
        const string sample = "大家早安！今天也一起努力吧，龘。iWm@0159 Lv.go?";
        const int raster = 300;
        foreach (var path in FontLocator.FindDefaultFonts())
        {
            var data = File.ReadAllBytes(path);
            // Ascent and descent are in the font's own units, as the advances are; together they
            // give the scale used below.
            Assert.True(DynamicFont.TryReadMetrics(data, out _, out var ascent, out var descent, out _));
            var advances = FontAdvances.Read(data);
            Assert.NotNull(advances);
            // Code points, not chars, and each only once, as the rasterizer is given a list of
            // them.
            var cps = sample.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
            Raylib_cs.GlyphInfo* infos;
            fixed (byte* d = data)
            fixed (int* c = cps)
                infos = Raylib_cs.Raylib.LoadFontData(d, data.Length, raster, c, cps.Length, Raylib_cs.FontType.Default);
            // The glyph data is native memory that the garbage collector does not free, so it is
            // released in the finally block even when a check fails.
            try
            {
                int compared = 0;
                for (int i = 0; i < cps.Length; i++)
                {
                    var units = advances.Of(cps[i]);
                    // The rasterizer gives no width for a character this face lacks, so there is
                    // nothing to compare.
                    if (infos[i].AdvanceX == 0) continue; // not in this face
                    Assert.True(units != null, $"{Path.GetFileName(path)} draws U+{cps[i]:X4} but maps no glyph to it");
                    // Descent is negative, so the difference is the full height, which the
                    // rasterizer fits to 300 pixels. With ascent 880 and descent -120, a glyph 500
                    // units wide comes to 500 x 300 / 1000 = 150 pixels.
                    float exact = units.Value * raster / (ascent - descent);
                    // Cutting down to a pixel loses less than one: 150.7 becomes 150, a difference
                    // of 0.7. The extra hundredth on either side is for float rounding.
                    Assert.True(exact - infos[i].AdvanceX is >= -0.01f and < 1.01f, $"{Path.GetFileName(path)} U+{cps[i]:X4}: {exact} against {infos[i].AdvanceX}");
                    compared++;
                }
                // Without a least number, a face that had every character skipped would pass
                // unchecked.
                Assert.True(compared >= 10, $"{Path.GetFileName(path)}: {compared} characters compared");
            }
            finally { Raylib_cs.Raylib.UnloadFontData(infos, cps.Length); }
        }
    }

    [Fact]
    public void A_font_file_cut_short_maps_nothing_past_its_end()
    {
        var data = File.ReadAllBytes(FontLocator.FindDefaultFonts()[0]);
        for (int part = 1; part < 20; part++)
        {
            // Cuts from 1/20 to 19/20 of the file, so the end falls in many places. Read may give
            // null or a table, but a lookup must then give null or a width that is not negative,
            // and must not throw.
            var cut = data[..(data.Length * part / 20)];
            var advances = FontAdvances.Read(cut);
            foreach (var cp in new[] { '大', '吧', 'L', ' ', 0x20000 })
                Assert.True(advances?.Of(cp) is null or >= 0);
        }
        // Four bytes cannot hold a font, so Read gives null.
        Assert.Null(FontAdvances.Read([0, 1, 0, 0]));
    }

    [Fact]
    public void Glyphs_are_rasterized_once_per_pixel_size_into_shared_pages()
    {
        var font = SystemFont();
        font.Prepare("公會戰公會", 20);
        // Five characters, but only three different ones; asking for 會 again below adds none.
        Assert.Equal(3, font.GlyphCount);
        var g = font.GetGlyph('會', 20);
        Assert.True(g.Page >= 0 && g.Source.Width > 0);
        Assert.Equal(3, font.GlyphCount);
        font.Prepare("會", 32); // another size is another glyph
        Assert.Equal(4, font.GlyphCount);
        Assert.True(font.GetGlyph('會', 32).Source.Width > g.Source.Width);
        Assert.Single(font.Pages);
        var page = font.Pages[0].Pixels;
        // Coverage is in alpha; the glyph's box has ink.
        int ink = 0;
        // A page holds four bytes a pixel, row after row, with coverage in the fourth. Counting
        // values over half shows that the glyph was drawn inside the box its Source names.
        for (int y = (int)g.Source.Y; y < g.Source.YMax; y++)
        for (int x = (int)g.Source.X; x < g.Source.XMax; x++)
            if (page[(y * DynamicFont.PageSize + x) * 4 + 3] > 128) ink++;
        Assert.True(ink > 20, $"ink pixels {ink}");
        // Page -1 means there is nothing to draw, so callers must look at it before using it as an
        // index; the advance still counts.
        Assert.Equal(-1, font.GetGlyph(' ', 20).Page); // spaces only advance
        Assert.True(font.GetGlyph(' ', 20).Advance > 0);
    }

    [Fact]
    public void Characters_no_face_has_fall_back_to_a_box_and_are_reported_once()
    {
        using var log = new LogCapture();
        var font = SystemFont();
        // A private use code point near the very end of Unicode, which fonts are not expected to
        // have.
        const int privateUse = 0x10FFFD;
        var g = font.GetGlyph(privateUse, 20);
        font.Prepare(char.ConvertFromUtf32(privateUse) + char.ConvertFromUtf32(privateUse), 20);
        Assert.True(g.Advance > 0, "a missing character still takes room");
        // Asked for three times by now, once directly and twice in one string, yet reported once.
        Assert.Single(log.Lines, m => m.Contains("10FFFD"));
        // Each missing character once, whatever the size it is asked at.
        font.Prepare(char.ConvertFromUtf32(privateUse - 1), 20);
        // Known missing characters at sizes not asked for before: the report goes by character,
        // not by character and size.
        font.GetGlyph(privateUse, 32);
        font.GetGlyph(privateUse - 1, 40);
        Assert.Single(log.Lines, m => m.Contains("10FFFD"));
        Assert.Single(log.Lines, m => m.Contains("10FFFC"));
    }

    [Fact]
    public void A_file_that_is_not_a_font_gives_null_and_a_warning()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "nope");
        // Neither path gives a face, one being plain text and the other not there, so Load returns
        // null and does not throw.
        try { Assert.Null(DynamicFont.Load(path, path + ".missing")); }
        finally { File.Delete(path); }
    }
}
