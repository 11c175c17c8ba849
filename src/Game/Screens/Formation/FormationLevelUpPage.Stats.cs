using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Screens.Formation;

// The stats and power the page shows, from the stat and power managers.
public partial class FormationLevelUpPage
{
    Dictionary<StatType, float> StatsOf(UserFormationPosition position) => new();

    Dictionary<StatType, float> StatsOf(UserHero hero) => new();

    Dictionary<StatType, float> StatsOf(string heroId, int heroLevel, int heroTalent) => new();

    Dictionary<StatType, float> StatsOf(UserFormationPositionGrade grade, string heroId) => new();

    string PowerText(UserFormationPosition position) => "";

    static Dictionary<StatType, float> CompareStats(Dictionary<StatType, float> after, Dictionary<StatType, float> before)
    {
        var gain = new Dictionary<StatType, float>();
        foreach (var (type, value) in after)
        {
            var d = before.TryGetValue(type, out var b) ? value - b : value;
            if (d != 0) gain[type] = d;
        }
        return gain;
    }
}
