/*
 * Builds the node trees for the mail screens, and puts the nodes that change later into component
 * fields. Each Build adds its component to the root it returns, and the page and cell methods then
 * fill texts and switch nodes through those fields. The trees nest by template: the main page
 * holds one that SwitchPage instantiates as the mail page, which in turn holds one for the rows of
 * its scroll list. Texts that depend on a mail start empty until a mail is shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Social.Mail;

// The mail screens' trees: the main page with its title and tab, the mail page with the filter tabs, the list on
// the left, the shown mail on the right (title, expiry, text, rewards, claim or delete) and the two "all" buttons.
public sealed partial class MailMainPage
{
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(MailMainPage));
        var page = ctx.Add<MailMainPage>(root);
        page.pageSignature = PageSignature.MailMainPage;
        page.titleText = PageParts.Header(root, page, "");
        // The tab's index is cast to TabBarPage, so the label at position 0 must stay the mail
        // tab. Despite its node name, the bar hangs from the top right corner: anchors and pivot
        // are all (1, 1), and the negative offset moves it inward.
        var tabs = SocialParts.Tabs(root, "LeftBar", [Localization.Get("MailPage_Tab_Mail", "信件")], 150, 56);
        tabs.Node.AnchorMin = tabs.Node.AnchorMax = tabs.Node.Pivot = new Vector2(1, 1);
        tabs.Node.AnchoredPosition = new Vector2(-20, -20);
        tabs.Node.Size = new Vector2(150, 56);
        page.leftBar = tabs;
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Under(root).Node;
        page.mailPage = SocialParts.Template(ctx, InjectedObjectID.MailPage, MailPage.Build);
        return root;
    }
}

public sealed partial class MailPage
{
    /// <summary>
    /// Shared by the scroll list and the row so their sizes agree: a row is 300 - 16 = 284 wide,
    /// and the list's padding of 8 on each side brings it back to 300.
    /// </summary>
    public const float ListWidth = 300, CellHeight = 110;

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MailPage)).Fill();
        var page = ctx.Add<MailPage>(root);
        page.layoutGroup = root;
        page.mailCell = new UiTemplate(nameof(MailCell), MailCell.Build);
        page.itemIconController = SocialParts.Template(ctx, InjectedObjectID.ItemIconController, ItemIconController.Build);

        // The order of these labels is the order of pageMailType, because Start casts the chosen
        // tab's index to it: 0 all, 1 guild, 2 operate. Moving a label alone would make its tab
        // list another type.
        var filters = SocialParts.Tabs(root, "TabBar", [Localization.Get("MailPage_Filter_All", "全部"), Localization.Get("MailPage_Filter_Guild", "公會"),
            Localization.Get("MailPage_Filter_Operate", "系統")], 150, 56);
        filters.Node.AnchorMin = filters.Node.AnchorMax = filters.Node.Pivot = new Vector2(0, 1);
        filters.Node.AnchoredPosition = new Vector2(20, -16);
        filters.Node.Size = new Vector2(500, 56);
        page.tabBar = filters;

        // The insets keep the group clear of its neighbours: 90 at the top for the filter tabs,
        // which end at 16 + 56 = 72, and 120 at the bottom for the "all" buttons, which reach 20 +
        // 72 = 92.
        var group = UI.Node("MailGroup").Fill().Stretch(0, 120, 0, 90).Under(root).Node;
        page.mailGroup = group;
        var list = UIScrollModule.Build(ctx, "ScrollModule", new Vector2(ListWidth, 960), new Vector2(ListWidth - 16, CellHeight), new Vector2(0, 10), new Padding(8, 8, 8, 8));
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0, 1);
        list.Node.AnchoredPosition = new Vector2(12, 0);
        list.Node.SetParent(group);
        page.scrollModule = list;

        // The left inset follows the list: 12 offset + 300 width + 12 gap = 324.
        var detail = Themed.Panel("MailDetail", PanelStyle.Light).Anchor(AnchorPreset.StretchAll).Stretch(ListWidth + 24, 0, 12, 0).Under(group).Node;
        page.mailTitleUI = Themed.Label("MailTitle", "", TextRole.BodyOnLight, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -20).Height(50)
            .InsetX(24, 24).Under(detail).Node.GetComponent<Text>();
        page.mailTitleUI!.FontSize = UiTheme.TextSize.Heading;
        page.mailTimerUI = Themed.Label("MailTimer", "", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -72).Height(34)
            .InsetX(24, 24).Under(detail).Node.GetComponent<Text>();
        page.mailTimerUI!.Color = UiTheme.Colors.Bronze;
        // The text keeps 380 free at the bottom because the reward block reaches 130 + 230 = 360.
        // The inset is fixed, so a mail without rewards gets no taller text area.
        page.mailContentUI = Themed.Label("MailContent", "", TextRole.BodyOnLight, TextAnchor.UpperLeft).Fill().Stretch(24, 380, 24, 120).Under(detail).Node.GetComponent<Text>();
        page.mailContentUI!.Wrap = true;

        var reward = UI.Node("MailReward").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 130).Height(230).InsetX(16, 16).Under(detail).Node;
        Themed.Label("RewardCaption", Localization.Get("MailPage_Reward", "附件獎勵"), TextRole.BodyOnLight, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Height(40).InsetX(10, 10).Under(reward);
        var well = Themed.Panel("RewardWell", PanelStyle.Inset).Fill().Stretch(0, 0, 0, 46).Under(reward).Node;
        // ShowRewards instantiates the icons under this row and destroys the previous mail's icons
        // first.
        page.itemIconContent = UI.Row("ItemIconContent", spacing: 8, alignment: TextAnchor.MiddleCenter).Fill().Stretch(8, 8, 8, 8).Under(well).Node;
        page.mailReward = reward;

        page.claimItemButton = SocialParts.Button(detail, "ClaimItemButton", Localization.Get("MailPage_Claim", "領取"), ButtonStyle.Confirm, 220, 72, new Vector2(0.5f, 0), new Vector2(0, 36));
        Clicks.Bind(page.claimItemButton, page.OnClaimeItem, page);
        // Has the claim button's size and offset, so the two would overlap if MailRules.Buttons
        // ever asked for both.
        page.deleteMailGroup = UI.Node("DeleteMailGroup").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 36).Size(220, 72).Under(detail).Node;
        var delete = SocialParts.Button(page.deleteMailGroup, "DeleteMailButton", Localization.Get("MailPage_Delete", "刪除"), ButtonStyle.Danger, 220, 72, new Vector2(0.5f, 0.5f), Vector2.Zero, page.OnDeleteMail, page);

        // Has the mail group's insets, since Setup shows one or the other by whether the filter
        // lists any mail.
        var empty = UI.Node("NoMailImage").Fill().Stretch(0, 120, 0, 90).Active(false).Under(root).Node;
        Themed.Image("Envelope", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.GoldDark, "✉", UiTheme.Colors.GoldLight))
            .Anchor(AnchorPreset.Center).Pos(0, 60).Size(160, 160).Under(empty);
        Themed.Label("NoMailText", Localization.Get("MailPage_NoMail", "目前沒有信件"), TextRole.Secondary).Anchor(AnchorPreset.Center).Pos(0, -60).Size(400, 50).Under(empty);
        page.noMailImage = empty;

        // Both "all" buttons hang from the root, not the mail group, so they stay when a filter
        // lists nothing. They act on the whole box, whatever the filter.
        var claimAll = SocialParts.Button(root, "ClaimAllButton", Localization.Get("MailPage_ClaimAll", "全部領取"), ButtonStyle.Primary, 240, 72, new Vector2(1, 0), new Vector2(-24, 20), page.OnClaimeAllItem, page);
        var deleteAll = SocialParts.Button(root, "DeleteAllButton", Localization.Get("MailPage_DeleteAll", "刪除已讀"), ButtonStyle.Secondary, 240, 72, new Vector2(0, 0), new Vector2(24, 20), page.OnDeleteAllMail, page);
        return root;
    }
}

public sealed partial class MailCell
{
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel(nameof(MailCell), PanelStyle.Card).Size(MailPage.ListWidth - 16, MailPage.CellHeight).Node;
        var cell = ctx.Add<MailCell>(card);
        // The open mail's glow is faint enough that its date still reads on it.
        var glow = UiTheme.Colors.Glow.Fade(0.6f);
        cell.hightLight = Themed.Image("HightLight", new PanelArt(new ShapeStyle { Top = glow, Bottom = glow, Radius = 14, Edge = UiTheme.Colors.Gold, EdgeWidth = 3 }))
            .Fill().Active(false).Under(card).Node;
        // Both marks share one spot, and Setup activates at most one. At 56 high and 27 down they
        // are centred in the 110 row; they end at 12 + 56 = 68, left of the texts at 80.
        cell.giftIcon = SocialParts.Mark(card, "GiftIcon", "禮", UiTheme.Colors.Warning, 56, 12, -27);
        cell.readedIcon = SocialParts.Mark(card, "ReadedIcon", "✓", UiTheme.Colors.TextMuted, 56, 12, -27);
        cell.titleText = SocialParts.Label(card, "TitleText", TextRole.Heading, 80, -14, MailPage.ListWidth - 110, 42);
        cell.titleText.BestFit = true;
        cell.titleText.MinSize = 14;
        cell.timeText = SocialParts.Label(card, "TimeText", TextRole.Caption, 80, -62, MailPage.ListWidth - 110, 32);
        cell.timeText.Color = UiTheme.Colors.TextSecondary;
        // The tap belongs on the card itself: HightLightUpdate looks for the CommonButton on the
        // cell's own node to disable the open mail's row.
        PopupParts.Tappable(card, inScrollList: true);
        Clicks.Bind(card, cell.OnClickMail, cell);
        return card;
    }
}
