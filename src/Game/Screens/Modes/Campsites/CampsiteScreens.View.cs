/*
 * Builds the node trees of the campsite screens in code and hands their parts to the components
 * that drive them. Each Build makes a root, adds its component, hangs the visual nodes below it,
 * and stores the ones that change at run time in the component's fields. The camp popup builds its
 * slots through the slot's own Build, and the selection popup does the same with its hero cells.
 * Texts made empty and groups made inactive are a resting state, which the camp popup's Setup
 * methods later fill and switch. Those methods skip null fields, so a field left unassigned here
 * shows up as a part that never changes, not as an exception.
 */
using System.Numerics;
using Engine.Core;
using R3;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Modes.Campsites;

// The campsite's trees: the page of eight camp buttons, a camp's popup (its picture and texts, the four slots, the
// team preview, the neighbouring camps and the one-click fill), and the selection popup with its hero cells.

static class CampArt
{
    /// <summary>
    /// Indexed by camp number, the same number that is cast to CampsiteType, so the order matters
    /// and there must be an entry for each index up to CampsiteRules.LastCamp (7). Entries 0 to 3
    /// are the camps always reachable; 4 to 7 are those that need full readiness.
    /// </summary>
    public static readonly (string glyph, string hex)[] Camps =
    [
        ("奧", "#C9A24A"), ("海", "#3F8FC9"), ("底", "#B8684A"), ("冥", "#7A5AB8"), ("盾", "#6A8A9A"), ("輔", "#5AA88A"), ("劍", "#B85A5A"), ("弓", "#8AA84A"),
    ];

    /// <summary>
    /// Indexes Camps without a bounds check, so a camp outside 0 to 7 throws.
    /// </summary>
    public static Art Emblem(int camp) => new EmblemArt(MaskShape.Hexagon, Color.Hex(Camps[camp].hex), UiTheme.Colors.Darker(Color.Hex(Camps[camp].hex), 0.5f), Camps[camp].glyph);

    /// <summary>
    /// Makes a hidden dot and returns its node, so that the caller can keep it and switch it. The
    /// pivot is the dot's centre, placed 10 in from the parent's top right corner; with a half size
    /// of 12 the dot reaches 2 past both edges.
    /// </summary>
    public static Node Dot(Node parent, string name = "Notice") =>
        Themed.Image(name, new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White.Fade(0.9f))).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-10, -10)
            .Size(24, 24).Active(false).Under(parent).Node;
}

public sealed partial class CampsitePage
{
    /// <summary>
    /// The cards hold all the behaviour: each gets a CampsitePrefab that refreshes its own lock and
    /// dot, while the page only keeps the array.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(CampsitePage));
        var page = ctx.Add<CampsitePage>(root);
        PageParts.Header(root, page, Localization.Get("CampsitePage_Title", "營地"));
        // Two cells of 320 and a gap of 24 fill the 664 width exactly. Eight cards then take four
        // rows, 4 * 250 + 3 * 24 = 1072, which fits the 1100 height.
        var grid = UI.Grid("CampGrid", new Vector2(320, 250), new Vector2(24, 24), 2).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 30)
            .Size(664, 1100).Under(root).Node;
        // The position in this range becomes the camp index that the card passes to
        // CampsitePopup.Setup. ToArray runs the lazy Select once; without it the cards would be
        // built again on each enumeration.
        page.campButtons = Enumerable.Range(0, 8).Select(i =>
        {
            var card = Themed.Panel("CampsiteButton" + i, PanelStyle.Card).Under(grid).Node;
            var camp = ctx.Add<CampsitePrefab>(card);
            camp.index = i;
            Themed.Image("Emblem", CampArt.Emblem(i)).Anchor(AnchorPreset.Center).Pos(0, 24).Size(130, 130).Under(card);
            Themed.Label("Name", Localization.Get("CampsiteName_" + i, ((CampsiteType)i).ToString()), TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom)
                .Pivot(0.5f, 0).Pos(0, 14).Height(44).Under(card);
            // Added after the emblem and name so that its dimming covers them. It starts hidden,
            // and CampsitePrefab.Refresh shows it for index 4 and up while the system is not fully
            // ready.
            var lockGroup = Themed.Panel("LockGroup", PanelStyle.Dim).Fill().Active(false).Under(card).Node;
            Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖")).Anchor(AnchorPreset.Center).Size(64, 64).Under(lockGroup);
            camp.lockGroup = lockGroup;
            camp.notice = CampArt.Dot(card);
            PopupParts.Tappable(card);
            // The click stays bound for a locked camp too, because the handler itself checks the
            // lock and answers with the required level.
            Clicks.Bind(card, camp.OnClickCampsiteButton, camp);
            return camp;
        }).ToArray();
        return root;
    }
}

public sealed partial class CampsitePopup
{
    /// <summary>
    /// Everything that depends on the camp is left blank here, the title included; SetupCampsite
    /// writes it on opening, on each step to a neighbour and on each camp update.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<CampsitePopup>(ctx, nameof(CampsitePopup), 680, 1120, "");
        popup.titleText = title;
        // One emblem per camp, in index order, made once so that stepping between camps only swaps
        // the picture.
        popup.campSprites = Enumerable.Range(0, 8).Select(CampArt.Emblem).ToArray();
        popup.campImage = Themed.Image("CampImage", popup.campSprites[0]).Anchor(0, 1).Pivot(0, 1).Pos(30, -60).Size(140, 140).Under(panel).Node.GetComponent<ThemedImage>();
        popup.bonusTitleText = ModeParts.Label(panel, "BonusTitleText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(190, -64), new Vector2(450, 40), TextAnchor.MiddleLeft);
        ModeParts.Label(panel, "OtherCaption", Localization.Get("CampsitePopup_Other", "其他英雄"), TextRole.Secondary, new Vector2(0, 1), new Vector2(190, -112), new Vector2(150, 34), TextAnchor.MiddleLeft);
        // Shows the camp's plain total, while CampBonusText below shows the same total times
        // matchTypeMultiplier. With a total of 3 and a multiplier of 2 they read "+3%" and "+6%".
        popup.otherBonusText = ModeParts.Label(panel, "OtherBonusText", "", TextRole.Number, new Vector2(0, 1), new Vector2(340, -112), new Vector2(120, 34), TextAnchor.MiddleLeft);
        ModeParts.Label(panel, "CampCaption", Localization.Get("CampsitePopup_Camp", "營地英雄"), TextRole.Secondary, new Vector2(0, 1), new Vector2(190, -152), new Vector2(150, 34), TextAnchor.MiddleLeft);
        popup.campBonusText = ModeParts.Label(panel, "CampBonusText", "", TextRole.Number, new Vector2(0, 1), new Vector2(340, -152), new Vector2(120, 34), TextAnchor.MiddleLeft);
        // Shown only when the record has all four slots open, the same condition under which
        // CampsiteRules.Total adds FullCampBonus. The figure in this text is written out, so it
        // has to be changed along with that constant.
        popup.allSlotBonusText = ModeParts.Label(panel, "AllSlotBonusText", Localization.Get("CampsitePopup_AllSlot", "四格全開 +2%"), TextRole.Caption, new Vector2(1, 1), new Vector2(-30, -152),
            new Vector2(170, 34), TextAnchor.MiddleRight).Node;
        popup.descriptionText = PopupParts.BodyText(panel, "DescriptionText", 30, 830, 30, 215);

        // Four slots of 145 and three gaps of 14 take 622 of the 640 left between the side insets.
        // A wider slot or a fifth one would not fit.
        var slots = UI.Row("Slots", spacing: 14, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -305).Height(300).InsetX(20, 20).Under(panel).Node;
        popup.slots = Enumerable.Range(0, CampsiteRules.Slots).Select(i =>
        {
            var slot = CampsiteSelectedHeroPrefab.Build(ctx);
            slot.SetParent(slots);
            var index = i;
            // Slot Setup disables the button of a locked slot that is not next to open, and a tap
            // on it then arrives here instead of at the click below. With two slots open, slots 0
            // and 1 choose a hero, slot 2 offers the unlock and slot 3 gives this alert.
            PopupParts.Tappable(slot).OnClickDisableAction.Subscribe(_ => popup.OnClickLaterSlot()).AddTo(popup);
            Clicks.Bind(slot, () => popup.OnClickSelectedHero(index), popup);
            return slot.GetComponent<CampsiteSelectedHeroPrefab>()!;
        }).ToArray();

        ModeParts.Label(panel, "TeamCaption", Localization.Get("CampsitePopup_Team", "目前隊伍"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -620), new Vector2(300, 34));
        // Sized to hold exactly three columns and two rows: 3 * 96 + 2 * 10 = 308 by 2 * 96 + 10 =
        // 202.
        var team = UI.Grid("TeamPreview", new Vector2(96, 96), new Vector2(10, 10), 3).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -660).Size(308, 202).Under(panel).Node;
        // SetupCampsite pairs these cells by index with PreviewOrder, the three back positions
        // first and then the three front ones, so the count and order must match that array.
        popup.previewIcons = Enumerable.Range(0, 6).Select(i =>
        {
            var cell = UI.Node("TeamIcon" + i).Under(team).Node;
            var preview = cell.AddComponent<CampsiteHeroIconPrefab>();
            // Comes first in the cell so that it lies behind the icon; the negative insets let the
            // glow show 10 beyond each side.
            preview.highlight = Themed.Image("Highlight", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-10, -10, -10, -10).Active(false).Under(cell).Node;
            // Starts visible while the icon starts hidden, so a cell reads as empty from the
            // beginning. That matters when the chosen team does not exist yet, since SetupCampsite
            // then leaves the cells untouched.
            preview.unknown = Themed.Image("Unknown", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelEdge, UiTheme.Colors.WellEdge, "?", UiTheme.Colors.TextMuted)).Fill().Under(cell).Node;
            var icon = HeroIconController.Build(ctx);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            icon.LocalScale = new Vector2(0.7f, 0.7f);
            icon.SetActive(false);
            icon.SetParent(cell);
            preview.icon = icon.GetComponent<HeroIconController>();
            return preview;
        }).ToArray();

        var previous = ModeParts.Button(panel, "PreviousButton", "◀", ButtonStyle.Secondary, 90, 80, new Vector2(0, 0), new Vector2(30, 40));
        // Step clamps the index, so a step down from camp 0 stays at 0.
        Clicks.Bind(previous, () => popup.OnClickNextButton(false), popup);
        popup.previousButton = previous.GetComponent<CommonButton>();
        popup.previousNotice = CampArt.Dot(previous);
        var next = ModeParts.Button(panel, "NextButton", "▶", ButtonStyle.Secondary, 90, 80, new Vector2(1, 0), new Vector2(-30, 40));
        Clicks.Bind(next, () => popup.OnClickNextButton(true), popup);
        popup.nextButton = next.GetComponent<CommonButton>();
        popup.nextNotice = CampArt.Dot(next);
        var oneClick = PopupParts.BottomButton(panel, "OneClickButton", Localization.Get("CampsitePopup_OneClick", "一鍵配置"), ButtonStyle.Primary, 280, 80, 40);
        Clicks.Bind(oneClick, popup.OnOneClickSelect, popup);
        popup.oneClickNotice = CampArt.Dot(oneClick);
        return root;
    }
}

public sealed partial class CampsiteSelectedHeroPrefab
{
    /// <summary>
    /// As built, the slot looks open and empty: only the plus sign is active. Setup then moves it
    /// between locked, empty and occupied by switching the groups stored here.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(CampsiteSelectedHeroPrefab), PanelStyle.Card).Size(145, 290).Node;
        // Tells the surrounding row the width to give the slot, the 145 of its own size.
        root.AddComponent<LayoutElement>().PreferredWidth = 145;
        var slot = ctx.Add<CampsiteSelectedHeroPrefab>(root);
        // The inset of 60 at the bottom keeps the picture clear of the status bar, which ends at 8
        // + 44 = 52; the stars sit just above that line, at 64.
        var image = UI.Node("HeroImageGroup").Fill().Stretch(6, 60, 6, 6).Active(false).Under(root).Node;
        slot.heroImage = Themed.Image("HeroImage").Fill().Under(image).Node.GetComponent<ThemedImage>();
        slot.rarityIcon = Themed.Image("RarityIcon").Fill().Under(image).Node.GetComponent<ThemedImage>();
        slot.heroImageGroup = image;
        var stars = HeroStarListBase.Build(7, 16);
        stars.AnchorMin = stars.AnchorMax = new Vector2(0.5f, 0);
        stars.Pivot = new Vector2(0.5f, 0);
        stars.AnchoredPosition = new Vector2(0, 64);
        stars.SetParent(root);
        slot.starList = stars.GetComponent<HeroStarListBase>();
        // Covers the same area as the hero image, so Setup shows at most one of the two, and
        // neither on a locked slot.
        var select = UI.Node("SelectGroup").Fill().Stretch(6, 60, 6, 6).Under(root).Node;
        Themed.Image("Plus", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.GoldDark, "+", UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Center).Size(70, 70).Under(select);
        slot.selectGroup = select;
        // Shares its place with the price bar below. Setup never leaves both active: this one
        // belongs to a hero's bonus, the other to a locked slot.
        var status = Themed.Panel("StatusBar", PanelStyle.Toast).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(44).InsetX(8, 8).Active(false).Under(root).Node;
        slot.statusText = Themed.Label("StatusText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(status).Node.GetComponent<Text>();
        slot.statusBar = status;
        // The price: the currency's icon and the amount, room left around both (the word of the unlock is over the lock).
        var lockedStatus = Themed.Panel("LockedStatusBar", PanelStyle.Toast).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(44).InsetX(8, 8).Active(false).Under(root).Node;
        slot.costIcon = Themed.Image("CostIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(30, 30).Under(lockedStatus).Node.GetComponent<ThemedImage>();
        // The left inset of 42 clears the icon, which ends at 10 + 30 = 40.
        slot.costText = Themed.Label("CostText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Stretch(42, 0, 10, 0).Under(lockedStatus).Node.GetComponent<Text>();
        // The bar is 145 - 16 = 129 wide, which leaves 77 for the amount after the insets, so a
        // long price shrinks, down to size 12.
        slot.costText!.BestFit = true;
        slot.costText.MinSize = 12;
        slot.costText.MaxSize = UiTheme.TextSize.Small;
        slot.lockedStatusBar = lockedStatus;
        // Added before the lock group, so the lock and its hint are drawn over the dimming.
        slot.disabledGroup = Themed.Panel("DisabledGroup", PanelStyle.Dim).Fill().Active(false).Under(root).Node;
        var lockGroup = UI.Node("LockGroup").Fill().Active(false).Under(root).Node;
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖")).Anchor(AnchorPreset.Center).Pos(0, 24).Size(60, 60).Under(lockGroup);
        // Setup shows it only on the next slot to open; later locked slots keep the bare lock.
        slot.unlockHint = Themed.Label("UnlockHint", Localization.Get("CampsiteUnlockSlot_Tap", "點擊解鎖"), TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center)
            .Pos(0, -28).Size(130, 30).Under(lockGroup).Node;
        slot.unlockHint.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        slot.lockGroup = lockGroup;
        // The price stands over the locked slot's dimming, readable.
        lockedStatus.SetAsLastSibling();
        // Added after the price bar was moved to the end, so the dot lies on top of the whole
        // slot.
        slot.notice = CampArt.Dot(root);
        return root;
    }
}

public sealed partial class CampsiteSelectPopup
{
    /// <summary>
    /// Cells made once with the popup; at two per row they form six rows.
    /// </summary>
    public const int Cells = 12;

    public static Node Build(TemplateContext ctx)
    {
        // As large as the camp popup it opens over, so that only one title and one close button show.
        var (root, panel, popup, title) = PopupParts.Titled<CampsiteSelectPopup>(ctx, nameof(CampsiteSelectPopup), 680, 1120, "");
        popup.titleText = title;
        // Hidden at first. The strip is 170 high and its cell 150, so centring leaves 10 above and
        // below.
        var selected = UI.Node("SelectedGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -60).Height(170).Active(false).Under(panel).Node;
        popup.selectedCell = CampsiteHeroPrefab.Build(ctx).Under(selected).Node.GetComponent<CampsiteHeroPrefab>();
        popup.selectedCell!.Node.AnchorMin = popup.selectedCell.Node.AnchorMax = popup.selectedCell.Node.Pivot = new Vector2(0.5f, 0.5f);
        popup.selectedGroup = selected;
        // Anchored and pivoted at the bottom, so a change of height moves only its top edge.
        var area = Themed.Panel("ListArea", PanelStyle.Inset).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 30).Size(ListAlone.X, ListAlone.Y).Under(panel).Node;
        var scroll = UI.ScrollView("CellScroll", vertical: true, horizontal: false).Fill().Stretch(8, 8, 8, 8).Under(area).Node;
        var content = scroll.GetComponent<ScrollRect>()!.Content!;
        // The content hangs from the top at the full width of its parent and grows downwards. The
        // zero SizeDelta adds nothing to that width, and the height comes from the fitter below.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        // A row needs 2 * 300 + 12 + 2 * 6 = 624 in width.
        content.AddComponent(new GridLayoutGroup { CellSize = new Vector2(300, 150), Spacing = new Vector2(12, 12), Padding = new Padding(6, 6, 6, 6),
            Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 2 });
        content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        popup.cells = Enumerable.Range(0, Cells).Select(_ => CampsiteHeroPrefab.Build(ctx).Under(content).Node.GetComponent<CampsiteHeroPrefab>()!).ToArray();
        foreach (var cell in popup.cells) cell.Node.SetActive(false);
        // Uses the same text key as the alert of the one-click fill, so a new wording changes
        // both.
        popup.emptyText = ModeParts.Label(area, "EmptyText", Localization.Get("CampsiteSelectPopup_Empty", "目前沒有可駐紮在這個營地的英雄"), TextRole.Secondary,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 60)).Node;
        popup.emptyText.SetActive(false);
        popup.listArea = area;
        return root;
    }
}

public sealed partial class CampsiteHeroPrefab
{
    /// <summary>
    /// Returns the builder, not the node, so that the caller can go on to place the cell: once as
    /// the selected hero and many times in the list.
    /// </summary>
    public static UiBuilder Build(TemplateContext ctx)
    {
        var b = Themed.Panel(nameof(CampsiteHeroPrefab), PanelStyle.Card).Size(300, 150);
        var root = b.Node;
        var cell = ctx.Add<CampsiteHeroPrefab>(root);
        cell.icon = ModeParts.HeroIcon(ctx, root, "HeroIcon", IconScale, new Vector2(0, 1), new Vector2(8, -8));
        cell.nameText = ModeParts.Label(root, "NameText", "", TextRole.Body, new Vector2(0, 1), new Vector2(104, -10), new Vector2(190, 34), TextAnchor.MiddleLeft);
        cell.bonusText = ModeParts.Label(root, "BonusText", "", TextRole.Number, new Vector2(0, 1), new Vector2(104, -48), new Vector2(90, 32), TextAnchor.MiddleLeft);
        cell.campText = ModeParts.Label(root, "CampText", "", TextRole.Caption, new Vector2(0, 0), new Vector2(10, 10), new Vector2(150, 30), TextAnchor.MiddleLeft);
        // Occupies the same spot as CampText, so the two would overlap if both showed text.
        cell.noCampText = ModeParts.Label(root, "NoCampText", Localization.Get("CampsiteHeroPrefab_NoCamp", "未駐紮"), TextRole.Caption, new Vector2(0, 0), new Vector2(10, 10),
            new Vector2(150, 30), TextAnchor.MiddleLeft).Node;
        cell.selectButton = ModeParts.Button(root, "SelectButton", Localization.Get("CampsiteHeroPrefab_Select", "選擇"), ButtonStyle.Primary, 120, 56, new Vector2(1, 0), new Vector2(-10, 10));
        // Lies exactly over the select button, so it starts hidden and a new cell offers only the
        // selection.
        cell.removeButton = ModeParts.Button(root, "RemoveButton", Localization.Get("CampsiteHeroPrefab_Remove", "卸下"), ButtonStyle.Danger, 120, 56, new Vector2(1, 0), new Vector2(-10, 10));
        cell.removeButton.SetActive(false);
        return b;
    }
}
