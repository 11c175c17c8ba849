using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Data;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// Tactic tables and a player's title in a headless host. Groups: A (open), B (5 points in A), C (1 point in B); D and E
/// need each other (a loop). A's tree: the root "R" (HP +100, five levels at 1 point a level), path "1" ("R-1" needs R at 2,
/// percentages only; "R-1-1" needs R-1 at 1), path "2" ("R-2" needs R at 1) and a path named "x". B has "B" (two levels).
/// </summary>
sealed class TacticFixture : IDisposable
{
    public static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/TitleAbilityGroupSetting.json"] = """
            [{"groupId":"A","groupName":"甲","requiredPointInGroup":null},{"groupId":"B","groupName":"乙","requiredPointInGroup":{"groupId":"A","point":5}},
             {"groupId":"C","requiredPointInGroup":{"groupId":"B","point":1}},
             {"groupId":"D","requiredPointInGroup":{"groupId":"E","point":1}},{"groupId":"E","requiredPointInGroup":{"groupId":"D","point":1}}]
            """,
        ["/ConfigData/TitleAbilitySetting.json"] = """
            [{"titleAbilityName":"R","groupId":"A","maxLevel":5,"attributeBonuses":[{"target":1,"statType":1,"valueIncrease":100}],
              "requiredTitleAbilityPointEachLevel":[{"level":1,"pointsRequired":1},{"level":2,"pointsRequired":1},{"level":3,"pointsRequired":1},{"level":4,"pointsRequired":1},{"level":5,"pointsRequired":1}]},
             {"titleAbilityName":"R-1","groupId":"A","maxLevel":3,"requiredCertainTitleAbilityLevel":{"groupId":"A","titleAbilityName":"R","level":2},
              "attributeBonuses":[{"target":2,"statType":4,"percentageIncrease":6}],"requiredTitleAbilityPointEachLevel":[{"level":1,"pointsRequired":2},{"level":2,"pointsRequired":2}]},
             {"titleAbilityName":"R-1-1","groupId":"A","maxLevel":1,"requiredCertainTitleAbilityLevel":{"groupId":"A","titleAbilityName":"R-1","level":1},
              "requiredTitleAbilityPointEachLevel":[{"level":1,"pointsRequired":3}]},
             {"titleAbilityName":"R-2","groupId":"A","maxLevel":2,"requiredCertainTitleAbilityLevel":{"groupId":"A","titleAbilityName":"R","level":1},
              "attributeBonuses":[{"target":1,"statType":4,"valueIncrease":40}],"requiredTitleAbilityPointEachLevel":[{"level":1,"pointsRequired":1},{"level":2,"pointsRequired":1}]},
             {"titleAbilityName":"R-x","groupId":"A","maxLevel":1},
             {"titleAbilityName":"B","groupId":"B","maxLevel":2,"requiredTitleAbilityPointEachLevel":[{"level":1,"pointsRequired":1},{"level":2,"pointsRequired":1}]}]
            """,
        ["/ConfigData/TitleUpgradeSetting.json"] = """[{"titleRank":1},{"titleRank":2,"requiredLevel":1}]""",
    };

    public TacticFixture(params (string name, int level)[] learned) : this(4, learned) { }

    public TacticFixture(int points, params (string name, int level)[] learned)
    {
        Host = new PlayerDataHost(Tables, o => o.AddServices(s => s.AddSingleton<ItemIconUtility>()));
        Host.Table<TacticGroupSettingManager>();
        Host.Table<TacticSkillSettingManager>();
        Host.Table<TitleSettingManager>();
        Get<TitleManager>().Register();
        Get<TacticSkillManager>().Register();
        Learn(points, learned);
    }

    public PlayerDataHost Host { get; }
    public ScreenHost Screens => Host.Host;
    public T Get<T>() where T : notnull => Host.Get<T>();
    public TacticSkillManager Tactics => Get<TacticSkillManager>();

    /// <summary>The title record of the player, as the title fetch answers it.</summary>
    public void Learn(int points, params (string name, int level)[] learned) =>
        Host.Receive(TitleManager.userRecord, new UserTitleRecord
        {
            titleRank = 2, titleAbilityPoint = points,
            titleAbilities = learned.Select(a => new TacticSkillRecord { titleAbilityName = a.name, level = a.level }).ToArray(),
        });

    public void Dispose() => Host.Dispose();
}
