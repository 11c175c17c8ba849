/*
 * Drives the mail page in a headless host and checks its nodes, its fields and the requests it
 * sends, while the test itself plays the server with replies and refusals. Open starts a world,
 * pushes the page, answers the list request with the given mails and hands back the page; Box
 * supplies the usual four mails and Listed reads the visible rows back. Two tests go below the
 * page, one to MailRules and one to UserMailManager. A world is disposed by the test that got it,
 * and the shared collection keeps these tests from running in parallel with others in it.
 */
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Social.Mail;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Social.Mail;

/// <summary>The mail box driven headless: the list of each filter, the shown mail and its buttons, claims that hold, the redraw after each reply.</summary>
[Collection(CoreStatics.Name)]
public sealed class MailPageTests
{
    /// <summary>
    /// Base for the mail dates. Each mail expires at Day plus 30, which is 2025-03-31 00:00 UTC and
    /// so reads 08:00 in a UTC+8 zone.
    /// </summary>
    static readonly DateTime Day = new(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A reward mail gets exactly one reward, so a reward list or popup built from it holds one
    /// entry. isExpired is not set here: a test that needs an expired mail sets the flag itself.
    /// </summary>
    static UserMail Mail(string id, MailType type, int day, bool rewards = false, bool claimed = false, bool read = false, string? title = null) => new()
    {
        mailId = id, mailType = type, mailTitle = title ?? "信件" + id, mailContent = "內容" + id, isRead = read, claimed = claimed,
        rewardList = rewards ? [new RewardData(AssetType.GEM, "0", 100)] : [], createTime = Day.AddDays(day), expireTime = Day.AddDays(30),
    };

    /// <summary>
    /// The array is not in date order (m3, m1, m2, m4), so rows reading m1 to m4 prove a sort.
    /// Tests index this array, where [1] is m1 and [2] is m2, unlike the sorted rows. Each call
    /// builds new mails, so one box can be changed and compared with a fresh one.
    /// </summary>
    static UserMail[] Box() =>
    [
        Mail("m3", MailType.ANNOUNCEMENT, 3, read: true),
        Mail("m1", MailType.SYSTEM, 1, rewards: true),
        Mail("m2", MailType.GUILD, 2),
        Mail("m4", MailType.DAILY_MAIL, 4, rewards: true, claimed: true, read: true),
    ];

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static (SocialWorld w, MailPage page) Open(UserMail[] box)
    {
        var w = new SocialWorld();
        w.Host.Push<MailMainPage>(InjectedObjectID.MailMainPage);
        // The reply answers a request, so the page must have asked for the list first.
        w.Host.RunUntil(() => w.Sent(UserMailManager.AllMail).Count > 0, because: "the mail box asked");
        w.Host.Reply(UserMailManager.AllMail, new UserMailResponse { mailList = box });
        w.Host.RunFrames(2);
        return (w, w.Host.Find<MailPage>());
    }

    /// <summary>
    /// Inactive rows are skipped and the order of objectList is kept, so one comparison checks both
    /// which mails show and in what order.
    /// </summary>
    static List<string> Listed(MailPage page) => page.scrollModule!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<MailCell>()!.mailID).ToList();

    /// <summary>
    /// The columns are rewards, claimed, read, then the expected icon, marksRead, claim and delete;
    /// expired comes last and is false when left out. Claim and delete are opposites in each row:
    /// claim needs a reward that is neither claimed nor expired. An unread mail is marked read only
    /// when no such claim waits. So (true, false, false) gives Gift, unread and claim, while the
    /// same mail expired gives None, read and delete.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, MailRules.CellIcon.None, true, false, true)]
    [InlineData(false, false, true, MailRules.CellIcon.Read, false, false, true)]
    [InlineData(true, false, false, MailRules.CellIcon.Gift, false, true, false)]
    [InlineData(true, true, false, MailRules.CellIcon.Read, true, false, true)]
    [InlineData(true, true, true, MailRules.CellIcon.Read, false, false, true)]
    [InlineData(true, false, false, MailRules.CellIcon.None, true, false, true, true)] // expired: nothing to claim, only to delete
    [InlineData(true, false, true, MailRules.CellIcon.Read, false, false, true, true)]
    public void A_mail_shows_its_mark_is_read_when_nothing_waits_and_offers_claim_or_delete(bool rewards, bool claimed, bool read,
        MailRules.CellIcon icon, bool marksRead, bool claim, bool delete, bool expired = false)
    {
        var mail = Mail("m", MailType.SYSTEM, 0, rewards, claimed, read);
        mail.isExpired = expired;
        Assert.Equal(icon, MailRules.IconOf(mail));
        Assert.Equal(marksRead, MailRules.ShouldRead(mail));
        Assert.Equal((claim, delete), MailRules.Buttons(mail));
        // Worked out from the inputs instead of a column: claimed rewards stay visible, while
        // unclaimed ones vanish once the mail expires.
        Assert.Equal(rewards && (claimed || !expired), MailRules.ShowsRewards(mail));
    }

    [Fact]
    public void A_reply_is_the_whole_box_and_a_later_mail_of_the_same_id_wins()
    {
        using var w = new SocialWorld();
        var manager = w.Host.Get<UserMailManager>();
        // Id a comes twice in one list, so filling the dictionary must accept a repeated key.
        manager.OnMailUpdate([Mail("a", MailType.SYSTEM, 0), Mail("b", MailType.SYSTEM, 0), Mail("a", MailType.GUILD, 1, title: "後來的")]);
        // This list lacks b, and b must then be gone: an update replaces the box and does not
        // merge into it.
        manager.OnMailUpdate([Mail("a", MailType.GUILD, 1, title: "後來的"), Mail("c", MailType.SYSTEM, 0)]);
        Assert.Equal(["a", "c"], manager.userMail.Keys.Order());
        Assert.Equal("後來的", manager.userMail["a"].mailTitle);
    }

    [Fact]
    public void The_list_is_oldest_first_each_filter_keeps_its_own_type_and_the_first_mail_shows_unread_while_its_reward_waits()
    {
        var (w, page) = Open(Box());
        using var _ = w;
        Assert.Equal(["m1", "m2", "m3", "m4"], Listed(page));
        Assert.Equal("m1", page.nowMailID);
        Assert.True(page.claimItemButton!.ActiveSelf);
        Assert.False(page.deleteMailGroup!.ActiveSelf);
        Assert.Single(page.rewardList);
        Assert.Empty(w.Sent(UserMailManager.ReadMail)); // an unclaimed reward mail is not read by opening it

        // A filter that does not list the shown mail shows its own first one; one that lists it keeps it.
        page.tabBar!.curTabbar!.Value = page.tabBar.cells[1];
        w.Host.RunFrames(1);
        Assert.Equal(["m2"], Listed(page));
        Assert.Equal(("m2", "信件m2"), (page.nowMailID, page.mailTitleUI!.Value));
        // m1 had its reward group showing, so moving to m2, which has no reward, must hide it
        // again.
        Assert.False(page.mailReward!.ActiveSelf);
        page.tabBar.curTabbar.Value = page.tabBar.cells[2];
        w.Host.RunFrames(1);
        Assert.Equal(["m1"], Listed(page));
        Assert.Equal(("m1", "信件m1"), (page.nowMailID, page.mailTitleUI.Value));
        page.tabBar.curTabbar.Value = page.tabBar.cells[0];
        w.Host.RunFrames(1);
        Assert.Equal("m1", page.nowMailID);
    }

    [Fact]
    public void Showing_a_mail_without_rewards_reads_it_and_its_text_is_escaped_with_the_expiry_in_the_players_zone()
    {
        var box = Box();
        box[2].mailTitle = "<color=red>公會</color>";
        var (w, page) = Open(box);
        using var _ = w;
        // The zone is set before the tap because the expiry text is written when a mail is shown.
        // A custom zone keeps the result independent of the machine's own.
        page.zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        w.Host.Click(page.scrollModule!.objectList[1]);
        Assert.Equal("m2", page.nowMailID);
        // Only the opening bracket is escaped, which is enough to stop a tag from starting.
        Assert.Equal("&lt;color=red>公會&lt;/color>", page.mailTitleUI!.Value);
        Assert.Contains("2025/03/31 08:00", page.mailTimerUI!.Value);
        Assert.False(page.mailReward!.ActiveSelf);
        // The payload is the bare id. m1 was shown first but is missing here, since its reward
        // still waits.
        Assert.Equal(["m2"], w.Sent(UserMailManager.ReadMail).Select(p => p.GetString()));
        Assert.True(page.scrollModule.objectList[1].GetComponent<MailCell>()!.hightLight!.ActiveSelf);
        Assert.False(page.scrollModule.objectList[0].GetComponent<MailCell>()!.hightLight!.ActiveSelf);
    }

    [Fact]
    public void A_claim_holds_a_second_tap_and_its_reply_swaps_the_claim_button_for_delete_at_once()
    {
        var (w, page) = Open(Box());
        using var _ = w;
        w.Host.Click("ClaimItemButton");
        w.Host.RunFrames(20);
        w.Host.Click("ClaimItemButton");
        // No reply came between the two taps, so the first claim is still open and the second must
        // send nothing.
        Assert.Equal(["m1"], w.Sent(UserMailManager.ClaimMail).Select(p => p.GetString()));

        // The box as it stands after the claim: index 1 is m1, now both claimed and read.
        var after = Box();
        after[1].claimed = after[1].isRead = true;
        w.Host.Reply(UserMailManager.ClaimMail, new UserMailResponse { mailList = after });
        w.Host.RunSeconds(0.5f);
        var given = w.Host.Find<CommonRewardPopup>(); // the mail's rewards
        Assert.Equal(Box()[1].rewardList!.Length, given.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true).Count());
        given.OnClose();
        w.Host.RunSeconds(1);
        Assert.Equal("m1", page.nowMailID);
        Assert.False(page.claimItemButton!.ActiveSelf);
        Assert.True(page.deleteMailGroup!.ActiveSelf);
        Assert.True(page.scrollModule!.objectList[0].GetComponent<MailCell>()!.readedIcon!.ActiveSelf);
        // m1 no longer has a claim waiting, but the reply already marks it read, so the redraw has
        // nothing to send.
        Assert.Empty(w.Sent(UserMailManager.ReadMail)); // the server read it with the claim

        w.Host.Click("ClaimAllButton");
        w.Host.RunFrames(20);
        w.Host.Click("ClaimAllButton");
        Assert.Single(w.Sent(UserMailManager.ClaimAllMail));
        w.Host.Refuse(UserMailManager.ClaimAllMail, "MailNothingToClaim");
        Assert.NotNull(w.Alert);
        w.Host.RunFrames(20);
        w.Host.Click("ClaimAllButton");
        Assert.Equal(2, w.Sent(UserMailManager.ClaimAllMail).Count); // the refusal released the hold
    }

    [Fact]
    public void An_expired_mail_with_its_reward_unclaimed_offers_delete_and_neither_claim_nor_its_lost_rewards()
    {
        var box = Box();
        box[1].isExpired = true; // m1, a reward never claimed
        var (w, page) = Open(box);
        using var _ = w;
        Assert.Equal("m1", page.nowMailID);
        Assert.False(page.claimItemButton!.ActiveSelf);
        Assert.False(page.mailReward!.ActiveSelf, "the expired mail's lost rewards still show under its delete");
        Assert.False(page.scrollModule!.objectList[0].GetComponent<MailCell>()!.giftIcon!.ActiveSelf);
        w.Host.Click("DeleteMailButton");
        // A single delete goes out on the tap, without the confirm popup that deleting all goes
        // through.
        Assert.Equal(["m1"], w.Sent(UserMailManager.DeleteMail).Select(p => p.GetString()));
    }

    [Fact]
    public void Deleting_the_shown_mail_shows_the_first_one_and_an_empty_box_shows_its_picture()
    {
        var (w, page) = Open(Box());
        using var _ = w;
        // Row 3 is the newest mail, m4; it is claimed, so it offers delete.
        w.Host.Click(page.scrollModule!.objectList[3]);
        w.Host.Click("DeleteMailButton");
        Assert.Equal(["m4"], w.Sent(UserMailManager.DeleteMail).Select(p => p.GetString()));
        // The first three of the array are m3, m1 and m2, the box without m4. The page must then
        // show m1, the first by date, and not m3, the first in the reply.
        w.Host.Reply(UserMailManager.DeleteMail, new UserMailResponse { mailList = Box()[..3] });
        Assert.Equal("m1", page.nowMailID);
        Assert.Equal(["m1", "m2", "m3"], Listed(page));

        w.Host.Click("DeleteAllButton");
        w.Host.RunSeconds(0.5f);
        w.Host.Click(w.Host.Find<Game.Ui.Common.CommonConfirmPopup>().confirmBtn!);
        Assert.Single(w.Sent(UserMailManager.DeleteAllMail));
        w.Host.Reply(UserMailManager.DeleteAllMail, new UserMailResponse { mailList = [] });
        Assert.True(page.noMailImage!.ActiveSelf);
        Assert.False(page.mailGroup!.ActiveSelf);
    }

    [Fact]
    public void The_open_mail_s_row_is_highlighted_and_takes_no_tap_until_another_mail_is_opened()
    {
        var (w, page) = Open(Box());
        using var _ = w;
        // Finds the row by mail id at each call, so the test does not rely on a row keeping its
        // mail through a redraw. Single also fails if two rows carry the same id.
        MailCell Cell(string id) => page.scrollModule!.objectList.Select(n => n.GetComponent<MailCell>()!).Single(c => c.mailID == id);
        // Joins the ids of rows that are highlighted or disabled, so a result of one id proves no
        // other row has either mark. As one mark is enough to be listed, the disabled state is
        // also asserted on its own.
        string Shown() => string.Join(",", page.scrollModule!.objectList.Select(n => n.GetComponent<MailCell>()!)
            .Where(c => c.hightLight!.ActiveSelf || c.Node.GetComponent<CommonButton>()!.isDisabled).Select(c => c.mailID));
        Assert.Equal("m1", Shown());
        w.Host.Click(Cell("m2").Node);
        Assert.Equal(("m2", "m2"), (page.nowMailID, Shown()));
        Assert.True(Cell("m2").Node.GetComponent<CommonButton>()!.isDisabled);
        // A reply redraws the list: the open row stays the one that takes no tap.
        w.Host.Reply(UserMailManager.ReadMail, new UserMailResponse { mailList = Box() });
        w.Host.RunFrames(2);
        Assert.Equal(("m2", "m2"), (page.nowMailID, Shown()));
        // m1's row was disabled while m1 was open, so this tap works only if opening m2 freed it.
        w.Host.Click(Cell("m1").Node);
        Assert.Equal(("m1", "m1"), (page.nowMailID, Shown()));
        Assert.True(Cell("m1").Node.GetComponent<CommonButton>()!.isDisabled);
        // The open row's title and date read on its glow.
        Assert.Empty(Legible.Unreadable(w.Host.Loop, Cell("m1").Node));
    }
}
