/*
 * Builds the node trees of the check-in popup, page and day card, and fills the fields that the
 * running code writes to. Both screens hand their board a countdown text and a list of cells,
 * placed by the shared SevenDaysLoginLayout, which in turn calls the card's own Build seven times.
 * The order of that list matters, because the board pairs the cell at index i with the setting at
 * index i. Day, price and time texts start empty and the state buttons start hidden; SetData on
 * the board and on each cell fills them later.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.DailyRewards;

// The check-in screens' trees: the countdown over seven day cards (four, then three), the page with a
// banner and the exchange store button. Each card stacks its four buttons in one place; one shows.
public sealed partial class SevenDaysLoginPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<SevenDaysLoginPopup>(ctx, nameof(SevenDaysLoginPopup), 680, 730, Localization.Get("SevenDaysLogin_Title", "七日登入"));
        var subtitle = Themed.Label("Subtitle", Localization.Get("SevenDaysLogin_Desc", "新手七天，每天登入領取好禮"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -48).Height(36).InsetX(24, 24).Under(panel).Node.GetComponent<Text>()!;
        subtitle.Color = UiTheme.Colors.Text;
        // The board skips its countdown update while this text is null, so the time shows only
        // because it is assigned here.
        popup.board.remainTimeText = SevenDaysLoginLayout.Countdown(panel, -92);
        // Fills the list the board already owns. The countdown starts at -92 and is 44 high, so it
        // ends at -136 and leaves 12 above the cards. Two rows take 262 + 14 + 262 = 538 and end
        // at -686 in a panel 730 high.
        SevenDaysLoginLayout.Cells(ctx, panel, -148, popup.board.rewardCells);
        return root;
    }
}

public sealed partial class SevenDaysLoginPage
{
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(SevenDaysLoginPage));
        // The page component is added first because the header, the board's fields and the store
        // button below all need it.
        var page = ctx.Add<SevenDaysLoginPage>(root);
        page.pageSignature = PageSignature.SevenDaysLoginPage;
        PageParts.Header(root, page, Localization.Get("SevenDaysLogin_Title", "七日登入"));

        var banner = Themed.Panel("Banner", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 16)
            .Height(200).InsetX(20, 20).Under(root).Node;
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, 30).Size(520, 200).Under(banner);
        Themed.Image("Emblem", new EmblemArt(MaskShape.Star, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "7", UiTheme.Colors.TextOnGold))
            .Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(90, 10).Size(130, 130).Under(banner);
        Themed.Label("BannerTitle", Localization.Get("SevenDaysLogin_BannerTitle", "新手七日簽到"), TextRole.Display, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(176, -24).Size(480, 60).Under(banner);
        Themed.Label("BannerText", Localization.Get("SevenDaysLogin_Desc", "新手七天，每天登入領取好禮"), TextRole.Secondary, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(178, -88).Size(480, 34).Under(banner);
        // The left offset of 176 lines the countdown up with the banner title. It runs from -136
        // to -180, inside the banner's height of 200.
        page.board.remainTimeText = SevenDaysLoginLayout.Countdown(banner, -136, 176);

        // The banner starts 16 below the header and is 200 high, so it ends at 216; starting the
        // cards at 250 leaves 34 between them. At a scale of 1.1 a row of four is 693 wide instead
        // of 630.
        SevenDaysLoginLayout.Cells(ctx, root, -PageParts.HeaderHeight - 250, page.board.rewardCells, 1.1f);

        var store = PopupParts.BottomButton(root, "RedirectButton", Localization.Get("SevenDaysLogin_Store", "兌換商店"), ButtonStyle.Secondary, 280, 76, 48);
        Clicks.Bind(store, page.OnClickRedirectButton, page);
        return root;
    }
}

/// <summary>The parts the check-in page and popup share.</summary>
static class SevenDaysLoginLayout
{
    /// <summary>
    /// Sizes before scaling. A row of four takes 4 × 150 + 3 × 10 = 630, which must fit the popup's
    /// width of 680. Gap is the space between columns only; the rows are 14 apart.
    /// </summary>
    public const float CellWidth = 150, CellHeight = 262, Gap = 10;

    /// <summary>The countdown line: a clock badge, its caption and the time left.</summary>
    public static Text Countdown(Node parent, float y, float left = -1)
    {
        var row = Themed.Panel("RemainTime", PanelStyle.Inset).Pivot(0.5f, 1).Size(420, 44).Under(parent).Node;
        // A left of 0 or more sets the line's left edge at that offset; the default of -1 centres
        // it under the parent instead.
        if (left >= 0) new UiBuilder(row).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(left, y);
        else new UiBuilder(row).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, y);
        Themed.Image("Clock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "時"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(8, 0).Size(34, 34).Under(row);
        // The badge ends at 8 + 34 = 42, so the caption starts at 50 to clear it.
        Themed.Label("RemainCaption", Localization.Get("SevenDaysLogin_Remain", "活動剩餘"), TextRole.Secondary, TextAnchor.MiddleLeft)
            .Fill().Stretch(50, 0, 200, 0).Under(row);
        var text = Themed.Label("RemainTimeText", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(150, 0, 16, 0).Under(row).Node.GetComponent<Text>()!;
        text.FontSize = UiTheme.TextSize.Body;
        text.Color = UiTheme.Colors.GoldLight;
        return text;
    }

    /// <summary>Seven day cards under <paramref name="parent"/>: four in the first row, three centred in the second.</summary>
    public static void Cells(TemplateContext ctx, Node parent, float top, List<SevenDaysLoginRewardCell> cells, float scale = 1)
    {
        for (int i = 0; i < 7; i++)
        {
            // Indexes 0 to 3 fill the first row and 4 to 6 the second; index 5, for example, gives
            // row 1, column 1.
            int row = i / 4, inRow = row == 0 ? 4 : 3, col = row == 0 ? i : i - 4;
            // Centres each row on x = 0. At scale 1 the step is 160: four cards sit at -240, -80,
            // 80 and 240, and three at -160, 0 and 160.
            float x = (col - (inRow - 1) / 2f) * (CellWidth + Gap) * scale;
            // The second row lies 262 + 14 = 276 lower, times the scale.
            float y = top - row * (CellHeight + 14) * scale;
            var cell = SevenDaysLoginRewardCell.Build(ctx);
            cell.Name = "DayCell" + i;
            // Anchor and pivot are both top centre, so x counts from the parent's middle and y
            // from its top edge to the card's top edge.
            cell.AnchorMin = cell.AnchorMax = new Vector2(0.5f, 1);
            cell.Pivot = new Vector2(0.5f, 1);
            cell.AnchoredPosition = new Vector2(x, y);
            // The card is scaled by the same factor as its offsets, so cards and gaps grow
            // together and do not overlap.
            cell.LocalScale = new Vector2(scale, scale);
            cell.SetParent(parent);
            // Appended in day order, as the board looks up settings by list index.
            cells.Add(cell.GetComponent<SevenDaysLoginRewardCell>()!);
        }
    }
}

public sealed partial class SevenDaysLoginRewardCell
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("SevenDaysLoginRewardCell", PanelStyle.Card).Size(SevenDaysLoginLayout.CellWidth, SevenDaysLoginLayout.CellHeight).Node;
        var cell = ctx.Add<SevenDaysLoginRewardCell>(root);
        var ribbon = Themed.Panel("DayRibbon", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -8).Height(38).InsetX(10, 10).Under(root).Node;
        cell.dayText = Themed.Label("DayText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(ribbon).Node.GetComponent<Text>();
        cell.dayText!.FontSize = UiTheme.TextSize.Small;
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, 14).Size(130, 130).Under(root);
        var icon = ItemIconController.Build(ctx);
        // Centred on the card and raised by 14, the same point as the glow behind it.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.AnchoredPosition = new Vector2(0, 14);
        icon.SetParent(root);
        cell.rewardIcon = icon.GetComponent<ItemIconController>();

        // The four state buttons share one spot at the foot of the card, and the cell's Show turns
        // on the one that matches the state.
        cell.notClaimButton = Button(root, "NotClaimButton", Localization.Get("SevenDaysLogin_NotClaim", "未達成"), ButtonStyle.Disabled);
        cell.claimButton = Button(root, "ClaimButton", Localization.Get("SevenDaysLogin_Claim", "領取"), ButtonStyle.Confirm);
        cell.lateClaimButton = Button(root, "LateClaimButton", "", ButtonStyle.Primary);
        // Looked up before the price label is added under the same button, so the search cannot
        // return the price text.
        var late = cell.lateClaimButton.GetComponentInChildren<Text>()!;
        late.Value = Localization.Get("SevenDaysLogin_LateClaim", "補領");
        // Keeps 60 free on the right for the gem and the price: the price takes 4 to 34 from the
        // right edge and the gem 34 to 58.
        new UiBuilder(late.Node).Stretch(8, 0, 60, 0);
        late.Alignment = TextAnchor.MiddleRight;
        Themed.Image("GemIcon", ArtCatalog.For("ItemIcon", "GEM")).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-34, 0).Size(24, 24).Under(cell.lateClaimButton);
        cell.lateClaimPriceText = Themed.Label("LatePrice", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Right).Pivot(1, 0.5f)
            .Pos(-4, 0).Size(30, 40).Under(cell.lateClaimButton).Node.GetComponent<Text>();
        cell.lateClaimPriceText!.FontSize = UiTheme.TextSize.Caption;
        cell.claimedButton = Button(root, "ClaimedButton", Localization.Get("SevenDaysLogin_Claimed", "已領取"), ButtonStyle.Disabled);
        // As a child of the claimed button, the stamp shows and hides with it, though it sits 150
        // above the button's centre, beside the reward icon.
        Themed.Image("Stamp", new LayeredArt(new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)), new MaskArt(MaskShape.Check, Color.White, share: 0.62f)))
            .Anchor(AnchorPreset.Center).Pos(44, 150).Size(46, 46).Under(cell.claimedButton);
        // The claimed and not-claimable buttons only display a state: they are disabled and get no
        // click handler.
        cell.claimedButton.GetComponent<CommonButton>()!.SetEnable(false);
        cell.notClaimButton.GetComponent<CommonButton>()!.SetEnable(false);

        Clicks.Bind(cell.claimButton, cell.OnClickClaimButton, cell);
        Clicks.Bind(cell.lateClaimButton, cell.OnClickLateClaimButton, cell);
        return root;
    }

    /// <summary>
    /// Makes one state button at the bottom centre of the card, 12 above its edge. At 128 wide in a
    /// card of 150 it leaves 11 on each side. It starts hidden, or all four would lie on top of
    /// each other until the first Tick.
    /// </summary>
    static Node Button(Node cell, string name, string label, ButtonStyle style)
    {
        var b = PopupParts.Button(name, label, style, 128, 52, UiTheme.TextSize.Small);
        b.AnchorMin = b.AnchorMax = b.Pivot = new Vector2(0.5f, 0);
        b.AnchoredPosition = new Vector2(0, 12);
        b.SetParent(cell);
        b.SetActive(false);
        return b;
    }
}
