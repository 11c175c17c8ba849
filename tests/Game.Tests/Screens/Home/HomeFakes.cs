using System.Collections;
using Engine.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Tests.Net;
using Game.Tests.TestHost;
using Game.Tests.Ui.Common;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Screens.Home;

sealed class FakeMail : IMailNotice
{
    public bool Any;
    public readonly Subject<Unit> Updates = new();
    public bool CheckAnyMail() => Any;
    public Observable<Unit> onMailUpdate => Updates;
}

sealed class FakeChat : IChatUnread
{
    public int Unread;
    public readonly Subject<int> Updates = new();
    public int GetUnreadMessageCount() => Unread;
    public Observable<int> unreadCountUpdate => Updates;
}

/// <summary>Sends the membership request on the game socket, as the guild manager does; the answer sets the membership.</summary>
sealed class FakeGuild(NodeSocket socket) : IGuildMembership
{
    public bool InGuild;
    public int Sent;
    public void EmitGetUserMemberData(string userId)
    {
        Sent++;
        socket.EmitData("Guild:GetUserMemberData", new GuildGetUserMemberParam(userId));
    }
    public bool IsInGuild() => InGuild;
}

sealed class FakeSevenDays : ISevenDayCheckIn
{
    public DateTime EventEndTime { get; set; }
}

sealed class CountingTriggerPackages : ITriggerPackages
{
    public int Runs;
    public IEnumerator ShowTriggerPackagePopup()
    {
        Runs++;
        yield break;
    }
}

/// <summary>Every fake the home page reads, and a screen host with them bound and a logged-in profile.</summary>
sealed class HomeWorld
{
    public FakeMail Mail { get; } = new();
    public FakeChat Chat { get; } = new();
    public CountingTriggerPackages Packages { get; } = new();
    public FakeSevenDays? SevenDays { get; set; }
    /// <summary>The newbie step the player is at; the finished tutorial unless a test says otherwise.</summary>
    public Game.Data.Tutorial.TutorNewbieStep TutorialStep { get; set; } = Game.Data.Tutorial.TutorNewbieStep.Msg_End;
    public bool Developer { get; set; }
    public UserProfile Profile { get; set; } = Player(level: 20, chapter: 6, battleIndex: 2);
    /// <summary>
    /// The demo data in place of the small fixtures: every demo settings table, and the demo player's heroes, teams
    /// and items as the local server holds them (the home character, the team's power), as the real client draws them.
    /// </summary>
    public bool DemoData { get; set; }

    public const string UserId = "S1100001";

    public static UserProfile Player(int level, int chapter, int battleIndex, string name = "星辰旅人", long exp = 1650) => new()
    {
        userId = UserId, name = name, level = level, chapter = chapter, battleIndex = battleIndex, exp = exp, gems = 2480, ap = 96,
        icon = 1101, iconBorder = 2, titleLevel = 0, power = 186_400, serverPrefix = "S1", createTime = new DateTime(2025, 1, 1, 10, 0, 0, DateTimeKind.Utc),
    };

    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/UserLevelSetting.json"] =
            """[{"level":19,"totalExp":1000},{"level":20,"totalExp":1500},{"level":21,"totalExp":2000},{"level":99,"totalExp":90000}]""",
        ["/ConfigData/ApostleSetting.json"] = """[{"apostleId":"5001"},{"apostleId":"5002"}]""",
        // The levels table: the arena at 10, the guild (and the raid hub) at 15, the challenge hub with its tower at 8.
        ["/ConfigData/GameSystemReqiureLevelSetting.json"] = """[{"systemKey":"LocalArena","requireLevel":10},{"systemKey":"Guild","requireLevel":15},"""
            + """{"systemKey":"Tower","requireLevel":8},{"systemKey":"ClanTowerDailyTrial","requireLevel":15},{"systemKey":"MultiBoss","requireLevel":20},"""
            + """{"systemKey":"Maze","requireLevel":18},{"systemKey":"MonsterGod","requireLevel":10}]""",
    };

    public ScreenHost Host(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        var host = new ScreenHost(o =>
        {
            if (DemoData)
                foreach (var file in Directory.GetFiles(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "*.json"))
                    o.SettingsFiles["/ConfigData/" + Path.GetFileName(file)] = File.ReadAllText(file);
            else
            {
                foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
                foreach (var (path, json) in WidgetWorld.Settings) o.SettingsFiles[path] = json;
            }
            o.AddServices(s =>
            {
                s.AddSingleton<ItemIconUtility>();
                s.AddSingleton<IMailNotice>(Mail);
                s.AddSingleton<IChatUnread>(Chat);
                s.AddSingleton<IGuildMembership, FakeGuild>();
                s.AddSingleton<ITriggerPackages>(Packages);
                if (SevenDays != null) s.AddSingleton<ISevenDayCheckIn>(SevenDays);
                s.AddSingleton(new ClientSettings { DeveloperControls = Developer });
            });
            more?.Invoke(o);
        }, renderer);
        host.Settings<Game.Settings.UserLevelSettingManager>();
        host.Settings<Game.Settings.ApostleSettingManager>();
        host.Settings<Game.Settings.ItemSettingManager>();
        host.Settings<Game.Settings.HeroSettingManager>();
        host.Settings<Game.Settings.GameSystemReqiureLevelSettingManager>();
        host.ConnectSocket();
        // The managers' answers to the server, as entering the game registers them.
        host.Get<Game.Data.Progression.UserItemManager>().Register();
        host.Get<Game.Data.Progression.UserHeroManager>().Register();
        host.Get<Game.Data.Economy.UserPaymentManager>().Register();
        host.Get<Game.Data.Economy.UserQuestManager>().Register();
        host.Get<Game.Data.Tutorial.NewbieTutorialManager>().currentStep = TutorialStep;
        LogIn(host, Profile);
        if (DemoData)
        {
            var controller = host.Get<Game.Settings.SettingManagerController>();
            controller.LoadAgain(controller.Steps.SelectMany(s => s));
            host.Get<Game.Data.Progression.UserFormationManager>().Register();
            Receive(host, Game.Data.Progression.UserHeroManager.GetUserAllHeroEvent, Formation.FormationHost.World<System.Text.Json.Nodes.JsonArray>("heroes.json"));
            Receive(host, Game.Data.Progression.UserFormationManager.GetUserAllFormationEvent, Formation.FormationHost.World<System.Text.Json.Nodes.JsonArray>("formations.json"));
            Receive(host, Game.Data.Progression.UserItemManager.UserItemUpdateEvent, Formation.FormationHost.World<System.Text.Json.Nodes.JsonArray>("items.json"));
        }
        return host;
    }

    /// <summary>The user login reply with the profile, as the server sends it.</summary>
    public static void LogIn(ScreenHost host, UserProfile profile)
    {
        host.Wire.Receive(NodeSocket.UserLoginEvent, NetHost.Envelope(new { userId = UserId, serverPrefix = "S1", name = profile.name, profile },
            name: NodeSocket.UserLoginEvent));
        host.RunFrames(1);
    }

    static void Receive(ScreenHost host, string name, object data)
    {
        host.Wire.Receive(name, NetHost.Envelope(data, name: name));
        host.RunFrames(1);
    }

    /// <summary>A "UserProfileUpdate" push.</summary>
    public static void Push(ScreenHost host, UserProfile profile)
    {
        host.Wire.Receive("UserProfileUpdate", NetHost.Envelope(profile, name: "UserProfileUpdate"));
        host.RunFrames(1);
    }
}
