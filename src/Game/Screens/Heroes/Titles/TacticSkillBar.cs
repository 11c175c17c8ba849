using Engine.Core;
using Engine.Ui;
using Game.Settings;
using R3;

namespace Game.Screens.Heroes.Titles;

/// <summary>One path of the tactic tree: its header node and its skill cells, each drawing its line to the node before it.</summary>
public sealed partial class TacticSkillBar : Component
{
    readonly IServiceProvider _diContainer;
    public UiTemplate? skillCellPrefab;
    public Node? cellContainer;
    public CellNode? headerNode;
    public List<CellNode> nodeList = new();

    public TacticSkillBar(IServiceProvider diContainer) => _diContainer = diContainer;

    public void Setup(IReadOnlyList<TacticSkillSetting> skillList, Action<TacticSkillCell> cellClickedAction, Subject<object> onUpdate, UiTemplate? cellPrefab, bool First_Last = false)
    {
        nodeList = new List<CellNode>();
        if (cellPrefab != null) skillCellPrefab = cellPrefab;
        if (cellContainer == null || headerNode == null || skillCellPrefab == null) return;
        foreach (var child in cellContainer.Children.ToArray()) child.DestroyNow();
        nodeList.Add(headerNode);
        var previous = headerNode;
        int index = 0;
        foreach (var skill in skillList)
        {
            var name = skill.titleAbilityName ?? "";
            var node = skillCellPrefab.Instantiate(_diContainer, cellContainer);
            // Each cell's bar reaches back over the cells before it: the earlier cells draw over it.
            node.ZOrder = -index;
            var cell = node.GetComponent<TacticSkillCell>()!;
            cell.Setup(name, false, onUpdate, cellClickedAction, false);
            var cellNode = node.GetComponent<CellNode>()!;
            cellNode.Setup(name, headerNode.lineLayer, null, [previous.NodeID], true);
            if (index == 0 && headerNode.Node.GetComponent<Image>() is { } header)
                header.Color = cell.lockGroup is { ActiveSelf: true } ? cell.disableColor : cell.activeColor;
            nodeList.Add(cellNode);
            previous = cellNode;
            index++;
        }
    }
}
