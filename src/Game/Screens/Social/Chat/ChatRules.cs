using System.Globalization;
using System.Text.RegularExpressions;
using Game.Net.Records;

namespace Game.Screens.Social.Chat;

/// <summary>What the chat overlay decides on a send.</summary>
public enum ChatSendDecision { Send, CoolingDown, Empty }

/// <summary>The chat screens' arithmetic: badges, the send cool-down, the input cap, the setting bits.</summary>
public static partial class ChatRules
{
    [GeneratedRegex("<a href=[^>]*>(?:<color=#[0-9A-Fa-f]{6,8}>)?(.*?)(?:</color>)?</a>", RegexOptions.Singleline)] private static partial Regex LinkMarkup();

    /// <summary>The text with its links drawn as the text around them: their words without the link and its colour.</summary>
    public static string WithoutLinks(string text) => LinkMarkup().Replace(text, "$1");

    /// <summary>Seconds between two sends on the server-wide channels (ServerArea and Server share one stamp).</summary>
    public const int CoolDownSeconds = 10;

    public static bool IsServerWide(ChatChannelType channel) => channel is ChatChannelType.ServerArea or ChatChannelType.Server;

    /// <summary>
    /// The send button's decision at <paramref name="nowSeconds"/> (whole seconds): on a server-wide channel within
    /// <see cref="CoolDownSeconds"/> of the last stamp it cools down (the seconds left given); a blank text sends nothing.
    /// </summary>
    public static ChatSendDecision Decide(ChatChannelType channel, string? text, long nowSeconds, long lastServerSend, out int secondsLeft)
    {
        secondsLeft = 0;
        if (IsServerWide(channel))
        {
            var elapsed = nowSeconds - lastServerSend;
            if (elapsed < CoolDownSeconds)
            {
                secondsLeft = (int)(CoolDownSeconds - elapsed);
                return ChatSendDecision.CoolingDown;
            }
        }
        return string.IsNullOrWhiteSpace(text) ? ChatSendDecision.Empty : ChatSendDecision.Send;
    }

    /// <summary>The input as it may stand: at most the message length, in code points, no pair and no emoji tag split.</summary>
    public static string CapInput(string? text)
    {
        text ??= "";
        var cut = ChatText.Cut(text, ChatText.MaxMessageLength);
        // The input shows an emoji tag as one picture: cut in half it would show as its letters, so it is left out whole.
        var open = cut.LastIndexOf('<');
        if (open >= 0 && cut.IndexOf('>', open) < 0 && EmojiTagAt(text, open) is int length && open + length > cut.Length) cut = cut[..open];
        return cut;
    }

    /// <summary>
    /// A shown message as the player would type it again (the message menu's copy): its markup read, its emoji
    /// back as their tags (not the private characters the text layer draws them as).
    /// </summary>
    public static string AsTyped(string? message)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in Engine.Ui.RichText.Parse(message, rich: true).Chars)
            if (Engine.Ui.RichText.IsSprite(c.Codepoint)) sb.Append(ChatText.EmojiTag(c.Codepoint - Engine.Ui.RichText.SpriteBase));
            else if (c.Codepoint <= 0xFFFF) sb.Append((char)c.Codepoint); // a lone surrogate stays as it came
            else sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    static int? EmojiTagAt(string text, int at)
    {
        for (var i = 0; i < ChatText.EmojiCount; i++)
        {
            var tag = ChatText.EmojiTag(i);
            if (string.CompareOrdinal(text, at, tag, 0, tag.Length) == 0) return tag.Length;
        }
        return null;
    }

    /// <summary>Toggle i is on exactly when bit i is set.</summary>
    public static bool[] ToToggles(int value, int count) => Enumerable.Range(0, count).Select(i => (value & (1 << i)) != 0).ToArray();

    /// <summary>The sum of 2^i over the toggles i that are on.</summary>
    public static int FromToggles(IReadOnlyList<bool> toggles)
    {
        var value = 0;
        for (var i = 0; i < toggles.Count; i++) if (toggles[i]) value |= 1 << i;
        return value;
    }

    /// <summary>Sticker names "Sticker_{set}_{index}".</summary>
    public static string StickerName(int set, int index) =>
        "Sticker_" + set.ToString(CultureInfo.InvariantCulture) + "_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The set and index of a sticker name; false for anything else.</summary>
    public static bool TryParseSticker(string? name, out int set, out int index)
    {
        set = index = -1;
        var parts = (name ?? "").Split('_');
        return parts.Length == 3 && parts[0] == "Sticker"
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out set)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }
}
