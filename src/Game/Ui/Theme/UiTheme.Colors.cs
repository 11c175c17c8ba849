using Engine.Core;
using Game.Data.Progression;

namespace Game.Ui.Theme;

/// <summary>
/// The one look of the client: palette, panel, button and frame styles and text sizes. Screens take
/// every colour and size from here, so that the whole game reads as one, with art or without.
/// (Named UiTheme: a class called Theme would be hidden by this namespace inside Game.Ui.)
/// </summary>
public static partial class UiTheme
{
    /// <summary>
    /// The palette: a deep night-blue ground, gold for what matters, parchment for reading panels,
    /// and the rarity colours that frames, names and glows share.
    /// </summary>
    public static class Colors
    {
        // Grounds, back to front.
        public static readonly Color NightDeep = Color.Hex("#0B0E17");
        public static readonly Color Night = Color.Hex("#131829");
        public static readonly Color PanelBottom = Color.Hex("#1A2034");
        public static readonly Color Panel = Color.Hex("#222A43");
        public static readonly Color PanelTop = Color.Hex("#2D3757");
        public static readonly Color PanelEdge = Color.Hex("#56638F");
        public static readonly Color Well = Color.Hex("#121727");
        public static readonly Color WellEdge = Color.Hex("#2E3754");
        /// <summary>The lightest ground a label meets on a dark panel: a row's faint tint over the panel's top.</summary>
        public static readonly Color PanelRow = Color.Hex("#3F4864");

        // Reading panels.
        public static readonly Color ParchmentTop = Color.Hex("#F6EDD9");
        public static readonly Color Parchment = Color.Hex("#EADBB8");
        public static readonly Color ParchmentEdge = Color.Hex("#B48E56");

        // Gold, the accent.
        public static readonly Color GoldLight = Color.Hex("#FFE39A");
        public static readonly Color Gold = Color.Hex("#E8B54A");
        public static readonly Color GoldDark = Color.Hex("#94691F");
        public static readonly Color Bronze = Color.Hex("#5C4120");

        // Text.
        public static readonly Color Text = Color.Hex("#F4F0E6");
        public static readonly Color TextSecondary = Color.Hex("#B3BBD2");
        /// <summary>Quieter than the secondary text, yet 3:1 on a panel's lightest row.</summary>
        public static readonly Color TextMuted = Color.Hex("#9AA3BA");
        public static readonly Color TextDark = Color.Hex("#3A2C1C");
        public static readonly Color TextOnGold = Color.Hex("#3B2606");
        /// <summary>A label of what cannot be chosen now: muted, yet readable on the steel and grey plates.</summary>
        public static readonly Color TextOff = Color.Hex("#D6D8DF");

        // Meaning.
        public static readonly Color Positive = Color.Hex("#5AD999");
        public static readonly Color Negative = Color.Hex("#F9423A");
        public static readonly Color Info = Color.Hex("#60D5DC");
        public static readonly Color Warning = Color.Hex("#FF9933");
        public static readonly Color Notice = Color.Hex("#FF4B4B");

        // Shade.
        public static readonly Color Shadow = new(0, 0, 0, 120);
        public static readonly Color Dim = new(4, 6, 12, 170);
        public static readonly Color Glow = new(255, 227, 154, 90);

        /// <summary>Item rarity colours by frame number (<see cref="Rarity"/>: none, green, blue, purple, gold, diamond).</summary>
        static readonly Color[] ItemRarities =
        [
            Color.Hex("#8A90A2"), Color.Hex("#4CC77E"), Color.Hex("#3D8BFF"),
            Color.Hex("#B25CFF"), Color.Hex("#FFA53A"), Color.Hex("#5FE6FF"),
        ];

        /// <summary>The colour of an item frame number (0 none … 5 diamond); numbers outside count as none.</summary>
        public static Color ItemRarity(int frame) => frame >= 0 && frame < ItemRarities.Length ? ItemRarities[frame] : ItemRarities[0];

        public static Color ItemRarity(Game.Data.Progression.Rarity rarity) => ItemRarity((int)rarity);

        /// <summary>Hero rarity colours: the same ladder as the items, R blue up to UR diamond.</summary>
        public static Color HeroRarity(Game.Data.Progression.HeroRarity rarity) => ItemRarity((int)rarity + 2);

        /// <summary>The colour of a camp: Olympus gold, Thebes red, Ocean blue, Underworld violet; grey for the rest.</summary>
        public static Color Camp(Campsite camp) => camp switch
        {
            Campsite.OLYMPUS => Color.Hex("#E8B54A"),
            Campsite.THEBES => Color.Hex("#D9573F"),
            Campsite.OCEAN => Color.Hex("#3D9BE9"),
            Campsite.UNDERWORLD => Color.Hex("#8B4FD6"),
            _ => Color.Hex("#8A90A2"),
        };

        /// <summary>The rarity colours of names and tags (N, R, SR, SSR, UR), the values of the common rarity palette.</summary>
        public static class Rarity
        {
            public static readonly Color N = Color.Hex("#399666");
            public static readonly Color R = Color.Hex("#2277EE");
            public static readonly Color SR = Color.Hex("#CC00FF");
            public static readonly Color SSR = Color.Hex("#FF7700");
            public static readonly Color UR = Color.Hex("#93ECFF");
        }

        /// <summary>A colour a step lighter (toward white) or darker (toward black), alpha kept.</summary>
        public static Color Lighter(Color c, float amount) => Color.Lerp(c, new Color(255, 255, 255, c.A), amount);

        public static Color Darker(Color c, float amount) => Color.Lerp(c, new Color(0, 0, 0, c.A), amount);

        /// <summary>The relative luminance of a colour (0 black … 1 white), as contrast is judged.</summary>
        public static double Luminance(Color c)
        {
            static double Channel(byte v) => v / 255.0 <= 0.03928 ? v / 255.0 / 12.92 : Math.Pow((v / 255.0 + 0.055) / 1.055, 2.4);
            return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        }

        /// <summary>The contrast ratio of two colours (1 the same … 21 black on white).</summary>
        public static double Contrast(Color a, Color b)
        {
            double la = Luminance(a), lb = Luminance(b);
            return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
        }

        /// <summary>
        /// The ink of a text laid on a fill: the light text where it reads at 4.5:1, else the fill's own hue at its
        /// deepest (dark brown on gold, dark green on green) when that reads better. Every label on a filled plate takes it.
        /// </summary>
        public static Color InkOn(Color fill)
        {
            if (Contrast(Text, fill) >= 4.5) return Text;
            var deep = Deep(fill);
            return Contrast(deep, fill) > Contrast(Text, fill) ? deep : Text;
        }

        // The colour's hue, strongly saturated, at a fifth of full value.
        static Color Deep(Color c)
        {
            const float value = 0.2f, minSaturation = 0.9f;
            float max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
            float saturation = max <= 0 ? 0 : Math.Max(minSaturation, (max - min) / max);
            float Channel(byte v) => max <= min ? value : value * (1 - saturation * (max - v) / (max - min));
            return Color.FromFloats(Channel(c.R), Channel(c.G), Channel(c.B), c.A / 255f);
        }

        /// <summary>
        /// An ink that reads at <paramref name="min"/>:1 on <paramref name="ground"/>: kept when it does, else moved in
        /// its own hue toward white (toward black on a light ground) just far enough, so a quality colour stays its quality.
        /// </summary>
        public static Color ReadableOn(Color ink, Color ground, double min = 3.0)
        {
            if (Contrast(ink, ground) >= min) return ink;
            var up = Contrast(new Color(255, 255, 255, 255), ground) >= Contrast(new Color(0, 0, 0, 255), ground);
            for (var step = 1; step <= 20; step++)
            {
                var c = up ? Lighter(ink, step * 0.05f) : Darker(ink, step * 0.05f);
                if (Contrast(c, ground) >= min) return c;
            }
            return up ? new Color(255, 255, 255, ink.A) : new Color(0, 0, 0, ink.A);
        }

        /// <summary>An ink readable wherever a label lies on a dark panel (<see cref="PanelRow"/> the lightest of it).</summary>
        public static Color OnPanel(Color ink) => ReadableOn(ink, PanelRow);

        /// <summary>The grey of the same brightness (a greyed-out look).</summary>
        public static Color Grey(Color c)
        {
            var y = (byte)Math.Clamp(0.3f * c.R + 0.59f * c.G + 0.11f * c.B, 0, 255);
            return new Color(y, y, y, c.A);
        }
    }

    /// <summary>Text sizes in layout units of the 720×1280 reference layout.</summary>
    public static class TextSize
    {
        public const float Display = 44;
        public const float Title = 34;
        public const float Heading = 28;
        public const float Body = 24;
        public const float Small = 20;
        public const float Caption = 17;
    }

    /// <summary>Spacing and corner sizes, so panels line up across screens.</summary>
    public static class Metrics
    {
        public const float Gap = 12;
        public const float Padding = 24;
        public const float PanelRadius = 18;
        public const float ButtonRadius = 14;
        public const float IconRadius = 12;
        public const float IconSize = 120;
    }
}
