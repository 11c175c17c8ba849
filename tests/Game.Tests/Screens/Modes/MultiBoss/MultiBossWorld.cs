/*
 * Wraps ModesWorld with what the boss screens and mini-games need: nine settings tables read from
 * the repository's content, loaded into their managers, and two managers registered for replies. A
 * test calls Start once, then plays the server through Profile, TeamReply and Profiles, which
 * build records and pass them to Modes.Reply. Host and Boss read from the started host, so they
 * belong after Start. Disposing this world disposes the ModesWorld beneath it.
 */
using Game.Data.Modes;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Modes.MultiBoss;

/// <summary>The boss screens' world: the mode screens' host with the demo multi-boss tables and the manager's replies registered.</summary>
sealed class MultiBossWorld : IDisposable
{
    public const string Me = "S1100001";
    static readonly string Root = DevServer.FindRepositoryRoot();
    /// <summary>
    /// Each name becomes the path "/ConfigData/&lt;name&gt;.json" in Start. A table added here also
    /// needs its manager in the list that Start loads.
    /// </summary>
    static readonly string[] TableNames =
        ["MultiBossSetting", "MultiBossStageSetting", "MultiBossUnlockStageSetting", "MultiBossSkillDetail", "MultiBossBattleSetting", "ItemSetting", "EnergyPurchaseSetting",
         "MiniGameSetting", "MiniGameOptionSetting"];

    public ModesWorld Modes { get; } = new(level: 40, chapter: 8, battleIndex: 2);
    public ScreenHost Host => Modes.Host;
    public MultiBossManager Boss => Host.Get<MultiBossManager>();

    public ScreenHost Start(Engine.Rendering.IRenderer? renderer = null, Dictionary<string, string>? overrides = null, Action<ScreenHostOptions>? more = null)
    {
        var settings = TableNames.ToDictionary(t => "/ConfigData/" + t + ".json", t => File.ReadAllText(Path.Combine(Root, "content", "ConfigData", t + ".json")));
        // Overrides come last and replace a whole table's text. The key must be the full path,
        // such as "/ConfigData/ItemSetting.json"; a bare table name would only add another entry.
        foreach (var (k, v) in overrides ?? []) settings[k] = v;
        var host = Modes.Start(o =>
        {
            o.AddServices(s => s.AddSingleton<Game.Ui.Common.IHeroSpines>(new Game.Tests.Screens.Modes.ClanTower.FigureSpines()));
            more?.Invoke(o);
        }, renderer, settings);
        foreach (var t in new[] { typeof(MultiBossSettingManager), typeof(MultiBossStageSettingManager), typeof(MultiBossUnlockStageSettingManager),
                     typeof(MultiBossSkillDetailManager), typeof(MultiBossBattleSettingManager), typeof(ItemSettingManager), typeof(EnergyPurchaseSettingManager),
                     typeof(MiniGameSettingManager), typeof(MiniGameOptionSettingManager) })
            ((ISettingTable)host.Services.GetRequiredService(t)).LoadSetting();
        // Registered after the tables are loaded, and before the caller gets the host and can send
        // replies.
        host.Get<MultiBossManager>().Register();
        host.Get<Game.Net.UserProfileLiteManager>().Register();
        return host;
    }

    /// <summary>
    /// The last regeneration is set to the test world's present time, so no time has passed that
    /// could add to the given stamina.
    /// </summary>
    public void Profile(int unlockIndex, int stamina = 10) => Modes.Reply(MultiBossManager.getProfile,
        new MultiBossUserProfile { userId = Me, stamina = stamina, unlockIndex = unlockIndex, staminaLastRegenAt = ModesWorld.Now });

    /// <summary>
    /// By default Me leads and stands ready in the first place, with the other two empty. The
    /// leader and first member are separate arguments: a team led by another player in the first
    /// place must set both, as in leader: "S1100004", m1: "S1100004".
    /// </summary>
    public static MultiBossTeamRedisRecord Team(string leader = Me, string m1 = Me, string m2 = "", string m3 = "", bool r1 = true, bool r2 = false, bool r3 = false,
        long power = 0, MultiBossTeamVisibility visibility = MultiBossTeamVisibility.PUBLIC) => new()
    {
        teamId = "T1", battleId = "1", leaderId = leader, member1Id = m1, member2Id = m2, member3Id = m3, isMember1Ready = r1, isMember2Ready = r2, isMember3Ready = r3,
        requiredPower = power, visibility = visibility,
    };

    /// <summary>The team as the server's create (or another member's join) reply brings it.</summary>
    public void TeamReply(string @event, MultiBossTeamRedisRecord team) => Modes.Reply(@event, new { teamId = team.teamId, team });

    /// <summary>
    /// Sends the users as one list reply; only id and name differ, while power, server and level
    /// are fixed.
    /// </summary>
    public void Profiles(params (string id, string name)[] users) => Modes.Reply(Game.Net.UserProfileLiteManager.GetProfileListEvent,
        users.Select(u => new UserProfileLite { userId = u.id, name = u.name, power = 50000, serverPrefix = "S1", level = 40 }).ToArray());

    public List<string> Sent(string name) => Modes.Sent(name);

    public void Dispose() => Modes.Dispose();
}
