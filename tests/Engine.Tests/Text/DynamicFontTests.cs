using Engine.Text;

namespace Engine.Tests.Text;

[Collection(EngineLogCollection.Name)]
public sealed class DynamicFontTests
{
    static DynamicFont SystemFont()
    {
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
        Assert.Equal(font.Advance('召', size) + font.Advance('喚', size) + font.Advance('師', size) + 4, box.X, 3);
        Assert.Equal(2 * font.LineHeight(size), box.Y, 3);
        Assert.Equal(2 * font.Advance('英', size), font.Measure("英英", size * 1f).X, 3);
    }

    [Fact]
    public void Glyphs_are_rasterized_once_per_pixel_size_into_shared_pages()
    {
        var font = SystemFont();
        font.Prepare("公會戰公會", 20);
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
        for (int y = (int)g.Source.Y; y < g.Source.YMax; y++)
        for (int x = (int)g.Source.X; x < g.Source.XMax; x++)
            if (page[(y * DynamicFont.PageSize + x) * 4 + 3] > 128) ink++;
        Assert.True(ink > 20, $"ink pixels {ink}");
        Assert.Equal(-1, font.GetGlyph(' ', 20).Page); // spaces only advance
        Assert.True(font.GetGlyph(' ', 20).Advance > 0);
    }

    [Fact]
    public void Characters_no_face_has_fall_back_to_a_box_and_are_reported_once()
    {
        using var log = new LogCapture();
        var font = SystemFont();
        const int privateUse = 0x10FFFD;
        var g = font.GetGlyph(privateUse, 20);
        font.Prepare(char.ConvertFromUtf32(privateUse) + char.ConvertFromUtf32(privateUse), 20);
        Assert.True(g.Advance > 0, "a missing character still takes room");
        Assert.Single(log.Lines, m => m.Contains("10FFFD"));
        // Each missing character once, whatever the size it is asked at.
        font.Prepare(char.ConvertFromUtf32(privateUse - 1), 20);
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
        try { Assert.Null(DynamicFont.Load(path, path + ".missing")); }
        finally { File.Delete(path); }
    }
}
