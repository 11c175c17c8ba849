using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Crawler;

/// <summary>One page or popup on screen: its template and the nodes it draws (a page's menus may live elsewhere).</summary>
public sealed record Layer(string Template, IReadOnlyList<Node> Roots, bool IsPopup)
{
    public bool Holds(Node node)
    {
        foreach (var r in Roots)
            if (node == r || node.IsDescendantOf(r)) return true;
        return false;
    }
}

/// <summary>An answer the client received: a reply or push (<see cref="Error"/> null) or a refusal.</summary>
public readonly record struct Answer(string Event, string? Error);

/// <summary>
/// What happened in the client between two looks, filled from any thread by the target's hooks:
/// requests sent, answers received, error lines, text keys the table lacked.
/// </summary>
public sealed class CrawlEvents
{
    readonly object _gate = new();
    readonly List<string> _requests = new();
    readonly List<Answer> _answers = new();
    readonly List<string> _errors = new();
    readonly List<string> _missing = new();

    public void Request(string name) { lock (_gate) _requests.Add(name); }
    public void Arrived(Answer answer) { lock (_gate) _answers.Add(answer); }
    public void Error(string line) { lock (_gate) _errors.Add(line); }
    public void MissingText(string key) { lock (_gate) _missing.Add(key); }

    public Taken Take()
    {
        lock (_gate)
        {
            var t = new Taken(_requests.ToArray(), _answers.ToArray(), _errors.ToArray(), _missing.Distinct().ToArray());
            _requests.Clear(); _answers.Clear(); _errors.Clear(); _missing.Clear();
            return t;
        }
    }

    public sealed record Taken(string[] Requests, Answer[] Answers, string[] Errors, string[] MissingTexts);
}

/// <summary>
/// What the client did while its server went and came back: whether it saw the loss, whether it logged in again by
/// itself, and what it told the player at each (null: nothing).
/// </summary>
public sealed record ServerReturn(bool SawLoss, bool LoggedInAgain, string? ToldGone, string? ToldBack);

/// <summary>The client under crawl: its loop and input, what is on screen, and how to settle, go home or start over.</summary>
public interface ICrawlTarget
{
    GameLoop Loop { get; }
    FakeInputSource Input { get; }
    CrawlEvents Events { get; }

    /// <summary>The pages and popups on screen, bottom first.</summary>
    IReadOnlyList<Layer> Layers();

    /// <summary>Steps frames until the screen is quiet: no transition running, no request left unanswered (bounded).</summary>
    void Settle();

    /// <summary>Steps a number of the game's frames, each after what the game awaits from outside has come in.</summary>
    void Frames(int count) => Loop.RunFrames(count, 1f / 60f);

    /// <summary>
    /// Whether the game holds its own blocker up (its input or loading blocker): it waits for something of its own (a
    /// draw's show, a payment's answer) and takes no tap until that is on screen.
    /// </summary>
    bool Blocked();

    /// <summary>Lets passing feedback go (an alert that fades by itself); whether there was any.</summary>
    bool Quiet();

    /// <summary>Whether passing feedback (an alert) is on screen now: what a tap said, judged before it goes by itself.</summary>
    bool Alerting() => false;

    /// <summary>Whether a node is part of a passing notice (an alert bar that slides over the page and goes by itself).</summary>
    bool IsPassing(Node node) => false;

    /// <summary>Whether a component that takes taps is switched off in the game's own way (a disabled button).</summary>
    bool IsDisabled(Component control);

    /// <summary>Whether a control switched off in the game's own way (not the engine's) is drawn as it is switched on.</summary>
    bool LooksDisabledButOn(Node node) => false;

    /// <summary>
    /// What a player reads as tappable on a node that takes no tap (an icon, a price tag, a link's words): a word for its
    /// kind, or null. By default a node named as a button that shows a picture.
    /// </summary>
    string? LooksTappable(Node node) =>
        (node.Name.EndsWith("Button", StringComparison.Ordinal) || node.Name.EndsWith("Btn", StringComparison.Ordinal))
        && node.GetComponent<Engine.Ui.Graphic>() is { Enabled: true } and not Engine.Ui.Text ? "looks like a button" : null;

    /// <summary>Whether a control shows itself chosen (the tab already selected): a tap on it may do nothing.</summary>
    bool IsChosen(Node node);

    /// <summary>Whether a node is a back or close control (tried first on the way home).</summary>
    bool IsBackControl(Node node);

    /// <summary>Back to the home page by the UI manager itself (after the taps failed); false when it did not get there.</summary>
    bool GoHome();

    /// <summary>A fresh start of the client on the saved world (its clock as saved too); false when the target cannot.</summary>
    bool Restart();

    /// <summary>
    /// The kinds of fresh start a path may begin with, each reaching screens no tap from home does (the day's first
    /// login with its popups, the login page itself).
    /// </summary>
    IReadOnlyList<string> FreshStarts => [];

    /// <summary>A fresh start of the client on the saved world, of one of <see cref="FreshStarts"/>; false when the target cannot.</summary>
    bool FreshStart(string kind) => false;

    /// <summary>A fresh start of the client on the world as it is now (a player who logs in again); false when the target cannot.</summary>
    bool LogInAgain() => false;

    /// <summary>Whether the game's lesson for a new player is over, its last dialog gone: where a play through it ends.</summary>
    bool TutorialDone() => true;

    /// <summary>
    /// Moves the server's stopped clock on by <paramref name="span"/>, its timed updates run and their pushes taken in;
    /// false when the target cannot.
    /// </summary>
    bool PassTime(TimeSpan span) => false;

    /// <summary>
    /// The server stops and starts again on its save while the client plays on, stepped until it has logged in again
    /// (bounded); null when the target cannot.
    /// </summary>
    ServerReturn? ServerGoesAndComesBack() => null;

    /// <summary>The refusals of a server that does not know the client's session: never an answer after a return.</summary>
    IReadOnlySet<string> SessionRefusals => new HashSet<string>();

    /// <summary>Whether the player is in the game now, logged in: only then has he a session the server can take away.</summary>
    bool InSession => true;

    /// <summary>Every template the client registers, and those seen built so far (any node of theirs on screen).</summary>
    IReadOnlyCollection<string> AllTemplates { get; }
    IReadOnlyCollection<string> TemplatesSeen();

    /// <summary>
    /// The texts shown now and then while the screen settled since this was asked last (a bought item's amount floating
    /// up and gone): what a player saw go by, which the settled screen may no longer show.
    /// </summary>
    IReadOnlyCollection<string> TextsGlimpsed() => [];

    /// <summary>
    /// Calls <paramref name="look"/> before each frame from now, with whether the client then waits for the server (or
    /// a file): what a player looks at until an answer comes; null stops it.
    /// </summary>
    void EachFrame(Action<bool>? look) { }

    /// <summary>
    /// What the server's world holds of the player's assets, by key ("GOLD", "ITEM:1004001"); null when unknown. What it
    /// holds on the player's behalf, out of his purse (a leading bid's gems), is keyed <see cref="Crawl.Held"/> + the asset.
    /// </summary>
    IReadOnlyDictionary<string, long>? Purse() => null;

    /// <summary>Whether a change of an asset is one a player is told of (not a hidden counter).</summary>
    bool Counted(string asset) => true;

    /// <summary>The name a fault gives an asset.</summary>
    string NameOf(string asset) => asset;

    /// <summary>The counts the screen shows (currency bars, badges, item cells) that differ from the world's, each with what and where.</summary>
    IEnumerable<string> CountsAgainstWorld(IReadOnlyDictionary<string, long> purse) => [];

    /// <summary>The icons the currency bars on screen draw, each with the asset whose count it stands by (as the purse keys it).</summary>
    IEnumerable<(string Asset, Node Icon)> BarIcons() => [];

    /// <summary>The average colour of what a draw samples (a picture's part), when the target knows it; null otherwise.</summary>
    Color? AverageColor(Engine.Rendering.ProbedDraw draw) => null;

    /// <summary>Saves a picture of the screen (window mode); null when headless.</summary>
    string? Picture(string name);
}
