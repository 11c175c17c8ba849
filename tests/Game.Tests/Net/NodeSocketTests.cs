/*
 * Tests NodeSocket through a NetHost, which holds the socket, a fake transport (host.Wire), the
 * game loop and the game clock. A test connects the host, subscribes to an event name, puts a
 * payload on the wire and calls host.Frame(), since subscribers hear nothing until a frame runs.
 * SubscribeBy and Send cover the subscription forms and the payload kinds for the decoding
 * theories. The later tests cover subjects shared by name, what is sent and logged, and the
 * socket's state through loss and reconnection. Subscribing needs a Connect first.
 */
using System.Text.Json;
using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net;

/// <summary>
/// Classes that carry the same xunit collection name do not run in parallel with each other, which
/// matters for tests that read shared static state such as the log.
/// </summary>
[Collection(CoreStatics.Name)]
public class NodeSocketTests
{
    /// <summary>
    /// The target type of the decoding tests. An int level lets a text in that place fail the
    /// mapping, and the lower case names are the very keys used in the payloads.
    /// </summary>
    public sealed class Rec
    {
        public string? name { get; set; }
        public int level { get; set; }
    }

    const string Name = "Test:Event";
    static readonly object Good = new { name = "a", level = 3 };
    /// <summary>
    /// Valid JSON with the right keys, but "high" cannot become an int. It fails on mapping, not on
    /// parsing, which the table below tells apart by log text.
    /// </summary>
    static readonly object Mapping = new { name = "a", level = "high" };

    // Subscribes by form and collects what arrives; each entry is the pushed value.
    static List<object?> SubscribeBy(NodeSocket socket, string form)
    {
        // The list is returned empty and filled later by the subscription, so a caller keeps the
        // reference and reads it after a frame. A form that matches no case subscribes to nothing,
        // and the list stays empty.
        var got = new List<object?>();
        switch (form)
        {
            case "ResponseFor": socket.SubscribeResponseFor<Rec>(Name).Subscribe(v => got.Add(v)); break;
            case "ResponseForArray": socket.SubscribeResponseForArray<Rec>(Name).Subscribe(v => got.Add(v)); break;
            case "For": socket.SubscribeFor<Rec>(Name).Subscribe(v => got.Add(v)); break;
            case "ForArray": socket.SubscribeForArray<Rec>(Name).Subscribe(v => got.Add(v)); break;
            case "EmptyData": socket.SubscribeForEmptyData(Name).Subscribe(v => got.Add(v)); break;
        }
        return got;
    }

    /// <summary>
    /// Puts one payload of the given kind on the wire in the shape that the form expects. Nothing
    /// is decoded here; the caller must run host.Frame() before it looks at results or log lines.
    /// </summary>
    static void Send(FakeSocketTransport wire, string form, string kind)
    {
        // The two Response forms read their data out of an envelope and the other forms read it
        // bare. "ForArray" therefore gets a plain one-element array, while "For" and "EmptyData"
        // get the record itself.
        object Shape(object record) => form switch
        {
            "ResponseFor" => NetHost.Envelope(record),
            "ResponseForArray" => NetHost.Envelope(new[] { record }),
            "ForArray" => new[] { record },
            _ => record,
        };
        switch (kind)
        {
            case "good": wire.Receive(Name, Shape(Good)); break;
            // A list's bad row is left out (see WireRangeTests); a list form fails whole on a record where its list belongs.
            case "mapping": wire.Receive(Name, form.EndsWith("Array", StringComparison.Ordinal) ? (form == "ForArray" ? Good : NetHost.Envelope(Good)) : Shape(Mapping)); break;
            // The text breaks off after a comma, so no form can parse it; it needs no shaping
            // because the JSON reader fails before any envelope or list is looked at.
            case "malformed": wire.ReceiveText(Name, "{\"name\": \"a\", "); break;
            case "empty": wire.ReceiveNothing(Name); break;
            case "null": wire.Receive(Name, null); break;
        }
    }

    /// <summary>
    /// Rows are form, payload kind and the text the log must contain. The wording depends on where
    /// decoding fails: for "ResponseFor", a wrong field type gives "Parse Error" while broken,
    /// absent or null payloads give "Exception". "For" with a wrong field type is logged as an
    /// exception with its type name, unlike its other rows.
    /// </summary>
    public static TheoryData<string, string, string?> DecodeFailures => new()
    {
        { "ResponseFor", "mapping", "[ERROR] Parse Error on response of Rec for data: \n" },
        { "ResponseFor", "malformed", "[ERROR] Exception on response of Rec for data: \n" },
        { "ResponseFor", "empty", "[ERROR] Exception on response of Rec for data: \n" },
        { "ResponseFor", "null", "[ERROR] Exception on response of Rec for data: \n" },
        { "ResponseForArray", "mapping", "[ERROR] Parse Error on response of Rec for data: \n" },
        { "ResponseForArray", "malformed", "[ERROR] Exception on response of Rec for data: \n" },
        { "For", "mapping", "[EXCEPTION] System.IO.InvalidDataException: Parse Error on response of Rec for data: \n" },
        { "For", "malformed", "[ERROR] Parse Error on Rec for data: \n" },
        { "For", "null", "[ERROR] Parse Error on Rec for data: \n" },
        { "ForArray", "mapping", "[ERROR] Parse Error on Rec for array data: \n" },
        { "ForArray", "malformed", "[ERROR] Parse Error on Rec for array data: \n" },
    };

    /// <summary>
    /// Each row runs a failing payload and then a good one over the same subscription, so it checks
    /// both the log text and that the failure did not end the stream.
    /// </summary>
    [Theory]
    [MemberData(nameof(DecodeFailures))]
    public void A_payload_that_does_not_decode_is_logged_pushes_nothing_and_the_next_one_is_delivered(string form, string kind, string? message)
    {
        using var host = new NetHost();
        host.Connect();
        var got = SubscribeBy(host.Socket, form);
        // The capture is limited to the failing payload, so the message looked for can only come
        // from that decoding and not from the good payload sent afterwards.
        using (var log = new LogCapture())
        {
            Send(host.Wire, form, kind);
            host.Frame();
            Assert.Empty(got);
            Assert.True(log.Has(message!), $"no \"{message}\" in:\n{string.Join("\n", log.Lines)}");
        }
        // Uses the subscription made before the failure. If the bad payload had completed the
        // subject, this one would never arrive and the Single below would fail.
        Send(host.Wire, form, "good");
        host.Frame();
        var value = Assert.Single(got);
        // List forms push a Rec[] and single forms push a Rec, so both are brought down to one
        // record before the fields are compared.
        var rec = value is Rec[] array ? Assert.Single(array) : Assert.IsType<Rec>(value);
        Assert.Equal(("a", 3), (rec.name, rec.level));
    }

    /// <summary>
    /// This form never depends on the content: broken JSON or no payload at all still counts as the
    /// event and pushes exactly one empty text, with no decoding failure to hold it back.
    /// </summary>
    [Theory]
    [InlineData("good")]
    [InlineData("mapping")]
    [InlineData("malformed")]
    [InlineData("empty")]
    public void Empty_data_subscribers_get_the_empty_text_whatever_the_payload(string kind)
    {
        using var host = new NetHost();
        host.Connect();
        var got = SubscribeBy(host.Socket, "EmptyData");
        Send(host.Wire, "EmptyData", kind);
        host.Frame();
        Assert.Equal([""], got);
    }

    /// <summary>
    /// The offset is device time minus server time in seconds. The first row's 90 puts the host's
    /// clock at 12:00:00, as 12:00:00 less 11:58:30 is 90 seconds. A missing time and the smallest
    /// DateTime both count as no server time and leave the offset as it was.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01T11:58:30.000Z", 90)] // 90 seconds behind the device clock
    [InlineData(null, 7)]
    [InlineData("0001-01-01T00:00:00.000Z", 7)]
    public void A_single_record_reply_sets_the_server_offset_from_its_server_time(string? serverTime, double expected)
    {
        using var host = new NetHost();
        // Starts from a value that is neither zero nor 90, so an offset left alone can be told
        // from one that was reset or computed.
        host.GameTime.timeDiff = 7;
        host.Connect();
        host.Socket.SubscribeResponseFor<Rec>(Name).Subscribe(_ => { });
        host.Wire.Receive(Name, NetHost.Envelope(Good, serverTime: serverTime));
        host.Frame();
        Assert.Equal(expected, host.GameTime.timeDiff, 3);
    }

    /// <summary>
    /// Sends the same server time that gives 90 in the single-record test. The offset staying at 7
    /// shows that the array form does not take the time over.
    /// </summary>
    [Fact]
    public void An_array_reply_leaves_the_server_offset_alone()
    {
        using var host = new NetHost();
        host.GameTime.timeDiff = 7;
        host.Connect();
        host.Socket.SubscribeResponseForArray<Rec>(Name).Subscribe(_ => { });
        host.Wire.Receive(Name, NetHost.Envelope(new[] { Good }, serverTime: "2025-03-01T11:58:30.000Z"));
        host.Frame();
        Assert.Equal(7, host.GameTime.timeDiff);
    }

    [Fact]
    public void A_reply_with_an_error_is_logged_and_its_data_still_delivered()
    {
        using var host = new NetHost();
        host.Connect();
        var got = new List<Rec?>();
        host.Socket.SubscribeResponseFor<Rec>(Name).Subscribe(got.Add);
        using var log = new LogCapture();
        host.Wire.Receive(Name, NetHost.Envelope(Good, error: "Not enough gems"));
        // Here the error comes with no data. The event is still pushed, as null, so subscribers of
        // this form must be ready for a null record.
        host.Wire.Receive(Name, NetHost.Envelope(null, error: "Refused"));
        host.Frame();
        Assert.True(log.Has("[ERROR] Error on response:Not enough gems"));
        Assert.Equal(2, got.Count);
        Assert.Equal("a", got[0]!.name);
        Assert.Null(got[1]);
    }

    /// <summary>
    /// The first subscription to a name fixes its subject, its record type and the way it is
    /// decoded. Later ones get that same subject whatever method they use, so mixing forms on one
    /// name does not give two readings.
    /// </summary>
    [Fact]
    public void Subscribers_of_a_name_share_one_subject_and_one_decoding()
    {
        using var host = new NetHost();
        host.Connect();
        var first = host.Socket.SubscribeResponseFor<Rec>(Name);
        var second = host.Socket.SubscribeFor<Rec>(Name);
        Assert.Same(first, second);
        Rec? a = null, b = null;
        first.Subscribe(v => a = v);
        second.Subscribe(v => b = v);
        host.Wire.Receive(Name, NetHost.Envelope(Good)); // still read as an envelope: the first form decides
        host.Frame();
        Assert.NotNull(a);
        // Being the same instance, and not just equal, proves the payload was decoded once and
        // handed to both. A subscriber that changed the record would change it for the others too.
        Assert.Same(a, b);
        // The name is already bound to Rec, so asking for it as User fails at the subscription and
        // not later, when a payload arrives.
        Assert.Throws<InvalidCastException>(() => host.Socket.SubscribeResponseFor<User>(Name));
    }

    [Fact]
    public void A_subscriber_that_throws_does_not_stop_the_others()
    {
        using var host = new NetHost();
        host.Connect();
        var events = host.Socket.SubscribeResponseFor<Rec>(Name);
        // Subscribed ahead of the counter, so that its exception is raised before the counter's
        // turn comes.
        events.Subscribe(_ => throw new InvalidOperationException("boom"));
        var got = 0;
        events.Subscribe(_ => got++);
        host.Wire.Receive(Name, NetHost.Envelope(Good));
        host.Frame();
        Assert.Equal(1, got);
    }

    /// <summary>
    /// The two names differ only in the case of one letter. A lookup that ignored case would give
    /// both the same subject and count the event twice, as (1, 1) instead of (0, 1).
    /// </summary>
    [Fact]
    public void Event_names_are_compared_exactly()
    {
        using var host = new NetHost();
        host.Connect();
        int upper = 0, lower = 0;
        host.Socket.SubscribeResponseFor<Rec>("Formation:LevelUp").Subscribe(_ => upper++);
        host.Socket.SubscribeResponseFor<Rec>("Formation:levelUp").Subscribe(_ => lower++);
        host.Wire.Receive("Formation:levelUp", NetHost.Envelope(Good));
        host.Frame();
        Assert.Equal((0, 1), (upper, lower));
    }

    /// <summary>
    /// The host is built but not connected. The call throws at once and does not queue the
    /// subscription for a later connect.
    /// </summary>
    [Fact]
    public void Subscribing_before_the_first_connect_fails()
    {
        using var host = new NetHost();
        Assert.Throws<InvalidOperationException>(() => host.Socket.SubscribeResponseFor<Rec>(Name));
    }

    [Fact]
    public void Events_are_handled_on_the_next_frame_not_on_the_sockets_thread()
    {
        using var host = new NetHost();
        host.Connect();
        var got = 0;
        host.Socket.SubscribeResponseFor<Rec>(Name).Subscribe(_ => got++);
        host.Wire.Receive(Name, NetHost.Envelope(Good));
        // The payload is already on the wire here, yet the count is still 0. Handlers may
        // therefore touch game objects, as they run inside the loop's frame.
        Assert.Equal(0, got);
        host.Frame();
        Assert.Equal(1, got);
    }

    [Fact]
    public void Plain_text_travels_as_a_JSON_string_and_JSON_as_the_value_itself()
    {
        using var host = new NetHost();
        host.Connect();
        // The last argument says whether the data is plain text. With true the text is wrapped as
        // one JSON string, even when empty; with false it is taken as JSON and arrives as an
        // object.
        host.Socket.EmitAction("UserProfile:GetGadgetInfo", "", true);
        host.Socket.EmitAction("Mail:ReadMail", "65a1b2c3d4e5f60718293a4b", true);
        host.Socket.EmitAction("Chapter:Claim", "{\"chapter\":2}", false);
        host.Socket.EmitData("Test:Record", new Rec { name = "q\"x", level = 2 });
        var sent = host.Wire.Sent;
        Assert.Equal((JsonValueKind.String, ""), (sent[0].payload.ValueKind, sent[0].payload.GetString()));
        Assert.Equal("65a1b2c3d4e5f60718293a4b", sent[1].payload.GetString());
        Assert.Equal(2, sent[2].payload.GetProperty("chapter").GetInt32());
        // The record is written with its property names as declared and in their order, and the
        // quote inside the name survives the round trip.
        Assert.Equal(["name", "level"], sent[3].payload.EnumerateObject().Select(p => p.Name));
        Assert.Equal("q\"x", sent[3].payload.GetProperty("name").GetString());
    }

    [Fact]
    public void The_user_login_payload_stays_out_of_the_send_log()
    {
        using var host = new NetHost();
        host.Connect();
        using var log = new LogCapture();
        // EmitData is logged through the same "EmitAction" line. For the login event the data part
        // is left blank, while the second emit shows that other payloads are still written out.
        host.Socket.EmitData(NodeSocket.UserLoginEvent, new LoginUserData("S1", "secret-token", "acc1", "d", "t", "ANDROID"));
        host.Socket.EmitAction("Mail:ReadMail", "m1", true);
        Assert.True(log.Has("> [ EmitAction ] action : User:Login // data:  // DataIsPlainText : False"));
        Assert.True(log.Has("action : Mail:ReadMail // data: m1 // DataIsPlainText : True"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret-token"));
    }

    [Fact]
    public void The_first_connect_makes_the_client_object_and_a_second_registers_nothing_again()
    {
        using var host = new NetHost();
        host.Connect();
        host.Socket.Connect(); // the login scene connects again after a failed account login
        host.Frame();
        Assert.NotNull(host.Loop.Find("NodeSocket_0"));
        // Object names carry a running number, so a second client object would show up as
        // NodeSocket_1. The created count checks the same for the transport.
        Assert.Null(host.Loop.Find("NodeSocket_1"));
        Assert.True(host.Loop.Find("NodeSocket_0")!.SurvivesSceneLoad);
        Assert.Equal(1, host.Transports.Created);

        // One "User:Login" reply reaches the account's handler once.
        var logins = 0;
        host.Accounts.OnLoginedUser.Subscribe(_ => logins++);
        host.Wire.Receive(NodeSocket.UserLoginEvent, NetHost.Envelope(new { userId = "S1100001", profile = new { userId = "S1100001" } }));
        host.Frame();
        // Had the second Connect registered the handlers again, this one reply would have been
        // counted twice.
        Assert.Equal(1, logins);
    }

    [Fact]
    public void A_connect_that_follows_no_loss_sends_nothing()
    {
        using var host = new NetHost();
        var connected = new List<bool>();
        host.Socket.Connect().Subscribe(connected.Add);
        host.Frame();
        Assert.Equal([true], connected);
        Assert.Empty(host.Wire.Sent);
        Assert.False(host.Socket.isReconnecting);
    }

    /// <summary>
    /// Without a logged-in account a loss does not raise isDisconnected, so the following connect
    /// has nobody to log in again and sends no login event.
    /// </summary>
    [Fact]
    public void A_loss_before_any_account_login_logs_nobody_in_again()
    {
        using var host = new NetHost();
        host.Connect();
        host.Wire.Drop();
        host.Frame();
        Assert.False(host.Socket.isDisconnected);
        host.Wire.ServerAccepts();
        host.Frame();
        Assert.DoesNotContain(NodeSocket.UserLoginEvent, host.Wire.SentNames);
        Assert.False(host.Socket.isReconnecting);
    }

    [Fact]
    public void Two_losses_and_one_connect_while_logged_in_send_the_user_login_once()
    {
        using var host = new NetHost();
        host.Connect();
        host.LoginAccount();
        host.Wire.Drop();
        // A repeated loss must not add up: the flag is simply set again, so the one connect that
        // follows sends one login and not two.
        host.Wire.Drop();
        host.Frame();
        Assert.True(host.Socket.isDisconnected);
        host.Wire.ServerAccepts();
        host.Frame();
        Assert.Single(host.Wire.SentNames, NodeSocket.UserLoginEvent);
        Assert.True(host.Socket.isReconnecting);
        // Accepting the connection clears isDisconnected, while isReconnecting is true once the
        // login has been sent again.
        Assert.False(host.Socket.isDisconnected);
    }

    // A server that comes back is found within a second or two, however long it was away.
    [Fact]
    public void After_a_loss_it_connects_again_by_itself_soon_and_then_every_second()
    {
        using var host = new NetHost();
        host.Connect();
        // Keeps the fake server from accepting by itself, so every attempt stays open until the
        // test refuses or accepts it.
        host.Wire.AutoConnect = false;
        host.Wire.Drop();
        host.Frame();
        host.Loop.RunSeconds(0.4f);
        // The one call is the first connect. At 0.4 seconds no retry has been made; 0.2 seconds
        // more passes the half-second mark and brings the second.
        Assert.Single(host.Wire.ConnectCalls);
        host.Loop.RunSeconds(0.2f);
        Assert.Equal(2, host.Wire.ConnectCalls.Count); // after half a second
        // Each round refuses the open attempt and runs 1.1 seconds, enough for one retry and too
        // short for two. Ten rounds on top of the 2 calls make 12, which a growing delay would not
        // reach.
        for (var i = 0; i < 10; i++)
        {
            host.Wire.Refuse("ECONNREFUSED");
            host.Loop.RunSeconds(1.1f);
        }
        Assert.Equal(12, host.Wire.ConnectCalls.Count); // one a second, never slower
        host.Wire.ServerAccepts();
        host.Frame();
        Assert.True(host.Socket.IsConnected);
    }

    [Fact]
    public void Connection_errors_and_refusals_reach_onError()
    {
        using var host = new NetHost();
        host.Connect();
        var errors = new List<string?>();
        var refusals = new List<SocketRefusal>();
        host.Socket.onError.Subscribe(errors.Add);
        host.Socket.onRefused.Subscribe(refusals.Add);
        host.Wire.Refuse("{\"message\":\"xhr poll error\"}");
        host.Wire.Receive("error", NetHost.Envelope(null, error: null, name: "Gacha:Draw"));
        host.Wire.Receive("error", NetHost.Envelope(null, error: "Not enough gems", name: "Gacha:Draw"));
        host.Frame();
        // A connection error is passed on as its raw text. An "error" event gives the error field
        // of its envelope, null included, and all come in order of arrival.
        Assert.Equal(["{\"message\":\"xhr poll error\"}", null, "Not enough gems"], errors);
        Assert.Equal("Gacha:Draw", refusals[1].EventName);
    }
}
