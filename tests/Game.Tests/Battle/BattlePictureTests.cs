using Engine.Ui;
using Game.Battle;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Battle;

/// <summary>The battle's kept pictures (background, HUD bars) in a real window: the frame looks as it does drawn directly.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class BattlePictureTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_field_and_the_hud_from_their_kept_pictures_look_as_drawn_directly()
    {
        using var texts = new LocalizationScope("key,cn\nbattle_core_turn,第<#66DDDD>{0}</color>回\n");
        var r = window.Renderer;
        using var battle = new BattleHost(renderer: r);
        // Rounds enough to tap in: the speed takes taps only while the rounds play.
        var log = Logs.Battle([Logs.Round(0, Logs.Action(ActionDisplayType.SyncStat, "a0", Logs.Stat("d0", 600), Logs.Stat("a1", 800, sp: 60))),
            .. Enumerable.Range(1, 8).Select(r => Logs.Round(r, Logs.Action(ActionDisplayType.Attack, "a0").On("d0"))), Logs.Round(9, Logs.End("Atk Win"))]);
        var scene = battle.Start(log);
        battle.Host.RunUntil(() => scene.battleStart, 600, "the rounds begin");
        battle.Host.RunFrames(20);
        battle.Loop.Time.TimeScale = 0;
        var (direct, kept) = KeptPictures.Frames(battle.Host);
        // The HUD's bars and the units' HP bars are kept; the field's picture would be larger than any kept in this wide window (see below).
        var containers = battle.Loop.Root.GetComponentsInChildren<BufferedContainer>();
        Assert.Equal(["Background", "Top", "FieldTop", "Bottom"], containers.Select(c => c.Node.Name).Where(n => n != "Hpbar").Distinct());
        Assert.True(containers.Count(c => c.Node.Name == "Hpbar") >= 2, "a bar over each unit");
        Assert.All(containers.Skip(1), c => Assert.True(c.Reuses > 0, $"{c.Node.Name} not kept"));
        KeptPictures.AssertSame(direct, kept);
    }

    [GameWindowFact]
    public void After_a_speed_change_and_with_the_skip_open_the_bottom_bar_shows_what_is_there()
    {
        using var texts = new LocalizationScope("key,cn\nbattle_core_turn,第<#66DDDD>{0}</color>回\n");
        using var battle = new BattleHost(renderer: window.Renderer);
        battle.Locks.Open.Add(Game.Data.Tutorial.FunctionLock.BattleTimeScale3);
        // Rounds enough to tap in: the speed takes taps only while the rounds play.
        var log = Logs.Battle([Logs.Round(0, Logs.Action(ActionDisplayType.SyncStat, "a0", Logs.Stat("d0", 600), Logs.Stat("a1", 800, sp: 60))),
            .. Enumerable.Range(1, 8).Select(r => Logs.Round(r, Logs.Action(ActionDisplayType.Attack, "a0").On("d0"))), Logs.Round(9, Logs.End("Atk Win"))]);
        var scene = battle.Start(log);
        battle.Host.RunUntil(() => scene.battleStart, 600, "the rounds begin");
        battle.Host.RunFrames(20);
        var bottom = battle.Loop.Root.FindDeep("Bottom")!.GetComponent<BufferedContainer>()!;
        var ui = battle.Loop.GetService<UiSystem>()!;
        var (made, layers) = (bottom.Redraws, ui.LayerPicturesMade);
        // Each speed is kept in its turn: the picture shown after a tap is the new one.
        foreach (var speed in new[] { 2f, 3f, 1f })
        {
            battle.Host.Click(scene.speedButton!);
            Assert.Equal(speed, scene.timeScale);
            battle.Loop.Time.TimeScale = 0;
            battle.Host.RunFrames(5);
            var (direct, kept) = KeptPictures.Frames(battle.Host);
            KeptPictures.AssertSame(direct, kept);
        }
        // By its own picture, or by the picture of the frame's still layers it is in.
        Assert.True(bottom.Redraws > made || ui.LayerPicturesMade > layers, "the bar was drawn anew after the taps");
    }

    [Fact]
    public void In_the_games_window_the_field_behind_the_units_is_one_picture()
    {
        using var battle = new BattleHost(renderer: new Engine.Rendering.HeadlessRenderer(540, 960));
        battle.Host.Ui.KeepSubtreePictures = true;
        var scene = battle.Start(Logs.Battle(Logs.Round(1, Logs.End("Atk Win"))));
        battle.Host.RunFrames(10);
        var field = scene.bgImage!.GetComponent<BufferedContainer>()!;
        var (reused, made) = (field.Reuses, field.Redraws);
        battle.Host.RunFrames(5);
        Assert.Equal((reused + 5, made), (field.Reuses, field.Redraws));
    }
}
