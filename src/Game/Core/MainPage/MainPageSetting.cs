using System.Text.Json;

namespace Game.Core.MainPage;

public static class MainPageSetting
{
    /// <summary>Preference keys of the home screen.</summary>
    public static class PlayerPrefsData
    {
        /// <summary>The character chosen for the home screen.</summary>
        public const string MainPageHeroKey = "MainPageHeroSelected";
        /// <summary>The home screen's zoom setting.</summary>
        public const string MainPageZoomKey = "MainPageZoomSetting";
    }

    /// <summary>The home character when nothing is stored.</summary>
    public const string DefaultHeroId = "1207";

    /// <summary>
    /// The stored zoom setting: absent, empty or unreadable text gives none (a corrupt value must not
    /// break every visit home); an empty skin reads as "0", pose 0 as 1.
    /// </summary>
    public static ZoomSetting? ReadZoomSetting(string? stored)
    {
        if (string.IsNullOrWhiteSpace(stored)) return null;
        ZoomSetting? setting;
        try { setting = JsonSerializer.Deserialize<ZoomSetting>(stored); }
        catch (JsonException e)
        {
            Logger.Warning($"MainPageSetting: the stored zoom setting is unreadable and ignored ({e.Message})");
            return null;
        }
        if (setting == null) return null;
        if (string.IsNullOrEmpty(setting.skinId)) setting.skinId = "0";
        if (setting.poseId == 0) setting.poseId = 1;
        setting.Scale ??= new ZoomSetting.Vector();
        setting.Position ??= new ZoomSetting.Vector();
        return setting;
    }

    public static string WriteZoomSetting(ZoomSetting setting) => JsonSerializer.Serialize(setting);
}

/// <summary>
/// How the home character is shown: which character, skin ("0" for its own look) and pose (from 1),
/// and its framing (local scale and position). Stored as JSON under "MainPageZoomSetting".
/// </summary>
public sealed class ZoomSetting
{
    public sealed class Vector
    {
        public float x { get; set; }
        public float y { get; set; }
    }

    public string? HeroId { get; set; }
    public string? skinId { get; set; }
    public int poseId { get; set; }
    public Vector? Scale { get; set; }
    public Vector? Position { get; set; }
}
