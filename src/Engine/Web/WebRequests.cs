using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Web;

/// <summary>
/// HTTP GET, POST and downloads over one shared <see cref="HttpClient"/>. Work runs on worker
/// threads; each outcome is handed to the main thread through the given post function (the frame
/// loop's main-thread queue). Addresses follow <see cref="Endpoints"/>: remote hosts need HTTPS
/// (normal certificate checks); plain HTTP is accepted for loopback hosts only.
/// </summary>
public sealed class WebRequests
{
    static readonly Lazy<HttpClient> SharedClient = new(() => CreateClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    }));

    readonly HttpClient _http;
    readonly Action<Action> _post;
    int _pending;

    /// <summary>Requests started whose outcome is not yet queued for the main thread.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <param name="postToMainThread">Queues an action to run on the main thread.</param>
    /// <param name="handler">For tests: a handler to use in place of the network (gets its own client).</param>
    public WebRequests(Action<Action> postToMainThread, HttpMessageHandler? handler = null)
    {
        _post = postToMainThread;
        _http = handler == null ? SharedClient.Value : CreateClient(handler);
    }

    /// <summary>Time allowed for a GET or POST from sending to the last byte; downloads have none (abort them).</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Outcomes are delivered through the loop's main-thread queue.</summary>
    public WebRequests(Engine.Core.GameLoop loop, HttpMessageHandler? handler = null) : this(loop.MainThread.Post, handler) { }

    static HttpClient CreateClient(HttpMessageHandler handler)
    {
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("HeroesClient", "1.0"));
        return client;
    }

    public WebCall Get(string url, IReadOnlyDictionary<string, string>? headers = null) =>
        Start(new WebCall("GET", url, null), () => new HttpRequestMessage(HttpMethod.Get, url), headers);

    public WebCall Post(string url, string body, string contentType = "application/json", IReadOnlyDictionary<string, string>? headers = null) =>
        Start(new WebCall("POST", url, null), () => new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(body, Encoding.UTF8, contentType),
        }, headers);

    public WebCall PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, IReadOnlyDictionary<string, string>? headers = null)
    {
        var list = fields.ToList();
        return Start(new WebCall("POST", url, null), () => new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new FormUrlEncodedContent(list),
        }, headers);
    }

    /// <summary>
    /// Streams the body to <paramref name="destination"/> (its folders are created). The file appears
    /// only when the whole body arrived; a failed or aborted download leaves nothing behind.
    /// </summary>
    public WebCall Download(string url, string destination, IReadOnlyDictionary<string, string>? headers = null) =>
        Start(new WebCall("GET", url, destination), () => new HttpRequestMessage(HttpMethod.Get, url), headers);

    /// <summary>Null when the address may be requested (the <see cref="Endpoints"/> rule, over HTTP), else why not.</summary>
    public static string? CheckUrl(string url)
    {
        if (Endpoints.Check(url) is { } refusal) return refusal;
        var scheme = new Uri(url.Trim()).Scheme;
        return scheme is "http" or "https" ? null : $"scheme {scheme} is not HTTP";
    }

    WebCall Start(WebCall request, Func<HttpRequestMessage> build, IReadOnlyDictionary<string, string>? headers)
    {
        if (CheckUrl(request.Url) is { } refusal)
        {
            request.Finish(_post, WebCallState.Failed, 0, null, refusal);
            return request;
        }
        Interlocked.Increment(ref _pending);
        _ = Task.Run(async () =>
        {
            try { await Run(request, build, headers).ConfigureAwait(false); }
            finally { Interlocked.Decrement(ref _pending); }
        });
        return request;
    }

    /// <summary>For tests: awaited just before a partial download is removed, to stretch the clean-up.</summary>
    internal Func<Task>? BeforePartFileRemoved { get; set; }

    async Task Run(WebCall request, Func<HttpRequestMessage> build, IReadOnlyDictionary<string, string>? headers)
    {
        using var timeout = request.Destination == null ? new CancellationTokenSource(RequestTimeout) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(request.Token, timeout.Token);
        var token = linked.Token;
        string? temp = null;
        int status = 0;
        WebCallState state;
        byte[]? bytes = null;
        string? error = null;
        try
        {
            using var message = build();
            if (headers != null)
                foreach (var (k, v) in headers) message.Headers.TryAddWithoutValidation(k, v);
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            long total = response.Content.Headers.ContentLength ?? -1;
            request.Report(0, total);
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);

            if (request.Destination != null && response.IsSuccessStatusCode)
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(request.Destination))!;
                Directory.CreateDirectory(dir);
                temp = Path.Combine(dir, $".{Path.GetFileName(request.Destination)}.{Guid.NewGuid():N}.part");
                await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                    await Copy(body, file, request, total, token).ConfigureAwait(false);
                File.Move(temp, request.Destination, overwrite: true);
                temp = null;
            }
            else
            {
                using var memory = total > 0 && total < int.MaxValue ? new MemoryStream((int)total) : new MemoryStream();
                await Copy(body, memory, request, total, token).ConfigureAwait(false);
                bytes = memory.ToArray();
            }

            state = response.IsSuccessStatusCode ? WebCallState.Succeeded : WebCallState.Failed;
            if (!response.IsSuccessStatusCode) error = $"HTTP {status} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (request.Token.IsCancellationRequested)
        {
            (state, error) = (WebCallState.Aborted, "aborted");
        }
        catch (OperationCanceledException)
        {
            (state, error) = (WebCallState.Failed, "timed out");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request ends: a caller waiting on it must not wait forever.
            (state, error) = (WebCallState.Failed, e.Message);
        }

        // The part file goes before the outcome is told: whoever is woken by it finds nothing left behind.
        if (temp != null)
        {
            if (BeforePartFileRemoved is { } pause) await pause().ConfigureAwait(false);
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        request.Finish(_post, state, status, bytes, error);
    }

    static async Task Copy(Stream from, Stream to, WebCall request, long total, CancellationToken token)
    {
        var buffer = new byte[81920];
        long received = 0;
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            received += n;
            request.Report(received, total);
        }
    }
}
