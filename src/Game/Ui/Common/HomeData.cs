using Game.Net;
using Game.Net.Records;
using R3;

namespace Game.Ui.Common;

// What the home page reads of the user-data managers. Each member keeps the manager's own name; the page
// runs without one (optional) where a test leaves it out.

/// <summary>Whether unread mail waits (the mail manager).</summary>
public interface IMailNotice
{
    /// <summary>True when some mail is neither expired nor read, and is not a claimed mail with rewards.</summary>
    bool CheckAnyMail();

    /// <summary>Told when the mailbox changed.</summary>
    Observable<Unit> onMailUpdate { get; }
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
