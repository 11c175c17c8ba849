/*
 * Builds in code the node trees of the skin event's page, track cell, popup and preview, and fills
 * the fields that their components work with at run time. Each Build makes a root, adds its
 * component through the template context, then hangs the children below and stores in the
 * component the ones it must reach later; the component comes first because click handlers and
 * fields are taken from it. The page's event texts start empty, and its Setup, SetTimer and
 * UpdateCells write them afterwards. The two halves meet in the track: the page's Build gives the
 * bar the cell's Build as its template, and Setup later hands the same bar the steps and click
 * handlers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.Events;

// The skin event's trees. The page: the hero's figure on a lit stage with its name and countdown, the three ways out
// (help, the hero's info, the gacha), and the track of steps in a dark panel at the bottom. The popup: the event's
// banner, its countdown and the preview and go buttons. The preview: the skin's figure on a dark veil with its name.
public sealed partial class EventSkinPage
{
    public const float TrackWidth = 520;

    static readonly Color Stage = Color.Hex("#3A2447");

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(EventSkinPage));
        var page = ctx.Add<EventSkinPage>(root);
        // Header returns an element that lies inside the header, so its parent is taken to reach
        // the header node itself, where the currencies go.
        var header = PageParts.Header(root, page, Localization.Get("EventSkinPage_Title", "新手造型活動")).Node.Parent!;
        EventParts.Currencies(ctx, header);

        // The stage and the figure.
        var stage = Themed.Image("Stage", new StageArt(Stage)).Fill().Stretch(12, 398, 12, PageParts.HeaderHeight + 10).Under(root).Node;
        // Left empty here: LoadSpine puts the hero's figure in it, and returns without loading
        // anything when the field is null. The bottom pivot makes the 480 x 620 box rise from 40
        // above the stage's lower edge, and the -40 shifts it away from the button column on the
        // right.
        page.figureHolder = UI.Node("FigureHolder").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(-40, 40).Size(480, 620).Under(stage).Node;
        var star = Themed.Panel("StarBadge", PanelStyle.Toast).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(16, 16).Size(230, 48).Under(stage).Node;
        page.starText = Themed.Label("StarText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(star).Node.GetComponent<Text>();
        // The ! only silences the null warning: a label node without a Text would throw here,
        // while the page is being built. UpdateCells, which writes the star count, does check the
        // field for null.
        page.starText!.Color = UiTheme.Colors.GoldLight;

        var name = Themed.Panel("HeroName", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -20).Size(260, 56).Under(stage).Node;
        page.heroNameText = Themed.Label("HeroNameText", "", TextRole.ButtonLabelOnGold).Fill().Under(name).Node.GetComponent<Text>();
        page.heroNameText!.FontSize = UiTheme.TextSize.Heading;
        Themed.Label("Slogan", Localization.Get("EventSkinPage_Slogan", "提升英雄星級，解鎖限定造型！"), TextRole.Body, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, -84).Size(420, 40).Under(stage);
        var remain = Themed.Panel("RemainTime", PanelStyle.Toast).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -22).Size(300, 52).Under(stage).Node;
        Themed.Image("Clock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "時"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(8, 0).Size(38, 38).Under(remain);
        // The left inset of 50 keeps the digits clear of the clock, which ends at 8 + 38 = 46.
        // SetTimer hands this text to SkinCountdown, which writes the remaining time to it.
        page.remainTimeText = Themed.Label("RemainTimeText", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(50, 0, 16, 0).Under(remain).Node.GetComponent<Text>();
        page.remainTimeText!.Color = UiTheme.Colors.GoldLight;

        // The height just holds the three round buttons: 3 x 100 plus two gaps of 14 is 328 of
        // 330. A fourth button would need 442, so the column must grow with it.
        var side = UI.Column("SideButtons", spacing: 14, alignment: TextAnchor.UpperRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-18, -30).Size(120, 330).Under(stage).Node;
        Round(page, side, "HelpButton", Localization.Get("EventSkinPage_Help", "說明"), "？", Color.Hex("#56638F"), page.OnClickHelpButton);
        Round(page, side, "IntroButton", Localization.Get("EventSkinPage_Intro", "英雄"), "英", Color.Hex("#C9854E"), page.OnClickIntroButton);
        Round(page, side, "ObtainButton", Localization.Get("EventSkinPage_Obtain", "召喚"), "召", Color.Hex("#B065D6"), page.OnClickObtainButton);

        // The track.
        var panel = Themed.Panel("TrackPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 16).Height(370).InsetX(16, 16).Under(root).Node;
        // With its centre pivot 4 below the panel's top edge, the 48-high ribbon straddles that
        // edge, 20 above and 28 below. The panel's top is at 16 + 370 = 386 from the page's
        // bottom, so the ribbon reaches 406 and overlaps the stage, which starts at 398.
        var ribbon = Themed.Panel("TrackRibbon", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -4).Size(300, 48).Under(panel).Node;
        Themed.Label("TrackTitle", Localization.Get("EventSkinPage_Track", "升星獎勵"), TextRole.ButtonLabelOnGold).Fill().Under(ribbon);
        var bar = TreasureRewardProgressBarCustom.Build(ctx);
        bar.Name = "ProgressBar";
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0.5f);
        bar.AnchoredPosition = new Vector2(-40, 0);
        bar.SetParent(panel);
        var track = bar.GetComponent<TreasureRewardProgressBarCustom>()!;
        // The bar's own progress text is hidden, since the star count is shown in the badge on the
        // stage.
        track.rewardCurrentProgressTxt?.Node.SetActive(false);
        // Must be set before Setup calls SetupProgressBar. The cells have to be
        // EventSkinProgressCell: the page's Cells filters by that type and its click handlers
        // match on it, so cells of another type would be passed over without an error, neither
        // updated nor claimable.
        track.treasureRewardProgressCell = new UiTemplate(nameof(EventSkinProgressCell), EventSkinProgressCell.Build);
        page.progressBar = track;
        return root;
    }

    /// <summary>
    /// Adds one labelled round button to the column and binds its click. The 76-high icon at the
    /// top and the 24-high label at the bottom fill the node's 100 exactly, so a larger icon or
    /// label makes them overlap unless the node grows too.
    /// </summary>
    static void Round(EventSkinPage page, Node parent, string name, string label, string glyph, Color hue, Action onClick)
    {
        var node = UI.Node(name).Size(96, 100).Under(parent).Node;
        // The icon is made a raycast target so that it can receive the tap; the node around it has
        // no picture of its own.
        Themed.Image("Icon", new EmblemArt(MaskShape.Circle, hue, UiTheme.Colors.Darker(hue, 0.55f), glyph), raycast: true).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(76, 76).Under(node);
        Themed.Label("Label", label, TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(24).Under(node)
            .Node.GetComponent<Text>()!.Color = UiTheme.Colors.Text;
        node.AddComponent(new CommonButton { scaler = true });
        Clicks.Bind(node, onClick, page);
    }
}

public sealed partial class EventSkinProgressCell
{
    /// <summary>
    /// Hides the base class's static Build. Static calls are bound by the type named, so the
    /// template must name EventSkinProgressCell.Build to get this tree. Everything is placed from
    /// the cell's centre: the reward 78 above it, the state group 96 below.
    /// </summary>
    public static new Node Build(TemplateContext ctx)
    {
        var node = UI.Node(nameof(EventSkinProgressCell)).Size(150, 280).Node;
        var cell = ctx.Add<EventSkinProgressCell>(node);
        ProgressParts.Dot("Point", node, UiTheme.Colors.GoldLight, 26);
        cell.rewardProgressPointText = Themed.Label("PointText", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -32)
            .Size(80, 28).Under(node).Node.GetComponent<Text>();

        // The reward, above the bar.
        var display = UI.Node("RewardDisplay").Anchor(AnchorPreset.Center).Pos(0, 78).Size(110, 110).Under(node).Node;
        cell.rewardDisplayPos = display;
        // The negative insets let the glow spill over: 110 + 2 x 36 = 182 wide, which is 16 past
        // each side of the 150-wide cell. It starts inactive, as do the hero icon and its check
        // mark below.
        cell.mainPrize = Themed.Image("MainPrize", new MaskArt(MaskShape.Glow, UiTheme.Colors.Rarity.UR.Fade(0.8f))).Fill().Stretch(-36, -36, -36, -36).Active(false).Under(display).Node;
        var icon = ItemIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.SetParent(display);
        cell.rewardItem = icon.GetComponent<ItemIconController>();
        cell.tempHeroIcon = Themed.Image("TempHeroIcon", new LayeredArt(ArtCatalog.ItemBase(5), new PortraitArt("衣", Color.Hex("#D96AA7")), ArtCatalog.ItemFrame(5)))
            .Anchor(AnchorPreset.Center).Size(96, 96).Active(false).Under(display).Node;
        cell.tempHeroIconGet = Themed.Image("TempHeroIconGet", new LayeredArt(new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)),
            new MaskArt(MaskShape.Check, Color.White, share: 0.62f))).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-8, -8).Size(40, 40).Active(false).Under(display).Node;
        // Both fill colours are clear, so the button adds a tap area without covering the icon. It
        // hangs from the cell and not from the display, so its offset repeats the display's (0,
        // 78); move both together.
        cell.rewardBtn = ProgressParts.Button("RewardBtn", node, new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear }), new Vector2(0, 78), new Vector2(100, 100));
        // The offset is the display's (0, 78) plus 44 each way, which puts the mark near the
        // reward's upper right corner.
        cell.noticePoint = ProgressParts.Notice(node, new Vector2(44, 122));

        // The state, below the bar.
        var req = UI.Node("ReqGroup").Anchor(AnchorPreset.Center).Pos(0, -96).Size(150, 100).Under(node).Node;
        // Holds the hero icon, the requirement text and both buttons, so switching this one node
        // off hides them together.
        cell.reqGroup = req;
        var hero = Game.Ui.Common.HeroIconController.Build(ctx);
        hero.AnchorMin = hero.AnchorMax = new Vector2(0.5f, 1);
        hero.Pivot = new Vector2(0.5f, 1);
        hero.AnchoredPosition = new Vector2(0, 14);
        hero.SetParent(req);
        cell.heroIcon = hero.GetComponent<HeroIconController>();
        // The text hangs 14 below the group, whose lower edge is at -146, so it ends at -160 from
        // the cell's centre, 20 past the cell's own lower edge at -140. Anything that clips to the
        // cell's size would cut it.
        cell.reqText = Themed.Label("ReqText", "", TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, -14).Height(28)
            .Under(req).Node.GetComponent<Text>();
        var claim = PopupParts.Button("ClaimButton", Localization.Get("EventSkinPage_Claim", "領取"), ButtonStyle.Confirm, 130, 56, UiTheme.TextSize.Body);
        claim.AnchorMin = claim.AnchorMax = new Vector2(0.5f, 0.5f);
        claim.AnchoredPosition = new Vector2(0, 8);
        claim.SetParent(req);
        // Inactive until a state calls for it; UpdateCells gives each cell its state through
        // Apply.
        claim.SetActive(false);
        cell.claimButton = claim.GetComponent<CommonButton>();
        var movie = PopupParts.Button("MovieButton", "▶", ButtonStyle.Secondary, 56, 56);
        movie.SetParent(req);
        movie.SetActive(false);
        // No click is bound to the cell's buttons here. The page passes its claim, replay and
        // preview handlers to the bar in SetupProgressBar.
        cell.movieButton = movie.GetComponent<CommonButton>();
        return node;
    }
}

public sealed partial class EventSkinPopup
{
    /// <summary>
    /// The component sits on the root while the content hangs from the frame's inner panel.
    /// Downwards, the stage takes 46 to 516 of the panel and the description 530 to 590, with the
    /// two buttons anchored to the bottom edge.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(EventSkinPopup), 640, 760);
        var popup = ctx.Add<EventSkinPopup>(root);
        PopupParts.Title(panel).Value = Localization.Get("EventSkinPopup_Title", "限定造型登場");
        PopupParts.Close(panel, popup);
        var stage = Themed.Image("Background", new StageArt(Color.Hex("#6A2C5C"))).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -46).Height(470).InsetX(16, 16).Under(panel).Node;
        Themed.Image("HeroFigure", new EmblemArt(MaskShape.Shield, Color.Hex("#D96AA7"), Color.Hex("#6A2C5C"), "衣")).Anchor(AnchorPreset.Center).Pos(0, -10).Size(240, 280).Under(stage);
        Themed.Image("HeroTypeIcon", ArtCatalog.ClassBadge(2)).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -16).Size(60, 60).Under(stage);
        // Starts at 86, which is 10 past the type icon's right edge at 16 + 60 = 76. Both are
        // centred 46 below the stage's top, so a change to one height or offset needs the other
        // adjusted.
        popup.heroNameText = Themed.Label("HeroName", "", TextRole.Title, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(86, -20).Size(420, 52).Under(stage).Node.GetComponent<Text>();
        var remain = Themed.Panel("RemainTime", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 16).Size(360, 48).Under(stage).Node;
        popup.remainTimeText = Themed.Label("RemainTimeText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(remain).Node.GetComponent<Text>();
        popup.remainTimeText!.Color = UiTheme.Colors.GoldLight;
        Themed.Label("Desc", Localization.Get("EventSkinPopup_Desc", "提升活動英雄的星級，即可免費獲得限定造型！"), TextRole.Body, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -530).Height(60).InsetX(30, 30).Under(panel);

        // The two buttons are 240 wide with centres 260 apart, which leaves a gap of 20 between
        // them.
        var preview = EventParts.Button(panel, "PreviewButton", Localization.Get("EventSkinPopup_Preview", "造型預覽"), ButtonStyle.Secondary, 240, 72, new Vector2(0.5f, 0), new Vector2(-130, 40));
        Clicks.Bind(preview, popup.OnClickPreviewButton, popup);
        var go = EventParts.Button(panel, "RedirectButton", Localization.Get("EventSkinPopup_Go", "前往活動"), ButtonStyle.Primary, 240, 72, new Vector2(0.5f, 0), new Vector2(130, 40));
        Clicks.Bind(go, popup.OnClickRedirectButton, popup);
        return root;
    }
}

public sealed partial class EventSkinPopupPreview
{
    /// <summary>
    /// The page instantiates this tree under its own node when a step's first reward is a skin,
    /// then calls Setup with the skin's id; the figure holder and the name and buff texts are empty
    /// until then.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(EventSkinPopupPreview)).Fill().Node;
        var preview = ctx.Add<EventSkinPopupPreview>(root);
        // Placed on the root, so that one fade covers the veil, the figure and the captions
        // together.
        preview.canvasGroup = root.AddComponent(new FadeGroup());
        var veil = Themed.Panel("SkinBlockImg", PanelStyle.Dim).Fill().Under(root).Node;
        var veilImage = veil.GetComponent<ThemedImage>()!;
        // The veil has to be a raycast target, because the close action is bound to it and would
        // otherwise receive no taps.
        veilImage.RaycastTarget = true;
        preview.skinBlockImg = veilImage;
        Clicks.Bind(veil, preview.OnClose, preview);
        Themed.Image("Stage", new StageArt(Color.Hex("#2F3F7A"))).Anchor(AnchorPreset.Center).Pos(0, 60).Size(640, 820).Under(root);
        // The holder is 30 lower than the stage's centre: it spans -330 to 390 against the stage's
        // -350 to 470, so the figure stands 20 above the stage's lower edge with more room over
        // its head.
        preview.figureHolder = UI.Node("FigureHolder").Anchor(AnchorPreset.Center).Pos(0, 30).Size(520, 720).Under(root).Node;
        var plate = Themed.Panel("NamePlate", PanelStyle.Header).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 190).Size(460, 64).Under(root).Node;
        preview.skinNameText = Themed.Label("SkinNameText", "", TextRole.ButtonLabelOnGold).Fill().Under(plate).Node.GetComponent<Text>();
        preview.skinNameText!.FontSize = UiTheme.TextSize.Heading;
        // The veil lets the screen below show through; the two lines under the name lie on a plate of their own, so the
        // texts of the screen behind (a track's numbers and buttons) do not run into them.
        var captions = Themed.Panel("CaptionPlate", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 80).Size(580, 100).Raycast(false).Under(root).Node;
        // The two lines share the 100-high plate: this one takes 10 to 50 from the top and the
        // close hint 58 to 88, so a taller font has only 8 to spare between them. The plate itself
        // ignores raycasts, so it does not catch taps meant for the veil.
        preview.skinBuffText = Themed.Label("SkinBuffText", "", TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10)
            .Height(40).InsetX(10, 10).Under(captions).Node.GetComponent<Text>();
        Themed.Label("CloseHint", Localization.Get("EventSkinPreview_CloseHint", "點擊任意處關閉"), TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom)
            .Pivot(0.5f, 0).Pos(0, 12).Height(30).InsetX(10, 10).Under(captions);
        return root;
    }
}
