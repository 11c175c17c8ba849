/*
 * Checks how a battle reaches BattleManager, by direct calls and through the tutorial and global
 * arena managers, and how asset paths and display values are built. The manager tests take the
 * manager from a test host, change its fields, call it and, where a scene must follow, run the
 * host's loop until it has. The last of them goes the whole way: a request leaves on the wire, a
 * reply comes in, and the battle scene ends up with the logs. The second class passes plain
 * strings and numbers to static methods, so it starts no host.
 */
using Engine.Core;
using Game.Battle;
using Game.Battle.Scene;
using Game.Settings;
using Game.Tests.TestHost;

using Game.Tests.Core;

namespace Game.Tests.Battle;

// The localization table is the process's own: tests that set it run one at a time.
[Collection(CoreStatics.Name)]
public class BattleManagerTests
{
    [Fact]
    public void A_start_hands_over_the_battle_and_clears_the_last_ones_flags()
    {
        using var host = new ScreenHost();
        var loaded = 0;
        // Registering a counter under the battle scene's name makes its load visible without
        // building a battle.
        host.Loop.Scenes.Register(Game.Core.Startup.GameStartup.BattleScene, _ => loaded++);
        var manager = host.Get<BattleManager>();
        // Set beforehand, so that the false read after the start shows that the start cleared it.
        manager.isAuto = true;
        var log = Logs.Battle();

        // With no setting the battle id becomes an empty string; the second start takes it from
        // the setting and overwrites isReplay as well.
        manager.StartBattle([log], BattleType.LocalArena, null, isReplay: true);
        Assert.Equal(("", BattleType.LocalArena, true, false), (manager.battleId, manager.battleType, manager.isReplay, manager.isAuto));
        Assert.Same(log, Assert.Single(manager.battleLogs!));

        manager.StartBattle([log], BattleType.Normal, new BattleSetting { battleId = "1-2" }, isReplay: false);
        Assert.Equal(("1-2", false), (manager.battleId, manager.isReplay));
        host.RunUntil(() => loaded > 0, 20, "the battle scene loads");
    }

    [Fact]
    public void Reset_forgets_the_battle_and_puts_the_speed_back()
    {
        using var host = new ScreenHost();
        var manager = host.Get<BattleManager>();
        manager.battleLogs = [Logs.Battle()];
        manager.rewards = [];
        manager.score = 5;
        manager.isTutor = true;
        manager.isReplay = true;
        // Moved off 1, so that the last assertion can tell a restored speed from one that was
        // never touched.
        host.Loop.Time.TimeScale = 3;

        manager.Reset();

        Assert.Equal((BattleType.None, null, null, 0, false), (manager.battleType, manager.battleLogs, manager.rewards, manager.score, manager.isTutor));
        Assert.True(manager.isReplay); // kept until the next start
        Assert.Equal(1, host.Loop.Time.TimeScale);
    }

    [Fact]
    public void Swapping_sides_makes_a_new_log_and_twice_gives_the_first_back()
    {
        var log = Logs.Battle(Logs.Round(1, Logs.End("Atk Win")));
        var swapped = BattleManager.SwapBattleLogAttackAndDefenceSide(log, true);

        // Only the outer log is new: the teams change places and the win is inverted, while the
        // round logs stay the same object, so an edit to them through one log shows in the other.
        Assert.NotSame(log, swapped);
        Assert.Same(log.defenseTeam, swapped.attackTeam);
        Assert.False(swapped.isWin);
        Assert.Same(log.roundLogs, swapped.roundLogs);
        Assert.Equal("A", log.attackTeam!.teamId); // the given log is untouched
        var back = BattleManager.SwapBattleLogAttackAndDefenceSide(swapped, true);
        Assert.Equal((log.isWin, "A", "D"), (back.isWin, back.attackTeam!.teamId, back.defenseTeam!.teamId));
    }

    [Fact]
    public void The_tutorial_battle_and_a_global_arena_replay_are_handed_to_the_battle_manager_and_played()
    {
        // Declared before the host, so it is disposed after it and the texts hold for the host's
        // whole life.
        using var texts = new Game.Tests.Core.LocalizationScope(null);
        using var battle = new BattleHost();
        var host = battle.Host;
        host.ConnectSocket();
        // Both interfaces resolve to the one manager, so a battle handed over through either shows
        // in the fields checked below.
        Assert.Same(battle.Manager, host.Get<Game.Data.Economy.IBattleLauncher>());
        Assert.Same(battle.Manager, host.Get<Game.Data.Economy.IBattleReplayHandOff>());

        var tutorial = host.Get<Game.Data.Tutorial.NewbieTutorialManager>();
        tutorial.Register();
        tutorial.StartTutorialBattle(Game.Data.Tutorial.NewbieTutorialManager.TutorBattleId);
        // The reply is given only once the request has gone out, which also proves that the
        // tutorial asks for its log over the wire.
        host.RunUntil(() => host.Wire.Sent.Any(s => s.name == tutorial.tutroialBattle), 600, "the tutorial battle request");
        host.Wire.Receive(tutorial.tutroialBattle, Game.Tests.Net.NetHost.Envelope(new { log = Logs.Battle(Logs.Round(1, Logs.End("Atk Win"))) }, null, name: tutorial.tutroialBattle));
        // Waits for the logs as well as the scene, because they are read right after.
        host.RunUntil(() => host.Loop.Scenes.ActiveScene == Game.Core.Startup.GameStartup.BattleScene && battle.Scene?.battleLogs.Count > 0, 60, "the tutorial battle's scene");
        Assert.Equal(("Tutor", true, true, BattleType.Normal), (battle.Manager.battleSerialId, battle.Manager.isTutor, battle.Manager.isAuto, battle.Manager.battleType));
        Assert.Equal("1-1", battle.Scene.battleLogs.Single().battleId);
        // Kept to tell the replay's scene from this one, which already has logs and would satisfy
        // a wait on their count alone.
        var tutorialScene = battle.Scene;
        battle.PlayToEnd();

        var arena = host.Get<Game.Data.Modes.GlobalArenaManager>();
        arena.Register();
        // The first three parts match the reply below: user S1100002, season 15, replay index 7.
        Assert.True(arena.EmitReplayDetail("S1100002|15|7|0"));
        var replay = Logs.Battle(Logs.Round(1, Logs.End("Def Win")));
        replay.battleId = "replay";
        host.Wire.Receive(Game.Data.Modes.GlobalArenaManager.ReplayDetailEvent, Game.Tests.Net.NetHost.Envelope(new
        {
            replayDetail = new { userId = "S1100002", seasonId = 15, replayIndex = 7, opponentId = "S1100003", userInfo = new { name = "攻" }, opponentInfo = new { name = "守" }, actionLog = replay },
        }, null, name: Game.Data.Modes.GlobalArenaManager.ReplayDetailEvent));
        host.RunUntil(() => battle.Scene != tutorialScene && battle.Scene.battleLogs.Count > 0, 60, "the replay's scene");
        Assert.Equal((BattleType.GlobalArenaReplay, "攻", "守"), (battle.Manager.battleType, battle.Manager.atkPlayerName, battle.Manager.defPlayerName));
        Assert.Equal("replay", battle.Scene.battleLogs.Single().battleId);
    }
}

public class BattleAssetPathsTests
{
    /// <summary>
    /// A positive whole number is padded to two digits, so 7 gives S07. Zero, negatives, words,
    /// empty and null give no path at all. An unusable hero id falls back to 1203 but keeps the
    /// skin.
    /// </summary>
    [Theory]
    [InlineData("1304", "7", "/Spines/Heros/1304_S07/Hero1304_S07.bundle")]
    [InlineData("1304", "12", "/Spines/Heros/1304_S12/Hero1304_S12.bundle")]
    [InlineData("1304", "0", null)]
    [InlineData("1304", "", null)]
    [InlineData("1304", null, null)]
    [InlineData("1304", "gold", null)]
    [InlineData("1304", "-3", null)]
    [InlineData("../x", "7", "/Spines/Heros/1203_S07/Hero1203_S07.bundle")]
    public void A_skin_that_is_a_whole_number_names_its_own_folder(string hero, string? skin, string? expected) =>
        Assert.Equal(expected, BattleAssetPaths.HeroSkinBundle(hero, skin));

    /// <summary>
    /// Latin letters, digits, underscore and hyphen pass unchanged. A slash, dots, Chinese
    /// characters, empty or null switch the whole id to hero 1203 or god 2001, so no part of a bad
    /// id gets into the path.
    /// </summary>
    [Theory]
    [InlineData("1304", "/Spines/Heros/1304/Hero1304.bundle", "/Spines/God/1304/God1304.bundle")]
    [InlineData("a_b-C9", "/Spines/Heros/a_b-C9/Heroa_b-C9.bundle", null)]
    [InlineData("../../etc", "/Spines/Heros/1203/Hero1203.bundle", "/Spines/God/2001/God2001.bundle")]
    [InlineData("12/34", "/Spines/Heros/1203/Hero1203.bundle", "/Spines/God/2001/God2001.bundle")]
    [InlineData("", "/Spines/Heros/1203/Hero1203.bundle", "/Spines/God/2001/God2001.bundle")]
    [InlineData(null, "/Spines/Heros/1203/Hero1203.bundle", "/Spines/God/2001/God2001.bundle")]
    [InlineData("英雄", "/Spines/Heros/1203/Hero1203.bundle", "/Spines/God/2001/God2001.bundle")]
    public void Ids_outside_the_plain_names_take_their_fallback(string? id, string hero, string? god)
    {
        Assert.Equal(hero, BattleAssetPaths.HeroBundle(id));
        // A null god in the row means that no fallback is expected, so the path is built from the
        // id itself.
        Assert.Equal(god ?? $"/Spines/God/{id}/God{id}.bundle", BattleAssetPaths.GodBundle(id));
    }

    /// <summary>
    /// Numbers are padded to two digits and plain words kept. A null name takes the fallback, and
    /// an empty or path-like one without a fallback ends at 01.
    /// </summary>
    [Theory]
    [InlineData("3", null, "/Images/Battle/Battle_bg_03/Battle_BG_03_sky.png")]
    [InlineData("12", null, "/Images/Battle/Battle_bg_12/Battle_BG_12_sky.png")]
    [InlineData("snow", null, "/Images/Battle/Battle_bg_snow/Battle_BG_snow_sky.png")]
    [InlineData("", null, "/Images/Battle/Battle_bg_01/Battle_BG_01_sky.png")]
    [InlineData(null, "7", "/Images/Battle/Battle_bg_07/Battle_BG_07_sky.png")]
    [InlineData("../../../etc/passwd", null, "/Images/Battle/Battle_bg_01/Battle_BG_01_sky.png")]
    public void Backgrounds_by_number_or_name(string? name, string? fallback, string sky)
    {
        var (s, ground, front) = BattleAssetPaths.BackgroundFiles(BattleAssetPaths.BackgroundName(name, fallback));
        Assert.Equal(sky, s);
        Assert.Equal(sky.Replace("_sky", "_ground"), ground);
        Assert.Equal(sky.Replace("_sky", "_front"), front);
    }

    /// <summary>
    /// 100000 is still written in full while 123456 is shortened to thousands. Rounding comes into
    /// it too: 99999.6 reads 100,000 and 1234.4 reads 1,234.
    /// </summary>
    [Theory]
    [InlineData(100000, "100,000")]
    [InlineData(123456, "123K")]
    [InlineData(99999.6, "100,000")]
    [InlineData(1234.4, "1,234")]
    [InlineData(0, "0")]
    public void Values_for_display(double value, string text) => Assert.Equal(text, CoreGameSystem.GetValueString(value));
}
