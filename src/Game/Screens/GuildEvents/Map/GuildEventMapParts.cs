using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Map;

/// <summary>
/// The pieces the event maps' templates are made of: contest and city-war nodes with their pictures, marker, gather
/// flag, health bar and name plate, the door on a gate node, and the paths drawn between nodes.
/// </summary>
public static class GuildEventMapParts
{
    public const float NodeSize = 150;

    static Art Ring(string top, string edge, string? glyph = null) => new EmblemArt(MaskShape.Circle, Color.Hex(top), Color.Hex(edge), glyph);

    /// <summary>A contest node's bases, one per display state.</summary>
    public static Art[] ContestBases(GuildEventContestNode.NodeType type)
    {
        var glyph = type switch
        {
            GuildEventContestNode.NodeType.StartNode => "營",
            GuildEventContestNode.NodeType.BossPart or GuildEventContestNode.NodeType.BossReal => "☠",
            _ => null,
        };
        return [Ring("#6B6F7A", "#2E3038", glyph), Ring("#58B86A", "#1F4A2A", glyph), Ring("#5A7BA8", "#223550", glyph), Ring("#E3B64C", "#6A4A12", glyph)];
    }

    /// <summary>A city-war node's two bases: open for a move, cooling down.</summary>
    public static Art[] OccupiedBases() => [new MaskArt(MaskShape.Glow, Color.Hex("#7CF08A")), new MaskArt(MaskShape.Glow, Color.Hex("#8EA2C0"))];

    /// <summary>The marker pictures: open (move, gather) and cooldown.</summary>
    public static Art[] Markers() =>
    [
        new PanelArt(new ShapeStyle { Top = Color.Hex("#4FC36A"), Bottom = Color.Hex("#257A3C"), Radius = 14, Edge = Color.Hex("#C9FFD6"), EdgeWidth = 2 }),
        new PanelArt(new ShapeStyle { Top = Color.Hex("#5C6678"), Bottom = Color.Hex("#343B48"), Radius = 14, Edge = Color.Hex("#AEB8C8"), EdgeWidth = 2 }),
    ];

    public static GuildEventContestNode ContestNode(TemplateContext ctx, Node parent, int regionIndex, GuildEventContestNode.NodeType type, Vector2 position)
    {
        var root = Root(parent, regionIndex, position);
        var node = ctx.Add<GuildEventContestNode>(root);
        node.regionIndex = regionIndex;
        node.type = type;
        node.baseSprites = ContestBases(type);
        if (type is GuildEventContestNode.NodeType.BossPart or GuildEventContestNode.NodeType.BossReal)
        {
            node.bossGameObject = Themed.Image("Boss", new EmblemArt(MaskShape.Shield, Color.Hex(type == GuildEventContestNode.NodeType.BossReal ? "#B03A48" : "#7A4A9A"),
                Color.Hex("#2A0E18"), "魔")).Anchor(AnchorPreset.Center).Pos(0, 40).Size(120, 130).Under(root).Node;
            node.bossMask = Themed.Image("BossMask", new MaskArt(MaskShape.Glow, Color.Hex("#7FE3FF"))).Anchor(AnchorPreset.Center).Pos(0, 40).Size(180, 180).Under(root)
                .Fade(0, true, false).Node;
        }
        Dress(ctx, node, root, withName: false);
        return node;
    }

    public static GuildEventOccupiedNode OccupiedNode(TemplateContext ctx, Node parent, int regionIndex, GuildEventOccupiedNode.NodeType type, Vector2 position)
    {
        var root = Root(parent, regionIndex, position);
        // The ground stays when the node's base (its state glow) is hidden.
        var ground = type switch
        {
            GuildEventOccupiedNode.NodeType.Door_1 or GuildEventOccupiedNode.NodeType.Door_2 => Ring("#8A6A4A", "#3A2A1A"),
            GuildEventOccupiedNode.NodeType.Core => Ring("#B04A5A", "#4A1A22", "柱"),
            GuildEventOccupiedNode.NodeType.StartNode_1 or GuildEventOccupiedNode.NodeType.StartNode_2 => Ring("#4A6A9A", "#1A2A4A", "攻"),
            GuildEventOccupiedNode.NodeType.StartNode_Defense => Ring("#9A4A4A", "#4A1A1A", "守"),
            _ => Ring("#6B6F7A", "#2E3038"),
        };
        Themed.Image("Ground", ground).Anchor(AnchorPreset.Center).Size(NodeSize * 0.72f, NodeSize * 0.72f).Under(root);
        var node = ctx.Add<GuildEventOccupiedNode>(root);
        node.regionIndex = regionIndex;
        node.type = type;
        node.baseSprites = OccupiedBases();
        if (type is GuildEventOccupiedNode.NodeType.Door_1 or GuildEventOccupiedNode.NodeType.Door_2)
        {
            // On the node's ground, not raised over it, where it would cover the region name of a node just above.
            var door = Themed.Image("Door", null).Anchor(AnchorPreset.Center).Size(NodeSize * 0.72f, NodeSize * 0.72f).Under(root).Node;
            var prop = door.AddComponent(new GuildEventOccupiedDoorProp
            {
                // The broken gate's glyph, one the CJK fonts carry (a plain box shape read as a missing character).
                openDoorSprite = new EmblemArt(MaskShape.Shield, Color.Hex("#3A3024"), Color.Hex("#8A7A5A"), "破"),
                closeDoorSprite = new EmblemArt(MaskShape.Shield, Color.Hex("#9A7A4A"), Color.Hex("#3A2A14"), "門"),
            });
            prop.doorImage = door.GetComponent<ThemedImage>();
            prop.doorImage!.Art = prop.closeDoorSprite;
            node.doorProp = prop;
        }
        Dress(ctx, node, root, withName: true);
        return node;
    }

    // Over a node: the health bar 28 above its top, the plate 56 above (each pivoted on its foot); mirrored when below.
    const float HpBarGap = 28, PlateGap = 56, PlateHeight = 36, PlateWidth = 150;

    /// <summary>The bounds (y up, map units) of the plate and health bar over a node centred at <paramref name="at"/>.</summary>
    public static Rect PlateAbove(Vector2 at) => new(at.X - PlateWidth / 2, at.Y + NodeSize / 2 + HpBarGap, PlateWidth, PlateGap - HpBarGap + PlateHeight);

    /// <summary>The bounds (y up, map units) of a node's ground centred at <paramref name="at"/>.</summary>
    public static Rect GroundRect(Vector2 at) => new(at.X - NodeSize * 0.36f, at.Y - NodeSize * 0.36f, NodeSize * 0.72f, NodeSize * 0.72f);

    /// <summary>Hangs a node's health bar and name plate below it, mirrored from their place over it.</summary>
    public static void PlateBelow(GuildEventNode node)
    {
        if (node.hpBarObject is { } hp)
        {
            hp.AnchorMin = hp.AnchorMax = new Vector2(0.5f, 0);
            hp.Pivot = new Vector2(0.5f, 1);
            hp.AnchoredPosition = new Vector2(0, -HpBarGap);
        }
        if (node.buildingNameGameObject is { } plate)
        {
            plate.AnchorMin = plate.AnchorMax = new Vector2(0.5f, 0);
            plate.Pivot = new Vector2(0.5f, 1);
            plate.AnchoredPosition = new Vector2(0, -PlateGap);
        }
    }

    // A node changes on a move, a cooldown second or a health change: kept as one picture between.
    static Node Root(Node parent, int regionIndex, Vector2 position)
    {
        var root = UI.Node(GuildEventMapRules.RegionName(regionIndex)).Anchor(AnchorPreset.Center).Pos(position.X, position.Y).Size(NodeSize, NodeSize).Under(parent).Node;
        root.AddComponent<BufferedContainer>();
        return root;
    }

    // The parts both kinds share, over whatever the kind put first.
    static void Dress(TemplateContext ctx, GuildEventNode node, Node root, bool withName)
    {
        node.myRect = root;
        node.markerSprites = Markers();
        node.@base = Themed.Image("Base", node.baseSprites.FirstOrDefault()).Anchor(AnchorPreset.Center).Size(NodeSize * 0.8f, NodeSize * 0.8f).Under(root).Node
            .GetComponent<ThemedImage>();
        node.@base!.Node.SiblingIndex = 0;
        // Above the node: the health bar with the name plate over it; over the node: the marker; below it: the region name.
        if (withName)
        {
            node.regionNameText = ModeParts.Label(root, "RegionNameText", "", TextRole.Caption, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(150, 28));
            node.regionNameText.Node.Pivot = new Vector2(0.5f, 1);
        }
        node.gather = Themed.Image("Gather", new EmblemArt(MaskShape.Shield, Color.Hex("#E8B54A"), Color.Hex("#6A4A12"), "集")).Anchor(AnchorPreset.TopLeft).Pos(-8, 8)
            .Size(52, 60).Under(root).Active(false).Node;
        var hp = GuildEventContestAttackMenu.Bar(root, "HpBarObject", new Vector2(0.5f, 1), new Vector2(0, HpBarGap), 150, 24, Color.Hex("#E0564E"));
        hp.bar.Pivot = new Vector2(0.5f, 0);
        node.hpBarObject = hp.bar;
        node.hpBarImage = hp.fill;
        node.hpBarText = hp.label;
        node.hpBarObject.SetActive(false);
        var plate = Themed.Panel("BuildingNameGameObject", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, PlateGap).Size(PlateWidth, PlateHeight).Under(root).Active(false).Node;
        node.buildingNameGameObject = plate;
        node.buildingNameText = ModeParts.Label(plate, "BuildingNameText", "", TextRole.ButtonLabelOnGold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 30));
        var marker = Themed.Image("Marker", node.markerSprites[0]).Anchor(AnchorPreset.Center).Size(144, 48).Under(root).Active(false).Node;
        node.marker = marker.GetComponent<ThemedImage>();
        node.text = ModeParts.Label(marker, "Text", "", TextRole.ButtonLabel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136, 42));
        var hit = Themed.Image("Button", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 0 }), raycast: true).Fill().Under(root).Node;
        PopupParts.Tappable(hit);
        Clicks.Bind(hit, node.OnClickButton, node);
    }

    public const float PathDotSpacing = 30;

    /// <summary>
    /// A dotted trail between two node positions of the same map; drawn before the nodes, it lies under them. Dots,
    /// not a turned bar: a picture is drawn upright in its node's bounds.
    /// </summary>
    public static Node Path(Node parent, Vector2 from, Vector2 to, string name = "Path")
    {
        var path = UI.Node(name).Anchor(AnchorPreset.Center).Size(0, 0).Under(parent).Node;
        var dot = new MaskArt(MaskShape.Circle, Color.Hex("#D8C49A"));
        var steps = Math.Max(1, (int)MathF.Round((to - from).Length() / PathDotSpacing));
        for (int i = 1; i < steps; i++)
        {
            var at = Vector2.Lerp(from, to, (float)i / steps);
            Themed.Image("Dot", dot).Anchor(AnchorPreset.Center).Pos(at.X, at.Y).Size(12, 12).Under(path);
        }
        return path;
    }
}
