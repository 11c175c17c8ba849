/*
 * Checks how battle units and gods play clips, move and take state. A Perform call starts a clip
 * and returns a stream of skeleton events that completes on the clip's end event or, failing that,
 * at a time limit; the tests subscribe through Watch and then step the game loop by hand. Movement
 * tests finish the tweens at once or run the loop for set times, and compare local positions.
 * Fixture supplies one unit with a small skeleton, and further units as targets.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Game.Battle;
using Game.Battle.Actions;
using R3;

namespace Game.Tests.Battle;

public class BattleActorTests
{
    // Clips with their end events, and one ("lost") whose end event never comes.
    const string Skeleton = """
    { "bones": [ { "name": "root" }, { "name": "head", "parent": "root", "y": 150 } ],
      "animations": {
        "idle": { "duration": 1 },
        "attack": { "duration": 0.5, "events": [ { "time": 0.2, "name": "Hit", "float": 1 }, { "time": 0.5, "name": "AttackEnd" } ] },
        "attacked": { "duration": 1, "events": [ { "time": 1, "name": "AttackedEnd" } ] },
        "Skill2": { "duration": 0.3, "events": [ { "time": 0.3, "name": "Skill2End" } ] },
        "skill3": { "duration": 0.3, "events": [ { "time": 0.3, "name": "skill3END" } ] },
        "die": { "duration": 0.4 }
      } }
    """;

    /// <summary>
    /// Builds Team &gt; Slot &gt; Figure, with the unit on the slot and the skeleton on the figure.
    /// petSpineGo is assigned before SetSkeletonGraphic, which takes no argument to tell it the
    /// figure.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly GameLoop Loop = new();
        public readonly BattlePet Pet;
        public readonly SkeletonGraphic Graphic;

        public Fixture()
        {
            var team = Loop.Add(new Node("Team"));
            var slot = team.AddChild(new Node("Slot") { SizeDelta = new Vector2(110, 200) });
            var figure = slot.AddChild(new Node("Figure"));
            Graphic = figure.AddComponent(new SkeletonGraphic(SkeletonData.Parse(Skeleton)));
            Pet = slot.AddComponent<BattlePet>();
            Pet.petSpineGo = figure;
            Pet.SetSkeletonGraphic();
            Loop.RunFrames(1);
        }

        /// <summary>
        /// Adds a unit beside the fixture's own under Team, so both local positions are in the same
        /// space and can be compared directly. The width matters: it decides how far away an
        /// attacker stops.
        /// </summary>
        public BattlePet Other(string name, Vector2 at, float width = 100)
        {
            var node = Loop.Root.Find("Team")!.AddChild(new Node(name) { SizeDelta = new Vector2(width, 200) });
            node.LocalPosition = at;
            return node.AddComponent<BattlePet>();
        }

        public void Dispose() => Loop.Dispose();
    }

    /// <summary>
    /// Collects event names and tells whether the stream has ended, with or without an error. done
    /// is returned as a function because a plain bool would be copied while still false.
    /// </summary>
    static (List<string> events, Func<bool> done) Watch(Observable<SkeletonEvent> stream)
    {
        var events = new List<string>();
        var done = false;
        stream.Subscribe(e => events.Add(e.Name), _ => done = true);
        return (events, () => done);
    }

    [Fact]
    public void Every_open_stream_sees_every_event_until_its_own_end()
    {
        using var f = new Fixture();
        var attacked = Watch(f.Pet.PerformAttacked());
        var attack = Watch(f.Pet.PerformAttack());
        // Long enough for the attack's 0.5 seconds, but short of the 1 + 0.5 seconds after which
        // the "attacked" stream would end by itself.
        f.Loop.RunFrames(40);

        Assert.True(attack.done());
        Assert.Equal(["Hit", "AttackEnd"], attack.events);
        // The attack replaced the "attacked" clip; its stream still hears the attack's events.
        Assert.False(attacked.done());
        Assert.Equal(["Hit", "AttackEnd"], attacked.events);
        Assert.Equal("idle", f.Graphic.Player.GetCurrent(0)!.Animation);
    }

    /// <summary>
    /// The end event is the clip's name plus "End" in any case: the skeleton sends "Skill2End" for
    /// one and "skill3END" for the other.
    /// </summary>
    [Theory]
    [InlineData("Skill2")]
    [InlineData("skill3")]
    public void A_skill_ends_on_its_end_event_in_any_case(string clip)
    {
        using var f = new Fixture();
        var skill = Watch(f.Pet.PerformSkill(clip));
        f.Loop.RunFrames(24);
        Assert.True(skill.done());
        // An ended stream must also leave the unit's count of open ones, or the count would grow
        // with every skill.
        Assert.Equal(0, f.Pet.OpenClipStreams);
    }

    [Fact]
    public void A_clip_without_its_end_event_ends_at_its_length_plus_half_a_second()
    {
        using var f = new Fixture();
        using var log = new Game.Tests.Net.LogCapture();
        var die = Watch(f.Pet.PerformDead());
        var start = f.Loop.Time.Time;
        f.Loop.RunUntil(die.done, 120);
        // "die" lasts 0.4 seconds and has no events, so its stream ends at 0.4 + 0.5 = 0.9; the
        // extra 0.05 allows for whole frames.
        Assert.InRange(f.Loop.Time.Time - start, 0.9, 0.95);
        Assert.Equal("die", f.Graphic.Player.GetCurrent(0)!.Animation); // held on its last frame, not idle
        Assert.Contains(log.Lines, l => l.Contains("\"die\""));

        // No figure at all: the stream still ends.
        f.Graphic.Node.Destroy();
        f.Loop.RunFrames(1);
        var none = Watch(f.Pet.PerformAttack());
        f.Loop.RunUntil(none.done, 60);
    }

    [Fact]
    public void A_stream_that_times_out_after_a_later_clip_replaced_its_own_leaves_the_later_clip_playing()
    {
        using var f = new Fixture();
        using var log = new Game.Tests.Net.LogCapture();
        // "attacked" is replaced by "die" before its end event: its stream times out, and the unit stays dying. The
        // event it never sent is no missing one: the clip stopped playing.
        var attacked = Watch(f.Pet.PerformAttacked());
        f.Loop.RunFrames(5);
        var die = Watch(f.Pet.PerformDead());
        // The "attacked" stream runs out 1 + 0.5 seconds after its start, when "die" has long
        // taken the track. Going back to idle at that point would make a dead unit stand up.
        f.Loop.RunUntil(attacked.done, 120);
        Assert.Equal("die", f.Graphic.Player.GetCurrent(0)!.Animation);
        Assert.DoesNotContain(log.Lines, l => l.Contains("\"attacked\" sent no end event"));
        f.Loop.RunUntil(die.done, 120);
        Assert.Equal("die", f.Graphic.Player.GetCurrent(0)!.Animation);
    }

    [Fact]
    public void A_state_at_zero_hp_shows_no_energy()
    {
        using var f = new Fixture();
        // The state carries 80 energy, yet with 0 hp the unit shows none. With 10 hp the same 80
        // comes through.
        f.Pet.SyncState(Logs.Stat("u", 0, 1000, sp: 80));
        Assert.Equal((0d, 1000d, 0d), (f.Pet.currentHp, f.Pet.maxHp, f.Pet.currentEn));
        f.Pet.SyncState(Logs.Stat("u", 10, 1000, sp: 80));
        Assert.Equal(80, f.Pet.currentEn);
    }

    /// <summary>
    /// The unit stops half the target's width from its centre, 100 / 2 = 50: at 300 - 50 for an
    /// attacker and at 300 + 50 for the other side.
    /// </summary>
    [Theory]
    [InlineData(true, 250f)]
    [InlineData(false, 350f)]
    public void A_move_stops_on_the_near_side_of_one_target(bool attacker, float x)
    {
        using var f = new Fixture();
        var target = f.Other("Target", new Vector2(300, -20));
        f.Pet.MoveToTarget([target], attacker, 0.2f);
        // Takes the tweens straight to their end, so the check does not depend on the 0.2 seconds
        // or on frame times.
        Tweens.For(f.Loop).FinishAll();
        Assert.Equal(new Vector2(x, -20), f.Pet.Node.LocalPosition);

        f.Pet.MoveBack();
        Tweens.For(f.Loop).FinishAll();
        Assert.Equal(Vector2.Zero, f.Pet.Node.LocalPosition);
    }

    [Fact]
    public void A_move_goes_to_the_targets_mean_or_without_targets_to_the_origin()
    {
        using var f = new Fixture();
        var a = f.Other("A", new Vector2(100, 0), width: 60);
        var b = f.Other("B", new Vector2(300, -40));
        f.Pet.MoveToTarget([a, b], true, 0.2f);
        Tweens.For(f.Loop).FinishAll();
        // The mean of the targets is (200, -20). The distance kept is half the width of A, 60 / 2
        // = 30, which gives 170; half of B's width would give 150.
        Assert.Equal(new Vector2(170, -20), f.Pet.Node.LocalPosition);

        // Moved away first, so that ending at the origin proves a move took place.
        f.Pet.Node.LocalPosition = new Vector2(50, 50);
        f.Pet.MoveToTarget([], true, 0.2f);
        Tweens.For(f.Loop).FinishAll();
        Assert.Equal(Vector2.Zero, f.Pet.Node.LocalPosition);
    }

    [Fact]
    public void The_strongest_knock_back_lifts_holds_a_second_then_drops_and_slides_home()
    {
        using var f = new Fixture();
        f.Pet.ownPosition = new Vector2(-90, -30);
        // Starts 10 to the right of home, so the last check can tell a return to ownPosition from
        // a return to the starting point.
        f.Pet.Node.LocalPosition = f.Pet.ownPosition + new Vector2(10, 0);
        f.Pet.TacklePlay(new SkeletonEvent("Tackle", 4, 0, null, 0), isAttackTeam: true);
        f.Loop.RunSeconds(0.2f);
        // The lift is 600 above the home height: -30 + 600 = 570.
        Assert.Equal(new Vector2(-100, 570), f.Pet.Node.LocalPosition);
        // 0.9 seconds in all, still inside the hold, so nothing may have moved.
        f.Loop.RunSeconds(0.7f);
        Assert.Equal(new Vector2(-100, 570), f.Pet.Node.LocalPosition);
        // It drops straight down to its home height first, then slides home.
        f.Loop.RunUntil(() => f.Pet.Node.LocalPosition.Y <= -30, 30);
        // x is still -100 when the home height is reached, which shows that the slide waits for
        // the drop to finish.
        Assert.Equal(new Vector2(-100, -30), f.Pet.Node.LocalPosition);
        f.Loop.RunSeconds(0.2f);
        Assert.Equal(f.Pet.ownPosition, f.Pet.Node.LocalPosition);
    }

    [Fact]
    public void A_god_holds_after_teleporting_out_and_idles_after_coming_in()
    {
        using var loop = new GameLoop();
        var panel = loop.Add(new Node("GodPanel"));
        var figure = panel.AddChild(new Node("Figure"));
        var graphic = figure.AddComponent(new Game.Ui.Figures.FigureGraphic(Game.Ui.Figures.FigureGenerator.Skeleton(Game.Ui.Figures.FigureLook.God("2001", default))));
        var god = panel.AddComponent<BattleGod>();
        god.SetSkeletonGraphic(null);
        god.SetData(Logs.God("g1", 2, requiredSp: 40), true);
        loop.RunFrames(1);

        var outDone = false;
        god.PerformTpOut().Subscribe(_ => { }, _ => outDone = true);
        loop.RunUntil(() => outDone, 60);
        // A few more frames after the stream has ended, to show that "move1" stays and idle does
        // not slip in while the god is away.
        loop.RunFrames(5);
        Assert.Equal("move1", graphic.Player.GetCurrent(0)!.Animation);
        var inDone = false;
        god.PerformTpIn().Subscribe(_ => { }, _ => inDone = true);
        loop.RunUntil(() => inDone, 60);
        Assert.Equal("idle", graphic.Player.GetCurrent(0)!.Animation);

        // Never attached to a node; it serves only as a carrier of data. UpdateData takes over its
        // id, position and required sp, while isEnemyGod reads true although this one was set up
        // with false.
        var other = new BattleGod();
        other.SetData(Logs.God("g2", 1, requiredSp: 30), false);
        god.UpdateData(other);
        Assert.Equal(("g2", 1, 30d, true), (god.serialId, god.position, god.requiredSp, god.isEnemyGod));

        var heard = new List<string>();
        god.PerformSkill().Subscribe(e => heard.Add(e.Name));
        // No frame runs after the skill starts, so the event heard comes from these calls and not
        // from the clip's timeline. Leaving the scene also hides the panel.
        god.ExitSceneCallBack();
        Assert.Equal(["StartSkillEffect"], heard);
        Assert.False(panel.ActiveSelf);
    }
}
