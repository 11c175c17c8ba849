using System.Collections;
using Game.Core;
using Game.Settings;
using R3;

namespace Game.Net.Login;

/// <summary>
/// What entering the game runs for the managers of the player's data: each manager's socket registration
/// (once per process) and the initial fetches, in the fixed order given by their numbers. Managers of
/// later features add their lines as they are built.
/// </summary>
public sealed class LoginDataSteps
{
    readonly List<(int order, string name, Action register)> _registrations = new();
    readonly List<(int order, string name, Action<string> fetch)> _fetches = new();

    /// <summary>Adds the <paramref name="order"/>-th registration of the list (1 = UserItemManager … 54 = NewbieTutorialManager).</summary>
    public LoginDataSteps AddRegistration(int order, string name, Action register)
    {
        Insert(_registrations, (order, name, register), x => x.order);
        return this;
    }

    /// <summary>Adds the <paramref name="order"/>-th initial fetch (1 = the gadgets … 36 = the ranking likes); it gets the user id.</summary>
    public LoginDataSteps AddFetch(int order, string name, Action<string> fetch)
    {
        Insert(_fetches, (order, name, fetch), x => x.order);
        return this;
    }

    public IReadOnlyList<string> Registrations => _registrations.Select(r => r.name).ToList();
    public IReadOnlyList<string> Fetches => _fetches.Select(f => f.name).ToList();

    internal void RegisterAll()
    {
        foreach (var (_, name, register) in _registrations) Guard(name, register);
    }

    /// <summary>How many times a start-up request is sent before it is given up as unanswered.</summary>
    public const int FetchAttempts = 3;

    // Start-up requests answered under another name than their own (the item list comes as the items' update push).
    readonly Dictionary<string, string> _replyNames = new(StringComparer.Ordinal) { ["GetUserItemList"] = "UserItemUpdate" };

    /// <summary>Names the event that answers the start-up request <paramref name="request"/> when it is not the request's own name.</summary>
    public LoginDataSteps AnsweredAs(string request, string reply)
    {
        _replyNames[request] = reply;
        return this;
    }

    // The answers the start-up requests wait for; dropped when every record is asked for again.
    readonly List<IDisposable> _waits = new();
    readonly Subject<string> _onFetchUnanswered = new();

    /// <summary>A start-up request the server left unanswered <see cref="FetchAttempts"/> times (its event name): the player's data is not whole.</summary>
    public Observable<string> OnFetchUnanswered => _onFetchUnanswered;

    /// <summary>Shows the player a text on every screen (the login page sets it to the alert bar); the given-up request is said there.</summary>
    public Action<string>? Notice { get; set; }

    /// <summary>
    /// Runs every initial fetch. With a socket and the pending requests, each request a fetch sends waits for
    /// its answer: one that does not come in time is sent again, up to <see cref="FetchAttempts"/> times.
    /// Running it again (after a reconnection) asks for every record again and forgets the earlier waits.
    /// </summary>
    internal void FetchAll(string userId, NodeSocket? socket = null, PendingRequests? pending = null)
    {
        foreach (var wait in _waits) wait.Dispose();
        _waits.Clear();
        foreach (var (_, name, fetch) in _fetches) Fetch(name, () => fetch(userId), socket, pending, 1);
    }

    void Fetch(string name, Action fetch, NodeSocket? socket, PendingRequests? pending, int attempt)
    {
        if (socket == null || pending == null)
        {
            Guard(name, fetch);
            return;
        }
        var sent = socket.CaptureEmits(() => Guard(name, fetch));
        foreach (var eventName in sent.Distinct())
        {
            IDisposable? wait = null;
            // Joint: a manager that waits on its own request keeps the answer it waits for, and this wait goes with it.
            wait = pending.Wait(eventName, joint: true, replyEvent: _replyNames.GetValueOrDefault(eventName), release: r =>
            {
                _waits.Remove(wait!);
                // A request lost with the connection is asked again by the login that follows the reconnection.
                if (r.Outcome != RequestOutcome.TimedOut || r.Error == PendingRequests.ConnectionLost) return;
                if (attempt < FetchAttempts)
                {
                    Logger.Warning($"{eventName} was not answered; asked again ({attempt + 1}/{FetchAttempts})");
                    Fetch(name, fetch, socket, pending, attempt + 1);
                    return;
                }
                Logger.Error($"{eventName} was not answered after {FetchAttempts} tries: the player's data is not whole");
                Notice?.Invoke(Localization.Get("LoginDataIncomplete"));
                _onFetchUnanswered.OnNext(eventName);
            });
            _waits.Add(wait);
        }
    }

    // One manager's fault must not keep the others from registering or fetching.
    static void Guard(string name, Action step)
    {
        try { step(); }
        catch (Exception e)
        {
            Logger.Error($"{name} failed while entering the game");
            Logger.LogException(e);
        }
    }

    static void Insert<T>(List<T> list, T item, Func<T, int> order)
    {
        var i = list.FindLastIndex(x => order(x) <= order(item));
        list.Insert(i + 1, item);
    }
}

/// <summary>The settings loading the login waits for before the managers register.</summary>
public interface ISettingsLoading
{
    IEnumerator LoadRequiredSettings();
    bool settingLoaded { get; }
    /// <summary>The tables that did not load, once the routine has ended.</summary>
    IReadOnlyList<ISettingTable> FailedTables { get; }
    /// <summary>Loads the given tables again, after their files were fetched again.</summary>
    void LoadAgain(IEnumerable<ISettingTable> tables);
}

public sealed class SettingManagerControllerLoading(SettingManagerController controller) : ISettingsLoading
{
    public IEnumerator LoadRequiredSettings() => controller.LoadRequiredSettings();
    public bool settingLoaded => controller.settingLoaded;
    public IReadOnlyList<ISettingTable> FailedTables => controller.FailedTables;
    public void LoadAgain(IEnumerable<ISettingTable> tables) => controller.LoadAgain(tables);
}

/// <summary>The newbie tutorial's part of entering the game.</summary>
public interface ILoginTutorial
{
    /// <summary>
    /// True when the tutorial is not complete and continues on the login screen; it then calls
    /// <paramref name="onTutorialEnd"/> at its last step. False lets the game load the main scene.
    /// </summary>
    bool BeginOnLoginScreen(Action onTutorialEnd);
}
