/*
 * Wraps an ordered map and pairs each kind of mutation with its own R3 subject. A mutating method
 * changes the map first and publishes second, synchronously, so a handler that reads the
 * dictionary already sees the new state. Subjects replay nothing: a late subscriber has to read
 * the existing entries itself.
 */
using System.Collections;
using R3;

namespace Engine.Core;

public readonly record struct DictionaryAddEvent<TKey, TValue>(TKey Key, TValue Value);

public readonly record struct DictionaryReplaceEvent<TKey, TValue>(TKey Key, TValue OldValue, TValue NewValue);

public readonly record struct DictionaryRemoveEvent<TKey, TValue>(TKey Key, TValue Value);

/// <summary>
/// A dictionary that tells its subscribers what changed: an added key, a replaced value (told even when
/// the same object is stored again), a removed key, a clear. Enumeration follows insertion order.
/// </summary>
public sealed class ReactiveDictionary<TKey, TValue> : IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    readonly OrderedDictionary<TKey, TValue> _map;
    readonly Subject<DictionaryAddEvent<TKey, TValue>> _add = new();
    readonly Subject<DictionaryReplaceEvent<TKey, TValue>> _replace = new();
    readonly Subject<DictionaryRemoveEvent<TKey, TValue>> _remove = new();
    readonly Subject<Unit> _reset = new();

    public ReactiveDictionary(IEqualityComparer<TKey>? comparer = null) => _map = new(comparer);

    public int Count => _map.Count;
    public IEnumerable<TKey> Keys => _map.Keys;
    public IEnumerable<TValue> Values => _map.Values;

    public TValue this[TKey key]
    {
        get => _map[key];
        set
        {
            // The old value must be read before the overwrite, since the event carries it: with
            // a=1, storing 3 publishes (a, 1, 3). A replaced key keeps its place in the order.
            if (_map.TryGetValue(key, out var old))
            {
                _map[key] = value;
                _replace.OnNext(new(key, old, value));
            }
            else
            {
                _map.Add(key, value);
                _add.OnNext(new(key, value));
            }
        }
    }

    public void Add(TKey key, TValue value)
    {
        // Throws on a duplicate key before anything is published, where the indexer would replace.
        _map.Add(key, value);
        _add.OnNext(new(key, value));
    }

    public bool Remove(TKey key)
    {
        // An absent key returns false and publishes nothing.
        if (!_map.Remove(key, out var old)) return false;
        _remove.OnNext(new(key, old));
        return true;
    }

    public void Clear()
    {
        _map.Clear();
        // One reset stands for all entries, with no remove events, and is sent even if the map was
        // already empty.
        _reset.OnNext(Unit.Default);
    }

    public bool ContainsKey(TKey key) => _map.ContainsKey(key);

    /// <summary>
    /// On a miss the value is the type's default, possibly null despite the signature.
    /// </summary>
    public bool TryGetValue(TKey key, out TValue value) => _map.TryGetValue(key, out value!);

    public Observable<DictionaryAddEvent<TKey, TValue>> ObserveAdd() => _add;
    public Observable<DictionaryReplaceEvent<TKey, TValue>> ObserveReplace() => _replace;
    public Observable<DictionaryRemoveEvent<TKey, TValue>> ObserveRemove() => _remove;
    public Observable<Unit> ObserveReset() => _reset;

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _map.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
