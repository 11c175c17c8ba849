/*
 * Builds the node tree of the gear upgrade page and hands its parts to the page object. Build puts
 * the FormationGearUpgradePage component on the root first, then makes the header, hero strip,
 * tabs, slots and picture, and calls four builders that make one track panel each. Parts that
 * change later are stored in the page's fields: Start binds clicks to them and OnUpdateLevelUI
 * fills them with data, so labels and bars are created empty. The four panels take the same place
 * under the picture; all but the rarity panel are deactivated when built, and switchPage swaps
 * them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Screens.Formation.Widgets;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Formation.Gear;

// The upgrade page's tree, back to front: backdrop and header, hero strip, track tabs, the four gear slots, the
// selected gear's picture and the four track panels.
public partial class FormationGearUpgradePage
{
    /// <summary>
    /// Top edge shared by the track panels. The gear picture starts at -486 and is 120 high, so it
    /// ends at -606 and the panels begin 4 units below it.
    /// </summary>
    const float PanelTop = -610;

    /// <summary>
    /// The blocks are made in drawing order, so moving one changes what covers what. The page
    /// component has to exist before them, because they write into its fields.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = FormationUi.PageRoot(nameof(FormationGearUpgradePage));
        var page = ctx.Add<FormationGearUpgradePage>(root);
        page.pageSignature = PageSignature.FormationGearUpgradePage;
        // The back node is kept for Start to bind. The help node gets no handler, so it is hidden.
        var (_, _, back, help) = FormationUi.Header(root, Localization.Get("FormationGearUpgradePage_Title"));
        help.SetActive(false);
        page.backButton = back;

        page.heroScrollGroup = FormationUi.Strip(ctx, root);
        // The labels must stand in the order of GearPageTab's numbers: Start casts a cell's index
        // straight to that enum, and the notice dots use the same index. A label moved on its own
        // would open another track's panel.
        page.leftBar = FormationUi.LeftTabs(root, [
            Localization.Get("FormationGearPage_TitleBuild"), Localization.Get("FormationGearPage_TitleStrengthen"),
            Localization.Get("FormationGearPage_TitleRefining"), Localization.Get("FormationGearPage_TitleInscription"),
        ], -290);
        var bar = page.leftBar.Node.Parent!;
        // One dot per tab, 108 units apart downwards: y is -4, -112, -220 and -328. Dot i is later
        // switched by the notice check for (GearPageTab)i.
        for (var i = 0; i < 4; i++)
            page.leftBarNotice[i] = Themed.Image("Notice" + i, FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-4, -4 - 108 * i).Size(20, 20).Active(false).Under(bar).Node;

        // The gear slots, one per type, in the order gloves, helmet, armour, boots.
        var slots = Themed.Panel("GearSlots", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(190).Pos(57, -290).Under(root).Node;
        // On a stretched axis the size is relative to the parent, so the row is 138 narrower than
        // the root, 69 on either side. The shift of 57 to the right turns that into 126 units free
        // on the left, where the tabs are, and 12 on the right.
        slots.SizeDelta = new Vector2(-138, 190);
        for (var i = 0; i < 4; i++)
        {
            var t = page.displayOrder[i];
            // The place on screen comes from i, but the Gear object comes from the type's number,
            // because the page indexes gearSlots by (int)GearType. Using i for both could show one
            // type's gear in another type's cell.
            var slot = page.gearSlots[(int)t];
            // Cells 140 wide at a step of 148 leave gaps of 8 and lie centred: x is -222, -74, 74
            // and 222.
            var x = -222 + 148 * i;
            var cell = UI.Node("Slot" + t).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(x, -10).Size(140, 170).Under(slots).Node;
            slot.selection = Themed.Image("Selection", ArtCatalog.Selection).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, 0).Size(120, 120).Active(false).Under(cell).Node;
            // The empty frame catches the pointer, and Start binds OnClickEmptySlot to it through
            // slot.gearSlot. Its centre lies 6 + 54 = 60 units below the cell's top, the same
            // height given to the gear icon below, since OnUpdateLevelUI shows one or the other in
            // this place.
            var empty = Themed.Image("GearSlot", ArtCatalog.EmptySlot, raycast: true).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -6).Size(108, 108).Under(cell).Node;
            empty.AddComponent(new CommonButton { scaler = true });
            Themed.Label("Plus", "+", TextRole.Display).Fill().Under(empty).Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldDark;
            slot.gearSlot = empty;
            slot.gearSlotEquipment = GearUi.Icon(ctx, cell, "GearSlotEquipment", new Vector2(0, -60), AnchorPreset.Top);
            slot.gearSlotNotice = Themed.Image("GearSlotNotice", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-14, -10).Size(20, 20).Active(false).Under(cell).Node;
            // HaveGearGroup and NoGearGroup overlap in the bottom 50 units of the cell, so they
            // must not be active together. OnUpdateLevelUI sets both from the same test: name and
            // inscription rank for a gear, the type's name for an empty slot.
            var have = UI.Node("HaveGearGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(50).Under(cell).Node;
            slot.haveGearGroup = have;
            slot.gearName = Themed.Label("GearName", "", TextRole.Caption).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(26).Under(have).Node.GetComponent<Text>();
            // Gear names differ in length while the label keeps the cell's width of 140, so the
            // text size has to adapt.
            slot.gearName!.BestFit = true;
            slot.inscriptionLevelText = Themed.Label("InscriptionLevelText", "", TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(24).Under(have).Node.GetComponent<Text>();
            var none = UI.Node("NoGearGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(50).Under(cell).Node;
            slot.noGearGroup = none;
            // The key is made from the enum member's name, as in GearType_HELMET, so renaming a
            // member also means renaming its localization key.
            Themed.Label("TypeName", Localization.Get("GearType_" + t), TextRole.Caption).Fill().Under(none);
        }

        var picture = Themed.Image("GearPicture", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(63, -486).Size(130, 120).Under(root).Node;
        page.inscriptionGearIcon = picture;
        // Images in gearIcons get the chosen gear's sprite at each refresh, or the rarity 1 sprite
        // while the slot is empty. A further picture of the gear only has to be added to this
        // list. The inset of 10 leaves a rim of the glow visible.
        page.gearIcons.Add(Themed.Image("GearImage").Fill().Stretch(10, 10, 10, 10).Under(picture).Node.GetComponent<ThemedImage>()!);

        BuildRarity(ctx, page, root);
        BuildLevel(ctx, page, root);
        BuildValue(ctx, page, root);
        BuildUpgrade(ctx, page, root);
        return root;
    }

    /// <summary>
    /// Makes the frame of a track panel, in the same place for its four callers because switchPage
    /// shows one at a time. Being 138 narrower than the root and moved 63 to the right, it leaves
    /// 132 units free on the left and 6 on the right.
    /// </summary>
    static Node Panel(Node root, string name)
    {
        var panel = Themed.Panel(name, PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(640).Pos(63, PanelTop).Under(root).Node;
        panel.SizeDelta = new Vector2(-138, 640);
        return panel;
    }

    /// <summary>
    /// Hangs a node from the top centre of its parent; y is negative to go down. Equal minimum and
    /// maximum anchors keep the node at its own size instead of stretching it, and the position
    /// comes last because it is measured from anchor and pivot.
    /// </summary>
    static void Place(Node node, float y)
    {
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Makes the message box that replaces the costs when a rank cannot be raised. It covers 130 to
    /// 200 units above the panel's bottom, inside the cost group's 130 to 240, so whoever shows one
    /// must hide the other.
    /// </summary>
    static Node Limit(Node panel, string name, out Text text)
    {
        var group = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 130).Size(520, 70).Active(false).Under(panel).Node;
        text = Themed.Label("Text", "", TextRole.Secondary).Fill().Under(group).Node.GetComponent<Text>()!;
        text.Color = Color.Hex("#FF8A7A");
        return group;
    }

    /// <summary>
    /// Builds a single cost at a fixed offset from its group's centre. The parent is set before
    /// anchor and position, which are measured against it.
    /// </summary>
    static CostPrefab Cost(TemplateContext ctx, Node parent, string name, Vector2 pos)
    {
        var node = CostPrefab.Build(ctx);
        node.Name = name;
        node.SetParent(parent);
        node.SetAnchor(AnchorPreset.Center);
        node.AnchoredPosition = pos;
        return node.GetComponent<CostPrefab>()!;
    }

    /// <summary>Costs side by side, centred in their group, each as wide as its icon and counts.</summary>
    static IEnumerable<CostPrefab> CostRow(TemplateContext ctx, Node group, string name, int count)
    {
        // As an iterator, this body runs only while the result is enumerated, the row included.
        // The callers pass it to AddRange, which creates the icons on the spot; a call whose
        // result was dropped would build nothing.
        var row = UI.Row(name + "Row", spacing: 18, alignment: TextAnchor.MiddleCenter).Fill().Under(group).Node;
        for (var i = 0; i < count; i++)
        {
            var node = CostPrefab.Build(ctx);
            node.Name = name + i;
            node.SetParent(row);
            yield return node.GetComponent<CostPrefab>()!;
        }
    }

    /// <summary>
    /// Makes a button's hint dot, hidden until a panel method gives it a condition through Dot. Its
    /// centre lies 6 units inside the corner and its half size is 11, so it sticks out by 5.
    /// </summary>
    static Node Notice(Node button) =>
        Themed.Image("Notice", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6, -6).Size(22, 22).Active(false).Under(button).Node;

    /// <summary>
    /// Builds the panel that is left active, which matches nowGearPage starting as Rarity. It also
    /// serves empty slots: ForgingPreview fills the same name bar, stat bars, costs and button.
    /// </summary>
    static void BuildRarity(TemplateContext ctx, FormationGearUpgradePage page, Node root)
    {
        var panel = Panel(root, "BuildGearPage");
        page.buildGearPage = panel;
        page.buildNamebar = GearUi.Bar(ctx, panel, "BuildNamebar", -140, 540);
        // The next rarity's picture takes 16 to 126 units from the top, so it ends above the first
        // bar at 140. RarityPanel shows it when the next rank has a picture to show.
        var next = UI.Node("BuildNextGearIconGroup").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -16).Size(110, 110).Active(false).Under(panel).Node;
        page.buildNextGearIconGroup = next;
        page.buildNextGearIcon = Themed.Image("BuildNextGearIcon").Fill().Under(next).Node.GetComponent<ThemedImage>();
        page.buildBaseStateBar = GearUi.Bar(ctx, panel, "BuildBaseStateBar", -196, 540);
        page.buildEnhanceStateBar = GearUi.Bar(ctx, panel, "BuildEnhanceStateBar", -248, 540);
        var costs = UI.Node("BuildCostGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(110).Pos(0, 130).Under(panel).Node;
        page.buildCostGroup = costs;
        // ShowCosts goes through these icons, not through the costs, so a setting row with a
        // fourth cost would need a fourth icon here to show it.
        page.buildCostIcons.AddRange(CostRow(ctx, costs, "BuildCost", 3));
        page.buildLimitTextGroup = Limit(panel, "BuildLimitTextGroup", out var limit);
        page.buildLimitText = limit;
        page.buildButton = FormationUi.Button("BuildButton", Localization.Get("FormationGearPage_Build"), ButtonStyle.Primary, 240, 76).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 30).Under(panel).Node;
        page.buildButtonNotice = Notice(page.buildButton);
        // OnUpdateLevelUI hands layoutGroup to GearUi.Rebuild after refilling the panels; a panel
        // missing from the list is left out of that rebuild.
        page.layoutGroup.Add(panel);
    }

    /// <summary>
    /// This panel has one cost icon because LevelPanel shows the first cost of the row. It has no
    /// limit box: the level cap shows in the colour of the next level and in the alert chosen by
    /// LevelRefusal.
    /// </summary>
    static void BuildLevel(TemplateContext ctx, FormationGearUpgradePage page, Node root)
    {
        var panel = Panel(root, "StrengthenGearPage");
        page.strengthenGearPage = panel;
        panel.SetActive(false);
        page.strengthenNameText = GearUi.Label(panel, "StrengthenNameText", "", TextRole.Heading, new Vector2(0, -150), new Vector2(520, 40));
        page.strengthenLevelBar = GearUi.Bar(ctx, panel, "StrengthenLevelBar", -200, 540);
        page.strengthenStateBar = GearUi.Bar(ctx, panel, "StrengthenStateBar", -252, 540);
        var costs = UI.Node("StrengthenCostGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(110).Pos(0, 130).Under(panel).Node;
        page.strengthenCostGroup = costs;
        page.strengthenCostPrefab = Cost(ctx, costs, "StrengthenCost", Vector2.Zero);
        var buttons = UI.Row("Buttons", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(0, 28).Under(panel).Node;
        page.strengthenButton = FormationUi.Button("StrengthenButton", Localization.Get("FormationGearPage_Strengthen"), ButtonStyle.Primary, 220, 76).Under(buttons).Node;
        page.strengthenOneButton = FormationUi.Button("StrengthenOneButton", Localization.Get("FormationGearPage_OneClickEnhance"), ButtonStyle.Secondary, 220, 76).Under(buttons).Node;
        page.strengthenButtonNotice = Notice(page.strengthenButton);
        page.layoutGroup.Add(panel);
    }

    static void BuildValue(TemplateContext ctx, FormationGearUpgradePage page, Node root)
    {
        var panel = Panel(root, "RefiningGearPage");
        page.refiningGearPage = panel;
        panel.SetActive(false);
        page.refiningRankBar = GearUi.Bar(ctx, panel, "RefiningRankBar", -140, 540);
        page.refiningStateBar = GearUi.Bar(ctx, panel, "RefiningStateBar", -192, 540);
        var (track, fill) = FormationUi.FillBar(panel, "RefiningExp", "RefiningExpBar", new Vector2(500, 34));
        Place(track, -250);
        // The page keeps the fill, whose amount changes, while the track was needed just for
        // placing. The text is a later child of the track, so it is drawn over the fill.
        page.refiningExpBar = fill;
        page.refiningExpText = Themed.Label("RefiningExpText", "", TextRole.Number).Fill().Under(track).Node.GetComponent<Text>();
        page.refiningTalentText = GearUi.Label(panel, "RefiningTalentText", "", TextRole.Secondary, new Vector2(-30, -296), new Vector2(460, 60));
        page.refiningInfoButton = FormationUi.Button("RefiningInfoButton", "?", ButtonStyle.Close, 50, 50).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(230, -300).Under(panel).Node;
        var costs = UI.Node("RefiningCostGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(110).Pos(0, 130).Under(panel).Node;
        page.refiningCostGroup = costs;
        page.refiningCostPrefab = Cost(ctx, costs, "RefiningCost", Vector2.Zero);
        page.refiningLimitTextGroup = Limit(panel, "RefiningLimitTextGroup", out var limit);
        page.refiningLimitText = limit;
        var buttons = UI.Row("Buttons", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(0, 28).Under(panel).Node;
        var refine = FormationUi.Button("RefiningButton", Localization.Get("FormationGearPage_Refining"), ButtonStyle.Primary, 220, 76).Under(buttons).Node;
        page.refiningButton = refine.GetComponent<CommonButton>();
        // Tap and hold share one node, so a hold also ends in a click; Start tells them apart
        // through _longPressed. The first hold time is longer than the following one, 0.5 against
        // 0.15, so a short tap does not count as a hold.
        var press = refine.AddComponent<LongPressButton>();
        press.requiredFirstPressTime = 0.5f;
        press.requiredPressTime = 0.15f;
        page.refiningButtonLongPress = press;
        page.refiningOneButton = FormationUi.Button("RefiningOneButton", Localization.Get("FormationGearPage_RefiningOne"), ButtonStyle.Secondary, 220, 76).Under(buttons).Node;
        page.refiningButtonNotice = Notice(refine);
        page.layoutGroup.Add(panel);
    }

    static void BuildUpgrade(TemplateContext ctx, FormationGearUpgradePage page, Node root)
    {
        var panel = Panel(root, "InscriptionGearPage");
        page.inscriptionGearPage = panel;
        panel.SetActive(false);
        page.inscriptionRankBar = GearUi.Bar(ctx, panel, "InscriptionRankBar", -140, 540);
        page.inscriptionStateBar = GearUi.Bar(ctx, panel, "InscriptionStateBar", -192, 540);
        var (track, fill) = FormationUi.FillBar(panel, "GemBar", "GamBar", new Vector2(500, 40));
        Place(track, -254);
        page.gamBar = fill;
        for (var i = 0; i < 5; i++)
        {
            var gem = FormationGearInscriptionUpgradeEffectPart2.Build(track, "Gem" + i, new Vector2(36, 36));
            gem.Node.SetAnchor(AnchorPreset.Left);
            gem.Node.Pivot = new Vector2(0.5f, 0.5f);
            // The gems stand in the middle of the five fifths of a track 500 wide: x is 50, 150,
            // 250, 350 and 450. Gem count, spacing and track width have to change together.
            // GemGroup keeps them from left to right.
            gem.Node.AnchoredPosition = new Vector2(50 + 100 * i, 0);
            page.GemGroup.Add(gem);
        }
        page.inscriptionTalentText = GearUi.Label(panel, "InscriptionTalentText", "", TextRole.Secondary, new Vector2(-30, -304), new Vector2(460, 60));
        page.inscriptionInfoButton = FormationUi.Button("InscriptionInfoButton", "?", ButtonStyle.Close, 50, 50).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(230, -308).Under(panel).Node;
        var costs = UI.Node("InscriptionCostGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(110).Pos(0, 130).Under(panel).Node;
        page.inscriptionCostGroup = costs;
        page.inscriptionCostIcons.AddRange(CostRow(ctx, costs, "InscriptionCost", 3));
        page.inscriptionLimitTextGroup = Limit(panel, "InscriptionLimitTextGroup", out var limit);
        page.inscriptionLimitText = limit;
        var buttons = UI.Row("Buttons", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(0, 28).Under(panel).Node;
        page.inscriptionButton = FormationUi.Button("InscriptionButton", Localization.Get("FormationGearPage_Inscription"), ButtonStyle.Primary, 220, 76).Under(buttons).Node;
        page.inscriptionOneButton = FormationUi.Button("InscriptionOneButton", Localization.Get("FormationGearPage_InscriptionOne"), ButtonStyle.Secondary, 220, 76).Under(buttons).Node;
        page.inscriptionButtonNotice = Notice(page.inscriptionButton);
        page.layoutGroup.Add(panel);
    }
}
