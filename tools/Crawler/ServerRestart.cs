using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Game.Net;
using Game.Net.Login;
using Game.Tests.EndToEnd;
using R3;

namespace Crawler;

/// <summary>
/// The local server stopped and started again in the middle of a crawl, as its operator restarts it: on the same port,
/// with the same token, on a save of the world as it stood. The client is left to find its own way back.
/// </summary>
sealed partial class GameTarget
{
    static readonly FieldInfo ProcessOf = typeof(DevServer).GetField("_process", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("the server harness keeps its process elsewhere now");
    static readonly FieldInfo OutputOf = typeof(DevServer).GetField("_stderr", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("the server harness keeps its output elsewhere now");

    // Frames the client has to find its way back after the server is up again: a minute of the game's time.
    const int WayBackSettles = 6;

    // Frames the client has to log in again once the server is up, at most: a minute of the game's time.
    const int LoginAgainFrames = 60 * 60;

    // From the server's stop until the client is logged in again: the warnings of its recovery are the step's own course.
    volatile bool _restarting;

    public bool RestartServer()
    {
        try { return RestartServerOnSave(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or HttpRequestException or AggregateException or TimeoutException)
        {
            // The crawl's own step failed: said as an error line, and the crawl goes on from a fresh start.
            Events.Error($"[crawl] the server restart: {e.Message}");
            return false;
        }
        finally { _restarting = false; }
    }

    bool RestartServerOnSave()
    {
        var save = Path.Combine(_folder, "..", $"crawl-save-{Environment.ProcessId}.json");
        File.WriteAllText(save, _server.GetWorldAsync().GetAwaiter().GetResult().GetRawText());
        var old = (Process)ProcessOf.GetValue(_server)!;
        var args = old.StartInfo.ArgumentList.ToList();
        // The same port and token; the save the new one loads.
        for (int i = 0; i + 1 < args.Count; i++) if (args[i] == "--port") args[i + 1] = _server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int at = args.IndexOf("--save");
        if (at >= 0) args.RemoveRange(at, 2);
        args.Add("--save");
        args.Add(save);
        // A client in the game finds its way back by logging in again; one on the login page has nothing to recover.
        var accounts = _game.Get<GameAccountManager>();
        bool inGame = _socket.eventRegistered && accounts.currentUser != null;
        bool loggedIn = false;
        using var back = accounts.OnLoginedUser.Subscribe(_ => loggedIn = true);
        _restarting = true;
        try { old.StandardInput.Close(); } catch (Exception e) when (e is InvalidOperationException or IOException) { }
        if (!old.WaitForExit(TimeSpan.FromSeconds(60))) old.Kill(entireProcessTree: true);
        var start = new ProcessStartInfo(old.StartInfo.FileName)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            UseShellExecute = false, WorkingDirectory = old.StartInfo.WorkingDirectory,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        var output = (Queue<string>)OutputOf.GetValue(_server)!;
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line && Listening().IsMatch(line)) listening.TrySetResult(); };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output)
            {
                output.Enqueue(e.Data);
                if (output.Count > 200) output.Dequeue();
            }
        };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the restarted server stopped before it listened"));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        ProcessOf.SetValue(_server, process);
        old.Dispose();
        listening.Task.Wait(DevServer.Timeout);
        // The crawl's own sync event is scripted anew: the old server's scripts went with it.
        _server.ScriptReplyAsync(SyncEvent, new JsonObject()).GetAwaiter().GetResult();
        _synced = _syncing = Volatile.Read(ref _sent);
        // The window closes after the frame the user's login came back on: what that answer's handlers wrote is of the
        // recovery too. A client not back within the bound is left as it is: what it writes from then on counts.
        var recovery = _game.Get<SessionRecovery>();
        var waits = new AnswerWaits();
        for (int frame = 0; inGame && frame < LoginAgainFrames && !(loggedIn && !recovery.IsRecovering); frame++) Frame(waits);
        _restarting = false;
        for (int i = 0; i < WayBackSettles; i++) Settle();
        return true;
    }

    [GeneratedRegex(@"devserver listening on http://127\.0\.0\.1:\d+")]
    private static partial Regex Listening();
}
