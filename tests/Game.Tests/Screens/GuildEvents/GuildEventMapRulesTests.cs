/*
 * Checks the rules behind the event maps without opening a page: the path planner, the map files,
 * door blocking, the automatic walk and the gather button. `GuildEventPathFinding.Plan` takes a
 * neighbour lookup and an optional step price, so it runs here on small graphs written as text and
 * on the real stage and city maps. The walk and the button are plain state objects, driven by
 * calls in order with the time passed in.
 */
using Game.Data.Guild.Events;
using Game.Screens.GuildEvents.Contest;
using Game.Screens.GuildEvents.Occupied;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The maps of the contest and the city war, the walk planner over them, the walk itself and the gather button.</summary>
public sealed class GuildEventMapRulesTests
{
    /// <summary>
    /// An arbitrary starting point; the walk tests depend only on the differences from it.
    /// </summary>
    static readonly DateTime T0 = new(2026, 3, 10, 20, 15, 0, DateTimeKind.Utc);

    /// <summary>
    /// Turns the text into a lookup that gives null for a region it does not know and an empty list
    /// for one with nothing after its colon. Neighbour order is kept because it decides between
    /// equal paths.
    /// </summary>
    static Func<string, IReadOnlyList<string>?> Graph(string spec)
    {
        // "a:b,c b:a,d" — each region with its neighbours in order.
        var map = spec.Split(' ').Select(p => p.Split(':')).ToDictionary(p => p[0], p => (IReadOnlyList<string>)(p[1].Length == 0 ? [] : p[1].Split(',')));
        return r => map.GetValueOrDefault(r);
    }

    /// <summary>
    /// A path leaves out the start and includes the target, so standing on the target also gives an
    /// empty one. In the third graph b is listed first but needs three hops, b c d, so e d wins
    /// with two.
    /// </summary>
    [Theory]
    [InlineData("a:b,c b:a,d c:a,d d:b,c", "a", "d", "b d")]             // equal lengths: the neighbour listed first
    [InlineData("a:c,b b:a,d c:a,d d:b,c", "a", "d", "c d")]
    [InlineData("a:b,e b:a,c c:b,d d:c e:a,d", "a", "d", "e d")]         // fewest hops, though found second
    [InlineData("a:b b:a c:d d:c", "a", "d", "")]                        // unreachable
    [InlineData("a:b b:a,x", "a", "x", "")]                              // the target is not on the map
    [InlineData("a:b b:a", "z", "b", "")]                                // nor the start
    [InlineData("a:b b:a", "a", "a", "")]
    public void Paths_are_the_fewest_hops_and_empty_where_there_is_no_way(string graph, string from, string to, string expected) =>
        Assert.Equal(expected, string.Join(' ', GuildEventPathFinding.Plan(from, to, Graph(graph))));

    /// <summary>
    /// Pins the real stage map's shape and its order of neighbours. From area3 to area6 both ways
    /// take four steps, since area5 area7 area8 also leads there, so reordering the map file could
    /// change the expected path.
    /// </summary>
    [Theory]
    [InlineData("area0", "area4", "area1 area4")]                        // area1 and area2 both lead there: area1 is listed first
    [InlineData("area0", "area8", "area1 area4 area6 area8")]
    [InlineData("area3", "area6", "area0 area1 area4 area6")]
    [InlineData("area3", "area8", "area5 area7 area8")]
    [InlineData("area8", "area0", "area6 area4 area1 area0")]
    public void The_stage_map_walks(string from, string to, string expected)
    {
        var map = GuildEventMapFile.Stage;
        Assert.Equal(9, map.regions.Count);
        Assert.Equal(expected, string.Join(' ', GuildEventPathFinding.Plan(from, to, map.Neighbours)));
    }

    /// <summary>
    /// Gives the two health values to the first two door regions in the map file's order; in city 1
    /// the first is area5. The holder defaults to a guild other than "own", which makes "own" the
    /// attacker.
    /// </summary>
    static GuildEventOccupiedGameCityState City(string mapId, float door1, float door2, string holder = "other")
    {
        var doors = GuildEventMapFile.City(mapId).regions.Where(r => r.kind.StartsWith("Door", StringComparison.Ordinal)).ToList();
        return new GuildEventOccupiedGameCityState { occupiedBy = holder, doors = [new() { region = doors[0].region, health = door1 }, new() { region = doors[1].region, health = door2 }] };
    }

    /// <summary>
    /// A closed door is expensive but not impassable, so a path exists even when both stand. In the
    /// first row the open way costs five steps of 1, while going from area5 to area7 would cost 100
    /// for that step alone.
    /// </summary>
    [Theory]
    [InlineData("1", 100, 0, "area1", "area4 area6 area8 area10 area12")]    // the open door's way
    [InlineData("1", 0, 100, "area1", "area3 area5 area7 area9 area12")]
    [InlineData("1", 100, 100, "area0", "area2 area5 area7 area9 area12")]   // only door ways: through one, at 100 a step
    [InlineData("1", 100, 100, "area13", "area12")]
    [InlineData("2", 100, 100, "area0", "area2 area4 area5 area6 area8 area9 area10 area12")]
    public void City_maps_price_a_closed_door_at_a_hundred_steps(string mapId, float door1, float door2, string from, string expected)
    {
        var map = GuildEventMapFile.City(mapId);
        var city = City(mapId, door1, door2);
        var path = GuildEventPathFinding.Plan(from, "area12", map.Neighbours,
            (a, b) => GuildEventOccupiedRules.IsDoorBlock(map, city, "own", a, b) ? 100 : 1);
        Assert.Equal(expected, string.Join(' ', path));
    }

    /// <summary>
    /// Starts from one blocked step, area5 to area7, and changes one condition at a time: the
    /// direction, the door's health, the holder, and a missing city state. Each change alone lifts
    /// the block.
    /// </summary>
    [Fact]
    public void Doors_block_their_far_side_for_attackers_while_they_stand_and_never_the_holder()
    {
        var map = GuildEventMapFile.City("1");
        Assert.True(GuildEventOccupiedRules.IsDoorBlock(map, City("1", 40, 100), "own", "area5", "area7"));
        Assert.False(GuildEventOccupiedRules.IsDoorBlock(map, City("1", 40, 100), "own", "area5", "area2"));   // back the way it came
        Assert.False(GuildEventOccupiedRules.IsDoorBlock(map, City("1", 40, 100), "own", "area7", "area5"));
        Assert.False(GuildEventOccupiedRules.IsDoorBlock(map, City("1", 0, 100), "own", "area5", "area7"));
        Assert.False(GuildEventOccupiedRules.IsDoorBlock(map, City("1", 40, 100, holder: "own"), "own", "area5", "area7"));
        Assert.False(GuildEventOccupiedRules.IsDoorBlock(map, null, "own", "area5", "area7"));
    }

    /// <summary>
    /// Guards the map data that the planner and the door rule rely on. A door's far side must be
    /// among its neighbours, or no step would ever cross it. An unknown city number gives an empty
    /// map, not an exception.
    /// </summary>
    [Fact]
    public void Every_map_lists_its_neighbours_both_ways_and_its_doors_far_sides_among_them()
    {
        foreach (var map in new[] { GuildEventMapFile.Stage, GuildEventMapFile.City("1"), GuildEventMapFile.City("2") })
            foreach (var r in map.regions)
            {
                Assert.Equal("area" + r.Index, r.region);
                Assert.All(r.neighbours, n => Assert.Contains(r.region, map.Neighbours(n)!));
                if (r.kind.StartsWith("Door", StringComparison.Ordinal)) Assert.Contains(r.passDoor!, r.neighbours);
            }
        Assert.Empty(GuildEventMapFile.City("9").regions);
    }

    /// <summary>
    /// `Tick` takes the time, the end of the cooldown and the current region, and returns the
    /// region to request or null. After the send at 3.1 seconds the tick at 3.5 is only 0.4 later
    /// and gives null. `Confirm` returns true only when the confirmed step was the last.
    /// </summary>
    [Fact]
    public void The_walk_sends_a_step_after_the_cooldown_throttled_to_half_a_second_and_drops_it_on_the_confirmation()
    {
        var walk = new GuildEventAutoWalk();
        walk.Start(["area1", "area4"]);
        Assert.Null(walk.Tick(T0, T0.AddSeconds(3), "area0"));               // the move cooldown still runs
        Assert.Equal("area1", walk.Tick(T0.AddSeconds(3.1), T0.AddSeconds(3), "area0"));
        Assert.Null(walk.Tick(T0.AddSeconds(3.5), T0.AddSeconds(3), "area0"));
        Assert.False(walk.Confirm("area2"));                                 // a move elsewhere keeps the path
        Assert.Equal(2, walk.Path.Count);
        Assert.False(walk.Confirm("area1"));
        Assert.Equal("area4", walk.Tick(T0.AddSeconds(13.1), T0.AddSeconds(13), "area1"));
        Assert.True(walk.Confirm("area4"));
        Assert.False(walk.IsWalking);
        Assert.Null(walk.Tick(T0.AddSeconds(30), T0, "area4"));
    }

    [Fact]
    public void A_refused_step_is_sent_again_three_times_then_the_walk_stops()
    {
        var walk = new GuildEventAutoWalk();
        walk.Start(["area1", "area4"]);
        // Ticks 0.6 seconds apart clear the throttle, and the cooldown is already over, so the
        // first four send and the fifth gives up. `ToList` runs each tick once, before the walk's
        // state is read.
        var sent = Enumerable.Range(0, 8).Select(i => walk.Tick(T0.AddSeconds(0.6 * i), T0.AddSeconds(-1), "area0")).ToList();
        Assert.Equal(["area1", "area1", "area1", "area1", null, null, null, null], sent);
        Assert.False(walk.IsWalking);
    }

    /// <summary>
    /// Waiting at a door does not use up attempts: ten ticks pass here, more than the four sends
    /// allowed for a refused step, and the walk is still alive.
    /// </summary>
    [Fact]
    public void The_walk_waits_before_a_blocking_door_and_goes_on_once_it_opens()
    {
        var walk = new GuildEventAutoWalk();
        walk.Start(["area7"]);
        var open = false;
        // Reads the captured variable on each call, so setting `open` later changes the answer for
        // the same walk.
        bool Blocked(string from, string to) => !open && from == "area5" && to == "area7";
        for (int i = 0; i < 10; i++) Assert.Null(walk.Tick(T0.AddSeconds(i), T0.AddSeconds(-1), "area5", Blocked));
        Assert.True(walk.IsWalking);
        open = true;
        Assert.Equal("area7", walk.Tick(T0.AddSeconds(11), T0.AddSeconds(-1), "area5", Blocked));
    }

    /// <summary>
    /// Each click returns the effect the page has to carry out, while `action` and `labelKey` hold
    /// what the button shows next.
    /// </summary>
    [Fact]
    public void The_gather_button_chooses_cancels_deletes_and_keeps_cancel_through_pushes()
    {
        var b = new GuildEventGatherButton();
        Assert.Equal(GuildEventGatherButton.Effect.ChooseNode, b.Click());
        Assert.Equal((GatherBtnAction.Cancel, "GuildEventOccupiedGatherPosition_Set_Cancel"), (b.action, b.labelKey));
        b.OnPosition(true);
        Assert.Equal(GatherBtnAction.Cancel, b.action);
        Assert.Equal(GuildEventGatherButton.Effect.RestoreNodes, b.Click());
        // Cancelling goes back to set, even after the push during the choice; delete appears with
        // the next `OnPosition(true)`.
        Assert.Equal((GatherBtnAction.Set, "GuildEventOccupiedGatherPosition_Set_Set"), (b.action, b.labelKey));
        b.OnPosition(true);
        Assert.Equal((GatherBtnAction.Del, "GuildEventOccupiedGatherPosition_Set_Del"), (b.action, b.labelKey));
        Assert.Equal(GuildEventGatherButton.Effect.Unset, b.Click());
        b.OnPosition(false);
        Assert.Equal(GatherBtnAction.Set, b.action);
        b.Click();
        // Completing a choice restores the nodes and moves straight to delete, without waiting for
        // another `OnPosition`.
        Assert.Equal(GuildEventGatherButton.Effect.RestoreNodes, b.Complete());
        Assert.Equal((GatherBtnAction.Del, "GuildEventOccupiedGatherPosition_Set_Del"), (b.action, b.labelKey));
    }
}
