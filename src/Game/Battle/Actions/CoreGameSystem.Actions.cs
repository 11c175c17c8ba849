using System.Collections;
using Game.Battle.Actions;

namespace Game.Battle.Scene;

// The action table: every action of a round enters the presentation here. The performances (attacks,
// skills, god skills, damage over time, heals, deaths) fill the rows they own; the state copies of every
// row are the server's.
public partial class CoreGameSystem
{
    /// <summary>Plays one action by its display type; <paramref name="isLast"/> marks the battle's last action.</summary>
    public IEnumerator ProcessPetAction(ActionLog actionLog, bool isLast)
    {
        var executor = FindPet(actionLog.executor);
        if (executor != null)
        {
            var panel = executor.isEnemy ? defTeamPanel : atkTeamPanel;
            panel?.SetAsLastSibling();
        }
        if (ActionRows.TryGetValue(actionLog.displayType, out var row)) yield return row(this, actionLog, executor, isLast);
        yield return null;
    }

    delegate IEnumerator? ActionRow(CoreGameSystem scene, ActionLog action, BattlePet? executor, bool isLast);

    /// <summary>The rows by display type; a type without a row shows nothing.</summary>
    static readonly Dictionary<ActionDisplayType, ActionRow> ActionRows = BuildRows();

    static Dictionary<ActionDisplayType, ActionRow> BuildRows()
    {
        var rows = new Dictionary<ActionDisplayType, ActionRow>();
        foreach (var type in Enum.GetValues<ActionDisplayType>()) rows[type] = (s, a, _, _) => s.StateRow(a);
        rows[ActionDisplayType.BattleEnd] = (s, a, _, _) => s.BattleEnd(a.executor, false);
        return rows;
    }

    /// <summary>The state copies of an action: its unit states and its team states.</summary>
    IEnumerator? StateRow(ActionLog action)
    {
        SyncTeam(action.teamState);
        SyncPet(action.state);
        return null;
    }
}
