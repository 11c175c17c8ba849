/*
 * Checks how a single race ship view turns race data into text, animation tracks and alerts,
 * without a real window. xUnit builds the class anew for each test, so every test gets its own
 * RaceWorld, game page and player ship. The tests then drive the ship directly, through SetInfo,
 * its fields or its routines, and let the host run frames before reading the outcome. Spine
 * animations are read through Track.
 */
using Engine.Core;
using Engine.Animation;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Screens.GuildEvents.Race;
using static Game.Data.Guild.Events.GuildEventRaceManager;

namespace Game.Tests.Screens.GuildEvents.Race;

/// <summary>One ship view headless: a finished ship, the fallen members' queue, the shield against the smoke, the boss look.</summary>
public sealed class GuildEventRaceShipTests : IDisposable
{
    readonly RaceWorld _w = new();
    readonly GuildEventRaceShip _ship;

    public GuildEventRaceShipTests()
    {
        // The race second must arrive before the page is pushed, since playerShip is read from the
        // page straight afterwards.
        _w.Second(1, 1000, null, 0);
        var page = _w.Host.Push<GuildEventRaceGamePage>(InjectedObjectID.GuildEventRaceGamePage);
        _ship = page.playerShip!;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives null both when the track has no entry and when its entry is empty, so a null assertion
    /// means that nothing plays there.
    /// </summary>
    string? Track(ShipSpineTrack track) => _ship.shipSpine!.Player.GetCurrent((int)track) is { IsEmpty: false } e ? e.Animation : null;

    [Fact]
    public void The_ships_item_counts_stand_on_a_dark_plate_of_their_own_over_whatever_passes_under()
    {
        _w.Host.RunFrames(2);
        foreach (var count in new[] { _ship.speedItemAmounText!, _ship.damageItemAmountText! })
        {
            count.Value = "20";
            _w.Host.RunFrames(1);
            var plate = count.Node.Parent!;
            Assert.EndsWith("Plate", plate.Name, StringComparison.Ordinal);
            // Over white, the worst of what passes under: the ship's trail at speed.
            var p = GuildEventRaceShipViews.CountPlate;
            // Blends the plate over white by its alpha, as the eye would see it: an alpha of 204
            // gives 0.8, so a fifth of the white shows through. Contrast is then measured against
            // that opaque colour.
            var ground = Color.Lerp(Color.White, new Color(p.R, p.G, p.B), p.A / 255f);
            Assert.True(Game.Ui.Theme.UiTheme.Colors.Contrast(count.Color, ground) >= 4.5, $"{count.Node.Name} {count.Color} on {ground}");
            var b = plate.WorldBounds;
            // The glyphs themselves are measured, not the text's box. Sideways they must fit
            // exactly, while up and down one unit of overhang is allowed.
            Assert.All(count.GetGlyphScreenRects(), g => Assert.True(g.screen.X >= b.X && g.screen.XMax <= b.XMax && g.screen.Y >= b.Y - 1 && g.screen.YMax <= b.YMax + 1, $"{g.screen} off its plate {b}"));
        }
    }

    [Fact]
    public void A_finished_ship_shows_no_speed_the_full_distance_and_no_trail()
    {
        // Speed 12 and distance 9990 are deliberately not what is expected: with finishedResult
        // set, the view must show 0.0 and the table's full 10000 instead.
        var data = new GuildEventRaceShipData("g1", "星辰之約", 3, 1) { curSpeed = 12, distance = 9990, finishedResult = new RaceShipFinishBroadcast { rank = 1 } };
        _ship.SetInfo(data);
        Assert.Equal(Localization.Format("GuildEventRace_Speed", "0.0"), _ship.speedText!.Value);
        Assert.Equal(Localization.Format("GuildEventRace_Distance", "10000"), _ship.distanceText!.Value);
        Assert.False(_ship.starrailTrail!.Node.ActiveSelf);
    }

    [Fact]
    public void Two_fallen_members_are_announced_one_after_the_other()
    {
        _w.Profiles(("S2", "風行者", 1), ("S3", "墨染青衣", 1));
        var data = new GuildEventRaceShipData("g1", "星辰之約", 3, 1) { curSpeed = 10, distance = 500 };
        // SetInfo takes a name off this list when it starts an alert and leaves the list alone
        // while one plays, so it goes from S2 and S3 to S3, stays at S3, then empties.
        data.fallingMemberList.AddRange(["S2", "S3"]);
        _ship.SetInfo(data);
        Assert.Equal(Localization.Format("GuildEventRaceGamePage_ShipFallDownAlert", "風行者"), _ship.fallDownAlert!.fallDownText!.Value);
        Assert.Equal(["S3"], data.fallingMemberList);
        _ship.SetInfo(data);
        Assert.Equal(["S3"], data.fallingMemberList);   // the first alert still shows
        _w.Host.RunUntil(() => !_ship.fallDownAlert.isPlaying, because: "the first alert over");
        _ship.SetInfo(data);
        Assert.Equal(Localization.Format("GuildEventRaceGamePage_ShipFallDownAlert", "墨染青衣"), _ship.fallDownAlert.fallDownText.Value);
        Assert.Empty(data.fallingMemberList);
    }

    [Fact]
    public void A_shield_up_when_the_missiles_come_keeps_the_smoke_away_even_if_it_ends_meanwhile()
    {
        _ship._isShieldUp = true;
        // The count has to be large enough for the routine to be still at work after two frames,
        // or the shield would drop too late to matter.
        _ship.inMissileCount = 150;
        _ship.StartRoutine(_ship.ShowHitByMissileAnimation());
        _w.Host.RunFrames(2);
        _ship._isShieldUp = false;
        _w.Host.RunUntil(() => _ship.inMissileCount == 0, 400, "the impacts shown");
        Assert.Null(Track(ShipSpineTrack.HitByMissile));

        // The same routine with the shield down is the counter-check: smoke loops once the count
        // reaches zero and is gone 3.1 seconds later.
        _ship.inMissileCount = 5;
        _ship.StartRoutine(_ship.ShowHitByMissileAnimation());
        _w.Host.RunUntil(() => _ship.inMissileCount == 0, 400, "the impacts shown");
        Assert.Equal("train_smoke_loop", Track(ShipSpineTrack.HitByMissile));
        _w.Host.RunSeconds(3.1f);
        Assert.Null(Track(ShipSpineTrack.HitByMissile));
    }

    [Fact]
    public void The_boss_look_enters_loops_and_leaves_once_per_change()
    {
        _ship.ShowEncounterBossAnimation(true);
        // The repeated call must change nothing: the entry animation still gives way to the loop
        // within 0.9 seconds.
        _ship.ShowEncounterBossAnimation(true);
        Assert.Equal("train_boss_in", Track(ShipSpineTrack.Boss));
        _w.Host.RunSeconds(0.9f);
        Assert.Equal("train_boss_loop", Track(ShipSpineTrack.Boss));
        Assert.True(_ship.bossCounterEffectSpine!.Node.ActiveSelf);
        _ship.ShowEncounterBossAnimation(false);
        // The counter effect goes off at once, while the leaving animation still has to play out
        // before the track empties.
        Assert.False(_ship.bossCounterEffectSpine.Node.ActiveSelf);
        Assert.Equal("train_boss_out", Track(ShipSpineTrack.Boss));
        _w.Host.RunSeconds(0.9f);
        Assert.Null(Track(ShipSpineTrack.Boss));
    }
}
