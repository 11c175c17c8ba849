using System.Runtime.InteropServices;
using Engine.Storage;
using Game.Core;

namespace Game.Net;

/// <summary>What the user login reports of the device.</summary>
public readonly record struct DeviceInfo(string deviceId, string deviceType, string platform);

/// <summary>
/// The device's identity: an id made once and kept in the preference store, the desktop's system
/// description as its model, and the platform text the server expects (a build setting).
/// </summary>
public sealed class DeviceUtil
{
    public const string Unknown = "UNKNOW";
    const string DeviceIdKey = "deviceId";

    readonly PreferenceStore _store;
    readonly Func<string> _readModel;

    public DeviceUtil(PreferenceStore store) : this(store, () => RuntimeInformation.OSDescription) { }

    internal DeviceUtil(PreferenceStore store, Func<string> readModel)
    {
        _store = store;
        _readModel = readModel;
    }

    public DeviceInfo GetDeviceInfo()
    {
        var platform = Config.Data.DevicePlatform;
        try
        {
            var model = _readModel();
            if (string.IsNullOrWhiteSpace(model)) return new(Unknown, Unknown, platform);
            var id = _store.GetString(DeviceIdKey, "");
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                _store.SetString(DeviceIdKey, id);
                _store.SaveIfDirty();
            }
            return new(id, model.Trim(), platform);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.Warning("device information unavailable: " + e.Message);
            return new(Unknown, Unknown, platform);
        }
    }
}
