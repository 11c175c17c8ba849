using Raylib_cs;

namespace Game.Tests.TestHost;

/// <summary>The check every sheet picture goes through: black or flat frames fail, drawn screens pass.</summary>
public sealed class SheetCheckTests : IDisposable
{
    const int W = 1280, H = 1024, Portrait = H * 9 / 16;
    static readonly Color Clear = new(16, 18, 26, 255);
    readonly string _sheet = "sheet-check-" + Guid.NewGuid().ToString("N");
    readonly List<string> _dirs = [];

    public void Dispose()
    {
        foreach (var dir in _dirs) Directory.Delete(dir, recursive: true);
    }

    // Pictures as the landscape test window saves them, the portrait screen in its left part.
    static void Save(string path, string content)
    {
        var image = Raylib.GenImageColor(W, H, Clear);
        if (content != "black")
        {
            // A ground: a vertical gradient over the portrait screen, as pages lay under their content.
            for (int y = 0; y < H; y++) Raylib.ImageDrawRectangle(ref image, 0, y, Portrait, 1, new Color(20 + y / 16, 24 + y / 20, 48, 255));
            Raylib.ImageDrawRectangle(ref image, 0, 0, Portrait, 90, new Color(60, 70, 110, 255)); // the header bar
        }
        if (content == "panel")
        {
            Raylib.ImageDrawRectangle(ref image, 40, 300, 480, 260, new Color(200, 170, 90, 255));
            Raylib.ImageDrawRectangle(ref image, 70, 330, 420, 40, new Color(40, 30, 20, 255));
        }
        if (content == "word") // one caption's worth of small glyphs, strokes of two pixels, in the middle of the bare ground
            for (int g = 0; g < 6; g++)
            {
                int x = 220 + g * 22, y = 600;
                for (int r = 0; r < 3; r++) Raylib.ImageDrawRectangle(ref image, x, y + r * 9, 16, 2, new Color(200, 200, 220, 255));
                Raylib.ImageDrawRectangle(ref image, x + 7, y, 2, 20, new Color(200, 200, 220, 255));
            }
        if (content == "glow") // a soft disc: brighter by a small step every few pixels towards its middle
            for (int i = 0; i < 24; i++) Raylib.ImageDrawCircle(ref image, Portrait / 2, H / 2, 96 - 4 * i, new Color(40 + 8 * i, 40 + 8 * i, 90 + 6 * i, 255));
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
    }

    [Theory]
    [InlineData("black", false)]
    [InlineData("ground", false)] // a header over a bare ground: nothing of the screen's own
    [InlineData("word", false)] // one small word on a bare ground: a screen that shows next to nothing
    [InlineData("panel", true)]
    [InlineData("glow", true)] // soft shapes count too
    public void A_picture_passes_when_something_is_drawn_below_its_header(string content, bool passes)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("sheet-check-").FullName, content + ".png");
        _dirs.Add(Path.GetDirectoryName(path)!);
        Save(path, content);
        Assert.Equal(passes, DrawnShare.Of(path, reach: 6, threshold: 40) >= CheckSheetPicturesAttribute.MinDrawn);
    }

    // Runs the check as it runs around a test, in a flow of its own so that this test's own check is left alone.
    static Exception? CheckAround(Action test) => Task.Run(() =>
    {
        var check = new CheckSheetPicturesAttribute();
        var method = typeof(SheetCheckTests).GetMethod(nameof(Dispose))!;
        check.Before(method);
        test();
        return Record.Exception(() => check.After(method));
    }).GetAwaiter().GetResult();

    // Window tests run alone, after the parallel ones: a kept sheet folder set here meets none of them.
    [Fact]
    public void The_test_that_saved_a_black_picture_into_its_sheet_fails_and_names_it_and_older_pictures_are_not_its_own()
    {
        var kept = Environment.GetEnvironmentVariable("SHEET_DIR");
        var root = Directory.CreateTempSubdirectory("sheet-dir-").FullName;
        _dirs.Add(root);
        Environment.SetEnvironmentVariable("SHEET_DIR", root);
        try
        {
            var error = CheckAround(() =>
            {
                var dir = SheetFolder.For(_sheet);
                Save(Path.Combine(dir, "drawn.png"), "panel");
                Save(Path.Combine(dir, "black.png"), "black");
            });
            var message = Assert.IsType<Xunit.Sdk.XunitException>(error).Message;
            Assert.Contains("black.png: nothing drawn below its header", message);
            Assert.DoesNotContain("drawn.png", message);

            // The black picture of the earlier run stays in the kept folder; this run saved a drawn one only.
            Assert.Null(CheckAround(() => Save(Path.Combine(SheetFolder.For(_sheet), "new.png"), "panel")));
            Assert.True(File.Exists(Path.Combine(root, _sheet, "black.png")));
        }
        finally { Environment.SetEnvironmentVariable("SHEET_DIR", kept); }
    }
}
