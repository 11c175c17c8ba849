using System.Net;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Input;
using Game.Core;
using Game.Core.Resources;
using Game.Screens.Home;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The account login answered as another demo user: the platform login asks the server for its own player, and this
/// answers it with the login of <paramref name="userId"/> (the control channel's second demo login).
/// </summary>
sealed class AccountLogin(DevServer server, string userId, HttpMessageHandler inner) : DelegatingHandler(inner)
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken);
        if (request.RequestUri?.AbsolutePath.EndsWith("/" + Game.Core.APIPath.LoginGameAccountByPlatform, StringComparison.Ordinal) != true
            || response.StatusCode != HttpStatusCode.OK)
            return response;
        await response.Content.ReadAsByteArrayAsync(cancellationToken); // the counted body is read to its end
        var login = await server.LoginOfAsync(userId);
        var body = JsonSerializer.Serialize(new
        {
            account = new { id = login.AccountId, loginId = login.UserId, token = login.Token, lastLoginServer = login.Prefix, users = Array.Empty<object>() },
        });
        response.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return response;
    }
}

/// <summary>
/// Two clients of the game's own composition on one local server, each logged in as its own demo user. Their loops
/// are stepped in turn, each with the process-wide main loop and resources its own while it steps, so each client's
/// work runs on its own loop.
/// </summary>
sealed class TwoPlayers : IDisposable
{
    readonly DevServer _server;
    readonly DailyPopupsOff _quiet = new();

    public TwoPlayers(DevServer server, string userA, string userB)
    {
        _server = server;
        // One after the other: each client's start-up downloads into its own folder.
        A = new EndToEndGame(server, InputA, autoLogin: true, account: userA);
        A.Loop.Scenes.Load(Game.Core.Startup.GameStartup.LoginScene);
        A.Until(() => Home(A), "A's home page");
        B = new EndToEndGame(server, InputB, autoLogin: true, account: userB);
        B.Loop.Scenes.Load(Game.Core.Startup.GameStartup.LoginScene);
        Until(() => Home(A) && Home(B), "both home pages");
    }

    static bool Home(EndToEndGame game) => game.Game.UIManager.CurrentPage is MainPageBg && !game.Game.UIManager.Transitions.Busy;

    public FakeInputSource InputA { get; } = new();
    public FakeInputSource InputB { get; } = new();
    public EndToEndGame A { get; }
    public EndToEndGame B { get; }

    /// <summary>A driver of one client's real input; taps step both clients until the tap is through.</summary>
    public UiTestDriver Driver(EndToEndGame game) => new(game.Loop, game == A ? InputA : InputB);

    /// <summary>Taps the node of one client (found by name under its UI when a name is given) and lets the tap go through.</summary>
    public void Tap(EndToEndGame game, Node node)
    {
        Until(() => Takes(game, node), () => $"'{node.Name}' taking taps (active {node.ActiveInHierarchy}, a tap hits '{game.Loop.GetService<Engine.Ui.UiSystem>()?.Raycast(node.WorldBounds.Center)?.Node.Name}')");
        Use(game);
        Driver(game).Click(node);
        Frames(2);
    }

    /// <summary>Whether a tap on the node's centre reaches it (no cover, loading screen or fade over it).</summary>
    public static bool Takes(EndToEndGame game, Node node) =>
        node.ActiveInHierarchy && game.Loop.GetService<Engine.Ui.UiSystem>()?.Raycast(node.WorldBounds.Center) is { Interactable: true } hit
        && (hit.Node == node || hit.Node.IsDescendantOf(node));

    /// <summary>Steps both clients, each in turn, until <paramref name="done"/> holds.</summary>
    public void Until(Func<bool> done, string what) => Until(done, () => what);

    void Until(Func<bool> done, Func<string> what)
    {
        var hang = System.Diagnostics.Stopwatch.StartNew();
        for (var frames = 0; !done(); frames++)
        {
            if (frames > RealTimeFrames.FrameBudget || hang.Elapsed > RealTimeFrames.HangGuard)
                throw new TimeoutException($"not reached in {frames} frames: {what()}\n{_server.RecentOutput}");
            Step(A);
            if (done()) break;
            Step(B);
        }
    }

    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(A);
            Step(B);
        }
    }

    void Step(EndToEndGame game)
    {
        Use(game);
        RealTimeFrames.Step(game.Loop, 1);
    }

    /// <summary>Makes the process-wide main loop and resources the client's, for what is done to it outside a step.</summary>
    public void Use(EndToEndGame game)
    {
        game.Activate();
    }

    /// <summary>The texts of the two-second alerts the client shows now.</summary>
    public static List<string> Alerts(EndToEndGame game) => game.Game.UIManager.Node.DescendantsAndSelf()
        .Select(n => n.GetComponent<CommonAlertBar>()).OfType<CommonAlertBar>().Where(a => a.Node.ActiveInHierarchy)
        .Select(a => a.contentText?.Value ?? "").ToList();

    /// <summary>The named node of the client's UI that is active now, or null.</summary>
    public static Node? Find(EndToEndGame game, string name) =>
        game.Game.UIManager.Node.DescendantsAndSelf().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    public void Dispose()
    {
        B.Dispose();
        A.Dispose();
        _quiet.Dispose();
    }
}
