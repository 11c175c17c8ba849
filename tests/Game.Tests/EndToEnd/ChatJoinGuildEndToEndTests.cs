/*
 * Walks a player without a guild from the home page's chat button to the guild join popup, using
 * clicks at screen positions. Before each click the test waits until a raycast at that position
 * reaches the target, since a covered or still moving control would not receive it. The popup's
 * list is then compared with the guilds in the server's own world, and the server's log must show
 * that this player requested the search.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Input;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Screens.Home;
using Game.Screens.Social.Chat;
using Game.Tests.Core;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A guildless demo player (far enough in the campaign for the chat) opens the chat from the home page, finds the Guild tab offering to join a guild, and its
/// join button opens the guild join popup listing the server's guilds, as the home page's guild button does.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class ChatJoinGuildEndToEndTests
{
    const string Player = "S1100013"; // 「孤星」, no guild

    [Fact]
    public async Task The_chats_join_button_opens_the_join_popup_with_the_servers_guilds()
    {
        await using var server = await DevServer.StartAsync(user: Player);
        // Far enough in the campaign for the home page's chat button.
        var profile = JsonNode.Parse(File.ReadAllText(Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "world", "users", Player, "profile.json")))!;
        (profile["chapter"], profile["battleIndex"]) = (9, 1);
        // The reset comes before the game is created, so the login already reads the raised
        // chapter. The rest of the profile keeps its seeded values.
        await server.ResetAsync(new { users = new Dictionary<string, object> { [Player] = new { profile } } });
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        var driver = new UiTestDriver(loop, input);
        loop.Scenes.Load(GameStartup.LoginScene);
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg page && page.chatBtn is { ActiveInHierarchy: true }, "the home page with its chat button");
        var home = (MainPageBg)game.UIManager.CurrentPage!;
        e2e.Until(() => Takes(loop, home.chatBtn!) && !game.UIManager.Node.DescendantsAndSelf().Any(n => n.Name == "LoadingScreen" && n.ActiveInHierarchy), "the chat button taking input");
        // A precondition for the rest: the join button sits in the group shown to players without
        // a guild.
        Assert.False(game.Get<UserGuildManager>().IsInGuild());

        driver.Click(home.chatBtn!.WorldBounds.Center);
        ChatOverlay? overlay = null;
        e2e.Until(() => (overlay = game.UIManager.overlayPageList.OfType<ChatOverlay>().FirstOrDefault()) != null, "the chat overlay");
        var guildTab = overlay!.channalTabBar!.cells.First(c => c.index == (int)ChatChannelType.Guild);
        e2e.Until(() => Takes(loop, guildTab.Node), "the Guild tab taking input");
        driver.Click(guildTab.Node.WorldBounds.Center);
        // The button can be looked up while its group is still hidden, so the next wait checks
        // that it is active as well as reachable.
        var join = overlay.noGuildGroup!.Find("JoinGuildBtn")!;
        e2e.Until(() => overlay.currentChatChannelType == ChatChannelType.Guild && join.ActiveInHierarchy && Takes(loop, join), "the join button in place of the guild's messages");
        driver.Click(join.WorldBounds.Center);

        GuildJoinPopup? popup = null;
        // The popup is searched for again on each poll. Until it exists and its list has arrived,
        // the expression is null and the wait goes on.
        e2e.Until(() => (popup = Find<GuildJoinPopup>(loop))?.savedGuildList != null, "the join popup with the server's guilds");
        var world = (await server.GetWorldAsync()).GetProperty("guilds").EnumerateArray().Select(g => g.GetProperty("guildName").GetString()).Order(StringComparer.Ordinal).ToList();
        // Without this, two empty lists would compare as equal and the test would pass with no
        // guilds.
        Assert.NotEmpty(world);
        // Both sides are sorted ordinally, so the order in which the popup received the guilds
        // does not matter.
        Assert.Equal(world, popup!.savedGuildList!.Select(g => g.guildName).Order(StringComparer.Ordinal));
        // Assert.All passes on an empty list, so at least one bar must be there first. The bars
        // need only be a subset of the guilds, as the list may not show them all at once.
        e2e.Until(() => Bars(popup).Count > 0, "the guilds listed");
        Assert.All(Bars(popup), name => Assert.Contains(name, world));
        Assert.Contains((await server.GetLogAsync()), e => e.Kind == "socket" && e.Event == UserGuildManager.SearchGuild && e.UserId == Player);
    }

    /// <summary>
    /// Names on the bars currently shown; inactive entries, and those without a bar or a name, are
    /// dropped.
    /// </summary>
    static List<string> Bars(GuildJoinPopup popup) =>
        [.. popup.guildInfoScrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildInfoBar>()?.guildName?.Value).OfType<string>()];

    /// <summary>
    /// Searches the whole scene tree and returns the first active component that is not destroyed,
    /// or null, which lets callers poll with it.
    /// </summary>
    static T? Find<T>(GameLoop loop) where T : Component =>
        loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>().FirstOrDefault(c => !c.IsDestroyed);

    /// <summary>
    /// A raycast at the node's centre must hit something interactable that is the node or lies
    /// inside it; a hit on an overlapping element, or no hit, gives false.
    /// </summary>
    static bool Takes(GameLoop loop, Node node) =>
        loop.GetService<Engine.Ui.UiSystem>()?.Raycast(node.WorldBounds.Center) is { Interactable: true } hit && (hit.Node == node || hit.Node.IsDescendantOf(node));
}
