/*
 * Creates the node trees of the triggered packages' tab and popup and stores the nodes in the
 * component fields that the Setup methods fill. Tab and popup each make their own frame and a
 * holder node, then put the same TriggerPackageContent into it. The content is built bare: texts,
 * icons and the picture arrive when its Setup is called with a package, so Build has to run first.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;

namespace Game.Screens.Store.TriggerPackage;

// The triggered packages' tab: the package tabs across the top (only for several) and the content below. The content:
// the banner (a ribbon in the offer's red with the first reward, under the downloaded picture), the countdown, the
// rewards, the talk box and the price button. The popup holds one content in a framed panel.
public sealed partial class TriggerPackage
{
    /// <summary>
    /// The bar starts inactive and without cells, because Setup makes one per package and shows the
    /// bar only for more than one. The selection starts at null, so assigning the first cell there
    /// is a change that reaches SwitchPage(0).
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TriggerPackage)).Fill().Node;
        var page = ctx.Add<TriggerPackage>(root);
        var tabs = UI.Row("TabBar", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(60).InsetX(6, 14).Active(false).Under(root).Node;
        page.tabBar = tabs.AddComponent<TabBar>();
        page.tabBar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        page.tabContainer = tabs;
        // The top inset of 90 clears the bar, which ends at 14 + 60 = 74; it stays the same while
        // the bar is hidden.
        var holder = UI.Node("ContentHolder").Fill().Stretch(6, 10, 14, 90).Under(root).Node;
        page.content = TriggerPackageContent.Build(ctx, holder);
        return root;
    }
}

public sealed partial class TriggerPackageContent
{
    static readonly Color Offer = Color.Hex("#C2453E");

    /// <summary>
    /// The component is added before the button, which binds its OnClickPurchase. The blocks stand
    /// at fixed distances from the top, so a taller one needs those below it moved: countdown 290
    /// to 340, rewards 360 to 490, talk box 510 to 620, button 650 to 730.
    /// </summary>
    public static TriggerPackageContent Build(TemplateContext ctx, Node parent)
    {
        var root = Themed.Panel(nameof(TriggerPackageContent), PanelStyle.Dark).Fill().Under(parent).Node;
        var content = ctx.Add<TriggerPackageContent>(root);
        var banner = Themed.Panel("FallbackBanner", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -12).Height(260).InsetX(12, 12).Under(root).Node;
        banner.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Lighter(Offer, 0.15f), Bottom = UiTheme.Colors.Darker(Offer, 0.55f), Radius = 16,
            Edge = UiTheme.Colors.Gold, EdgeWidth = 3 });
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight.Fade(0.5f))).Anchor(AnchorPreset.Left).Pos(40, 0).Size(220, 220).Under(banner);
        content.fallbackIconHolder = StoreSubViews.Holder(banner, "FirstReward", AnchorPreset.Left, 90, 0, 120);
        StoreSubViews.Label(banner, "OfferText", Localization.Get("TriggerPackage_Banner", "限時特惠"), TextRole.Display, AnchorPreset.Right, -30, 20, 260, 80);
        content.fallbackBanner = banner;
        // Added after the glow and the first reward, so it covers them once loaded; its clear art
        // lets them show until then. Loading on awake is off because the path is known only in
        // Setup, which calls LoadTex.
        var picture = Themed.Image("BannerImage", new MaskArt(MaskShape.Circle, Color.Clear)).Fill().Under(banner).Node;
        content.bannerImage = picture.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, ui1 = picture.GetComponent<ThemedImage>() });
        var timer = Themed.Panel("CountdownGroup", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pos(0, -290).Size(420, 50).Under(root).Node;
        content.countdownText = Themed.Label("CountdownText", "", TextRole.Number).Fill().Under(timer).Node.GetComponent<Text>();
        var rewards = UI.Row("RewardHolder", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pos(0, -360).Size(520, 130).Under(root).Node;
        content.rewardHolder = rewards;
        var talk = Themed.Panel("TalkBox", PanelStyle.Bubble).Anchor(AnchorPreset.Top).Pos(0, -510).Size(500, 110).Under(root).Node;
        content.talkText = Themed.Label("TalkText", "", TextRole.Body).Fill().Stretch(20, 10, 20, 10).Under(talk).Node.GetComponent<Text>();
        content.talkText!.BestFit = true;
        content.talkText.MinSize = 14;
        var buy = StoreSubViews.Button(root, "PurchaseButton", "", ButtonStyle.Primary, AnchorPreset.Top, 0, -650, 280, 80, content.OnClickPurchase, content);
        // The cost row takes the place of the button's own text. First throws when no child is
        // named Label, so this depends on the name StoreSubViews.Button gives it.
        buy.Children.First(c => c.Name == "Label").SetActive(false);
        var row = UI.Row("CostRow", spacing: 6, alignment: TextAnchor.MiddleCenter).Fill().Under(buy).Node;
        content.costIcon = UI.Node("CostIcon").Size(44, 44).Under(row).Node;
        content.costIcon.AddComponent<LayoutElement>().PreferredWidth = 44;
        content.costText = Themed.Label("CostText", "", TextRole.ButtonLabelOnGold).Size(120, 56).Under(row).Node.GetComponent<Text>();
        content.costText!.Node.AddComponent<LayoutElement>().PreferredWidth = 120;
        content.purchaseButton = buy;
        // Setup changes the contents of both rows, and RebuildAtFrameEnd goes through this array
        // to lay them out again.
        content.layoutGroup = [rewards, row];
        return content;
    }
}

public sealed partial class TriggerPackagePopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(TriggerPackagePopup), 620, 770);
        var popup = ctx.Add<TriggerPackagePopup>(root);
        // Insets of 8 leave 770 − 16 = 754 in height, enough for the content, whose button ends at
        // 730.
        var holder = UI.Node("ContentHolder").Fill().Stretch(8, 8, 8, 8).Under(panel).Node;
        popup.content = TriggerPackageContent.Build(ctx, holder);
        PopupParts.Close(panel, popup);
        return root;
    }
}
