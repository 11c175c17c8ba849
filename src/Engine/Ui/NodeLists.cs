using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Allocation-free iteration over a node's components and children (foreach over the read-only list
/// interface boxes an enumerator; the draw, hit-test and layout walks visit every node every frame).
/// </summary>
internal static class NodeLists
{
    public static ListView<Component> Comps(this Node node) => new(node.Components);
    public static ListView<Node> Kids(this Node node) => new(node.Children);

    public readonly struct ListView<T>(IReadOnlyList<T> list)
    {
        public Enumerator GetEnumerator() => new(list);

        public struct Enumerator(IReadOnlyList<T> list)
        {
            int _index = -1;
            public readonly T Current => list[_index];
            public bool MoveNext() => ++_index < list.Count;
        }
    }
}
