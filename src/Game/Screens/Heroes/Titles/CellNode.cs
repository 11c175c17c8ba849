using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Screens.Heroes.Titles;

/// <summary>
/// A node of the tactic tree. After layout it draws a line (a rotated image in the line layer) to each node it
/// connects to, found by id under its node scope or anywhere; an id no node carries draws nothing.
/// </summary>
public sealed class CellNode : Component
{
    readonly IServiceProvider? diContainer;
    public string NodeID = "";
    /// <summary>Where the other ends are looked for; everywhere when none.</summary>
    public Node? nodeLayer;
    public float lineSize = 10;
    public Node? lineLayer;
    public UiTemplate? linePrefab;
    /// <summary>Lines put away by <see cref="ClearLine"/>, destroyed when the node is shown again.</summary>
    public readonly List<Node> useless = new();
    public List<string> connectIds = new();
    public List<NodeLine> ConnectedLines = new();

    public CellNode(IServiceProvider? diContainer = null) => this.diContainer = diContainer;

    public void Setup(string id, Node? LineLayer, Node? NodeLayer, List<string>? connectIds, bool cleanSetup)
    {
        NodeID = id;
        if (cleanSetup)
        {
            ClearLine();
            this.connectIds = new List<string>();
        }
        lineLayer = LineLayer;
        if (NodeLayer != null) nodeLayer = NodeLayer;
        if (connectIds != null) this.connectIds = connectIds;
        ConnectedLines = new List<NodeLine>();
    }

    protected override void OnEnable()
    {
        foreach (var old in useless)
            if (!old.IsDestroyed) old.Destroy();
        useless.Clear();
    }

    /// <summary>Draws the lines to the connected nodes (their laid-out positions must be known).</summary>
    public void RenderingLine()
    {
        if (lineLayer == null || connectIds.Count == 0) return;
        foreach (var id in connectIds)
        {
            if (Find(id) is not { } other) continue;
            var node = linePrefab?.Instantiate(diContainer, lineLayer) ?? new Node("Line");
            if (node.Parent != lineLayer) node.SetParent(lineLayer);
            node.SetActive(true);
            var line = node.GetComponent<NodeLine>() ?? node.AddComponent<NodeLine>();
            line.lineImg = node.GetComponent<Image>() ?? node.AddComponent<Image>();
            line.fromId = NodeID;
            line.toId = id;
            node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
            node.Pivot = new Vector2(0, 0.5f);
            node.SizeDelta = new Vector2(lineSize, lineSize);
            var (position, degrees, length) = TacticTree.Line(PositionIn(Node, lineLayer), PositionIn(other.Node, lineLayer));
            node.LocalPosition = position;
            node.Rotation = degrees;
            node.SizeDelta = new Vector2(length, lineSize);
            ConnectedLines.Add(line);
        }
    }

    static Vector3 PositionIn(Node node, Node space)
    {
        var world = Vector2.Transform(Vector2.Zero, node.LocalToWorld);
        var local = space.WorldToLocal(world) ?? Vector2.Zero;
        return new Vector3(local, 0);
    }

    CellNode? Find(string id)
    {
        var scope = nodeLayer ?? Loop.Root;
        foreach (var n in scope.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetComponent<CellNode>() is { } c && c != this && c.NodeID == id && !c.IsRemoved) return c;
        return null;
    }

    /// <summary>Hides the lines and keeps them to destroy later.</summary>
    public void ClearLine()
    {
        foreach (var line in ConnectedLines)
        {
            if (line.IsRemoved || line.Node.IsDestroyed) continue;
            line.Node.SetActive(false);
            useless.Add(line.Node);
        }
        ConnectedLines.Clear();
    }
}

/// <summary>A drawn line of the tactic tree, from one node id to another.</summary>
public sealed class NodeLine : Component
{
    public Image? lineImg;
    public string fromId = "", toId = "";

    public bool isSameLine(string from, string to, bool ignoreDirection) =>
        fromId == from && toId == to || ignoreDirection && fromId == to && toId == from;
}
