/*
 * Adds up one battle log into damage, healing and damage received per hero. Tally sorts both teams
 * and gives each hero with an id a zeroed record, then walks the rounds' actions and credits
 * amounts through Add. Having a record is what makes an id count, so the teams must be read before
 * the actions. The resulting BattleTally carries the lists and records, and its Maxima supplies
 * the top values the bars are measured against.
 */
namespace Game.Battle.Hud;

/// <summary>What one hero did over a battle.</summary>
public sealed class HeroRecord
{
    /// <summary>
    /// Positions in values, shared by the properties below and by Tally's Add calls; the array
    /// length must keep up with them.
    /// </summary>
    public const int Damage = 0, Heal = 1, Received = 2;
    /// <summary>Damage dealt, healing done and damage received, in that order.</summary>
    public readonly double[] values = new double[3];
    public double damage => values[Damage];
    public double heal => values[Heal];
    public double received => values[Received];
}

/// <summary>A battle's tally: both teams' heroes in position order and each one's record by serial id.</summary>
public sealed record BattleTally(List<BattleHeroLog> atkTeamPets, List<BattleHeroLog> defTeamPets, Dictionary<string, HeroRecord> petActionRecord, int rounds)
{
    /// <summary>The maxima of damage, healing and damage received over the given heroes, each from 0.</summary>
    public (double damage, double heal, double received) Maxima(IEnumerable<BattleHeroLog> heroes, (double damage, double heal, double received) from = default)
    {
        // Starting from an earlier result lets a caller carry one team's maxima into the next:
        // from 900 and a best of 600, 900 comes back. With no heroes the start values return
        // unchanged.
        var (d, h, r) = from;
        foreach (var hero in heroes)
        {
            // Heroes without an id or a record cannot raise a maximum.
            if (hero.serialId == null || !petActionRecord.TryGetValue(hero.serialId, out var rec)) continue;
            d = Math.Max(d, rec.damage);
            h = Math.Max(h, rec.heal);
            r = Math.Max(r, rec.received);
        }
        return (d, h, r);
    }
}

/// <summary>The battle report's tally over one log: only the two teams' heroes count; bosses, gods and empty ids are passed over.</summary>
public static class BattleReportTally
{
    public const string DamageReflection = "DamageReflection";

    public static BattleTally Tally(BattleLog battleLog)
    {
        var records = new Dictionary<string, HeroRecord>(StringComparer.Ordinal);
        // A missing team gives an empty list. A hero without an id stays in the list, and so gets
        // a row, but has no record; two heroes with the same id share one.
        List<BattleHeroLog> Team(TeamLog? team)
        {
            var list = (team?.heroes ?? []).Where(h => h != null).OrderBy(h => h.position).ToList();
            foreach (var h in list)
                if (!string.IsNullOrEmpty(h.serialId)) records[h.serialId] = new HeroRecord();
            return list;
        }
        var atk = Team(battleLog.attackTeam);
        var def = Team(battleLog.defenseTeam);

        // Amounts for a null or unknown id are dropped, which is how bosses and gods stay out.
        void Add(string? id, int measure, double amount)
        {
            if (id != null && records.TryGetValue(id, out var r)) r.values[measure] += amount;
        }

        foreach (var round in battleLog.roundLogs ?? [])
            foreach (var action in round.actions ?? [])
            {
                switch (action.displayType)
                {
                    case ActionDisplayType.Attack or ActionDisplayType.Skill or ActionDisplayType.PassiveSkill or ActionDisplayType.TriggerSkill:
                        // The whole action is passed over unless a team hero carried it out, so
                        // its infos add nothing to the targets either.
                        if (action.executor == null || !records.ContainsKey(action.executor)) break;
                        foreach (var info in action.infos ?? [])
                        {
                            switch (info.skillType)
                            {
                                case InfoSkillType.Physical or InfoSkillType.Magical or InfoSkillType.TrueDamage or InfoSkillType.SharedDamage:
                                    // A hit counts twice, once per side: 120 from a to b adds 120
                                    // to a's damage and 120 to b's received. The dealer is the
                                    // action's executor here, while heals and damage over time go
                                    // by the info's own source.
                                    Add(action.executor, HeroRecord.Damage, info.amount);
                                    Add(info.targetSerialId, HeroRecord.Received, info.amount);
                                    break;
                                case InfoSkillType.Heal:
                                    Add(info.sourceSerialId, HeroRecord.Heal, info.amount);
                                    break;
                                case InfoSkillType.PercentageDOT:
                                    // A hero's own burn is not damage it dealt, unless it is reflected damage.
                                    var self = action.executor == info.targetSerialId && !(info.effectId ?? "").Contains(DamageReflection, StringComparison.Ordinal);
                                    // If a acts and the info targets a, just a's received grows;
                                    // with the reflection marker in effectId, the source is
                                    // credited with damage too.
                                    if (!self) Add(info.sourceSerialId, HeroRecord.Damage, info.amount);
                                    Add(info.targetSerialId, HeroRecord.Received, info.amount);
                                    break;
                            }
                        }
                        break;
                    case ActionDisplayType.DOT:
                        // Goes by each info's source and target; the action's executor is not
                        // consulted.
                        foreach (var info in action.infos ?? [])
                        {
                            Add(info.sourceSerialId, HeroRecord.Damage, info.amount);
                            Add(info.targetSerialId, HeroRecord.Received, info.amount);
                        }
                        break;
                    case ActionDisplayType.Heal:
                        // Here the healer and the amount stand on the action itself, and its infos
                        // are not read.
                        Add(action.source, HeroRecord.Heal, action.amount);
                        break;
                }
            }
        // A log without rounds gives 0 rounds and leaves each record at zero.
        return new BattleTally(atk, def, records, battleLog.roundLogs?.Count ?? 0);
    }
}
