using Engine.Input;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A save the local server cannot write reaches the player in the game: the server's system notice shows on the
/// home page's chat strip as soon as a write fails, and again when a write succeeds once more.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class SaveNoticeEndToEndTests
{
    const string Player = "S1100002";

    [Fact]
    public async Task A_save_that_cannot_be_written_is_said_on_the_home_chat_strip_and_so_is_its_return()
    {
        var dir = Directory.CreateTempSubdirectory("save-notice-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            await using var server = await DevServer.StartAsync(user: Player, save: Path.Combine(data, "world.json"));
            using var quiet = new DailyPopupsOff();
            var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
            var input = new FakeInputSource();
            using var e2e = new EndToEndGame(server, input, autoLogin: true, services: s => s.AddSingleton<TimeProvider>(clock));
            var (loop, game) = (e2e.Loop, e2e.Game);
            loop.Scenes.Load(GameStartup.LoginScene);
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg page && page.chatBtn is { ActiveInHierarchy: true }, "the home page with its chat button");
            var chat = game.Get<ChatManager>();
            e2e.Until(() => chat.GetChannelId(ChatChannelType.Server, null) == "Server::S1", "the chat's channels");
            var home = (MainPageBg)game.UIManager.CurrentPage!;
            Assert.NotNull(home.chatGroup);
            var strip = home.chatGroup.GetComponent<ChatGroup>();
            Assert.NotNull(strip);
            Assert.True(home.chatGroup.ActiveInHierarchy, "the chat strip shows");

            // The save's folder is no folder any more: no write goes there, as on a read-only or full disk (for root too).
            Directory.Delete(data, recursive: true);
            File.WriteAllText(data, "not a folder");
            await server.SetItemAsync(Player, "1001001", 7); // a change the server writes at once
            e2e.Until(() => strip.messageText!.Value.Contains("遊戲進度目前無法存檔"), "the notice that progress is not being saved");

            File.Delete(data);
            Directory.CreateDirectory(data);
            await server.SetItemAsync(Player, "1001001", 8);
            e2e.Until(() => strip.messageText!.Value.Contains("遊戲進度已恢復存檔"), "the notice that progress is saved again");
            Assert.True(File.Exists(Path.Combine(data, "world.json")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
