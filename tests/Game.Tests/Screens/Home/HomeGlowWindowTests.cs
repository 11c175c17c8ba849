using Engine.Core;
using Engine.Effects;
using Engine.Tests.Effects;
using Game.Core.Installers;
using Game.Screens.Home;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home;

/// <summary>The home page's glow, made down and up its chain, looks as the one wide blur at quarter size made it.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class HomeGlowWindowTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_home_page_glows_as_it_did_with_the_wide_blur()
    {
        var dir = SheetFolder.For("home-glow");
        using var texts = new Game.Tests.Core.LocalizationScope(File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", "Native", "Assets", "Localization.csv")));
        EventPopupFlags.Process = new EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };
        var portrait = new PortraitWindow(window.Renderer);
        string below;
        BloomPass pass;
        using (var host = new HomeWorld { DemoData = true, Profile = HomeWorld.Player(20, 6, 2, exp: 70_000) }.Host(renderer: portrait))
        {
            host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
            host.RunSeconds(1.2f);
            var volume = PostProcessVolume.Find(host.Loop)!;
            var manager = volume.Node.GetComponent<PostProcessManager>()!;
            Assert.True(manager.GetBlooomActive());
            pass = new BloomPass { Threshold = manager.GetBloomThreshold(), Intensity = manager.GetBloomIntensity(), Scatter = manager.GetBloomScatter() };
            // What lies below the glow: the page drawn with the glow off.
            manager.SetBloom(false, false);
            below = host.Screenshot(Path.Combine(dir, "home-below-the-glow.png"));
        }
        var r = window.Renderer;
        using var shot = r.LoadTexture(below);
        using var picture = r.CreateRenderTexture(portrait.Width, portrait.Height);
        r.BeginFrame(Color.Black);
        r.BeginRenderTexture(picture, Color.Black);
        r.DrawTexture(shot, new Rect(0, 0, portrait.Width, portrait.Height), new Rect(0, 0, portrait.Width, portrait.Height), Color.White);
        r.EndRenderTexture();
        r.EndFrame();

        var (worst, p99) = GlowComparison.Differences(r, picture, pass, Path.Combine(dir, "home"));
        Assert.True(worst <= 3 && p99 <= 1, $"the home page's chained glow differs from the wide blur's by up to {worst} colour steps, {p99} at the 99th percentile");
    }
}
