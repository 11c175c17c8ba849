/*
 * Runs a headless game loop to check that a blur pass on a higher canvas captures again when the
 * backdrop below it changes from drawing its shapes to drawing its kept picture.
 */
using Engine.Core;
using Engine.Effects;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Game.Screens.Home;

namespace Game.Tests.Screens.Home;

public sealed class CachedArtImageTests
{
    [Fact]
    public void A_blur_over_the_art_takes_again_what_lies_below_once_the_art_is_drawn_from_its_picture()
    {
        using var loop = new GameLoop();
        var renderer = new HeadlessRenderer(720, 1280);
        var ui = UiSystem.Install(loop, renderer, new FakeInputSource());
        ui.CheckKeptPictures = true;
        IReadOnlyList<DrawCall> Frame() { loop.RunFrames(1); return renderer.Calls; }
        loop.Add(UI.Canvas("Popups", sortingOrder: 10).Children(UI.Node("Blur").Fill().Add<BlurPass>().Out(out BlurPass blur)));
        blur.AddBlur();
        Frame();
        // The backdrop comes in under an open blur: its first frame draws the art's shapes, the next its picture.
        loop.Add(UI.Canvas("Back").Children(UI.Node("Backdrop").Fill().Add(new CachedArtImage { Art = new HomeBackdropArt() })));
        // Taken before the backdrop's first frame. Three frames follow but two captures are
        // expected, one for the shapes and one for the change to the picture, so a frame without
        // change must add none.
        int before = blur.Captures;
        Frame();
        Assert.Contains(Frame(), c => c.Texture?.StartsWith("layer", StringComparison.Ordinal) == true && c.Target != null);
        Frame();
        Assert.Empty(ui.StalePictures);
        Assert.Equal(before + 2, blur.Captures);
    }
}
