using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild.Events;
using Game.Ui;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Map;

/// <summary>The open contest game page, which a tapped node stops walking before it asks for a move.</summary>
public interface IGuildEventContestMapPage
{
    void StopAutoMove();
}

/// <summary>The open city-war game page, which a tapped node stops walking before it asks for a move.</summary>
public interface IGuildEventOccupiedMapPage
{
    void StopAutoMove();
}

/// <summary>
/// One region of an event map: its base picture, the move or cooldown marker with its caption, the gather flag and
/// the health bar of what stands there. The game pages set its state; a cooldown counts itself down each frame.
/// </summary>
public abstract class GuildEventNode : Component
{
    public enum State { None = 0, Moveable = 1, Cooldown = 2, SelectGather = 3 }

    public int regionIndex;
    public Node? myRect;
    public Text? regionNameText;
    /// <summary>What <see cref="regionNameText"/> shows: the region's text on its city's map (none under a door's or the core's plate).</summary>
    public string? regionText;
    public ThemedImage? @base;
    public ThemedImage? marker;
    public Node? gather;
    public Art[] baseSprites = [];
    public Art[] markerSprites = [];
    public Text? text;
    public State state;
    public float cooldown;
    public float bossHp;
    public Node? bossMask;
    public readonly List<GuildEventContestPlayer> playerList = new();
    public Node? hpBarObject;
    public Image? hpBarImage;
    public Text? hpBarText;
    public Node? buildingNameGameObject;
    public Text? buildingNameText;

    public string regionName => GuildEventMapRules.RegionName(regionIndex);

    /// <summary>Where markers on this node are placed from.</summary>
    public System.Numerics.Vector2 AnchoredPosition => (myRect ?? Node).AnchoredPosition;

    public virtual void DoOnAttacked() { }

    /// <summary>
    /// Adds the bounds (y up, in the units markers are placed in) of what the node shows around its ground: the health
    /// bar and name plate while shown, the region name while it has one. Markers' plates are kept off them.
    /// </summary>
    public void CollectLabels(List<Engine.Core.Rect> into)
    {
        if (hpBarObject is { ActiveInHierarchy: true } hp) into.Add(InMap(hp));
        if (buildingNameGameObject is { ActiveInHierarchy: true } plate) into.Add(InMap(plate));
        if (regionNameText is { Node.ActiveInHierarchy: true } name && !string.IsNullOrEmpty(name.Value)) into.Add(InMap(name.Node));
    }

    // A part anchored at one point of the node (as every label is), in the node's parent's units.
    Engine.Core.Rect InMap(Node part)
    {
        var n = myRect ?? Node;
        var centre = n.AnchoredPosition + n.SizeDelta * (new System.Numerics.Vector2(0.5f) - n.Pivot);
        var at = centre + (part.AnchorMin - new System.Numerics.Vector2(0.5f)) * n.SizeDelta + part.AnchoredPosition;
        var size = part.SizeDelta;
        return new Engine.Core.Rect(at.X - part.Pivot.X * size.X, at.Y - part.Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Shows the health bar at <paramref name="hp"/> percent; 0 or less hides it with the name plate.</summary>
    public virtual void SetHpBar(float hp)
    {
        if (hpBarImage != null) hpBarImage.FillAmount = hp * 0.01f;
        if (hpBarText != null) hpBarText.Value = hp.ToString("0.0", CultureInfo.InvariantCulture);
        hpBarObject?.SetActive(hp > 0);
        buildingNameGameObject?.SetActive(hp > 0);
    }

    public abstract bool IsStartNode();

    public abstract bool IsAttackableNode();

    public abstract bool IsMatchNodeType(GuildEventNode? otherNode);

    public abstract void SetState(State state);

    /// <summary>
    /// The node's button: while choosing the gather point it sets it here; otherwise it stops the open game page's walk
    /// and asks to move here, whatever the state (the server refuses a move that is not allowed).
    /// </summary>
    public void OnClickButton()
    {
        if (state == State.SelectGather)
        {
            EmitSetGatheredPosition(regionName);
            return;
        }
        StopAutoMove();
        EmitMoveRegion(regionName);
    }

    protected abstract void EmitSetGatheredPosition(string region);

    protected abstract void StopAutoMove();

    protected abstract void EmitMoveRegion(string region);

    // A kept picture of the node does not see a new art by itself.
    public void SetBaseSprite(int index)
    {
        if (@base == null || index < 0 || index >= baseSprites.Length || @base.Art == baseSprites[index]) return;
        @base.Art = baseSprites[index];
        @base.Node.InvalidateDrawing();
    }

    public void SetMarkerSprite(int index)
    {
        if (marker == null || index < 0 || index >= markerSprites.Length || marker.Art == markerSprites[index]) return;
        marker.Art = markerSprites[index];
        marker.Node.InvalidateDrawing();
    }

    protected void SetCaption(string caption)
    {
        if (text != null) text.Value = caption;
    }

    protected static string Seconds(int seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    // The countdown runs in the node's own frame call; reaching 0 opens the node for a move.
    protected override void Update()
    {
        if (cooldown <= 0) return;
        cooldown -= Time.DeltaTime;
        SetCaption(Seconds(GuildEventMapRules.CooldownCaptionRunning(Math.Max(0, cooldown))));
        if (cooldown <= 0) SetState(State.Moveable);
    }
}

/// <summary>A region of a contest stage: start, plain region, or a boss's (a part or the real one).</summary>
public sealed class GuildEventContestNode(GuildEventContestManager guildEventContestManager, UIManager uiManager) : GuildEventNode
{
    // Named NodeType: a nested "Node" would hide the component's own node.
    public enum NodeType { StartNode = 0, Region1 = 1, BossPart = 2, BossReal = 3 }

    public readonly GuildEventContestManager guildEventContestManager = guildEventContestManager;
    public readonly UIManager uiManager = uiManager;
    public NodeType type;
    public GuildEventContestNode[] connectedNode = [];
    public Engine.Core.Node? bossGameObject;
    /// <summary>The boss mask's prepared fade; made on first use.</summary>
    public Tweener<float>? bossMaskTween;

    protected override void Start() => SetState(State.None);

    public override bool IsStartNode() => type == NodeType.StartNode;

    public override bool IsAttackableNode() => type is NodeType.BossPart or NodeType.BossReal;

    public override bool IsMatchNodeType(GuildEventNode? otherNode) => otherNode is GuildEventContestNode other && other.type == type;

    // Overridden rather than hidden, so the boss figure follows the bar whichever type the caller holds.
    public override void SetHpBar(float hp)
    {
        base.SetHpBar(hp);
        bossGameObject?.SetActive(hp > 0);
    }

    public override void SetState(State state)
    {
        this.state = state;
        SetBaseSprite((int)state);
        switch (state)
        {
            case State.None:
                SetCaption("");
                marker?.Node.SetActive(false);
                break;
            case State.Moveable:
                SetCaption(Localization.Get("GuildEventContestMove"));
                ShowMarker(0);
                break;
            case State.Cooldown:
                ShowMarker(1);
                SetCaption(Seconds(GuildEventMapRules.CooldownCaptionAtSet(cooldown)));
                break;
            case State.SelectGather:
                SetCaption(Localization.Get("GuildEventOccupiedSetGatherCoordinate"));
                ShowMarker(0);
                break;
        }
    }

    void ShowMarker(int sprite)
    {
        marker?.Node.SetActive(true);
        SetMarkerSprite(sprite);
    }

    /// <summary>Fades the own-guild overlay of a boss node in or out.</summary>
    public void SetBossMask(bool show)
    {
        if (bossMask?.GetComponent<FadeGroup>() is not { } group) return;
        bossMaskTween ??= group.FadeTo(1, 0.3f).From(0).SetAutoKill(false).SetLink(bossMask).Paused();
        if (show) bossMaskTween.PlayForward();
        else bossMaskTween.PlayBackwards();
    }

    protected override void EmitSetGatheredPosition(string region) => guildEventContestManager.EmitSetGatheredPosition(region);

    protected override void StopAutoMove() => uiManager.GetPageInBasicUIPageList<IGuildEventContestMapPage>()?.StopAutoMove();

    protected override void EmitMoveRegion(string region) => guildEventContestManager.EmitMoveRegion(region);
}

/// <summary>A region of a city-war map: the two start points, plain regions, the doors, the core and the defenders' start.</summary>
public sealed class GuildEventOccupiedNode(GuildEventOccupiedGameManager guildEventOccupiedGameManager, UIManager uiManager) : GuildEventNode
{
    // Named NodeType: a nested "Node" would hide the component's own node.
    public enum NodeType
    {
        StartNode_1 = 0, StartNode_2 = 1, Region_1 = 2, Region_2 = 3, Region_3 = 4, Region_4 = 5, Region_5 = 6, Door_1 = 7, Door_2 = 8,
        Region_6 = 9, Region_7 = 10, Core = 11, Region_8 = 12, Region_9 = 13, Region_10 = 14, StartNode_Defense = 15,
    }

    public readonly GuildEventOccupiedGameManager guildEventOccupiedGameManager = guildEventOccupiedGameManager;
    public readonly UIManager uiManager = uiManager;
    public GuildEventOccupiedDoorProp? doorProp;
    public GuildEventOccupiedNode[] connectedNode = [];
    public GuildEventOccupiedNode? connectedNodePassDoor;
    public NodeType type;
    public GuildEventOccupiedNode? prevNode;

    protected override void Start()
    {
        // A region id is no word for a player: without the city's text for it the node is left unnamed.
        if (regionNameText != null) regionNameText.Value = regionText ?? "";
        SetState(State.None);
    }

    public override void DoOnAttacked()
    {
        if (doorProp != null && bossHp <= 0) doorProp.Action();
    }

    public override bool IsStartNode() => type is NodeType.StartNode_1 or NodeType.StartNode_2;

    public override bool IsAttackableNode() => type is NodeType.Door_1 or NodeType.Door_2 or NodeType.Core && bossHp > 0;

    public override bool IsMatchNodeType(GuildEventNode? otherNode) => otherNode is GuildEventOccupiedNode other && other.type == type;

    public override void SetState(State state)
    {
        this.state = state;
        switch (state)
        {
            case State.None:
                SetCaption("");
                marker?.Node.SetActive(false);
                @base?.Node.SetActive(false);
                break;
            case State.Moveable:
                SetCaption(Localization.Get("GuildEventOccupiedMove"));
                Show(0, 0);
                break;
            case State.Cooldown:
                Show(1, 1);
                SetCaption(Seconds(GuildEventMapRules.CooldownCaptionAtSet(cooldown)));
                break;
            case State.SelectGather:
                SetCaption(Localization.Get("GuildEventOccupiedSetGatherCoordinate"));
                Show(0, 0);
                break;
        }
    }

    void Show(int markerSprite, int baseSprite)
    {
        marker?.Node.SetActive(true);
        @base?.Node.SetActive(true);
        SetMarkerSprite(markerSprite);
        SetBaseSprite(baseSprite);
    }

    protected override void EmitSetGatheredPosition(string region) => guildEventOccupiedGameManager.EmitSetGatheredPosition(region);

    protected override void StopAutoMove() => uiManager.GetPageInBasicUIPageList<IGuildEventOccupiedMapPage>()?.StopAutoMove();

    protected override void EmitMoveRegion(string region) => guildEventOccupiedGameManager.EmitMoveRegion(region);
}
