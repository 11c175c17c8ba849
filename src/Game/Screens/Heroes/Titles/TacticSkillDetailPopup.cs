/*
 * Fills the popup for one skill and sends its upgrade. Setup has TacticSkillDetail.Describe decide
 * the mode, levels, cost and texts, then only maps that state to the cells, the stat rows and the
 * bottom groups. OnClickUpgrade checks the points, registers a wait for the answer and then sends
 * the request; it leaves currentLevel alone, so a new level appears only through another Setup.
 * ShowLeveupEffect places the burst by which cells are active, so it depends on the last Setup.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using R3;

namespace Game.Screens.Heroes.Titles;

/// <summary>
/// One tactic skill at its level and the next, with the stats of both, what a locked skill needs, the next level's
/// price or the top-level state, and the upgrade. The tactic page sets it up again after every skill update; a
/// refused upgrade shows the common alert and the popup stays as it was.
/// </summary>
public sealed partial class TacticSkillDetailPopup : PopupContainer
{
    public const string KeyRequiredGroup = TacticSkillDetail.KeyRequiredGroup, KeyRequiredSkill = TacticSkillDetail.KeyRequiredSkill;
    public const string KeyNoPoint = TacticSkillDetail.KeyNoPoint, KeyNextSkillTips = TacticSkillDetail.KeyNextSkillTips, KeySkillMaxLevel = TacticSkillDetail.KeySkillMaxLevel;

    readonly TacticSkillManager tacticSkillManager;
    readonly PendingRequests pendingRequests;
    public TacticSkillCell? curCell, nextCell;
    public Node? nextCellArrow, statGroup, cost, buttonGroup, requireGroup, maxGroup;
    public UiTemplate? statBar;
    public Text? costValueText, skillNameText, requirementDescText, nextTipsText, requireTipsText, skillMaxText;
    public readonly Subject<bool> onSkillUpdate = new();
    public SkeletonGraphic? levelupEffect;
    public TacticSkillSetting? setting;
    /// <summary>
    /// The level as passed to Setup, −1 while locked; State.CurrentShown is 0 in that case.
    /// </summary>
    public int currentLevel;
    /// <summary>
    /// Set while an upgrade waits for its answer; IsUpgrading reads it to block a second click.
    /// </summary>
    IDisposable? _waiting;

    public TacticSkillDetailPopup(IServiceProvider diContainer, TacticSkillManager tacticSkillManager, PendingRequests pendingRequests) : base(diContainer)
    {
        this.tacticSkillManager = tacticSkillManager;
        this.pendingRequests = pendingRequests;
    }

    /// <summary>The state shown, from the last <see cref="Setup"/>.</summary>
    public TacticDetailState? State { get; private set; }

    public bool IsUpgrading => _waiting != null;

    public void Setup(string skillId, int currentLevel)
    {
        var row = tacticSkillManager.GetTacticSkillSetting(skillId);
        // An unknown skill changes nothing: the popup keeps its former skill, state and
        // visibility.
        if (row == null) return;
        setting = row;
        this.currentLevel = currentLevel;
        Node.SetActive(true);
        var state = TacticSkillDetail.Describe(tacticSkillManager, row, currentLevel);
        State = state;

        // A locked skill is passed as 0 instead of −1, so the cells compare level 0 with level 1.
        curCell?.Setup(skillId, state.CurrentShown);
        // Alone at the top level, the current cell takes the middle.
        if (curCell != null) curCell.Node.AnchoredPosition = curCell.Node.AnchoredPosition with { X = state.NextShown == null ? 0 : -150 };
        if (skillNameText != null) skillNameText.Value = TacticSkillDetail.SkillName(skillId);
        nextCellArrow?.SetActive(true);
        buttonGroup?.SetActive(state.Mode == TacticDetailMode.Upgrade);
        requireGroup?.SetActive(state.Mode == TacticDetailMode.Locked);
        maxGroup?.SetActive(state.Mode == TacticDetailMode.Max);
        nextCell?.Node.SetActive(state.NextShown != null);
        nextCellArrow?.SetActive(state.NextShown != null);
        if (state.NextShown is { } next) nextCell?.Setup(skillId, next);
        setupStatGroup(state.Stats);

        // Texts are written for the mode's own group; the hidden groups may keep those of an
        // earlier skill. At level 3 of 5, the default case shows the cost of level 4.
        switch (state.Mode)
        {
            case TacticDetailMode.Locked:
                if (requirementDescText != null) requirementDescText.Value = state.Requirement;
                if (skillMaxText != null) skillMaxText.Value = "";
                if (requireTipsText != null) requireTipsText.Value = state.Tips ?? "";
                break;
            case TacticDetailMode.Max:
                if (skillMaxText != null) skillMaxText.Value = Localization.Get(KeySkillMaxLevel, TacticSkillDetail.SkillMaxLevelText);
                break;
            default:
                if (costValueText != null) costValueText.Value = state.Cost.ToString(CultureInfo.InvariantCulture);
                if (nextTipsText != null) nextTipsText.Value = state.Tips ?? "";
                break;
        }
    }

    void setupStatGroup(IReadOnlyList<TacticStatRow> rows)
    {
        if (statGroup == null) return;
        // Rows are kept for reuse, so the surplus is hidden: with 3 children and 2 rows, the child
        // at index 2 goes. This runs before the return below so that an empty list hides them all.
        for (int i = rows.Count; i < statGroup.ChildCount; i++) statGroup.GetChild(i).SetActive(false);
        if (rows.Count == 0) return;
        // One row with a next value is enough to give the whole group its wide form; rows without
        // one are still set up with a single value.
        var withNext = rows.Any(r => r.Next != null);
        for (int i = 0; i < rows.Count; i++)
        {
            // Each new row becomes the last child, so ChildCount keeps pace with i and later rows
            // are created in order.
            var row = i < statGroup.ChildCount ? statGroup.GetChild(i) : statBar?.Instantiate(_diContainer, statGroup);
            if (row?.GetComponent<TacticSkillStatBar>() is not { } bar) continue;
            if (withNext && rows[i].Next is { } next) bar.Setup(rows[i].Stat, next);
            else bar.Setup(rows[i].Stat);
        }
        statGroup.Size = statGroup.Size with { X = withNext ? 400 : 240 };
        // The cells' parent is laid out at once instead of waiting for the next layout pass.
        if (curCell?.Node.Parent is { } cells) LayoutRebuilder.ForceRebuild(cells);
    }

    public void OnClickUpgrade()
    {
        // Stops when no skill has been set up yet or an earlier upgrade is still waiting.
        if (setting?.titleAbilityName is not { } name || IsUpgrading) return;
        var level = currentLevel + 1;
        if (!tacticSkillManager.IsEnoughPoint(setting, level))
        {
            uiManager.ShowAlert(Localization.Get(KeyNoPoint, TacticSkillDetail.NoPointText), 2);
            return;
        }
        // The wait is registered before the request goes out, so that a quick answer finds it.
        // Both callbacks clear the field, which allows another try after success or refusal.
        _waiting = pendingRequests.WaitOrAlert(uiManager, TacticSkillManager.upgradeSkill, () => _waiting = null, () => _waiting = null).AddTo(this);
        tacticSkillManager.EmitGetUserTacticSkill(name, setting.groupId, level);
    }

    /// <summary>Plays the level-up effect once over the next cell (or the current one at the top level).</summary>
    public void ShowLeveupEffect()
    {
        if (levelupEffect == null) return;
        // With neither cell active, the burst plays where it last stood.
        var over = nextCell is { Node.ActiveInHierarchy: true } ? nextCell.Node : curCell is { Node.ActiveInHierarchy: true } ? curCell.Node : null;
        var effect = levelupEffect.Node;
        // The cells and the effect have different parents, so the cell's origin goes through world
        // space into the space of the effect's parent.
        if (over != null && effect.Parent is { } space && space.WorldToLocal(System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, over.LocalToWorld)) is { } at)
        {
            effect.AnchorMin = effect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            effect.LocalPosition = at;
        }
        effect.SetActive(true);
        // Drops a burst still running, so a second level-up plays from the start.
        levelupEffect.Player.ClearTrack(0);
        var entry = levelupEffect.SetAnimation(0, levelupEffect.StartingAnimation ?? LevelUpBurst.Animation, false);
        // The popup can be gone by the time the animation completes, hence the check before
        // touching the node.
        entry.Complete += _ => { if (!effect.IsDestroyed) effect.SetActive(false); };
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The popup creates this subject, so it also ends it.
        onSkillUpdate.Dispose();
    }
}
