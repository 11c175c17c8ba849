/*
 * Checks web requests and the opening of web pages without touching the network or starting a
 * program. WebClientTests gives WebRequests a fake handler and a queue in place of the main
 * thread: a request runs in the background, its outcome is queued, and it becomes visible only
 * when the test calls Pump. The usual order is therefore to set Respond, start the request, await
 * Finished, pump, then check. BrowserTests swaps the static Browser.Start for a recorder and puts
 * it back afterwards.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using Engine.Web;
using R3;

namespace Engine.Tests.Web;

public sealed class WebClientTests : IDisposable
{
    /// <summary>
    /// Work that WebRequests posts for the main thread. It is a concurrent queue because the
    /// posting may happen on a background thread while the test holds the other end.
    /// </summary>
    readonly ConcurrentQueue<Action> _mainThread = new();
    readonly FakeHandler _handler = new();
    readonly WebRequests _web;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets an empty directory of its
    /// own and can check exactly which files are in it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("web-").FullName;

    public WebClientTests() => _web = new WebRequests(_mainThread.Enqueue, _handler);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Plays the main thread: runs queued actions until none is left, including those queued by the
    /// actions themselves. Call it after awaiting Finished, when the outcome is already in the
    /// queue.
    /// </summary>
    void Pump()
    {
        while (_mainThread.TryDequeue(out var a)) a();
    }

    // A guard against a request that never ends (the test fails instead of hanging), not a timing check.
    static Task Ended(Task task) => task.WaitAsync(TimeSpan.FromMinutes(3));

    [Fact]
    public async Task Get_outcome_shows_on_the_main_thread_only()
    {
        _handler.Respond = req => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("[{\"fileName\":\"a\"}]") };
        var request = _web.Get("https://example.test/api/game-data/hash/latest", new Dictionary<string, string> { ["X-Test"] = "1" });
        WebCall? seen = null;
        request.AsObservable().Subscribe(r => seen = r);

        await Ended(request.Finished);
        Assert.Equal(WebCallState.Running, request.State); // not until the main thread runs
        Assert.Null(seen);
        Pump();
        Assert.Equal(WebCallState.Succeeded, request.State);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("[{\"fileName\":\"a\"}]", request.Text);
        // The observable hands over the request object itself, so a subscriber can read status,
        // text and progress from it.
        Assert.Same(request, seen);
        Assert.Equal("1", _handler.Last!.Headers.GetValues("X-Test").Single());
    }

    [Fact]
    public async Task Post_sends_its_body_and_a_refusal_ends_the_observable_with_an_error()
    {
        _handler.Respond = req => new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("no such account") };
        var request = _web.Post("https://example.test/api/auth/accounts/cnlogin", "{\"userId\":\"1\"}");
        Exception? error = null;
        // The second callback receives the R3 result that ends the stream; its Exception is null
        // after a normal end and set after a failure.
        request.AsObservable().Subscribe(_ => { }, r => error = r.Exception);
        await Ended(request.Finished);
        Pump();

        Assert.Equal(WebCallState.Failed, request.State);
        Assert.Equal(404, request.StatusCode);
        // A refusal still keeps the status code and the body, so the caller can show the server's
        // reason.
        Assert.Equal("no such account", request.Text);
        Assert.IsType<WebCallException>(error);
        Assert.Equal("{\"userId\":\"1\"}", _handler.LastBody);
        Assert.Equal("application/json", _handler.Last!.Content!.Headers.ContentType!.MediaType);
    }

    // The address rule itself is tabled in EndpointsTests; here: requests follow it, and speak HTTP only.
    [Theory]
    [InlineData("http://example.test/api", false)]
    [InlineData("ws://127.0.0.1:3000", false)]
    [InlineData("http://127.0.0.1:3000/api", true)]
    [InlineData("https://example.test/api", true)]
    public async Task Requests_follow_the_address_rule(string url, bool allowed)
    {
        // The handler would answer any address with OK, so a failed request can only come from the
        // address rule, and Last staying null shows that nothing was sent. The ws row is loopback,
        // which the rule allows, but it is no HTTP address.
        _handler.Respond = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") };
        var request = _web.Get(url);
        await Ended(request.Finished);
        Pump();
        Assert.Equal(allowed ? WebCallState.Succeeded : WebCallState.Failed, request.State);
        Assert.Equal(allowed, _handler.Last != null);
    }

    [Fact]
    public async Task Download_appears_only_when_complete()
    {
        // Two chunks of 6 and 5 bytes make the announced 11. The second is held until Release,
        // which gives the test a moment when the download is surely half done.
        var gate = new GatedContent([Encoding.UTF8.GetBytes("hello "), Encoding.UTF8.GetBytes("world")], announcedLength: 11);
        _handler.Respond = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = gate };
        var target = Path.Combine(_dir, "Assets", "Data", "file.zip");
        var request = _web.Download("https://example.test/file.zip", target);

        await Ended(gate.Served(0));
        Assert.False(File.Exists(target));
        gate.Release();
        await Ended(request.Finished);
        Pump();

        Assert.Equal(WebCallState.Succeeded, request.State);
        Assert.Equal("hello world", File.ReadAllText(target));
        Assert.Equal((11L, 11L, 1f), (request.BytesReceived, request.TotalBytes, request.Progress));
        // The target is the only file in its directory, so the part file has gone, and the missing
        // folders were created on the way.
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public async Task Abort_stops_a_large_download_and_leaves_nothing_behind()
    {
        // Larger than an int can hold (2147483647), so a length kept in 32 bits would show up
        // here. Only two blocks of 1000 bytes are ever allocated.
        const long fiveGigabytes = 5L * 1024 * 1024 * 1024;
        var gate = new GatedContent([new byte[1000], new byte[1000]], announcedLength: fiveGigabytes);
        _handler.Respond = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = gate };
        var target = Path.Combine(_dir, "big.bin");
        var request = _web.Download("https://example.test/big.bin", target);
        Exception? error = null;
        request.AsObservable().Subscribe(_ => { }, r => error = r.Exception);

        // The clean-up is held until the test has looked: whoever is woken by Finished
        // before the part file is gone would find it.
        var cleanupReached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var looked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // WebRequests awaits the returned task before it removes the part file, so the clean-up
        // stands still until looked is completed.
        _web.BeforePartFileRemoved = () => { cleanupReached.TrySetResult(); return looked.Task; };

        await Ended(gate.Served(0));
        Assert.Equal(fiveGigabytes, request.TotalBytes);
        Assert.Single(Directory.GetFiles(_dir)); // the part file, while the body arrives
        request.Abort();
        // Waits for whichever comes first. In the right order the clean-up is reached while
        // Finished is still open, and the list below stays empty; if Finished came first, the list
        // would hold the part file and the check would fail.
        await Ended(Task.WhenAny(request.Finished, cleanupReached.Task));
        var leftWhenFinished = request.Finished.IsCompleted ? Directory.GetFiles(_dir) : [];
        // Must come before the wait for Finished, which cannot complete while the clean-up is
        // held.
        looked.SetResult();
        await Ended(request.Finished);
        Pump();

        Assert.Empty(leftWhenFinished);
        Assert.Equal(WebCallState.Aborted, request.State);
        // The second block is never released, so 1000 is the most that can arrive. 0 is possible
        // too: a chunk is marked as served just before the reader gets to count it.
        Assert.InRange(request.BytesReceived, 0, 1000);
        Assert.True(request.Progress < 0.001f);
        Assert.IsType<WebCallException>(error);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    // Any fault ends the request: one left running forever would hold its caller for good.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_network_or_unforeseen_failure_is_a_failed_request(bool unforeseen)
    {
        // One exception is what HTTP code expects and the other is not. Both must end in Failed
        // with their message in Error.
        _handler.Respond = _ => throw (unforeseen ? new NotSupportedException("connection refused") : new HttpRequestException("connection refused"));
        var request = _web.Get("https://example.test/x");
        await Ended(request.Finished);
        Pump();
        Assert.Equal(WebCallState.Failed, request.State);
        Assert.Contains("connection refused", request.Error);
    }

    /// <summary>
    /// Answers requests in place of the network and remembers the latest one. Last stays null as
    /// long as nothing has been sent.
    /// </summary>
    sealed class FakeHandler : HttpMessageHandler
    {
        public Func<HttpRequestMessage, HttpResponseMessage> Respond { get; set; } = _ => new HttpResponseMessage(HttpStatusCode.OK);
        public HttpRequestMessage? Last { get; private set; }
        public string? LastBody { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            Last = request;
            // The body is read before Respond runs, so LastBody is filled even when Respond
            // throws.
            if (request.Content != null) LastBody = await request.Content.ReadAsStringAsync(token);
            return Respond(request);
        }
    }

    /// <summary>A body served chunk by chunk: the first at once, the rest when the test releases them.</summary>
    sealed class GatedContent(byte[][] chunks, long announcedLength) : HttpContent
    {
        readonly byte[][] _chunks = chunks;
        /// <summary>
        /// One signal per chunk. Continuations run asynchronously so that completing a signal does
        /// not run the waiting test code inside the reader's own call.
        /// </summary>
        readonly TaskCompletionSource[] _served = chunks.Select(_ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Served(int chunk) => _served[chunk].Task;
        public void Release() => _release.TrySetResult();

        /// <summary>
        /// Code that buffers the whole body goes through this method and fails, so only a download
        /// that reads the stream piece by piece passes.
        /// </summary>
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => throw new NotSupportedException();
        protected override Task<Stream> CreateContentReadStreamAsync() => Task.FromResult<Stream>(new Body(this));
        /// <summary>
        /// The announced length is what the Content-Length header reports, whatever the chunks
        /// really add up to; the abort test relies on that.
        /// </summary>
        protected override bool TryComputeLength(out long length) { length = announcedLength; return true; }

        sealed class Body(GatedContent owner) : Stream
        {
            int _next;
            /// <summary>
            /// Gives one whole chunk per call and 0, the end of the stream, after the last. The
            /// first chunk comes at once and later ones wait for Release; the token ends that wait,
            /// which is how an abort gets through. The buffer must hold a full chunk, or CopyTo
            /// throws.
            /// </summary>
            public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
            {
                if (_next >= owner._served.Length) return 0;
                if (_next > 0) await owner._release.Task.WaitAsync(token);
                var chunk = owner._chunks[_next];
                chunk.CopyTo(buffer);
                owner._served[_next++].TrySetResult();
                return chunk.Length;
            }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => 0; set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }
    }
}

/// <summary>
/// Browser.Start is static, so these tests change state for the whole process. Tests in one xUnit
/// collection do not run at the same time as each other.
/// </summary>
[Collection(EngineLogCollection.Name)]
public sealed class BrowserTests : IDisposable
{
    readonly List<ProcessStartInfo> _started = [];
    /// <summary>
    /// Taken by the field initialiser, before the constructor puts the recorder in its place, so
    /// that Dispose can restore it.
    /// </summary>
    readonly Func<ProcessStartInfo, bool> _original = Browser.Start;

    /// <summary>
    /// Returning true reports a successful start, so Open takes its normal path while no program
    /// runs.
    /// </summary>
    public BrowserTests() => Browser.Start = psi => { _started.Add(psi); return true; };
    public void Dispose() => Browser.Start = _original;

    /// <summary>
    /// In the second row the spaces are escaped and the semicolon stays. That is harmless as the
    /// address is one entry in ArgumentList and no shell reads it.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/help?a=1&b=2", "https://example.test/help?a=1&b=2")]
    [InlineData("http://example.test/a b;rm -rf ~", "http://example.test/a%20b;rm%20-rf%20~")]
    public void Opens_web_addresses_as_one_argument_without_a_shell(string url, string passed)
    {
        Assert.True(Browser.Open(url));
        var psi = Assert.Single(_started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([passed], psi.ArgumentList);
    }

    /// <summary>
    /// "--help" is listed because a launcher would take it for an option, not an address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("example.test/page")]
    [InlineData("smb://host/share")]
    [InlineData("")]
    public void Refuses_anything_else(string url)
    {
        using var log = new LogCapture();
        Assert.False(Browser.Open(url));
        // An empty list shows that the refusal comes before Start is called, not from a failed
        // start.
        Assert.Empty(_started);
    }
}
