/*
 * Lets the player merge three souls of a rank into one, or break souls down into materials.
 * SoulPicking holds the rules for filling places and the helpers that build and fill the soul
 * grids. Each page keeps the current choice, hands it to a confirm popup, and that popup closes
 * itself and sends the request through UserSoulManager. The answer comes back on a subject the
 * page subscribed to in Start, which opens a result popup, clears the choice and reads the lists
 * again. Static Build methods create the nodes and fill the public fields, and Start binds clicks
 * to whatever those fields hold, so Build has to finish before Start runs.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.Soul;

/// <summary>Picking souls for a merge or a recycle: locked souls are never picked, a chosen one is taken out again.</summary>
public static class SoulPicking
{
    /// <summary>Taps a soul into (or out of) places; false when nothing changed.</summary>
    public static bool Toggle(UserSoul?[] places, UserSoul soul)
    {
        // The lock is tested before the places are searched, so a locked soul changes nothing
        // here, whether or not it is placed.
        if (soul.isLocked) return false;
        var at = Array.IndexOf(places, soul);
        if (at >= 0)
        {
            // The place becomes a hole and the others stay where they are: tapping A in [A, B,
            // null] leaves [null, B, null], and the next soul picked goes into place 0.
            places[at] = null;
            return true;
        }
        // IndexOf for null finds the first hole, so places fill from the left; -1 means all are
        // taken and the tap is refused.
        var free = Array.IndexOf(places, null);
        if (free < 0) return false;
        places[free] = soul;
        return true;
    }

    /// <summary>Fills the free places in order with the next listed souls that are neither locked nor placed; how many it placed.</summary>
    public static int AutoAdd(UserSoul?[] places, IReadOnlyList<UserSoul> listed)
    {
        // The cursor into the list is shared by all places and only moves forward, so a soul that
        // was passed over or placed is not looked at again. With places [A, null, null] and listed
        // [A, locked B, C, D], A and B are skipped, C goes to place 1, D to place 2, and the
        // result is 2.
        var next = 0;
        var added = 0;
        for (var i = 0; i < places.Length; i++)
        {
            // Places already filled keep their soul; an auto-add completes a choice and does not
            // replace it.
            if (places[i] != null) continue;
            while (next < listed.Count && (listed[next].isLocked || places.Contains(listed[next]))) next++;
            // The list has run out. The remaining places stay null, and the count so far tells the
            // caller whether anything changed.
            if (next >= listed.Count) break;
            places[i] = listed[next++];
            added++;
        }
        return added;
    }

    /// <summary>An auto-add that placed nothing says so: no free place, or no soul left to place.</summary>
    public static void TellNothingAdded(UIManager uiManager, UserSoul?[] places) =>
        uiManager.ShowAlert(Localization.Get(places.Contains(null) ? "FormationSoulPage_NothingToAdd" : "FormationSoulPage_PlacesFull"), 2);

    /// <summary>
    /// Localization key for the alert shown when a locked soul is tapped; public so that other
    /// screens can show the same text.
    /// </summary>
    public const string LockedKey = "FormationSoulPage_SoulLocked";

    /// <summary>A tap on a soul that picked nothing says why: the soul is locked, or every place is taken.</summary>
    public static void TellNotPicked(UIManager uiManager, UserSoul soul) =>
        uiManager.ShowAlert(Localization.Get(soul.isLocked ? LockedKey : "FormationSoulPage_PlacesFull"), 2);

    /// <summary>
    /// Adds nulls behind the souls until there are count entries, so a short list still fills the
    /// grid with empty frames: 3 souls become 3 plus 17 nulls, while 25 souls stay 25, as nothing
    /// is cut. The cell binders must therefore accept null data.
    /// </summary>
    public static List<object?> Padded(IEnumerable<UserSoul> souls, int count = 20)
    {
        var data = souls.Cast<object?>().ToList();
        while (data.Count < count) data.Add(null);
        return data;
    }

    /// <summary>
    /// SayEmpty finds the word again by this node name, so creation and lookup must use the same
    /// one; otherwise each call on an empty list would add another panel.
    /// </summary>
    public const string EmptyWordName = "EmptyWord";

    /// <summary>
    /// Over a grid of soul frames with no soul among them, the word that says why it is empty (made on first need, in
    /// the grid's middle, over its frames); hidden again once a soul shows.
    /// </summary>
    public static void SayEmpty(UIScrollModule? list, bool empty, string key)
    {
        if (list == null) return;
        var word = list.Node.Find(EmptyWordName);
        if (word == null)
        {
            // A list that has never been empty gets no word at all.
            if (!empty) return;
            word = Themed.Panel(EmptyWordName, PanelStyle.Toast).Anchor(AnchorPreset.Center).Size(420, 64).Under(list.Node).Node;
            Themed.Label("Text", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Stretch(12, 0, 12, 0).Under(word);
        }
        // Moved last on each call, because grid frames added after the word would otherwise be
        // drawn over it.
        word.SetAsLastSibling();
        word.SetActive(empty);
        // The text is set again each time the word shows, so a caller may pass a different key
        // from one call to the next. Inactive children are included in the search so that the
        // label is found whatever its state.
        if (empty && word.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = Localization.Get(key);
    }

    /// <summary>
    /// First fill or refresh, told apart by whether the list has cell objects yet: with none,
    /// SetData receives the template to make them; later calls only pass new data to the existing
    /// list. Does nothing when the list or template is missing.
    /// </summary>
    public static void Fill(UIScrollModule? list, UiTemplate? template, List<object?> data, UIScrollModule.OnCellUpdate bind)
    {
        if (list == null || template == null) return;
        // The count passed is at least 1, even when data is empty.
        if (list.objectList.Count == 0) list.SetData(Math.Max(data.Count, 1), template, data, bind);
        else list.UpdateData(data, bind, true, true);
    }

    /// <summary>The returns sorted as the result shows them: asset type name, then asset id, both descending.</summary>
    public static CostData[] Sorted(IEnumerable<CostData> costs) =>
        costs.OrderByDescending(c => c.assetType, StringComparer.Ordinal).ThenByDescending(c => c.assetId, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Builds a vertical grid hung from the top middle of its parent. Anchor and pivot are both
    /// there, so y is the distance from the parent's top edge to the list's top edge, negative
    /// going down: -240 starts the list 240 below.
    /// </summary>
    public static UIScrollModule List(TemplateContext ctx, Node parent, string name, Vector2 size, float y, int columns = 5)
    {
        var list = UIScrollModule.Build(ctx, name, size, new Vector2(100, 100), new Vector2(12, 12), new Padding(10, 10, 10, 10), constraintCount: columns,
            type: UIScrollModule.ScrollViewType.Vertical);
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.AnchoredPosition = new Vector2(0, y);
        list.Node.SetParent(parent);
        return list;
    }

    /// <summary>
    /// Builds a soul icon anchored to the parent's top middle, so pos.X counts from the centre line
    /// and a negative pos.Y goes down. The result relies on SoulIconController.Build putting its
    /// component on the node it returns.
    /// </summary>
    public static SoulIconController Icon(TemplateContext ctx, Node parent, string name, Vector2 pos)
    {
        var node = SoulIconController.Build(ctx);
        node.Name = name;
        node.SetParent(parent);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
        node.AnchoredPosition = pos;
        return node.GetComponent<SoulIconController>()!;
    }
}

/// <summary>Three souls of one rank become one of a chosen type and socket, for the gold of the rank's merge row.</summary>
public class FormationSoulMergePage : PageContainer
{
    readonly UserSoulManager _userSoulManager;
    readonly UserItemManager _userItemManager;
    readonly SoulMergeSettingManager _mergeSettings;
    public TabBar? typeTabBar, rankTabBar;
    public readonly List<SoulSelectionSlotCell> PositionSelectionCells = new();
    public SoulIconController? SoulSlot_Target;
    public readonly List<SoulIconController> SoulSlotList = new();
    public Text? CostLabel;
    public CommonButton? confirmBtn;
    public Node? backButton, autoAddButton, selectionButton;
    /// <summary>
    /// Type id in the form "0" plus a digit, starting on the first tab; _OnChangeType makes the
    /// others.
    /// </summary>
    public string _currentType = "01";
    /// <summary>
    /// Counted from 1, while tab indexes count from 0. Picks both the materials offered and the
    /// merge price.
    /// </summary>
    public int _currentRank = 1;
    public SoulPositionType _currentPosition = SoulPositionType.p1;
    /// <summary>
    /// The chosen materials without gaps: entry i is shown in slot i. Change it through
    /// UpdateSelectedList or _ClearAllSelection, which also redraw the slots, price, preview and
    /// confirm button.
    /// </summary>
    public readonly List<UserSoul> _selectedUserSouls = new();
    public string formationSoulMergeSelectionPopup = InjectedObjectID.FormationSoulMergeSelectionPopup;
    public string formationSoulMergeConfirmPopup = InjectedObjectID.FormationSoulMergeConfirmPopup;
    public string formationSoulLevelupSuccessBubble = InjectedObjectID.FormationSoulLevelupSuccessBubble;

    public FormationSoulMergePage(UIManager uiManager, UserSoulManager userSoulManager, UserItemManager userItemManager, SoulMergeSettingManager mergeSettings) : base(uiManager)
    {
        _userSoulManager = userSoulManager;
        _userItemManager = userItemManager;
        _mergeSettings = mergeSettings;
    }

    /// <summary>
    /// Binds the clicks, subscribes to the tab bars and to the merge answer, then draws the
    /// starting state. Subscriptions are tied to this component with AddTo, so they end with it.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        Clicks.Bind(backButton, OnBackBtnClicked, this);
        Clicks.Bind(autoAddButton, OnClickAutoAdd, this);
        Clicks.Bind(selectionButton, OnClickFusionSelection, this);
        // A place, empty or filled, is where a material is chosen: its tap opens the choice.
        foreach (var place in SoulSlotList) Clicks.Bind(place.Node, OnClickFusionSelection, this);
        Clicks.Bind(confirmBtn?.Node, OnClickFusion, this);
        for (var i = 0; i < PositionSelectionCells.Count; i++)
        {
            // A copy for each pass: the lambda would otherwise capture the loop variable itself,
            // and a tap on any of the four cells would send its final value, 4.
            var index = i;
            Clicks.Bind(PositionSelectionCells[i].Node, () => OnChangePosition(index), this);
        }
        // The tab bar's current cell can be null, and such values are skipped.
        typeTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) _OnChangeType(cell.index); }).AddTo(this);
        rankTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) _OnChangeRank(cell.index); }).AddTo(this);
        _userSoulManager.userSoulMergeSubject.Subscribe(OnMergeSuccess).AddTo(this);
        _RefreshPositionSelection();
        _RefreshSelectedSoulIcons();
    }

    public void Setup() { }

    /// <summary>
    /// Turns the tab index into a type id: index 0 gives "01", index 7 gives "08". The fixed
    /// leading zero suits ids of one digit, which the eight tabs stay within. The choice is dropped
    /// and the sockets are redrawn with the counts of the new type.
    /// </summary>
    public void _OnChangeType(int index)
    {
        _currentType = "0" + (index + 1).ToString(CultureInfo.InvariantCulture);
        _ClearAllSelection();
        _RefreshPositionSelection();
    }

    /// <summary>
    /// The materials on offer are listed by rank, so a choice made under the old rank cannot stay.
    /// Clearing also redraws the price, which depends on the rank too.
    /// </summary>
    public void _OnChangeRank(int index)
    {
        _currentRank = index + 1;
        _ClearAllSelection();
        _RefreshPositionSelection();
    }

    /// <summary>
    /// Only the socket of the result changes, so the chosen materials stay; the highlight moves and
    /// the preview is worked out again. Cell 0 stands for socket value 1, hence the + 1.
    /// </summary>
    public void OnChangePosition(int index)
    {
        _currentPosition = (SoulPositionType)(index + 1);
        _RefreshPositionSelection();
        _RefreshSelectedSoulIcons();
    }

    public void _ClearAllSelection()
    {
        _selectedUserSouls.Clear();
        _RefreshSelectedSoulIcons();
    }

    /// <summary>
    /// Draws the socket cells for the current type and rank, each with the number owned, and
    /// highlights the current one. Cell i shows socket i + 1 but reads counts[i]; a socket beyond
    /// the end of the counts shows 0.
    /// </summary>
    void _RefreshPositionSelection()
    {
        var counts = _userSoulManager.GetUserSoulCountsForMerge(_currentType, _currentRank);
        for (var i = 0; i < PositionSelectionCells.Count; i++)
        {
            var cell = PositionSelectionCells[i];
            // A socket to merge into, not a soul: no level of its own.
            cell.Setup(new UserSoul { typeId = _currentType, rank = _currentRank, soulPosition = (SoulPositionType)(i + 1), level = 0 }, showLevel: false);
            FormationUi.SetText(cell.descLabel, Localization.Format("resources_own_amount", i < counts.Length ? counts[i] : 0));
            cell.SetSelected(i + 1 == (int)_currentPosition);
        }
    }

    /// <summary>
    /// Gold price of a merge at the current rank: the amount of the first cost in the settings row
    /// whose key is the rank as text. A missing row or an empty cost list gives 0. It is looked up
    /// on each read, so callers that need it several times keep it in a local.
    /// </summary>
    int Cost => _mergeSettings.GetSetting(_currentRank.ToString(CultureInfo.InvariantCulture))?.costs?.FirstOrDefault()?.amount ?? 0;

    /// <summary>
    /// Redraws all that depends on the choice: material slots, gold against price, result preview
    /// and confirm button. Call it after any change to the souls, rank, type or socket.
    /// </summary>
    public void _RefreshSelectedSoulIcons()
    {
        for (var i = 0; i < SoulSlotList.Count; i++)
        {
            var soul = i < _selectedUserSouls.Count ? _selectedUserSouls[i] : null;
            SoulSlotList[i].Setup(soul, false, soul != null, 1, 1, true);
        }
        // The gold count is read afresh here, so the label is up to date after a merge has been
        // paid for.
        var owned = _userItemManager.GetUserItemCount(new ItemData(AssetType.GOLD, "", 0));
        var cost = Cost;
        FormationUi.SetText(CostLabel, "<color=" + (owned >= cost ? "#0171BE" : "#FF7777") + ">" + owned.ToString(CultureInfo.InvariantCulture) + "</color> / " + cost.ToString(CultureInfo.InvariantCulture));
        // The preview is asked for with however many souls are chosen, even none, so the result
        // slot follows the choice from the start.
        SoulSlot_Target?.Setup(_userSoulManager.GetMergedUserSoul(_selectedUserSouls, _currentType, _currentRank, _currentPosition), false, false, 1, 1, true);
        // Needs exactly three souls and enough gold: owning 500 against a price of 800 keeps the
        // button disabled even with three souls chosen. With a price of 0 only the count decides.
        confirmBtn?.SetEnable(owned >= cost && _selectedUserSouls.Count == 3);
    }

    /// <summary>
    /// Replaces the choice, as the callback of the selection popup and at the end of an auto-add.
    /// The argument must be a different list from _selectedUserSouls, because that one is cleared
    /// before the copy and nothing would be left to add.
    /// </summary>
    public void UpdateSelectedList(List<UserSoul> selectedUserSouls)
    {
        _selectedUserSouls.Clear();
        _selectedUserSouls.AddRange(selectedUserSouls);
        _RefreshSelectedSoulIcons();
    }

    /// <summary>
    /// Opens the soul list with the current choice already marked; the new choice arrives through
    /// UpdateSelectedList when the player confirms.
    /// </summary>
    public void OnClickFusionSelection() =>
        uiManager.ShowPopup<FormationSoulMergeSelectionPopup>(formationSoulMergeSelectionPopup)?.Setup(_selectedUserSouls, _currentRank, UpdateSelectedList);

    public void OnClickAutoAdd()
    {
        // Works on a copy with three fixed places, since AutoAdd looks for nulls and the page's
        // own list has none. If nothing is added, the real choice has not been touched.
        var places = new UserSoul?[3];
        for (var i = 0; i < _selectedUserSouls.Count && i < 3; i++) places[i] = _selectedUserSouls[i];
        if (SoulPicking.AutoAdd(places, _userSoulManager.GetUserSoulListForMerge(_currentRank)) == 0)
        {
            SoulPicking.TellNothingAdded(uiManager, places);
            return;
        }
        // OfType drops places still null: with A chosen and only B available, [A, B, null] becomes
        // [A, B].
        UpdateSelectedList(places.OfType<UserSoul>().ToList());
    }

    /// <summary>
    /// Nothing is sent yet. The popup receives the whole choice and emits the merge itself once the
    /// player agrees.
    /// </summary>
    public void OnClickFusion() =>
        uiManager.ShowPopup<FormationSoulMergeConfirmPopup>(formationSoulMergeConfirmPopup)?.Setup(_selectedUserSouls, _currentType, _currentRank, _currentPosition);

    /// <summary>
    /// Runs when the manager reports a finished merge. Shows the new soul, then clears the used
    /// materials and redraws the sockets, whose owned counts may have changed.
    /// </summary>
    public void OnMergeSuccess(UserSoul userSoul)
    {
        uiManager.ShowPopup<FormationSoulLevelupSuccessBubble>(formationSoulLevelupSuccessBubble)?.Setup(userSoul);
        _ClearAllSelection();
        _RefreshPositionSelection();
    }

    /// <summary>
    /// Creates the page's nodes and stores in its fields those that Start and the refresh methods
    /// use. Positions below the header are offsets from the top, so changing the height of one
    /// block means moving the blocks beneath it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = FormationUi.PageRoot(nameof(FormationSoulMergePage));
        var page = ctx.Add<FormationSoulMergePage>(root);
        page.pageSignature = PageSignature.FormationSoulMergePage;
        var (_, _, back, help) = FormationUi.Header(root, Localization.Get("FormationSoulMergePage_Title"));
        help.SetActive(false);
        page.backButton = back;
        page.typeTabBar = TabBarTemplates.Build(root, "TypeTabBar", Enumerable.Range(1, 8).Select(i => Localization.Get("SoulName_Type_0" + i.ToString(CultureInfo.InvariantCulture))).ToList(),
            new Vector2(80, 52), spacing: 6);
        page.typeTabBar.Node.AnchorMin = page.typeTabBar.Node.AnchorMax = page.typeTabBar.Node.Pivot = new Vector2(0.5f, 1);
        page.typeTabBar.Node.AnchoredPosition = new Vector2(0, -FormationUi.HeaderHeight - 16);
        // Eight tabs of 80 plus seven gaps of 6, which make the 42: 682 wide. Another tab or a
        // different spacing changes this sum.
        page.typeTabBar.Node.SizeDelta = new Vector2(8 * 80 + 42, 52);
        // Eight names in tabs of 80: each shrinks on its one line, where fitted wrapped it stood broken in two.
        foreach (var cell in page.typeTabBar.cells) cell.text!.Wrap = false;
        page.rankTabBar = TabBarTemplates.Build(root, "RankDropDown", Enumerable.Range(1, 5).Select(i => Localization.Get("SoulStar_" + i.ToString(CultureInfo.InvariantCulture))).ToList(),
            new Vector2(120, 52), spacing: 8);
        page.rankTabBar.Node.AnchorMin = page.rankTabBar.Node.AnchorMax = page.rankTabBar.Node.Pivot = new Vector2(0.5f, 1);
        page.rankTabBar.Node.AnchoredPosition = new Vector2(0, -FormationUi.HeaderHeight - 80);
        // Five tabs of 120 plus four gaps of 8: 632 wide.
        page.rankTabBar.Node.SizeDelta = new Vector2(5 * 120 + 32, 52);
        var sockets = Themed.Panel("PositionSelection", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(150).InsetX(20, 20).Pos(0, -260).Under(root).Node;
        // The order of the cells matters: cell i stands for socket i + 1 in OnChangePosition and
        // _RefreshPositionSelection. The step of 166 is a cell width of 150 plus a gap of 16.
        for (var i = 0; i < 4; i++)
            page.PositionSelectionCells.Add(SoulSelectionCells.Build(ctx, sockets, "PositionSelectionCell" + i, new Vector2(20 + 166 * i, 0), new Vector2(150, 136), 80));
        var forge = Themed.Panel("Forge", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(420).InsetX(20, 20).Pos(0, -430).Under(root).Node;
        page.SoulSlot_Target = SoulPicking.Icon(ctx, forge, "SoulSlot_Target", new Vector2(0, -90));
        // Three slots at x -180, 0 and 180. The number matches the three places of OnClickAutoAdd
        // and the count the confirm button asks for, so these must change together.
        for (var i = 0; i < 3; i++)
        {
            // An empty place shows its frame: the icon draws nothing without a soul.
            var at = new Vector2(-180 + 180 * i, -280);
            Themed.Image("EmptySlot" + i, ArtCatalog.EmptySlot).Anchor(0.5f, 1).Pos(at.X, at.Y).Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Under(forge);
            page.SoulSlotList.Add(SoulPicking.Icon(ctx, forge, "SoulSlot" + i, at));
        }
        page.CostLabel = Themed.Label("CostLabel", "", TextRole.Number).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(40).Pos(0, 16).Under(forge).Node.GetComponent<Text>();
        var buttons = UI.Row("Buttons", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(84).Pos(0, 40).Under(root).Node;
        page.selectionButton = FormationUi.Button("SelectionButton", Localization.Get("FormationSoulMergePage_Select"), ButtonStyle.Secondary, 190, 70).Under(buttons).Node;
        page.autoAddButton = FormationUi.Button("AutoAddButton", Localization.Get("FormationSoulEditPage_OneClickAdd"), ButtonStyle.Secondary, 190, 70).Under(buttons).Node;
        page.confirmBtn = FormationUi.Button("ConfirmBtn", Localization.Get("FormationSoulMergePage_Merge"), ButtonStyle.Primary, 190, 70).Under(buttons).Node.GetComponent<CommonButton>();
        return root;
    }
}

/// <summary>The owned souls of a rank to choose three from; the choice goes back to the merge page on confirm.</summary>
public class FormationSoulMergeSelectionPopup(IServiceProvider diContainer, UserSoulManager userSoulManager) : PopupContainer(diContainer)
{
    public UIScrollModule? OwnedSoulScrollModule;
    public UiTemplate? soulIconPrefab;
    /// <summary>
    /// The icons showing the choice at the top; their number is also the limit on how many souls
    /// can be chosen.
    /// </summary>
    public readonly List<SoulIconController> selectedIconControllers = new();
    /// <summary>
    /// The popup's own working copy. Taps change only this, so closing without confirming leaves
    /// the page's choice as it was.
    /// </summary>
    public readonly List<UserSoul> _selectedUserSouls = new();
    public Node? confirmButton;
    Action<List<UserSoul>>? _confirmCallback;

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(confirmButton, OnClickConfirm, this);
    }

    /// <summary>
    /// The choice is copied before the grid is filled, because Bind reads it to decide which icons
    /// are marked.
    /// </summary>
    public void Setup(List<UserSoul> selectedUserSouls, int selectedRank, Action<List<UserSoul>> callback)
    {
        _confirmCallback = callback;
        _selectedUserSouls.Clear();
        _selectedUserSouls.AddRange(selectedUserSouls);
        SoulPicking.Fill(OwnedSoulScrollModule, soulIconPrefab, SoulPicking.Padded(userSoulManager.GetUserSoulListForMerge(selectedRank)), Bind);
        Places();
    }

    /// <summary>
    /// Dresses one grid cell. Padding entries arrive as null and get an empty icon with no click.
    /// The mark and the click are set in both cases, so a cell that showed another soul before
    /// keeps nothing from it.
    /// </summary>
    void Bind(Node go, object? data)
    {
        if (go.GetComponent<SoulIconController>() is not { } icon) return;
        var soul = data as UserSoul;
        icon.Setup(soul, true, true, 1, 1, true);
        icon.childButtonBlocker?.SetActive(false);
        icon.selection?.SetActive(soul != null && _selectedUserSouls.Contains(soul));
        icon.soulSlotController?.SetClick(soul == null ? null : () => OnClickSoulSlot(icon, soul));
    }

    /// <summary>
    /// Souls sit without gaps, so taking one out moves the later ones left: removing A from [A, B,
    /// C] shows B, C and an empty icon.
    /// </summary>
    void Places()
    {
        for (var i = 0; i < selectedIconControllers.Count; i++)
            selectedIconControllers[i].Setup(i < _selectedUserSouls.Count ? _selectedUserSouls[i] : null, true, false, 1, 1, true);
    }

    public void OnClickSoulSlot(SoulIconController icon, UserSoul userSoul)
    {
        // Removal is tried first, so a second tap takes a soul out even when all places are full.
        if (_selectedUserSouls.Remove(userSoul)) icon.selection?.SetActive(false);
        else if (!userSoul.isLocked && _selectedUserSouls.Count < selectedIconControllers.Count)
        {
            _selectedUserSouls.Add(userSoul);
            icon.selection?.SetActive(true);
        }
        else
        {
            // Reached when the soul is locked or the places are full; the choice is unchanged, so
            // nothing is redrawn.
            SoulPicking.TellNotPicked(uiManager, userSoul);
            return;
        }
        Places();
    }

    /// <summary>
    /// Gives the page a copy of the choice and closes. Fewer than three souls are accepted here;
    /// the page keeps its merge button disabled until there are three.
    /// </summary>
    public void OnClickConfirm()
    {
        _confirmCallback?.Invoke(_selectedUserSouls.ToList());
        OnClose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulMergeSelectionPopup>(ctx, nameof(FormationSoulMergeSelectionPopup), 640, 900, Localization.Get("FormationSoulMergePage_Select"));
        for (var i = 0; i < 3; i++) popup.selectedIconControllers.Add(SoulPicking.Icon(ctx, panel, "Selected" + i, new Vector2(-160 + 160 * i, -150)));
        popup.OwnedSoulScrollModule = SoulPicking.List(ctx, panel, "OwnedSoulScrollModule", new Vector2(580, 480), -240);
        popup.soulIconPrefab = new UiTemplate("SoulIconController", SoulIconController.Build);
        popup.confirmButton = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Common_Confirm"), ButtonStyle.Primary);
        return root;
    }
}

/// <summary>The three materials and the soul they become; confirming sends the merge.</summary>
public class FormationSoulMergeConfirmPopup(IServiceProvider diContainer, UserSoulManager userSoulManager) : PopupContainer(diContainer)
{
    public readonly List<SoulIconController> materialItems = new();
    public SoulIconController? resultItem;
    public Node? confirmButton;
    public string? _currentType;
    public int _currentRank;
    public SoulPositionType _currentPosition;
    /// <summary>
    /// A copy taken in Setup, so what is sent is what the popup showed, even if the page clears or
    /// changes its own list meanwhile.
    /// </summary>
    public List<UserSoul> _selectedUserSouls = new();

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(confirmButton, OnClickConfirm, this);
    }

    public void Setup(List<UserSoul> selectedUserSouls, string typeId, int rank, SoulPositionType soulPositionType)
    {
        (_selectedUserSouls, _currentType, _currentRank, _currentPosition) = (selectedUserSouls.ToList(), typeId, rank, soulPositionType);
        for (var i = 0; i < materialItems.Count; i++) materialItems[i].Setup(i < selectedUserSouls.Count ? selectedUserSouls[i] : null, false, false, 1, 1, true);
        // Uses the same call and arguments as the page's preview, so both show the same result.
        resultItem?.Setup(userSoulManager.GetMergedUserSoul(selectedUserSouls, typeId, rank, soulPositionType), false, false, 1, 1, true);
    }

    /// <summary>
    /// Closes first, then sends the values stored by Setup. The answer does not come back here but
    /// to the page, through userSoulMergeSubject.
    /// </summary>
    public void OnClickConfirm()
    {
        OnClose();
        userSoulManager.EmitSoulMerge(_selectedUserSouls, _currentType, _currentRank, _currentPosition);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulMergeConfirmPopup>(ctx, nameof(FormationSoulMergeConfirmPopup), 600, 560, Localization.Get("FormationSoulMergePage_Merge"));
        for (var i = 0; i < 3; i++) popup.materialItems.Add(SoulPicking.Icon(ctx, panel, "Material" + i, new Vector2(-160 + 160 * i, -150)));
        Themed.Label("Arrow", "▼", TextRole.Display).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -240).Size(60, 60).Under(panel).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        popup.resultItem = SoulPicking.Icon(ctx, panel, "ResultItem", new Vector2(0, -330));
        popup.confirmButton = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Common_Confirm"), ButtonStyle.Primary);
        return root;
    }
}

/// <summary>Souls of rank five and more, unequipped, broken down into materials; the server says what comes back.</summary>
public class FormationSoulRecyclePage : PageContainer
{
    readonly UserSoulManager _userSoulManager;
    public TabBar? positionTabBar;
    public UIScrollModule? userSoulScrollModule;
    public UiTemplate? soulIconPrefab;
    public readonly List<FormationSoulRecyclePageSelectedCell> selectedCell = new();
    /// <summary>
    /// One place for each selected cell, at the same index, with null for an empty one. Unlike the
    /// merge page's list it may have holes. It has no length until _ClearList sizes it, so picking
    /// before that finds no free place.
    /// </summary>
    public UserSoul?[] _selectedUserSouls = [];
    public const int emptySlotCount = 20;
    /// <summary>
    /// Index of the current tab, used directly as the socket filter: 0 is the tab for any socket, 1
    /// to 4 are the sockets.
    /// </summary>
    public int _currentTapIndex;
    /// <summary>
    /// The souls now listed, without padding. Auto-add draws from it, and the grid is redrawn from
    /// it after a change of choice.
    /// </summary>
    public List<UserSoul> _currentDataList = new();
    public CommonButton? _confirmBtn;
    public Node? backButton, autoAddButton;
    public string formationSoulRecycleConfirmPopup = InjectedObjectID.FormationSoulRecycleConfirmPopup;
    public string FormationSoulItemBubble = InjectedObjectID.FormationSoulItemBubble;

    public FormationSoulRecyclePage(UIManager uiManager, UserSoulManager userSoulManager) : base(uiManager) => _userSoulManager = userSoulManager;

    protected override void Start()
    {
        base.Start();
        // Comes first because it gives the places array its length from the cells that Build
        // added.
        _ClearList();
        Clicks.Bind(backButton, OnBackBtnClicked, this);
        Clicks.Bind(autoAddButton, OnClickAutoAdd, this);
        Clicks.Bind(_confirmBtn?.Node, OnClickBreakdown, this);
        for (var i = 0; i < selectedCell.Count; i++)
        {
            var index = i;
            Clicks.Bind(selectedCell[i].removeBtn, () => OnClickRemove(index), this);
        }
        // When the owned souls change, a chosen one may be gone, so the choice is dropped before
        // the list is read again.
        _userSoulManager.userSoulListUpdateSubject.Subscribe(_ =>
        {
            _ClearList();
            RefreshList();
        }).AddTo(this);
        positionTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) OnTapBtn(cell.index); }).AddTo(this);
        _userSoulManager.userSoulRecycleSubject.Subscribe(OnRecycleSuccess).AddTo(this);
        RefreshList();
    }

    /// <summary>
    /// Replaces the array with a new, empty one of the same length as the cells, empties those
    /// cells and disables the confirm button.
    /// </summary>
    public void _ClearList()
    {
        _selectedUserSouls = new UserSoul?[selectedCell.Count];
        foreach (var cell in selectedCell) cell.Setup(null);
        UpdateConfirm();
    }

    /// <summary>
    /// Changes only which souls are listed. Those already placed stay, so a choice can be gathered
    /// from several tabs.
    /// </summary>
    public void OnTapBtn(int index)
    {
        _currentTapIndex = index;
        RefreshList();
    }

    /// <summary>
    /// Asks the manager for the souls of the current tab and redraws the grid from them, with the
    /// empty word when there are none. The test uses the unpadded list, as the padded one holds at
    /// least 20 entries.
    /// </summary>
    public void RefreshList()
    {
        _currentDataList = _userSoulManager.GetUserSoulListForRecycle((SoulPositionType)_currentTapIndex);
        SoulPicking.Fill(userSoulScrollModule, soulIconPrefab, SoulPicking.Padded(_currentDataList, emptySlotCount), Bind);
        SoulPicking.SayEmpty(userSoulScrollModule, _currentDataList.Count == 0, "FormationSoulRecyclePage_Empty");
        UpdateConfirm();
    }

    /// <summary>
    /// Binds the cells again to the list already held, so that their marks follow the choice,
    /// without asking the manager for the souls.
    /// </summary>
    void RefreshListSelected() => userSoulScrollModule?.UpdateData(SoulPicking.Padded(_currentDataList, emptySlotCount), Bind, true, false);

    void Bind(Node go, object? data)
    {
        if (go.GetComponent<SoulIconController>() is not { } icon) return;
        var soul = data as UserSoul;
        icon.Setup(soul, true, true, 1, 1, true);
        icon.childButtonBlocker?.SetActive(false);
        // Both states are set on each bind, so a mark goes away once its soul has left the places.
        icon.selection?.SetActive(soul != null && _selectedUserSouls.Contains(soul));
        icon.soulSlotController?.SetClick(soul == null ? null : () => OnClickSoulSlot(icon, soul));
    }

    /// <summary>
    /// One soul is enough for a breakdown; the places need not be full.
    /// </summary>
    void UpdateConfirm() => _confirmBtn?.SetEnable(_selectedUserSouls.Any(s => s != null));

    void ShowPlaces()
    {
        for (var i = 0; i < selectedCell.Count; i++) selectedCell[i].Setup(i < _selectedUserSouls.Length ? _selectedUserSouls[i] : null);
    }

    public void OnClickSoulSlot(SoulIconController icon, UserSoul userSoul)
    {
        if (!SoulPicking.Toggle(_selectedUserSouls, userSoul))
        {
            SoulPicking.TellNotPicked(uiManager, userSoul);
            return;
        }
        // Toggle reports only that something changed, not which way, so the mark is read back from
        // the places.
        icon.selection?.SetActive(_selectedUserSouls.Contains(userSoul));
        ShowPlaces();
        UpdateConfirm();
    }

    /// <summary>
    /// Takes out the soul of one cell and leaves a hole there. An index outside the places is
    /// ignored, and emptying an empty place changes nothing. The soul's grid icon is not at hand
    /// here, so the whole grid is bound again to remove its mark.
    /// </summary>
    public void OnClickRemove(int index)
    {
        if (index < 0 || index >= _selectedUserSouls.Length) return;
        _selectedUserSouls[index] = null;
        ShowPlaces();
        RefreshListSelected();
        UpdateConfirm();
    }

    /// <summary>
    /// Fills the holes from the souls of the current tab only, in listed order. The places array is
    /// changed directly, so the cells, the marks and the confirm button all have to be refreshed
    /// afterwards.
    /// </summary>
    public void OnClickAutoAdd()
    {
        if (SoulPicking.AutoAdd(_selectedUserSouls, _currentDataList) == 0)
        {
            SoulPicking.TellNothingAdded(uiManager, _selectedUserSouls);
            return;
        }
        ShowPlaces();
        RefreshListSelected();
        UpdateConfirm();
    }

    public void OnClickBreakdown()
    {
        // A soul worth nothing would be destroyed for nothing: refused, with the reason.
        if (_userSoulManager.GetRecycleReceiveItemList(_selectedUserSouls).Count == 0)
        {
            uiManager.ShowAlert(Localization.Get("FormationSoulRecyclePage_NothingBack"), 2);
            return;
        }
        // A copy goes to the popup, because this page changes its array in place and the popup
        // keeps the one it is given.
        uiManager.ShowPopup<FormationSoulRecycleConfirmPopup>(formationSoulRecycleConfirmPopup)?.Setup(_selectedUserSouls.ToArray());
    }

    /// <summary>
    /// Runs when the manager reports a finished recycle: shows the returned materials in sorted
    /// order, then empties the places and reads the list again, as the broken-down souls should no
    /// longer be offered.
    /// </summary>
    public void OnRecycleSuccess(CostData[] costData)
    {
        uiManager.ShowPopup<FormationSoulItemBubble>(FormationSoulItemBubble)?.Setup(SoulPicking.Sorted(costData));
        _ClearList();
        RefreshList();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = FormationUi.PageRoot(nameof(FormationSoulRecyclePage));
        var page = ctx.Add<FormationSoulRecyclePage>(root);
        page.pageSignature = PageSignature.FormationSoulRecyclePage;
        var (_, _, back, help) = FormationUi.Header(root, Localization.Get("FormationSoulRecyclePage_Title"));
        help.SetActive(false);
        page.backButton = back;
        var places = Themed.Panel("Places", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(170).InsetX(20, 20).Pos(0, -FormationUi.HeaderHeight - 16).Under(root).Node;
        // The number of cells made here sets how many souls fit in one recycle, since _ClearList
        // sizes the places from it. Cells are 120 wide with a gap of 12, hence the step of 132.
        for (var i = 0; i < 5; i++)
        {
            var cellNode = UI.Node("SelectedCell" + i).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20 + 132 * i, 0).Size(120, 140).Under(places).Node;
            var cell = cellNode.AddComponent<FormationSoulRecyclePageSelectedCell>();
            Themed.Image("Empty", ArtCatalog.EmptySlot).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(110, 110).Under(cellNode);
            cell.soulIcon = SoulPicking.Icon(ctx, cellNode, "SoulIcon", new Vector2(0, -55));
            // Under the icon: its top-right corner holds the soul's level.
            cell.removeBtn = FormationUi.Button("RemoveBtn", "✕", ButtonStyle.Close, 36, 36).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, -6).Under(cellNode).Node;
            page.selectedCell.Add(cell);
        }
        // The order is a rule: the tab index is cast straight to SoulPositionType, so the tab for
        // any socket must stay first and the numbered ones must follow in order.
        page.positionTabBar = TabBarTemplates.Build(root, "PositionTabBar", [Localization.Get("SoulPosition_Any"), "1", "2", "3", "4"], new Vector2(110, 52), spacing: 8);
        page.positionTabBar.Node.AnchorMin = page.positionTabBar.Node.AnchorMax = page.positionTabBar.Node.Pivot = new Vector2(0.5f, 1);
        page.positionTabBar.Node.AnchoredPosition = new Vector2(0, -310);
        // Five tabs of 110 plus four gaps of 8: 582 wide.
        page.positionTabBar.Node.SizeDelta = new Vector2(5 * 110 + 32, 52);
        page.userSoulScrollModule = SoulPicking.List(ctx, root, "UserSoulScrollModule", new Vector2(660, 700), -380, 6);
        page.soulIconPrefab = new UiTemplate("SoulIconController", SoulIconController.Build);
        var buttons = UI.Row("Buttons", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(84).Pos(0, 40).Under(root).Node;
        page.autoAddButton = FormationUi.Button("AutoAddButton", Localization.Get("FormationSoulEditPage_OneClickAdd"), ButtonStyle.Secondary, 220, 70).Under(buttons).Node;
        page._confirmBtn = FormationUi.Button("ConfirmBtn", Localization.Get("FormationSoulRecyclePage_Breakdown"), ButtonStyle.Primary, 220, 70).Under(buttons).Node.GetComponent<CommonButton>();
        return root;
    }
}

/// <summary>What the chosen souls give back; confirming sends the recycle.</summary>
public class FormationSoulRecycleConfirmPopup(IServiceProvider diContainer, UserSoulManager userSoulManager) : PopupContainer(diContainer)
{
    public UIScrollModule? RewardScrollModule;
    public UiTemplate? ItemIconController;
    /// <summary>
    /// Kept as given, not copied, so the caller must not change the array afterwards. May contain
    /// nulls for empty places.
    /// </summary>
    public UserSoul?[] _selectedUserSoul = [];
    public Node? confirmButton;
    public Text? contentText;

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(confirmButton, OnClickConfirm, this);
    }

    public void Setup(UserSoul?[] selectedUserSoul)
    {
        _selectedUserSoul = selectedUserSoul;
        // Counts only filled places: [A, null, B, null, null] is announced as 2.
        if (contentText != null)
            contentText.Value = Localization.Format("FormationSoulRecycleConfirm_Content", selectedUserSoul.Count(s => s != null));
        // The same lookup with which the page refuses a worthless breakdown, so the list shown
        // here agrees with that check. No padding is added: the grid gets just the returned items.
        var data = userSoulManager.GetRecycleReceiveItemList(selectedUserSoul).Cast<object?>().ToList();
        SoulPicking.Fill(RewardScrollModule, ItemIconController, data, (go, d) =>
        {
            if (go.GetComponent<Game.Ui.Common.ItemIconController>() is { } icon && d is ItemData item) icon.Setup(item, null, null, 0.8f, 0.8f, true, true);
        });
    }

    /// <summary>
    /// Closes, then sends the array with its nulls still in it. The result arrives at the page
    /// through userSoulRecycleSubject.
    /// </summary>
    public void OnClickConfirm()
    {
        OnClose();
        userSoulManager.EmitSoulRecycle(_selectedUserSoul);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulRecycleConfirmPopup>(ctx, nameof(FormationSoulRecycleConfirmPopup), 600, 520, Localization.Get("FormationSoulRecyclePage_Breakdown"));
        popup.contentText = Themed.Label("ContentText", "", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(40)
            .InsetX(24, 24).Pos(0, -76).Under(panel).Node.GetComponent<Text>();
        popup.RewardScrollModule = SoulPicking.List(ctx, panel, "RewardScrollModule", new Vector2(540, 260), -120);
        // The type is written in full because in this expression the short name would mean the
        // popup's own field ItemIconController.
        popup.ItemIconController = new UiTemplate("ItemIconController", Game.Ui.Common.ItemIconController.Build);
        popup.confirmButton = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Common_Confirm"), ButtonStyle.Primary);
        return root;
    }
}

/// <summary>The materials a recycle returned, one row each.</summary>
public class FormationSoulItemBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Node? itemTranform;
    public readonly List<SoulItemCell> itemList = new();

    /// <summary>
    /// Adds one row for each cost, in the order given; the caller sorts them beforehand. Does
    /// nothing without a column to put the rows in.
    /// </summary>
    public void Setup(CostData[] costData)
    {
        if (itemTranform == null) return;
        // Rows are made when the results are known, not in Build, so a context is created here
        // from the popup's own container.
        var ctx = new TemplateContext(_diContainer);
        foreach (var cost in costData)
        {
            var node = SoulItemCell.Build(ctx);
            node.SetParent(itemTranform);
            var cell = node.GetComponent<SoulItemCell>()!;
            cell.Setup(cost);
            itemList.Add(cell);
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulItemBubble>(ctx, nameof(FormationSoulItemBubble), 560, 600, Localization.Get("FormationSoulItemBubble_Title"));
        // The column starts empty; Setup puts the rows into it.
        popup.itemTranform = UI.Column("ItemTranform", spacing: 8, alignment: TextAnchor.UpperCenter).Fill().Stretch(24, 24, 24, 90).Under(panel).Node;
        return root;
    }
}
