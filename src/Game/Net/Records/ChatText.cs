using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Ui;

namespace Game.Net.Records;

/// <summary>
/// The rules for text other players put into chat: what of it may draw as rich text (only the emoji tags),
/// how long it may be, and which link ids the chat lines may carry and act on.
/// </summary>
public static partial class ChatText
{
    /// <summary>Emoji are the sprites 0 to 24 of the chat's sprite set.</summary>
    public const int EmojiCount = 25;
    /// <summary>The longest message the chat sends or shows, in code points.</summary>
    public const int MaxMessageLength = 200;
    /// <summary>Content above this many bytes is not read as markup or JSON at all.</summary>
    public const int MaxParsedBytes = 4096;
    public const int MaxLinkIdLength = 128;

    /// <summary>The emoji tag of a sprite number.</summary>
    public static string EmojiTag(int index) => "<sprite=" + index.ToString(CultureInfo.InvariantCulture) + ">";

    /// <summary>
    /// Escapes everything but exact emoji tags ("&lt;sprite=N&gt;", N from 0 to 24 written plainly), in one pass.
    /// A text above <see cref="MaxParsedBytes"/> is escaped whole and cut to <see cref="MaxMessageLength"/>.
    /// </summary>
    public static string Sanitize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (IsOversize(text)) return RichText.Escape(Cut(text, MaxMessageLength));
        if (text.AsSpan().IndexOfAny('<', '&') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' && EmojiAt(text, i) is int length and > 0)
            {
                sb.Append(text, i, length);
                i += length - 1;
            }
            else if (c == '<') sb.Append("&lt;");
            else if (c == '&') sb.Append("&amp;");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public static bool IsOversize(string? text) => text != null && text.Length > MaxParsedBytes / 4 && Encoding.UTF8.GetByteCount(text) > MaxParsedBytes;

    // The length of an exact emoji tag at i, or 0.
    static int EmojiAt(string text, int i)
    {
        const string open = "<sprite=";
        if (string.CompareOrdinal(text, i, open, 0, open.Length) != 0) return 0;
        var start = i + open.Length;
        var end = start;
        while (end < text.Length && end - start < 3 && char.IsAsciiDigit(text[end])) end++;
        if (end == start || end >= text.Length || text[end] != '>') return 0;
        var digits = text.AsSpan(start, end - start);
        if (digits.Length > 1 && digits[0] == '0') return 0;
        var n = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return n < EmojiCount ? end + 1 - i : 0;
    }

    /// <summary>The first <paramref name="max"/> code points; a surrogate pair is never split.</summary>
    public static string Cut(string text, int max)
    {
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (count == max) return text[..i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            count++;
        }
        return text;
    }

    /// <summary>Code points of a text (a pair counts once).</summary>
    public static int CodePoints(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            count++;
        }
        return count;
    }

    // ---------------- link ids ----------------

    public const string OccupiedPrefix = "GuildEventOccupied_";
    public const string ContestPrefix = "GuildEventContest_";

    [GeneratedRegex("^[0-9a-f]{24}$")] private static partial Regex HexId();
    [GeneratedRegex("^[0-9]{1,18}$")] private static partial Regex Decimal();
    [GeneratedRegex("^[A-Za-z0-9]{1,32}$")] private static partial Regex Name();

    public static bool IsHexId(string? s) => s != null && HexId().IsMatch(s);
    public static bool IsDecimal(string? s) => s != null && Decimal().IsMatch(s);
    public static bool IsName(string? s) => s != null && Name().IsMatch(s);

    /// <summary>
    /// Whether a link id has one of the shapes the chat acts on: "GuildEventOccupied_map_{map}_{region}",
    /// "GuildEventContest_{stage}_{region}", "MULTIBOSS_INVITE_{team}", "GUILD_RECRUITMENT_{guild}" and
    /// "GLOBAL_ARENA_REPLAY_{user}|{season}|{index}|{0 or 1}", at most <see cref="MaxLinkIdLength"/> characters.
    /// </summary>
    public static bool IsValidLinkId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLinkIdLength) return false;
        if (id.StartsWith(OccupiedPrefix, StringComparison.Ordinal))
        {
            var p = id.Split('_');
            return p.Length == 4 && p[1] == "map" && IsDecimal(p[2]) && IsName(p[3]);
        }
        if (id.StartsWith(ContestPrefix, StringComparison.Ordinal))
        {
            var p = id.Split('_');
            return p.Length == 3 && IsName(p[1]) && IsName(p[2]);
        }
        if (Rest(id, ChatMessageContentSystemType.MULTIBOSS_INVITE) is { } team) return IsHexId(team);
        if (Rest(id, ChatMessageContentSystemType.GUILD_RECRUITMENT) is { } guild) return IsHexId(guild);
        if (Rest(id, ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY) is { } replay) return TryParseReplay(replay, out _);
        return false;
    }

    /// <summary>The part after "{KIND}_", or null when the id is not of that kind.</summary>
    public static string? Rest(string id, ChatMessageContentSystemType kind)
    {
        var prefix = kind + "_";
        return id.StartsWith(prefix, StringComparison.Ordinal) ? id[prefix.Length..] : null;
    }

    /// <summary>A shared replay's key: "{user}|{season}|{index}|{swap}", the swap flag 0 or 1.</summary>
    public static bool TryParseReplay(string? key, out (string userId, int seasonId, int replayIndex, bool swap) replay)
    {
        replay = default;
        var p = (key ?? "").Split('|');
        if (p.Length != 4 || !IsName(p[0]) || !IsDecimal(p[1]) || !IsDecimal(p[2]) || p[3] is not ("0" or "1")) return false;
        if (!int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var season)
            || !int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
        replay = (p[0], season, index, p[3] == "1");
        return true;
    }
}
