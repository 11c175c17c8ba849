/*
 * Builds the month-card tab's nodes in code and hands them to the components that run it.
 * BuildPage makes the page and calls Build once per card; Build calls Row for each reward line and
 * stores the nodes in the new cell's fields. No card setting or record is read here: prices,
 * amounts and days left stay blank until MonthlyCardPage.Setup passes each cell its row. The cell
 * skips a null field without an error, so a node left unassigned here simply never updates.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Store.MonthCard;

// The month-card tab: the notice bar on top and the two cards below it, each a card with its artwork (a crest in the
// card's colour), the not-purchased side (instant, daily and total rewards, the price button) and the activated side
// (the daily reward, the days left, the claim button or the claimed stamp).
public sealed partial class MonthlyCardCell
{
    public const float Width = 556, Height = 470;

    public static Node BuildPage(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MonthlyCardPage)).Fill().Node;
        var page = ctx.Add<MonthlyCardPage>(root);
        var notice = Themed.Panel("NoticeBar", PanelStyle.Toast).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(52).InsetX(6, 14).Under(root).Node;
        Themed.Label("NoticeText", Localization.Get("MonthlyCardPageNotice", "月卡購買後立即獲得鑽石，之後每日登入再領"), TextRole.Secondary).Fill().Stretch(12, 0, 12, 0).Under(notice);
        page.noticeBar = notice;
        var column = UI.Column("Cards", spacing: 22, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchAll).Stretch(0, 10, 8, 84).Under(root).Node;
        // MonthlyCardPage.Setup picks the cell by card type: NORMAL goes to this one, any other
        // type to the deluxe one.
        page.normalMonthlyCard = Build(ctx, column, "NormalMonthlyCard", UiTheme.Colors.Info, "月");
        page.deluxeMonthlyCard = Build(ctx, column, "DeluxeMonthlyCard", UiTheme.Colors.Gold, "尊");
        return root;
    }

    static MonthlyCardCell Build(TemplateContext ctx, Node parent, string name, Color color, string glyph)
    {
        var root = Themed.Panel(name, PanelStyle.Card).Size(Width, Height).Under(parent).Node;
        // The column lays its children out by preferred size, so the height is given here as well
        // as in Size; two cards and the gap take 470 + 22 + 470 = 962.
        root.AddComponent<LayoutElement>().PreferredHeight = Height;
        var cell = ctx.Add<MonthlyCardCell>(root);
        Themed.Image("CardArt", new EmblemArt(MaskShape.Shield, color, UiTheme.Colors.Darker(color, 0.5f), glyph)).Anchor(AnchorPreset.TopLeft).Pos(24, -20).Size(120, 140).Under(root);
        // The name alone decides the title: anything but NormalMonthlyCard gets the second key and
        // its fallback text. The title is set once, and the cell's Setup does not touch it.
        var key = name == "NormalMonthlyCard" ? "MonthCard_MC1" : "MonthCard_MC2";
        StoreSubViews.Label(root, "CardName", Localization.Get(key, name == "NormalMonthlyCard" ? "普通月卡" : "尊爵月卡"), TextRole.Title, AnchorPreset.TopLeft, 168, -24, 360, 56, TextAnchor.MiddleLeft);

        var buy = UI.Node("NotPurchasedGroup").Fill().Under(root).Node;
        cell.notPurchasedGroup = buy;
        cell.instantRewardRow = Row(buy, "Instant", Localization.Get("MonthlyCardInstantReward", "立即獲得"), -90);
        cell.dailyRewardRow = Row(buy, "Daily", Localization.Get("MonthlyCardDailyReward", "每日領取"), -150);
        cell.totalRewardRow = Row(buy, "Total", Localization.Get("MonthlyCardTotalReward", "共可獲得"), -210);
        // The handler belongs to the cell and reads its setting and page at the tap, so it can be
        // wired before Setup has run; until then a tap returns early.
        var price = StoreSubViews.Button(buy, "PurchaseButton", "", ButtonStyle.Primary, AnchorPreset.Bottom, 0, 28, 260, 76, cell.OnClickPurchaseButton, cell);
        // The button's own label would lie under the icon and amount of the price row, so it is
        // switched off. First throws if the button has no child named Label.
        price.Children.First(c => c.Name == "Label").SetActive(false);
        var priceRow = UI.Row("PriceRow", spacing: 6, alignment: TextAnchor.MiddleCenter).Fill().Under(price).Node;
        cell.priceIcon = Themed.Image("PriceIcon").Size(40, 40).Under(priceRow).Node.GetComponent<Image>();
        cell.priceIcon!.Node.AddComponent<LayoutElement>().PreferredWidth = 40;
        cell.priceText = Themed.Label("PriceText", "", TextRole.ButtonLabelOnGold).Size(120, 56).Under(priceRow).Node.GetComponent<Text>();
        cell.priceText!.Node.AddComponent<LayoutElement>().PreferredWidth = 120;
        cell.purchaseButton = price;

        // Starts hidden, so a fresh card shows its not-purchased side until SetupUI is given a
        // status.
        var active = UI.Node("ActivatedGroup").Fill().Active(false).Under(root).Node;
        cell.activatedGroup = active;
        cell.activatedDailyRewardRow = Row(active, "ActivatedDaily", Localization.Get("MonthlyCardDailyReward", "每日領取"), -70);
        cell.activatedRemainCountText = StoreSubViews.Label(active, "RemainCountText", "", TextRole.Heading, AnchorPreset.Top, 0, -250, 480, 48);
        cell.claimButton = StoreSubViews.Button(active, "ClaimButton", Localization.Get("MonthlyCardClaim", "領取"), ButtonStyle.Confirm, AnchorPreset.Bottom, 0, 28, 260, 76,
            cell.OnClickClaimButton, cell);
        // Shares the bottom spot with the claim button; SetupUI shows one of the two, by whether
        // today's reward was claimed.
        var claimed = Themed.Panel("ClaimedGroup", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pos(0, 32).Size(260, 70).Active(false).Under(active).Node;
        Themed.Label("Label", Localization.Get("MonthlyCardClaimed", "今日已領取"), TextRole.Heading).Fill().Under(claimed);
        cell.claimedGroup = claimed;
        return cell;
    }

    // One reward line: its caption, then an icon and an amount per reward (the card's cell fills them in).
    static Node Row(Node parent, string name, string caption, float y)
    {
        // The line sits 90 below the y passed in: -90, -150 and -210 become -180, -240 and -300.
        // The inner rewards node is what gets returned, because the cell destroys all children of
        // that node on each Setup and the caption must survive. It has 500 - 150 = 350 of width,
        // and three rewards of 112 with two gaps of 4 take 344.
        var row = UI.Node(name + "Row").Anchor(AnchorPreset.Top).Pos(10, y - 90).Size(500, 56).Under(parent).Node;
        StoreSubViews.Label(row, "Caption", caption, TextRole.Secondary, AnchorPreset.Left, 0, 0, 140, 44, TextAnchor.MiddleLeft);
        // Room for three rewards side by side (the gold card's total: gems, a red pocket and stamina).
        return UI.Row(name + "Rewards", spacing: 4, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchAll).Stretch(150, 0, 0, 0).Under(row).Node;
    }
}
