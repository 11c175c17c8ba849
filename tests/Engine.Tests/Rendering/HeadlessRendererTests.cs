/*
 * Checks what the headless renderer records in place of drawing, and how sprite atlases load and
 * draw through it. A test draws between BeginFrame and EndFrame and then reads Calls, which holds
 * the latest frame's draws in order, each with its kind, clip, target and texture name. Pictures
 * that cannot be loaded become placeholders and log lines, not exceptions. Both classes write
 * their files to a temporary directory of their own and belong to the engine log collection,
 * because the log has a single static sink.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Rendering;

[Collection(EngineLogCollection.Name)]
public sealed class HeadlessRendererTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("headless-").FullName;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// directory and a log that has reported nothing yet.
    /// </summary>
    readonly LogCapture _capture = new();
    IReadOnlyList<string> _log => _capture.Lines;

    public void Dispose()
    {
        _capture.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Records_each_frame_with_the_clip_in_force()
    {
        var r = new HeadlessRenderer(540, 960);
        r.BeginFrame(Color.Black);
        r.FillRect(new Rect(0, 0, 10, 10), Color.Red);
        r.PushClip(new Rect(0, 0, 100, 100));
        r.PushClip(new Rect(50, 50, 100, 100));
        r.DrawText(r.DefaultFont, "英雄ab", new Vector2(60, 60), 20, Color.White);
        r.PopClip();
        r.DrawLine(new Vector2(10, 20), new Vector2(0, 5), 2, Color.Green);
        r.PopClip();
        r.EndFrame();

        // Pushing and popping clips adds no calls, so only the rectangle, the text and the line
        // are counted.
        Assert.Equal(3, r.Calls.Count);
        Assert.Null(r.Calls[0].Clip);
        var text = r.Calls[1];
        Assert.Equal(DrawKind.Text, text.Kind);
        Assert.Equal(new Rect(50, 50, 50, 50), text.Clip); // nested clips intersect
        Assert.Equal(new Rect(60, 60, 20 + 20 + 10 + 10, 20), text.Dest); // fixed metrics: wide = 1 em, narrow = half
        Assert.Equal("英雄ab", text.Text);
        Assert.Equal(new Rect(0, 0, 100, 100), r.Calls[2].Clip);
        // The line runs from (10,20) to (0,5), so its box takes the smaller x and y as its corner
        // and is 10 by 15. The thickness of 2 does not widen it.
        Assert.Equal(new Rect(0, 5, 10, 15), r.Calls[2].Dest);

        r.BeginFrame(Color.Black);
        Assert.Empty(r.Calls);
        Assert.Null(r.CurrentClip);
        // The second frame has begun but not ended, so the count is still 1, although the calls of
        // the first are already cleared.
        Assert.Equal(1, r.FrameCount);
    }

    [Fact]
    public void Unmatched_pop_is_ignored_and_render_textures_have_their_own_clips()
    {
        var r = new HeadlessRenderer();
        r.BeginFrame(Color.Black);
        r.PopClip(); // nothing to pop: logged, no throw
        r.PushClip(new Rect(0, 0, 10, 10));
        var target = r.CreateRenderTexture(64, 32);
        r.BeginRenderTexture(target, Color.Clear);
        // Inside a render texture the screen's clip does not apply; it comes back when the texture
        // ends, as the check after EndRenderTexture shows.
        Assert.Null(r.CurrentClip);
        r.FillRect(new Rect(0, 0, 64, 32), Color.Red);
        r.EndRenderTexture();
        Assert.Equal(new Rect(0, 0, 10, 10), r.CurrentClip);
        r.DrawTexture(target, new Rect(0, 0, 64, 32), new Rect(0, 0, 64, 32), Color.White);
        r.EndFrame();

        Assert.Equal(target.Name, r.Calls[0].Target);
        Assert.Null(r.Calls[0].Clip);
        // A null target means the draw went to the screen.
        Assert.Null(r.Calls[1].Target);
        Assert.Equal(DrawKind.Texture, r.Calls[1].Kind);
        Assert.Contains(_log, m => m.Contains("PopClip"));
    }

    [Fact]
    public void Missing_or_broken_pictures_draw_as_placeholders_and_are_logged_once()
    {
        var r = new HeadlessRenderer();
        File.WriteAllText(Path.Combine(_dir, "broken.png"), "not a png");
        var missing = r.LoadTexture(Path.Combine(_dir, "hero_001.png"));
        var broken = r.LoadTexture(Path.Combine(_dir, "broken.png"));
        // A 4 by 4 RGBA picture needs 64 bytes, so 10 are too few and the texture comes back
        // invalid.
        var shortRaw = r.CreateTexture("raw", 4, 4, new byte[10]);
        Assert.All(new[] { missing, broken, shortRaw }, t => Assert.False(t.IsValid));

        // Three frames draw the same bad pictures, so a warning given per draw would appear three
        // times and fail the single-line checks below.
        for (int frame = 0; frame < 3; frame++)
        {
            r.BeginFrame(Color.Black);
            r.DrawTexture(missing, new Rect(0, 0, 1, 1), new Rect(0, 0, 80, 80), Color.White);
            r.DrawNineSlice(broken, new Rect(0, 0, 1, 1), new Rect(0, 0, 80, 80), Borders.All(4), Color.White);
            r.EndFrame();
        }

        Assert.All(r.Calls, c => Assert.Equal(DrawKind.Placeholder, c.Kind));
        // Two names, not six, because only the last frame's calls remain. A texture loaded from a
        // file is named after it, without the extension.
        Assert.Equal(["hero_001", "broken"], r.Calls.Select(c => c.Texture));
        Assert.Single(_log, m => m.Contains("hero_001"));
        Assert.Single(_log, m => m.Contains("broken"));
    }

    [Fact]
    public void Pictures_from_files_bytes_and_raw_pixels_know_their_size()
    {
        var r = new HeadlessRenderer();
        var png = Path.Combine(_dir, "p.png");
        // Width and height differ so that swapping them would be noticed.
        ImageFiles.SavePng(png, 3, 2, new byte[3 * 2 * 4]);

        var fromFile = r.LoadTexture(png);
        var fromBytes = r.LoadTexture("bytes", File.ReadAllBytes(png));
        var fromJpg = r.LoadTexture("jpg", Convert.FromBase64String(TinyJpeg));
        var raw = r.CreateTexture("raw", 5, 7, new byte[5 * 7 * 4]);

        Assert.Equal(("p", 3, 2, true), (fromFile.Name, fromFile.Width, fromFile.Height, fromFile.IsValid));
        Assert.Equal((3, 2), (fromBytes.Width, fromBytes.Height));
        Assert.Equal((2, 2, true), (fromJpg.Width, fromJpg.Height, fromJpg.IsValid));
        Assert.Equal((5, 7), (raw.Width, raw.Height));
    }

    [Fact]
    public void Screenshot_writes_a_picture_of_the_frame_size()
    {
        var r = new HeadlessRenderer(120, 200);
        var shot = Path.Combine(_dir, "sub", "shot.png");
        // The request comes before the frame it captures, and the file is there once EndFrame
        // returns. The folder "sub" does not exist beforehand, so saving has to create it.
        r.RequestScreenshot(shot);
        r.BeginFrame(new Color(10, 20, 30));
        r.EndFrame();
        var pixels = new PngPixels(shot);
        Assert.Equal((120, 200), (pixels.Width, pixels.Height));
        Assert.Equal(new Color(10, 20, 30), pixels[5, 5]);
    }

    // A 2x2 baseline JPEG.
    const string TinyJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAgGBgcGBQgHBwcJCQgKDBQNDAsLDBkSEw8UHRofHh0aHBwgJC4nICIsIxwcKDcpLDAxNDQ0Hyc5PTgyPC4zNDL/wAALCAACAAIBAREA/8QAFAABAAAAAAAAAAAAAAAAAAAACf/EABQQAQAAAAAAAAAAAAAAAAAAAAD/2gAIAQEAAD8AKp//2Q==";
}

[Collection(EngineLogCollection.Name)]
public sealed class SpriteAtlasTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("atlas-").FullName;
    readonly HeadlessRenderer _r = new();
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes a blank 64 by 32 picture, room for two 32 by 32 sprites side by side, and returns its
    /// path. A frame file of the same base name beside it describes the sprites.
    /// </summary>
    string Picture(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        ImageFiles.SavePng(path, 64, 32, new byte[64 * 32 * 4]);
        return path;
    }

    [Fact]
    public void Sprites_come_from_the_frame_file_and_draw_sliced_by_their_borders()
    {
        var png = Picture("icons");
        File.WriteAllText(Path.Combine(_dir, "icons.json"),
            """{"frames": {"gem": {"x": 0, "y": 0, "w": 32, "h": 32}, "panel": {"x": 32, "y": 0, "w": 32, "h": 32, "border": [8, 8, 8, 8]}, "bad": {"w": 0}}}""");
        using var atlas = SpriteAtlas.Load(_r, png);
        // The entry with zero width is left out, and the other two still load.
        Assert.Equal(["gem", "panel"], atlas.SpriteNames.Order());
        var panel = atlas.GetSprite("panel");
        Assert.Equal((new Rect(32, 0, 32, 32), Borders.All(8)), (panel.Source, panel.Border));

        _r.BeginFrame(Color.Black);
        _r.DrawSprite(panel, new Rect(0, 0, 200, 50), Color.White, sliced: true);
        _r.DrawSprite(atlas.GetSprite("gem"), new Rect(0, 0, 20, 20), Color.White, sliced: true);
        _r.EndFrame();
        // Both draws ask for slicing, but the gem has no border and is drawn as a plain texture.
        Assert.Equal([DrawKind.NineSlice, DrawKind.Texture], _r.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void Missing_atlas_frames_or_sprites_draw_named_placeholders_logged_once()
    {
        // Capturing starts before the atlases load, since the broken frame file is reported at
        // that point or at the first draw.
        using var log = new LogCapture();
        using var noPicture = SpriteAtlas.Load(_r, Path.Combine(_dir, "gone.png"));
        var png = Picture("broken");
        File.WriteAllText(Path.Combine(_dir, "broken.json"), "{ frames: ");
        using var broken = SpriteAtlas.Load(_r, png);

        _r.BeginFrame(Color.Black);
        for (int i = 0; i < 2; i++)
        {
            _r.DrawSprite(noPicture.GetSprite("hero_01"), new Rect(0, 0, 10, 10), Color.White);
            _r.DrawSprite(broken.GetSprite("gem"), new Rect(0, 0, 10, 10), Color.White);
        }
        _r.EndFrame();

        Assert.False(noPicture.IsValid);
        // The picture itself loaded, so the atlas counts as valid even though its frame file
        // cannot be parsed and its sprites are placeholders.
        Assert.True(broken.IsValid);
        Assert.All(_r.Calls, c => Assert.Equal(DrawKind.Placeholder, c.Kind));
        // Each round draws one sprite from either atlas, so the first two calls cover both.
        // Placeholder names join the atlas and the sprite.
        Assert.Equal(["gone/hero_01", "broken/gem"], _r.Calls.Take(2).Select(c => c.Texture));
        Assert.Single(log.Lines, l => l.Contains("broken/gem"));
        Assert.Single(log.Lines, l => l.Contains("frame file is broken"));
    }
}
