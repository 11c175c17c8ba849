/*
 * Records the change notices of a reactive dictionary as text, in the order they arrive, and
 * compares the list after a run of edits.
 */
using Engine.Core;
using R3;

namespace Engine.Tests.Core;

public class ReactiveDictionaryTests
{
    [Fact]
    public void Each_change_is_told_as_an_add_a_replace_a_remove_or_a_clear_and_order_is_kept()
    {
        var map = new ReactiveDictionary<string, object>();
        var seen = new List<string>();
        map.ObserveAdd().Subscribe(e => seen.Add("add " + e.Key));
        map.ObserveReplace().Subscribe(e => seen.Add($"replace {e.Key} {ReferenceEquals(e.OldValue, e.NewValue)}"));
        map.ObserveRemove().Subscribe(e => seen.Add("remove " + e.Key));
        map.ObserveReset().Subscribe(_ => seen.Add("clear"));

        var a = new object();
        map["b"] = a;
        map.Add("a", new object());
        map["b"] = a; // the same object again is still a replacement
        // Replacing b leaves it in first place.
        Assert.Equal(["b", "a"], map.Keys);
        // Removing a missing key returns false and sends no notice, so x is absent from the
        // expected list.
        Assert.False(map.Remove("x"));
        Assert.True(map.Remove("b"));
        // The key a is still in the map, yet clearing sends one reset and no remove for it.
        map.Clear();

        Assert.Equal(["add b", "add a", "replace b True", "remove b", "clear"], seen);
        Assert.Empty(map);
    }
}
