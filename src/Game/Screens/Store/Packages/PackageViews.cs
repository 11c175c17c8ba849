/*
 * Builds the node trees of the package cell and the two purchase popups in code. Each build method
 * creates a root with its component attached, adds child nodes at fixed offsets, stores the ones
 * that change at run time in the component's fields, binds the clicks and returns the root. Texts
 * that depend on a purchase start empty and optional parts start inactive, so a tree shows nothing
 * useful until its component is filled, which the popups do in their Setup methods. Those methods
 * mostly null-check the fields, so a reference left unassigned here shows as a missing part rather
 * than an error.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Store.Packages;

// The package cell's tree: its card (plain, or gold-edged for important rows and energy), the reward icon or banner on
// the left, the title, limit and countdown in the middle, the price on a button at the right, the bonus ribbon over
// the corner and the sold-out veil over everything.
public sealed partial class PackageCell
{
    /// <summary>
    /// The offsets in Build are worked out for this size: the title ends at 160 + 220 = 380 and the
    /// right-anchored price button starts at 540 - 18 - 140 = 382. A narrower cell makes them
    /// overlap.
    /// </summary>
    public const float Width = 540, Height = 170;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(PackageCell)).Size(Width, Height).Node;
        var cell = ctx.Add<PackageCell>(root);
        // Order matters: index 0 is the plain card, which the background starts with, and index 1
        // the gold-edged one.
        cell.packageCellBgs =
        [
            new PanelArt(UiTheme.Style(PanelStyle.Card)),
            new PanelArt(UiTheme.Style(PanelStyle.Card) with { Edge = UiTheme.Colors.Gold, EdgeWidth = 2.5f, Top = UiTheme.Colors.Lighter(UiTheme.Colors.PanelTop, 0.08f) }),
        ];
        var bg = Themed.Image("BgImg", cell.packageCellBgs[0], raycast: true).Fill().Under(root).Node;
        cell.bgImg = bg.GetComponent<ThemedImage>();
        PopupParts.Tappable(bg, inScrollList: true);
        // The background and the price button both call the same OnClick, so a tap on either does
        // the same thing.
        Clicks.Bind(bg, cell.OnClick, cell);
        cell.iconHolder = UI.Node("IconHolder").Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(80, 0).Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Under(root).Node;
        // Shares its place with the icon holder: it spans 12 to 148, centred on the holder's x of
        // 80. It starts inactive so that the two don't cover each other.
        cell.mainImg = Themed.Image("MainImg").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(136, 136).Active(false).Under(root).Node.GetComponent<ThemedImage>();
        cell.titleText = Themed.Label("TitleText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(160, -18).Size(220, 44).Under(root).Node.GetComponent<Text>();
        // A long name shrinks to fit the 220 by 44 box, down to size 14, instead of running under
        // the price button.
        cell.titleText!.BestFit = true;
        cell.titleText.MinSize = 14;
        cell.limitCountText = Themed.Label("LimitCountText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(160, -66).Size(220, 34).Under(root).Node.GetComponent<Text>();
        var timer = UI.Node("TimerGroup").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(160, 16).Size(220, 36).Active(false).Under(root).Node;
        Themed.Image("Clock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "時")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(32, 32).Under(timer);
        // The inset of 40 clears the 32-wide clock and leaves a gap of 8.
        cell.timerText = Themed.Label("TimerText", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(40, 0, 0, 0).Under(timer).Node.GetComponent<Text>();
        cell.timerGroup = timer;

        // Sits 18 below the middle, so its top edge is 85 + 18 - 32 = 71 from the cell's top,
        // clear of the bonus ribbon that ends at 8 + 34 = 42.
        var price = Themed.Button("CostGroup", ButtonStyle.Primary).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-18, -18).Size(140, 64).Under(root).Node;
        cell.costGroup = price;
        PopupParts.Tappable(price, inScrollList: true);
        Clicks.Bind(price, cell.OnClick, cell);
        var row = UI.Row("PriceRow", spacing: 6, alignment: TextAnchor.MiddleCenter).Fill().Under(price).Node;
        cell.costIcon = Themed.Image("CostIcon").Size(40, 40).Under(row).Node.GetComponent<Image>();
        // The row sizes its children by preferred width: 40 + 6 + 80 = 126 fits the 140-wide
        // button.
        cell.costIcon!.Node.AddComponent<LayoutElement>().PreferredWidth = 40;
        cell.priceText = Themed.Label("PriceText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Size(80, 50).Under(row).Node.GetComponent<Text>();
        cell.priceText!.Node.AddComponent<LayoutElement>().PreferredWidth = 80;
        // Shrunk on its one line: fitted wrapped, a price in words (首次免費) broke inside it.
        cell.priceText.Wrap = false;
        cell.priceText.BestFit = true;
        cell.priceText.MinSize = 12;
        cell.layoutGroup = [row];

        var bonus = Themed.Panel("BonusGroup", PanelStyle.Header).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-8, -8).Size(150, 34).Active(false).Under(root).Node;
        cell.bonusText = Themed.Label("BonusText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(bonus).Node.GetComponent<Text>();
        cell.bonusGroup = bonus;

        // Added after the card's contents so that it covers them; the stamp is its child and
        // appears and hides with it.
        var sold = Themed.Panel("PurchasedGroup", PanelStyle.Dim).Fill().Active(false).Under(root).Node;
        // Where the price button stood, clear of the bonus ribbon above it.
        var stamp = Themed.Panel("Stamp", PanelStyle.Toast).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-18, -22).Size(140, 56).Under(sold).Node;
        Themed.Label("Label", Localization.Get("PackageCellSoldOut", "已售完"), TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(stamp);
        stamp.Rotation = -8;
        cell.purchasedGroup = sold;
        // Has the ribbon's exact position and size, to dim it. It hangs from the root, not the
        // veil, so it is switched separately; move or resize both together.
        cell.purchasedBonusGroup = Themed.Panel("PurchasedBonusGroup", PanelStyle.Dim).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-8, -8).Size(150, 34).Active(false).Under(root).Node;
        return root;
    }
}

public static class PackageStoreViews
{
    public static Node BuildConfirm(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<PackageConfirmPopup>(ctx, nameof(PackageConfirmPopup), 600, 640, "");
        // The popup's title doubles as the name text, so it is built empty and Setup writes the
        // purchase's name there.
        popup.nameText = title;
        // Setup shows this only when there is a banner path. The limit text below stays at 50 +
        // 150 + 6 = 206 either way, so nothing moves up without a banner.
        popup.banner = Themed.Image("Banner").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -50).Size(540, 150).Active(false).Under(panel).Node.GetComponent<ThemedImage>();
        popup.limitText = Themed.Label("LimitText", "", TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -206).Size(520, 34).Under(panel).Node.GetComponent<Text>();
        // Four columns take 4 × 130 + 3 × 8 = 544 of the 560 width.
        var holder = UI.Grid("RewardHolder", new Vector2(130, 180), new Vector2(8, 8), columns: 4).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -250).Size(560, 190)
            .Under(panel).Node;
        holder.GetComponent<GridLayoutGroup>()!.ChildAlignment = TextAnchor.UpperCenter;
        popup.rewardHolder = holder;
        // Setup instantiates this once per reward under the holder; without it the loop stops and
        // no reward is shown.
        popup.extensionSlot = StoreParts.Template(ctx, InjectedObjectID.ExtensionSlot, ExtensionSlot.Build);
        var confirm = PopupParts.BottomButton(panel, "ConfirmButton", "", ButtonStyle.Primary, 260, 76, 30);
        // The button's own label gives way to the cost row. First throws if the button has no
        // child named "Label", so this depends on the name BottomButton gives it.
        confirm.Children.First(c => c.Name == "Label").SetActive(false);
        var row = UI.Row("CostRow", spacing: 8, alignment: TextAnchor.MiddleCenter).Fill().Under(confirm).Node;
        popup.costIcon = Themed.Image("CostIcon").Size(44, 44).Under(row).Node.GetComponent<Image>();
        popup.costIcon!.Node.AddComponent<LayoutElement>().PreferredWidth = 44;
        popup.costText = Themed.Label("CostText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Size(140, 50).Under(row).Node.GetComponent<Text>();
        popup.costText!.Node.AddComponent<LayoutElement>().PreferredWidth = 140;
        // Setup has these rebuilt one frame after filling them: the holder gains slots and the
        // row's icon may be hidden.
        popup.layoutGroup = [holder, row];
        Clicks.Bind(confirm, popup.OnClickConfirm, popup);
        return root;
    }

    public static Node BuildSelection(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<PackageSelectionConfirmPopup>(ctx, nameof(PackageSelectionConfirmPopup), 600, 560, "");
        // Unlike the confirmation popup, the title is fixed here and the item's name has its own
        // text.
        title.Value = Localization.Get("PackageSelectionConfirmTitle", "購買");
        popup.iconHolder = UI.Node("IconHolder").Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(100, -140).Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Under(panel).Node;
        popup.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(180, -70).Size(380, 44).Under(panel).Node.GetComponent<Text>();
        Themed.Label("OwnedLabel", Localization.Get("PackageSelectionOwned", "擁有"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(180, -118).Size(80, 34).Under(panel);
        popup.ownedText = Themed.Label("OwnedText", "0", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(260, -118).Size(200, 34).Under(panel).Node.GetComponent<Text>();
        popup.descText = PopupParts.BodyText(panel, "DescText", 30, 290, 30, 200, TextRole.Secondary);
        var fieldHolder = UI.Node("FieldHolder").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 140).Height(170).Under(panel).Node;
        var (field, _) = CommonConfirmPopup.NumberField(fieldHolder);
        // Follow subscribes to this field to price each amount. Without it Follow returns early,
        // enoughCost stays false and confirming only alerts.
        popup.inputField = field;
        var costRow = UI.Row("CostRow", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 112).Height(44).Under(panel).Node;
        popup.costIcon = Themed.Image("CostIcon").Size(40, 40).Under(costRow).Node.GetComponent<Image>();
        popup.costIcon!.Node.AddComponent<LayoutElement>().PreferredWidth = 40;
        popup.costText = Themed.Label("CostText", "", TextRole.Number, TextAnchor.MiddleLeft).Size(160, 40).Under(costRow).Node.GetComponent<Text>();
        popup.costText!.Node.AddComponent<LayoutElement>().PreferredWidth = 160;
        // Rebuilt after each amount change while the popup is active, since the total's text
        // changes with it.
        popup.layoutGroup = [costRow];
        var confirm = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("PackageSelectionConfirm", "確定購買"), ButtonStyle.Primary, 260, 72, 28);
        Clicks.Bind(confirm, popup.OnClickConfirm, popup);
        return root;
    }
}
