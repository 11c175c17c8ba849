using System.Collections.Concurrent;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Battle.Effects;

/// <summary>The looks of a generated effect.</summary>
public enum EffectStyle { Burst, Slash, Ring, Glow, Swirl }

/// <summary>
/// Effects made in code for effect names that have no bundle: a burst, slash, ring, glow or swirl picked by
/// the name, in theme colours picked by the name, the same every time for a name. Each has the clip "play"
/// (once: it keys "Hit" with the whole share, then "EffectShowEnd" with float 0 at its end) and "idle"
/// (looped: the quieter form an effect shows while it stays on a unit). Skeleton space has the unit's
/// feet at the origin.
/// </summary>
public static class GeneratedEffects
{
    public const string PlayClip = "play", IdleClip = "idle";
    public const string EffectShowEnd = "EffectShowEnd";
    public const float PlaySeconds = 0.5f, HitTime = 0.1f;

    static readonly ConcurrentDictionary<string, SkeletonData> Built = new(StringComparer.Ordinal);

    /// <summary>A template whose instances show the effect of <paramref name="name"/>, playing "idle".</summary>
    public static UiTemplate Template(string name) => new(name, _ => CreateNode(name));

    public static Node CreateNode(string name)
    {
        var data = Skeleton(name);
        var node = new Node(name) { Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(data.Width, data.Height) };
        node.AddComponent(new FigureGraphic(data) { RaycastTarget = false });
        return node;
    }

    /// <summary>The effect's skeleton (made once per name and shared: read-only).</summary>
    public static SkeletonData Skeleton(string name) => Built.GetOrAdd(name, Build);

    /// <summary>The look a name gets: by the words it holds, else by its hash.</summary>
    public static EffectStyle StyleOf(string name)
    {
        var n = name.ToLowerInvariant();
        if (Has(n, "slash", "sword", "cut", "claw", "blade")) return EffectStyle.Slash;
        if (Has(n, "ring", "wave", "sp", "energy", "guard", "shield", "def", "effect0005", "teleport", "4001", "4002")) return EffectStyle.Ring;
        if (Has(n, "heal", "regen", "swirl", "wind", "stun", "poison", "effect0006")) return EffectStyle.Swirl;
        if (Has(n, "glow", "buff", "atk", "aura", "holy", "light")) return EffectStyle.Glow;
        if (Has(n, "burst", "smash", "hit", "fire", "burn", "arrow", "god", "boom", "2005")) return EffectStyle.Burst;
        return (EffectStyle)(Hash(n) % 5);
    }

    /// <summary>The colour a name gets: by the words it holds, else one of the theme's by its hash.</summary>
    public static Color ColorOf(string name)
    {
        var n = name.ToLowerInvariant();
        if (Has(n, "teleport", "4001", "4002")) return Color.Hex("#C9A7FF");
        if (Has(n, "heal", "regen", "effect0006")) return UiTheme.Colors.Positive;
        if (Has(n, "poison", "venom")) return Color.Hex("#B46CFF");
        if (Has(n, "fire", "burn", "smash", "flame")) return UiTheme.Colors.Warning;
        if (Has(n, "stun", "thunder", "bolt")) return UiTheme.Colors.GoldLight;
        if (Has(n, "sp", "energy", "ice", "water", "tide", "2002", "effect0005")) return UiTheme.Colors.Info;
        if (Has(n, "guard", "shield", "def")) return Color.Hex("#8FD3FF");
        if (Has(n, "atk", "rage", "fury", "blood")) return UiTheme.Colors.Negative;
        if (Has(n, "god", "holy", "light", "2001", "slash", "2005")) return UiTheme.Colors.Gold;
        if (Has(n, "arrow", "wind")) return Color.Hex("#B8F5C8");
        Color[] palette = [UiTheme.Colors.Gold, UiTheme.Colors.Info, UiTheme.Colors.Warning, UiTheme.Colors.Positive, Color.Hex("#B46CFF"), Color.Hex("#FF8A80")];
        return palette[Hash(n) % palette.Length];
    }

    static bool Has(string name, params string[] words) => words.Any(name.Contains);

    static int Hash(string s)
    {
        uint h = 2166136261;
        foreach (var ch in s) h = (h ^ ch) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }

    static SkeletonData Build(string name)
    {
        var style = StyleOf(name);
        var color = ColorOf(name);
        var light = UiTheme.Colors.Lighter(color, 0.55f);
        var rig = new FigureRig("Effect_" + name, 220, 220);
        switch (style)
        {
            case EffectStyle.Slash: Slash(rig, color, light); break;
            case EffectStyle.Ring: Ring(rig, color, light); break;
            case EffectStyle.Glow: Glow(rig, color, light); break;
            case EffectStyle.Swirl: Swirl(rig, color, light); break;
            default: Burst(rig, color, light); break;
        }
        return rig.Data;
    }

    static readonly Color Clear = Color.White.WithAlpha(0);

    /// <summary>The "play" clip's events: the hit near its start, the end at its end.</summary>
    static FigureClip Events(this FigureClip clip) => clip
        .Event(HitTime, FigureClips.Hit, f: 1)
        .Event(PlaySeconds, EffectShowEnd, f: 0);

    static (float t, Color c)[] FadeOut(float peak = 1) =>
        [(0, Clear), (0.05f, Color.White.WithAlpha(peak)), (0.22f, Color.White.WithAlpha(peak)), (PlaySeconds, Clear)];

    static (float t, Color c)[] Pulse(float low, float high) =>
        [(0, Color.White.WithAlpha(low)), (0.6f, Color.White.WithAlpha(high)), (1.2f, Color.White.WithAlpha(low))];

    /// <summary>
    /// The quiet form an effect keeps while it stays on a unit: only <paramref name="keep"/> pulse, the rest
    /// are out (a slot with no colour is not drawn, so a field full of lasting effects stays cheap to draw).
    /// </summary>
    static FigureClip Quiet(this FigureClip clip, string[] slots, string[] keep, float low, float high) => clip
        .Tint(slots.Except(keep), (0, Clear), (1.2f, Clear))
        .Tint(keep, Pulse(low, high));

    // A flash with rays thrown outward, at the body.
    static void Burst(FigureRig rig, Color color, Color light)
    {
        rig.Bone("fx", "root", 0, 85);
        const int rays = 8;
        rig.Part("halo", "fx", PartShape.Glow, 0, 0, 190, 190, color.WithAlpha(0.75f));
        for (int i = 0; i < rays; i++)
        {
            rig.Bone("ray" + i, "fx", 0, 0, i * 360f / rays + 22.5f);
            rig.Part("ray" + i, "ray" + i, PartShape.Spike, 0, 48, i % 2 == 0 ? 16 : 11, i % 2 == 0 ? 62 : 44, light);
        }
        rig.Part("spark", "fx", PartShape.Star, 0, 0, 130, 130, Color.White);
        rig.Part("core", "fx", PartShape.Glow, 0, 0, 80, 80, Color.White);
        var slots = rig.SlotNames.ToArray();
        var play = rig.Clip(PlayClip, PlaySeconds)
            .Scale("fx", KeyCurve.Out, (0, 0.25f, 0.25f), (0.12f, 1.1f, 1.1f), (PlaySeconds, 1.35f, 1.35f))
            .Rotate("fx", KeyCurve.Out, (0, -10), (PlaySeconds, 12))
            .Tint(slots, FadeOut());
        play.Events().Done();
        rig.Clip(IdleClip, 1.2f)
            .Scale("fx", (0, 0.55f, 0.55f), (0.6f, 0.65f, 0.65f), (1.2f, 0.55f, 0.55f))
            .Rotate("fx", KeyCurve.Linear, (0, 0), (1.2f, 45))
            .Quiet(slots, ["halo", "core"], 0.2f, 0.4f)
            .Done();
    }

    // Two arcs sweeping across the body, a streak of light along them.
    static void Slash(FigureRig rig, Color color, Color light)
    {
        rig.Bone("fx", "root", 0, 90, -25);
        rig.Bone("arc2", "fx", 0, -14, 18);
        rig.Part("glow", "fx", PartShape.Glow, 0, 0, 200, 120, color.WithAlpha(0.6f));
        rig.Part("arcOuter", "fx", PartShape.Crescent, 10, 0, 80, 190, color);
        rig.Part("arcInner", "fx", PartShape.Crescent, 18, 0, 56, 170, Color.White);
        rig.Part("arc2", "arc2", PartShape.Crescent, 6, 0, 44, 130, light.WithAlpha(0.85f));
        rig.Part("spark", "fx", PartShape.Star, 40, 0, 70, 70, Color.White);
        var slots = rig.SlotNames.ToArray();
        rig.Clip(PlayClip, PlaySeconds)
            .Rotate("fx", KeyCurve.Out, (0, 50), (0.12f, -20), (PlaySeconds, -35))
            .Scale("fx", KeyCurve.Out, (0, 0.6f, 1.1f), (0.12f, 1.15f, 1), (PlaySeconds, 1.3f, 0.9f))
            .Rotate("arc2", KeyCurve.Out, (0, 40), (0.16f, 0), (PlaySeconds, -12))
            .Tint(slots, FadeOut())
            .Events().Done();
        rig.Clip(IdleClip, 1.2f)
            .Scale("fx", (0, 0.5f, 0.5f), (0.6f, 0.58f, 0.58f), (1.2f, 0.5f, 0.5f))
            .Quiet(slots, ["glow", "arcInner"], 0.15f, 0.3f)
            .Done();
    }

    // A wave spreading on the ground around the unit, a column of light rising from it.
    static void Ring(FigureRig rig, Color color, Color light)
    {
        rig.Bone("ground", "root", 0, 6);
        rig.Bone("column", "root", 0, 90);
        rig.Part("column", "column", PartShape.Glow, 0, 0, 110, 220, color.WithAlpha(0.55f));
        rig.Part("wave", "ground", PartShape.Ring, 0, 0, 210, 70, color);
        rig.Part("waveInner", "ground", PartShape.Ring, 0, 0, 150, 50, light);
        rig.Part("floor", "ground", PartShape.Glow, 0, 0, 170, 56, light.WithAlpha(0.7f));
        for (int i = 0; i < 3; i++)
            rig.Part("mote" + i, "column", PartShape.Star, -36 + i * 36, -30 + i % 2 * 50, 26, 26, Color.White);
        var slots = rig.SlotNames.ToArray();
        rig.Clip(PlayClip, PlaySeconds)
            .Scale("ground", KeyCurve.Out, (0, 0.2f, 0.2f), (0.2f, 1, 1), (PlaySeconds, 1.25f, 1.25f))
            .Scale("column", KeyCurve.Out, (0, 0.4f, 0.1f), (0.15f, 1, 1), (PlaySeconds, 0.6f, 1.2f))
            .Move("column", KeyCurve.Out, (0, 0, -40), (PlaySeconds, 0, 20))
            .Tint(slots, FadeOut())
            .Events().Done();
        rig.Clip(IdleClip, 1.2f)
            .Scale("ground", (0, 0.6f, 0.6f), (0.6f, 0.7f, 0.7f), (1.2f, 0.6f, 0.6f))
            .Scale("column", (0, 0.7f, 0.6f), (0.6f, 0.8f, 0.75f), (1.2f, 0.7f, 0.6f))
            .Quiet(slots, ["wave", "waveInner"], 0.2f, 0.45f)
            .Done();
    }

    // A soft light swelling over the body, sparkles rising out of it.
    static void Glow(FigureRig rig, Color color, Color light)
    {
        rig.Bone("fx", "root", 0, 85);
        rig.Bone("rise", "fx", 0, 0);
        rig.Part("glow", "fx", PartShape.Glow, 0, 0, 170, 210, color.WithAlpha(0.8f));
        rig.Part("inner", "fx", PartShape.Glow, 0, 0, 90, 120, light);
        for (int i = 0; i < 4; i++)
            rig.Part("sparkle" + i, "rise", PartShape.Star, -48 + i * 32, -10 + (i % 2) * 40, 30, 30, Color.White);
        var slots = rig.SlotNames.ToArray();
        rig.Clip(PlayClip, PlaySeconds)
            .Scale("fx", KeyCurve.Out, (0, 0.4f, 0.4f), (0.14f, 1.1f, 1.1f), (PlaySeconds, 1.2f, 1.2f))
            .Move("rise", KeyCurve.Out, (0, 0, -20), (PlaySeconds, 0, 60))
            .Tint(slots, FadeOut())
            .Events().Done();
        rig.Clip(IdleClip, 1.2f)
            .Scale("fx", (0, 0.85f, 0.85f), (0.6f, 0.95f, 0.95f), (1.2f, 0.85f, 0.85f))
            .Move("rise", KeyCurve.Linear, (0, 0, -30), (1.2f, 0, 50))
            .Quiet(slots, ["inner", "sparkle1", "sparkle2"], 0.15f, 0.35f)
            .Done();
    }

    // Petals and sparkles turning around the body as they rise.
    static void Swirl(FigureRig rig, Color color, Color light)
    {
        rig.Bone("fx", "root", 0, 80);
        rig.Bone("spin", "fx", 0, 0);
        rig.Part("glow", "fx", PartShape.Glow, 0, 0, 160, 200, color.WithAlpha(0.55f));
        const int petals = 6;
        for (int i = 0; i < petals; i++)
        {
            rig.Bone("arm" + i, "spin", 0, 0, i * 360f / petals);
            rig.Part("petal" + i, "arm" + i, PartShape.Leaf, 0, 56, 18, 42, i % 2 == 0 ? color : light, 70);
            rig.Part("mote" + i, "arm" + i, PartShape.Star, 0, 82, 22, 22, Color.White);
        }
        var slots = rig.SlotNames.ToArray();
        rig.Clip(PlayClip, PlaySeconds)
            .Rotate("spin", KeyCurve.Linear, (0, 0), (PlaySeconds, 200))
            .Scale("spin", KeyCurve.Out, (0, 0.3f, 0.3f), (0.15f, 1, 0.85f), (PlaySeconds, 1.25f, 1))
            .Move("fx", KeyCurve.Out, (0, 0, -20), (PlaySeconds, 0, 30))
            .Tint(slots, FadeOut())
            .Events().Done();
        rig.Clip(IdleClip, 1.2f)
            .Rotate("spin", KeyCurve.Linear, (0, 0), (1.2f, 120))
            .Scale("spin", (0, 0.6f, 0.4f), (0.6f, 0.66f, 0.44f), (1.2f, 0.6f, 0.4f))
            .Quiet(slots, ["petal0", "petal2", "petal4"], 0.15f, 0.35f)
            .Done();
    }
}
