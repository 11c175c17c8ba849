/*
 * Checks that bloom settings travel between the panel, the saved preferences and the
 * post-processing volume, and that blur settings reach the UI manager's blur feature. Each test
 * gets a screen host whose preference service is an in-memory store, so a test can read exactly
 * what was written. A scene is a node holding a volume and its manager, and one frame must run
 * before its state is read. Building a second scene on the same host stands in for restarting the
 * game, because the store outlives the first scene.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Ui.Common;

sealed class FakePrefs : IPlayerPrefs
{
    public readonly Dictionary<string, object> Values = new();
    /// <summary>
    /// Keys saved with the user flag, each listed once in the order of its first save; a test
    /// compares that order.
    /// </summary>
    public readonly List<string> UserKeys = new();

    /// <summary>
    /// Booleans are stored as the integers 1 and 0, so a stored flag is read back through LoadInt
    /// and compared with 0 in the assertions.
    /// </summary>
    public void SaveBool(bool isBelongToUser, string key, bool value) => Save(isBelongToUser, key, value ? 1 : 0);
    public void SaveFloat(bool isBelongToUser, string key, float value) => Save(isBelongToUser, key, value);
    /// <summary>
    /// A missing key or a value of another type gives the default: a stored float is not converted
    /// to an int.
    /// </summary>
    public int LoadInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float LoadFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    void Save(bool user, string key, object value)
    {
        Values[key] = value;
        if (user && !UserKeys.Contains(key)) UserKeys.Add(key);
    }
}

public sealed class PostProcessTests : IDisposable
{
    readonly FakePrefs _prefs = new();
    readonly ScreenHost _host;

    public PostProcessTests() => _host = new ScreenHost(o => o.AddServices(s => s.AddSingleton<IPlayerPrefs>(_prefs)));

    public void Dispose() => _host.Dispose();

    (PostProcessVolume volume, PostProcessManager manager) Scene()
    {
        var node = new Node("Volume");
        var volume = node.AddComponent<PostProcessVolume>();
        var manager = node.AddComponent(ActivatorUtilities.CreateInstance<PostProcessManager>(_host.Services));
        _host.Loop.Add(node);
        _host.RunFrames(1);
        return (volume, manager);
    }

    [Fact]
    public void A_fresh_device_turns_bloom_on_with_the_defaults_and_stores_nothing()
    {
        var (volume, manager) = Scene();
        Assert.True(manager.GetBlooomActive());
        Assert.Equal((0.74f, 0.13f, 0.7f), (volume.bloom!.threshold, volume.bloom.intensity, volume.bloom.scatter));
        // Loading the defaults must not write them back, or a fresh device would look as if the
        // player had chosen them.
        Assert.Empty(_prefs.Values);
    }

    [Fact]
    public void Slider_and_toggle_changes_are_stored_per_user_and_applied_at_the_next_start()
    {
        Scene();
        var panel = _host.ShowPopup<PostProcessController>(InjectedObjectID.PostProcessSettingPopup);
        Assert.Equal(0.13f, panel.bloomIntensitySlider!.Value, 3);
        panel.bloomIntensitySlider.Value = 0.3f;
        panel.bloomToggle!.IsOn = false;
        Assert.Equal(0.3f, _prefs.Values[PostProcessManager.postProcessBloomIntensityKey]);
        Assert.Equal(0, _prefs.Values[PostProcessManager.postProcessBloomEnableKey]);
        Assert.Equal([PostProcessManager.postProcessBloomIntensityKey, PostProcessManager.postProcessBloomEnableKey], _prefs.UserKeys);

        // The store now holds 0.3 and 0, so this second scene must take those instead of the
        // defaults 0.13 and on.
        var (next, manager) = Scene();
        Assert.Equal(0.3f, next.bloom!.intensity);
        Assert.False(manager.GetBlooomActive());
    }

    [Fact]
    public void Without_bloom_the_getters_report_off_and_the_setters_store_nothing()
    {
        var node = new Node("Volume");
        // Bloom is removed before the manager is added, so the manager never sees a volume with
        // bloom.
        node.AddComponent<PostProcessVolume>().bloom = null;
        var manager = node.AddComponent(ActivatorUtilities.CreateInstance<PostProcessManager>(_host.Services));
        _host.Loop.Add(node);
        _host.RunFrames(1);
        manager.SetBloomIntensity(0.5f, true);
        Assert.False(manager.GetBlooomActive());
        Assert.Equal(0, manager.GetBloomIntensity());
        Assert.Empty(_prefs.Values);
    }

    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(2.7f, 2)]
    public void The_blur_sliders_set_whole_numbers_with_a_downsample_of_at_least_one(float value, int downsample)
    {
        var panel = _host.ShowPopup<PostProcessController>(InjectedObjectID.PostProcessSettingPopup);
        // The fraction is dropped and the result is raised to at least 1: 0.4 becomes 0 and then
        // 1, while 2.7 becomes 2. Strength likewise drops its fraction, 7.9 to 7.
        panel.OnBlurDownsampleValueChange(value);
        panel.OnBlurStrengthValueChange(7.9f);
        Assert.Equal(downsample, _host.UIManager.blurFeature!.passSettings.downsample);
        Assert.Equal(7, _host.UIManager.blurFeature.passSettings.blurStrength);
    }
}
