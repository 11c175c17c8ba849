/*
 * Runs the detail view: it draws the six position records into the cells and turns drops between
 * positions into exchange requests. Start subscribes to the tabs, the drags, the record changes
 * and the refusals, and nearly all of these end in Refresh, which throws away the last pass's
 * handlers and icons and sets up labels, grades, souls and gear again. A drop handler does not
 * edit the records; it asks userFormationManager for the exchange, and the board follows when the
 * records change or the request is refused. FormationGradeCell shows one position's grade and
 * hides its cell when there is none.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Screens.Heroes;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// The detail view of the formation page: the six positions at once, in one of three modes, where what belongs
/// to a position record (its grade, its gear, its souls) is exchanged between positions by dragging. Heroes stay.
/// </summary>
public partial class FormationDetailPage : Component
{
    /// <summary>
    /// The values are also the tab indexes and must stay in step with the tab order in Build.
    /// </summary>
    public enum DisplayType
    {
        Level = 0,
        Equipment = 1,
        SoulEquipment = 2,
    }

    readonly UserFormationManager userFormationManager;
    readonly UserSoulManager userSoulManager;
    readonly UserGearManager userGearManager;
    readonly UIManager uIManager;
    readonly IServiceProvider diContainer;
    readonly NodeSocket nodeSocket;
    public FormationMainPage? mainPage;
    public TabBar? tabBar;
    /// <summary>
    /// One group node per row and mode, added by Build. ChangeMode switches whole lists on and off.
    /// </summary>
    public readonly List<Node> lvGoList = new(), equipmentGoList = new(), soulEquipmentGoList = new();
    public CommonDragDrop? lvDragDrop, GearDragDrop, gearCellDragDrop, soulEquipmentDragDrop, soulCellDragDrop;
    public Node? dragBG, backButton;
    public string formationSoulInfoBubble = InjectedObjectID.FormationSoulInfoBubble;
    public string gearInfoBubble = InjectedObjectID.FormationGearInfoBubble;
    public string heroTabBarPage = InjectedObjectID.HeroTabBarPage;
    /// <summary>
    /// Puts the lifted slots back into their rows. It is set while a single piece is being dragged
    /// and null otherwise.
    /// </summary>
    public Action? DragDropEffect;
    public DisplayType mode;
    /// <summary>The hero label of each row, by position index.</summary>
    public readonly List<(ThemedImage portrait, Text name)> heroLabels = new();
    // The handlers and icons of the last set-up pass: a new pass replaces them.
    readonly SerialDisposable _pass = new();
    readonly List<Node> _icons = new();

    /// <summary>
    /// Looked up at each use. The result may be null, and the callers pass that on or skip the
    /// hero.
    /// </summary>
    HeroSettingManager? heroSettings => diContainer.GetService(typeof(HeroSettingManager)) as HeroSettingManager;
    UserHeroManager? userHeroes => diContainer.GetService(typeof(UserHeroManager)) as UserHeroManager;

    public FormationDetailPage(UserFormationManager userFormationManager, UserSoulManager userSoulManager, UserGearManager userGearManager, UIManager uIManager,
        IServiceProvider diContainer, NodeSocket nodeSocket)
    {
        this.userGearManager = userGearManager;
        this.userFormationManager = userFormationManager;
        this.uIManager = uIManager;
        this.diContainer = diContainer;
        this.nodeSocket = nodeSocket;
        this.userSoulManager = userSoulManager;
    }

    /// <summary>
    /// Positions without a hero are left out, so to this page they have no record: their cells stay
    /// empty and soul exchanges with them are not sent. The filter runs again at each use and so
    /// sees the current records.
    /// </summary>
    IEnumerable<UserFormationPosition> Records => userFormationManager.curFormationPostion.Values.Where(p => p != null && !string.IsNullOrEmpty(p.heroId));

    /// <summary>
    /// Takes a position type, not a row index. It gives null for a position without a hero and for
    /// the -1 that PositionOfEnclosingSet returns when it finds no set.
    /// </summary>
    UserFormationPosition? RecordOf(int positionType) => Records.FirstOrDefault(p => (int)p.positionType == positionType);

    protected override void Start()
    {
        tabBar?.curTabbar?.Subscribe(cell =>
        {
            // The range check keeps a tab index that is no DisplayType from being cast and hiding
            // all three groups.
            if (cell != null && cell.index is >= 0 and <= 2) ChangeMode((DisplayType)cell.index);
        }).AddTo(this);
        gearCellDragDrop?.drag.Subscribe(cell => DragEffect(gearCellDragDrop, cell)).AddTo(this);
        soulCellDragDrop?.drag.Subscribe(cell => DragEffect(soulCellDragDrop, cell)).AddTo(this);
        // Draws the board once from the records already loaded; the subscriptions below keep it
        // current afterwards.
        Refresh();
        userFormationManager.swapGrade.Subscribe(UpdateGrade).AddTo(this);
        userFormationManager.pointChangeSubject.Subscribe(_ => Refresh()).AddTo(this);
        // A gear or soul exchange's reply stores the moved pieces: the cells follow the records.
        userGearManager.userGearSubject.Subscribe(_ => Refresh()).AddTo(this);
        userSoulManager.userSoulSlotsSubject.Subscribe(_ => Refresh()).AddTo(this);
        // A refused exchange is put back (the cells are drawn again from the records) and says why.
        nodeSocket.onRefused.Subscribe(refusal =>
        {
            // Only refusals of the three exchanges this page can ask for are handled; others
            // neither redraw the board nor show an alert here.
            if (!refusal.Names("Gear:Swap") && !refusal.Names("Soul:Swap") && !refusal.Names(UserFormationManager.SwapGradeEvent)) return;
            Refresh();
            // The message is looked up by the refusal's error key, then by the general failure
            // key, and ends with the literal text if neither is found.
            uIManager.ShowAlert(Localization.Get(refusal.error ?? "", Localization.Get(RequestAlert.FailedKey, "操作失敗，請稍後再試")), 2);
        }).AddTo(this);
        Clicks.Bind(backButton, OnBack, this);
    }

    /// <summary>The grade, gear and soul cells drawn again from the current records.</summary>
    public void Refresh()
    {
        var pass = new CompositeDisposable();
        // Assigning the new pass disposes the old one and all its handlers. Cells outlive a pass,
        // so without this each refresh would add another handler and one tap or drop would act
        // several times.
        _pass.Disposable = pass;
        // Icons are cleared once, before both SetupSoul and SetupGear, because the two add to the
        // same list.
        foreach (var icon in _icons) icon.DestroyNow();
        _icons.Clear();
        SetupLabels();
        SetupGrade(pass);
        SetupSoul(pass);
        SetupGear(pass);
    }

    void SetupLabels()
    {
        for (var index = 0; index < heroLabels.Count; index++)
        {
            // Labels are kept by row, records by type: row 0 reads type 5, the back right
            // position.
            var record = RecordOf(5 - index);
            var (portrait, name) = heroLabels[index];
            // A position without a hero shows the empty-slot picture and no name. A hero whose
            // name has no text shows its id instead.
            portrait.Art = FormationArt.HeroPicture(heroSettings, record?.heroId, userHeroes?.GetUserHero(record?.heroId)?.heroRarity, bust: true) ?? ArtCatalog.EmptySlot;
            name.Value = record?.heroId is { Length: > 0 } heroId ? Localization.Get("hero_name_" + heroId, heroId) : "";
        }
    }

    public void ChangeMode(DisplayType type)
    {
        // Only visibility changes here. Refresh sets up the cells of all three modes, so a switch
        // needs no redraw.
        mode = type;
        foreach (var go in lvGoList) go.SetActive(type == DisplayType.Level);
        foreach (var go in equipmentGoList) go.SetActive(type == DisplayType.Equipment);
        foreach (var go in soulEquipmentGoList) go.SetActive(type == DisplayType.SoulEquipment);
    }

    public void OnBack()
    {
        // The page is hidden, not destroyed, so its subscriptions stay alive. Without a main page
        // nothing is shown in its place.
        mainPage?.editPage?.SetActive(true);
        Node.SetActive(false);
    }

    // ---------------- grades ----------------

    void SetupGrade(CompositeDisposable pass)
    {
        foreach (var slot in lvDragDrop?.commonDragDropBases ?? [])
        {
            var cell = slot.cell.Value;
            var grade = cell?.Node.GetComponent<FormationGradeCell>();
            if (grade == null || cell == null) continue;
            // The slot's index is its position type. Without a record both calls below get null,
            // which hides the cell.
            var record = RecordOf(slot.index);
            grade.SetupHero(record?.heroId);
            grade.Setup(record?.positionGrade);
            cell.droppedOnlyCallSelf = true;
            cell.onDroppedBaseIndex.Subscribe(x =>
            {
                // The grade is read at the moment of the drop, so the id sent is that of the grade
                // then shown. x is the index of the slot dropped on, which is the target's
                // position type.
                if (grade.positionGrade.Value is { } shown) SwapGrade(shown.formationGradeId, x);
            }).AddTo(pass);
            cell.OnClickEvent.Subscribe(_ => grade.OnClickHeroInfoPotentialPopup()).AddTo(pass);
        }
    }

    /// <summary>Each grade cell showing a listed grade takes that record's grade.</summary>
    public void UpdateGrade(List<UserFormationPosition> list)
    {
        foreach (var slot in lvDragDrop?.commonDragDropBases ?? [])
        {
            var grade = slot.cell.Value?.Node.GetComponent<FormationGradeCell>();
            // Cells are matched by grade id rather than by position, since an exchange may have
            // moved them. Cells showing no grade are skipped.
            if (grade?.positionGrade.Value is not { } shown) continue;
            if (list.FirstOrDefault(r => r.formationGradeId == shown.formationGradeId) is { } record) grade.Setup(record.positionGrade);
        }
        // The exchange moved the cells; the board is drawn again as the records stand.
        Refresh();
    }

    public void SwapGrade(int gradeId, int target)
    {
        // target is a position type, sent as its enum name. Nothing changes on screen here: the
        // cells follow when swapGrade emits, or are put back if the request is refused.
        var formation = userFormationManager.curUserFormation.Value;
        userFormationManager.FormationSwapGrade(formation.name, FormationType.NORMAL.ToString(), formation.teamId, ((FormationPositionType)target).ToString(), gradeId);
    }

    // ---------------- souls ----------------

    void SetupSoul(CompositeDisposable pass)
    {
        foreach (var slot in soulEquipmentDragDrop?.commonDragDropBases ?? [])
        {
            if (slot.cell.Value is not { } cell) continue;
            var own = slot;
            cell.droppedOnlyCallSelf = true;
            // Both indexes are position types here, because whole-set slots are numbered by type.
            cell.onDroppedTargerBase.Subscribe(x => WholeSetSoul(own.index, x.index)).AddTo(pass);
            cell.OnClickEvent.Subscribe(_ => WholeSetHint()).AddTo(pass);
        }
        var bases = soulCellDragDrop?.commonDragDropBases ?? [];
        // The rings are first hidden on all slots, so a socket emptied since the last pass loses
        // its ring; filled sockets turn theirs on again below.
        foreach (var slot in bases) SlotImage(slot)?.SetActive(false);
        foreach (var record in Records)
        {
            var souls = userSoulManager.GetEquipedUserSoul(record.userSoulSlot);
            for (var i = 0; i < 4; i++)
            {
                // Single slots are listed by position index, so socket 3 of position index 2 is
                // entry 4 * 2 + 3 = 11.
                var at = 4 * record.positionIndex + i;
                if (at >= bases.Count || bases[at].cell.Value is not { } cell) continue;
                var soul = souls[i];
                var type = record.positionType;
                // Subscribed before the null check, so an empty socket of a hero's position also
                // answers a tap, by opening the soul page.
                cell.OnClickEvent.Subscribe(_ => OnClickSoulSlot(soul, type)).AddTo(pass);
                if (soul == null) continue;
                SlotImage(bases[at])?.SetActive(true);
                var widget = SoulSlotController.Build(new TemplateContext(diContainer), 96);
                widget.AnchorMin = widget.AnchorMax = new Vector2(0.5f, 0.5f);
                // Child index 1 puts the widget right after the ring, which is the cell's first
                // child.
                widget.SetParent(cell.Node, 1);
                widget.LocalScale = new Vector2(0.8f, 0.8f);
                // The widget lets the pointer through, so the cell below it receives the tap or
                // the drag.
                widget.GetComponent<ThemedImage>()!.RaycastTarget = false;
                var controller = widget.GetComponent<SoulSlotController>()!;
                controller.Setup(soul, true, true, true, false, false);
                _icons.Add(widget);
                var record2 = record;
                cell.droppedOnlyCallSelf = true;
                // The socket comes from the soul itself and not from the slot it lands on; the
                // target slot only tells which position to exchange with.
                cell.onDroppedTargerBase.Subscribe(t => SingleSoul(cell.cellBase, t, soul.soulPosition)).AddTo(pass);
            }
        }
    }

    // The set's grip only drags: a tap says so.
    void WholeSetHint() => uIManager.ShowAlert(Localization.Get("FormationDetailPage_WholeSetHint"), 2);

    /// <summary>
    /// Gives the ring that SlotBase made under the cell, or null when the slot holds no cell.
    /// </summary>
    static Node? SlotImage(CommonDragDropBase slot) => slot.cell.Value?.Node.FindDeep("SlotImage");

    /// <summary>The position of the set base that encloses a slot base (searched upward from its parent).</summary>
    static int PositionOfEnclosingSet(CommonDragDropBase? slot, CommonDragDrop? setGroup)
    {
        // The slot's own index is only 1 to 4, so the position has to come from the set base above
        // it: a slot inside SetBase5 gives 5. A slot lifted under dragBG has no set above it and
        // gives -1, so slots must be back in their rows when a drop is handled.
        for (var n = slot?.Node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<CommonDragDropBase>() is { } set && set.main == setGroup) return set.index;
        return -1;
    }

    void WholeSetSoul(int a, int b)
    {
        // A drop on the same position, or an exchange with a position that has no hero, ends here
        // without a request.
        if (a == b || RecordOf(a) is not { } first || RecordOf(b) is not { } second) return;
        userFormationManager.FormationSwapSoul(FormationExchange.WholeSetSoul(userFormationManager.curUserFormation.Value.id, first.userSoulSlot, second.userSoulSlot));
    }

    void SingleSoul(CommonDragDropBase? from, CommonDragDropBase to, SoulPositionType socket)
    {
        var a = PositionOfEnclosingSet(from, soulEquipmentDragDrop);
        var b = PositionOfEnclosingSet(to, soulEquipmentDragDrop);
        // If neither slot lies in a set, both values are -1 and the first test stops it; if only
        // one does, its missing record stops it.
        if (a == b || RecordOf(a) is not { } first || RecordOf(b) is not { } second) return;
        userFormationManager.FormationSwapSoul(FormationExchange.SingleSoul(userFormationManager.curUserFormation.Value.id, first.userSoulSlot, second.userSoulSlot, socket));
    }

    public void OnClickSoulSlot(UserSoul? userSoul, FormationPositionType positionType)
    {
        if (userSoul == null)
        {
            // An empty socket leads to the soul page for this position, where a soul can be
            // chosen.
            uIManager.ShowPage(heroTabBarPage)?.GetComponent<HeroTabBarPage>()?.Setup(HeroTabBarPage.TabBarPage.BattleSoulPage, positionType);
            return;
        }
        if (uIManager.ShowPopup<IFormationSoulInfoBubble>(formationSoulInfoBubble) is not { } bubble) return;
        bubble.Setup(userSoul, null, null, positionType);
        bubble.ButtonSetup(FormationSoulInfoBubbleButtons.ToSoulPage);
    }

    // ---------------- gear ----------------

    void SetupGear(CompositeDisposable pass)
    {
        foreach (var slot in GearDragDrop?.commonDragDropBases ?? [])
        {
            if (slot.cell.Value is not { } cell) continue;
            var own = slot;
            cell.droppedOnlyCallSelf = true;
            // Either record may be null here. Send takes a null query to mean that there is
            // nothing to exchange.
            cell.onDroppedTargerBase.Subscribe(x => Send(FormationExchange.WholeSetGear(RecordOf(own.index), RecordOf(x.index)))).AddTo(pass);
            cell.OnClickEvent.Subscribe(_ => WholeSetHint()).AddTo(pass);
        }
        var bases = gearCellDragDrop?.commonDragDropBases ?? [];
        foreach (var slot in bases) SlotImage(slot)?.SetActive(false);
        // An empty slot of a hero's position opens that position's gear, where the piece is forged, as an empty soul socket opens its souls.
        foreach (var record in Records)
            for (var g = 0; g < 4; g++)
            {
                var at = g + 4 * record.positionIndex;
                if (at >= bases.Count || bases[at].cell.Value is not { } cell) continue;
                // This uses the same rule as the loop that places the pieces, slot equals
                // gearType, so a slot gets either this handler or a piece's own, not both.
                if ((record.positionGrade?.userGears ?? []).Any(gear => gear != null && (int)gear.gearType == g)) continue;
                var type = record.positionType;
                cell.OnClickEvent.Subscribe(_ => uIManager.ShowPage(heroTabBarPage)?.GetComponent<HeroTabBarPage>()?.Setup(HeroTabBarPage.TabBarPage.EquipmentPage, type)).AddTo(pass);
            }
        foreach (var record in Records)
            foreach (var gear in record.positionGrade?.userGears ?? [])
            {
                if (gear == null) continue;
                // The piece's type picks the slot: type 2 at position index 1 goes to entry 2 + 4
                // * 1 = 6.
                var at = (int)gear.gearType + 4 * record.positionIndex;
                if (at >= bases.Count || bases[at].cell.Value is not { } cell) continue;
                SlotImage(bases[at])?.SetActive(true);
                var icon = GearIcon.Build(new TemplateContext(diContainer));
                icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
                icon.SetParent(cell.Node, 1);
                // As with souls, the pointer passes through the icon to the cell that handles taps
                // and drags.
                icon.GetComponent<ThemedImage>()!.RaycastTarget = false;
                icon.GetComponent<GearIcon>()!.Setup(gear, null, 0.8f, 0.8f, false, true);
                _icons.Add(icon);
                var shown = record;
                var piece = gear;
                cell.OnClickEvent.Subscribe(_ => uIManager.ShowPopup<IFormationGearInfoBubble>(gearInfoBubble)?.Setup(shown, piece, false)).AddTo(pass);
                cell.droppedOnlyCallSelf = true;
                cell.onDroppedTargerBase.Subscribe(t =>
                {
                    // Both positions are looked up when the drop arrives, from the sets that
                    // enclose the two slots at that time.
                    var a = RecordOf(PositionOfEnclosingSet(cell.cellBase, GearDragDrop));
                    var b = RecordOf(PositionOfEnclosingSet(t, GearDragDrop));
                    // Slot indexes run from 1 to 4 and gear types from 0, so the third slot, index
                    // 3, means type 2.
                    Send(FormationExchange.SingleGear(a, b, (GearType)(t.index - 1)));
                }).AddTo(pass);
            }
    }

    // An exchange with nothing to move is not sent.
    void Send(SwapGearQuery? query)
    {
        if (query == null)
        {
            // No reply will come to redraw the board, so the dragged cell is put back here from
            // the records.
            Refresh();
            return;
        }
        userFormationManager.FormationSwapGear(query.currGears ?? [], query.desiredGears ?? []);
    }

    // ---------------- the drag highlight ----------------

    sealed record Lifted(Node node, Node parent, int sibling, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size);

    void DragEffect(CommonDragDrop group, CommonDragDropCell? cell)
    {
        // A cell with a base starts the highlight. Anything else ends it, including a null before
        // the first drag, which finds nothing to restore.
        if (cell?.cellBase is { } from && dragBG != null)
        {
            dragBG.SetActive(true);
            var lifted = new List<Lifted>();
            foreach (var slot in group.commonDragDropBases)
            {
                // Slot numbers repeat in each row, so dragging from slot 2 lifts slot 2 of all six
                // rows and switches off the overlap areas of the other slots. A piece can then
                // only meet slots of its own kind.
                var match = slot.index == from.index;
                if (slot.Node.GetComponent<OverlapArea>() is { } area) area.Enabled = match;
                if (!match) continue;
                var n = slot.Node;
                lifted.Add(new Lifted(n, n.Parent!, n.SiblingIndex, n.AnchorMin, n.AnchorMax, n.Pivot, n.AnchoredPosition, n.SizeDelta));
                // World position and size are read before the move, because both depend on the
                // parent and the anchors changed below. The slot then appears in the same place
                // under the dim.
                var world = Vector2.Transform(Vector2.Zero, n.LocalToWorld);
                var size = n.Size;
                n.SetParent(dragBG);
                n.AnchorMin = n.AnchorMax = new Vector2(0.5f, 0.5f);
                n.SizeDelta = size;
                if (dragBG.WorldToLocal(world) is { } local) n.LocalPosition = local;
            }
            DragDropEffect = () =>
            {
                foreach (var l in lifted)
                {
                    if (l.node.IsDestroyed) continue;
                    // Parent and anchors go back before position and size, which are measured from
                    // them. Each row gave up one slot, so restoring one does not disturb another's
                    // sibling index.
                    l.node.SetParent(l.parent, l.sibling);
                    l.node.AnchorMin = l.anchorMin;
                    l.node.AnchorMax = l.anchorMax;
                    l.node.Pivot = l.pivot;
                    l.node.AnchoredPosition = l.position;
                    l.node.SizeDelta = l.size;
                }
            };
            return;
        }
        dragBG?.SetActive(false);
        DragDropEffect?.Invoke();
        // Cleared so that a second end signal cannot move the slots again.
        DragDropEffect = null;
    }

    /// <summary>
    /// The pass's handlers hang on _pass and not on the component as those in Start do, so they are
    /// disposed here.
    /// </summary>
    protected override void OnDestroy() => _pass.Dispose();
}

/// <summary>The grade of a position in the detail view: its hero, level and talent; hidden without a grade.</summary>
public partial class FormationGradeCell : Component
{
    readonly UIManager uiManager;
    readonly HeroSettingManager heroSettingManager;
    readonly UserHeroManager userHeroManager;
    public string heroInfoPotentialPopup = InjectedObjectID.HeroInfoPotentialPopup;
    public CommonDragDropCell? dropCell;
    public Text? heroLevelText, gradeLevelText;
    public ThemedImage? heroImage;
    public Image? rare, heroType, heroCampsite;
    public HeroStarListBase? heroStarList;
    /// <summary>
    /// Setup writes it, the subscription in SetupHero draws it, and the drop handler reads the
    /// grade id from it.
    /// </summary>
    public readonly ReactiveProperty<UserFormationPositionGrade?> positionGrade = new();
    public string? _heroId;
    bool _subscribed;

    public FormationGradeCell(UIManager uiManager, HeroSettingManager heroSettingManager, UserHeroManager userHeroManager)
    {
        this.uiManager = uiManager;
        this.heroSettingManager = heroSettingManager;
        this.userHeroManager = userHeroManager;
    }

    public void SetupHero(string? heroId)
    {
        _heroId = heroId;
        var setting = heroSettingManager.GetSetting(heroId ?? "");
        var hero = userHeroManager.GetUserHero(heroId);
        if (heroImage != null) heroImage.Art = FormationArt.HeroPicture(heroSettingManager, heroId, hero?.heroRarity, bust: true);
        // The rarity of the player's own hero comes first, then the one in the hero's setting, and
        // R when neither is known.
        var rarity = hero?.heroRarity ?? setting?.rarity ?? HeroRarity.R;
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.rareColor, rarity, rare);
        if (setting != null)
        {
            HeroUtility.LoadHeroTypeImageFromFile(setting.heroType, heroType, false);
            HeroUtility.LoadHeroFactionImageFromFile(setting.campsite, heroCampsite, false);
        }
        if (hero != null) heroStarList?.Setup(hero.heroRarity, hero.star, hero.awakening);
        // SetupHero runs on each refresh, but the subscription must be made once, or each change
        // would be drawn several times. It fires at once with the current value, so a cell without
        // a grade is hidden from the start.
        if (_subscribed) return;
        _subscribed = true;
        positionGrade.Subscribe(g =>
        {
            if (g != null)
            {
                // A level is a level (等級 40); only the talent is counted up from nothing (天賦 +1).
                if (heroLevelText != null) heroLevelText.Value = g.heroLevel.ToString(CultureInfo.InvariantCulture);
                // Talent 3 reads "+3" and talent 0 reads "+0"; the invariant culture keeps the
                // digits the same in each language.
                if (gradeLevelText != null) gradeLevelText.Value = "+" + g.heroTalent.ToString(CultureInfo.InvariantCulture);
            }
            (dropCell?.Node ?? Node).SetActive(g != null);
        }).AddTo(this);
    }

    /// <summary>Shows a grade; the same record again is shown again (its values change in place).</summary>
    public void Setup(UserFormationPositionGrade? grade)
    {
        // Setting a ReactiveProperty to the value it already holds notifies nobody, so the same
        // record has to be pushed by hand for its changed numbers to appear.
        if (ReferenceEquals(positionGrade.Value, grade)) positionGrade.ForceNotify();
        else positionGrade.Value = grade;
    }

    public void OnClickHeroInfoPotentialPopup()
    {
        // Without a hero there is nothing to show. The grade is passed as it stands at the tap.
        if (_heroId == null) return;
        uiManager.ShowPopup<HeroInfoPotentialPopup>(heroInfoPotentialPopup)?.Setup(_heroId, positionGrade.Value);
    }

    protected override void OnDestroy() => positionGrade.Dispose();
}
