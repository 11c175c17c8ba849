namespace Game.Net.Assets;

/// <summary>A fixed-capacity stack of elements made up front; the element returned last is taken first.</summary>
public sealed class ObjectPool<T> where T : class
{
    public delegate T SpawnMethod();

    readonly int _length;
    int _cnt;
    readonly T[] _pool;

    public ObjectPool(int length, SpawnMethod spawnElementMethod)
    {
        _length = _cnt = length;
        _pool = new T[length];
        for (int i = 0; i < length; i++) _pool[i] = spawnElementMethod();
    }

    public int Count => _cnt;
    public int Length => _length;

    public T? Get()
    {
        if (_cnt < 1) return null;
        _cnt--;
        return _pool[_cnt];
    }

    /// <summary>Takes back an element taken from this pool.</summary>
    public void Return(T elem)
    {
        if (_cnt >= _length) throw new InvalidOperationException("the pool is already full");
        _pool[_cnt] = elem;
        _cnt++;
    }
}
