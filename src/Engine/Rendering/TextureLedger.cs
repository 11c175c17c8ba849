namespace Engine.Rendering;

/// <summary>
/// The textures a renderer holds now and the bytes of their pixels (four a pixel), counted as they are made and
/// let go: what grows here from one visit of a screen to the next is a picture nobody lets go.
/// </summary>
public sealed class TextureLedger
{
    readonly Dictionary<string, (int Count, long Bytes)> _byName = new(StringComparer.Ordinal);

    public int Count { get; private set; }
    public long Bytes { get; private set; }

    /// <summary>Live textures by name (a render texture's name is its kind and size, "render720x1280").</summary>
    public IReadOnlyDictionary<string, (int Count, long Bytes)> ByName => _byName;

    internal void Add(string name, int width, int height)
    {
        long bytes = (long)Math.Max(width, 0) * Math.Max(height, 0) * 4;
        Count++;
        Bytes += bytes;
        _byName[name] = _byName.TryGetValue(name, out var e) ? (e.Count + 1, e.Bytes + bytes) : (1, bytes);
    }

    internal void Remove(string name, int width, int height)
    {
        long bytes = (long)Math.Max(width, 0) * Math.Max(height, 0) * 4;
        Count--;
        Bytes -= bytes;
        if (!_byName.TryGetValue(name, out var e)) return;
        if (e.Count <= 1) _byName.Remove(name);
        else _byName[name] = (e.Count - 1, e.Bytes - bytes);
    }

    /// <summary>The names holding the most bytes, largest first (for diagnostics).</summary>
    public IEnumerable<(string Name, int Count, long Bytes)> Largest(int count) =>
        _byName.OrderByDescending(e => e.Value.Bytes).Take(count).Select(e => (e.Key, e.Value.Count, e.Value.Bytes));
}
