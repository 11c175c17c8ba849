using System.Numerics;
using Engine.Core;
using Engine.Tests.Rendering;
using Engine.Ui;
using Game.Core.Startup;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Ui.Common;

/// <summary>The main scene's post-processing volume in a real window: its bloom makes the scene's bright parts glow.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class PostProcessWindowTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void Bloom_on_lets_the_bright_parts_of_the_scene_glow_and_off_does_not()
    {
        using var host = new ScreenHost(renderer: window.Renderer);
        // A bright lantern on the main scene's canvas, below the volume.
        var scene = host.Loop.Root.Children.First(n => n.Name == GameScenes.MainCanvas);
        var lantern = UI.Image("Lantern", Color.White).Anchor(AnchorPreset.Center).Size(120, 120).Under(scene).Node;
        // More lanterns around it, far enough that their glow stays out of its ring: a night that shows more than one light.
        foreach (var (x, y) in new[] { (-220, -300), (0, -300), (220, -300), (-220, 0), (220, 0), (-220, 300), (0, 300), (220, 300) })
            UI.Image("Lantern", Color.White).Anchor(AnchorPreset.Center).Pos(x, y).Size(120, 120).Under(scene);
        var manager = PostProcessVolume.Find(host.Loop)!.Node.GetComponent<PostProcessManager>()!;
        Assert.True(manager.GetBlooomActive()); // on by default
        manager.SetBloomIntensity(0.6f, false);

        var dir = SheetFolder.For("post-process");
        var on = new PngPixels(host.Screenshot(Path.Combine(dir, "bloom-on.png")));
        manager.SetBloom(false, false);
        var off = new PngPixels(host.Screenshot(Path.Combine(dir, "bloom-off.png")));

        // Around the lantern the glow lightens the night; without it the night stays as it is.
        var box = lantern.WorldBounds;
        int lit = 0, ring = 0;
        for (int y = (int)box.Y - 40; y < (int)box.YMax + 40; y++)
            for (int x = (int)box.X - 40; x < (int)box.XMax + 40; x++)
            {
                if (box.Contains(new Vector2(x, y))) continue;
                ring++;
                var (a, b) = (on[x, y], off[x, y]);
                if (a.R + a.G + a.B > b.R + b.G + b.B + 30) lit++;
            }
        Assert.True(lit > ring / 4, $"{lit} of {ring} pixels around the lantern glow");
        // Far from it, nothing changes.
        Assert.True(PngPixels.Near(on[20, on.Height - 20], off[20, off.Height - 20], 3));
    }
}
