/*
 * Shows the current team's three god slots above a scrolling row of owned gods and turns drags
 * into profile requests. A backpack god dropped on a slot is handled by the page, a slot's cell
 * dropped on another slot by the cell itself. Both let MonsterGodRules work out a changed profile,
 * start a wait for the reply and then call SetProfile. Pushed profiles and refusals lead back to
 * UpdateCell, which redraws the slots and the occupied marks. A static helper class builds the
 * slots, wires them to the drag group and opens pages and popups from cached templates.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>
/// One team slot: the god's big picture, name bar, talent grade and stars. Dragged onto another slot it moves (or
/// swaps) the god there and sends the team's profile; the stored profile itself is never changed before the reply.
/// </summary>
public sealed class MonsterGodDragDropCell(UserMonsterGodManager userMonsterGodManager, UserFormationManager formationManager, PendingRequests pending, UIManager uiManager)
    : Component
{
    public ThemedImage? monsterGodIFF, nameBar;
    public Text? orderText, nameText, gradeText;
    public HeroStarListBase? stars;
    /// <summary>
    /// Must be set before Start, which subscribes to its drops; Slots assigns it while building.
    /// With null the cell can show a god but does not react to a drop.
    /// </summary>
    public CommonDragDropCell? dragDropCell;
    public Node? content;
    public UserMonsterGod? userMonsterGod;
    /// <summary>Runs when the profile this cell sent was refused or timed out (the page shows the stored one again).</summary>
    public Action? onRefused;
    /// <summary>
    /// The wait for this cell's latest request. A newer move disposes it first, so an older request
    /// no longer calls onRefused.
    /// </summary>
    IDisposable? _wait;

    /// <summary>
    /// Read from the present cellBase at each call. Team slots are numbered 1 to 3, so 0 means a
    /// cell without a slot.
    /// </summary>
    public int SlotIndex => dragDropCell?.cellBase?.index ?? 0;

    protected override void Start()
    {
        // Refreshes the shown god when its record is pushed. An empty cell ignores the push, a
        // list without this god changes nothing, and if the id occurs more than once the last
        // entry wins.
        userMonsterGodManager.userMonsterSubject.Subscribe(list =>
        {
            if (userMonsterGod == null) return;
            if (list.LastOrDefault(g => g.monsterGodId == userMonsterGod.monsterGodId) is { } pushed) Setup(pushed);
        }).AddTo(this);
        dragDropCell?.onDroppedBaseIndex.Subscribe(MovedTo).AddTo(this);
    }

    /// <summary>
    /// Null empties the slot by hiding the content; the former texts stay in place under the hidden
    /// node. Otherwise the display is taken from the record once, so a changed record needs another
    /// call.
    /// </summary>
    public void Setup(UserMonsterGod? monsterGod)
    {
        userMonsterGod = monsterGod;
        content?.SetActive(monsterGod != null);
        if (monsterGod == null) return;
        var id = monsterGod.monsterGodId;
        MonsterGodArt.Show(monsterGodIFF, MonsterGodArt.Big(id, monsterGod.rarity));
        if (nameText != null) nameText.Value = Localization.Get(id + "_name");
        if (gradeText != null) gradeText.Value = Localization.Format("MonsterGodTalentGrade", monsterGod.talentGrade);
        if (nameBar != null) nameBar.Color = MonsterGodUtility.RarityColor(monsterGod.rarity);
        if (stars != null) stars.curStar.Value = monsterGod.star;
    }

    /// <summary>The cell landed on slot <paramref name="slot"/>: the god moves there (a swap when it was in another slot), one request.</summary>
    public void MovedTo(int slot)
    {
        if (orderText != null) orderText.Value = slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var key = MonsterGodRules.TeamKey(formationManager.curUserFormation.Value.teamId);
        // No request goes out when the cell holds no god, when the team has no stored profile, or
        // when Move returns null.
        if (userMonsterGod?.monsterGodId is not { } id || !userMonsterGodManager.userProfile.TryGetValue(key, out var stored)) return;
        if (MonsterGodRules.Move(stored, id, slot) is not { } changed) return;
        _wait?.Dispose();
        // Started before SetProfile, so that a quick reply finds the wait in place. The lambda
        // reads onRefused when it runs, so the page may assign it after this cell's Start.
        _wait = pending.WaitOrAlert(uiManager, UserMonsterGodManager.SetProfileEvent, null, () => onRefused?.Invoke()).AddTo(this);
        userMonsterGodManager.SetProfile(changed);
    }
}

/// <summary>The team page: the current team's three slots over the owned gods, which are dragged onto a slot.</summary>
public sealed class MonsterGodFormationPage : PageContainer
{
    readonly IServiceProvider container;
    readonly UserMonsterGodManager userMonsterGodSetting;
    readonly UserFormationManager userFormationManager;
    readonly PendingRequests pending;
    public UiTemplate? monsterGodInfoMainPage, monsterGodIconPrefab;
    public List<MonsterGodDragDropCell> monsterGodCells = new();
    public ScrollRect? backpackSR;
    public CommonDragDrop? backpackDragDrop;
    public Node? backpackScrollView;
    /// <summary>Says why the row of owned gods is empty.</summary>
    public Node? emptyText;
    /// <summary>
    /// The profile on display: a copy of the stored one or the result of the latest backpack drop.
    /// The next drop builds on it, so it can be ahead of the stored profile until the reply comes.
    /// </summary>
    public UserMonsterGodProfile? _userProfile;
    public readonly List<FormationMonsterGodIconController> backpackMonsterGodList = new();
    IDisposable? _wait;

    public MonsterGodFormationPage(IServiceProvider container, UIManager uiManager, UserMonsterGodManager userMonsterGodSetting, UserFormationManager userFormationManager,
        PendingRequests pending) : base(uiManager)
    {
        this.container = container;
        this.userMonsterGodSetting = userMonsterGodSetting;
        this.userFormationManager = userFormationManager;
        this.pending = pending;
        pageSignature = PageSignature.MonsterGodFormationPage;
    }

    /// <summary>
    /// Looked up at each use, so pushes and refusals are read against the team that is current at
    /// that moment.
    /// </summary>
    int TeamId => userFormationManager.curUserFormation.Value.teamId;

    protected override void Start()
    {
        base.Start();
        Setup();
    }

    /// <summary>A copy of the team's profile (a fresh empty one without a stored profile).</summary>
    UserMonsterGodProfile Stored() => MonsterGodRules.Copy(MonsterGodRules.TeamProfile(userMonsterGodSetting.userProfile, TeamId));

    /// <summary>
    /// Meant to run once, from Start: it appends icons and subscriptions without clearing earlier
    /// ones, so a second call would double them.
    /// </summary>
    public void Setup()
    {
        _userProfile = Stored();
        monsterGodIconPrefab ??= ScreenTemplates.TryGet(container, InjectedObjectID.FormationMonsterGodIconController);
        // A record with 0 stars gets no icon; from 1 star on the god appears in the row.
        foreach (var god in userMonsterGodSetting.userMonsterGodDic.Values.Where(g => g.star > 0))
        {
            if (monsterGodIconPrefab == null || backpackScrollView == null) break;
            var icon = monsterGodIconPrefab.Instantiate(container, backpackScrollView).GetComponent<FormationMonsterGodIconController>();
            if (icon == null) continue;
            backpackMonsterGodList.Add(icon);
            icon.iconController?.SetupUser(god.monsterGodId!, 1, 1, true);
            // Joins the icon to the same drag group that the slots are registered with, so it can
            // be dropped on them.
            icon.main = backpackDragDrop;
            icon.scrollRect = backpackSR;
            icon.SetOccupied(MonsterGodRules.InTeam(_userProfile, god.monsterGodId));
            var record = god;
            // The icon is marked at once, then the drop is handled. If the profile changes,
            // UpdateCell works out the marks for the whole row again. Of the captured record only
            // the id is used.
            icon.onDroppedBaseIndex.Subscribe(i =>
            {
                icon.SetOccupied(true);
                BackpackIconDropToCell(i, record);
            }).AddTo(this);
        }
        emptyText?.SetActive(backpackMonsterGodList.Count == 0);
        foreach (var cell in monsterGodCells)
        {
            cell.onRefused = () => UpdateCell(Stored());
            // Reads the cell's god at the time of the click, so the info page is that of the god
            // now in the slot. An empty slot ignores the click.
            cell.dragDropCell?.OnClickEvent.Subscribe(_ => { if (cell.userMonsterGod != null) ShowMonsterGodInfoPage(cell.userMonsterGod); }).AddTo(this);
        }
        // Pushes without an entry for the current team are ignored. The copy keeps _userProfile
        // apart from the manager's own object.
        userMonsterGodSetting.userProfileSubject.Subscribe(profiles =>
        {
            if (profiles.TryGetValue(MonsterGodRules.TeamKey(TeamId), out var p) && p != null) UpdateCell(MonsterGodRules.Copy(p));
        }).AddTo(this);
        // Comes last because UpdateCell also marks the backpack icons, which must be in the list
        // by then.
        UpdateCell(_userProfile);
    }

    /// <summary>Shows the profile in the slots and marks the gods in it occupied in the backpack.</summary>
    public void UpdateCell(UserMonsterGodProfile userProfile)
    {
        _userProfile = userProfile;
        foreach (var cell in monsterGodCells)
        {
            var id = MonsterGodRules.Slot(userProfile, cell.SlotIndex);
            // The slot is drawn empty when its id is null or empty, and also when the id is not in
            // the player's god dictionary.
            cell.Setup(!string.IsNullOrEmpty(id) && userMonsterGodSetting.userMonsterGodDic.TryGetValue(id, out var god) ? god : null);
        }
        foreach (var icon in backpackMonsterGodList)
            icon.SetOccupied(MonsterGodRules.InTeam(userProfile, icon.iconController?.curMonsterGod?.monsterGodId));
    }

    /// <summary>A backpack god dropped on slot <paramref name="index"/>: it takes the slot in a copy of the profile, which is sent.</summary>
    public void BackpackIconDropToCell(int index, UserMonsterGod userMonsterGod)
    {
        // Works from the shown profile, so drops add up: a god put in slot 1 and another in slot 2
        // straight after are both in the second request. On null nothing is sent or redrawn.
        if (_userProfile == null || MonsterGodRules.Place(_userProfile, userMonsterGod.monsterGodId!, index) is not { } changed) return;
        _wait?.Dispose();
        _wait = pending.WaitOrAlert(uiManager, UserMonsterGodManager.SetProfileEvent, null, () => UpdateCell(Stored())).AddTo(this);
        userMonsterGodSetting.SetProfile(changed);
        // Shows the change without waiting for the reply; a refusal or timeout draws the stored
        // profile again through the wait's callback.
        UpdateCell(changed);
    }

    public void ShowMonsterGodInfoPage(UserMonsterGod userMonsterGod) => MonsterGodPages.OpenInfo(container, uiManager, ref monsterGodInfoMainPage, userMonsterGod.monsterGodId);

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MonsterGodFormationPage)).Stretch();
        var page = ctx.Add<MonsterGodFormationPage>(root);
        Themed.Image("Backdrop", MonsterGodArt.Backdrop, raycast: true).Fill().Under(root);
        HeroPageParts.TopBar(root, Localization.Get("MonsterGodFormationPage_Title", "神獸編隊"), page.OnBackBtnClicked, page);
        // Made before the slots because Slots registers them with this group; Setup later hands it
        // to the backpack icons too.
        var group = UI.Node("BackpackDragDrop").Fill().Under(root).Node.AddComponent(ctx.Create<CommonDragDrop>());
        page.backpackDragDrop = group;
        page.monsterGodCells = MonsterGodPages.Slots(ctx, root, group, new Vector2(0, -130));

        // One row that scrolls sideways: a drag upwards lifts a god towards the slots.
        var panel = Themed.Panel("Backpack", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -600).Height(260).InsetX(20, 20).Under(root).Node;
        Themed.Label("BackpackTitle", Localization.Get("MonsterGodFormationPage_Backpack", "擁有的神獸（拖曳至欄位出戰）"), TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(44).InsetX(24, 24).Under(panel);
        var view = UI.Node("BackpackSR").Anchor(AnchorPreset.StretchAll).Stretch(16, 16, 16, 64).Under(panel).Node;
        view.AddComponent<RectMask>();
        // Takes its size from its children, so the row outgrows the masked view as icons are added
        // and the scroll rect has something to scroll.
        var content = UI.Row("Content", spacing: 22, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Padding(10, 10, 10, 0)
            .Fit(FitMode.PreferredSize, FitMode.PreferredSize).Under(view).Node;
        page.backpackSR = view.AddComponent(new ScrollRect { Content = content, Horizontal = true, Vertical = false });
        page.backpackScrollView = content;
        // Belongs to the view and not to the scrolled content, so it fills the visible area. Setup
        // turns it on when the row has no icon.
        page.emptyText = Themed.Label("EmptyText", Localization.Get("MonsterGodFormationPage_Empty", "尚未擁有神獸，可在神獸圖鑑中以碎片解鎖"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Fill().Active(false).Under(view).Node;
        group.dragTF = UI.Node("DragLayer").Stretch().Under(root).Node;
        return root;
    }
}

/// <summary>What the monster-god pages build and open alike.</summary>
public static class MonsterGodPages
{
    /// <summary>
    /// Fills the caller's field at the first successful lookup. A failed one leaves null there, so
    /// the next call tries again.
    /// </summary>
    public static UiTemplate? Template(IServiceProvider services, ref UiTemplate? field, string id) => field ??= ScreenTemplates.TryGet(services, id);

    /// <summary>Opens the info page of a god on its info tab.</summary>
    public static void OpenInfo(IServiceProvider services, UIManager uiManager, ref UiTemplate? field, string? monsterGodId)
    {
        if (string.IsNullOrEmpty(monsterGodId) || Template(services, ref field, InjectedObjectID.MonsterGodInfoMainPage) is not { } template) return;
        var node = uiManager.ShowPage(template);
        // The page has to be shown first, since Setup is called on the component of the node that
        // ShowPage returns.
        node.GetComponent<MonsterGodInfoMainPage>()?.Setup(monsterGodId, MonsterGodInfoSubPage.Info);
    }

    /// <summary>The skill bubble of a god.</summary>
    public static void OpenSkillInfo(IServiceProvider services, UIManager uiManager, ref UiTemplate? field, string? monsterGodId)
    {
        if (monsterGodId != null) OpenPopup<MonsterGodSkillInfoBubble>(services, uiManager, ref field, InjectedObjectID.MonsterGodSkillInfoBubble)?.Setup(monsterGodId);
    }

    /// <summary>
    /// Has to return a node, so a missing template throws; OpenPopup returns null in that case and
    /// its callers pass over it with a null check.
    /// </summary>
    public static Node OpenPage(IServiceProvider services, UIManager uiManager, ref UiTemplate? field, string id) =>
        Template(services, ref field, id) is { } template ? uiManager.ShowPage(template) : throw new InvalidOperationException("no template " + id);

    public static T? OpenPopup<T>(IServiceProvider services, UIManager uiManager, ref UiTemplate? field, string id) where T : PopupContainerBase =>
        Template(services, ref field, id) is { } template ? uiManager.ShowPopup<T>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true) : null;

    /// <summary>The three team slots (indexes 1 to 3) in a row at <paramref name="top"/>, each holding its slot cell.</summary>
    public static List<MonsterGodDragDropCell> Slots(TemplateContext ctx, Node root, CommonDragDrop group, Vector2 top)
    {
        var row = UI.Node("Slots").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(top.X, top.Y).Height(400).Under(root).Node;
        var cells = new List<MonsterGodDragDropCell>();
        // Counts from 1 because i becomes the slot index. The x offsets are -226, 0 and 226, which
        // leaves 16 between slots 210 wide. With a height of 390, a centre 195 below the row's top
        // sets the upper edges level with it.
        for (int i = 1; i <= 3; i++)
        {
            // Pivoted at its centre: a cell put back at local zero (every release does) fills its slot again.
            var node = Themed.Panel("Slot" + i, PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos((i - 2) * 226, -195).Size(210, 390).Under(row).Node;
            Themed.Label("SlotNumber", i.ToString(System.Globalization.CultureInfo.InvariantCulture), TextRole.Title, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Size(80, 80).Under(node)
                .Node.GetComponent<Text>()!.Color = UiTheme.Colors.TextMuted;
            node.AddComponent<OverlapArea>();
            var slot = node.AddComponent<CommonDragDropBase>();
            slot.index = i;
            slot.cellTf = node;
            slot.main = group;
            slot.lightEffect = Themed.Image("Light", ArtCatalog.Selection).Fill().Stretch(-6, -6, -6, -6).Active(false).Under(node).Node;
            group.commonDragDropBases.Add(slot);
            var cellNode = SlotCell(ctx, node);
            // Ties the drag cell, the slot and the god cell together. dragDropCell has to be set
            // before the god cell's Start, which subscribes to it.
            var drag = cellNode.AddComponent<CommonDragDropCell>();
            drag.cellBase = slot;
            slot.cell.Value = drag;
            var cell = cellNode.GetComponent<MonsterGodDragDropCell>()!;
            cell.dragDropCell = drag;
            cells.Add(cell);
        }
        return cells;
    }

    static Node SlotCell(TemplateContext ctx, Node parent)
    {
        var node = UI.Node("MonsterGodDragDropCell").Fill().Under(parent).Node;
        node.AddComponent<OverlapArea>();
        // A clear image that still takes pointer hits: the content is inactive while the slot is
        // empty, so the cell needs a target of its own.
        var hit = node.AddComponent<ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var cell = ctx.Add<MonsterGodDragDropCell>(node);
        var content = UI.Node("Content").Fill().Active(false).Under(node).Node;
        cell.content = content;
        Themed.Panel("Card", PanelStyle.Card).Fill().Under(content);
        // The lower inset of 90 ends the picture where the name bar begins, as the bar covers 50
        // to 90 from the bottom.
        cell.monsterGodIFF = Themed.Image("MonsterGodIFF").Fill().Stretch(6, 90, 6, 10).Under(content).Node.GetComponent<ThemedImage>();
        var bar = Themed.Image("NameBar", new PanelArt(new ShapeStyle { Top = Color.White, Bottom = new Color(200, 200, 200), Radius = 6 })).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0)
            .Pos(0, 50).Height(40).InsetX(8, 8).Under(content).Node;
        cell.nameBar = bar.GetComponent<ThemedImage>();
        cell.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(bar).Node.GetComponent<Text>();
        cell.gradeText = Themed.Label("GradeText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12, -8).Size(180, 30).Under(content).Node.GetComponent<Text>();
        cell.orderText = Themed.Label("OrderText", "", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-10, -8).Size(40, 30).Under(content).Node.GetComponent<Text>();
        var stars = HeroStarListBase.Build(5, 26);
        stars.Name = "Stars";
        // Anchors and pivot are set by hand on the finished star node: bottom centre, 12 up, below
        // the name bar that starts at 50.
        stars.AnchorMin = stars.AnchorMax = stars.Pivot = new Vector2(0.5f, 0);
        stars.AnchoredPosition = new Vector2(0, 12);
        stars.SetParent(content);
        cell.stars = stars.GetComponent<HeroStarListBase>();
        return node;
    }
}
