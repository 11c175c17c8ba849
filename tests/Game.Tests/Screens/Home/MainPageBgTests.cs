/*
 * Runs the home page in a headless host and checks what a player would see and trigger. Most tests
 * set up a HomeWorld, build a ScreenHost from it and call Open, which pushes the page and lets a
 * second pass. Input then goes in as clicks, profile pushes, wire messages or the fakes' update
 * streams, and frames are run where the page needs time to react. The popup flags and texts are
 * process-wide state, set up per test and put back in Dispose, so the class belongs to the
 * CoreStatics collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Tests.TestHost;
using Game.Tests.Ui;
using Microsoft.Extensions.DependencyInjection;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home;

/// <summary>The home page in a headless host: the panel, locks and alerts, buttons, the character and view mode.</summary>
[Collection(CoreStatics.Name)]
public sealed class MainPageBgTests : IDisposable
{
    /// <summary>
    /// A small table with one language column, so the alert tests compare against texts they own.
    /// The {0} in the raid line takes the opening level: with 15 it reads 討伐 15 級開放.
    /// </summary>
    readonly LocalizationScope _texts = new(
        "key,cn\nMainPageCompaignUnlockAlert,遠征未開放\nMainPageGuildUnlockAlert,公會未開放\n" +
        "MainPagePvpEntryPageUnlockAlert,競技未開放\nMainPageRaidPageUnlockAlert,討伐 {0} 級開放\n");

    // The daily popups have their own tests (and the home page's flow end to end): here they stay away.
    public MainPageBgTests() => EventPopupFlags.Process = new EventPopupFlags
    {
        isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false,
    };

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs after each one.
    /// </summary>
    public void Dispose()
    {
        _texts.Dispose();
        // The flags live in a static and would outlive this instance; without the reset, the
        // popups switched off above would stay off for whichever test runs next.
        EventPopupFlags.Process = new EventPopupFlags();
    }

    /// <summary>
    /// Pushes the page as the root and returns it once a second of host time has passed. Anything
    /// the page reads while opening, such as saved preferences or fake managers' values, has to be
    /// in place before this call.
    /// </summary>
    static MainPageBg Open(ScreenHost host)
    {
        var page = host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        host.RunSeconds(1f);
        return page;
    }

    /// <summary>
    /// Null means that no alert bar is in the tree, or that the bar has no text node, so a missing
    /// alert shows up as a failed comparison with the expected text.
    /// </summary>
    static string? Alert(ScreenHost host) => host.Exists("CommonAlertBar") ? host.Find<CommonAlertBar>().contentText?.Value : null;

    /// <summary>
    /// Measures the drawn glyphs rather than the text node's box, because a box can fit while its
    /// text spills out.
    /// </summary>
    [Fact]
    public void A_long_chat_line_stays_inside_the_home_chat_strip()
    {
        using var texts = new LocalizationScope(LocalizationScope.DemoTable.Value); // the strip's own line format
        using var host = new HomeWorld { Profile = HomeWorld.Player(20, 6, 2) }.Host();
        var page = Open(host);
        var strip = page.chatGroup!.GetComponent<ChatGroup>()!;
        // Twelve repeats of a six-character phrase make 72 characters without a space, so wrapping
        // at spaces cannot help.
        strip.ReceiveMessage(new Game.Net.Records.ChatRecord
        {
            channelId = "Server::S1", senderId = "S1100009", contentType = "TEXT",
            content = string.Concat(Enumerable.Repeat("很長的一句話", 12)),
        });
        // The message arrives outside the frame loop; frames have to run before the glyph
        // rectangles reflect it.
        host.RunFrames(2);
        var box = page.chatGroup.WorldBounds;
        var glyphs = strip.messageText!.GetGlyphScreenRects().Select(g => g.Item2).ToList();
        // Assert.All passes on an empty list, so without this check a strip that drew nothing
        // would count as a success.
        Assert.NotEmpty(glyphs);
        // One unit of slack on each side absorbs rounding at the edges.
        Assert.All(glyphs, r => Assert.True(r.X >= box.X - 1 && r.XMax <= box.XMax + 1 && r.Y >= box.Y - 1 && r.YMax <= box.YMax + 1, $"a glyph {r} lies outside the strip {box}"));
    }

    /// <summary>
    /// The page has to end up with a living canvas and an active figure of its own even though
    /// another node already carries the same tag.
    /// </summary>
    [Fact]
    public void A_home_page_built_while_a_story_stage_stands_keeps_its_backdrop_and_character()
    {
        var world = new HomeWorld();
        using var host = world.Host();
        // The tutorial's last story is still up when the home page comes: its stage carries the character canvas's tag.
        host.Loop.Add(new Engine.Core.Node("CharacterCanvas") { Tag = CharacterCanvasControl.CharacterCanvasTag });
        var page = Open(host);
        Assert.False(page.characterCanvas!.IsRemoved);
        Assert.True(host.Exists("MainPageBackdrop"));
        // The pattern fails both for a missing figure and for one hidden by an inactive parent.
        Assert.True(page.characterCanvas._GetData(CharacterCanvasControl.Type.MainPage).heroGameObject is { ActiveInHierarchy: true });
    }

    [Fact]
    public void The_panel_and_the_bar_show_the_profile_and_a_push_updates_them()
    {
        // The name carries colour markup on purpose: it must come out letter for letter, not as
        // red text.
        var world = new HomeWorld { Profile = HomeWorld.Player(20, 6, 2, name: "<color=red>星辰</color>") };
        using var host = world.Host();
        var page = Open(host);

        Assert.Equal("<color=red>星辰</color>", page.playerNameText!.Value);
        Assert.False(page.playerNameText.RichText); // a player's name is drawn as typed
        Assert.Equal("6-2", page.currentStageText!.Value);
        Assert.Equal("Lv.20", page.playerLevelText!.Value);
        // The bar is 260 wide when full, so this expects 78.
        Assert.Equal(260 * 150f / 500, page.playerExpBar!.SizeDelta.X, 2); // (1650 − 1500) ÷ (2000 − 1500) of 260
        Assert.Equal(["96", "2480"], page.currencyNavbar!.currencyPairList.Select(p => p.currencyHolder.amountText!.Value));

        // A pushed profile must reach the open page by itself; nothing is reopened or refreshed by
        // hand.
        HomeWorld.Push(host, HomeWorld.Player(99, 9, 3));
        Assert.Equal("9-3", page.currentStageText.Value);
        Assert.Equal(260, page.playerExpBar.SizeDelta.X, 2); // the last level: full
    }

    // The arena, the raid hub, the guild and the challenge hub open at the levels of the levels table (10, 15, 15 and 8
    // here), whatever the campaign progress; the chat and the quests with the campaign, the welfare at 15.
    [Theory]
    [InlineData(20, 5, 10, false, true, false, true, true, true)]
    [InlineData(9, 6, 2, false, false, true, false, false, true)]
    [InlineData(7, 8, 10, false, false, true, false, false, false)]
    [InlineData(14, 8, 11, true, false, true, true, false, true)]
    [InlineData(15, 9, 1, true, true, true, true, true, true)]
    public void Locked_features_hide_or_lock_their_buttons(int level, int chapter, int index, bool chat, bool welfare, bool quest, bool pvp, bool raidAndGuild, bool campaign)
    {
        // Take the second row, level 9 at 6-2: quests show because 6-2 is past 5-10, chat stays
        // hidden because it needs 8-11, the arena is locked at 9 of 10, and the challenge hub is
        // open because 9 is at least 8.
        var world = new HomeWorld { Profile = HomeWorld.Player(level, chapter, index) };
        using var host = world.Host();
        var page = Open(host);
        // Chat, welfare and quests disappear while closed, so the button itself is checked.
        Assert.Equal(chat, page.chatBtn!.ActiveSelf);
        Assert.Equal(welfare, page.bonusEventBtn!.ActiveSelf);
        Assert.Equal(quest, page.questBtn!.ActiveSelf);
        // The other four are checked through a lock group, which is active while the feature is
        // closed; hence the negated expectations.
        Assert.Equal(!pvp, page.pvpEntryBtnLockGroup!.ActiveSelf);
        // Raid and guild share one expected value because both open at 15 in this levels table.
        Assert.Equal(!raidAndGuild, page.raidPageBtnLockGroup!.ActiveSelf);
        Assert.Equal(!raidAndGuild, page.guildBtnLockGroup!.ActiveSelf);
        Assert.Equal(!campaign, page.campaignPageBtnLockGroup!.ActiveSelf);
    }

    [Fact]
    public void The_raised_adventure_button_covers_no_entry_of_the_mode_row()
    {
        using var host = new HomeWorld { Profile = HomeWorld.Player(20, 6, 2) }.Host();
        var page = Open(host);
        var stage = page.stageButtonBo!.WorldBounds;
        // Single throws unless exactly one node has this name, so a renamed or doubled row fails
        // here.
        var row = page.Node.DescendantsAndSelf().Single(n => n.Name == "ModeRow");
        // Pins the number of entries, so the overlap check below cannot pass on an empty row. A
        // new mode entry means changing this count.
        Assert.Equal(5, row.Children.Count);
        Assert.All(row.Children, entry => Assert.False(entry.WorldBounds.Overlaps(stage), $"{entry.Name} lies under the adventure button"));
    }

    [Fact]
    public void A_locked_button_shows_its_alert_and_an_open_one_its_screen()
    {
        // Level 7 is below both the challenge hub's 8 and the raid's 15, so both buttons start
        // locked.
        var world = new HomeWorld { Profile = HomeWorld.Player(7, 4, 10) };
        var journal = new Journal();
        // RedirectPage is registered under the raid page's ID and signature, so the click can be
        // followed without the real raid screen. The journal is registered as a service for it.
        using var host = world.Host(o => o.AddServices(s => s.AddSingleton(journal)).Page<RedirectPage>(InjectedObjectID.RaidPage, PageSignature.RaidPage));
        Open(host);

        host.Click("CampaignButton");
        host.RunFrames(2);
        Assert.Equal("遠征未開放", Alert(host));
        // A locked button must leave the page list alone: only the home page is in it.
        Assert.Single(host.UIManager.basicUIPageList);
        host.RunSeconds(3);
        host.Click("RaidButton"); // the alert names the level that opens it
        host.RunFrames(2);
        Assert.Equal("討伐 15 級開放", Alert(host));
        host.RunSeconds(3);

        // The stage stays at 4-10 and only the level rises, so the level alone must lift the lock.
        HomeWorld.Push(host, HomeWorld.Player(15, 4, 10));
        host.Click("RaidButton"); // open at the guild's level
        host.RunSeconds(1);
        Assert.IsType<RedirectPage>(host.UIManager.CurrentPage);
    }

    /// <summary>
    /// The journal shows how the opened screen was set up, which its type alone would not: the
    /// entry records the call together with its argument.
    /// </summary>
    [Fact]
    public void A_built_screen_opens_over_the_home_page_with_its_set_up()
    {
        var world = new HomeWorld();
        var journal = new Journal();
        using var host = world.Host(o => o.AddServices(s => s.AddSingleton(journal))
            .Page<RedirectPage>(InjectedObjectID.FormationMainPage, PageSignature.FormationPage));
        var page = Open(host);
        host.Click("FormationButton");
        host.RunSeconds(1);
        Assert.IsType<RedirectPage>(host.UIManager.CurrentPage);
        Assert.Contains("FormationMainPage.Setup(False)", journal.Entries);
        Assert.False(page.Node.ActiveSelf); // the home page waits below, with its character hidden
    }

    /// <summary>
    /// Walks through the three outcomes of one button: a refused request opens nothing, an answer
    /// for a player without a guild opens the join popup, and an answer for a member opens the
    /// guild page.
    /// </summary>
    [Fact]
    public void The_guild_opens_on_the_membership_answer_and_nothing_opens_when_it_is_refused()
    {
        var world = new HomeWorld { Profile = HomeWorld.Player(30, 9, 5) };
        var journal = new Journal();
        using var host = world.Host(o => o.AddServices(s => s.AddSingleton(journal))
            .Popup<PopupContainer>(InjectedObjectID.GuildJoinPopup).Page<RedirectPage>(InjectedObjectID.GuildMainPage, PageSignature.GuildMainPage));
        var page = Open(host);

        host.Click("GuildButton");
        host.Click("GuildButton"); // one request at a time
        // The second click came before any answer, so it must not have sent another request.
        Assert.Equal(1, host.Wire.SentNames.Count(n => n == "Guild:GetUserMemberData"));
        // The error envelope carries the request's name, which ties the refusal to this request.
        // Afterwards the button has to work again, as the next click relies on it.
        host.Wire.Receive("error", NetHost.Envelope(null, error: "NOT_FOUND", name: "Guild:GetUserMemberData"));
        host.RunSeconds(1);
        Assert.False(host.Exists(InjectedObjectID.GuildJoinPopup));

        host.Click("GuildButton");
        host.Wire.Receive("Guild:GetUserMemberData", NetHost.Envelope(new { member = Array.Empty<object>() }, name: "Guild:GetUserMemberData"));
        host.RunSeconds(1);
        Assert.True(host.Exists(InjectedObjectID.GuildJoinPopup));
        // The join popup is cleared away so that the next click meets the home page and not the
        // popup.
        host.UIManager.CloseAllPopup();
        host.RunSeconds(1);

        ((FakeGuild)host.Get<IGuildMembership>()).InGuild = true;
        host.Click("GuildButton");
        // The answer is the same empty member list as before. What differs is InGuild on the fake,
        // so the choice of screen follows the membership service and not this payload.
        host.Wire.Receive("Guild:GetUserMemberData", NetHost.Envelope(new { member = Array.Empty<object>() }, name: "Guild:GetUserMemberData"));
        host.RunSeconds(1);
        Assert.Contains("GuildMainPage.Setup()", journal.Entries);
    }

    /// <summary>
    /// Covers no badge at zero, the largest number shown in full, and the first one shortened.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    public void The_chat_badge_follows_the_unread_count(int unread, string? shown)
    {
        var world = new HomeWorld { Profile = HomeWorld.Player(30, 9, 5) };
        using var host = world.Host();
        var page = Open(host);
        world.Chat.Unread = unread;
        // The published value is 0 in each case, even when 99 is expected, so the badge must read
        // its number from Unread; the event only says that something changed.
        world.Chat.Updates.OnNext(0);
        Assert.Equal(shown != null, page.chatNoticeGameObject!.ActiveSelf);
        // With nothing unread the badge is hidden and its text does not matter.
        if (shown != null) Assert.Equal(shown, page.chatNoticeText!.Value);
    }

    [Fact]
    public void Quest_mail_and_panel_marks_come_from_the_managers()
    {
        var world = new HomeWorld();
        world.Mail.Any = true;
        // Defines one daily quest that needs a count of 3, the count the reply further down
        // reports.
        using var host = world.Host(o => o.SettingsFiles["/ConfigData/DailyQuestSettings.json"] = """[{"questId":"DQ1","count":3}]""");
        host.Settings<Game.Settings.DailyQuestSettingManager>();
        var page = Open(host);
        Assert.True(page.mailNoticeGameObject!.ActiveSelf);
        // The mail mark follows every mailbox the manager takes.
        world.Mail.Any = false;
        world.Mail.Updates.OnNext(R3.Unit.Default);
        Assert.False(page.mailNoticeGameObject.ActiveSelf);
        world.Mail.Any = true;
        world.Mail.Updates.OnNext(R3.Unit.Default);
        Assert.True(page.mailNoticeGameObject.ActiveSelf);
        Assert.Contains("DailyQuest:GetDailyQuestList", host.Wire.SentNames); // the quest lists, asked on every showing
        // No list has answered yet, so there is nothing to mark.
        Assert.False(page.questBtnNotice!.ActiveSelf);

        // The four lists answer; a daily quest is done and not claimed.
        void Reply(string name, object data) => host.Wire.Receive(name, NetHost.Envelope(data, name: name));
        // A count of 3 out of 3 with isClaimed false is a reward waiting. The other three lists
        // come back empty, so the mark can only stem from this quest.
        Reply("DailyQuest:GetDailyQuestList", new { dailyQuestList = new[] { new { questId = "DQ1", count = 3, isClaimed = false } } });
        Reply("WeeklyQuest:GetWeeklyQuestList", new { weeklyQuestList = Array.Empty<object>() });
        Reply("Achievement:GetAchievementList", new { achievementList = Array.Empty<object>() });
        Reply("Achievement:GetUserHistory", new { userHistory = Array.Empty<object>() });
        host.RunFrames(1);
        Assert.True(page.questBtnNotice.ActiveSelf);

        Assert.False(page.playerBarNotice!.ActiveSelf);
        // The hero arrives as an update message while the page is open, so the mark has to appear
        // without a new showing.
        host.Wire.Receive("UserHeroUpdate", NetHost.Envelope(new[] { new { heroId = "1101", userId = HomeWorld.UserId, star = 1 } }, name: "UserHeroUpdate"));
        host.RunFrames(1);
        Assert.True(page.playerBarNotice.ActiveSelf); // a hero not seen yet
    }

    /// <summary>
    /// The default hero is also written to the preferences, so opening the page once leaves a
    /// stored choice behind.
    /// </summary>
    [Fact]
    public void Without_a_stored_choice_the_character_is_1207_in_the_default_framing()
    {
        var world = new HomeWorld();
        using var host = world.Host();
        var page = Open(host);
        var data = page.characterCanvas!._GetData(CharacterCanvasControl.Type.MainPage);
        Assert.Equal(("1207", 1, "0"), (data.heroId, data.poseId, data.skinId));
        Assert.Equal("1207", page.currentHeroId);
        Assert.Equal(new Vector2(0.315f, 0.315f), data.heroGameObject!.LocalScale);
        Assert.Equal(new Vector2(0, 230), data.heroGameObject.AnchoredPosition);
        Assert.Equal("1207", host.Get<PlayerPrefsManager>().LoadString(MainPageSetting.PlayerPrefsData.MainPageHeroKey, ""));
    }

    /// <summary>
    /// The first row shows the repairs: an empty skinId becomes skin 0 and poseId 0 becomes pose 1,
    /// while the stored scale and position are kept. The second row is complete and used as it is.
    /// The third cannot be parsed and falls back to hero 1207 with the default framing.
    /// </summary>
    [Theory]
    [InlineData("""{"HeroId":"1101","skinId":"","poseId":0,"Scale":{"x":0.5,"y":0.5},"Position":{"x":10,"y":200}}""", "1101", 1, "0", 0.5f, 10f)]
    [InlineData("""{"HeroId":"1101","skinId":"2","poseId":2,"Scale":{"x":0.6,"y":0.6},"Position":{"x":0,"y":0}}""", "1101", 2, "2", 0.6f, 0f)]
    [InlineData("{not json", "1207", 1, "0", 0.315f, 0f)]
    public void A_stored_zoom_setting_chooses_and_frames_the_character(string stored, string hero, int pose, string skin, float scale, float x)
    {
        var world = new HomeWorld();
        using var host = world.Host();
        // Saved before Open, since the page picks its character while opening.
        host.Get<PlayerPrefsManager>().SaveString(true, MainPageSetting.PlayerPrefsData.MainPageZoomKey, stored);
        var page = Open(host);
        var data = page.characterCanvas!._GetData(CharacterCanvasControl.Type.MainPage);
        Assert.Equal((hero, pose, skin), (data.heroId, data.poseId, data.skinId));
        Assert.Equal(scale, data.heroGameObject!.LocalScale.X, 3);
        Assert.Equal(x, data.heroGameObject.AnchoredPosition.X, 3);

        // A character other than the stored one takes the default framing.
        page.SetHeroBg("1002");
        // The data is fetched again after the switch; a stored scale such as 0.5 must not carry
        // over to hero 1002.
        Assert.Equal(0.315f, page.characterCanvas._GetData(CharacterCanvasControl.Type.MainPage).heroGameObject!.LocalScale.X, 3);
    }

    /// <summary>
    /// isHeroClicked blocks further taps while the touch animation plays, so each way out of that
    /// state has to clear it.
    /// </summary>
    [Fact]
    public void Two_quick_taps_play_touch_once_and_a_figure_without_touch_is_never_stuck()
    {
        var world = new HomeWorld();
        using var host = world.Host();
        var page = Open(host);
        var skeleton = page.heroAnimation!;
        int touches = 0;
        // Counts starts of the animation, which tells one playback from a second one that restarts
        // it; the current animation's name would look the same in both cases.
        skeleton.Player.Start += e => { if (e.Animation == "touch") touches++; };
        host.Click("PetBg");
        host.Click("PetBg");
        Assert.Equal(1, touches);
        Assert.True(page.isHeroClicked);
        // Runs a little past the length of the touch animation, so its end has been handled and
        // idle is back.
        host.RunSeconds(HomeCharacterStandIn.TouchTime + 0.2f);
        Assert.False(page.isHeroClicked);
        Assert.Equal("idle", skeleton.Player.GetCurrent(0)!.Animation);

        // This skeleton has only idle. With no touch animation there is no end to wait for, so the
        // tap must not leave the flag set.
        skeleton.SetData(SkeletonData.Parse("""{ "animations": { "idle": { "duration": 1 } } }"""));
        page.OnClickPetBg();
        Assert.False(page.isHeroClicked);
    }

    [Fact]
    public void View_mode_hides_the_menus_plays_encounter_and_the_button_brings_them_back()
    {
        var world = new HomeWorld();
        using var host = world.Host();
        // The stored scale of 0.6 differs from the default 0.315, so the change of framing in view
        // mode can be seen.
        host.Get<PlayerPrefsManager>().SaveString(true, MainPageSetting.PlayerPrefsData.MainPageZoomKey,
            """{"HeroId":"1207","skinId":"0","poseId":1,"Scale":{"x":0.6,"y":0.6},"Position":{"x":40,"y":100}}""");
        var page = Open(host);
        var hero = page.characterCanvas!._GetData(CharacterCanvasControl.Type.MainPage).heroGameObject!;
        Assert.Equal(0.6f, hero.LocalScale.X, 3);

        host.Click("ZoomButton");
        host.RunSeconds(0.6f);
        Assert.Equal(0, page.mainButtonCanvasGroup!.Alpha);
        // An invisible group could still swallow taps, so fading it out is not enough.
        Assert.False(page.mainButtonCanvasGroup.BlocksInput);
        Assert.True(page.zoomInButton!.ActiveSelf);
        // View mode puts the figure in the default framing, whatever scale was stored.
        Assert.Equal(0.315f, hero.LocalScale.X, 3);
        Assert.Equal("encounter", page.heroAnimation!.Player.GetCurrent(0)!.Animation);

        host.Click(page.zoomInButton);
        host.RunSeconds(0.8f);
        // Compared to two decimals because the value is the result of a fade.
        Assert.Equal(1, page.mainButtonCanvasGroup.Alpha, 2);
        Assert.False(page.zoomInButton.ActiveSelf);
    }

    [Fact]
    public void Developer_controls_show_only_with_the_developer_setting()
    {
        // The block form disposes the first host before the second is built, so two hosts never
        // stand at once.
        using (var host = new HomeWorld().Host())
            Assert.False(Open(host).developerMenu!.ActiveSelf);
        using (var host = new HomeWorld { Developer = true }.Host())
            Assert.True(Open(host).developerMenu!.ActiveSelf);
    }

    /// <summary>
    /// The folder takes the ID without its suffix while the bundle name keeps it: 1207_Lv2 lies in
    /// folder 1207 as HeroBG1207_Lv2. IDs with dots or slashes, and the empty ID, give null instead
    /// of a path.
    /// </summary>
    [Theory]
    [InlineData("1207", "/Spines/Heros/1207/HeroBG1207.bundle")]
    [InlineData("120", "/Spines/Heros/120/HeroBG120.bundle")]
    [InlineData("1207_Lv2", "/Spines/Heros/1207/HeroBG1207_Lv2.bundle")]
    [InlineData("../x", null)]
    [InlineData("12/07", null)]
    [InlineData("", null)]
    public void A_background_download_path_never_leaves_the_hero_folder(string heroId, string? path) =>
        Assert.Equal(path, MainPageBg.HeroBackgroundPath(heroId));
}
