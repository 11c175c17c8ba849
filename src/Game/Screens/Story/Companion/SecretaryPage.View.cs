/*
 * Builds the node tree of the companion's home page and hands its parts to the page component,
 * whose other half holds the behaviour. Build creates the component first, so that parts can be
 * stored in its fields and buttons bound to its handlers as they are made. No companion is known
 * at this stage: the texts and the bar hold start values until Setup runs. The three sub-pages are
 * built in full but inactive, so opening one later only has to activate and fill it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Story.Companion;

// The companion page's tree, back to front: the sky, the figure's holder, the main group (level and experience,
// badge, stats, the three sub-page buttons and the corner buttons), the three sub-pages, the greeting box and the
// header; in the view with the menus hidden, the zoom-in button (a back pill) brings them back.
public sealed partial class SecretaryPage
{
    /// <summary>How far under the page's top the info panel ends, and the gap kept under it.</summary>
    public const float InfoPanelFoot = PageParts.HeaderHeight + 12 + 210, SideButtonGap = 24;

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(SecretaryPage));
        var page = ctx.Add<SecretaryPage>(root);
        page.pageSignature = PageSignature.SecretaryPage;
        Themed.Image("Sky", SecretaryParts.Backdrop("secretary_home")).Fill().Under(root);
        page.spineHolder = UI.Node("SpineHolder").Anchor(AnchorPreset.Center).Pos(HomeSpot.X, HomeSpot.Y).Size(300, 640).Under(root).Node;
        // The figure stands on the holder's bottom edge while the holder scales about its centre.
        // At y -150 and 640 high, that edge is at -150 - 320 = -470; zoomed to 1.5 at y -350 it is
        // at -350 - 480 = -830. The top only goes from 170 to 130, so the view closes in on the
        // upper part of the figure.
        page.spineHolder.Pivot = new Vector2(0.5f, 0.5f);

        var main = UI.Node("MainGroup").Fill().Fade().Under(root).Node;
        page.mainGroup = main;
        // FadeMenus works through this list, so a part can be hidden with the menus only if its
        // FadeGroup is added here. The main group and the header bar are; the figure and the
        // greeting box are not, and stay visible.
        page.canvasGroups.Add(main.GetComponent<FadeGroup>()!);
        // The height comes out as 210, which puts the panel's lower edge on InfoPanelFoot, the
        // line the side buttons are placed from. Resize it through the constant, or the two drift
        // apart.
        var info = Themed.Panel("InfoPanel", PanelStyle.Dark).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 12).Size(680, InfoPanelFoot - PageParts.HeaderHeight - 12).Under(main).Node;
        page.badgeIcon = Themed.Image("BadgeIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 30).Size(90, 90).Under(info).Node.GetComponent<ThemedImage>();
        Themed.Label("LevelLabel", Localization.Get("Secretary_obey_level", "服從等級"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(130, -16).Size(160, 34).Under(info);
        page.levelText = Themed.Label("LevelText", "1", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(290, -14).Size(80, 38).Under(info).Node.GetComponent<Text>();
        page.progressSlider = SecretaryParts.Bar(info, "ProgressSlider", new Vector2(90, 30), 300);
        page.progressText = Themed.Label("ProgressText", "", TextRole.Caption, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -16).Size(180, 34).Under(info).Node.GetComponent<Text>();
        var stats = HeroStatCellGroup.Build(ctx);
        stats.AnchorMin = stats.AnchorMax = new Vector2(0.5f, 0);
        stats.Pivot = new Vector2(0.5f, 0);
        stats.AnchoredPosition = new Vector2(40, 14);
        stats.SetParent(info);
        page.statGroup = stats.GetComponent<HeroStatCellGroup>();
        var maxStat = PopupParts.Button("MaxLvStatButton", "▲", ButtonStyle.Secondary, 56, 56);
        maxStat.AnchorMin = maxStat.AnchorMax = maxStat.Pivot = new Vector2(0, 0);
        maxStat.AnchoredPosition = new Vector2(36, 14);
        maxStat.SetParent(info);
        Clicks.Bind(maxStat, page.OnClickMaxLvStat, page);

        var chat = SecretaryParts.RoundButton(main, "ChatButton", "聊", Localization.Get("Secretary_chat", "聊天"), new Vector2(-220, -470), UiTheme.Colors.Info);
        Clicks.Bind(chat, page.OnClickChat, page);
        var gift = SecretaryParts.RoundButton(main, "GiftButton", "禮", Localization.Get("Secretary_gift", "送禮"), new Vector2(0, -470), SecretaryParts.Pink);
        Clicks.Bind(gift, page.OnClickGift, page);
        // Kept in a field, unlike the chat and gift buttons, because the tutorial points at it.
        page.datingButton = SecretaryParts.RoundButton(main, "DatingButton", "約", Localization.Get("Secretary_date", "約會"), new Vector2(220, -470), UiTheme.Colors.Gold);
        Clicks.Bind(page.datingButton, page.OnClickDate, page);
        var heart = SecretaryParts.RoundButton(main, "HeartButton", "♥", "", Vector2.Zero, SecretaryParts.Pink, 72);
        Clicks.Bind(heart, page.OnClickHeart, page);
        var help = SecretaryParts.RoundButton(main, "HelpButton", "?", "", Vector2.Zero, UiTheme.Colors.Info, 72);
        Clicks.Bind(help, page.OnClickHelp, page);
        var zoom = SecretaryParts.RoundButton(main, "ZoomButton", "◎", "", Vector2.Zero, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.3f), 72);
        Clicks.Bind(zoom, page.OnClickZoomButton, page);
        // Held from the top, under the info panel, whatever the screen's height.
        for (var i = 0; i < 3; i++)
        {
            // The 36 is half of a 72 button. The centres lie 60, 150 and 240 under InfoPanelFoot,
            // so the first button's top edge is 24 below the panel and 90 - 72 = 18 stays free
            // between neighbours.
            var side = new[] { heart, help, zoom }[i];
            side.AnchorMin = side.AnchorMax = new Vector2(0.5f, 1);
            side.AnchoredPosition = new Vector2(300, -(InfoPanelFoot + SideButtonGap + 36 + 90 * i));
        }

        var chatNode = SecretaryChatPage.Build(ctx);
        chatNode.SetParent(root);
        chatNode.SetActive(false);
        page.chatGroup = chatNode.GetComponent<SecretaryChatPage>();
        var giftNode = SecretaryGiftPage.Build(ctx);
        giftNode.SetParent(root);
        giftNode.SetActive(false);
        page.giftGroup = giftNode.GetComponent<SecretaryGiftPage>();
        var dateNode = SecretaryDatePage.Build(ctx);
        dateNode.SetParent(root);
        dateNode.SetActive(false);
        // The node is kept beside the component: OpenSub and the back button switch the node,
        // while the component fills it and gives the tutorial its first block.
        page.dateGroup = dateNode;
        page.secretaryDatePage = dateNode.GetComponent<SecretaryDatePage>();

        // Her words stand apart from the menus: with them hidden for a look at her, a tap on her still answers.
        (page.logbox, page.logboxText) = SecretaryParts.LogBox(root, 200);
        var header = PageParts.Header(root, page, "");
        page.pageTitle = header;
        // Header returns the title text, so the text's parent is the bar. The back button is
        // looked up there by name; under another name it would not be found and the tutorial's
        // exit steps would lose their target.
        page.backButton = header.Node.Parent!.Find("BackButton");
        page.canvasGroups.Add(header.Node.Parent!.GetOrAddComponent<FadeGroup>());
        // The way out of the view with the menus hidden, where the home page's view has its own.
        page.zoomInButton = Themed.Button("ZoomInButton", ButtonStyle.Secondary).Size(200, 70).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 60).Active(false).Under(root).Node;
        page.zoomInButton.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var back = Themed.Label("Label", "◀  " + Localization.Get("MainPage_Btn_Back", "返回"), TextRole.ButtonLabel).Fill().Under(page.zoomInButton).Node.GetComponent<Text>()!;
        UiTheme.Button(page.zoomInButton, ButtonStyle.Secondary, back);
        page.zoomInButton.AddComponent(new CommonButton { scaler = true });
        // OnBackBtnClicked runs the same method while this button is up, so both ways out leave
        // the same state.
        Clicks.Bind(page.zoomInButton, page.FadeIn, page);

        // Template looks the id up among the keyed services and gives null when nothing is
        // registered under it; the page then skips that popup. The stat bubble needs no
        // registration, as it is made from its own Build.
        page.secretaryRelationshipUpPopup = SecretaryParts.Template(ctx, InjectedObjectID.SecretaryRelationshipUpPopup);
        page.helpInfoPopup = SecretaryParts.Template(ctx, InjectedObjectID.HelpInfoPopup);
        page.maxLvStatBubble = new UiTemplate(nameof(SecretaryMaxLevelStatBubble), SecretaryMaxLevelStatBubble.Build);
        return root;
    }
}
