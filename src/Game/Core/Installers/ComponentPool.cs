using Engine.Core;

namespace Game.Core.Installers;

/// <summary>
/// A pool of components, each on its own node made from a template and kept under a group node while
/// free. Spawning from an empty pool doubles its size.
/// </summary>
public class ComponentPool<T> where T : Component
{
    readonly Func<Node> _create;
    readonly Stack<T> _free = new();
    readonly HashSet<T> _inUse = [];

    public ComponentPool(Func<Node> create, Node group, int initialSize)
    {
        _create = create;
        Group = group;
        Grow(Math.Max(1, initialSize));
    }

    /// <summary>The node that holds the free items.</summary>
    public Node Group { get; }

    /// <summary>Items made so far, free or in use.</summary>
    public int Size { get; private set; }

    public int FreeCount => _free.Count;
    public int InUseCount => _inUse.Count;

    /// <summary>A free item, active; the caller places it.</summary>
    public T Spawn()
    {
        if (_free.Count == 0) Grow(Size);
        var item = _free.Pop();
        _inUse.Add(item);
        item.Node.SetActive(true);
        OnSpawned(item);
        return item;
    }

    /// <summary>Gives an item back; it goes inactive under the group. An item that is not out is ignored.</summary>
    public void Despawn(T item)
    {
        if (!_inUse.Remove(item)) return;
        OnDespawned(item);
        item.Node.SetActive(false);
        item.Node.SetParent(Group);
        _free.Push(item);
    }

    protected virtual void OnSpawned(T item) { }
    protected virtual void OnDespawned(T item) { }

    void Grow(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var node = _create();
            var item = node.GetComponentInChildren<T>(includeInactive: true)
                ?? throw new InvalidOperationException($"pooled template {node.Name} carries no {typeof(T).Name}");
            node.SetActive(false);
            node.SetParent(Group);
            _free.Push(item);
            Size++;
        }
    }
}
