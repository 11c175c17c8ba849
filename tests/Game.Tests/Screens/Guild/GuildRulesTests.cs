/*
 * Checks the pure decisions in GuildRules by passing in plain values and records and comparing the
 * returned value, with no page, server or real clock involved. Each test stands alone and shares
 * no changing state; the time is passed in as a constant. Most tables sit on boundaries, such as
 * the last second of a cooldown, equal power or the last minute before a third day, so a changed
 * comparison operator shows up as one failing row.
 */
using Game.Net.Records;
using Game.Screens.Guild;
using static Game.Screens.Guild.GuildRules;

namespace Game.Tests.Screens.Guild;

/// <summary>The guild screens' own decisions, without a tree: cooldown, apply checks, join replies, order, the bubbles and the release gate.</summary>
public sealed class GuildRulesTests
{
    /// <summary>
    /// The fixed present in Unix seconds. The stored leave times below are written relative to it,
    /// so changing it means recalculating them.
    /// </summary>
    const long Now = 1_740_000_000;

    /// <summary>
    /// Time left is the stored second plus 3,600 less Now: 1,739,996,410 + 3,600 - 1,740,000,000 =
    /// 10. long.MinValue is only a marker in the table for a missing or unreadable time; the test
    /// then asks for a value below -1,000,000 and not for that exact number.
    /// </summary>
    [Theory]
    [InlineData(null, long.MinValue)]      // never left: far below zero
    [InlineData("0", long.MinValue)]
    [InlineData("garbage", long.MinValue)]
    [InlineData("1739996410", 10)]         // left 3,590 s ago
    [InlineData("1739996400", 0)]          // exactly an hour ago
    public void The_cooldown_counts_an_hour_from_the_stored_leave(string? stored, long expected)
    {
        var left = CooldownLeft(stored, Now);
        if (expected == long.MinValue) Assert.True(left < -1_000_000);
        else Assert.Equal(expected, left);
    }

    /// <summary>
    /// 3,661 seconds are one hour, one minute and one second, which shows the padding in all three
    /// places at once.
    /// </summary>
    [Theory]
    [InlineData(9, "00:00:09", "0:0:9")]
    [InlineData(3599, "00:59:59", "0:59:59")]
    [InlineData(3661, "01:01:01", "1:1:1")]
    [InlineData(309, "00:05:09", "0:5:9")]
    public void Cooldown_text_pads_and_the_alert_does_not(long seconds, string padded, string unpadded)
    {
        Assert.Equal(padded, Padded(seconds));
        Assert.Equal(unpadded, Unpadded(seconds));
    }

    /// <summary>
    /// Zero or less means the cooldown is over, so 1 still blocks and 0 does not. The second row
    /// fails both checks and must report the cooldown.
    /// </summary>
    [Theory]
    [InlineData(5, 100, 0, ApplyCheck.CoolingDown)]
    [InlineData(1, 0, 999, ApplyCheck.CoolingDown)]      // the cooldown is checked first
    [InlineData(0, 99, 100, ApplyCheck.PowerTooLow)]
    [InlineData(0, 100, 100, ApplyCheck.Send)]           // equal power may apply
    [InlineData(-9999, 0, 0, ApplyCheck.Send)]           // no rule takes any power
    public void Apply_checks(long cooldown, long power, long mightRule, ApplyCheck expected) =>
        Assert.Equal(expected, CheckApply(cooldown, power, mightRule));

    /// <summary>
    /// An active member counts as joined when the reply has either the guild or a non-empty guild
    /// id. With needsGuildData the id alone isn't enough, and an empty id counts as none.
    /// </summary>
    [Theory]
    [InlineData(GuildMemberStatus.WAITING_GUILD_ACCPET, true, "g1", false, JoinReply.Waiting)]
    [InlineData(GuildMemberStatus.ACTIVE, true, null, false, JoinReply.Joined)]
    [InlineData(GuildMemberStatus.ACTIVE, false, "g1", false, JoinReply.Joined)]
    [InlineData(GuildMemberStatus.ACTIVE, false, "g1", true, JoinReply.Nothing)] // the search result needs the guild itself
    [InlineData(GuildMemberStatus.ACTIVE, false, "", false, JoinReply.Nothing)]
    public void Join_replies(GuildMemberStatus status, bool withGuild, string? guildId, bool needsGuildData, JoinReply expected) =>
        Assert.Equal(expected, ReadJoinReply(new GuildMember { memberStatus = status, guildId = guildId, guildData = withGuild ? new GuildData() : null }, needsGuildData));

    /// <summary>
    /// Builds a member with a full profile. The cases with missing data below use new GuildMember
    /// directly instead.
    /// </summary>
    static GuildMember M(string id, GuildPositionType position, int level, long power, int weekly = 0, int daily = 0, GuildMemberStatus status = GuildMemberStatus.ACTIVE) => new()
    {
        guildMemberId = id, positionType = position, memberStatus = status, weeklyActivePoint = weekly, dailyActivePoint = daily,
        userData = new UserWithProfile { name = id, profile = new UserProfile { level = level, power = power } },
    };

    /// <summary>
    /// Each basic member isolates one key. basic-low has more power than the others but a lower
    /// level, so it comes last; 8,000 power beats 5,000 despite less activity; weekly 9 beats 5,
    /// then daily 3 beats 1. The two ties are equal in every key and must keep their input order.
    /// </summary>
    [Fact]
    public void Members_sort_by_position_then_level_power_weekly_and_daily_activity_stably()
    {
        var members = new[]
        {
            M("basic-low", GuildPositionType.BASIC, 20, 9_000),
            M("elite", GuildPositionType.ELITE, 10, 1),
            M("basic-weekly", GuildPositionType.BASIC, 30, 5_000, weekly: 9),
            M("basic-daily", GuildPositionType.BASIC, 30, 5_000, weekly: 5, daily: 3),
            M("basic-tie-a", GuildPositionType.BASIC, 30, 5_000, weekly: 5, daily: 1),
            M("president", GuildPositionType.PRESIDENT, 1, 1),
            M("basic-tie-b", GuildPositionType.BASIC, 30, 5_000, weekly: 5, daily: 1),
            new GuildMember { guildMemberId = "no-profile", positionType = GuildPositionType.VICE },
            M("basic-power", GuildPositionType.BASIC, 30, 8_000),
        };
        Assert.Equal(["president", "no-profile", "elite", "basic-power", "basic-weekly", "basic-daily", "basic-tie-a", "basic-tie-b", "basic-low"],
            Sorted(members).Select(m => m.guildMemberId));
    }

    [Fact]
    public void Detail_counts_active_members_and_sums_their_power_past_the_int_range()
    {
        // The 25 active members add up to 2,500,000,000, above the int maximum of 2,147,483,647,
        // so the sum has to run in long. The five waiting ones are dropped by Active; Power adds
        // up whatever it is given.
        var members = Enumerable.Range(0, 30).Select(i => M("m" + i, GuildPositionType.BASIC, 30, 100_000_000,
            status: i < 25 ? GuildMemberStatus.ACTIVE : GuildMemberStatus.WAITING_GUILD_ACCPET)).ToArray();
        var active = Active(members);
        Assert.Equal(25, active.Length);
        Assert.Equal(2_500_000_000L, Power(active));
        // A member without user data adds nothing and must not throw.
        Assert.Equal(0, Power([new GuildMember()]));
    }

    /// <summary>
    /// Null and false differ here: false hides or disables the button, null leaves it untouched. At
    /// the vice limit the make-vice button stays shown but disabled, as the third row has it. A
    /// vice may kick only those ranked below him.
    /// </summary>
    [Theory]
    // user, target, at the vice limit → master group, make president, make vice (enabled), demote, kick (null: as the template has it)
    [InlineData(GuildPositionType.PRESIDENT, GuildPositionType.VICE, false, true, true, false, true, true, null)]
    [InlineData(GuildPositionType.PRESIDENT, GuildPositionType.ELITE, false, true, true, true, true, false, null)]
    [InlineData(GuildPositionType.PRESIDENT, GuildPositionType.BASIC, true, true, true, true, false, false, null)]
    [InlineData(GuildPositionType.VICE, GuildPositionType.BASIC, true, false, null, null, null, null, true)]
    [InlineData(GuildPositionType.VICE, GuildPositionType.ELITE, false, false, null, null, null, null, true)]
    [InlineData(GuildPositionType.VICE, GuildPositionType.VICE, false, false, null, null, null, null, false)]
    [InlineData(GuildPositionType.VICE, GuildPositionType.PRESIDENT, false, false, null, null, null, null, false)]
    [InlineData(GuildPositionType.BASIC, GuildPositionType.BASIC, false, false, null, null, null, null, null)]
    public void The_member_bubble_by_both_positions(GuildPositionType user, GuildPositionType target, bool atLimit,
        bool master, bool? president, bool? vice, bool? viceEnabled, bool? demote, bool? kick) =>
        Assert.Equal(new MemberBubble(master, president, vice, viceEnabled, demote, kick), MemberBubbleFor(user, target, atLimit));

    [Theory]
    [InlineData(GuildPositionType.PRESIDENT, GuildPositionType.VICE, false, true)]
    [InlineData(GuildPositionType.PRESIDENT, GuildPositionType.BASIC, true, false)]  // never on the own row
    [InlineData(GuildPositionType.VICE, GuildPositionType.ELITE, false, true)]
    [InlineData(GuildPositionType.VICE, GuildPositionType.VICE, false, false)]
    [InlineData(GuildPositionType.VICE, GuildPositionType.PRESIDENT, false, false)]
    [InlineData(GuildPositionType.ELITE, GuildPositionType.BASIC, false, false)]
    public void Row_manage_buttons(GuildPositionType user, GuildPositionType member, bool own, bool shown)
    {
        Assert.Equal(shown, RowManageShown(user, new GuildMember { positionType = member }, own));
        // The buttons inside the bubble depend on the user's position alone, so this holds for
        // each row, even where the row's own button is hidden.
        Assert.Equal((user == GuildPositionType.PRESIDENT, user == GuildPositionType.VICE), ManageBubbleFor(user));
    }

    /// <summary>
    /// Only whole days count: 71 hours 59 minutes is two days and still blocked, 72 hours is three
    /// and open.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2 * 24 + 23, 59, true)]   // 2 d 23 h 59 min: still two whole days
    [InlineData(3 * 24, 0, false)]
    [InlineData(40 * 24, 0, false)]
    public void Guild_events_open_after_three_whole_server_days(int hours, int minutes, bool blocked)
    {
        var release = new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(blocked, ReleaseDateBlocks(release, release.AddHours(hours).AddMinutes(minutes)));
    }

    /// <summary>
    /// The index starts at zero and the sprite number at one, so 11 gives 12.
    /// </summary>
    [Theory]
    [InlineData(0, "Guild_Icon_GuildIcon_01")]
    [InlineData(11, "Guild_Icon_GuildIcon_12")]
    public void Emblems_are_numbered_from_one_in_two_digits(int index, string sprite)
    {
        Assert.Equal(sprite, IconSprite(index));
        Assert.NotNull(Game.Ui.Theme.ArtCatalog.For("GuildIcon", sprite));
        // Index 12 still yields a name, but the catalogue has no art for it: IconSprite doesn't
        // check the range, so callers must stay within 0 to 11.
        Assert.Null(Game.Ui.Theme.ArtCatalog.For("GuildIcon", IconSprite(12)));
    }
}
