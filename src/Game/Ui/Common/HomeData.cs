using Game.Net;
using Game.Net.Records;
using R3;

namespace Game.Ui.Common;

// What the home page reads of the user-data managers that other issues build. Each member keeps the
// manager's own name, so the manager declares the interface when it lands; until then the page runs
// without it (optional), or, for the social managers, with the stand-ins below that report nothing.

/// <summary>Whether unread mail waits (the mail manager).</summary>
public interface IMailNotice
{
    /// <summary>True when some mail is neither expired nor read, and is not a claimed mail with rewards.</summary>
    bool CheckAnyMail();
}

/// <summary>The unread chat messages of the home page's badge (the chat manager).</summary>
public interface IChatUnread
{
    int GetUnreadMessageCount();

    /// <summary>Told when the unread counts may have changed.</summary>
    Observable<int> unreadCountUpdate { get; }
}

/// <summary>The player's guild membership (the guild manager).</summary>
public interface IGuildMembership
{
    /// <summary>Sends "Guild:GetUserMemberData" for the user; the answer updates <see cref="IsInGuild"/>.</summary>
    void EmitGetUserMemberData(string userId);

    bool IsInGuild();
}

/// <summary>The seven-day check-in's one end for the whole game (the check-in reward manager).</summary>
public interface ISevenDayCheckIn
{
    /// <summary>When the check-in event of this account ends (server time, UTC).</summary>
    DateTime EventEndTime { get; }
}

/// <summary>No mail manager yet: no mail waits.</summary>
public sealed class NoMailNotice : IMailNotice
{
    public bool CheckAnyMail() => false;
}

/// <summary>No chat manager yet: nothing unread, and never a change.</summary>
public sealed class NoChatUnread : IChatUnread
{
    public int GetUnreadMessageCount() => 0;
    public Observable<int> unreadCountUpdate => Observable.Empty<int>();
}

/// <summary>No guild manager yet: the request goes out as the protocol has it, and the player is in no guild.</summary>
public sealed class NoGuildMembership(NodeSocket socket) : IGuildMembership
{
    public void EmitGetUserMemberData(string userId) =>
        socket.EmitData("Guild:GetUserMemberData", new GuildGetUserMemberParam(userId));

    public bool IsInGuild() => false;
}
