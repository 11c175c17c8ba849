/*
 * Draws the battle scene and its generated effects in the real window and keeps a screenshot of
 * each of three situations. A test wraps the fixture's renderer in a PortraitWindow, hands it to a
 * BattleHost, runs frames until the wanted moment and then saves the picture through SheetPath.
 * Two tests feed a hand-built battle log to battle.Start, while the third lays effects on a bare
 * canvas in the host's loop and starts no battle. The assertion on a picture is its file size, so
 * how it looks is left to the person who opens it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Battle.Effects;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;
using R3;
using Game.Tests.TestHost;

namespace Game.Tests.Battle;

/// <summary>The battle scene drawn in a real window. SHEET_DIR keeps the pictures.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class BattleSheetTests(GameWindowFixture window)
{
    internal static string SheetPath(string name)
    {
        var dir = SheetFolder.For("battle-sheet");
        return Path.Combine(dir, name);
    }

    /// <summary>
    /// The number at the end of the last key is the skillId that the skill test gives its action,
    /// so the two must change together.
    /// </summary>
    const string Texts = "key,cn\nbattle_core_turn,第<#66DDDD>{0}</color>回\nBattleCritText,暴擊\nBattleMissText,閃避\nSkillDisplayName_10012,艾莉婭之技\n";

    [GameWindowFact]
    public void The_battle_at_its_start()
    {
        using var texts = new LocalizationScope(Texts);
        using var battle = new BattleHost(renderer: new PortraitWindow(window.Renderer));
        var buffs = new[] { new BuffInfo { buffId = "B001", serialId = "b1", roundLeft = 2 }, new BuffInfo { buffId = "B101", serialId = "b2", roundLeft = 1 } };
        // Round 0 holds one SyncStat that sets the opening state before round 1: d0 drops to 600
        // with buffs[1], a1 to 800 with 60 sp and buffs[0].
        var log = Logs.Battle(Logs.Round(0,
                Logs.Action(ActionDisplayType.SyncStat, "a0", Logs.Stat("d0", 600, buffs: buffs[1]), Logs.Stat("a1", 800, sp: 60, buffs: buffs[0]))),
            Logs.Round(1, Logs.End("Atk Win")));
        var scene = battle.Start(log);
        battle.Host.RunUntil(() => scene.battleStart, 600, "the rounds begin");
        // Twenty more frames put the picture a little way into the rounds instead of on the very
        // frame that sets battleStart.
        battle.Host.RunFrames(20);
        var path = battle.Host.Screenshot(SheetPath("battle-start.png"));
        // A PNG of one flat colour packs into very few bytes, so the size limit catches a blank
        // picture but not a wrong one.
        Assert.True(new FileInfo(path).Length > 10_000);
    }

    [GameWindowFact]
    public void A_skill_in_mid_flight()
    {
        using var texts = new LocalizationScope(Texts);
        using var battle = new BattleHost(renderer: new PortraitWindow(window.Renderer));
        var burn = new BuffInfo { buffId = "B101", serialId = "b2", roundLeft = 2 };
        var skill = Logs.Action(ActionDisplayType.Skill, "a0", Logs.Stat("d0", 520, buffs: burn), Logs.Stat("d1", 610), Logs.Stat("a0", 1000)).On("d0", "d1");
        skill.skillId = "10012";
        // Two hits and a heal on the caster. The sync action below puts a0 at 850, so the heal of
        // 150 ends at the 1000 which the skill's own state lists for a0. The first hit carries the
        // same burn object as d0's state, so serial id and rounds left agree.
        skill.infos =
        [
            new ActionInfo { sourceSerialId = "a0", targetSerialId = "d0", skillType = InfoSkillType.Physical, amount = 480, isCrit = true, buffGranted = burn, buffId = "B101",
                displayBattleEffectType = "Debuff", displayBattleEffectText = "灼燒", displayBattleEffectPhase = BattleEffectDisplayPhase.AttackEnd, displayBattleEffectDuration = 1 },
            new ActionInfo { sourceSerialId = "a0", targetSerialId = "d1", skillType = InfoSkillType.Physical, amount = 390 },
            new ActionInfo { sourceSerialId = "a0", targetSerialId = "a0", skillType = InfoSkillType.Heal, amount = 150 },
        ];
        var before = Logs.Action(ActionDisplayType.SyncStat, "a0", Logs.Stat("a0", 850), Logs.Stat("a1", 800, sp: 60,
            buffs: [new BuffInfo { buffId = "B001", serialId = "b1", roundLeft = 2 }, new BuffInfo { buffId = "B002", serialId = "b3", roundLeft = 2 }]));
        var scene = battle.Start(Logs.Battle(Logs.Round(1, before, skill, Logs.End("Atk Win"))));
        var numbers = 0;
        // Subscribed before any frame is run, so that a number shown while the frames run is
        // counted.
        using var shown = scene.numbersShown.Subscribe(_ => numbers++);
        // Six is twice the three infos of the skill; the wait is capped at 60 * 30 = 1800.
        battle.Host.RunUntil(() => numbers >= 6, 60 * 30, "the skill's second hit");
        battle.Host.RunFrames(6);
        // The banners of the skill's name and of the debuff it lays, shown beside the hits for the picture.
        scene.StartRoutine(scene.NewDisplaySkillName(scene.FindPet("a0")!, "10012"));
        scene.StartRoutine(scene.FindPet("d0")!.ShowBattleEffect(BattleEffectType.Debuff, 3, "灼燒"));
        battle.Host.RunFrames(8);
        // Scaled time is stopped before the screenshot, so that whatever follows it holds its pose
        // in the picture.
        battle.Loop.Time.TimeScale = 0;
        var path = battle.Host.Screenshot(SheetPath("battle-skill.png"));
        Assert.True(new FileInfo(path).Length > 10_000);
    }

    [GameWindowFact]
    public void A_strip_of_generated_effects()
    {
        using var battle = new BattleHost(renderer: new PortraitWindow(window.Renderer));
        var canvas = battle.Loop.Add(UI.Canvas("EffectStrip").Node);
        UI.Image("Backdrop", Game.Ui.Theme.UiTheme.Colors.NightDeep).Stretch().Under(canvas);
        string[] names = ["hit_slash", "hit_smash", "hit_arrow", "hit_burst", "hit_god", "effect0006", "effect0005", "fx_burn", "fx_poison", "fx_stun",
            "fx_guard", "fx_regen", "fx_buff_atk", "BattleEffect4001", "god_flash_burst"];
        // The flag marks the lower node of a pair. No clip is started on those here, so they show
        // what CreateNode leaves them playing.
        var graphics = new List<(SkeletonGraphic graphic, bool idle)>();
        for (int i = 0; i < names.Length; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                var node = GeneratedEffects.CreateNode(names[i]);
                node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
                node.SetParent(canvas);
                // Five columns 135 apart and pairs of rows 300 apart, the second of a pair 150
                // lower. For i = 7 and row = 1 that is x = -270 + 2 * 135 = 0 and y = 330 - 300 -
                // 150 = -120. The fifteen names fill three such bands.
                node.AnchoredPosition = new Vector2(-270 + i % 5 * 135, 330 - i / 5 * 300 - row * 150);
                node.LocalScale = new Vector2(0.55f);
                graphics.Add((node.GetComponent<SkeletonGraphic>()!, row == 1));
            }
        }
        // The upper of each pair at the height of its "play" clip, the lower in its "idle" loop.
        foreach (var (graphic, idle) in graphics)
            if (!idle) graphic.SetAnimation(0, GeneratedEffects.PlayClip, false);
        battle.Host.RunFrames(8);
        battle.Loop.Time.TimeScale = 0;
        var path = battle.Host.Screenshot(SheetPath("battle-effects.png"));
        Assert.True(new FileInfo(path).Length > 10_000);
    }
}
