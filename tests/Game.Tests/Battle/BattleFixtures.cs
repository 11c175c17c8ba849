using Engine.Animation;
using Engine.Core;
using Game.Battle;
using Game.Battle.Actions;
using Game.Battle.Scene;
using Game.Data.Progression;
using Game.Tests.TestHost;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;
using R3;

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

    public static BattleGodLog God(string serial, int position, string godId = "2001", int requiredSp = 30, int roundLeft = 0) => new()
    {
        serialId = serial, position = position, roundLeft = roundLeft,
        godInfo = new BattleGodInfo { godId = godId, requiredGodSP = requiredSp, rarity = MonsterGodRarity.SR, CD = 2 },
    };

    public static TeamLog Team(string id, IEnumerable<BattleHeroLog> heroes, params BattleGodLog[] gods) =>
        new() { teamId = id, heroes = heroes.ToList(), gods = gods.ToList(), bosses = [] };

    public static ActionLog Action(ActionDisplayType type, string? executor, params BattleStatLog[] state) =>
        new() { displayType = type, executor = executor, targets = [], infos = [], state = state.ToList() };

    /// <summary>The action with these targets.</summary>
    public static ActionLog On(this ActionLog action, params string[] targets)
    {
        action.targets = targets.ToList();
        return action;
    }

    public static ActionLog End(string reason) => new() { displayType = ActionDisplayType.BattleEnd, executor = reason };

    public static RoundLog Round(int round, params ActionLog[] actions) => new() { round = round, actions = actions.ToList() };

    /// <summary>Three against three with one god on each side, and the given rounds.</summary>
    public static BattleLog Battle(params RoundLog[] rounds) => new()
    {
        isWin = true, battleId = "1-1", background = "3",
        attackTeam = Team("A", [Hero("a0", 0, "1001"), Hero("a1", 1, "1101", job: HeroType.RANGER, camp: Campsite.THEBES), Hero("a2", 3, "1203", job: HeroType.SUPPORT, camp: Campsite.OCEAN)],
            God("ga", 0, "2001")),
        defenseTeam = Team("D", [Hero("d0", 0, "1102", job: HeroType.BREAKER, camp: Campsite.THEBES), Hero("d1", 1, "1302", job: HeroType.TANK, camp: Campsite.UNDERWORLD), Hero("d2", 4, "1301")],
            God("gd", 0, "2002")),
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
        // The newbie tutorial is over: battles end by their own type.
        Host.Get<Game.Data.Tutorial.NewbieTutorialManager>().currentStep = Game.Data.Tutorial.TutorNewbieStep.Msg_End;
        Host.ConnectSocket();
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
    public HashSet<Game.Data.Tutorial.FunctionLock> Open { get; } = new();
    public bool CheckFunctionActive(Game.Data.Tutorial.FunctionLock functionLock) => Open.Contains(functionLock);
}

/// <summary>
/// A battle scene whose own log has played to its end, to play single actions and performances on. Units
/// keep their generated figures unless a test gives one clips of its own.
/// </summary>
public sealed class Stage : IDisposable
{
    public Stage(BattleLog? log = null, Action<ScreenHostOptions>? configure = null)
    {
        Battle = new BattleHost(configure);
        Scene = Battle.Start(log ?? Logs.Battle(Logs.Round(1, Logs.End("Atk Win"))));
        Battle.PlayToEnd();
        _numbers = Scene.numbersShown.Subscribe(Numbers.Add);
        Scene.performanceStarted += (a, p) => Performed.Add(p);
    }

    readonly IDisposable _numbers;
    public BattleHost Battle { get; }
    public CoreGameSystem Scene { get; }
    public GameLoop Loop => Battle.Loop;
    public List<CoreGameSystem.ShownNumber> Numbers { get; } = new();
    public List<string> Performed { get; } = new();

    public BattlePet Pet(string id) => Scene.FindPet(id) ?? throw new InvalidOperationException("no unit " + id);

    /// <summary>The numbers shown on a unit, as text.</summary>
    public List<string> NumbersOn(string id) => Numbers.Where(n => n.serialId == id).Select(n => n.text).ToList();

    /// <summary>Plays an action as the round loop would; returns its routine.</summary>
    public Routine Play(ActionLog action, bool isLast = false) => Scene.StartRoutine(Scene.ProcessPetAction(action, isLast));

    /// <summary>Runs frames until the routine is over; the frames it took.</summary>
    public int Finish(Routine routine, int maxFrames = 60 * 20) => Battle.Host.RunUntil(() => routine.IsDone, maxFrames, "the performance ends");

    /// <summary>
    /// Gives a unit a skeleton of its own: a "head" bone, the clips of every performance with their end
    /// events at their ends, and the clips given, which replace those of the same name.
    /// </summary>
    public SkeletonGraphic Clips(string id, params AnimationData[] clips)
    {
        var pet = Pet(id);
        var data = new SkeletonData { Name = "test_" + id };
        data.Bones.Add(new BoneData { Name = "root" });
        data.Bones.Add(new BoneData { Name = "head", Parent = "root", Y = 150 });
        foreach (var (clip, end, length) in new[] { ("idle", "", 1f), ("attack", "AttackEnd", 0.3f), ("attacked", "AttackedEnd", 0.3f), ("down", "DownEnd", 0.3f),
                     ("die", "DieEnd", 0.4f), ("skill1", "Skill1End", 0.3f), ("in", "InEnd", 0.3f), ("win", "WinEnd", 0.3f) })
            data.Animations[clip] = Clip(clip, length, end.Length > 0 ? [Event(length, end)] : []);
        foreach (var clip in clips) data.Animations[clip.Name] = clip;
        var graphic = pet.skeletonGraphic!;
        graphic.SetData(data);
        pet.SetSkeletonGraphic();
        return graphic;
    }

    public static AnimationData Clip(string name, float duration, params EventKey[] events) =>
        new() { Name = name, Duration = duration, Events = events.OrderBy(e => e.Time).ToList() };

    public static EventKey Event(float time, string name, int i = 0, float f = 0, string? s = null) =>
        new() { Time = time, Name = name, Int = i, Float = f, String = s };

    /// <summary>The animations started on a skeleton from now on.</summary>
    public static List<string> Started(SkeletonGraphic graphic)
    {
        var started = new List<string>();
        graphic.Player.Start += e => started.Add(e.Animation);
        return started;
    }

    public void Dispose()
    {
        _numbers.Dispose();
        Battle.Dispose();
    }
}
