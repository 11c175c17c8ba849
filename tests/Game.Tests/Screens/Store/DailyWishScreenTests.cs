/*
 * Drives the daily wish page of the package store with replies and clip endings that the tests
 * give by hand. Open builds the page in a StoreThreeWorld, swaps the wheel's and the slots' clips
 * for ManualClip, then answers the user data request with a record. From there a test clicks,
 * replies with what Spin or Record builds and calls End on a clip, so a spin can be checked at
 * every stage: request, wheel clip, slot clip, reward popup. The stages depend on each other,
 * since a clip can be ended only after the reply has started it.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store;
using Game.Screens.Store.DailyWish;
using Game.Ui.Common;

namespace Game.Tests.Screens.Store;

/// <summary>The package store's daily wish: the wheel's slots, the spin's sequence with clips the test ends, the blocker's releases and the record.</summary>
public sealed class DailyWishScreenTests
{
    /// <summary>A clip that ends when the test says so.</summary>
    internal sealed class ManualClip : IWishClip
    {
        public readonly List<string> Played = new();
        public bool Visible;
        /// <summary>
        /// Callback of the clip now playing, or null when none is; Waiting reads this state.
        /// </summary>
        Action? _end;

        public void SetVisible(bool visible) => Visible = visible;

        /// <summary>
        /// Nothing runs here, the callback is just kept. A second Play before End replaces the
        /// first callback, which then never runs.
        /// </summary>
        public void Play(string clip, Action onComplete)
        {
            Played.Add(clip);
            _end = onComplete;
        }

        public bool Waiting => _end != null;

        /// <summary>
        /// Needs a clip in play: with no callback stored the call throws. The field is cleared
        /// before the callback runs, so a callback that plays this same clip again keeps its new
        /// ending.
        /// </summary>
        public void End()
        {
            var end = _end!;
            _end = null;
            end();
        }
    }

    internal sealed record Wheel(StoreThreeWorld World, DailyWish Page, ManualClip WheelClip, ManualClip[] Slots);

    /// <summary>
    /// The chance argument is the number of spins left and drawn holds slot ids counted from 1,
    /// while the Slots array handed back is indexed from 0.
    /// </summary>
    internal static Wheel Open(StoreThreeWorld world, int chance, params int[] drawn)
    {
        var store = world.Open(StoreSubPage.PackageStore);
        var package = store._curPageObj!.GetComponent<PackageStore>()!;
        package.tabBar!.curTabbar!.Value = package.tabBar.cells[(int)PackageStoreSubPageIndex.DailyWish];
        world.Host.RunFrames(2);
        // The page is looked up only after the tab change has had two frames to take effect.
        var page = package.dailyWishPage!.GetComponent<DailyWish>()!;
        var wheel = new ManualClip();
        page.wishEffect = wheel;
        var slots = page.dailyWishItemIcons.Select(s =>
        {
            var clip = new ManualClip();
            s.rewardEffect = clip;
            return clip;
        }).ToArray();
        world.Reply(UserDailyWishManager.GetUserData, new { userRecord = Record(chance, drawn) });
        return new Wheel(world, page, wheel, slots);
    }

    /// <summary>
    /// Called without drawn ids, params gives an empty array, so the record then says that no slot
    /// has been drawn.
    /// </summary>
    static DailyWishUserRecord Record(int chance, params int[] drawn) => new() { drawChance = chance, drawRecord = drawn };

    /// <summary>
    /// Shapes the spin's reply. The chance and drawn arguments are the state after the spin, so a
    /// test passes one spin fewer and one id more than it opened with.
    /// </summary>
    static object Spin(int slot, int chance, int[] drawn, params (string item, int amount)[] rewards) => new
    {
        userRecord = Record(chance, drawn),
        reward = new { rewardId = slot, reward = rewards.Select(r => new { assetType = (int)AssetType.ITEM, assetId = r.item, amount = r.amount }).ToArray() },
    };

    /// <summary>
    /// Ids start at 1 and the icons at 0, so id 5 reads dailyWishItemIcons[4].
    /// </summary>
    static bool Shown(DailyWish page, int id) => page.dailyWishItemIcons[id - 1].Node.ActiveSelf;

    [Fact]
    public void The_record_shows_spins_left_hides_drawn_slots_and_the_record_popup_lists_the_newest_first()
    {
        using var world = new StoreThreeWorld();
        var (_, page, _, _) = Open(world, 2, 3, 7);
        Assert.Contains(world.Host.Wire.Sent, s => s.name == UserDailyWishManager.GetUserData);
        Assert.Equal(Localization.Format("DailyWish_remainText", 2), page.wishRemainText!.Value);
        Assert.Equal(Engine.Core.Color.White, page.wishButtonImg!.Color);
        // Twelve slots less the drawn 3 and 7 leave these ten.
        Assert.Equal([1, 2, 4, 5, 6, 8, 9, 10, 11, 12], Enumerable.Range(1, 12).Where(id => Shown(page, id)));
        Assert.True(page.dailyWishItemIcons[5].jackpotEffect!.ActiveSelf);
        Assert.False(page.dailyWishItemIcons[4].jackpotEffect!.ActiveSelf);
        Assert.Equal("x5", page.dailyWishItemIcons[4].amountText!.Value);

        page.OnClickRecordButton();
        world.Host.RunSeconds(0.4f);
        var popup = world.Host.Find<DailyWishRecordPopup>();
        // The record came as 3 then 7 and the popup lists 7 first. The amounts equal the slot ids
        // here, as with slot 5's x5 above, so they tell which slot a row came from.
        Assert.Equal([("1001001", 7L), ("1001001", 3L)], popup.Items.Select(i => (i.asset_id!, i.amount)));

        // Zero spins and an empty draw list: the button greys out and the two hidden slots come
        // back.
        world.Reply(UserDailyWishManager.DailyWishRecordUpdate, new { userRecord = Record(0) });
        Assert.Equal(page.InactiveMask, page.wishButtonImg.Color);
        Assert.Equal(page.InactiveMask, page.wishTextImg!.Color);
        Assert.True(Enumerable.Range(1, 12).All(id => Shown(page, id)));
        page.OnClickWishButton();
        world.Host.RunFrames(1);
        Assert.Equal(Localization.Get("DailyWishNoDrawChanceAlert"), world.Alert());
        // With no spins left the page answers by itself: the alert shows and no request goes out.
        Assert.Empty(world.Sent(UserDailyWishManager.Spin));
    }

    [Fact]
    public void A_slot_s_bubble_closes_on_a_tap_on_the_slot_again_or_beside_it()
    {
        using var world = new StoreThreeWorld();
        var (_, page, _, _) = Open(world, 2, 3);
        var slot = page.dailyWishItemIcons[0].Node;
        // Functions instead of fixed rectangles, so that the bounds are read at the moment of the
        // tap, after the bubble has opened. Each round opens the bubble anew and closes it at
        // another place.
        foreach (var at in new Func<Engine.Core.Rect>[] { () => slot.WorldBounds, () => page.dailyWishItemIcons[6].Node.WorldBounds })
        {
            world.Host.Click(slot);
            Assert.True(page.infoBubble!.Node.ActiveSelf);
            world.Host.Driver.Click(at().Center); // under the bubble, or another slot beside it
            world.Host.RunFrames(1);
            Assert.False(page.infoBubble.Node.ActiveSelf);
        }
    }

    [Fact]
    public void A_spin_holds_the_blocker_through_the_wheel_and_the_slots_clip_then_shows_the_replys_rewards_and_record()
    {
        using var world = new StoreThreeWorld();
        var (_, page, wheel, slots) = Open(world, 2, 3);
        page.OnClickWishButton();
        Assert.Single(world.Sent(UserDailyWishManager.Spin));
        Assert.Equal(1, world.Blockers);
        // The spin lands on slot 5 with an item amount of 9, which differs from the slot's own x5.
        // The record goes from two spins to one and from [3] to [3, 5].
        world.Reply(UserDailyWishManager.Spin, Spin(5, 1, [3, 5], ("1005001", 9)));
        Assert.Equal(["animation"], wheel.Played);
        Assert.True(wheel.Visible);
        Assert.True(Shown(page, 5)); // the record waits for the clips
        wheel.End();
        Assert.False(wheel.Visible);
        Assert.Equal(["Trigger"], slots[4].Played);
        // The blocker stays up across the handover from the wheel's clip to the slot's, so no tap
        // gets in between.
        Assert.Equal(1, world.Blockers);
        slots[4].End();
        world.Host.RunSeconds(0.4f);
        Assert.Equal(0, world.Blockers);
        var reward = world.Host.Find<CommonRewardPopup>();
        Assert.Single(reward.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true)); // the reply's reward, not the slot's
        Assert.False(Shown(page, 5));
        Assert.Equal(Localization.Format("DailyWish_remainText", 1), page.wishRemainText!.Value);
    }

    [Fact]
    public void A_reward_id_matching_no_slot_still_releases_shows_the_rewards_and_keeps_the_record()
    {
        using var world = new StoreThreeWorld();
        var (_, page, wheel, slots) = Open(world, 1);
        page.OnClickWishButton();
        // Id 40 is outside the twelve slots, so no slot clip can play and the end of the wheel's
        // clip has to lead straight to the release and the rewards.
        world.Reply(UserDailyWishManager.Spin, Spin(40, 0, [40], ("1002001", 2)));
        wheel.End();
        world.Host.RunSeconds(0.4f);
        Assert.All(slots, s => Assert.Empty(s.Played));
        Assert.Equal(0, world.Blockers);
        Assert.True(world.Host.Exists(nameof(CommonRewardPopup)));
        Assert.Equal(0, world.Host.Get<UserDailyWishManager>().userRecord.Value!.drawChance);
    }

    [Fact]
    public void The_spins_refusal_releases_with_its_alert_another_refusal_only_alerts_and_the_time_out_releases()
    {
        using var world = new StoreThreeWorld();
        var (_, page, wheel, _) = Open(world, 2);
        page.OnClickWishButton();
        // A refusal of some other request arrives while the spin is still pending. It alerts, but
        // the blocker belongs to the spin and stays.
        world.Host.Refuse("Gacha:Draw", "Gacha_NotFound");
        Assert.Equal(Localization.Get("Gacha_NotFound"), world.Alert());
        Assert.Equal(1, world.Blockers);
        world.ClearAlert();
        world.Host.Refuse(UserDailyWishManager.Spin, "DailyWish_NoChance");
        Assert.Equal(Localization.Get("DailyWish_NoChance"), world.Alert());
        Assert.Equal(0, world.Blockers);
        Assert.Empty(wheel.Played);

        page.OnClickWishButton(); // the manager's own wait went with the refusal: this one is sent
        Assert.Equal(2, world.Sent(UserDailyWishManager.Spin).Count);
        Assert.Equal(1, world.Blockers);
        // The second spin gets no reply at all, so just the time-out can lower the blocker. The
        // limit of 60 * 25 is 1500 frames.
        world.Host.RunUntil(() => world.Blockers == 0, maxFrames: 60 * 25, because: "the time-out");
        Assert.Empty(wheel.Played);
    }

    [Fact]
    public void The_help_opens_under_a_title()
    {
        using var world = new StoreThreeWorld();
        var wheel = Open(world, 1);
        wheel.Page.OnClickHelpButton();
        world.Host.RunSeconds(0.4f);
        var help = world.Host.Find<CommonDescriptionPopup>();
        Assert.Equal((Localization.Get("CommonDescriptionPopupTitle"), Localization.Get("DailyWishHowToPlay")), (help.titleText!.Value, help.contextext!.Value));
    }
}
