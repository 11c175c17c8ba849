/*
 * Checks the pieces of the guild event map one by one: nodes, doors, city maps, player markers,
 * alerts, the attack menu and the ranking bar. xUnit makes a new instance for each case, so each
 * has its own texts and MapKitWorld. A test usually builds a part under the world's root, changes
 * its state or clicks it, runs frames or moves time, and then reads the part's public fields or
 * the requests the world recorded. The small builders between the tests, and Marker and Fluent at
 * the end, keep that set-up short.
 */
using System.Numerics;
using Engine.Core;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.GuildEvents.Map;
using Game.Tests.Core;
using Game.Ui.Theme;
using Contest = Game.Data.Guild.Events.GuildEventContestManager;
using City = Game.Data.Guild.Events.GuildEventOccupiedGameManager;
using ContestType = Game.Screens.GuildEvents.Map.GuildEventContestNode.NodeType;
using OccupiedType = Game.Screens.GuildEvents.Map.GuildEventOccupiedNode.NodeType;
using State = Game.Screens.GuildEvents.Map.GuildEventNode.State;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The event map kit: node states and countdown, health bars, node kinds, taps, doors, maps, markers, alerts, the attack list and the ranking bar.</summary>
[Collection(CoreStatics.Name)]
public sealed class MapKitTests : IDisposable
{
    /// <summary>
    /// Holds the captions the tests expect. Region keys carry the map and the area, and area7 is
    /// left out on purpose of the test for unnamed nodes, so adding it would break that test.
    /// PowerUnit_1 is the unit behind powers such as 12.3萬.
    /// </summary>
    const string Texts = "key,cn\nGuildEventContestMove,前往\nGuildEventOccupiedMove,移動\nGuildEventOccupiedSetGatherCoordinate,設為集結\n"
        + "GuildEventContestWinningStreak,{0}連勝\nGuildEventContestReviveTimeFormat,{0}秒後復活\nGuildEventOccupied_CannotRepair,有敵人時不能修復\n"
        + "GuildEventContest_s1,山谷\nGuildEventOccupied_map_m1_area3,城門\nGuildEventOccupied_map_m1_area5,王座\nPowerUnit_1,萬\n";

    /// <summary>
    /// Opened before the world, since fields are initialised from top to bottom, so the texts are
    /// in place while the world is built. Dispose undoes the two in reverse order.
    /// </summary>
    readonly LocalizationScope _texts = new(Texts);
    readonly MapKitWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Each call makes a new node at the origin. The region number becomes the name, so region 6 is
    /// area6 in the requests.
    /// </summary>
    GuildEventContestNode ContestNode(ContestType type = ContestType.Region1, int region = 1) =>
        _w.Make((ctx, root) => GuildEventMapParts.ContestNode(ctx, root, region, type, Vector2.Zero));

    GuildEventOccupiedNode OccupiedNode(OccupiedType type = OccupiedType.Region_1, int region = 2) =>
        _w.Make((ctx, root) => GuildEventMapParts.OccupiedNode(ctx, root, region, type, Vector2.Zero));

    // ---------------- nodes ----------------

    [Fact]
    public void A_cooldown_shows_its_whole_seconds_at_once_then_counts_down_rounded_up_and_opens_the_node_at_zero()
    {
        // SetState cuts 2.5 down to "2", while the countdown rounds up what is left. The first
        // frame therefore goes back up to "3", then come "2" and "1", and at zero the node turns
        // Moveable and takes that state's caption.
        var node = ContestNode();
        node.cooldown = 2.5f;
        node.SetState(State.Cooldown);
        // The first caption is noted before a frame runs, as the countdown replaces it at once.
        // After that only changes are added, so the number of frames per second does not matter.
        var captions = new List<string> { node.text!.Value };
        _w.Host.RunUntil(() =>
        {
            if (captions[^1] != node.text.Value) captions.Add(node.text.Value);
            return node.state == State.Moveable;
        }, 200, "the countdown ends");
        Assert.Equal(["2", "3", "2", "1", "前往"], captions);
        Assert.True(node.cooldown <= 0);
        Assert.Same(node.markerSprites[0], node.marker!.Art);
    }

    /// <summary>
    /// The columns are contest or city, state, caption, marker sprite index and base sprite index.
    /// Contest nodes have a base sprite for each of the four states; city nodes use sprite 1 for
    /// the cooldown and 0 for the other two visible states.
    /// </summary>
    public static TheoryData<bool, State, string, int, int> States => new()
    {
        // contest: base always shows the state's sprite; occupied: base hidden in None, sprite 0 or 1 otherwise (-1: hidden)
        { true, State.None, "", -1, 0 },
        { true, State.Moveable, "前往", 0, 1 },
        { true, State.Cooldown, "4", 1, 2 },
        { true, State.SelectGather, "設為集結", 0, 3 },
        { false, State.None, "", -1, -1 },
        { false, State.Moveable, "移動", 0, 0 },
        { false, State.Cooldown, "4", 1, 1 },
        { false, State.SelectGather, "設為集結", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_shows_its_caption_marker_and_base(bool contest, State state, string caption, int marker, int baseSprite)
    {
        GuildEventNode node = contest ? ContestNode() : OccupiedNode();
        // Must be set before SetState, which writes the caption from it. 4.7 gives "4" by cutting,
        // and since no frame runs here, the countdown does not round it up to "5".
        node.cooldown = 4.7f;
        node.SetState(state);
        Assert.Equal((state, caption), (node.state, node.text!.Value));
        Assert.Equal(marker >= 0, node.marker!.Node.ActiveSelf);
        if (marker >= 0) Assert.Same(node.markerSprites[marker], node.marker.Art);
        Assert.Equal(baseSprite >= 0, node.@base!.Node.ActiveSelf);
        if (baseSprite >= 0) Assert.Same(node.baseSprites[baseSprite], node.@base.Art);
    }

    [Fact]
    public void Nodes_start_in_none_and_a_city_node_writes_its_regions_text_never_its_id()
    {
        var contest = ContestNode(region: 4);
        // Texts has no entry for area7, so the label has to stay empty. The contest node above has
        // no name label at all, hence the null check there.
        var city = OccupiedNode(region: 7);
        Assert.Equal((State.None, State.None), (contest.state, city.state));
        Assert.Equal(("area4", "area7"), (contest.regionName, city.regionName));
        Assert.Null(contest.regionNameText);
        Assert.Equal("", city.regionNameText!.Value); // no text for it: unnamed, not "area7"

        var named = _w.Make((ctx, root) =>
        {
            var node = GuildEventMapParts.OccupiedNode(ctx, root, 7, OccupiedType.Region_3, Vector2.Zero);
            // Set inside the build callback, so the text is there by the time Make returns, and
            // the label shows it even though area7 has no entry in Texts.
            node.regionText = "西內街";
            return node;
        });
        Assert.Equal("西內街", named.regionNameText!.Value);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void On_every_city_map_no_plate_or_health_bar_lies_on_another_nodes_ground(string mapId)
    {
        var map = _w.Make((ctx, root) =>
        {
            var made = Game.Screens.GuildEvents.Occupied.GuildEventOccupiedGamePage.BuildCityMap(ctx, mapId);
            made.SetParent(root);
            return made.GetComponent<Game.Screens.GuildEvents.Map.GuildEventOccupiedCityMap>()!;
        });
        // The parts hang under different nodes, so their local rectangles cannot be compared.
        // Moving them into world space puts both on one scale.
        static Rect World(Node n) => DrawExtent.TransformBounds(n.LocalRect, n.LocalToWorld);
        // Goes through ordered pairs: A's plate over B's ground and B's plate over A's ground are
        // separate checks. A node's own ground is left out, as its plate may lie there.
        foreach (var node in map.nodes)
            foreach (var part in new[] { node.buildingNameGameObject!, node.hpBarObject! })
                foreach (var other in map.nodes.Where(o => o != node))
                    Assert.False(World(part).Overlaps(World(other.Node.Find("Ground")!)), $"{node.regionName}'s {part.Name} over {other.regionName}");
        // A door stands on its own ground, clear of the names under the nodes around it.
        foreach (var door in map.nodes.Where(n => n.Node.Find("Door") != null))
            foreach (var other in map.nodes.Where(o => o != door && o.regionNameText != null))
                Assert.False(World(door.Node.Find("Door")!).Overlaps(World(other.regionNameText!.Node)), $"{door.regionName}'s door over {other.regionName}'s name");
    }

    [Fact]
    public void A_nodes_labels_are_collected_where_they_are_drawn_and_only_while_shown()
    {
        var map = _w.Make((ctx, root) =>
        {
            var made = Game.Screens.GuildEvents.Occupied.GuildEventOccupiedGamePage.BuildCityMap(ctx, "2");
            made.SetParent(root);
            return made.GetComponent<Game.Screens.GuildEvents.Map.GuildEventOccupiedCityMap>()!;
        });
        _w.Host.RunFrames(1);
        foreach (var node in map.nodes)
        {
            // Any health above zero shows the bar and the plate, so a node should now give two
            // labels, or three when it has a region name.
            node.SetHpBar(50);
            if (node.regionNameText != null) node.regionNameText.Value = node.regionText = "名";
            var labels = new List<Rect>();
            node.CollectLabels(labels);
            // The order has to be the one CollectLabels uses, bar, plate, then region name,
            // because the loop below compares by index. OfType drops the null that stands in for a
            // missing name.
            var shown = new[] { node.hpBarObject!, node.buildingNameGameObject!, node.regionNameText?.Node }.OfType<Node>().ToList();
            Assert.Equal(shown.Count, labels.Count);
            // Each label where its node's parent, the map the markers stand on, has it.
            for (var i = 0; i < shown.Count; i++)
            {
                // Two steps lead from the label to the map: label to node, then node to the node's
                // parent. The product reads from left to right, and it holds only for labels that
                // are direct children of their node.
                var drawn = DrawExtent.TransformBounds(shown[i].LocalRect, shown[i].LocalToParent * shown[i].Parent!.LocalToParent);
                // The tolerance of 0.01 takes up float rounding between two ways of computing the
                // same rectangle.
                Assert.Equal([drawn.X, drawn.Y, drawn.Width, drawn.Height], [labels[i].X, labels[i].Y, labels[i].Width, labels[i].Height], (a, b) => MathF.Abs(a - b) < 0.01f);
            }
            // Zero health hides the bar and the plate, so only the region name may be left. The
            // list is emptied so that the count covers this pass alone.
            node.SetHpBar(0);
            labels.Clear();
            node.CollectLabels(labels);
            Assert.Equal(node.regionNameText == null ? 0 : 1, labels.Count);
        }
    }

    /// <summary>
    /// The fill is the health divided by 100 and stops at 0, but the label is not limited: -1 gives
    /// an empty bar and the text "-1.0".
    /// </summary>
    [Theory]
    [InlineData(62.5f, true, 0.625f, "62.5")]
    [InlineData(0f, false, 0f, "0.0")]
    [InlineData(-1f, false, 0f, "-1.0")]
    public void The_health_bar_shows_its_percent_and_hides_with_the_name_plate_and_boss_at_zero_or_less(float hp, bool shown, float fill, string label)
    {
        // A BossReal node is used because the test also needs a bossGameObject.
        var node = ContestNode(ContestType.BossReal);
        node.SetHpBar(hp);
        Assert.Equal((shown, shown, shown), (node.hpBarObject!.ActiveSelf, node.buildingNameGameObject!.ActiveSelf, node.bossGameObject!.ActiveSelf));
        Assert.Equal((fill, label), (node.hpBarImage!.FillAmount, node.hpBarText!.Value));
    }

    /// <summary>
    /// Doors and the core can be attacked while any health is left, so 0.5 is enough and 0 is not.
    /// Health alone does not decide it: Region_3 with 80 and StartNode_Defense with 50 stay out,
    /// and the latter is not a start node either.
    /// </summary>
    [Theory]
    [InlineData(OccupiedType.StartNode_1, 0f, true, false)]
    [InlineData(OccupiedType.StartNode_2, 0f, true, false)]
    [InlineData(OccupiedType.StartNode_Defense, 50f, false, false)]
    [InlineData(OccupiedType.Door_1, 30f, false, true)]
    [InlineData(OccupiedType.Door_2, 0f, false, false)]
    [InlineData(OccupiedType.Core, 0.5f, false, true)]
    [InlineData(OccupiedType.Core, 0f, false, false)]
    [InlineData(OccupiedType.Region_3, 80f, false, false)]
    public void City_nodes_are_start_or_attackable_by_kind_and_health(OccupiedType type, float bossHp, bool start, bool attackable)
    {
        var node = OccupiedNode(type);
        node.bossHp = bossHp;
        Assert.Equal((start, attackable), (node.IsStartNode(), node.IsAttackableNode()));
    }

    [Theory]
    [InlineData(ContestType.StartNode, true, false)]
    [InlineData(ContestType.Region1, false, false)]
    [InlineData(ContestType.BossPart, false, true)]
    [InlineData(ContestType.BossReal, false, true)]
    public void Contest_nodes_are_start_or_attackable_by_kind(ContestType type, bool start, bool attackable)
    {
        // No bossHp is set here, and both boss kinds still count as attackable. City doors and the
        // core, by contrast, depend on their health.
        var node = ContestNode(type);
        Assert.Equal((start, attackable), (node.IsStartNode(), node.IsAttackableNode()));
    }

    [Fact]
    public void Nodes_match_only_a_node_of_their_own_event_and_kind()
    {
        // The region numbers differ on purpose: a match looks at the kind, not the place. A node
        // of the other event and a null give false and do not throw.
        var boss = ContestNode(ContestType.BossPart);
        var otherBoss = ContestNode(ContestType.BossPart, 2);
        var real = ContestNode(ContestType.BossReal, 3);
        var city = OccupiedNode(OccupiedType.StartNode_1);
        var cityStart = OccupiedNode(OccupiedType.StartNode_1, 9);
        Assert.True(boss.IsMatchNodeType(otherBoss));
        Assert.True(city.IsMatchNodeType(cityStart));
        Assert.False(boss.IsMatchNodeType(real));
        Assert.False(city.IsMatchNodeType(boss));
        Assert.False(boss.IsMatchNodeType(null));
    }

    [Fact]
    public void A_tap_asks_to_move_after_stopping_the_open_pages_walk_and_sets_the_gather_point_while_choosing_it()
    {
        // The fake page has to be the open one, since the tap looks for it to stop its walk; Stops
        // counts how often that happened.
        var page = _w.Host.Push<FakeContestMapPage>();
        var node = ContestNode(region: 6);
        // A node in cooldown still sends the move request when tapped.
        node.SetState(State.Cooldown);
        node.OnClickButton();
        Assert.Equal(1, page.Stops);
        Assert.Equal("area6", Assert.Single(_w.Sent(Contest.MoveRegion)).GetProperty("region").GetString());

        // The same tap now means choosing the gather point. It sends no second move and leaves the
        // walk alone, so Stops stays at 1.
        node.SetState(State.SelectGather);
        node.OnClickButton();
        Assert.Equal(1, page.Stops);
        var gather = Assert.Single(_w.Sent(Contest.SetGatheredPosition));
        Assert.Equal(("area6", "s1"), (gather.GetProperty("region").GetString(), gather.GetProperty("stageName").GetString()));

        var city = OccupiedNode(region: 3);
        city.SetState(State.SelectGather);
        // Goes through the node's real button, not OnClickButton, so the link between the button
        // and the handler is tested too.
        _w.Host.Click(_w.Host.Find("Button", city.Node));
        Assert.Equal("area3", Assert.Single(_w.Sent(City.SetGatheredPosition)).GetProperty("region").GetString());
        Assert.Empty(_w.Sent(City.MoveRegion));
    }

    [Fact]
    public void A_gate_opens_once_its_health_is_gone_and_only_a_reset_closes_it()
    {
        var door = OccupiedNode(OccupiedType.Door_1);
        var prop = door.doorProp!;
        // DoOnAttacked reads bossHp, so the health is set before each call. At 20 the gate stays
        // shut; at 0 it opens and swaps its sprite.
        door.bossHp = 20;
        door.DoOnAttacked();
        Assert.False(prop.isDoorOpened);
        Assert.Same(prop.closeDoorSprite, prop.doorImage!.Art);
        door.bossHp = 0;
        door.DoOnAttacked();
        Assert.True(prop.isDoorOpened);
        Assert.Same(prop.openDoorSprite, prop.doorImage.Art);
        // Puts back both the flag and the closed sprite, although the node's bossHp is still 0.
        prop.Reset();
        Assert.Equal((false, prop.closeDoorSprite), (prop.isDoorOpened, prop.doorImage.Art));
    }

    [Fact]
    public void A_map_finds_the_first_node_of_a_region_name_and_none_for_a_region_it_lacks()
    {
        var map = _w.Make((ctx, root) =>
        {
            var m = root.AddComponent(new GuildEventOccupiedCityMap());
            // Region 1 appears twice to show that the first in the list wins. area10 shows that
            // names are compared whole and not by their beginning, and AREA1 below that case
            // counts.
            m.nodes = [GuildEventMapParts.OccupiedNode(ctx, root, 1, OccupiedType.Region_1, Vector2.Zero), GuildEventMapParts.OccupiedNode(ctx, root, 10, OccupiedType.Region_2, Vector2.Zero),
                GuildEventMapParts.OccupiedNode(ctx, root, 1, OccupiedType.Region_3, Vector2.Zero)];
            return m;
        });
        Assert.Same(map.nodes[0], map.GetNode("area1"));
        Assert.Same(map.nodes[1], map.GetNode("area10"));
        Assert.Null(map.GetNode("AREA1"));
        Assert.Null(map.GetNode("area2"));
    }

    // ---------------- marker ----------------

    GuildEventContestPlayer Marker() => _w.Make((ctx, root) => GuildEventContestPlayer.Build(ctx, "GuildEventContestPlayer").GetComponent<GuildEventContestPlayer>()!
        .Also(p => p.Node.SetParent(root)));

    [Fact]
    public void A_marker_colours_its_labels_by_side_and_loads_a_figure_only_for_a_new_hero()
    {
        var marker = Marker();
        // The third argument marks an ally and picks the label colours. An empty hero id loads no
        // figure, so the loader's currentHeroId stays null until the second Setup names 1101.
        marker.Setup("u2", "g2", false, "敵人", "鐵血軍團", "");
        Assert.Equal((marker.color_enemy, marker.color_enemy), (marker.playerName!.Color, marker.guildName!.Color));
        Assert.Equal(("u2", "g2", "敵人", "鐵血軍團"), (marker.userId, marker.guildId, marker.playerName.Value, marker.guildName.Value));
        Assert.Null(marker.heroSpineLoader!.currentHeroId);
        marker.Setup("u2", "g1", true, "戰友", "星辰之約", "1101");
        Assert.Equal(marker.color_allies, marker.playerName.Color);
        Assert.Equal(("1101", "1101"), (marker.currentHeroId, marker.heroSpineLoader.currentHeroId));
    }

    [Fact]
    public void Markers_sent_to_one_node_land_apart_within_forty_left_or_right_and_sixty_to_one_forty_below_facing_the_way_they_went()
    {
        var node = ContestNode();
        node.Node.AnchoredPosition = new Vector2(100, 300);
        var marker = Marker();
        // A fixed seed gives the same offsets in each run, so the spread checked at the end cannot
        // fail by chance.
        marker.random = new Random(7);
        var landings = new List<Vector2>();
        for (int i = 0; i < 12; i++)
        {
            // With the node at x 100, a landing lies between 60 and 140. Starting at -200 or 400
            // thus makes the way clearly right or left, whatever the offset, and the sign of the
            // figure's x scale must follow it.
            marker.Node.AnchoredPosition = new Vector2(i % 2 == 0 ? -200 : 400, 0);
            marker.Teleport(node, false);
            // One frame is enough to start the move: the leaving ring is lit and the arriving one
            // is still off.
            _w.Host.RunFrames(1);
            Assert.True(marker.isMoving);
            // The leaving ring shows while it fades; the faded ones are not drawn.
            var rings = new[] { "TpOut", "TpIn" }.Select(n => marker.Node.Find(n)!.GetComponent<Game.Ui.Theme.ThemedImage>()!).ToArray();
            Assert.Equal([true, false], rings.Select(r => r.Enabled));
            _w.Host.RunUntil(() => !marker.isMoving, 60, "the marker teleported");
            var face = marker.heroSpineLoader!.Node.LocalScale.X;
            Assert.Equal(i % 2 == 0 ? 1 : -1, MathF.Sign(face));
            Assert.True(marker.mask!.Enabled, "the mask clips the figure while it fills back");
            // isMoving ends before the figure is whole again. These 0.3 seconds let the fill reach
            // 1, after which the mask and both rings must be off.
            _w.Host.RunSeconds(0.3f);
            landings.Add(marker.Node.AnchoredPosition - node.Node.AnchoredPosition);
            Assert.Equal(1f, marker.playerMask!.FillAmount);
            Assert.False(marker.mask.Enabled, "a whole figure needs no clipping");
            Assert.All(rings, r => Assert.False(r.Enabled, "a faded ring is drawn"));
        }
        Assert.All(landings, d => Assert.True(d.X is >= -40 and <= 40 && d.Y is >= -140 and <= -60, $"landed at {d}"));
        // Asks for at least 11 different spots out of 12, which leaves room for one repeat.
        Assert.True(landings.Distinct().Count() > 10);
    }

    // ---------------- alerts ----------------

    [Fact]
    public void The_revive_alert_counts_its_seconds_down_then_folds_away_and_lifts_the_blocker()
    {
        // Only the node of this empty component matters. It plays the blocker that the alert has
        // to switch off.
        var blocker = _w.Make((ctx, root) => root.AddComponent(new Marker()));
        var alert = _w.Make((ctx, root) => ReviveAlert.Build(ctx).GetComponent<ReviveAlert>()!.Also(a => a.Node.SetParent(root)));
        alert.Show(2, blocker.Node);
        var texts = new List<string>();
        _w.Host.RunUntil(() =>
        {
            var t = alert.text!.Value;
            // Skips the empty text and repeats, so the list holds each caption once in the order
            // shown. The count includes a last "0秒後復活" before the alert goes.
            if (t != "" && (texts.Count == 0 || texts[^1] != t)) texts.Add(t);
            return alert.Node.IsDestroyed;
        }, 200, "the alert ends");
        Assert.Equal(["2秒後復活", "1秒後復活", "0秒後復活"], texts);
        Assert.False(blocker.Node.ActiveSelf);
    }

    [Fact]
    public void A_streak_alert_shows_the_player_and_count_for_three_seconds_and_a_dispose_cuts_it_short()
    {
        var alert = _w.Make((ctx, root) => WiningStreakAlert.Build(ctx).GetComponent<WiningStreakAlert>()!.Also(a => a.Node.SetParent(root)));
        alert.Show(new UserProfileLite { userId = "u2", name = "鐵衛", icon = 1101, level = 30 }, 5);
        Assert.Equal(("鐵衛", "5連勝", true), (alert.playerName!.Value, alert.text!.Value, alert.playerIcon!.Node.ActiveSelf));
        // At 2.9 seconds the alert must still exist, and at 3.4 it must be gone, which leaves some
        // room for closing after its three seconds.
        _w.Host.RunSeconds(2.9f);
        Assert.False(alert.Node.IsDestroyed);
        _w.Host.RunSeconds(0.5f);
        Assert.True(alert.Node.IsDestroyed);

        var next = _w.Make((ctx, root) => WiningStreakAlert.Build(ctx).GetComponent<WiningStreakAlert>()!.Also(a => a.Node.SetParent(root)));
        // ShowTemp gets only a name and a count, with no profile to take an icon from, so the icon
        // is hidden.
        next.ShowTemp("晨光", 3);
        Assert.False(next.playerIcon!.Node.ActiveSelf);
        _w.Host.RunSeconds(0.5f);
        // Called after half a second. The node has to be gone 0.3 seconds later, long before the
        // three seconds would have run out.
        next.Dispose();
        _w.Host.RunSeconds(0.3f);
        Assert.True(next.Node.IsDestroyed);
    }

    // ---------------- attack menu ----------------

    GuildEventContestAttackMenu Menu() => _w.Make((ctx, root) => GuildEventContestAttackMenu.Build(ctx, root));

    /// <summary>
    /// The cells follow the order of the targets. Run a frame after SetAttackTargets before calling
    /// this, as the tests here do, so that the list has made its cells.
    /// </summary>
    GuildEventContestAttackMenuCell Cell(GuildEventContestAttackMenu menu, int index) =>
        menu.targetScrollModule!.objectList[index].GetComponent<GuildEventContestAttackMenuCell>()!;

    /// <summary>
    /// Writes into the profile manager directly, so u2 and g2 have names at once. The power of
    /// 123,456 is shown as 12.3萬, in units of ten thousand with one decimal.
    /// </summary>
    void Profiles()
    {
        var lite = _w.Host.Get<Game.Net.UserProfileLiteManager>();
        lite._OnReceiveGetProfileList([new UserProfileLite { userId = "u2", name = "鐵衛", power = 123_456, level = 30 }]);
        lite._UpdateGuildName(new GuildData { guildId = "g2", guildName = "鐵血軍團" });
    }

    [Fact]
    public void Each_target_kind_fills_its_unit_and_its_button_sends_its_request()
    {
        Profiles();
        // Makes s1 the current stage. The contest boss takes its name, 山谷, from the stage's text,
        // while the door takes its name from its region.
        _w.Host.Reply(Contest.GetEventStageState, new { stageName = "s1", status = 2 });
        var menu = Menu();
        menu.SetAttackTargets([
            new GuildEventOccupiedDoorState { region = "area3", health = 40 },
            new GuildEventOccupiedPlayerState { userId = "u2", guildId = "g2", troopPoints = 3 },
            new GuildContestEventBossState { region = "area7", health = 12.5f },
            new GuildContestEventPlayerState { userId = "u2", guildId = "g2", troopPoints = 4 },
        ], false);
        _w.Host.RunFrames(1);
        // A cell points currentUnit at the unit that fits its target: bossUnit for a door or a
        // boss, another one for a player.
        var units = Enumerable.Range(0, 4).Select(i => Cell(menu, i).currentUnit!).ToList();
        Assert.Equal([true, false, true, false], units.Select(u => u == Cell(menu, units.IndexOf(u)).bossUnit));
        Assert.Equal(("城門", "40.0%", 0.4f), (units[0].nameText!.Value, units[0].hpBarText!.Value, units[0].hpBarImage!.FillAmount));
        Assert.Equal(("鐵衛", "鐵血軍團", "12.3萬", "3/5"), (units[1].nameText!.Value, units[1].guildText!.Value, units[1].powerText!.Value, units[1].hpBarText!.Value));
        Assert.Equal(("山谷", "12.5%"), (units[2].nameText!.Value, units[2].hpBarText!.Value));
        // Troop maximums differ by event, 5 in the city war and 6 in the contest. So do the
        // seconds that an attack adds: 12 for the door and 30 for the contest boss.
        Assert.Equal(("4/6", 12f), (units[3].hpBarText!.Value, units[0]._autoAttackAddSecond));
        Assert.Equal(30f, units[2]._autoAttackAddSecond);

        // One click per unit, so each kind of request must turn up exactly once, with the region
        // or user of its own target.
        foreach (var u in units) u.OnClickAttack();
        Assert.Equal("area3", Assert.Single(_w.Sent(City.AttackDoor)).GetProperty("region").GetString());
        Assert.Equal("u2", Assert.Single(_w.Sent(City.ChallengePlayer)).GetProperty("targetUserId").GetString());
        Assert.Equal("area7", Assert.Single(_w.Sent(Contest.ChallengeBoss)).GetProperty("region").GetString());
        Assert.Single(_w.Sent(Contest.ChallengePlayer));
    }

    [Fact]
    public void A_target_players_name_and_guild_show_their_tags_as_written()
    {
        var lite = _w.Host.Get<Game.Net.UserProfileLiteManager>();
        lite._OnReceiveGetProfileList([new UserProfileLite { userId = "u3", name = "<b>鐵壁</b>", power = 1, level = 1 }]);
        lite._UpdateGuildName(new GuildData { guildId = "g3", guildName = "<color=red>晨光</color>" });
        var menu = Menu();
        menu.SetAttackTargets([new GuildEventOccupiedPlayerState { userId = "u3", guildId = "g3", troopPoints = 1 }], false);
        _w.Host.RunFrames(1);
        var unit = Cell(menu, 0).currentUnit!;
        // VisibleText is what the label really shows. The tags must still be in it, so a name
        // cannot change its own style or colour.
        Assert.Equal(("<b>鐵壁</b>", "<color=red>晨光</color>"), (unit.nameText!.VisibleText, unit.guildText!.VisibleText));
    }

    [Fact]
    public void A_challenge_adds_the_cooldown_to_the_managers_end_time_and_the_rebound_row_shows_it()
    {
        Profiles();
        var menu = Menu();
        var earlier = MapKitWorld.Start.UtcDateTime.AddSeconds(5);
        // Starts with a cooldown that is still running, to show that a challenge adds to its end
        // and does not count from now: 5 seconds left plus 15 gives 20.
        _w.City_.attackPlayerCooldownEndTime = earlier;
        menu.SetAttackTargets([new GuildEventOccupiedPlayerState { userId = "u2", guildId = "g2", troopPoints = 5 }], false);
        _w.Host.RunFrames(1);
        var unit = Cell(menu, 0).currentUnit!;
        Assert.Equal("5", unit.attackCoolDownText!.Value);
        unit.OnClickAttack();
        Assert.Equal(earlier.AddSeconds(15), _w.City_.attackPlayerCooldownEndTime);
        // The unit is fetched again through the cell, because the click fills the row anew.
        Assert.Equal(("20", true), (Cell(menu, 0).currentUnit!.attackCoolDownText!.Value, unit.attackCoolDownObject!.ActiveSelf));
    }

    [Theory]
    [InlineData(MapKitWorld.OwnGuild, 1, "RepairPillar", false)]
    [InlineData(MapKitWorld.OwnGuild, 2, null, true)]
    [InlineData("g2", 2, "AttackPillar", false)]
    public void The_own_guilds_pillar_is_repaired_only_while_no_other_target_stands_there(string holder, int targets, string? sent, bool refused)
    {
        var menu = Menu();
        // The pillar is put first, so it is cell 0. It has no region of its own in this state and
        // takes its name, 王座, from the text of area5.
        List<object?> list = [new GuildEventOccupiedPillarState { health = 70, occupiedBy = holder }];
        if (targets > 1) list.Add(new GuildEventOccupiedPlayerState { userId = "u2", guildId = "g2", troopPoints = 5 });
        menu.SetAttackTargets(list, false);
        _w.Host.RunFrames(1);
        var pillar = Cell(menu, 0).currentUnit!;
        Assert.Equal("王座", pillar.nameText!.Value);
        _w.Host.Click(_w.Host.Find("AttackButton", pillar.Node));
        _w.Host.RunFrames(1);
        // Repair needs the own guild as holder and no second target; with an enemy present nothing
        // is sent and the alert appears instead. A rival's pillar is attacked even though another
        // target stands there.
        Assert.Equal(sent == "RepairPillar" ? 1 : 0, _w.Sent(City.RepairPillar).Count);
        Assert.Equal(sent == "AttackPillar" ? 1 : 0, _w.Sent(City.AttackPillar).Count);
        Assert.Equal(refused, _w.Alerts.Contains("有敵人時不能修復"));
    }

    [Fact]
    public void Auto_attack_fires_when_the_countdown_first_reaches_zero_and_again_only_after_more_than_three_seconds()
    {
        var menu = Menu();
        menu.SetAttackTargets([new GuildContestEventBossState { region = "area7", health = 50 }], false);
        _w.Host.RunFrames(1);
        var unit = Cell(menu, 0).currentUnit!;
        Assert.Empty(_w.Sent(Contest.ChallengeBoss));

        // The first tab switches it on; a countdown of 2 s fires once when it shows 0.
        unit.autoAttackTabBar!.curTabbar!.Value = unit.autoAttackTabBar.cells[0];
        // Without added seconds, an attack leaves coolDownUntil as it is, which keeps the times
        // below easy to follow.
        unit._autoAttackAddSecond = 0;
        unit.coolDownUntil = _w.Time.ServerTime.AddSeconds(2);
        unit.UpdateCoolDown(true);
        Assert.Equal("2", unit.attackCoolDownText!.Value);
        // Two steps bring the time to 2.2 seconds, past the end at 2, and the attack goes out
        // there. The two further seconds show that a countdown resting at zero does not fire
        // again.
        _w.Advance(1);
        _w.Advance(1.2);
        Assert.Single(_w.Sent(Contest.ChallengeBoss));
        for (int i = 0; i < 2; i++) _w.Advance(1);
        Assert.Single(_w.Sent(Contest.ChallengeBoss));

        // A refill tries again: too soon after the last one it fires nothing, later it fires and restarts the countdown.
        _w.Advance(1);
        // About three seconds after the first attack, which is not yet more than three, so this
        // refill sends nothing.
        unit.SetupBoss("魔", 50, 100, 0, () => _w.Contest.EmitChallengeBoss("area7"), false);
        Assert.Single(_w.Sent(Contest.ChallengeBoss));
        for (int i = 0; i < 3; i++) _w.Advance(1);
        // Kept for the check below: the 30 seconds are added to the old end, not to the present
        // time.
        var until = unit.coolDownUntil;
        unit.SetupBoss("魔", 50, 100, 30, () => _w.Contest.EmitChallengeBoss("area7"), false);
        Assert.Equal(2, _w.Sent(Contest.ChallengeBoss).Count);
        Assert.Equal(until.AddSeconds(30), unit.coolDownUntil);
        _w.Advance(0.1);
        // The end now lies 32 seconds after the countdown was set, and about 8.3 have passed, so
        // the 23.7 left are rounded up to "24".
        Assert.Equal(("24", true), (unit.attackCoolDownText.Value, unit.attackCoolDownObject!.ActiveSelf));

        // The second tab switches it off.
        unit.autoAttackTabBar.curTabbar.Value = unit.autoAttackTabBar.cells[1];
        // A default time is long past, so the countdown stands at zero and enough time has gone
        // by. Only the switch holds the attack back.
        unit.coolDownUntil = default;
        _w.Advance(10);
        unit.UpdateCoolDown(true);
        Assert.Equal(2, _w.Sent(Contest.ChallengeBoss).Count);
    }

    [Fact]
    public void The_menu_shows_the_players_troops_and_power()
    {
        var menu = Menu();
        menu.SetSelfHp(3, 5);
        menu.SetMyScore(42);
        // SetPower is given no value and finds the player's own power itself; the other two calls
        // show what they are handed.
        menu.SetPower();
        Assert.Equal(("3/5", 0.6f, "42", "18.6萬"), (menu.hpBarText!.Value, menu.hpBarImage!.FillAmount, menu.myScoreText!.Value, menu.myPowerText!.Value));
    }

    // ---------------- damage ranking ----------------

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void A_ranking_bar_shows_the_rank_sprite_and_number(int rank, int sprite)
    {
        // The guild's name on the bar comes from here. Ranks 1 to 3 use sprite rank minus 1, while
        // 0 and 4 both fall to sprite 3; the number is still written as it is, even for 0.
        Profiles();
        var bar = _w.Make((ctx, root) => GuildEventContestDamageRankingBar.Build(ctx).GetComponent<GuildEventContestDamageRankingBar>()!.Also(b => b.Node.SetParent(root)));
        bar.SetGuildEventOccupiedDamageRankingData(new GuildEventOccupiedDamageRanking { guildId = "g2", damage = 33.35f, rank = rank });
        Assert.Same(bar.rankingSprites[sprite], bar.rankingIcon!.Art);
        Assert.Equal((rank.ToString(System.Globalization.CultureInfo.InvariantCulture), "鐵血軍團", "33.4%"), (bar.rankingText!.Value, bar.guildnameText!.Value, bar.scoreText!.Value));
    }
}

/// <summary>
/// An empty component that gives a test a bare node. The test class also has a method of this name,
/// but new Marker() can only mean the type.
/// </summary>
sealed class Marker : Component;

/// <summary>
/// Lets a builder lambda attach a new part to the root and still return that part in a single
/// expression.
/// </summary>
static class Fluent
{
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
