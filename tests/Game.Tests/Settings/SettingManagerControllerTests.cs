/*
 * Checks the controller that loads the game's setting tables in steps, and the demo files it
 * loads. A test waits for WarmUp, then drives the LoadRequiredSettings routine by hand, one
 * MoveNext per frame, and looks at each table's LoadStatus, at settingLoaded and at FailedTables.
 * Further tests show that the warm-up leaves the real managers untouched and that the demo content
 * loads without errors. The last two read the demo JSON directly, to find unknown keys and
 * references to ids that don't exist, which an ordinary load would not report.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Tests.Settings;

public class SettingManagerControllerTests : IDisposable
{
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task Loads_171_tables_in_169_steps_one_per_frame_and_marks_the_end_in_the_last_step()
    {
        var controller = _host.Get<SettingManagerController>();
        await controller.WarmUp;
        // Positions in this flat list match step numbers only up to step 50, which holds two
        // tables; with one table in each step between, tables[85] belongs to step 84.
        var tables = controller.Steps.SelectMany(s => s).ToList();
        Assert.Equal(169, controller.Steps.Count);
        Assert.Equal(171, tables.Distinct().Count());
        Assert.IsType<GearLevelSettingManager>(tables[0]);
        Assert.IsType<GadgetSettingManager>(tables[^1]);
        Assert.Equal(2, controller.Steps[50].Count);
        Assert.Equal(2, controller.Steps[164].Count);
        Assert.IsType<BattleSettingManager>(tables[26]);
        Assert.IsType<EnemySettingManager>(tables[30]);
        Assert.IsType<CampaignTowerEnemySettingManager>(tables[85]);

        // Every manager but the gear quality table is loaded by the routine.
        var notLoaded = SettingsTestHost.ManagerTypes.Except(tables.Select(t => t.GetType())).ToList();
        // A new manager type that is not added to a step shows up in this list and fails the test.
        Assert.Equal([typeof(GearQualitySettingManager)], notLoaded);

        var routine = controller.LoadRequiredSettings();
        // Each MoveNext must load the tables of its own step and leave the next step's alone. The
        // upper check is skipped on the last frame, which has no next step.
        for (int frame = 0; frame < 169; frame++)
        {
            Assert.True(routine.MoveNext());
            Assert.All(controller.Steps[frame], t => Assert.NotEqual(SettingLoadStatus.NotLoaded, t.LoadStatus));
            if (frame + 1 < 169) Assert.All(controller.Steps[frame + 1], t => Assert.Equal(SettingLoadStatus.NotLoaded, t.LoadStatus));
            Assert.False(controller.settingLoaded);
        }
        // The flag is still false after 169 successful moves; the 170th call loads nothing more to
        // wait for, returns false and leaves settingLoaded true.
        Assert.False(routine.MoveNext());
        Assert.True(controller.settingLoaded);
    }

    [Fact]
    public async Task Missing_and_bad_files_never_stop_the_routine_and_are_reported_at_its_end()
    {
        var controller = _host.Get<SettingManagerController>();
        await controller.WarmUp;
        // One file is cut off, one is good, and one belongs to a manager outside the routine. The
        // tables left over have no file at all.
        _host.Write("/ConfigData/HeroSettings.json", "[{\"heroId\":");
        _host.Write("/ConfigData/ItemSetting.json", """[{"itemId":"1001001","itemType":2}]""");
        _host.Write("/ConfigData/gearQualitySetting.json", """[{"qualityId":"q"}]""");

        // The count equals the 169 steps plus the closing MoveNext that returns false.
        Assert.Equal(170, SettingsTestHost.RunToEnd(controller.LoadRequiredSettings()));

        Assert.True(controller.settingLoaded);
        Assert.Equal(SettingLoadStatus.Failed, _host.Get<HeroSettingManager>().LoadStatus);
        Assert.Single(_host.Get<ItemSettingManager>().ConfigMap);
        // Missing files count as failed too: 171 tables less the one good item table. That this
        // equals the number of moves above is a coincidence.
        Assert.Equal(170, controller.FailedTables.Count);
        Assert.DoesNotContain(_host.Get<ItemSettingManager>(), controller.FailedTables);
        // Its file exists and is valid, but the routine does not load this manager, so the map
        // stays empty.
        Assert.Empty(_host.Get<GearQualitySettingManager>().ConfigMap);
    }
}

[Collection(LogCaptureCollection.Name)]
public class SettingsWarmUpTests
{
    [Fact]
    public async Task The_warm_up_loads_quiet_copies_and_leaves_the_managers_and_the_log_alone()
    {
        using var host = new SettingsTestHost(copyFrom: DemoSettingsTests.DemoConfigData);
        // The broken file has to be in place, and the log capture open, before the controller is
        // requested; otherwise the warm-up could miss the file or log an error unseen.
        host.Write("/ConfigData/HeroSettings.json", "[{");
        using var log = new LogCapture();
        var controller = host.Get<SettingManagerController>();

        await controller.WarmUp;

        Assert.All(controller.Steps.SelectMany(s => s), t => Assert.Equal(SettingLoadStatus.NotLoaded, t.LoadStatus));
        // Status alone would not prove that nothing leaked, so the map, the derived item list and
        // the enemy index are checked for rows as well.
        Assert.Empty(host.Get<ItemSettingManager>().ConfigMap);
        Assert.Empty(host.Get<ItemSettingManager>().NormalItemList);
        Assert.Equal(0, host.Get<EnemySettingManager>().IndexedCount);
        Assert.Empty(log.Errors());
    }
}

[Collection(LogCaptureCollection.Name)]
public class DemoSettingsTests
{
    /// <summary>
    /// Climbs from the test's output folder to the one that holds Game.slnx. The base directory
    /// normally ends in a separator, so the first step may only strip that: /r/bin/ becomes /r/bin,
    /// then /r. Above the drive root GetDirectoryName gives null, which ends the loop and throws.
    /// </summary>
    public static string DemoConfigData
    {
        get
        {
            var dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir);
            return Path.Combine(dir ?? throw new DirectoryNotFoundException("repository root"), "content", "ConfigData");
        }
    }

    [Fact]
    public async Task Every_demo_table_loads_through_the_controller_without_an_error()
    {
        using var host = new SettingsTestHost(copyFrom: DemoConfigData);
        // One file for each table in the steps, so a surplus or missing demo file fails here
        // before any loading.
        Assert.Equal(171, Directory.GetFiles(host.ConfigDir, "*.json").Length);
        var controller = host.Get<SettingManagerController>();
        await controller.WarmUp;
        // Opened after the warm-up has finished, so the log holds only what the routine itself
        // writes.
        using var log = new LogCapture();

        SettingsTestHost.RunToEnd(controller.LoadRequiredSettings());

        Assert.True(controller.settingLoaded);
        // Selecting the paths makes a failure message name the files at fault.
        Assert.Empty(controller.FailedTables.Select(t => t.SettingPath));
        Assert.Empty(log.Errors());
        Assert.All(controller.Steps.SelectMany(s => s), t => Assert.Equal(SettingLoadStatus.Loaded, t.LoadStatus));
        Assert.Equal(40, host.Get<HeroSettingManager>().ConfigMap.Count);
        Assert.Equal(3, host.Get<EnemySettingManager>().GetBattleEnemySetting("1-2")!.Length);
        Assert.Equal("1", host.Get<BattleSettingManager>().GetSetting("1-1")!.chapterId);
    }

    /// <summary>The loader drops unknown keys, so a misspelt key in the demo files would go unnoticed: read them strictly here.</summary>
    [Fact]
    public void Every_key_of_the_demo_files_is_a_field_of_its_row_record()
    {
        // The strict rule goes on a copy, so the options shared with the loader keep dropping
        // unknown keys.
        var options = new JsonSerializerOptions(SettingsJson.Options) { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };
        using var host = new SettingsTestHost();
        var problems = new List<string>();
        // The managers are not loaded here; they serve only to give a path and a row type for each
        // table.
        foreach (var table in host.Get<SettingManagerController>().Steps.SelectMany(s => s))
        {
            var rowType = RowType(table.GetType());
            var path = Path.Combine(DemoConfigData, Path.GetFileName(table.SettingPath));
            try
            {
                // The row type is known only at run time, so the array type is built from it and
                // the result is handled as a plain Array. The first unknown key throws, so a file
                // reports one problem per run, while the catch lets the other files still be
                // checked.
                var rows = (Array)JsonSerializer.Deserialize(File.ReadAllBytes(path), rowType.MakeArrayType(), options)!;
                // An empty array would pass the strict read without checking a single key, so it
                // is reported.
                if (rows.Length == 0) problems.Add(table.SettingPath + ": no rows");
            }
            catch (JsonException e) { problems.Add(table.SettingPath + ": " + e.Message); }
        }
        Assert.Empty(problems);
    }

    /// <summary>Rewards, costs and rows name only heroes, items, chapters and battles that the demo tables hold.</summary>
    [Fact]
    public void The_demo_tables_refer_only_to_their_own_heroes_items_chapters_and_battles()
    {
        JsonElement Table(string name) => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(DemoConfigData, name + ".json"))).RootElement;
        // GetProperty throws when a row lacks the field, so an id table with an incomplete row
        // fails the test at once.
        HashSet<string> Ids(string table, string field) => Table(table).EnumerateArray().Select(r => r.GetProperty(field).GetString()!).ToHashSet();
        var heroes = Ids("HeroSettings", "heroId");
        var items = Ids("ItemSetting", "itemId");
        var chapters = Ids("ChapterSetting", "chapterId");
        var battles = Ids("BattleSetting", "battleId");
        var problems = new List<string>();

        foreach (var file in Directory.GetFiles(DemoConfigData, "*.json"))
            Walk(Path.GetFileNameWithoutExtension(file), JsonDocument.Parse(File.ReadAllBytes(file)).RootElement);

        Assert.Empty(problems);
        Assert.All(Table("EnemySetting").EnumerateArray(), e => Assert.Contains(e.GetProperty("battleId").GetString()!, battles));
        Assert.All(Table("BattleSetting").EnumerateArray(), b => Assert.Contains(b.GetProperty("chapterId").GetString()!, chapters));

        // Visits nested arrays and objects to any depth and adds to the shared problems list,
        // passing the table name down so that a deep finding still names its file. Plain values
        // end the recursion.
        void Walk(string table, JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array) foreach (var x in e.EnumerateArray()) Walk(table, x);
            if (e.ValueKind != JsonValueKind.Object) return;
            if (e.TryGetProperty("assetType", out var type) && e.TryGetProperty("assetId", out var id))
            {
                // The type may be written as a number or a name, and both become the enum's name.
                // Hero shards are looked up among hero ids; other types, including numbers without
                // a name, get no set and are not checked.
                var name = type.ValueKind == JsonValueKind.Number ? ((AssetType)type.GetInt32()).ToString() : type.GetString();
                var set = name is "ITEM" ? items : name is "HERO" or "HERO_SHARD" ? heroes : null;
                if (set != null && !set.Contains(id.GetString()!)) problems.Add($"{table}: {name} {id}");
            }
            // These fields must hold a hero id whenever present, enemyIconPath included, and an
            // empty string is reported too.
            foreach (var field in new[] { "heroId", "bossId", "leader", "displayHero", "enemyIconPath" })
                if (e.TryGetProperty(field, out var hero) && !heroes.Contains(hero.GetString()!)) problems.Add($"{table}: {field} {hero}");
            // Here an empty string or "0" passes as no reference, and a hero id is accepted as
            // well as an item id.
            foreach (var field in new[] { "itemId", "unlockItemId", "gachaItemId" })
                if (e.TryGetProperty(field, out var item) && item.GetString() is { Length: > 0 } i && i != "0" && !items.Contains(i) && !heroes.Contains(i))
                    problems.Add($"{table}: {field} {i}");
            foreach (var p in e.EnumerateObject()) Walk(table, p.Value);
        }
    }

    /// <summary>
    /// Climbs the base classes to the closed ISettingManager&lt;&gt; and returns its argument, as
    /// LoaderRow for a table derived from ISettingManager&lt;LoaderRow&gt;. IsGenericType is tested
    /// first because GetGenericTypeDefinition throws on other types.
    /// </summary>
    static Type RowType(Type manager)
    {
        for (var t = manager; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ISettingManager<>)) return t.GetGenericArguments()[0];
        throw new ArgumentException(manager.Name);
    }
}
