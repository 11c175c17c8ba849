/*
 * Shortens the page's calls to the stat and power managers: each StatsOf overload unwraps statDic
 * from a GetStatDic result, so callers handle plain dictionaries. The talent reply and the
 * level-up effect pass two such dictionaries to CompareStats, the later state first and the
 * earlier one second.
 */
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Screens.Formation;

// The stats and power the page shows, from the stat and power managers.
public partial class FormationLevelUpPage
{
    Dictionary<StatType, float> StatsOf(UserFormationPosition position) => heroStatManager.GetStatDic(position).statDic;

    Dictionary<StatType, float> StatsOf(UserHero hero) => heroStatManager.GetStatDic(hero).statDic;

    Dictionary<StatType, float> StatsOf(string heroId, int heroLevel, int heroTalent) => heroStatManager.GetStatDic(heroId, heroLevel, heroTalent).statDic;

    Dictionary<StatType, float> StatsOf(UserFormationPositionGrade grade, string heroId) => heroStatManager.GetStatDic(grade, heroId).statDic;

    string PowerText(UserFormationPosition position) => totlePowerManager.GetHeroPowerSimplify(position);

    static Dictionary<StatType, float> CompareStats(Dictionary<StatType, float> after, Dictionary<StatType, float> before) => HeroStatManager.Compare(after, before);
}
