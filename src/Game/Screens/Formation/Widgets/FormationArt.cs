using System.Numerics;
using Engine.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Screens.Formation.Widgets;

/// <summary>
/// The pictures the formation widgets' templates carry, drawn in the theme's style until art is
/// downloaded: the eight soul types, the socket background and its rank borders, the rank stars and
/// the inscription badges of gear.
/// </summary>
public static class FormationArt
{
    static readonly (string glyph, string color)[] SoulTypes =
    [
        ("炎", "#E8603C"), ("潮", "#3D8BFF"), ("風", "#4CC77E"), ("雷", "#B25CFF"),
        ("岩", "#C98A4B"), ("光", "#F2C94C"), ("影", "#6D5BD0"), ("霜", "#5FE6FF"),
    ];

    /// <summary>One picture per soul type, by type index (type "01" is index 0).</summary>
    public static readonly Art[] SoulTypePictures = SoulTypes
        .Select(t => (Art)new EmblemArt(MaskShape.Diamond, Color.Hex(t.color), UiTheme.Colors.Darker(Color.Hex(t.color), 0.55f), t.glyph, Color.White, 0.78f))
        .ToArray();

    /// <summary>The colour of a soul rank (1 to 7): the item rarity ladder, gold and diamond at the top.</summary>
    public static Color SoulRankColor(int rank) => rank switch
    {
        <= 1 => UiTheme.Colors.ItemRarity(0),
        2 => UiTheme.Colors.ItemRarity(1),
        3 => UiTheme.Colors.ItemRarity(2),
        4 => UiTheme.Colors.ItemRarity(3),
        5 => UiTheme.Colors.ItemRarity(4),
        _ => UiTheme.Colors.ItemRarity(5),
    };

    /// <summary>Rank borders by rank (index 0 unused, 1 also the empty socket's border), up to rank 7.</summary>
    public static readonly Art[] SoulBorders = Enumerable.Range(0, 8).Select(r => (Art)new SocketBorderArt(SoulRankColor(r), r >= 5)).ToArray();

    /// <summary>The socket background: a dark recess.</summary>
    public static readonly Art SocketBackground = new MaskArt(MaskShape.Circle, UiTheme.Colors.Darker(UiTheme.Colors.Well, 0.2f), UiTheme.Colors.WellEdge, 0.9f);

    /// <summary>The two star pictures: gold for ranks up to 5, rose for the ranks above.</summary>
    public static readonly Art[] SoulStars =
    [
        new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark),
        new MaskArt(MaskShape.Star, Color.Hex("#FF9BE6"), Color.Hex("#8E2A78")),
    ];

    /// <summary>The inscription tier badges of gear, one per five upgrade ranks.</summary>
    public static readonly Art[] InscriptionBadges =
    [
        Badge("#8A90A2", "銘"), Badge("#3D8BFF", "銘"), Badge("#B25CFF", "銘"), Badge("#FFA53A", "銘"), Badge("#5FE6FF", "銘"),
    ];

    static Art Badge(string color, string glyph)
    {
        var c = Color.Hex(color);
        return new EmblemArt(MaskShape.Shield, c, UiTheme.Colors.Darker(c, 0.55f), glyph, Color.White);
    }

    /// <summary>A socket number mark: a small round plate with the number.</summary>
    public static Art SocketNumber(int n) => new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.NightDeep, n.ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.Colors.GoldLight, 0.95f);

    /// <summary>The lock mark of a locked soul.</summary>
    public static readonly Art Lock = new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.NightDeep, "鎖", UiTheme.Colors.GoldLight);

    /// <summary>The red dot of a notice.</summary>
    public static readonly Art NoticeDot = new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, UiTheme.Colors.Darker(UiTheme.Colors.Notice, 0.5f));

    /// <summary>
    /// A hero's picture: its generated figure, whole or head and shoulders, at the rarity given (else its row's) when
    /// its settings row is known, else the drawn portrait; none without an id.
    /// </summary>
    public static Art? HeroPicture(HeroSettingManager? settings, string? heroId, HeroRarity? rarity = null, bool bust = false)
    {
        if (string.IsNullOrEmpty(heroId)) return null;
        if (settings?.GetSetting(heroId) is not { } row) return ArtCatalog.HeroPortrait(heroId);
        var look = FigureLook.Hero(row) with { Rarity = rarity ?? row.rarity };
        return new FigureArt(look, bust ? FigureCrop.Bust(FigureGenerator.Skeleton(look), FigureKind.Hero) : null);
    }

    static readonly (MaskShape shape, string glyph)[] GearPieceMarks =
        [(MaskShape.Shield, "盔"), (MaskShape.Hexagon, "甲"), (MaskShape.Circle, "拳"), (MaskShape.Drop, "靴")];

    static readonly ShapeStyle EmptyWell = new()
    {
        Top = UiTheme.Colors.Well, Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Well, 0.3f), Radius = UiTheme.Metrics.IconRadius,
        Edge = UiTheme.Colors.WellEdge, EdgeWidth = 2, InnerEdge = new Color(255, 255, 255, 14), InnerInset = 6,
    };

    /// <summary>The empty slot of a gear piece, by gear type: a recess with the piece's faint mark.</summary>
    public static readonly Art[] EmptyGearSlots = GearPieceMarks
        .Select(p => (Art)new LayeredArt(new PanelArt(EmptyWell), new EmblemArt(p.shape, UiTheme.Colors.Well, UiTheme.Colors.WellEdge, p.glyph, UiTheme.Colors.WellEdge, 0.56f)))
        .ToArray();

    /// <summary>The empty socket of a soul, by socket (0 to 3): the dark recess with its number.</summary>
    public static readonly Art[] EmptySoulSockets = Enumerable.Range(1, 4)
        .Select(n => (Art)new LayeredArt(new PanelArt(EmptyWell), new EmblemArt(MaskShape.Circle, UiTheme.Colors.Darker(UiTheme.Colors.Well, 0.2f), UiTheme.Colors.WellEdge,
            n.ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.Colors.WellEdge, 0.62f)))
        .ToArray();

    /// <summary>The ring of a filled slot: the accent's edge, open in the middle.</summary>
    public static Art SlotRing(Color accent) => new PanelArt(new ShapeStyle
    {
        Top = accent.Fade(0.08f), Bottom = accent.Fade(0.16f), Radius = UiTheme.Metrics.IconRadius, Edge = accent.Fade(0.7f), EdgeWidth = 2,
    });

    /// <summary>The green arrow of a possible upgrade.</summary>
    public static readonly Art UpArrow = new EmblemArt(MaskShape.Drop, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f), "↑", Color.White);
}

/// <summary>
/// A socket's rank border: a ring with a bright notch in one corner, the socket's corner. Screens turn
/// the border per socket; the notch follows that turn (art is drawn upright, so it is moved here).
/// </summary>
public sealed class SocketBorderArt(Color color, bool precious, int quarterTurns = 0) : Art
{
    public Color Color { get; } = color;
    public int QuarterTurns { get; } = ((quarterTurns % 4) + 4) % 4;

    /// <summary>The same border turned by a number of clockwise quarter turns.</summary>
    public SocketBorderArt Turned(int turns) => new(Color, precious, turns);

    public override void Draw(in ArtCanvas c)
    {
        var r = c.Square(0.96f);
        float w = MathF.Max(2, r.Width * (precious ? 0.09f : 0.07f));
        c.Renderer.DrawRoundedRectOutline(new Rect(r.X + w / 2, r.Y + w / 2, r.Width - w, r.Height - w), r.Width / 2, w, c.Paint(Color));
        if (precious)
            c.Renderer.DrawRoundedRectOutline(new Rect(r.X + w * 1.6f, r.Y + w * 1.6f, r.Width - 3.2f * w, r.Height - 3.2f * w), r.Width / 2, MathF.Max(1, w / 3),
                c.Paint(UiTheme.Colors.Lighter(Color, 0.55f).Fade(0.8f)));
        // The notch sits at the upper left, then turns clockwise with the socket.
        var corner = QuarterTurns switch
        {
            1 => new Vector2(r.XMax, r.Y),
            2 => new Vector2(r.XMax, r.YMax),
            3 => new Vector2(r.X, r.YMax),
            _ => new Vector2(r.X, r.Y),
        };
        var towards = Vector2.Lerp(corner, r.Center, 0.2f);
        float s = r.Width * 0.26f;
        Mask(c, MaskShape.Diamond, new Rect(towards.X - s / 2, towards.Y - s / 2, s, s), UiTheme.Colors.Lighter(Color, 0.35f));
    }
}
