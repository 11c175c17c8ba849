/*
 * Shows popups for received rewards, for how to obtain an item and for choosing among toggles.
 * CommonRewardPopup does the most: Setup builds a slot per item, then hands icon animation, sizing
 * and a level-up check to routines, which wait in a list while the popup is inactive and start in
 * OnEnable. The level-up check runs again on each profile update until it has found a level-up,
 * guarded by the levelUp flag. CommonRedirectPopup only fills texts and an icon, while
 * CommonSelectionPopup keeps a list of chosen keys in step with its toggles and passes it to the
 * confirm callback.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Ui.Common;

/// <summary>
/// What the player just received: one slot per element, icons popping in one after another; when the
/// rewards hold player experience that crossed a level, it also opens the level-up popup, once.
/// </summary>
public partial class CommonRewardPopup : PopupContainer
{
    /// <summary>
    /// The panel is as high as its slots plus Margin, up to MaxHeight: slots of 250 give 350, and
    /// slots of 450 would give 550 and are held at 500.
    /// </summary>
    public const float MaxHeight = 500, Margin = 100;

    readonly ItemIconUtility itemIconUtility;
    readonly IconAnimationManager iconAnimationManager;
    readonly IUserAccount gameAccountManager;
    readonly UserLevelSettingManager userLevelSettingManager;
    public UiTemplate? extensionSlot, levelUpPopup;
    /// <summary>
    /// Set once a level-up is found and not reset by Setup, so one popup instance announces at most
    /// one level-up.
    /// </summary>
    public bool levelUp;
    public Text? titleText;
    public Node? popup, RewardSlot, borderLine;
    public Node[] layoutGroup = [];
    /// <summary>
    /// Filled by the icon animation manager while Setup creates the icons, and cleared at the start
    /// of each Setup so that earlier entries are not animated again.
    /// </summary>
    public readonly Dictionary<string, int> animItemDic = new();
    public readonly List<Observable<Unit>> animItemList = new();
    IDisposable? _profileUpdates;

    public CommonRewardPopup(IServiceProvider diContainer, ItemIconUtility itemIconUtility, IconAnimationManager iconAnimationManager,
        IUserAccount gameAccountManager, UserLevelSettingManager userLevelSettingManager) : base(diContainer)
    {
        this.itemIconUtility = itemIconUtility;
        this.iconAnimationManager = iconAnimationManager;
        this.gameAccountManager = gameAccountManager;
        this.userLevelSettingManager = userLevelSettingManager;
    }

    public void Setup(List<RewardData> rewards) => Setup(rewards.Select(r => new ItemData(r)).ToList(), "");

    public void Setup(ItemData item) => Setup([item], "");

    public void Setup(List<ItemData> items, string title)
    {
        if (titleText != null) titleText.Value = string.IsNullOrEmpty(title) ? Localization.Get("commonpopup_reward") : title;
        animItemDic.Clear();
        animItemList.Clear();
        // A failed lookup leaves this null, so the next Setup tries again.
        extensionSlot ??= TemplateOrNull(InjectedObjectID.ExtensionSlot);
        foreach (var item in items)
        {
            // Without a slot template or a parent no slot is made, but the routines below still
            // run, so a level-up is still announced.
            if (extensionSlot == null || RewardSlot == null) break;
            var slot = extensionSlot.Instantiate(_diContainer, RewardSlot).GetComponentInChildren<ExtensionSlot>(includeInactive: true);
            if (slot == null) continue;
            slot.SetName(item);
            if (item.asset_type == AssetType.HERO) slot.SetAmount(item.amount);
            var icon = itemIconUtility.CreateIconObject(item, slot.objectLoader ?? slot.Node, 0.8f, 0.8f, null, true);
            iconAnimationManager.DoSetupIcon(icon, this, animItemList, animItemDic);
        }
        // Started after the loop, when the animation list holds the entries of all the created
        // icons.
        Run(iconAnimationManager.ProcessItemAnimation(this, animItemList));
        Run(Layout());
        Run(CheckLevelUp(items));
        // The profile may change only after the popup is set up, so each update repeats the check
        // with the same items. The earlier subscription is dropped first; otherwise a second Setup
        // would leave the old items being checked too.
        _profileUpdates?.Dispose();
        _profileUpdates = gameAccountManager.OnUserProfileUpdated.Subscribe(_ => Run(CheckLevelUp(items))).AddTo(this);
    }

    /// <summary>
    /// Starts the routine at once on an active popup, or parks it until OnEnable. Setup can
    /// therefore be called before the popup is shown.
    /// </summary>
    void Run(IEnumerator routine)
    {
        if (IsActiveAndEnabled) StartRoutine(routine);
        else _pending.Add(routine);
    }

    readonly List<IEnumerator> _pending = new();

    protected override void OnEnable()
    {
        foreach (var routine in _pending) StartRoutine(routine);
        // Cleared so that hiding and showing the popup again does not start the same routines
        // twice.
        _pending.Clear();
    }

    IEnumerator Layout()
    {
        // Waits a frame before rebuilding the groups. The rebuild comes before the height is read,
        // since the panel is sized from RewardSlot's resulting size.
        yield return null;
        foreach (var group in layoutGroup) LayoutRebuilder.ForceRebuild(group);
        if (popup != null && RewardSlot != null)
            popup.Size = popup.Size with { Y = Math.Min(RewardSlot.Size.Y + Margin, MaxHeight) };
    }

    /// <summary>
    /// Opens the level-up popup when the experience of the rewards crossed into the current level. The
    /// old level is where the experience before the rewards lay, so several levels at once show right.
    /// </summary>
    public IEnumerator CheckLevelUp(List<ItemData> items)
    {
        if (levelUp) yield break;
        var profile = gameAccountManager.currentUserProfile;
        if (profile == null || userLevelSettingManager.GetSetting((profile.level + 1).ToString(CultureInfo.InvariantCulture)) == null) yield break;
        yield return null;
        // Checked again after the frame's wait: the check from Setup and one from a profile update
        // can both be waiting here, and the first to go on may have found the level-up. The
        // profile is read again for the same reason, as it may have been replaced meanwhile.
        if (levelUp) yield break;
        profile = gameAccountManager.currentUserProfile;
        if (profile == null) yield break;
        long sum = items.Where(i => i.asset_type == AssetType.USER_EXP).Sum(i => i.amount);
        if (sum <= 0) yield break;
        int level = profile.level;
        // Works backwards from the current total. With 1050 experience now and 100 from the
        // rewards, 950 was held before; if the current level's totalExp is 1000, the rewards
        // crossed it. Had 1000 or more been held before, the level was already reached and nothing
        // opens.
        long before = profile.exp - sum;
        var row = Row(level);
        if (row == null || before >= row.totalExp) yield break;
        int oldLevel = level, oldAp = profile.ap;
        // Steps down one level for each threshold the old experience lay below, taking back that
        // level's stamina. At level 5 with totalExp 1000 for level 5 and 900 for level 4, an old
        // total of 950 stops at 4, while 850 goes on to 3. Level 1 or a missing row ends the walk.
        while (oldLevel > 1 && Row(oldLevel) is { } r && before < r.totalExp)
        {
            oldAp -= r.levelUpStamina;
            oldLevel--;
        }
        // Set before the template lookup, so a missing template ends the matter and later profile
        // updates do not search again.
        levelUp = true;
        levelUpPopup ??= TemplateOrNull(InjectedObjectID.LevelUpPopup);
        if (levelUpPopup == null) yield break;
        uiManager.ShowPopup<LevelUpPopup>(levelUpPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .SetData(oldLevel, oldAp, level, profile.ap);
    }

    UserLevelSetting? Row(int level) => userLevelSettingManager.GetSetting(level.ToString(CultureInfo.InvariantCulture));

    /// <summary>Closes the popup by itself after <paramref name="sec"/> seconds; taps outside the panel no longer close it.</summary>
    public IEnumerator AutoCloseBySecond(float sec)
    {
        borderLine?.SetActive(false);
        closeOnBlack = false;
        isFullPagebuttonActive = false;
        yield return new WaitForSeconds(sec);
        // The full-page callback runs as it would for a tap, before the popup closes, so whoever
        // waits on that tap also continues after an automatic close.
        onFullPageBtnClicked?.Invoke();
        OnClose();
    }

    /// <summary>
    /// Turns the listed lookup failures into null, so a missing template costs only the part that
    /// needs it. Other exceptions still reach the caller.
    /// </summary>
    UiTemplate? TemplateOrNull(string id)
    {
        try { return _diContainer.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException) { return null; }
    }
}

/// <summary>How to obtain one item: its icon, name, description and the amount the user holds.</summary>
public partial class CommonRedirectPopup(IServiceProvider diContainer, IUserItemCounts userItemManager) : PopupContainer(diContainer)
{
    public UiTemplate? commonRedirectSourceCell;
    public ItemIconController? itemIconController;
    public Component? monsterGodIconController;
    public Text? itemName, itemDesc, itemAmount;
    public Lists.UIScrollModule? uIScrollModule;

    public void Setup(ItemData item)
    {
        if (itemIconController != null)
        {
            itemIconController.Node.SetActive(true);
            itemIconController.Setup(item, null, null, 1, 1, true, true);
            // Blanks the amount on the icon itself; the count the user holds goes to itemAmount
            // below.
            if (itemIconController.userItemIconController?.amountText is { } amount) amount.Value = "";
        }
        if (itemName != null) itemName.Value = item.ShownName();
        // The description is a localization key and is looked up here, while ShownName is
        // displayed as returned.
        if (itemDesc != null) itemDesc.Value = Localization.Get(item.GetDescription());
        if (itemAmount != null)
            itemAmount.Value = userItemManager.GetUserItemCount(item).ToString(CultureInfo.InvariantCulture);
    }

    public void Setup(string monsterId) { }

    /// <summary>
    /// Writes the given texts as they are, without localization or an item count, and leaves the
    /// icon untouched.
    /// </summary>
    public void SetupTemp(string itemName, string itemDesc, string itemAmount)
    {
        if (this.itemName != null) this.itemName.Value = itemName;
        if (this.itemDesc != null) this.itemDesc.Value = itemDesc;
        if (this.itemAmount != null) this.itemAmount.Value = itemAmount;
    }
}

/// <summary>An obtain-source bar of the redirect popup's template; it has no behaviour.</summary>
public class CommonRedirectSourceBar : Component
{
    public Image? icon;
    public Text? title, desc;
    public Component? goBtn;
}

/// <summary>A confirm popup with a list of toggles; confirming passes the keys of the toggles that are on.</summary>
public partial class CommonSelectionPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? checkboxPrefab, selectionItemPrefab;
    public Node? toggleGroup, normalGroup, itemGroup;
    public Text? titleText, contentText, tipsText;
    public Node? popupTransform, cancelBtn;
    public readonly ReactiveProperty<int> itemUsageAmount = new();
    public Action<List<string>>? onConfirmCallback;
    public Action? onCancelCallback;
    public bool closeSelfAfterConfirm = true;
    /// <summary>
    /// Keys of the toggles that are on, in the order they were switched on: A on, B on, A off
    /// leaves only B. The confirm callback receives this very list, so a receiver that keeps it
    /// must copy it before the next Setup with toggles clears it.
    /// </summary>
    public readonly List<string> selectedList = new();

    public void Setup(string title, string context, string tips, Action<List<string>>? onConfirm, Action? onCancel = null,
        bool closeSelfAfterConfirm = true, bool showCancelBtn = true)
    {
        Node.SetActive(true);
        if (titleText != null) titleText.Value = title;
        if (contentText != null) contentText.Value = context;
        if (tipsText != null) tipsText.Value = tips;
        onConfirmCallback = onConfirm;
        onCancelCallback = onCancel;
        this.closeSelfAfterConfirm = closeSelfAfterConfirm;
        cancelBtn?.SetActive(showCancelBtn);
        normalGroup?.SetActive(true);
        itemGroup?.SetActive(false);
        popupTransform?.SetActive(true);
    }

    public void Setup(string title, string context, string tips, Dictionary<string, string> SelectionDict, bool isMultiSelect,
        Action<List<string>>? onConfirm, Action? onCancel = null, bool closeSelfAfterConfirm = true, bool showCancelBtn = true)
    {
        Setup(title, context, tips, onConfirm, onCancel, closeSelfAfterConfirm, showCancelBtn);
        // With nothing to choose from, or no template or parent for the toggles, this stays a
        // plain confirm popup.
        if (SelectionDict.Count == 0 || checkboxPrefab == null || toggleGroup == null) return;
        ToggleGroup? group = null;
        if (!isMultiSelect)
        {
            group = toggleGroup.GetComponent<ToggleGroup>() ?? toggleGroup.AddComponent<ToggleGroup>();
            // Lets the player switch the chosen toggle off again, so a single choice can also be
            // confirmed with an empty list.
            group.AllowSwitchOff = true;
        }
        selectedList.Clear();
        foreach (var (key, label) in SelectionDict)
        {
            var node = checkboxPrefab.Instantiate(_diContainer, toggleGroup);
            if (node.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            {
                text.Value = label;
                if (contentText != null) text.Color = contentText.Color;
            }
            if (node.GetComponentInChildren<Toggle>(includeInactive: true) is not { } toggle) continue;
            toggle.Node.Name = key;
            toggle.Group = group;
            // Starts off without notifying, which matches the list emptied above.
            toggle.SetIsOnWithoutNotify(false);
            toggle.OnValueChanged.Subscribe(on =>
            {
                if (on)
                {
                    // Makes the result independent of event order. When B replaces A, the list
                    // ends as B alone whether A's off event comes before or after; if after,
                    // Remove finds no A and does nothing.
                    if (!isMultiSelect) selectedList.Clear();
                    selectedList.Add(key);
                }
                else selectedList.Remove(key);
            }).AddTo(this);
        }
    }

    public void OnClickConfirmButton()
    {
        // Runs before closing, so the callback still finds the popup open. With
        // closeSelfAfterConfirm false, closing is left to the caller.
        onConfirmCallback?.Invoke(selectedList);
        if (closeSelfAfterConfirm) OnClose();
    }

    public IEnumerator delayTrigger(Action action)
    {
        yield return new WaitForSeconds(0.1f);
        action();
    }
}
