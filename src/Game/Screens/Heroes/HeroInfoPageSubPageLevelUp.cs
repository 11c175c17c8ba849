/*
 * Runs the training tab of the hero page, from the drawing of its three forms to the answers of
 * the promotion requests. Setup takes the hero's record, picks one form through ShowForm and fills
 * it; a tap checks the block and the shard count, then Send hands the request to UserHeroManager.
 * The answer comes back as a record update, which OnHeroUpdate turns into effects and a popup, or
 * as a failure in OnRequestFailed. The fields userHero, animationBlock and _pendingEvent carry the
 * state between these steps. Build makes the node tree and fills the three page objects that the
 * set-up methods write to.
 */
using System.Globalization;
using Engine.Animation;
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

namespace Game.Screens.Heroes;

/// <summary>
/// The training sub-page: promotes an owned hero with its own shards in one of three forms, star up (one grade
/// step at a time), rarity up and awakening. A request holds the buttons until its answer has been shown; a
/// refusal or no answer frees them again, with the refusal in the alert, and the record stays as it was.
/// </summary>
public partial class HeroInfoPageSubPageLevelUp : Component
{
    /// <summary>
    /// Colours of the skill lines on the awakening form: AwakeOn once the hero's awakening has
    /// reached the line's level, AwakeOff before that.
    /// </summary>
    public static readonly Color AwakeOn = new(2, 139, 218), AwakeOff = Color.FromFloats(0.5f, 0.5f, 0.5f);

    readonly UIManager uiManager;
    readonly HeroSettingManager heroSettingManager;
    readonly HeroStatManager heroStatManager;
    readonly HeroStarSettingManager starSettingManager;
    readonly HeroRaritySettingManager raritySettingManager;
    readonly HeroAwakeningSettingManager awakeningSettingManager;
    readonly HeroAwakeningCostSettingManager awakeningCostSettingManager;
    readonly UserHeroManager userHeroManager;

    /// <summary>
    /// Assigned by HeroInfoPage.SwitchPage right after Setup, so Setup must not rely on it. While
    /// it is null a promotion still finishes, but no tab is reselected.
    /// </summary>
    public HeroInfoPage? mainpage;
    public Node? starUpPageGo, rarityUpPageGo, awakeningUpPageGo;
    /// <summary>
    /// Starts as a placeholder and Setup falls back to one too, so the forms can read star, rarity
    /// and shards without a null check. It is the record last shown, which OnHeroUpdate compares
    /// with the incoming one to find what changed.
    /// </summary>
    public UserHero userHero = HeroTrainingRules.Placeholder(null);
    public readonly StarUpPage starUpPage = new();
    public readonly RarityUpPage rarityUpPage = new();
    public readonly AwakeningUpPage awakeningUpPage = new();
    /// <summary>
    /// True from Send until the outcome has been shown. It is cleared in three places:
    /// OnRequestFailed, the grade step in OnHeroUpdate, and AfterPromotion. A new kind of promotion
    /// must reach one of them, or its buttons stay inert.
    /// </summary>
    public bool animationBlock;
    /// <summary>
    /// Null until the first Setup. The rarity and awakening methods return early in that state,
    /// because their table look-ups need the hero's base rarity and type.
    /// </summary>
    public HeroSetting? heroSetting;

    /// <summary>
    /// Holds the one subscription to record updates; assigning a new one disposes the one before.
    /// Awake ties the holder to this component, so the last subscription ends with it.
    /// </summary>
    readonly SerialDisposable _updates = new();
    /// <summary>
    /// Optional: without the service, Send just skips recording the power before a promotion.
    /// </summary>
    readonly IBattlePower? battlePower;

    public HeroInfoPageSubPageLevelUp(UIManager uiManager, HeroSettingManager heroSettingManager, HeroStatManager heroStatManager,
        HeroStarSettingManager starSettingManager, HeroRaritySettingManager raritySettingManager, HeroAwakeningSettingManager awakeningSettingManager,
        HeroAwakeningCostSettingManager awakeningCostSettingManager, UserHeroManager userHeroManager, IBattlePower? battlePower = null)
    {
        this.battlePower = battlePower;
        this.uiManager = uiManager;
        this.heroSettingManager = heroSettingManager;
        this.heroStatManager = heroStatManager;
        this.starSettingManager = starSettingManager;
        this.raritySettingManager = raritySettingManager;
        this.awakeningSettingManager = awakeningSettingManager;
        this.awakeningCostSettingManager = awakeningCostSettingManager;
        this.userHeroManager = userHeroManager;
    }

    /// <summary>The form shown now.</summary>
    public TrainingForm? Form { get; private set; }

    protected override void Awake() => _updates.AddTo(this);

    /// <summary>
    /// Subscribed once for the component's life, unlike the record updates that Setup renews,
    /// because the handler filters by event name and not by hero.
    /// </summary>
    protected override void Start() => userHeroManager.onBlockingRequestFailed.Subscribe(OnRequestFailed).AddTo(this);

    string HeroId => heroSetting?.heroId ?? "";

    /// <summary>Shows the form of the hero's record (a placeholder at star 1 for a hero not owned) each time the tab is shown.</summary>
    public void Setup(HeroSetting heroSetting)
    {
        this.heroSetting = heroSetting;
        userHero = userHeroManager.GetUserHero(heroSetting.heroId) ?? HeroTrainingRules.Placeholder(heroSetting.heroId);
        // The record has to be assigned before this call: the form is both chosen and filled from
        // userHero.
        ShowForm(HeroTrainingRules.FormOf(userHero));
        // One subscription however often the tab is shown: a second would show every change twice.
        _updates.Disposable = userHeroManager.userHeroUpdateSubject.Subscribe(OnHeroUpdate);
    }

    void ShowForm(TrainingForm? form)
    {
        // No form to show leaves Form, the visible group and its texts as they are, so after a
        // promotion without a follow-up form the player still sees the last one.
        if (form == null) return;
        Form = form;
        // All three groups are switched on each call, since they lie over one another and two
        // active ones would overlap.
        starUpPageGo?.SetActive(form == TrainingForm.StarUp);
        rarityUpPageGo?.SetActive(form == TrainingForm.RarityUp);
        awakeningUpPageGo?.SetActive(form == TrainingForm.Awakening);
        switch (form)
        {
            case TrainingForm.StarUp: SetupStarUp(); break;
            case TrainingForm.RarityUp: SetupRarityPage(); break;
            default: SetupAwakeningPage(); break;
        }
    }

    // ---------------- star up ----------------

    public void SetupStarUp()
    {
        // Fills the star-up form from HeroTrainingRules.StarUp, which works out the next step, the
        // cost text and the look of each cell. It runs again after a grade step, so whatever
        // depends on the old step must be set anew here.
        var p = starUpPage;
        p.heroIcon?.Setup(userHero, 1, 1, true);
        p.starListBase?.Setup(userHero);
        var state = HeroTrainingRules.StarUp(userHero, starSettingManager, p.heroStarUpCells.Count);
        // Cleared before the early return below, so a hero with no next step cannot keep the
        // action of an earlier set-up. OnClickStarUP then finds null and a tap does nothing.
        p.onClickStarUp = null;
        if (state.Next is not { } next) return;
        var star = userHero.star.ToString(CultureInfo.InvariantCulture);
        HeroUtility.LoadPassiveIcon(HeroId, star, p.heroStarUpSkillImage);
        // Grey marks the passive as not yet gained; OnStarUpEffect takes the grey away when the
        // star is reached.
        if (p.heroStarUpSkillImage is ThemedImage skill) skill.Grey = true;
        if (p.heroStarUpSkillName != null) p.heroStarUpSkillName.Value = HeroUtility.GetPassiveSkillName(HeroId, star);
        // The action keeps the next step found by this set-up, but reads the block, the shards and
        // the star when tapped. With a cost of 50, 49 shards give the alert and send nothing,
        // while exactly 50 goes through.
        p.onClickStarUp = () =>
        {
            if (animationBlock) return;
            if (userHero.itemValue < next.upgradeChip)
            {
                ShardsShort();
                return;
            }
            Send(UserHeroManager.GradeUpEvent, () => userHeroManager.HeroGradeUp(HeroId, userHero.star, next.grade));
        };
        if (p.costTMP != null) p.costTMP.Value = state.Cost!;
        // The number of cells was passed to the rules above, and state.Cells is read by the same
        // index, so it must have an entry for each cell.
        for (var i = 0; i < p.heroStarUpCells.Count; i++)
        {
            var cell = p.heroStarUpCells[i];
            // Hidden first for each cell and shown again only for the next step, so the gain
            // marker moves on from the cell that carried it before.
            cell.statusGO?.SetActive(false);
            switch (state.Cells[i])
            {
                case StepLook.On:
                    cell.ChangeActive(true);
                    break;
                case StepLook.Next:
                    cell.statusGO?.SetActive(true);
                    if (state.NextGain != null && cell.tmp != null) cell.tmp.Value = state.NextGain;
                    cell.ChangeActive(false);
                    break;
                default:
                    cell.ChangeActive(false);
                    break;
            }
        }
    }

    /// <summary>
    /// Runs whatever the last SetupStarUp left, so the button is bound once in Build while its
    /// action changes with each step.
    /// </summary>
    public void OnClickStarUP() => starUpPage.onClickStarUp?.Invoke();

    // ---------------- rarity up ----------------

    HeroStarSetting? NextRarityRow() => heroSetting == null || userHero.heroRarity >= HeroRarity.UR ? null
        : starSettingManager.GetSetting(heroSetting.rarity, userHero.heroRarity + 1, userHero.star, userHero.grade);

    /// <summary>
    /// Draws the hero now and one rarity higher, side by side. Without a next row it returns before
    /// touching anything, so the texts of the last promotion stay until ShowForm moves on.
    /// </summary>
    public void SetupRarityPage()
    {
        if (heroSetting == null || NextRarityRow() is not { } next) return;
        var p = rarityUpPage;
        if (p.title1 != null) p.title1.Value = Localization.Format("HeroRarityUpAwake", next.rarity);
        if (p.title2 != null) p.title2.Value = Localization.Format("HeroRarityUpSkill", next.rarity);
        p.curIcon?.Setup(userHero, 0.85f, 0.85f, true);
        // The cost icon stands for the hero's shards: star 0 and the rarity of the hero table, not
        // the rarity the hero has been raised to.
        p.costIcon?.Setup(HeroId, 0, heroSetting.rarity, 0, 0.75f, 0.75f, true);
        p.nextIcon?.Setup(HeroId, userHero.star, next.rarity, 0, 0.85f, 0.85f, true);
        ShowBonus(p.curStat, raritySettingManager.GetSetting(userHero.heroRarity, heroSetting.heroType));
        ShowBonus(p.nextStat, raritySettingManager.GetSetting(next.rarity, heroSetting.heroType));
        if (p.skillConent != null) p.skillConent.Value = HeroUtility.GetSkillContent(HeroId, next.rarity);
        if (p.cost != null) p.cost.Value = HeroTrainingRules.CostText(userHero.itemValue, next.upgradeChip);
    }

    /// <summary>
    /// Writes the four bonuses by position: hp, attack, physical defence, magic defence. The texts
    /// were added by StatColumns in the order of HeroStatManager.BaseStats, so the two orders must
    /// agree. A missing row shows as four zero bonuses, and the shorter of the two lists sets how
    /// many texts are written.
    /// </summary>
    static void ShowBonus(List<Text> texts, HeroRaritySetting? row)
    {
        float[] values = row == null ? [0, 0, 0, 0] : [row.hp, row.attack, row.phyDef, row.magicDef];
        for (var i = 0; i < Math.Min(texts.Count, values.Length); i++) texts[i].Value = HeroTrainingRules.Percent(values[i]);
    }

    /// <summary>
    /// Looks the next row up again at the tap instead of keeping it from the set-up, so the test
    /// uses the record as it is now. At the top rarity there is no row and the tap ends here.
    /// </summary>
    public void OnClickUpRarity()
    {
        if (animationBlock || NextRarityRow() is not { } next) return;
        if (userHero.itemValue < next.upgradeChip)
        {
            ShardsShort();
            return;
        }
        Send(UserHeroManager.RarityUpEvent, () => userHeroManager.HeroRarityUp(HeroId));
    }

    // ---------------- awakening ----------------

    HeroAwakeningCostSetting? NextAwakeningCost() => heroSetting == null ? null : awakeningCostSettingManager.GetSetting(heroSetting.rarity, userHero.awakening + 1);

    /// <summary>
    /// Shows the current awakening level beside the next one. Whether a next level exists is
    /// decided by the bonus table, not by the cost table; each branch sets the same groups the
    /// opposite way, because one form serves every later set-up and must undo the other state.
    /// </summary>
    public void SetupAwakeningPage()
    {
        if (heroSetting == null) return;
        var p = awakeningUpPage;
        var a = userHero.awakening;
        // A level without a row is shown from an empty one, so ShowAwakening needs no null check.
        ShowAwakening(p.curStat, awakeningSettingManager.GetSetting(heroSetting.heroType, a) ?? new HeroAwakeningSetting());
        p.curIcon?.Setup(userHero, 0.85f, 0.85f, true);
        if (awakeningSettingManager.GetSetting(heroSetting.heroType, a + 1) is { } next)
        {
            p.maxGo?.SetActive(false);
            p.costGo?.SetActive(true);
            p.costIcon?.Setup(HeroId, 0, heroSetting.rarity, 0, 0.75f, 0.75f, true);
            p.nextIcon?.Node.SetActive(true);
            // The next icon is drawn at UR whatever rarity the record has; only the star is
            // carried over from it.
            p.nextIcon?.Setup(HeroId, userHero.star, HeroRarity.UR, next.awakening, 0.85f, 0.85f, true);
            foreach (var t in p.nextStat) t.Node.SetActive(true);
            ShowAwakening(p.nextStat, next);
            // Looked up by base rarity and level: a hero at awakening 2 reads the cost row for 3.
            // OnClickUpAwakening uses the same look-up, so the count shown and the count tested
            // agree.
            if (NextAwakeningCost() is { } cost)
            {
                if (p.cost != null) p.cost.Value = HeroTrainingRules.CostText(userHero.itemValue, cost.fragment);
                // Only the first of the further costs gets an icon. It is for display: the tap
                // compares shards alone.
                if (cost.costs is { Length: > 0 } costs) p.costpf?.Setup(costs[0], CostIconScale, CostIconScale, true);
            }
        }
        else
        {
            p.maxGo?.SetActive(true);
            p.costGo?.SetActive(false);
            foreach (var t in p.nextStat) t.Node.SetActive(false);
            p.nextIcon?.Node.SetActive(false);
        }
        for (var i = 0; i < p.skillConent.Count; i++)
        {
            // Each line belongs to one awakening level. If a line's level is 3, a hero at 2 sees
            // it in AwakeOff and a hero at 3 or above in AwakeOn.
            var level = HeroTrainingRules.AwakeSkillLevel(i);
            var color = a >= level ? AwakeOn : AwakeOff;
            if (i < p.skillicon.Count) p.skillicon[i].Color = color;
            p.skillConent[i].Value = HeroUtility.GetAwakeSkillContent(HeroId, level);
            p.skillConent[i].Color = color;
            // Comes after the text is set, so that the layout is rebuilt for the new text and not
            // the previous one.
            LayoutRebuilder.ForceRebuild(p.skillConent[i].Node);
        }
    }

    /// <summary>
    /// The counterpart of ShowBonus for awakening rows, which hold whole numbers; the same rule on
    /// the order of texts and values applies.
    /// </summary>
    static void ShowAwakening(List<Text> texts, HeroAwakeningSetting row)
    {
        int[] values = [row.hp, row.atk, row.phyDef, row.magicDef];
        for (var i = 0; i < Math.Min(texts.Count, values.Length); i++) texts[i].Value = HeroTrainingRules.Percent(values[i]);
    }

    /// <summary>Awakens one level when the shards reach the next cost row's; its other costs are the server's to check.</summary>
    public void OnClickUpAwakening()
    {
        // A missing cost row ends the tap silently, as does a held button; only too few shards
        // bring an alert.
        if (animationBlock || NextAwakeningCost() is not { } cost) return;
        if (userHero.itemValue < cost.fragment)
        {
            ShardsShort();
            return;
        }
        Send(UserHeroManager.AwakeningUpEvent, () => userHeroManager.HeroAwakeUp(HeroId));
    }

    // Too few of the hero's shards: nothing is sent, and the player is told why.
    void ShardsShort() => uiManager.ShowAlert(Localization.Get("HeroShardNotEnough"), 2);

    public void OnClickHeroAwakeSkillBubble() =>
        uiManager.ShowPopup<HeroAwakeSkillBubble>(InjectedObjectID.HeroAwakeSkillBubble)?.Setup(HeroId);

    // ---------------- requests and their answers ----------------

    // The buttons stay inert until the answer has been shown; the manager's hold of the request tells a refusal or a
    // time-out, which frees them with the alert.
    void Send(string eventName, Action send)
    {
        // Returns before anything is marked when the manager is still busy with a request. Setting
        // the block first would leave the buttons held for a request that was never sent.
        if (userHeroManager.apiBlock) return;
        // The block and the event name are set before the send, so a failure reported during that
        // call is already recognised by OnRequestFailed.
        animationBlock = true;
        _pendingEvent = eventName;
        // The power bar shown after the answer counts from the power recorded last: record it now, before the change.
        _ = battlePower?.power;
        send();
    }

    /// <summary>
    /// Name of the event sent last from this sub-page; it tells a failure of its own request from
    /// one raised by another screen.
    /// </summary>
    string? _pendingEvent;

    void OnRequestFailed(RequestResult result)
    {
        // The manager reports failures of other requests here too. Reacting to those would free
        // the buttons while this page's own answer is still on its way.
        if (result.EventName != _pendingEvent) return;
        _pendingEvent = null;
        animationBlock = false;
        uiManager.ShowAlert(HeroScreenTexts.RefusalText(result), 2);
    }

    /// <summary>A record of this hero: the star, then a grade step, then the rarity, then the awakening, each against the record as the steps before left it.</summary>
    void OnHeroUpdate(UserHero updated)
    {
        // Updates arrive for any hero; only the one on show matters here.
        if (updated.heroId == null || updated.heroId != heroSetting?.heroId) return;
        foreach (var change in HeroTrainingRules.Changes(userHero, updated))
            switch (change)
            {
                case TrainingChange.Star:
                    // The old and the new record are both passed on before userHero is replaced,
                    // because the effect and the popup compare them. The block is not lifted here:
                    // that waits for the popup to close.
                    OnStarUpEffect(userHero, updated);
                    userHero = updated;
                    break;
                case TrainingChange.Grade:
                    // Compare takes the new stats first and the old ones second, so this must run
                    // before userHero is overwritten, or the difference would be nothing.
                    uiManager.ShowBattlePowerBar(HeroStatManager.Compare(Stats(updated), Stats(userHero)));
                    userHero = updated;
                    // A grade step brings no popup, so the form is refreshed at once and the
                    // buttons are freed after it. In the other order a tap could reach the action
                    // of the step just completed.
                    SetupStarUp();
                    animationBlock = false;
                    break;
                case TrainingChange.Rarity:
                    OnHeroRarePromoteSuccessBubble(userHero, updated);
                    userHero = updated;
                    SetupRarityPage();
                    break;
                case TrainingChange.Awakening:
                    OnHeroRarePromoteSuccessBubble(userHero, updated);
                    userHero = updated;
                    SetupAwakeningPage();
                    break;
            }
    }

    Dictionary<StatType, float> Stats(UserHero hero) => heroStatManager.GetStatDic(hero).statDic;

    /// <summary>The star's last step lights with the skill it brings; when the light ends, the promotion popup.</summary>
    public void OnStarUpEffect(UserHero curHero, UserHero userHero)
    {
        // The parameter userHero hides the field of that name: here it is the new record and
        // curHero the old. The field is replaced while the animation still plays, so the callback
        // has to work with these two parameters.
        var p = starUpPage;
        if (p.heroStarUpCells.Count > 0)
        {
            var last = p.heroStarUpCells[^1];
            last.statusGO?.SetActive(false);
            last.ChangeActive(true);
        }
        if (p.heroStarUpSkillImage is ThemedImage skill) skill.Grey = false;
        // Without an effect figure or its clip there is no end of animation to wait for, so the
        // popup is opened directly; it is what leads to AfterPromotion and the release of the
        // buttons.
        if (p.heroStarUpSkillEffect is not { } effect || !effect.HasAnimation(Game.Ui.Figures.FigureClips.Flourish))
        {
            if (curHero.star != userHero.star) OnHeroRarePromoteSuccessBubble(curHero, userHero);
            return;
        }
        effect.Node.SetActive(true);
        var entry = effect.SetAnimation(0, Game.Ui.Figures.FigureClips.Flourish, false);
        entry.Complete += _ =>
        {
            // The page can be removed while the effect plays; the popup is then left out.
            if (!IsRemoved && curHero.star != userHero.star) OnHeroRarePromoteSuccessBubble(curHero, userHero);
        };
    }

    /// <summary>The promotion popup with the stat gain; when it closes the buttons are free and the form and tab move on.</summary>
    public void OnHeroRarePromoteSuccessBubble(UserHero curHero, UserHero userHero)
    {
        var popup = uiManager.ShowPopup<HeroRarePromoteSuccessBubble>(InjectedObjectID.HeroRarePromoteSuccessBubble);
        popup?.Setup(curHero, userHero);
        // The popup shows the stat gain itself, above its title: a second overlay would cover that title.
        if (popup == null) uiManager.ShowBattlePowerBar(HeroStatManager.Compare(Stats(userHero), Stats(curHero)));
        // Without a popup nothing would ever call the close delegate, so the follow-up runs at
        // once. Otherwise the buttons would stay blocked.
        if (popup == null) AfterPromotion(userHero);
        else popup.onCloseDelegate += () => AfterPromotion(userHero);
    }

    void AfterPromotion(UserHero promoted)
    {
        // The popup can outlive this sub-page, and its close must not touch removed nodes.
        if (IsRemoved) return;
        animationBlock = false;
        ShowForm(HeroTrainingRules.FormAfterPromotion(promoted));
        // Last, after the new form is in place: the page selects the tab cell that goes with it,
        // which can lead back into SwitchPage and Setup.
        mainpage?.LeftBarHandle();
    }

    /// <summary>
    /// The parts of the star-up form that change with the record. StarUpForm fills them once, and
    /// the set-up passes over any single part that is null.
    /// </summary>
    public sealed class StarUpPage
    {
        public HeroStarListBase? starListBase;
        public HeroIconController? heroIcon;
        public Text? costTMP, heroStarUpSkillName;
        public readonly List<HeroStarUpCell> heroStarUpCells = new();
        public SkeletonGraphic? heroStarUpSkillEffect;
        public Image? heroStarUpSkillImage;
        public Action? onClickStarUp;
    }

    /// <summary>
    /// The parts of the rarity form; curStat and nextStat hold one text for each row of
    /// StatColumns, in the same order.
    /// </summary>
    public sealed class RarityUpPage
    {
        public Text? title1, title2;
        public HeroIconController? curIcon, nextIcon, costIcon;
        public readonly List<Text> curStat = new(), nextStat = new();
        public Text? skillConent, cost;
    }

    /// <summary>
    /// The parts of the awakening form. skillConent and skillicon run in parallel, one entry for
    /// each skill line; costGo and maxGo are shown in turn.
    /// </summary>
    public sealed class AwakeningUpPage
    {
        public HeroIconController? curIcon, nextIcon, costIcon;
        public readonly List<Text> curStat = new(), nextStat = new();
        public readonly List<Text> skillConent = new();
        public readonly List<Image> skillicon = new();
        public Text? cost;
        public CostPrefab? costpf;
        public Node? costGo, maxGo;
    }
}

// The training sub-page's tree: three form groups over one another, one shown at a time.
public partial class HeroInfoPageSubPageLevelUp
{
    /// <summary>
    /// Number of step cells in the star-up row. SetupStarUp passes the count on to the rules, so a
    /// change here also changes how many looks they must return.
    /// </summary>
    public const int StepCells = 6;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HeroInfoPageSubPageLevelUp)).Stretch().Node;
        // The component is added before the forms are built, because they store their parts in its
        // page objects and bind their buttons to its methods. Panels are baked last, when the
        // whole tree stands.
        var page = ctx.Add<HeroInfoPageSubPageLevelUp>(root);
        page.starUpPageGo = StarUpForm(ctx, page, root);
        page.rarityUpPageGo = RarityForm(ctx, page, root);
        page.awakeningUpPageGo = AwakeningForm(ctx, page, root);
        BakedArt.BakePanels(root);
        return root;
    }

    static readonly UiTemplate IconTemplate = new("HeroIcon", HeroIconController.Build);

    // Icons keep their centre pivot: the set-up scales them about it and puts their content back on it.
    static HeroIconController Icon(TemplateContext ctx, Node parent, string name, float x, float y)
    {
        var icon = IconTemplate.Instantiate(ctx.Services, parent);
        icon.Name = name;
        icon.AnchorMin = icon.AnchorMax = new System.Numerics.Vector2(0.5f, 1);
        icon.AnchoredPosition = new System.Numerics.Vector2(x, y);
        return icon.GetComponent<HeroIconController>()!;
    }

    /// <summary>
    /// Makes an empty form that fills the page and starts hidden; ShowForm turns one on later. The
    /// title takes the top 46 units, so the contents start below it.
    /// </summary>
    static Node FormGroup(Node root, string name, string title)
    {
        var form = UI.Node(name).Fill().Active(false).Under(root).Node;
        Themed.Label("Title", title, TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -2).Height(44).InsetX(12, 12)
            .Under(form).Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        return form;
    }

    static Node ActionButton(HeroInfoPageSubPageLevelUp page, Node form, string name, string label, Action click)
    {
        var button = HeroUi.Button(name, label, ButtonStyle.Primary, 260, 78, UiTheme.TextSize.Heading).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 10)
            .Under(form).Node;
        Clicks.Bind(button, click, page);
        return button;
    }

    /// <summary>The gold icon's scale beside the shard line: its height stays within the line, clear of the button below.</summary>
    public const float CostIconScale = 0.45f;

    /// <summary>
    /// Makes the shard line and returns only its number text, which the set-ups fill. The top-left
    /// variant is 300 wide and hangs down from its corner; the other is 250 wide, centred on x and
    /// standing on y.
    /// </summary>
    static Text CostLine(Node parent, string name, float x, float y, AnchorPreset anchor = AnchorPreset.Bottom)
    {
        var row = Themed.Panel(name + "Row", PanelStyle.Inset).Anchor(anchor).Pivot(anchor == AnchorPreset.TopLeft ? 0 : 0.5f, anchor == AnchorPreset.TopLeft ? 1 : 0)
            .Pos(x, y).Size(anchor == AnchorPreset.TopLeft ? 300 : 250, 50).Under(parent).Node;
        Themed.Image("ShardMark", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f))).Anchor(AnchorPreset.Left)
            .Pivot(0, 0.5f).Pos(12, 0).Size(30, 30).Under(row);
        HeroUi.Fit(Themed.Label("Caption", HeroUi.Text("HeroTraining_Shards", "英雄碎片"), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(48, 0, 120, 0)
            .Under(row).Node.GetComponent<Text>()!, UiTheme.TextSize.Small);
        return Themed.Label(name, "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(120, 0, 14, 0).Under(row).Node.GetComponent<Text>()!;
    }

    static Node StarUpForm(TemplateContext ctx, HeroInfoPageSubPageLevelUp page, Node root)
    {
        var form = FormGroup(root, "StarUpPageGo", HeroUi.Text("HeroInfoPage_Tab_StarUp", "升星"));
        var p = page.starUpPage;
        var icon = IconTemplate.Instantiate(ctx.Services, form);
        icon.Name = "HeroIcon";
        icon.AnchorMin = icon.AnchorMax = new System.Numerics.Vector2(0, 1);
        icon.AnchoredPosition = new System.Numerics.Vector2(80, -112);
        p.heroIcon = icon.GetComponent<HeroIconController>();
        var stars = HeroStarListBase.Build(7, 34);
        stars.Name = "StarListBase";
        stars.AnchorMin = stars.AnchorMax = stars.Pivot = new System.Numerics.Vector2(0, 1);
        stars.AnchoredPosition = new System.Numerics.Vector2(160, -62);
        stars.SetParent(form);
        p.starListBase = stars.GetComponent<HeroStarListBase>();
        p.costTMP = CostLine(form, "CostTMP", 160, -112, AnchorPreset.TopLeft);

        Themed.Label("StepsCaption", HeroUi.Text("HeroTraining_Steps", "升星進度"), TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop)
            .Pivot(0.5f, 1).Pos(0, -186).Height(30).InsetX(20, 20).Under(form);
        var steps = UI.Row("HeroStarUpCells", spacing: 6, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -214).Height(124)
            .Under(form).Node;
        for (var i = 0; i < StepCells; i++)
        {
            // A connecting line goes with every cell but the last: with six cells, 0 to 4 have one
            // and 5 has none.
            var cell = HeroStarUpCell.Build(ctx, withLine: i < StepCells - 1);
            cell.Name = "HeroStarUpCell" + i;
            cell.SetParent(steps);
            p.heroStarUpCells.Add(cell.GetComponent<HeroStarUpCell>()!);
        }

        var skill = Themed.Panel("StarSkill", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -352).Height(110).InsetX(20, 20).Under(form).Node;
        p.heroStarUpSkillImage = Themed.Image("HeroStarUpSkillImage").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(80, 80).Under(skill).Node.GetComponent<ThemedImage>();
        var burst = Game.Ui.Figures.FigureEffects.CreateNode(Game.Ui.Figures.FigureEffects.Burst, new System.Numerics.Vector2(150, 150));
        burst.Name = "HeroStarUpSkillEffect";
        burst.AnchorMin = burst.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
        // Lies on the middle of the skill image, which starts at 16 and is 80 wide: 16 + 40 = 56.
        // Moving or resizing the image means moving this too.
        burst.AnchoredPosition = new System.Numerics.Vector2(56, 0);
        burst.SetParent(skill);
        p.heroStarUpSkillEffect = burst.GetComponentInChildren<SkeletonGraphic>();
        Themed.Label("Caption", HeroUi.Text("HeroTraining_NextStarSkill", "下一星解鎖被動"), TextRole.Caption, TextAnchor.MiddleLeft).Fill().Stretch(112, 56, 16, 12)
            .Under(skill).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
        p.heroStarUpSkillName = Themed.Label("HeroStarUpSkillName", "", TextRole.Heading, TextAnchor.MiddleLeft).Fill().Stretch(112, 12, 16, 46).Under(skill).Node
            .GetComponent<Text>();
        ActionButton(page, form, "StarUpButton", HeroUi.Text("HeroTraining_StarUp", "升星"), page.OnClickStarUP);
        return form;
    }

    // The cost of a rarity or awakening form: the hero's own shard as an icon, the count against the cost.
    static (HeroIconController icon, Text text) CostRow(TemplateContext ctx, Node parent, string name)
    {
        // The icon and the shard line form one row: the line stands from 95 to 145 above the
        // bottom, just clear of the button, which ends at 10 + 78 = 88.
        var icon = IconTemplate.Instantiate(ctx.Services, parent);
        icon.Name = "CostIcon";
        icon.AnchorMin = icon.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        icon.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        icon.AnchoredPosition = new System.Numerics.Vector2(-232, 118);
        var text = CostLine(parent, name, -64, 95);
        return (icon.GetComponent<HeroIconController>()!, text);
    }

    static void StatColumns(Node form, List<Text> cur, List<Text> next, float y)
    {
        // The box has room for four rows: 136 less two margins of 6 leaves 124, and four rows of
        // 29 with three gaps of 2 take 122. A fifth base stat would need a taller box, and the
        // parts below it moved down.
        var box = Themed.Panel("Stats", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(136).InsetX(20, 20).Under(form).Node;
        var column = UI.Column("Rows", spacing: 2, alignment: TextAnchor.UpperCenter).Fill().Stretch(16, 6, 16, 6).Under(box).Node;
        foreach (var type in HeroStatManager.BaseStats)
        {
            var row = UI.Node(type.ToString()).Size(500, 29).Under(column).Node;
            Themed.Label("Name", Localization.Get(type.ToString()), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(0, 0, 340, 0).Under(row);
            // Across the 500 of a row, the current value ends at 290, the arrow takes 290 to 340
            // and the next value starts at 350.
            cur.Add(Themed.Label("Cur", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(150, 0, 210, 0).Under(row).Node.GetComponent<Text>()!);
            Themed.Label("Arrow", "➜", TextRole.Body).Fill().Stretch(290, 0, 160, 0).Under(row).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
            var n = Themed.Label("Next", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(350, 0, 0, 0).Under(row).Node.GetComponent<Text>()!;
            n.Color = UiTheme.Colors.Positive;
            next.Add(n);
        }
    }

    static Node RarityForm(TemplateContext ctx, HeroInfoPageSubPageLevelUp page, Node root)
    {
        var form = FormGroup(root, "RarityUpPageGo", HeroUi.Text("HeroInfoPage_Tab_RarityUp", "升階"));
        var p = page.rarityUpPage;
        // Shares the heading line with the form's own title: same offset and height, but set
        // against the right edge.
        p.title1 = Themed.Label("Title1", "", TextRole.Heading, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -2).Size(320, 44)
            .Under(form).Node.GetComponent<Text>();
        p.title1!.Color = UiTheme.Colors.GoldLight;
        p.curIcon = Icon(ctx, form, "CurIcon", -150, -102);
        Themed.Label("Arrow", "➜", TextRole.Display).Anchor(AnchorPreset.Top).Pos(0, -102).Size(80, 60).Under(form);
        p.nextIcon = Icon(ctx, form, "NextIcon", 150, -102);
        StatColumns(form, p.curStat, p.nextStat, -164);
        var skill = Themed.Panel("Skill", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -310).Height(112).InsetX(20, 20).Under(form).Node;
        p.title2 = Themed.Label("Title2", "", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -6).Height(30).InsetX(16, 16)
            .Under(skill).Node.GetComponent<Text>();
        p.title2!.Color = UiTheme.Colors.Gold;
        p.skillConent = HeroUi.Fit(Themed.Label("SkillConent", "", TextRole.Body, TextAnchor.UpperLeft).Fill().Stretch(16, 8, 16, 38).Under(skill).Node
            .GetComponent<Text>()!, UiTheme.TextSize.Small);
        (p.costIcon, p.cost) = CostRow(ctx, form, "Cost");
        ActionButton(page, form, "RarityUpButton", HeroUi.Text("HeroTraining_RarityUp", "升階"), page.OnClickUpRarity);
        return form;
    }

    static Node AwakeningForm(TemplateContext ctx, HeroInfoPageSubPageLevelUp page, Node root)
    {
        var form = FormGroup(root, "AwakeningUpPageGo", HeroUi.Text("HeroInfoPage_Tab_Awakening", "覺醒"));
        var p = page.awakeningUpPage;
        var help = HeroUi.Info(form, "AwakeSkillBubbleButton", 44);
        help.AnchorMin = help.AnchorMax = help.Pivot = new System.Numerics.Vector2(1, 1);
        help.AnchoredPosition = new System.Numerics.Vector2(-10, -2);
        Clicks.Bind(help, page.OnClickHeroAwakeSkillBubble, page);
        p.curIcon = Icon(ctx, form, "CurIcon", -150, -92);
        Themed.Label("Arrow", "➜", TextRole.Display).Anchor(AnchorPreset.Top).Pos(0, -92).Size(80, 60).Under(form);
        p.nextIcon = Icon(ctx, form, "NextIcon", 150, -92);
        StatColumns(form, p.curStat, p.nextStat, -150);
        // The height of 116 is exactly three rows of 36 with two gaps of 4, so more skill lines
        // would run past the column.
        var skills = UI.Column("Skills", spacing: 4, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -294).Height(116)
            .InsetX(24, 24).Under(form).Node;
        for (var i = 0; i < HeroAwakeSkillBubble.Lines; i++)
        {
            var row = UI.Node("Skill" + i).Size(520, 36).Under(skills).Node;
            p.skillicon.Add(Themed.Image("Skillicon", new MaskArt(MaskShape.Diamond, Color.White, UiTheme.Colors.NightDeep)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
                .Size(26, 26).Under(row).Node.GetComponent<ThemedImage>()!);
            p.skillConent.Add(HeroUi.Fit(Themed.Label("SkillConent", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(38, 0, 0, 0).Under(row).Node
                .GetComponent<Text>()!, UiTheme.TextSize.Small, 11));
        }
        // Holds the shard line, the further cost and the button together, so hiding this one node
        // at the highest awakening also removes the button. The MaxGo panel hangs on the form
        // itself because it must show while this node is hidden.
        var costGo = UI.Node("CostGo").Fill().Under(form).Node;
        p.costGo = costGo;
        (p.costIcon, p.cost) = CostRow(ctx, costGo, "Cost");
        var costpf = CostPrefab.Build(ctx);
        costpf.AnchorMin = costpf.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        costpf.Pivot = new System.Numerics.Vector2(0, 0);
        // Starts just right of the shard line, which is 250 wide around -64 and so ends at 61.
        costpf.AnchoredPosition = new System.Numerics.Vector2(76, 92);
        costpf.SetParent(costGo);
        p.costpf = costpf.GetComponent<CostPrefab>();
        var max = Themed.Panel("MaxGo", PanelStyle.Header).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 100).Size(320, 56).Active(false).Under(form).Node;
        HeroUi.Fit(Themed.Label("Label", HeroUi.Text("HeroTraining_AwakeningMax", "已覺醒至最高"), TextRole.ButtonLabelOnGold).Fill().Under(max).Node.GetComponent<Text>()!,
            UiTheme.TextSize.Body);
        p.maxGo = max;
        ActionButton(page, costGo, "AwakeningButton", HeroUi.Text("HeroTraining_Awakening", "覺醒"), page.OnClickUpAwakening);
        return form;
    }
}
