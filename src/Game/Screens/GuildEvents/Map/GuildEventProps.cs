using Engine.Core;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Map;

/// <summary>Something standing on a node that reacts to what happens there; the base reacts to nothing.</summary>
public class GuildEventProp : Component
{
    public virtual void Action() { }

    public virtual void Reset() { }
}

/// <summary>A city gate: closed when the page starts, opened once when its node's health runs out.</summary>
public sealed class GuildEventOccupiedDoorProp : GuildEventProp
{
    public ThemedImage? doorImage;
    public Art? openDoorSprite, closeDoorSprite;
    public bool isDoorOpened;

    public override void Action()
    {
        if (!isDoorOpened && doorImage != null) Show(openDoorSprite);
        isDoorOpened = true;
    }

    public override void Reset()
    {
        if (isDoorOpened && doorImage != null) Show(closeDoorSprite);
        isDoorOpened = false;
    }

    // A kept picture of the node does not see a new art by itself.
    void Show(Art? art)
    {
        doorImage!.Art = art;
        doorImage.Node.InvalidateDrawing();
    }
}

/// <summary>Every node of one contest stage, found by region name.</summary>
public sealed class GuildEventContestStageMap : Component
{
    public GuildEventContestNode[] nodes = [];

    public GuildEventContestNode? GetNode(string regionName) => GuildEventMaps.Find(nodes, regionName);
}

/// <summary>Every node of one city-war map, found by region name.</summary>
public sealed class GuildEventOccupiedCityMap : Component
{
    public GuildEventOccupiedNode[] nodes = [];

    public GuildEventOccupiedNode? GetNode(string regionName) => GuildEventMaps.Find(nodes, regionName);
}

static class GuildEventMaps
{
    // The first node in array order; names compare ordinally.
    public static T? Find<T>(T[] nodes, string? regionName) where T : GuildEventNode
    {
        foreach (var node in nodes)
            if (node != null && string.Equals(node.regionName, regionName, StringComparison.Ordinal)) return node;
        return null;
    }
}
