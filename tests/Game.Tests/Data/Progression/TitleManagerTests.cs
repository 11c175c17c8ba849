/*
 * Checks how TitleManager keeps the player's title record and reads the title table. Server
 * messages are fed in through the host, and the test looks at the stored record, the ranks
 * published to subscribers and the requests sent out. The table stays unloaded until LoadSettings
 * is called, which the second test uses to see the empty state first.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Data.Progression;

[Collection(CoreStatics.Name)]
public sealed class TitleManagerTests : IDisposable
{
    readonly PlayerDataHost _host = new(new()
    {
        ["/ConfigData/TitleUpgradeSetting.json"] = """[{"titleRank":1,"requiredLevel":1},{"titleRank":3,"requiredLevel":20},{"titleRank":2,"requiredLevel":10}]""",
    });
    readonly TitleManager _titles;

    public TitleManagerTests()
    {
        _titles = _host.Get<TitleManager>();
        _titles.Register();
    }

    public void Dispose() => _host.Dispose();

    static object Record(int rank, int points, params (string name, int level)[] abilities) =>
        new { titleRank = rank, titleAbilityPoint = points, titleAbilities = abilities.Select(a => new { titleAbilityName = a.name, level = a.level }).ToArray() };

    [Fact]
    public void A_promotion_keeps_the_learned_abilities_also_before_any_record()
    {
        var ranks = new List<int>();
        using var _ = _titles.userTitleRecordOnUpdate.Subscribe(ranks.Add);
        Assert.Null(_titles.userTitleRecord.Value);

        // With no record stored, the promotion creates one from the reply's rank and points, but
        // the ability sent along is dropped and the list starts empty.
        _host.Receive(TitleManager.upgradeTitle, Record(2, 1, ("ignored", 9)));
        Assert.Equal((2, 1), (_titles.userTitleRecord.Value!.titleRank, _titles.userTitleRecord.Value.titleAbilityPoint));
        Assert.Empty(_titles.userTitleRecord.Value.titleAbilities!);

        _host.Receive(TitleManager.userRecord, Record(4, 0, ("atk", 2)));
        _host.Receive(TitleManager.upgradeTitle, Record(5, 3));
        Assert.Equal(["atk"], _titles.userTitleRecord.Value!.titleAbilities!.Select(a => a.titleAbilityName));
        // Only promotions publish a rank: the full record with rank 4 changes the stored value
        // without adding to this list.
        Assert.Equal([2, 5], ranks);

        _titles.EmitRankPromate(6);
        _titles.EmitGetUserTitle();
        Assert.Equal("""{"titleRank":6}""", _host.Sent(TitleManager.upgradeTitle).Single().GetRawText());
        Assert.Equal("", _host.Sent(TitleManager.userRecord).Single().GetString());
    }

    [Fact]
    public void The_title_table_answers_by_rank_and_an_empty_one_has_no_rank()
    {
        Assert.Equal(0, _titles.GetMaxTitleRank());
        _titles.LoadSettings();
        // The rows stand in the order 1, 3, 2, so the maximum has to come from comparing ranks,
        // not from the last row.
        Assert.Equal(3, _titles.GetMaxTitleRank());
        Assert.Null(_titles.GetTitleSetting(0));
        Assert.Equal(20, _titles.GetTitleSetting(3)!.requiredLevel);
    }
}
