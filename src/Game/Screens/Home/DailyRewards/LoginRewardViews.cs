/*
 * Builds the node trees of the login reward page, its day cell and the popup, and stores in their
 * components the nodes that the other halves of these partial classes fill. Each Build only lays
 * out: header texts, dates and rewards stay empty until Setup runs on the component. The page
 * keeps the day cell as a template that LoadRewards instantiates on every redraw, while the popup
 * creates a fixed row of icons once and Setup refills them. Both screens share MonthBanner and
 * leave its placing to the caller.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.DailyRewards;

// The login reward screens' trees. The page: the month banner over a seven-column calendar in a well.
// The popup: the month and period over a row of the coming days' rewards, today's marked in gold.
public sealed partial class LoginRewardPage
{
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(LoginRewardPage));
        var page = ctx.Add<LoginRewardPage>(root);
        page.pageSignature = PageSignature.LoginRewardPage;
        PageParts.Header(root, page, Localization.Get("LoginReward_Title", "每月簽到"));

        var banner = MonthBanner(root, out page.monthText, out page.monthTextENG, out page.periodText);
        // The banner spans 16 to 186 below the header, so the well's top inset of header height +
        // 202 leaves another 16 between them.
        new UiBuilder(banner).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 16).Height(170).InsetX(20, 20);

        var well = Themed.Panel("DaysWell", PanelStyle.Inset).Fill().Stretch(14, 24, 14, PageParts.HeaderHeight + 202).Under(root).Node;
        // Cells fill from day 1 with no weekday offset, so 31 days in seven columns need at most
        // five rows. The width is 7 * 94 + 6 * 4 = 682; the height, 5 * (162 + 12) = 870, counts a
        // gap after the last row too.
        page.daysGrid = UI.Grid("DaysGrid", new Vector2(LoginRewardDayPrefab.Width, LoginRewardDayPrefab.Height), new Vector2(4, 12), columns: 7)
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -16).Size(7 * LoginRewardDayPrefab.Width + 6 * 4, 5 * (LoginRewardDayPrefab.Height + 12)).Under(well).Node;
        // LoadRewards destroys the grid's children and instantiates this once per day, then looks
        // up LoginRewardDayPrefab in the result, so the cell's Build must keep that component in
        // its tree.
        page.dayPrefab = new UiTemplate("LoginRewardDay", LoginRewardDayPrefab.Build);
        return root;
    }

    /// <summary>The month's name large in gold with its English abbreviation, and the period at the right.</summary>
    internal static Node MonthBanner(Node parent, out Text month, out Text eng, out Text period)
    {
        var banner = Themed.Panel("MonthBanner", PanelStyle.Dark).Under(parent).Node;
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(110, 0).Size(260, 200).Under(banner);
        month = Themed.Label("MonthText", "", TextRole.Display, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f)
            .Pos(110, 14).Size(200, 70).Under(banner).Node.GetComponent<Text>()!;
        month.FontSize = 56;
        eng = Themed.Label("MonthTextENG", "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f)
            .Pos(110, -44).Size(200, 36).Under(banner).Node.GetComponent<Text>()!;
        eng.Color = UiTheme.Colors.Gold;
        eng.CharacterSpacing = 10;
        Themed.Panel("Divider", PanelStyle.Header).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(226, 0).Size(3, 110).Under(banner);
        // The caption keeps 88 clear below it and the period 92 above it, so they stack without
        // overlapping. Their height follows the banner, 170 on the page but 150 in the popup,
        // which is why both use best fit.
        var caption = Themed.Label("Caption", Localization.Get("LoginReward_Desc", "每天登入即可領取當日獎勵"), TextRole.Secondary, TextAnchor.LowerLeft)
            .Fill().Stretch(252, 88, 20, 20).Under(banner).Node.GetComponent<Text>()!;
        caption.BestFit = true;
        caption.MinSize = 14;
        caption.MaxSize = UiTheme.TextSize.Small;
        period = Themed.Label("PeriodText", "", TextRole.Heading, TextAnchor.UpperLeft).Fill().Stretch(252, 20, 20, 92).Under(banner).Node.GetComponent<Text>()!;
        period.Color = UiTheme.Colors.GoldLight;
        period.BestFit = true;
        period.MinSize = 16;
        period.MaxSize = UiTheme.TextSize.Heading;
        return banner;
    }
}

public sealed partial class LoginRewardDayPrefab
{
    /// <summary>A card: the day's number on a ribbon, the reward, the shade of a day that has come and the stamp of a taken one.</summary>
    public const float Width = 94, Height = 162;

    /// <summary>Where the reward sits (under the ribbon), and the size of each of two rewards.</summary>
    public static readonly Vector2 IconCenter = new(0, -14);
    /// <summary>
    /// Used only when a day has two rewards; a single one is drawn at 0.65. ShowRewards puts the
    /// pair half a step above and below IconCenter, a step being the icon size * 0.45 + 4.
    /// </summary>
    public const float PairScale = 0.45f;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("LoginRewardDay", PanelStyle.Card).Size(Width, Height).Node;
        var cell = root.AddComponent<LoginRewardDayPrefab>();
        var ribbon = Themed.Panel("DayRibbon", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -6).Height(30).InsetX(6, 6).Under(root).Node;
        cell.dayText = Themed.Label("DayText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(ribbon).Node.GetComponent<Text>();
        cell.dayText!.FontSize = UiTheme.TextSize.Caption;
        cell.dayText.Color = UiTheme.Colors.GoldLight;
        // The cell has exactly two icon fields, so raising RewardsShown needs another field here
        // and in the list Setup passes on; a third icon would overwrite itemIcon2.
        for (int i = 0; i < LoginRewardCalendar.RewardsShown; i++)
        {
            var icon = ItemIconController.Build(ctx);
            icon.Name = "RewardIcon" + i;
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            // Both icons start on the same spot; ShowRewards moves them apart for a pair or hides
            // the second.
            icon.AnchoredPosition = IconCenter;
            icon.SetParent(root);
            if (i == 0) cell.itemIcon = icon.GetComponent<ItemIconController>();
            else cell.itemIcon2 = icon.GetComponent<ItemIconController>();
        }
        // The shade and the stamp lie over the rewards without taking their taps; the stamp at the ribbon's end, clear of
        // the day and of the rewards' amounts.
        var mask = Themed.Panel("GetMask", PanelStyle.Dim).Fill().Active(false).Raycast(false).Under(root).Node;
        // Replaces the panel style's art with a flat dim fill whose corners are rounded by 14.
        mask.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Dim, Bottom = UiTheme.Colors.Dim, Radius = 14 });
        // Despite its node name, this shade follows the date and not the claim: Setup shows it for
        // each day up to and including today. Only getIcon tells that the reward was taken.
        cell.getMaskObj = mask;
        cell.getIcon = Themed.Image("GetIcon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f), "✓"))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-2, -4).Size(32, 32).Active(false).Raycast(false).Under(root).Node;
        return root;
    }
}

public sealed partial class LoginRewardPopup
{
    /// <summary>
    /// Sets how many days the popup covers, since Setup asks for as many dates as there are reward
    /// icons.
    /// </summary>
    public const int ComingDays = 5;

    /// <summary>The height of a day's reward in the row, and the size of each of two rewards.</summary>
    public const float IconY = 16, PairScale = 0.48f;

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<LoginRewardPopup>(ctx, nameof(LoginRewardPopup), 660, 560, Localization.Get("LoginReward_PopupTitle", "每日登入獎勵"));

        var banner = LoginRewardPage.MonthBanner(panel, out popup.monthText, out popup.monthTextENG, out popup.periodText);
        // In the 560 high panel the banner ends 212 from the top and the row starts at 270. The
        // row's bottom, at 110, clears the button, which reaches 24 + 70 = 94.
        new UiBuilder(banner).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -62).Height(150).InsetX(24, 24);

        var row = Themed.Panel("RewardRow", PanelStyle.Inset).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 110).Height(180).InsetX(24, 24).Under(panel).Node;
        var icons = new ItemIconController[ComingDays];
        var seconds = new ItemIconController[ComingDays];
        var dates = new Text?[ComingDays];
        for (int i = 0; i < ComingDays; i++)
        {
            // Centres the columns on the row: with five days x runs -236, -118, 0, 118, 236.
            // Dividing by 2f keeps an even count centred as well.
            float x = (i - (ComingDays - 1) / 2f) * 118;
            // Added before the icons and the date of its column so that it lies behind them; index
            // 0 is today because the dates start with the current day.
            if (i == 0)
                Themed.Image("TodayGlow", ArtCatalog.Selection).Anchor(AnchorPreset.Center).Pos(x, 16).Size(112, 112).Under(row);
            for (int k = 0; k < LoginRewardCalendar.RewardsShown; k++)
            {
                var icon = ItemIconController.Build(ctx);
                icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
                // Setup reads x back from the first icon and replaces only the height, so this is
                // where a day's column is decided.
                icon.AnchoredPosition = new Vector2(x, IconY);
                icon.Name = k == 0 ? "RewardIcon" + i : "SecondRewardIcon" + i;
                icon.SetParent(row);
                (k == 0 ? icons : seconds)[i] = icon.GetComponent<ItemIconController>()!;
            }
            var date = Themed.Label("RewardDate" + i, "", TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(x, -64).Size(112, 30).Under(row).Node.GetComponent<Text>()!;
            if (i == 0) date.Color = UiTheme.Colors.GoldLight;
            dates[i] = date;
        }
        // The three arrays run in parallel, one index per day, and must be set before Setup, which
        // takes its day count from rewardIcons.
        popup.rewardIcons = icons;
        popup.secondRewardIcons = seconds;
        popup.rewardDates = dates;

        var ok = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("LoginReward_Confirm", "確定"), ButtonStyle.Primary, 220, 70, 24);
        // The button only closes; the claim was already sent by Setup when the popup opened.
        Clicks.Bind(ok, popup.OnClose, popup);
        return root;
    }
}
