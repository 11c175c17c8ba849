using Engine.Storage;

namespace Game.Core;

/// <summary>The device data sent at login.</summary>
public sealed class DeviceInfo
{
    public string deviceId { get; set; } = "";
    public string deviceType { get; set; } = "";
    public string platform { get; set; } = "";
}

/// <summary>
/// The device identity of this install: a random id made once and kept in the preference store (the
/// machine's own identifiers are never sent), the host's model text, and the platform text the server
/// reads ("ANDROID" unless the build settings say otherwise).
/// </summary>
public static class DeviceUtil
{
    public const string InstallIdKey = "deviceInstallId";
    public const string Unknown = "UNKNOW";

    static PreferenceStore? _store;

    /// <summary>The preference store that keeps the install id: the main loop's unless set.</summary>
    public static PreferenceStore? Store
    {
        get => _store ?? Engine.Core.GameLoop.Main?.GetService<PreferenceStore>();
        set => _store = value;
    }

    /// <summary>Where the host's model name is read; replaced in tests.</summary>
    internal static Func<string?> ReadModel = ReadHostModel;

    public static DeviceInfo GetDeviceInfo() => GetDeviceInfo(Store);

    public static DeviceInfo GetDeviceInfo(PreferenceStore? store)
    {
        var platform = Config.Data.DevicePlatform;
        try
        {
            var id = InstallId(store);
            var model = ReadModel();
            if (!string.IsNullOrWhiteSpace(id) && !string.IsNullOrWhiteSpace(model))
                return new DeviceInfo { deviceId = id, deviceType = model.Trim(), platform = platform };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Logger.LogException(e);
        }
        return new DeviceInfo { deviceId = Unknown, deviceType = Unknown, platform = platform };
    }

    static string? InstallId(PreferenceStore? store)
    {
        if (store == null) return null;
        var id = store.GetString(InstallIdKey);
        if (!string.IsNullOrEmpty(id)) return id;
        id = Guid.NewGuid().ToString("N");
        store.SetString(InstallIdKey, id);
        store.Save();
        return id;
    }

    /// <summary>The machine's product name from the firmware tables, else the operating system's description.</summary>
    static string? ReadHostModel()
    {
        foreach (var file in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim('\0', ' ', '\n') is { Length: > 0 } text) return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    }
}
