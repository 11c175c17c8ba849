using System.Globalization;
using Engine.Storage;
using Engine.Ui;
using Game.Core;
using Game.Settings;

namespace Game.Screens.Story.Player;

/// <summary>The auto modes of the story player, in the order the auto button cycles through them.</summary>
public enum AVGAutoMode { Manual = 0, AutoX1 = 1, AutoX2 = 2, AutoX3 = 3 }

/// <summary>How a CG conversation moves on.</summary>
public enum AVGConversationCGModeType { ClickToNext = 0, ClickOrAutoToNext = 1, ClickToNextOnComplete = 2, AutoToNextOnComplete = 3 }

/// <summary>The text rules of story lines: the player's name, page breaks.</summary>
public static class StoryText
{
    /// <summary>Marks a page break inside a line: only what follows the last one is shown.</summary>
    public const char Separator = '\u21B7';

    /// <summary>Every "$name" replaced by the player's name, escaped: the name is the server's text, never markup.</summary>
    public static string Substitute(string? text, string userName) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("$name", RichText.Escape(userName), StringComparison.Ordinal);

    /// <summary>The part after the last separator; the whole text without one.</summary>
    public static string AfterLastSeparator(string text)
    {
        int at = text.LastIndexOf(Separator);
        return at < 0 ? text : text[(at + 1)..];
    }

    public static string RemoveSeparators(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace(Separator.ToString(), "", StringComparison.Ordinal);

    /// <summary>Typing speed factor of an auto mode: 3, 2, or 1 for the others.</summary>
    public static float AutoModeSpeed(AVGAutoMode mode) => mode switch { AVGAutoMode.AutoX3 => 3, AVGAutoMode.AutoX2 => 2, _ => 1 };

    public static AVGAutoMode NextAutoMode(AVGAutoMode mode) => (AVGAutoMode)(((int)mode + 1) % 4);

    /// <summary>Ids that mean "no character on stage": never loaded.</summary>
    public static bool IsNoCharacter(string? id) => id is "0" or "1" or "2";

    /// <summary>An id that needs no portrait load: empty, or no character.</summary>
    public static bool CanSkipLoadCharacter(string? id) => string.IsNullOrEmpty(id) || IsNoCharacter(id);
}

/// <summary>
/// Where the story's files lie in the downloaded assets, and the guard every name from the tables passes: a
/// name that would leave its folder counts as a missing file (logged once per name).
/// </summary>
public static class StoryPaths
{
    static readonly HashSet<string> Refused = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static string ToHeroBGSpinePath(string characterId) =>
        string.Format(CultureInfo.InvariantCulture, "/Spines/Heros/{0}/HeroBG{0}_Lv1", characterId) + "." + Config.AssetsBundleExtension;

    public static string ToAVGSpineSpinePath(string spineName) => "/Spines/AVG/" + spineName + "." + Config.AssetsBundleExtension;

    /// <summary>A number names "/CommonBg/nnn.png" (three digits at least); another name its ".jpg" when it exists, else the first picture.</summary>
    public static string ToBackgroundImagePath(string bgFileName, Func<string, bool> exists)
    {
        if (int.TryParse(bgFileName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            return "/CommonBg/" + n.ToString("D3", CultureInfo.InvariantCulture) + ".png";
        var jpg = "/CommonBg/" + bgFileName + ".jpg";
        return IsSafe(jpg, "background") && exists(jpg) ? jpg : "/CommonBg/001.png";
    }

    /// <summary>
    /// Whether a path built from table data (leading '/' allowed) stays inside the assets folder. Refused: "..",
    /// backslashes, NUL, drive letters, a second root. A refusal is logged once per path.
    /// </summary>
    public static bool IsSafe(string? path, string what)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var relative = path[0] == '/' ? path[1..] : path;
        if (SafePath.TryCombine("/assets", relative, out _)) return true;
        lock (Gate)
            if (Refused.Add(path)) Logger.Warning($"story: the {what} \"{path}\" would leave its folder; treated as missing");
        return false;
    }
}

/// <summary>What a story loads before it starts: its first conversation, up to three portraits and its CG animations.</summary>
public sealed record StoryPreloadPlan(AVGConversationSetting? Start, IReadOnlyList<string> Characters, IReadOnlyList<string> Spines)
{
    public const int MaxLoadedHeroBG = 3;

    /// <summary>
    /// Portrait ids in conversation order (not empty, not "no character", not hidden, once each) and CG names of CG
    /// conversations; both empty when the start id is not one of the story's conversations.
    /// </summary>
    public static StoryPreloadPlan Of(AVGSetting data, Func<string?, AVGConversationSetting?> row)
    {
        var ids = data.conversationIds ?? [];
        if (string.IsNullOrEmpty(data.startId) || Array.IndexOf(ids, data.startId) < 0) return new(null, [], []);
        var characters = new List<string>();
        var spines = new List<string>();
        foreach (var id in ids)
        {
            if (row(id) is not { } c) continue;
            if (!string.IsNullOrEmpty(c.characterId) && !characters.Contains(c.characterId) && !StoryText.IsNoCharacter(c.characterId) && !c.hideSpine)
                characters.Add(c.characterId);
            if (!string.IsNullOrEmpty(c.avgSpine) && !spines.Contains(c.avgSpine) && c.avgMode == AVGConversationMode.CG)
                spines.Add(c.avgSpine);
        }
        return new(row(data.startId), characters, spines);
    }

    /// <summary>The first portraits to load: in order, skipping loaded and missing ones, at most three.</summary>
    public static List<string> FirstPortraits(IEnumerable<string> ids, Func<string, bool> loaded, Func<string, bool> exists)
    {
        var list = new List<string>();
        foreach (var id in ids)
        {
            if (list.Count >= MaxLoadedHeroBG) break;
            if (string.IsNullOrEmpty(id) || list.Contains(id) || loaded(id)) continue;
            if (!exists(id))
            {
                Logger.Debug(StoryPaths.ToHeroBGSpinePath(id) + " Not exist");
                continue;
            }
            list.Add(id);
        }
        return list;
    }
}

/// <summary>Where the skip button lands.</summary>
public readonly record struct SkipTarget(AVGConversationSetting? PlayRow, string? Reason, string? Background = null)
{
    /// <summary>The story ends (<see cref="Reason"/> says why when it is not the plain end of the chain).</summary>
    public bool EndsStory => PlayRow == null;
}

public static class StorySkip
{
    /// <summary>
    /// Follows the chain after <paramref name="current"/>: the first conversation with choices is played; the end of
    /// the chain, a missing row or a conversation met twice ends the story. The landing carries the last background
    /// the conversations passed over change to (none when they change none): the story goes on standing on it, not on
    /// the black of an opening passed by.
    /// </summary>
    public static SkipTarget Follow(AVGConversationSetting current, Func<string?, AVGConversationSetting?> row)
    {
        var visited = new HashSet<string>(StringComparer.Ordinal);
        if (current.id != null) visited.Add(current.id);
        var next = current.nextConversationId;
        string? background = null;
        while (true)
        {
            if (string.IsNullOrEmpty(next)) return new(null, null);
            if (!visited.Add(next)) return new(null, $"the chain comes back to {next}");
            if (row(next) is not { } r) return new(null, $"no conversation {next}");
            if (r.optionIds is { Length: > 0 }) return new(r, null, string.IsNullOrEmpty(r.changeBG) ? background : null);
            if (!string.IsNullOrEmpty(r.changeBG)) background = r.changeBG;
            next = r.nextConversationId;
        }
    }
}
