using System.Text;
using R3;

namespace Engine.Web;

public enum WebCallState { Running, Succeeded, Failed, Aborted }

/// <summary>Why a request did not succeed (HTTP status, network, abort).</summary>
public sealed class WebCallException(WebCall request)
    : Exception($"{request.Method} {request.Url}: {request.Error}")
{
    public WebCall Request { get; } = request;
}

/// <summary>
/// One HTTP request in flight. Its outcome (<see cref="State"/>, <see cref="StatusCode"/>, body) becomes
/// visible on the main thread, all at once, when <see cref="Completed"/> is raised there.
/// Byte counts are 64-bit and readable from any thread while the request runs.
/// </summary>
public sealed class WebCall
{
    readonly CancellationTokenSource _cancel = new();
    readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    long _received;
    long _total = -1;

    internal WebCall(string method, string url, string? destination)
    {
        Method = method;
        Url = url;
        Destination = destination;
    }

    public string Method { get; }
    public string Url { get; }
    /// <summary>For downloads, the file the body is written to.</summary>
    public string? Destination { get; }

    public WebCallState State { get; private set; } = WebCallState.Running;
    public bool IsDone => State != WebCallState.Running;
    public int StatusCode { get; private set; }
    /// <summary>The body (null for downloads, which go to <see cref="Destination"/>).</summary>
    public byte[]? Bytes { get; private set; }
    public string Text => Bytes == null ? "" : Encoding.UTF8.GetString(Bytes);
    public string? Error { get; private set; }

    public long BytesReceived => Interlocked.Read(ref _received);
    /// <summary>The announced length, or -1 when the server did not say.</summary>
    public long TotalBytes => Interlocked.Read(ref _total);
    /// <summary>0..1 when the length is known; 0 until then; 1 once succeeded.</summary>
    public float Progress => State == WebCallState.Succeeded ? 1 : TotalBytes > 0 ? (float)Math.Min(1.0, BytesReceived / (double)TotalBytes) : 0;

    /// <summary>Raised once, on the main thread, when the outcome is known.</summary>
    public event Action<WebCall>? Completed;

    /// <summary>Completes (on a worker thread) once the outcome has been posted to the main thread.</summary>
    public Task Finished => _finished.Task;

    internal CancellationToken Token => _cancel.Token;

    /// <summary>Stops the request; it ends as <see cref="WebCallState.Aborted"/> (a partial download is removed).</summary>
    public void Abort()
    {
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Emits this request once when it succeeds, then completes; fails with <see cref="WebCallException"/>
    /// otherwise. Delivered on the main thread.
    /// </summary>
    public Observable<WebCall> AsObservable() => Observable.Create<WebCall>(observer =>
    {
        void Deliver(WebCall r)
        {
            if (r.State == WebCallState.Succeeded)
            {
                observer.OnNext(r);
                observer.OnCompleted();
            }
            else observer.OnCompleted(Result.Failure(new WebCallException(r)));
        }
        if (IsDone) { Deliver(this); return Disposable.Empty; }
        Completed += Deliver;
        return Disposable.Create(() => Completed -= Deliver);
    });

    internal void Report(long received, long total)
    {
        Interlocked.Exchange(ref _received, received);
        Interlocked.Exchange(ref _total, total);
    }

    /// <summary>Called on the worker when done; the outcome is applied on the main thread through <paramref name="post"/>.</summary>
    internal void Finish(Action<Action> post, WebCallState state, int status, byte[]? bytes, string? error)
    {
        post(() =>
        {
            StatusCode = status;
            Bytes = bytes;
            Error = error;
            State = state;
            _cancel.Dispose();
            try { Completed?.Invoke(this); }
            catch (Exception e) { EngineLog.Error($"{Method} {Url}: a completion handler threw: {e}"); }
        });
        // After the post, so whoever awaits this finds the outcome already queued.
        _finished.TrySetResult();
    }
}
