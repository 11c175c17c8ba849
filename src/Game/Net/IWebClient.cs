using R3;

namespace Game.Net;

public enum WebOutcome
{
    Running,
    Succeeded,
    /// <summary>The server answered with an error status.</summary>
    HttpError,
    /// <summary>No answer: refused address, network failure or time-out.</summary>
    ConnectionError,
    Aborted,
}

/// <summary>
/// One HTTP request. Its outcome is set on the main thread, never inside the call that started it,
/// so a caller can always subscribe first. The address may hold credentials: it is never logged.
/// </summary>
public sealed class WebResponse
{
    readonly Action? _abort;
    readonly Func<(long received, long total)>? _progress;
    readonly Subject<WebResponse> _done = new();

    /// <param name="abort">stops the request (it then completes as <see cref="WebOutcome.Aborted"/>)</param>
    /// <param name="progress">bytes received and announced length (-1 when unknown), readable any time</param>
    public WebResponse(string url, Action? abort = null, Func<(long received, long total)>? progress = null)
    {
        Url = url;
        _abort = abort;
        _progress = progress;
    }

    public string Url { get; }
    public WebOutcome Outcome { get; private set; } = WebOutcome.Running;
    public bool IsDone => Outcome != WebOutcome.Running;
    public bool Succeeded => Outcome == WebOutcome.Succeeded;
    public int StatusCode { get; private set; }
    public byte[]? Bytes { get; private set; }
    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);
    /// <summary>Why it did not succeed; never holds the address.</summary>
    public string? Error { get; private set; }

    public long BytesReceived => IsDone ? Bytes?.LongLength ?? 0 : _progress?.Invoke().received ?? 0;
    public long TotalBytes => IsDone ? Bytes?.LongLength ?? -1 : _progress?.Invoke().total ?? -1;
    public float Progress
    {
        get
        {
            if (Succeeded) return 1;
            var total = TotalBytes;
            return total > 0 ? (float)Math.Min(1.0, BytesReceived / (double)total) : 0;
        }
    }

    public void Abort()
    {
        if (!IsDone) _abort?.Invoke();
    }

    /// <summary>Gives this request once it is done (whatever the outcome), then completes.</summary>
    public Observable<WebResponse> AsObservable() =>
        IsDone ? Observable.Return(this) : _done.Take(1);

    /// <summary>Sets the outcome; implementations call it once, on the main thread.</summary>
    public void Complete(WebOutcome outcome, int statusCode, byte[]? bytes, string? error)
    {
        if (IsDone) return;
        StatusCode = statusCode;
        Bytes = bytes;
        Error = outcome == WebOutcome.Succeeded ? null : error ?? outcome.ToString();
        Outcome = outcome;
        _done.OnNext(this);
        _done.OnCompleted();
    }
}

/// <summary>The HTTP requests of the login, the account and the asset update; outcomes arrive on the main thread.</summary>
public interface IWebClient
{
    WebResponse Get(string url, IReadOnlyDictionary<string, string>? headers = null);

    WebResponse PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);

    /// <summary>A GET for a file body: no overall time-out (large files), progress readable while it runs.</summary>
    WebResponse Download(string url);
}
