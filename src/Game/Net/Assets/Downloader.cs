using System.Collections;
using Engine.Core;
using R3;

namespace Game.Net.Assets;

/// <summary>What went wrong with a download, for the words the player is shown.</summary>
public enum DownloadFault
{
    /// <summary>The server could not be reached, or did not answer in time.</summary>
    Network,
    /// <summary>The server answered that it has no such file (404).</summary>
    Missing,
    /// <summary>The server answered with an error of its own (a 5xx or another error status).</summary>
    ServerError,
    /// <summary>A file or list came, but not as listed (size, hash, name, pack).</summary>
    Damaged,
    /// <summary>The disk is full.</summary>
    NoSpace,
    /// <summary>The assets folder cannot be written.</summary>
    Unwritable,
}

/// <summary>The error of a failed download; the message is the one the update logs.</summary>
public sealed class DownloadException(string message, DownloadFault fault = DownloadFault.Network, Exception? cause = null) : Exception(message, cause)
{
    /// <summary>The fault of a request that did not give what was asked: no answer, no such file, or the server's own error.</summary>
    public static DownloadFault Of(WebResponse request) => request.Outcome != WebOutcome.HttpError ? DownloadFault.Network
        : request.StatusCode == 404 ? DownloadFault.Missing : DownloadFault.ServerError;

    public DownloadFault Fault { get; } = fault;
    /// <summary>The bytes still to store when the disk filled up.</summary>
    public long NeededBytes { get; internal set; }
    /// <summary>The folder that could not be written.</summary>
    public string? Folder { get; init; }

    /// <summary>A write that failed: a full disk, or a folder that cannot be written.</summary>
    public static DownloadException Writing(string what, string folder, Exception e) =>
        new($"cannot write {what}: {e.Message}", IsDiskFull(e) ? DownloadFault.NoSpace : DownloadFault.Unwritable, e) { Folder = folder };

    static bool IsDiskFull(Exception e) =>
        e is IOException && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 112 or 39 : e.HResult == 28); // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL; ENOSPC
}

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
            subject.OnCompleted(Result.Failure(new DownloadException("File Not Found!", DownloadFault.Missing)));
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
            subject.OnCompleted(Result.Failure(new DownloadException("Network Protocol Error: " + request.StatusCode, DownloadFault.ServerError)));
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
