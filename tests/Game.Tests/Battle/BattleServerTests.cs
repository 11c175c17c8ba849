/*
 * Checks how debug battle logs are fetched from a server: unwrapping compressed logs inside the
 * answer, building the query, choosing the address scheme, and reporting failures. The first tests
 * call the static helpers of BattleServer directly. The later ones go through Fetcher, which joins
 * a server to a fake web and a hand-driven loop, so an answer arrives only while frames are run.
 * The Zlib helper makes the wrapped form that Unwrap has to undo.
 */
using System.IO.Compression;
using System.Text;
using Game.Battle;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Tests.TestHost;
using R3;

namespace Game.Tests.Battle;

/// <summary>
/// Classes in one xUnit collection never run in parallel with each other, so tests that touch the
/// same statics take turns.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BattleServerTests
{
    static string Zlib(string text)
    {
        using var output = new MemoryStream();
        // The compressor must be disposed before the bytes are read, because disposal writes the
        // end of the stream; leaveOpen leaves the output to its own using.
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(output.ToArray());
    }

    /// <summary>
    /// The cases are logs that are already an array, a string that cannot be base64 because its
    /// length is no multiple of four, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"battleLogs\":[{\"battleId\":\"1-1\"}]}", "{\"battleLogs\":[{\"battleId\":\"1-1\"}]}")]
    [InlineData("{\"battleLogs\":\"abcdefghij\"}", "{\"battleLogs\":\"abcdefghij\"}")] // length 10: not base64
    [InlineData("not a document", "not a document")]
    public void A_document_that_holds_no_wrapped_logs_passes_unchanged(string text, string expected) =>
        Assert.Equal(expected, BattleServer.Unwrap(text));

    [Fact]
    public void Wrapped_logs_come_back_inflated_in_their_place_and_a_broken_stream_gives_what_was_inflated()
    {
        // The quotes go together with the wrapped string, so the logs become a real array in the
        // document and not a string holding one.
        Assert.Equal("{\"battleLogs\":[]}", BattleServer.Unwrap("{\"battleLogs\":\"" + Zlib("[]") + "\"}"));
        var long_ = "[" + string.Join(",", Enumerable.Repeat("{\"battleId\":\"1-1\",\"isWin\":true}", 400)) + "]";
        Assert.Equal("{\"battleLogs\":" + long_ + "}", BattleServer.Unwrap("{\"battleLogs\":\"" + Zlib(long_) + "\"}"));

        // Half of the compressed bytes must still give a non-empty beginning of the text, without
        // an exception for the missing end.
        var bytes = Convert.FromBase64String(Zlib(long_));
        var cut = BattleServer.ZlibInflater(bytes[..(bytes.Length / 2)]);
        Assert.True(cut.Length > 0 && long_.StartsWith(Encoding.UTF8.GetString(cut), StringComparison.Ordinal));
        // Null is refused, spaces around the text are tolerated, and a character outside the
        // alphabet is refused.
        Assert.Equal((false, true, false), (BattleServer.IsBase64String(null), BattleServer.IsBase64String(" QUJD "), BattleServer.IsBase64String("QUJD!")));
        Assert.Equal("", BattleServer.ZlibInflate(""));
    }

    /// <summary>
    /// The session and device ids hold an ampersand, an equals sign and a space on purpose, so a
    /// value left unencoded would break the query.
    /// </summary>
    static readonly DebugBattleSettings Account = new() { server = "debug.example", userId = "SVA0000000001", sessionId = "s&d=x", deviceId = "d e" };

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 8)]
    public void The_parameterised_fetch_sends_its_pairs_in_order_each_value_url_encoded(bool pvp, int pairs)
    {
        var query = BattleServer.Query(Account, "1-1", "SVA", pvp);
        // Splitting gives the right count only if values are encoded: a raw ampersand in the
        // session id would add one more part.
        var parts = query.Split('&');
        Assert.Equal(pairs, parts.Length);
        Assert.Equal(["user_id", "session_id", "server_prefix", "device_type", "battleId", "serverPrefix", "device_id"], parts.Take(7).Select(p => p.Split('=')[0]));
        // The space must become %20, not a plus sign.
        Assert.Equal(["session_id=s%26d%3Dx", "device_id=d%20e"], new[] { parts[1], parts[6] });
        if (pvp) Assert.Equal("isDebugAsPvp=true", parts[7]);
    }

    /// <summary>
    /// A private network address is not loopback, so it gets https like a public name; port and
    /// trailing slash are kept.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:3000/", "http://127.0.0.1:3000/")]
    [InlineData("localhost/", "http://localhost/")]
    [InlineData("192.168.1.20:8080/", "https://192.168.1.20:8080/")]
    [InlineData("debug.example/", "https://debug.example/")]
    public void Plain_http_goes_to_a_loopback_host_only(string host, string address) => Assert.Equal(address, BattleServer.Address(host));

    sealed class Fetcher : IDisposable
    {
        public readonly ScreenHost Host = new();
        public BattleServer Server(bool enabled = true) => new(Host.Web, Host.Loop) { FetchEnabled = enabled, Settings = Account };
        /// <summary>
        /// Returns what has arrived after the given frames; both parts are null if the fetch is
        /// still under way, and its subscription is then dropped.
        /// </summary>
        public (string? text, Exception? error) Run(Observable<string> fetch, int frames = 5)
        {
            string? text = null;
            Exception? error = null;
            // R3 can report an error without ending the stream or end it with a failed result, so
            // both ways are caught.
            using var _ = fetch.Subscribe(t => text = t, e => error = e, r => { if (r.IsFailure) error = r.Exception; });
            Host.RunFrames(frames);
            return (text, error);
        }
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_fetch_unwraps_the_answer_and_its_failures_name_the_path_without_the_ids()
    {
        using var logs = new LogCapture();
        using var f = new Fetcher();
        // The end of the path picks the outcome: a wrapped answer, a status of 500, or a refused
        // connection for the rest.
        f.Host.Web.Handler = r => r.Path.EndsWith("/ok", StringComparison.Ordinal) ? FakeAnswer.Ok("{\"battleLogs\":\"" + Zlib("[]") + "\"}")
            : r.Path.EndsWith("/bad", StringComparison.Ordinal) ? FakeAnswer.Http(500) : FakeAnswer.Down("refused");
        var server = f.Server();

        Assert.Equal(("{\"battleLogs\":[]}", (Exception?)null), f.Run(server.StartBattle("ok", "1-1", "SVA", false)));
        Assert.StartsWith("https://debug.example/ok?user_id=SVA0000000001&", f.Host.Web.Requests[^1].Url, StringComparison.Ordinal);
        Assert.Equal("Response Error: 500", f.Run(server.StartBattle("bad", "1-1", "SVA", false)).error?.Message);
        Assert.Equal("Network Error On down, with error: refused", f.Run(server.StartBattle("down", "1-1", "SVA", false)).error?.Message);
        Assert.True(logs.Has("err Response Error: 500") && logs.Has("err Network Error On down"));
        // The user id is looked for as it stands and the session id in its encoded form, as either
        // would show if a whole address were logged.
        Assert.DoesNotContain(logs.Lines, l => l.Contains("SVA0000000001", StringComparison.Ordinal) || l.Contains("s%26d", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fetch_fails_at_once_outside_debug_builds_and_for_plain_http_to_another_host_and_times_out_after_30_seconds()
    {
        using var f = new Fetcher();
        f.Host.Web.Handler = _ => null; // never answers
        // The address is loopback, so only the disabled switch can cause this error; the next call
        // is enabled and fails on its host instead.
        Assert.NotNull(f.Run(f.Server(enabled: false).StartBattle("http://127.0.0.1:1/x")).error);
        Assert.NotNull(f.Run(f.Server().StartBattle("http://192.168.1.20/startKVBattle?battleId=1")).error);
        // Both calls were refused before a request reached the web.
        Assert.Empty(f.Host.Web.Requests);

        string? text = null;
        Exception? error = null;
        // Subscribed here and not through Run, which would drop the subscription after its few
        // frames, long before the timeout.
        using var _ = f.Server().StartBattle("http://127.0.0.1:1/slow").Subscribe(t => text = t, e => error = e, r => { if (r.IsFailure) error = r.Exception; });
        // 29 seconds stay below the limit of 30, and two more make 31.
        f.Host.RunSeconds(29);
        Assert.Null(error);
        f.Host.RunSeconds(2);
        Assert.IsType<TimeoutException>(error);
        Assert.Null(text);
    }
}
