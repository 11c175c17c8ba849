/*
 * Checks the battle HUD and camera: a unit's bar with its buff icons, the god icon, and the
 * controller that zooms, shakes, dims and focuses the scene. Apart from the scaler checks, which
 * only compute, each test builds its own host or loop, drives the view through its setters and
 * reads the resulting fields back. Following a unit, a timed zoom and a shake advance only when
 * the loop runs frames. Dimming and focusing use tweens, which FinishAll takes to their end values
 * so that the test need not wait out the duration.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Battle.Actions;
using Game.Battle.Hud;
using Game.Settings;
using Game.Tests.TestHost;

namespace Game.Tests.Battle;

public class HpBarTests
{
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// SetBuff looks up the display row of each buff id, so the table has to be in the host's
        /// options. It knows only B001 and B101, which makes any other id an unknown one.
        /// </summary>
        public readonly ScreenHost Host = new(o =>
        {
            o.SettingsFiles["/ConfigData/BuffDisplaySetting.json"] = BattleHost.BuffTable;
        });
        public readonly HpBar Bar;
        public readonly BattlePet Pet;
        public readonly List<string> Announced = new();

        public Fixture()
        {
            Host.Settings<BuffDisplaySettingManager>();
            var root = UI.Canvas().Node;
            Host.Loop.Add(root);
            var node = HpBar.Build(new TemplateContext(Host.Services), false);
            node.SetParent(root);
            Bar = node.GetComponent<HpBar>()!;
            // The recording subclass stands in for a plain unit so that what the bar announces can
            // be read back. AddComponent creates it without arguments, so the list is handed over
            // afterwards and has to be there before the first SetBuff.
            Pet = new Node("Unit").AddComponent<RecordingPet>();
            ((RecordingPet)Pet).Announced = Announced;
            // Unit and bar hang under the same root, so their local positions can be compared
            // directly.
            Pet.Node.SetParent(root);
            Bar.SetFollowTarget(Pet);
            Host.RunFrames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    sealed class RecordingPet : BattlePet
    {
        public List<string> Announced = null!;
        /// <summary>
        /// Notes the serial instead of playing an effect; the serial, unlike the buff id, tells two
        /// stacked buffs apart.
        /// </summary>
        public override void ShowBuffEffect(BuffInfo buff, BuffDisplaySetting? setting) => Announced.Add(buff.serialId!);
    }

    /// <summary>
    /// The rounds left are fixed at 2, so an icon that reads 1 or 3 must be showing a stack count.
    /// </summary>
    static BuffInfo Buff(string id, string serial, bool passive = false) => new() { buffId = id, serialId = serial, isPassive = passive, roundLeft = 2 };

    /// <summary>
    /// Reads the shown icons in row order. Hidden icons stay in the list and are filtered out here,
    /// since they may carry an old text.
    /// </summary>
    static int[] Counts(HpBar bar) => bar.buffIconList.Where(i => i.Node.ActiveSelf).Select(i => int.Parse(i.buffDurationText!.Value)).ToArray();

    /// <summary>
    /// The fill is energy over maximum, capped at 1. A maximum of 0 counts as 100, so 50 of 0 fills
    /// half. The glow goes by the amount and not by the fill: 1000 of 2000 glows at half a bar,
    /// while 200 of 100 is full and does not.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, false)]
    [InlineData(1000, 2000, 0.5f, true)]
    [InlineData(30, 60, 0.5f, false)]
    [InlineData(200, 100, 1f, false)]
    public void Energy_fills_by_its_share_and_glows_from_1000(double energy, double max, float fill, bool glow)
    {
        using var f = new Fixture();
        f.Bar.SetEnergy(energy, max);
        Assert.Equal(fill, f.Bar.energyBar!.FillAmount, 3);
        Assert.Equal(glow, f.Bar.fullEnEffect!.Node.ActiveSelf);
    }

    /// <summary>
    /// Unlike energy, a maximum of 0 has no fallback here: 100 of 0 is an empty bar. Negative hp is
    /// held at 0 as well.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 0.5f)]
    [InlineData(0, 0, 0f)]
    [InlineData(100, 0, 0f)]
    [InlineData(-20, 100, 0f)]
    public void Hp_fill_is_its_share_and_a_zero_maximum_shows_empty(double hp, double max, float fill)
    {
        using var f = new Fixture();
        f.Bar.SetHp(hp, max);
        Assert.Equal(fill, f.Bar.hpBar!.FillAmount, 3);
        // A plain division of 0 by 0 would give NaN.
        Assert.False(float.IsNaN(f.Bar.hpBar.FillAmount));
    }

    [Fact]
    public void Buffs_are_announced_once_passive_ones_every_time_and_stack_by_id()
    {
        using var f = new Fixture();
        f.Bar.SetBuff([Buff("B001", "s1"), Buff("B101", "p1", passive: true)]);
        f.Bar.SetBuff([Buff("B001", "s1"), Buff("B101", "p1", passive: true)]);
        Assert.Equal(["s1", "p1", "p1"], f.Announced);

        // Only s2 and s3 are new serials, so s1 is not announced again, and the three buffs share
        // one icon because they share an id.
        f.Bar.SetBuff([Buff("B001", "s1"), Buff("B001", "s2"), Buff("B001", "s3")]);
        Assert.Equal([3], Counts(f.Bar));
        Assert.Equal(["s1", "p1", "p1", "s2", "s3"], f.Announced);
    }

    [Fact]
    public void The_row_hides_what_is_gone_and_skips_ids_without_a_display_row()
    {
        using var f = new Fixture();
        f.Bar.SetBuff([Buff("B001", "a"), Buff("X9", "b"), Buff("B101", "c"), Buff("B101", "d")]);
        // "X9" has no display row: it takes no slot, and the burn moves up beside the attack buff.
        Assert.Equal([1, 2], Counts(f.Bar));
        Assert.Equal("debuff_burn", f.Bar.buffIconList[1].buffIcon!.SpriteKey!.Value.Sprite);

        // One burn is left, so it moves to the first icon with a count of 1, and the second icon
        // is switched off but kept in the list.
        f.Bar.SetBuff([Buff("B101", "c")]);
        Assert.Equal([1], Counts(f.Bar));
        Assert.False(f.Bar.buffIconList[1].Node.ActiveSelf);
    }

    [Fact]
    public void The_bar_hovers_over_its_unit()
    {
        using var f = new Fixture();
        f.Pet.Node.LocalPosition = new Vector2(30, -40);
        // The bar takes over the unit's position during a frame, so the move shows only after one
        // has run.
        f.Host.RunFrames(1);
        Assert.Equal(new Vector2(30, -40) + HpBar.FollowOffset, f.Bar.Node.LocalPosition);
    }
}

public class BattleGodIconTests
{
    /// <summary>
    /// Ready means no cooldown rounds left and at least the required 50 energy. The sound belongs
    /// to the change into ready, not to each call that finds the god ready.
    /// </summary>
    [Fact]
    public void A_god_turns_ready_once_with_its_sound_and_back_with_a_cooldown()
    {
        using var host = new ScreenHost();
        var root = UI.Canvas().Node;
        host.Loop.Add(root);
        var icon = BattleGodIcon.Build(root, "Icon");
        var sounds = new List<string>();
        icon.playSound = sounds.Add;
        icon.SetCooldown(0, 100); // no god yet: nothing
        Assert.False(icon.isSkillReady);

        var god = new BattleGod();
        god.SetData(Logs.God("g", 0, requiredSp: 50), false);
        icon.SetData(god);
        Assert.Equal("50", icon.spText!.Value);

        icon.SetCooldown(0, 60);
        Assert.True(icon.isSkillReady);
        Assert.True(icon.skillReadyEffect!.ActiveSelf);
        icon.SetCooldown(0, 60);
        Assert.Equal([BattleGodIcon.ReadySound], sounds);

        // Energy is still sufficient here; the 2 rounds of cooldown alone take readiness away.
        icon.SetCooldown(2, 60);
        Assert.Equal((false, true, "2"), (icon.isSkillReady, icon.cooldownMask!.ActiveSelf, icon.cooldownText!.Value));
        icon.SetCooldown(0, 40);
        Assert.Equal((false, true, false), (icon.isSkillReady, icon.inactiveMask!.ActiveSelf, icon.cooldownMask.ActiveSelf));
        // Exactly 50 is enough, and since readiness was lost in between, the sound plays a second
        // time.
        icon.SetCooldown(0, 50);
        Assert.Equal(2, sounds.Count);
    }
}

public class BattleCameraTests
{
    sealed class Fixture : IDisposable
    {
        public readonly GameLoop Loop = new();
        public readonly BattleSceneController Controller;
        public readonly Node Shake, Focus;

        public Fixture()
        {
            var root = Loop.Add(new Node("Scene"));
            // Shaking moves this outer node while focusing moves the inner one, so the two offsets
            // do not mix.
            Shake = root.AddChild(new Node("Shake"));
            var world = Shake.AddChild(new Node("World"));
            Focus = world.AddChild(new Node("Focus"));
            // The fixed seed makes the shake draws the same on every run.
            Controller = root.AddComponent(new BattleSceneController
            {
                shakeTarget = Shake, cameraCenterFocus = Focus, random = new SeededBattleRandom(new Random(7)),
            });
            Loop.RunFrames(1);
        }

        public void Dispose() => Loop.Dispose();
    }

    /// <summary>
    /// The distance is 300 less 90 times the ratio: 0.5 gives 255, and -1 backs off to 390. No
    /// frame is run, so the value has to be set within the call.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 255f)]
    [InlineData(1f, 0f, 210f)]
    [InlineData(-1f, 0f, 390f)]
    [InlineData(0f, 0f, 300f)]
    public void A_zoom_without_duration_is_at_once(float ratio, float duration, float distance)
    {
        using var f = new Fixture();
        f.Controller.ZoomCamera(ratio, duration);
        Assert.Equal(distance, f.Controller.Distance, 3);
    }

    [Fact]
    public void A_zoom_with_duration_closes_in_without_overshooting()
    {
        using var f = new Fixture();
        f.Controller.ZoomCamera(-0.5f, 1);
        var seen = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            f.Loop.RunFrames(1);
            seen.Add(f.Controller.Distance);
        }
        // The zoom goes from 300 to 300 + 45 = 345; the small excess in the upper bound allows for
        // float rounding.
        Assert.All(seen, d => Assert.InRange(d, 300, 345.0001f));
        // Above 330 means that over 30 of the 45 units are covered in the first frame, which a
        // linear move over one second would not do.
        Assert.True(seen[0] > 330, "most of the gap closes at once");
        Assert.Equal(345, seen[^1], 0);
    }

    /// <summary>
    /// Weights 5 and 0 shake to one side only, from -17 to 0; weights 1 and 4 shake evenly to both
    /// sides, by up to 12 and 96.
    /// </summary>
    [Theory]
    [InlineData(5, 0.3f, ShakeDirection.Horisonal, -17f, 0f)]
    [InlineData(0, 0.3f, ShakeDirection.Vertical, -17f, 0f)]
    [InlineData(1, 0.3f, ShakeDirection.Vertical, -12f, 12f)]
    [InlineData(4, 1f, ShakeDirection.Vertical, -96f, 96f)]
    public void Shakes_draw_offsets_in_their_range_then_come_back(int weight, float duration, ShakeDirection direction, float min, float max)
    {
        using var f = new Fixture();
        f.Controller.ShakeCamera(weight, duration);
        Assert.Equal(direction, f.Controller.shakeDirection);
        var offsets = new List<Vector2>();
        while (f.Controller.shakeTimer > 0)
        {
            f.Loop.RunFrames(1);
            offsets.Add(f.Shake.LocalPosition);
            // Keeps a timer that does not run down from looping forever.
            Assert.True(offsets.Count < 600, "the shake ends within 600 frames");
        }
        Assert.Equal(Vector2.Zero, offsets[^1]);
        // The last offset is the return to zero, not a draw, so it is left out of the range
        // checks.
        var moving = offsets.SkipLast(1).ToList();
        Assert.NotEmpty(moving);
        var along = moving.Select(o => direction == ShakeDirection.Horisonal ? o.X : o.Y).ToList();
        var across = moving.Select(o => direction == ShakeDirection.Horisonal ? o.Y : o.X);
        Assert.All(along, v => Assert.InRange(v, min, max));
        Assert.All(across, v => Assert.Equal(0, v));
        // Only the one-sided shakes, those with an upper bound of 0, draw whole numbers.
        if (max <= 0) Assert.All(along, v => Assert.Equal(MathF.Round(v), v));
        // Zero lies within each tested range, so without this a camera that never moved would
        // pass.
        Assert.Contains(along, v => v != 0);
    }

    /// <summary>
    /// Adds a unit beside the focus node, so that both positions are in the same space, and
    /// registers it with the controller.
    /// </summary>
    static BattlePet Pet(Fixture f, string tag, Vector2 at)
    {
        var node = f.Focus.Parent!.AddChild(new Node(tag));
        node.LocalPosition = at;
        var pet = node.AddComponent<BattlePet>();
        pet.petTag = tag;
        pet.skeletonGraphic = node.AddComponent<Engine.Animation.SkeletonGraphic>();
        f.Controller.SetBattlePet(pet);
        return pet;
    }

    [Fact]
    public void Dimming_tints_the_bystanders_and_the_gods_and_fades_the_cover_in()
    {
        using var f = new Fixture();
        var cover = f.Focus.Parent!.AddChild(new Node("Cover")).AddComponent<Image>();
        cover.Alpha = 0;
        f.Controller.dimCover = cover;
        var a = Pet(f, "atk_a", new(-100, 0));
        var b = Pet(f, "def_b", new(100, 0));
        var god = f.Focus.Parent!.AddChild(new Node("God")).AddComponent<BattleGod>();
        god.skeletonGraphic = god.Node.AddComponent<Engine.Animation.SkeletonGraphic>();
        f.Controller.atkGod = god;

        // With no actors named there are no bystanders: the units stay white, while the god and
        // the cover still change.
        f.Controller.PerformDim([], null, 0.3f, 0.463f, 0.745f);
        Tweens.For(f.Loop).FinishAll();
        Assert.Equal((Color.White, Color.White), (a.skeletonGraphic!.Color, b.skeletonGraphic!.Color));
        Assert.Equal(Color.FromFloats(0.463f, 0.463f, 0.463f), god.skeletonGraphic.Color);
        Assert.Equal(0.745f, cover.Alpha, 2);

        // A bystander is tinted to 1 - 0.463 = 0.537, whereas the god takes 0.463 itself.
        f.Controller.PerformDim([a], null, 0.3f, 0.463f, 0.745f);
        Tweens.For(f.Loop).FinishAll();
        Assert.Equal((Color.White, Color.FromFloats(0.537f, 0.537f, 0.537f)), (a.skeletonGraphic.Color, b.skeletonGraphic.Color));
        // A dead unit is passed over when the tint is lifted, so b stays at 0.537 while the cover
        // clears.
        b.isDead = true;
        f.Controller.PerformUnDim([a], null, 0.3f);
        Tweens.For(f.Loop).FinishAll();
        Assert.Equal((Color.FromFloats(0.537f, 0.537f, 0.537f), 0f), (b.skeletonGraphic.Color, cover.Alpha));
    }

    [Fact]
    public void Focusing_follows_the_actors_and_an_empty_list_does_nothing()
    {
        using var f = new Fixture();
        var a = Pet(f, "atk_a", new(-100, 0));
        var b = Pet(f, "def_b", new(100, 40));
        f.Controller.FocusOnTarget(new List<BattlePet>(), true, 0.2f);
        Tweens.For(f.Loop).FinishAll();
        Assert.Equal(f.Controller.cameraDefaultOffset, f.Focus.LocalPosition);

        f.Controller.FocusOnTarget([a, b], true, 0.2f);
        Tweens.For(f.Loop).FinishAll();
        // The middle of the two, at the height of their bodies.
        Assert.Equal(new Vector2(0, 20) + f.Controller.focusLift, f.Focus.LocalPosition);
        // The first member stays in the group with weight 0 while the two actors are followed, and
        // gets weight 1 once it is alone.
        Assert.Equal(3, f.Controller.targetGroup.Members.Count);
        Assert.Equal(f.Controller.focusLift, f.Controller.targetGroup.Members[1].Offset);
        Assert.Equal(0, f.Controller.targetGroup.Members[0].Weight);

        // Following two, a focus that does not follow sends the focus point home instead.
        f.Controller.FocusOnTarget(a.Node, false, 0.2f);
        Tweens.For(f.Loop).FinishAll();
        Assert.Equal(f.Controller.cameraDefaultOffset, f.Focus.LocalPosition);
        Assert.Single(f.Controller.targetGroup.Members);
        Assert.Equal(1, f.Controller.targetGroup.Members[0].Weight);
    }

    /// <summary>
    /// The scale is the aspect ratio over 16:9, at most 1: 1500 by 1000 gives 1.5 / 1.7778 =
    /// 0.84375. Portrait screens keep 1 because their field is already laid out as a 16:9 band.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0.75f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1500, 1000, 0.84375f)]
    public void The_field_shrinks_on_bands_narrower_than_16_9(float width, float height, float scale) =>
        Assert.Equal(scale, BattleSceneScaler.Scale(width, height), 4);

    /// <summary>
    /// The band's height follows from the width: 720 * 9 / 16 = 405.
    /// </summary>
    [Fact]
    public void A_portrait_screen_shows_the_field_as_a_16_9_band_across_its_width() =>
        Assert.Equal(new Vector2(720, 405), BattleSceneScaler.Band(720, 1280));
}
