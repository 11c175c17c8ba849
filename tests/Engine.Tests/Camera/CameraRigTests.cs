/*
 * Drives a camera through frames of a UI host and checks where it settles and where world points
 * land on a 720 by 1280 screen. World builds the host and the camera's root node, and Target hangs
 * images under that root, so their anchored positions serve as world positions. A test sets up a
 * follow, a zoom or a shake, runs frames, and then reads the camera, since the frames are what
 * carry the change out.
 */
using System.Numerics;
using Engine.Camera;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Ui;
using Engine.Ui;

namespace Engine.Tests.Camera;

public class CameraRigTests
{
    // A world canvas under the UI: its root carries the camera; targets are images at world positions.
    static (UiHost host, CameraRig cam) World(float size = 100)
    {
        var host = new UiHost();
        var canvas = UI.Canvas("World", sortingOrder: -10).Node;
        host.Loop.Add(canvas);
        var root = new Node("WorldRoot");
        root.SetParent(canvas);
        var cam = root.AddComponent(new CameraRig { OrthographicSize = size });
        return (host, cam);
    }

    static Node Target(CameraRig cam, string name, float x, float y) =>
        UI.Image(name, Color.Red).Size(20, 20).Pos(x, y).Under(cam.Node);

    /// <summary>
    /// The 0.01 pixel slack lets a point that lands on an edge pass despite float rounding.
    /// </summary>
    static bool OnScreen(Vector2 p) => p.X >= -0.01f && p.X <= 720.01f && p.Y >= -0.01f && p.Y <= 1280.01f;

    [Fact]
    public void Following_a_group_keeps_every_weighted_member_in_view_and_draws_under_the_ui()
    {
        var (host, cam) = World();
        using var _ = host;
        host.Loop.Add(UI.Canvas("Hud", sortingOrder: 10).Children(UI.Image("HudBar", Color.Blue).Size(100, 20)));
        var a = Target(cam, "a", -300, 0);
        var b = Target(cam, "b", 250, 120);
        var c = Target(cam, "c", 0, -400);
        var far = Target(cam, "far", 5000, 5000);
        var group = new CameraTargetGroup();
        group.Add(a, 1, 10);
        group.Add(b, 1, 10);
        group.Add(c, 1, 30);
        // Weight 0 keeps this member out of the fit; counted in, its point at (5000, 5000) would
        // stretch the bounds far past the other three.
        group.Add(far, 0, 0);
        cam.ZoomToFit = true;
        cam.FitPadding = 20;
        cam.Follow(group);

        var calls = host.Frame();

        // Bounds x -310..260, y -430..130, centre (-25, -150); the width (570 + 40) sets the size at this aspect.
        Assert.Equal(new Vector2(-25, -150), cam.Position);
        // The size is the visible height. The width needs 610 / 0.5625, about 1084, while the
        // height needs 560 + 40 = 600, so the larger one wins.
        Assert.Equal(610 / (720f / 1280f), cam.OrthographicSize, 2);
        // Reads the members and the camera at the time of the call, so it can run again after b
        // has moved. The four points tried are the ends of the member's circle along both axes.
        void AllInView()
        {
            foreach (var m in group.Members.Where(m => m.Weight > 0))
            {
                var p = cam.WorldPositionOf(m.Target);
                foreach (var d in new[] { new Vector2(m.Radius, 0), new Vector2(-m.Radius, 0), new Vector2(0, m.Radius), new Vector2(0, -m.Radius) })
                    Assert.True(OnScreen(cam.WorldToScreenPoint(p + d)), $"{m.Target.Name} at {p} is out of view");
            }
        }
        AllInView();
        Assert.False(OnScreen(cam.WorldToScreenPoint(new Vector2(5000, 5000))));

        // World images land where the camera maps them, and the higher canvas draws after the world.
        var drawn = calls.Where(x => x.Kind == DrawKind.Rect).ToList();
        Assert.Equal(Color.Blue, drawn[^1].Color);
        var aRect = drawn.First(x => x.Color == Color.Red).Dest;
        var aScreen = cam.WorldToScreenPoint(new Vector2(-300, 0));
        Assert.Equal(aScreen.X, aRect.Center.X, 2);
        Assert.Equal(aScreen.Y, aRect.Center.Y, 2);

        // b now pushes the bounds right and up; with no damping set, a single frame must be enough
        // to refit.
        b.AnchoredPosition = new Vector2(900, 300);
        host.Loop.RunFrames(1);
        AllInView();
    }

    [Fact]
    public void Shake_jolts_the_view_and_returns_it_to_rest()
    {
        var (host, cam) = World();
        using var _ = host;
        host.Loop.RunFrames(1);
        var rest = cam.WorldToScreen;

        cam.Shake(new Vector2(8, 8), 0.5f);
        var moved = false;
        // At 1/60 s a frame, 20 frames cover 0.33 s of the 0.5 s shake. The result is gathered
        // over the frames, so one that happens to sit at rest does no harm.
        for (int i = 0; i < 20; i++)
        {
            host.Loop.RunFrames(1);
            moved |= cam.WorldToScreen != rest;
        }
        Assert.True(moved);
        // 40 frames make 0.67 s, past the end of the shake, and the view must equal the saved one
        // exactly, with no drift left.
        host.Loop.RunFrames(20);
        Assert.False(cam.IsShaking);
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);
        Assert.Equal(rest, cam.WorldToScreen);
    }

    [Fact]
    public void Following_one_target_with_damping_closes_in_and_zoom_tweens_the_size()
    {
        var (host, cam) = World(size: 400);
        using var _ = host;
        var t = Target(cam, "t", 100, 50);
        cam.FollowDamping = 0.1f;
        cam.Follow(t);
        host.Loop.RunFrames(1);
        // One damped frame goes part of the way: it has left 0 but not reached 100.
        Assert.InRange(cam.Position.X, 1, 99);
        host.Loop.RunFrames(120);
        Assert.Equal(100f, cam.Position.X, 2);
        Assert.Equal(50f, cam.Position.Y, 2);
        // The followed target sits at the middle of the screen.
        var mid = cam.WorldToScreenPoint(cam.WorldPositionOf(t));
        Assert.Equal(360f, mid.X, 1);
        Assert.Equal(640f, mid.Y, 1);

        cam.ZoomTo(200, 0.5f);
        host.Loop.RunFrames(40);
        // 40 frames last 0.67 s, longer than the tween, so the size must have landed on 200
        // itself.
        Assert.Equal(200f, cam.OrthographicSize);
        // 130 is 30 units right of the target at 100, so at 1280 / 200 = 6.4 pixels a unit it
        // lands 192 pixels right of the middle.
        var world = new Vector2(130, 20);
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world))!.Value;
        Assert.Equal(world.X, back.X, 2);
        Assert.Equal(world.Y, back.Y, 2);
        // 200 world units span the 1280-pixel height.
        Assert.Equal(1280f / 200f * 30f, cam.WorldToScreenPoint(world).X - mid.X, 1);
    }
}
