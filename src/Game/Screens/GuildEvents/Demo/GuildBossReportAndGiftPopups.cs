/*
 * Fills the demo's report log and gift box popups and builds the cells inside them. The report
 * popup's Setup starts a routine that turns the log entries into cells one after another. The gift
 * box popup starts itself, builds its catalogue once and hands a fresh box list to the scroll
 * module; a catalogue selection runs the same Setup again. A tap goes from GuildBossGiftBox
 * through its callback to the popup, which marks the data record as opened and refreshes the list.
 * GiftBoxSkeleton supplies the chest, whose two clips the box plays by name.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents.Demo;

/// <summary>The demo report log: 42 entries and trial announcements, one cell a frame.</summary>
public sealed class GuildBossReportLogPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? reportLogCellPrefab;
    public ScrollRect? scrollRect;

    /// <summary>
    /// Called by the page when it opens the popup. The cells are added to whatever the content
    /// already holds, so a second call on the same popup would append the 42 entries again.
    /// </summary>
    public void Setup() => StartRoutine(MakeCells(GuildBossDemoData.ReportLog()));

    IEnumerator MakeCells(List<GuildBossReportLogData> entries)
    {
        // Without a cell template or a scroll content the routine ends here and the log stays
        // empty.
        if (reportLogCellPrefab == null || scrollRect?.Content is not { } content) yield break;
        foreach (var entry in entries)
        {
            reportLogCellPrefab.Instantiate(_diContainer, content).GetComponent<GuildBossReportLogCell>()?.SetData(entry, _ => { });
            // Spreads the work: the 42 cells take 42 frames, and the list grows from the top while
            // the popup is already on screen.
            yield return null;
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBossReportLogPopup>(ctx, nameof(GuildBossReportLogPopup), 640, 1000,
            Localization.Get("GuildBossReportLogPopup_Title", "戰報"));
        PopupParts.Close(panel, popup);
        var well = Themed.Panel("LogWell", PanelStyle.Inset).Fill().Stretch(20, 24, 20, 70).Under(panel).Node;
        popup.scrollRect = UI.ScrollView("ScrollRect", spacing: 8).Fill().Stretch(8, 8, 8, 8).Under(well).Node.GetComponent<ScrollRect>();
        // Registers just the build function; MakeCells creates the actual cells from it.
        popup.reportLogCellPrefab = new UiTemplate("GuildBossReportLogCell", GuildBossReportLogCell.Build);
        return root;
    }
}

/// <summary>One report line: its kind's marker and its text.</summary>
public sealed class GuildBossReportLogCell : Component
{
    public Image? logTypeImg;
    public Text? contentText;
    public Action<float>? layoutReadyEvent;

    /// <summary>
    /// The marker colour depends on the type alone: 0 gives blue, any other value red. The callback
    /// is stored and not called here.
    /// </summary>
    public void SetData(GuildBossReportLogData data, Action<float> finishEvent)
    {
        if (logTypeImg != null) logTypeImg.Color = GuildBossDemoData.ReportColor(data.type);
        if (contentText != null) contentText.Value = data.content;
        layoutReadyEvent = finishEvent;
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel("GuildBossReportLogCell", PanelStyle.Card).Size(580, 96).Node;
        // Repeats the node's height of 96 for the scroll content's layout; change both together.
        node.AddComponent<LayoutElement>().PreferredHeight = 96;
        var cell = ctx.Add<GuildBossReportLogCell>(node);
        cell.logTypeImg = UI.Image("LogTypeImg", Color.White).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(10, 76).Under(node).Node.GetComponent<Image>();
        var text = Themed.Label("ContentText", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(32, 6, 14, 6).Under(node).Node.GetComponent<Text>()!;
        // The trial announcements carry colour tags in their text, which would show up as plain
        // characters without rich text.
        text.RichText = true;
        text.Wrap = true;
        // The cell height is fixed, so a long announcement must fit into 534 by 84 units (580 by
        // 96 less the insets). It wraps first and may shrink from the body size down to 14.
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = UiTheme.TextSize.Body;
        cell.contentText = text;
        return node;
    }
}

/// <summary>
/// The demo gift boxes: a catalogue of three groups of four entries (the last locked), and a grid of 49 boxes; a closed
/// box opens when tapped, and choosing an entry closes them all again.
/// </summary>
public sealed class GuildBossGiftBoxPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    /// <summary>
    /// Both must stay at 1 or more, because BuildCatalog selects the first child of the first
    /// parent without checking.
    /// </summary>
    public const int CatalogParents = 3, CatalogChildren = 4;

    public UiTemplate? catalogParentCellPrefab, catalogChildCellPrefab, giftBoxPrefab, giftBoxDividerPrefab;
    public CatalogController? catalogController;
    public Node? catalogScrollview;
    public UIScrollModule? giftBoxScrollview;
    public Node? giftBoxDividerParent;
    /// <summary>
    /// The records behind the grid. Setup replaces the whole list, and OnClickGiftBox changes the
    /// records in place, so the opened state lives here and not in the cells.
    /// </summary>
    public List<GuildBossGiftBoxData> tempGiftBoxData = new();
    /// <summary>
    /// Makes sure the catalogue and the dividers are built once, although Setup runs again with
    /// each catalogue selection.
    /// </summary>
    public bool isInitialized;

    protected override void Start()
    {
        base.Start();
        Setup();
    }

    /// <summary>
    /// Runs from Start and again on each catalogue selection. Every run takes a new list in which
    /// all boxes are closed, and that is how choosing an entry resets the grid; the entry chosen
    /// has no influence on the contents.
    /// </summary>
    public void Setup()
    {
        tempGiftBoxData = GuildBossDemoData.GiftBoxList();
        if (!isInitialized)
        {
            // Must be set before BuildCatalog. That method pushes a first selection, whose
            // subscriber calls Setup while the outer call is still running; with the flag unset
            // the nested call would build the catalogue again, without end.
            isInitialized = true;
            BuildCatalog();
        }
        if (giftBoxScrollview == null || giftBoxPrefab == null) return;
        // Reads the field only now, because the nested Setup during BuildCatalog may have replaced
        // the list made above.
        var boxes = tempGiftBoxData.Cast<object?>().ToList();
        // An empty module gets its template and cell callback through SetData; one that already
        // holds objects just receives new data.
        if (giftBoxScrollview.objectList.Count == 0) giftBoxScrollview.SetData(20, giftBoxPrefab, boxes, OnCellUpdate, 1, false, null);
        else giftBoxScrollview.UpdateData(boxes, null, true, true);
    }

    /// <summary>
    /// Builds 3 parents with 4 children each as siblings in one column; the hierarchy exists in the
    /// references between the cells, not in the node tree. Missing templates skip the catalogue but
    /// not the dividers.
    /// </summary>
    void BuildCatalog()
    {
        var parents = new List<CatalogParentCell>();
        if (catalogParentCellPrefab != null && catalogChildCellPrefab != null && catalogScrollview != null)
        {
            for (int i = 0; i < CatalogParents; i++)
            {
                var parentNode = catalogParentCellPrefab.Instantiate(_diContainer, catalogScrollview);
                var parent = parentNode.GetComponent<CatalogParentCell>()!;
                parent.catalogController = catalogController;
                catalogController?.cells.Add(parent);
                if (parentNode.Find("Label")?.GetComponent<Text>() is { } label) label.Value = Localization.Get("#GuildBossGiftBoxPopupCatalogTemp_" + i.ToString(CultureInfo.InvariantCulture));
                // Subscribes before the first selection is pushed below, so that one reaches Setup
                // too. The selected cell itself is ignored.
                parent.selectingCell.Subscribe(_ => Setup()).AddTo(this);
                for (int k = 0; k < CatalogChildren; k++)
                {
                    var child = catalogChildCellPrefab.Instantiate(_diContainer, catalogScrollview).GetComponent<CatalogChildCell>()!;
                    child.Setup(k);
                    child.selectMenu = parent;
                    // The key joins parent and child index: parent 1 with child 2 gives a key
                    // ending in "_1_2".
                    child.SetText(Localization.Get(string.Format(CultureInfo.InvariantCulture, "#GuildBossGiftBoxPopupCatalogTemp_{0}_{1}", i, k)));
                    // Locks the last child of each parent, which is k = 3.
                    if (k == CatalogChildren - 1) child.SetLocked(true, true);
                    parent.cells.Add(child);
                }
                // Comes after the loop, when all children are in the parent's list; after that the
                // first parent alone is expanded.
                parent.CollapseAll();
                parents.Add(parent);
            }
            parents[0].ExpandAll();
            parents[0].selectingCell.OnNext(parents[0].cells[0]);
        }
        if (giftBoxDividerPrefab == null || giftBoxDividerParent == null) return;
        // For 49 boxes this makes (49 - 1) / 5 = 9 dividers. The template builds them inactive, so
        // each copy is switched on.
        for (int d = 0; d < GuildBossDemoData.Dividers(GuildBossDemoData.GiftBoxes); d++)
            giftBoxDividerPrefab.Instantiate(_diContainer, giftBoxDividerParent).SetActive(true);
    }

    /// <summary>
    /// Binds a cell to its record and gives it a callback that captures that same record. Null or
    /// data of another type leaves the cell as it was.
    /// </summary>
    void OnCellUpdate(Node cell, object? data)
    {
        if (data is GuildBossGiftBoxData box) cell.GetComponent<GuildBossGiftBox>()?.SetData(box, () => OnClickGiftBox(box));
    }

    /// <summary>
    /// Finds the record by id, which is the box's index as text ("0" to "48") and so unique in the
    /// list. The flag must be set before the refresh, since SetData reads it to choose between open
    /// and closed.
    /// </summary>
    void OnClickGiftBox(GuildBossGiftBoxData box)
    {
        foreach (var b in tempGiftBoxData)
            if (b.id == box.id) b.isOpened = true;
        giftBoxScrollview?.UpdateData(tempGiftBoxData.Cast<object?>().ToList(), null, false, true);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBossGiftBoxPopup>(ctx, nameof(GuildBossGiftBoxPopup), 690, 1100,
            Localization.Get("GuildBossGiftBoxPopup_Title", "公會寶箱"));
        PopupParts.Close(panel, popup);
        var catalog = Themed.Panel("Catalog", PanelStyle.Inset).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -64).Size(250, 1016).Under(panel).Node;
        popup.catalogScrollview = UI.Column("CatalogScrollview", spacing: 6, alignment: TextAnchor.UpperCenter).Fill().Stretch(5, 8, 5, 8).Under(catalog).Node;
        popup.catalogController = catalog.AddComponent(new CatalogController());
        popup.catalogParentCellPrefab = new UiTemplate(nameof(CatalogParentCell), CatalogParentCell.Build);
        popup.catalogChildCellPrefab = new UiTemplate(nameof(CatalogChildCell), CatalogChildCell.Build);
        var boxes = Themed.Panel("GiftBoxWell", PanelStyle.Inset).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -64).Size(400, 1016).Under(panel).Node;
        // The parent of the dividers starts inactive.
        popup.giftBoxDividerParent = UI.Node("GiftBoxDividerParent").Fill().Under(boxes).Active(false).Node;
        var list = UIScrollModule.Build(ctx, "GiftBoxScrollview", new Vector2(390, 1000), new Vector2(120, 150), new Vector2(6, 10), new Padding(6, 6, 6, 6), 3);
        list.Node.SetParent(boxes);
        list.Node.Stretch(4, 4, 4, 4);
        popup.giftBoxScrollview = list;
        popup.giftBoxPrefab = new UiTemplate("GuildBossGiftBox", GuildBossGiftBox.Build);
        popup.giftBoxDividerPrefab = new UiTemplate("GuildBossGiftBoxDivider", _ =>
            Themed.Image("GuildBossGiftBoxDivider", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.GoldDark, Bottom = UiTheme.Colors.GoldDark, Radius = 2 })).Size(380, 4)
                .Active(false).Node);
        return root;
    }
}

/// <summary>One gift box: locked until tapped, then open on its item.</summary>
public sealed class GuildBossGiftBox : Component
{
    public SkeletonGraphic? giftBoxSpine;
    public Node? content;
    public ItemIconController? giftItem;
    public Image? nameBarImg;
    public Text? ownerNameText;
    public CommonButton? button;
    public GuildBossGiftBoxData? boxData;
    public Action? onClickCallback;

    /// <summary>
    /// Overwrites record, callback, icon, name and lid state together, so a cell given another
    /// record keeps nothing from the one before.
    /// </summary>
    public void SetData(GuildBossGiftBoxData boxData, Action onClick)
    {
        this.boxData = boxData;
        onClickCallback = onClick;
        giftItem?.Setup(boxData.giftItem, null, null, 0.8f, 0.8f, true, true);
        if (ownerNameText != null) ownerNameText.Value = boxData.ownerName;
        if (boxData.isOpened) Open();
        else Close();
    }

    /// <summary>
    /// Changes only what is shown; the record's isOpened flag is left to the popup's callback.
    /// </summary>
    public void Open()
    {
        content?.SetActive(true);
        giftItem?.Setup(boxData?.giftItem, null, null, 0.8f, 0.8f, true, true);
        giftBoxSpine?.SetAnimation(0, "Unlocked", false);
    }

    public void Close()
    {
        content?.SetActive(false);
        giftBoxSpine?.SetAnimation(0, "Locked", false);
    }

    /// <summary>
    /// Ignores taps before SetData and on opened boxes. The lid opens first and the callback then
    /// has the popup set isOpened, which is what blocks a second tap.
    /// </summary>
    public void OnClick()
    {
        if (boxData == null || boxData.isOpened) return;
        Open();
        onClickCallback?.Invoke();
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node("GuildBossGiftBox").Size(120, 150).Node;
        var box = ctx.Add<GuildBossGiftBox>(node);
        var chest = UI.Node("GiftBoxSpine").Anchor(AnchorPreset.Center).Pos(0, 10).Size(110, 110).Under(node).Node;
        // Does not take raycasts itself; the transparent button image added further down covers
        // the whole cell and catches the tap.
        box.giftBoxSpine = chest.AddComponent(new FigureGraphic(GiftBoxSkeleton.Data) { RaycastTarget = false, StartingAnimation = "Locked" });
        box.content = UI.Node("Content").Fill().Under(node).Active(false).Node;
        box.giftItem = ModeParts.ItemIcon(ctx, box.content, "GiftItem", 0.8f, new Vector2(0.5f, 0.5f), new Vector2(0, 14));
        var plate = Themed.Panel("NameBarImg", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(116, 32).Under(node).Node;
        box.nameBarImg = plate.GetComponent<ThemedImage>();
        box.ownerNameText = ModeParts.Label(plate, "OwnerNameText", "", TextRole.Caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 28));
        var hit = Themed.Image("Button", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 0 }), raycast: true).Fill().Under(node).Node;
        box.button = PopupParts.Tappable(hit, inScrollList: true);
        Clicks.Bind(hit, box.OnClick, box);
        return node;
    }
}

/// <summary>The gift box's drawn chest: "Locked" keeps the lid shut, "Unlocked" lifts it and lets the glow out.</summary>
static class GiftBoxSkeleton
{
    /// <summary>
    /// Built once on first use and shared by all the boxes' graphics.
    /// </summary>
    public static SkeletonData Data { get; } = Build();

    static SkeletonData Build()
    {
        var rig = new FigureRig("GuildBossGiftBox", 110, 110);
        // Bones come first, because the parts below and the lid's clip tracks refer to them by
        // name.
        rig.Bone("glow", "root", 0, 60).Bone("body", "root", 0, 30).Bone("lid", "root", 0, 70);
        // Starts fully transparent, so the glow is invisible until the "Unlocked" clip raises its
        // alpha to 200.
        rig.Part("glow", "glow", PartShape.Ellipse, 0, 0, 100, 100, Color.Hex("#FFE9A0").WithAlpha(0));
        rig.Part("body", "body", PartShape.Box, 0, 0, 96, 60, Color.Hex("#9A5A2A"));
        rig.Part("band", "body", PartShape.Box, 0, 0, 18, 62, UiTheme.Colors.GoldLight);
        rig.Part("lid", "lid", PartShape.Box, 0, 0, 104, 26, Color.Hex("#B86A32"));
        // Both keys hold the lid at its rest position, so playing this clip puts a lifted lid back
        // down. The clip names must match the strings used by GuildBossGiftBox.
        rig.Clip("Locked", 0.4f).Move("lid", (0, 0, 0), (0.4f, 0, 0)).Done();
        // Each move key is time, x, y: the lid rises to 26 at 0.3 seconds and settles at 24 by
        // 0.5, while its rotation goes to 14 and back to 12, a slight overshoot in both.
        rig.Clip("Unlocked", 0.5f).Move("lid", (0, 0, 0), (0.3f, 0, 26), (0.5f, 0, 24)).Rotate("lid", (0, 0), (0.3f, 14), (0.5f, 12))
            .Tint("glow", (0, Color.Hex("#FFE9A0").WithAlpha(0)), (0.5f, Color.Hex("#FFE9A0").WithAlpha(200))).Done();
        return rig.Data;
    }
}
