using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Theme;

namespace Game.Ui.Figures;

/// <summary>
/// The pictures of heroes drawn from the one figure generator, where no downloaded picture exists: the
/// portrait of the "IconHero" atlas, the card picture and the large background figure of the hero screens.
/// A hero's camp, class, gender and rarity come from its settings row; a skin turns the figure's hues.
/// </summary>
public sealed class HeroFigures(HeroSettingManager? settings = null) : IArtSource
{
    public const string IconAtlas = "IconHero";

    /// <summary>The background figure's frame: a downloaded figure's template is drawn at half its size, so is this one.</summary>
    public static readonly Vector2 BackgroundSize = new(1200, 1600);

    readonly ConcurrentDictionary<(string id, string skin, bool card), (Art art, bool known)> _arts = new();

    /// <summary>The figure of a hero in a skin ("0" its own look): from its settings row, else from its id alone.</summary>
    public FigureLook Look(string heroId, string? skinId = "0")
    {
        var shift = PaletteShift(skinId);
        if (settings?.GetSetting(heroId) is { } row) return FigureLook.Hero(row) with { Id = heroId, PaletteShift = shift };
        var dice = new FigureDice(FigureLook.Hero(heroId, default, default, default, default).Seed);
        return FigureLook.Hero(heroId, (Campsite)dice.Next(4), HeroRarity.R, (HeroType)dice.Next(5), (HeroGender)dice.Next(2)) with { PaletteShift = shift };
    }

    /// <summary>Skin n turns the hues by n sixths of the wheel (every sixth skin by one again); the own look keeps them.</summary>
    public static int PaletteShift(string? skinId) =>
        int.TryParse(skinId, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? 1 + (n - 1) % 5 : 0;

    /// <summary>The hero's face on a backdrop of its camp, for square icons.</summary>
    // Kept as one picture per look: a list of avatars (the chat's rows) would draw each from its backdrop, glow and some
    // thirty parts every frame it scrolls.
    public Art Portrait(string heroId, string? skinId = "0") => Cached(heroId, skinId, card: false, () =>
    {
        var look = Look(heroId, skinId);
        var data = FigureGenerator.Still(look);
        var known = settings?.GetSetting(heroId) != null;
        return new KeptArt(new LayeredArt(new BackdropArt(UiTheme.Colors.Camp(look.Camp), UiTheme.Metrics.IconRadius),
            new FigureArt(look, FigureCrop.Portrait(data, FigureKind.Hero))), $"Portrait|{heroId}|{skinId ?? "0"}|{(known ? "known" : "")}");
    });

    /// <summary>The hero's card picture: the figure from the knees up on its camp's colours; its own look carries its name below.</summary>
    public Art Card(string heroId, string? skinId = "0") => Cached(heroId, skinId, card: true, () =>
    {
        var look = Look(heroId, skinId);
        var name = look.PaletteShift == 0 && settings?.GetSetting(heroId) is { } row ? Localization.Get(row.KeyHeroName, row.name) : "";
        return new HeroCardArt(new FigureArt(look, FigureCrop.Card(FigureGenerator.Still(look))), UiTheme.Colors.Camp(look.Camp),
            UiTheme.Colors.HeroRarity(look.Rarity), name);
    });

    // Pictures are kept; one made before the table knew its hero (settings still loading, or an id it never knows) is
    // made anew once the table knows it.
    Art Cached(string heroId, string? skinId, bool card, Func<Art> make)
    {
        var key = (heroId, skinId ?? "0", card);
        if (_arts.TryGetValue(key, out var kept) && (kept.known || settings?.GetSetting(heroId) == null)) return kept.art;
        var art = make();
        _arts[key] = (art, settings?.GetSetting(heroId) != null);
        return art;
    }

    /// <summary>
    /// The hero's large figure in a pose and skin as the node a background bundle's template gives ("HeroBG" + id
    /// and its pose or skin), <see cref="BackgroundSize"/> large with the figure standing on its lower edge.
    /// </summary>
    public Node Background(string heroId, int poseId, string skinId)
    {
        var look = Look(heroId, skinId);
        var root = new Node(Common.HeroUtility.GetHeroBGSpineName(heroId, poseId, skinId))
        {
            AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0.5f), SizeDelta = BackgroundSize,
        };
        var ground = new Node("Ground") { AnchorMin = new Vector2(0.5f, 0.07f), AnchorMax = new Vector2(0.5f, 0.07f), SizeDelta = new Vector2(760, 180) };
        ground.AddComponent(new ThemedImage { Art = new MaskArt(MaskShape.Glow, new Color(0, 0, 0, 120)), RaycastTarget = false });
        ground.SetParent(root);
        var figure = FigureGenerator.CreateNode(look);
        figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0.08f);
        figure.LocalScale = new Vector2(BackgroundSize.Y * 0.72f / FigureGenerator.Skeleton(look).Height);
        figure.SetParent(root);
        return root;
    }

    Art? IArtSource.For(string atlas, string sprite) => atlas == IconAtlas && sprite.Length > 0 ? Portrait(sprite) : null;

    /// <summary>
    /// A card's face drawn once into a picture of <paramref name="width"/> × <paramref name="height"/> pixels (per hero, skin,
    /// frame and look) and drawn from it after, so that a list of cards costs one quad per face: the frame, and the card
    /// picture inset by <paramref name="inset"/> (left, top, right, bottom, in pixels). The grey look is greyed as it is drawn in.
    /// </summary>
    public BakedArt BakedCard(string heroId, string? skinId, string frameKey, Art frame, int width, int height, Vector4 inset, bool grey)
    {
        Art face = new CardFaceArt(frame, Card(heroId, skinId), inset);
        if (grey) face = new GreyArt(face);
        return new BakedArt($"hero-card:{heroId}:{skinId ?? "0"}:{frameKey}:{width}x{height}:{(grey ? "grey" : "")}", face, width, height);
    }
}

/// <summary>A frame with a picture inside it, inset from its edges (left, top, right, bottom, as shares of its pixels).</summary>
public sealed class CardFaceArt(Art frame, Art picture, Vector4 inset) : Art
{
    public override void Draw(in ArtCanvas c)
    {
        frame.Draw(c);
        var d = c.Dest;
        float k = c.Scale;
        picture.Draw(c.With(new Rect(d.X + inset.X * k, d.Y + inset.Y * k, d.Width - (inset.X + inset.Z) * k, d.Height - (inset.Y + inset.W) * k)));
    }
}

/// <summary>Another art drawn in grey (a locked look drawn into a picture, where the image's own grey cannot reach).</summary>
public sealed class GreyArt(Art inner) : Art
{
    public override void Draw(in ArtCanvas c)
    {
        var paint = c.Paint;
        inner.Draw(new ArtCanvas(c.Renderer, c.Dest, c.Scale, color => paint(UiTheme.Colors.Grey(color))));
    }
}

/// <summary>A soft backdrop in a colour: a gradient with a light behind the middle.</summary>
public sealed class BackdropArt(Color color, float radius) : Art
{
    // Made once: the backdrop is drawn every frame it shows.
    readonly ShapeStyle _style = new() { Top = UiTheme.Colors.Darker(color, 0.15f), Bottom = UiTheme.Colors.Darker(color, 0.7f), Radius = radius };
    readonly Color _glow = UiTheme.Colors.Lighter(color, 0.55f).Fade(0.5f);

    public override void Draw(in ArtCanvas c)
    {
        ShapePainter.Draw(c.Renderer, c.Dest, c.Scale, _style, c.Paint);
        Mask(c, MaskShape.Glow, c.Square(0.95f), _glow);
    }
}

/// <summary>A hero's card picture: its camp's colours, a glow of its rarity behind the figure, and its name on a dark band.</summary>
public sealed class HeroCardArt(FigureArt figure, Color camp, Color rarity, string name) : Art
{
    public FigureArt Figure { get; } = figure;
    public string Name { get; } = name;

    // Made once: a card is drawn every frame it shows.
    readonly ShapeStyle _card = new() { Top = UiTheme.Colors.Lighter(camp, 0.05f), Bottom = UiTheme.Colors.Darker(camp, 0.72f), Radius = UiTheme.Metrics.IconRadius };
    static readonly ShapeStyle NameBand = new() { Top = new Color(8, 10, 20, 0), Bottom = new Color(8, 10, 20, 215), Radius = UiTheme.Metrics.IconRadius };

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        ShapePainter.Draw(c.Renderer, d, c.Scale, _card, c.Paint);
        float w = d.Width, h = d.Height;
        Mask(c, MaskShape.Glow, new Rect(d.X - w * 0.1f, d.Y + h * 0.02f, w * 1.2f, h * 0.8f), UiTheme.Colors.Lighter(rarity, 0.4f).Fade(0.45f));
        Figure.Draw(c.With(new Rect(d.X, d.Y + h * 0.02f, w, h * 0.9f)));
        if (Name.Length == 0) return;
        var band = new Rect(d.X, d.YMax - h * 0.24f, w, h * 0.24f);
        ShapePainter.Draw(c.Renderer, band, c.Scale, NameBand, c.Paint);
        Glyph(c, Name, new Vector2(d.Center.X, d.YMax - h * 0.085f), MathF.Min(h * 0.1f, w * 0.9f / MathF.Max(2, Name.Length)), Color.White);
    }
}
