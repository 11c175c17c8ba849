/*
 * Shows one tactic skill and keeps it current. The five-argument Setup settles the tier, runs the
 * two-argument one, then subscribes to the updates; a matching update runs the two-argument Setup
 * again. That one takes level and setting from the manager and calls updateContent, which turns
 * them into a Look and paints the nodes from it. The detail popup calls only the two-argument
 * Setup, so its cells are given their level by the popup and subscribe to nothing.
 */
using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.Titles;

/// <summary>
/// One skill of the tactic tree: its icon, level over maximum, lock and the bar toward the path's start, in the active
/// or the disabled colour. It follows the skill updates that name it or its group.
/// </summary>
public sealed partial class TacticSkillCell : Component
{
    readonly TacticSkillManager tacticSkillManager;
    public Node? horizontalBar;
    public Image? skillIcon, skillIconBg, border;
    public Action<TacticSkillCell>? onClickAction;
    public TacticSkillSetting? skillData;
    public string fallBack_SkillLevelFormat = TacticTree.LevelFormat;
    public Text? levelText;
    public Node? levelTextGroup, lockGroup;
    public Color activeColor = UiTheme.Colors.Gold, disableColor = Color.Hex("#4A5170");
    /// <summary>−1 while locked.</summary>
    public int currentLevel = -1;
    public int maxLevel = 5;
    public int tier = 1;
    public string name = "";
    public TacticSkillSetting? setting;
    IDisposable? skillUpdate;
    Routine? _barWidth;

    public TacticSkillCell(TacticSkillManager tacticSkillManager) => this.tacticSkillManager = tacticSkillManager;

    public TacticCellLook Look { get; private set; }

    public void Setup(string skillId, bool isLock, Subject<object>? onDataUpdate, Action<TacticSkillCell>? onClickAction, bool isTierOne)
    {
        // The tier comes first because the Setup below already reads it for the bar's pivot, the
        // Look and the bar's width.
        tier = TacticTree.TierOf(skillId, isTierOne);
        Setup(skillId, isLock ? -1 : null);
        if (onClickAction != null) this.onClickAction = onClickAction;
        if (onDataUpdate == null) return;
        // Without this, a cell set up twice would also answer updates for its former skill.
        skillUpdate?.Dispose();
        skillUpdate = onDataUpdate.Subscribe(update =>
        {
            if (update is not IEnumerable<string> names) return;
            var group = TacticSkillManager.resetGroupKey + setting?.groupId;
            // Null has LevelOf decide the level anew, so a cell first set up as locked drops its
            // forced −1 here.
            if (names.Any(n => n == skillId || n == group)) Setup(skillId, null);
        }).AddTo(this);
    }

    public void Setup(string skillId, int? level)
    {
        currentLevel = TacticTree.LevelOf(tacticSkillManager, skillId, level);
        setting = tacticSkillManager.GetTacticSkillSetting(skillId);
        // A skill without a setting still gets a row: an id "B3" would fall in group "B" with 5
        // levels. The length check keeps an empty id from throwing in the slice.
        var row = setting ?? new TacticSkillSetting { titleAbilityName = skillId, groupId = skillId.Length > 0 ? skillId[..1] : "", maxLevel = 5 };
        maxLevel = row.maxLevel;
        name = row.titleAbilityName ?? skillId;
        if (setting != null) TitleArt.Load(skillIcon, setting.iconUrl ?? "", TitleArt.TacticIcon(setting));
        else if (skillIcon is ThemedImage themed) themed.Clear();
        skillData = row;
        // Pivot 1 holds the bar's right end in place, so a wider bar grows to the left, toward the
        // earlier cells.
        if (horizontalBar != null) horizontalBar.Pivot = horizontalBar.Pivot with { X = tier == 1 ? 0 : 1 };
        updateContent();
        if (tier != 1 && IsActiveAndEnabled)
        {
            if (_barWidth != null) StopRoutine(_barWidth);
            _barWidth = StartRoutine(BarToPathStart());
        }
    }

    // After layout, the bar reaches back from the cell to where its path starts.
    IEnumerator BarToPathStart()
    {
        // The cell's position is read a frame later, once layout has set it; at X 240 the bar
        // becomes 240 wide.
        yield return null;
        if (horizontalBar != null) horizontalBar.SizeDelta = horizontalBar.SizeDelta with { X = Node.AnchoredPosition.X };
    }

    public void updateContent()
    {
        var unlocks = tacticSkillManager.GetUnlockSkillSetting(name);
        Look = TacticTree.Look(currentLevel, maxLevel, tier, unlocks.Count > 0 ? unlocks[0].requireSkillLevel : null);
        Paint(horizontalBar, Look.BarActive);
        lockGroup?.SetActive(Look.Locked);
        levelTextGroup?.SetActive(Look.ShowLevel);
        if (levelText != null) levelText.Value = Look.LevelText;
        Paint(border?.Node, Look.FrameActive);
        Paint(skillIconBg?.Node, Look.FrameActive);
        if (skillIcon is ThemedImage icon) icon.Grey = Look.Locked;
    }

    void Paint(Node? node, bool active)
    {
        if (node?.GetComponent<Image>() is { } image) image.Color = active ? activeColor : disableColor;
    }

    /// <summary>The cell's button.</summary>
    public void OnClick() => onClickAction?.Invoke(this);
}
