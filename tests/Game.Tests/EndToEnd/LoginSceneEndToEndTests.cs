/*
 * Plays a new player's first start through the game's own composition and its user interface. A
 * fake input source is shared by the game and a UiTestDriver, so the popup and the login button
 * are clicked as nodes on screen while the loop is stepped by hand. Once the main scene is up, the
 * test checks the client's services first and then the server's log, where the number of requests
 * shows that no step was skipped or repeated.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Web;
using Game.Core;
using Game.Core.Resources;
using Game.Core.Startup;
using Game.Net;
using Game.Net.Assets;
using Game.Net.Login;
using Game.Net.LoginScene;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Net;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The client's own composition, headless, against the local game server: the way in from the
/// server-list race to the main scene, over real HTTP and a real Socket.IO connection.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class LoginSceneEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    [Fact]
    public async Task A_new_player_races_the_hosts_downloads_the_content_logs_in_and_enters_the_main_scene()
    {
        var server = fixture.Server;
        // The server comes from a class fixture, so its log and users are reset before anything is
        // counted.
        await server.ResetAsync();

        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input);
        var (loop, game, folder) = (e2e.Loop, e2e.Game, e2e.Folder);
        var driver = new UiTestDriver(loop, input);
        loop.Scenes.Load(GameStartup.LoginScene);
        // Read straight after Load, so the login page has to exist by the time Load returns.
        var page = game.Scenes.LoginPage!;
        var flow = page.Flow;
        // The message is built on demand and adds the server's recent output, since a stuck stage
        // may have its cause on that side.
        void Until(Func<bool> done, string what) =>
            RealTimeFrames.StepUntil(loop, done, () => $"{what} (stage {flow.Stage.CurrentValue})\n{server.RecentOutput}");

        // The race, the connection, the platform and account logins, then the download offer.
        Until(() => flow.Stage.CurrentValue == LoginStage.ConfirmingDownload, "the download offer");
        // Open throws at once if it finds no popup, so the interface gets some frames to show it
        // after the stage has changed.
        loop.RunFrames(20);
        var offer = Open<LoginDownloadPopup>(loop);
        driver.Click(offer.confirmButton!.Node);

        Until(() => flow.Stage.CurrentValue == LoginStage.Ready, "the server panel");
        Assert.Equal(Localization.Get("server_name_S1"), page.selectedPrefixText.Value);
        game.UIManager.CloseAllPopup(); // the announcements
        loop.RunFrames(20);

        driver.Click(page.loginUserButton.Node);
        Until(() => loop.Scenes.ActiveScene == GameStartup.MainScene, "the main scene");
        // Lets the transition finish and the main page settle, as both are checked below.
        loop.RunFrames(60);

        // The client's state.
        var accounts = game.Get<GameAccountManager>();
        Assert.Equal("S1100001", accounts.currentUser?.userId);
        Assert.Equal("S1", accounts.ServerPrefix);
        Assert.True(game.Get<SettingManagerController>().settingLoaded);
        Assert.Empty(game.Get<SettingManagerController>().FailedTables);
        // Both paths are normalised, so a difference in spelling alone does not fail the
        // comparison.
        Assert.Equal(Path.GetFullPath(Path.Join(folder, "Assets")), Path.GetFullPath(Config.PersistentAssetsDirectory));
        var downloaded = game.Get<DownloadAssetManager>().GetDownloadedList();
        Assert.True(File.Exists(Path.Join(folder, "Assets", "ConfigData", "HeroSettings.json")));
        Assert.True(game.Get<NodeSocket>().eventRegistered);
        Assert.NotNull(game.Scenes.MainPageControl);
        Assert.False(game.UIManager.IsTransitionShowing);

        // The server's log: every host raced, one account login, the list for the check and again for the
        // download, each file once, one user login before the first fetch.
        var log = await server.GetLogAsync();
        int Count(string kind, string name) => log.Count(e => e.Kind == kind && e.Event == name);
        Assert.Equal(APIPath.MAIN_DOMAINS.Length, Count("http", "GET api/auth/servers"));
        Assert.Equal(1, Count("http", "GET api/auth/accounts/cnlogin"));
        Assert.Equal(2, Count("http", "GET api/game-data/hash/latest"));
        Assert.Equal(downloaded.Count, Count("http", "GET files"));
        // The equality above would also hold for 0 and 0; this makes sure that a real set of
        // content was downloaded.
        Assert.True(downloaded.Count > 100, $"{downloaded.Count} files downloaded");
        Assert.Equal(1, Count("socket", NodeSocket.UserLoginEvent));
        Assert.Equal(1, Count("socket", "UserProfile:GetGadgetInfo"));
        var socket = log.Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
        // IndexOf gives -1 for a missing event, which would pass as earlier. The two counts above
        // rule that out by requiring each event exactly once.
        Assert.True(socket.IndexOf(NodeSocket.UserLoginEvent) < socket.IndexOf("UserProfile:GetGadgetInfo"), string.Join(", ", socket));
    }

    /// <summary>
    /// Searches the whole tree from the root and takes the first component of the type that has not
    /// been removed. The pattern also skips nodes without one, where the result is null.
    /// </summary>
    static T Open<T>(GameLoop loop) where T : Engine.Core.Component =>
        loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<T>()).FirstOrDefault(c => c is { IsRemoved: false })
        ?? throw new Xunit.Sdk.XunitException($"no open {typeof(T).Name}");
}
