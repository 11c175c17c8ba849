using System.Globalization;
using Game.Core;
using Game.Net.Records;

namespace Game.Screens.Social.Mail;

/// <summary>The mail box's rules without a tree: which mails a filter lists, what a cell and the detail panel show, when a mail is read.</summary>
public static class MailRules
{
    /// <summary>The mails of a filter, oldest first: Guild only guild mails, Operate only system mails, All every one.</summary>
    public static List<UserMail> Listed(IEnumerable<UserMail> mails, MailPage.pageMailType type) => mails
        .Where(m => type switch
        {
            MailPage.pageMailType.Guild => m.mailType == MailType.GUILD,
            MailPage.pageMailType.Operate => m.mailType == MailType.SYSTEM,
            _ => true,
        })
        .OrderBy(m => m.createTime).ToList();

    public static bool HasRewards(UserMail mail) => (mail.rewardList?.Length ?? 0) > 0;

    /// <summary>Whether the mail's rewards still wait: not claimed, and the server does not call the mail expired (it refuses such a claim).</summary>
    public static bool Waits(UserMail mail) => HasRewards(mail) && !mail.claimed && !mail.isExpired;

    /// <summary>The attachment shows while it waits or once claimed; an expired mail's unclaimed rewards are gone with it, only its delete is left.</summary>
    public static bool ShowsRewards(UserMail mail) => HasRewards(mail) && (mail.claimed || !mail.isExpired);

    /// <summary>Showing a mail marks it read when there is nothing left to claim in it and it is not read yet.</summary>
    public static bool ShouldRead(UserMail mail) => !Waits(mail) && !mail.isRead;

    public enum CellIcon { None, Gift, Read }

    /// <summary>A mail whose rewards wait shows the gift, a claimed one read, any other read once it is read.</summary>
    public static CellIcon IconOf(UserMail mail)
    {
        if (Waits(mail)) return CellIcon.Gift;
        if (HasRewards(mail) && mail.claimed) return CellIcon.Read;
        return mail.isRead ? CellIcon.Read : CellIcon.None;
    }

    /// <summary>The detail panel's buttons: claim while a reward waits, delete otherwise (the server deletes an expired mail, never claims it).</summary>
    public static (bool claim, bool delete) Buttons(UserMail mail) => Waits(mail) ? (true, false) : (false, true);

    /// <summary>A date-time of the server in the player's own zone, as the list and the expiry show it.</summary>
    public static string LocalTime(DateTime time, TimeZoneInfo? zone = null)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, zone ?? TimeZoneInfo.Local).ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture);
    }

    public static string ExpiryText(UserMail mail, TimeZoneInfo? zone = null) => Localization.Format("MailPage_CountDown", LocalTime(mail.expireTime, zone));
}
