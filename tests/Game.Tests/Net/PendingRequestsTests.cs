/*
 * Tests PendingRequests, which keeps a hold for each request that waits for an answer and calls it
 * back with a RequestResult. A hold ends by a reply under its name, by an "error" event that names
 * it, by its time-out, by a lost connection, or silently when it is disposed. Tests register holds
 * with host.Pending.Wait, play the server through host.Wire and run a frame or some seconds,
 * because results come from the loop. Several of them fix which holds one answer frees when more
 * wait on the same name.
 */
using Game.Net;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net;

[Collection(CoreStatics.Name)]
public class PendingRequestsTests
{
    const string Draw = "Gacha:Draw";

    /// <summary>
    /// Connects a host and places one hold on the draw request. The list fills as the hold is
    /// released, and the caller owns the host and must dispose it. A null timeout or replyEvent
    /// leaves the choice to Wait.
    /// </summary>
    static (NetHost host, List<RequestResult> results) Start(TimeSpan? timeout = null, string? replyEvent = null)
    {
        var host = new NetHost();
        host.Connect();
        var results = new List<RequestResult>();
        host.Pending.Wait(Draw, results.Add, timeout, replyEvent);
        return (host, results);
    }

    [Fact]
    public void The_reply_releases_the_hold_once()
    {
        var (host, results) = Start();
        using var _ = host;
        host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw));
        // The first reply already took the only hold, so this one finds nothing to release. A
        // second result in the list would mean a callback fired twice.
        host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw));
        host.Frame();
        Assert.Equal([new RequestResult(Draw, RequestOutcome.Replied, null)], results);
        Assert.Equal(0, host.Pending.Count);
    }

    // A joint hold made first (a manager's own wait on its request) must not take the answer from the hold it goes with.
    [Theory]
    [InlineData("reply")]
    [InlineData("refusal")]
    public void An_answer_releases_the_oldest_plain_hold_with_the_joint_ones_even_when_a_joint_one_is_older(string answer)
    {
        using var host = new NetHost();
        host.Connect();
        var released = new List<string>();
        // The joint hold is made first on purpose. One answer frees the oldest plain hold and the
        // joint ones, with the plain one called first, hence "screen" before "joint" although
        // "joint" is older.
        host.Pending.Wait(Draw, _ => released.Add("joint"), joint: true);
        host.Pending.Wait(Draw, _ => released.Add("screen"));
        host.Pending.Wait(Draw, _ => released.Add("second screen"));
        if (answer == "reply") host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw));
        else host.Wire.Receive("error", NetHost.Envelope(null, error: "Not enough gems", name: Draw));
        host.Frame();
        Assert.Equal(["screen", "joint"], released);
        Assert.True(host.Pending.IsWaiting(Draw)); // the second screen waits for its own answer
    }

    /// <summary>
    /// The refusal comes under the request's own name here, with the error set in the envelope. The
    /// outcome follows that field and not the event name, and the error text is handed on in the
    /// result.
    /// </summary>
    [Fact]
    public void A_reply_whose_error_is_set_releases_it_as_refused()
    {
        var (host, results) = Start();
        using var _ = host;
        host.Socket.SubscribeResponseFor<object>(Draw).Subscribe(_ => { });
        host.Wire.Receive(Draw, NetHost.Envelope(null, error: "Not enough gems", name: Draw));
        host.Frame();
        Assert.Equal([new RequestResult(Draw, RequestOutcome.Refused, "Not enough gems")], results);
    }

    [Fact]
    public void An_error_event_naming_the_request_releases_it_and_leaves_other_holds()
    {
        var (host, results) = Start();
        using var _ = host;
        var other = new List<RequestResult>();
        host.Pending.Wait("Mail:ClaimMail", other.Add);
        // The wire event is called "error", so the hold is found by the name inside the envelope.
        // The mail hold has another name and must go on waiting.
        host.Wire.Receive("error", NetHost.Envelope(null, error: "Not enough gems", name: Draw));
        host.Frame();
        Assert.Equal([new RequestResult(Draw, RequestOutcome.Refused, "Not enough gems")], results);
        Assert.Empty(other);
        Assert.True(host.Pending.IsWaiting("Mail:ClaimMail"));
    }

    [Fact]
    public void Without_an_answer_the_hold_is_released_after_its_time_out_and_logged()
    {
        var (host, results) = Start(TimeSpan.FromSeconds(5));
        using var _ = host;
        var lines = new List<string>();
        // The lock keeps the list whole if lines are written from more than one thread.
        void Line(string line) { lock (lines) lines.Add(line); }
        var on = Game.Tests.Core.LogSwitch.On();
        Game.Core.Logger.LineWritten += Line;
        try
        {
            // 4.9 seconds is just short of the 5 second limit and must release nothing; the next
            // 0.2 brings it to 5.1 and past the limit.
            host.Loop.RunSeconds(4.9f);
            Assert.Empty(results);
            host.Loop.RunSeconds(0.2f);
        }
        finally
        {
            // The handler and the log switch are shared by the whole process, so both are undone
            // even when an assertion fails, or later tests would be affected.
            Game.Core.Logger.LineWritten -= Line;
            on.Dispose();
        }
        Assert.Equal([new RequestResult(Draw, RequestOutcome.TimedOut, null)], results);
        Assert.Contains(lines, l => l.Contains("[ERROR]") && l.Contains($"no answer to {Draw}"));
        host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw)); // a late reply changes nothing
        host.Frame();
        Assert.Single(results);
    }

    [Fact]
    public void Holds_on_one_name_are_released_oldest_first_and_a_dropped_hold_never_fires()
    {
        var (host, first) = Start();
        using var _ = host;
        var dropped = new List<RequestResult>();
        var second = new List<RequestResult>();
        // Disposing what Wait returns withdraws the hold without a callback. It stands between the
        // other two, so the second reply must pass over it and reach the third hold.
        host.Pending.Wait(Draw, dropped.Add).Dispose();
        host.Pending.Wait(Draw, second.Add);
        // Nothing was sent through the socket in this test, so the holds are not tied together by
        // a send and each reply frees one of them, the oldest.
        host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw));
        host.Frame();
        Assert.Single(first);
        Assert.Empty(second);
        host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw));
        host.Frame();
        Assert.Single(second);
        Assert.Empty(dropped);
    }

    // A page's wait and the blocker it raises before the one send are two holds of one request: one answer frees both,
    // and a second request's holds wait for its own answer.
    [Theory]
    [InlineData("reply")]
    [InlineData("refusal")]
    public void Holds_made_before_one_send_are_released_together_by_its_answer(string answer)
    {
        using var host = new NetHost();
        host.Connect();
        var released = new List<string>();
        host.Pending.Wait(Draw, _ => released.Add("tutorial"));
        host.Pending.Wait(Draw, _ => released.Add("blocker"));
        // The send binds the holds made so far into one request. The hold made after it belongs to
        // the next send, so the first answer frees "tutorial" and "blocker" and leaves "second
        // draw" for the second.
        host.Socket.EmitData(Draw, new { gachaId = "G1", count = 1 });
        host.Pending.Wait(Draw, _ => released.Add("second draw"));
        host.Socket.EmitData(Draw, new { gachaId = "G1", count = 1 });
        if (answer == "reply") host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw));
        else host.Wire.Receive("error", NetHost.Envelope(null, error: "Not enough gems", name: Draw));
        host.Frame();
        Assert.Equal(["tutorial", "blocker"], released);
        host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw));
        host.Frame();
        Assert.Equal(["tutorial", "blocker", "second draw"], released);
        Assert.Equal(0, host.Pending.Count);
    }

    // With the connection down a tap is answered on the next frame, not after the time-out, and says why.
    [Fact]
    public void Requests_lost_with_the_connection_or_not_sent_for_it_are_released_at_once_as_lost()
    {
        using var host = new NetHost();
        host.Connect();
        var results = new List<RequestResult>();
        // This hold's request is sent before the loss, so the loss itself ends it. The mail hold
        // has no send yet and survives until one is tried.
        host.Pending.Wait(Draw, results.Add);
        host.Socket.EmitData(Draw, new { gachaId = "G1", count = 1 });
        host.Pending.Wait("Mail:ClaimMail", results.Add); // not sent yet: its send decides
        // Without this the fake transport could accept a retry and the connection would be up
        // again when the mail request is emitted.
        host.Wire.AutoConnect = false;
        host.Wire.Drop();
        host.Frame();
        var lost = new RequestResult(Draw, RequestOutcome.TimedOut, PendingRequests.ConnectionLost);
        // A loss uses the TimedOut outcome too; only the ConnectionLost message tells it from a
        // real time-out.
        Assert.Equal([lost], results);
        host.Socket.EmitData("Mail:ClaimMail", new { mailId = "m1" });
        Assert.DoesNotContain("Mail:ClaimMail", host.Wire.SentNames);
        // The emit put nothing on the wire, but the hold is still released on a frame and not
        // inside the emit call.
        host.Frame();
        Assert.Equal([lost, lost with { EventName = "Mail:ClaimMail" }], results);
        Assert.Equal(0, host.Pending.Count);
        Assert.Equal("與伺服器的連線中斷，請稍後再試", Game.Ui.Common.RequestAlert.Text(results[1]));
    }

    [Fact]
    public void A_request_answered_under_another_name_waits_for_that_name()
    {
        var (host, results) = Start(replyEvent: "UserItemUpdate");
        using var _ = host;
        // With a replyEvent set, a reply under the request's own name no longer counts as the
        // answer; only the named event releases the hold.
        host.Wire.Receive(Draw, NetHost.Envelope(new { }, name: Draw));
        host.Frame();
        Assert.Empty(results);
        host.Wire.Receive("UserItemUpdate", NetHost.Envelope(Array.Empty<object>(), name: "UserItemUpdate"));
        host.Frame();
        Assert.Single(results);
    }

    [Fact]
    public void A_flag_is_set_while_the_request_is_in_flight()
    {
        using var host = new NetHost();
        host.Connect();
        var inFlight = new ReactiveProperty<bool>(false);
        // The flag goes up inside this call, before any frame runs. It comes down when the hold
        // ends, here by the one second time-out, so a request without an answer does not leave it
        // set.
        host.Pending.Flag(Draw, inFlight, TimeSpan.FromSeconds(1));
        Assert.True(inFlight.Value);
        host.Loop.RunSeconds(1.1f);
        Assert.False(inFlight.Value);
    }
}
