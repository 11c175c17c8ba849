using Game.Core;

namespace Game.Net.Platform;

/// <summary>The analytics SDK as the login screen uses it.</summary>
public interface IAnalytics
{
    void Start(string appId, string channel, string version);
    void SetUserId(string accountId);
}

/// <summary>The desktop's analytics: keeps its events in the log and sends nothing anywhere.</summary>
public sealed class AnalyticsRecorder : IAnalytics
{
    readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    public void Start(string appId, string channel, string version) => Record($"start app={appId} channel={channel} version={version}");

    public void SetUserId(string accountId) => Record("user " + accountId);

    void Record(string e)
    {
        _events.Add(e);
        Logger.Debug("analytics: " + e);
    }
}
