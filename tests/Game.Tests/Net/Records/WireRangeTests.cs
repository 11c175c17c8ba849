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
    const string Name = "Test:Event";

    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // form, record with the value, the key the log names
        { "profile", """{"userId":"S1","level":-3}""", "UserProfile.level" },
        { "profile", """{"userId":"S1","chapter":-1,"battleIndex":-2}""", "UserProfile.chapter" },
        { "profile", """{"userId":"S1","battleIndex":-2}""", "UserProfile.battleIndex" },
        { "profile", """{"userId":"S1","ap":-96}""", "UserProfile.ap" },
        { "profile", """{"userId":"S1","gems":-1000}""", "UserProfile.gems" },
        { "login", """{"userId":"S1","profile":{"userId":"S1","level":-3}}""", "UserProfile.level" },
        { "items", """[{"itemId":"1001","amount":5},{"itemId":"1002","amount":-50}]""", "UserItem.amount" },
        { "heroes", """[{"heroId":"1101","star":-1}]""", "UserHero.star" },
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
        Assert.Equal(NodeSocket.UnreadableReply, Assert.Single(arrivals).Error);

        // The same record at zero is taken.
        host.Wire.ReceiveText(Name, "{\"data\":" + System.Text.RegularExpressions.Regex.Replace(data, ":-\\d+", ":0") + "}");
        host.Frame();
        Assert.Single(got);
    }

    static List<object?> Subscribe(NodeSocket socket, string form)
    {
        var got = new List<object?>();
        switch (form)
        {
            case "profile": socket.SubscribeResponseFor<UserProfile>(Name).Subscribe(v => got.Add(v)); break;
            case "login": socket.SubscribeResponseFor<UserWithProfile>(Name).Subscribe(v => got.Add(v)); break;
            case "items": socket.SubscribeResponseForArray<UserItem>(Name).Subscribe(v => got.Add(v)); break;
            case "heroes": socket.SubscribeResponseForArray<UserHero>(Name).Subscribe(v => got.Add(v)); break;
        }
        return got;
    }
}
