/*
 * Turns the engine's web calls into WebResponse objects that callers can subscribe to. Each
 * request starts at once, and its response borrows the call's abort and progress until the
 * Completed event hands over status, bytes and error through Map. A download first reads its
 * temporary file back into memory.
 */
using Engine.Web;

namespace Game.Net;

/// <summary><see cref="IWebClient"/> over the engine's web requests (one shared HTTP client, outcomes on the main thread).</summary>
public sealed class EngineWebClient(WebRequests web) : IWebClient
{
    public WebResponse Get(string url, IReadOnlyDictionary<string, string>? headers = null) => Wrap(web.Get(url, headers));

    public WebResponse PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Wrap(web.PostForm(url, fields));

    public WebResponse Download(string url)
    {
        // The body streams to a temporary file (no time-out, no large buffers while it runs) and is read back once complete.
        var temp = Path.Combine(Path.GetTempPath(), $"game-download-{Guid.NewGuid():N}.tmp");
        var call = web.Download(url, temp);
        var response = new WebResponse(url, call.Abort, () => (call.BytesReceived, call.TotalBytes));
        call.Completed += c =>
        {
            byte[]? bytes = c.Bytes;
            string? error = c.Error;
            var state = c.State;
            if (state == WebCallState.Succeeded)
            {
                // A read error becomes a failed outcome here; if it escaped, Complete would be
                // skipped and the response would stay Running.
                try { bytes = File.ReadAllBytes(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    state = WebCallState.Failed;
                    error = e.Message;
                }
                finally { TryDelete(temp); }
            }
            response.Complete(Map(state, c.StatusCode), c.StatusCode, bytes, error);
        };
        return response;
    }

    static WebResponse Wrap(WebCall call)
    {
        var response = new WebResponse(call.Url, call.Abort, () => (call.BytesReceived, call.TotalBytes));
        // Subscribing after the start relies on outcomes arriving later, on the main thread.
        call.Completed += c => response.Complete(Map(c.State, c.StatusCode), c.StatusCode, c.Bytes, c.Error);
        return response;
    }

    /// <summary>
    /// The status splits failures: 404 gives HttpError, 0 gives ConnectionError.
    /// </summary>
    static WebOutcome Map(WebCallState state, int status) => state switch
    {
        WebCallState.Succeeded => WebOutcome.Succeeded,
        WebCallState.Aborted => WebOutcome.Aborted,
        _ => status > 0 ? WebOutcome.HttpError : WebOutcome.ConnectionError,
    };

    static void TryDelete(string path)
    {
        // A file that cannot be deleted stays behind, so clean-up does not cost the caller a
        // finished download.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
