using Game.Core;
using Game.Net.Records;

namespace Game.Data.Guild;

/// <summary>What the game-mode managers send through the chat (the chat manager implements it).</summary>
public interface IChatSender
{
    /// <summary>Sends "Chat:SendMessage" with the content to the channel of that type; the private-channel id is empty for public channels.</summary>
    void EmitChatSendMessage(ChatChannelType channelType, string content, ChatMessageContentType contentType, string privateChannelUserId);

    /// <summary>Shows a top announcement with the text in the local chat only; nothing is sent.</summary>
    void WriteLocalTopAnnouncement(string text);
}

/// <summary>
/// Stands in for the chat manager until the chat is built: it logs each call and sends nothing, so invites,
/// shared replays and local announcements reach no one yet.
/// </summary>
public sealed class LoggingChatSender : IChatSender
{
    public void EmitChatSendMessage(ChatChannelType channelType, string content, ChatMessageContentType contentType, string privateChannelUserId) =>
        Logger.Debug($"chat not built: {contentType} message to {channelType} {privateChannelUserId} not sent: {content}");

    public void WriteLocalTopAnnouncement(string text) => Logger.Debug($"chat not built: top announcement not shown: {text}");
}
