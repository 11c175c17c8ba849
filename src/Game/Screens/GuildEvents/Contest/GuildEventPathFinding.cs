namespace Game.Screens.GuildEvents.Contest;

/// <summary>
/// The walk planner of the contest and the city war: a depth-first relaxation from the own region over the map's
/// neighbour lists, in their order. It yields the cheapest path; of paths of equal cost, the first one found in
/// neighbour order, since a later equal cost never replaces an earlier one.
/// </summary>
public static class GuildEventPathFinding
{
    public sealed class _PathFindingData
    {
        public required string node;
        public int cost;
        public string? prev;
    }

    /// <summary>
    /// The regions to walk from <paramref name="from"/> to <paramref name="to"/>, first step first and the start left out;
    /// empty when either region is not on the map, when the target cannot be reached, or when they are the same.
    /// <paramref name="stepCost"/> prices one step (1 when not given).
    /// </summary>
    public static List<string> Plan(string? from, string? to, Func<string, IReadOnlyList<string>?> neighbours, Func<string, string, int>? stepCost = null)
    {
        if (from == null || to == null || from == to || neighbours(from) == null || neighbours(to) == null) return [];
        var dataDict = new Dictionary<string, _PathFindingData> { [from] = new() { node = from } };
        _PathFinding(dataDict[from], dataDict, neighbours, stepCost ?? ((_, _) => 1));
        if (!dataDict.ContainsKey(to)) return [];
        var path = new List<string>();
        for (var at = dataDict[to]; at.prev != null; at = dataDict[at.prev]) path.Insert(0, at.node);
        return path;
    }

    static void _PathFinding(_PathFindingData data, Dictionary<string, _PathFindingData> dataDict, Func<string, IReadOnlyList<string>?> neighbours,
        Func<string, string, int> stepCost)
    {
        foreach (var next in neighbours(data.node) ?? [])
        {
            // Neighbours the map does not hold are no way anywhere.
            if (neighbours(next) == null) continue;
            var cost = data.cost + stepCost(data.node, next);
            if (!dataDict.TryGetValue(next, out var known))
            {
                var added = new _PathFindingData { node = next, cost = cost, prev = data.node };
                dataDict[next] = added;
                _PathFinding(added, dataDict, neighbours, stepCost);
            }
            else if (cost < known.cost)
            {
                known.cost = cost;
                known.prev = data.node;
                _PathFinding(known, dataDict, neighbours, stepCost);
            }
        }
    }
}

/// <summary>
/// The walk along a planned path: one move request per step once the move cooldown has passed, throttled to one
/// each half second until the server answers; a step leaves the path only when the server confirms the move there.
/// A step sent again three times without a confirmation (the server refused it) ends the walk.
/// </summary>
public sealed class GuildEventAutoWalk
{
    public const double ThrottleSeconds = 0.5;
    public const int MaxResends = 3;

    readonly List<string> _path = new();
    DateTime _throttleEnd;
    string? _sentStep;
    int _sends;

    public IReadOnlyList<string> Path => _path;
    public bool IsWalking => _path.Count > 0;

    public void Start(IEnumerable<string> path)
    {
        Stop();
        _path.AddRange(path);
    }

    public void Stop()
    {
        _path.Clear();
        _sentStep = null;
        _sends = 0;
        _throttleEnd = default;
    }

    /// <summary>
    /// The step to send now, or null: nothing to walk, the cooldown or the throttle still runs, or the step crosses a
    /// door that blocks the player (<paramref name="blocked"/> from the own region), which the walk waits before.
    /// </summary>
    public string? Tick(DateTime now, DateTime moveCooldownEndTime, string? ownRegion, Func<string, string, bool>? blocked = null)
    {
        if (_path.Count == 0 || moveCooldownEndTime >= now || _throttleEnd >= now) return null;
        var step = _path[0];
        if (blocked != null && ownRegion != null && blocked(ownRegion, step)) return null;
        if (step != _sentStep)
        {
            _sentStep = step;
            _sends = 0;
        }
        if (_sends > MaxResends)
        {
            Stop();
            return null;
        }
        _sends++;
        _throttleEnd = now.AddSeconds(ThrottleSeconds);
        return step;
    }

    /// <summary>The server moved the player to <paramref name="region"/>: the first step leaves when it is that region. True when that ended the walk.</summary>
    public bool Confirm(string? region)
    {
        if (_path.Count == 0 || _path[0] != region) return false;
        _path.RemoveAt(0);
        _sentStep = null;
        _sends = 0;
        return _path.Count == 0;
    }
}
