/*
 * Checks the lines, chests and banner that pass over the pages, from the pure flight arithmetic up
 * to whole messages. Most tests build a ChatWorld, take the container from the BulletScreenHost,
 * feed it a live message, a local notice or a wire event, then run the host's time and inspect the
 * container's children and counters. Time moves only through RunFrames and RunSeconds, so what is
 * expected in the air depends on the seconds run so far. The class belongs to the CoreStatics
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Screens.Social.BulletScreen;
using Game.Tests.Core;
using Game.Tests.Screens.Guild;
using Game.Tests.Screens.Social.Chat;

namespace Game.Tests.Screens.Social.BulletScreen;

/// <summary>Lines flying over every page: which fly, how long, how many at once, and the banner's queue.</summary>
[Collection(CoreStatics.Name)]
public sealed class BulletScreenTests
{
    /// <summary>
    /// A line travels the screen's width plus its own, at a speed of one screen width per 10
    /// seconds. For a 360 line on a 720 screen that is 1080 / 72 = 15 seconds; for 180 on 1440 it
    /// is 1620 / 144 = 11.25. Longer lines therefore stay up longer but do not move slower.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 10)]
    [InlineData(720, 720, 20)]
    [InlineData(360, 720, 15)]
    [InlineData(180, 1440, 11.25)]
    public void Every_line_crosses_the_screen_width_in_10_seconds(float line, float screen, float seconds) =>
        Assert.Equal(seconds, BulletScreenRules.FlightSeconds(line, screen), 3);

    /// <summary>
    /// The unit value runs from 0 up to but not including 1 and is spread around the centre: (0 -
    /// 0.5) * 1280 * 0.75 = -480. The last case gives just under 480, which is why the comparison
    /// rounds to whole numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 1280, -480)]
    [InlineData(0.5, 1280, 0)]
    [InlineData(0.999999, 1280, 480)]
    public void Lines_start_in_the_middle_three_quarters(double unit, float height, float y) =>
        Assert.Equal(y, BulletScreenRules.StartY(unit, height), 0);

    /// <summary>
    /// Fails with a clear message when the layer has no container, instead of a null reference
    /// later in the test.
    /// </summary>
    static BulletScreenContainer Container(ChatWorld w) =>
        w.Host.Get<BulletScreenHost>().container ?? throw new InvalidOperationException("no bullet screen on the layer");

    [Fact]
    public void The_layer_gets_the_container_and_a_line_flies_off_in_its_time_then_returns_to_the_pool()
    {
        using var w = new ChatWorld();
        var bullets = Container(w);
        Assert.True(bullets.Node.ActiveInHierarchy);
        w.Live(ChatWorld.Server, ChatWorld.Mate, "衝啊<sprite=4>");
        Assert.Equal(1, bullets.InAir);
        // Children without a BulletScreenUnit yield null and are skipped; Single also proves that
        // one message made just one line.
        var unit = bullets.Node.Children.Select(c => c.GetComponent<BulletScreenUnit>()).Single(u => u != null)!;
        Assert.Equal("[本服] 雷霆戰神：衝啊<sprite=4>", unit.messageText!.Value);
        // The flight time is worked out from the line's real laid-out width, and the extra 0.2
        // seconds carries the run past the landing.
        w.Host.RunSeconds(BulletScreenRules.FlightSeconds(unit.Node.SizeDelta.X, bullets.Node.LocalRect.Width) + 0.2f);
        Assert.Equal(0, bullets.InAir);
        Assert.False(unit.Node.ActiveSelf);
        w.Live(ChatWorld.Server, ChatWorld.Mate, "再來");
        Assert.Equal(1, bullets.UnitCount); // the landed line is used again
    }

    [Fact]
    public void In_a_window_wider_than_the_game_a_line_draws_only_inside_the_games_canvas()
    {
        // The headless renderer is kept apart from its portrait wrapper because its recorded calls
        // are what show where text was really drawn.
        var window = new Engine.Rendering.HeadlessRenderer(1280, 1024);
        using var w = new ChatWorld(renderer: new Game.Tests.Ui.Theme.PortraitWindow(window));
        var bullets = Container(w);
        var game = w.Host.UIManager.Node.WorldBounds;
        Assert.Equal(game, bullets.Node.WorldBounds);
        w.Live(ChatWorld.Server, ChatWorld.Mate, "從右邊飛進來");
        // Finds the draws of this message's text and cuts each to its clip, when it has one,
        // leaving the part that can be seen.
        List<Engine.Core.Rect> Drawn() => [.. window.Calls.Where(c => c.Kind == Engine.Rendering.DrawKind.Text && c.Text?.Contains("從右邊", StringComparison.Ordinal) == true)
            .Select(c => c.Clip is { } clip ? c.Dest.Intersect(clip) : c.Dest)];
        var seen = new List<Engine.Core.Rect>();
        // The runs add up, so the line is sampled at about 0.05, 2.05 and 7.05 seconds: on
        // entering, on its way and late in its flight.
        foreach (var seconds in new[] { 0.05f, 2f, 5f })
        {
            w.Host.RunSeconds(seconds);
            seen.AddRange(Drawn());
        }
        Assert.NotEmpty(seen);
        // An empty intersection means the text was clipped away entirely and passes. Otherwise
        // both edges must lie within the canvas, give or take half a unit for rounding.
        Assert.All(seen, r => Assert.True(r.Width <= 0 || (r.X >= game.X - 0.5f && r.XMax <= game.XMax + 0.5f), $"{r} lies beyond the game's canvas {game}"));
    }

    [Fact]
    public void A_flying_line_is_drawn_into_its_picture_once_and_flies_as_that_picture()
    {
        using var w = new ChatWorld();
        // Switched on before the message arrives, so the line is built and drawn with picture
        // keeping in force.
        w.Host.Ui.KeepSubtreePictures = true;
        var bullets = Container(w);
        w.Live(ChatWorld.Server, ChatWorld.Mate, "衝啊<sprite=4>");
        var unit = bullets.Node.Children.Select(c => c.GetComponent<BulletScreenUnit>()).Single(u => u != null)!;
        var picture = unit.Node.GetComponent<Engine.Ui.BufferedContainer>()!;
        w.Host.RunSeconds(3);
        // A second redraw is tolerated; a redraw on each frame would break this range and leave
        // the reuse count below far too low.
        Assert.InRange(picture.Redraws, 1, 2);
        Assert.True(picture.Reuses > 150, $"shown from its picture {picture.Reuses} times");
    }

    [Fact]
    public void The_players_own_message_flies_over_nobody_elses_screen_but_his_own_does_not()
    {
        using var w = new ChatWorld(inGuild: true);
        var bullets = Container(w);
        w.Live(ChatWorld.Guild, ChatWorld.Own, "我到了");
        Assert.Equal(0, bullets.InAir);
        // The same channel with another sender does fly, which shows that the sender, not the
        // guild channel, kept the first message off.
        w.Live(ChatWorld.Guild, ChatWorld.Mate, "我也到了");
        Assert.Equal(1, bullets.InAir);
    }

    [Fact]
    public void Skipped_notices_and_channels_without_their_bullet_bit_stay_off_but_system_lines_fly()
    {
        using var w = new ChatWorld(inGuild: true);
        var bullets = Container(w);
        // Clears bit 2 of the five channel bits: 31 is 11111, and without bit 2 it is 11011, or
        // 27. The preference is written directly, so UpdateSetting must follow for the chat
        // manager to take it up.
        w.Host.Get<PlayerPrefsManager>().SaveInt(false, ChatManager.ChatShowBulletScreenChannel, 31 & ~(1 << 2));
        w.Chat.UpdateSetting();
        w.Live(ChatWorld.Guild, ChatWorld.Mate, "公會見");
        Assert.Equal(0, bullets.InAir);
        // The two system notices differ in the flag as well as the text: true keeps a notice off
        // the bullet screen, false lets it fly.
        w.Chat.WriteLocalCustomMessage("挑戰公會首領", true, ChatChannelType.System);
        Assert.Equal(0, bullets.InAir);
        w.Chat.WriteLocalCustomMessage("首領已被擊倒", false, ChatChannelType.System);
        Assert.Equal(1, bullets.InAir);
    }

    [Fact]
    public void A_sticker_line_shows_its_picture_after_the_channel_and_name()
    {
        using var w = new ChatWorld();
        var bullets = Container(w);
        w.Live(ChatWorld.Server, ChatWorld.Mate, "Sticker_2_3", "STICKER");
        var unit = bullets.Node.Children.Select(c => c.GetComponent<BulletScreenUnit>()).Single(u => u != null)!;
        Assert.True(unit.stickerGameobject!.ActiveSelf);
        // The art must be the very object the sticker holder returns for that name, and the text
        // stops after the sender's colon, so the sticker's name is not shown as words.
        Assert.Same(bullets.stickerHolder!.GetStickerSprite("Sticker_2_3"), unit.stickerImage!.Art);
        Assert.Equal("[本服] 雷霆戰神：", unit.messageText!.Value);
    }

    [Fact]
    public void At_most_50_lines_fly_at_once_and_the_pool_holds_no_more()
    {
        using var w = new ChatWorld();
        var bullets = Container(w);
        // No time runs inside the loop, so no line can land and free its unit. The ten notices
        // beyond the limit add neither a flying line nor a pooled unit.
        for (var i = 0; i < 60; i++) w.Chat.WriteLocalCustomMessage("通知" + i, false, ChatChannelType.System);
        Assert.Equal(BulletScreenRules.MaxInAir, bullets.InAir);
        Assert.Equal(BulletScreenRules.MaxInAir, bullets.UnitCount);
    }

    [Fact]
    public void Two_announcements_play_one_after_the_other()
    {
        using var w = new ChatWorld();
        var banner = Container(w).topAnnouncement!;
        w.Chat.WriteLocalTopAnnouncement("競技場第一名 雷霆戰神 上線了！");
        w.Chat.WriteLocalTopAnnouncement("第二則公告");
        // One frame is enough for the first announcement to leave the pending list and start; the
        // second stays queued behind it.
        w.Host.RunFrames(1);
        Assert.True(banner.isPlaying);
        Assert.Equal(1, banner.Played);
        Assert.Equal(["第二則公告"], banner.pendingList);
        // Played rises when an announcement starts, so 2 here means the first ended and the second
        // took its turn within these 30 seconds. The next 30 let the second end and the frame
        // hide.
        w.Host.RunSeconds(30);
        Assert.Equal(2, banner.Played);
        Assert.Empty(banner.pendingList);
        w.Host.RunSeconds(30);
        Assert.False(banner.isPlaying);
        Assert.False(banner.frame!.Node.ActiveSelf);
    }

    /// <summary>
    /// Returns null when no chest is up. Destroyed nodes are skipped, so a chest that was just
    /// removed does not count as present.
    /// </summary>
    static GuildHallRedPocketFloatingObject? Chest(BulletScreenContainer bullets) =>
        bullets.Node.Children.Select(c => c.GetComponent<GuildHallRedPocketFloatingObject>()).FirstOrDefault(c => c != null && !c.Node.IsDestroyed);

    [Fact]
    public void A_sent_red_pocket_floats_as_a_chest_for_10_seconds_and_a_tap_opens_it_claims_and_shows_the_result()
    {
        using var w = new ChatWorld();
        var member = GuildWorld.Member("m-own", ChatWorld.Own, "星辰旅人");
        // The player's own membership, with the guild data inside it, is delivered before any
        // pocket arrives; the pockets below carry that same guild's id.
        w.Receive(UserGuildManager.GetUserMemberData, new { member = new[] { GuildWorld.Member("m-own", ChatWorld.Own, "星辰旅人", guildData: GuildWorld.Guild(members: [member])) } });
        var bullets = Container(w);
        object Pocket(string id) => new { guildRedPocketId = id, redPocketId = "RP2", userId = ChatWorld.Mate, guildId = GuildWorld.GuildId, netBalance = 100 };

        w.Receive(UserGuildManager.ReceiveOthersRedPocket, Pocket("p1"));
        var chest = Chest(bullets)!;
        Assert.Equal(("p1", BulletScreenContainer.RedPocketPosition), (chest.id, chest.Node.AnchoredPosition));
        // An untouched chest goes away once its time is over, and no claim is sent on the player's
        // behalf.
        w.Host.RunSeconds(BulletScreenContainer.RedPocketSeconds + 0.1f);
        Assert.Null(Chest(bullets));
        Assert.DoesNotContain(w.Host.Wire.Sent, s => s.name == UserGuildManager.GetRedPocketReward);

        w.Receive(UserGuildManager.ReceiveOthersRedPocket, Pocket("p2"));
        chest = Chest(bullets)!;
        chest.button!.Click();
        w.Host.RunFrames(1);
        Assert.Equal("Unlocked", chest.chestBox!.Player.GetCurrent(0)?.Animation);
        Assert.DoesNotContain(w.Host.Wire.Sent, s => s.name == UserGuildManager.GetRedPocketReward); // the chest opens first
        // By now the opening has played out: the chest is gone and a single claim has left,
        // carrying the id of the second pocket and not the expired first.
        w.Host.RunSeconds(0.7f);
        Assert.Null(Chest(bullets));
        Assert.Equal("p2", w.Host.Wire.Sent.Single(s => s.name == UserGuildManager.GetRedPocketReward).payload.GetProperty("guildRedPocketId").GetString());
        // The server's answer, with numbers that agree: 100 in the pocket less the player's 12
        // leaves 88. The popup must show the 12.
        w.Receive(UserGuildManager.GetRedPocketReward, new { guildRedPocket = new { userId = ChatWorld.Own, reward = 12 }, gotRedPocketRecord = new { guildRedPocketId = "p2", redPocketId = "RP2", userId = ChatWorld.Mate, netBalance = 88, memberGotRedPocket = new[] { new { userId = ChatWorld.Own, reward = 12 } } } });
        w.Host.RunSeconds(0.4f);
        Assert.Equal("12", w.Host.Find<GuildHallRedPocketResultPopup>().claimedValue!.Value);
    }

    /// <summary>
    /// The item's status picks the text: BIDDING uses the bid wording and RESERVE_SOLD the buy
    /// wording, each filled with the item's name alone, without its amount.
    /// </summary>
    [Theory]
    [InlineData(AuctionItemStatus.BIDDING, "AuctionBulletScreen_Bid")]
    [InlineData(AuctionItemStatus.RESERVE_SOLD, "AuctionBulletScreen_Buy")]
    public void An_overtaken_bid_flies_as_a_line_naming_the_item(AuctionItemStatus status, string key)
    {
        using var w = new ChatWorld();
        var bullets = Container(w);
        bullets.ShowBulletScreenForAuctionItem(new AuctionItemData { status = status, reward = new Game.Core.Records.RewardData { assetType = AssetType.GEM, assetId = "0", amount = 500 } });
        var unit = bullets.Node.Children.Select(c => c.GetComponent<BulletScreenUnit>()).Single(u => u != null)!;
        Assert.Equal(Game.Core.Localization.Format(key, Game.Core.Localization.Get("common_itemName_GEM")), unit.messageText!.Value);
        Assert.Equal(1, bullets.InAir);
    }
}
