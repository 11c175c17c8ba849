/*
 * Feeds a chosen soul with items and spare souls, previews the outcome and sends the request; a
 * filter popup and a result card support it. RefreshList sets the souls to choose from, and
 * OnSelectUserSoul picks one, clears the picks and rebuilds the materials. Taps on materials go
 * through the manager, which returns new exp and gold totals for _UpdateExpAndGold to show. The
 * strengthen button fills an empty selection or sends a filled one, and the reply reaches
 * OnLevelupComplete, which swaps in the new soul and starts afresh. The popup stores its choice as
 * bits and then calls back to have the materials rebuilt.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.Soul;

/// <summary>
/// The level-up tab: one of a position's souls (or the single soul of the info card) is fed with soul-exp items and
/// spare souls; the page previews the level, exp and gold and sends one "Soul:LevelUp". The soul itself is never
/// among its own materials.
/// </summary>
public class FormationSoulLevelupPage : Component
{
    readonly UIManager uiManager;
    readonly UserSoulManager _userSoulManager;
    readonly SoulLevelSettingManager _soulLevelSettingManager;
    readonly SoulSettingManager _soulSettingManager;
    readonly UserItemManager _userItemManager;
    /// <summary>
    /// Cell 0 shows the basic stat and the ones after it the random stats, so random stat k - 1
    /// belongs to cell k. The level preview in _UpdateExpAndGold changes cell 0 alone.
    /// </summary>
    public readonly List<SoulAttrUpgradeSlotCell> attrUpgradeSlotCells = new();
    public readonly List<SoulSelectionSlotCell> soulSelectionSlotCells = new();
    public Text? currentUserSoulNameText, targetLevelText, expBarText, nextTargetLevelToRandomStatLevelUpText, goldCostText;
    public SoulIconController? currentSoulIconController;
    public Image? expBarImage;
    public UIScrollModule? soulSlotScrollModule;
    public UiTemplate? soulIconPrefab;
    public CommonButton? StrengthenBtn;
    public Node? filterButton;
    /// <summary>
    /// Mixed list of UserSoul and ItemData entries without the target soul; SetupIcon tells them
    /// apart by type, and auto-add is given it to choose from.
    /// </summary>
    public List<object> _currentMeterialList = new();
    public UserSoul? _currentUserSoul;
    /// <summary>
    /// The list passed to RefreshList, held by reference: OnLevelupComplete replaces an entry in
    /// it, and the caller's list changes with it.
    /// </summary>
    public List<UserSoul> _selectableUserSouls = new();
    public int _currentIndex;
    /// <summary>
    /// What will be sent, for souls and items alike. The manager's select, unselect and auto-add
    /// calls maintain it; this class just clears it, counts it and looks up soul ids.
    /// </summary>
    public readonly List<SoulCostData> _selectedSoulCostDatas = new();
    public readonly List<ItemData> _selectedItemData = new();
    /// <summary>
    /// Running totals of the picks. They go into the manager with the next pick and come back
    /// changed, so they must be updated whenever _selectedSoulCostDatas is cleared or filled.
    /// </summary>
    public int _currentExp, _currentGold;
    public const int emptySlotCount = 20;
    /// <summary>
    /// True when the picked exp already takes the soul to its cap. It blocks further picks, while
    /// taking one back stays possible.
    /// </summary>
    public bool _hasReachLevelupLimit;
    public const string ReachLevelLimitKey = "FormationSoulEditPage_ReachLevelLimit";
    public string formationSoulFilterMaterialPopup = InjectedObjectID.FormationSoulFilterMaterialPopup;
    public string formationSoulLevelupSuccessBubble = InjectedObjectID.FormationSoulLevelupSuccessBubble;
    UserSoul? _before;
    readonly SerialDisposable _setup = new();

    public FormationSoulLevelupPage(UIManager uiManager, UserSoulManager userSoulManager, SoulLevelSettingManager soulLevelSettingManager,
        SoulSettingManager soulSettingManager, UserItemManager userItemManager)
    {
        this.uiManager = uiManager;
        _userSoulManager = userSoulManager;
        _soulLevelSettingManager = soulLevelSettingManager;
        _soulSettingManager = soulSettingManager;
        _userItemManager = userItemManager;
        // The edit page sets this tab up while it is hidden: a tab never shown is never awake, and its subscriptions
        // must still end with it (a soul list change would otherwise redraw the cells of a destroyed page).
        _setup.AddTo(this);
    }

    protected override void Start()
    {
        Clicks.Bind(StrengthenBtn?.Node, OnClickStrengthenSoul, this);
        Clicks.Bind(filterButton, OnClickFilterMaterial, this);
        for (var i = 0; i < soulSelectionSlotCells.Count; i++)
        {
            // A copy for each pass: the closures would otherwise share the loop variable, and
            // after the loop a tap would pass the cell count as the index.
            var index = i;
            Clicks.Bind(soulSelectionSlotCells[i].Node, () => OnClickSelectSlotCell(index), this);
        }
    }

    /// <summary>
    /// Listens for level-up results and soul list changes. A list change selects the same index in
    /// the same list again, which reloads the materials and drops the current picks.
    /// </summary>
    public void Setup()
    {
        var bag = new CompositeDisposable();
        _setup.Disposable = bag;
        _userSoulManager.userSoulLevelupSubject.Subscribe(OnLevelupComplete).AddTo(bag);
        _userSoulManager.userSoulListUpdateSubject.Subscribe(_ => RefreshList(_selectableUserSouls, _currentIndex)).AddTo(bag);
    }

    /// <summary>
    /// Takes the worn souls of a position, leaving out empty sockets, and chooses the one in the
    /// wanted socket. With souls in sockets 1 and 3, asking for 3 gives index 1; asking for 2 gives
    /// -1, which Math.Max turns into the first soul.
    /// </summary>
    public void SetUserSoulSlot(FormationPositionType slot, SoulPositionType positionType)
    {
        var souls = _userSoulManager.GetEquipedUserSoulWithoutEmpty(slot);
        var index = positionType == SoulPositionType.Any ? 0 : Math.Max(0, souls.FindIndex(s => s.soulPosition == positionType));
        RefreshList(souls, index);
    }

    /// <summary>
    /// Null keeps the current list. The selection is forced, because the index may be unchanged
    /// while the list is new. An empty list hides the choice cells and leaves no target, so the
    /// materials are shown but cannot be tapped.
    /// </summary>
    public void RefreshList(List<UserSoul>? selectableUserSouls, int currentIndex)
    {
        if (selectableUserSouls == null) return;
        _selectableUserSouls = selectableUserSouls;
        OnSelectUserSoul(currentIndex, true);
        for (var i = 0; i < soulSelectionSlotCells.Count; i++)
        {
            soulSelectionSlotCells[i].Node.SetActive(i < selectableUserSouls.Count);
            if (i < selectableUserSouls.Count) soulSelectionSlotCells[i].Setup(selectableUserSouls[i]);
            soulSelectionSlotCells[i].SetSelected(i == _currentIndex);
        }
    }

    public void OnClickSelectSlotCell(int index) => OnSelectUserSoul(index, false);

    /// <summary>
    /// Makes one soul the target and starts with no picks. Without forceUpdate a tap on the chosen
    /// soul does nothing, which keeps the picks already made. An index outside the list is stored
    /// but yields no target.
    /// </summary>
    public void OnSelectUserSoul(int index, bool forceUpdate)
    {
        if (!forceUpdate && index == _currentIndex) return;
        _currentIndex = index;
        _currentUserSoul = index >= 0 && index < _selectableUserSouls.Count ? _selectableUserSouls[index] : null;
        for (var i = 0; i < soulSelectionSlotCells.Count; i++) soulSelectionSlotCells[i].SetSelected(i == index);
        currentSoulIconController?.Setup(_currentUserSoul, true, false, 1, 1, true);
        FormationUi.SetText(currentUserSoulNameText, _currentUserSoul?.displayname ?? "");
        _selectedSoulCostDatas.Clear();
        _selectedItemData.Clear();
        foreach (var cell in attrUpgradeSlotCells) cell.Node.SetActive(false);
        if (_currentUserSoul is { } soul)
        {
            _userSoulManager.GetStatModify(soul, out var basic, out var randoms, out var ranks, out _, out _);
            if (basic.FirstOrDefault() is { } first && attrUpgradeSlotCells.Count > 0)
            {
                attrUpgradeSlotCells[0].Node.SetActive(true);
                // Level 1 is passed as 0; UpdateFinalValue gets its level shifted in the same way,
                // so the current and the previewed value stay comparable.
                attrUpgradeSlotCells[0].Setup(first, soul.level - 1);
            }
            // Stops at whichever runs out first, cells or random stats. With the three cells from
            // Build at most two random stats are shown; ranks is read at the same index as
            // randoms.
            for (var k = 1; k < attrUpgradeSlotCells.Count && k <= randoms.Count; k++)
            {
                attrUpgradeSlotCells[k].Node.SetActive(true);
                attrUpgradeSlotCells[k].Setup(randoms[k - 1], ranks[k - 1]);
            }
        }
        _currentMeterialList = Materials(_userSoulManager.GetUserSoulListForLevelup(), _currentUserSoul);
        Bind();
        // Comes last: it resets the totals to match the cleared picks and writes the preview into
        // cell 0, which has to be set up by then.
        _UpdateExpAndGold(0, 0);
    }

    /// <summary>The materials offered to a soul: never the soul itself.</summary>
    public static List<object> Materials(IEnumerable<object> offered, UserSoul? target) =>
        offered.Where(m => m is not UserSoul s || target == null || s.userSoulId != target.userSoulId).ToList();

    /// <summary>
    /// Pads the materials with nulls to twenty frames, fills the list through SetData the first
    /// time and through UpdateData afterwards. SetupIcon reads the target and the picks, so both
    /// have to be up to date before this call.
    /// </summary>
    void Bind()
    {
        if (soulSlotScrollModule == null || soulIconPrefab == null) return;
        var data = _currentMeterialList.Cast<object?>().ToList();
        while (data.Count < emptySlotCount) data.Add(null);
        if (soulSlotScrollModule.objectList.Count == 0) soulSlotScrollModule.SetData(emptySlotCount, soulIconPrefab, data, SetupIcon);
        else soulSlotScrollModule.UpdateData(data, SetupIcon, true, true);
    }

    /// <summary>
    /// One cell type serves souls, items and empty frames. The selection mark is taken from the
    /// pick lists and not from the cell, so it survives a rebind.
    /// </summary>
    void SetupIcon(Node go, object? data)
    {
        if (go.GetComponent<SoulLevelUpCell>() is not { } cell) return;
        go.SetActive(true);
        // Without a soul to strengthen the materials are only shown: no tap.
        var tappable = _currentUserSoul != null;
        switch (data)
        {
            case UserSoul soul:
                cell.SetupSoul(soul, _IsUserSoulSelected(soul), tappable ? () => OnClickSoulSlot(cell, soul) : null);
                break;
            case ItemData item:
                cell.SetupItem(item, _selectedItemData.Contains(item), tappable ? () => OnClickItemData(cell, item) : null);
                break;
            default:
                // An empty frame hides both icons, but its node stays active and keeps its place
                // in the grid.
                cell.soulIconController?.Node.SetActive(false);
                cell.itemIconController?.Node.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Matches by id and not by object; a cost entry without a soul id marks no soul.
    /// </summary>
    bool _IsUserSoulSelected(UserSoul soul) => _selectedSoulCostDatas.Any(c => c.userSoulId == soul.userSoulId && !string.IsNullOrEmpty(c.userSoulId));

    /// <summary>
    /// Toggles one soul as material. A lock or a reached cap stops a new pick with an alert, and
    /// the lock is the one named when both apply. Taking a pick back skips both tests, since that
    /// is how the player gets below the cap again.
    /// </summary>
    public void OnClickSoulSlot(SoulLevelUpCell icon, UserSoul userSoul)
    {
        if (_currentUserSoul == null) return;
        var selected = _IsUserSoulSelected(userSoul);
        if (!selected && (userSoul.isLocked || _hasReachLevelupLimit))
        {
            uiManager.ShowAlert(Localization.Get(userSoul.isLocked ? SoulPicking.LockedKey : ReachLevelLimitKey), 2);
            return;
        }
        icon.soulIconController?.SetSelected(!selected);
        var (exp, gold) = selected
            ? _userSoulManager.SelectItemForLevelUp_UnSelectUserSoul(_selectedSoulCostDatas, userSoul, _currentExp, _currentGold)
            : _userSoulManager.SelectItemForLevelUp_SelectUserSoul(_selectedSoulCostDatas, userSoul, _currentExp, _currentGold);
        _UpdateExpAndGold(exp, gold);
    }

    /// <summary>
    /// Follows the same course as for souls, with no lock to check. The item also enters or leaves
    /// _selectedItemData here, since the manager call is not given that list and SetupIcon marks
    /// items by it.
    /// </summary>
    public void OnClickItemData(SoulLevelUpCell icon, ItemData itemData)
    {
        if (_currentUserSoul == null) return;
        var selected = _selectedItemData.Contains(itemData);
        if (!selected && _hasReachLevelupLimit)
        {
            uiManager.ShowAlert(Localization.Get(ReachLevelLimitKey), 2);
            return;
        }
        icon.soulIconController?.SetSelected(!selected);
        if (selected)
        {
            var (exp, gold) = _userSoulManager.SelectItemForLevelUp_UnSelectItemData(_selectedSoulCostDatas, itemData, _currentExp, _currentGold);
            _UpdateExpAndGold(exp, gold);
            _selectedItemData.Remove(itemData);
        }
        else
        {
            var (exp, gold) = _userSoulManager.SelectItemForLevelUp_SelectItemData(_selectedSoulCostDatas, itemData, _currentExp, _currentGold);
            _UpdateExpAndGold(exp, gold);
            _selectedItemData.Add(itemData);
        }
    }

    /// <summary>
    /// Shows what the picks would do without changing the soul, and stores the totals. The button
    /// text depends on _selectedSoulCostDatas, so that list has to be changed before this is
    /// called.
    /// </summary>
    public void _UpdateExpAndGold(int exp, int gold)
    {
        var owned = _userItemManager.GetUserItemCount(new ItemData(AssetType.GOLD, "", 0));
        FormationUi.SetText(goldCostText, "<color=" + (owned < gold ? "#FF7777" : "#0171BE") + ">" + owned.ToString(CultureInfo.InvariantCulture) + "</color> / " + gold.ToString(CultureInfo.InvariantCulture));
        // Without a target the texts are emptied and the button is disabled; the method returns
        // before the totals are stored.
        if (_currentUserSoul is not { } soul)
        {
            FormationUi.SetText(expBarText, "");
            FormationUi.SetText(targetLevelText, "");
            FormationUi.SetText(nextTargetLevelToRandomStatLevelUpText, "");
            if (expBarImage != null) expBarImage.FillAmount = 0;
            StrengthenBtn?.SetEnable(false);
            return;
        }
        _currentExp = exp;
        _currentGold = gold;
        // A limit of 9 gives a cap of 10, and a soul without a setting gets a cap of 1.
        var cap = (_soulSettingManager.GetSetting(soul)?.levelUpLimit ?? 0) + 1;
        // The soul's own exp and the picked exp go in as one sum; out come the level it reaches,
        // the exp inside that level and the exp the next one needs. A next of -1 is read as the
        // cap being reached.
        _soulLevelSettingManager.GetLevel(soul.soulPosition, exp + soul.exp, cap, out var level, out var remain, out var next);
        _hasReachLevelupLimit = next == -1;
        if (_hasReachLevelupLimit)
        {
            FormationUi.SetText(expBarText, "Max");
            if (expBarImage != null) expBarImage.FillAmount = 1;
            FormationUi.SetText(nextTargetLevelToRandomStatLevelUpText, "");
        }
        else
        {
            FormationUi.SetText(expBarText, remain.ToString(CultureInfo.InvariantCulture) + "/" + next.ToString(CultureInfo.InvariantCulture));
            // The cast keeps the fraction: 30 of 120 fills 0.25, where integer division would give
            // 0. A next of 0 counts as a full bar, which avoids dividing by it.
            if (expBarImage != null) expBarImage.FillAmount = next > 0 ? Math.Clamp((float)remain / next, 0, 1) : 1;
            // Integer division finds the next multiple of three above the soul's present level:
            // level 4 gives 4 / 3 * 3 + 3 = 6, and level 6 gives 9. The previewed level plays no
            // part.
            FormationUi.SetText(nextTargetLevelToRandomStatLevelUpText, Localization.Format("FormationSoulEditPage_StrengthDesc", soul.level / 3 * 3 + 3));
        }
        FormationUi.SetText(targetLevelText, Localization.Format("FormationSoulEditPage_StrengthLevel", level));
        if (attrUpgradeSlotCells.Count > 0) attrUpgradeSlotCells[0].UpdateFinalValue(level - 1);
        // With no picks the cost is 0, so the button stays usable for auto-add. Its text follows
        // the same count that OnClickStrengthenSoul branches on.
        StrengthenBtn?.SetEnable(owned >= _currentGold);
        StrengthenBtn?.SetText(Localization.Get(_selectedSoulCostDatas.Count > 0 ? "FormationSoulEditPage_Strengthen" : "FormationSoulEditPage_OneClickAdd"));
    }

    /// <summary>
    /// Confirming the filter selects the same soul again by force, which fetches the materials anew
    /// and drops the picks.
    /// </summary>
    public void OnClickFilterMaterial() =>
        uiManager.ShowPopup<FormationSoulFilterMaterialPopup>(formationSoulFilterMaterialPopup)?.SetCallBack(() => OnSelectUserSoul(_currentIndex, true));

    /// <summary>
    /// With picks made, a tap sends them. Without any, the manager chooses from the offered
    /// materials, the cells are bound again to show the marks, and nothing is sent until the next
    /// tap.
    /// </summary>
    public void OnClickStrengthenSoul()
    {
        if (_currentUserSoul is not { } soul) return;
        if (_selectedSoulCostDatas.Count > 0)
        {
            // A separate object, so later changes to the soul do not alter the before side of the
            // result card.
            _before = new UserSoul(soul);
            _userSoulManager.EmitSoulLevelUp(soul, _selectedSoulCostDatas, _currentExp, _currentGold);
            return;
        }
        var (exp, gold) = _userSoulManager.SelectItemForLevelUp_AutoAdd(_selectedSoulCostDatas, _selectedItemData, _currentMeterialList, soul);
        Bind();
        _UpdateExpAndGold(exp, gold);
    }

    /// <summary>
    /// A result for a soul other than the target is ignored. The new soul object is put into the
    /// list before RefreshList, which would otherwise show the old level, and the picks are cleared
    /// as spent.
    /// </summary>
    public void OnLevelupComplete(UserSoulLevelupCompleteData data)
    {
        if (data.userSoul is not { } after || _currentUserSoul == null || after.userSoulId != _currentUserSoul.userSoulId) return;
        var before = _before ?? _currentUserSoul;
        // Compares completed groups of three levels: 4 to 5 gives 1 and 1 and just runs the power
        // change action, while 5 to 6 gives 1 and 2 and opens the result card, with the action put
        // off until the card closes.
        if (before.level / 3 == after.level / 3) data.showPowerChangeAction?.Invoke();
        else
        {
            var card = uiManager.ShowPopup<FormationSoulLevelupSuccessBubble>(formationSoulLevelupSuccessBubble);
            card?.Setup(before, after);
            if (card != null && data.showPowerChangeAction is { } show) card.onCloseDelegate += () => show();
        }
        _selectedSoulCostDatas.Clear();
        _selectedItemData.Clear();
        var i = _selectableUserSouls.FindIndex(s => s.userSoulId == after.userSoulId);
        if (i >= 0) _selectableUserSouls[i] = after;
        RefreshList(_selectableUserSouls, _currentIndex);
        _UpdateExpAndGold(0, 0);
    }

    /// <summary>
    /// Lays the tab out from the top: soul choice down to 130, info panel from 140 to 440, material
    /// grid from 452 to 782. The filter, gold and strengthen row is anchored to the bottom edge
    /// instead.
    /// </summary>
    public static FormationSoulLevelupPage Build(TemplateContext ctx, Node area)
    {
        var root = UI.Node(nameof(FormationSoulLevelupPage)).Fill().Under(area).Node;
        var page = ctx.Add<FormationSoulLevelupPage>(root);
        var chooser = Themed.Panel("Selection", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(130).InsetX(10, 10).Under(root).Node;
        for (var i = 0; i < 4; i++)
            page.soulSelectionSlotCells.Add(SoulSelectionCells.Build(ctx, chooser, "SoulSelectionSlotCell" + i, new Vector2(10 + 140 * i, 0), new Vector2(130, 116), 70));
        var info = Themed.Panel("Info", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(300).InsetX(10, 10).Pos(0, -140).Under(root).Node;
        var icon = SoulIconController.Build(ctx);
        icon.SetParent(info);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 1);
        icon.AnchoredPosition = new Vector2(80, -80);
        page.currentSoulIconController = icon.GetComponent<SoulIconController>();
        page.currentUserSoulNameText = Themed.Label("CurrentUserSoulNameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -20).Size(380, 40).Under(info).Node.GetComponent<Text>();
        page.targetLevelText = Themed.Label("TargetLevelText", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -64).Size(380, 36).Under(info).Node.GetComponent<Text>();
        var (track, fill) = FormationUi.FillBar(info, "ExpBar", "ExpBarImage", new Vector2(390, 30));
        track.AnchorMin = track.AnchorMax = track.Pivot = new Vector2(0, 1);
        track.AnchoredPosition = new Vector2(150, -106);
        page.expBarImage = fill;
        page.expBarText = Themed.Label("ExpBarText", "", TextRole.Number).Fill().Under(track).Node.GetComponent<Text>();
        page.nextTargetLevelToRandomStatLevelUpText = Themed.Label("NextTargetLevelText", "", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -140).Size(390, 30).Under(info).Node.GetComponent<Text>();
        for (var i = 0; i < 3; i++)
        {
            var row = UI.Node("AttrUpgradeSlotCell" + i).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(36).InsetX(20, 20).Pos(0, -180 - 38 * i).Under(info).Node;
            var cell = row.AddComponent<SoulAttrUpgradeSlotCell>();
            cell.attrName = Themed.Label("AttrName", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(0, 0, 300, 0).Under(row).Node.GetComponent<Text>();
            cell.attrCurrValue = Themed.Label("AttrCurrValue", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(200, 0, 170, 0).Under(row).Node.GetComponent<Text>();
            var arrow = Themed.Label("Arrow", "▶", TextRole.Caption).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-130, 0).Size(30, 30).Under(row).Node;
            cell.attrFinalValue = Themed.Label("AttrFinalValue", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(120, 30).Under(row).Node.GetComponent<Text>();
            cell.attrFinalValue!.Color = UiTheme.Colors.Positive;
            cell.changeObjects.Add(arrow);
            cell.changeObjects.Add(cell.attrFinalValue.Node);
            page.attrUpgradeSlotCells.Add(cell);
        }
        var list = UIScrollModule.Build(ctx, "SoulSlotScrollModule", new Vector2(570, 330), new Vector2(100, 100), new Vector2(12, 12), new Padding(10, 10, 10, 10),
            constraintCount: 5, type: UIScrollModule.ScrollViewType.Vertical);
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.AnchoredPosition = new Vector2(0, -452);
        list.Node.SetParent(root);
        page.soulSlotScrollModule = list;
        page.soulIconPrefab = new UiTemplate("SoulLevelUpCell", SoulLevelUpCell.Build);
        var bottom = UI.Node("Bottom").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(90).Pos(0, 20).Under(root).Node;
        page.filterButton = FormationUi.Button("FilterButton", Localization.Get("FormationSoulEditPage_Filter"), ButtonStyle.Secondary, 130, 64).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Under(bottom).Node;
        page.goldCostText = Themed.Label("GoldCostText", "", TextRole.Number).Anchor(AnchorPreset.Center).Pos(-10, 0).Size(220, 40).Under(bottom).Node.GetComponent<Text>();
        page.StrengthenBtn = FormationUi.Button("StrengthenBtn", Localization.Get("FormationSoulEditPage_OneClickAdd"), ButtonStyle.Primary, 180, 70).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 0).Under(bottom).Node.GetComponent<CommonButton>();
        return page;
    }
}

/// <summary>A soul choice cell: its socket above its name and line, with the selection mark.</summary>
static class SoulSelectionCells
{
    /// <summary>
    /// Builds one choice cell. The tab's Start binds the click to the cell's own node, so a clear
    /// image that accepts raycasts covers it and makes the space around the socket and labels
    /// tappable too.
    /// </summary>
    public static SoulSelectionSlotCell Build(TemplateContext ctx, Node parent, string name, Vector2 pos, Vector2 size, float socket)
    {
        var cellNode = UI.Node(name).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(pos.X, pos.Y).Size(size.X, size.Y).Under(parent).Node;
        var hit = cellNode.AddComponent<ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var cell = cellNode.AddComponent(ctx.Create<SoulSelectionSlotCell>());
        var slot = SoulSlotController.Build(ctx, socket);
        slot.SetParent(cellNode);
        slot.AnchorMin = slot.AnchorMax = new Vector2(0.5f, 1);
        slot.AnchoredPosition = new Vector2(0, -socket / 2 - 4);
        cell.soulSlot = slot.GetComponent<SoulSlotController>();
        // The socket is the cell's picture: a tap on it is the cell's.
        slot.GetComponent<ThemedImage>()!.RaycastTarget = false;
        cell.soulSlot!.commonButton!.Enabled = false;
        cellNode.AddComponent<Engine.Input.ObservablePointerTrigger>();
        cell.nameLabel = Themed.Label("NameLabel", "", TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(22).Pos(0, 20).Under(cellNode).Node.GetComponent<Text>();
        // A position's name and its set's name run wider than the cell: wrapped, their first line rose into the socket's
        // stars; shrunk to one line they stand under them.
        cell.nameLabel!.BestFit = true;
        cell.nameLabel.MinSize = 12;
        cell.nameLabel.MaxSize = cell.nameLabel.FontSize;
        cell.descLabel = Themed.Label("DescLabel", "", TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(20).Under(cellNode).Node.GetComponent<Text>();
        cell.Selection = Themed.Image("Selection", ArtCatalog.Selection).Fill().Active(false).Under(cellNode).Node;
        return cell;
    }
}

/// <summary>The six material kinds the level-up list offers, stored as bits of one preference.</summary>
public class FormationSoulFilterMaterialPopup(IServiceProvider diContainer, PlayerPrefsManager playerPrefsManager) : PopupContainer(diContainer)
{
    /// <summary>
    /// An option's number is its bit in the stored preference and its index in toggles, so
    /// reordering would change the meaning of saved values. The names are part of the label keys
    /// used in Build.
    /// </summary>
    public enum FilterOption { SoulStone1 = 0, SoulStone2 = 1, SoulStone3 = 2, SoulMat1 = 3, SoulMat2 = 4, SoulMat3 = 5 }

    public readonly Toggle?[] toggles = new Toggle?[6];
    public Action? _callback;
    public Node? confirmButton;

    /// <summary>
    /// Replaces the switched-on state from Build with the stored one. A stored 5 is binary 101 and
    /// turns on toggles 0 and 2.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        var filter = playerPrefsManager.LoadInt(UserSoulManager.UserSoulLevelupMeterialFilter, UserSoulManager.DefaultMaterialFilter);
        for (var i = 0; i < toggles.Length; i++)
            if (toggles[i] is { } t) t.IsOn = (filter & (1 << i)) != 0;
        Clicks.Bind(confirmButton, OnClickConfirm, this);
    }

    public void SetCallBack(Action callback) => _callback = callback;

    /// <summary>The stored value of the toggles: the sum of two to the power of each switched-on toggle's bit.</summary>
    public static int Value(IReadOnlyList<bool> on) => Enumerable.Range(0, on.Count).Where(i => on[i]).Sum(i => 1 << i);

    /// <summary>
    /// Toggles 0, 1 and 5 are saved as 1 + 2 + 32 = 35; a missing toggle counts as off. Saving
    /// comes before the callback, so that whatever the callback rebuilds can read the new filter.
    /// </summary>
    public void OnClickConfirm()
    {
        playerPrefsManager.SaveInt(true, UserSoulManager.UserSoulLevelupMeterialFilter, Value(toggles.Select(t => t?.IsOn == true).ToList()));
        _callback?.Invoke();
        OnClose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulFilterMaterialPopup>(ctx, nameof(FormationSoulFilterMaterialPopup), 560, 620, Localization.Get("FormationSoulEditPage_Filter"));
        for (var i = 0; i < 6; i++)
        {
            var row = UI.Node("Option" + i).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(64).InsetX(40, 40).Pos(0, -90 - 72 * i).Under(panel).Node;
            var toggle = UI.Toggle("Toggle", true).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(52, 52).Under(row).Node.GetComponent<Toggle>()!;
            Themed.Label("Label", Localization.Get("FormationSoulFilter_" + (FilterOption)i), TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(70, 0, 0, 0).Under(row);
            popup.toggles[i] = toggle;
        }
        popup.confirmButton = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Common_Confirm"), ButtonStyle.Primary);
        return root;
    }
}

/// <summary>A soul before and after a level-up (or a merged soul alone) with its stats.</summary>
public class FormationSoulLevelupSuccessBubble(IServiceProvider diContainer, UserSoulManager userSoulManager) : PopupContainer(diContainer)
{
    public SoulSlotController? soulIconBefore, soulIconAfter;
    public Node? afterGroup;
    public readonly List<SoulAttrUpgradeSlotCell> soulAttrUpgradeSlotCells = new();

    /// <summary>
    /// Fills the stat rows from the soul before and takes just the target values from the soul
    /// after. Without an after soul both sides use the same level and ranks.
    /// </summary>
    void Cells(UserSoul before, UserSoul? after)
    {
        userSoulManager.GetStatModify(before, out var basic, out var randoms, out var ranks, out _, out _);
        foreach (var c in soulAttrUpgradeSlotCells) c.Node.SetActive(false);
        if (basic.FirstOrDefault() is { } first && soulAttrUpgradeSlotCells.Count > 0)
        {
            soulAttrUpgradeSlotCells[0].Node.SetActive(true);
            soulAttrUpgradeSlotCells[0].Setup(first, before.level - 1);
            soulAttrUpgradeSlotCells[0].UpdateFinalValue((after ?? before).level - 1);
        }
        var afterRanks = (after ?? before).soulRandomEffects?.Select(e => e.rank).ToList() ?? [];
        for (var k = 1; k < soulAttrUpgradeSlotCells.Count && k <= randoms.Count; k++)
        {
            soulAttrUpgradeSlotCells[k].Node.SetActive(true);
            soulAttrUpgradeSlotCells[k].Setup(randoms[k - 1], ranks[k - 1]);
            // Effects are matched by index, so both souls need them in the same order. Ranks 2 and
            // 1 before with 3 and 1 after give 2 to 3 in row 1 and 1 to 1 in row 2. An index
            // missing in the after soul falls back on the old rank.
            soulAttrUpgradeSlotCells[k].UpdateFinalValue(k - 1 < afterRanks.Count ? afterRanks[k - 1] : ranks[k - 1]);
        }
    }

    public void Setup(UserSoul userSoulBefore, UserSoul userSoulAfter)
    {
        soulIconBefore?.Setup(userSoulBefore, true, true, true, false, false);
        soulIconAfter?.Setup(userSoulAfter, true, true, true, false, false);
        afterGroup?.SetActive(true);
        Cells(userSoulBefore, userSoulAfter);
    }

    /// <summary>
    /// Hiding the group removes the arrow along with the second icon, as both are its children; the
    /// two-soul overload switches it on again.
    /// </summary>
    public void Setup(UserSoul userSoulBefore)
    {
        soulIconBefore?.Setup(userSoulBefore, true, true, true, false, false);
        afterGroup?.SetActive(false);
        Cells(userSoulBefore, null);
    }

    /// <summary>
    /// The first icon sits in the panel itself, while the arrow and the second icon share a group
    /// that covers the panel, so that Setup can hide them together. The icons stand 140 to either
    /// side of the centre.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulLevelupSuccessBubble>(ctx, nameof(FormationSoulLevelupSuccessBubble), 600, 560, Localization.Get("FormationSoulLevelupSuccess_Title"));
        var before = SoulSlotController.Build(ctx, 120);
        before.SetParent(panel);
        before.AnchorMin = before.AnchorMax = new Vector2(0.5f, 1);
        before.AnchoredPosition = new Vector2(-140, -160);
        popup.soulIconBefore = before.GetComponent<SoulSlotController>();
        var after = UI.Node("AfterGroup").Fill().Under(panel).Node;
        popup.afterGroup = after;
        Themed.Label("Arrow", "▶", TextRole.Display).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -160).Size(60, 60).Under(after).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        var afterIcon = SoulSlotController.Build(ctx, 120);
        afterIcon.SetParent(after);
        afterIcon.AnchorMin = afterIcon.AnchorMax = new Vector2(0.5f, 1);
        afterIcon.AnchoredPosition = new Vector2(140, -160);
        popup.soulIconAfter = afterIcon.GetComponent<SoulSlotController>();
        for (var i = 0; i < 3; i++)
        {
            var row = UI.Node("Cell" + i).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(40).InsetX(40, 40).Pos(0, -260 - 44 * i).Under(panel).Node;
            var cell = row.AddComponent<SoulAttrUpgradeSlotCell>();
            cell.attrName = Themed.Label("AttrName", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(0, 0, 280, 0).Under(row).Node.GetComponent<Text>();
            cell.attrCurrValue = Themed.Label("AttrCurrValue", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(200, 0, 160, 0).Under(row).Node.GetComponent<Text>();
            cell.attrFinalValue = Themed.Label("AttrFinalValue", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(120, 30).Under(row).Node.GetComponent<Text>();
            cell.attrFinalValue!.Color = UiTheme.Colors.Positive;
            cell.changeObjects.Add(cell.attrFinalValue.Node);
            popup.soulAttrUpgradeSlotCells.Add(cell);
        }
        var close = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Common_Confirm"), ButtonStyle.Primary);
        Clicks.Bind(close, popup.OnClose, popup);
        return root;
    }
}
