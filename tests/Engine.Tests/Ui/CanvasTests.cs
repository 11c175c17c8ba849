using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class CanvasTests
{
    // A 200x100 header hung 100 units below the top centre, and a footer stretched along the bottom
    // with 20-unit side insets: where they land on screen at several window sizes.
    [Theory]
    [InlineData(720, 1280, 1.0f)]
    [InlineData(540, 960, 0.75f)]
    [InlineData(1080, 1920, 1.5f)]
    [InlineData(1280, 720, 0.5625f)] // landscape: the whole portrait layout stays visible
    public void Anchors_and_pivots_follow_the_reference_layout(int width, int height, float scale)
    {
        using var host = new UiHost(width, height);
        host.Show(
            UI.Panel("Header").Anchor(AnchorPreset.Top).Pos(0, -100).Size(200, 100).Out(out var header),
            UI.Panel("Footer").Anchor(AnchorPreset.StretchBottom).Height(80).InsetX(20, 20).Out(out var footer),
            UI.Panel("Corner").Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-10, 10).Size(50, 50).Out(out var corner));

        AssertRect(new Rect(width / 2f - 100 * scale, 100 * scale, 200 * scale, 100 * scale), header.WorldBounds);
        // The canvas is the window in layout units: its width is the window width / scale.
        float canvasWidth = width / scale;
        AssertRect(new Rect(20 * scale, height - 80 * scale, (canvasWidth - 40) * scale, 80 * scale), footer.WorldBounds);
        AssertRect(new Rect(width - 60 * scale, height - 60 * scale, 50 * scale, 50 * scale), corner.WorldBounds);
    }

    [Fact]
    public void Resizing_the_window_refits_the_canvas_and_the_match_blends_width_and_height()
    {
        using var host = new UiHost(720, 1280);
        var canvas = host.Show(UI.Panel("Box").Anchor(AnchorPreset.TopLeft).Size(100, 100).Out(out var box));
        AssertRect(new Rect(0, 0, 100, 100), box.WorldBounds);

        host.Resize(360, 640);
        AssertRect(new Rect(0, 0, 50, 50), box.WorldBounds);

        // Match the width on a wide window: the scale follows the width alone.
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.Match = 0;
        host.Resize(1440, 1280);
        Assert.Equal(2f, canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
        scaler.Match = 1;
        Assert.Equal(1f, canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
        scaler.Match = 0.5f; // geometric mean of 2 and 1
        Assert.Equal(MathF.Sqrt(2), canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
    }

    [Fact]
    public void Safe_area_is_the_window_on_a_desktop_and_follows_a_provider_on_resize()
    {
        using var host = new UiHost(720, 1280);
        var canvas = host.Show().GetComponent<Canvas>()!;
        Assert.Equal(new Rect(0, 0, 720, 1280), host.Ui.SafeArea);
        Assert.Equal((0f, 0f, 0f, 0f), canvas.SafeInsets);

        // A 90-pixel notch on the left at any size.
        host.Ui.SafeAreaProvider = s => new Rect(90, 0, s.X - 90, s.Y);
        host.Resize(1440, 2560);
        Assert.Equal(new Rect(90, 0, 1350, 2560), host.Ui.SafeArea);
        Assert.Equal(45f, canvas.SafeInsets.Left, 3); // 90 px at scale 2
    }

    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
