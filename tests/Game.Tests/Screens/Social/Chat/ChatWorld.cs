/*
 * Stands up a screen host for chat tests and plays the server's side of the conversation. The
 * constructor puts a fake clock into the static GameTime, hooks up the wire's answers, registers
 * the managers and then announces the channels, so that the listeners are in place before the
 * first event comes. From then on a test pushes events in through Receive and the helpers built on
 * it, and reads back what the client emitted through Sent. GameTime's instance and
 * ChatRecord.SenderName are shared by the whole process, so a world must be disposed to hand them
 * back, and two worlds must not overlap.
 */
using System.Text.Json;
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Social.Chat;
using Game.Tests.Net;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Social.Chat;

/// <summary>
/// A logged-in player (S1100001 of server S1) with the real chat manager on a fake wire: the channel list, the
/// channels' histories answered from <see cref="History"/>, the profiles of the other players, and a fake clock.
/// </summary>
sealed class ChatWorld : IDisposable
{
    public const string Own = HomeWorld.UserId, Mate = "S1100004", Other = "S1100002";
    /// <summary>
    /// The part before "::" is the channel type, which Live cuts out for its messages. The constant
    /// System hides the namespace of that name inside this class, hence global::System further
    /// down.
    /// </summary>
    public const string System = "System::S1", ServerArea = "ServerArea::S1", Server = "Server::S1", Guild = "Guild::665f0a1b2c3d4e5f6075a001";

    public static readonly DateTimeOffset Start = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public readonly FakeTimeProvider Clock = new(Start);
    public readonly ScreenHost Host;
    public readonly ChatManager Chat;
    public readonly Dictionary<string, List<object>> History = new();
    /// <summary>
    /// A field initializer runs before the constructor's body, so this holds the value from before
    /// any manager was registered.
    /// </summary>
    public readonly Func<string, string?>? SavedNames = ChatRecord.SenderName;

    /// <summary>
    /// The caller's options run after the clock is registered, so they can add to or replace what
    /// is set here.
    /// </summary>
    public ChatWorld(bool inGuild = false, Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        // The game's clock is the world's own: one left by another test (synced to a server's day) would stamp and show
        // its lines elsewhere in time.
        Game.Core.GameTime.UseInstance(new Game.Core.GameTime(Clock));
        Host = new HomeWorld().Host(o =>
        {
            o.AddServices(s => s.AddSingleton<TimeProvider>(Clock));
            more?.Invoke(o);
        }, renderer);
        // Set before the managers register, so that a request sent during registration or joining
        // already finds its answer.
        Host.Wire.OnEmit = Answer;
        Host.Get<UserProfileLiteManager>().Register();
        Host.Get<UserGuildManager>().Register();
        Chat = Host.Get<ChatManager>();
        Chat.Register();
        Profiles((Mate, "雷霆戰神", 3), (Other, "月影", 0));
        var channels = new List<string> { System, ServerArea, Server };
        if (inGuild) channels.Add(Guild);
        Receive(ChatManager.ChannelListAndJoin, new { channels = channels.Select(id => new { channelId = id, hidden = false }).ToArray() });
        Host.RunFrames(1);
    }

    /// <summary>
    /// Answers the two history requests at once. Any other name yields nothing, so a test that
    /// needs a reply to it must call Receive itself.
    /// </summary>
    IEnumerable<(string, object?)> Answer(string name, JsonElement payload)
    {
        if (name == ChatManager.GetChannelMessages)
        {
            var id = payload.GetProperty("channelId").GetString()!;
            yield return (name, NetHost.Envelope(new { channelId = id, messages = History.GetValueOrDefault(id) ?? [], cursor = (string?)null }, name: name));
        }
        else if (name == ChatManager.GetLoginMessageHistory)
            yield return (name, NetHost.Envelope(new { chatHistory = Array.Empty<object>() }, name: name));
    }

    /// <summary>
    /// Runs one frame after the delivery, so the caller can look at the result straight away.
    /// </summary>
    public void Receive(string name, object payload)
    {
        Host.Wire.Receive(name, NetHost.Envelope(payload, name: name));
        Host.RunFrames(1);
    }

    /// <summary>
    /// The last-seen time is counted from Start and not from the clock: 10:45 UTC, however far the
    /// clock has moved.
    /// </summary>
    public void Profiles(params (string id, string name, int title)[] profiles) =>
        Receive(UserProfileLiteManager.GetProfileListEvent, profiles.Select(p => new { userId = p.id, name = p.name, titleLevel = p.title, level = 30, icon = p.id == Mate ? 1305 : 1203, lastUpdate = Start.UtcDateTime.AddMinutes(-75).ToString("O") }).ToArray());

    /// <summary>The demo world's players, as "UserProfile:GetProfileList" gives them.</summary>
    public void DemoProfiles() =>
        Receive(UserProfileLiteManager.GetProfileListEvent, DemoWorld.UserIds.Select(DemoWorld.Profile<UserProfileLite>).ToArray());

    /// <summary>The demo chat's messages of a channel, in their order, the last one a minute ago by the game's clock (that live lines are stamped with).</summary>
    public List<object> DemoHistory(string channelId)
    {
        var messages = DemoWorld.ChatMessages(channelId);
        var now = Game.Core.GameTime.Instance.ServerTime;
        return [.. messages.Select((m, i) =>
        {
            // A JsonElement cannot be changed, so the message is parsed again into a node. With
            // three messages the offsets are -3, -2 and -1 minutes. SpecifyKind only labels the
            // time as UTC, without shifting it.
            var node = global::System.Text.Json.Nodes.JsonNode.Parse(m.GetRawText())!;
            node["createTime"] = DateTime.SpecifyKind(now.AddMinutes(i - messages.Count), DateTimeKind.Utc).ToString("O");
            return (object)node;
        })];
    }

    /// <summary>
    /// Shared by Record and Live, so no number is used twice within a world.
    /// </summary>
    int _n;

    /// <summary>
    /// A message in the shape of a history entry, stamped from an hour before Start: minutes 0
    /// gives 11:00, and 59 gives 11:59.
    /// </summary>
    public object Record(string channelId, string sender, string content, string type = "TEXT", int minutes = 0) => new
    {
        chatRecordId = "r" + (++_n), senderId = sender, channelId, content, contentType = type,
        createTime = Start.UtcDateTime.AddMinutes(minutes - 60).ToString("O"),
    };

    /// <summary>
    /// A message in the shape of a live event, with the content nested and the time read from the
    /// clock. The channel "Server::S1" gives the channelType "Server".
    /// </summary>
    public void Live(string channelId, string sender, string content, string type = "TEXT") =>
        Receive(ChatManager.Message, new { channelId, senderId = sender, message = new { content, contentType = type, channelType = channelId.Split("::")[0] }, chatRecordId = "live" + (++_n),
            createTime = Clock.GetUtcNow().UtcDateTime.ToString("O") });

    public ChatOverlay Open()
    {
        var overlay = Host.UIManager.ShowOverlay<ChatOverlay>(Host.Template(InjectedObjectID.ChatOverlay));
        Host.RunFrames(3);
        return overlay;
    }

    /// <summary>
    /// Looks the cell up by its index, which is the enum's value, and not by its place in the bar;
    /// First throws if the bar has no such tab.
    /// </summary>
    public void Tab(ChatOverlay overlay, ChatChannelType channel)
    {
        var cell = overlay.channalTabBar!.cells.First(c => c.index == (int)channel);
        overlay.channalTabBar.curTabbar!.Value = cell;
        Host.RunFrames(2);
    }

    public List<JsonElement> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    /// <summary>
    /// Null when no alert bar exists; asking first avoids looking for a bar that is not there.
    /// </summary>
    public string? Alert => Host.Exists("CommonAlertBar") ? Host.Find<CommonAlertBar>().contentText?.Value : null;

    public static IEnumerable<ChatOverlayMessageCell> Rows(ChatOverlay overlay) => overlay.ShownRows;

    public void Dispose()
    {
        // The host goes first, so that whatever it runs while closing still sees this world's
        // clock and names.
        Host.Dispose();
        ChatRecord.SenderName = SavedNames;
        Game.Core.GameTime.UseInstance(null);
    }
}
