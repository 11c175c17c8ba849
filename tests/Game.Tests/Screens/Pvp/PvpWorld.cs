/*
 * Builds a running game host for arena screen tests and tears it down again. The constructor fixes
 * the clock, lets HomeWorld create the host with the arena setting files and extra services, then
 * loads the tables and registers the managers. Tests afterwards queue wire answers with Reply or
 * Refuse, drive Host, and read the outcome through Sent, Alert, Shown or BattleScenes. GameTime is
 * held in a static instance, so a world must be disposed before another test relies on that clock.
 */
using System.Globalization;
using System.Text.Json;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.EndToEnd;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Pvp;

/// <summary>
/// The arena screens' world: the home page's host with the demo arena, bot and hero tables, a server clock the test
/// moves, the arena managers answering the wire, and the player's arena record.
/// </summary>
sealed class PvpWorld : IDisposable
{
    public const string Now = "2026-03-10T12:00:00Z";
    public const string Me = HomeWorld.UserId;

    static readonly string Root = DevServer.FindRepositoryRoot();

    /// <summary>
    /// Each entry must implement ISettingTable and have a constructor taking a SettingsSource,
    /// because the constructor below creates it by reflection. It must also be resolvable from the
    /// host's services, where it is fetched again for loading.
    /// </summary>
    public static readonly Type[] Tables =
    [
        typeof(LocalArenaSystemSettingManager), typeof(LocalArenaBattleWinRewardSettingManager), typeof(LocalArenaDailyRankingRewardSettingManager),
        typeof(LocalArenaBattleCountPurchaseSettingManager), typeof(LocalArenaRankingRewardSettingManager), typeof(ThreeDayArenaRewardSettingManager),
        typeof(ThreeDayArenaPersonRewardSettingManager), typeof(GlobalArenaSystemSettingManager), typeof(GlobalArenaRankGroupSettingManager),
        typeof(GlobalArenaDailyQuestRewardSettingManager), typeof(GlobalArenaRankGroupQuestRewardSettingManager), typeof(GlobalArenaSeasonRewardSettingManager),
        typeof(BotSettingManager), typeof(BotTeamDetailManager), typeof(HeroSettingManager), typeof(ItemSettingManager),
    ];

    public HomeWorld Home { get; } = new();
    public FakeTimeProvider Clock { get; }
    public GameTime Time { get; }
    public ScreenHost Host { get; }
    public int BattleScenes { get; private set; }

    public PvpWorld(int level = 40, Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        // The clock and the last login start at the same instant, and the static instance is set
        // before the host is built, so code run during building already reads this time.
        Clock = new FakeTimeProvider(DateTimeOffset.Parse(Now, CultureInfo.InvariantCulture));
        Time = new GameTime(Clock) { lastLoginTime = Clock.GetUtcNow().UtcDateTime };
        GameTime.UseInstance(Time);
        Home.Profile = HomeWorld.Player(level, 10, 10);
        Host = Home.Host(o =>
        {
            foreach (var t in Tables)
            {
                // A throwaway instance is created only to learn its path. The leading slash is
                // trimmed because Path.Combine drops the earlier parts when a later one is rooted.
                var path = ((ISettingTable)Activator.CreateInstance(t, new SettingsSource())!).SettingPath;
                o.SettingsFiles[path] = File.ReadAllText(Path.Combine(Root, "content", path.TrimStart('/')));
            }
            o.AddServices(s =>
            {
                s.AddSingleton(Time);
                s.AddSingleton<IHeroSpines>(new Game.Tests.Screens.Modes.ClanTower.FigureSpines());
            });
            // The caller's options run last, so they can add to or replace what was set above.
            more?.Invoke(o);
        }, renderer);
        // Loading has to wait for the built host, since the tables come from its services.
        foreach (var t in Tables) ((ISettingTable)Host.Services.GetRequiredService(t)).LoadSetting();
        Arena.Register();
        Global.Register();
        Host.Get<Game.Net.UserProfileLiteManager>().Register();
        // Entering the battle scene only raises a counter, so a test can check that a fight began
        // without running one.
        Host.Loop.Scenes.Register(Game.Core.Startup.GameStartup.BattleScene, _ => BattleScenes++);
    }

    public LocalArenaManager Arena => Host.Get<LocalArenaManager>();
    public GlobalArenaManager Global => Host.Get<GlobalArenaManager>();

    /// <summary>
    /// Text without an offset is read as UTC, and an offset is converted, so the result is UTC on
    /// any machine.
    /// </summary>
    public static DateTime T(string iso) => DateTime.Parse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>The server's arena record of the player.</summary>
    public static LocalArenaUserRecord Record(int rank, int battleCount = 0, int purchaseBattle = 0, int refreshCount = 0, int highestRank = 0, int lastClaimedRank = 0) => new()
    {
        currentRanking = rank,
        userRecord = new LocalArenaUserDataInfo
        {
            serverPrefix = "S1", battleCount = battleCount, purchaseBattle = purchaseBattle, refreshCount = refreshCount,
            highestRank = highestRank == 0 ? rank : highestRank, lastClaimedRank = lastClaimedRank, lastResetTime = T("2026-03-09T21:00:00Z"),
        },
    };

    public void Reply(string name, object? data) => Host.Reply(name, data);

    public void Refuse(string name, string error) => Host.Refuse(name, error);

    public List<JsonElement> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    /// <summary>
    /// Takes the last active bar in tree order; the result is null when none is showing.
    /// </summary>
    public string? Alert() => Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<CommonAlertBar>())
        .OfType<CommonAlertBar>().LastOrDefault()?.contentText?.Value;

    public T? Shown<T>() where T : Engine.Core.Component =>
        Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>().LastOrDefault();

    /// <summary>
    /// The host goes first, while its clock is still installed; then the static instance is
    /// cleared.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        GameTime.UseInstance(null);
    }
}
