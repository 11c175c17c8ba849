/*
 * Checks the guild recruiting pages against faked server replies, and the two pure rules behind
 * the joining power. OpenApprove and OpenRecruit bring up a tab with its list answered; tests then
 * click, read what was sent, and reply or refuse. Rows finds the bars that hold a player or an
 * applicant, and Type edits a field the way a player does, with focus gained and lost. Requests
 * are counted as well as read, because much of what is tested is that nothing goes out too early
 * or twice. Frames must run between a step and its effect where the tests call RunFrames or
 * RunSeconds.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Screens.Guild;
using Game.Tests.Core;

namespace Game.Tests.Screens.Guild;

/// <summary>The recruiting pages on a fake wire: the joining power's steps and confirm, the applicants, the invitations.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildRecruitTests
{
    /// <summary>
    /// The value drops to the whole ten thousands it holds: 12,345 and 15,000 both hold one, giving
    /// 10,000, and 9,999 holds none, giving 0. An exact multiple stays as it is.
    /// </summary>
    [Theory]
    [InlineData(15_000, 10_000)]
    [InlineData(9_999, 0)]
    [InlineData(12_345, 10_000)]
    [InlineData(10_000_000, 10_000_000)]
    [InlineData(0, 0)]
    public void The_might_rule_rounds_toward_zero_to_ten_thousands(long typed, long rounded) =>
        Assert.Equal(rounded, GuildRecruitRules.RoundMightRule(typed));

    /// <summary>
    /// The stored rule is compared with the rounded value, not the typed one. So 15,000 against
    /// 10,000 hides the confirm, since both are 10,000, while against 0 it shows; 9,999 rounds to 0
    /// and changes nothing. Someone who is no manager gets no confirm even when the values differ.
    /// </summary>
    [Theory]
    [InlineData(true, 15_000, 0, true)]
    [InlineData(true, 15_000, 10_000, false)]
    [InlineData(true, 9_999, 0, false)]
    [InlineData(false, 15_000, 0, false)]
    public void The_confirm_shows_to_managers_whose_rounded_value_differs(bool manager, long value, long rule, bool shown) =>
        Assert.Equal(shown, GuildRecruitRules.MightRuleConfirmShown(manager, value, rule));

    /// <summary>A player without a guild, as the server lists them: a lite profile.</summary>
    public static object Invitee(string userId, string name, int level = 30, long power = 50_000, int title = 0) =>
        new { userId, name, level, power, titleLevel = title };

    /// <summary>
    /// WAITING_GUILD_ACCPET marks a player who asked to join and waits for the guild. An invitation
    /// waits the other way, under WAITING_USER_ACCPET.
    /// </summary>
    static object Applicant(string id, string userId, string name) =>
        GuildWorld.Member(id, userId, name, status: GuildMemberStatus.WAITING_GUILD_ACCPET);

    /// <summary>
    /// The caller must have joined a guild first, since this does not do it. The frames after Setup
    /// let the sub page come up before the applicants arrive; with none given, an empty list is
    /// answered.
    /// </summary>
    static (GuildRecruitMainPage page, GuildRecruitSubPageApprove approve) OpenApprove(GuildWorld w, params object[] applicants)
    {
        var page = w.Host.Push<GuildRecruitMainPage>(InjectedObjectID.GuildRecruitMainPage);
        page.Setup(GuildRecruitMainPage.GuildRecruitSubPage.Approve);
        w.Host.RunFrames(2);
        w.Host.Reply(UserGuildManager.GetGuildWaitUserData, applicants);
        return (page, w.Host.Find<GuildRecruitSubPageApprove>());
    }

    /// <summary>The president's recruit tab with the players drawn.</summary>
    static GuildRecruitSubPageRecruit OpenRecruit(GuildWorld w, params object[] invitees)
    {
        // Joins as president itself, unlike OpenApprove, so the test must not set a position
        // beforehand.
        w.Join(GuildPositionType.PRESIDENT);
        w.Host.Push<GuildRecruitMainPage>(InjectedObjectID.GuildRecruitMainPage);
        w.Host.RunFrames(2);
        w.Host.Reply(UserGuildManager.GetWithoutGuildUsers, invitees);
        return w.Host.Find<GuildRecruitSubPageRecruit>();
    }

    /// <summary>
    /// The rounding shows once focus has gone, so the order matters: focus, text, then leaving the
    /// field.
    /// </summary>
    static void Type(Engine.Ui.InputField input, string text)
    {
        input.OnFocusChanged(true);
        input.Value = text;
        input.OnFocusChanged(false);
    }

    /// <summary>
    /// A drawn player's row holds a user and an applicant's row a member; bars with neither are
    /// left out. The query is lazy and walks the nodes again on each use, so take ToList to keep
    /// the rows of one moment.
    /// </summary>
    static IEnumerable<GuildRecruitBar> Rows(Engine.Core.Node under) =>
        under.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildRecruitBar>()).OfType<GuildRecruitBar>()
            .Where(b => b.user != null || b.member != null);

    [Fact]
    public void A_stored_rule_off_the_steps_shows_rounded_and_goes_only_by_the_managers_confirm()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.PRESIDENT);
        // Stores a rule that is not a multiple of ten thousand, so that the shown 10,000 and the
        // stored 12,345 differ.
        w.Host.Reply(UserGuildManager.GetGuildData, GuildWorld.Guild(members: [GuildWorld.Member("m-own", GuildWorld.Own, "星辰旅人", GuildPositionType.PRESIDENT)], mightRule: 12_345));
        var (_, approve) = OpenApprove(w);
        var field = approve.powerLimitNumField!;
        Assert.Equal("10000", field.inputField!.Value);
        Assert.Empty(w.Sent(UserGuildManager.UpdateInfo)); // never on opening
        // The manager has typed nothing yet: the confirm shows because 10,000 is not the stored
        // 12,345.
        Assert.True(approve.mightRuleConfirmButton!.Node.ActiveSelf);

        Type(field.inputField, "9999");
        Assert.Equal("0", field.inputField.Value);
        Type(field.inputField, "15000");
        Assert.Equal("10000", field.inputField.Value);
        Assert.Empty(w.Sent(UserGuildManager.UpdateInfo)); // never per keystroke
        approve.mightRuleConfirmButton.Click();
        w.Host.RunFrames(1);
        // What goes out is the rounded 10,000, not the typed 15,000, and in a single request.
        Assert.Equal(10_000, w.Sent(UserGuildManager.UpdateInfo).Single().GetProperty("mightRule").GetInt64());
        // The answer makes 10,000 the stored rule. Field and rule now agree, so the confirm goes
        // away.
        w.Host.Reply(UserGuildManager.UpdateInfo, GuildWorld.Guild(mightRule: 10_000));
        Assert.Contains(GuildWorld.Text("GuildMightRuleUpdateSuccess"), w.Alerts);
        Assert.False(approve.mightRuleConfirmButton.Node.ActiveSelf);

        // Differs from the stored 10,000 again. The refusal leaves that rule as it was, so the
        // confirm must stay visible and enabled for another try.
        Type(field.inputField, "30000");
        approve.mightRuleConfirmButton.Click();
        w.Host.Refuse(UserGuildManager.UpdateInfo, "Guild_NoRight");
        Assert.Contains(GuildWorld.Text("Guild_NoRight"), w.Alerts);
        Assert.True(approve.mightRuleConfirmButton.Node.ActiveSelf && !approve.mightRuleConfirmButton.isDisabled, "a refusal leaves the confirm usable");
    }

    [Fact]
    public void A_basic_member_sees_no_confirm_and_the_auto_accept_box_sends_only_a_change()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.BASIC);
        var (_, approve) = OpenApprove(w);
        // 50,000 differs from the stored rule, so here it is the position alone that hides the
        // confirm.
        Type(approve.powerLimitNumField!.inputField!, "50000");
        Assert.False(approve.mightRuleConfirmButton!.Node.ActiveSelf);

        var box = approve.autoAcceptCheckBox!.toggle!;
        Assert.False(box.IsOn);
        box.IsOn = true;
        w.Host.RunFrames(1);
        // Single also shows that opening the page and typing the power sent no update: the one
        // request is the box turning from off to on.
        Assert.True(w.Sent(UserGuildManager.UpdateInfo).Single().GetProperty("autoAccept").GetBoolean());
    }

    [Fact]
    public void An_approved_applicant_leaves_the_list_and_a_false_rejection_changes_nothing()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.VICE);
        var (page, approve) = OpenApprove(w, Applicant("a1", "S21", "<b>新人</b>"), Applicant("a2", "S22", "旅者"));
        var rows = Rows(approve.Node).ToList();
        Assert.Equal(["&lt;b>新人&lt;/b>", "旅者"], rows.Select(r => r.nameText!.Value));
        // An applicant's row hides the group used for inviting; it is answered with accept and
        // reject.
        Assert.False(rows[0].recruitGroup!.ActiveSelf);

        rows[0].acceptButton!.Click();
        w.Host.RunFrames(1);
        // The request names the membership id a1, not the user id S21.
        Assert.Equal("a1", w.Sent(UserGuildManager.AccpetMember).Single().GetProperty("memberId").GetString());
        w.Host.Reply(UserGuildManager.AccpetMember, GuildWorld.Member("a1", "S21", "新人"));
        Assert.Contains(GuildWorld.Text("GuildApproveMemberSuccessAlert"), w.Alerts);
        Assert.Equal(["a2"], approve.guildMemberList.Select(m => m.guildMemberId));

        // Counted after the acceptance's own alert, so that the comparison below sees just the
        // rejection.
        var count = w.Alerts.Count;
        // The rows are read again because the list has changed; Single proves that one applicant
        // is left.
        Rows(approve.Node).Single().rejectButton!.Click();
        // An answer that arrives but says success = false: the applicant stays and no alert
        // appears.
        w.Host.Reply(UserGuildManager.RejectMember, new { success = false });
        Assert.Single(approve.guildMemberList);
        Assert.Equal(count, w.Alerts.Count);

        // A tab switch makes the other sub page anew.
        page.Setup(GuildRecruitMainPage.GuildRecruitSubPage.Recruit);
        w.Host.RunFrames(2);
        Assert.True(approve.Node.IsDestroyed);
        Assert.NotNull(page.recruitPage);
    }

    [Fact]
    public void Invite_all_sends_one_invitation_after_another_an_empty_draw_keeps_the_rows_and_a_refresh_enables_the_new_ones()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.PRESIDENT);
        var page = w.Host.Push<GuildRecruitMainPage>(InjectedObjectID.GuildRecruitMainPage);
        w.Host.RunFrames(2);
        // Opening the recruit tab asks for players once, without a tap.
        Assert.Single(w.Sent(UserGuildManager.GetWithoutGuildUsers));
        w.Host.Reply(UserGuildManager.GetWithoutGuildUsers, new[] { Invitee("S31", "甲", 42, 182_000), Invitee("S32", ""), Invitee("S33", "丙") });
        var recruit = w.Host.Find<GuildRecruitSubPageRecruit>();
        var rows = Rows(recruit.Node).ToList();
        Assert.Equal(3, rows.Count);
        Assert.Contains("S32", rows.Select(r => r.nameText!.Value)); // no name: the id
        var s31 = rows.Single(r => r.user!.userId == "S31");
        Assert.Equal(("42", "182000"), (s31.levelText!.Value, s31.powerText!.Value));

        // An answer without players must not wipe the three rows already drawn.
        w.Host.Reply(UserGuildManager.GetWithoutGuildUsers, Array.Empty<object>());
        Assert.Equal(3, Rows(recruit.Node).Count());

        var all = recruit.Node.FindDeep("RecruitAllButton")!.GetComponent<CommonButton>()!;
        Assert.False(all.isDisabled);
        recruit.OnClickRecruitAllButton();
        w.Host.RunFrames(1);
        // The rows are disabled at once, although just one invitation has gone out by now; the
        // others wait in turn.
        Assert.All(Rows(recruit.Node), r => Assert.True(r.inviteButton!.isDisabled));
        // No one left to invite: 全部邀請 looks it, instead of taking a tap that does nothing.
        Assert.True(all.isDisabled);
        // The test reads who came first instead of assuming an order, and answers for that player.
        var first = w.Sent(UserGuildManager.InviteUser).Single().GetProperty("inviteUserId").GetString();
        w.Host.Reply(UserGuildManager.InviteUser, GuildWorld.Member("i1", first!, "甲", status: GuildMemberStatus.WAITING_USER_ACCPET));
        w.Host.RunUntil(() => w.Sent(UserGuildManager.InviteUser).Count == 2, 10, "the second invitation goes");
        // A refusal in the middle must not stop the chain: the third invitation is still awaited
        // below.
        w.Host.Refuse(UserGuildManager.InviteUser, "Guild_UserHasGuild");
        Assert.Contains("該玩家已加入其他公會", w.Alerts);
        w.Host.RunUntil(() => w.Sent(UserGuildManager.InviteUser).Count == 3, 10, "the third invitation goes");
        w.Host.Reply(UserGuildManager.InviteUser, GuildWorld.Member("i3", "S33", "丙", status: GuildMemberStatus.WAITING_USER_ACCPET));
        w.Host.RunFrames(2);
        // Three different ids in three requests: nobody was invited twice or skipped.
        Assert.Equal(3, w.Sent(UserGuildManager.InviteUser).Select(s => s.GetProperty("inviteUserId").GetString()).Distinct().Count());
        // Three invitations less the refused one leave two success messages.
        Assert.Equal(2, w.Alerts.Count(a => a == GuildWorld.Text("GuildInviteMemberSuccessAlert")));

        // The refresh brings new players, who have not been invited, so both their buttons and the
        // invite-all button must be usable again.
        recruit.OnClickRefreshButton();
        w.Host.Reply(UserGuildManager.GetWithoutGuildUsers, new[] { Invitee("S41", "丁") });
        var fresh = Rows(recruit.Node).Single();
        Assert.False(fresh.inviteButton!.isDisabled);
        Assert.False(all.isDisabled);
        fresh.inviteButton.Click();
        w.Host.RunSeconds(0.5f);
        fresh.inviteButton.Click();
        w.Host.RunFrames(1);
        Assert.Equal("S41", w.Sent(UserGuildManager.InviteUser).Last().GetProperty("inviteUserId").GetString());
        // Three from invite-all and one for S41 make 4, though the button was clicked twice.
        Assert.Equal(4, w.Sent(UserGuildManager.InviteUser).Count); // a double tap waits, then the row is invited
        Assert.NotNull(page);
    }

    [Fact]
    public void A_drawn_player_whose_application_waits_is_offered_agree_which_accepts_it_and_invite_all_leaves_him_out()
    {
        using var w = new GuildWorld();
        var recruit = OpenRecruit(w, Invitee("S31", "甲"), Invitee("S32", "乙"));
        // The applications may come after the draw: the rows are set up again.
        w.Host.Reply(UserGuildManager.GetGuildWaitUserData, new[] { Applicant("a2", "S32", "乙") });
        var rows = Rows(recruit.Node).ToDictionary(r => r.user!.userId!);
        Assert.Equal(GuildWorld.Text("GuildRecruitBarInvite"), rows["S31"].inviteButton!.buttonText!.Value);
        Assert.Equal(GuildWorld.Text(GuildRecruitBar.AcceptKey), rows["S32"].inviteButton!.buttonText!.Value);

        recruit.OnClickRecruitAllButton();
        w.Host.RunFrames(1);
        // S32 is left out altogether: neither invited nor accepted by the invite-all button, and
        // his own button stays usable.
        Assert.Equal("S31", w.Sent(UserGuildManager.InviteUser).Single().GetProperty("inviteUserId").GetString());
        Assert.Empty(w.Sent(UserGuildManager.AccpetMember));
        Assert.False(rows["S32"].inviteButton!.isDisabled);

        // A refusal leaves 同意 to tap again; the answer says the player joined.
        rows["S32"].inviteButton!.Click();
        w.Host.RunFrames(1);
        // Disabled while the request is under way, so a second tap cannot send it again.
        Assert.True(rows["S32"].inviteButton!.isDisabled);
        w.Host.Refuse(UserGuildManager.AccpetMember, "Guild_Full");
        Assert.False(rows["S32"].inviteButton!.isDisabled);
        // The first invitation is S31's from above. Skipping it shows that the tap on S32 sent an
        // acceptance, not an invitation.
        Assert.Empty(w.Sent(UserGuildManager.InviteUser).Skip(1));
        // Time must pass before the same button is clicked again, or the click may count as a
        // double tap.
        w.Host.RunSeconds(0.5f);
        rows["S32"].inviteButton!.Click();
        w.Host.RunFrames(1);
        // Last, because the refused attempt was sent too. The id is the application's a2, not the
        // user's S32.
        Assert.Equal("a2", w.Sent(UserGuildManager.AccpetMember).Last().GetProperty("memberId").GetString());
        w.Host.Reply(UserGuildManager.AccpetMember, GuildWorld.Member("a2", "S32", "乙"));
        Assert.Contains(GuildWorld.Text("GuildApproveMemberSuccessAlert"), w.Alerts);
        Assert.Equal(GuildWorld.Text(GuildRecruitBar.JoinedKey), rows["S32"].inviteButton!.buttonText!.Value);
        Assert.True(rows["S32"].inviteButton!.isDisabled);
    }

    // An invitation sent on another day, or from the other tab's draw, still waits: the server says so.
    [Fact]
    public void A_player_invited_before_reads_invited_after_the_refusal_and_leaves_invite_all()
    {
        using var w = new GuildWorld();
        var recruit = OpenRecruit(w, Invitee("S31", "甲"));
        var row = Rows(recruit.Node).Single();
        row.inviteButton!.Click();
        w.Host.RunFrames(1);
        // The same constant serves as the server's refusal and as the key of the text shown to the
        // player.
        w.Host.Refuse(UserGuildManager.InviteUser, GuildRecruitSubPageRecruit.AlreadyInvited);
        w.Host.RunFrames(1);
        Assert.Contains(GuildWorld.Text(GuildRecruitSubPageRecruit.AlreadyInvited), w.Alerts);
        Assert.Equal(GuildWorld.Text(GuildRecruitBar.InvitedKey), row.inviteButton.buttonText!.Value);
        Assert.True(row.inviteButton.isDisabled);
        // The one drawn player now counts as invited, so nobody is left for the invite-all button.
        Assert.True(recruit.recruitAllButton!.isDisabled);
        Assert.DoesNotContain(GuildWorld.Text("GuildInviteMemberSuccessAlert"), w.Alerts);
    }

    [Fact]
    public void The_recruit_page_says_a_guild_refusal_in_words_and_shows_no_socket_text()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.PRESIDENT);
        w.Host.Push<GuildRecruitMainPage>(InjectedObjectID.GuildRecruitMainPage);
        w.Host.RunFrames(2);
        // Two ways for technical text to reach the page: a connection error handed to the socket,
        // and a refusal whose message is a transport error instead of a guild key.
        w.Host.Get<NodeSocket>().HandleConnectError("websocket error: ECONNREFUSED 127.0.0.1");
        w.Host.Refuse(UserGuildManager.InviteUser, "xhr poll error");
        w.Host.RunFrames(2);
        Assert.DoesNotContain(w.Alerts, a => a.Contains("ECONNREFUSED", StringComparison.Ordinal) || a.Contains("xhr", StringComparison.Ordinal));
        // The unknown refusal is still reported, with the general failure text in place of its own
        // words.
        Assert.Contains(Game.Core.Localization.Get(RequestAlert.FailedKey), w.Alerts);
    }

    [Fact]
    public void The_recruiting_post_refuses_an_empty_text_inside_the_popup_and_closes_on_a_text()
    {
        using var w = new GuildWorld();
        w.Join(GuildPositionType.PRESIDENT);
        w.Host.Push<GuildRecruitMainPage>(InjectedObjectID.GuildRecruitMainPage);
        w.Host.RunFrames(2);
        w.Host.Find<GuildRecruitSubPageRecruit>().OnClickPostRecruiltmentButton();
        w.Host.RunSeconds(0.4f);
        var popup = w.Host.Find<GuildPostRecruitmentPopup>();
        // The title has the player's guild name filled in.
        Assert.Equal(Localization.Format("GuildPostRecruitmentPopupSubTitle", "星辰之約"), popup.titleText!.Value);
        Assert.Equal(GuildWorld.Text("GuildPostRecruitmentPopupPlaceholder"), popup.placeholder!.Value);
        popup.confirmButton!.Click();
        w.Host.RunFrames(1);
        // The alert must lie inside the popup's node, and the popup stays open for another try.
        Assert.True(w.AlertInside(popup.Node, GuildWorld.Text("GuildPostRecruitmentPopupInputEmptyAlert")));
        popup.input!.Value = "一起來挑戰首領";
        // Lets time pass between the two clicks on the same button, so that the second is not
        // taken for a double tap.
        w.Host.RunSeconds(0.5f);
        popup.confirmButton.Click();
        w.Host.RunSeconds(0.4f);
        // After this wait the popup may still be closing or already be gone; either one means that
        // the text was taken.
        Assert.True(popup.IsClosing || popup.Node.IsDestroyed);
    }
}
