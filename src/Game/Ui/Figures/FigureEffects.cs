using System.Collections.Concurrent;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;
using static Game.Ui.Figures.FigureClips;

namespace Game.Ui.Figures;

/// <summary>
/// The small effect skeletons of the hero screens, generated as the figures are: the light that sweeps a card of
/// the highest rarity ("light", looped), a burst that plays once ("animation"), and a selection ring that turns
/// ("idle") and closes in a flash ("animation"). Each is centred on its node's pivot.
/// </summary>
public static class FigureEffects
{
    public const string CardLight = "CardLight", Burst = "Burst", Ring = "SelectRing";

    static readonly ConcurrentDictionary<string, SkeletonData> Built = new();

    /// <summary>The effect's skeleton (made once and shared: treat it as read-only).</summary>
    public static SkeletonData Skeleton(string effect) => Built.GetOrAdd(effect, e => e switch
    {
        CardLight => BuildCardLight(),
        Burst => BuildBurst(),
        Ring => BuildRing(),
        _ => throw new ArgumentException("no effect " + e, nameof(effect)),
    });

    /// <summary>A node <paramref name="size"/> large playing the effect (the skeleton's own size when none), touch-through.</summary>
    public static Node CreateNode(string effect, Vector2? size = null, string? startClip = null)
    {
        var data = Skeleton(effect);
        var node = new Node(effect) { Pivot = new Vector2(0.5f, 0.5f) };
        node.SizeDelta = size ?? new Vector2(data.Width, data.Height);
        var scale = size is { } s ? MathF.Min(s.X / data.Width, s.Y / data.Height) : 1;
        var holder = new Node("Skeleton") { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), LocalScale = new Vector2(scale) };
        holder.AddComponent(new FigureGraphic(data) { RaycastTarget = false, StartingAnimation = startClip });
        holder.SetParent(node);
        return node;
    }

    // A card 200 wide and 280 tall: a band of light crossing it corner to corner (the card clips it).
    static SkeletonData BuildCardLight()
    {
        var rig = new FigureRig(CardLight, 200, 280);
        rig.Bone("sweep", "root", -170, -220, -35);
        rig.Part("band", "sweep", PartShape.Leaf, 0, 0, 40, 360, new Color(235, 252, 255, 150), 0, Color.White.WithAlpha(0));
        rig.Clip(Light, 2.4f)
            .Move("sweep", KeyCurve.Linear, (0, 0, 0), (1.1f, 340, 440), (2.4f, 340, 440))
            .Tint("band", (0, Color.White.WithAlpha(0)), (0.2f, Color.White), (0.9f, Color.White), (1.1f, Color.White.WithAlpha(0)))
            .Done();
        return rig.Data;
    }

    // A ring of light that opens and fades, with sparks flying out.
    static SkeletonData BuildBurst()
    {
        var rig = new FigureRig(Burst, 160, 160);
        rig.Bone("core", "root", 0, 0);
        for (int i = 0; i < 6; i++) rig.Bone("spark" + i, "core", 0, 0, i * 60);
        rig.Part("glow", "core", PartShape.Glow, 0, 0, 150, 150, UiTheme.Colors.GoldLight, 0, Color.White.WithAlpha(0));
        for (int i = 0; i < 6; i++) rig.Part("spark" + i, "spark" + i, PartShape.Spike, 0, 30, 10, 30, Color.White, 0, Color.White.WithAlpha(0));
        var clip = rig.Clip(Flourish, 0.6f)
            .Scale("core", KeyCurve.Out, (0, 0.3f, 0.3f), (0.45f, 1.3f, 1.3f))
            .Tint("glow", (0, Color.White.WithAlpha(0)), (0.08f, Color.White), (0.6f, Color.White.WithAlpha(0)));
        for (int i = 0; i < 6; i++)
            clip.Move("spark" + i, KeyCurve.Out, (0, 0, 0), (0.5f, 0, 40))
                .Tint("spark" + i, (0, Color.White.WithAlpha(0)), (0.06f, Color.White), (0.55f, Color.White.WithAlpha(0)));
        clip.Event(0.6f, EndEvent(Flourish)).Done();
        return rig.Data;
    }

    // Two arcs turning around a soft disc; the pick closes them into a flash.
    static SkeletonData BuildRing()
    {
        var rig = new FigureRig(Ring, 140, 140);
        rig.Bone("spin", "root", 0, 0);
        rig.Part("halo", "spin", PartShape.Glow, 0, 0, 140, 140, UiTheme.Colors.Gold.Fade(0.5f));
        rig.Part("arcA", "spin", PartShape.Crescent, 52, 0, 16, 100, UiTheme.Colors.GoldLight);
        rig.Part("arcB", "spin", PartShape.Crescent, -52, 0, 16, 100, UiTheme.Colors.GoldLight, 180);
        rig.Clip(Idle, 2.0f).Rotate("spin", KeyCurve.Linear, (0, 0), (2.0f, -360)).Done();
        rig.Clip(Flourish, 0.5f)
            .Rotate("spin", KeyCurve.Out, (0, 0), (0.5f, -540))
            .Scale("spin", KeyCurve.In, (0, 1.3f, 1.3f), (0.35f, 0.85f, 0.85f), (0.5f, 1, 1))
            .Tint("halo", (0, Color.White), (0.3f, Color.White.WithAlpha(1)), (0.5f, Color.White.WithAlpha(0.3f)))
            .Event(0.5f, EndEvent(Flourish))
            .Done();
        return rig.Data;
    }
}
