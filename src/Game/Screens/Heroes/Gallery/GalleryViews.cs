/*
 * Builds the node trees of the gallery's screens. Each page, card and popup Build makes a root,
 * adds the component to it, fills the component's public fields with the texts, nodes and icons
 * that its Setup later writes to, and binds the clicks. Labels that depend on a hero, level or
 * camp start empty, so a tree needs Setup before it shows real content. The template of the next
 * screen is looked up by key and kept on the component, which leads from the entry page to the
 * hero gallery and from a card to its detail popup.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Heroes.Gallery;

// The gallery's trees: the entry page with its banner, the hero gallery (camp tabs over a grid of cards), the
// card, the detail popup and the success bubble.

public sealed partial class GalleryPage
{
    /// <summary>Heroes standing on the banner (the first rows of the hero table).</summary>
    const int BannerHeroes = 3;

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GalleryPage));
        var page = ctx.Add<GalleryPage>(root);
        page.pageSignature = PageSignature.GalleryPage;
        PageParts.Header(root, page, Localization.Get("GalleryPage_Title", "圖鑑"));
        Themed.Image("Stars", new StarFieldArt()).Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Under(root);

        var banner = Themed.Panel("HeroGalleryButton", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 40).Height(420)
            .InsetX(36, 36).Under(root).Node;
        banner.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle
        {
            Top = Color.Hex("#3A4F8F"), Bottom = Color.Hex("#141A33"), Radius = UiTheme.Metrics.PanelRadius, Edge = UiTheme.Colors.Gold, EdgeWidth = 3,
            InnerEdge = UiTheme.Colors.GoldLight.Fade(0.3f), Shadow = UiTheme.Colors.Shadow, ShadowSize = 14,
        });
        PopupParts.Tappable(banner);
        Clicks.Bind(banner, page.OnClickHeroGalleryButton, page);
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, 20).Size(640, 380).Under(banner);
        // The manager is optional here: without it, or without active rows, the list is empty and
        // the banner stands with no figures. Take follows the order of ConfigMap, so that order
        // decides who is shown.
        var rows = ctx.Services.GetService<HeroSettingManager>()?.ConfigMap.Values.Where(r => r.active).Take(BannerHeroes).ToList() ?? [];
        for (int i = 0; i < rows.Count; i++)
        {
            // Centres the row for any count: three heroes stand at -170, 0 and 170, two at -85 and
            // 85, one at 0. At a width of 200 neighbours overlap by 30. With two heroes, index 1
            // is the right one and still gets the taller size.
            var x = (i - (rows.Count - 1) / 2f) * 170;
            // The middle hero stands taller, its head still under the caption.
            Themed.Image("Hero" + i, new FigureArt(FigureLook.Hero(rows[i]))).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(x, i == 1 ? 92 : 84).Size(200, i == 1 ? 266 : 250).Under(banner);
        }
        var plate = Themed.Panel("TitlePlate", PanelStyle.Header).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 22).Height(64).InsetX(120, 120).Under(banner).Node;
        var title = Themed.Label("Title", Localization.Get("GalleryPage_HeroGallery", "英雄圖鑑"), TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(plate)
            .Node.GetComponent<Text>()!;
        title.FontSize = UiTheme.TextSize.Heading;
        // The caption takes 366 to 402 of the banner's 420 units, counted from the bottom. The
        // tallest figure ends at 92 + 266 = 358, which leaves 8 units between them; raise one and
        // the other has to move.
        Themed.Label("Caption", Localization.Get("GalleryPage_HeroGallery_Desc", "收集英雄、提升星級，解鎖全隊屬性加成"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -18).Height(36).InsetX(20, 20).Under(banner);
        // Stays null when no template is registered under the key; the banner's click handler then
        // returns without opening anything.
        page.heroGalleryPage = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.HeroGalleryPage);
        return root;
    }
}

public sealed partial class HeroGalleryPage
{
    /// <summary>
    /// Used both for the cells of the grid and for the root of the card, so that a card fills its
    /// cell exactly. Change the size here, not in one of the two places.
    /// </summary>
    public const float CardWidth = 200, CardHeight = 300;

    /// <summary>
    /// The enum value becomes the tab's index, which Setup compares with the cells and casts back
    /// to a camp, so the order here can change freely. The label is the fallback for the key. A
    /// camp left out has no tab, though its heroes are still grouped.
    /// </summary>
    static readonly (Campsite camp, string key, string label)[] Camps =
    [
        (Campsite.OLYMPUS, "Campsite_OLYMPUS", "奧林帕斯"), (Campsite.THEBES, "Campsite_THEBES", "底比斯"),
        (Campsite.OCEAN, "Campsite_OCEAN", "海洋"), (Campsite.UNDERWORLD, "Campsite_UNDERWORLD", "冥界"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(HeroGalleryPage));
        var page = ctx.Add<HeroGalleryPage>(root);
        page.pageSignature = PageSignature.HeroGalleryPage;
        // The counter belongs in the header bar, which is reached as the parent of the node that
        // Header returns.
        var header = PageParts.Header(root, page, Localization.Get("HeroGalleryPage_Title", "英雄圖鑑")).Node.Parent!;
        var count = Themed.Panel("UnlockedCount", PanelStyle.Inset).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(220, 52).Under(header).Node;
        page.unlockedCountText = Themed.Label("UnlockedCountText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(count).Node.GetComponent<Text>();

        page.tabBar = HeroTabs.TextRow(root, PageParts.HeaderHeight + 18, Camps.Select(c => ((int)c.camp, Localization.Get(c.key, c.label))), 156, 20, 10);

        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(16, 20, 16, PageParts.HeaderHeight + 94).Under(root).Node;
        // The width is three cards, two gaps of 16 and a padding of 12 on both sides: 600 + 32 +
        // 24 = 656. It has to follow the spacing, padding and column count passed to the list
        // below. The height of 1000 is provisional, since the view is stretched to its well
        // further down.
        var size = new Vector2(3 * CardWidth + 2 * 16 + 24, 1000);
        var list = UIScrollModule.Build(ctx, "ScrollView", size, new Vector2(CardWidth, CardHeight), new Vector2(16, 18), new Padding(12, 12, 14, 14), 3);
        var view = list.Node;
        view.SetParent(well);
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 0.5f);
        // With the vertical anchors at 0 and 1, the height is relative to the well: -8 leaves 4
        // units free above and below. The width stays fixed at 656, because both horizontal
        // anchors are at 0.5.
        view.SizeDelta = new Vector2(size.X, -8);
        view.AnchoredPosition = Vector2.Zero;
        page.scrollView = list;
        // When this is null, switching camps still updates the counter but leaves the list
        // unfilled.
        page.heroGalleryPrefab = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.HeroGalleryPrefab);
        return root;
    }
}

public sealed partial class HeroGalleryPrefab
{
    /// <summary>
    /// Makes a blank card that can be filled again for another hero: whatever differs between
    /// heroes is kept in a field and set by the card's Setup, while the rest is fixed here.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(HeroGalleryPrefab), PanelStyle.Card).Size(HeroGalleryPage.CardWidth, HeroGalleryPage.CardHeight).Node;
        var card = ctx.Add<HeroGalleryPrefab>(root);
        root.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle
        {
            Top = Color.Hex("#2A3558"), Bottom = Color.Hex("#121A30"), Radius = UiTheme.Metrics.PanelRadius, Edge = UiTheme.Colors.PanelEdge, EdgeWidth = 2,
        });
        PopupParts.Tappable(root, inScrollList: true);
        Clicks.Bind(root, card.OnClickButton, card);
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow.Fade(0.6f))).Anchor(AnchorPreset.Center).Pos(0, 30).Size(220, 240).Under(root);
        // LoadSpine reads this size to scale the figure, and empties the holder first, so nothing
        // else should be placed in it. Its floor at 56 lies just above the name plate, which ends
        // at 8 + 46 = 54.
        card.spineHolder = UI.Node("SpineHolder").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 56).Size(180, 220).Clip().Under(root).Node;

        var plate = Themed.Panel("NameTextBg", PanelStyle.Card).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(46).InsetX(8, 8).Fade().Under(root).Node;
        // Both fields come from the same plate node: one lets SetLocked repaint it in the rarity's
        // colour, the other lets it dim the plate together with the name.
        card.nameTextBg = plate.GetComponent<ThemedImage>();
        card.nameGroup = plate.GetComponent<FadeGroup>();
        // A full name ("「title」name") stays on its plate: one line, smaller where it is long.
        card.nameText = HeroUi.Fit(Themed.Label("NameText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Stretch(6, 0, 6, 0).Under(plate).Node.GetComponent<Text>()!,
            UiTheme.TextSize.Body, 11);
        card.nameText.Wrap = false;
        var stars = UI.Row("StarRow", spacing: 2, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 56).Height(26).Under(root).Node;
        // ShowStars switches the children of this row by index, so the row must hold nothing but
        // stars. Plain and awakened stars share these five images and differ in the art set later;
        // a row of star 7 lights two of them as awakened.
        for (int i = 0; i < GalleryRules.MaxStars; i++) Themed.Image("Star" + i, GalleryArt.Star).Layout(preferredWidth: 24, preferredHeight: 24).Size(24, 24).Active(false).Under(stars);
        card.starRow = stars;

        // Hidden until SetLocked shows it. Veil and lock share one parent so that a single switch
        // turns both.
        var locked = UI.Node("LockedGroup").Fill().Active(false).Under(root).Node;
        Themed.Image("Veil", new PanelArt(new ShapeStyle { Top = new Color(6, 8, 16, 90), Bottom = new Color(6, 8, 16, 150), Radius = UiTheme.Metrics.PanelRadius })).Fill().Under(locked);
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖")).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-10, -10)
            .Size(42, 42).Under(locked);
        card.lockedGroup = locked;

        // Hidden at first; the card's Setup writes its text and shows it while a level can be
        // claimed. The dot hangs under the same node and so comes and goes with it.
        var notice = Themed.Panel("Notice", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, -10).Size(96, 34).Active(false).Under(root).Node;
        card.noticeText = Themed.Label("NoticeText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(notice).Node.GetComponent<Text>();
        card.noticeText!.FontSize = UiTheme.TextSize.Caption;
        Themed.Image("Dot", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White)).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(0, 0).Size(18, 18).Under(notice);
        card.notice = notice;
        card.detailPopup = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.HeroGalleryDetailPopup);
        return root;
    }
}

public sealed partial class HeroGalleryDetailPopup
{
    /// <summary>
    /// Its length sets how many stat bars are built. Setup fills them in the order of the stat
    /// dictionary, not in this order, hides spare bars and has no room for a fifth stat.
    /// </summary>
    static readonly StatType[] Stats = [StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF];

    public static Node Build(TemplateContext ctx)
    {
        // The title is empty because Setup picks it from the mode, unlock or upgrade.
        var (root, panel, popup, title) = PopupParts.Titled<HeroGalleryDetailPopup>(ctx, nameof(HeroGalleryDetailPopup), 640, 760, "");
        popup.titleText = title;
        (popup.leftHeroIcon, popup.leftHeroName) = Hero(ctx, panel, "Left", -150);
        // Holds the arrow, the icon and the name of the next level, so that Setup can hide the
        // whole right side at once at the top level, where there is no next row.
        var right = UI.Node("RightHeroIconGroup").Fill().Under(panel).Node;
        (popup.rightHeroIcon, popup.rightHeroName) = Hero(ctx, right, "Right", 150);
        Themed.Label("Arrow", "▶", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -150).Size(60, 60).Under(right)
            .Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        popup.rightHeroIconGroup = right;

        var hint = Themed.Panel("HintWell", PanelStyle.Light).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -290).Height(70).InsetX(30, 30).Under(panel).Node;
        popup.heroHintsText = Themed.Label("HeroHintsText", "", TextRole.BodyOnLight, TextAnchor.MiddleCenter).Fill().Stretch(16, 0, 16, 0).Under(hint).Node.GetComponent<Text>();
        // Needed because the hint begins with a colour tag such as <#0486DC>, which would
        // otherwise be shown as text.
        popup.heroHintsText!.RichText = true;
        // Hints contain the hero's name and vary in length, so the text may shrink down to 14 to
        // stay within the 70 high well.
        popup.heroHintsText.BestFit = true;
        popup.heroHintsText.MinSize = 14;
        popup.heroHintsText.MaxSize = UiTheme.TextSize.Body;

        // Bars are 50 high at a step of 58, which leaves gaps of 8: they start at -382, -440, -498
        // and -556, and the last ends at -606.
        for (int i = 0; i < Stats.Length; i++) popup.statBars.Add(StateBar.Build(panel, "StatBar" + i, -382 - i * 58));

        // This button and the next are built alike, with no position of their own. Setup shows one
        // at most, by mode, and neither at the top level.
        popup.unlockButton = PopupParts.BottomButton(panel, "UnlockButton", Localization.Get("HeroGalleryDetailPopup_Unlock", "解鎖"), ButtonStyle.Primary);
        Clicks.Bind(popup.unlockButton, popup.OnClickUnlockButton, popup);
        popup.upgradeButton = PopupParts.BottomButton(panel, "UpgradeButton", Localization.Get("HeroGalleryDetailPopup_Upgrade", "升級"), ButtonStyle.Primary);
        Clicks.Bind(popup.upgradeButton, popup.OnClickUpgradeButton, popup);
        return root;
    }

    /// <summary>
    /// Builds one side of the comparison, with x as the offset from the panel's centre line. The
    /// icon and the name are separate children of the parent, so hiding the icon alone leaves the
    /// name.
    /// </summary>
    static (HeroIconController icon, Text name) Hero(TemplateContext ctx, Node parent, string side, float x)
    {
        var node = HeroIconController.Build(ctx);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(x, -150);
        node.Name = side + "HeroIcon";
        node.SetParent(parent);
        var name = Themed.Label(side + "HeroName", "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(x, -226).Size(260, 40).Under(parent)
            .Node.GetComponent<Text>()!;
        // The name is written with the colour tag of its rarity in front.
        name.RichText = true;
        return (node.GetComponent<HeroIconController>()!, name);
    }
}

public sealed partial class StateBar
{
    public static StateBar Build(Node parent, string name, float y)
    {
        var row = Themed.Panel(name, PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(50).InsetX(40, 40).Under(parent).Node;
        // StateBar takes no services in its constructor, so it is added directly instead of
        // through the context.
        var bar = row.AddComponent<StateBar>();
        bar.nameText = Themed.Label("NameText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 300, 0).Under(row).Node.GetComponent<Text>();
        bar.valueText = Themed.Label("ValueText", "", TextRole.Body, TextAnchor.MiddleRight).Anchor(AnchorPreset.Center).Pos(10, 0).Size(140, 40).Under(row).Node.GetComponent<Text>();
        // Kept as a node, not as a text, since Setup just shows or hides it depending on whether
        // there is a next value.
        bar.arrow = Themed.Label("Arrow", "▶", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(110, 0).Size(40, 40).Under(row).Node;
        bar.nextValueText = Themed.Label("NextValueText", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(120, 40).Under(row)
            .Node.GetComponent<Text>();
        bar.nextValueText!.Color = UiTheme.Colors.Positive;
        return bar;
    }
}

public sealed partial class HeroGalleryUnlockSuccessBubble
{
    /// <summary>
    /// The blocks are placed by fixed offsets from the top: the level before and its stats, an
    /// arrow, then the level after and its stats. The upper stats start at -120 and the arrow at
    /// -346, so they have 226 units before they run into it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<HeroGalleryUnlockSuccessBubble>(ctx, nameof(HeroGalleryUnlockSuccessBubble), 600, 760,
            Localization.Get("HeroGallerySuccessBubble_Title", "圖鑑升級成功"));
        popup.prevLevelText = Line(panel, "PrevLevelText", -70);
        popup.prevStats = Stats(ctx, panel, "PrevStats", -120);
        Themed.Label("Arrow", "▼", TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -346).Size(50, 50).Under(panel)
            .Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        popup.nextLevelText = Line(panel, "NextLevelText", -400);
        popup.nextLevelText.Color = UiTheme.Colors.Positive;
        popup.nextStats = Stats(ctx, panel, "NextStats", -450);
        return root;
    }

    static Text Line(Node panel, string name, float y) =>
        Themed.Label(name, "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, y).Size(400, 44).Under(panel).Node.GetComponent<Text>()!;

    /// <summary>
    /// Anchors a stat group by its top centre, so it grows downwards from y. The height of 0 set
    /// here reserves no room for the cells.
    /// </summary>
    static StatCellGroup Stats(TemplateContext ctx, Node panel, string name, float y)
    {
        var node = StatCellGroup.Build(ctx);
        node.Name = name;
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(0, y);
        node.SizeDelta = new Vector2(520, 0);
        node.SetParent(panel);
        return node.GetComponent<StatCellGroup>()!;
    }
}
