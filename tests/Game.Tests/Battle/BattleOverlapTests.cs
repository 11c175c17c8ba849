using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Battle;
using Game.Battle.Effects;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Core;
using Game.Tests.Core;

namespace Game.Tests.Battle;

/// <summary>What the battle draws over the field keeps clear of itself and of the screen's edges, read from the drawn node rects.</summary>
[Collection(CoreStatics.Name)]
public sealed class BattleOverlapTests
{
    static List<Node> Named(Stage stage, string name) => stage.Loop.Root.DescendantsAndSelf().Where(n => n.Name == name && !n.IsDestroyed).ToList();

    /// <summary>The boxes of the digits of every number still seen, on the screen.</summary>
    static List<Rect> NumberBoxes(Stage stage) => stage.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<BattleText>()).OfType<BattleText>()
        .Where(t => !t.Node.IsDestroyed && t.Node.ActiveInHierarchy && t.Node.GetComponent<Engine.Ui.FadeGroup>() is not { Alpha: <= 0.01f })
        .Select(t => t._tmp!.GetComponentInChildren<Engine.Ui.Text>()!.GetGlyphScreenRects().Select(g => g.screen).ToList())
        .Where(glyphs => glyphs.Count > 0)
        .Select(glyphs => glyphs.Aggregate((a, b) => Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax))))
        .ToList();

    /// <summary>The ribbons of the skill-name banners shown, on the screen.</summary>
    static List<Rect> BannerBoxes(Stage stage) => Named(stage, "NewSkillEffect").Where(n => n.ActiveInHierarchy)
        .Select(n => n.Find("Rise/Ribbon")!.WorldBounds).ToList();

    public enum Meeting
    {
        /// <summary>The attacker's banner comes up while its own numbers are in the air.</summary>
        BannerAfterOwnNumbers,
        /// <summary>The attacker's banner is up as it dashes into the target whose numbers are rising.</summary>
        AttackerDashesIntoTheTargetsNumbers,
        /// <summary>Crits on the attacker and its neighbour as its banner is up.</summary>
        CritsUnderTheBanner,
    }

    [Theory]
    [InlineData(Meeting.BannerAfterOwnNumbers)]
    [InlineData(Meeting.AttackerDashesIntoTheTargetsNumbers)]
    [InlineData(Meeting.CritsUnderTheBanner)]
    public void No_skill_name_banner_covers_a_number_in_any_frame(Meeting meeting)
    {
        using var texts = new LocalizationScope("key,cn\nBattleCritText,暴擊\nSkillDisplayName_10012,艾莉婭之技\n");
        using var stage = new Stage();
        stage.Clips("a0");
        stage.Clips("d0");
        var scene = stage.Scene;
        var a0 = stage.Pet("a0");
        var d0 = stage.Pet("d0");
        void Hits(string target, bool crit) => scene.DisplayDamage(
            [new ActionInfo { targetSerialId = target, amount = 144, isCrit = crit }, new ActionInfo { targetSerialId = target, amount = 192, isCrit = crit }, new ActionInfo { targetSerialId = target, amount = 56 }], 1, true);
        var start = a0.Node.LocalPosition;
        var goal = d0.Node.LocalPosition;
        switch (meeting)
        {
            case Meeting.BannerAfterOwnNumbers:
                Hits("a0", false);
                stage.Battle.Host.RunFrames(12);
                scene.StartRoutine(scene.NewDisplaySkillName(a0, "10012"));
                break;
            case Meeting.AttackerDashesIntoTheTargetsNumbers:
                scene.StartRoutine(scene.NewDisplaySkillName(a0, "10012"));
                Hits("d0", true);
                break;
            case Meeting.CritsUnderTheBanner:
                scene.StartRoutine(scene.NewDisplaySkillName(a0, "10012"));
                stage.Battle.Host.RunFrames(4);
                Hits("a0", true);
                Hits("a1", true);
                break;
        }
        var met = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            if (meeting == Meeting.AttackerDashesIntoTheTargetsNumbers) a0.Node.LocalPosition = Vector2.Lerp(start, goal, MathF.Min(1, frame / 30f));
            stage.Battle.Host.RunFrames(1);
            var banners = BannerBoxes(stage);
            var numbers = NumberBoxes(stage);
            if (banners.Count > 0 && numbers.Count > 0) met++;
            foreach (var banner in banners)
            foreach (var number in numbers)
                Assert.False(banner.Overlaps(number), $"frame {frame}: the banner {banner} covers the number {number}");
        }
        Assert.True(met > 10, $"the banner and the numbers were seen together in {met} frames ({BannerBoxes(stage).Count} {NumberBoxes(stage).Count} {Named(stage, "NewSkillEffect").Count} shown {stage.Numbers.Count} texts {stage.Loop.Root.DescendantsAndSelf().Count(n => n.GetComponent<BattleText>() != null && !n.IsDestroyed)})");
    }

    [Fact]
    public void A_banner_rises_clear_of_the_numbers_it_covers_or_drops_below_them_at_the_top_of_the_field()
    {
        var banner = new Rect(0, 100, 200, 40);
        Assert.Equal(0, CoreGameSystem.BannerClearance(banner, [new Rect(210, 100, 50, 30), new Rect(0, 0, 100, 30)]));
        // Two numbers stacked over it: above the higher one, with the gap.
        Assert.Equal(60 + CoreGameSystem.BannerGap, CoreGameSystem.BannerClearance(banner, [new Rect(20, 90, 80, 30), new Rect(100, 130, 80, 30), new Rect(20, 400, 80, 30)]));
        // No room above inside the field: below the lowest one it covers.
        Assert.Equal(-50 - CoreGameSystem.BannerGap, CoreGameSystem.BannerClearance(banner, [new Rect(20, 90, 80, 30), new Rect(100, 130, 80, 30)], new Rect(-300, -300, 600, 480)));
    }

    // A banner of 200 over a field from -300 to 300: moved in at either side, left alone inside, its left edge kept in when wider.
    [Theory]
    [InlineData(-350, 50)]
    [InlineData(180, -80)]
    [InlineData(-100, 0)]
    public void A_banner_at_the_side_of_the_field_moves_in_to_stand_whole_inside_it(float x, float dx) =>
        Assert.Equal(dx, CoreGameSystem.BannerInside(new Rect(x, 100, 200, 40), new Rect(-300, -300, 600, 480)));

    [Fact]
    public void A_banner_wider_than_the_field_keeps_its_left_edge_inside() =>
        Assert.Equal(-50, CoreGameSystem.BannerInside(new Rect(-250, 100, 700, 40), new Rect(-300, -300, 600, 480)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gods_cut_in_its_band_figure_and_name_stand_inside_the_portrait_screen_from_either_side(bool attacker)
    {
        using var stage = new Stage();
        var canvas = stage.Scene.uICanvas!;
        Assert.True(System.Numerics.Matrix3x2.Invert(canvas.LocalToWorld, out var toCanvas));
        var screen = canvas.LocalRect;
        var node = GodSkillCutscene.Template.Instantiate(stage.Battle.Host.Services, canvas);
        var cut = node.GetComponent<GodSkillCutscene>()!;
        cut.GodSkillCutsceneIn("2001", "雷霆萬鈞天罰", attacker, () => { });
        // At rest once the entrance is over: the figure shows for the cast.
        stage.Battle.Host.RunUntil(() => cut.godBg is { ActiveSelf: true }, 120, "the cast");
        foreach (var part in new[] { node.Find("Band")!, cut.godBgPanel!, cut.skillNameBar! })
        {
            var box = DrawExtent.TransformBounds(part.WorldBounds, toCanvas);
            Assert.True(box.X >= screen.X - 0.5f && box.XMax <= screen.XMax + 0.5f, $"{part.Name} {box} runs past the screen {screen}");
        }
    }
}
