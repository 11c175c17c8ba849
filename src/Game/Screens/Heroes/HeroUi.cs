using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

/// <summary>The pieces the hero screens share: the backdrop, the header, buttons, labels and sections.</summary>
static class HeroUi
{
    public const float HeaderHeight = 100;

    public static string Text(string key, string fallback) => Localization.Get(key, fallback);

    /// <summary>A full-screen page root (taking the pointer) over the hero backdrop.</summary>
    public static Node PageRoot(string name, out ThemedImage backdrop)
    {
        var root = UI.Node(name).Stretch().Node;
        backdrop = Themed.Image("Backdrop", Backdrop(UiTheme.Colors.Gold), raycast: true).Stretch().Under(root).Node.GetComponent<ThemedImage>()!;
        return root;
    }

    /// <summary>The backdrop in an accent colour, drawn once into a screen-sized picture per colour.</summary>
    public static Art Backdrop(Color accent) => new BakedArt("hero-backdrop:" + accent, new HeroBackdropArt(accent), 720, 1280);

    /// <summary>The header: the back button, the title, and the home button.</summary>
    public static (Node header, Text title) Header(Node root, string title, PageContainer page)
    {
        var header = UI.Node("Header").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(HeaderHeight).Under(root).Node;
        Themed.Image("HeaderBg", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.NightDeep.WithAlpha(0.94f), Bottom = UiTheme.Colors.Night.WithAlpha(0.8f), Radius = 0,
            Shadow = UiTheme.Colors.Shadow, ShadowSize = 10, ShadowOffset = new(0, -6),
        }), raycast: true).Fill().Under(header);
        Themed.Image("HeaderRule", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.GoldDark, Bottom = UiTheme.Colors.Gold, Radius = 0 }))
            .Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(3).Under(header);
        var back = Button("BackButton", "◀", ButtonStyle.Close, 70, 70).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Under(header).Node;
        Clicks.Bind(back, page.OnBackBtnClicked, page);
        var home = Button("HomeButton", "⌂", ButtonStyle.Close, 70, 70).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, 0).Under(header).Node;
        Clicks.Bind(home, page.OnHomeBtnClick, page);
        var text = Themed.Label("Title", title, TextRole.Title).Anchor(AnchorPreset.StretchMiddle).Height(60).InsetX(110, 110).Under(header).Node.GetComponent<Text>()!;
        return (header, text);
    }

    /// <summary>A common button of a style with its label, fitted to its width.</summary>
    public static UiBuilder Button(string name, string label, ButtonStyle style, float width = 200, float height = 72, float fontSize = UiTheme.TextSize.Body)
    {
        var b = Themed.Button(name, style).Size(width, height);
        var image = b.Node.GetComponent<ThemedImage>()!;
        image.RaycastTarget = true;
        var text = Themed.Label("Label", label, TextRole.ButtonLabel).Fill().Stretch(8, 0, 8, 0).Under(b.Node).Node.GetComponent<Text>()!;
        Fit(text, fontSize);
        UiTheme.Button(b.Node, style, text);
        b.Node.AddComponent(new CommonButton { scaler = true, image = image, buttonText = text });
        return b;
    }

    /// <summary>A themed label under a parent.</summary>
    public static Text Label(Node parent, string name, string text, TextRole role, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Themed.Label(name, text, role, alignment).Under(parent).Node.GetComponent<Text>()!;

    /// <summary>Shrinks the text to fit its box, down to a readable size.</summary>
    public static Text Fit(Text text, float max, float min = 12)
    {
        text.FontSize = max;
        text.BestFit = true;
        text.MinSize = min;
        text.MaxSize = max;
        return text;
    }

    /// <summary>A card panel with a small gold caption at its top-left.</summary>
    public static Node Section(Node parent, string name, string caption, float height)
    {
        var panel = Themed.Panel(name, PanelStyle.Card).Height(height).Under(parent).Node;
        var label = Themed.Label("Caption", caption, TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Height(34).InsetX(18, 18).Pos(0, -6).Under(panel).Node.GetComponent<Text>()!;
        label.Color = UiTheme.Colors.Gold;
        return panel;
    }

    /// <summary>A small round "?" button.</summary>
    public static Node Info(Node parent, string name, float size = 40)
    {
        var b = Button(name, "?", ButtonStyle.Close, size, size, UiTheme.TextSize.Small).Under(parent).Node;
        return b;
    }

    /// <summary>A screen's template by id.</summary>
    public static UiTemplate Template(IServiceProvider services, string id) =>
        Microsoft.Extensions.DependencyInjection.ServiceProviderKeyedServiceExtensions.GetRequiredKeyedService<UiTemplate>(services, id);

    /// <summary>The hex of a colour for a rich-text tag ("#RRGGBB").</summary>
    public static string Hex(Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";

    /// <summary>The colour a hero rarity's name and plate take.</summary>
    public static Color RarityColor(HeroRarity rarity) => UiTheme.Colors.HeroRarity(rarity);

    /// <summary>A row of four stat texts (HP, ATK, PHY_DEF, MAG_DEF) with their names, in a column of rows.</summary>
    public static List<Text> StatRows(Node parent, string name, float width, bool alignRight)
    {
        var column = UI.Column(name, spacing: 4, alignment: TextAnchor.UpperCenter).Size(width, 4 * 34).Under(parent).Node;
        var values = new List<Text>();
        foreach (var type in HeroStatManager.BaseStats)
        {
            var row = UI.Node(type.ToString()).Size(width, 30).Under(column).Node;
            if (!alignRight) Label(row, "Name", Localization.Get(type.ToString()), TextRole.Secondary, TextAnchor.MiddleLeft).Node.Stretch(4, 0, width / 2, 0);
            var value = Label(row, "Value", "", TextRole.Body, alignRight ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
            value.Node.Stretch(alignRight ? 4 : width / 2, 0, 4, 0);
            values.Add(value);
        }
        return values;
    }
}

/// <summary>The hero screens' backdrop: a night gradient with a beam of light in an accent colour behind the middle.</summary>
public sealed class HeroBackdropArt(Color accent) : Art
{
    // Laid on an opaque gradient over the whole rectangle.
    public override bool Opaque => true;

    public Color Accent { get; set; } = accent;

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        ShapePainter.Gradient(c.Renderer, d, 0, Color.Hex("#1C2440"), UiTheme.Colors.NightDeep, c.Paint);
        var beam = new Rect(d.X + d.Width * 0.1f, d.Y - d.Height * 0.1f, d.Width * 0.8f, d.Height * 0.9f);
        Mask(c, MaskShape.Glow, beam, Accent.Fade(0.16f));
        var floor = new Rect(d.X - d.Width * 0.2f, d.Y + d.Height * 0.55f, d.Width * 1.4f, d.Height * 0.5f);
        Mask(c, MaskShape.Glow, floor, UiTheme.Colors.Lighter(Accent, 0.3f).Fade(0.1f));
        StarField(c, Stars, 1f, 0.16f);
    }

    static readonly (float x, float y, float size)[] Stars =
    [
        (0.08f, 0.12f, 6), (0.22f, 0.2f, 4), (0.85f, 0.1f, 7), (0.7f, 0.24f, 4), (0.93f, 0.36f, 5), (0.05f, 0.42f, 4), (0.5f, 0.08f, 5),
    ];
}
