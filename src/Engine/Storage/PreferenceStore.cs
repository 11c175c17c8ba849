using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The key-value preference store: ints, floats and strings in one JSON object kept in memory and
/// written to one file by <see cref="Save"/> (atomically: a crash never leaves half a file).
/// In the file an int is a whole number, a float always has a decimal point, a string is a string.
/// A key holds one type; reading it as another type gives the default. A file that cannot be read or
/// decoded is logged, set aside as "*.corrupt" and treated as empty. Thread-safe.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    readonly object _gate = new();
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    bool _dirty;

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public PreferenceStore(DataDirectory data) : this(Path.Combine(data.Root, DefaultFileName)) { }

    public string FilePath { get; }

    /// <summary>Changes not yet saved.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0) { lock (_gate) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"preference {key}: {value} is not a number that can be stored; ignored");
            return;
        }
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public IReadOnlyList<string> Keys { get { lock (_gate) return [.. _values.Keys]; } }

    public void DeleteKey(string key) { lock (_gate) _dirty |= _values.Remove(key); }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes every preference to the file now.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            bytes = Serialize();
            _dirty = false;
        }
        try { AtomicFile.WriteAllBytes(FilePath, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _dirty = true;
            EngineLog.Error($"could not save preferences to {FilePath}: {e.Message}");
        }
    }

    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f:
                        var text = f.ToString("R", CultureInfo.InvariantCulture);
                        if (!text.Contains('.') && !text.Contains('E')) text += ".0";
                        w.WritePropertyName(key);
                        w.WriteRawValue(text);
                        break;
                    case string s: w.WriteString(key, s); break;
                }
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    void Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            Decode(File.ReadAllBytes(FilePath));
        }
        // Whatever stops the file from being read or decoded (bad JSON, bad UTF-8, a lone surrogate, an
        // unreadable file), the game starts with defaults and the file is moved out of the way, so the
        // next start does not fail on it again.
        catch (Exception e)
        {
            _values.Clear();
            var aside = FilePath + ".corrupt";
            EngineLog.Error($"preferences file {FilePath} is corrupt or unreadable ({e.GetType().Name}: {e.Message}); starting empty, the old file is kept as {aside}");
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
        }
    }

    void Decode(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String: _values[p.Name] = p.Value.GetString()!; break;
                case JsonValueKind.Number:
                    var raw = p.Value.GetRawText();
                    if (raw.AsSpan().IndexOfAny(".eE") < 0 && p.Value.TryGetInt32(out var i)) _values[p.Name] = i;
                    else if (p.Value.TryGetSingle(out var f) && float.IsFinite(f)) _values[p.Name] = f;
                    break;
                // other kinds were not written by us: skipped
            }
        }
    }
}
