using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Net.Records;

/// <summary>The envelope of the server's replies.</summary>
public class Response<T>
{
    public string? system { get; set; }
    public string? @event { get; set; }
    public string? status { get; set; }
    public T? data { get; set; }
    /// <summary>The server's refusal text; null when the request succeeded.</summary>
    public string? error { get; set; }
    /// <summary>The server's clock when it answered; the default date-time when none was given.</summary>
    public DateTime serverTime { get; set; }

    [JsonIgnore]
    public bool HasServerTime => serverTime != default;
}

/// <summary>An envelope whose payload is kept as it came (the "error" event, refusals).</summary>
public class Response : Response<JsonElement?>;
