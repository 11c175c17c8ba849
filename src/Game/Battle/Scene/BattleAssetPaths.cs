using System.Globalization;
using Engine.Storage;
using Game.Core;

namespace Game.Battle.Scene;

/// <summary>
/// The asset paths of the battle scene, as pure functions of the ids the server's log names. An id that
/// is not a plain name (<see cref="SafePath.IsPlainName"/>) never enters a path: its fallback does, and
/// the refusal is logged once per id.
/// </summary>
public static class BattleAssetPaths
{
    public const string FallbackHero = "1203", FallbackGod = "2001", FallbackBackground = "1";
    public const string EffectFolder = "/Spines/Battle/Effect/";

    static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    /// <summary>The id when it is a plain name, else <paramref name="fallback"/> (logged once).</summary>
    public static string Allowed(string? id, string fallback, string what)
    {
        if (SafePath.IsPlainName(id)) return id!;
        if (!string.IsNullOrEmpty(id))
            lock (Refused)
                if (Refused.Add(what + ":" + id)) Logger.Warning($"battle: {what} id \"{id}\" is not a plain name; using \"{fallback}\"");
        return fallback;
    }

    static string Bundle(string path) => path + "." + Config.AssetsBundleExtension;

    /// <summary>"/Spines/Heros/{id}/Hero{id}.bundle".</summary>
    public static string HeroBundle(string? heroId)
    {
        var id = Allowed(heroId, FallbackHero, "hero");
        return Bundle($"/Spines/Heros/{id}/Hero{id}");
    }

    /// <summary>
    /// "/Spines/Heros/{id}_S{nn}/Hero{id}_S{nn}.bundle" for an equipped skin that is a whole number other
    /// than 0; null for none, "0" or any other text.
    /// </summary>
    public static string? HeroSkinBundle(string? heroId, string? skin)
    {
        if (string.IsNullOrEmpty(skin) || skin == "0") return null;
        if (!int.TryParse(skin, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n == 0) return null;
        var id = Allowed(heroId, FallbackHero, "hero");
        var s = n.ToString("00", CultureInfo.InvariantCulture);
        return Bundle($"/Spines/Heros/{id}_S{s}/Hero{id}_S{s}");
    }

    /// <summary>"/Spines/God/{id}/God{id}.bundle".</summary>
    public static string GodBundle(string? godId)
    {
        var id = Allowed(godId, FallbackGod, "god");
        return Bundle($"/Spines/God/{id}/God{id}");
    }

    /// <summary>"/Spines/God/{id}/GodBG{id}.bundle".</summary>
    public static string GodBackgroundBundle(string? godId)
    {
        var id = Allowed(godId, FallbackGod, "god");
        return Bundle($"/Spines/God/{id}/GodBG{id}");
    }

    /// <summary>Whether a bundle is there to load: downloaded or built in.</summary>
    public static bool BundleExists(Game.Core.Resources.ResourceManager? resources, string path) =>
        resources != null && (Game.Core.Resources.ResourceManager.IsExist(Game.Core.Resources.ResourceManager.FullPath(path)) || resources.IsResourceFileExist(path));

    /// <summary>"/Spines/Battle/Effect/{name}.bundle".</summary>
    public static string? EffectBundle(string? effect) =>
        SafePath.IsPlainName(effect) ? Bundle(EffectFolder + effect) : null;

    /// <summary>The effect a path of the common effect folder names, or null for any other path.</summary>
    public static string? CommonEffectName(string? path)
    {
        var ext = "." + Config.AssetsBundleExtension;
        if (path == null || !path.StartsWith(EffectFolder, StringComparison.Ordinal) || !path.EndsWith(ext, StringComparison.Ordinal)) return null;
        var name = path[EffectFolder.Length..^ext.Length];
        return SafePath.IsPlainName(name) ? name : null;
    }

    /// <summary>"/Spines/Skill/{owner}/{name}.bundle": an effect of one hero's or god's own; null unless both are plain names.</summary>
    public static string? OwnEffectBundle(string? ownerId, string? effect) =>
        SafePath.IsPlainName(ownerId) && SafePath.IsPlainName(effect) ? Bundle($"/Spines/Skill/{ownerId}/{effect}") : null;

    /// <summary>
    /// The background name the scene shows: the log's, else the hand-off's fallback, else "1"; a name that
    /// is not plain becomes "1".
    /// </summary>
    public static string BackgroundName(string? name, string? fallback)
    {
        if (string.IsNullOrEmpty(name)) name = string.IsNullOrEmpty(fallback) ? FallbackBackground : fallback;
        return Allowed(name, FallbackBackground, "background");
    }

    /// <summary>The sky, ground and front pictures of a background: a whole number in at least two digits, any other name as it stands.</summary>
    public static (string sky, string ground, string front) BackgroundFiles(string name)
    {
        var folder = int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n.ToString("D2", CultureInfo.InvariantCulture) : name;
        string File(string layer) => $"/Images/Battle/Battle_bg_{folder}/Battle_BG_{folder}_{layer}.png";
        return (File("sky"), File("ground"), File("front"));
    }
}
