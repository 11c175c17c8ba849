/*
 * Builds the node tree of the result page and of the cards it shows. The page's Build creates the
 * groups hidden, stores the nodes and components in the page's fields and binds taps to its
 * handlers, so the logic in the other half of the partial class only has to switch groups on and
 * off. Card cells come from the cell's own Build: ten go into the two rows and into
 * resultCardCells, and one enlarged cell goes into the single-draw group. A cell stays blank until
 * its Setup receives a hero's setting. Sibling order matters throughout, because later nodes lie
 * over earlier ones, for drawing and for taps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Store.Gacha;

// The result page's tree, back to front: the night ground, the opening animation, the encounter (figure, flash, name
// tag, tap hint), the cards (two rows of five, or the one large card with its back button), the full-page tap, and
// the skip and draw-again buttons over it.
public sealed partial class GachaResultPage
{
    /// <summary>
    /// Also the number the bottom row's card names start from: the top row holds ResultCard0 to
    /// ResultCard4, the bottom one ResultCard5 to ResultCard9.
    /// </summary>
    public const int CardsPerRow = 5;
    /// <summary>
    /// Shared by the row layout, the cell's root and its glows. Five cards with four gaps of 8 take
    /// 5 * 128 + 4 * 8 = 672, which fits the row's width of 700, so a wider card needs a wider row.
    /// </summary>
    public static readonly Vector2 CardSize = new(128, 200);

    /// <summary>
    /// Wires the page completely before returning its root. The page's Setup relies on this, since
    /// it fills the cells collected here and then starts the opening.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GachaResultPage));
        var page = ctx.Add<GachaResultPage>(root);
        // PageOut sets this group's alpha to 0 to hide the whole page before the node is
        // destroyed.
        page.canvasGroup = root.AddComponent<FadeGroup>();

        // Starts inactive; ShowGachaAnimation turns it on once the opening delay has passed.
        var animation = UI.Node("AnimationGroup").Fill().Active(false).Under(root).Node;
        var (summon, graphic) = GachaSummonFigure.CreateNode(new Vector2(640, 640));
        summon.SetParent(animation);
        page.animationGroup = animation;
        page.gachaAniamtionSpine = graphic;

        // The figure holder, name tag, tap hint and flash share this group, so ShowResultPage
        // hides the encounter by switching off one node.
        var encounter = UI.Node("EncounterGroup").Fill().Active(false).Under(root).Node;
        page.encounterGroup = encounter;
        page.spineHolder = UI.Node("SpineHolder").Fill().Under(encounter).Node;
        var tag = Themed.Panel("NameTag", PanelStyle.Toast).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(28, 200).Size(420, 150).Under(encounter).Node;
        // The tag gets its own fade group because it is hidden when a figure arrives and fades in
        // only after the encounter has finished.
        page.nameTag = tag.AddComponent<FadeGroup>();
        page.rarity = Themed.Image("Rarity", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -12).Size(120, 52).Under(tag).Node.GetComponent<Image>();
        page.camp = Themed.Image("Camp", new MaskArt(MaskShape.Circle, UiTheme.Colors.Info)).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -12).Size(64, 64).Under(tag).Node.GetComponent<Image>();
        page.heroName = Themed.Label("HeroName", "", TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 14).Height(64).InsetX(20, 20).Under(tag).Node.GetComponent<Text>();
        // Its visibility follows canProcess through the subscription made in Start, so other code
        // should change CanProcess and not this node.
        page.canTapNotice = Themed.Label("CanTapNotice", Localization.Get("GachaResultTapToContinue", "輕觸繼續"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 110).Size(400, 40).Active(false).Under(encounter).Node;
        // Added last in the encounter group so the white covers the figure and the tag. It is
        // inactive until ShowFlashAnimation needs it.
        var flash = Themed.Image("FlashImg", new PanelArt(new ShapeStyle { Top = Color.White, Bottom = Color.White, Radius = 0 })).Fill().Active(false).Under(encounter).Node;
        page.flashImg = flash.GetComponent<ThemedImage>();

        var result = UI.Node("ResultGroup").Fill().Active(false).Under(root).Node;
        page.resultGroup = result;
        Themed.Image("ResultGlow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Size(900, 900).Under(result);
        // The rows are 220 high and their centres are 260 apart (150 and -110), which leaves 40
        // between them. The top row must be built first, because each call appends its cells to
        // resultCardCells and Setup fills that list in draw order.
        page.resultTopRow = CardRow(ctx, result, "ResultTopRow", 150, page, 0);
        page.resultBottomRow = CardRow(ctx, result, "ResultBottomRow", -110, page, CardsPerRow);
        var single = UI.Node("ResultSingleDrawGroup").Fill().Active(false).Under(result).Node;
        page.resultSingleDrawGroup = single;
        // This cell is kept out of resultCardCells; Setup fills it separately, and only when the
        // draw has exactly one card.
        var big = GachaResultCardCell.Build(ctx);
        big.SetParent(single);
        big.AnchorMin = big.AnchorMax = big.Pivot = new Vector2(0.5f, 0.5f);
        big.AnchoredPosition = new Vector2(0, 60);
        // Shows the 128 by 200 card at about 282 by 440. Reveal reads this scale as the size to
        // grow back to, so it has to be set before the card is revealed.
        big.LocalScale = new Vector2(2.2f);
        page.singleDrawCardCell = big.GetComponent<GachaResultCardCell>();

        // A clear image that still takes raycasts over the whole page. It lies above the result
        // group and so covers the single card's buttons until ShowResultPage switches it off after
        // the reveal.
        var tap = Themed.Image("OnClickButton", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 0 }), raycast: true).Fill().Under(root).Node;
        page.onClickButton = PopupParts.Tappable(tap);
        page.onClickButton.scaler = false;
        Clicks.Bind(tap, page.OnClick, page);

        // Placed under the single-draw group, so both buttons appear and disappear with the large
        // card.
        page.singleResultBackButton = Button(single, "SingleResultBackButton", Localization.Get("GachaResultBack", "返回"), ButtonStyle.Secondary, new Vector2(-150, 150));
        Clicks.Bind(page.singleResultBackButton, page.PageOut, page);
        page.drawAgainButton = Button(single, "DrawAgainButton", Localization.Get("GachaResultDrawAgain", "再抽一次"), ButtonStyle.Primary, new Vector2(150, 150));
        Clicks.Bind(page.drawAgainButton, page.OnClickDrawAgainButton, page);

        // Added after the full-page tap so that it receives its own taps. Hidden until the opening
        // starts, and hidden again when the cards come.
        var skip = PopupParts.Button("SkipButton", Localization.Get("GachaResultSkip", "跳過"), ButtonStyle.Secondary, 150, 64);
        skip.AnchorMin = skip.AnchorMax = skip.Pivot = new Vector2(1, 1);
        skip.AnchoredPosition = new Vector2(-24, -40);
        skip.SetParent(root);
        skip.SetActive(false);
        page.skipButton = skip.GetComponent<CommonButton>();
        Clicks.Bind(skip, page.OnClickSkipButton, page);

        // Visible from the start, unlike the skip button. Setup hides it during two tutorial
        // steps, and ShowResultPage hides it when a single card brings its own back button.
        var back = PopupParts.Button("BackButton", Localization.Get("GachaResultBack", "返回"), ButtonStyle.Secondary, 150, 64);
        back.AnchorMin = back.AnchorMax = back.Pivot = new Vector2(0, 1);
        back.AnchoredPosition = new Vector2(24, -40);
        back.SetParent(root);
        page.backButton = back;
        Clicks.Bind(back, page.PageOut, page);
        return root;
    }

    /// <summary>
    /// Anchors the button to the bottom centre of its parent. With a width of 240, the offsets -150
    /// and 150 leave a gap of 60 between the two buttons.
    /// </summary>
    static Node Button(Node parent, string name, string label, ButtonStyle style, Vector2 pos)
    {
        var button = PopupParts.Button(name, label, style, 240, 76);
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(0.5f, 0);
        button.AnchoredPosition = pos;
        button.SetParent(parent);
        return button;
    }

    /// <summary>
    /// Builds one hidden row and appends its cells to the page's list. The first argument only
    /// numbers the node names; a cell's place in the list comes from the order of the calls.
    /// </summary>
    static Node CardRow(TemplateContext ctx, Node parent, string name, float y, GachaResultPage page, int first)
    {
        var row = UI.Row(name, spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, y).Size(700, CardSize.Y + 20).Active(false).Under(parent).Node;
        for (int i = 0; i < CardsPerRow; i++)
        {
            var card = GachaResultCardCell.Build(ctx);
            card.Name = "ResultCard" + (first + i);
            card.SetParent(row);
            card.AddComponent<LayoutElement>().PreferredWidth = CardSize.X;
            page.resultCardCells.Add(card.GetComponent<GachaResultCardCell>()!);
        }
        return row;
    }
}

/// <summary>One result card: the hero's card picture on its rarity's frame, its name, the new mark or its fragments.</summary>
public sealed class GachaResultCardCell : Component
{
    /// <summary>
    /// Null when the service is not registered; Setup then skips the generated picture and only
    /// asks for the image file.
    /// </summary>
    readonly HeroFigures? figures;

    public ThemedImage? heroPicture;
    public ImageFromFile? heroImg;
    public Node? cardLight, cardGrowR, cardGrowSR, cardGrowSSR, newIndicator, fragmentGroup;
    public ThemedImage? cardBg, cardCover;
    public Text? nameText, fragmentCount;
    /// <summary>
    /// Empty until Setup runs, and also when the setting carries no id.
    /// </summary>
    public string HeroId { get; private set; } = "";

    public GachaResultCardCell(HeroFigures? figures = null) => this.figures = figures;

    /// <summary>
    /// Rewrites every part of the look from the setting, so a cell can be set up again for another
    /// hero without leftovers.
    /// </summary>
    public void Setup(HeroSetting setting, bool isNew)
    {
        HeroId = setting.heroId ?? "";
        // The generated picture goes in first. The file load that follows has this same image as
        // its target.
        if (heroPicture != null && figures != null) heroPicture.Art = Pictures.GetOrAdd(HeroId, id => Picture(figures, id));
        heroImg?.LoadTex(HeroUtility.LoadHeroImageFromFile(HeroId, LoadFromFileHeroImageType.gacha));
        var r = setting.rarity;
        // The comparison relies on the order of the HeroRarity values: SSR and anything ranked
        // above it gets the light and the SSR glow, while R and SR match exactly.
        cardLight?.SetActive(r >= HeroRarity.SSR);
        var color = UiTheme.Colors.HeroRarity(r);
        if (cardBg != null) cardBg.Art = new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Lighter(color, 0.2f), Bottom = UiTheme.Colors.Darker(color, 0.5f), Radius = 12 });
        if (cardCover != null) cardCover.Art = new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 12, Edge = color, EdgeWidth = 4, InnerEdge = UiTheme.Colors.GoldLight.Fade(0.6f), InnerInset = 6 });
        cardGrowR?.SetActive(r == HeroRarity.R);
        cardGrowSR?.SetActive(r == HeroRarity.SR);
        cardGrowSSR?.SetActive(r >= HeroRarity.SSR);
        if (nameText != null) nameText.Value = Localization.Get("hero_name_" + HeroId, setting.name ?? HeroId);
        newIndicator?.SetActive(isNew);
        // The new mark and the fragments exclude each other. A known hero with an itemValue of 20
        // shows "x20", one with 0 shows neither, and a new hero shows only the mark.
        fragmentGroup?.SetActive(!isNew && setting.itemValue > 0);
        if (fragmentCount != null) fragmentCount.Value = "x" + setting.itemValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // The card picture without the name the hero screens' card carries: the card's own name text shows it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Art> Pictures = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs when Pictures has no entry for the hero. The cache is static, so the result is shared
    /// between cells and pages; it must depend on the hero alone, which is why the colours come
    /// from the look and not from a cell's state.
    /// </summary>
    static Art Picture(HeroFigures figures, string heroId)
    {
        var look = figures.Look(heroId);
        return new HeroCardArt(new FigureArt(look, FigureCrop.Card(FigureGenerator.Still(look))), UiTheme.Colors.Camp(look.Camp), UiTheme.Colors.HeroRarity(look.Rarity), "");
    }

    /// <summary>
    /// A missing node counts as not shown, because null == true is false.
    /// </summary>
    public bool IsNewShown => newIndicator?.ActiveSelf == true;
    public bool FragmentsShown => fragmentGroup?.ActiveSelf == true;

    /// <summary>
    /// Layers the card from the glows at the back to the badges at the front. The light sits
    /// between the picture and the cover, so the rarity edge that Setup draws on the cover stays
    /// above it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var size = GachaResultPage.CardSize;
        var root = UI.Node(nameof(GachaResultCardCell)).Size(size.X, size.Y).Node;
        var cell = root.AddComponent(new GachaResultCardCell(ctx.Services.GetService<HeroFigures>()));
        // Reveal sets this group's alpha to 1 when the card pops in.
        root.AddComponent<FadeGroup>();
        cell.cardGrowR = Glow(root, "CardGrowR", UiTheme.Colors.Rarity.R);
        cell.cardGrowSR = Glow(root, "CardGrowSR", UiTheme.Colors.Rarity.SR);
        cell.cardGrowSSR = Glow(root, "CardGrowSSR", UiTheme.Colors.Rarity.SSR);
        cell.cardBg = Themed.Image("CardBg", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.PanelTop, Bottom = UiTheme.Colors.Night, Radius = 12 })).Fill().Under(root).Node.GetComponent<ThemedImage>();
        var picture = Themed.Image("HeroImg", new MaskArt(MaskShape.Circle, Color.Clear)).Fill().Stretch(6, 34, 6, 6).Under(root).Node;
        cell.heroPicture = picture.GetComponent<ThemedImage>();
        // Loading on awake is off because the hero is known only when Setup calls LoadTex.
        cell.heroImg = picture.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, ui1 = cell.heroPicture });
        var light = FigureEffects.CreateNode(FigureEffects.CardLight, size, FigureClips.Light);
        light.SetParent(root);
        light.AnchorMin = light.AnchorMax = new Vector2(0.5f, 0.5f);
        // Clips the light effect's children to the card's rectangle.
        light.AddComponent<RectMask>();
        cell.cardLight = light;
        cell.cardCover = Themed.Image("CardCover", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 12 })).Fill().Under(root).Node.GetComponent<ThemedImage>();
        // The plate starts 4 above the bottom edge and is 30 high, so it ends at 34, the same 34
        // used in the picture's Stretch. Change the two together.
        var plate = Themed.Panel("NamePlate", PanelStyle.Toast).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 4).Height(30).InsetX(6, 6).Under(root).Node;
        cell.nameText = Themed.Label("NameText", "", TextRole.Caption, TextAnchor.MiddleCenter).Fill().Under(plate).Node.GetComponent<Text>();
        cell.nameText!.Color = UiTheme.Colors.Text;
        // Long names shrink to fit the narrow plate, down to the minimum size of 10 set below.
        cell.nameText!.BestFit = true;
        cell.nameText.MinSize = 10;
        var isNew = Themed.Panel("NewIndicator", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(-6, 8).Size(64, 30).Active(false).Under(root).Node;
        Themed.Label("Label", "NEW", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(isNew);
        cell.newIndicator = isNew;
        var fragments = Themed.Panel("FragmentGroup", PanelStyle.Toast).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(4, 6).Size(70, 30).Active(false).Under(root).Node;
        cell.fragmentCount = Themed.Label("FragmentCount", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(fragments).Node.GetComponent<Text>();
        cell.fragmentGroup = fragments;
        return root;
    }

    /// <summary>
    /// The glow is 188 by 260, so it reaches 30 beyond the card on each side. It starts inactive,
    /// and Setup turns on the one that fits the rarity.
    /// </summary>
    static Node Glow(Node root, string name, Color color) =>
        Themed.Image(name, new MaskArt(MaskShape.Glow, color.Fade(0.8f))).Anchor(AnchorPreset.Center).Size(GachaResultPage.CardSize.X + 60, GachaResultPage.CardSize.Y + 60).Active(false).Under(root).Node;
}
