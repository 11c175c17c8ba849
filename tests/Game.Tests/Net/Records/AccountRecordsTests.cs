/*
 * Pins how account, login and gadget records are read from JSON and written back. Most tests pass
 * a literal document through Wire.RoundTrip or WireJson.Decode and then check the few fields where
 * a value could be lost, such as large integers, UTC times and nulls. The rest check logic on the
 * records themselves: the chapter comparison, the copy made by AsUser and the text of the login
 * parameter.
 */
using Game.Net.Records;

namespace Game.Tests.Net.Records;

public class AccountRecordsTests
{
    /// <summary>
    /// Shared by the profile test and, spliced in as a nested object, by the login reply. The gems
    /// value of 9,000,000,000 exceeds the int range, so it only survives as a long.
    /// </summary>
    const string Profile = """
        {"userId":"S1000001","level":32,"vipLevel":2,"chapter":3,"battleIndex":5,"HChapter":1,"HBattleIndex":0,
         "name":"阿波羅","description":"hi","power":1234567890123,"icon":3,"iconBorder":1,"titleLevel":0,
         "leaderId":"10001","joinGuild":true,"serverPrefix":"S1","guildInfo":{"guildId":"g1","guildName":"眾神"},
         "id":"6463a1f2c9e77c0012345678","user":{"userId":"S1000001","serverPrefix":"S1","name":"阿波羅","accountId":"a1","lastLoginTime":"2023-05-11T08:25:18.464Z"},
         "gems":9000000000,"gold":12,"exp":300,"realMoney":0,"vipExp":10,"pvpCoin":0,"ap":60,
         "apRecoveryTime":"2023-05-11T08:30:00.000Z",
         "userSouls":[{"userSoulId":"s1","soulPosition":2,"typeId":"3","rank":5,"level":1,"exp":0,"createTime":"2023-05-10T00:00:00.000Z","soulRandomEffects":[],"isLocked":false}],
         "tutorialProgress":{"main":"3","gacha":"done"},"createTime":"2023-05-01T00:00:00.000Z","lastUpdate":"2023-05-11T08:25:19.001Z"}
        """;

    [Fact]
    public void Full_profile_round_trips_with_the_hiding_last_update()
    {
        var profile = Wire.RoundTrip<UserProfile>(Profile);
        Assert.Equal(9_000_000_000L, profile.gems);
        Assert.Equal("done", profile.tutorialProgress!["gacha"]);
        Assert.Equal(new DateTime(2023, 5, 11, 8, 25, 19, 1, DateTimeKind.Utc), profile.lastUpdate);
        // UserProfile hides the lastUpdate of its base type. The decoded time lands in the derived
        // member, and reading through the base type finds the other one still at its default.
        Assert.Equal(default, ((UserProfileLite)profile).lastUpdate);
        Assert.Equal("眾神", profile.guildInfo!.guildName);
    }

    [Fact]
    public void User_login_reply_and_its_user()
    {
        // With $$ before the quotes, only double braces interpolate, so the single braces stay
        // plain JSON.
        var json = $$"""{"userId":"S1000001","serverPrefix":"S1","name":"n","accountId":"a1","profile":{{Profile}},"lastLoginTime":"2023-05-11T08:25:18.464Z"}""";
        var reply = Wire.RoundTrip<Response<UserWithProfile>>($$"""{"system":"User","event":"Login","status":"ok","data":{{json}},"error":null,"serverTime":"2023-05-11T08:25:18.500Z"}""");
        Assert.True(reply.HasServerTime);
        var user = reply.data!.AsUser();
        Assert.Equal(("S1000001", "S1", "n", "a1"), (user.userId, user.serverPrefix, user.name, user.accountId));
        // AsUser carries over the four identity fields but not the login time, although the reply
        // held one.
        Assert.Equal(default, user.lastLoginTime);
        // Each call builds a new object, so changing one result does not touch another.
        Assert.NotSame(user, reply.data.AsUser());
    }

    [Fact]
    public void Login_info_round_trips()
    {
        var info = Wire.RoundTrip<LoginInfo>("""
            {"account":{"id":"a1","loginId":"dev","token":"t0k","lastLoginServer":"","users":[{"userId":"S1000001","serverPrefix":"S1","name":"n","accountId":"a1","lastLoginTime":"0001-01-01T00:00:00.000Z"}]}}
            """);
        Assert.Equal("", info.account!.lastLoginServer);
        Assert.Single(info.account.users!);
    }

    [Fact]
    public void Envelope_without_server_time_or_data()
    {
        // The missing serverTime shows as HasServerTime being false, so callers can tell absence
        // from a real time.
        var reply = WireJson.Decode<Response<UserGadget>>("""{"error":"refused"}""")!;
        Assert.False(reply.HasServerTime);
        Assert.Null(reply.data);
        Assert.Equal("refused", reply.error);

        var untyped = WireJson.Decode<Response>("""{"system":"Guild","event":"Join","data":{"x":[1,2]},"error":"full"}""")!;
        Assert.Equal("Join", untyped.@event);
        // The untyped envelope keeps data as a raw JSON element, whose exact text can still be
        // read.
        Assert.Equal("[1,2]", untyped.data!.Value.GetProperty("x").GetRawText());
    }

    [Fact]
    public void Gadgets_start_empty_and_never_become_null()
    {
        var empty = new UserGadget();
        Assert.Empty(empty.icon);
        // Here border is an explicit null and sticker is absent; both must end as empty
        // collections, so callers can enumerate them without a null check.
        var read = WireJson.Decode<UserGadget>("""{"icon":["1","2"],"border":null}""")!;
        Assert.Equal(["1", "2"], read.icon);
        Assert.Empty(read.border);
        Assert.Empty(read.sticker);
    }

    /// <summary>
    /// Measured against chapter 3, battle 5: the same chapter needs a battle index above 5, a later
    /// chapter passes even at battle 0, and an earlier one fails even at 99.
    /// </summary>
    [Theory]
    [InlineData(3, 5, false)]
    [InlineData(3, 6, true)]
    [InlineData(4, 0, true)]
    [InlineData(2, 99, false)]
    public void HasCompletedChapter_is_strictly_past_the_battle(int chapter, int battleIndex, bool completed)
    {
        var profile = new UserProfile { chapter = chapter, battleIndex = battleIndex };
        Assert.Equal(completed, profile.HasCompletedChapter(3, 5));
    }

    [Fact]
    public void Login_parameter_keeps_its_key_order_and_keeps_the_token_out_of_its_text()
    {
        var data = new LoginUserData("S1", "secret-token", "a1", "dev-1", "desktop", "ANDROID");
        // The order of the keys is part of the check, so reordering the record's parameters breaks
        // it.
        Assert.Equal(["prefix", "token", "accountId", "deviceId", "deviceType", "platformType"], Wire.Keys(Wire.Written(data)));
        Assert.DoesNotContain("secret-token", data.ToString());
    }
}
