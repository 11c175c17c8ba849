using Engine.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Theme;

namespace Game.Ui.Figures;

public enum FigureKind { Hero, God }

/// <summary>
/// What a generated figure is drawn from: its id (the seed of everything not given), camp (the outfit's
/// colour), rarity (trim and glow), class (build and weapon) and gender. A god is a beast; its rarity is
/// the god's. <see cref="PaletteShift"/> turns the hues (a skin shows the same figure in other colours);
/// <see cref="Stance"/> is the pose the figure stands in (a character's pose number; 0 and 1 are its ready stance).
/// </summary>
public sealed record FigureLook(string Id, FigureKind Kind, Campsite Camp, HeroRarity Rarity, HeroType Job, HeroGender Gender,
    MonsterGodRarity GodRarity = MonsterGodRarity.R, int PaletteShift = 0, int Stance = 0)
{
    public static FigureLook Hero(string heroId, Campsite camp, HeroRarity rarity, HeroType job, HeroGender gender) =>
        new(heroId, FigureKind.Hero, camp, rarity, job, gender);

    /// <summary>From the hero's settings row.</summary>
    public static FigureLook Hero(HeroSetting setting) =>
        Hero(setting.heroId ?? "", setting.campsite, setting.rarity, setting.heroType, setting.gender);

    public static FigureLook God(string godId, MonsterGodRarity rarity) =>
        new(godId, FigureKind.God, Campsite.UNKNOWN, HeroRarity.R, HeroType.UNKNOWN, HeroGender.UNKNOWN, rarity);

    /// <summary>The palette turn of a skin: none for the character's own look ("0"), else the same turn for the same skin.</summary>
    public static int SkinPalette(string? skinId) =>
        string.IsNullOrEmpty(skinId) || skinId == "0" ? 0
        : int.TryParse(skinId, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? Math.Abs(n % 5) + 1 : 1;

    /// <summary>A stable seed of the id.</summary>
    public int Seed
    {
        get
        {
            uint h = 2166136261;
            foreach (var ch in Id) h = (h ^ ch) * 16777619;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    public string Name => (Kind == FigureKind.God ? "God" : "Hero") + Id + (PaletteShift != 0 ? "_P" + PaletteShift : "")
        + (Stance > 1 ? "_S" + Stance : "");

    /// <summary>The stance actually drawn: 0 and 1 are the ready stance, every further pose one of the other stances in turn.</summary>
    public int DrawnStance => Stance <= 1 ? 0 : (Stance - 2) % FigureStances.Count + 1;
}

/// <summary>The colours of one figure, picked from its look.</summary>
public sealed class FigurePalette
{
    static readonly Color[] Skins = [Color.Hex("#F8DCC8"), Color.Hex("#EEC4A4"), Color.Hex("#DDA683"), Color.Hex("#B98460"), Color.Hex("#F3E2D9")];
    static readonly Color[] Hairs =
    [
        Color.Hex("#2B2333"), Color.Hex("#5C3B26"), Color.Hex("#A86A30"), Color.Hex("#EBCB78"),
        Color.Hex("#D4D8E2"), Color.Hex("#8E2F35"), Color.Hex("#33528A"), Color.Hex("#6E4294"), Color.Hex("#2F6F62"),
    ];
    static readonly Color[] Cloths = [Color.Hex("#F1E8D6"), Color.Hex("#2B2F3D"), Color.Hex("#5A4636"), Color.Hex("#E6E9EF")];

    public Color Main { get; init; }
    public Color MainDark { get; init; }
    public Color Cloth { get; init; }
    public Color Trim { get; init; }
    public Color Metal { get; init; }
    public Color Skin { get; init; }
    public Color Hair { get; init; }
    public Color Eye { get; init; }
    public Color Glow { get; init; }
    public Color Leather { get; init; }
    /// <summary>Whether the figure carries a glow of its rarity behind it.</summary>
    public bool Aura { get; init; }

    public static FigurePalette Of(FigureLook look)
    {
        var rng = new FigureDice(look.Seed);
        if (look.Kind == FigureKind.God) return God(look, rng);
        var camp = Shift(UiTheme.Colors.Camp(look.Camp), look.PaletteShift);
        var tone = (float)rng.NextDouble();
        var main = tone < 0.5f ? UiTheme.Colors.Lighter(camp, tone * 0.3f) : UiTheme.Colors.Darker(camp, (tone - 0.5f) * 0.4f);
        var trim = UiTheme.Colors.HeroRarity(look.Rarity);
        return new FigurePalette
        {
            Main = main,
            MainDark = UiTheme.Colors.Darker(main, 0.45f),
            Cloth = Cloths[rng.Next(Cloths.Length)],
            Trim = trim,
            Metal = look.Rarity >= HeroRarity.SSR ? UiTheme.Colors.GoldLight : Color.Hex("#C9D2DE"),
            Skin = Skins[rng.Next(Skins.Length)],
            Hair = Shift(Hairs[rng.Next(Hairs.Length)], look.PaletteShift),
            Eye = Color.Hex("#1D1B2B"),
            Glow = UiTheme.Colors.Lighter(trim, 0.3f).Fade(0.55f),
            Leather = Color.Hex("#6B4A33"),
            Aura = look.Rarity >= HeroRarity.SSR,
        };
    }

    static FigurePalette God(FigureLook look, FigureDice rng)
    {
        // Beasts take a hue of their own, a second for their belly and markings, and their rarity's glow.
        Color[] hides = [Color.Hex("#C9473A"), Color.Hex("#3D7FD6"), Color.Hex("#4BA86A"), Color.Hex("#8B55C9"), Color.Hex("#D9962E"), Color.Hex("#2F9CA3")];
        var hide = Shift(hides[rng.Next(hides.Length)], look.PaletteShift);
        var rarity = (int)look.GodRarity;
        var trim = UiTheme.Colors.ItemRarity(Math.Clamp(rarity <= 2 ? rarity + 2 : 4 + (rarity >= 5 ? 1 : 0), 0, 5));
        return new FigurePalette
        {
            Main = hide,
            MainDark = UiTheme.Colors.Darker(hide, 0.5f),
            Cloth = UiTheme.Colors.Lighter(hide, 0.55f),
            Trim = trim,
            Metal = UiTheme.Colors.GoldLight,
            Skin = UiTheme.Colors.Lighter(hide, 0.25f),
            Hair = UiTheme.Colors.Darker(hide, 0.3f),
            Eye = Color.Hex("#FFE9A8"),
            Glow = UiTheme.Colors.Lighter(trim, 0.3f).Fade(0.6f),
            Leather = Color.Hex("#3B2A22"),
            Aura = true,
        };
    }

    /// <summary>Turns a colour's hue by <paramref name="steps"/> sixths of the wheel (0 keeps it).</summary>
    public static Color Shift(Color c, int steps)
    {
        if (steps % 6 == 0) return c;
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float h = d == 0 ? 0 : max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        h = ((h + steps) % 6 + 6) % 6;
        float s = max == 0 ? 0 : d / max, v = max;
        float cc = v * s, x = cc * (1 - MathF.Abs(h % 2 - 1)), m = v - cc;
        var (r1, g1, b1) = (int)h switch
        {
            0 => (cc, x, 0f), 1 => (x, cc, 0f), 2 => (0f, cc, x), 3 => (0f, x, cc), 4 => (x, 0f, cc), _ => (cc, 0f, x),
        };
        return Color.FromFloats(r1 + m, g1 + m, b1 + m, c.Alpha);
    }
}

/// <summary>
/// The figure's own dice: a small generator (split-mix) that gives unrelated draws for ids that differ by
/// one character, the same on every machine.
/// </summary>
public sealed class FigureDice(int seed)
{
    ulong _state = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    ulong NextRaw()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 to <paramref name="max"/> − 1.</summary>
    public int Next(int max) => max <= 1 ? 0 : (int)(NextRaw() % (ulong)max);

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public double NextDouble() => (NextRaw() >> 11) * (1.0 / (1UL << 53));
}
