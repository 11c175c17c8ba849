using Engine.Core;
using Game.Battle;
using Game.Battle.Actions;
using Game.Battle.Scene;
using Game.Data.Progression;
using Game.Tests.TestHost;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Battle;

/// <summary>Battle logs written in a few lines for tests.</summary>
public static class Logs
{
    public static BattleStatLog Stat(string id, double hp, double maxHp = 1000, double sp = 0, double maxSp = 100, params BuffInfo[] buffs) =>
        new() { ID = id, MAX_HP = maxHp, CURRENT_HP = hp, MAX_SP = maxSp, CURRENT_SP = sp, Buffs = buffs.ToList() };

    public static BattleHeroLog Hero(string serial, int position, string heroId = "1001", double hp = 1000, HeroType job = HeroType.WARRIOR, Campsite camp = Campsite.OLYMPUS) => new()
    {
        serialId = serial, position = position,
        heroInfo = new BattleHeroInfo { heroId = heroId, rarity = HeroRarity.SR, camp = camp, job = job, name = "英雄" + serial },
        stat = Stat(serial, hp, hp),
    };

    public static BattleGodLog God(string serial, int position, string godId = "5001", int requiredSp = 30, int roundLeft = 0) => new()
    {
        serialId = serial, position = position, roundLeft = roundLeft,
        godInfo = new BattleGodInfo { godId = godId, requiredGodSP = requiredSp, rarity = MonsterGodRarity.SR, CD = 2 },
    };

    public static TeamLog Team(string id, IEnumerable<BattleHeroLog> heroes, params BattleGodLog[] gods) =>
        new() { teamId = id, heroes = heroes.ToList(), gods = gods.ToList(), bosses = [] };

    public static ActionLog Action(ActionDisplayType type, string? executor, params BattleStatLog[] state) =>
        new() { displayType = type, executor = executor, targets = [], infos = [], state = state.ToList() };

    public static ActionLog End(string reason) => new() { displayType = ActionDisplayType.BattleEnd, executor = reason };

    public static RoundLog Round(int round, params ActionLog[] actions) => new() { round = round, actions = actions.ToList() };

    /// <summary>Three against three with one god on each side, and the given rounds.</summary>
    public static BattleLog Battle(params RoundLog[] rounds) => new()
    {
        isWin = true, battleId = "1-1", background = "3",
        attackTeam = Team("A", [Hero("a0", 0, "1001"), Hero("a1", 1, "1101", job: HeroType.RANGER, camp: Campsite.THEBES), Hero("a2", 3, "1203", job: HeroType.SUPPORT, camp: Campsite.OCEAN)],
            God("ga", 0, "5001")),
        defenseTeam = Team("D", [Hero("d0", 0, "1102", job: HeroType.BREAKER, camp: Campsite.THEBES), Hero("d1", 1, "1302", job: HeroType.TANK, camp: Campsite.UNDERWORLD), Hero("d2", 4, "1301")],
            God("gd", 0, "5002")),
        roundLogs = rounds.ToList(),
    };
}

/// <summary>
/// A headless battle scene: the game's container, the skill and buff tables of a small fixture, and
/// "BattleScene" built as the game builds it. Time moves only by frames.
/// </summary>
public sealed class BattleHost : IDisposable
{
    public const string SkillTable = """
        [{"id":"S1","skillId":"10011","clipId":"skill0","name":"擊","iconPath":"s1","visual":""},
         {"id":"S2","skillId":"10012","clipId":"skill1","name":"技","iconPath":"s2","visual":""}]
        """;
    public const string BuffTable = """
        [{"buffId":"B001","name":"攻擊提升","iconPath":"buff_atk_up","buffType":0,"visual":""},
         {"buffId":"B101","name":"灼燒","iconPath":"debuff_burn","buffType":1,"visual":""}]
        """;

    public BattleHost(Action<ScreenHostOptions>? configure = null, Engine.Rendering.IRenderer? renderer = null)
    {
        Host = new ScreenHost(o =>
        {
            o.SettingsFiles["/ConfigData/SkillDisplaySetting.json"] = SkillTable;
            o.SettingsFiles["/ConfigData/BuffDisplaySetting.json"] = BuffTable;
            o.AddServices(s => s.AddSingleton<IFunctionLocks>(Locks));
            configure?.Invoke(o);
        }, renderer);
        Host.Settings<Game.Settings.SkillDisplaySettingManager>();
        Host.Settings<Game.Settings.BuffDisplaySettingManager>();
        Manager = Host.Get<BattleManager>();
        Host.Loop.Scenes.Register(Game.Core.Startup.GameStartup.BattleScene, loop => Scene = BattleSceneView.Build(Host.Services, loop));
    }

    public ScreenHost Host { get; }
    public GameLoop Loop => Host.Loop;
    public BattleManager Manager { get; }
    public FakeLocks Locks { get; } = new();
    public CoreGameSystem Scene { get; private set; } = null!;

    /// <summary>Hands the logs over and loads the scene; the creation routine has run.</summary>
    public CoreGameSystem Start(params BattleLog[] logs)
    {
        Manager.StartBattle(logs, BattleType.Normal, null, false);
        Host.RunUntil(() => Loop.Scenes.ActiveScene == Game.Core.Startup.GameStartup.BattleScene && Scene != null, 30, "battle scene loaded");
        Host.RunFrames(2);
        return Scene;
    }

    /// <summary>Runs until the sequence has played to its end.</summary>
    public void PlayToEnd(int maxFrames = 60 * 120) =>
        Host.RunUntil(() => Scene.sequenceRoutine is { IsDone: true }, maxFrames, "the battle played to its end");

    public void Dispose() => Host.Dispose();
}

public sealed class FakeLocks : IFunctionLocks
{
    public HashSet<Game.Data.Economy.FunctionLock> Open { get; } = new();
    public bool CheckFunctionActive(Game.Data.Economy.FunctionLock functionLock) => Open.Contains(functionLock);
}
