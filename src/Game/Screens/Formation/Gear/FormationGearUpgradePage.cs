/*
 * Shows the gears of one formation position and turns presses into rank-up requests. Setup chooses
 * position, gear and tab; a tab change reaches switchPage through the curTabbar subscription made
 * in Start. Selecting, switching and ranking up end in OnUpdateLevelUI, which looks up the setting
 * rows again and refills slots, panels and notice dots. The click handlers for build and
 * strengthen act on the next rows left by that refresh, so it has to run before a press. They send
 * the request, take the costs with Spend and refresh; backpack and profile changes run the lighter
 * UpdateNoticePoint.
 */
using System.Collections;
using System.Numerics;
using System.Security.Cryptography;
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
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.Gear;

/// <summary>
/// The page that forges and raises the four gears of a position on four tracks: rarity (forging and build), level
/// (strengthen), value (refining, rolled from a seed the server repeats) and upgrade (inscription, five ranks a tier).
/// The manager writes a new rank at once and the page takes the items off at once; a refused request puts both back.
/// </summary>
public partial class FormationGearUpgradePage : PageContainer
{
    /// <summary>
    /// The nodes of one slot cell, not a gear's data, which is UserGear. The fields are null until
    /// Build fills them, hence the null tests where they are used.
    /// </summary>
    public sealed class Gear
    {
        public Node? gearSlot, gearSlotNotice, haveGearGroup, noGearGroup, selection;
        public GearIcon? gearSlotEquipment;
        public Text? gearName, inscriptionLevelText;
    }

    readonly IServiceProvider diContainer;
    readonly UserGearManager userGearManager;
    readonly GearSettingManager gearSettingManager;
    readonly UserItemManager userItemManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserFormationManager userFormationManager;
    readonly GearStatManager gearStatManager;
    readonly PendingRequests pendingRequests;
    readonly NodeSocket nodeSocket;

    /// <summary>
    /// The position whose gears are shown, set by Setup and by the hero strip. While it is null the
    /// slots are not refreshed and nothing can be forged.
    /// </summary>
    public UserFormationPosition? _formationPosition;
    public GearType curGearType = GearType.HELMET;
    /// <summary>
    /// The gear of curGearType at the position. Null means an empty slot and puts the page into
    /// forging mode. It is a cached lookup, so it must be read again through GearOf when position,
    /// type or gear list changes.
    /// </summary>
    public UserGear? curUserGear;
    public GearPageTab nowGearPage = GearPageTab.Rarity;
    /// <summary>
    /// Setting rows of the present rank and the one above it, as of the last refresh. OnClickBuild
    /// and LevelRefusal trust the next row instead of looking it up, and take null to mean that
    /// there is no higher rank.
    /// </summary>
    public GearRaritySetting? raritySetting, nextRaritySetting;
    public GearLevelSetting? levelSetting, nextLevelSetting;
    public GearValueSetting? valueSetting, nextValueSetting;
    public GearValueUpgradeItemSetting? valueCostSetting;
    public GearUpgradeSetting? upgradeSetting, nextUpgradeSetting;
    /// <summary>
    /// Checks that switch the button dots, collected by Dot during a refresh and run again by
    /// UpdateNoticePoint.
    /// </summary>
    public readonly List<Action> noticePointAction = new();
    /// <summary>
    /// Gear types from left to right on screen. Its elements, not its indexes, lead into gearSlots.
    /// </summary>
    public readonly GearType[] displayOrder = [.. GearRules.DisplayOrder];
    public bool isPressing;
    public int targetExp;
    public string seed = "";
    public List<int> valueMultipliers = new();
    public int gemCount;

    public TabBar? leftBar;
    /// <summary>
    /// Indexed by (int)GearPageTab.
    /// </summary>
    public readonly Node?[] leftBarNotice = new Node?[4];
    /// <summary>
    /// Indexed by (int)GearType, so the four types have to be numbered 0 to 3.
    /// </summary>
    public readonly Gear[] gearSlots = [new(), new(), new(), new()];
    public readonly List<ThemedImage> gearIcons = new();
    public HeroScrollGroup? heroScrollGroup;
    public Color color_red = Color.Hex("#FF5A4E"), color_blue = Color.Hex("#7FD3FF");
    public readonly List<Node> layoutGroup = new();
    public Node? backButton;

    // Rarity panel.
    public Node? buildGearPage, buildNextGearIconGroup, buildCostGroup, buildLimitTextGroup, buildButton, buildButtonNotice;
    public ThemedImage? buildNextGearIcon;
    public StateBar? buildNamebar, buildBaseStateBar, buildEnhanceStateBar;
    public readonly List<CostPrefab> buildCostIcons = new();
    public Text? buildLimitText;
    // Level panel.
    public Node? strengthenGearPage, strengthenCostGroup, strengthenButtonNotice, strengthenButton, strengthenOneButton;
    public Text? strengthenNameText;
    public StateBar? strengthenLevelBar, strengthenStateBar;
    public CostPrefab? strengthenCostPrefab;
    // Value panel.
    public Node? refiningGearPage, refiningCostGroup, refiningLimitTextGroup, refiningButtonNotice, refiningOneButton, refiningInfoButton;
    public StateBar? refiningRankBar, refiningStateBar;
    public Image? refiningExpBar;
    public Text? refiningExpText, refiningTalentText, refiningLimitText;
    public CostPrefab? refiningCostPrefab;
    public CommonButton? refiningButton;
    public LongPressButton? refiningButtonLongPress;
    // Upgrade panel.
    public Node? inscriptionGearPage, inscriptionCostGroup, inscriptionLimitTextGroup, inscriptionButton, inscriptionOneButton, inscriptionButtonNotice, inscriptionInfoButton;
    public StateBar? inscriptionRankBar, inscriptionStateBar;
    public Text? inscriptionTalentText, inscriptionLimitText;
    public readonly List<CostPrefab> inscriptionCostIcons = new();
    public readonly List<FormationGearInscriptionUpgradeEffectPart2> GemGroup = new();
    public Image? gamBar;
    /// <summary>Where the flying gems go: the selected gear's picture.</summary>
    public Node? inscriptionGearIcon;
    public UiTemplate inscriptionUpgradeEffect = new(nameof(FormationGearInscriptionUpgradeEffect), FormationGearInscriptionUpgradeEffect.Build);

    public string formationGearBuildSuccessBubble = InjectedObjectID.FormationGearBuildSuccessBubble;
    public string formationGearOneClickEnhancedBubble = InjectedObjectID.FormationGearOneClickEnhancedBubble;
    public string formationGearValueUpInfoBubble = InjectedObjectID.FormationGearValueUpInfoBubble;
    public string commonRedirectPopup = InjectedObjectID.CommonRedirectPopup;

    /// <summary>
    /// Holds the subscription to the hero strip. Assigning a new one disposes the one before, so
    /// repeated Setup calls do not pile up handlers.
    /// </summary>
    readonly SerialDisposable _strip = new();
    /// <summary>
    /// _blocked records that this page holds an alpha blocker, so that it is added and removed
    /// once. _longPressed marks a press that has already counted as a hold.
    /// </summary>
    bool _blocked, _longPressed;

    public FormationGearUpgradePage(UIManager uiManager, IServiceProvider diContainer, UserGearManager userGearManager, GearSettingManager gearSettingManager,
        UserItemManager userItemManager, GameAccountManager gameAccountManager, UserFormationManager userFormationManager, GearStatManager gearStatManager,
        PendingRequests pendingRequests, NodeSocket nodeSocket) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.userGearManager = userGearManager;
        this.gearSettingManager = gearSettingManager;
        this.userItemManager = userItemManager;
        this.gameAccountManager = gameAccountManager;
        this.userFormationManager = userFormationManager;
        this.gearStatManager = gearStatManager;
        this.pendingRequests = pendingRequests;
        this.nodeSocket = nodeSocket;
    }

    /// <summary>
    /// The requests this page sends. The refusal handler in Start compares names with this list, so
    /// a new kind of request must be added here for its refusal to be reported.
    /// </summary>
    static readonly string[] Requests =
        [UserGearManager.ForgingEvent, UserGearManager.RarityRankUpEvent, UserGearManager.LevelRankUpEvent, UserGearManager.ValueRankUpEvent, UserGearManager.UpgradeRankUpEvent];

    GearRaritySettingManager Rarities => gearSettingManager.gearRaritySettingManager;
    GearLevelSettingManager Levels => gearSettingManager.gearLevelSettingManager;
    GearValueSettingManager Values => gearSettingManager.gearValueSettingManager;
    GearUpgradeSettingManager Upgrades => gearSettingManager.gearUpgradeSettingManager;
    /// <summary>
    /// A missing profile counts as level 0, so rarity rows that require a higher level stay locked
    /// until it is there.
    /// </summary>
    int UserLevel => gameAccountManager.currentUserProfile?.level ?? 0;

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(backButton, OnBackBtnClicked, this);
        Clicks.Bind(buildButton, OnClickBuild, this);
        Clicks.Bind(strengthenButton, OnClickStrengthen, this);
        Clicks.Bind(strengthenOneButton, OnClickOneClickStrengthen, this);
        Clicks.Bind(refiningButton?.Node, () =>
        {
            // The release of a long press is not also a tap.
            if (_longPressed) { _longPressed = false; return; }
            OnClickRefining();
        }, this);
        // A new press starts with a clean flag. Without this, a hold released where no click
        // follows would leave the flag set and swallow the next tap.
        refiningButton?.Node.GetOrAddComponent<Engine.Input.ObservablePointerTrigger>().OnPointerDownAsObservable().Subscribe(_ => _longPressed = false).AddTo(this);
        Clicks.Bind(refiningOneButton, OnClickRefiningOne, this);
        Clicks.Bind(refiningInfoButton, OnClickRefiningInfo, this);
        Clicks.Bind(inscriptionButton, OnClickInscription, this);
        Clicks.Bind(inscriptionOneButton, OnClickOneClickInscription, this);
        Clicks.Bind(inscriptionInfoButton, OnClickInscriptionInfo, this);
        if (refiningButtonLongPress != null)
        {
            refiningButtonLongPress.onButtonPressed += RefiningButtonOnPress;
            refiningButtonLongPress.onButtonUp += RefiningButtonOnUp;
        }
        for (var i = 0; i < 4; i++)
        {
            // The copy inside the loop gives each handler its own type. Capturing i would make
            // them share one variable, which is 4 by the time of a click.
            var t = (GearType)i;
            Clicks.Bind(gearSlots[i].gearSlot, () => OnClickEmptySlot(t), this);
        }
        // This subscription is how a chosen tab opens its panel: setting curTabbar.Value calls
        // switchPage. A null cell means no choice and is ignored.
        leftBar?.curTabbar?.Subscribe(cell => { if (cell != null) switchPage((GearPageTab)cell.index); }).AddTo(this);
        userGearManager.userGearSubject.Subscribe(_ =>
        {
            // The list may now hold another object for this slot, or the first one after forging,
            // so the gear is looked up again before the panels read it.
            curUserGear = GearOf(curGearType);
            OnUpdateLevelUI();
        }).AddTo(this);
        // Profile and backpack changes affect which ranks can be afforded or reached, so the dots
        // are checked again without refilling the panels.
        gameAccountManager.OnUserProfileUpdated.Subscribe(_ => UpdateNoticePoint()).AddTo(this);
        userItemManager.onBackpackUpdated.Subscribe(_ => UpdateNoticePoint()).AddTo(this);
        // A refused request says why; the manager has put the gear back and the page the items.
        nodeSocket.onRefused.Subscribe(refusal =>
        {
            // The socket reports refusals for other senders too; those not named in Requests are
            // left alone.
            if (!Requests.Any(refusal.Names)) return;
            uiManager.ShowAlert(Localization.Get(refusal.error), 2);
            // A refused refining may have left the press state on and the button off; both are
            // reset so the player can press again.
            isPressing = false;
            refiningButton?.SetEnable(true);
            OnUpdateLevelUI();
        }).AddTo(this);
    }

    /// <summary>
    /// Gives null when the position, its grade or the gear list is missing, just as for an empty
    /// slot, so callers treat both cases alike.
    /// </summary>
    UserGear? GearOf(GearType t) => _formationPosition?.positionGrade?.userGears?.FirstOrDefault(g => g != null && g.gearType == t);

    // ---------------- frame ----------------

    public void Setup(UserFormationPosition? position, GearType gearType, GearPageTab tab)
    {
        // nowGearPage is set before OnSelectGear, which paints the tab states from it. The panel
        // itself is switched afterwards through the tab bar.
        _formationPosition = position;
        curUserGear = GearOf(gearType);
        nowGearPage = tab;
        OnSelectGear(gearType);
        if (leftBar?.curTabbar is { } current && leftBar.cells.FirstOrDefault(c => c.index == (int)tab) is { } cell)
        {
            // Assigning the value the tab bar already has raises no change, so reopening on the
            // same tab must call switchPage directly or the panels would keep their old state.
            if (current.Value == cell) switchPage(tab);
            else current.Value = cell;
        }
        if (heroScrollGroup != null && userFormationManager.curUserFormation.Value is { } formation && position != null)
        {
            heroScrollGroup.Setup(formation, position.positionType);
            _strip.Disposable = heroScrollGroup.scrollBar?.indexChangeSubject.Subscribe(i =>
            {
                // The strip gives an index, which indexMap turns into a position type. An unknown
                // index or a type without a position is ignored. The gear type stays: with boots
                // chosen, scrolling to another hero shows that hero's boots.
                if (!heroScrollGroup.indexMap.TryGetValue(i, out var type) || userFormationManager.curUserFormation.Value.GetFormationPosition(type) is not { } p) return;
                _formationPosition = p;
                OnSelectGear(curGearType);
            });
        }
    }

    /// <summary>
    /// Makes t the chosen type for the present position and refreshes. It is also called when only
    /// the position changed, because the gear must then be looked up again.
    /// </summary>
    public void OnSelectGear(GearType t)
    {
        curGearType = t;
        curUserGear = GearOf(t);
        foreach (var cell in leftBar?.cells ?? [])
        {
            // The rarity tab stays open without a gear, since forging happens there; the other
            // tabs need a gear to raise and are blocked.
            if (cell.index == (int)GearPageTab.Rarity) continue;
            cell.state.Value = curUserGear == null ? TabbarCellState.Block : cell.index == (int)nowGearPage ? TabbarCellState.Selected : TabbarCellState.Normal;
        }
        for (var i = 0; i < 4; i++) gearSlots[i].selection?.SetActive(i == (int)t);
        // An empty slot has no panel on the other tracks, so the page falls back to rarity without
        // an alert, unlike a tab chosen by hand.
        if (curUserGear == null && nowGearPage != GearPageTab.Rarity) SelectTab(GearPageTab.Rarity);
        OnUpdateLevelUI();
    }

    /// <summary>An empty slot: another one is chosen; the one already chosen says it holds no gear (its forging shows below).</summary>
    public void OnClickEmptySlot(GearType t)
    {
        if (t == curGearType && GearOf(t) == null) Alert("FormationGearPage_NoGearAlert");
        else OnSelectGear(t);
    }

    /// <summary>
    /// Goes through the tab bar so that its highlight and the panel agree; the subscription in
    /// Start then calls switchPage. Without a matching cell the panel is switched directly.
    /// </summary>
    void SelectTab(GearPageTab tab)
    {
        if (leftBar?.curTabbar is { } current && leftBar.cells.FirstOrDefault(c => c.index == (int)tab) is { } cell) current.Value = cell;
        else switchPage(tab);
    }

    public void switchPage(GearPageTab p)
    {
        // This also catches a choice made on a blocked tab. SelectTab leads back into this method
        // with Rarity, which passes the test, so the nesting ends there and the outer call must
        // return without touching the panels.
        if (p != GearPageTab.Rarity && curUserGear == null)
        {
            SelectTab(GearPageTab.Rarity);
            Alert("FormationGearPage_NoGearAlert");
            return;
        }
        buildGearPage?.SetActive(p == GearPageTab.Rarity);
        strengthenGearPage?.SetActive(p == GearPageTab.Level);
        refiningGearPage?.SetActive(p == GearPageTab.Value);
        inscriptionGearPage?.SetActive(p == GearPageTab.Upgrade);
        nowGearPage = p;
        OnUpdateLevelUI();
    }

    void Alert(string key) => uiManager.ShowAlert(Localization.Get(key), 2);

    /// <summary>
    /// Refills the whole page from the managers and can be called at any time. Slots and tab dots
    /// need a position, the panels need curUserGear; without a gear the rarity panel becomes the
    /// forging preview.
    /// </summary>
    public void OnUpdateLevelUI()
    {
        // The panels below register their dots anew. Without clearing, old checks would stay in
        // the list and judge the dots by the costs of an earlier gear or rank.
        noticePointAction.Clear();
        if (_formationPosition != null)
        {
            foreach (var t in displayOrder)
            {
                var slot = gearSlots[(int)t];
                var gear = GearOf(t);
                slot.gearSlot?.SetActive(gear == null);
                slot.gearSlotEquipment?.Node.SetActive(gear != null);
                slot.haveGearGroup?.SetActive(gear != null);
                slot.noGearGroup?.SetActive(gear == null);
                if (gear != null)
                {
                    // The chosen slot's gear, framed as chosen, is a picture: choosing it again would change nothing.
                    slot.gearSlotEquipment?.Setup(gear, t == curGearType ? null : () => OnSelectGear(t), 0.85f, 0.85f, false, true);
                    if (slot.gearName != null) gearSettingManager.SetGearNameText(slot.gearName, gear, true, true, false);
                    GearUi.Set(slot.inscriptionLevelText, Localization.Get("GearUpgrade_" + GearUi.Num(gear.upgradeRank)), GearUi.ColorOf(Upgrades.GetUpgradeColor(gear.upgradeRank)));
                    slot.gearSlotNotice?.SetActive(userGearManager.GetNoticePoint(gear, nowGearPage));
                }
                else slot.gearSlotNotice?.SetActive(userGearManager.GetEmptySlotNoticePoint(t));
            }
            for (var i = 0; i < 4; i++) leftBarNotice[i]?.SetActive(userGearManager.GetNoticePoint(_formationPosition, (GearPageTab)i));
        }
        if (curUserGear is { } g)
        {
            foreach (var image in gearIcons) UiSprites.Load(GearIcon.GearAtlas, gearSettingManager.GetSpriteName(curGearType, g.rarityRank), image);
            // RarityPanel has to run before LevelPanel, which computes its stats from the
            // raritySetting found there.
            RarityPanel(g);
            LevelPanel(g);
            ValuePanel(g);
            UpgradePanel(g);
        }
        else
        {
            ForgingPreview();
            levelSetting = null;
            valueSetting = null;
            upgradeSetting = null;
        }
        // The rebuild comes last, as a routine, after texts and active states have been set.
        StartRoutine(GearUi.Rebuild(layoutGroup));
    }

    public void UpdateNoticePoint()
    {
        foreach (var g in _formationPosition?.positionGrade?.userGears ?? [])
            if (g != null) gearSlots[(int)g.gearType].gearSlotNotice?.SetActive(userGearManager.GetNoticePoint(g, nowGearPage));
        // Runs over a copy, so a check that changed the list would not break the loop.
        foreach (var action in noticePointAction.ToList()) action();
        if (_formationPosition != null)
            for (var i = 0; i < 4; i++) leftBarNotice[i]?.SetActive(userGearManager.GetNoticePoint(_formationPosition, (GearPageTab)i));
    }

    /// <summary>
    /// Switches the dot now and keeps the check for later. The condition is a function because its
    /// answer changes with the backpack while the panel stays as it is.
    /// </summary>
    void Dot(Node? dot, Func<bool> on)
    {
        dot?.SetActive(on());
        noticePointAction.Add(() => dot?.SetActive(on()));
    }

    static void ShowCosts(List<CostPrefab> icons, CostData[]? costs)
    {
        for (var i = 0; i < icons.Count; i++)
        {
            // Icon i shows cost i. With two costs and three icons the third is hidden, and a null
            // array hides them all.
            var cost = costs != null && i < costs.Length ? costs[i] : null;
            icons[i].Node.SetActive(cost != null);
            if (cost != null) icons[i].Setup(cost, 0.75f, 0.75f, true);
        }
    }

    // ---------------- rarity and level ----------------

    void RarityPanel(UserGear g)
    {
        // A missing row for rank + 1 gives null, which the code below takes as the highest rarity.
        raritySetting = Rarities.GetSetting(curGearType, g.rarityRank);
        nextRaritySetting = Rarities.GetSetting(curGearType, g.rarityRank + 1);
        var s = raritySetting?.growthStats?.FirstOrDefault();
        buildNamebar?.Setup("", gearSettingManager.GetGearNameText(g, false, true));
        if (s != null)
        {
            buildBaseStateBar?.Setup(GearUi.BaseLabel(s.statType), GearUi.Num(s.value));
            // The enhancement part is the rarity's multiplier times the level: multiplier 5 at
            // level 10 shows 50. The level panel shows base and enhancement as one sum.
            buildEnhanceStateBar?.Setup(GearUi.EnhanceLabel(s.statType), GearUi.Num(s.multiplier * g.levelRank));
        }
        foreach (var icon in buildCostIcons) icon.Node.SetActive(false);
        if (nextRaritySetting is { } n)
        {
            // Next ranks 1 to 4 and 7 show the next picture and the next name; for 5 and 6 both
            // are left out, while the stats are still compared below.
            var picture = n.rank < 5 || n.rank == 7;
            buildNextGearIconGroup?.SetActive(picture);
            if (picture && buildNextGearIcon != null) UiSprites.Load(GearIcon.GearAtlas, gearSettingManager.GetSpriteName(curGearType, n.rank), buildNextGearIcon);
            if (picture) buildNamebar?.Setup("", gearSettingManager.GetGearNameText(g, false, true), "", gearSettingManager.GetGearNameText(n.gearType, n.rank, false, 0, true));
            var ns = n.growthStats?.FirstOrDefault();
            if (s != null && ns != null)
            {
                buildBaseStateBar?.Setup(GearUi.BaseLabel(s.statType), GearUi.Num(s.value), "", GearUi.Num(ns.value));
                buildEnhanceStateBar?.Setup(GearUi.EnhanceLabel(s.statType), GearUi.Num(s.multiplier * g.levelRank), "", GearUi.Num(ns.multiplier * g.levelRank));
            }
            // The branches set cost group, limit box and button together, because the nodes keep
            // whatever state the last gear left. A profile level equal to the required one is
            // enough.
            if (UserLevel < n.requiredUserLevel)
            {
                buildLimitTextGroup?.SetActive(true);
                buildCostGroup?.SetActive(false);
                GearUi.Set(buildLimitText, Localization.Format("FormationGearPage_RequiredUserLevelAlert", n.requiredUserLevel));
                buildButton?.SetActive(false);
            }
            else
            {
                buildCostGroup?.SetActive(true);
                buildLimitTextGroup?.SetActive(false);
                ShowCosts(buildCostIcons, n.rankUpCosts);
                buildButton?.SetActive(true);
                Dot(buildButtonNotice, () => userItemManager.CheckEnoughCost(n.rankUpCosts));
            }
        }
        else
        {
            buildNamebar?.rightStateObj?.SetActive(false);
            buildBaseStateBar?.rightStateObj?.SetActive(false);
            buildEnhanceStateBar?.rightStateObj?.SetActive(false);
            buildNextGearIconGroup?.SetActive(false);
            buildCostGroup?.SetActive(false);
            buildLimitTextGroup?.SetActive(true);
            GearUi.Set(buildLimitText, Localization.Get("FormationGearPage_ReachLevelLimitAlert"));
            buildButton?.SetActive(false);
        }
    }

    /// <summary>
    /// Fills the level panel from raritySetting, set just before by RarityPanel. A stat at level L
    /// is value + multiplier * L: with value 100 and multiplier 5, level 10 gives 150 and the next
    /// level 155.
    /// </summary>
    void LevelPanel(UserGear g)
    {
        var s = raritySetting?.growthStats?.FirstOrDefault();
        levelSetting = Levels.GetSetting(curGearType, g.levelRank);
        nextLevelSetting = Levels.GetSetting(curGearType, g.levelRank + 1);
        var cap = userGearManager.GetGearLevelMax(curGearType);
        GearUi.Set(strengthenNameText, gearSettingManager.GetGearNameText(g, false, true));
        var levelLabel = Localization.Get("FormationGearPage_Level");
        strengthenLevelBar?.Setup(levelLabel, GearUi.Num(g.levelRank) + "/" + GearUi.Num(cap));
        var statLabel = s == null ? "" : GearUi.StatName(s.statType) + ": ";
        strengthenStateBar?.Setup(statLabel, s == null ? "" : GearUi.Num(s.value + s.multiplier * g.levelRank));
        if (nextLevelSetting is { } n)
        {
            strengthenLevelBar?.Setup(levelLabel, GearUi.Num(g.levelRank) + "/" + GearUi.Num(cap), "", GearUi.Num(n.rank) + "/" + GearUi.Num(cap));
            // Red marks a next level above the cap: with cap 60, level 60 shows 61 in red and 59
            // shows 60 in blue. This is the same comparison that LevelRefusal makes.
            if (strengthenLevelBar?.rightValue != null) strengthenLevelBar.rightValue.Color = cap < n.rank ? color_red : color_blue;
            if (s != null) strengthenStateBar?.Setup(statLabel, GearUi.Num(s.value + s.multiplier * g.levelRank), "", GearUi.Num(s.value + s.multiplier * n.rank));
            strengthenCostGroup?.SetActive(true);
            if (n.rankUpCosts?.FirstOrDefault() is { } c)
            {
                strengthenCostPrefab?.Setup(c, 0.44f, 0.44f, false);
                Dot(strengthenButtonNotice, () => userItemManager.CheckEnoughCost(c));
            }
        }
        else
        {
            strengthenLevelBar?.rightStateObj?.SetActive(false);
            strengthenStateBar?.rightStateObj?.SetActive(false);
            strengthenCostGroup?.SetActive(false);
        }
    }

    /// <summary>
    /// Fills the rarity panel for an empty slot with the gear that forging would give, rarity 1.
    /// </summary>
    void ForgingPreview()
    {
        var r1 = Rarities.GetSetting(curGearType, 1);
        // OnClickBuild reads the forging costs from nextRaritySetting, so the rarity 1 row is
        // stored there as the next step from no gear.
        nextRaritySetting = r1;
        foreach (var image in gearIcons) UiSprites.Load(GearIcon.GearAtlas, gearSettingManager.GetSpriteName(curGearType, 1), image);
        buildNextGearIconGroup?.SetActive(false);
        buildNamebar?.Setup("", gearSettingManager.GetGearName(curGearType, 1));
        if (buildNamebar?.leftValue != null) buildNamebar.leftValue.Color = GearUi.ColorOf(Rarities.GetRarityColor(1));
        if (r1?.growthStats?.FirstOrDefault() is { } s)
        {
            buildBaseStateBar?.Setup(GearUi.BaseLabel(s.statType, ""), GearUi.Num(s.value));
            buildEnhanceStateBar?.Setup(GearUi.EnhanceLabel(s.statType, ""), GearUi.Num(s.value));
        }
        ShowCosts(buildCostIcons, r1?.rankUpCosts);
        buildButton?.SetActive(true);
        Dot(buildButtonNotice, () => userItemManager.CheckEnoughCost(r1?.rankUpCosts));
        buildCostGroup?.SetActive(true);
        buildLimitTextGroup?.SetActive(false);
    }

    /// <summary>The first cost short in the backpack, for the item-source popup.</summary>
    CostData? FirstShort(CostData[]? costs) => costs?.FirstOrDefault(c => c.TryToItemData() is { } item && userItemManager.GetUserItemCount(item) < c.amount);

    /// <summary>
    /// Opens the popup for the item that is short. A null cost, or one that does not convert to an
    /// item, opens nothing.
    /// </summary>
    void Redirect(CostData? cost)
    {
        if (cost?.TryToItemData() is { } item) uiManager.ShowPopup<CommonRedirectPopup>(commonRedirectPopup)?.Setup(item);
    }

    /// <summary>Takes the costs off the stacks at once and gives back what a refusal of the request undoes.</summary>
    Action Spend(CostData[] costs)
    {
        // The stacks are noted before LocalConsumeItems takes from them, because the test compares
        // each amount with the stack while it is still full. Costs without an asset id, or with no
        // sufficient stack, are not noted and so not given back.
        var taken = costs.Where(c => c.assetId != null && userItemManager.GetUserItemById(c.assetId) is { } s && s.amount >= c.amount)
            .Select(c => (stack: userItemManager.GetUserItemById(c.assetId!)!, c.amount)).ToList();
        userItemManager.LocalConsumeItems(costs);
        return () =>
        {
            // Adds the amount instead of restoring the old total, so other changes are kept: 50
            // less 20 is 30, a gain of 5 makes 35, and a refusal then gives 55.
            foreach (var (stack, amount) in taken) stack.amount += amount;
            userItemManager.NotifyBackpackChanged();
        };
    }

    /// <summary>A place for the give-back of <see cref="Spend"/>, handed to a request before the items are taken.</summary>
    sealed class Undo
    {
        public Action? run;

        /// <summary>
        /// Does nothing until run is set. That lets the request receive this method first and the
        /// page assign the action of Spend right after.
        /// </summary>
        public void Run() => run?.Invoke();
    }

    /// <summary>
    /// Makes a separate object with the old ranks, since a rank-up writes into the gear itself. A
    /// field added to UserGear that affects its stats has to be copied here too, or the gain shown
    /// would be off.
    /// </summary>
    static UserGear Copy(UserGear g) => new()
    {
        id = g.id, userGearId = g.userGearId, formationGradeId = g.formationGradeId, positionType = g.positionType, gearType = g.gearType,
        levelRank = g.levelRank, rarityRank = g.rarityRank, valueRank = g.valueRank, valueExp = g.valueExp, upgradeRank = g.upgradeRank, qualityRank = g.qualityRank,
    };

    FormationGearBuildSuccessBubble? Success(HeroStat? gain)
    {
        var bubble = uiManager.ShowPopup<FormationGearBuildSuccessBubble>(formationGearBuildSuccessBubble);
        // The power gain waits until the bubble closes, so the two do not overlap. Without a
        // bubble or a gain nothing is attached.
        if (bubble != null && gain != null) bubble.onCloseDelegate += () => uiManager.ShowBattlePowerBar(gain.statDic);
        return bubble;
    }

    /// <summary>
    /// One button, two jobs: with a gear in the slot it raises the rarity, without one it forges.
    /// In both cases a cost that is short leads to the item popup and no request is sent.
    /// </summary>
    public void OnClickBuild()
    {
        if (curUserGear is { } g)
        {
            if (nextRaritySetting is not { } n)
            {
                Alert("FormationGearPage_NoNextLevelAlert");
                return;
            }
            var costs = n.rankUpCosts ?? [];
            if (!userItemManager.CheckEnoughCost(costs))
            {
                Redirect(FirstShort(costs));
                return;
            }
            // The copy must be taken before GearRarityRankUp, which raises g itself; it serves as
            // the old side of the bubble and of the stat comparison.
            var copy = Copy(g);
            var undo = new Undo();
            userGearManager.GearRarityRankUp(g, costs, n.rank, g.rarityRank, undo.Run);
            undo.run = Spend(costs);
            // By now g has the new rarity and copy the old one, so the new stats go first and the
            // old ones second.
            var gain = new HeroStat(HeroStatManager.Compare(gearStatManager.GetGearStat(g).statDic, gearStatManager.GetGearStat(copy).statDic));
            Success(gain)?.SetupRarityRankup(copy, g);
            OnUpdateLevelUI();
            return;
        }
        var forging = nextRaritySetting?.rankUpCosts ?? [];
        if (_formationPosition == null) return;
        if (!userItemManager.CheckEnoughCost(forging))
        {
            Redirect(FirstShort(forging));
            return;
        }
        userGearManager.GearForging(_formationPosition.formationGradeId, curGearType, forging);
        var giveBack = Spend(forging);
        // GearForging takes no undo action, unlike the rank-ups, so the page waits for the event
        // itself and returns the items when the result is not a reply.
        pendingRequests.Wait(UserGearManager.ForgingEvent, result => { if (!result.IsReplied) giveBack(); });
        // As the server forges it: rarity 1 and level 0, the level table's row 1 being the first level-up's cost.
        var preview = new UserGear { gearType = curGearType, levelRank = 0, rarityRank = 1 };
        Success(gearStatManager.GetGearStat(preview))?.Setup(preview);
        // Opens the tabs that OnSelectGear had blocked for the empty slot.
        foreach (var cell in leftBar?.cells ?? [])
            if (cell.index != (int)GearPageTab.Rarity) cell.state.Value = TabbarCellState.Normal;
    }

    /// <summary>Why a level press sends nothing: no next row, the cost, or the level cap (in this order); null when it may.</summary>
    string? LevelRefusal(UserGear g)
    {
        if (nextLevelSetting is not { } n) return "FormationGearPage_NoNextLevelAlert";
        if (!userItemManager.CheckEnoughCost(n.rankUpCosts)) return "FormationGearPage_NotEnoughCostAlert";
        // Compares the level to be reached, not the present one: with cap 60, level 59 may still
        // rise to 60, while level 60 is refused.
        if (userGearManager.GetGearLevelMax(g.gearType) < n.rank) return "FormationGearPage_ReachLevelLimitAlert";
        return null;
    }

    public void OnClickStrengthen()
    {
        if (curUserGear is not { } g) return;
        if (LevelRefusal(g) is { } key) Alert(key);
        else LevelRankUp(g.levelRank + 1);
    }

    public void OnClickOneClickStrengthen()
    {
        if (curUserGear is not { } g) return;
        if (LevelRefusal(g) is { } key)
        {
            Alert(key);
            return;
        }
        var cap = userGearManager.GetGearLevelMax(g.gearType);
        // The popup answers with the number of levels to add, not the level to reach: at level 20
        // an answer of 5 calls LevelRankUp(25).
        uiManager.ShowPopup<FormationGearOneClickEnhancedBubble>(formationGearOneClickEnhancedBubble)?.Setup(g, cap, v => LevelRankUp(v + g.levelRank));
    }

    public void LevelRankUp(int target)
    {
        if (curUserGear is not { } g)
        {
            Alert("FormationGearPage_NoGearAlert");
            return;
        }
        // Walk goes from the present level towards target through the cost rows and returns the
        // level it reached with the costs for it. The request uses reached, which need not equal
        // target.
        var (reached, costs) = GearRules.Walk(k => Levels.GetSetting(g.gearType, k)?.rankUpCosts, g.levelRank, target);
        // Not a single step was possible, so nothing is sent or spent.
        if (reached <= g.levelRank) return;
        // Taken before the request, which raises g at once; afterwards the old stats could no
        // longer be computed from it.
        var before = gearStatManager.GetGearStat(g);
        var undo = new Undo();
        userGearManager.GearLevelRankUp(g, costs, reached, g.levelRank, undo.Run);
        uiManager.ShowBattlePowerBar(HeroStatManager.Compare(gearStatManager.GetGearStat(g).statDic, before.statDic));
        // The costs are taken before the refresh, so that the dots and cost counts are judged by
        // what is left in the backpack.
        undo.run = Spend(costs);
        OnUpdateLevelUI();
    }

    protected override void OnDestroy()
    {
        _strip.Dispose();
        // A page closed while it holds the blocker must give it back, or the blocker would outlive
        // the page.
        ReleaseBlocker();
        if (refiningButtonLongPress != null)
        {
            refiningButtonLongPress.onButtonPressed -= RefiningButtonOnPress;
            refiningButtonLongPress.onButtonUp -= RefiningButtonOnUp;
        }
        base.OnDestroy();
    }

    /// <summary>
    /// Adds the blocker once however often it is called, so that a single ReleaseBlocker is enough
    /// to remove it.
    /// </summary>
    void HoldBlocker()
    {
        if (_blocked) return;
        _blocked = true;
        uiManager.AddAlphaBlocker();
    }

    /// <summary>
    /// Does nothing unless this page holds a blocker, so it cannot take away one added by somebody
    /// else, and OnDestroy may call it in any state.
    /// </summary>
    void ReleaseBlocker()
    {
        if (!_blocked) return;
        _blocked = false;
        uiManager.lessAlphaBlocker();
    }

    /// <summary>A fresh refining seed: 64 characters of A-Z and 0-9 from the system's cryptographic generator.</summary>
    public static string NewSeed()
    {
        const string chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        return string.Create(PseudoRandom.seedLength, 0, (span, _) =>
        {
            // GetInt32 excludes its upper bound, so the index runs from 0 to 35 over the 36
            // characters with equal chances. A random byte taken modulo 36 would favour the first
            // four, as 256 is 7 * 36 + 4.
            for (var i = 0; i < span.Length; i++) span[i] = chars[RandomNumberGenerator.GetInt32(chars.Length)];
        });
    }
}
