/*
 * Builds the node tree of the support page and, separately, that of its menu, and fills the fields
 * that the behaviour of both classes works on. SupportPage.Build only stores SupportMenu.Build as
 * a template; the menu's tree comes into being when Setup places that template. SupportMenu.Build
 * turns the Entries table into cards through Entry and keeps each card twice, in a list for the
 * entrance order and in a named field for wiring. Cards start unlocked, and showing a card's lock
 * veil makes HiddenWhileShown take the caption and the chevron away.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

// The support page's tree: the night ground with the page's header and a glow where the menu stands; the menu
// itself is a separate template placed on the perspective layer, a signboard of five entries turned away to the right.
public sealed partial class SupportPage
{
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(SupportPage));
        var page = ctx.Add<SupportPage>(root);
        page.pageSignature = PageSignature.SupportPage;
        PageParts.Header(root, page, Localization.Get("SupportPage_Title", "英雄養成"));
        Themed.Image("MenuGlow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(40, -40).Size(760, 980).Under(root);
        Themed.Image("Stars", new StarFieldArt()).Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Under(root);
        // Setup returns at once while menuPrefab is null, so the template has to be in place
        // before the page is set up.
        page.menuPrefab = new UiTemplate("SupportMenu", SupportMenu.Build);
        return root;
    }
}

public sealed partial class SupportMenu
{
    /// <summary>
    /// The sizes depend on each other: five cards of 140 with gaps of 14, starting 92 below the
    /// top, end at 92 + 4 × 154 + 140 = 848 of the 900.
    /// </summary>
    public const float Width = 560, Height = 900, EntryHeight = 140;
    /// <summary>The signboard turns away to the right about its left edge.</summary>
    public const float Yaw = 14;

    /// <summary>
    /// The array order is both the order from top to bottom and the entrance order. Each name is
    /// also the key that Build looks up afterwards, so renaming one here alone makes that lookup
    /// throw KeyNotFoundException.
    /// </summary>
    static readonly (string name, string key, string label, string captionKey, string caption, string glyph, string hue)[] Entries =
    [
        ("HeroListButton", "SupportPage_HeroList", "英雄列表", "SupportPage_HeroList_Desc", "查看與培養你的英雄", "英", "#D98A4E"),
        ("GalleryButton", "SupportPage_Gallery", "英雄圖鑑", "SupportPage_Gallery_Desc", "收集英雄，解鎖全隊屬性", "鑑", "#4E8FD9"),
        ("CampsiteButton", "SupportPage_Campsite", "營地", "SupportPage_Campsite_Desc", "派駐英雄，獲得陣營加成", "營", "#4EB07A"),
        ("SpiritListButton", "SupportPage_SpiritList", "精靈", "SupportPage_SpiritList_Desc", "喚醒英雄之力", "靈", "#39A6B3"),
        ("TalismanButton", "SupportPage_Talisman", "法寶", "SupportPage_Talisman_Desc", "裝備與傳承法寶", "寶", "#A25ED9"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        // Two nodes come back: view is the one positioned and returned, content the one that the
        // board has to go under.
        var (view, content) = PerspectiveView.Create(nameof(SupportMenu), Width, Height, Yaw, 0);
        view.AnchorMin = view.AnchorMax = new Vector2(0.5f, 0.5f);
        view.AnchoredPosition = new Vector2(24, -50);
        var menu = ctx.Add<SupportMenu>(view);

        var board = Themed.Panel("Board", PanelStyle.Dark).Fill().Under(content).Node;
        // The board comes in from 260 to the right, slightly shrunk. DoAnimation reaches this
        // tween through panelTween and plays it together with those of the cards.
        menu.panelTween = board.AddComponent(new EntranceTween { from = new Vector2(260, 0), fromScale = 0.96f, duration = 0.4f });
        Themed.Image("BoardGlow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow.Fade(0.5f))).Anchor(AnchorPreset.Top).Pos(0, -40).Size(520, 220).Under(board);
        // The ribbon spans 14 to 72 below the board's top, which leaves 20 before the first card
        // at 92.
        var ribbon = Themed.Panel("TitleRibbon", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -14).Size(320, 58).Under(board).Node;
        Themed.Label("Title", Localization.Get("SupportPage_MenuTitle", "支援"), TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(ribbon)
            .Node.GetComponent<Text>()!.FontSize = UiTheme.TextSize.Heading;

        var buttons = new Dictionary<string, CampaignMenuButton>();
        for (int i = 0; i < Entries.Length; i++)
        {
            var e = Entries[i];
            var button = Entry(board, e.name, Localization.Get(e.key, e.label), Localization.Get(e.captionKey, e.caption), e.glyph, Color.Hex(e.hue),
                -92 - i * (EntryHeight + 14));
            // The dictionary serves the named fields below; the list serves the animation, which
            // takes the tweens in the order they were added.
            buttons[e.name] = button;
            menu.menuButtons.Add(button);
        }
        menu.heroListButton = buttons["HeroListButton"];
        menu.galleryButton = buttons["GalleryButton"];
        menu.campsiteButton = buttons["CampsiteButton"];
        menu.spiritListButton = buttons["SpiritListButton"];
        menu.talismanButton = buttons["TalismanButton"];
        return view;
    }

    // An entry: a card in its hue with its emblem, name and line, a chevron; the lock veil with its reason; the notice dot.
    static CampaignMenuButton Entry(Node board, string name, string title, string caption, string glyph, Color hue, float y)
    {
        // Anchor and pivot both sit at the top, so y runs from the board's top edge to the card's
        // and is negative going down.
        var node = Themed.Panel(name, PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(EntryHeight).InsetX(26, 26).Under(board).Node;
        // Gradient, edge and inner edge all derive from the one hue, so a new entry needs only a
        // single colour in the table.
        node.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(UiTheme.Colors.Darker(hue, 0.45f), 0.05f), Bottom = UiTheme.Colors.Darker(hue, 0.72f),
            Radius = UiTheme.Metrics.PanelRadius, Edge = UiTheme.Colors.Darker(hue, 0.1f), EdgeWidth = 2,
            InnerEdge = hue.Fade(0.35f), Gloss = new Color(255, 255, 255, 24), Shadow = UiTheme.Colors.Shadow, ShadowSize = 10,
        });
        var button = node.AddComponent<CampaignMenuButton>();
        // SupportPage.Bind subscribes to this button's clicks; if it were null, Bind would skip
        // the entry without any error.
        button.button = PopupParts.Tappable(node);
        button.tweenAniamtor = node.AddComponent(new EntranceTween { from = new Vector2(180, 0), fromScale = 0.9f });

        Themed.Image("Emblem", new EmblemArt(MaskShape.Hexagon, hue, UiTheme.Colors.GoldLight, glyph)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(22, 0).Size(104, 104).Under(node);
        // The left inset of 146 clears the emblem, which ends at 22 + 104 = 126, and the right one
        // of 70 clears the chevron, which reaches 22 + 40 = 62.
        Themed.Label("Name", title, TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0, 1).Pos(146, -26).Height(46).InsetX(146, 70).Under(node);
        var line = Themed.Label("Caption", caption, TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0, 0).Pos(146, 24).Height(34).InsetX(146, 70).Under(node).Node;
        var chevron = Themed.Label("Chevron", "▶", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-22, 0).Size(40, 40).Under(node).Node;

        // Added after the emblem and the texts, so that it lies over them once it is shown.
        var veil = Themed.Panel("LockGroup", PanelStyle.Dim).Fill().Active(false).Under(node).Node;
        veil.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = new Color(6, 8, 16, 120), Bottom = new Color(6, 8, 16, 160), Radius = UiTheme.Metrics.PanelRadius });
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖")).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -14).Size(48, 48).Under(veil);
        var pill = Themed.Panel("LockPill", PanelStyle.Toast).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-16, 14).Size(236, 40).Under(veil).Node;
        button.lockText = Themed.Label("LockText", "", TextRole.Caption, TextAnchor.MiddleCenter).Fill().Stretch(10, 0, 10, 0).Under(pill).Node.GetComponent<Text>();
        button.lockText!.Color = UiTheme.Colors.GoldLight;
        // A long reason shrinks, down to size 12, to stay within the pill, which leaves the text
        // 236 − 20 = 216 of width.
        button.lockText.BestFit = true;
        button.lockText.MinSize = 12;
        button.lockText.MaxSize = UiTheme.TextSize.Caption;
        button.lockGroup = veil;
        // The reason stands where the line and the chevron were, which a locked entry does not show.
        veil.AddComponent(new HiddenWhileShown { hidden = [line, chevron] });
        // The dot goes under the card and not under the veil, so it can show on a locked entry as
        // well as on an open one.
        button.notice = Themed.Image("Notice", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White)).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-10, -10).Size(28, 28)
            .Active(false).Under(node).Node;
        return button;
    }
}

/// <summary>Hides its nodes while its own node shows, and shows them again when it hides.</summary>
public sealed class HiddenWhileShown : Component
{
    /// <summary>
    /// Filled by the object initializer before the component is attached, so the first enable
    /// already finds the nodes. An empty array switches nothing.
    /// </summary>
    public Node[] hidden = [];

    protected override void OnEnable()
    {
        foreach (var node in hidden) node.SetActive(false);
    }

    /// <summary>
    /// Activates each listed node whatever its state was before, so a node that other code hides
    /// for its own reasons does not belong in the list.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var node in hidden) node.SetActive(true);
    }
}
