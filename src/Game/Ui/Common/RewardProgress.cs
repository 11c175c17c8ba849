/*
 * Lays reward steps out along a horizontal bar and keeps each step's look and tap action in line
 * with the current progress. A bar's SetupProgressBar passes its steps to MakeCells, which builds
 * one cell per step and hands each back to be configured; UpdateProgress then sets the fill and
 * text and marks cells as claimable or not reached. No bar marks a cell as claimed: the caller
 * does that through SetClaimed, after UpdateProgress, since a disabled cell ignores it. The three
 * variants differ in what a cell shows and in how progress beyond the maximum is treated.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;

namespace Game.Ui.Common;

/// <summary>The state of a reward cell: reached and claimable, claimed, or not reached yet.</summary>
public enum RewardProgressState
{
    /// <summary>
    /// Zero is also the default of an unset field, so the cells start explicitly at DISABLED;
    /// otherwise SetClaimed would accept a cell that no update has reached yet.
    /// </summary>
    UNCLAIMED = 0,
    CLAIMED = 1,
    DISABLED = 2,
}

/// <summary>
/// What the three reward progress bars share: a horizontal fill, a text, and one cell per step placed
/// along the bar (by proportion or evenly); the previous cells go at every set-up.
/// </summary>
public abstract class RewardProgressBarBase<TCell> : Component where TCell : Component
{
    protected readonly IServiceProvider diContainer;
    public int[] stepProgress = [];
    /// <summary>
    /// Divisor of the fill and, with proportional placing, of the cell positions; set by MakeCells,
    /// so set-up has to come before any update.
    /// </summary>
    public int maxProgress;
    /// <summary>
    /// In the order of stepProgress. Empty until a set-up succeeds, which is how UpdateProgress
    /// knows that there is nothing to update.
    /// </summary>
    public TCell[] rewardProgressCells = [];
    public Text? rewardCurrentProgressTxt;
    public Image? rewardProgressSlider;
    /// <summary>
    /// Parent of the cells, whose width is the length they spread over. Its children are destroyed
    /// at set-up, so nothing lasting should be placed under it.
    /// </summary>
    public Node? progressGroup;

    protected RewardProgressBarBase(IServiceProvider diContainer) => this.diContainer = diContainer;

    protected abstract UiTemplate? CellTemplate { get; }

    /// <summary>Stores the steps and makes their cells, placing each along the bar; returns false for no steps.</summary>
    protected bool MakeCells(int[]? steps, int max, bool byProportion, Action<TCell, int, int> setup)
    {
        // Checked before anything changes: a refused set-up, also for a missing group or template,
        // leaves the previous cells, steps and maximum in place.
        if (steps == null || steps.Length == 0 || progressGroup == null || CellTemplate == null) return false;
        // A maximum of -1 takes the last step instead, so the steps should be in ascending order:
        // [10, 50, 100] gives 100.
        maxProgress = max == -1 ? steps[^1] : max;
        // Iterates over a copy, so that destroying a child can't disturb the list being walked.
        foreach (var child in progressGroup.Children.ToArray()) child.Destroy();
        stepProgress = steps;
        float width = progressGroup.Size.X;
        int n = steps.Length;
        var cells = new List<TCell>(n);
        for (int i = 0; i < n; i++)
        {
            var node = CellTemplate.Instantiate(diContainer, progressGroup);
            // Pins the cell to the group's left edge, keeping the template's lower vertical
            // anchor, so that the X set below counts from the start of the bar.
            node.AnchorMin = node.AnchorMax = new Vector2(0, node.AnchorMin.Y);
            // With a width of 400 and a maximum of 100, step 25 lands at 400 * 25 / 100 = 100.
            // Evenly placed, five cells stand 400 / 4 = 100 apart, the first at 0 and the last at
            // 400. The two guards avoid dividing by zero for a zero maximum and for a single step.
            float x = byProportion ? (maxProgress == 0 ? 0 : width * steps[i] / maxProgress) : (n == 1 ? 0 : width / (n - 1) * i);
            node.AnchoredPosition = node.AnchoredPosition with { X = x };
            var cell = node.GetComponentInChildren<TCell>(includeInactive: true)!;
            cells.Add(cell);
            // Runs before rewardProgressCells is replaced, so a callback must work with the cell
            // it receives and not look it up in the array.
            setup(cell, steps[i], i);
        }
        rewardProgressCells = cells.ToArray();
        return true;
    }

    protected void Fill(float amount)
    {
        // The amount is a float, so 30 of 120 gives 0.25 and not an integer zero; a zero maximum
        // shows an empty bar.
        if (rewardProgressSlider != null) rewardProgressSlider.FillAmount = maxProgress == 0 ? 0 : amount / maxProgress;
    }
}

/// <summary>The basic reward bar: step numbers, claimed and unclaimed buttons, and state dots.</summary>
public partial class TreasureRewardProgressBar(IServiceProvider diContainer, UIManager uiManager) : RewardProgressBarBase<TreasureRewardProgressCell>(diContainer)
{
    public readonly UIManager uiManager = uiManager;
    public UiTemplate? treasureRewardProgressCell;

    protected override UiTemplate? CellTemplate => treasureRewardProgressCell;

    public void SetupProgressBar(int[]? stepProgress, int maxProgress, bool byProportion, Action<TreasureRewardProgressCell>? onClickUnlciamed,
        Action<TreasureRewardProgressCell>? onClickClaimed)
    {
        // MakeCells has the same check, but the first element is read before that call.
        if (stepProgress == null || stepProgress.Length == 0) return;
        // The origin of the bar gets a cell of its own.
        var steps = stepProgress[0] != 0 ? [0, .. stepProgress] : stepProgress;
        // Steps [10, 50] become [0, 10, 50]: stepProgress and the cells are then one longer than
        // the caller's array, and the cell at index 1 belongs to the caller's first step. With
        // even placing the origin takes up a position too. An array that already starts with 0 is
        // used unchanged.
        MakeCells(steps, maxProgress, byProportion, (cell, step, _) =>
        {
            cell.Setup(step);
            // SetOnClick takes the claimed callback first, the reverse of this method's parameter
            // order. Both have the same type, so the compiler won't notice a swap.
            cell.SetOnClick(onClickClaimed, onClickUnlciamed);
        });
    }

    public void UpdateProgress(int currentProgress)
    {
        if (rewardProgressCells.Length == 0) return;
        // Text, fill and comparison share the capped value: progress 120 of 100 reads as 100, and
        // a step above the maximum stays disabled however far progress goes.
        int p = Math.Min(currentProgress, maxProgress);
        if (rewardCurrentProgressTxt != null) rewardCurrentProgressTxt.Value = "<color=#44ffaa>" + p.ToString(CultureInfo.InvariantCulture) + "</color>/" + maxProgress.ToString(CultureInfo.InvariantCulture);
        Fill(p);
        foreach (var cell in rewardProgressCells)
        {
            // A step equal to the progress counts as reached. A claimed cell stays claimed through
            // SetCanClaim, but falls back to disabled if progress drops below its step.
            if (cell.progress > p) cell.SetDisabled();
            else cell.SetCanClaim();
        }
    }
}

public partial class TreasureRewardProgressCell : Component
{
    public RewardProgressState rewardProgressState = RewardProgressState.DISABLED;
    public Color achievedTextColor = Color.Hex("#FFE39A"), notTextAchievedColor = Color.Hex("#7D869F");
    public int progress;
    public Text? rewardProgressPointText;
    public CommonButton? claimedRewardBtn, unClaimedRewardBtn;
    public Node? initProgressPoint, activeProgressPoint, inactiveProgressPoint, noticePoint;
    Action? _onClaimed, _onUnclaimed;
    bool _listening;

    /// <summary>
    /// Step 0 marks the start of the bar and carries no reward, so the state methods leave it
    /// alone.
    /// </summary>
    bool IsOrigin => progress == 0;

    public void Setup(int step)
    {
        // Has to be set first, because IsOrigin reads it here and again in SetDisabled below.
        progress = step;
        if (IsOrigin)
        {
            // Leaves only the origin mark visible. Later updates can't undo this, since the state
            // methods return early for an origin cell.
            initProgressPoint?.SetActive(true);
            activeProgressPoint?.SetActive(false);
            inactiveProgressPoint?.SetActive(false);
            rewardProgressPointText?.Node.SetActive(false);
            claimedRewardBtn?.Node.SetActive(false);
            unClaimedRewardBtn?.Node.SetActive(false);
            noticePoint?.SetActive(false);
            return;
        }
        initProgressPoint?.SetActive(false);
        if (rewardProgressPointText != null) rewardProgressPointText.Value = step.ToString(CultureInfo.InvariantCulture);
        SetDisabled();
    }

    /// <summary>Replaces the buttons' handlers: each button calls its callback with this cell.</summary>
    public void SetOnClick(Action<TreasureRewardProgressCell>? onClickClaimed, Action<TreasureRewardProgressCell>? onClickUnclaimed)
    {
        _onClaimed = onClickClaimed == null ? null : () => onClickClaimed(this);
        _onUnclaimed = onClickUnclaimed == null ? null : () => onClickUnclaimed(this);
        // A claimed box with nothing to show takes no tap (its look stays: claimed).
        if (claimedRewardBtn != null) claimedRewardBtn.isDisabled = onClickClaimed == null;
        // The buttons are subscribed to once, with lambdas that read the fields at tap time.
        // Another call therefore swaps the callbacks without adding a second subscription, which
        // would run them twice per tap.
        if (_listening) return;
        _listening = true;
        if (claimedRewardBtn != null) claimedRewardBtn.onClick += () => _onClaimed?.Invoke();
        if (unClaimedRewardBtn != null) unClaimedRewardBtn.onClick += () => _onUnclaimed?.Invoke();
    }

    public void SetCanClaim()
    {
        if (IsOrigin || rewardProgressState == RewardProgressState.CLAIMED) return;
        Show(RewardProgressState.UNCLAIMED, claimedButton: false, reached: true, notice: true);
    }

    /// <summary>
    /// Takes effect only from the claimable state or on a cell already claimed. With progress 60,
    /// the cell of step 50 accepts it after the update, while the cell of step 100 is disabled and
    /// ignores it.
    /// </summary>
    public void SetClaimed()
    {
        if (IsOrigin || rewardProgressState == RewardProgressState.DISABLED) return;
        Show(RewardProgressState.CLAIMED, claimedButton: true, reached: true, notice: false);
    }

    public void SetDisabled()
    {
        if (IsOrigin) return;
        Show(RewardProgressState.DISABLED, claimedButton: false, reached: false, notice: false);
    }

    void Show(RewardProgressState state, bool claimedButton, bool reached, bool notice)
    {
        rewardProgressState = state;
        claimedRewardBtn?.Node.SetActive(claimedButton);
        // This button is shown for disabled cells as well as claimable ones, and both taps reach
        // the unclaimed callback, which can tell them apart by rewardProgressState.
        unClaimedRewardBtn?.Node.SetActive(!claimedButton);
        activeProgressPoint?.SetActive(reached);
        inactiveProgressPoint?.SetActive(!reached);
        if (rewardProgressPointText != null) rewardProgressPointText.Color = reached ? achievedTextColor : notTextAchievedColor;
        noticePoint?.SetActive(notice);
    }
}

/// <summary>The reward bar with the icon of each step's first reward.</summary>
public partial class TreasureRewardProgressBarCustom(IServiceProvider diContainer) : RewardProgressBarBase<TreasureRewardProgressCellCustom>(diContainer)
{
    public UiTemplate? treasureRewardProgressCell;
    public int currentProgress;

    protected override UiTemplate? CellTemplate => treasureRewardProgressCell;

    public void SetupProgressBar(int[]? stepProgress, List<object?> settings, int maxProgress, bool byProportion, float displayScaleX, float displayScaleY,
        Action<TreasureRewardProgressCellCustom>? initialAction, Action<TreasureRewardProgressCellCustom>? onClickUnlciamed,
        Action<TreasureRewardProgressCellCustom>? onClickClaimed, Action<TreasureRewardProgressCellCustom>? onClickDisabled,
        Action<TreasureRewardProgressCellCustom>? onClickPreview)
    {
        MakeCells(stepProgress, maxProgress, byProportion, (cell, step, i) =>
        {
            // Settings are matched to steps by index; a list shorter than the steps gives the
            // remaining cells null, and so no icon.
            cell.Setup(step, i < settings.Count ? settings[i] : null, displayScaleX, displayScaleY);
            // Runs once the cell has its step and icon but before SetOnClick, which overwrites any
            // tap action assigned here.
            initialAction?.Invoke(cell);
            cell.SetOnClick(onClickClaimed, onClickUnlciamed, onClickDisabled, onClickPreview);
        });
    }

    public void UpdateProgress(int currentProgress)
    {
        if (rewardProgressCells.Length == 0) return;
        // Only the stored field is capped; the parameter hides it in the lines below. Progress 150
        // of 100 stores 100, yet the text shows 150 and a step at 150 counts as reached.
        this.currentProgress = Math.Min(currentProgress, maxProgress);
        if (rewardCurrentProgressTxt != null) rewardCurrentProgressTxt.Value = currentProgress.ToString(CultureInfo.InvariantCulture);
        Fill(currentProgress);
        foreach (var cell in rewardProgressCells)
        {
            if (cell.progress > currentProgress) cell.SetDisabled();
            else cell.SetCanClaim();
        }
    }
}

public partial class TreasureRewardProgressCellCustom(IServiceProvider diContainer) : Component
{
    protected readonly IServiceProvider diContainer = diContainer;
    public UiTemplate? itemIconController;
    public RewardProgressState rewardProgressState = RewardProgressState.DISABLED;
    public int progress;
    public Node? rewardDisplayPos;
    public Text? rewardProgressPointText;
    public CommonButton? rewardBtn;
    public Node? noticePoint;
    public Action<TreasureRewardProgressCellCustom>? claimedRewardAction, unclaimedRewardAction, disabledRewardAction, previewRewardAction;
    protected ItemData[]? _setting;
    protected ItemIconController? _itemIcon;
    bool _listening;

    public ItemData[]? GetRewardSetting() => _setting;

    public virtual void Setup(int step, object? setting, float displayScaleX, float displayScaleY)
    {
        progress = step;
        // An array also matches the second pattern, so it is tested first and kept as the same
        // instance, while other sequences are copied. An unrecognised type or null ends as null.
        _setting = setting switch
        {
            ItemData[] items => items,
            IEnumerable<ItemData> items => items.ToArray(),
            ItemData item => [item],
            _ => null,
        };
        if (rewardProgressPointText != null) rewardProgressPointText.Value = step.ToString(CultureInfo.InvariantCulture);
        if (itemIconController == null || rewardDisplayPos == null || _setting is not { Length: > 0 } rewards) return;
        _itemIcon = itemIconController.Instantiate(diContainer, rewardDisplayPos).GetComponentInChildren<ItemIconController>(includeInactive: true);
        // Only the first reward gets an icon; GetRewardSetting still returns the whole set.
        _itemIcon?.Setup(rewards[0], null, null, displayScaleX, displayScaleY, true, true);
    }

    /// <summary>One handler: the preview when given, whatever the state; otherwise the callback of the current state.</summary>
    public void SetOnClick(Action<TreasureRewardProgressCellCustom>? onClickClaimed, Action<TreasureRewardProgressCellCustom>? onClickUnclaimed,
        Action<TreasureRewardProgressCellCustom>? onClickDisabled, Action<TreasureRewardProgressCellCustom>? onClickPreview)
    {
        claimedRewardAction = onClickClaimed;
        unclaimedRewardAction = onClickUnclaimed;
        disabledRewardAction = onClickDisabled;
        previewRewardAction = onClickPreview;
        // Without a button the flag stays false, so a later call can still subscribe once
        // rewardBtn is assigned.
        if (_listening || rewardBtn == null) return;
        _listening = true;
        rewardBtn.onClick += OnTap;
    }

    void OnTap()
    {
        if (previewRewardAction != null) { previewRewardAction(this); return; }
        // The state is read at the moment of the tap, so updates between set-up and tap need no
        // new handler.
        var action = rewardProgressState switch
        {
            RewardProgressState.DISABLED => disabledRewardAction,
            RewardProgressState.CLAIMED => claimedRewardAction,
            _ => unclaimedRewardAction,
        };
        action?.Invoke(this);
    }

    public virtual void SetCanClaim()
    {
        // A step of 0 never leaves its initial DISABLED state, so without a preview its tap goes
        // to the disabled callback.
        if (progress == 0 || rewardProgressState == RewardProgressState.CLAIMED) return;
        rewardProgressState = RewardProgressState.UNCLAIMED;
        noticePoint?.SetActive(true);
    }

    public virtual void SetClaimed()
    {
        if (progress == 0 || rewardProgressState == RewardProgressState.DISABLED) return;
        rewardProgressState = RewardProgressState.CLAIMED;
        noticePoint?.SetActive(false);
    }

    public virtual void SetDisabled()
    {
        if (progress == 0) return;
        rewardProgressState = RewardProgressState.DISABLED;
        noticePoint?.SetActive(false);
    }
}

/// <summary>The reward bar with a treasure box per step, animated by its skeleton.</summary>
public partial class TreasureRewardProgressBarStyle2(IServiceProvider diContainer, UIManager uiManager) : RewardProgressBarBase<TreasureRewardProgressCellStyle2>(diContainer)
{
    public readonly UIManager uiManager = uiManager;
    public UiTemplate? treasureRewardProgressCell;
    public int currentProgress;

    protected override UiTemplate? CellTemplate => treasureRewardProgressCell;

    public void SetupProgressBar(int[]? stepProgress, List<object?> settings, int maxProgress, bool byProportion,
        Action<TreasureRewardProgressCellStyle2>? onClickUnlciamed, Action<TreasureRewardProgressCellStyle2>? onClickClaimed,
        Action<TreasureRewardProgressCellStyle2>? onClickDisabled)
    {
        MakeCells(stepProgress, maxProgress, byProportion, (cell, step, i) =>
        {
            // The setting is stored on the cell uninterpreted, for the callbacks to read back; a
            // step without an entry gets null.
            cell.Setup(step, i < settings.Count ? settings[i] : null);
            cell.SetOnClick(onClickClaimed, onClickUnlciamed, onClickDisabled);
        });
    }

    public void UpdateProgress(int currentProgress)
    {
        if (rewardProgressCells.Length == 0) return;
        // As in the icon bar, the cap applies to the stored field alone, while text, fill and
        // comparison use the uncapped parameter.
        this.currentProgress = Math.Min(currentProgress, maxProgress);
        if (rewardCurrentProgressTxt != null) rewardCurrentProgressTxt.Value = currentProgress.ToString(CultureInfo.InvariantCulture);
        Fill(currentProgress);
        foreach (var cell in rewardProgressCells)
        {
            if (cell.progress > currentProgress) cell.SetDisabled();
            else cell.SetCanClaim();
        }
    }
}

public partial class TreasureRewardProgressCellStyle2 : Component
{
    /// <summary>
    /// Each key serves twice: as the animation name on the box skeleton and as the argument that
    /// picks the picture from ArtCatalog. Changing one affects both.
    /// </summary>
    public const string LOCKED_BOX_KEY = "Locked", ON_BOX_KEY = "On", UNLOCK_BOX_KEY = "Unlocked";

    public RewardProgressState rewardProgressState = RewardProgressState.DISABLED;
    public int progress;
    public Text? rewardProgressPointText;
    public CommonButton? rewardBtn;
    public SkeletonGraphic? boxSkeletonGraphic;
    /// <summary>The stand-in picture of the box while its skeleton has no art of its own.</summary>
    public Theme.ThemedImage? boxStandIn;
    public Node? activeProgressPoint, inactiveProgressPoint, noticePoint;
    /// <summary>The caller's data for this step.</summary>
    public object? setting;
    Action<TreasureRewardProgressCellStyle2>? _claimed, _unclaimed, _disabled;
    bool _listening;

    /// <summary>
    /// Leaves state and look untouched; the box gets its first animation when UpdateProgress
    /// reaches Show.
    /// </summary>
    public void Setup(int step, object? setting)
    {
        this.setting = setting;
        progress = step;
        if (rewardProgressPointText != null) rewardProgressPointText.Value = step.ToString(CultureInfo.InvariantCulture);
    }

    public void SetOnClick(Action<TreasureRewardProgressCellStyle2>? onClickClaimed, Action<TreasureRewardProgressCellStyle2>? onClickUnclaimed,
        Action<TreasureRewardProgressCellStyle2>? onClickDisabled)
    {
        (_claimed, _unclaimed, _disabled) = (onClickClaimed, onClickUnclaimed, onClickDisabled);
        if (_listening || rewardBtn == null) return;
        _listening = true;
        rewardBtn.onClick += () => (rewardProgressState switch
        {
            RewardProgressState.DISABLED => _disabled,
            RewardProgressState.CLAIMED => _claimed,
            _ => _unclaimed,
        })?.Invoke(this);
    }

    public void SetCanClaim()
    {
        if (progress == 0 || rewardProgressState == RewardProgressState.CLAIMED) return;
        // The claimable box is the only one that loops, so it keeps moving until it is claimed;
        // the locked and unlocked animations play once.
        Show(RewardProgressState.UNCLAIMED, reached: true, notice: true, ON_BOX_KEY, loop: true);
    }

    public void SetClaimed()
    {
        if (progress == 0 || rewardProgressState == RewardProgressState.DISABLED) return;
        Show(RewardProgressState.CLAIMED, reached: true, notice: false, UNLOCK_BOX_KEY, loop: false);
    }

    public void SetDisabled()
    {
        if (progress == 0) return;
        Show(RewardProgressState.DISABLED, reached: false, notice: false, LOCKED_BOX_KEY, loop: false);
    }

    void Show(RewardProgressState state, bool reached, bool notice, string animation, bool loop)
    {
        rewardProgressState = state;
        activeProgressPoint?.SetActive(reached);
        inactiveProgressPoint?.SetActive(!reached);
        noticePoint?.SetActive(notice);
        // Called on each update even when the state hasn't changed, so the animation is set again
        // on track 0 every time.
        boxSkeletonGraphic?.SetAnimation(0, animation, loop);
        if (boxStandIn != null) boxStandIn.Art = Theme.ArtCatalog.TreasureBox(animation);
    }
}
