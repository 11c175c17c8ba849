/*
 * Checks how SkewedImage turns its corner offsets into drawing calls. Show puts a 200 x 100 image
 * at (100, 100) on screen, and the tests then read the calls that the host's renderer recorded.
 * Without offsets a plain rectangle is drawn; with them a single quad takes its place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Tests.Ui.Common;

namespace Game.Tests.Core;

public sealed class SkewedImageTests : IDisposable
{
    readonly WidgetHost _host = new();

    public void Dispose() => _host.Dispose();

    SkewedImage Show()
    {
        var node = UI.Node("Banner").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(100, -100).Size(200, 100).Node;
        var image = node.AddComponent(new SkewedImage { Color = Color.White });
        _host.Show(node);
        return image;
    }

    [Fact]
    public void Offsets_move_the_corners_and_none_draws_a_plain_image()
    {
        var image = Show();
        Assert.DoesNotContain(_host.Renderer.Calls, c => c.Kind == DrawKind.Quad);
        Assert.Contains(_host.Renderer.Calls, c => c.Kind == DrawKind.Rect && c.Dest == new Rect(100, 100, 200, 100));

        image.offsetLeftButtom = new Vector3(0, 10, 0);
        image.offsetLeftTop = new Vector3(20, 0, 0);
        image.offsetRightButtom = new Vector3(-20, 0, 0);
        _host.Frames();
        var quad = Assert.Single(_host.Renderer.Calls, c => c.Kind == DrawKind.Quad);
        // Points run bottom left, top left, top right, bottom right. Offsets count y upwards while
        // the screen counts it downwards, so +10 moves the bottom left corner from 200 to 190. The
        // top right has no offset and stays at (300, 100).
        Assert.Equal([new Vector2(100, 190), new Vector2(120, 100), new Vector2(300, 100), new Vector2(280, 200)], quad.Points!);
    }

    /// <summary>
    /// Corners are numbered in the order of the quad's points; 7, past the last corner, also gives
    /// the bottom right offset.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(7, 4)]
    public void Vertex_offsets_follow_the_mesh_order(int vertex, float expected)
    {
        var image = new SkewedImage
        {
            offsetLeftButtom = new Vector3(1, 0, 0), offsetLeftTop = new Vector3(2, 0, 0),
            offsetRightTop = new Vector3(3, 0, 0), offsetRightButtom = new Vector3(4, 0, 0),
        };
        Assert.Equal(expected, image.GetOffsetVector(vertex).X);
    }
}
