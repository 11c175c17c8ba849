/*
 * Checks where Config takes its data and folders from, and how APIPath builds the payment
 * callback. Config is static, so a test points it at a folder of its own and calls UseData(null)
 * to drop the data held so far, which makes the next read of Config.Data load again. The
 * constructor's fields and Dispose put the shared state back around each test.
 */
using Game.Core;

namespace Game.Tests.Core;

[Collection(CoreStatics.Name)]
public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so these hold the values from just before it.
    /// </summary>
    readonly string _savedRoot = Config.Builtin.Folder;
    readonly string _savedData = Config.PersistentDataPath;

    public void Dispose()
    {
        Config.UseBuiltinResources(_savedRoot);
        // Without this, data loaded from a test's temporary folder would still be served to later
        // tests.
        Config.UseData(null);
        Config.UsePersistentDataPath(_savedData);
    }

    [Fact]
    public void Without_a_ConfigData_asset_the_defaults_are_used()
    {
        using var empty = new TempDir();
        Config.UseBuiltinResources(empty.Path);
        Config.UseData(null);

        Assert.Equal("1.0.0.0", Config.Data.BuildVersion);
        Assert.Equal("cn", Config.Data.LangDefault);
        Assert.Equal(5, Config.Data.MainDomains.Length);
        Assert.Equal("ANDROID", Config.Data.DevicePlatform);
        // Two reads must give the same object, so the defaults are built once and kept.
        Assert.Same(Config.Data, Config.Data);
    }

    [Fact]
    public void The_shipped_ConfigData_asset_is_read()
    {
        using var dir = new TempDir();
        dir.Write("Native/Assets/ConfigData.json", """{ "BuildVersion": "2.3.4.5", "LangDefault": "en" }""");
        Config.UseBuiltinResources(dir.Path);
        Config.UseData(null);

        Assert.Equal("2.3.4.5", Config.Data.BuildVersion);
        Assert.Equal("en", Config.Data.LangDefault);
        // The asset names two fields; one it leaves out keeps its default.
        Assert.Equal(ConfigData.DefaultTextureKey, Config.Data.TextureKey);
    }

    [Fact]
    public void The_application_ships_its_ConfigData_beside_the_executable()
    {
        Config.UseBuiltinResources(AppContext.BaseDirectory);
        Assert.NotNull(Config.Builtin.Find(Config.ResourceAssetsDirectory + "/ConfigData"));
        Assert.NotNull(Config.Builtin.Find(Localization.BuiltinName));
    }

    [Fact]
    public void The_download_root_is_created_on_first_use_then_cached()
    {
        using var dir = new TempDir();
        // This folder does not exist yet, so the first use has to create both it and the Assets
        // folder inside.
        var data = Path.Join(dir.Path, "fresh");
        Config.UsePersistentDataPath(data);

        var assets = Config.PersistentAssetsDirectory;

        Assert.Equal(data + "/Assets", assets);
        Assert.True(Directory.Exists(assets));
        Directory.Delete(assets);
        Assert.Equal(assets, Config.PersistentAssetsDirectory);
        Assert.False(Directory.Exists(assets)); // the cached text is returned without touching the file system
    }

    [Fact]
    public void The_payment_callback_follows_the_API_host()
    {
        // Dispose does not cover this static, so the test restores it itself, even when an
        // assertion fails.
        var saved = APIPath.API_MAIN_DOMAIN;
        try
        {
            Assert.Equal("https://" + APIPath.MAIN_DOMAINS[0] + "/api/payment/paymentCallback", APIPath.PaymentCallback());
            // The host set here ends in a slash, and the result must still have a single one
            // before the path.
            APIPath.API_MAIN_DOMAIN = "https://game.example.org/";
            Assert.Equal("https://game.example.org/api/payment/paymentCallback", APIPath.PaymentCallback());
        }
        finally { APIPath.API_MAIN_DOMAIN = saved; }
    }
}
