/*
 * Drives one chat conversation from two sides: the full game client, clicked through a fake input
 * source, and a raw connection logged in as another player. The test polls with Until, which keeps
 * the game running until a condition holds, because server replies and UI animations take an
 * unknown number of frames. The game's time comes from a fake clock, so the gap between the
 * player's two send attempts is exactly what the test sets. Results are checked in three places:
 * the payload pushed to the other connection, the overlay's row, and the server's socket log.
 */
using Engine.Core;
using Engine.Input;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Social.Chat;
using Game.Tests.Core;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The chat overlay against the local game server: the player opens it from the home page's chat button and
/// talks on the Server channel with a second player on a raw connection; markup from the other player shows
/// as written, and the overlay's cool-down keeps a third message from going out.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class ChatEndToEndTests
{
    /// <summary>
    /// The Server value is used three ways: as the channel id the client must resolve, the id in
    /// the pushed payload, and the id the raw connection sends to.
    /// </summary>
    const string Player = "S1100002", Other = "S1100004", Server = "Server::S1";

    [Fact]
    public async Task Two_players_talk_on_the_server_channel_and_the_cool_down_holds_a_third_message()
    {
        await using var server = await DevServer.StartAsync(user: Player);
        using var quiet = new DailyPopupsOff();
        // This clock moves only on Advance, so however many frames run between the sends, no
        // cool-down time passes by itself.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true, services: s => s.AddSingleton<TimeProvider>(clock));
        var (loop, game) = (e2e.Loop, e2e.Game);
        var driver = new UiTestDriver(loop, input);
        loop.Scenes.Load(GameStartup.LoginScene);
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg page && page.chatBtn is { ActiveInHierarchy: true }, "the home page with its chat button");
        var chat = game.Get<ChatManager>();
        e2e.Until(() => chat.GetChannelId(ChatChannelType.Server, null) == Server, "the chat's channels");

        var other = await server.LoginOfAsync(Other);
        using var b = await DevServerTests.ConnectAsync(server);
        // The inbox exists before the login is emitted, so the reply cannot arrive with nothing
        // listening.
        var inbox = new DevServerTests.Inbox(b, "User:Login", "Chat:Message");
        await b.EmitAsync("User:Login", new { prefix = other.Prefix, token = other.Token, accountId = other.AccountId, deviceId = "b", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");

        // The chat button opens the overlay; on the Server tab the player sends.
        var home = (MainPageBg)game.UIManager.CurrentPage!;
        // The home page settles: its menus slide in and the loading screen goes.
        e2e.Until(() => Takes(loop, home.chatBtn!) && !game.UIManager.Node.DescendantsAndSelf().Any(n => n.Name == "LoadingScreen" && n.ActiveInHierarchy), "the chat button taking input");
        // Clicks go to a screen position, so the button must have stopped moving; the check is
        // repeated after these frames because the layout may have changed meanwhile.
        loop.RunFrames(90);
        e2e.Until(() => Takes(loop, home.chatBtn!), "the chat button taking input");
        driver.Click(home.chatBtn!.WorldBounds.Center);
        ChatOverlay? overlay = null;
        e2e.Until(() => (overlay = game.UIManager.overlayPageList.OfType<ChatOverlay>().FirstOrDefault()) != null, "the chat overlay");
        loop.RunFrames(20);
        // Selects the tab by setting the bar's value rather than clicking; the cell is matched by
        // its index, which equals the channel type's number.
        overlay!.channalTabBar!.curTabbar!.Value = overlay.channalTabBar.cells.First(c => c.index == (int)ChatChannelType.Server);
        e2e.Until(() => overlay.currentChatChannelType == ChatChannelType.Server && overlay.sendMessageGroup!.ActiveInHierarchy, "the Server tab");
        overlay.inputText!.Value = "大家好，我是星月！";
        var send = overlay.Node.Find("ChatPanel/ChatGroup/InputRow/SendMessageGroup/SendBtn")!;
        e2e.Until(() => Takes(loop, send), "the send button taking input");
        // The task is taken before the click and awaited only once complete: the game sends
        // nothing unless Until keeps running its frames.
        var reachesB = inbox.Next("Chat:Message");
        driver.Click(send);
        e2e.Until(() => reachesB.IsCompleted, "the player's message on the other connection");
        var pushed = (await reachesB).GetProperty("data");
        Assert.Equal((Player, "大家好，我是星月！", Server), (pushed.GetProperty("senderId").GetString(),
            pushed.GetProperty("message").GetProperty("content").GetString(), pushed.GetProperty("channelId").GetString()));

        // The other player's markup arrives as written, under the other player's cached name.
        var own = inbox.Next("Chat:Message");
        await b.EmitAsync("Chat:SendMessage", new { channelId = Server, message = new { content = "<color=#ff0000>嗨</color>", contentType = "TEXT", channelType = "Server" } });
        await own;
        ChatOverlayMessageCell? row = null;
        // The record must hold the text unescaped; escaping is expected only in the label checked
        // below.
        e2e.Until(() => (row = overlay.messageCellList.FirstOrDefault(c => c.Node.ActiveSelf && c.record?.senderId == Other && c.record.content == "<color=#ff0000>嗨</color>")) != null,
            "the other player's message in the overlay");
        var unit = row!.units[row.shownUnit];
        Assert.Equal(0, row.shownUnit);
        // Only "<" is escaped, to "&lt;", while ">" stays. The stored value thus differs from what
        // was sent, but VisibleText gives the sent text back.
        Assert.Equal("&lt;color=#ff0000>嗨&lt;/color>", unit.messageText!.Value);
        Assert.Equal("<color=#ff0000>嗨</color>", unit.messageText.VisibleText);
        var name = game.Get<Game.Net.UserProfileLiteManager>().GetUserProfileLite(Other, null)!.name;
        Assert.StartsWith(name + "  [", unit.nameText!.Value);

        // Three seconds on the overlay's clock: the cool-down alert, and nothing goes out.
        clock.Advance(TimeSpan.FromSeconds(3));
        overlay.inputText.Value = "再說一次";
        loop.RunFrames(20);
        driver.Click(send);
        e2e.Until(() => game.UIManager.Node.DescendantsAndSelf().Any(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() is { } bar
            && bar.contentText?.Value.Contains("秒後", StringComparison.Ordinal) == true), "the cool-down alert");
        // Extra frames give a message that slipped past the cool-down time to reach the server's
        // log before it is read.
        loop.RunFrames(30);
        var sends = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event == "Chat:SendMessage").ToList();
        // Two sends are the player's first message and the other player's; a third would be the
        // held one. The held text also stays in the input field.
        Assert.Equal(2, sends.Count);
        Assert.Equal("再說一次", overlay.inputText.Value);
    }

    /// <summary>
    /// True when the topmost UI hit at the node's centre is interactable and is the node or
    /// something inside it. A loading screen lying over the button gives a hit outside it, so the
    /// result is false, as it is when nothing is hit.
    /// </summary>
    static bool Takes(GameLoop loop, Node node) =>
        loop.GetService<Engine.Ui.UiSystem>()?.Raycast(node.WorldBounds.Center) is { Interactable: true } hit && (hit.Node == node || hit.Node.IsDescendantOf(node));
}
