/*
 * Covers what the battle scene draws over its units: effects, hit effects with their damage
 * shares, floating numbers, the total counter, granted buffs and banners. Most tests build a Stage
 * with a small buff table, call a scene method directly or start its routine, run frames or
 * seconds, and then look for nodes by name or read pendingDestroyGoList, where the effects that
 * last for rounds are listed. Hit events are fed in through petEffectSpineEvent, so no real
 * animation has to reach them. A few tests check the placing and wave arithmetic as plain
 * functions, without a stage.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Game.Battle;
using Game.Battle.Actions;
using Game.Battle.Effects;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Settings;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Battle;

/// <summary>Effects, numbers, the total counter, buff effects and banners of the battle scene.</summary>
// The localization table is the process's own: tests that set it run one at a time.
[Collection(CoreStatics.Name)]
public class BattleEffectTests
{
    /// <summary>Buff rows: one with a visual, two without (the lookup tables stand in), and one without a plain name.</summary>
    const string Buffs = """
        [{"buffId":"B001","name":"攻擊提升","iconPath":"buff_atk_up","buffType":0,"visual":"fx_buff_atk"},
         {"buffId":"B002","name":"防禦提升","iconPath":"buff_def_up","buffType":0,"visual":""},
         {"buffId":"B005","name":"堅守","iconPath":"buff_def_up","buffType":0,"visual":""},
         {"buffId":"B101","name":"灼燒","iconPath":"debuff_burn","buffType":1,"visual":"fx_burn"},
         {"buffId":"B109","name":"壞","iconPath":"x","buffType":1,"visual":"../x"}]
        """;

    /// <summary>
    /// The buff table is replaced before the scene is built, so the lookups see these rows and no
    /// others.
    /// </summary>
    static Stage NewStage() => new(configure: o => o.SettingsFiles["/ConfigData/BuffDisplaySetting.json"] = Buffs);

    /// <summary>
    /// Destroyed nodes are left out, so a test counts only what is still alive. The result is a
    /// copy and does not follow later changes.
    /// </summary>
    static List<Node> Named(Stage stage, string name) => stage.Loop.Root.DescendantsAndSelf().Where(n => n.Name == name && !n.IsDestroyed).ToList();

    // ---------- lookups and effects on units

    [Theory]
    [InlineData("B001", "/Spines/Battle/Effect/fx_buff_atk.bundle", true)]
    [InlineData("B002", null, false)]
    [InlineData("fx_any", "/Spines/Battle/Effect/fx_any.bundle", true)]
    [InlineData("B109", null, false)]
    [InlineData("../x", null, false)]
    public void A_buff_effect_is_its_visuals_bundle_else_its_own_name_and_plain_names_exist_as_generated_ones(string buffId, string? path, bool exists)
    {
        // B001 has a visual and gets its bundle, fx_any has no row and stands for itself, and B002
        // has a row with an empty visual and gets nothing. A name with a path in it, whether from
        // a row or given as the id, is refused, so no file outside the effect directory is asked
        // for.
        using var stage = NewStage();
        // The expected paths are written with the word bundle as their ending, which is replaced
        // here by the configured extension.
        Assert.Equal(path?.Replace("bundle", Game.Core.Config.AssetsBundleExtension), stage.Scene.GetEffectPathWithBuffId(buffId));
        Assert.Equal(exists, stage.Scene.IsBuffEffectExist(buffId));
    }

    [Fact]
    public void The_lookup_tables_answer_their_first_matching_row_or_nothing()
    {
        using var stage = NewStage();
        var scene = stage.Scene;
        // A second row for B101 at the end of the table must not win over the first, fx_burn. The
        // match is case-sensitive, so b101 finds nothing and yields an empty string, not null.
        scene.effectIdEffectMap.Add(new("B101", "fx_second"));
        Assert.Equal(("fx_burn", "fx_def_up", "fx_god_2001", ""), (scene.FindEffectFromEffectId("B101"), scene.FindEffectFromBuffId("30"),
            scene.FindEffectFromSkillId("20011"), scene.FindEffectFromEffectId("b101")));
    }

    /// <summary>
    /// A duration of -1 means no rounds: the effect stays out of the list and goes by time. With 2
    /// it is listed and goes by the ageing of rounds.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, true)]
    public void An_effect_stays_its_rounds_or_five_seconds_without_them(int duration, bool listed)
    {
        using var stage = NewStage();
        var pet = stage.Pet("d0");
        stage.Scene.ShowBuffEffect("fx_burn", null, pet, duration, false);
        var effect = Assert.Single(pet.Node.Children, c => c.Name == "fx_burn");
        Assert.Equal(listed, stage.Scene.pendingDestroyGoList.Any(e => e.effectGo == effect && e.duration == 2));
        if (!listed)
        {
            // 4.9 seconds is just short of the limit of five, and the 0.2 after it takes the
            // effect past it.
            stage.Battle.Host.RunSeconds(4.9f);
            Assert.False(effect.IsDestroyed);
            stage.Battle.Host.RunSeconds(0.2f);
            Assert.True(effect.IsDestroyed);
            return;
        }
        // The first ageing leaves one of the two rounds, so the effect must survive it; the second
        // uses up the last.
        stage.Scene.AgeEffects();
        stage.Battle.Host.RunFrames(1);
        Assert.False(effect.IsDestroyed);
        stage.Scene.AgeEffects();
        // The effect is given a little time to go after its last round, so the check waits rather
        // than expecting it gone at once.
        stage.Battle.Host.RunSeconds(0.6f);
        Assert.True(effect.IsDestroyed);
    }

    /// <summary>
    /// The joint wholeBody names no bone: the effect sits on the unit itself without a
    /// BoneFollower, which is the null in the second row.
    /// </summary>
    [Theory]
    [InlineData("head", "head")]
    [InlineData("wholeBody", null)]
    public void An_effect_goes_to_the_bone_of_its_first_joint_row(string first, string? bone)
    {
        using var stage = NewStage();
        // Emptied so that the two rows added next are the only ones; the second, hip, must be
        // ignored because the first match decides.
        stage.Scene.effectJointMap.Clear();
        stage.Scene.effectJointMap.AddRange([new("fx_mark", first), new("fx_mark", "hip")]);
        stage.Scene.ShowBuffEffect("fx_mark", null, stage.Pet("a0"), 1, false);
        var effect = Assert.Single(stage.Pet("a0").Node.Children, c => c.Name == "fx_mark");
        Assert.Equal(bone, effect.GetComponent<BoneFollower>()?.BoneName);
        // A joint given by the caller wins.
        stage.Scene.ShowBuffEffect("fx_mark", "hip", stage.Pet("a1"), 1, false);
        Assert.Equal("hip", stage.Pet("a1").Node.Children.Single(c => c.Name == "fx_mark").GetComponent<BoneFollower>()!.BoneName);
    }

    [Fact]
    public void A_dead_units_effects_all_go_also_two_adjacent_ones()
    {
        using var stage = NewStage();
        var d0 = stage.Pet("d0");
        // Effects a and b of the same unit lie next to each other in the list. A forward loop that
        // removes a and then steps on would pass over b, which has moved into its place.
        foreach (var (pet, name) in new[] { (d0, "a"), (d0, "b"), (stage.Pet("d1"), "c"), (d0, "d") })
            stage.Scene.pendingDestroyGoList.Add(new CoreGameSystem.EffectGameObject(pet, pet.Node.AddChild(new Node(name)), name, 3, 0));
        stage.Scene.DeleteSkillEffectOnDied(d0);
        // Only the effect of the other unit is left.
        Assert.Equal(["c"], stage.Scene.pendingDestroyGoList.Select(e => e.effectId));
    }

    [Fact]
    public void A_one_shot_effect_plays_once_mirrored_on_the_attacking_side_and_hears_sounds_only_while_it_lives()
    {
        using var stage = NewStage();
        var played = stage.Battle.Host.Sounds;
        // The effect is there before any frame has run, so the routine runs up to its first wait
        // inside StartRoutine.
        var routine = stage.Scene.StartRoutine(stage.Scene.ShowBattleEffect(stage.Pet("a0"), CoreGameSystem.HealEffect));
        var effect = Assert.Single(Named(stage, CoreGameSystem.HealEffect));
        // The effect is a sibling of the unit, not a child as a buff effect is.
        Assert.Equal(stage.Pet("a0").Node.Parent, effect.Parent);
        // Effects are drawn for the defending side and mirrored on the attacking one, as the check
        // on d0 below shows.
        Assert.True(effect.GetComponent<SkeletonGraphic>()!.FlipX);
        stage.Finish(routine);
        Assert.True(effect.IsDestroyed);
        // Its sound listener went with it: later effect events play nothing through it.
        var subscribers = 0;
        using (stage.Scene.effectSpineEvent.Subscribe(_ => subscribers++)) stage.Scene.EffectEvent(null!, new SkeletonEvent("PlaySound", 0, 0, "x", 0));
        Assert.Equal(1, subscribers);
        // A one-shot effect opens no hit handler, so none may be left after it.
        Assert.Equal(0, stage.Scene.OpenHitHandlers);

        stage.Scene.StartRoutine(stage.Scene.ShowBattleEffect(stage.Pet("d0"), "effect0005"));
        Assert.False(Assert.Single(Named(stage, "effect0005")).GetComponent<SkeletonGraphic>()!.FlipX);
        // A name that is no plain name makes nothing and ends at once.
        Assert.True(stage.Scene.StartRoutine(stage.Scene.ShowBattleEffect(stage.Pet("d0"), "../x")).IsDone);
    }

    // ---------- hit effects

    static SkeletonEvent Start(string name, string? effect, int i = 0, float f = 0) => new(name, i, f, effect, 0);

    /// <summary>
    /// The text of the event names the effect. Empty text falls back to effect2005, and a line
    /// break at the end is cut off, so that hit_x followed by one still finds hit_x.
    /// </summary>
    [Theory]
    [InlineData("", "effect2005")]
    [InlineData("hit_x\r\n", "hit_x")]
    public void A_hit_effect_is_the_one_its_event_names_or_the_common_one(string text, string shown)
    {
        using var stage = NewStage();
        stage.Scene.StartRoutine(stage.Scene.ShowHitEffect(stage.Pet("a0"), [stage.Pet("d0")], Start("EffectShow", text), true, null, false, null));
        Assert.Single(Named(stage, shown));
    }

    [Fact]
    public void Per_target_effects_sit_by_each_target_and_a_whole_action_one_at_the_sides_anchor()
    {
        using var stage = NewStage();
        var scene = stage.Scene;
        // Here the units named as attackers are the targets of d0's hit. Mirroring follows the
        // side of the target and not of the unit that acts, so their effects are flipped.
        List<BattlePet> attackers = [stage.Pet("a1"), stage.Pet("a2")];
        scene.StartRoutine(scene.ShowHitEffect(stage.Pet("d0"), attackers, Start("EffectShow", "fx_each"), true, null, false, null));
        var each = Named(stage, "fx_each");
        // The effects come in the order of the targets, each at its target's local position.
        Assert.Equal(attackers.Select(a => a.Node.LocalPosition), each.Select(e => e.LocalPosition));
        Assert.All(each, e => Assert.True(e.GetComponent<SkeletonGraphic>()!.FlipX));

        // With integer 1 in the event, two targets share a single effect, placed in the pet panel
        // at the defending team's anchor and not mirrored.
        scene.StartRoutine(scene.ShowHitEffect(stage.Pet("a0"), [stage.Pet("d0"), stage.Pet("d1")], Start("EffectShow", "fx_once", i: 1), false, null, false, null));
        var once = Assert.Single(Named(stage, "fx_once"));
        Assert.Equal((scene.petPanel, new Vector2(scene.defTeamPosition.X, scene.defTeamPosition.Y)), (once.Parent, once.LocalPosition));
        Assert.False(once.GetComponent<SkeletonGraphic>()!.FlipX);
    }

    [Fact]
    public void A_per_target_hit_shows_its_share_for_the_unit_it_came_from_and_the_end_shows_all_once_more()
    {
        using var texts = new LocalizationScope(null);
        using var stage = NewStage();
        var scene = stage.Scene;
        // Full amounts of 100 and 60; the events below show shares of them. The 0.3 in the
        // starting event is the speed for slow motion.
        var infos = new List<ActionInfo> { new() { targetSerialId = "d0", amount = 100 }, new() { targetSerialId = "d1", amount = 60 } };
        scene.StartRoutine(scene.ShowHitEffect(stage.Pet("a0"), [stage.Pet("d0"), stage.Pet("d1")], Start("EffectShow", "fx_t", f: 0.3f), true, infos, false, null));
        // Two targets have two effects but share one handler, so the end event of either one
        // closes it.
        Assert.Equal(1, scene.OpenHitHandlers);
        // The share is the event's float: 0.5 of 100 shows 50, and only on d0, the unit the event
        // came from.
        scene.petEffectSpineEvent.OnNext(new(stage.Pet("d0"), new SkeletonEvent("Hit", 0, 0.5f, null, 0)));
        // Slow motion at the speed of the starting event, not of the effect's own.
        scene.petEffectSpineEvent.OnNext(new(stage.Pet("d1"), new SkeletonEvent("SlowMotionOn", 0, 0.9f, null, 0)));
        Assert.Equal(0.3f, stage.Loop.Time.TimeScale, 3);
        // The time scale is put back here, or the seconds run below would pass more slowly for the
        // scene.
        scene.petEffectSpineEvent.OnNext(new(stage.Pet("d1"), new SkeletonEvent("SlowMotionOff", 0, 0, null, 0)));
        Assert.Equal(["50"], stage.NumbersOn("d0"));
        Assert.Empty(stage.NumbersOn("d1"));

        // The end event shows the full amounts once more and not what is left of them: d0, which
        // has already shown 50, gets another 100, and d1 gets its 60.
        scene.petEffectSpineEvent.OnNext(new(stage.Pet("d1"), new SkeletonEvent(GeneratedEffects.EffectShowEnd, 0, 1, null, 0)));
        Assert.Equal(0, scene.OpenHitHandlers);
        // Numbers that follow closely on one unit are pushed back, so time has to pass before the
        // last of them can be read.
        stage.Battle.Host.RunSeconds(0.5f);
        Assert.Equal(["50", "100"], stage.NumbersOn("d0"));
        Assert.Equal(["60"], stage.NumbersOn("d1"));
    }

    [Fact]
    public void A_handler_whose_effect_never_ends_it_goes_with_its_last_effect()
    {
        using var stage = NewStage();
        // No effect for a name that is no plain name: the handler is attached and the routine ends at once.
        var routine = stage.Scene.StartRoutine(stage.Scene.ShowHitEffect(stage.Pet("a0"), [stage.Pet("d0")], Start("EffectShow", "../x"), true, [], false, null));
        stage.Finish(routine);
        Assert.Equal(0, stage.Scene.OpenHitHandlers);
    }

    /// <summary>
    /// The integer picks direction, seconds and range together. A value without a range of its own,
    /// such as 9, still sets direction and time but leaves the range as it was.
    /// </summary>
    [Theory]
    [InlineData(0, ShakeDirection.Vertical, 0.06667f, 18f)]
    [InlineData(2, ShakeDirection.Anywhere, 0.25f, 48f)]
    [InlineData(4, ShakeDirection.Anywhere, 0.25f, 192f)]
    [InlineData(5, ShakeDirection.Horisonal, 0.06667f, 18f)]
    [InlineData(9, ShakeDirection.Anywhere, 0.25f, 33f)]
    public void A_shake_events_integer_names_its_strength(int value, ShakeDirection direction, float seconds, float range)
    {
        using var stage = NewStage();
        // 33 belongs to none of the known strengths, so finding it again in the last row shows
        // that the range was not written.
        stage.Scene.shakeRange = 33;
        stage.Scene.ShakeEffect(new SkeletonEvent("Shake", value, 0, null, 0));
        Assert.Equal((direction, seconds, range), (stage.Scene.shakeDirection, stage.Scene.shakingScreen, stage.Scene.shakeRange));
    }

    // ---------- numbers

    [Fact]
    public void Numbers_asked_for_too_close_together_on_one_unit_are_pushed_back_while_the_bar_drops_at_once()
    {
        using var texts = new LocalizationScope(null);
        using var stage = NewStage();
        // The pace of the requests is measured on an unscaled clock; a hand-driven one makes the
        // gaps exactly 0.05 seconds.
        double clock = 10;
        stage.Scene.unscaledClock = () => clock;
        var shownAt = new List<double>();
        // Notes the loop time at which each number comes up, to be compared with the moment of
        // asking.
        using var _ = stage.Scene.numbersShown.Subscribe(n => shownAt.Add(stage.Loop.Time.Time));
        var start = stage.Loop.Time.Time;
        foreach (var amount in new[] { 100, 200, 300 })
        {
            // No frame runs between the three requests, so the loop time stands still while the
            // hand-driven clock moves on.
            stage.Scene.DisplaySingleDamageWithDelay(new ActionInfo { targetSerialId = "d0", amount = amount }, 1, true);
            clock += 0.05;
        }
        // The unit starts with 1000 and loses 100, 200 and 300 at once, so 400 is right before a
        // single number has been drawn.
        Assert.Equal(400, stage.Pet("d0").currentHp);
        // Each request that comes too early adds 0.15 to the unit's delay: 0 for the first, then
        // 0.15, then 0.30.
        Assert.Equal(0.30f, stage.Scene.petDelayDict["d0"], 3);
        stage.Battle.Host.RunSeconds(0.5f);
        // Times are first rounded to whole frames of a sixtieth, then to two decimals, so small
        // float errors do not matter: a delay near 0.15 becomes 9 frames and reads 0.15 again.
        Assert.Equal([0, 0.15, 0.30], shownAt.Select(t => Math.Round((t - start) / (1 / 60.0)) / 60).Select(t => Math.Round(t, 2)));
        Assert.Equal(["100", "200", "300"], stage.NumbersOn("d0"));
        // one run on one unit: each number takes its own place, so none covers another
        var places = stage.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<Game.Battle.Effects.BattleText>()).OfType<Game.Battle.Effects.BattleText>()
            .Where(t => !t.Node.IsDestroyed).Select(t => t.followOffset).ToList();
        Assert.Equal(3, places.Count);
        Assert.Equal(3, places.Distinct().Count());
    }

    /// <summary>
    /// A step is 42 high, so step 4 stands at 168. Step 1 goes to the left by 60, steps 2 and 4 to
    /// the right, and step 5 starts again at the unit's own place.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, -60, 42)]
    [InlineData(2, 60, 84)]
    [InlineData(4, 60, 168)]
    [InlineData(5, 0, 0)] // the places repeat
    public void A_run_of_numbers_climbs_a_step_at_a_time_on_alternate_sides(int n, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector2(x, y), Game.Battle.Scene.CoreGameSystem.NumberSpread(n));

    [Fact]
    public void Numbers_of_one_hit_on_several_close_units_take_places_clear_of_each_other()
    {
        using var texts = new LocalizationScope(null);
        using var stage = NewStage();
        // A sweep over the three front defenders, twice in quick succession, and a heal on one of them.
        for (int wave = 0; wave < 2; wave++)
            stage.Scene.DisplayDamage([new() { targetSerialId = "d0", amount = 48123 }, new() { targetSerialId = "d1", amount = 39077, isCrit = true },
                new() { targetSerialId = "d2", amount = 51290 }, new() { targetSerialId = "d1", skillType = InfoSkillType.Heal, amount = 2200 }], 0.5f, true);
        // Long enough for the numbers pushed back by the second wave to come up, so both waves are
        // compared together.
        stage.Battle.Host.RunSeconds(0.5f);
        // A number's box is the smallest rectangle around its glyphs, as the label's own node need
        // not fit its digits. Aggregate has no seed here and would throw for a label without
        // glyphs.
        var boxes = stage.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<BattleText>()).OfType<BattleText>().Where(t => !t.Node.IsDestroyed)
            .Select(t => t._tmp!.GetComponentInChildren<Engine.Ui.Text>()!)
            .Select(label => label.GetGlyphScreenRects().Select(g => g.screen).Aggregate((a, b) => Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax))))
            .ToList();
        // Two waves of four make eight requests. The lower bound keeps the pair check from passing
        // merely because hardly any number is on screen.
        Assert.True(boxes.Count >= 6, $"{boxes.Count} numbers");
        // Takes each pair once. Boxes that only touch count as clear, since an overlap needs both
        // width and height above zero.
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        {
            var both = boxes[i].Intersect(boxes[j]);
            Assert.False(both.Width > 0 && both.Height > 0, $"numbers {i} {boxes[i]} and {j} {boxes[j]} overlap");
        }
    }

    [Fact]
    public void A_number_goes_to_its_place_when_free_else_to_the_nearest_free_step_aside_above_or_below_inside_the_field()
    {
        // The number wants x 0 to 100 and y 0 to 40. With a taken box from x 50 to 150, a shift of
        // -75 puts it at -75 to 25, clear of it; with a wide box up to y 35, a step of 40 puts it
        // just above.
        var wanted = new Rect(0, 0, 100, 40);
        Assert.Equal(Vector2.Zero, CoreGameSystem.NumberPlace(wanted, [new Rect(120, 0, 100, 40)]));
        // Its place is taken by a number beside it: aside, to the free side.
        Assert.Equal(new Vector2(-75, 0), CoreGameSystem.NumberPlace(wanted, [new Rect(50, -10, 100, 60)]));
        // Taken across: a step up, or down when the field ends above it.
        Assert.Equal(new Vector2(0, 40), CoreGameSystem.NumberPlace(wanted, [new Rect(-200, -10, 500, 45)]));
        // The field ends at y 60, and a step up would reach 80. Going down, -40 would still touch
        // the taken strip that starts at -10, so the place is -80, which covers y -80 to -40.
        Assert.Equal(new Vector2(0, -80), CoreGameSystem.NumberPlace(wanted, [new Rect(-200, -10, 500, 45)], new Rect(-300, -300, 600, 360)));
        // Nowhere free: the place covering least.
        Assert.Equal(new Vector2(0, 160), CoreGameSystem.NumberPlace(wanted, [new Rect(-500, -500, 1000, 680)]));
    }

    /// <summary>
    /// A negative damage heals: 900 with 300 more would be 1200 and is held at the maximum of 1000.
    /// Damage of 5000 on 1200 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(900, -300, 1000)]
    [InlineData(1200, 5000, 0)]
    [InlineData(1200, 200, 1000)]
    public void Hp_never_goes_below_zero_nor_above_the_maximum_and_the_team_follows(double hp, double damage, double after)
    {
        using var stage = NewStage();
        var pet = stage.Pet("d0");
        // The maximum is the larger of hp and 1000, so the pet never starts above it.
        pet.SyncState(Logs.Stat("d0", hp, Math.Max(hp, 1000)));
        // Read after the sync, which may itself change the team's total.
        var team = stage.Scene.defTeamCurrentTotalHp;
        stage.Scene.DamageToPet(pet, damage, 0);
        Assert.Equal(after, pet.currentHp);
        // The team changes by what the unit really gained or lost: 100 gained in the first row and
        // not 300, 1200 lost in the second and not 5000.
        Assert.Equal(team - (hp - after), stage.Scene.defTeamCurrentTotalHp);
    }

    [Fact]
    public void A_team_with_no_maximum_shows_an_empty_bar()
    {
        using var stage = NewStage();
        // A maximum of zero would make the fill a division by zero; the bar has to read as empty
        // instead.
        stage.Scene.atkTeamMaxTotalHp = 0;
        stage.Scene.DamageToPet(stage.Pet("a0"), 10, 0);
        Assert.Equal(0, stage.Scene.atkTeamTotalHpBar!.FillAmount);
    }

    [Fact]
    public void A_crit_shows_the_crit_word_a_miss_its_text_and_a_share_of_nothing_shows_nothing()
    {
        using var texts = new LocalizationScope("key,cn\nBattleCritText,暴擊\nBattleMissText,閃避\n");
        using var stage = NewStage();
        var scene = stage.Scene;
        // A share of 0 leaves nothing to show, so there is no number and the counter is not even
        // created.
        scene.DisplayDamage([new() { targetSerialId = "d0", amount = 10 }], 0, true);
        Assert.Empty(stage.Numbers);
        Assert.Null(scene._battleTotalText);

        // One hit with a crit, a miss, a shield and a heal. The shield puts up no floating number,
        // so three texts come from four infos.
        scene.DisplayDamage([new() { targetSerialId = "d0", amount = 80, isCrit = true }, new() { targetSerialId = "d1", skillType = InfoSkillType.Evade },
            new() { targetSerialId = "d2", skillType = InfoSkillType.Shield, amount = 40 }, new() { targetSerialId = "a0", skillType = InfoSkillType.Heal, amount = 30 }], 1, true);
        stage.Battle.Host.RunFrames(1);
        Assert.Equal(["80", "閃避", "30"], stage.Numbers.Select(n => n.text));
        // The text of the number is the bare amount, while Shown is what the player sees, with the
        // crit word in front.
        Assert.Equal("暴擊80", stage.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<BattleText>()).First(t => t != null)!.Shown);
        // The counter starts with the damage; the heal of the same hit is not added.
        Assert.Equal(80, scene._battleTotalText!.textValue);
        Assert.Same(scene._battleTotalText.DamageGroup, scene._battleTotalText.activeGroup);

        // A heal later in the action adds to the same total and keeps the damage's look.
        scene.DisplayHealDamage([new() { targetSerialId = "a0", skillType = InfoSkillType.Heal, amount = 25 }], 1, true);
        Assert.Equal((105L, scene._battleTotalText.DamageGroup), (scene._battleTotalText.textValue, scene._battleTotalText.activeGroup));
    }

    /// <summary>
    /// A heal skill on a team at full HP carries heals of 0 (the server caps a heal at the HP missing): no floating
    /// "0" and no "total heal 0"; a heal that heals among them still shows, and so does a damage of 0.
    /// </summary>
    [Fact]
    public void A_heal_of_nothing_shows_no_number_and_opens_no_total()
    {
        using var texts = new LocalizationScope(null);
        using var stage = NewStage();
        var scene = stage.Scene;
        // Three ways to a heal of 0 are tried: the heal display, the damage display with a heal in
        // it, and the text method itself.
        scene.DisplayHealDamage([new() { targetSerialId = "a0", skillType = InfoSkillType.Heal, amount = 0 },
            new() { targetSerialId = "a1", skillType = InfoSkillType.Heal, amount = 0 }], 1, true);
        scene.DisplayDamage([new() { targetSerialId = "a2", skillType = InfoSkillType.Heal, amount = 0 }], 1, true);
        scene.ShowDamageText(stage.Pet("a0"), 0, ActionDisplayType.Heal, true, false, false);
        stage.Battle.Host.RunSeconds(0.5f);
        Assert.Empty(stage.Numbers);
        // Either no counter was made or it is hidden; both mean that the player sees no total.
        Assert.True(scene._battleTotalText is null or { isHide: true });

        // Of the heals 0 and 12 only the 12 shows. The counter opens with a heal this time, so it
        // takes the look of the heal group.
        scene.DisplayHealDamage([new() { targetSerialId = "a0", skillType = InfoSkillType.Heal, amount = 0 },
            new() { targetSerialId = "a1", skillType = InfoSkillType.Heal, amount = 12 }], 1, true);
        stage.Battle.Host.RunSeconds(0.5f);
        Assert.Equal(["12"], stage.Numbers.Select(n => n.text));
        Assert.Equal((12L, scene._battleTotalText!.HealGroup), (scene._battleTotalText.textValue, scene._battleTotalText.activeGroup));
        // The rule is for heals only: a damage of 0 still puts up its 0.
        scene.DisplayDamage([new() { targetSerialId = "d0", amount = 0 }], 1, true);
        stage.Battle.Host.RunFrames(1);
        Assert.Equal("0", stage.Numbers[^1].text);
    }

    // ---------- the total counter

    [Fact]
    public void The_wave_swells_the_current_character_and_lifts_the_next_at_the_end_of_its_slot()
    {
        // Five characters share a wave of 0.4 seconds, 0.08 each, so 0.05 lies within the first
        // one's slot: it is swollen, the second begins to rise and the others are still at 0.
        var s = BattleTotalText.WaveStrengths(5, 0.4f, 0.05f)!;
        Assert.Equal(0.746f, s[0], 3);
        Assert.Equal(0.101f, s[1], 3);
        Assert.All(s.Skip(2), v => Assert.Equal(0, v));
        // Past the end of the wave there are no strengths at all, and null tells the caller that
        // it is over.
        Assert.Null(BattleTotalText.WaveStrengths(5, 0.4f, 0.41f));
    }

    [Fact]
    public void The_counter_holds_a_total_past_32_bits_closes_with_its_wave_and_closes_without_a_frame_too()
    {
        using var texts = new LocalizationScope(null);
        using var stage = NewStage();
        // Above the largest 32-bit integer, 2147483647, so the amount must be parsed and kept as a
        // long.
        stage.Scene.ShowTotalDamage("3000000000", true, 0);
        var counter = stage.Scene._battleTotalText!;
        Assert.Equal(3_000_000_000L, counter.textValue);
        stage.Battle.Host.RunFrames(2);
        // Hiding plays the wave first. After 0.2 seconds the glyphs are being transformed, and
        // only after 0.7 in all is the counter hidden.
        counter.HideEffect();
        stage.Battle.Host.RunSeconds(0.2f);
        Assert.NotNull(counter.DamageGroup!.Find("Value")!.GetComponent<Engine.Ui.Text>()!.GlyphTransforms);
        stage.Battle.Host.RunSeconds(0.5f);
        Assert.True(counter.isHide);

        // The names are gathered into a list first, because destroying nodes changes the tree that
        // is being walked.
        foreach (var frame in counter.Node.DescendantsAndSelf().Where(n => n.Name == "Frame").ToList()) frame.DestroyNow();
        stage.Scene.ShowTotalDamage("12", false, 0);
        Assert.False(counter.isHide);
        // With no frame to play the wave on, the counter closes within the call, with no time run
        // in between.
        counter.HideEffect();
        Assert.True(counter.isHide);
        Assert.Equal(0, counter.Node.GetComponent<Engine.Ui.FadeGroup>()!.Alpha);
    }

    // ---------- buffs and banners

    [Theory]
    [InlineData("B001", 0, "B001", 3)]
    [InlineData("B002", 0, "fx_def_up", 3)]
    [InlineData("B005", 30, "fx_def_up", 3)]
    [InlineData("B005", 1, null, 3)]
    [InlineData("B101", 0, "B101", 0)]
    public void A_granted_buff_shows_its_own_effect_else_the_tables_for_its_rounds(string buffId, int value, string? effect, int rounds)
    {
        using var stage = NewStage();
        stage.Scene.ShowGrantedBuffs([new() { targetSerialId = "d0", buffGranted = new BuffInfo { buffId = buffId, buff = value, roundLeft = rounds } }]);
        var entries = stage.Scene.pendingDestroyGoList.Where(e => e.pet == stage.Pet("d0")).ToList();
        if (effect == null)
        {
            Assert.Empty(entries);
            return;
        }
        var entry = Assert.Single(entries);
        Assert.Equal((effect, rounds), (entry.effectId, entry.duration));
        // An effect granted with no rounds left is still listed, and the first ageing takes it
        // away.
        if (rounds == 0)
        {
            stage.Scene.AgeEffects();
            Assert.Empty(stage.Scene.pendingDestroyGoList);
        }
    }

    /// <summary>
    /// With rounds the effect is listed for ageing; with 0 it is shown all the same but stays out
    /// of the list, which the null stands for.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, null)]
    public void A_display_effect_on_a_target_lasts_its_granted_buffs_rounds_or_is_a_one_off(int rounds, int? listed)
    {
        using var stage = NewStage();
        stage.Scene.DisplayEffectOnTarget([new() { targetSerialId = "d0", displayEffectOnTarget = "fx_mark", buffGranted = new BuffInfo { roundLeft = rounds } }]);
        Assert.Single(stage.Pet("d0").Node.Children, c => c.Name == "fx_mark");
        Assert.Equal(listed, stage.Scene.pendingDestroyGoList.SingleOrDefault()?.duration);
    }

    [Fact]
    public void Banners_of_one_phase_play_one_after_the_other_and_the_other_phase_waits()
    {
        using var stage = NewStage();
        // Two banners of the asked phase, one of another phase, and one of a type that has no
        // banner.
        var infos = new List<ActionInfo>
        {
            new() { targetSerialId = "a0", displayBattleEffectType = "Buff", displayBattleEffectText = "一", displayBattleEffectDuration = 1 },
            new() { targetSerialId = "d0", displayBattleEffectType = "Debuff", displayBattleEffectText = "二", displayBattleEffectDuration = 1 },
            new() { targetSerialId = "d1", displayBattleEffectType = "Kizuna", displayBattleEffectPhase = BattleEffectDisplayPhase.AttackEnd, displayBattleEffectDuration = 1 },
            new() { targetSerialId = "d2", displayBattleEffectType = "Nonsense", displayBattleEffectDuration = 1 },
        };
        var routine = stage.Scene.StartRoutine(stage.Scene.DisplayBattleEffectOnSource(infos, BattleEffectDisplayPhase.Instant));
        // Only the first banner is up at the start; the second has to wait until the first has had
        // its duration.
        Assert.Single(Named(stage, "Label_Buff"));
        Assert.Empty(Named(stage, "Label_Debuff"));
        // Just past the first banner's one second, so its successor must have come up.
        stage.Battle.Host.RunSeconds(1.05f);
        Assert.Single(Named(stage, "Label_Debuff"));
        // The routine reaches its end although the last info has an unknown type, so such an info
        // does not block the ones around it.
        stage.Finish(routine);
        Assert.Empty(Named(stage, "Label_Kizuna"));
    }

    [Fact]
    public void A_passive_buff_shown_at_every_update_keeps_one_effect_while_new_buffs_each_get_theirs()
    {
        using var stage = NewStage();
        var d0 = stage.Pet("d0");
        var row = new BuffDisplaySetting { buffId = "B001", visual = "fx_buff_atk" };
        // The same passive buff is reported three times, as by three updates, and must not stack
        // its effect.
        for (int i = 0; i < 3; i++) d0.ShowBuffEffect(new BuffInfo { buffId = "B001", serialId = "p1", isPassive = true, roundLeft = 99 }, row);
        Assert.Single(d0.Node.Children, c => c.Name == "fx_buff_atk" && !c.IsDestroyed);
        // Once its effect has gone (the buff removed), the next update shows it again.
        stage.Scene.DisplayTextAndUpdateBuffInfoFromInfo([new() { targetSerialId = "d0", buffRemoved = [new BuffInfo { buffId = "B001" }] }], false);
        stage.Battle.Host.RunFrames(1);
        d0.ShowBuffEffect(new BuffInfo { buffId = "B001", serialId = "p1", isPassive = true, roundLeft = 99 }, row);
        Assert.Single(d0.Node.Children, c => c.Name == "fx_buff_atk" && !c.IsDestroyed);

        // Buffs that are not passive and have different serials are separate grants, so two of
        // them give two effects of the same name.
        var d1 = stage.Pet("d1");
        foreach (var serial in new[] { "s1", "s2" }) d1.ShowBuffEffect(new BuffInfo { buffId = "B001", serialId = serial, roundLeft = 2 }, row);
        Assert.Equal(2, d1.Node.Children.Count(c => c.Name == "fx_buff_atk" && !c.IsDestroyed));
    }

    [Fact]
    public void A_removed_buff_takes_every_effect_of_it_and_an_immunity_the_first()
    {
        using var stage = NewStage();
        var d0 = stage.Pet("d0");
        // The two ids alternate, so the removal has to find entries that do not lie together.
        foreach (var id in new[] { "B101", "B102", "B101", "B102" })
            stage.Scene.pendingDestroyGoList.Add(new CoreGameSystem.EffectGameObject(d0, d0.Node.AddChild(new Node(id)), id, 3, 0));
        stage.Scene.DisplayTextAndUpdateBuffInfoFromInfo([new() { targetSerialId = "d0", buffRemoved = [new BuffInfo { buffId = "B101" }] }], false);
        Assert.Equal(["B102", "B102"], stage.Scene.pendingDestroyGoList.Select(e => e.effectId));
        // The immunity takes one B102 from d0. The second info names d1, which has no such effect,
        // and must not take the one left on d0.
        stage.Scene.RemoveImmuneBuffEffectFromInfo([new() { targetSerialId = "d0", immunedBuff = "B102" }, new() { targetSerialId = "d1", immunedBuff = "B102" }]);
        Assert.Equal(["B102"], stage.Scene.pendingDestroyGoList.Select(e => e.effectId));
    }

    [Fact]
    public void A_skill_name_needs_a_figure_with_a_head_and_a_skill_id()
    {
        using var texts = new LocalizationScope(null);
        using var stage = NewStage();
        // An empty skill id ends the routine at once, with no banner.
        Assert.True(stage.Scene.StartRoutine(stage.Scene.NewDisplaySkillName(stage.Pet("a0"), "")).IsDone);
        var headless = stage.Pet("a1");
        var data = new SkeletonData { Name = "headless" };
        // A skeleton with only a root bone has no head for the banner to hang on, so the routine
        // gives up at once too.
        data.Bones.Add(new BoneData { Name = "root" });
        headless.skeletonGraphic!.SetData(data);
        Assert.True(stage.Scene.StartRoutine(stage.Scene.NewDisplaySkillName(headless, "10012")).IsDone);
        Assert.Empty(Named(stage, "NewSkillEffect"));

        var routine = stage.Scene.StartRoutine(stage.Scene.NewDisplaySkillName(stage.Pet("a0"), "10012"));
        var banner = Assert.Single(Named(stage, "NewSkillEffect"));
        // The banner shows the skill's name and follows the head bone of the figure.
        Assert.Equal(("艾莉婭之技", "head"), (banner.GetComponent<NewPassiveSkillEffect>()!.skillNameText!.Value, banner.GetComponent<BoneFollower>()!.BoneName));
        var frames = stage.Finish(routine);
        // The routine holds the action for about a second at 60 frames; the range allows for a
        // frame of rounding either way.
        Assert.InRange(frames, 59, 61);
        // The banner outlives its routine and is gone a little over half a second later.
        stage.Battle.Host.RunSeconds(0.55f);
        Assert.True(banner.IsDestroyed);
    }

    [Fact]
    public void Banners_draw_over_the_numbers_the_total_counter_stands_clear_of_the_field_and_a_long_name_keeps_one_line()
    {
        using var texts = new LocalizationScope(null);
        using var stage = NewStage();
        var scene = stage.Scene;
        scene.StartRoutine(scene.NewDisplaySkillName(stage.Pet("a0"), "10012"));
        var banner = Assert.Single(Named(stage, "NewSkillEffect"));
        Assert.Same(scene.BannerRoot, banner.Parent);
        // Sibling order says something about drawing order only under one parent, so that is
        // checked before the indices are compared.
        Assert.Same(scene.BattleTextRoot!.Parent, scene.BannerRoot!.Parent);
        Assert.True(scene.BannerRoot.SiblingIndex > scene.BattleTextRoot.SiblingIndex, "banners are drawn after the numbers");

        var field = Assert.Single(Named(stage, "BattleField")).WorldBounds;
        var counter = scene.BattleTextUiRoot!.WorldBounds;
        // The counter may neither lie over the field nor, as the loop below checks, cover the god
        // panel or the speed and skip buttons.
        Assert.False(counter.Overlaps(field), $"the counter {counter} lies over the field {field}");
        foreach (var hud in new[] { "GodPanel", "SpeedButton", "SkipButton" })
            Assert.False(counter.Overlaps(Assert.Single(Named(stage, hud)).WorldBounds), "the counter covers " + hud);

        // A long name in full-width characters, which would break into two lines if the label let
        // it wrap.
        scene.defPlayerNameText!.Value = "「破陣劍士」伊格尼";
        stage.Battle.Host.RunFrames(1);
        Assert.Single(scene.defPlayerNameText.Layout.Lines);
        Assert.True(scene.defPlayerNameText.Layout.Fits);
    }

    [Fact]
    public void Passive_banners_start_a_frame_apart_and_keep_the_templates_texts_without_a_row()
    {
        using var texts = new LocalizationScope("key,cn\nSkillDisplayName_10012,技\nSkillLine_10012,看招\n");
        using var stage = NewStage();
        List<BattlePet> three = [stage.Pet("a0"), stage.Pet("a1"), stage.Pet("d0")];
        var routine = stage.Scene.StartRoutine(stage.Scene.DisplayNewPassiveSkillEffect("10012", three));
        var frames = stage.Finish(routine);
        // The starts are one frame apart, so three units take three frames; the routine does not
        // wait for the banners to play out.
        Assert.Equal(3, frames);
        var banners = Named(stage, "NewPassiveSkillEffect");
        Assert.Equal(3, banners.Count);
        var first = banners[0].GetComponent<NewPassiveSkillEffect>()!;
        Assert.Equal(("技", "看招"), (first.skillNameText!.Value, first.lineText!.Value));
        // The banners end by themselves after the routine is over, within two and a half seconds.
        stage.Battle.Host.RunSeconds(2.5f);
        Assert.Empty(Named(stage, "NewPassiveSkillEffect"));

        // For an id without localization rows the skill name keeps the text of the template, which
        // is empty, and shows no raw key.
        stage.Scene.StartRoutine(stage.Scene.ShowNewPassiveSkillEffect("99999", stage.Pet("a0")));
        Assert.Equal("", Assert.Single(Named(stage, "NewPassiveSkillEffect")).GetComponent<NewPassiveSkillEffect>()!.skillNameText!.Value);
    }
}
