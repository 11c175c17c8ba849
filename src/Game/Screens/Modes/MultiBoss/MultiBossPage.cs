/*
 * Draws one boss stage at a time and keeps it in step with the player's profile, team and unlocks.
 * Setup builds the tabs, subscribes to MultiBossManager's streams and selects the first tab; a
 * selection ends in OnClickBossSelectMenuTab, which redraws the figure, rewards and button groups.
 * The chosen stage is held in currIndex, counted from 1, and copied to the manager, where the
 * handbook popup reads it. A team record opens the lobby page, and newly unlocked battles start
 * the unlock animation. The button handlers open further pages and popups.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Records;
using Game.Net;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Home.Items;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Modes.MultiBoss;

/// <summary>
/// The multi-player boss: one tab per boss stage with its figure, rewards and lock; an unlocked stage offers the team
/// buttons, a locked one the solo unlock. While it lives it opens the lobby whenever the player's team record is set.
/// </summary>
public sealed partial class MultiBossPage : PageContainer, IRedirectSetup
{
    /// <summary>The stamina potion: it refills the player's stamina, which the unlock battles spend.</summary>
    public const string StaminaItem = "1004001";
    /// <summary>
    /// LockedGrey is 0.6 per colour channel. BossScale caps the figure's scale and BossHeight its
    /// drawn height; the two limits meet at a figure 800 high, since 520 / 800 = 0.65.
    /// </summary>
    public const float LockedGrey = 153f / 255f, BossScale = 0.65f, BossHeight = 520;

    readonly IServiceProvider diContainer;
    readonly MultiBossManager multiBossManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserItemManager userItemManager;
    readonly IHeroSpines heroSpines;
    readonly ScreenOpener screens;
    /// <summary>
    /// When this is null no bundle counts as present, so FigureId returns a stage's own plain id
    /// rather than the fallback.
    /// </summary>
    readonly Game.Core.Resources.ResourceManager? resources;

    public UiTemplate? bossSelectMenuCellPrefab, itemIconController, commonDescriptionPopup;
    public SelectMenu? bossSelectMenu;
    public Node? bossSpineHolder, bossLockGroup, lockHolder, teamButtonGroup, soloButtonGroup, bossRewardRow;
    public SkeletonGraphic? lockSpine;
    public Text? bossName;
    public CurrencyNavbar? currencyNavbar;
    public UiTemplate? countDownBubbleTemplate;
    public CommonCountDownBubble? countDownBubble;

    public Node? bossSpineObj;
    /// <summary>
    /// The lobby opened for the current team; OnTeam checks it so that further updates of the team
    /// open no second one.
    /// </summary>
    public Node? _lobbyPage;
    public MultiBossUserProfile? _profile;
    /// <summary>
    /// Stage number counted from 1, one more than the id of the tab's cell; 0 until the first tab
    /// is chosen.
    /// </summary>
    public int currIndex;
    bool _subscribed;
    IDisposable? _bossLoad;
    /// <summary>Set while the unlock animation plays.</summary>
    public bool unlockPlaying;

    public MultiBossPage(UIManager uiManager, IServiceProvider diContainer, MultiBossManager multiBossManager, GameAccountManager gameAccountManager,
        UserItemManager userItemManager, IHeroSpines heroSpines, Game.Core.Resources.ResourceManager? resources = null) : base(uiManager)
    {
        this.resources = resources;
        this.diContainer = diContainer;
        this.multiBossManager = multiBossManager;
        this.gameAccountManager = gameAccountManager;
        this.userItemManager = userItemManager;
        this.heroSpines = heroSpines;
        screens = new ScreenOpener(diContainer, uiManager);
        pageSignature = PageSignature.MultiBossPage;
    }

    protected override void Start()
    {
        base.Start();
        currencyNavbar?.AddDisplayCurrency((int)AssetType.BP, "", 0, OpenStaminaItem, true, ShowStaminaBubble, false);
    }

    /// <summary>The item-use popup of an item, with an empty record of it when the player has none.</summary>
    internal static void OpenItemUse(ScreenOpener screens, UserItemManager items, GameAccountManager account, string itemId) =>
        screens.OpenPopup(InjectedObjectID.ItemUsePopup, n => n.GetComponent<ItemUsePopup>()?.Setup(items.GetUserItemById(itemId)
            ?? new UserItem { userId = account.currentUser?.userId, itemId = itemId, amount = 0 }));

    // The bar counts the boss battles' stamina: its plus offers the item that refills it (the lobby's energy item), not
    // the stamina potion, which refills the other stamina, the one the stage map and the unlock battles spend.
    void OpenStaminaItem() => OpenItemUse(screens, userItemManager, gameAccountManager, MultiBossLobbyPage.EnergyItem);

    /// <summary>
    /// The bubble is made on first use and reused after that; with neither a bubble nor a template
    /// the call does nothing. Before a profile has arrived it shows 0 stamina, with the present
    /// time as the last regeneration.
    /// </summary>
    void ShowStaminaBubble(Node icon)
    {
        if (countDownBubble == null && countDownBubbleTemplate != null)
            countDownBubble = countDownBubbleTemplate.Instantiate(diContainer, Node).GetComponent<CommonCountDownBubble>();
        if (countDownBubble == null) return;
        var setting = multiBossManager.multiBossSetting.Value;
        countDownBubble.Show(icon, new Vector3(130, -70, 0));
        // Both callbacks request the profile again; a profile that comes in reaches OnProfile,
        // which updates the bubble while it is visible.
        countDownBubble.SetupTimer(Localization.Get("MultiBoss_Stamina_NextRegen"), Localization.Get("MultiBoss_Stamina_FullyRegen"), _profile?.stamina ?? 0,
            setting?.maxAutoRegen ?? 0, _profile?.StaminaLastRegenAt ?? DateTime.UtcNow, setting?.regenPeriod ?? 0, multiBossManager.EmitGetProfile,
            multiBossManager.EmitGetProfile);
    }

    public void Setup()
    {
        if (bossSelectMenu != null && bossSelectMenu.cells.Count == 0 && bossSelectMenuCellPrefab != null)
        {
            var stages = multiBossManager.GetStageSettingList();
            for (int i = 0; i < stages.Count; i++)
            {
                var node = bossSelectMenuCellPrefab.Instantiate(diContainer, bossSelectMenu.Node);
                var cell = node.GetComponent<SelectMenuCell>();
                if (cell == null) continue;
                bossSelectMenu.cells.Add(cell);
                cell.selectMenu = bossSelectMenu;
                // The id is the position in the stage list, from 0: the third tab has id 2 and
                // stands for stage 3. A node without a cell is skipped but still uses up its
                // number, so later tabs keep matching their stages.
                cell.SetId(i);
                // A locked stage is shown too (its solo unlock is there), so its tab is drawn as the one chosen.
                cell.canSelectWhileLocked = true;
                // The name on both faces of the tab: the selected one showed none.
                cell.SetName(MultiBossRules.BossName(stages[i].bossId));
                if (node.GetComponent<MultiBossTabButton>() is { } tab && tab.diffcultyLabel != null)
                    tab.diffcultyLabel.Value = Localization.Format("MultiBossPage_difficulty_" + stages[i].difficulty);
            }
        }
        // The flag keeps a repeated Setup from handling each profile and tab choice twice. The
        // menu handler has to be attached before the selection below, which could otherwise go
        // unheard.
        if (!_subscribed)
        {
            _subscribed = true;
            multiBossManager.multiBossSetting.Subscribe(_ => { }).AddTo(this);
            multiBossManager.multiBossUserProfile.Subscribe(OnProfile).AddTo(this);
            bossSelectMenu?.selectingCell.Subscribe(cell => OnClickBossSelectMenuTab(cell.id)).AddTo(this);
        }
        // Choosing the first cell draws the page through the subscription above; without cells the
        // first stage is drawn directly.
        if (bossSelectMenu?.cells.FirstOrDefault() is { } first) bossSelectMenu.selectingCell.OnNext(first);
        else OnClickBossSelectMenuTab(0);
        multiBossManager.currTeamRedisRecord.Subscribe(OnTeam).AddTo(this);
        // Attached after the first choice of tab, because the handler asks about currIndex, which
        // is 0 until then.
        multiBossManager.unlockedStageBattleIds.Subscribe(OnUnlockedBattles).AddTo(this);
    }

    void OnProfile(MultiBossUserProfile? profile)
    {
        _profile = profile;
        // A hidden bubble is left alone, as ShowStaminaBubble gives it the latest values when it
        // next opens. The tab locks are recomputed for a null profile too.
        if (profile != null && countDownBubble is { Node.ActiveSelf: true } bubble && profile.StaminaLastRegenAt is { } at) bubble.UpdateTimer(profile.stamina, at);
        UpdateBossSelectMenuTab();
    }

    void OnTeam(MultiBossTeamRedisRecord? team)
    {
        if (team == null)
        {
            // Forgetting the page lets the next team open a new lobby, even if the old node still
            // exists.
            _lobbyPage = null;
            return;
        }
        if (_lobbyPage is { IsDestroyed: false }) return;
        _lobbyPage = screens.OpenPage(InjectedObjectID.MultiBossLobbyPage, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));
    }

    /// <summary>
    /// Plays the animation when the list is not empty and the manager reports the stage on show as
    /// unlocked. A run in progress blocks another, which would add a second blocker and restart the
    /// lock.
    /// </summary>
    void OnUnlockedBattles(List<string> ids)
    {
        if (ids.Count == 0 || unlockPlaying || !multiBossManager.CheckStageUnlock(currIndex)) return;
        StartRoutine(PlayUnlockAnimation());
    }

    public MultiBossStageSetting? Stage(int number) => multiBossManager.GetStageSetting(MultiBossRules.StageId(number), number);

    /// <summary>
    /// A number with no stage row is passed to the rule as a null stage with 0 unlock battles.
    /// </summary>
    public bool CheckStageLocked(int stageNumber)
    {
        var stage = Stage(stageNumber);
        return MultiBossRules.IsStageLocked(_profile, stage, stage == null ? 0 : multiBossManager.GetUnlockStageSettingList(stage.stageId).Count);
    }

    /// <summary>
    /// Changes the tabs alone: the figure and the button groups follow a tab choice or the unlock
    /// animation. Cell ids count from 0, hence the + 1.
    /// </summary>
    public void UpdateBossSelectMenuTab()
    {
        foreach (var cell in bossSelectMenu?.cells ?? []) cell.SetLocked(CheckStageLocked(cell.id + 1), true);
    }

    /// <summary>
    /// Takes the tab's index from 0 and redraws what belongs to its stage. Without a stage row the
    /// old figure and rewards are still removed, and nothing takes their place.
    /// </summary>
    public void OnClickBossSelectMenuTab(int index)
    {
        currIndex = index + 1;
        multiBossManager.currBossIndex = currIndex;
        var isLock = CheckStageLocked(currIndex);
        var stage = Stage(currIndex);
        // The pending load is cancelled before the old figure goes; otherwise a slow load for the
        // previous tab could still add its figure beside the new one.
        _bossLoad?.Dispose();
        if (bossSpineObj is { IsDestroyed: false }) bossSpineObj.Destroy();
        bossSpineObj = null;
        if (stage != null && bossSpineHolder != null)
        {
            // The boss's own figure, the stand-in hero's where its bundle is missing, a generated one where both are.
            var id = FigureId(stage.bossId, FallbackBoss, path => resources?.IsExistEx(Game.Core.Resources.ResourceManager.FullPath(path)) == true,
                h => HeroUtility.GetHeroBGSpinePath(h, 1, "0"));
            Logger.Debug("[OnClickBossSelectMenuTab] " + HeroUtility.GetHeroBGSpinePath(id, 1, "0"));
            _bossLoad = heroSpines.LoadBackground(id, 1, "0").Take(1).Subscribe(node =>
            {
                node.SetParent(bossSpineHolder);
                node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
                node.AnchoredPosition = Vector2.Zero;
                // The figure fits the stage: a generated background figure is far taller than a boss bundle's.
                var scale = MathF.Min(BossScale, BossHeight / MathF.Max(1, node.SizeDelta.Y));
                // A figure 1040 high gets 520 / 1040 = 0.5, and one 600 high stays at 0.65. The
                // floor of 1 keeps a height of 0 out of the division.
                node.LocalScale = new Vector2(scale, scale);
                bossSpineObj = node;
                foreach (var g in node.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true))
                {
                    g.RaycastTarget = false;
                    // isLock is the state at the moment of the tab choice; PlayUnlockAnimation
                    // later blends the grey to white.
                    g.Color = isLock ? Color.FromFloats(LockedGrey, LockedGrey, LockedGrey, 1f) : Color.White;
                }
            }).AddTo(this);
        }
        bossLockGroup?.SetActive(isLock);
        soloButtonGroup?.SetActive(isLock);
        teamButtonGroup?.SetActive(!isLock);
        if (bossName != null) bossName.Value = MultiBossRules.BossName(stage?.bossId);
        if (bossRewardRow != null)
        {
            foreach (var child in bossRewardRow.Children.ToArray()) child.Destroy();
            if (itemIconController != null)
                foreach (var reward in (stage?.normalRewards ?? []).Where(r => r != null))
                    itemIconController.Instantiate(diContainer, bossRewardRow).GetComponent<ItemIconController>()?.Setup(new ItemData(reward), null, null, 0.8f, 0.8f, true, true);
        }
    }

    public const string FallbackBoss = "1101";

    /// <summary>
    /// The figure to show for <paramref name="id"/>: its own bundle's, else the stand-in's bundle, else (neither there) the
    /// generated figure of the id itself. An id that is not a plain name never reaches a path.
    /// </summary>
    public static string FigureId(string? id, string fallback, Func<string, bool> exists, Func<string, string> pathOf)
    {
        var own = Engine.Storage.SafePath.IsPlainName(id) ? id! : fallback;
        if (pathOf(own) is { Length: > 0 } p && exists(p)) return own;
        // With a bundle for 2001 the result is 2001; with one only for the fallback 1101 it is
        // 1101; with neither it is 2001 again. An empty path counts as a missing bundle.
        return pathOf(fallback) is { Length: > 0 } f && exists(f) ? fallback : own;
    }

    /// <summary>
    /// Runs over many frames: the lock animation, one second of fading, then the switch from the
    /// solo to the team buttons. The blocker added at the start is taken away at the end, and
    /// unlockPlaying spans the whole run.
    /// </summary>
    IEnumerator PlayUnlockAnimation()
    {
        unlockPlaying = true;
        uiManager.AddAlphaBlocker();
        yield return null;
        while (uiManager.pageInSpine is { Node.ActiveInHierarchy: true }) yield return null;
        var duration = 0f;
        if (lockSpine != null)
        {
            lockSpine.SetAnimation(0, "animation", false);
            duration = lockSpine.Data.GetDuration("animation");
        }
        yield return new WaitForSeconds(duration);
        var group = bossLockGroup?.GetOrAddComponent<FadeGroup>();
        group?.FadeTo(0, 1f);
        foreach (var g in bossSpineObj?.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true) ?? []) g.ColorTo(Color.White, 1f);
        yield return new WaitForSeconds(1f);
        lockSpine?.Player.SetEmptyAnimation(0, 0);
        // The lock group is made opaque again before it is hidden, so that a locked tab chosen
        // later shows its lock in full.
        if (group != null) group.Alpha = 1;
        bossLockGroup?.SetActive(false);
        soloButtonGroup?.SetActive(false);
        teamButtonGroup?.SetActive(true);
        uiManager.lessAlphaBlocker();
        unlockPlaying = false;
    }

    // ---------------- buttons ----------------

    public void OnClickHelpButton()
    {
        if (commonDescriptionPopup == null) return;
        uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .SetText(Localization.Get("MultiBossHowToPlay"));
    }

    public void OnClickJoinTeamButton() => screens.OpenPopup(InjectedObjectID.MultiBossJoinTeamPopup, SetupCall);
    public void OnClickCreateTeamButton() => screens.OpenPopup(InjectedObjectID.MultiBossDifficultySelectPopup, SetupCall);
    public void OnClickEditTeamButton() => screens.OpenPage(InjectedObjectID.FormationTeamEditPage, n => ScreenSetup.Call<Game.Screens.Formation.Widgets.IFormationTeamEditPage>(n, p => p.Setup(true)));
    public void OnClickTodayHarvestButton() => screens.OpenPopup(InjectedObjectID.MultiBossTodayHarvestPopup, SetupCall);
    public void OnClickHandBookButton() => screens.OpenPopup(InjectedObjectID.MultiBossHandBookPopup, SetupCall);
    public void OnClickSoloUnlockButton() =>
        screens.OpenPage(InjectedObjectID.MultiBossUnlockPage, n => n.GetComponent<MultiBossUnlockPage>()?.Setup(currIndex));

    /// <summary>
    /// Handed to OpenPopup as the setup step, here and in MultiBossJoinTeamPopup; going through
    /// IRedirectSetup, the caller need not know the popup's class.
    /// </summary>
    internal static void SetupCall(Node node) => ScreenSetup.Call<IRedirectSetup>(node, p => p.Setup());

    protected override void OnDestroy()
    {
        // Cancels a figure still loading, so that it is not added to a page that is going away.
        _bossLoad?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>The label parts of one boss tab.</summary>
public sealed class MultiBossTabButton : Component
{
    public Image? banner;
    public Text? diffcultyLabel, nameLabel;
}
