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
