/*
 * Builds the reward, item source, selection and level-up popups, the bar for a newly opened
 * system, and the floating power gain. Each Build attaches a controller to the root and then fills
 * its fields, and buttons are bound to the controller's methods once both exist.
 * CommonSelectionPopup also supplies the toggle that the settings rows reuse, and LevelUpPopup
 * places two bars made by GameSystemReqiureLevelBar. Parts that depend on data, such as reward
 * slots, toggles and stat lines, are left as templates to be made later.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Ui.Theme;

namespace Game.Ui.Common;

public partial class CommonRewardPopup
{
    /// <summary>A gold-edged panel whose grid of reward slots sets its height, with a title ribbon and a glow behind.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("CommonRewardPopup").Fill().Node;
        var popup = ctx.Add<CommonRewardPopup>(root);
        // The glow is added before the panel so that it lies behind it, and it is larger, 760 by
        // 560 against 640 by 290, so that it shows around the edges.
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Size(760, 560).Under(root);
        var panel = Themed.Panel("Popup", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(640, 290).Under(root).Node;
        // The dark style is copied before the gold edge is set, so other dark panels keep their
        // own edge.
        panel.GetComponent<ThemedImage>()!.Art = new PanelArt(UiTheme.Style(PanelStyle.Dark) with { Edge = UiTheme.Colors.Gold, EdgeWidth = 2.5f });
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        popup.popup = panel;
        popup.titleText = PopupParts.Title(panel);
        // Four cells of 140 with three gaps of 8 make exactly the width of 584. Only the height
        // follows the content: up to four rewards take 190 units, and a fifth starts a second row
        // and makes it 398. Change the cell size, gap, columns and width together.
        var slots = UI.Grid("RewardSlot", new Vector2(140, 190), new Vector2(8, 8), columns: 4).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -62).Size(584, 190)
            .Fit(FitMode.Unconstrained, FitMode.PreferredSize).Under(panel).Node;
        slots.GetComponent<GridLayoutGroup>()!.ChildAlignment = TextAnchor.UpperCenter;
        popup.RewardSlot = slots;
        popup.layoutGroup = [slots];
        // The hint is fixed to the panel's bottom edge and hangs 14 units below it, so it moves
        // down by itself when the panel grows.
        popup.borderLine = Themed.Label("TapToClose", "點擊空白處關閉", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, -14).Size(400, 30).Under(panel).Node;
        popup.extensionSlot = new UiTemplate(InjectedObjectID.ExtensionSlot, ExtensionSlot.Build);
        return root;
    }
}

public partial class CommonRedirectPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame("CommonRedirectPopup", 600, 470);
        var popup = ctx.Add<CommonRedirectPopup>(root);
        var title = PopupParts.Title(panel);
        title.Value = "獲取途徑";
        // At full scale the icon has 140 units between its left edge at 36 and the item name at
        // 176.
        popup.itemIconController = CommonItemDetailPopup.Icon(ctx, panel, new Vector2(36, -80), 1);
        popup.itemName = Themed.Label("ItemName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(176, -86).Size(380, 40).Under(panel).Node.GetComponent<Text>();
        Themed.Label("OwnedLabel", "擁有", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(176, -132).Size(80, 34).Under(panel);
        popup.itemAmount = Themed.Label("ItemAmount", "0", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(240, -132).Size(200, 34).Under(panel).Node.GetComponent<Text>();
        popup.itemAmount!.Color = UiTheme.Colors.GoldLight;
        popup.itemDesc = PopupParts.BodyText(panel, "ItemDesc", 32, 150, 32, 214, TextRole.Secondary);
        // No data names an item's sources: the popup titled with them says there are none rather than listing nothing.
        Themed.Label("NoSource", Game.Core.Localization.Get("item_source_none", "暫無獲取途徑"), TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom)
            .Pivot(0.5f, 0).Pos(0, 106).Height(36).InsetX(32, 32).Under(panel);
        // The confirm button has nothing to confirm here: it calls the same OnClose as the corner
        // button, so both ways out run the same code.
        var close = PopupParts.Button("ConfirmBtn", "確定", ButtonStyle.Primary);
        close.AnchorMin = close.AnchorMax = close.Pivot = new Vector2(0.5f, 0);
        close.AnchoredPosition = new Vector2(0, 24);
        close.SetParent(panel);
        Clicks.Bind(close, popup.OnClose, popup);
        Clicks.Bind(PopupParts.Close(panel), popup.OnClose, popup);
        return root;
    }
}

public partial class CommonSelectionPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame("CommonSelectionPopup", 600, 480);
        var popup = ctx.Add<CommonSelectionPopup>(root);
        popup.popupTransform = panel;
        popup.titleText = PopupParts.Title(panel);
        // The bottom inset of 110 keeps the group clear of the button row, which covers 26 to 98
        // units above the panel's bottom edge.
        var normal = UI.Node("NormalGroup").Fill().Stretch(30, 110, 30, 60).Under(panel).Node;
        popup.normalGroup = normal;
        popup.contentText = Themed.Label("Content", "", TextRole.Body, TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(60).Under(normal).Node.GetComponent<Text>();
        // The insets leave room for the 60-unit message above and the 34-unit tips line below. At
        // the built size the well is 200 high, or 176 inside its padding: three toggles need 168
        // and fit, while four would need 226.
        var toggles = Themed.Panel("ToggleGroup", PanelStyle.Inset).Fill().Stretch(0, 40, 0, 70).Under(normal).Node;
        toggles.AddComponent(new VerticalLayoutGroup { Spacing = 6, Padding = new Padding(16, 16, 12, 12), ControlChildWidth = true, ChildForceExpandWidth = true });
        popup.toggleGroup = toggles;
        popup.tipsText = Themed.Label("Tips", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(34).Under(normal).Node.GetComponent<Text>();
        // A second body for the popup, which starts hidden while the normal group is shown. It
        // fills the whole panel without insets, so its content would lie over the title and
        // buttons if not placed with care.
        popup.itemGroup = UI.Node("ItemGroup").Fill().Active(false).Under(panel).Node;
        popup.checkboxPrefab = new UiTemplate("SelectionToggle", BuildToggle);
        // Only the cancel button is kept in a field. The confirm button is reached through the
        // click binding made here.
        var (confirm, cancel) = ButtonRow(panel);
        popup.cancelBtn = cancel;
        Clicks.Bind(confirm, popup.OnClickConfirmButton, popup);
        Clicks.Bind(cancel, popup.OnClose, popup);
        return root;
    }

    /// <summary>One toggle: a rounded box with a gold check, and its label.</summary>
    internal static Node BuildToggle(TemplateContext ctx)
    {
        var node = UI.Node("Toggle").Size(500, 52).Node;
        // The preferred height tells a layout group how tall the toggle is, matching the node's
        // own 52 units.
        node.AddComponent<LayoutElement>().PreferredHeight = 52;
        var box = Themed.Panel("Box", PanelStyle.Inset).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(6, 0).Size(40, 40).Under(node).Node;
        // Both the box and the label catch taps, so a tap on the words flips the toggle as well as
        // a tap on the box.
        box.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var check = Themed.Image("Checkmark", new MaskArt(MaskShape.Check, UiTheme.Colors.GoldLight)).Fill().Stretch(4, 4, 4, 4).Under(box).Node;
        Themed.Label("Label", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(60, 0, 0, 0).Under(node).Node.GetComponent<Text>()!.RaycastTarget = true;
        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = box.GetComponent<ThemedImage>();
        toggle.Checkmark = check.GetComponent<ThemedImage>();
        return node;
    }

    /// <summary>The confirm and cancel buttons side by side at the bottom of a panel.</summary>
    internal static (Node confirm, Node cancel) ButtonRow(Node panel, string confirmLabel = "確定", string cancelLabel = "取消")
    {
        var row = UI.Row("Buttons", spacing: 40, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 26).Height(72).Under(panel).Node;
        // The order of adding sets the order on screen, so cancel stands left of confirm. The
        // returned pair is the other way round, confirm first; keep that in mind when unpacking
        // it.
        var cancel = PopupParts.Button("CancelBtn", cancelLabel, ButtonStyle.Secondary);
        cancel.SetParent(row);
        var confirm = PopupParts.Button("ConfirmBtn", confirmLabel, ButtonStyle.Primary);
        confirm.SetParent(row);
        return (confirm, cancel);
    }
}

public partial class LevelUpPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("LevelUpPopup").Fill().Node;
        var popup = ctx.Add<LevelUpPopup>(root);
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, 150).Size(700, 400).Under(root);
        var panel = Themed.Panel("Popup", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(600, 270).Under(root).Node;
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;
        popup.popup = panel;
        // With its pivot at the bottom, the banner stands 4 units above the panel's top edge and
        // takes no room from the rows inside.
        Themed.Label("Banner", "等級提升", TextRole.Display, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, 4).Size(500, 70).Under(panel);
        Line(panel, "Level", -40, out popup.currentLevelText, out popup.newLevelText);
        Line(panel, "Ap", -96, out popup.currentApText, out popup.newApText);
        Themed.Label("TapToClose", "點擊空白處關閉", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, -14).Size(400, 30).Under(panel);
        // The tip starts shown and the two bars below start hidden. They use the same lower part
        // of the panel, so showing them together would make them overlap.
        popup.noUnlockTips = Themed.Label("NoUnlockTips", "更多玩法即將開放", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 24).Height(34).Under(panel).Node;
        // The first bar covers 150 to 214 units below the panel's top, so the second, at 222,
        // leaves a gap of 8.
        popup.gameSystemReqiureLevelBar1 = Bar(ctx, panel, -150);
        popup.gameSystemReqiureLevelBar2 = Bar(ctx, panel, -222);
        return root;
    }

    /// <summary>
    /// Makes one row of old value, arrow and new value, and hands both texts out so that the caller
    /// can store them straight in its fields. The name also picks the caption: "Level" gets the
    /// level caption and any other name gets the stamina one, so a third kind of row needs its own
    /// case.
    /// </summary>
    static void Line(Node panel, string name, float y, out Text? from, out Text? to)
    {
        var row = Themed.Panel(name + "Row", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(48).InsetX(40, 40).Under(panel).Node;
        Themed.Label(name + "Label", name == "Level" ? "等級" : "體力", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 0, 0).Under(row);
        // In a row 520 units wide the old value ends at 220, the arrow covers 272 to 288 and the
        // new value starts at 300. The two numbers align towards the arrow, so they stay close to
        // it whatever their length.
        from = Themed.Label("Current" + name, "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(120, 0, 300, 0).Under(row).Node.GetComponent<Text>();
        Themed.Image("Arrow", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.Center).Pos(20, 0).Size(16, 16).Under(row);
        to = Themed.Label("New" + name, "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(300, 0, 20, 0).Under(row).Node.GetComponent<Text>();
        to!.Color = UiTheme.Colors.Positive;
    }

    /// <summary>
    /// Stretches the bar across the panel with 80 units taken off its width, which is 520 in a
    /// panel of 600 and lines up with the rows above. The bar comes back hidden and has to be
    /// activated once it has something to show.
    /// </summary>
    static GameSystemReqiureLevelBar Bar(TemplateContext ctx, Node panel, float y)
    {
        var node = GameSystemReqiureLevelBar.Build(ctx);
        node.AnchorMin = new Vector2(0, 1);
        node.AnchorMax = new Vector2(1, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(0, y);
        node.SizeDelta = new Vector2(-80, 64);
        node.SetParent(panel);
        node.SetActive(false);
        return node.GetComponent<GameSystemReqiureLevelBar>()!;
    }
}

public partial class GameSystemReqiureLevelBar
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("GameSystemReqiureLevelBar", PanelStyle.Card).Size(520, 64).Node;
        var bar = ctx.Add<GameSystemReqiureLevelBar>(root);
        Themed.Image("Icon", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "新", UiTheme.Colors.TextOnGold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(8, 0).Size(52, 52).Under(root);
        // The name above, the description below, each on one line of its own box: a long text shrinks to fit, never
        // wraps into the other.
        bar.titleText = OneLine(Themed.Label("Title", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(70, 32, 140, 6).Under(root).Node.GetComponent<Text>()!, 16);
        // The description covers 6 to 30 units above the bottom of the 64-unit bar and the title
        // 32 to 58, so they stay 2 units apart. Both end 140 units from the right, before the
        // level text.
        bar.descriptionText = OneLine(Themed.Label("Description", "", TextRole.Caption, TextAnchor.MiddleLeft).Fill().Stretch(70, 6, 140, 34).Under(root).Node.GetComponent<Text>()!, 12);
        var level = Themed.Label("RequireLevel", "", TextRole.Secondary, TextAnchor.MiddleRight).Fill().Stretch(384, 0, 14, 0).Under(root).Node.GetComponent<Text>()!;
        level.Color = UiTheme.Colors.GoldLight;
        bar.reqiureLevelText = level;
        return root;
    }

    /// <summary>
    /// Keeps a text on one line and lets it shrink to minSize but not grow. The largest size is
    /// read from the text's current font size, so any change to that size must come before this
    /// call.
    /// </summary>
    static Text OneLine(Text text, float minSize)
    {
        text.Wrap = false;
        text.MaxSize = text.FontSize;
        text.MinSize = minSize;
        text.BestFit = true;
        return text;
    }
}

public partial class FormationLevelUpEffect
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("FormationLevelUpEffect").Anchor(AnchorPreset.Center).Size(420, 60).Node;
        var effect = ctx.Add<FormationLevelUpEffect>(root);
        // The panel and its texts sit in a child that starts fully faded out, so nothing is seen
        // until the effect raises this fade group, which is stored below.
        var core = UI.Node("BattlePower").Size(420, 64).Fade(0).Under(root).Node;
        // The gains float over the page for a moment: taps go through them to the page's controls below.
        Themed.Panel("Bg", PanelStyle.Toast).Fill().Under(core).Node.GetComponent<ThemedImage>()!.RaycastTarget = false;
        Themed.Image("Icon", ArtCatalog.For("ItemIcon", "CurrencyIcon_power")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(50, 50).Under(core);
        // The total ends at 250 units in the 420-unit panel, where the gain starts, so the two
        // boxes meet without overlapping. The gain is aligned to the right edge.
        effect.battlePowerTMP = Themed.Label("Power", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(70, 0, 170, 0).Under(core).Node.GetComponent<Text>();
        effect.battlePowerTMP!.FontSize = UiTheme.TextSize.Heading;
        effect.battlePowerAddTMP = Themed.Label("PowerAdd", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(250, 0, 18, 0).Under(core).Node.GetComponent<Text>();
        effect.battlePowerAddTMP!.FontSize = UiTheme.TextSize.Heading;
        effect.battlePowerAddTMP.Color = UiTheme.Colors.Positive;
        effect.battlePowerCore = core.GetComponent<FadeGroup>();
        // The builder ignores its context because a line is made of plain nodes without a
        // controller. No field keeps the line's text, so whoever makes a line has to find the text
        // in it. Each line also starts fully faded out.
        effect.cellPrefab = new UiTemplate("StatLine", _ =>
        {
            var line = UI.Node("StatLine").Size(320, 40).Fade(0).Node;
            Themed.Panel("Bg", PanelStyle.Toast).Fill().Under(line).Node.GetComponent<ThemedImage>()!.RaycastTarget = false;
            Themed.Label("Text", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(line);
            return line;
        });
        return root;
    }
}
