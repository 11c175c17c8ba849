using Engine.Ui;
using Game.Battle;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;
using Raylib_cs;
using Color = Engine.Core.Color;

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
        var log = Logs.Battle(Logs.Round(0, Logs.Action(ActionDisplayType.SyncStat, "a0", Logs.Stat("d0", 600), Logs.Stat("a1", 800, sp: 60))),
            Logs.Round(1, Logs.End("Atk Win")));
        var scene = battle.Start(log);
        battle.Host.RunUntil(() => scene.battleStart, 600, "the rounds begin");
        battle.Host.RunFrames(20);
        battle.Loop.Time.TimeScale = 0;
        var ui = battle.Host.Ui;
        var shot = Path.Combine(Path.GetTempPath(), $"battle-kept-{Environment.ProcessId}.png");

        Color[] Frame(bool keep)
        {
            ui.KeepSubtreePictures = keep;
            battle.Host.Screenshot(shot, frames: 4);
            var image = Raylib.LoadImage(shot);
            try
            {
                var pixels = new Color[image.Width * image.Height];
                for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = new Color(c.R, c.G, c.B);
                }
                return pixels;
            }
            finally { Raylib.UnloadImage(image); }
        }

        var direct = Frame(keep: false);
        var kept = Frame(keep: true);
        File.Delete(shot);
        // The HUD's bars and the units' HP bars are kept; the field's picture would be larger than any kept in this wide window (see below).
        var containers = battle.Loop.Root.GetComponentsInChildren<BufferedContainer>();
        Assert.Equal(["Background", "Top", "FieldTop", "Bottom"], containers.Select(c => c.Node.Name).Where(n => n != "Hpbar").Distinct());
        Assert.True(containers.Count(c => c.Node.Name == "Hpbar") >= 2, "a bar over each unit");
        Assert.All(containers.Skip(1), c => Assert.True(c.Reuses > 0, $"{c.Node.Name} not kept"));
        int differing = direct.Zip(kept).Count(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))) > 3);
        Assert.True(differing == 0, $"{differing} pixels differ");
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
