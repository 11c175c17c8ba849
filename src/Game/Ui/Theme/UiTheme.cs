using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;

namespace Game.Ui.Theme;

/// <summary>The panel looks of the game.</summary>
public enum PanelStyle
{
    /// <summary>The body of a popup: night blue with a steel edge.</summary>
    Dark,
    /// <summary>A reading panel: parchment with a bronze edge.</summary>
    Light,
    /// <summary>A recessed well inside a panel (lists, amount fields).</summary>
    Inset,
    /// <summary>A title ribbon in gold.</summary>
    Header,
    /// <summary>A cell of a list.</summary>
    Card,
    /// <summary>The floating alert pill.</summary>
    Toast,
    /// <summary>A tooltip bubble beside what was tapped.</summary>
    Bubble,
    /// <summary>The track of a progress bar.</summary>
    BarTrack,
    /// <summary>The fill of a progress bar.</summary>
    BarFill,
    /// <summary>The full-screen dimming behind popups.</summary>
    Dim,
}

/// <summary>The button looks of the game.</summary>
public enum ButtonStyle
{
    /// <summary>The main action: gold.</summary>
    Primary,
    /// <summary>A second action: steel blue.</summary>
    Secondary,
    /// <summary>A destructive action: red.</summary>
    Danger,
    /// <summary>A claim or go action: green.</summary>
    Confirm,
    /// <summary>A button that cannot be pressed now.</summary>
    Disabled,
    /// <summary>A small round close button.</summary>
    Close,
}

/// <summary>What a text is for; each role has its size, colour and outline.</summary>
public enum TextRole
{
    Display,
    Title,
    Heading,
    Body,
    /// <summary>Body text on a parchment panel.</summary>
    BodyOnLight,
    Secondary,
    Caption,
    /// <summary>Amounts and counters: bold, outlined.</summary>
    Number,
    ButtonLabel,
    ButtonLabelOnGold,
}

public static partial class UiTheme
{
    static readonly Color SoftWhite = new(255, 255, 255, 20);

    /// <summary>The shape of a panel style.</summary>
    public static ShapeStyle Style(PanelStyle style) => style switch
    {
        PanelStyle.Dark => new ShapeStyle
        {
            Top = Colors.PanelTop, Bottom = Colors.PanelBottom, Radius = Metrics.PanelRadius,
            Edge = Colors.PanelEdge, EdgeWidth = 2, InnerEdge = SoftWhite, InnerInset = 6, Gloss = new Color(255, 255, 255, 8),
            Shadow = Colors.Shadow, ShadowSize = 16, ShadowOffset = new(0, -8),
        },
        PanelStyle.Light => new ShapeStyle
        {
            Top = Colors.ParchmentTop, Bottom = Colors.Parchment, Radius = Metrics.PanelRadius,
            Edge = Colors.ParchmentEdge, EdgeWidth = 3, InnerEdge = Colors.ParchmentEdge.Fade(0.45f), InnerInset = 8,
            Shadow = Colors.Shadow, ShadowSize = 14, ShadowOffset = new(0, -6),
        },
        PanelStyle.Inset => new ShapeStyle
        {
            Top = Colors.Darker(Colors.Well, 0.25f), Bottom = Colors.Well, Radius = 12,
            Edge = Colors.WellEdge, EdgeWidth = 1.5f,
        },
        PanelStyle.Header => new ShapeStyle
        {
            Top = Colors.GoldLight, Bottom = Colors.Gold, Radius = 12, Edge = Colors.GoldDark, EdgeWidth = 2,
            Gloss = new Color(255, 255, 255, 50), Shadow = Colors.Shadow, ShadowSize = 6, ShadowOffset = new(0, -3),
        },
        PanelStyle.Card => new ShapeStyle
        {
            Top = Colors.Panel, Bottom = Colors.PanelBottom, Radius = 14, Edge = Colors.WellEdge, EdgeWidth = 1.5f,
            InnerEdge = new Color(255, 255, 255, 10), InnerInset = 4, Shadow = Colors.Shadow, ShadowSize = 5, ShadowOffset = new(0, -3),
        },
        PanelStyle.Toast => new ShapeStyle
        {
            Top = Colors.Night.WithAlpha(0.92f), Bottom = Colors.NightDeep.WithAlpha(0.92f), Radius = 26,
            Edge = Colors.Gold.Fade(0.7f), EdgeWidth = 1.5f, Shadow = Colors.Shadow, ShadowSize = 10, ShadowOffset = new(0, -4),
        },
        PanelStyle.Bubble => new ShapeStyle
        {
            Top = Colors.Night, Bottom = Colors.NightDeep, Radius = 14, Edge = Colors.GoldDark, EdgeWidth = 2,
            InnerEdge = SoftWhite, InnerInset = 5, Shadow = Colors.Shadow, ShadowSize = 12, ShadowOffset = new(0, -6),
        },
        PanelStyle.BarTrack => new ShapeStyle
        {
            Top = Colors.Darker(Colors.Well, 0.3f), Bottom = Colors.Well, Radius = 10, Edge = Colors.WellEdge, EdgeWidth = 1.5f,
        },
        PanelStyle.BarFill => new ShapeStyle
        {
            Top = Colors.Lighter(Colors.Positive, 0.3f), Bottom = Colors.Darker(Colors.Positive, 0.25f), Radius = 10,
            Gloss = new Color(255, 255, 255, 45),
        },
        _ => new ShapeStyle { Top = Colors.Dim, Bottom = Colors.Dim, Radius = 0 },
    };

    /// <summary>
    /// The shape of a button style. Gold and green stay bright under a dark label; steel, red and grey are deep enough for
    /// the light one.
    /// </summary>
    public static ShapeStyle Style(ButtonStyle style)
    {
        (Color top, Color bottom, Color edge) = style switch
        {
            ButtonStyle.Primary => (Colors.GoldLight, Colors.Gold, Colors.GoldDark),
            ButtonStyle.Secondary => (Color.Hex("#6680C5"), Color.Hex("#395091"), Color.Hex("#23325E")),
            ButtonStyle.Danger => (Color.Hex("#C66459"), Color.Hex("#9F2F23"), Color.Hex("#6E1A12")),
            ButtonStyle.Confirm => (Color.Hex("#7EE3A8"), Color.Hex("#2FA866"), Color.Hex("#155A34")),
            ButtonStyle.Close => (Colors.PanelTop, Colors.PanelBottom, Colors.PanelEdge),
            _ => (Color.Hex("#7D8292"), Color.Hex("#525768"), Color.Hex("#363A47")),
        };
        return new ShapeStyle
        {
            Top = top, Bottom = bottom, Edge = edge, EdgeWidth = 2, Radius = style == ButtonStyle.Close ? 999 : Metrics.ButtonRadius,
            Gloss = new Color(255, 255, 255, (byte)(style == ButtonStyle.Disabled ? 20 : 55)),
            Shadow = Colors.Shadow, ShadowSize = 5, ShadowOffset = new(0, -4),
        };
    }

    /// <summary>The label colour on a button style: the ink that reads on its fill.</summary>
    public static Color LabelColor(ButtonStyle style) => LabelOn(Style(style));

    /// <summary>The colour of a label laid on a filled shape.</summary>
    public static Color LabelOn(ShapeStyle fill) => Colors.InkOn(fill.Middle);

    /// <summary>The ink of a label laid on a panel of the style (a badge's count on its fill).</summary>
    public static Color LabelOn(PanelStyle style) => LabelOn(Style(style));

    /// <summary>Gives the node a filled shape and its label, if given, the ink that reads on it.</summary>
    public static ThemedImage Plate(Node node, ShapeStyle style, Text? label = null)
    {
        var image = Shape(node, style);
        if (label != null) label.Color = LabelOn(style);
        return image;
    }

    /// <summary>Gives the node the panel look (adding a themed image, or restyling the one it has) and returns the image.</summary>
    public static ThemedImage Panel(Node node, PanelStyle style) => Shape(node, Style(style));

    /// <summary>Gives the node the button look; the label, if given, takes the style's colour.</summary>
    public static ThemedImage Button(Node node, ButtonStyle style, Text? label = null) => Plate(node, Style(style), label);

    /// <summary>An item frame of a rarity (0 none … 5 diamond) on the node: the base and the edge in one.</summary>
    public static ThemedImage Frame(Node node, Rarity rarity) => Frame(node, (int)rarity);

    public static ThemedImage Frame(Node node, int rarityFrame)
    {
        var image = ThemedOn(node);
        image.Clear(new LayeredArt(ArtCatalog.ItemBase(rarityFrame), ArtCatalog.ItemFrame(rarityFrame)));
        return image;
    }

    static ThemedImage Shape(Node node, ShapeStyle style)
    {
        var image = ThemedOn(node);
        image.Clear(new PanelArt(style));
        return image;
    }

    /// <summary>The node's themed image, added when it has none.</summary>
    public static ThemedImage ThemedOn(Node node)
    {
        if (node.GetComponent<ThemedImage>() is { } existing) return existing;
        if (node.GetComponent<Graphic>() is { } other)
            throw new InvalidOperationException($"'{node.Name}' already shows a {other.GetType().Name}");
        var image = node.AddComponent<ThemedImage>();
        image.Color = Color.White;
        return image;
    }

    /// <summary>Sets a text's size, colour and outline for its role.</summary>
    public static Text Label(Text text, TextRole role)
    {
        var (size, color) = role switch
        {
            TextRole.Display => (TextSize.Display, Colors.GoldLight),
            TextRole.Title => (TextSize.Title, Colors.GoldLight),
            TextRole.Heading => (TextSize.Heading, Colors.Text),
            TextRole.Body => (TextSize.Body, Colors.Text),
            TextRole.BodyOnLight => (TextSize.Body, Colors.TextDark),
            TextRole.Secondary => (TextSize.Small, Colors.TextSecondary),
            TextRole.Caption => (TextSize.Caption, Colors.TextMuted),
            TextRole.Number => (TextSize.Small, Colors.Text),
            TextRole.ButtonLabelOnGold => (TextSize.Body, LabelColor(ButtonStyle.Primary)),
            _ => (TextSize.Body, Colors.Text),
        };
        text.FontSize = size;
        text.Color = color;
        if (role is TextRole.Display or TextRole.Title or TextRole.Number && text.Node.GetComponent<Shadow>() == null)
        {
            var outline = text.Node.AddComponent<Outline>();
            // Wide and dark enough to carry light text over a light fill (a bar's "30/120" over its cyan).
            outline.EffectColor = new Color(10, 12, 22, 235);
            outline.EffectDistance = new Vector2(2f, -2f);
        }
        return text;
    }
}

/// <summary>Builders of themed nodes for the fluent UI builder.</summary>
public static class Themed
{
    /// <summary>A node with a panel look.</summary>
    public static UiBuilder Panel(string name, PanelStyle style)
    {
        var b = UI.Node(name);
        UiTheme.Panel(b.Node, style);
        return b;
    }

    /// <summary>A node with a button look (the button behaviour is added by the caller).</summary>
    public static UiBuilder Button(string name, ButtonStyle style)
    {
        var b = UI.Node(name);
        UiTheme.Button(b.Node, style);
        return b;
    }

    /// <summary>A themed image showing <paramref name="art"/> until a sprite replaces it.</summary>
    public static UiBuilder Image(string name, Art? art = null, bool raycast = false)
    {
        var b = UI.Node(name);
        var image = b.Node.AddComponent<ThemedImage>();
        image.Art = art;
        image.RaycastTarget = raycast;
        return b;
    }

    /// <summary>A text in a role's look.</summary>
    public static UiBuilder Label(string name, string text, TextRole role, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var b = UI.Text(name, text, alignment: alignment);
        UiTheme.Label(b.Node.GetComponent<Text>()!, role);
        return b;
    }
}
