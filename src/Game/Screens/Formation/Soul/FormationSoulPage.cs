/*
 * Builds and drives the battle-soul screens of a formation position: a page of sockets and totals,
 * the card of one soul, a popup on its set and a popup of stats. Static Build methods assemble the
 * nodes and fill the components' public fields; Setup or Show later puts data into them. The page
 * draws what UserSoulManager returns for its position and redraws when the manager's slot subject
 * fires. A clicked socket opens the card, which sends equip, take-off and lock requests to the
 * manager and hears of changes through the update subject. On the card, Setup has to run before
 * ButtonSetup, which reads the soul and slot that Setup stored.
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
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.Soul;

/// <summary>The stat, set and skill summary of a soul slot, as the soul page and the equip tab draw it.</summary>
public sealed class SoulSummary
{
    /// <summary>
    /// The order here is the order of the stat rows: Build makes one row per entry and Draw fills
    /// row i from entry i. A fifth stat would also need more height in Build, where the set rows
    /// start at a fixed offset below two lines of stats.
    /// </summary>
    public static readonly StatType[] Basic = [StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF];
    public readonly List<SoulAttrSlotCell> basicStatTexts = new();
    /// <summary>
    /// The number of cells caps how many set effects Draw can show; Build decides it through
    /// setRows.
    /// </summary>
    public readonly List<SoulSetSlotCell> setSlotCells = new();
    public SoulAbilitySlotCell? skillCell;

    /// <summary>Draws the slot's summary; gives the summed stats and the type skill.</summary>
    public (List<StatModify> basic, SoulSkillSetting? skill) Draw(UserSoulManager souls, UserSoulSlot? slot)
    {
        // sets and triggered are read as parallel lists: triggered[i] tells whether sets[i] is in
        // effect, so neither may be sorted or filtered alone.
        souls.GetEquipedStatModifyDisplay(slot, out var basic, out var sets, out var triggered, out var skill);
        for (var i = 0; i < basicStatTexts.Count && i < Basic.Length; i++)
        {
            // Entries of the same stat are added up for the row, so ATK 10 and ATK 15 show as 25.
            // A stat with no entry sums to 0 and its row still shows. The sums go to the cells
            // only; the method returns the manager's list as it came.
            var value = basic.Where(s => s.statType == Basic[i]).Sum(s => s.value);
            basicStatTexts[i].Setup(new StatModify { statType = Basic[i], value = value });
        }
        for (var i = 0; i < setSlotCells.Count; i++)
        {
            // Cells are reused between draws. Those past the last set are hidden, and the others
            // are switched on again below because an earlier draw with fewer sets may have hidden
            // them.
            if (i >= sets.Count)
            {
                setSlotCells[i].Node.SetActive(false);
                continue;
            }
            setSlotCells[i].Node.SetActive(true);
            // Only the first growth stat of a set is written out; a set with none, or with a null
            // list, gets an empty value. The invariant culture keeps the decimal sign the same on
            // every device.
            var first = sets[i].growthStats?.FirstOrDefault();
            var b = first == null ? "" : Localization.Get(first.statType.ToString()) + "+" + first.value.ToString(CultureInfo.InvariantCulture);
            setSlotCells[i].Setup(Localization.Format("FormationSoulPage_SameSoulGear", sets[i].requiredNumberOfSoul), b, triggered[i]);
        }
        skillCell?.Setup(skill);
        return (basic, skill);
    }

    /// <summary>The summary block: four stat rows, the set rows and the skill line, placed in a section.</summary>
    public static SoulSummary Build(TemplateContext ctx, Node parent, float top, int setRows = 3)
    {
        var summary = new SoulSummary();
        var section = FormationUi.Section(parent, "Summary", Localization.Get("FormationSoulPage_Summary"));
        section.AnchorMin = new Vector2(0, 1);
        section.AnchorMax = new Vector2(1, 1);
        section.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so -28 makes the section that much narrower than
        // the parent. The height grows by 40 for each set row: three rows give 180 + 120 + 70 =
        // 370.
        section.SizeDelta = new Vector2(-28, 180 + 40 * setRows + 70);
        section.AnchoredPosition = new Vector2(0, top);
        for (var i = 0; i < Basic.Length; i++)
        {
            var node = SoulAttrSlotCell.Build(ctx);
            node.SetParent(section);
            node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0, 1);
            // Lays the rows out in two columns: i % 2 picks the column and i / 2 the line. For i =
            // 3 that is x = 16 + 276 = 292 and y = -44 - 56 = -100.
            node.AnchoredPosition = new Vector2(16 + i % 2 * 276, -44 - i / 2 * 56);
            node.SizeDelta = new Vector2(262, node.SizeDelta.Y);
            summary.basicStatTexts.Add(node.GetComponent<SoulAttrSlotCell>()!);
        }
        for (var i = 0; i < setRows; i++)
        {
            // Rows are 36 high on a step of 40. With three rows the last runs from 244 to 280
            // below the section's top, and the skill line, anchored to the bottom, begins at 300
            // of 370. The gap of 20 holds for other row counts too, since the section's height
            // uses the same step.
            var row = UI.Node("SetSlot" + i).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(36).InsetX(20, 20).Pos(0, -164 - 40 * i).Under(section).Node;
            var cell = row.AddComponent<SoulSetSlotCell>();
            // Name and value share the row: the name keeps 260 free on its right and the value 260
            // on its left, so each is confined to its own side.
            cell.setName = Themed.Label("SetName", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(0, 0, 260, 0).Under(row).Node.GetComponent<Text>();
            cell.setValue = Themed.Label("SetValue", "", TextRole.Secondary, TextAnchor.MiddleRight).Fill().Stretch(260, 0, 0, 0).Under(row).Node.GetComponent<Text>();
            summary.setSlotCells.Add(cell);
        }
        var skill = UI.Node("SkillCell").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(60).InsetX(20, 20).Pos(0, 10).Under(section).Node;
        summary.skillCell = skill.AddComponent<SoulAbilitySlotCell>();
        summary.skillCell.descText = Themed.Label("DescText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Under(skill).Node.GetComponent<Text>();
        summary.skillCell.descText!.Wrap = true;
        return summary;
    }

    /// <summary>Four sockets in a row, p1 first.</summary>
    public static List<SoulSlotController> Sockets(TemplateContext ctx, Node parent, float y, float size = 110)
    {
        var list = new List<SoulSlotController>();
        for (var i = 0; i < 4; i++)
        {
            var node = SoulSlotController.Build(ctx, size);
            node.Name = "SoulSlot" + (i + 1);
            node.SetParent(parent);
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 1);
            node.Pivot = new Vector2(0.5f, 0.5f);
            // Centres fall at x = -201, -67, 67 and 201, symmetric about the parent's middle. At
            // the default size of 110 the step of 134 leaves 24 between neighbours.
            node.AnchoredPosition = new Vector2(-201 + 134 * i, y);
            list.Add(node.GetComponent<SoulSlotController>()!);
        }
        return list;
    }
}

/// <summary>The battle-soul tab of a position: its four sockets, the summed stats, the set effects and the type skill.</summary>
public class FormationSoulPage : PageContainer, IFormationSoulPage
{
    readonly UserSoulManager _userSoulManager;
    /// <summary>
    /// Socket i shows element i of the array from GetEquipedUserSoul, so the order in which Build
    /// adds the sockets matters.
    /// </summary>
    public readonly List<SoulSlotController> soulSlots = new();
    /// <summary>
    /// Kept from the last Setup so that a slot change can redraw the same position; null until a
    /// position has been given.
    /// </summary>
    public UserFormationPosition? _userFormationPosition;
    public SoulSummary? summary;
    /// <summary>
    /// The stats from the last draw, held for the state popup so that opening it needs no new
    /// calculation.
    /// </summary>
    public List<StatModify> _currentStatModifyForBasic = new();
    public Node? upgradeButton, stateButton;
    public string formationSoulInfoBubble = InjectedObjectID.FormationSoulInfoBubble;
    public string formationSoulEditPage = InjectedObjectID.FormationSoulEditPage;
    public string FormationSoulStateBubble = InjectedObjectID.FormationSoulStateBubble;

    public FormationSoulPage(UIManager uiManager, UserSoulManager userSoulManager) : base(uiManager) => _userSoulManager = userSoulManager;

    protected override void Start()
    {
        Clicks.Bind(upgradeButton, OnClickSoulUpgreat, this);
        Clicks.Bind(stateButton, OnClickSoulState, this);
        // The event's payload is ignored: Setup reads the souls from the manager again for the
        // stored position. AddTo ends the subscription together with the page.
        _userSoulManager.userSoulSlotsSubject.Subscribe(_ => Setup(_userFormationPosition)).AddTo(this);
    }

    /// <summary>
    /// Redraws the whole page and may be called repeatedly. A null position is accepted and passed
    /// on to the manager as a null slot.
    /// </summary>
    public void Setup(UserFormationPosition? userFormationPosition)
    {
        _userFormationPosition = userFormationPosition;
        var souls = _userSoulManager.GetEquipedUserSoul(userFormationPosition?.userSoulSlot);
        for (var i = 0; i < soulSlots.Count; i++)
        {
            // The click lambda needs its own copy, because a for loop has a single variable i that
            // all its lambdas would share. With four sockets, every click would otherwise pass 4
            // and the handler would return at its range check.
            var socket = i;
            // Covers both ways a socket can be empty: the array is shorter than the row of
            // sockets, or it holds null at this index.
            if (i < souls.Length && souls[i] is { } soul)
            {
                soulSlots[i].Setup(soul, true, false, false, false, false);
                soulSlots[i].SetClick(() => OnCilckSoulSlot(socket));
            }
            else
            {
                // An empty socket has no card to open.
                soulSlots[i].SetEquipEmpty(i + 1);
                // The socket may have held a soul in an earlier Setup, so its old click handler
                // has to be replaced as well.
                soulSlots[i].SetClick(null);
            }
        }
        // Without a summary the stored stats stay as they were, since drawing the summary is what
        // produces them.
        if (summary != null) _currentStatModifyForBasic = summary.Draw(_userSoulManager, userFormationPosition?.userSoulSlot).basic;
    }

    /// <summary>
    /// Takes a zero-based socket index and opens the card of the soul that socket is showing. Setup
    /// comes before ButtonSetup here because the choice of buttons depends on the soul and slot.
    /// </summary>
    public void OnCilckSoulSlot(int soulSlot)
    {
        if (_userFormationPosition == null || soulSlot >= soulSlots.Count || soulSlots[soulSlot].currentUserSoul is not { } soul) return;
        var bubble = uiManager.ShowPopup<FormationSoulInfoBubble>(formationSoulInfoBubble);
        bubble?.Setup(soul, _userFormationPosition.userSoulSlot, null, _userFormationPosition.positionType);
        bubble?.ButtonSetup(FormationSoulInfoBubbleButtons.HeroPage);
    }

    public void OnClickSoulUpgreat()
    {
        if (_userFormationPosition != null)
            uiManager.ShowPage(formationSoulEditPage)?.GetComponent<FormationSoulEditPage>()?.Setup(_userFormationPosition.positionType);
    }

    /// <summary>
    /// Hands over the list from the last Setup, so the popup shows the same state as the page
    /// behind it.
    /// </summary>
    public void OnClickSoulState() => uiManager.ShowPopup<FormationSoulStateBubble>(FormationSoulStateBubble)?.Show(_currentStatModifyForBasic);

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(FormationSoulPage)).Stretch().Node;
        var page = ctx.Add<FormationSoulPage>(root);
        // The panel is 180 high and starts at 170, so sockets centred at -90 sit in its middle. It
        // ends at 350, which leaves 16 before the summary at 366.
        var sockets = Themed.Panel("Sockets", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(180).InsetX(14, 14).Pos(0, -170).Under(root).Node;
        page.soulSlots.AddRange(SoulSummary.Sockets(ctx, sockets, -90));
        page.summary = SoulSummary.Build(ctx, root, -366);
        var buttons = UI.Row("Buttons", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(84).Pos(0, 40).Under(root).Node;
        page.stateButton = FormationUi.Button("StateButton", Localization.Get("FormationSoulPage_State"), ButtonStyle.Secondary, 200, 70).Under(buttons).Node;
        page.upgradeButton = FormationUi.Button("UpgradeButton", Localization.Get("FormationSoulPage_Upgrade"), ButtonStyle.Primary, 200, 70).Under(buttons).Node;
        return root;
    }
}

/// <summary>
/// A soul's card: its name, socket, stats, random effects, set rows and type skill, with the lock and the buttons of
/// the configuration it is opened with. Without a soul it shows an empty socket, the set rows and no buttons.
/// </summary>
public class FormationSoulInfoBubble : PopupContainer, IFormationSoulInfoBubble
{
    readonly UserSoulManager _userSoulManager;
    public Text? nameText, positionText, skillText, equipBtnText;
    public SoulSlotController? soulSlotController;
    public Node? buttonGroup;
    /// <summary>
    /// The index carries the meaning: 0 strengthen, 1 equip, 2 take off, 3 to the soul page. The
    /// click bindings in Start, the arrays from ButtonsOf and the labels in Build depend on this
    /// order and must change together.
    /// </summary>
    public readonly Node?[] buttons = new Node?[4];
    /// <summary>
    /// By index: 0 the basic stats, 1 the random stats, 2 the set effects.
    /// </summary>
    public readonly FormationGearInfoAttributes?[] infoAttributes = new FormationGearInfoAttributes?[3];
    public Image? skillImage;
    /// <summary>
    /// The lock button shows on an unlocked soul and the unlock button on a locked one. They occupy
    /// the same spot, so at most one may be active.
    /// </summary>
    public Node? _lockBtn, _unlockBtn, setInfoButton;
    public UserSoul? _currentUserSoul;
    public UserSoulSlot? _currentSoulSlot;
    public UserFormation? _currentUserFormation;
    /// <summary>
    /// NONE means the card was opened without a position; OnClickStrengthen then works on the
    /// single soul instead of a position's socket.
    /// </summary>
    public FormationPositionType _currentFormationPositionType = FormationPositionType.NONE;
    public FormationSoulInfoBubbleButtons _currentButtonConfig;
    public string formationSoulEditPage = InjectedObjectID.FormationSoulEditPage;
    public string formationSoulSetInfoBubble = InjectedObjectID.FormationSoulSetInfoBubble;
    /// <summary>
    /// Holds one subscription at a time: assigning a new one disposes the one before. Repeated
    /// Setup calls therefore do not stack up handlers.
    /// </summary>
    readonly SerialDisposable _updates = new();

    public FormationSoulInfoBubble(IServiceProvider diContainer, UserSoulManager userSoulManager) : base(diContainer) => _userSoulManager = userSoulManager;

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(buttons[0], OnClickStrengthen, this);
        Clicks.Bind(buttons[1], OnClickEquip, this);
        Clicks.Bind(buttons[2], OnClickDisrobe, this);
        Clicks.Bind(buttons[3], OnClickToSoulPage, this);
        Clicks.Bind(_lockBtn, OnClickLockBtn, this);
        Clicks.Bind(_unlockBtn, OnClickUnLockBtn, this);
        Clicks.Bind(setInfoButton, OnClickSetInfo, this);
    }

    /// <summary>
    /// Stores the context that the button handlers use later, then draws the card. Call it before
    /// ButtonSetup, and call ButtonSetup again if the soul changes, as this method leaves the
    /// button group untouched.
    /// </summary>
    public void Setup(UserSoul? userSoul, UserSoulSlot? currentSoulSlot, UserFormation? currentUserFormation, FormationPositionType currentFormationPositionType)
    {
        _updates.Disposable = _userSoulManager.userSoulUpdateSubject.Subscribe(OnUserSoulUpdate);
        _currentUserSoul = userSoul;
        _currentSoulSlot = currentSoulSlot;
        _currentUserFormation = currentUserFormation;
        _currentFormationPositionType = currentFormationPositionType;
        if (userSoul == null)
        {
            // No soul to show: an empty socket, the set rows, nothing else.
            FormationUi.SetText(nameText, "");
            FormationUi.SetText(positionText, "");
            soulSlotController?.SetEquipEmpty(1);
            infoAttributes[0]?.Node.SetActive(false);
            infoAttributes[1]?.Node.SetActive(false);
            FormationUi.SetText(skillText, "");
            _lockBtn?.SetActive(false);
            _unlockBtn?.SetActive(false);
            SetRows(_userSoulManager.SortedSetEffects());
            return;
        }
        FormationUi.SetText(nameText, userSoul.displayname);
        FormationUi.SetText(positionText, Localization.Get("SoulPosition_" + userSoul.soulPosition));
        // Has to come before the skill picture is set below, which copies the art this socket is
        // showing.
        soulSlotController?.Setup(userSoul, false, true, true, false, false);
        _userSoulManager.GetStatModify(userSoul, out var basic, out var randoms, out var randomsLevel, out var sets, out var skill);
        // The stat's value and its gain from levels are shown separately. Level 1 gains nothing:
        // with a multiplier of 3, level 5 shows an extra of 3 * 4 = 12.
        Rows(infoAttributes[0], basic.Select(s => (s, s.multiplier * (userSoul.level - 1))).ToList());
        // randomsLevel runs parallel to randoms. Its level counts in full, without the minus one
        // used for basic stats, so a multiplier of 3 at level 2 gives 6 and level 0 gives nothing.
        Rows(infoAttributes[1], randoms.Select((s, i) => (s, s.multiplier * randomsLevel[i])).ToList());
        SetRows(sets);
        if (skillImage is ThemedImage image && soulSlotController?.icon is ThemedImage socket) image.Art = socket.Art;
        FormationUi.SetText(skillText, skill?.displayDesc ?? "");
        // Only a soul of the player's own can be locked (a box's reward is shown by a soul nobody holds yet).
        var owned = userSoul.userSoulId != null && _userSoulManager.userSoulMap.ContainsKey(userSoul.userSoulId);
        // A soul the player owns shows exactly one of the two buttons; any other soul shows
        // neither.
        _lockBtn?.SetActive(owned && !userSoul.isLocked);
        _unlockBtn?.SetActive(owned && userSoul.isLocked);
    }

    /// <summary>
    /// Fills one list with name, value and level gain. An empty list is hidden entirely, and a gain
    /// of 0 leaves the third column blank rather than showing a zero.
    /// </summary>
    static void Rows(FormationGearInfoAttributes? list, List<(StatModify stat, float extra)> rows)
    {
        if (list == null) return;
        list.Node.SetActive(rows.Count > 0);
        list.SetNumRow(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var (s, extra) = rows[i];
            list.SetText(i, Localization.Get(s.statType.ToString()), "+" + s.value.ToString(CultureInfo.InvariantCulture),
                extra != 0 ? Localization.Format("FormationGearStateEnhanceFormat", extra.ToString(CultureInfo.InvariantCulture)) : "");
        }
    }

    /// <summary>
    /// Unlike Rows, this writes the number of souls required as the label and only the first growth
    /// stat as the value; the third column stays empty.
    /// </summary>
    void SetRows(List<SoulSetEffectSetting> sets)
    {
        var list = infoAttributes[2];
        if (list == null) return;
        list.Node.SetActive(sets.Count > 0);
        list.SetNumRow(sets.Count);
        for (var i = 0; i < sets.Count; i++)
        {
            var first = sets[i].growthStats?.FirstOrDefault();
            list.SetText(i, Localization.Format("FormationSoulPage_SameSoulGear_Short", sets[i].requiredNumberOfSoul),
                first == null ? "" : Localization.Get(first.statType.ToString()) + "+" + first.value.ToString(CultureInfo.InvariantCulture), "");
        }
    }

    /// <summary>The buttons a configuration shows; take-off only for a soul the formation holds, none without a soul.</summary>
    public static bool[] ButtonsOf(FormationSoulInfoBubbleButtons config, bool hasSoul, bool equipped) => config switch
    {
        _ when !hasSoul => [false, false, false, false],
        FormationSoulInfoBubbleButtons.HeroPage => [true, true, equipped, false],
        FormationSoulInfoBubbleButtons.SoulDetail => [true, true, false, false],
        FormationSoulInfoBubbleButtons.EquipedSlot => [true, false, equipped, false],
        FormationSoulInfoBubbleButtons.ToSoulPage => [false, false, false, true],
        _ => [false, false, false, false],
    };

    /// <summary>
    /// Chooses the visible buttons for the way the card was opened and names the equip button. It
    /// relies on the soul and slot from the latest Setup.
    /// </summary>
    public void ButtonSetup(FormationSoulInfoBubbleButtons config)
    {
        _currentButtonConfig = config;
        // Asks whether the manager finds a slot holding this soul, without comparing it with the
        // slot the card was opened for.
        var equipped = _currentUserSoul != null && _userSoulManager.GetUserSoulSlotThatEquipUserSoul(_currentUserSoul) != null;
        var shown = ButtonsOf(config, _currentUserSoul != null, equipped);
        buttonGroup?.SetActive(shown.Any(b => b));
        // Reads one flag per button, so the arrays in ButtonsOf need at least as many entries as
        // there are buttons.
        for (var i = 0; i < buttons.Length; i++) buttons[i]?.SetActive(shown[i]);
        // The caption matters only when the equip button is visible and a target slot is known;
        // otherwise its text is left alone.
        if (_currentSoulSlot != null && shown[1] && _currentUserSoul != null && equipBtnText != null)
        {
            var there = _userSoulManager.GetEquipedUserSoul(_currentSoulSlot);
            // Soul positions count from 1 and the array from 0, so position 1 looks at element 0.
            // A position of 0 gives -1, which the range check below treats as not filled.
            var index = (int)_currentUserSoul.soulPosition - 1;
            var filled = index >= 0 && index < there.Length && there[index] != null;
            equipBtnText.Value = Localization.Get(filled ? "FormationSoulPage_Exchange" : "FormationSoulPage_Equip");
        }
    }

    /// <summary>
    /// Closes the card, then opens the edit page at levelling. The handler still reads the card's
    /// fields after OnClose, so closing must not clear them.
    /// </summary>
    public void OnClickStrengthen()
    {
        OnClose();
        if (_currentUserSoul is not { } soul) return;
        // An edit page that is already in the list is reused without calling its Setup; only a
        // newly shown one is set up below.
        var page = uiManager.GetPageInBasicUIPageList<FormationSoulEditPage>();
        if (page == null)
        {
            page = uiManager.ShowPage(formationSoulEditPage)?.GetComponent<FormationSoulEditPage>();
            // A page shown here has no position yet: it is set up on the soul's position (or the first one).
            page?.Setup(_currentFormationPositionType != FormationPositionType.NONE ? _currentFormationPositionType : FormationPositionType.FRONT_LEFT);
        }
        if (page == null) return;
        page.DirectPage(FormationSoulEditPage.SoulEditPage.LevelupSoul, _currentFormationPositionType == FormationPositionType.NONE);
        // With a known position the level-up page is pointed at that position's socket for this
        // soul. Without one it gets a list holding just this soul.
        if (_currentFormationPositionType != FormationPositionType.NONE) page.levelupSoulPage?.SetUserSoulSlot(_currentFormationPositionType, soul.soulPosition);
        else page.levelupSoulPage?.RefreshList([soul], 0);
    }

    /// <summary>
    /// The card closes in any case, but the request goes out only when soul, slot and formation are
    /// all known.
    /// </summary>
    public void OnClickEquip()
    {
        OnClose();
        if (_currentUserSoul != null && _currentSoulSlot != null && _currentUserFormation != null)
            _userSoulManager.EmitSoulEquip(_currentUserSoul, _currentSoulSlot.soulSlotId, _currentUserFormation.id);
    }

    public void OnClickDisrobe()
    {
        OnClose();
        if (_currentUserSoul != null) _userSoulManager.EmitSoulDisrobe(_currentUserSoul);
    }

    public void OnClickToSoulPage() => OnClose();

    /// <summary>
    /// Opens on top of the card, which stays open. The picture is taken from the card's socket, so
    /// both show the same art.
    /// </summary>
    public void OnClickSetInfo()
    {
        if (_currentUserSoul is not { } soul) return;
        var picture = (soulSlotController?.icon as ThemedImage)?.Art;
        uiManager.ShowPopup<FormationSoulSetInfoBubble>(formationSoulSetInfoBubble)?.Setup(soul.typeId ?? "", soul.rank, picture);
    }

    /// <summary>
    /// Only sends the request. The buttons swap once OnUserSoulUpdate receives the changed soul.
    /// </summary>
    public void OnClickLockBtn()
    {
        if (_currentUserSoul != null) _userSoulManager.EmitSoulLock(_currentUserSoul);
    }

    public void OnClickUnLockBtn()
    {
        if (_currentUserSoul != null) _userSoulManager.EmitSoulUnlock(_currentUserSoul);
    }

    /// <summary>
    /// Ignores updates for souls other than the one shown, comparing by id because the update may
    /// bring a different object. The new object replaces the stored one, so later clicks act on it.
    /// Only the lock buttons are redrawn here; names and stats are drawn by Setup.
    /// </summary>
    public void OnUserSoulUpdate(UserSoul userSoul)
    {
        if (_currentUserSoul == null || userSoul.userSoulId != _currentUserSoul.userSoulId) return;
        _currentUserSoul = userSoul;
        // Only a soul of the player's own can be locked (a box's reward is shown by a soul nobody holds yet).
        var owned = userSoul.userSoulId != null && _userSoulManager.userSoulMap.ContainsKey(userSoul.userSoulId);
        _lockBtn?.SetActive(owned && !userSoul.isLocked);
        _unlockBtn?.SetActive(owned && userSoul.isLocked);
    }

    /// <summary>
    /// The subscription lives in the manager's subject, not in the popup's nodes, so it must be
    /// ended here or a destroyed card would go on receiving updates.
    /// </summary>
    protected override void OnDestroy()
    {
        _updates.Dispose();
        base.OnDestroy();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulInfoBubble>(ctx, nameof(FormationSoulInfoBubble), 620, 900, Localization.Get("FormationSoulInfoBubble_Title"));
        var socket = SoulSlotController.Build(ctx, 120);
        socket.SetParent(panel);
        socket.AnchorMin = socket.AnchorMax = new Vector2(0, 1);
        socket.AnchoredPosition = new Vector2(100, -150);
        popup.soulSlotController = socket.GetComponent<SoulSlotController>();
        popup.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(190, -96).Size(300, 44).Under(panel).Node.GetComponent<Text>();
        popup.positionText = Themed.Label("PositionText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(190, -146).Size(300, 36).Under(panel).Node.GetComponent<Text>();
        popup._lockBtn = FormationUi.Button("LockBtn", Localization.Get("FormationSoulInfo_Lock"), ButtonStyle.Secondary, 64, 56).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-30, -96).Under(panel).Node;
        // Same anchor and offset as the lock button, and inactive from the start so that the two
        // do not overlap before Setup chooses.
        popup._unlockBtn = FormationUi.Button("UnlockBtn", Localization.Get("FormationSoulInfo_Unlock"), ButtonStyle.Primary, 64, 56).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-30, -96).Active(false).Under(panel).Node;
        for (var i = 0; i < 3; i++)
        {
            var list = FormationGearInfoAttributes.Build(ctx);
            list.Name = "InfoAttributes" + i;
            list.SetParent(panel);
            list.AnchorMin = list.AnchorMax = new Vector2(0.5f, 1);
            list.Pivot = new Vector2(0.5f, 1);
            // The lists start at 240, 370 and 500 below the panel's top. The skill box reaches up
            // to 240 from the bottom of the 900-high panel, that is 660 from the top, so the third
            // list has 160 of room.
            list.AnchoredPosition = new Vector2(0, -240 - 130 * i);
            popup.infoAttributes[i] = list.GetComponent<FormationGearInfoAttributes>();
        }
        var skill = Themed.Panel("Skill", PanelStyle.Inset).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(110).InsetX(24, 24).Pos(0, 130).Under(panel).Node;
        popup.skillImage = Themed.Image("SkillImage").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(80, 80).Under(skill).Node.GetComponent<ThemedImage>();
        popup.skillText = Themed.Label("SkillText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(104, 6, 80, 6).Under(skill).Node.GetComponent<Text>();
        popup.skillText!.Wrap = true;
        popup.setInfoButton = FormationUi.Button("SetInfoButton", "?", ButtonStyle.Close, 56, 56).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 0).Under(skill).Node;
        var group = UI.Row("ButtonGroup", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(80).Pos(0, 28).Under(panel).Node;
        popup.buttonGroup = group;
        // Must keep the order of the buttons array, because label i goes on button i.
        string[] labels = ["FormationSoulPage_Strengthen", "FormationSoulPage_Equip", "FormationSoulPage_Disrobe", "FormationSoulPage_ToSoulPage"];
        for (var i = 0; i < 4; i++)
            popup.buttons[i] = FormationUi.Button("Button" + i, Localization.Get(labels[i]), i == 1 ? ButtonStyle.Primary : ButtonStyle.Secondary, 170, 70).Under(group).Node;
        // Finds the text inside the equip button so that ButtonSetup can switch it between equip
        // and exchange. If no such node is found the field is null and the caption stays as built.
        popup.equipBtnText = popup.buttons[1]!.FindDeep("Label")?.GetComponent<Text>();
        return root;
    }
}

/// <summary>A soul type's set: its name, the four-souls rule and the five ranks' skill texts, the soul's rank lit.</summary>
public class FormationSoulSetInfoBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public ThemedImage? typeIcon;
    public Text? nameText, descText;
    /// <summary>
    /// Cell i describes rank i + 1.
    /// </summary>
    public readonly List<FormationSoulSetInfoBubbleCell> cells = new();

    /// <summary>
    /// Texts are looked up by keys made from the type id. A rank outside 1 to 5 is allowed and
    /// highlights no row.
    /// </summary>
    public void Setup(string typeId, int rank, Art? typeSprite)
    {
        var name = Localization.Get("SoulName_Type_" + typeId);
        FormationUi.SetText(nameText, name);
        FormationUi.SetText(descText, Localization.Format("FormationSoulSetInfo_4ForActivate", name));
        // Ranks count from 1 and cells from 0, and the loop ends early if there are fewer than
        // five cells. For rank 3 only cells[2] gets true as its last argument.
        for (var r = 1; r <= 5 && r - 1 < cells.Count; r++)
            cells[r - 1].Setup(r, Localization.Get(string.Format(CultureInfo.InvariantCulture, "SoulSkill_Type_{0}_Rank_{1}", typeId, r)), r == rank);
        // Without a picture the icon keeps the art it already has.
        if (typeIcon != null && typeSprite != null) typeIcon.Art = typeSprite;
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulSetInfoBubble>(ctx, nameof(FormationSoulSetInfoBubble), 620, 720, Localization.Get("FormationSoulSetInfo_Title"));
        popup.typeIcon = Themed.Image("TypeIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(30, -90).Size(90, 90).Under(panel).Node.GetComponent<ThemedImage>();
        popup.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(140, -96).Size(420, 40).Under(panel).Node.GetComponent<Text>();
        popup.descText = Themed.Label("DescText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(140, -140).Size(420, 40).Under(panel).Node.GetComponent<Text>();
        for (var i = 0; i < 5; i++)
        {
            // Rows are 84 high on a step of 94. The fifth starts at 200 + 376 = 576 and ends at
            // 660, inside the 720-high panel.
            var row = Themed.Panel("Cell" + i, PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(84).InsetX(24, 24).Pos(0, -200 - 94 * i).Under(panel).Node;
            var cell = row.AddComponent<FormationSoulSetInfoBubbleCell>();
            for (var s = 0; s < 5; s++)
                cell.stars.Add(Themed.Label("Star" + s, "★", TextRole.Caption).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12 + 22 * s, -6).Size(22, 22).Under(row).Node);
            // The text begins 28 below the row's top, exactly where the stars end (offset 6 plus
            // height 22).
            cell.descText = Themed.Label("DescText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(12, 4, 12, 28).Under(row).Node.GetComponent<Text>();
            popup.cells.Add(cell);
        }
        return root;
    }
}

/// <summary>The summed stats of a slot, one row a stat.</summary>
public class FormationSoulStateBubble(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Node? list, emptyText;

    /// <summary>
    /// Draws one row per entry in the order given. Entries of the same stat are not merged here, so
    /// two of them make two rows.
    /// </summary>
    public void Show(List<StatModify> statModifies)
    {
        // A hero without souls has no soul stats: the popup says so instead of an empty panel.
        emptyText?.SetActive(statModifies.Count == 0);
        if (list == null) return;
        // Rows from an earlier call are removed first. The children are copied to an array because
        // destroying one can change the collection being walked.
        foreach (var child in list.Children.ToArray()) child.Destroy();
        // Rows are built at show time, so a fresh template context is made from the popup's own
        // container.
        var ctx = new TemplateContext(_diContainer);
        foreach (var stat in statModifies.ToList())
        {
            var node = SoulAttrSlotCell.Build(ctx);
            node.SetParent(list);
            node.GetComponent<SoulAttrSlotCell>()!.Setup(stat);
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FormationSoulStateBubble>(ctx, nameof(FormationSoulStateBubble), 560, 700, Localization.Get("FormationSoulPage_State"));
        popup.list = UI.Column("StatScrollModule", spacing: 8, alignment: TextAnchor.UpperCenter).Fill().Stretch(24, 24, 24, 90).Under(panel).Node;
        // Fills the same area as the list and starts hidden; Show turns it on only when there are
        // no stats.
        popup.emptyText = Themed.Label("EmptyText", Localization.Get("FormationSoulStateBubble_Empty"), TextRole.Secondary, TextAnchor.MiddleCenter).Fill()
            .Stretch(24, 24, 24, 90).Active(false).Under(panel).Node;
        return root;
    }
}
