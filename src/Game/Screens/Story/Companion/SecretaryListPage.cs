/*
 * Fills a scroll list with companion cells and plays their staggered entrance. Start hands the
 * list its row data, and the list calls back OnCellUpdate, which passes a row's id to
 * SecretaryListCell.Setup. OnEnable puts the leading cells in their hidden state and OnPageShown
 * starts a JumpIn routine on them with growing delays. A tap on a cell shows the companion page
 * through the UI manager and then hands it the id the cell holds at that moment.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>The list of companions: nine cells that slide in one after another; a cell opens its companion's page. No flow opens this page.</summary>
public sealed class SecretaryListPage(UIManager uiManager, UserApostleManager userApostleManager) : PageContainer(uiManager)
{
    /// <summary>
    /// Bounds the entrance: with a step of 0.05 s, cells 0 to 6 start at 0, 0.05 and so on up to
    /// 0.3 s, and the last one settles 0.3 s later, at about 0.6 s.
    /// </summary>
    public const int JumpInCells = 7;
    public const float JumpInStep = 0.05f;
    public static readonly Vector2 CellSize = new(660, 200);

    public readonly UserApostleManager userApostleManager = userApostleManager;
    public UiTemplate? listCellPrefab;
    public UIScrollModule? scrollModule;

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(SecretaryListPage));
        var page = ctx.Add<SecretaryListPage>(root);
        page.pageSignature = PageSignature.SecretaryListPage;
        PageParts.Header(root, page, Localization.Get("Secretary_list_title", "夥伴"));
        var list = UIScrollModule.Build(ctx, "ScrollModule", new Vector2(680, 1140), CellSize, new Vector2(0, 14), new Padding(10, 10, 10, 20));
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 1);
        list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.AnchoredPosition = new Vector2(0, -PageParts.HeaderHeight - 10);
        list.Node.SetParent(root);
        page.scrollModule = list;
        page.listCellPrefab = new UiTemplate(nameof(SecretaryListCell), SecretaryListCell.Build);
        return root;
    }

    protected override void Start()
    {
        base.Start();
        if (scrollModule == null || listCellPrefab == null) return;
        // The tuple shape is a contract with OnCellUpdate, which matches exactly (int, string);
        // change one side alone and the cells are never set up.
        var elements = Enumerable.Range(0, 9).Select(i => (object?)(i, "5001")).ToList();
        scrollModule.SetData(5, listCellPrefab, elements, OnCellUpdate);
    }

    static void OnCellUpdate(Node cell, object? data)
    {
        // Rows 0 to 4 pass false and keep the position and alpha they have, leaving them to the
        // entrance; rows 5 to 8 pass true and are shown in place at once.
        if (data is (int index, string id)) cell.GetComponent<SecretaryListCell>()?.Setup(id, index > 4);
    }

    /// <summary>
    /// Yields nothing while the list has no cells, so both callers can run before Start has filled
    /// it; OfType drops nodes without the cell component.
    /// </summary>
    IEnumerable<SecretaryListCell> FirstCells() =>
        (scrollModule?.objectList ?? []).Take(JumpInCells).Select(n => n.GetComponent<SecretaryListCell>()).OfType<SecretaryListCell>();

    public override void OnPageShown()
    {
        base.OnPageShown();
        int i = 0;
        foreach (var cell in FirstCells()) cell.StartRoutine(cell.JumpIn(i++ * JumpInStep));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Hides cells left from an earlier showing, so they don't flash in place before
        // OnPageShown slides them in.
        foreach (var cell in FirstCells()) cell.ResetFade();
    }
}

/// <summary>A companion's cell: its banner and name; it slides in from the right.</summary>
public sealed class SecretaryListCell(UIManager uiManager) : Component
{
    public UiTemplate? secretaryPage;
    public FadeGroup? canvasGroup;
    public CommonButton? button;
    public string id = "";
    IDisposable? _click;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(SecretaryListCell)).Size(SecretaryListPage.CellSize.X, SecretaryListPage.CellSize.Y).Node;
        var cell = ctx.Add<SecretaryListCell>(root);
        var card = Themed.Panel("Card", PanelStyle.Card).Fill().Fade().Under(root).Node;
        cell.canvasGroup = card.GetComponent<FadeGroup>();
        Themed.Image("Banner", new StoryBackdropArt("secretary_list")).Fill().Stretch(8, 8, 8, 8).Under(card);
        Themed.Label("NameText", "", TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(30, 0).Size(400, 60).Under(card);
        cell.button = PopupParts.Tappable(card, inScrollList: true);
        cell.secretaryPage = SecretaryParts.Template(ctx, InjectedObjectID.SecretaryPage);
        return root;
    }

    /// <summary>
    /// May run again on the same cell with another id, so the old click subscription is dropped
    /// first; otherwise one tap would open the page twice.
    /// </summary>
    public void Setup(string secretaryId, bool isInitAlpha)
    {
        id = secretaryId;
        if (canvasGroup != null && isInitAlpha)
        {
            canvasGroup.Node.LocalPosition = Vector2.Zero;
            canvasGroup.Alpha = 1;
        }
        if (Node.Find("NameText")?.GetComponent<Text>() is { } name) name.Value = Localization.Get("secretary_name_" + secretaryId);
        _click?.Dispose();
        _click = button?.OnClickAction.Subscribe(_ =>
        {
            if (secretaryPage == null) return;
            uiManager.ShowPage(secretaryPage).GetComponent<SecretaryPage>()?.Setup(id);
        }).AddTo(this);
    }

    /// <summary>
    /// Moves the card and not the cell's root, so the place the list gave the cell stays untouched.
    /// </summary>
    public void ResetFade()
    {
        if (canvasGroup == null) return;
        canvasGroup.Node.LocalPosition = new Vector2(100, 0);
        canvasGroup.Alpha = 0;
    }

    /// <summary>
    /// Hides the card again before waiting, which covers cells that did not exist yet when OnEnable
    /// ran. The tweens are linked to the cell's node.
    /// </summary>
    public IEnumerator JumpIn(float delay)
    {
        ResetFade();
        yield return new WaitForSeconds(delay);
        if (canvasGroup == null) yield break;
        canvasGroup.Node.MoveLocal(Vector2.Zero, 0.3f).SetLink(Node);
        canvasGroup.FadeTo(1, 0.3f).SetLink(Node);
    }
}
