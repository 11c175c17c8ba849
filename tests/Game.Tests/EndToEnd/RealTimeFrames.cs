using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Steps a loop against a real server, one 1/60 s frame at a time; between frames, while the condition does not
/// hold and nothing is queued for the main thread, it waits for the socket or HTTP threads to post their answers,
/// instead of spinning or sleeping: a moment only, so that what only needs frames is not held up, and longer while
/// the client awaits an answer (see <see cref="AwaitedAnswers"/>), so that the game's own time-outs do not run ahead
/// of a loaded server.
/// A wait gives up after a count of frames (<see cref="FrameBudget"/>), the frames in which the client awaited an
/// answer not counted: it fails when what it waits for cannot happen, however slowly the machine draws frames or the
/// server answers. The clock only guards against a hang.
/// </summary>
public static class RealTimeFrames
{
    /// <summary>Five minutes of the game's time, far above what any wait of a test needs (a battle played out included).</summary>
    public const int FrameBudget = 5 * 60 * 60;
    /// <summary>Guards against hangs only; nothing waits for it in a passing run, however loaded the machine.</summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(10);
    static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(2);
    // An answer wakes it at once; without one, the game's time goes at most a third as fast as the clock's.
    static readonly TimeSpan AnswerWait = TimeSpan.FromMilliseconds(50);

    static readonly ConditionalWeakTable<GameLoop, AwaitedAnswers> Answers = new();

    /// <summary>The waits on <paramref name="loop"/> learn from <paramref name="answers"/> when the client awaits the server.</summary>
    public static void Track(GameLoop loop, AwaitedAnswers answers) => Answers.AddOrUpdate(loop, answers);

    /// <summary>Steps frames until the condition holds; fails after <paramref name="frames"/> frames in which no answer was awaited.</summary>
    public static void StepUntil(GameLoop loop, Func<bool> condition, Func<string> because, int frames = FrameBudget)
    {
        var hang = Stopwatch.StartNew();
        Answers.TryGetValue(loop, out var answers);
        int counted = 0;
        while (!condition())
        {
            var awaiting = answers?.Awaiting == true;
            if (!awaiting && ++counted > frames) throw new TimeoutException($"not reached in {frames} frames: {because()}");
            if (hang.Elapsed > HangGuard)
                throw new TimeoutException($"hung: not reached in {HangGuard.TotalMinutes} minutes ({counted} frames awaiting no answer): {because()}");
            loop.Step(1f / 60f);
            if (!condition()) loop.MainThread.WaitForWork(awaiting ? AnswerWait : MaxWait);
        }
    }

    /// <summary>Steps a number of frames, each followed by a wait for the socket or HTTP threads (longer while an answer is awaited).</summary>
    public static void Step(GameLoop loop, int frames)
    {
        Answers.TryGetValue(loop, out var answers);
        for (int i = 0; i < frames; i++)
        {
            loop.Step(1f / 60f);
            loop.MainThread.WaitForWork(answers?.Awaiting == true ? AnswerWait : MaxWait);
        }
    }
}

/// <summary>
/// Whether the client awaits the server: a request it holds a wait for (its pending requests, given as
/// <see cref="Held"/>), or an HTTP request on its way, its body included (through <see cref="Http"/>), for up to <see cref="GiveUp"/>.
/// </summary>
public sealed class AwaitedAnswers
{
    public static readonly TimeSpan GiveUp = TimeSpan.FromMinutes(1);

    readonly object _gate = new();
    // When each HTTP request on its way was sent.
    readonly HashSet<long> _http = new();

    /// <summary>The count of the client's requests held for their answers; read on the main thread.</summary>
    public Func<int>? Held { get; set; }

    /// <summary>A handler that counts the HTTP requests on their way.</summary>
    public HttpMessageHandler Http() => new CountingHttp(this);

    /// <summary>Another client stepped in the same waits: while it awaits the server, so do these waits.</summary>
    public AwaitedAnswers? Beside { get; set; }

    public bool Awaiting
    {
        get
        {
            if (Held?.Invoke() > 0 || Beside?.Awaiting == true) return true;
            var now = Stopwatch.GetTimestamp();
            lock (_gate) return _http.Any(sent => Stopwatch.GetElapsedTime(sent, now) <= GiveUp);
        }
    }

    sealed class CountingHttp(AwaitedAnswers owner) : DelegatingHandler(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All })
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            long sent;
            lock (owner._gate)
            {
                sent = Stopwatch.GetTimestamp();
                while (!owner._http.Add(sent)) sent++;
            }
            void Done() { lock (owner._gate) owner._http.Remove(sent); }
            HttpResponseMessage response;
            try { response = await base.SendAsync(request, cancellationToken); }
            catch { Done(); throw; }
            // The body of a loaded server comes after its headers: the request stays awaited until the client is done
            // with its answer (it lets the response go once the body is read).
            response.Content = new HeldContent(response.Content, Done);
            return response;
        }
    }

    sealed class HeldContent : HttpContent
    {
        readonly HttpContent _inner;
        Action? _done;

        public HeldContent(HttpContent inner, Action done)
        {
            (_inner, _done) = (inner, done);
            foreach (var header in inner.Headers) Headers.TryAddWithoutValidation(header.Key, header.Value);
        }

        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) => _inner.CopyToAsync(stream);
        protected override Task<Stream> CreateContentReadStreamAsync() => _inner.ReadAsStreamAsync();

        protected override bool TryComputeLength(out long length)
        {
            length = _inner.Headers.ContentLength ?? -1;
            return length >= 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _inner.Dispose();
                Interlocked.Exchange(ref _done, null)?.Invoke();
            }
            base.Dispose(disposing);
        }
    }
}
