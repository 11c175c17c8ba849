using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Guild;

/// <summary>A guild's emblem, with the change marker the news page shows to those who may change it.</summary>
public sealed class GuildIcon : Component
{
    public CommonButton? button;
    public Image? icon;
    public Node? changeIcon;

    /// <summary>Gives the emblem its tap; until then it is a picture that takes none.</summary>
    public void Setup(Action onClickAction)
    {
        if (button == null) return;
        button.RemoveAllListeners();
        button.onClick += onClickAction;
        button.Enabled = true;
    }

    public void SetGuildIcon(int index) => Show(index, icon);

    /// <summary>Emblem <paramref name="index"/> in an image; a number outside the twelve shows the blank placeholder.</summary>
    public static void Show(int index, Image? image)
    {
        if (image == null) return;
        if (index is >= 0 and < GuildRules.IconCount) UiSprites.Load(UserGuildManager.GuildIconAtlas, GuildRules.IconSprite(index), image);
        else if (image is ThemedImage themed) themed.Clear(ArtCatalog.GuildEmblemPlaceholder);
    }

    public static GuildIcon Build(Node parent, float size, string name = "GuildIcon")
    {
        var root = UI.Node(name).Size(size, size).Under(parent).Node;
        var widget = root.AddComponent<GuildIcon>();
        var image = Themed.Image("Icon", ArtCatalog.GuildEmblemPlaceholder, raycast: true).Fill().Under(root).Node.GetComponent<ThemedImage>()!;
        widget.icon = image;
        widget.button = PopupParts.Tappable(root);
        widget.button.image = image;
        widget.button.Enabled = false;
        var marker = Themed.Panel("ChangeIcon", PanelStyle.Header).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Size(size * 0.34f, size * 0.34f).Active(false).Under(root).Node;
        Themed.Label("Glyph", "✎", TextRole.ButtonLabelOnGold).Fill().Under(marker);
        widget.changeIcon = marker;
        return widget;
    }
}

/// <summary>One emblem to choose in the create and change-icon popups; its id is the emblem number.</summary>
public sealed class GuildIconSelectCell : SelectMenuCell
{
    public Node? inUseGroup;
    public Image? guildIcon;

    public void Setup(int id) => this.id = id;

    public void SetInUse(bool inUse) => inUseGroup?.SetActive(inUse);

    public static readonly Vector2 Size = new(110, 110);

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(GuildIconSelectCell), PanelStyle.Inset).Size(Size.X, Size.Y).Node;
        root.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var cell = root.AddComponent<GuildIconSelectCell>();
        cell.guildIcon = Themed.Image("Icon", ArtCatalog.GuildEmblemPlaceholder).Fill().Stretch(10, 10, 10, 10).Under(root).Node.GetComponent<ThemedImage>();
        cell.OnSelectImage = Themed.Image("Selected", ArtCatalog.Selection).Fill().Active(false).Under(root).Node;
        var inUse = Themed.Panel("InUseGroup", PanelStyle.Header).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(26).Active(false).Under(root).Node;
        var label = Themed.Label("InUseText", Localization.Get("GuildChangeIconPopupInUse", "使用中"), TextRole.ButtonLabelOnGold).Fill().Under(inUse).Node.GetComponent<Text>()!;
        label.FontSize = UiTheme.TextSize.Small;
        cell.inUseGroup = inUse;
        return root;
    }
}

/// <summary>The pieces the guild screens' templates are laid out from.</summary>
static class GuildViews
{
    public static Text Text(Node parent, string name, float x, float y, float width, float height = 36, TextRole role = TextRole.Body,
        TextAnchor align = TextAnchor.MiddleLeft, AnchorPreset anchor = AnchorPreset.TopLeft)
    {
        var text = Themed.Label(name, "", role, align).Anchor(anchor).Pivot(anchor == AnchorPreset.Top ? 0.5f : anchor is AnchorPreset.TopRight or AnchorPreset.Right ? 1 : 0, 0.5f)
            .Pos(x, y).Size(width, height).Under(parent).Node.GetComponent<Text>()!;
        text.RichText = true;
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = role == TextRole.Heading ? UiTheme.TextSize.Heading : UiTheme.TextSize.Body;
        return text;
    }

    /// <summary>A caption and its value on one line (the value's text is returned).</summary>
    public static Text Field(Node parent, string name, string caption, float x, float y, float width, float captionWidth = 84)
    {
        var label = Text(parent, name + "Caption", x, y, captionWidth, 34, TextRole.Secondary);
        label.Value = caption;
        return Text(parent, name, x + captionWidth, y, width - captionWidth, 34, TextRole.Body);
    }

    public static CommonButton Button(Node parent, string name, string label, ButtonStyle style, float x, float y, float width = 200, float height = 64,
        AnchorPreset anchor = AnchorPreset.Center)
    {
        var node = PopupParts.Button(name, label, style, width, height);
        var b = UI.Node("x").Anchor(anchor).Node;
        node.AnchorMin = b.AnchorMin;
        node.AnchorMax = b.AnchorMax;
        node.AnchoredPosition = new Vector2(x, y);
        node.SetParent(parent);
        return node.GetComponent<CommonButton>()!;
    }

    /// <summary>An input box with its hint, taking at most <paramref name="limit"/> characters.</summary>
    public static InputField Input(Node parent, string name, string hint, int limit, float x, float y, float width, float height, bool multiLine = false)
    {
        var node = UI.InputField(name, hint, UiTheme.TextSize.Body, multiLine ? LineType.MultiLineNewline : LineType.SingleLine, limit)
            .Anchor(AnchorPreset.Top).Pos(x, y).Size(width, height).Under(parent).Node;
        node.GetComponent<Image>()!.Color = Color.Clear;
        UiTheme.Panel(UI.Node("Well").Fill().Under(node).Node, PanelStyle.Inset).Node.SetAsFirstSibling();
        var input = FieldLook.ShowsOff(node.GetComponent<InputField>()!);
        input.TextComponent!.Color = UiTheme.Colors.Text;
        if (multiLine) input.TextComponent.Wrap = true;
        return input;
    }

    /// <summary>A popup's typed text to its action; an empty one is refused by the alert inside the popup.</summary>
    public static void ConfirmText(UIManager uiManager, Node popup, InputField? input, Action<string>? action)
    {
        var text = input?.Value ?? "";
        if (string.IsNullOrEmpty(text))
        {
            uiManager.ShowAlert(Localization.Get("GuildPostRecruitmentPopupInputEmptyAlert"), 2, popup);
            return;
        }
        action?.Invoke(text);
    }

    /// <summary>A group shown when a list is empty: its text in the middle of the list's place.</summary>
    public static Node Empty(Node parent, string name, string text, float y = 0)
    {
        var group = UI.Node(name).Anchor(AnchorPreset.Center).Pos(0, y).Size(480, 80).Active(false).Under(parent).Node;
        Themed.Label("Text", text, TextRole.Secondary).Fill().Under(group);
        return group;
    }

    /// <summary>A list of rows of one width, centred in <paramref name="parent"/> and <paramref name="y"/> below its middle.</summary>
    public static Game.Ui.Lists.UIScrollModule List(TemplateContext ctx, Node parent, string name, Vector2 view, Vector2 cell, float y = 0, float spacing = 10)
    {
        var list = Game.Ui.Lists.UIScrollModule.Build(ctx, name, view, cell, new Vector2(0, spacing), new Padding((int)((view.X - cell.X) / 2), 0, 6, 6));
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = new Vector2(0, y);
        list.Node.SetParent(parent);
        return list;
    }

    /// <summary>The currency bar at the right end of a page's top bar.</summary>
    public static CurrencyNavbar? HeaderCurrencies(TemplateContext ctx, Node header)
    {
        var currencies = CurrencyNavbar.Build(ctx);
        currencies.AnchorMin = currencies.AnchorMax = currencies.Pivot = new Vector2(1, 0.5f);
        currencies.AnchoredPosition = new Vector2(-12, 0);
        currencies.SizeDelta = new Vector2(300, 64);
        currencies.SetParent(header);
        return currencies.GetComponent<CurrencyNavbar>();
    }

    /// <summary>A row's panel of a size, its content laid out by the caller.</summary>
    public static Node Row(string name, Vector2 size) => Themed.Panel(name, PanelStyle.Card).Size(size.X, size.Y).Node;
}
