using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>The parts every full-screen page shares: its night ground and the top bar with the back button and the title.</summary>
public static class PageParts
{
    public const float HeaderHeight = 96;

    /// <summary>A page root with its ground: the night gradient behind everything, which also takes the taps the page does not use.</summary>
    public static Node Root(string name)
    {
        Node root = UI.Node(name).Stretch();
        var ground = Themed.Panel("Ground", PanelStyle.Dark).Fill().Under(root).Node;
        var image = ground.GetComponent<ThemedImage>()!;
        image.Art = new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Night, Bottom = UiTheme.Colors.NightDeep, Radius = 0 });
        image.RaycastTarget = true;
        return root;
    }

    /// <summary>The top bar: a back button that goes back like the device's key, and the page title in a gold ribbon.</summary>
    public static Text Header(Node root, PageContainer page, string title)
    {
        var bar = Themed.Panel("Header", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(HeaderHeight).Under(root).Node;
        bar.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.PanelTop, Bottom = UiTheme.Colors.Night, Radius = 0, Edge = UiTheme.Colors.GoldDark, EdgeWidth = 0,
            Shadow = UiTheme.Colors.Shadow, ShadowSize = 12, ShadowOffset = new(0, -6),
        });
        Themed.Panel("Rule", PanelStyle.Header).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(3).Under(bar);
        var back = PopupParts.Button("BackButton", "◀", ButtonStyle.Secondary, 76, 64);
        back.AnchorMin = back.AnchorMax = back.Pivot = new System.Numerics.Vector2(0, 0.5f);
        back.AnchoredPosition = new System.Numerics.Vector2(18, 0);
        back.SetParent(bar);
        Clicks.Bind(back, page.OnBackBtnClicked, page);
        var text = Themed.Label("TitleText", title, TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(112, 0).Size(420, 64).Under(bar).Node.GetComponent<Text>()!;
        return text;
    }
}
