using System.Numerics;
using System.Text.Json;
using Game.Core;

namespace Game.Screens.GuildEvents.Contest;

/// <summary>One region of a guild-event map: its node kind, the regions one step away in path-finding order, the far side of its door, its place.</summary>
public sealed class GuildEventMapRegion
{
    public string region = "";
    /// <summary>The name of the node type the page builds for it (<c>StartNode</c>, <c>Door_1</c>, <c>Core</c>, ...).</summary>
    public string kind = "";
    public List<string> neighbours = new();
    public string? passDoor;
    /// <summary>The node's anchored position on the map, from the map's centre, y up.</summary>
    public Vector2 position;

    /// <summary>The region's number: "area7" is 7; -1 for a name of another form.</summary>
    public int Index => region.StartsWith("area", StringComparison.Ordinal) && int.TryParse(region.AsSpan(4), out var n) ? n : -1;
}

/// <summary>A region map: its content size and its regions in file order.</summary>
public sealed class GuildEventMapGraph(Vector2 size, IReadOnlyList<GuildEventMapRegion> regions)
{
    public Vector2 size { get; } = size;
    public IReadOnlyList<GuildEventMapRegion> regions { get; } = regions;

    public GuildEventMapRegion? Get(string? region) => regions.FirstOrDefault(r => string.Equals(r.region, region, StringComparison.Ordinal));

    /// <summary>The regions one step away; null for a region not on the map.</summary>
    public IReadOnlyList<string>? Neighbours(string region) => Get(region)?.neighbours;
}

/// <summary>
/// The contest's stage map and the city war's two city maps, read from the built-in copy of the map file the local
/// server also checks moves by. A map the file lacks or cannot give is an empty map, logged once.
/// </summary>
public static class GuildEventMapFile
{
    const string Resource = "GuildEventMaps.json";
    static readonly Lazy<(GuildEventMapGraph stage, Dictionary<string, GuildEventMapGraph> cities)> _maps = new(() => Read(Open()));
    static readonly GuildEventMapGraph Empty = new(Vector2.Zero, []);

    public static GuildEventMapGraph Stage => _maps.Value.stage;

    /// <summary>City map "1" or "2"; the empty map for another id.</summary>
    public static GuildEventMapGraph City(string? mapId) => mapId != null && _maps.Value.cities.TryGetValue(mapId, out var map) ? map : Empty;

    static string Open()
    {
        using var stream = typeof(GuildEventMapFile).Assembly.GetManifestResourceStream(Resource);
        if (stream == null) return "{}";
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static (GuildEventMapGraph stage, Dictionary<string, GuildEventMapGraph> cities) Read(string json)
    {
        var cities = new Dictionary<string, GuildEventMapGraph>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var stage = root.TryGetProperty("contest", out var contest) && contest.TryGetProperty("default", out var d) ? Graph(d) : Empty;
            if (root.TryGetProperty("occupied", out var occupied))
                foreach (var city in occupied.EnumerateObject()) cities[city.Name] = Graph(city.Value);
            return (stage, cities);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Logger.Error("GuildEventMaps: " + e.Message);
            return (Empty, cities);
        }
    }

    static GuildEventMapGraph Graph(JsonElement map)
    {
        var size = map.TryGetProperty("size", out var s) ? new Vector2(s[0].GetSingle(), s[1].GetSingle()) : Vector2.Zero;
        var regions = new List<GuildEventMapRegion>();
        if (map.TryGetProperty("regions", out var all))
            foreach (var r in all.EnumerateObject())
            {
                var v = r.Value;
                regions.Add(new GuildEventMapRegion
                {
                    region = r.Name,
                    kind = v.TryGetProperty("kind", out var k) ? k.GetString() ?? "" : "",
                    neighbours = v.TryGetProperty("neighbours", out var n) ? n.EnumerateArray().Select(x => x.GetString() ?? "").ToList() : [],
                    passDoor = v.TryGetProperty("passDoor", out var p) ? p.GetString() : null,
                    position = v.TryGetProperty("position", out var pos) ? new Vector2(pos[0].GetSingle(), pos[1].GetSingle()) : Vector2.Zero,
                });
            }
        return new GuildEventMapGraph(size, regions);
    }
}
