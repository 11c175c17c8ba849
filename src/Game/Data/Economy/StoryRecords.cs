using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Net;
using Game.Settings;
using Game.Ui;
using R3;

namespace Game.Data.Economy;

/// <summary>A story the player has read.</summary>
public class UserAvgRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? avgId { get; set; }
}

public class AVGReadResponse
{
    public UserAvgRecord? userRecord { get; set; }
}

/// <summary>
/// The stories already read, fetched at login and grown by each newly read story. What must follow a story's record
/// on the server (the tutorial's step) waits for its read's answer: see <see cref="AfterRead"/>.
/// </summary>
public sealed class UserAvgRecordManager(NodeSocket socket, PendingRequests pending)
{
    public const string GetUserData = "UserAvg:GetUserData";
    public const string Read = "UserAvg:Read";

    public class AvgReadQuery
    {
        public string? avgId { get; set; }
    }

    public class AVGRecordResponse
    {
        public UserAvgRecord[]? userRecord { get; set; }
    }

    /// <summary>Story id to its record; a story is read when its id is a key. Only grows.</summary>
    public ReactiveDictionary<string, UserAvgRecord> recordDict { get; } = new(StringComparer.Ordinal);

    public void Register()
    {
        socket.SubscribeResponseFor<AVGRecordResponse>(GetUserData).Subscribe(r =>
        {
            foreach (var record in r?.userRecord ?? []) Store(record);
        });
        socket.SubscribeResponseFor<AVGReadResponse>(Read).Subscribe(r => Store(r?.userRecord));
    }

    public void EmitGetRecord() => socket.EmitAction(GetUserData, "", true);

    // Reads sent and not answered yet, by story id, with what waits for their answer.
    readonly Dictionary<string, List<Action>> _onTheirWay = new(StringComparer.Ordinal);

    /// <summary>Reports a story as read, unless it is already known to be or its report is on its way.</summary>
    public void EmitRead(string avgId)
    {
        if (recordDict.ContainsKey(avgId) || _onTheirWay.ContainsKey(avgId)) return;
        _onTheirWay[avgId] = new();
        // The record comes with the answer, before the hold is released; a refusal or the time-out releases it too.
        pending.Wait(Read, _ => Answered(avgId));
        socket.EmitData(Read, new AvgReadQuery { avgId = avgId });
    }

    /// <summary>
    /// Runs <paramref name="then"/> once the story's read has its answer (its record, a refusal or the time-out): at once
    /// when no read of it is on its way. A request sent from <paramref name="then"/> reaches the server after the record.
    /// Disposing the result before then drops <paramref name="then"/> (its owner went away).
    /// </summary>
    public IDisposable AfterRead(string avgId, Action then)
    {
        if (!_onTheirWay.TryGetValue(avgId, out var waiting))
        {
            then();
            return Disposable.Empty;
        }
        waiting.Add(then);
        return Disposable.Create(() => waiting.Remove(then));
    }

    void Answered(string avgId)
    {
        if (!_onTheirWay.Remove(avgId, out var waiting)) return;
        foreach (var then in waiting.ToList()) then();
    }

    void Store(UserAvgRecord? record)
    {
        if (record?.avgId == null) return;
        recordDict[record.avgId] = record;
    }
}

/// <summary>
/// Starts stories by id: finds the story's row, tells the server it was seen and hands it to a story player made
/// from the "AVGPlayer" template.
/// </summary>
public sealed class AVGManager(UIManager uiManager, AVGSettingManager avgSettingManager, UserAvgRecordManager userAvgRecordManager,
    ScreenTemplateRegistry? templates = null)
{
    /// <summary>The last player made; screens hand it to the auto-battle controller.</summary>
    public IAVGPlayer? curPlayer { get; private set; }

    public bool HasAVGSetting(string? id) => !string.IsNullOrEmpty(id) && avgSettingManager.GetAVGSetting(id) != null;

    /// <summary>Runs <paramref name="then"/> once the story's read has its answer; at once when none is on its way.</summary>
    public IDisposable AfterRead(string id, Action then) => userAvgRecordManager.AfterRead(id, then);

    /// <summary>Plays the story of that id; an id without a row plays nothing and calls neither action (logged).</summary>
    public void PlayAVGById(string id, Action? onStoryFinishAction, Action? onLoadFinish)
    {
        var row = avgSettingManager.GetAVGSetting(id);
        if (row?.id == null)
        {
            Logger.Warning($"AVGManager: no story row {id}");
            return;
        }
        userAvgRecordManager.EmitRead(row.id);
        Setup(row, onStoryFinishAction, onLoadFinish);
    }

    public void Setup(AVGSetting data, Action? onStoryFinishAction, Action? onLoadFinish)
    {
        curPlayer = MakePlayer();
        curPlayer.PlayAVG(data, onStoryFinishAction, onLoadFinish);
    }

    IAVGPlayer MakePlayer()
    {
        var registry = templates ?? throw new InvalidOperationException("no screen templates to make a story player from");
        var node = uiManager.Instantiate(registry.Get(InjectedObjectID.AVGPlayer), uiManager.hidePool);
        if (node.GetComponentInChildren<IAVGPlayer>(includeInactive: true) is { } player)
        {
            node.SetActive(false);
            return player;
        }
        node.Destroy();
        throw new InvalidOperationException("the \"AVGPlayer\" template does not make a story player");
    }
}

/// <summary>Sends the result of a finished mini-game and passes the server's answer on.</summary>
public sealed class UserMiniGameManager(NodeSocket socket)
{
    public const string ActionFinish = "MiniGame:ActionFinish";
    public const string GetUserData = "MiniGame:GetUserData";

    public class MiniGameActionFinishQuery
    {
        public int gameType { get; set; }
        public int score { get; set; }
        public string[]? optionData { get; set; }
    }

    public class MiniGameActionFinishResponse
    {
        public UserMiniGameRecord? userRecord { get; set; }
        public RewardData[]? rewards { get; set; }
    }

    public class UserMiniGameRecordResponse
    {
        public UserMiniGameRecord[]? userRecords { get; set; }
    }

    readonly Subject<MiniGameActionFinishResponse> _receiveActionFinishResponse = new();

    /// <summary>Every finish reply; shared by all finish requests, never completed.</summary>
    public Observable<MiniGameActionFinishResponse> receiveActionFinishResponse => _receiveActionFinishResponse;

    public void Register() =>
        socket.SubscribeResponseFor<MiniGameActionFinishResponse>(ActionFinish).Subscribe(r =>
        {
            if (r != null) _receiveActionFinishResponse.OnNext(r);
        });

    /// <summary>The timing-shot game sends type 1 with its shot results, the rhythm game type 2 with no option data.</summary>
    public Observable<MiniGameActionFinishResponse> EmitActionFinish(int gameType, int score, string[]? optionData)
    {
        socket.EmitData(ActionFinish, new MiniGameActionFinishQuery { gameType = gameType, score = score, optionData = optionData });
        return receiveActionFinishResponse;
    }
}

public class UserMiniGameRecord
{
    public string? userId { get; set; }
    public int gameType { get; set; }
    public int playCount { get; set; }
    public int highestScore { get; set; }
    public DateTime lastResetTime { get; set; }
}
