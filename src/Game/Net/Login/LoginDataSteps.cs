using System.Collections;
using Game.Core;
using Game.Settings;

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

    internal void FetchAll(string userId)
    {
        foreach (var (_, name, fetch) in _fetches) Guard(name, () => fetch(userId));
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
