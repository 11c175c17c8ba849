/*
 * Builds a summoning circle in code as a skeleton with a single clip, and wraps it in nodes for
 * display. The first read of Skeleton runs Build, which lays out the bones, hangs the parts on
 * them and keys the clip; later reads return the same data. CreateNode gives each caller a new
 * node and graphic over that shared data, so a change to the data would reach all of them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Game.Ui.Figures;
using Game.Ui.Theme;
using static Game.Ui.Figures.FigureClips;

namespace Game.Screens.Store.Gacha;

/// <summary>
/// The draw's opening animation where no bundle brings one: a summoning circle that rises and turns, gathers light
/// and bursts, as the clip "animation" (about 1.5 s, played once). Generated once and shared.
/// </summary>
public static class GachaSummonFigure
{
    public const string Name = "GachaSummon";
    public const float Duration = 1.5f;

    /// <summary>
    /// Build runs on first use, so the theme's gold is read at that moment and stays in the shared
    /// skeleton.
    /// </summary>
    static readonly Lazy<SkeletonData> Built = new(Build);

    public static SkeletonData Skeleton => Built.Value;

    /// <summary>A node <paramref name="size"/> large with the animation's skeleton (nothing plays until asked).</summary>
    public static (Node node, SkeletonGraphic graphic) CreateNode(Vector2 size)
    {
        var data = Skeleton;
        var node = new Node(Name) { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0.5f), SizeDelta = size };
        // The scale sits on this inner node so that the outer one keeps the requested size. The
        // smaller ratio keeps the figure's proportions: a 600 by 600 figure in 300 by 450 gets
        // min(0.5, 0.75) = 0.5.
        var holder = new Node("Skeleton")
        {
            AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), LocalScale = new Vector2(MathF.Min(size.X / data.Width, size.Y / data.Height)),
        };
        var graphic = holder.AddComponent(new FigureGraphic(data) { RaycastTarget = false, StartingAnimation = null });
        holder.SetParent(node);
        return (node, graphic);
    }

    static SkeletonData Build()
    {
        var gold = UiTheme.Colors.GoldLight;
        var clear = Color.White.WithAlpha(0);
        var rig = new FigureRig(Name, 600, 600);
        rig.Bone("circle", "root", 0, 0);
        // As a child of the circle it inherits that bone's turn: its own -420 degrees on top of
        // the circle's 200 leave a net -220, so it spins against the outer ring.
        rig.Bone("inner", "circle", 0, 0);
        rig.Bone("core", "root", 0, 0);
        // Each ray's bone is turned in steps of 45 degrees, so one local offset or move along Y
        // sends all eight outwards.
        for (int i = 0; i < 8; i++) rig.Bone("ray" + i, "core", 0, 0, i * 45);
        for (int i = 0; i < 6; i++) rig.Bone("rune" + i, "circle", 0, 0, i * 60);
        rig.Part("outerRing", "circle", PartShape.Ring, 0, 0, 460, 460, gold, 0, clear);
        rig.Part("innerRing", "inner", PartShape.Ring, 0, 0, 300, 300, Color.Hex("#9FD8FF"), 0, clear);
        rig.Part("star", "inner", PartShape.Star, 0, 0, 260, 260, gold.Fade(0.7f), 0, clear);
        for (int i = 0; i < 6; i++) rig.Part("rune" + i, "rune" + i, PartShape.Leaf, 0, 200, 22, 46, Color.Hex("#C8ECFF"), 0, clear);
        rig.Part("glow", "core", PartShape.Glow, 0, 0, 520, 520, Color.White, 0, clear);
        for (int i = 0; i < 8; i++) rig.Part("ray" + i, "ray" + i, PartShape.Spike, 0, 150, 28, 260, Color.White, 0, clear);

        // The key times are literal and end at 1.5, so they must be changed together with
        // Duration. Each part's tint begins and ends clear.
        var clip = rig.Clip(Flourish, Duration)
            .Scale("circle", KeyCurve.Out, (0, 0.2f, 0.2f), (0.5f, 1, 1), (1.2f, 1.05f, 1.05f), (1.5f, 1.6f, 1.6f))
            .Rotate("circle", KeyCurve.Linear, (0, 0), (1.5f, 200))
            .Rotate("inner", KeyCurve.Linear, (0, 0), (1.5f, -420))
            .Tint(["outerRing", "innerRing", "star"], (0, clear), (0.3f, Color.White), (1.15f, Color.White), (1.5f, clear))
            .Scale("core", KeyCurve.In, (0, 0.1f, 0.1f), (1.05f, 0.5f, 0.5f), (1.3f, 1.5f, 1.5f), (1.5f, 1.8f, 1.8f))
            .Tint("glow", (0, clear), (0.9f, Color.White.WithAlpha(0.5f)), (1.15f, Color.White), (1.5f, clear));
        // The runes light up one after another, 0.08 s apart: the first fades in from 0.2 to 0.35
        // s, the last from 0.6 to 0.75 s, ahead of the common fade at 1.2 s.
        for (int i = 0; i < 6; i++)
            clip.Tint("rune" + i, (0, clear), (0.2f + i * 0.08f, clear), (0.35f + i * 0.08f, Color.White), (1.2f, Color.White), (1.35f, clear));
        for (int i = 0; i < 8; i++)
            clip.Move("ray" + i, KeyCurve.Out, (1.05f, 0, 0), (1.5f, 0, 60))
                .Tint("ray" + i, (0, clear), (1.05f, clear), (1.15f, Color.White), (1.5f, clear));
        clip.Event(Duration, EndEvent(Flourish)).Done();
        return rig.Data;
    }
}
