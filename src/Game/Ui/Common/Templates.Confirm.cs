/*
 * Builds the framed popups: confirm, description, tabbed description, skin preview, unlock notice
 * and paged help. They share one path: PopupParts.Frame gives a root and a panel, the popup
 * component goes on the root, the visible parts go under the panel, and the component's fields and
 * click handlers are wired before the root is returned. CommonConfirmPopup.Build<T> carries the
 * confirm look for derived popups, which adjust the finished tree afterwards. Tabs and help pages
 * are not created here; their popups receive a UiTemplate to make them from.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Ui.Images;
using Game.Ui.Theme;

namespace Game.Ui.Common;

public partial class CommonConfirmPopup
{
    public static Node Build(TemplateContext ctx) => Build<CommonConfirmPopup>(ctx, "CommonConfirmPopup");

    /// <summary>The confirm popup's look, shared by the popups that derive from it.</summary>
    public static Node Build<T>(TemplateContext ctx, string name) where T : CommonConfirmPopup
    {
        var (root, panel) = PopupParts.Frame(name, 600, 380);
        // Attaches the derived type T, while the code below fills the fields T inherits from
        // CommonConfirmPopup. A popup deriving from it therefore needs no wiring of its own for
        // them.
        var popup = ctx.Add<T>(root);
        popup.popupTransform = panel;
        popup.titleText = PopupParts.Title(panel);

        // The text layout and the item layout below are alternatives within the same panel. This
        // one starts visible and the item group hidden.
        var normal = UI.Node("NormalGroup").Fill().Stretch(ContextInset, ContextBottom, ContextInset, ContextTop).Under(panel).Node;
        popup.normalGroup = normal;
        popup.contextext = PopupParts.BodyText(normal, "Context", 0, 0, 0, 0);

        var item = UI.Node("ItemGroup").Fill().Stretch(30, 112, 30, 52).Active(false).Under(panel).Node;
        popup.itemGroup = item;
        popup.itemIcon = CommonItemDetailPopup.Icon(ctx, item, new Vector2(10, -10), 1);
        // The left inset of 150 leaves room for the item icon.
        popup.tipsText = Themed.Label("Tips", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(100).InsetX(150, 0).Under(item).Node.GetComponent<Text>();
        var (field, input) = NumberField(item);
        popup.inputField = field;
        popup.itemUsageText = input;

        // Hidden at first; a popup that offers the reminder choice has to activate this group.
        var remind = UI.Node("ToggleGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 100).Height(44).Active(false).Under(panel).Node;
        var toggle = CommonSelectionPopup.BuildToggle(ctx);
        toggle.SetParent(remind);
        // Anchors and pivot are all put at the centre, so the position below is the offset of the
        // toggle's centre from the group's centre.
        toggle.AnchorMin = toggle.AnchorMax = toggle.Pivot = new Vector2(0.5f, 0.5f);
        toggle.AnchoredPosition = new Vector2(60, 0);
        // Replaces the text that came with the shared toggle; the toggle must contain a Text child
        // for this to work.
        toggle.GetComponentInChildren<Text>()!.Value = "今日不再提醒";
        popup.toggleGroup = remind;
        popup.remindToggle = toggle.GetComponent<Toggle>();

        var (confirm, cancel) = CommonSelectionPopup.ButtonRow(panel);
        popup.confirmBtn = confirm;
        popup.cancelBtn = cancel;
        popup.closeBtn = PopupParts.Close(panel);
        Clicks.Bind(confirm, popup.OnClickConfirmButton, popup);
        Clicks.Bind(cancel, popup.OnClickCancelButton, popup);
        // The close button goes to OnClose and not to the cancel handler, so code that must run on
        // both ways out can't live in OnClickCancelButton alone.
        Clicks.Bind(popup.closeBtn, popup.OnClose, popup);
        return root;
    }

    /// <summary>The amount field: minus, the amount in a well, plus and max; along the bottom of <paramref name="parent"/>.</summary>
    internal static (NumberSelectionField field, InputField input) NumberField(Node parent)
    {
        // Positions are offsets from the row's centre. Minus covers -178 to -122, the amount -115
        // to 55, plus 62 to 118 and max 140 to 240, so changing one width means moving its
        // neighbours.
        var row = UI.Node("NumberSelectionField").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 44).Height(64).Under(parent).Node;
        var field = row.AddComponent<NumberSelectionField>();
        var minus = Step(row, "Minus", "−", -150);
        var plus = Step(row, "Plus", "+", 90);
        var max = PopupParts.Button("Max", "最大", ButtonStyle.Secondary, 100, 56);
        max.AnchorMin = max.AnchorMax = new Vector2(0.5f, 0.5f);
        max.AnchoredPosition = new Vector2(190, 0);
        max.SetParent(row);
        var inputNode = UI.InputField("Amount", "", 28).Anchor(AnchorPreset.Center).Pos(-30, 0).Size(170, 56).Under(row).Node;
        // The input's own background is made transparent, so the themed well added next is what
        // shows.
        inputNode.GetComponent<Image>()!.Color = Color.Clear;
        // Moved to the first place among the children so that it lies behind the amount's text.
        UiTheme.Panel(UI.Node("Well").Fill().Under(inputNode).Node, PanelStyle.Inset).Node.SetAsFirstSibling();
        var input = FieldLook.ShowsOff(inputNode.GetComponent<InputField>()!);
        input.TextComponent!.Color = UiTheme.Colors.GoldLight;
        input.TextComponent.Alignment = TextAnchor.MiddleCenter;
        field.inputField = input;
        // The order matters: the next line picks minus, plus and max from this list by index.
        field.commonButtons = [minus.GetComponent<CommonButton>()!, plus.GetComponent<CommonButton>()!, max.GetComponent<CommonButton>()!];
        (field.minusButton, field.plusButton, field.maxButton) = (field.commonButtons[0], field.commonButtons[1], field.commonButtons[2]);
        // Wrapped in a lambda because the handler takes a step size; one tap changes the amount by
        // 1.
        Clicks.Bind(minus, () => field.OnClickMinus(1), field);
        Clicks.Bind(plus, () => field.OnClickAdd(1), field);
        Clicks.Bind(max, field.OnClickMax, field);
        return (field, input);
    }

    /// <summary>
    /// Makes a square 56-unit button for minus or plus, placed x units from the row's centre.
    /// </summary>
    static Node Step(Node row, string name, string glyph, float x)
    {
        var b = PopupParts.Button(name, glyph, ButtonStyle.Primary, 56, 56);
        b.AnchorMin = b.AnchorMax = new Vector2(0.5f, 0.5f);
        b.AnchoredPosition = new Vector2(x, 0);
        b.SetParent(row);
        return b;
    }
}

public partial class CommonDescriptionPopup
{
    /// <summary>The confirm popup's look showing its text group, with one button to close.</summary>
    public static new Node Build(TemplateContext ctx)
    {
        // The type argument selects the inherited generic builder; without it the call would mean
        // this method itself.
        var root = Build<CommonDescriptionPopup>(ctx, "CommonDescriptionPopup");
        var popup = root.GetComponent<CommonDescriptionPopup>()!;
        // Hidden, not removed, so the field and its click binding stay valid.
        popup.cancelBtn?.SetActive(false);
        // Long text reads from the top left at a fixed size. BestFit is switched off because it
        // would otherwise scale the text to its box and override FontSize.
        popup.contextext!.Alignment = TextAnchor.UpperLeft;
        popup.contextext.BestFit = false;
        popup.contextext.FontSize = UiTheme.TextSize.Small;
        return root;
    }
}

public partial class CommonMultiDescriptionPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame("CommonMultiDescriptionPopup", 640, 720);
        var popup = ctx.Add<CommonMultiDescriptionPopup>(root);
        popup.titleText = PopupParts.Title(panel);
        // The bar is 592 wide inside the 640 panel, enough for four full-width tabs: 4 × 140 plus
        // 3 gaps of 8 makes 584.
        var tabs = UI.Row("TabBar", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -60).Height(60).InsetX(24, 24).Under(panel).Node;
        popup.tabBarParent = tabs;
        // The menu sits on the same node that tabBarParent names, so tabs made from the template
        // belong under it.
        popup.selectMenu = tabs.AddComponent<SelectMenu>();
        popup.selectMenuCellPrefab = new UiTemplate("DescriptionTab", BuildTab);
        // The insets keep the text between the tab bar, which ends 120 below the panel's top, and
        // the button at the bottom.
        var text = PopupParts.BodyText(panel, "Content", 24, 110, 24, 134, TextRole.Secondary);
        text.Alignment = TextAnchor.UpperLeft;
        text.BestFit = false;
        text.Color = UiTheme.Colors.Text;
        popup.contentText = text;
        // Named as a confirm button, but it just closes the popup, through the same handler as the
        // corner button.
        var close = PopupParts.Button("ConfirmBtn", "確定", ButtonStyle.Primary);
        close.AnchorMin = close.AnchorMax = close.Pivot = new Vector2(0.5f, 0);
        close.AnchoredPosition = new Vector2(0, 24);
        close.SetParent(panel);
        Clicks.Bind(close, popup.OnClose, popup);
        Clicks.Bind(PopupParts.Close(panel), popup.OnClose, popup);
        return root;
    }

    /// <summary>A tab: a steel cell, gold when chosen.</summary>
    static Node BuildTab(TemplateContext ctx) => PopupParts.SelectTab("Tab", "", 140, 52).Node;
}

public partial class CharacterSkinPreviewPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame("CharacterSkinPreviewPopup", 600, 760);
        var popup = ctx.Add<CharacterSkinPreviewPopup>(root);
        popup.titleLabel = PopupParts.Title(panel);
        // The panel is laid out from the top down: the frame ends at 64 + 380 = 444, the first
        // description runs from 460 to 520, the second from 526 to 616, and the button starts at
        // 664. Making one part taller means moving those below it.
        var frame = Themed.Panel("PreviewFrame", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -64).Size(520, 380).Under(panel).Node;
        // The catalogue picture here is just the initial art; the image is kept in previewImg so
        // that it can be replaced.
        popup.previewImg = Themed.Image("Preview", ArtCatalog.For("SkinIcon", "skinIcon_1205_1")).Fill().Stretch(8, 8, 8, 8).Under(frame).Node.GetComponent<ThemedImage>();
        var rare = Themed.Panel("Rare", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12, -12).Size(110, 40).Under(frame).Node;
        popup.rareLabel = Themed.Label("RareLabel", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(rare).Node.GetComponent<Text>();
        popup.descriptionLabel_1 = Themed.Label("Desc1", "", TextRole.Body, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -460).Height(60).InsetX(40, 40).Under(panel).Node.GetComponent<Text>();
        popup.descriptionLabel_2 = Themed.Label("Desc2", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -526).Height(90).InsetX(40, 40).Under(panel).Node.GetComponent<Text>();
        var detail = PopupParts.Button("DetailBtn", "查看詳情", ButtonStyle.Primary, 240, 70);
        detail.AnchorMin = detail.AnchorMax = detail.Pivot = new Vector2(0.5f, 0);
        detail.AnchoredPosition = new Vector2(0, 26);
        detail.SetParent(panel);
        // The field holds the CommonButton component, while the click is bound to its node.
        popup.detailBtn = detail.GetComponent<CommonButton>();
        Clicks.Bind(detail, popup.OnClickDetailBtn, popup);
        Clicks.Bind(PopupParts.Close(panel), popup.OnClose, popup);
        return root;
    }
}

public partial class ProcessUnlockPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame("ProcessUnlockPopup", 560, 460);
        var popup = ctx.Add<ProcessUnlockPopup>(root);
        // The title is fixed, so no reference to it is kept in the popup.
        PopupParts.Title(panel).Value = "新功能開放";
        // Added before the function image, so the glow lies behind it. At 300 across it is twice
        // the emblem's size and shows as a halo around it.
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, 40).Size(300, 300).Under(panel);
        popup.functionImage = Themed.Image("FunctionImage", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "開", UiTheme.Colors.TextOnGold))
            .Anchor(AnchorPreset.Center).Pos(0, 50).Size(150, 150).Under(panel).Node.GetComponent<ThemedImage>();
        popup.functionName = Themed.Label("FunctionName", "", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -60).Size(480, 50).Under(panel).Node.GetComponent<Text>();
        var go = PopupParts.Button("RedirectBtn", "前往", ButtonStyle.Confirm, 220, 70);
        go.AnchorMin = go.AnchorMax = go.Pivot = new Vector2(0.5f, 0);
        go.AnchoredPosition = new Vector2(0, 26);
        go.SetParent(panel);
        popup.redirectBtn = go.GetComponent<CommonButton>();
        Clicks.Bind(PopupParts.Close(panel), popup.OnClose, popup);
        return root;
    }
}

public partial class HelpInfoPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame("HelpInfoPopup", 640, 860);
        var popup = ctx.Add<HelpInfoPopup>(root);
        popup.titleText = PopupParts.Title(panel);
        // Scrolls sideways only, one page at a time in view. The view ends 110 above the panel's
        // bottom, and the button there reaches up to 88.
        var view = UI.ScrollView("PageView", vertical: false, horizontal: true).Anchor(AnchorPreset.Center).Pos(0, 10).Size(580, 660).Under(panel).Node;
        // First among the view's children, so the pages are drawn over it.
        Themed.Panel("Well", PanelStyle.Inset).Fill().Under(view).Node.SetAsFirstSibling();
        popup.uiPageView = view.AddComponent<UIPageView>();
        // The page view works on the ScrollRect of its own node and is given it explicitly.
        popup.uiPageView.scrollRect = view.GetComponent<ScrollRect>();
        popup.helpInfoPopupPageCellPrefab = new UiTemplate(InjectedObjectID.HelpInfoPopupPageCell, HelpInfoPopupPageCell.Build);
        // Takes the place of the pages over the same area, 30 narrower on each side, and stays
        // hidden until it is needed.
        popup.noPagesText = Themed.Label("NoPagesText", "", TextRole.Body, TextAnchor.UpperLeft).Anchor(AnchorPreset.Center).Pos(0, 10).Size(520, 600)
            .Active(false).Under(panel).Node.GetComponent<Text>();
        popup.noPagesText!.Wrap = true;
        var detail = PopupParts.Button("DescriptionPopupBtn", "詳細說明", ButtonStyle.Secondary, 220, 64);
        detail.AnchorMin = detail.AnchorMax = detail.Pivot = new Vector2(0.5f, 0);
        detail.AnchoredPosition = new Vector2(0, 24);
        detail.SetParent(panel);
        // This field keeps the node, not its CommonButton, which allows the whole button to be
        // shown or hidden.
        popup.descriptionPopupBtn = detail;
        Clicks.Bind(detail, popup.OnClickDetailButton, popup);
        Clicks.Bind(PopupParts.Close(panel), popup.OnClose, popup);
        return root;
    }
}

public partial class HelpInfoPopupPageCell
{
    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Image("HelpInfoPopupPageCell", Color.White).Size(580, 660).Node;
        // Matches the 580 width of the help popup's view, so one page fills it exactly; change the
        // two together.
        node.AddComponent<LayoutElement>().PreferredWidth = 580;
        var cell = node.AddComponent<HelpInfoPopupPageCell>();
        // Both options are set in the initializer, so they hold before the component is attached
        // to the node.
        var image = node.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = true });
        // Pictures of other proportions are fitted inside the 580 by 660 page instead of being
        // stretched.
        node.GetComponent<Image>()!.PreserveAspect = true;
        image.ui1 = node.GetComponent<Image>();
        cell.image = image;
        return node;
    }
}
