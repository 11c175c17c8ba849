using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Social.Chat;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Kept;

/// <summary>
/// The paths where kept pictures went stale in a window, walked against the local game server: after every step the
/// frame from the kept pictures looks as the same frame drawn directly (and the check of every picture shown holds), and
/// as the same frame with every draw blended and filtered.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ChatKeptWindowTests(GameWindowFixture window)
{
    const string Player = "S1100002";

    [GameWindowFact]
    // Synchronous throughout: the window's drawing context belongs to the thread that made it.
    public void From_login_to_home_and_on_each_chat_channel_with_two_messages_sent_the_kept_frame_is_the_direct_one()
    {
        var server = DevServer.StartAsync(user: Player).GetAwaiter().GetResult();
        try { Walk(server); }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    void Walk(DevServer server)
    {
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        var renderer = new PortraitWindow(window.Renderer);
        // The server-wide channels share a cool-down of seconds between sends: the clock is moved past it.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
        using var e2e = new EndToEndGame(server, input, autoLogin: true, services: s => s.AddSingleton<TimeProvider>(clock), renderer: renderer);
        var (loop, game) = (e2e.Loop, e2e.Game);
        var driver = new UiTestDriver(loop, input);
        void Same(string what)
        {
            var (direct, kept) = KeptPictures.Frames(loop, renderer, () => e2e.Frames(1));
            KeptPictures.AssertSame(direct, kept, what);
            // Every draw blended and filtered, the frame is the one whose opaque pictures were written unblended and whose
            // pictures drawn pixel for pixel were read as the nearest texel. Compared with the frames on both sides of it, and
            // only once those two agree: a part of the page may go from drawn directly to kept between frames (it settled),
            // which moves a colour by the rounding of a layer, whichever way its pictures are drawn.
            Engine.Core.Color[] Plain(bool plain)
            {
                window.Renderer.PlainDraws = plain;
                try { return KeptPictures.Frame(loop, renderer, () => e2e.Frames(1), keep: true); }
                finally { window.Renderer.PlainDraws = true; }
            }
            var before = kept;
            for (int tries = 0; ; tries++)
            {
                var full = Plain(false);
                var after = Plain(true);
                if (!before.AsSpan().SequenceEqual(after))
                {
                    Assert.True(tries < StillTries, $"{what}: the frame from kept pictures never stood still for three frames running");
                    before = after;
                    continue;
                }
                var differing = Enumerable.Range(0, full.Length).Where(i => !full[i].Equals(after[i])).ToList();
                int width = renderer.Width;
                Assert.True(differing.Count == 0, $"{what}, every draw blended and filtered: {differing.Count} pixels differ, "
                    + string.Join("; ", differing.Take(8).Select(i => $"({i % width},{i / width}) {full[i]}, not {after[i]}")));
                break;
            }
        }

        loop.Scenes.Load(GameStartup.LoginScene);
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg page && page.chatBtn is { ActiveInHierarchy: true } && !game.UIManager.Transitions.Busy, "the home page");
        var chat = game.Get<ChatManager>();
        e2e.Until(() => chat.GetChannelId(ChatChannelType.Server, null).Length > 0, "the chat's channels");
        var home = (MainPageBg)game.UIManager.CurrentPage!;
        e2e.Frames(90);
        Same("home");

        e2e.Until(() => Takes(loop, home.chatBtn!), "the chat button taking input");
        driver.Click(home.chatBtn!.WorldBounds.Center);
        ChatOverlay? overlay = null;
        e2e.Until(() => (overlay = game.UIManager.overlayPageList.OfType<ChatOverlay>().FirstOrDefault()) != null, "the chat overlay");
        e2e.Frames(40);
        Same("the chat overlay");

        foreach (var channel in new[] { ChatChannelType.Guild, ChatChannelType.Server, ChatChannelType.ServerArea })
        {
            if (overlay!.channalTabBar!.cells.FirstOrDefault(c => c.index == (int)channel) is not { } tab) continue;
            overlay.channalTabBar.curTabbar!.Value = tab;
            e2e.Until(() => overlay.currentChatChannelType == channel, $"the {channel} tab");
            e2e.Frames(30);
            Same($"the {channel} channel shown the first time");
            if (overlay.sendMessageGroup is not { ActiveInHierarchy: true }) continue;
            var send = overlay.Node.Find("ChatPanel/ChatGroup/InputRow/SendMessageGroup/SendBtn")!;
            // The local server holds every server-wide send after the first for its cool-down, in real seconds: one there.
            int sends = !ChatRules.IsServerWide(channel) ? 2 : channel == ChatChannelType.Server ? 1 : 0;
            for (int i = 1; i <= sends; i++)
            {
                int rows = overlay.messageCellList.Count(c => c.Node.ActiveSelf && c.record?.senderId == Player);
                clock.Advance(TimeSpan.FromSeconds(ChatRules.CoolDownSeconds + 1));
                overlay.inputText!.Value = $"第{i}則 {channel}";
                e2e.Until(() => Takes(loop, send), "the send button taking input");
                driver.Click(send);
                e2e.Until(() => overlay.messageCellList.Count(c => c.Node.ActiveSelf && c.record?.senderId == Player) > rows, $"message {i} on {channel}");
                e2e.Frames(20);
                Same($"message {i} sent on {channel}");
            }
        }
        Assert.Empty(loop.GetService<UiSystem>()!.StalePictures);
    }

    // A part settles once in a while, not frame after frame (the clock stands still while frames are compared): a few
    // tries find three frames running in which none did.
    const int StillTries = 10;

    static bool Takes(GameLoop loop, Node node) =>
        loop.GetService<UiSystem>()?.Raycast(node.WorldBounds.Center) is { Interactable: true } hit && (hit.Node == node || hit.Node.IsDescendantOf(node));
}
