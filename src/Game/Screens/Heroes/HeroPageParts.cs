using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

/// <summary>The parts the collection pages share: the top bar with its back button and the figure chips on it.</summary>
public static class HeroPageParts
{
    /// <summary>The top bar of a collection page: the back button and the page's name; returns the bar for its chips.</summary>
    public static Node TopBar(Node root, string title, Action onBack, Component owner)
    {
        var top = Themed.Panel("TopBar", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, 0).Height(108).Under(root).Node;
        UiTheme.Panel(top, PanelStyle.Dark).Art = new PanelArt(UiTheme.Style(PanelStyle.Dark) with { Radius = 0, Top = UiTheme.Colors.Night.WithAlpha(0.95f), Bottom = UiTheme.Colors.PanelBottom.WithAlpha(0.9f) });
        Themed.Panel("GoldRule", PanelStyle.Header).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(3).Under(top);
        Button(top, "BackBtn", "◀", ButtonStyle.Close, new Vector2(72, 72), new Vector2(0, 0.5f), new Vector2(16, 0), onBack, owner);
        var name = Themed.Label("PageTitle", title, TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(102, 0).Size(190, 60).Under(top).Node.GetComponent<Text>()!;
        name.BestFit = true;
        name.MinSize = 18;
        name.MaxSize = UiTheme.TextSize.Title;
        return top;
    }

    /// <summary>A figure chip on the top bar (an icon and a number, with a plus button when given), right-aligned at <paramref name="right"/>.</summary>
    public static Text Chip(Node top, string name, Node icon, float right, float width, Action? onPlus, Component owner)
    {
        var chip = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(right, 0).Size(width, 52).Under(top).Node;
        var iconNode = icon;
        iconNode.AnchorMin = iconNode.AnchorMax = new Vector2(0, 0.5f);
        iconNode.Pivot = new Vector2(0, 0.5f);
        iconNode.AnchoredPosition = new Vector2(6, 0);
        iconNode.SetParent(chip);
        var text = Themed.Label("Value", "0", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(48, 0, onPlus != null ? 50 : 14, 0).Under(chip).Node.GetComponent<Text>()!;
        text.FontSize = UiTheme.TextSize.Body;
        text.Color = UiTheme.Colors.GoldLight;
        if (onPlus != null)
        {
            Button(chip, "PlusBtn", "+", ButtonStyle.Primary, new Vector2(40, 40), new Vector2(1, 0.5f), new Vector2(-6, 0), onPlus, owner, UiTheme.TextSize.Heading);
        }
        return text;
    }

    /// <summary>A button of a style at an anchor point of <paramref name="parent"/> (its pivot there too), bound to <paramref name="onClick"/> for the owner's lifetime.</summary>
    public static Node Button(Node parent, string name, string label, ButtonStyle style, Vector2 size, Vector2 anchor, Vector2 position, Action onClick,
        Component owner, float fontSize = 0)
    {
        var button = PopupParts.Button(name, label, style, size.X, size.Y, fontSize);
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.AnchoredPosition = position;
        button.SetParent(parent);
        Clicks.Bind(button, onClick, owner);
        return button;
    }
}
