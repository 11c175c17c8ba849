using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Ui.Theme;
using R3;
using Game.Ui;

namespace Game.Ui.Common;

/// <summary>The parts of the common popups' templates: the framed panel with its title ribbon, buttons and their wiring.</summary>
static class PopupParts
{
    /// <summary>A full-screen popup root (the full-page close button goes under it) with a framed panel in the middle.</summary>
    public static (Node root, Node panel) Frame(string name, float width, float height, PanelStyle style = PanelStyle.Dark)
    {
        var root = UI.Node(name).Fill().Node;
        var panel = Themed.Panel("Popup", style).Anchor(AnchorPreset.Center).Size(width, height).Under(root).Node;
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        return (root, panel);
    }

    /// <summary>A framed popup with its component, its title and its close button.</summary>
    public static (Node root, Node panel, T popup, Text title) Titled<T>(TemplateContext ctx, string name, float width, float height, string title) where T : PopupContainerBase
    {
        var (root, panel) = Frame(name, width, height);
        var popup = ctx.Add<T>(root);
        var text = Title(panel);
        text.Value = title;
        Close(panel, popup);
        return (root, panel, popup, text);
    }

    /// <summary>A button centred along the bottom of <paramref name="panel"/>, <paramref name="bottom"/> above its edge.</summary>
    public static Node BottomButton(Node panel, string name, string label, ButtonStyle style, float width = 240, float height = 70, float bottom = 26)
    {
        var button = Button(name, label, style, width, height);
        button.AnchorMin = button.AnchorMax = button.Pivot = new System.Numerics.Vector2(0.5f, 0);
        button.AnchoredPosition = new System.Numerics.Vector2(0, bottom);
        button.SetParent(panel);
        return button;
    }

    /// <summary>A tab of a tab bar: a steel button with its label, gold when current.</summary>
    public static TabBarCell TextTab(string name, string label, float width, float height)
    {
        var node = UI.Node(name).Size(width, height).Node;
        node.AddComponent<LayoutElement>().PreferredWidth = width;
        var normal = Themed.Button("Normal", ButtonStyle.Secondary).Fill().Under(node).Node;
        normal.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var selected = Themed.Button("Selected", ButtonStyle.Primary).Fill().Active(false).Under(node).Node;
        var text = Themed.Label("Label", label, TextRole.ButtonLabel, TextAnchor.MiddleCenter).Fill().Under(node).Node.GetComponent<Text>()!;
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = UiTheme.TextSize.Body;
        return Tab(node, normal, selected, text);
    }

    /// <summary>A choice of a select menu: a steel tab with its label, gold when chosen.</summary>
    public static SelectMenuCell SelectTab(string name, string label, float width, float height)
    {
        var node = UI.Node(name).Size(width, height).Node;
        node.AddComponent<LayoutElement>().PreferredWidth = width;
        var normal = Themed.Button("Normal", ButtonStyle.Secondary).Fill().Under(node).Node;
        normal.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var selected = Themed.Button("Selected", ButtonStyle.Primary).Fill().Active(false).Under(node).Node;
        selected.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var cell = node.AddComponent<SelectMenuCell>();
        cell.OnNormalGo = normal;
        cell.OnSelectImage = selected;
        cell.normalText = TabLabel(normal, label, TextRole.ButtonLabel);
        cell.onSelectText = TabLabel(selected, label, TextRole.ButtonLabelOnGold);
        return cell;
    }

    static Text TabLabel(Node parent, string label, TextRole role)
    {
        var text = Themed.Label("Label", label, role, TextAnchor.MiddleCenter).Fill().Stretch(6, 0, 6, 0).Under(parent).Node.GetComponent<Text>()!;
        text.BestFit = true;
        text.MinSize = 12;
        text.MaxSize = UiTheme.TextSize.Body;
        return text;
    }

    /// <summary>A tall tab: an emblem over its label on a card, gold when current.</summary>
    public static Node IconTab(string name, string label, string glyph, MaskShape shape, Color color, float width, float height)
    {
        var node = UI.Node(name).Size(width, height).Node;
        node.AddComponent<LayoutElement>().PreferredHeight = height;
        var normal = Themed.Panel("Normal", PanelStyle.Card).Fill().Under(node).Node;
        normal.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var selected = Themed.Panel("Selected", PanelStyle.Header).Fill().Active(false).Under(node).Node;
        selected.GetComponent<ThemedImage>()!.RaycastTarget = true;
        Themed.Image("Icon", new EmblemArt(shape, color, UiTheme.Colors.Darker(color, 0.5f), glyph)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -12).Size(60, 60).Under(node);
        var text = Themed.Label("Label", label, TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(34).Under(node).Node.GetComponent<Text>()!;
        Tab(node, normal, selected, text);
        return node;
    }

    /// <summary>Makes <paramref name="node"/> a tab that swaps its normal and selected looks, its label dark on gold when current.</summary>
    public static TabBarCell Tab(Node node, Node normal, Node selected, Text text)
    {
        var cell = node.AddComponent<TabBarCell>();
        cell.isChangeImage = true;
        cell.seletedImage = selected;
        cell.normalImage = normal;
        cell.text = text;
        cell.selectedColor = UiTheme.Colors.TextOnGold;
        cell.normalColor = UiTheme.Colors.Text;
        cell.blockColor = UiTheme.Colors.TextOff;
        return cell;
    }

    /// <summary>The gold title ribbon across the top of a panel, and its text.</summary>
    public static Text Title(Node panel, string name = "Title")
    {
        var ribbon = Themed.Panel("TitleRibbon", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -6).Size(360, 58).Under(panel).Node;
        var text = Themed.Label(name, "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Stretch(16, 0, 16, 0).Under(ribbon).Node.GetComponent<Text>()!;
        text.FontSize = UiTheme.TextSize.Heading;
        text.BestFit = true;
        text.MinSize = 16;
        text.MaxSize = UiTheme.TextSize.Heading;
        return text;
    }

    /// <summary>A button of a style with its label (at the body size unless <paramref name="fontSize"/> is given).</summary>
    public static Node Button(string name, string label, ButtonStyle style, float width = 200, float height = 70, float fontSize = 0)
    {
        var node = Themed.Button(name, style).Size(width, height).Node;
        var image = node.GetComponent<ThemedImage>()!;
        image.RaycastTarget = true;
        var text = Themed.Label("Label", label, TextRole.ButtonLabel, TextAnchor.MiddleCenter).Fill().Under(node).Node.GetComponent<Text>()!;
        if (fontSize > 0) text.FontSize = fontSize;
        UiTheme.Button(node, style, text);
        node.AddComponent(new CommonButton { scaler = true, image = image, buttonText = text });
        return node;
    }

    /// <summary>
    /// Makes a node that already has its look (a panel, a card) a common button. A cell of a scrolling list
    /// lets drags scroll the list, ignores taps while it glides, and picks again at once (choosing is idempotent).
    /// </summary>
    public static CommonButton Tappable(Node node, bool inScrollList = false)
    {
        var image = node.GetComponent<ThemedImage>();
        if (image != null) image.RaycastTarget = true;
        return node.AddComponent(new CommonButton { scaler = !inScrollList, image = image, dragScrollRect = inScrollList, needCooldown = !inScrollList });
    }

    /// <summary>The round close button in the panel's top-right corner.</summary>
    public static Node Close(Node panel)
    {
        var node = Button("CloseBtn", "✕", ButtonStyle.Close, 56, 56);
        node.AnchorMin = node.AnchorMax = node.Pivot = new System.Numerics.Vector2(1, 1);
        node.AnchoredPosition = new System.Numerics.Vector2(14, 14);
        node.SetParent(panel);
        return node;
    }

    /// <summary>The round close button in the panel's top-right corner, closing <paramref name="popup"/>.</summary>
    public static CommonButton Close(Node panel, PopupContainerBase popup)
    {
        var node = Close(panel);
        Clicks.Bind(node, popup.OnClose, popup);
        return node.GetComponent<CommonButton>()!;
    }

    /// <summary>A scrolling body text inside a recessed well.</summary>
    public static Text BodyText(Node parent, string name, float left, float bottom, float right, float top, TextRole role = TextRole.Body)
    {
        var well = Themed.Panel(name + "Well", PanelStyle.Inset).Fill().Stretch(left, bottom, right, top).Under(parent).Node;
        var text = Themed.Label(name, "", role, TextAnchor.MiddleCenter).Fill().Stretch(20, 14, 20, 14).Under(well).Node.GetComponent<Text>()!;
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = UiTheme.TextSize.Body;
        return text;
    }
}

/// <summary>Binds the click of a template's button to a handler, for the owner's lifetime.</summary>
public static class Clicks
{
    public static void Bind(Node? button, Action handler, Component owner)
    {
        if (button?.GetComponent<CommonButton>() is { } common) common.OnClickAction.Subscribe(_ => handler()).AddTo(owner);
        else if (button?.GetComponent<Button>() is { } b) b.OnClick.Subscribe(_ => handler()).AddTo(owner);
        else button?.GetOrAddComponent<ObservablePointerTrigger>().OnPointerClickAsObservable().Subscribe(_ => handler()).AddTo(owner);
    }
}
