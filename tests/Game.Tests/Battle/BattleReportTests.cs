/*
 * Checks the battle report in two steps: the tally that turns a battle log into damage, healing
 * and received sums per hero, and the popup that shows such sums as bars on pages. Info and Act
 * build log entries with hand-picked amounts, so each expected total can be added up by hand. The
 * popup tests put the Texts table in place first and then open the popup through ReportHost, since
 * its labels come from that table. Several logs give two pages and a team switch; a single log
 * gives three pages and no switch.
 */
using Game.Battle;
using Game.Battle.Hud;
using Game.Tests.Core;
using Game.Tests.TestHost;

namespace Game.Tests.Battle;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// LocalizationScope replaces a table that other tests share.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BattleReportTests
{
    static ActionInfo Info(InfoSkillType type, string? target, double amount, string? source = null, string? effect = null) =>
        new() { skillType = type, targetSerialId = target, amount = amount, sourceSerialId = source, effectId = effect };

    static ActionLog Act(ActionDisplayType type, string? executor, params ActionInfo[] infos) =>
        new() { displayType = type, executor = executor, infos = infos.ToList() };

    [Fact]
    public void The_tally_counts_hits_heals_and_burns_by_their_rules_and_passes_over_what_has_no_record()
    {
        // The two entries add up to 20 while the action itself says 75, so the total for a2 shows
        // which of the two was read.
        var heal = Act(ActionDisplayType.Heal, "a2", Info(InfoSkillType.Heal, "a0", 10, "a2"), Info(InfoSkillType.Heal, "a1", 10, "a2"));
        heal.source = "a2";
        heal.amount = 75;
        // The amounts that must not count are large or distinct enough to show up in a total: the
        // shield of 999, the god's 500, and the 60 that boss1 deals to a0.
        var log = Logs.Battle(Logs.Round(1,
            Act(ActionDisplayType.Attack, "a0", Info(InfoSkillType.Physical, "d0", 100), Info(InfoSkillType.Magical, "boss1", 40)),
            Act(ActionDisplayType.Skill, "d1", Info(InfoSkillType.SharedDamage, "a1", 30), Info(InfoSkillType.Shield, "a1", 999), Info(InfoSkillType.Heal, "d1", 20, "d1")),
            // Its own burn is not damage a hero dealt, unless it is reflected damage.
            Act(ActionDisplayType.PassiveSkill, "a1", Info(InfoSkillType.PercentageDOT, "a1", 15, "a1"), Info(InfoSkillType.PercentageDOT, "a1", 5, "a1", "DamageReflection_3")),
            Act(ActionDisplayType.DOT, "d0", Info(InfoSkillType.PercentageDOT, "d0", 8, "a0")),
            heal,
            Act(ActionDisplayType.GodSkill, "ga", Info(InfoSkillType.GodDamage, "d0", 500)),
            Act(ActionDisplayType.Attack, "boss1", Info(InfoSkillType.Physical, "a0", 60))));
        // A round whose actions are null must be passed over without failing, yet it still counts
        // towards the two rounds expected below.
        log.roundLogs!.Add(new RoundLog { round = 2, actions = null });

        // Each triple below reads damage dealt, healing done, damage received.
        var tally = BattleReportTally.Tally(log);
        (double, double, double) Of(string id) => (tally.petActionRecord[id].damage, tally.petActionRecord[id].heal, tally.petActionRecord[id].received);
        Assert.Equal((148d, 0d, 0d), Of("a0")); // 100 + 40 on the boss + 8 of its burn on d0
        // Received is 30 shared + 15 burn + 5 reflected = 50, while only the reflected 5 counts as
        // dealt.
        Assert.Equal((5d, 0d, 50d), Of("a1"));
        Assert.Equal((0d, 75d, 0d), Of("a2")); // the heal action's own amount, not its entries
        // 100 from the attack + 8 from the burn; the god's hit is left out of what d0 received.
        Assert.Equal((0d, 0d, 108d), Of("d0"));
        // Shared damage is credited to the executor like a plain hit, and the shield adds nothing
        // to healing.
        Assert.Equal((30d, 20d, 0d), Of("d1"));
        // Damage dealt to boss1 still counts for a0, but without a record of its own its blow on
        // a0 is dropped whole, which is why a0 has received 0.
        Assert.False(tally.petActionRecord.ContainsKey("boss1"));
        Assert.Equal(["a0", "a1", "a2"], tally.atkTeamPets.Select(h => h.serialId));
        Assert.Equal(2, tally.rounds);
    }

    sealed class ReportHost : IDisposable
    {
        public readonly ScreenHost Host = new();
        public BattleReportPopup Open(params BattleLog[] logs)
        {
            // Setup follows ShowPopup, and two frames run before the popup is handed back, so
            // callers read it after the loop has updated it.
            var popup = Host.ShowPopup<BattleReportPopup>(Game.Core.Installers.InjectedObjectID.BattleReportPopup);
            popup.Setup(logs);
            Host.RunFrames(2);
            return popup;
        }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The round label ends in a space, which is the gap before the number in the expected "回合數 1".
    /// </summary>
    const string Texts = "key,cn\nbattleReport_read_firstTeam,第一隊\nbattleReport_read_secondTeam,第二隊\nbattleReport_round,回合數 \n" +
        "battleReport_title_atk,我方\nbattleReport_title_def,敵方\nbattleReport_title_damage,輸出\nbattleReport_title_receive,承傷\nbattleReport_title_heal,治療\n";

    [Fact]
    public void Several_logs_show_the_two_page_view_and_the_switch_reads_first_then_second_team_and_wraps()
    {
        using var texts = new LocalizationScope(Texts);
        using var host = new ReportHost();
        var logs = Enumerable.Range(0, 3).Select(_ => Logs.Battle(Logs.Round(1, Logs.End("Atk Win")))).ToArray();
        var popup = host.Open(logs);
        Assert.True(popup.switchTeamBtn!.ActiveSelf && popup.isShowNormal);
        Assert.Equal(("第一隊", "我方", "回合數 1"), (popup.switchTeamBtnLabel!.Value, popup.titleText!.Value, popup.roundText!.Value));
        Assert.False(popup.prevButton!.ActiveSelf);
        var labels = new List<string>();
        // Label and log index are joined, so one list checks both: the index goes 1, 2 and back to
        // 0, and only index 0 reads as the first team.
        for (int i = 0; i < 3; i++)
        {
            popup.OnClickSwitchTeam();
            labels.Add(popup.switchTeamBtnLabel.Value + popup.battleLogsIndex);
        }
        Assert.Equal(["第二隊1", "第二隊2", "第一隊0"], labels);

        popup.OnClickArrowButton(true);
        host.Host.RunFrames(1);
        Assert.Equal((1, "敵方", false), (popup.index, popup.titleText.Value, popup.nextButton!.ActiveSelf));
        // Page 1 is the last of two, so a further step forward stays there instead of wrapping as
        // the team switch does.
        popup.OnClickArrowButton(true);
        Assert.Equal(1, popup.index);
    }

    [Fact]
    public void One_log_shows_the_three_page_view_scaled_per_side_and_a_zero_maximum_leaves_empty_bars()
    {
        using var texts = new LocalizationScope(Texts);
        using var host = new ReportHost();
        // Damage dealt is 100 and 50 for the attackers and 400 for d1, so the two scales give
        // different fills: against 400 the first attacker would stand at 0.25, not 1.
        var log = Logs.Battle(Logs.Round(1,
            Act(ActionDisplayType.Attack, "a0", Info(InfoSkillType.Physical, "d0", 100)),
            Act(ActionDisplayType.Attack, "a1", Info(InfoSkillType.Physical, "d0", 50)),
            Act(ActionDisplayType.Attack, "d1", Info(InfoSkillType.Physical, "a0", 400))));
        var popup = host.Open(log);
        Assert.False(popup.switchTeamBtn!.ActiveSelf || popup.isShowNormal);
        Assert.Equal("輸出", popup.titleText!.Value);
        // The attackers against the best attacker; the defenders against the best of both sides.
        Assert.Equal([1f, 0.5f, 0f], popup.atkDamageBar.Take(3).Select(r => r.damageBar!.image!.FillAmount));
        Assert.Equal([0f, 1f, 0f], popup.defDamageBar.Take(3).Select(r => r.damageBar!.image!.FillAmount));
        // Rows are shown for the three heroes of the team, and the spare fourth row is hidden.
        Assert.True(popup.atkDamageBar[2].Node.ActiveSelf && !popup.atkDamageBar[3].Node.ActiveSelf);
        // each row names its hero, and each value stands beside its bar's end, not on it
        var first = popup.atkDamageBar[0];
        Assert.False(string.IsNullOrEmpty(first.nameText!.Value));
        Assert.True(first.damageBar!.valueText!.Node.WorldBounds.X >= first.damageBar.Node.WorldBounds.XMax);
        // Nobody healed: every heal bar is empty, never NaN.
        Assert.All(popup.atkHealBar.Take(3).Concat(popup.defHealBar.Take(3)), r => Assert.Equal(0f, r.healBar!.image!.FillAmount));

        // Two steps lead from page 0 to page 2, the last one, where only the way back is offered.
        popup.OnClickArrowButton(true);
        popup.OnClickArrowButton(true);
        host.Host.RunFrames(1);
        Assert.Equal((2, "治療", true, false), (popup.index, popup.titleText.Value, popup.prevButton!.ActiveSelf, popup.nextButton!.ActiveSelf));
        Assert.True(popup.layoutGroups[4].ActiveSelf && !popup.layoutGroups[2].ActiveSelf);
    }
}
