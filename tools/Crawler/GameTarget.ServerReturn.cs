using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Net;
using Game.Net.Login;
using Game.Ui.Common;

namespace Crawler;

sealed partial class GameTarget
{
    // A frame's time: while the client waits on the network (a socket closing, a reconnection), the game is stepped as a
    // window steps it, a frame as soon as something comes in or once a frame's time has gone by.
    static readonly TimeSpan FrameTime = TimeSpan.FromMilliseconds(16);

    public IReadOnlySet<string> SessionRefusals => SessionRecovery.SessionUnknown;

    public bool InSession => _socket.eventRegistered && _game.Get<GameAccountManager>().currentUser != null;

    // From the server's going until the client is logged in again: the warnings of its recovery are the step's own course.
    volatile bool _returning;

    public ServerReturn? ServerGoesAndComesBack()
    {
        _returning = true;
        try { return GoAndComeBack(); }
        finally { _returning = false; }
    }

    ServerReturn GoAndComeBack()
    {
        var recovery = _game.Get<SessionRecovery>();
        var wait = new AnswerWaits();
        // The server stops as a player's quit stops it, its save written: what it acknowledged is what it comes back with.
        _server.GoAsync().GetAwaiter().GetResult();
        string? toldGone = null;
        bool saw = Until(() => recovery.IsRecovering, text => toldGone ??= text);
        if (saw && toldGone == null) Until(() => AlertTexts().Any(), text => toldGone ??= text, FrameTime * 30);
        _server.ComeBackAsync().GetAwaiter().GetResult();
        // The scripts of a server run go with it: the crawl's own sync is scripted again before the client can send one.
        _server.ScriptReplyAsync(SyncEvent, new JsonObject()).GetAwaiter().GetResult();
        var shown = AlertTexts().ToHashSet(StringComparer.Ordinal);
        string? toldBack = null;
        void Back(string text)
        {
            if (!recovery.IsRecovering && !shown.Contains(text)) toldBack ??= text;
            else shown.Add(text);
        }
        bool back = saw && Until(() => !recovery.IsRecovering && _socket.IsConnected, Back);
        // What the client writes once it is back is judged as any line: the wait for its word is no recovery.
        _returning = false;
        if (back && toldBack == null) Until(() => toldBack != null, Back, FrameTime * 30);
        return new ServerReturn(saw, back, toldGone, toldBack);

        // Steps the game until done (false after the hang guard or the given span), handing on the alerts it shows.
        bool Until(Func<bool> done, Action<string> told, TimeSpan? within = null)
        {
            var start = Stopwatch.GetTimestamp();
            while (!done())
            {
                if (Stopwatch.GetElapsedTime(start) > (within ?? HangGuard)) return false;
                if (_loop.MainThread.WaitForWork(FrameTime)) _loop.RunPosted();
                Frame(wait);
                foreach (var text in AlertTexts()) told(text);
            }
            return true;
        }
    }

    // What the alert bars on screen say.
    IEnumerable<string> AlertTexts() => AlertBars().Where(n => n.ActiveInHierarchy)
        .SelectMany(n => n.DescendantsAndSelf()).Select(n => n.GetComponent<CommonAlertBar>()?.contentText?.Value)
        .Where(t => !string.IsNullOrEmpty(t)).Select(t => t!);
}
