using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Settings;

namespace Game.Tests.Settings;

public class SettingManagerControllerTests : IDisposable
{
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loads_171_tables_in_169_steps_one_per_frame_and_marks_the_end_in_the_last_step()
    {
        var controller = _host.Get<SettingManagerController>();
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
        Assert.Equal([typeof(GearQualitySettingManager)], notLoaded);

        var routine = controller.LoadRequiredSettings();
        for (int frame = 0; frame < 169; frame++)
        {
            Assert.True(routine.MoveNext());
            Assert.All(controller.Steps[frame], t => Assert.NotEqual(SettingLoadStatus.NotLoaded, t.LoadStatus));
            if (frame + 1 < 169) Assert.All(controller.Steps[frame + 1], t => Assert.Equal(SettingLoadStatus.NotLoaded, t.LoadStatus));
            Assert.False(controller.settingLoaded);
        }
        Assert.False(routine.MoveNext());
        Assert.True(controller.settingLoaded);
    }

    [Fact]
    public void Missing_and_bad_files_never_stop_the_routine_and_are_reported_at_its_end()
    {
        var controller = _host.Get<SettingManagerController>();
        _host.Write("/ConfigData/HeroSettings.json", "[{\"heroId\":");
        _host.Write("/ConfigData/ItemSetting.json", """[{"itemId":"1001001","itemType":2}]""");
        _host.Write("/ConfigData/gearQualitySetting.json", """[{"qualityId":"q"}]""");

        Assert.Equal(170, SettingsTestHost.RunToEnd(controller.LoadRequiredSettings()));

        Assert.True(controller.settingLoaded);
        Assert.Equal(SettingLoadStatus.Failed, _host.Get<HeroSettingManager>().LoadStatus);
        Assert.Single(_host.Get<ItemSettingManager>().ConfigMap);
        Assert.Equal(170, controller.FailedTables.Count);
        Assert.DoesNotContain(_host.Get<ItemSettingManager>(), controller.FailedTables);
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
        host.Write("/ConfigData/HeroSettings.json", "[{");
        using var log = new LogCapture();
        var controller = host.Get<SettingManagerController>();

        await controller.WarmUp;

        Assert.All(controller.Steps.SelectMany(s => s), t => Assert.Equal(SettingLoadStatus.NotLoaded, t.LoadStatus));
        Assert.Empty(host.Get<ItemSettingManager>().ConfigMap);
        Assert.Empty(host.Get<ItemSettingManager>().NormalItemList);
        Assert.Equal(0, host.Get<EnemySettingManager>().IndexedCount);
        Assert.Empty(log.Errors());
    }
}

[Collection(LogCaptureCollection.Name)]
public class DemoSettingsTests
{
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
    public void Every_demo_table_loads_through_the_controller_without_an_error()
    {
        using var host = new SettingsTestHost(copyFrom: DemoConfigData);
        Assert.Equal(171, Directory.GetFiles(host.ConfigDir, "*.json").Length);
        var controller = host.Get<SettingManagerController>();
        using var log = new LogCapture();

        SettingsTestHost.RunToEnd(controller.LoadRequiredSettings());

        Assert.True(controller.settingLoaded);
        Assert.Empty(controller.FailedTables.Select(t => t.SettingPath));
        Assert.Empty(log.Errors());
        Assert.All(controller.Steps.SelectMany(s => s), t => Assert.Equal(SettingLoadStatus.Loaded, t.LoadStatus));
    }

    /// <summary>The loader drops unknown keys, so a misspelt key in the demo files would go unnoticed: read them strictly here.</summary>
    [Fact]
    public void Every_key_of_the_demo_files_is_a_field_of_its_row_record()
    {
        var options = new JsonSerializerOptions(SettingsJson.Options) { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };
        using var host = new SettingsTestHost();
        var problems = new List<string>();
        foreach (var table in host.Get<SettingManagerController>().Steps.SelectMany(s => s))
        {
            var rowType = RowType(table.GetType());
            var path = Path.Combine(DemoConfigData, Path.GetFileName(table.SettingPath));
            try
            {
                var rows = (Array)JsonSerializer.Deserialize(File.ReadAllBytes(path), rowType.MakeArrayType(), options)!;
                if (rows.Length == 0) problems.Add(table.SettingPath + ": no rows");
            }
            catch (JsonException e) { problems.Add(table.SettingPath + ": " + e.Message); }
        }
        Assert.Empty(problems);
    }

    static Type RowType(Type manager)
    {
        for (var t = manager; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ISettingManager<>)) return t.GetGenericArguments()[0];
        throw new ArgumentException(manager.Name);
    }
}
