namespace Game.Screens.GuildEvents.Contest;

/// <summary>The gather button's action: set a gather position, delete it, or cancel choosing one.</summary>
public enum GatherBtnAction { Set = 0, Del = 1, Cancel = 2 }

/// <summary>
/// The gather button of both game pages, for players who can manage the guild: Set enters the choice of a node
/// (Cancel), Cancel leaves it, Del asks the server to clear the position. A gather push sets the action from the
/// position, except while choosing.
/// </summary>
public sealed class GuildEventGatherButton
{
    public enum Effect { None, ChooseNode, RestoreNodes, Unset }

    public GatherBtnAction action { get; private set; } = GatherBtnAction.Set;
    public string labelKey { get; private set; } = "GuildEventOccupiedGatherPosition_Set_Set";

    public Effect Click()
    {
        switch (action)
        {
            case GatherBtnAction.Set:
                Become(GatherBtnAction.Cancel, "GuildEventOccupiedGatherPosition_Set_Cancel");
                return Effect.ChooseNode;
            case GatherBtnAction.Cancel:
                Become(GatherBtnAction.Set, "GuildEventOccupiedGatherPosition_Set_Set");
                return Effect.RestoreNodes;
            default:
                return Effect.Unset;
        }
    }

    /// <summary>A gather position arrived (or was cleared).</summary>
    public void OnPosition(bool hasPosition)
    {
        if (action == GatherBtnAction.Cancel) return;
        if (hasPosition) Become(GatherBtnAction.Del, "GuildEventOccupiedGatherPosition_Set_Del");
        else Become(GatherBtnAction.Set, "GuildEventOccupiedGatherPosition_Set_Set");
    }

    /// <summary>The server confirmed the guild's new position: delete is offered and the nodes go back to moves.</summary>
    public Effect Complete()
    {
        Become(GatherBtnAction.Del, "GuildEventOccupiedGatherPosition_Set_Del");
        return Effect.RestoreNodes;
    }

    void Become(GatherBtnAction next, string key)
    {
        action = next;
        labelKey = key;
    }
}
