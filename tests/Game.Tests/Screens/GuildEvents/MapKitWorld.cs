/*
 * Builds a headless game around the guild event map, so that tests can mount map parts under a
 * live tree and see what they send and show. The constructor installs a hand-moved clock as the
 * static GameTime instance, starts a ScreenHost with setting rows served from memory, registers
 * the managers and answers their opening requests. A test then calls Make to mount a component,
 * Advance to move time, and Sent or Alerts to read the outcome. Dispose has to run, because the
 * GameTime instance is static and would outlive the world.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Screens.GuildEvents.Map;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Contest = Game.Data.Guild.Events.GuildEventContestManager;
using Declare = Game.Data.Guild.Events.GuildEventOccupiedDeclareWarManager;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>A contest page standing open on the stack; it counts the times a tapped node stopped its walk.</summary>
public sealed class FakeContestMapPage(UIManager ui) : PageContainer(ui), IGuildEventContestMapPage
{
    public int Stops;
    public void StopAutoMove() => Stops++;
}

/// <summary>
/// The map kit's world: the logged-in player of guild g1 on a fake wire, the contest and city-war managers holding an
/// event record (contest stage "s1", city "Small Camp 1" whose pillar stands on area5), their setting rows, and a server
/// clock the test moves by hand.
/// </summary>
sealed class MapKitWorld : IDisposable
{
    public const string OwnGuild = "g1", City = "Small Camp 1";
    /// <summary>
    /// The clock begins here and both event records carry it as startTime, so a new world stands at
    /// second 0 of each event and the seconds passed to Advance add up to the event's elapsed time.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 5, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Setting rows by the path they are served under. The city row and both region rows share
    /// mapId "m1"; change it in all of them together.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildOccupiedEventSetting.json"] = """
            [{"id":"live","readyDuration":600,"attackDuration":1800,"refillEnergyDuration":60,"maxTroopPoints":5,"constructionActionCooldownDuration":12,"challengeCooldownDuration":15,"isTesting":false}]
            """,
        ["/ConfigData/GuildOccupiedEventCitySetting.json"] = """[{"cityName":"Small Camp 1","mapId":"m1","level":1}]""",
        ["/ConfigData/GuildOccupiedEventRegionSetting.json"] = """[{"mapId":"m1","region":"area5","type":3},{"mapId":"m1","region":"area3","type":2}]""",
        ["/ConfigData/GuildContestEventSetting.json"] = """
            [{"id":"live","readyDuration":300,"attackDuration":900,"challengePlayerCooldownDuration":20,"challengeBossCooldownDuration":30,"refillEnergyDuration":60,"maxTroopPoints":6,"isTesting":false}]
            """,
    };

    public readonly FakeTimeProvider Clock = new(Start);
    public readonly GameTime Time;
    public readonly ScreenHost Host;

    public MapKitWorld(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        // Installed before the host is built, so that start-up code reading the static instance
        // gets the fake clock. The same object goes into the services below, which keeps both ways
        // of asking for the time in step.
        Time = new GameTime(Clock);
        GameTime.UseInstance(Time);
        Host = new HomeWorld().Host(o =>
        {
            foreach (var (path, json) in Tables) o.SettingsFiles[path] = json;
            o.AddServices(s =>
            {
                s.AddSingleton(Time);
                s.AddSingleton<IHeroSpines>(new Game.Tests.Screens.Modes.ClanTower.FigureSpines());
            });
            o.Page<FakeContestMapPage>(nameof(FakeContestMapPage), PageSignature.Null);
            // Runs after the entries above, so a caller can overwrite a setting file by its path
            // as well as add options.
            more?.Invoke(o);
        }, renderer);
        Host.Settings<Game.Settings.GuildOccupiedEventSettingManager>();
        Host.Settings<Game.Settings.GuildOccupiedEventCitySettingManager>();
        Host.Settings<Game.Settings.GuildOccupiedEventRegionSettingManager>();
        Host.Settings<Game.Settings.GuildContestEventSettingManager>();
        Host.Get<UserProfileLiteManager>().Register();
        Host.Get<UserGuildManager>().Register();
        Host.Get<ChatManager>().Register();
        Host.Get<Declare>().Register();
        Host.Get<GuildEventOccupiedGameManager>().Register();
        Host.Get<Contest>().Register();
        // The replies come after the registrations, and each manager's event record comes before
        // its enter reply. Keep this order when adding another manager.
        Host.Reply(UserGuildManager.GetUserMemberData, new
        {
            member = new[] { new { guildMemberId = "m1", guildId = OwnGuild, userId = HomeWorld.UserId, memberStatus = 0, guildData = new { guildId = OwnGuild, guildName = "星辰之約" } } },
        });
        Host.Reply(Declare.GetCurrentEventRecord, new { eventRecordId = "war1", groupId = "g", startTime = Start, status = 2, isTesting = false });
        Host.Reply(GuildEventOccupiedGameManager.EnterCity, new { cityName = City });
        Host.Reply(Contest.GetCurrentEventRecord, new { eventRecordId = "contest1", groupId = "g", startTime = Start, status = 2, isTesting = false });
        Host.Reply(Contest.EnterStage, new { stageName = "s1" });
        // Forgets the start-up traffic, so Sent returns just the requests that the test itself
        // caused.
        Host.Wire.Sent.Clear();
    }

    public Contest Contest => Host.Get<Contest>();
    public GuildEventOccupiedGameManager City_ => Host.Get<GuildEventOccupiedGameManager>();

    /// <summary>Builds <paramref name="build"/> under the live tree and runs one frame so its parts have started.</summary>
    public T Make<T>(Func<TemplateContext, Node, T> build) where T : Component
    {
        // Filled by the template's callback while Instantiate runs, which is why it can be
        // returned as non-null at the end.
        T? made = null;
        var template = new UiTemplate("MapKitFixture", ctx =>
        {
            var root = UI.Node("MapKitFixture").Anchor(AnchorPreset.Center).Size(720, 1280).Node;
            made = build(ctx, root);
            return root;
        });
        Host.UIManager.Instantiate(template, Host.UIManager.basicUI);
        Host.RunFrames(1);
        return made!;
    }

    public void Advance(double seconds)
    {
        // The clock moves before the frame, so that frame already sees the new time. A long step
        // is still a single frame: Advance(60) is one jump of 60 seconds, not a minute of updates.
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.RunFrames(1);
    }

    public List<JsonElement> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    /// <summary>
    /// A visible bar without text yields an empty string, so the list's length still equals the
    /// number of visible bars.
    /// </summary>
    public List<string> Alerts => Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() != null)
        .Select(n => n.GetComponent<CommonAlertBar>()!.contentText?.Value ?? "").ToList();

    public void Dispose()
    {
        // The host goes first, while the fake time is still installed, and the static instance is
        // cleared after it.
        Host.Dispose();
        GameTime.UseInstance(null);
    }
}
