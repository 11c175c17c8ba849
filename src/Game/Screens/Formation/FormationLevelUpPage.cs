/*
 * Shows the hero of one formation position and sends its level-up and talent-up requests, taking
 * the new values from the managers' replies. Setup is the entry and runs again for each hero
 * picked on the strip: it stores the position in curUserData, which the update methods read, and
 * refreshes the views. Start connects the strip and the reply streams. A press checks the pending
 * flag, level and costs, then calls Block before it sends; a reply, refusal or time-out frees the
 * page again. The hero's figure can be moved to the host page at full size, and OnClickTest undoes
 * that.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Screens.Heroes;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// The level-up tab of the hero tab page: one position's info view, and its upgrade view with the level,
/// talent, star, rarity and awakening tabs. The server computes every result; the page checks levels and
/// costs, picks the experience items, sends, and shows what the managers report.
/// </summary>
public partial class FormationLevelUpPage : PageContainer
{
    /// <summary>Tabs of the upgrade view's bar.</summary>
    public const int LevelTab = 0, TalentTab = 1, StarUpTab = 2, AwakeningTab = 4, RarityTab = 5;

    /// <summary>The single level-up control raises this many levels; the other control five.</summary>
    public const int SingleLevelStep = 1;

    /// <summary>
    /// Applied to ids that become part of a picture path: slashes and dots do not match, so an id
    /// such as a/b or .. is turned away, and the plus turns away an empty one too.
    /// </summary>
    static readonly Regex SafeId = new("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant);

    readonly UserFormationManager userFormationManager;
    readonly UserHeroManager userHeroManager;
    readonly UserItemManager userItemManager;
    readonly GameAccountManager gameAccountManager;
    readonly NodeSocket nodeSocket;
    readonly PendingRequests pendingRequests;
    readonly NewbieTutorialManager newbieTutorialManager;
    readonly TutorManager tutorManager;
    readonly IServiceProvider diContainer;
    readonly HeroSettingManager heroSettingManager;
    readonly HeroLevelSettingManager heroLevelSettingManager;
    readonly HeroLevelExpCostSettingManager heroLevelExpCostSettingManager;
    readonly HeroTalentUpgradeSettingManager heroTalentUpgradeSettingManager;
    readonly HeroTalentStatSettingManager heroTalentStatSettingManager;
    readonly HeroTalentSettingManager heroTalentSettingManager;
    readonly HeroPotentialSettingManager heroPotentialSettingManager;
    readonly HeroStarSettingManager heroStarSettingManager;
    readonly HeroRaritySettingManager heroRaritySettingManager;
    readonly HeroAwakeningSettingManager heroAwakeningSettingManager;
    readonly HeroAwakeningCostSettingManager heroAwakeningCostSettingManager;
    readonly HeroStatManager heroStatManager;
    readonly TotlePowerManager totlePowerManager;

    /// <summary>
    /// The position on show; Position, Level and Talent read through it. A handler that compares
    /// old and new stats has to do so before it writes the new position here.
    /// </summary>
    public readonly ReactiveProperty<UserFormationPosition?> curUserData = new();
    public UserHero? userHero;
    public HeroSetting? heroSetting;
    /// <summary>
    /// The grade as it was when the last level-up was pressed, or null if none was; OnLevelUpEffect
    /// measures the gain from it.
    /// </summary>
    public UserFormationPositionGrade? oldUserGradeData;
    public bool testFirstTime = true;
    public HeroTabBarPage? heroTabBarPage;
    public Node? heroTabBarPageBar;
    public Node? heroInfoPage, levelUpPage;
    public readonly HeroInfoPages heroInfoPages = new();
    public readonly LevelUpPages levelPages = new();
    public readonly TalentUpPage talentUpPage = new();
    public readonly StarUpPage starUpPage = new();
    public readonly RarityUpPage rarityUpPage = new();
    public readonly AwakeningUpPage awakeningUpPage = new();
    public Node? levelUpButton, formationLevelUpButon, upgradeTabButton, upgradeButton, upgradeHomeButton;
    public Node? heroBgSpineParent, heroSpineBg, SkipSpineEncounter;
    public Node? heroBgSpine, petImage, zoomButton;
    public ThemedImage? petPortrait;
    public ImageFromFile? petTexture;
    public HeroStatusInfo? heroStatusInfo;
    public string itemIconController = InjectedObjectID.ItemIconController;
    public string formationUpGradeSuccessBubble = InjectedObjectID.FormationUpGradeSuccessBubble;
    public string formationUpGradeTalentActiveBubble = InjectedObjectID.FormationUpGradeTalentActiveBubble;
    public string heroRarePromoteSuccessBubble = InjectedObjectID.HeroRarePromoteSuccessBubble;
    public string blitzPopup = InjectedObjectID.FormationBlitzPopup;
    public string heroInfoPageTemplate = InjectedObjectID.HeroInfoPage;
    public string commonRedirectPopup = InjectedObjectID.CommonRedirectPopup;
    public string levelUpEffectTemplate = InjectedObjectID.FormationLevelUpEffect;

    // The request in flight: its kind's refusal or time-out frees the presses (the replies free them on their paths).
    bool _apiBlock;
    /// <summary>
    /// The wait that belongs to the request in flight. Block compares against it by identity, which
    /// tells the current request's result from that of an earlier one.
    /// </summary>
    IDisposable? _hold;
    // The hero of the promotion in flight: its reply frees the page though another hero is shown by then.
    string? _promoted;
    /// <summary>
    /// Setup runs once per hero picked, and _subscribed keeps it from listening twice. _started
    /// holds back the level-up effect until Start has run.
    /// </summary>
    bool _subscribed, _started;
    /// <summary>
    /// A serial disposable ends its old subscription when a new one is assigned. _picture makes use
    /// of that for each hero, while _tutorial is filled once and then kept until the page is
    /// destroyed.
    /// </summary>
    readonly SerialDisposable _tutorial = new();
    readonly SerialDisposable _picture = new();

    public FormationLevelUpPage(UIManager uiManager, IServiceProvider diContainer, UserFormationManager userFormationManager, UserHeroManager userHeroManager,
        UserItemManager userItemManager, GameAccountManager gameAccountManager, NodeSocket nodeSocket, PendingRequests pendingRequests,
        NewbieTutorialManager newbieTutorialManager, TutorManager tutorManager, HeroSettingManager heroSettingManager,
        HeroLevelSettingManager heroLevelSettingManager, HeroLevelExpCostSettingManager heroLevelExpCostSettingManager,
        HeroTalentUpgradeSettingManager heroTalentUpgradeSettingManager, HeroTalentStatSettingManager heroTalentStatSettingManager,
        HeroTalentSettingManager heroTalentSettingManager, HeroPotentialSettingManager heroPotentialSettingManager,
        HeroStarSettingManager heroStarSettingManager, HeroRaritySettingManager heroRaritySettingManager,
        HeroAwakeningSettingManager heroAwakeningSettingManager, HeroAwakeningCostSettingManager heroAwakeningCostSettingManager,
        HeroStatManager heroStatManager, TotlePowerManager totlePowerManager) : base(uiManager)
    {
        this.heroStatManager = heroStatManager;
        this.totlePowerManager = totlePowerManager;
        this.diContainer = diContainer;
        this.userFormationManager = userFormationManager;
        this.userHeroManager = userHeroManager;
        this.userItemManager = userItemManager;
        this.gameAccountManager = gameAccountManager;
        this.nodeSocket = nodeSocket;
        this.pendingRequests = pendingRequests;
        this.newbieTutorialManager = newbieTutorialManager;
        this.tutorManager = tutorManager;
        this.heroSettingManager = heroSettingManager;
        this.heroLevelSettingManager = heroLevelSettingManager;
        this.heroLevelExpCostSettingManager = heroLevelExpCostSettingManager;
        this.heroTalentUpgradeSettingManager = heroTalentUpgradeSettingManager;
        this.heroTalentStatSettingManager = heroTalentStatSettingManager;
        this.heroTalentSettingManager = heroTalentSettingManager;
        this.heroPotentialSettingManager = heroPotentialSettingManager;
        this.heroStarSettingManager = heroStarSettingManager;
        this.heroRaritySettingManager = heroRaritySettingManager;
        this.heroAwakeningSettingManager = heroAwakeningSettingManager;
        this.heroAwakeningCostSettingManager = heroAwakeningCostSettingManager;
    }

    /// <summary>A request of this page is pending: the talent and promotion presses, and the level-up press, do nothing.</summary>
    public bool apiBlock => _apiBlock;

    /// <summary>
    /// Without a position or grade, Level and Talent below fall back to 0, so the update methods
    /// can run before a hero is set.
    /// </summary>
    UserFormationPosition? Position => curUserData.Value;
    int Level => Position?.positionGrade?.heroLevel ?? 0;
    int Talent => Position?.positionGrade?.heroTalent ?? 0;

    // ---------------- the request block ----------------

    /// <summary>
    /// Sets the block for a request; a refusal or a time-out of that request frees it. The hold goes with the sender's
    /// own (the hero requests hold theirs): one answer frees both, where a refusal would free only the older one.
    /// </summary>
    void Block(string eventName, string? replyEvent = null, string? promoted = null)
    {
        // The power bar shown after the reply counts from the power recorded last: record it now, before the change.
        _ = totlePowerManager.power;
        // Drops the wait for an earlier request first, so its refusal or time-out cannot free the
        // page while the new one is pending.
        _hold?.Dispose();
        _apiBlock = true;
        _promoted = promoted;
        // Declared before the call because the callback needs it: a result counts only while _hold
        // is still this very object.
        IDisposable? hold = null;
        hold = pendingRequests.Wait(eventName, result =>
        {
            // A newer Block or an Unblock has taken this wait's place, so the result is out of
            // date and must leave the flags alone.
            if (_hold != hold) return;
            _hold = null;
            // A reply ends the wait but does not free the page. The flag stays set until the reply
            // stream's handler calls Unblock, so presses stay off until the reply has been
            // handled.
            if (result.IsReplied) return;
            Logger.Warning($"{eventName}: {result.Outcome} {result.Error}; the level-up page is free again");
            _apiBlock = false;
            // The player learns why nothing happened (the refusal's text, or the time-out's).
            RequestAlert.Show(uiManager, result);
        }, replyEvent: replyEvent, joint: true);
        _hold = hold;
    }

    /// <summary>
    /// Can run with nothing pending, and then changes nothing. It drops the wait as well as the
    /// flag, so a time-out that fires later no longer finds its hold.
    /// </summary>
    void Unblock()
    {
        _hold?.Dispose();
        _hold = null;
        _apiBlock = false;
        _promoted = null;
    }

    // ---------------- set-up ----------------

    public void Setup(UserFormationPosition? position)
    {
        // The position, the hero's record and the setting are stored before any view is refreshed,
        // because the steps below read these fields and not the argument alone.
        curUserData.Value = position;
        userHero = userHeroManager.GetUserHero(position?.heroId);
        heroSetting = heroSettingManager.GetSetting(position?.heroId ?? "");
        SetupInfoView(position);
        LoadHeroPicture(position?.heroId);
        TalentUpPageUpdateStat();
        SetupPromotionTab();
        if (!_subscribed)
        {
            _subscribed = true;
            if (levelPages.leftBar?.curTabbar is { } tab)
                tab.Subscribe(cell => { if (cell != null) OnUpgradeTab(cell.index); }).AddTo(this);
            // The effect listens under both event names, which carry the same reply type, so it
            // plays whichever of the two the server's answer arrives under.
            foreach (var name in new[] { UserFormationManager.LevelUpReplyEvent, UserFormationManager.LevelUpEvent })
                nodeSocket.SubscribeResponseFor<FormationLevelUpResponse>(name).Subscribe(r => { if (r != null) OnLevelUpEffect(r); }).AddTo(this);
        }
        UpdateTabBarBtn();
        FollowPromotionTab();
        OnUpdateLevelUI();
        if (!tutorManager.IsTutorComplete(TutorSection.Newbie))
        {
            // While the newbie tutorial is unfinished, each Setup runs the popup for the current
            // step. The subscription to later steps is made only once, since ??= leaves an
            // existing one in place.
            StartRoutine(OpenTutorPopup(newbieTutorialManager.currentStep));
            _tutorial.Disposable ??= newbieTutorialManager.newbieTutorialStepObserver.Subscribe(step =>
            {
                // Lets through only Msg_Avg10 and steps 30 to 34. OpenTutorPopup checks the number
                // again, for 29 to 34, because the call above hands it whatever step is current.
                if (step == TutorNewbieStep.Msg_Avg10 || (int)step is >= 30 and <= 34) Tutor(step);
            });
        }
    }

    void SetupInfoView(UserFormationPosition? position)
    {
        // Name, grade and rarity are written on each call with fallbacks, while the stars, the
        // status block and the type marks are written only when the record they need is there.
        if (userHero != null) heroInfoPages.heroStar?.Setup(userHero);
        if (heroInfoPages.heroName != null)
            heroInfoPages.heroName.Value = heroSetting == null ? "" : Localization.Get(heroSetting.FullKeyHeroName, heroSetting.name ?? "");
        if (position?.heroId is { Length: > 0 } heroId) heroStatusInfo?.Setup(heroId, position);
        if (heroSetting != null)
        {
            if (heroInfoPages.heroTypeText != null) heroInfoPages.heroTypeText.Value = Localization.Get(heroSetting.heroType.ToString());
            HeroUtility.LoadHeroTypeImageFromFile(heroSetting.heroType, heroInfoPages.heroType, false);
            HeroUtility.LoadHeroFactionImageFromFile(heroSetting.campsite, heroInfoPages.campsite, false);
            HeroUtility.LoadHeroGenderImageFromFile(heroSetting.gender, heroInfoPages.gender);
        }
        if (heroInfoPages.grade != null) heroInfoPages.grade.Value = "+" + Talent.ToString(CultureInfo.InvariantCulture);
        // The owned hero's rarity comes first, since a promotion can have raised it above the one
        // in the setting; R is taken where neither is known, as before a position is set.
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroRare, userHero?.heroRarity ?? heroSetting?.rarity ?? HeroRarity.R, heroInfoPages.rare);
    }

    // The picture of the hero: its background figure, the downloaded one or, where the demo ships none, the hero's
    // generated one, with its full-size view; without the figure loader, its picture file, else the drawn portrait. Ids
    // become paths only when they are plain ids and the path stays in the asset folder.
    void LoadHeroPicture(string? heroId)
    {
        // Ends a load still running for the previous hero. Without this its figure could arrive
        // late and be hung over the new hero.
        _picture.Disposable = null;
        // Leaves a full-size view first, so the holder is back in the card before its old figure
        // is destroyed and a new one is fitted to it.
        OnClickTest();
        if (heroBgSpine != null) { heroBgSpine.Destroy(); heroBgSpine = null; }
        zoomButton?.SetActive(false);
        // The portrait shows at once and remains the fallback; a figure that loads later hides it.
        // Every early return below therefore still leaves a picture in the card.
        petPortrait?.Node.SetActive(true);
        if (petPortrait != null) petPortrait.Art = FormationArt.HeroPicture(heroSettingManager, heroId, userHeroManager.GetUserHero(heroId)?.heroRarity);
        if (string.IsNullOrEmpty(heroId) || !SafeId.IsMatch(heroId) || heroBgSpineParent == null) return;
        // GetService gives null when no figure loader is registered, and the method then goes on
        // to the picture file at its end.
        if (diContainer.GetService<IHeroSpines>() is { } spines)
        {
            // Each figure received becomes a child of the holder, so Take(1) makes sure that one
            // load hangs up no more than one.
            _picture.Disposable = spines.LoadBackground(heroId, 1, "0").Take(1).Subscribe(figure =>
            {
                // The load can finish after the holder has been destroyed. The figure then has
                // nowhere to go and is destroyed too, or it would stay behind without an owner.
                if (heroBgSpineParent.IsDestroyed)
                {
                    figure.Destroy();
                    return;
                }
                figure.SetParent(heroBgSpineParent);
                // The figure lies over much of the card, and its graphics would otherwise catch
                // taps meant for whatever is beneath them.
                foreach (var g in figure.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
                // Stored after SetParent and before FitFigure, which reads this field and the
                // holder's height and does nothing while either node is null.
                heroBgSpine = figure;
                FitFigure();
                heroSpineBg?.SetActive(false);
                petPortrait?.Node.SetActive(false);
                zoomButton?.SetActive(true);
            });
            return;
        }
        if (petTexture != null && HeroPictureFile(heroId) is { } file) petTexture.LoadTex(file);
    }

    /// <summary>The figure's height fills its holder (a figure of no size keeps the bundle figures' half scale), in the card and full size alike.</summary>
    void FitFigure()
    {
        if (heroBgSpine == null || heroBgSpineParent == null) return;
        var (height, held) = (heroBgSpine.SizeDelta.Y, heroBgSpineParent.LocalRect.Height);
        // A figure 860 high in a holder 430 high gets a scale of 0.5. A height of zero would make
        // the scale infinite and a holder of zero height would make the figure vanish, so both
        // cases take the fixed 0.5.
        var scale = height > 0 && held > 0 ? held / height : 0.5f;
        heroBgSpine.LocalScale = new System.Numerics.Vector2(scale, scale);
    }

    /// <summary>The stand-in picture file of a hero; none for an id that is not a plain id or leads out of the asset folder.</summary>
    public static string? HeroPictureFile(string heroId)
    {
        // The id is checked here as well as in LoadHeroPicture, because this method is public and
        // can be reached without that check. For the id h1 the path becomes
        // /Images/tempHeroImages/h1_Lv1.jpg, which then has to pass the asset check.
        if (!SafeId.IsMatch(heroId)) return null;
        var path = "/Images/tempHeroImages/" + heroId + "_Lv1.jpg";
        return HeroUtility.IsSafeAssetPath(path) ? path : null;
    }

    // ---------------- views ----------------

    public void OnClickLevelUpPage()
    {
        heroTabBarPageBar?.SetActive(false);
        heroInfoPage?.SetActive(false);
        levelUpPage?.SetActive(true);
        // The icons are made on the first opening and found in the list on later ones;
        // OnUpdateLevelItem keeps their amounts up to date in between.
        if (levelPages.costList.Count == 0 && levelPages.costTf != null && ScreenTemplates.TryGet(diContainer, itemIconController) is { } template)
        {
            foreach (var row in heroLevelExpCostSettingManager.ConfigMap.Values)
            {
                if (row.expCost == null) continue;
                var item = row.expCost.ToItemData();
                // The amount is replaced by the number the player owns, so the icon shows the
                // stock and not the cost row's own amount.
                item.amount = userItemManager.GetUserItemCount(item);
                var icon = template.Instantiate(diContainer, levelPages.costTf).GetComponent<ItemIconController>();
                if (icon == null) continue;
                icon.Setup(item, null, () => ItemDetail.Show(diContainer, uiManager, item, icon.Node), 0.8f, 0.8f, true, true);
                levelPages.costList.Add(icon);
            }
        }
        // The page may have been given another hero since the last opening, so the strip is set to
        // the place of the position now shown.
        if (levelPages.heroItemIconScrollBar is { } strip && Position != null)
            strip.SetStartIndex(HeroScrollGroup.StartIndex(strip.indexMap, Position.positionType));
    }

    public void OnClickLevelUPPageClose()
    {
        heroTabBarPageBar?.SetActive(true);
        heroInfoPage?.SetActive(true);
        levelUpPage?.SetActive(false);
    }

    /// <summary>
    /// Each close steps back by one: out of the full-size picture, then out of the upgrade view,
    /// and only then out of the page. The zoom has to be tested first, because leaving the page
    /// while zoomed would leave the figure's holder hanging under the host.
    /// </summary>
    public override void OnClose()
    {
        if (Zoomed)
        {
            OnClickTest();
            return;
        }
        if (levelUpPage is { ActiveSelf: true })
        {
            levelUpPage.SetActive(false);
            heroInfoPage?.SetActive(true);
            return;
        }
        base.OnClose();
    }

    /// <summary>
    /// The bar's index is also the index into pages. One without a panel, such as 3, hides them
    /// all, and its null entry is skipped.
    /// </summary>
    public void OnUpgradeTab(int tabIndex)
    {
        for (var i = 0; i < levelPages.pages.Count; i++) levelPages.pages[i]?.SetActive(i == tabIndex);
    }

    /// <summary>
    /// Presses the talent cell itself and does not call OnUpgradeTab, so the bar's current tab and
    /// the panel change together.
    /// </summary>
    public void TutorialUpgradeTab() => upgradeTabButton?.GetComponent<TabBarCell>()?.OnClick();

    public void OnClickHeroInfoButton()
    {
        // Does nothing without an owned hero. The pattern is tested before ShowPage, so in that
        // case no page is opened only to stay empty.
        if (userHero?.heroId is not { } heroId || uiManager.ShowPage(heroInfoPageTemplate) is not { } page) return;
        page.GetComponentInChildren<IHeroInfoPage>(includeInactive: true)?.Setup(heroId, 0, true);
    }

    // ---------------- level ----------------

    public void OnUpdateLevelUI()
    {
        // Rewrites all that follows from the level: bar, level texts, power, preview and stat
        // cells. Without a position it works with level 0, an empty power text and stats of 0.
        var (fill, text) = LevelUpWalk.Bar(Level, Position?.positionGrade?.heroLevelExp ?? 0, LevelRow);
        if (levelPages.expBar != null) levelPages.expBar.FillAmount = fill;
        if (levelPages.expText != null) levelPages.expText.Value = text;
        var level = Level.ToString(CultureInfo.InvariantCulture);
        if (levelPages.level != null) levelPages.level.Value = level;
        if (heroInfoPages.level != null) heroInfoPages.level.Value = level;
        if (heroInfoPages.heroPower != null) heroInfoPages.heroPower.Value = Position == null ? "" : PowerText(Position);
        WriteLevelPreview();
        var stats = Position == null ? new Dictionary<StatType, float>() : StatsOf(Position);
        // Both grids take the same dictionary, and a type missing from it shows 0. Math.Min lets a
        // list with fewer than four cells pass without an index error.
        foreach (var list in new[] { levelPages.stat, heroInfoPages.stat })
            for (var i = 0; i < Math.Min(4, list.Count); i++)
            {
                var type = HeroStatTypes[i];
                list[i].Setup(type, stats.GetValueOrDefault(type));
            }
    }

    // What five more levels come to: the target under the cap and the experience it takes, the items each press
    // spends, and the cap itself.
    void WriteLevelPreview()
    {
        if (levelPages.preview == null && levelPages.cap == null) return;
        var one = PlanLevels(SingleLevelStep);
        var five = PlanLevels(5);
        FormationUi.SetText(levelPages.previewItemsOne, SpentLine(one));
        // Held to the same level by the cap, the five-level press spends what the one-level press does: said once.
        FormationUi.SetText(levelPages.previewItems, five?.Target == one?.Target ? "" : SpentLine(five));
        var rows = heroLevelSettingManager.ConfigMap.Values;
        // Max throws on an empty sequence of numbers, so an empty table is counted as a last level
        // of 0.
        var last = rows.Count == 0 ? 0 : rows.Max(r => r.heroLevel);
        // A hero may rise to the player's own level but not past the table's end: player level 30
        // with a table up to 100 gives 30. A missing profile counts as level 0.
        var cap = Math.Min(gameAccountManager.currentUserProfile?.level ?? 0, last);
        var level = Level;
        var target = Math.Min(cap, level + 5);
        // Starts at minus the experience already held and adds the row of each level to be
        // reached. From level 10 with 40 held and a cap of 12, rows of 100 and 120 give -40 + 100
        // + 120 = 180.
        long need = -(Position?.positionGrade?.heroLevelExp ?? 0);
        for (var k = level + 1; k <= target; k++) need += LevelRow(k)?.exp ?? 0;
        // At the cap the target is not above the level, and the at-cap text is shown instead.
        // Math.Max keeps experience already held beyond the sum from showing as a negative need.
        FormationUi.SetText(levelPages.preview, target > level ? Localization.Format("FormationLevelUp_Preview", level, target, Math.Max(0, need)) : Localization.Get("FormationLevelUp_AtCap"));
        FormationUi.SetText(levelPages.cap, Localization.Format("FormationLevelUp_Cap", cap));
    }

    // The levels a press reaches and the items it spends, planned as the press plans them; empty where it would send
    // nothing. The levels are those it reaches: a five-level press under the cap two levels away goes up two.
    string SpentLine(LevelUpPlan? plan)
    {
        var spent = plan is { CanSend: true } ? string.Join("、", plan.Items.Where(i => i.amount > 0)
            .Select(i => new ItemData(AssetType.ITEM, i.assetId, i.amount).ShownName() + " x" + i.amount.ToString(CultureInfo.InvariantCulture))) : "";
        // A non-empty list can only come from a plan that exists, which is why plan! is allowed
        // here.
        return spent.Length > 0 ? Localization.Format("FormationLevelUp_PreviewItems", plan!.Target - Level, spent) : "";
    }

    /// <summary>
    /// The stat cells, the change tables and WriteStats all match values to this order by index.
    /// Reordering it means reordering the value array in WriteStats as well.
    /// </summary>
    public static readonly StatType[] HeroStatTypes = [StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF];

    HeroLevelSetting? LevelRow(int level) => heroLevelSettingManager.GetSetting(level.ToString(CultureInfo.InvariantCulture));

    public void OnUpdateLevelItem(Dictionary<string, UserItem> updated)
    {
        // Only icons whose item is in the update are touched. The preview below is redone each
        // time, because what a press can spend depends on the amounts owned.
        foreach (var icon in levelPages.costList)
            if (icon.itemData?.asset_id is { } id && updated.TryGetValue(id, out var item)) icon.UpdateAmount(item.amount);
        WriteLevelPreview();
    }

    /// <summary>What a press for <paramref name="levels"/> levels sends, as the press itself works it out; none without a grade.</summary>
    LevelUpPlan? PlanLevels(int levels) => Position?.positionGrade is not { } grade ? null
        : LevelUpWalk.Plan(grade.heroLevel, grade.heroLevelExp, gameAccountManager.currentUserProfile?.level ?? 0, levels,
            heroLevelSettingManager.ConfigMap.Values.ToList(), heroLevelExpCostSettingManager.ConfigMap.Values.ToList(),
            cost => userItemManager.GetUserItemCount(cost.ToItemData()));

    public void OnClickFiveLevelUp() => OnClickLevelUp(5);

    public void OnClickLevelUp(int level)
    {
        // A pending request or a missing grade ends the press in silence, while a plan refused for
        // the level or for lack of items tells the player why. Nothing has been changed or sent up
        // to that point.
        if (apiBlock || Position?.positionGrade is not { } grade || PlanLevels(level) is not { } plan) return;
        switch (plan.Refusal)
        {
            case LevelUpRefusal.LevelMax: uiManager.ShowAlert(Localization.Get("FormationLevelUp_LevelMax"), 2); return;
            case LevelUpRefusal.NoItem: uiManager.ShowAlert(Localization.Get("FormationLevelUp_NoItem"), 2); return;
        }
        // Copied field by field and not kept as a reference: if the grade object were updated in
        // place by the reply, a reference would show the new level as the old one and the gain
        // would come out as nothing.
        oldUserGradeData = new UserFormationPositionGrade
        {
            formationGradeId = grade.formationGradeId, heroLevelExp = grade.heroLevelExp, heroTalent = grade.heroTalent, heroLevel = grade.heroLevel,
        };
        // The block is set before the request goes out, so an answer that comes at once already
        // finds the wait in place and a second press is stopped.
        Block(UserFormationManager.LevelUpEvent);
        userFormationManager.FormationLevelUp(grade.formationGradeId, plan.Items);
    }

    // ---------------- talent ----------------

    public void TalentUpPageUpdateStat()
    {
        var t = Talent;
        var heroId = Position?.heroId ?? "";
        // The talent to describe: the next one if this hero has a setting for it, else the present
        // one. At talent 6 with a setting for 7 the text is about 7; at the last setting it stays
        // with the current talent.
        var k = heroTalentSettingManager.GetSetting(heroTalentSettingManager.Key(heroId, t + 1)) != null ? t + 1 : t;
        // The tab bar shows this page before it hands it a position: without a hero there is no talent to describe.
        if (talentUpPage.nextTalentStatModify != null)
            talentUpPage.nextTalentStatModify.Value = heroId.Length == 0 ? ""
                : Localization.Format("HeroAdvancedTalentBubble_TalentLevel", k) + " " + HeroBubbleTexts.TalentEffect(heroId, k, heroTalentStatSettingManager.GetSetting(Num(k)));
        // These rows are keyed by the talent number alone, and they decide the tab's state. A row
        // for t + 1 means the talent can still rise, only a row for t means the top is reached,
        // and with neither the grades and costs are left as they are.
        var next = heroTalentStatSettingManager.GetSetting(Num(t + 1));
        var current = heroTalentStatSettingManager.GetSetting(Num(t));
        var level = Level.ToString(CultureInfo.InvariantCulture);
        if (next != null)
        {
            FormationUi.SetText(talentUpPage.curTalentTMP, "+" + Num(t));
            FormationUi.SetText(talentUpPage.nextTalentTMP, "+" + Num(t + 1));
            FormationUi.SetText(levelPages.level, level);
            FormationUi.SetText(heroInfoPages.level, level);
            WriteStats(talentUpPage.curStat, current);
            WriteStats(talentUpPage.nextStat, next);
            // The old icons have to go before new ones are added, or each refresh, including one
            // after an item update, would append another set.
            ClearCostIcons();
            foreach (var o in talentUpPage.maxTalentEnableObjs) o.SetActive(false);
            foreach (var o in talentUpPage.maxTalentDisableObjs) o.SetActive(true);
            // Reset first, so a talent whose costs hold no gold does not keep the amount of the
            // one before.
            FormationUi.SetText(talentUpPage.costGoldTMP, "0");
            talentUpPage.currencyHolder?.SetImage((int)AssetType.GOLD, "0");
            if (heroTalentUpgradeSettingManager.GetSetting(Num(t + 1)) is { } row)
            {
                // The button follows the hero's level only. A shortage of gold or items does not
                // switch it off, because the press then leads the player to the missing item.
                talentUpPage.talentBtn?.SetEnable(Level >= row.requireLevel);
                foreach (var cost in row.costs ?? []) AddTalentCost(cost);
            }
        }
        else if (current != null)
        {
            FormationUi.SetText(talentUpPage.curTalentTMP, "+" + Num(t));
            FormationUi.SetText(talentUpPage.nextTalentTMP, "");
            FormationUi.SetText(levelPages.level, level);
            FormationUi.SetText(heroInfoPages.level, level);
            WriteStats(talentUpPage.curStat, current);
            foreach (var text in talentUpPage.nextStat) text.Value = "";
            ClearCostIcons();
            foreach (var o in talentUpPage.maxTalentEnableObjs) o.SetActive(true);
            foreach (var o in talentUpPage.maxTalentDisableObjs) o.SetActive(false);
        }
        // The slots unlock by talent as well, so they are refreshed whichever of the cases above
        // applied.
        SetupPotential();
    }

    void AddTalentCost(CostData cost)
    {
        // Gold has one fixed place, so its amount is written over the text there and gets no icon.
        // Every other cost gets an icon of its own.
        if (cost.assetTypeAsEnum == AssetType.GOLD)
        {
            FormationUi.SetText(talentUpPage.costGoldTMP, cost.amount.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (talentUpPage.itemCostTf == null || ScreenTemplates.TryGet(diContainer, itemIconController) is not { } template) return;
        var item = cost.ToItemData();
        var icon = template.Instantiate(diContainer, talentUpPage.itemCostTf).GetComponent<ItemIconController>();
        if (icon == null) return;
        var owned = userItemManager.GetUserItemCount(item);
        // Owning exactly the amount is enough, since the test is strictly less: 10 of 10 shows in
        // the normal colour without a plus, 3 of 10 in the warning colour with one.
        var missing = owned < cost.amount;
        icon.Setup(item, null, () => ShowBlitzpopup(item), 0.8f, 0.8f, true, true);
        if (icon.userItemIconController?.amountText is { } amount)
        {
            amount.Value = owned.ToString(CultureInfo.InvariantCulture) + "/" + cost.amount.ToString(CultureInfo.InvariantCulture);
            amount.Color = missing ? new Color(255, 119, 199) : UiTheme.Colors.Text;
        }
        // The icon may already hold a badge of this name, which is then only switched on or off; a
        // new one is made only when an item is missing and none was found.
        var badge = icon.Node.FindDeep("addBtn");
        if (missing)
        {
            if (badge == null && talentUpPage.addBtnImage != null)
            {
                // The 「+」 sits on the icon's corner, past the scaled icon's own tap: it asks for more of the item itself.
                badge = Themed.Image("addBtn", talentUpPage.addBtnImage, raycast: true).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-12, -12).Size(34, 34).Under(icon.Node).Node;
                Clicks.Bind(badge, () => ShowBlitzpopup(item), this);
            }
            badge?.SetActive(true);
        }
        else badge?.SetActive(false);
        talentUpPage.iconControllers.Add(icon);
    }

    /// <summary>
    /// The list is how the icons made by AddTalentCost are found again, so the nodes are destroyed
    /// first and the entries dropped after. Clearing the list alone would leave the icons standing
    /// in the row.
    /// </summary>
    void ClearCostIcons()
    {
        foreach (var icon in talentUpPage.iconControllers) icon.Node.Destroy();
        talentUpPage.iconControllers.Clear();
    }

    static void WriteStats(List<Text> texts, HeroTalentStatSetting? row)
    {
        // The values stand in the order of HeroStatTypes, and a missing row is written as four
        // zeros. Texts beyond the fourth are left alone.
        int[] values = row == null ? [0, 0, 0, 0] : [row.hp, row.atk, row.phyDef, row.magicDef];
        for (var i = 0; i < Math.Min(texts.Count, 4); i++) texts[i].Value = values[i].ToString(CultureInfo.InvariantCulture);
    }

    public void SetupPotential()
    {
        // Takes the longest of the four lists as the number of slots; ShowPotentialSlot tests each
        // list's own length, so a shorter one does no harm.
        var slots = Math.Max(Math.Max(talentUpPage.addImage.Count, talentUpPage.potentialIcon.Count), Math.Max(talentUpPage.lockImage.Count, talentUpPage.lockLevel.Count));
        // Empties every slot first. The return below and the end of the loop can leave slots
        // unwritten, and those would otherwise keep the previous hero's state.
        for (var i = 0; i < slots; i++) ShowPotentialSlot(i, lockOn: false, icon: null, add: false, lockText: null);
        if (heroSetting == null || !heroPotentialSettingManager.settingDic.TryGetValue(heroSetting.heroType, out var groups)) return;
        var t = Talent;
        var record = HeroUtility.GetHeroPotentialRecord(userHero);
        var i2 = 0;
        foreach (var (unlock, _) in groups)
        {
            if (i2 >= slots) break;
            // The dictionary's key is the talent at which a slot opens. At talent 5, a slot for 7
            // shows the lock with +7, and a slot for 3 shows the chosen potential's icon, or the
            // plus if none is recorded or its setting is not found.
            if (t < unlock) ShowPotentialSlot(i2, true, null, false, "+" + Num(unlock));
            else if (record.TryGetValue(unlock, out var potential) && heroPotentialSettingManager.GetSetting(potential.heroPotentialId ?? "") is { } row)
                ShowPotentialSlot(i2, false, row.icon, false, null);
            else ShowPotentialSlot(i2, false, null, true, null);
            i2++;
        }
    }

    /// <summary>Opens the potentials of the position's hero at the position's talent.</summary>
    public void OnClickPotentialSlot()
    {
        if (Position is not { heroId: { Length: > 0 } heroId } position) return;
        uiManager.ShowPopup<HeroInfoPotentialPopup>(InjectedObjectID.HeroInfoPotentialPopup)?.Setup(heroId, position.positionGrade);
    }

    /// <summary>
    /// Writes all four layers of a slot on each call, so nothing is left from the state before. A
    /// null icon or lock text hides that layer.
    /// </summary>
    void ShowPotentialSlot(int i, bool lockOn, string? icon, bool add, string? lockText)
    {
        if (i < talentUpPage.lockImage.Count) talentUpPage.lockImage[i].SetActive(lockOn);
        if (i < talentUpPage.lockLevel.Count)
        {
            talentUpPage.lockLevel[i].Node.SetActive(lockText != null);
            talentUpPage.lockLevel[i].Value = lockText ?? "";
        }
        if (i < talentUpPage.addImage.Count) talentUpPage.addImage[i].SetActive(add);
        if (i < talentUpPage.potentialIcon.Count)
        {
            var picture = talentUpPage.potentialIcon[i];
            picture.Node.SetActive(icon != null);
            if (icon != null) picture.LoadTex("/Images/Potential/" + icon + ".png");
        }
    }

    public void OnClickTalentUp()
    {
        if (apiBlock || Position?.positionGrade is not { } grade) return;
        var t = grade.heroTalent;
        // The costs and the required level stand in the row of the talent to be reached. Without
        // such a row there is nothing to pay for, so the press ends with a message.
        if (heroTalentUpgradeSettingManager.GetSetting(Num(t + 1)) is not { } row)
        {
            uiManager.ShowAlert(Localization.Get("FormationLevelUpPage_NotEnoughCostAlert"), 2);
            return;
        }
        if (grade.heroLevel < row.requireLevel)
        {
            uiManager.ShowAlert(Localization.Format("FormationLevelUpPage_NotEnoughLevelTalentUpAlert", row.requireLevel), 2);
            return;
        }
        // Stops at the first cost the player cannot meet and opens the popup for that item, so
        // several shortages come up one press at a time. Only when all are met does the press go
        // on to Block.
        foreach (var cost in row.costs ?? [])
        {
            if (userItemManager.CheckEnoughCost(cost)) continue;
            uiManager.ShowPopup<CommonRedirectPopup>(commonRedirectPopup)?.Setup(cost.ToItemData());
            return;
        }
        Block(UserFormationManager.TalentUpEvent);
        // Sends the talent the hero has now, not the one it is to reach, though the row checked
        // above was that of t + 1.
        userFormationManager.FormationTalentUp(new FormationTalentUpQuery { formationGradeId = grade.formationGradeId, talent = t });
    }

    public void ShowBlitzpopup(ItemData requirement) => uiManager.ShowPopup<BlitzPopup>(blitzPopup)?.Setup(requirement);

    // ---------------- replies ----------------

    protected override void Start()
    {
        base.Start();
        _started = true;
        if (SkipSpineEncounter != null) Clicks.Bind(SkipSpineEncounter, OnClickTest, this);
        // The strip needs a position to start from, so it is connected only if Setup has run
        // before Start.
        if (levelPages.heroItemIconScrollBar is { } strip && Position != null)
        {
            strip.Setup(userFormationManager.curUserFormation.Value, Position.positionType);
            strip.scrollBar?.indexChangeSubject.Subscribe(index =>
            {
                // The index leads to a position type and the type to the position that holds it.
                // Where no position is found the page stays with the hero it shows.
                if (!strip.indexMap.TryGetValue(index, out var type)) return;
                var position = userFormationManager.curFormationPostion.Values.FirstOrDefault(p => p?.positionType == type);
                if (position != null) Setup(position);
            }).AddTo(this);
        }
        // The second handler frees the page on an error too. In R3 an error does not end the
        // subscription, so later replies still arrive here.
        userFormationManager.levelup.Subscribe(reply =>
        {
            Unblock();
            // The reply only tells which grade changed. The values shown come from the position
            // found in the manager's store under that id.
            if (Find(reply.formationGradeId) is not { } position || !ForHeroShown(position.heroId)) return;
            curUserData.Value = position;
            OnUpdateLevelUI();
            TalentUpPageUpdateStat();
        }, _ => Unblock(), _ => { }).AddTo(this);
        userFormationManager.talentUp.Subscribe(grade =>
        {
            Unblock();
            if (Find(grade.formationGradeId) is not { } position || !ForHeroShown(position.heroId)) return;
            // Has to come before curUserData is written: up to that point Position is still the
            // old state, and afterwards both sides of the comparison would be the same.
            if (Position != null) uiManager.ShowBattlePowerBar(CompareStats(StatsOf(position), StatsOf(Position)));
            curUserData.Value = position;
            OnUpdateLevelUI();
            TalentUpPageUpdateStat();
        }, _ => Unblock(), _ => { }).AddTo(this);
        // Owned amounts appear in both tabs, in the experience icons with their preview and in the
        // talent costs, so both are refreshed for any item update.
        userItemManager.onUserItemUpdataList.Subscribe(updated =>
        {
            OnUpdateLevelItem(updated);
            TalentUpPageUpdateStat();
        }).AddTo(this);
        userHeroManager.userHeroUpdateSubject.Subscribe(OnHeroUpdate, _ => Unblock(), _ => { }).AddTo(this);
    }

    /// <summary>
    /// The values can include null, which p? lets pass without a match. With no position under this
    /// id the result is null, and the reply handlers then change nothing on show.
    /// </summary>
    UserFormationPosition? Find(int gradeId) => userFormationManager.curFormationPostion.Values.FirstOrDefault(p => p?.formationGradeId == gradeId);

    /// <summary>
    /// Whether a level-up, talent or promotion reply is for the hero shown. One for a hero since left on the strip frees the
    /// page and no more: that hero's record is the store's, and taking it would show its level, talent or promotion over the
    /// hero shown and send the next press for it.
    /// </summary>
    bool ForHeroShown(string? heroId) => heroId is { Length: > 0 } && heroId == Position?.heroId;

    public void OnLevelUpEffect(FormationLevelUpResponse reply)
    {
        if (!_started || Position?.heroId is not { } heroId || !ForHeroShown(Find(reply.formationGradeId)?.heroId)) return;
        // The later stats come from the level and talent in the reply itself, so they do not
        // depend on whether the store has been updated yet. The earlier ones come from the copy
        // made at the press, or from an empty set if no press was made on this page.
        var gain = CompareStats(StatsOf(heroId, reply.heroLevel, reply.heroTalent), oldUserGradeData == null ? [] : StatsOf(oldUserGradeData, heroId));
        if (ScreenTemplates.TryGet(diContainer, levelUpEffectTemplate) is { } template)
            template.Instantiate(diContainer, Node).GetComponent<FormationLevelUpEffect>()?.Setup(gain);
        levelPages.levelUpExpBarEffect?.SetActive(true);
        levelPages.levelUpPetEffect?.SetActive(true);
        if (levelPages.levelUpPetEffect is { } pet)
        {
            // The run before faded the glow to 0, so it has to be made opaque again or it would
            // stay unseen from the second level-up on.
            UiFx.SetFadeAlpha(pet, 1);
            pet.GetOrAddComponent<FadeGroup>().FadeTo(0, 0.6f).OnComplete(() => pet.SetActive(false));
        }
        if (levelPages.levelUpExpBarEffectImage is { } flash)
        {
            flash.SetActive(true);
            var group = flash.GetOrAddComponent<FadeGroup>();
            // The label starts clear at height 10, fades in within 0.18 seconds and rises to 40 in
            // 0.55. The end of the rise hides it together with the bar's glow, so both last as
            // long as the longer tween.
            group.Alpha = 0;
            group.FadeTo(1, 0.18f);
            flash.LocalPosition = new System.Numerics.Vector2(0, 10);
            flash.MoveLocalY(40, 0.55f).OnComplete(() =>
            {
                flash.SetActive(false);
                levelPages.levelUpExpBarEffect?.SetActive(false);
            });
        }
    }

    // ---------------- the hero picture full size ----------------

    // Where the figure's holder and the way back stand in the card while the figure is shown full size.
    (Node parent, int index, System.Numerics.Vector2 at)? _holderHome, _skipHome;

    /// <summary>
    /// The recorded home is itself the sign that the figure is zoomed, so OnClickTest clears it
    /// even where the node can no longer be moved back.
    /// </summary>
    public bool Zoomed => _holderHome != null;

    public void OnClickZoomButton(bool hideAll)
    {
        // A second zoom must not get through: it would record the host page as the holder's home,
        // and the way back into the card would be lost.
        if (heroBgSpine == null || heroBgSpineParent == null || Zoomed) return;
        if (hideAll && heroTabBarPage != null && heroBgSpineParent.Parent is { } parent)
        {
            // Taken before SetParent, which changes the parent and the place among its children
            // that are being recorded.
            _holderHome = (parent, heroBgSpineParent.SiblingIndex, heroBgSpineParent.AnchoredPosition);
            heroBgSpineParent.SetParent(heroTabBarPage.Node);
            heroBgSpineParent.LocalPosition = System.Numerics.Vector2.Zero;
            // The figure's scale depends on the holder's height, which can differ under the new
            // parent, so it is worked out again.
            FitFigure();
            heroSpineBg?.SetActive(true);
            // The backdrop hides the page and takes its taps; the way back stands over the figure.
            if (heroSpineBg?.GetComponent<Graphic>() is { } backdrop) backdrop.RaycastTarget = true;
            if (SkipSpineEncounter?.Parent is { } skipParent)
            {
                _skipHome = (skipParent, SkipSpineEncounter.SiblingIndex, SkipSpineEncounter.AnchoredPosition);
                SkipSpineEncounter.SetParent(heroBgSpineParent);
            }
        }
        SkipSpineEncounter?.SetActive(true);
    }

    /// <summary>Brings the figure back into the card, where it stood before the zoom.</summary>
    public void OnClickTest()
    {
        // Also runs on every Setup without a zoom. Both homes are then null, so only the flags are
        // reset and the figure is fitted once more.
        SkipSpineEncounter?.SetActive(false);
        heroSpineBg?.SetActive(false);
        if (heroSpineBg?.GetComponent<Graphic>() is { } backdrop) backdrop.RaycastTarget = false;
        if (_skipHome is { } skip && SkipSpineEncounter is { IsDestroyed: false } && !skip.parent.IsDestroyed)
        {
            // The old index puts the button back into the same drawing order among the card's
            // children. The position follows the move because it is measured from the parent.
            SkipSpineEncounter.SetParent(skip.parent, skip.index);
            SkipSpineEncounter.AnchoredPosition = skip.at;
        }
        _skipHome = null;
        if (_holderHome is { } home && heroBgSpineParent is { IsDestroyed: false } && !home.parent.IsDestroyed)
        {
            heroBgSpineParent.SetParent(home.parent, home.index);
            heroBgSpineParent.AnchoredPosition = home.at;
        }
        _holderHome = null;
        FitFigure();
    }

    // ---------------- bubbles ----------------

    public void OnFormationUpGradeSuccessBubble() => uiManager.ShowPopup<PopupContainer>(formationUpGradeSuccessBubble);

    public void OnFormationUpGradeTalentActiveBubble() => uiManager.ShowPopup<PopupContainer>(formationUpGradeTalentActiveBubble);

    /// <summary>
    /// The first call shows the talent bubble and clears testFirstTime, so the calls after it show
    /// the success bubble.
    /// </summary>
    public void OnTestUpGrade()
    {
        if (testFirstTime)
        {
            testFirstTime = false;
            OnFormationUpGradeTalentActiveBubble();
        }
        else OnFormationUpGradeSuccessBubble();
    }

    public void OnUpgradeEnd()
    {
        newbieTutorialManager.Next();
        OnHomeBtnClick();
    }

    // ---------------- tutorial ----------------

    public void Tutor(TutorNewbieStep step) => StartRoutine(OpenTutorPopup(step));

    public IEnumerator OpenTutorPopup(TutorNewbieStep step)
    {
        // Goes on one frame later, so whatever the caller still sets up after starting the routine
        // is in place when the target nodes are read below.
        yield return null;
        if (step == TutorNewbieStep.Player_Enter_Upgrade) yield return new WaitForSeconds(0.5f);
        // Pairs the node the tutorial points at with what a press on it does. A pair has to name
        // the same handler the button is bound to, or the step would act differently from a normal
        // press.
        var (target, action) = step switch
        {
            TutorNewbieStep.Msg_Hero_Level_Up_Press => (levelUpButton, (Action?)OnClickLevelUpPage),
            TutorNewbieStep.Msg_Hero_Formation_Level_Up_Press => (formationLevelUpButon, OnClickFiveLevelUp),
            TutorNewbieStep.Msg_Hero_Formation_Level_Up_further_msg => ((Node?)null, (Action?)null),
            TutorNewbieStep.Player_Enter_Upgrade => (upgradeTabButton, TutorialUpgradeTab),
            TutorNewbieStep.Msg_Formation_Upgrade_Press => (upgradeButton, OnClickTalentUp),
            TutorNewbieStep.Msg_Formation_Upgrade_Exit => (upgradeHomeButton, OnHomeBtnClick),
            _ => ((Node?)null, (Action?)null),
        };
        // Steps outside 29 to 34 end here without a call. A step in that range without a pair of
        // its own is still passed on, with no target and no action.
        if ((int)step is >= 29 and <= 34) newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, target, action);
    }

    protected override void OnDestroy()
    {
        // The wait, the tutorial steps and a running picture load would otherwise call back into a
        // destroyed page. They are held in fields and not bound with AddTo, so they have to be
        // ended here.
        _hold?.Dispose();
        _tutorial.Dispose();
        _picture.Dispose();
        curUserData.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// The setting tables are looked up by text, and the invariant culture gives a number the same
    /// key on every device, whatever its language settings.
    /// </summary>
    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

}
