/*
 * Checks the profile popups: the player's own with its name and description edits, another
 * player's with its friend and block actions, and the formation popup. World builds a SocialWorld
 * with the tables from Settings already loaded, and Open shows a popup but leaves its Setup call
 * to the test. From there a test clicks by node name, reads what was sent, and answers with Reply
 * or Refuse to see whether an edit holds or is undone. The theories on names, experience, clock
 * and avatar names call ProfileRules and ExchangeRules directly.
 */
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Social.Profile;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Screens.Home;
using Game.Ui;
using Game.Ui.Common;
using static Game.Data.Guild.UserFriendManager;

namespace Game.Tests.Screens.Social.Profile;

/// <summary>The profile popups driven headless: the own profile and its edits with their prices and refusals, another player's profile and its actions, the formation popup.</summary>
[Collection(CoreStatics.Name)]
public sealed class ProfilePopupTests
{
    /// <summary>
    /// Cross is the player put into crossFriendIds; Stranger starts outside both friend lists.
    /// </summary>
    const string Stranger = "S1100013", Cross = "S1100007";

    /// <summary>
    /// 1203 is the hero expected when a leader cannot be shown, so it must stay in this table and
    /// active. It is neither the first row nor the lowest id, so that result cannot come from
    /// simply taking either.
    /// </summary>
    static void Settings(Game.Tests.TestHost.ScreenHostOptions o)
    {
        o.SettingsFiles["/ConfigData/HeroSettings.json"] = """
            [{"heroId":"1207","rarity":2,"active":true},{"heroId":"1101","rarity":3,"active":true},{"heroId":"1203","rarity":3,"active":true},{"heroId":"1999","rarity":1,"active":false}]
            """;
        o.SettingsFiles["/ConfigData/GadgetSetting.json"] = """[{"id":"2","tag":0},{"id":"5","tag":1},{"id":"6","tag":1}]""";
    }

    /// <summary>
    /// Loads the three setting tables before any popup is opened. The caller disposes the world.
    /// </summary>
    static SocialWorld World(UserProfile? profile = null)
    {
        var w = new SocialWorld(Settings, profile: profile);
        w.Host.Settings<HeroSettingManager>();
        w.Host.Settings<GadgetSettingManager>();
        w.Host.Settings<UserLevelSettingManager>();
        return w;
    }

    /// <summary>
    /// Only shows the popup; its fields are filled when the test calls Setup.
    /// </summary>
    static T Open<T>(SocialWorld w, string id) where T : PopupContainer => w.Host.ShowPopup<T>(id);

    /// <summary>
    /// The cost column is both the price expected for the current name and the price handed to the
    /// check: 0 without a name, 300 with one. A name of spaces counts as empty, 299 gems fail where
    /// 300 pass, and 12 characters pass where 13 fail. Length is counted in code points, so twelve
    /// emoji fit.
    /// </summary>
    [Theory]
    [InlineData("新名字", "新名字", "", 0, 0, null)] // a player without a name renames for free
    [InlineData("   ", "新名字", "舊名", 300, 300, "PlayerInfoEditName_Warning_Empty")]
    [InlineData("舊名", "舊名", "舊名", 300, 300, "PlayerInfoEditName_Warning_SameName")]
    [InlineData("新名字", "新名字", "舊名", 299, 300, "PlayerInfoEditName_Warning_NotEnoughGems")]
    [InlineData("新名字", "新名字", "舊名", 300, 300, null)]
    [InlineData("一二三四五六七八九十壹貳", "", "舊名", 300, 300, null)]
    [InlineData("一二三四五六七八九十壹貳參", "", "舊名", 300, 300, "PlayerProfile_Error_NameTooLong")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀", "", "舊名", 300, 300, null)] // twelve code points, 24 UTF-16 units
    public void A_new_name_is_checked_for_spaces_sameness_and_gems_and_costs_300_once_named(string input, string _, string current, long gems, int cost, string? warning)
    {
        Assert.Equal(cost, ProfileRules.PriceOf(current));
        Assert.Equal(warning, ProfileRules.CheckName(input, current, gems, cost));
        // An edit of the description depends on gems alone, so its answer follows from the same
        // two numbers.
        Assert.Equal(gems < cost ? "PlayerInfoEditName_Warning_NotEnoughGems" : null, ProfileRules.CheckDescription(gems, cost));
    }

    /// <summary>
    /// Experience is a running total and the bar shows only the part inside the level. Level 20
    /// starts at 1500 and needs 500 more, so 1650 gives 150/500 and a fill of 0.3. A total of 2600
    /// would give 1100 and is held at 500; a total of 100 is held at 0. Level 99 has no next level
    /// and shows a text in place of numbers.
    /// </summary>
    [Theory]
    [InlineData(20, 1650, "150/500", 0.3f)]
    [InlineData(99, 95000, "已達最高等級", 1f)]
    [InlineData(20, 100, "0/500", 0f)]     // less than the level holds: never a negative count
    [InlineData(20, 2600, "500/500", 1f)]  // more than the next level needs: a full bar, not an overflow
    public void The_experience_bar_runs_to_the_next_level_and_is_full_at_the_top(int level, long exp, string text, float fill)
    {
        using var w = World();
        var (shown, bar) = ProfileRules.Experience(w.Host.Get<UserLevelSettingManager>(), level, exp);
        // The text must match exactly, while the fill, a float from a division, may differ by less
        // than 0.0001.
        Assert.Equal((text, fill), (shown, bar), (a, b) => a.Item1 == b.Item1 && Math.Abs(a.Item2 - b.Item2) < 1e-4);
    }

    /// <summary>
    /// The offset comes in minutes, and the expected columns are the server's time, the zone's
    /// label and the same moment in that zone. At minus 330 minutes, 11:05 becomes 05:35; at plus
    /// 780 it becomes 00:05 on the next day, so the date has to move too.
    /// </summary>
    [Theory]
    [InlineData(8 * 60, "12/29 11:05", "UTC+08:00", "12/29 19:05")]
    [InlineData(-(5 * 60 + 30), "12/29 11:05", "UTC-05:30", "12/29 05:35")]
    [InlineData(13 * 60, "12/29 11:05", "UTC+13:00", "12/30 00:05")]
    public void The_clock_lines_are_the_servers_time_the_players_zone_and_the_servers_moment_there(int minutes, string server, string area, string areaTime)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromMinutes(minutes), "test", "test");
        Assert.Equal((server, area, areaTime), ProfileRules.Clock(new DateTime(2026, 12, 29, 11, 5, 0, DateTimeKind.Utc), zone));
    }

    [Theory]
    [InlineData("playerIcon_", 1202, "賽菈菲頭像")]      // the avatar's own row, the one its item is named by
    [InlineData("playerIcon_", 7001, "試煉者")]          // an avatar is a hero's portrait: without its row, the hero's name, not its number
    [InlineData("playerIcon_", 7777, "頭像 7777")]       // no row and no hero: the tab's name and the number
    [InlineData("PlayerIconBorder_", 1202, "頭像 1202")] // a border is no hero
    public void An_avatar_is_named_by_its_row_else_by_its_hero(string prefix, int id, string name)
    {
        using var w = World();
        // The text gives 7001 a hero name but no avatar row, which forces the step from the row to
        // the hero's name.
        using var texts = new LocalizationScope("key,cn\nhero_name_7001,試煉者\n");
        Assert.Equal(name, ExchangeRules.GadgetName(prefix, id, "頭像"));
    }

    [Fact]
    public void The_own_profile_shows_the_player_escaped_with_defaults_and_copies_the_id()
    {
        var profile = HomeWorld.Player(20, 6, 2, name: "<b>星</b>");
        using var w = World(profile);
        var popup = Open<PlayerInfoPopup>(w, InjectedObjectID.PlayerInfoPopup);
        // Set before Setup, which writes the clock lines.
        popup.zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(8), "test", "test");
        // The device reads 11:05:30 and timeDiff is 60 seconds ahead of the server. Taking it off
        // gives 11:04:30, shown as 11:04, and 19:04 in the UTC+8 zone.
        var device = new DateTimeOffset(2026, 12, 29, 11, 5, 30, TimeSpan.Zero);
        Game.Core.GameTime.UseInstance(new Game.Core.GameTime(new Microsoft.Extensions.Time.Testing.FakeTimeProvider(device)) { timeDiff = 60 });
        // The game clock is static, so the finally block puts it back even when Setup throws;
        // otherwise later tests would run on the fake time.
        try { popup.Setup(); }
        finally { Game.Core.GameTime.UseInstance(null); }
        Assert.Equal(("12/29 11:04", "UTC+08:00", "12/29 19:04"),
            (popup.detailText_Server_Time!.Value, popup.detailText_ServerArea!.Value, popup.detailText_ServerArea_Time!.Value));
        Assert.Equal("&lt;b>星&lt;/b>", popup.nameText!.Value);
        Assert.Equal("等級 20", popup.levelText!.Value);
        Assert.Equal("150/500", popup.levelExpText!.Value);
        Assert.Equal("186400", popup.detailText_BattlePower!.Value);
        Assert.Equal("N/A", popup.detailText_Guild!.Value);
        Assert.Equal("這個人很懶，什麼都沒有留下。", popup.descText!.Value);
        w.Host.Click("CopyIdButton");
        Assert.Equal(HomeWorld.UserId, w.Host.Input.Clipboard);
        Assert.Equal("已複製", w.Alert); // the copy says it happened
    }

    /// <summary>
    /// An empty id, 9999 and ../x have no row in the hero table, so all three fall back to 1203.
    /// Only 1101 is shown as stored.
    /// </summary>
    [Theory]
    [InlineData("1101", "1101")]
    [InlineData("", "1203")]      // a new player without a leader yet
    [InlineData("9999", "1203")]  // a hero this client cannot draw
    [InlineData("../x", "1203")]
    public void Both_profiles_stand_the_leader_or_the_default_hero_never_an_empty_box(string leaderId, string shown)
    {
        var profile = HomeWorld.Player(1, 0, 0, name: "");
        profile.leaderId = leaderId;
        using var w = World(profile);
        var own = Open<PlayerInfoPopup>(w, InjectedObjectID.PlayerInfoPopup);
        own.Setup();
        Assert.Equal(shown, own.heroSpineLoader!.currentHeroId);
        // The own profile is closed, and given time to go, before the other popup opens.
        w.Host.UIManager.ClosePopup();
        w.Host.RunSeconds(0.6f);

        w.Player(Stranger, "孤星").leaderId = leaderId;
        // Caching the profile first lets Setup fill the popup at once, so the hero can be checked
        // without running frames.
        w.Cache(w.Profiles[Stranger]);
        var other = Open<UserProfilePopup>(w, InjectedObjectID.UserProfilePopup);
        other.Setup(Stranger);
        Assert.Equal(shown, other.heroSpineLoader!.currentHeroId);
    }

    [Fact]
    public void A_refused_description_is_put_back_on_the_profile_and_the_reason_shown_a_false_result_shows_the_edits_own_alert()
    {
        var profile = HomeWorld.Player(20, 6, 2);
        profile.description = "舊的簽名";
        using var w = World(profile);
        var info = Open<PlayerInfoPopup>(w, InjectedObjectID.PlayerInfoPopup);
        info.Setup();
        w.Host.Click("EditDescriptionButton");
        w.Host.RunSeconds(0.5f);
        var edit = w.Host.Find<PlayerInfoEditDescPopup>();
        Assert.Equal(300, edit.targetCost);
        Assert.Equal("舊的簽名", edit.inputField!.Value);
        edit.inputField.Value = "新的簽名";
        w.Host.Click("ConfirmButton");
        Assert.Equal("新的簽名", w.Sent(GameAccountManager.UpdateDescriptionEvent).Single().GetProperty("description").GetString());
        Assert.Equal("新的簽名", info.descText!.Value); // shown at once
        // A refusal must undo the text already shown, so the old description has to be kept until
        // the answer comes.
        w.Host.Refuse(GameAccountManager.UpdateDescriptionEvent, "PlayerInfoEditName_Warning_NotEnoughGems");
        Assert.Equal("舊的簽名", info.descText.Value);
        Assert.Equal("鑽石不足", w.Alert);

        w.Host.Get<GameAccountManager>().UpdateIcon(1203);
        // The other way to fail: an ordinary reply whose result is false. It carries no reason, so
        // the icon edit shows its own alert, and the stored icon must read 1101, not the 1203
        // asked for.
        w.Host.Reply(GameAccountManager.UpdateIconEvent, new UserProfileResult { result = false });
        Assert.Equal("頭像更新失敗", w.Alert);
        Assert.Equal(1101, w.Host.Get<GameAccountManager>().currentUserProfile!.icon);
    }

    [Fact]
    public void A_rename_over_the_limit_is_refused_with_the_limit_a_taken_one_keeps_the_popup_and_says_why_and_the_description_stays()
    {
        var profile = HomeWorld.Player(20, 6, 2);
        profile.description = "我的簽名";
        using var w = World(profile);
        var info = Open<PlayerInfoPopup>(w, InjectedObjectID.PlayerInfoPopup);
        info.Setup();
        w.Host.Click("EditNameButton");
        w.Host.RunSeconds(0.5f);
        var edit = w.Host.Find<PlayerInfoEditNamePopup>();

        edit.inputField!.Value = "一二三四五六七八九十壹貳參"; // 13 characters: refused whole, never cut and sent
        w.Host.RunSeconds(0.5f);
        w.Host.Click("ConfirmButton");
        // Neither a request nor a close may follow: the length is checked on the client, and the
        // popup stays open for a correction.
        Assert.Equal("名稱最多12個字", w.Alert);
        Assert.Empty(w.Sent(GameAccountManager.UpdateNameEvent));
        Assert.True(edit.Node.ActiveInHierarchy);

        edit.inputField.Value = "孤星";
        w.Host.RunSeconds(2.5f);
        w.Host.Click("ConfirmButton");
        Assert.Single(w.Sent(GameAccountManager.UpdateNameEvent));
        w.Host.Refuse(GameAccountManager.UpdateNameEvent, "PlayerProfile_Error_NameTaken");
        w.Host.RunSeconds(0.5f);
        Assert.Equal("此名稱已被使用", w.Alert);
        Assert.True(edit.Node.ActiveInHierarchy); // another try
        // The profile behind the popup must still show the old name after the refusal.
        Assert.Equal("星辰旅人", info.nameText!.Value);

        edit.inputField.Value = "新名字";
        w.Host.RunSeconds(2.5f);
        w.Host.Click("ConfirmButton");
        // Success comes as two messages, the changed profile and then the result of the request.
        // The update is a whole profile, so it repeats the description that must still show at the
        // end.
        var renamed = HomeWorld.Player(20, 6, 2, name: "新名字");
        renamed.description = "我的簽名";
        w.Host.Reply("UserProfileUpdate", renamed);
        w.Host.Reply(GameAccountManager.UpdateNameEvent, new UserProfileResult { result = true });
        w.Host.RunSeconds(0.5f);
        Assert.False(edit.Node.ActiveInHierarchy);
        Assert.Equal("新名字", info.nameText.Value);
        Assert.Equal("我的簽名", info.descText!.Value);
    }

    [Fact]
    public void After_a_refused_rename_a_description_edit_leaves_the_profile_unblurred()
    {
        using var w = World(HomeWorld.Player(20, 6, 2));
        var info = Open<PlayerInfoPopup>(w, InjectedObjectID.PlayerInfoPopup);
        info.Setup();
        w.Host.RunSeconds(0.5f);
        // The blur count with only the profile open. Two edit popups come and go after this, and
        // the count must return to the same value.
        var alone = w.Host.UIManager.blurCount;
        w.Host.Click("EditNameButton");
        w.Host.RunSeconds(0.5f);
        var edit = w.Host.Find<PlayerInfoEditNamePopup>();
        edit.inputField!.Value = "孤星";
        w.Host.RunSeconds(2.5f);
        w.Host.Click("ConfirmButton");
        w.Host.Refuse(GameAccountManager.UpdateNameEvent, "PlayerProfile_Error_NameTaken");
        w.Host.RunSeconds(0.5f);
        // The refused rename left its popup open, so it has to be closed by hand before the next
        // edit.
        edit.OnClose();
        w.Host.RunSeconds(1);
        w.Host.Click("EditDescriptionButton");
        w.Host.RunSeconds(0.5f);
        w.Host.Find<PlayerInfoEditDescPopup>().inputField!.Value = "新的簽名";
        w.Host.Click("ConfirmButton");
        w.Host.Reply(GameAccountManager.UpdateDescriptionEvent, new UserProfileResult { result = true });
        w.Host.RunSeconds(1);
        Assert.False(w.Host.Exists(nameof(PlayerInfoEditDescPopup)));
        Assert.Equal(alone, w.Host.UIManager.blurCount);
        Assert.Same(w.Host.UIManager.popupCanvas, info.Node.Parent); // back on top, not left in the holder under the blur
    }

    [Fact]
    public void The_title_badge_leads_to_the_title_page()
    {
        var profile = HomeWorld.Player(20, 6, 2);
        profile.titleLevel = 3;
        using var w = World(profile);
        var info = Open<PlayerInfoPopup>(w, InjectedObjectID.PlayerInfoPopup);
        info.Setup();
        w.Host.RunSeconds(0.5f);
        w.Host.Click(info.rankIcon!.Node);
        // Waits for the end of the transition as well as for the page, so the popup is not checked
        // halfway through.
        w.Host.RunUntil(() => w.Host.UIManager.CurrentPage is Game.Screens.Heroes.Titles.TitlePage && !w.Host.UIManager.Transitions.Busy, because: "the title page");
        // Any of the three counts as gone, so the test does not depend on whether the popup is
        // removed, destroyed or only hidden.
        Assert.True(info.IsRemoved || info.Node.IsDestroyed || !info.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Another_players_title_badge_names_the_title()
    {
        using var w = World();
        // Set on the profile the world holds for this player. It is not cached here, so time must
        // run after Setup before the badge is clicked.
        w.Player(Stranger, "孤星").titleLevel = 4;
        var popup = Open<UserProfilePopup>(w, InjectedObjectID.UserProfilePopup);
        popup.Setup(Stranger);
        w.Host.RunSeconds(0.5f);
        w.Host.Click(popup.playerTitleIcon!.Node);
        // On another player's profile the badge only names the title; the popup stays open and no
        // page is opened.
        Assert.Equal("頭銜：男爵", w.Alert);
        Assert.True(popup.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_name_popup_is_free_for_a_player_without_a_name_and_warns_without_sending_otherwise()
    {
        // The block disposes the first world before the second is built, so the two never live at
        // the same time.
        using (var free = World(HomeWorld.Player(20, 6, 2, name: "")))
        {
            var popup = Open<PlayerInfoEditNamePopup>(free, InjectedObjectID.PlayerInfoEditNamePopup);
            popup.Setup();
            Assert.True(popup.freeText!.ActiveSelf);
            Assert.False(popup.currencyHolder!.Node.ActiveSelf);
            popup.inputField!.Value = "新人";
            free.Host.Click("ConfirmButton");
            // With no name yet the price is 0, and the rename is sent straight away.
            Assert.Equal("新人", free.Sent(GameAccountManager.UpdateNameEvent).Single().GetProperty("name").GetString());
        }
        var poor = HomeWorld.Player(20, 6, 2);
        // One gem short of the price of 300.
        poor.gems = 299;
        using var w = World(poor);
        var named = Open<PlayerInfoEditNamePopup>(w, InjectedObjectID.PlayerInfoEditNamePopup);
        named.Setup();
        Assert.False(named.freeText!.ActiveSelf);
        Assert.Equal("星辰旅人", named.inputField!.Value);
        w.Host.Click("ConfirmButton");
        // The player is also short of gems here, so this alert shows that sameness is checked
        // before the price.
        Assert.Equal("與目前的名稱相同", w.Alert);
        named.inputField.Value = "一二三四五六七八九十壹貳"; // 12: within the limit
        w.Host.RunSeconds(0.5f);
        w.Host.Click("ConfirmButton");
        Assert.Equal("鑽石不足", w.Alert);
        Assert.Empty(w.Sent(GameAccountManager.UpdateNameEvent));
        Assert.True(named.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Another_players_profile_fills_when_it_arrives_and_its_friend_button_removes_a_cross_server_friend_after_a_confirm()
    {
        using var w = World();
        w.Player(Cross, "遠方", guild: "龍吟閣");
        w.Player(Stranger, "孤星");
        // The friend lists are seeded before the popup opens, so its button starts out as the one
        // that removes a friend.
        w.Host.Get<UserFriendManager>().OnEmitRecord(new FriendRecord { userId = SocialWorld.Own, friendIds = [], crossFriendIds = [Cross] });
        w.Host.RunFrames(1);
        var popup = Open<UserProfilePopup>(w, InjectedObjectID.UserProfilePopup);
        popup.Setup(Cross);
        w.Host.RunFrames(2);
        Assert.Equal("遠方", popup.nameText!.Value);
        Assert.Equal("龍吟閣", popup.guildNameText!.Value);
        Assert.Equal("刪除好友", popup.addFriendText!.Value);
        w.Host.Click("AddFriendButton");
        w.Host.RunSeconds(0.5f);
        // The tap only asks: nothing is sent until the confirm button is pressed.
        Assert.Empty(w.Sent(Unfriend));
        w.Host.Click(w.Host.Find<CommonConfirmPopup>().confirmBtn!);
        Assert.Equal(Cross, w.Sent(Unfriend).Single().GetProperty("friendId").GetString());
        w.Host.Reply(Unfriend, new FriendRecord { userId = SocialWorld.Own, friendIds = [], crossFriendIds = [] }); // no friend page lives: the popup hands it on
        Assert.False(w.Host.Get<UserFriendManager>().IsFriend(Cross));
        Assert.Equal("加為好友", popup.addFriendText.Value); // the open popup follows the reply

        // The same popup is set up for a second player, so the name, guild and friend label of the
        // first must all be replaced.
        popup.Setup(Stranger);
        w.Host.RunUntil(() => popup.nameText.Value == "孤星", because: "the stranger's profile");
        // Another player without a guild gets this text, where the own profile shows N/A.
        Assert.Equal("未加入公會", popup.guildNameText.Value);
        w.Host.RunSeconds(0.5f);
        w.Host.Click("AddFriendButton");
        // A friend request goes out on the tap, with no confirm popup, unlike removing or
        // blocking.
        Assert.Equal(Stranger, w.Sent(RequestFriend).Single().GetProperty("friendId").GetString());
        // The reply puts the stranger in waitingList, not in friendIds, so the request is sent but
        // not yet accepted.
        w.Host.Reply(RequestFriend, new FriendRecord { userId = SocialWorld.Own, friendIds = [], crossFriendIds = [], waitingList = [Stranger] });
        w.Host.RunFrames(2);
        Assert.Equal("已送出好友申請", w.Alert); // the answer says the request went
        w.Host.RunSeconds(2.5f);
        w.Host.Click("BlackListButton");
        w.Host.RunSeconds(0.5f);
        // Blocking waits for its confirm, as removing a friend does.
        Assert.Empty(w.Sent(BlockFriend));
        w.Host.Click(w.Host.Find<CommonConfirmPopup>().confirmBtn!);
        Assert.Equal(Stranger, w.Sent(BlockFriend).Single().GetProperty("friendId").GetString());
    }

    /// <summary>
    /// The same tap and request in both cases; only the lists in the reply differ, so the label has
    /// to be read from the reply and not guessed from the tap.
    /// </summary>
    [Theory]
    [InlineData(false, "加為好友")] // the request waits on the other player
    [InlineData(true, "刪除好友")] // the other player had asked too: friends at once
    public void The_friend_button_reads_what_the_request_s_reply_made_of_the_player(bool mutual, string label)
    {
        using var w = World();
        w.Player(Stranger, "孤星");
        // pendingList holds the players who have already asked this one.
        w.Host.Get<UserFriendManager>().OnEmitRecord(new FriendRecord { userId = SocialWorld.Own, friendIds = [], crossFriendIds = [], pendingList = mutual ? [Stranger] : [] });
        var popup = Open<UserProfilePopup>(w, InjectedObjectID.UserProfilePopup);
        popup.Setup(Stranger);
        w.Host.RunUntil(() => popup.nameText!.Value == "孤星", because: "the stranger's profile");
        w.Host.RunSeconds(0.5f);
        w.Host.Click("AddFriendButton");
        w.Host.Reply(RequestFriend, mutual
            ? new FriendRecord { userId = SocialWorld.Own, friendIds = [Stranger], crossFriendIds = [] }
            : new FriendRecord { userId = SocialWorld.Own, friendIds = [], crossFriendIds = [], waitingList = [Stranger] });
        w.Host.RunFrames(2);
        Assert.Equal(label, popup.addFriendText!.Value);
    }

    [Fact]
    public void The_player_s_own_profile_offers_no_chat_friend_or_block()
    {
        using var w = World();
        w.Player(Stranger, "孤星");
        var popup = Open<UserProfilePopup>(w, InjectedObjectID.UserProfilePopup);
        // For the player's own id the whole group of actions is hidden, not each button by itself.
        popup.Setup(SocialWorld.Own);
        w.Host.RunFrames(2);
        Assert.False(popup.actions!.ActiveInHierarchy);
        popup.Setup(Stranger);
        // No frame runs after the second Setup, so it must bring the hidden group back by itself.
        Assert.True(popup.actions.ActiveInHierarchy);
    }

    [Fact]
    public void A_profile_not_cached_is_asked_for_and_shown_when_it_comes()
    {
        using var w = World();
        var popup = Open<UserProfilePopup>(w, InjectedObjectID.UserProfilePopup);
        // The profile is known to the world but not put in the client's cache, so the popup has to
        // ask for it.
        w.Player(Stranger, "孤星");
        popup.Setup(Stranger);
        w.Host.RunUntil(() => popup.nameText!.Value == "孤星", because: "the profile's arrival");
        // Looks for one matching request among those sent, so other profile requests do not break
        // the test.
        Assert.Contains(w.Sent(Game.Net.UserProfileLiteManager.GetProfileListEvent), p => p.GetProperty("userIds")[0].GetString() == Stranger);
    }

    [Fact]
    public void The_formation_popup_places_each_hero_by_position_and_starts_one_battle_at_the_shown_rank()
    {
        using var w = World();
        var popup = Open<PlayerFormationInfoPopup>(w, InjectedObjectID.PlayerFormationInfoPopup);
        popup.Setup("查看", "挑戰");
        // The rank is set apart from the opponent's details, which carry none, and is what the
        // battle request sends.
        popup.Rank = 7;
        popup.SetupByOpponentDetail(new OpponentDetail
        {
            name = "對手", power = 12345, level = 40, formation =
            [
                new OpponentFormation { heroId = "1203", positionType = FormationPositionType.BACK_RIGHT, userHeroData = new UserHero { heroId = "1203", star = 4 } },
                new OpponentFormation { heroId = "1101", positionType = FormationPositionType.FRONT_LEFT, userHeroData = new UserHero { heroId = "1101", star = 2 } },
            ],
        });
        Assert.Equal("挑戰", popup.RightButton!.buttonText!.Value);
        Assert.Equal("12345", popup.playerPower!.Value);
        // Six places, front left first and back right last. The back hero comes first in the data,
        // so its place must come from positionType and not from the order of the list.
        Assert.Equal([true, false, false, false, false, true], popup.heroIconControllers.Select(i => i.Node.ActiveSelf));
        popup.OnClickBattle();
        // Single fails if the tap sends no battle request or more than one.
        Assert.Equal(7, w.Sent(LocalArenaManager.BattleStartEvent).Single().GetProperty("opponentRank").GetInt32());
    }
}
