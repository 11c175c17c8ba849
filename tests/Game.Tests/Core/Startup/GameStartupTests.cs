/*
 * Checks the game as its startup puts it together, on a login host that runs without a window. One
 * test asks the container for services of the different installers and compares the objects and
 * folders they share. The others load the login first and then move to another scene, running
 * frames until the change has settled. What they look for is that the old canvas is gone and that
 * nothing from the change still blocks input.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Net;
using Game.Net.Assets;
using Game.Net.Login;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Net.LoginScene;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Core.Startup;

[Collection(CoreStatics.Name)]
public sealed class GameStartupTests : IDisposable
{
    readonly LoginSceneHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_container_holds_every_installer_and_the_three_scenes_are_registered()
    {
        var game = _host.Game;
        foreach (var scene in new[] { GameStartup.LoginScene, GameStartup.MainScene, GameStartup.BattleScene })
            Assert.True(_host.Loop.Scenes.Has(scene), scene);

        // One service of each installer, and the login's screens in the template registry.
        Assert.NotNull(game.Get<SettingManagerController>());
        // Both ways to reach the UI manager must lead to one object, or state such as the blocker
        // count would split in two.
        Assert.Same(game.UIManager, game.Get<UIManager>());
        Assert.NotNull(game.Get<NodeSocket>());
        Assert.NotNull(game.Get<DownloadAssetManager>());
        Assert.NotSame(game.Get<LoginFlow>(), game.Get<LoginFlow>()); // one per login screen
        var registry = game.Get<ScreenTemplateRegistry>();
        foreach (var id in new[] { InjectedObjectID.LoginPage, InjectedObjectID.AnnouncementPopup, InjectedObjectID.ServerSelectPopup, InjectedObjectID.LoginDownloadPopup })
            Assert.True(registry.IsBuilt(id), id);

        // The settings tables and the asset update read the same folder.
        Assert.Equal(Path.Join(_host.Folder, "Assets"), game.Get<DownloadAssetManager>().AssetsDirectory);
        Assert.Equal(Path.GetFullPath(Path.Join(_host.Folder, "Assets")), Path.GetFullPath(game.Get<SettingsSource>().RootDirectory));
        Assert.Same(game.Resources, game.Get<Game.Core.Resources.ResourceManager>());
    }

    [Fact]
    public void Unhandled_stream_exceptions_are_logged()
    {
        // The logger is static and may carry other lines, so a unique marker picks out this test's
        // line.
        var marker = Guid.NewGuid().ToString("N");
        var lines = new List<string>();
        void Capture(string line) { if (line.Contains(marker)) lines.Add(line); }
        Logger.LineWritten += Capture;
        // Calls the handler that is installed for R3 as a whole, without needing a stream that
        // fails. The finally block detaches the listener even if the handler throws, so it does
        // not outlive the test.
        try { R3.ObservableSystem.GetUnhandledExceptionHandler()(new InvalidOperationException(marker)); }
        finally { Logger.LineWritten -= Capture; }
        Assert.Single(lines);
    }

    [Fact]
    public void The_main_scene_loads_headless_with_its_canvas_and_ends_the_page_out()
    {
        var ui = _host.Game.UIManager;
        _host.LoadLogin();
        // As the login leaves: the page-out covers the screen and holds the input blocker.
        ui.ShowPageOut(() => _host.Loop.Scenes.LoadAsync(GameStartup.MainScene));
        _host.Until(() => _host.Loop.Scenes.ActiveScene == GameStartup.MainScene, "the main scene");
        // The scene is active before the page-out is done; these frames let the transition finish.
        _host.Frames(90);

        Assert.True(_host.Shows(GameScenes.MainCanvas));
        Assert.NotNull(_host.Game.Scenes.MainPageControl);
        Assert.False(_host.Shows(GameScenes.LoginCanvas));
        // The UI manager has to outlive the login scene. A blocker count above 0 would mean that a
        // blocker taken for the transition was not given back.
        Assert.True(ui.Node.ActiveInHierarchy);
        Assert.False(ui.IsTransitionShowing);
        Assert.Equal(0, ui.alphaBlockerCount);
    }

    [Fact]
    public void The_battle_scene_is_an_empty_canvas_for_now()
    {
        _host.LoadLogin();
        _host.Loop.Scenes.Load(GameStartup.BattleScene);
        _host.Frames(2);
        Assert.True(_host.Shows(GameScenes.BattleCanvas));
        Assert.False(_host.Shows(GameScenes.LoginCanvas));
        // The reference to the login page is cleared along with its scene, so no caller gets a
        // page that is gone.
        Assert.Null(_host.Game.Scenes.LoginPage);
    }
}
