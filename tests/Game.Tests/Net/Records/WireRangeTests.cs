/*
 * Feeds raw replies into a connected NetHost and watches what comes out: the typed subscription,
 * the onArrival stream and the captured log. Subscribe turns a form name from the test data into
 * the matching typed subscription, and has to run before the text is received. A single record
 * with a bad number is withheld whole, while a list loses only its bad rows and still counts as an
 * answer.
 */
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net.Records;

/// <summary>Numbers below their least value are refused where the reply is read, as a wrongly typed record is: nothing is delivered, the fault is logged.</summary>
[Collection(CoreStatics.Name)]
public class WireRangeTests
{
    /// <summary>
    /// The subscriptions and the received texts must use the same event name, or nothing would
    /// reach the list.
    /// </summary>
    const string Name = "Test:Event";

    /// <summary>
    /// Each bad number is negative, since the test looks for the key followed by " is -" and later
    /// swaps negative numbers for zero. The row with both chapter and battleIndex wrong expects
    /// chapter in the log. The login row shows that a profile nested in another record is checked
    /// too.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // form, record with the value, the key the log names
        { "profile", """{"userId":"S1","level":-3}""", "UserProfile.level" },
        { "profile", """{"userId":"S1","chapter":-1,"battleIndex":-2}""", "UserProfile.chapter" },
        { "profile", """{"userId":"S1","battleIndex":-2}""", "UserProfile.battleIndex" },
        { "profile", """{"userId":"S1","ap":-96}""", "UserProfile.ap" },
        { "profile", """{"userId":"S1","gems":-1000}""", "UserProfile.gems" },
        { "login", """{"userId":"S1","profile":{"userId":"S1","level":-3}}""", "UserProfile.level" },
        { "reward", """{"assetType":1,"assetId":"1","amount":-50}""", "RewardData.amount" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_below_its_range_refuses_the_reply_and_is_logged(string form, string data, string key)
    {
        using var host = new NetHost();
        host.Connect();
        var got = Subscribe(host.Socket, form);
        var arrivals = new List<SocketArrival>();
        using var _ = host.Socket.onArrival.Subscribe(arrivals.Add);
        using (var log = new LogCapture())
        {
            host.Wire.ReceiveText(Name, "{\"data\":" + data + "}");
            host.Frame();
            Assert.Empty(got);
            Assert.True(log.Has(key + " is -"), $"no {key} in:\n{string.Join("\n", log.Lines)}");
        }
        // The subscriber hears nothing, but the arrival is still reported once, with the error
        // set.
        Assert.Equal(NodeSocket.UnreadableReply, Assert.Single(arrivals).Error);

        // The same record at zero is taken.
        host.Wire.ReceiveText(Name, "{\"data\":" + System.Text.RegularExpressions.Regex.Replace(data, ":-\\d+", ":0") + "}");
        host.Frame();
        // The replacement changes each negative number in the record, so the row with two of them
        // becomes valid as a whole. One entry in total also proves that the refused reply was not
        // delivered late.
        Assert.Single(got);
    }

    // One bad row of a list is one bad row: the rest is delivered as an answer, the row is named in the log, and the
    // player is told once that part of it could not be read.
    [Theory]
    [InlineData("items", """[{"itemId":"1001","amount":5},{"itemId":"1002","amount":-50}]""", "UserItem row 1 (itemId 1002) left out: UserItem.amount is -50")]
    [InlineData("heroes", """[{"heroId":"1101","star":-1},{"heroId":"1102","star":"x"},{"heroId":"1103","star":2}]""", "UserHero row 0 (heroId 1101) left out: UserHero.star is -1")]
    public void A_list_with_a_bad_row_is_delivered_without_it_and_the_player_is_told_once(string form, string data, string line)
    {
        using var host = new NetHost();
        host.Connect();
        var got = Subscribe(host.Socket, form);
        var arrivals = new List<SocketArrival>();
        using var _ = host.Socket.onArrival.Subscribe(arrivals.Add);
        var told = new List<string>();
        // The notice has to exist before the replies come in. Being declared after the host, it is
        // also disposed before it.
        using var notice = new PartlyReadNotice(host.Socket, host.Accounts) { Notice = told.Add };
        using (var log = new LogCapture())
        {
            // The same reply is sent twice so that two deliveries can be told apart from a single
            // notice to the player.
            host.Wire.ReceiveText(Name, "{\"data\":" + data + "}");
            host.Wire.ReceiveText(Name, "{\"data\":" + data + "}");
            host.Frame();
            Assert.True(log.Has(line), $"no line \"{line}\" in:\n{string.Join("\n", log.Lines)}");
        }
        Assert.Equal(2, got.Count);
        // One row is left in both samples: two items less one, and three heroes less two, as the
        // star "x" of row 1 cannot be read either. Rows are counted from zero.
        Assert.Single((System.Collections.IEnumerable)got[0]!);
        Assert.All(arrivals, a => Assert.Null(a.Error));
        Assert.Equal(["部分資料無法讀取，已略過有問題的項目"], told);
    }

    /// <summary>
    /// The returned list keeps filling as replies arrive. A new form needs its own case here, since
    /// an unmatched one subscribes to nothing and the list stays empty.
    /// </summary>
    static List<object?> Subscribe(NodeSocket socket, string form)
    {
        var got = new List<object?>();
        switch (form)
        {
            case "profile": socket.SubscribeResponseFor<UserProfile>(Name).Subscribe(v => got.Add(v)); break;
            case "login": socket.SubscribeResponseFor<UserWithProfile>(Name).Subscribe(v => got.Add(v)); break;
            case "items": socket.SubscribeResponseForArray<UserItem>(Name).Subscribe(v => got.Add(v)); break;
            case "heroes": socket.SubscribeResponseForArray<UserHero>(Name).Subscribe(v => got.Add(v)); break;
            case "reward": socket.SubscribeResponseFor<RewardData>(Name).Subscribe(v => got.Add(v)); break;
        }
        return got;
    }
}
