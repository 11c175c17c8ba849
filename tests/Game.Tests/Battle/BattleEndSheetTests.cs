/*
 * Draws the screens that close a battle and saves a picture of each through Shoot, which passes
 * any file above a size floor. The tests share one window's renderer but build their own
 * BattleHost on it, so no scene state carries over between them. A test opens its
 * LocalizationScope before the host, so the host is disposed first and has its texts until the
 * end. Pages are driven by direct calls and simulated time, then closed before the next picture.
 */
using Game.Battle;
using Game.Battle.Hud;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Battle;

/// <summary>The battle's cut-in, pause, result page and report drawn in a real window. SHEET_DIR keeps the pictures.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class BattleEndSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// Level 2 runs from 120 to 399 total experience here; the result page test relies on that span
    /// to stay within one level.
    /// </summary>
    const string Levels = """
        [{"level":1,"totalExp":0,"staminaMax":62,"levelUpStamina":0},{"level":2,"totalExp":120,"staminaMax":64,"levelUpStamina":22},
         {"level":3,"totalExp":400,"staminaMax":66,"levelUpStamina":23}]
        """;

    /// <summary>The game's own texts, as the built-in table has them.</summary>
    static string GameTexts => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Native", "Assets", "Localization.csv"));

    BattleHost Host() => new(o => o.SettingsFiles["/ConfigData/UserLevelSetting.json"] = Levels, new PortraitWindow(window.Renderer));

    /// <summary>
    /// Rounds 1 to 6 hold one attack of a0 on d0 and round 7 ends in a win, so the battle is still
    /// running when the pictures are taken.
    /// </summary>
    static BattleLog Long() => Logs.Battle(Enumerable.Range(1, 6).Select(r => Logs.Round(r, Logs.Action(ActionDisplayType.Attack, "a0").On("d0")))
        .Append(Logs.Round(7, Logs.End("Atk Win"))).ToArray());

    /// <summary>
    /// Checks that a picture was written and is not nearly blank; what it shows is left to the eye.
    /// A missing file fails too, because reading its length throws.
    /// </summary>
    static void Shoot(BattleHost battle, string name)
    {
        var path = battle.Host.Screenshot(BattleSheetTests.SheetPath(name));
        Assert.True(new FileInfo(path).Length > 10_000);
    }

    [GameWindowFact]
    public void The_gods_cut_in_and_the_pause_popup()
    {
        using var texts = new LocalizationScope(GameTexts);
        using var battle = Host();
        var scene = battle.Start(Long());
        battle.Host.RunUntil(() => scene.battleStart, 600, "rounds begin");
        // The cut-in is built straight from its template on the scene's canvas, so the log needs
        // no god skill.
        var node = GodSkillCutscene.Template.Instantiate(battle.Host.Services, scene.uICanvas);
        var cut = node.GetComponent<GodSkillCutscene>()!;
        cut.GodSkillCutsceneIn("5001", "天罰雷霆", true, () => { });
        battle.Host.RunUntil(() => cut.godBg is { ActiveSelf: true }, 120, "the cast");
        battle.Host.RunFrames(10);
        Shoot(battle, "battle-god-cut-in.png");
        // Removed so the cut-in does not cover the pause popup in the next picture.
        node.Destroy();

        scene.pauseButton!.SetActive(true);
        scene.OnClickPauseGameButton();
        battle.Host.RunFrames(30);
        Shoot(battle, "battle-pause.png");
    }

    [GameWindowFact]
    public void The_result_page_after_a_victory_a_defeat_and_a_text_only_end()
    {
        using var texts = new LocalizationScope(GameTexts);
        using var battle = Host();
        battle.Host.Settings<UserLevelSettingManager>();
        // With 260 experience and a gain of 80 the player stays at level 2 whichever way it is
        // counted: 180 before, or 340 after.
        battle.Host.Get<Game.Net.GameAccountManager>().HandleUserProfileUpdate(new UserProfile { level = 2, exp = 260, ap = 60 });
        var page = battle.Host.Push<ResultPage>(Game.Core.Installers.InjectedObjectID.ResultPage);
        page.ShowBattleResult("Atk Win", [], [
            new RewardSetting { assetType = AssetType.GOLD, assetId = "0", amount = 500 },
            new RewardSetting { assetType = AssetType.GEM, assetId = "0", amount = 20 },
            new RewardSetting { assetType = AssetType.USER_EXP, assetId = "0", amount = 80 },
        ], 80, 0, 0);
        battle.Host.RunSeconds(1.5f);
        Shoot(battle, "result-victory.png");
        page.OnClose();
        battle.Host.RunSeconds(0.5f);

        var defeat = battle.Host.Push<ResultPage>(Game.Core.Installers.InjectedObjectID.ResultPage);
        // A defeat passes null for the rewards, so this also draws the page without a reward list.
        defeat.ShowBattleResult("Def Win", [], null, 0, 0, 0);
        battle.Host.RunSeconds(1.5f);
        Shoot(battle, "result-defeat.png");
        defeat.OnClose();
        battle.Host.RunSeconds(0.5f);

        var text = battle.Host.Push<ResultPage>(Game.Core.Installers.InjectedObjectID.ResultPage);
        text.ShowTextOnlyResult("Atk Win", "你擊敗了 雅典娜的信徒", []);
        battle.Host.RunSeconds(1.5f);
        Shoot(battle, "result-text-only.png");
    }

    [GameWindowFact]
    public void The_battle_report_in_both_views()
    {
        using var texts = new LocalizationScope(GameTexts);
        using var battle = Host();
        static ActionLog Hit(string from, string to, double amount) => new()
        {
            displayType = ActionDisplayType.Attack, executor = from,
            infos = [new ActionInfo { skillType = InfoSkillType.Physical, targetSerialId = to, amount = amount }],
        };
        // A heal carries its amount on the action itself, where Hit puts it in an info entry per
        // target.
        var heal = new ActionLog { displayType = ActionDisplayType.Heal, source = "a2", amount = 1800, executor = "a2" };
        // Totals to check in the pictures: a0 deals 7100, a1 3100, d0 2600, d2 4100, and a2 heals
        // 1800.
        var log = Logs.Battle(Logs.Round(1, Hit("a0", "d0", 5200), Hit("a1", "d1", 3100), Hit("d0", "a0", 2600), Hit("d2", "a1", 4100), heal, Hit("a0", "d2", 1900)));
        var one = battle.Host.ShowPopup<BattleReportPopup>(Game.Core.Installers.InjectedObjectID.BattleReportPopup);
        one.Setup([log]);
        battle.Host.RunSeconds(0.6f);
        Shoot(battle, "report-one-log.png");
        one.OnClose();
        battle.Host.RunSeconds(0.5f);

        var two = battle.Host.ShowPopup<BattleReportPopup>(Game.Core.Installers.InjectedObjectID.BattleReportPopup);
        two.Setup([log, log]);
        battle.Host.RunSeconds(0.6f);
        Shoot(battle, "report-two-logs.png");
    }
}
