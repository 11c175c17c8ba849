using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Titles;

/// <summary>
/// The stand-ins of the "TitlePage" atlas, drawn in code until its sprites arrive: the rank badges, the tier crests
/// and stones (bronze, silver, gold, crystal for tiers 1 to 4), the tactic skill emblems, and the page's backdrop.
/// </summary>
public static class TitleArt
{
    public const string Atlas = "TitlePage";

    static readonly Color[] Tiers = [Color.Hex("#C98A4B"), Color.Hex("#C4D0E4"), Color.Hex("#F2C14E"), Color.Hex("#7FE8FF")];
    static readonly string[] TierGlyphs = ["騎", "爵", "公", "王"];

    /// <summary>The colour of a tier (1 to 4); other numbers take the nearest tier.</summary>
    public static Color Tier(int tier) => Tiers[Math.Clamp(tier, 1, Tiers.Length) - 1];

    /// <summary>The tier of a rank: 4 above 10, 3 above 7, 2 above 3, else 1.</summary>
    public static int TierOf(int rank) => rank switch { > 10 => 4, > 7 => 3, > 3 => 2, _ => 1 };

    /// <summary>The small badge of a rank: a shield in its tier's colour with the rank's number.</summary>
    public static Art RankBadge(int rank)
    {
        var c = Tier(TierOf(rank));
        return new EmblemArt(MaskShape.Shield, c, UiTheme.Colors.Darker(c, 0.6f), rank.ToString(CultureInfo.InvariantCulture), UiTheme.Colors.TextOnGold);
    }

    /// <summary>The large crest of a tier: a glowing hexagon with the tier's glyph.</summary>
    public static Art Crest(int tier)
    {
        var c = Tier(tier);
        return new LayeredArt(
            new MaskArt(MaskShape.Glow, c.Fade(0.55f)),
            new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Darker(c, 0.15f), UiTheme.Colors.Darker(c, 0.65f), null, share: 0.78f),
            new EmblemArt(MaskShape.Shield, UiTheme.Colors.Lighter(c, 0.2f), UiTheme.Colors.Darker(c, 0.5f), TierGlyphs[Math.Clamp(tier, 1, 4) - 1],
                UiTheme.Colors.TextOnGold, share: 0.5f));
    }

    /// <summary>One stone of a tier: a cut gem.</summary>
    public static Art Stone(int tier)
    {
        var c = Tier(tier);
        return new LayeredArt(new MaskArt(MaskShape.Glow, c.Fade(0.4f)), new MaskArt(MaskShape.Diamond, UiTheme.Colors.Lighter(c, 0.15f), UiTheme.Colors.Darker(c, 0.6f), 0.7f));
    }

    /// <summary>The art of a "TitlePage" sprite name ("title_rank_NN", "title_rank_logo_NN", "title_rank_stone_NN"); none for other names.</summary>
    public static Art? For(string sprite)
    {
        if (Number(sprite, TitleSetting.KeyTitleLogoPrefix) is { } logo) return Crest(logo);
        if (Number(sprite, TitleSetting.KeyTitleStonePrefix) is { } stone) return Stone(stone);
        if (Number(sprite, TitleSetting.KeyTitleIconPrefix) is { } rank) return RankBadge(rank);
        return null;
    }

    static int? Number(string sprite, string prefix) =>
        sprite.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(sprite.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>Puts a "TitlePage" sprite into an image: its stand-in at once, the atlas sprite when it comes.</summary>
    public static void Load(Image? image, string sprite, Art? standIn = null)
    {
        if (image == null) return;
        if (image is ThemedImage themed) themed.Art = standIn ?? For(sprite) ?? themed.Art;
        UiSprites.Load(Atlas, sprite, image);
    }

    static readonly Dictionary<StatType, (string glyph, string color)> StatLooks = new()
    {
        [StatType.ATK] = ("攻", "#E0544B"), [StatType.HP] = ("命", "#4FBF6B"), [StatType.PHY_DEF] = ("盾", "#5B8DEF"),
        [StatType.MAG_DEF] = ("魔", "#A35BE8"), [StatType.CRIT_RATE] = ("暴", "#FF9933"),
    };

    /// <summary>The emblem of a tactic skill, by the stat of its first bonus; a plain one without a row.</summary>
    public static Art TacticIcon(TacticSkillSetting? row)
    {
        var stat = row?.attributeBonuses is { Length: > 0 } bonuses ? bonuses[0].statType : StatType.NONE;
        var (glyph, hex) = StatLooks.TryGetValue(stat, out var look) ? look : ("戰", "#8A90A2");
        var c = Color.Hex(hex);
        return new EmblemArt(MaskShape.Hexagon, c, UiTheme.Colors.Darker(c, 0.6f), glyph, Color.White, 0.8f);
    }
}

/// <summary>The title page's backdrop: a night hall, a gold glow under the crest and a scatter of stars.</summary>
public sealed class TitleBackdropArt : Art
{
    // Laid on an opaque gradient over the whole rectangle.
    public override bool Opaque => true;

    static readonly (float x, float y, float size)[] Stars =
    [
        (0.08f, 0.06f, 6), (0.27f, 0.14f, 4), (0.61f, 0.05f, 5), (0.86f, 0.12f, 7), (0.17f, 0.36f, 4),
        (0.92f, 0.42f, 4), (0.5f, 0.22f, 3), (0.73f, 0.31f, 4), (0.05f, 0.62f, 5), (0.95f, 0.75f, 4),
    ];

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        c.Renderer.PushClip(d);
        ShapePainter.Gradient(c.Renderer, d, 0, Color.Hex("#1B1F36"), UiTheme.Colors.NightDeep, c.Paint);
        float unit = MathF.Min(d.Width, d.Height) / 720f;
        var glow = new Vector2(d.X + d.Width * 0.55f, d.Y + d.Height * 0.3f);
        float r = 620 * unit;
        Mask(c, MaskShape.Glow, new Rect(glow.X - r, glow.Y - r, 2 * r, 2 * r), UiTheme.Colors.Glow.Fade(0.45f));
        StarField(c, Stars, 1.6f, glow: 0.18f);
        c.Renderer.PopClip();
    }
}
