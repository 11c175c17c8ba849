/*
 * Checks skeleton playback and drawing against small JSON descriptions, with expected times and
 * positions worked out by hand. SkeletonData.Parse or Load gives the data, a SkeletonPlayer moves
 * tracks, bones and slots forward on Update, and a SkeletonGraphic runs such a player inside a
 * game loop or UI host. Several playback tests drive the player through Run and compare the log
 * kept by Record, so the order of notifications matters as much as their times. The drawing tests
 * look at the draw calls of a host frame instead. Players and graphics are built inside the test
 * that uses them, so no playback state carries over.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Animation;

public class SkeletonTests
{
    /// <summary>
    /// The events of attack stand out of time order here, yet the tests expect Hit (0.25) before
    /// AttackEnd (0.5). The head's keys are offsets from its resting place and pass through the
    /// body's scale of 2: key x 20 moves it 40.
    /// </summary>
    const string Json = """
    {
      "width": 200, "height": 300,
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": 100, "scaleX": 2, "scaleY": 2 },
        { "name": "head", "parent": "body", "x": 10, "y": 50 }
      ],
      "slots": [ { "name": "BG_sky", "bone": "root" }, { "name": "face", "bone": "head", "attachment": "smile" } ],
      "skins": [ { "name": "default", "picture": "hero.png" }, { "name": "gold", "picture": "gold.png" } ],
      "animations": {
        "idle": { "duration": 1 },
        "attack": {
          "duration": 0.5,
          "events": [
            { "time": 0.5, "name": "AttackEnd" },
            { "time": 0.25, "name": "Hit", "int": 2, "float": 0.5, "string": "crit" }
          ],
          "bones": { "head": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 20, "y": 0 } ] }
        },
        "blink": { "duration": 0.5, "events": [ { "time": 0, "name": "Shut" } ] }
      }
    }
    """;

    /// <summary>
    /// The folder given last is what PicturePath joins picture names to, as in /assets/hero and
    /// gold.png.
    /// </summary>
    static SkeletonPlayer Player() => new(SkeletonData.Parse(Json, "hero", "/assets/hero"));

    // Records every notification as "what:animation@time".
    static List<string> Record(SkeletonPlayer p, Func<double> now)
    {
        // The clock is read through a delegate when a notification arrives, since the test keeps
        // moving it after subscribing.
        var log = new List<string>();
        p.Start += e => log.Add($"start:{e.Animation}@{now():0.##}");
        p.Interrupt += e => log.Add($"interrupt:{e.Animation}@{now():0.##}");
        p.End += e => log.Add($"end:{e.Animation}@{now():0.##}");
        p.Complete += e => log.Add($"complete:{e.Animation}@{now():0.##}");
        p.Event += (e, ev) => log.Add($"{ev.Name}:{e.Animation}@{now():0.##}");
        return log;
    }

    static void Run(SkeletonPlayer p, ref double clock, int steps, float dt = 0.25f)
    {
        for (int i = 0; i < steps; i++)
        {
            // The clock moves before the player, so a notification raised in a step bears the time
            // at the step's end: an animation set at 0 is logged as started at 0.25.
            clock += dt;
            p.Update(dt);
        }
    }

    [Fact]
    public void Queued_animations_follow_each_other_with_completions_at_their_times()
    {
        var p = Player();
        double clock = 0;
        var log = Record(p, () => clock);
        p.SetAnimation(0, "attack", false);
        p.AddAnimation(0, "idle", true);
        // On an empty track the delayed entry is reported as started in the first step (0.25), but
        // its own time waits for the delay: its key at 0 fires at 0.75 and its half second ends at
        // 1.25.
        p.AddAnimation(1, "blink", false, delay: 0.75f);

        Run(p, ref clock, 10);

        // Ten steps make 2.5 s. After attack's 0.5 s comes idle, whose one-second passes close at
        // 1.5 and 2.5. blink has no successor, so it completes without an end and stays current on
        // its track.
        Assert.Equal(new[]
        {
            "start:attack@0.25", "start:blink@0.25", "Hit:attack@0.25",
            "AttackEnd:attack@0.5", "complete:attack@0.5", "end:attack@0.5", "start:idle@0.5",
            "Shut:blink@0.75",
            "complete:blink@1.25",
            "complete:idle@1.5", "complete:idle@2.5",
        }, log);
        Assert.Equal("idle", p.GetCurrent(0)!.Animation);
        Assert.True(p.GetCurrent(1)!.IsComplete);
    }

    [Fact]
    public void Mix_brings_the_queued_entry_in_early_and_a_looping_one_hands_over_at_its_next_completion()
    {
        var p = Player();
        double clock = 0;
        var log = Record(p, () => clock);
        p.SetAnimation(0, "idle", true);
        Run(p, ref clock, 5); // 1.25 s into idle: its next completion is at 2 s
        var attack = p.AddAnimation(0, "attack", false);
        // With no delay given, the entry gets one that lands on the looping entry's next
        // completion: 1.25 s played of a 1 s loop gives 2.
        Assert.Equal(2f, attack.Delay, 4);
        // Set only now, so it shapes the idle queued next, which comes in 0.5 - 0.25 = 0.25 s into
        // attack. attack therefore ends without AttackEnd or a completion.
        p.DefaultMix = 0.25f;
        p.AddAnimation(0, "idle", true);
        // Drops idle's start and its completion at 1 s, so that the log begins with the hand-over.
        log.Clear();
        Run(p, ref clock, 4);
        Assert.Equal(new[]
        {
            "complete:idle@2", "end:idle@2", "start:attack@2",
            "Hit:attack@2.25", "end:attack@2.25", "start:idle@2.25",
        }, log);
    }

    [Fact]
    public void Keyed_events_carry_their_values_and_fire_every_pass_of_a_loop()
    {
        var p = Player();
        var events = new List<SkeletonEvent>();
        var entry = p.SetAnimation(0, "attack", true);
        entry.Event += (_, e) => events.Add(e);
        // Eight steps of 0.125 s are two passes of the 0.5 s clip. AttackEnd sits right on the
        // seam and must still fire once per pass.
        for (int i = 0; i < 8; i++) p.Update(0.125f);

        Assert.Equal(new[] { "Hit", "AttackEnd", "Hit", "AttackEnd" }, events.Select(e => e.Name));
        var hit = events[0];
        Assert.Equal((2, 0.5f, "crit", 0.25f), (hit.Int, hit.Float, hit.String, hit.Time));
        // Values left out of the description read as 0, 0 and null.
        Assert.Equal((0, 0f, null), (events[1].Int, events[1].Float, events[1].String));
    }

    [Fact]
    public void Replacing_a_playing_animation_interrupts_it_and_a_completion_handler_can_set_the_next()
    {
        var p = Player();
        double clock = 0;
        var log = Record(p, () => clock);
        var touch = p.SetAnimation(0, "attack", false);
        // Runs inside Update, so the change is reported in that same step: attack completes, is
        // interrupted and ends, and idle starts, all at 0.5.
        touch.Complete += _ => p.SetAnimation(0, "idle", true);
        Run(p, ref clock, 2);
        // Set between updates, so the interrupt, end and start are reported by the next one, at
        // 0.75. Clearing the unused track 1 adds nothing to the log.
        p.SetAnimation(0, "blink", false);
        p.ClearTrack(1);
        Run(p, ref clock, 1);
        Assert.Equal(new[]
        {
            "start:attack@0.25", "Hit:attack@0.25", "AttackEnd:attack@0.5", "complete:attack@0.5",
            "interrupt:attack@0.5", "end:attack@0.5", "start:idle@0.5",
            "interrupt:idle@0.75", "end:idle@0.75", "start:blink@0.75", "Shut:blink@0.75",
        }, log);
    }

    [Fact]
    public void Empty_animation_clears_the_track_after_its_mix_and_time_scale_zero_freezes()
    {
        var p = Player();
        p.SetAnimation(2, "blink", false);
        p.Update(0.25f);
        // The empty entry holds the track for its mix of 0.1 s: after 0.05 s it is still current,
        // after 0.1 s the track has no entry at all.
        p.SetEmptyAnimation(2, 0.1f);
        p.Update(0.05f);
        Assert.True(p.GetCurrent(2)!.IsEmpty);
        p.Update(0.05f);
        Assert.Null(p.GetCurrent(2));

        var idle = p.SetAnimation(0, "idle", true);
        // The player's scale multiplies the step before it reaches the entry: 1 s × 0 leaves 0,
        // then 0.25 s × 2 gives 0.5.
        p.TimeScale = 0;
        p.Update(1f);
        Assert.Equal(0f, idle.TrackTime);
        p.TimeScale = 2;
        p.Update(0.25f);
        Assert.Equal(0.5f, idle.TrackTime, 4);
    }

    [Fact]
    public void Bones_skins_and_slots()
    {
        var p = Player();
        var head = p.FindBone("head")!;
        // head = body (0,100) + body scale 2 × (10, 50)
        Assert.Equal(new Vector2(20, 200), head.Position);
        p.SetAnimation(0, "attack", false);
        // Halfway between the keys the offset is 10, so the head's local x is 20, doubled by the
        // body to 40.
        p.Update(0.25f);
        Assert.Equal(new Vector2(40, 200), head.Position);
        // Mirroring shows in the bone's position at once, with no Update between.
        p.FlipX = true;
        Assert.Equal(new Vector2(-40, 200), head.Position);
        Assert.Null(p.FindBone("tail"));

        Assert.Equal("default", p.Skin!.Name);
        // An unknown skin is refused with false, not with an exception.
        Assert.False(p.SetSkin("missing"));
        Assert.True(p.SetSkin("gold"));
        Assert.Equal(Path.Combine("/assets/hero", "gold.png"), p.Data.PicturePath(p.Skin));

        // This slot names no attachment in the description and still counts as visible; setting
        // the attachment to null is what hides it.
        var bg = p.FindSlot("BG_sky")!;
        Assert.True(bg.IsVisible);
        bg.Attachment = null;
        Assert.False(bg.IsVisible);
        Assert.Equal("smile", p.FindSlot("face")!.Attachment);

        Assert.True(p.HasAnimation("blink"));
        Assert.False(p.HasAnimation("touch"));
        Assert.Equal(0.5f, p.GetDuration("attack"));
        // An unknown name has length 0 here, whereas the fallback data gives unlisted names one
        // second.
        Assert.Equal(0f, p.GetDuration("touch"));
    }

    [Fact]
    public void Without_a_description_idle_loops_each_second_and_any_animation_lasts_one_second()
    {
        var loop = new GameLoop();
        var graphic = loop.Add(new Node("figure")).AddComponent(new SkeletonGraphic());
        var completions = new List<long>();
        graphic.Player.Complete += e => completions.Add(loop.Time.FrameCount);
        Assert.True(graphic.Data.IsFallback);
        Assert.Equal(new[] { "idle" }, graphic.Player.AnimationNames);

        // 59 frames reach about 0.98 s, just short of the one-second loop; the 60th closes it.
        loop.RunFrames(59, 1f / 60f);
        Assert.Empty(completions);
        loop.RunFrames(1, 1f / 60f);
        Assert.Equal(new long[] { 60 }, completions);

        // The fallback lists only idle yet plays attack as well, and its AttackEnd still comes, so
        // code waiting for that event isn't left hanging.
        Assert.True(graphic.HasAnimation("attack"));
        var events = new List<string>();
        var attack = graphic.SetAnimation(0, "attack", false);
        attack.Event += (_, e) => events.Add(e.Name);
        loop.RunFrames(60, 1f / 60f);
        Assert.True(attack.IsComplete);
        Assert.Equal(new[] { "AttackEnd" }, events);
    }

    [Fact]
    public void Broken_description_file_plays_the_stand_in()
    {
        // A fresh name keeps test runs side by side from sharing the file.
        var path = Path.Combine(Path.GetTempPath(), $"skel-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{ not json");
        try
        {
            // Text that isn't JSON must not throw out of Load: it gives the fallback data, on
            // which an unlisted name lasts 1 s.
            var data = SkeletonData.Load(path);
            Assert.True(data.IsFallback);
            Assert.Equal(1f, data.GetDuration("anything"));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_skeleton_says_it_moved_while_its_pose_changes_and_not_once_it_stands_still()
    {
        var loop = new GameLoop();
        var graphic = loop.Add(new Node("figure")).AddComponent(new SkeletonGraphic(SkeletonData.Parse(Json)));
        // The watcher is static and so not tied to this test's nodes; the finally block takes it
        // away even when an assert fails.
        Node.AddWatcher();
        try
        {
            // Gives how far LayerVersion rose over the frames. Differences are used because
            // building the node may already have raised it.
            int Moves(int frames)
            {
                int before = graphic.Node.LayerVersion;
                loop.RunFrames(frames, 0.05f);
                return graphic.Node.LayerVersion - before;
            }
            graphic.SetAnimation(0, "attack", false);
            // The first frame's count is thrown away, as it takes in the switch to the new
            // animation. The next four stand at 0.10 to 0.25 s, each raising the version by one.
            Moves(1);
            // The head moves through the half second of the attack, then the pose stands at its end.
            Assert.Equal(4, Moves(4));
            // Runs to 0.75 s, past the clip's 0.5 s, so the last change of pose falls outside the
            // count that follows.
            Moves(10);
            Assert.Equal(0, Moves(10));
            // Held still by its clock, a looping clip shows no motion either, and moves again with the clock.
            graphic.SetAnimation(0, "attack", true);
            graphic.TimeScale = 0;
            // Lets the change of animation settle before counting.
            Moves(2);
            Assert.Equal(0, Moves(10));
            graphic.TimeScale = 1;
            Assert.True(Moves(2) > 0);
        }
        finally { Node.RemoveWatcher(); }
    }

    [Fact]
    public void Bone_follower_keeps_a_node_on_the_bone()
    {
        var loop = new GameLoop();
        var stage = loop.Add(new Node("stage"));
        var figure = stage.AddChild(new Node("figure") { AnchoredPosition = new Vector2(100, 0) });
        var graphic = figure.AddComponent(new SkeletonGraphic(SkeletonData.Parse(Json)));
        var label = stage.AddChild(new Node("label"));
        // Bind places the label at once, before a frame runs: figure 100 + head 20 across, 200 up.
        label.AddComponent<BoneFollower>().Bind(graphic, "head");
        Assert.Equal(new Vector2(120, 200), label.LocalPosition);

        graphic.SetAnimation(0, "attack", false);
        figure.AnchoredPosition = new Vector2(0, -50);
        // One frame takes in both moves: the figure's new place (0, -50) plus the head at (40,
        // 200) gives (40, 150).
        loop.RunFrames(1, 0.25f);
        Assert.Equal(new Vector2(40, 150), label.LocalPosition);
    }
}

public class SkeletonGraphicTests
{
    [Fact]
    public void Draws_the_skin_picture_mirrored_and_tinted_or_a_named_placeholder()
    {
        var dir = Directory.CreateTempSubdirectory("skel-").FullName;
        try
        {
            Engine.Rendering.ImageFiles.SaveSolidPng(Path.Combine(dir, "hero.png"), 50, 100, Color.Red);
            File.WriteAllText(Path.Combine(dir, "hero.json"), """{ "skins": [ { "name": "default", "picture": "hero.png" }, { "name": "bare" } ] }""");
            // Declared inside the try, so the host is disposed before finally deletes the folder
            // its picture came from.
            using var host = new Engine.Tests.Ui.UiHost();
            host.Show(
                Engine.Ui.UI.Node("Hero").Size(200, 200).Add(new SkeletonGraphic(SkeletonData.Load(Path.Combine(dir, "hero.json"))), g => { g.FlipX = true; g.Color = new Color(128, 128, 128, 200); }).Out(out SkeletonGraphic hero),
                Engine.Ui.UI.Node("Stand-in").Size(100, 100).Add<SkeletonGraphic>());

            var calls = host.Frame();

            var picture = Assert.Single(calls, c => c.Kind == Engine.Rendering.DrawKind.Texture);
            // The 50 × 100 picture is fitted into the 200 × 200 node with its shape kept: a factor
            // of 2 gives 100 × 200. The width stays positive though the figure is mirrored.
            Assert.Equal(("hero", new Color(128, 128, 128, 200), 100f, 200f), (picture.Texture, picture.Color, picture.Dest.Width, picture.Dest.Height));
            var placeholder = Assert.Single(calls, c => c.Kind == Engine.Rendering.DrawKind.Placeholder);
            Assert.Equal("skeleton", placeholder.Texture);

            // The bare skin names no picture, so the hero turns into a placeholder beside the
            // second node's: two in all.
            hero.Player.SetSkin("bare");
            Assert.Equal(2, host.Frame().Count(c => c.Kind == Engine.Rendering.DrawKind.Placeholder));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class SkeletonPartTests
{
    // An arm on a shoulder: the arm bone turns and grows by key, the hand slot fades by key.
    const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "shoulder", "parent": "root", "x": 10, "y": 100, "rotation": 90 },
        { "name": "hand", "parent": "shoulder", "x": 50 }
      ],
      "slots": [ { "name": "arm", "bone": "shoulder" }, { "name": "hand", "bone": "hand", "color": "#FF0000" } ],
      "skins": [ { "name": "default", "attachments": {
        "arm": { "picture": "arm.png", "x": 25, "width": 50, "height": 10 },
        "hand": { "picture": "hand.png", "width": 8, "height": 8, "color": "#FFFFFF80" } } } ],
      "animations": {
        "swing": { "duration": 1,
          "bones": { "shoulder": [ { "time": 0 }, { "time": 1, "rotation": -90, "scaleX": 2, "scaleY": 2 } ] },
          "slots": { "hand": [ { "time": 0, "color": "#FF0000FF" }, { "time": 1, "color": "#FF000000" } ] } }
      }
    }
    """;

    /// <summary>
    /// Turning a bone leaves small float rounding errors, so positions are compared by distance and
    /// not by equality.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Bone_keys_turn_and_scale_the_bones_below_them()
    {
        var p = new SkeletonPlayer(SkeletonData.Parse(Json));
        var hand = p.FindBone("hand")!;
        // Turned 90°: the hand sits 50 above the shoulder.
        Near(new Vector2(10, 150), hand.Position);
        Assert.Equal(90f, hand.WorldRotation, 3);

        // A keyed rotation adds to the resting one: 90 - 90 = 0. The step of 1 s lands on the last
        // keys, where the hand slot's alpha is 0.
        p.SetAnimation(0, "swing", false);
        p.Update(1f);
        // Back to 0° and twice the size: 100 to the right.
        Near(new Vector2(110, 100), hand.Position);
        Assert.Equal(0f, hand.WorldRotation, 3);
        Assert.Equal(new Vector2(2, 2), hand.WorldScale);
        Assert.Equal(new Color(255, 0, 0, 0), p.FindSlot("hand")!.Color);

        p.FlipX = true;
        Near(new Vector2(-110, 100), hand.Position);
    }

    [Fact]
    public void A_graphic_draws_each_slots_part_where_its_bone_is_mirrored_and_tinted()
    {
        using var host = new Engine.Tests.Ui.UiHost();
        host.Show(Engine.Ui.UI.Node("Arm").Size(10, 10).Pos(0, 0)
            .Add(new SkeletonGraphic(SkeletonData.Parse(Json)), g => g.Color = new Color(255, 255, 255, 128)).Out(out SkeletonGraphic arm));
        // Expected places are worked out in skeleton units and put on screen with the graphic's
        // own matrix, so the numbers don't hang on the host's scale.
        var origin = Vector2.Transform(Vector2.Zero, arm.SkeletonToScreen);
        var perUnit = Vector2.TransformNormal(new Vector2(1, 0), arm.SkeletonToScreen).X;

        // Either kind of call counts as a drawn part. They come in slot order: arm, then hand.
        var quads = host.Frame().Where(c => c.Kind is Engine.Rendering.DrawKind.Quad or Engine.Rendering.DrawKind.Placeholder).ToList();
        Assert.Equal(2, quads.Count);
        // The arm stands up from the shoulder (x 10): 10 wide, 50 tall on screen units, above the origin (y down).
        var a = quads[0].Dest;
        // Along the bone the arm runs 25 ± 25, across it ± 5. Turned 90° at (10, 100), that is x 5
        // to 15 and y 100 to 150.
        Assert.Equal(5 * perUnit + origin.X, a.X, 2);
        Assert.Equal(10 * perUnit, a.Width, 2);
        Assert.Equal(50 * perUnit, a.Height, 2);
        Assert.Equal(origin.Y - 150 * perUnit, a.Y, 2);
        // The hand: red from its slot, half alpha from its attachment, half again from the graphic.
        Assert.Equal(new Color(255, 0, 0, 64), quads[1].Color);

        arm.FlipX = true;
        var mirrored = host.Frame().Where(c => c.Kind is Engine.Rendering.DrawKind.Quad or Engine.Rendering.DrawKind.Placeholder).ToList();
        // x 5 to 15 mirrored is -15 to -5, so the left edge is now at -15.
        Assert.Equal(origin.X - 15 * perUnit, mirrored[0].Dest.X, 2);
        // Drawn from the other side, so its corners still wind the same way round.
        var pts = mirrored[0].Points!;
        // Cross product of the edges from corner 0 to corners 1 and 3. A plain mirror would turn
        // its sign, so a positive value means the winding held.
        var cross = (pts[1].X - pts[0].X) * (pts[3].Y - pts[0].Y) - (pts[1].Y - pts[0].Y) * (pts[3].X - pts[0].X);
        Assert.True(cross > 0);
    }
}
