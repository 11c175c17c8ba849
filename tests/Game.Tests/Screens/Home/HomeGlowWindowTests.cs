/*
 * Draws the home page three times in one frozen pose and compares the pictures: with the page's
 * own glow pass, with bloom off, and with a ReferenceGlow component in the pass's place. The
 * reference takes its threshold, intensity and scatter from the pass, so both glows work from the
 * same settings. LaidShare is read after the first picture and before bloom goes off, and the
 * reference is added only after that, so the two glows are not laid over each other.
 */
using Engine.Tests.Effects;
using Engine.Tests.Rendering;
using Game.Core.Installers;
using Game.Screens.Home;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home;

/// <summary>The home page's glow, copied at quarter size and laid only where it glows, gives the frame the full copy laid whole gave.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class HomeGlowWindowTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_home_page_glows_as_it_did_with_the_whole_screen_copied_and_laid()
    {
        var dir = SheetFolder.For("home-glow");
        using var texts = new Game.Tests.Core.LocalizationScope(File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", "Native", "Assets", "Localization.csv")));
        EventPopupFlags.Process = new EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };
        var portrait = new PortraitWindow(window.Renderer);
        using var host = new HomeWorld { DemoData = true, Profile = HomeWorld.Player(20, 6, 2, exp: 70_000) }.Host(renderer: portrait);
        host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        host.RunSeconds(1.2f);
        var volume = PostProcessVolume.Find(host.Loop)!;
        var pass = volume.pass!;
        var manager = volume.Node.GetComponent<PostProcessManager>()!;
        Assert.True(manager.GetBlooomActive());
        // The home character breathes: held still, every frame below shows the same pose.
        host.Loop.Time.TimeScale = 0;

        var glow = new PngPixels(host.Screenshot(Path.Combine(dir, "home-glow.png")));
        float laid = pass.LaidShare;
        manager.SetBloom(false, false);
        var dark = new PngPixels(host.Screenshot(Path.Combine(dir, "home-no-glow.png")));
        // Goes on the pass's own node, and is destroyed once its picture is taken.
        var reference = pass.Node.AddComponent(new ReferenceGlow { Threshold = pass.Threshold, Intensity = pass.Intensity, Scatter = pass.Scatter });
        var whole = new PngPixels(host.Screenshot(Path.Combine(dir, "home-glow-laid-whole.png")));
        reference.Destroy();

        var (worst, p99, _) = PictureDifference.Of(glow, whole, portrait.Width, portrait.Height);
        Assert.True(worst <= 1, $"the home page's glow differs from the one laid whole by up to {worst} colour steps, {p99} at the 99th percentile");
        var (_, _, lit) = PictureDifference.Of(glow, dark, portrait.Width, portrait.Height);
        // Guards the comparison above, which two pictures without any glow would also pass: more
        // than one pixel in fifty must differ between the lit and the dark picture.
        Assert.True(lit > portrait.Width * portrait.Height / 50, $"{lit} pixels of the home page glow");
        Assert.True(laid < 0.5f, $"the glow was laid over {laid:P0} of the home page");
    }
}
