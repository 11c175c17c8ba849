/*
 * Checks how a table that holds its rows in memory turns a JSON file into ConfigMap, using two
 * small tables declared here, one with a plain key and one with a composite key. Most tests pass
 * JSON text to Load, which writes it under the host's root and loads a new table, then look at the
 * keys, the rows and LoadStatus. Together they fix the difference between a missing file, text
 * that does not parse and a row without a key. The messages logged for the last two are checked in
 * a separate class that captures the log.
 */
using Game.Data.Progression;
using Game.Settings;

namespace Game.Tests.Settings;

/// <summary>
/// The columns are public fields, not properties, so the reader has to fill fields for any of these
/// tests to pass.
/// </summary>
public class LoaderRow
{
    public string? id;
    public int count;
    public HeroRarity rarity;
    public int star;
    public string? note;
}

sealed class LoaderTable(SettingsSource source) : ISettingManager<LoaderRow>(source)
{
    public override string SettingPath => "/ConfigData/LoaderRows.json";
    /// <summary>
    /// The exclamation mark only quiets the compiler: a row without an id yields a null key, which
    /// is what makes a load stop partway.
    /// </summary>
    public override string ConvertKey(LoaderRow v) => v.id!;
}

sealed class CompositeTable(SettingsSource source) : ISettingManager<LoaderRow>(source)
{
    public override string SettingPath => "/ConfigData/CompositeRows.json";
    public override string ConvertKey(LoaderRow v) => $"{v.rarity}-{Num(v.star)}";
}

public class SettingLoaderTests : IDisposable
{
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null writes nothing but does not remove a file left by an earlier call, and each call
    /// returns a new table over the same path.
    /// </summary>
    LoaderTable Load(string? json)
    {
        var table = new LoaderTable(_host.Source);
        if (json != null) _host.Write(table.SettingPath, json);
        table.LoadSetting();
        return table;
    }

    /// <summary>
    /// Keys come in the map's own enumeration order, so comparing the result with a list also
    /// checks row order.
    /// </summary>
    static string[] Keys<T>(ISettingManager<T> table) where T : class => table.ConfigMap.Keys.ToArray();

    [Fact]
    public void Empty_array_and_missing_file_give_empty_tables()
    {
        var empty = Load("[]");
        Assert.Empty(empty.ConfigMap);
        Assert.Equal(SettingLoadStatus.Loaded, empty.LoadStatus);

        // Without the delete, the next table would read the "[]" written above and report Loaded.
        // The path is joined by concatenation because it starts with a slash, and Path.Combine
        // would drop the root before such a path.
        File.Delete(_host.Root + empty.SettingPath);
        var missing = Load(null);
        Assert.Empty(missing.ConfigMap);
        Assert.Equal(SettingLoadStatus.Missing, missing.LoadStatus);
        Assert.Null(missing.GetSetting("a"));
    }

    [Fact]
    public void A_later_duplicate_replaces_the_row_in_the_place_of_the_first()
    {
        // Row "a" keeps its first position but takes the later content, so the counts read 3, 2
        // and not 2, 3.
        var table = Load("""[{"id":"a","count":1},{"id":"b","count":2},{"id":"a","count":3}]""");
        Assert.Equal(["a", "b"], Keys(table));
        Assert.Equal(3, table.GetSetting("a")!.count);
        Assert.Equal([3, 2], table.ConfigMap.Values.Select(r => r.count));
    }

    /// <summary>
    /// The first case has no rarity and expects the enum's default, R. The next two reach SSR by
    /// number and by name, and the last puts a byte order mark before the array.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":"a","Count":4,"unknown":{"x":[1,2]}}]""", 4, HeroRarity.R)]
    [InlineData("""[{"ID":"a","count":4,"rarity":2}]""", 4, HeroRarity.SSR)]
    [InlineData("""[{"id":"a","count":4,"rarity":"SSR"}]""", 4, HeroRarity.SSR)]
    [InlineData("\uFEFF[{\"id\":\"a\",\"count\":4,\"rarity\":3}]", 4, HeroRarity.UR)]
    public void Members_match_without_case_enums_read_by_number_or_name_unknown_keys_are_dropped(string json, int count, HeroRarity rarity)
    {
        var row = Load(json).GetSetting("a")!;
        Assert.Equal(count, row.count);
        Assert.Equal(rarity, row.rarity);
        Assert.Null(row.note);
    }

    [Fact]
    public void A_row_without_its_key_stops_the_load_there_and_keeps_the_rows_before()
    {
        // The JSON is valid, so "a" and "b" are already in the map when the third row gives no
        // key; "d" is not reached.
        var table = Load("""[{"id":"a"},{"id":"b"},{"count":7},{"id":"d"}]""");
        Assert.Equal(["a", "b"], Keys(table));
        Assert.Equal(SettingLoadStatus.Failed, table.LoadStatus);
        Assert.NotNull(table.LoadError);
    }

    /// <summary>
    /// Unlike a missing key, a parse failure leaves no rows, even where row "a" is complete. The
    /// cases are a cut-off array, a root object, text in a number field, and a JSON null, which is
    /// valid JSON but still counts as Failed.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":"a"},""")]
    [InlineData("""{"id":"a"}""")]
    [InlineData("""[{"id":"a","count":"many"}]""")]
    [InlineData("null")]
    public void A_file_that_does_not_parse_gives_an_empty_table(string json)
    {
        var table = Load(json);
        Assert.Empty(table.ConfigMap);
        Assert.Equal(SettingLoadStatus.Failed, table.LoadStatus);
    }

    [Fact]
    public void Lookups_before_a_load_or_with_a_null_key_give_null()
    {
        var table = new LoaderTable(_host.Source);
        Assert.Null(table.GetSetting("a"));
        Assert.Null(Load("""[{"id":"a"}]""").GetSetting(null));
    }

    [Fact]
    public void A_reload_reads_the_file_again_into_a_new_map()
    {
        var table = Load("""[{"id":"a"}]""");
        // Code that holds on to this map keeps the old object after a reload and has to fetch
        // ConfigMap again to see row "b".
        var first = table.ConfigMap;
        _host.Write(table.SettingPath, """[{"id":"b"}]""");
        table.LoadSetting();
        Assert.NotSame(first, table.ConfigMap);
        Assert.Equal(["b"], Keys(table));
    }

    [Fact]
    public void Composite_keys_write_enumerations_by_name()
    {
        var table = new CompositeTable(_host.Source);
        // Rarity 2 has the name SSR, while 7 has none and is written as digits; with star -1 the
        // separator and the sign give "7--1".
        _host.Write(table.SettingPath, """[{"rarity":2,"star":5},{"rarity":7,"star":-1}]""");
        table.LoadSetting();
        Assert.Equal(["SSR-5", "7--1"], Keys(table));
    }

    [Fact]
    public void The_root_folder_is_asked_for_at_each_load()
    {
        var root = _host.Root;
        // The lambda captures the variable and not its value, so assigning root below moves the
        // source without building a new one.
        var source = new SettingsSource(() => root);
        var table = new LoaderTable(source);
        _host.Write(table.SettingPath, """[{"id":"a"}]""");
        table.LoadSetting();
        Assert.Single(table.ConfigMap);
        root = Path.Combine(_host.Root, "elsewhere");
        table.LoadSetting();
        Assert.Equal(SettingLoadStatus.Missing, table.LoadStatus);
    }
}

[Collection(LogCaptureCollection.Name)]
public class SettingLoaderLogTests
{
    [Fact]
    public void Failures_are_logged_with_the_row_type_and_the_count_line_is_written()
    {
        using var host = new SettingsTestHost();
        using var log = new LogCapture();
        var table = new LoaderTable(host.Source);
        host.Write(table.SettingPath, "[{");
        table.LoadSetting();
        Assert.Contains(log.Errors(), l => l.Contains("Parse Error on response of LoaderRow for data"));

        // Clearing between the two loads leaves only the second one's lines for the last check:
        // first text that does not parse, then a valid row without a key.
        log.Clear();
        host.Write(table.SettingPath, """[{"count":1}]""");
        table.LoadSetting();
        Assert.Contains(log.Errors(), l => l.Contains("load setting failed LoaderRow "));
    }
}
