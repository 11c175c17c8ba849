/*
 * Drives the tactic tree through one path: a tab choice sets the group index, refreshes the
 * subscriptions and texts, fetches the group's skills, refills the cells and bars, and draws the
 * connecting lines a frame later. A skill update from the manager is passed to open popups through
 * a shared subject and then re-enters that path with the same index. The group index is the state
 * everything reads, so it has to be set first. Popup templates are resolved on first use and then
 * kept.
 */
using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Heroes.Titles;

/// <summary>
/// The tactic skill sub-page of the title page: one tab per group, the points spent and unspent, the group's tree
/// (the tier-one skill, its paths and the lines between them) and the reset. Upgrades are sent from the detail
/// popup; every upgrade or reset reply rebuilds the tree.
/// </summary>
public sealed partial class TacticPage : Component
{
    public const string KeyInfoText = "TacticPage_TacticInfoText", KeyRemainPoint = "TacticPage_TacticPointText", KeyDescPoint = "TacticPage_TacticDescText";
    public const string KeyResetTitle = "TitlePage_TacticSkill_ResetPopupTitle", KeyResetContent = "TitlePage_TacticSkill_ResetPopupContent";
    public const string KeyResetOption = "TitlePage_TacticSkill_ResetPopupOption", KeyResetTips = "TitlePage_TacticSkill_ResetPopupTips";

    readonly IServiceProvider _diContainer;
    readonly UIManager uiManager;
    readonly TacticSkillManager tacticSkillManager;
    readonly TitleManager titleManager;
    readonly TotlePowerManager totlePowerManager;
    readonly PendingRequests pendingRequests;
    public UiTemplate? skillDeatilPopup, resetPopup;
    public UiTemplate? skillCellPrefab, TacticSkillTreeBarPrefab;
    public TabBar? skillTabbar;
    public Node? skillTabContainer;
    public TacticSkillCell? tierOneCell;
    /// <summary>
    /// Bars are reused across groups: entry i shows path i of the current tree, and the list only
    /// grows here.
    /// </summary>
    public readonly List<TacticSkillBar> skillBarList = new();
    public Node? SkillTreeContent, lineLayer;
    public FadeGroup? skillGroup;
    /// <summary>
    /// Shared with the cells, the bars and the detail popup; it carries the updated names, though
    /// the popup's listener ignores them and reads the level again.
    /// </summary>
    public readonly Subject<object> skillDataOnUpdate = new();
    public Text? tacticInfoText, tacticPointText, tacticDescText;
    public int tacticSettingGroupIndex;
    public IDisposable? skillUpdate, titleUpdate;
    public List<string>? groupIds;
    /// <summary>
    /// Null when the chosen group has no skills, which leaves the drawn tree alone.
    /// </summary>
    public Dictionary<string, List<TacticSkillSetting>>? groupSkillDict;
    public List<CellNode> nodeList = new();
    /// <summary>The tree drawn last.</summary>
    public TacticTree? tree;
    IDisposable? _resetWait;

    public TacticPage(IServiceProvider diContainer, UIManager uiManager, TacticSkillManager tacticSkillManager, TitleManager titleManager,
        TotlePowerManager totlePowerManager, PendingRequests pendingRequests)
    {
        _diContainer = diContainer;
        this.uiManager = uiManager;
        this.tacticSkillManager = tacticSkillManager;
        this.titleManager = titleManager;
        this.totlePowerManager = totlePowerManager;
        this.pendingRequests = pendingRequests;
    }

    /// <summary>The group ids in table order.</summary>
    public List<string> GroupIds => groupIds ??= tacticSkillManager.groupSettingMgr.ConfigMap.Keys.ToList();

    /// <summary>
    /// An index outside the table gives "", for example -1, or 3 when there are three groups.
    /// </summary>
    public string CurrentGroupId => tacticSettingGroupIndex >= 0 && tacticSettingGroupIndex < GroupIds.Count ? GroupIds[tacticSettingGroupIndex] : "";

    protected override void Awake()
    {
        // One tab per group, named after it, made before the tab bar starts.
        if (skillTabbar == null || skillTabContainer == null || skillTabbar.cells.Count > 0) return;
        for (int i = 0; i < GroupIds.Count; i++)
        {
            // The setting may be missing; the tab's fallback name is then the group id itself.
            var group = tacticSkillManager.GetGroupSetting(GroupIds[i]);
            HeroTabs.Cell(skillTabbar, skillTabContainer, "GroupTab" + i,
                Localization.Get(TacticSetting.KeyGroupNamePrefix + GroupIds[i], group?.groupName ?? GroupIds[i]), new System.Numerics.Vector2(140, 64));
        }
    }

    /// <summary>
    /// With a tab bar, each non-null current tab selects its group by index; without one, group 0
    /// is opened directly.
    /// </summary>
    protected override void Start()
    {
        if (skillTabbar?.curTabbar is { } tabs)
            tabs.Where(t => t != null).Subscribe(t => SkillTreeTabOnClick(t!.index)).AddTo(skillTabbar);
        else SkillTreeTabOnClick(0);
    }

    public void SkillTreeTabOnClick(int idx)
    {
        // Set before Setup, because CurrentGroupId and the points text are both worked out from
        // it.
        tacticSettingGroupIndex = idx;
        Setup(CurrentGroupId);
        // Fetched after Setup, which empties the dictionary held until now; in the other order the
        // new skills would be cleared before they are drawn.
        groupSkillDict = tacticSkillManager.GetTacticSkillDict(CurrentGroupId);
        // A group without skills keeps the tree that was there.
        if (groupSkillDict == null) return;
        udpateSkillTree();
    }

    public void Setup(string groupId)
    {
        // Setup runs on every tab choice and every skill update, so the old subscription is
        // dropped first; otherwise handlers would pile up and one reply would be handled several
        // times.
        skillUpdate?.Dispose();
        skillUpdate = tacticSkillManager.userSkillOnUpdate.Subscribe(TacticSkillUpdateHandler).AddTo(this);
        titleUpdate?.Dispose();
        titleUpdate = titleManager.userTitleRecordOnUpdate.Subscribe(_ => TacticPointUpdate()).AddTo(this);
        TacticPointUpdate();
        var text = TacticTree.UnlockText(tacticSkillManager.GetUnlockGroupSetting(groupId), tacticSkillManager.GetTacticPointSpentOnGroup(groupId));
        // No unlock text means the whole description node is hidden, not just blanked.
        tacticDescText?.Node.SetActive(text != null);
        if (tacticDescText != null) tacticDescText.Value = text ?? "";
        groupSkillDict?.Clear();
    }

    public void TacticPointUpdate()
    {
        // Counts the points spent in the current group; the unspent points read 0 while there is
        // no title record.
        if (tacticPointText != null)
            tacticPointText.Value = TacticTree.PointsText(tacticSkillManager.GetTacticPointSpentOnGroup(CurrentGroupId), titleManager.userTitleRecord.Value?.titleAbilityPoint ?? 0);
    }

    public void udpateSkillTree()
    {
        if (skillGroup != null) skillGroup.Alpha = 1;
        // The children are copied so that destroying them cannot disturb the walk. The lines go
        // before the nodes are set up again, so CellNode.ClearLine finds them destroyed and does
        // not queue them a second time.
        if (lineLayer != null)
            foreach (var line in lineLayer.Children.ToArray()) line.DestroyNow();
        var nodes = new List<CellNode>();
        tree = TacticTree.Of(groupSkillDict);
        if (tree != null)
        {
            var rootNode = tierOneCell?.Node.GetComponent<CellNode>();
            tierOneCell?.Node.SetActive(tree.Root != null);
            if (tree.Root?.titleAbilityName is { } root && tierOneCell != null && rootNode != null)
            {
                tierOneCell.Setup(root, false, skillDataOnUpdate, OnClickSkillCell, true);
                // The root's only link is the fixed joint on the rail, so its line ends there
                // whichever paths the group has.
                rootNode.Setup(root, lineLayer, null, [TacticTree.RootJoint], true);
                nodes.Add(rootNode);
            }
            int k = 0;
            foreach (var path in tree.Paths)
            {
                TacticSkillBar bar;
                if (k < skillBarList.Count) bar = skillBarList[k];
                else
                {
                    // Made only when the group has more paths than any drawn before.
                    bar = TacticSkillTreeBarPrefab!.Instantiate(_diContainer, SkillTreeContent).GetComponent<TacticSkillBar>()!;
                    skillBarList.Add(bar);
                }
                bar.Node.SetActive(true);
                var header = bar.headerNode!;
                header.Setup(path.HeaderId, lineLayer, null, null, true);
                if (path.LinksToFirstHeader)
                {
                    // The clean Setup above gave the header a new empty list, so a reused bar does
                    // not collect links from earlier groups.
                    header.connectIds.Add(TacticTree.FirstHeader);
                    // The header is built without a line template and borrows the root cell's;
                    // with none, RenderingLine makes a plain node.
                    header.linePrefab = rootNode?.linePrefab;
                }
                bar.Setup(path.Skills, OnClickSkillCell, skillDataOnUpdate, skillCellPrefab);
                nodes.AddRange(bar.nodeList);
                k++;
            }
            // With four bars made and two paths, bars 2 and 3 are hidden. Hiding also keeps their
            // old ids out of CellNode's search, which accepts only active nodes.
            for (int i = k; i < skillBarList.Count; i++) skillBarList[i].Node.SetActive(false);
        }
        nodeList = nodes;
        if (IsActiveAndEnabled) StartRoutine(renderLine());
    }

    /// <summary>After the frame's layout every node has its place: the lines are drawn then.</summary>
    IEnumerator renderLine()
    {
        yield return null;
        foreach (var node in nodeList)
            if (!node.IsRemoved) node.RenderingLine();
        if (skillGroup != null) skillGroup.Alpha = 1;
    }

    public void OnClickSkillCell(TacticSkillCell sender)
    {
        skillDeatilPopup ??= Template(InjectedObjectID.TacticSkillDetailPopup);
        if (skillDeatilPopup == null) return;
        // The power now is the base the upgrade's power display counts from.
        totlePowerManager.GetPowerData();
        var popup = uiManager.ShowPopup<TacticSkillDetailPopup>(skillDeatilPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        // Name and level are copied because the subscription below outlives the click, and a
        // rebuild may give the cell another skill.
        var name = sender.name;
        var shown = sender.currentLevel;
        popup.Setup(name, shown);
        skillDataOnUpdate.Subscribe(_ =>
        {
            var level = TacticTree.LevelOf(tacticSkillManager, name, null);
            popup.Setup(name, level);
            // The effect follows a level the server gave, not any update.
            if (level > 0 && level > shown) popup.ShowLeveupEffect();
            // Remembered for the next update: opened at 2, a reply of 3 plays the effect once, and
            // a further update still at 3 does not.
            shown = level;
        }).AddTo(popup);
    }

    public void TacticSkillUpdateHandler(List<string> names)
    {
        // A reset reply is told by the prefix of its first name and shows no gains; an upgrade
        // shows the gains of its first skill at its present level.
        if (names.Count > 0 && !names[0].StartsWith(TacticSkillManager.resetGroupKey, StringComparison.Ordinal))
        {
            var gains = TacticTree.UpgradeGains(tacticSkillManager.GetSkillStatList(names[0], tacticSkillManager.GetSkillLevel(names[0])));
            uiManager.ShowBattlePowerBar(gains);
        }
        if (names.Count > 0) totlePowerManager.powerChange.OnNext(true);
        skillDataOnUpdate.OnNext(names);
        // Rebuilds with the same index; Setup replaces the very subscription this handler was
        // called from.
        SkillTreeTabOnClick(tacticSettingGroupIndex);
    }

    public void OnClickResetBtn()
    {
        resetPopup ??= Template(InjectedObjectID.CommonSelectionPopup);
        if (resetPopup == null) return;
        var popup = uiManager.ShowPopup<CommonSelectionPopup>(resetPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Setup(Localization.Get(KeyResetTitle, "提示"), Localization.Get(KeyResetContent, "是否重置當前及後續分頁戰法?"),
            Localization.Get(KeyResetTips, "all page tips"),
            new Dictionary<string, string> { [TacticTree.ResetAll] = Localization.Get(KeyResetOption, "同時重置所有分頁戰法?") }, false,
            ConfirmReset, null, true, true);
    }

    /// <summary>"reset_all" first resets every group; any other choice (or none) the current group and the groups it opens.</summary>
    public void ConfirmReset(List<string>? selected)
    {
        // Null resets nothing, while an empty list is a confirmation without the option and resets
        // from the current group.
        if (selected == null) return;
        ResetTacticSkillPoint(selected.Count > 0 && selected[0] == TacticTree.ResetAll ? null : CurrentGroupId);
    }

    /// <summary>Resets a group with the groups it opens (every group for none).</summary>
    public void ResetTacticSkillPoint(string? groupId)
    {
        // One wait at a time, and it is registered before the request is sent so that the reply
        // cannot come first.
        _resetWait?.Dispose();
        _resetWait = pendingRequests.WaitOrAlert(uiManager, TacticSkillManager.resetGroup, null).AddTo(this);
        tacticSkillManager.EmitResetGroup(groupId);
    }

    UiTemplate? Template(string id)
    {
        // A template that cannot be resolved is logged and gives null, so the click opens nothing
        // and the next one tries again; other exceptions pass through.
        try { return _diContainer.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException)
        {
            Logger.Error($"TacticPage: {e.Message}");
            return null;
        }
    }

    protected override void OnDestroy() => skillDataOnUpdate.Dispose();
}
