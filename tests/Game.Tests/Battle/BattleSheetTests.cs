using Game.Battle;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Battle;

/// <summary>The battle scene drawn in a real window at its start. WIDGET_SHEET_DIR keeps the picture.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class BattleSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_battle_at_its_start()
    {
        using var texts = new LocalizationScope("key,cn\nbattle_core_turn,第<#66DDDD>{0}</color>回\n");
        using var battle = new BattleHost(renderer: new PortraitWindow(window.Renderer));
        var buffs = new[] { new BuffInfo { buffId = "B001", serialId = "b1", roundLeft = 2 }, new BuffInfo { buffId = "B101", serialId = "b2", roundLeft = 1 } };
        var log = Logs.Battle(Logs.Round(0,
                Logs.Action(ActionDisplayType.SyncStat, "a0", Logs.Stat("d0", 600, buffs: buffs[1]), Logs.Stat("a1", 800, sp: 60, buffs: buffs[0]))),
            Logs.Round(1, Logs.End("Atk Win")));
        var scene = battle.Start(log);
        battle.Host.RunUntil(() => scene.battleStart, 600, "the rounds begin");
        battle.Host.RunFrames(20);
        var keep = Environment.GetEnvironmentVariable("WIDGET_SHEET_DIR");
        var dir = string.IsNullOrEmpty(keep) ? Directory.CreateTempSubdirectory("battle-sheet-").FullName : keep;
        var path = battle.Host.Screenshot(Path.Combine(dir, "battle-start.png"));
        Assert.True(new FileInfo(path).Length > 10_000);
    }
}

