/*
 * Checks tables that index their JSON file at load and read rows back from it on request, so the
 * lookups depend on the file still being there. A test builds JSON text, has the host turn it into
 * a loaded manager, then asks for single rows by key or for whole groups by battle or tower level.
 * The cases cover row boundaries, group order, duplicate keys, damaged input, a file replaced or
 * deleted after indexing, and rows that straddle read buffers. Log checks sit in a class of their
 * own because they capture log output.
 */
using System.Text;
using Game.Settings;

namespace Game.Tests.Settings;

public class LargeTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test works on its own host
    /// and disposes it afterwards.
    /// </summary>
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the double brace that ends the
    /// JSON stays literal text.
    /// </summary>
    static string Enemy(string id, string battle, int level = 1, float hp = 100) =>
        $$$"""{"enemyId":"{{{id}}}","heroId":"1001","level":{{{level}}},"star":2,"position":1,"battleId":"{{{battle}}}","stat":{"hp":{{{hp}}},"atk":9,"critRate":0.5}}""";

    EnemySettingManager Enemies(string json) => _host.Load<EnemySettingManager>(json);

    [Fact]
    public void Rows_of_a_one_line_file_are_found_at_their_braces_and_read_whole()
    {
        // The separators differ and no line breaks exist, so rows can be found only by their
        // braces. Distinct hp values would expose a read at the wrong row.
        var json = "[" + Enemy("e1", "1-1", hp: 111) + "," + Enemy("e2", "1-1", hp: 222) + ", " + Enemy("e3", "1-2", hp: 333) + "]";
        var table = Enemies(json);
        Assert.Equal(3, table.IndexedCount);
        // Rows are counted by the index and are not kept in ConfigMap.
        Assert.Empty(table.ConfigMap);

        var e2 = table.GetSetting("e2")!;
        Assert.Equal("e2", e2.enemyId);
        Assert.Equal(222f, e2.stat!.hp);
        Assert.Equal(0.5f, e2.stat.critRate);
        // Two lookups of one key give two objects, so callers can't rely on identity or expect a
        // change to one to show in the next.
        Assert.NotSame(e2, table.GetSetting("e2"));
        Assert.Equal(333f, table.GetSetting("e3")!.stat!.hp);
        Assert.Null(table.GetSetting("e4"));
        Assert.Null(table.GetSetting(null));
    }

    [Fact]
    public void A_group_is_read_in_file_order_wherever_its_rows_stand()
    {
        // Group B stands at positions 0, 2, 4 and 5, so the read has to cover both isolated rows
        // and the adjacent pair c, d without picking up x or y.
        var json = "[\n" + string.Join(",\n", Enemy("a", "B"), Enemy("x", "A"), Enemy("b", "B"), Enemy("y", "A"), Enemy("c", "B"), Enemy("d", "B")) + "\n]";
        var table = Enemies(json);
        Assert.Equal(["a", "b", "c", "d"], table.GetBattleEnemySetting("B")!.Select(e => e.enemyId));
        Assert.Null(table.GetBattleEnemySetting("none"));

        // The index outlives the file. A known group then gives an empty array, while null is kept
        // for a group that was not indexed; a single row gives null in both cases.
        File.Delete(table.FullPath);
        Assert.Empty(table.GetBattleEnemySetting("B")!);
        Assert.Null(table.GetSetting("a"));
    }

    [Fact]
    public void A_duplicate_key_keeps_the_first_row_and_the_rows_after_it_are_still_indexed()
    {
        // The second "a" (level 2) is left out of both the key lookup and the group, hence levels
        // 1 and 3. Tables that fill ConfigMap do the opposite and keep the later row.
        var table = Enemies("[" + string.Join(",", Enemy("a", "B", level: 1), Enemy("a", "B", level: 2), Enemy("c", "B", level: 3)) + "]");
        Assert.Equal(1, table.GetSetting("a")!.level);
        Assert.Equal(3, table.GetSetting("c")!.level);
        Assert.Equal([1, 3], table.GetBattleEnemySetting("B")!.Select(e => e.level));
    }

    /// <summary>
    /// In turn: a row without its key is not indexed and ends the scan; a row without its group is
    /// still found by key but ends the scan, so "c" is lost; a missing comma ends it after "b"; a
    /// root that is not an array gives no rows.
    /// </summary>
    [Theory]
    [InlineData("""[{"enemyId":"a","battleId":"B"},{"heroId":"x","battleId":"B"},{"enemyId":"c","battleId":"B"}]""", new[] { "a" })]
    [InlineData("""[{"enemyId":"a","battleId":"B"},{"enemyId":"b"},{"enemyId":"c","battleId":"B"}]""", new[] { "a", "b" })]
    [InlineData("""[{"enemyId":"a","battleId":"B"},{"enemyId":"b","battleId":"B"} {""", new[] { "a", "b" })]
    [InlineData("""{"enemyId":"a","battleId":"B"}""", new string[0])]
    public void Indexing_stops_at_a_bad_row_and_keeps_the_rows_before(string json, string[] indexed)
    {
        var table = Enemies(json);
        Assert.Equal(SettingLoadStatus.Failed, table.LoadStatus);
        Assert.Equal(indexed.Length, table.IndexedCount);
        foreach (var key in indexed) Assert.NotNull(table.GetSetting(key));
    }

    [Fact]
    public void A_missing_file_gives_an_empty_index()
    {
        var table = _host.Get<BattleSettingManager>();
        table.LoadSetting();
        Assert.Equal(SettingLoadStatus.Missing, table.LoadStatus);
        Assert.Equal(0, table.IndexedCount);
        Assert.Null(table.GetSetting("1-1"));
    }

    [Fact]
    public void A_file_replaced_after_indexing_is_indexed_again_before_it_is_read()
    {
        var table = Enemies("[" + Enemy("a", "B", level: 1) + "," + Enemy("b", "B", level: 2) + "]");
        // The new file swaps the rows and puts another between them, so offsets taken from the
        // first file would point at the wrong text.
        _host.Write(table.SettingPath, "[" + Enemy("b", "B", level: 20) + "," + Enemy("padding-row", "C") + "," + Enemy("a", "B", level: 10) + "]");
        // Moving the write time a minute ahead makes it differ from the first file's, however
        // quickly the two writes follow each other.
        File.SetLastWriteTimeUtc(table.FullPath, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(10, table.GetSetting("a")!.level);
        Assert.Equal([20, 10], table.GetBattleEnemySetting("B")!.Select(e => e.level));
    }

    [Fact]
    public void Rows_beyond_the_read_buffer_and_strings_across_its_edge_are_indexed_and_read()
    {
        // Rows of unequal, large sizes so row starts and long strings fall across the 64 KiB reads.
        var rows = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            // The product is taken before the remainder, so lengths run from 37 to 536: i = 150
            // gives 1050 % 500 = 50, plus 37 = 87. Each character takes three UTF-8 bytes, so a
            // buffer edge can also split a character.
            var story = new string('字', 37 + i * 7 % 500);
            rows.Add($$"""{"battleId":"1-{{i}}","chapterId":"1","preStory":"{{story}}","index":{{i}}}""");
        }
        // The byte order mark and the CRLF breaks shift the row starts, which must be counted in
        // bytes and not in characters.
        var json = "\uFEFF[\r\n" + string.Join(",\r\n", rows) + "\r\n]";
        var table = _host.Load<BattleSettingManager>(json);
        Assert.Equal(400, table.IndexedCount);
        // Guards the test data itself: with rows shrunk below 196,608 bytes the test would no
        // longer cross several buffers.
        Assert.True(Encoding.UTF8.GetByteCount(json) > 3 * 65536);
        foreach (var i in new[] { 0, 1, 150, 287, 399 })
        {
            var row = table.GetSetting($"1-{i}")!;
            Assert.Equal(i, row.index);
            Assert.Equal(37 + i * 7 % 500, row.preStory!.Length);
        }
    }

    [Fact]
    public void Tower_groups_are_read_by_level_in_decimal_and_become_enemies_of_tower_battles()
    {
        // The level is a number in the JSON, yet the group is asked for by its decimal text "12".
        // Rows t2 and t3 show that the other fields may be absent.
        var table = _host.Load<CampaignTowerEnemySettingManager>(
            """[{"id":"t1","towerLevel":12,"heroId":"1002","level":30,"star":3,"position":4,"stat":{"hp":5}},{"id":"t2","towerLevel":13},{"id":"t3","towerLevel":12}]""");
        var level12 = table.GetBattleEnemySetting("12")!;
        Assert.Equal(["t1", "t3"], level12.Select(e => e.id));
        var enemy = level12[0].ToEnemySetting();
        Assert.Equal(("t1", "1002", 30, 3, 4, "Tower_12"), (enemy.enemyId, enemy.heroId, enemy.level, enemy.star, enemy.position, enemy.battleId));
        // The converted enemy shares the stat object with its tower row, so a change through one
        // shows in the other.
        Assert.Same(level12[0].stat, enemy.stat);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps the log-capturing tests
/// here from overlapping.
/// </summary>
[Collection(LogCaptureCollection.Name)]
public class LargeTableLogTests
{
    [Fact]
    public void A_duplicate_key_is_logged_once()
    {
        using var host = new SettingsTestHost();
        using var log = new LogCapture();
        // The capture must already be open, since the duplicate is reported while the file is
        // being indexed.
        host.Load<EnemySettingManager>("""[{"enemyId":"a","battleId":"B"},{"enemyId":"a","battleId":"B"}]""");
        Assert.Single(log.Errors(l => l.Contains("duplicate key")));
    }
}
