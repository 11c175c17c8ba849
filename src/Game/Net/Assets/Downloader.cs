using System.Collections;
using Engine.Core;
using R3;

namespace Game.Net.Assets;

/// <summary>The error of a failed download; the texts are the ones the update shows and logs.</summary>
public sealed class DownloadException(string message) : Exception(message);

/// <summary>Runs one HTTP GET at a time and hands the body back as a stream of one value.</summary>
public sealed class Downloader : Component
{
    public enum Status { idle = 0, downloading = 1, downloaded = 2, abort = 3, fail = 4 }

    internal IWebClient? web;

    public WebResponse? webRequest { get; private set; }
    public Status status { get; private set; } = Status.idle;
    /// <summary>Left at 0: progress is read through <see cref="DownloadProgress"/>.</summary>
    public ReactiveProperty<float> downloadPercent { get; } = new(0);

    public Observable<byte[]> Download(string uri)
    {
        status = Status.downloading;
        var subject = new Subject<byte[]>();
        StartRoutine(Run(uri, subject));
        return subject.AsObservable();
    }

    IEnumerator Run(string uri, Subject<byte[]> subject)
    {
        var request = webRequest = (web ?? throw new InvalidOperationException("the downloader has no web client")).Download(uri);
        while (!request.IsDone) yield return null;
        if (request.Outcome == WebOutcome.HttpError && request.StatusCode == 404)
        {
            subject.OnCompleted(Result.Failure(new DownloadException("File Not Found!")));
        }
        else if (request.Succeeded && request.StatusCode == 200)
        {
            status = Status.downloaded;
            webRequest = null;
            subject.OnNext(request.Bytes ?? []);
            subject.OnCompleted();
        }
        else if (request.Outcome == WebOutcome.ConnectionError)
        {
            status = Status.fail;
            subject.OnCompleted(Result.Failure(new DownloadException("Network Connection Error On " + uri + " with error: " + request.Error)));
        }
        else if (request.Outcome == WebOutcome.HttpError)
        {
            status = Status.fail;
            subject.OnCompleted(Result.Failure(new DownloadException("Network Protocol Error: " + request.StatusCode)));
        }
        else
        {
            subject.OnCompleted(Result.Failure(new DownloadException("Unknow Download Error:" + request.StatusCode)));
        }
    }

    /// <summary>Aborts a request still under way; false when there is none.</summary>
    public bool Cancel()
    {
        if (webRequest == null || webRequest.IsDone) return false;
        webRequest.Abort();
        status = Status.abort;
        return true;
    }

    public Status GetStatus() => status;

    public float DownloadProgress() => webRequest?.Progress ?? 0;

    public ulong DownloadBytes() => (ulong)Math.Max(0, webRequest?.BytesReceived ?? 0);
}
