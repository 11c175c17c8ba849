using System.Text.RegularExpressions;
using Engine;
using Engine.Core;

namespace Crawler;

/// <summary>
/// What of the game's log is an error a player's run must not have: every warning, error and exception line at any
/// level the game writes it (a debug line that calls itself an error or a failure too), and every exception and
/// warning the engine reports, which without a sink of the game's goes to standard error.
/// </summary>
public static partial class ErrorLines
{
    /// <summary>The message of a log line ("HH:mm:ss.fff [LEVEL] message") that is an error or a warning; null otherwise.</summary>
    /// <param name="returning">whether the crawl's server is going and coming back: the server stopped, the client not
    /// logged in again yet. A warning written then tells of the recovery that step set off (the connection lost, the
    /// login asked again), its own course, which the step judges by what the client tells the player and where it leaves
    /// him. An error, an exception or a debug line that calls itself one still counts.</param>
    public static string? Judge(string line, bool returning = false)
    {
        var m = LogLine().Match(line);
        if (!m.Success) return SelfDeclared(line) ? line : null;
        var (level, message) = (m.Groups[1].Value, m.Groups[2].Value);
        // A request's refusal noted as a warning ("Guild:InviteUser: Refused GuildInviteAlreadySent") is an answer of the
        // server's, judged with the screen it leaves (shown or silent), not an error of the game's.
        if (level is "WARN" && RefusalNote().IsMatch(message)) return null;
        if (returning && level is "WARN" or "WARNING") return null;
        if (level is "WARN" or "WARNING" or "ERROR" or "EXCEPTION") return $"[{level}] {message}";
        return SelfDeclared(message) ? $"[{level}] {message}" : null;
    }

    // A debug line that names itself an error, a warning or a failure. What the socket logs as traffic (a request sent, a
    // payload received, a refusal's envelope, a connection going or coming) is judged as traffic, by the refusals.
    static bool SelfDeclared(string message)
    {
        if (Traffic().IsMatch(message)) return false;
        return ErrorWord().IsMatch(message);
    }

    [GeneratedRegex(@"^[A-Za-z]+:[A-Za-z]+( \S+)?: Refused ")]
    private static partial Regex RefusalNote();

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} \[([A-Z]+)\] (.*)$", RegexOptions.Singleline)]
    private static partial Regex LogLine();

    [GeneratedRegex(@"^(> \[ EmitAction \]|receiveData:|EventName:|error\n|connect\n|connect error|disconnected|connecting again)")]
    private static partial Regex Traffic();

    [GeneratedRegex(@"^\s*\[(Error|Warning|Warn|Exception)\]|\b(failed|Failed|FAILED|Exception|exception|error|Error|ERROR)\b")]
    private static partial Regex ErrorWord();

    /// <summary>
    /// Takes the engine's own reports into <paramref name="events"/>: exceptions thrown in a component's calls, routines and
    /// posted work (a page's start), and the engine's warnings and errors. What was there before is put back on dispose.
    /// </summary>
    /// <param name="loop">when given, only what the components of this loop throw is taken, and the engine's log is left
    /// alone (a process that runs other loops meanwhile)</param>
    public static IDisposable Capture(CrawlEvents events, GameLoop? loop = null)
    {
        var (errors, log) = (EngineErrors.Sink, EngineLog.Sink);
        Action<Exception, object?> taken = (e, source) =>
        {
            if (loop == null || source is Component { Node.Loop: { } own } && own == loop) events.Error($"[EXCEPTION] in {source}: {Cut(e.ToString())}");
            else errors(e, source);
        };
        EngineErrors.Sink = taken;
        Action<EngineLogLevel, string>? logged = null;
        if (loop == null)
            EngineLog.Sink = logged = (level, message) =>
            {
                if (level >= EngineLogLevel.Warning) events.Error($"[engine {level}] {message}");
                log?.Invoke(level, message);
            };
        // Only what was set here is put back: a sink another part of the process set meanwhile (the game's log, set as
        // it is first used) stays.
        return new Restore(() =>
        {
            if (EngineErrors.Sink == taken) EngineErrors.Sink = errors;
            if (logged != null && EngineLog.Sink == logged) EngineLog.Sink = log;
        });
    }

    static string Cut(string s) => s.Length <= 600 ? s : s[..600] + "…";

    sealed class Restore(Action undo) : IDisposable
    {
        Action? _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }
}
