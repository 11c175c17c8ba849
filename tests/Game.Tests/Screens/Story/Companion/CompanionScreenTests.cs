/*
 * Drives the companion screens on a test host, from the record the player holds to the requests
 * the buttons send. CompanionWorld supplies the settings, the record and the items; a test sets
 * the record before opening a page, or pushes a new one to see an open page follow it. Requests
 * are read back with Sent, and the server's side is played with Reply or Refuse. Fades, timers and
 * tutorial routines move on as the tests run frames or seconds, so a check straight after a click
 * sees the state before they finish.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Screens.Home;
using Game.Screens.Story.Companion;
using Game.Screens.Story.Player;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.Time.Testing;
using R3;

namespace Game.Tests.Screens.Story.Companion;

/// <summary>The companion page and its sub-pages, headless: what each shows for the record, what its buttons send, and the rise popup.</summary>
public sealed class CompanionPageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so each starts with a world of its
    /// own and no requests from another test.
    /// </summary>
    readonly CompanionWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_page_shows_level_experience_and_a_greeting_and_max_at_the_top_level()
    {
        var page = _w.Open();
        Assert.Equal(("2", "40/300"), (page.levelText!.Value, page.progressText!.Value));
        Assert.Equal(40f / 300, page.progressSlider!.FillAmount, 3);
        Assert.Equal(Localization.Format("Secretary_page_title_format", Localization.Get("secretary_name_A1")), page.pageTitle!.Value);
        Assert.Equal(("你來啦。", "v_hi"), (page.logboxText!.Value, page.lastVoice));
        // The page stays open here: the pushed record alone has to change the texts. Level 3 is
        // the top level, where the experience gives way to "max" and a full bar.
        _w.PushRecord(level: 3, rel: 1, chapter: 0);
        Assert.Equal(("max", 1f), (page.progressText.Value, page.progressSlider.FillAmount));
        Assert.NotNull(page.spineObject);
        Assert.Equal("A1", page.spineObject!.Name);
    }

    [Fact]
    public void A_sub_page_replaces_the_main_group_a_tap_on_the_figure_then_does_nothing_and_back_returns_then_closes()
    {
        var page = _w.Open();
        _w.Host.Click("ChatButton");
        Assert.False(page.mainGroup!.ActiveSelf);
        Assert.True(page.chatGroup!.Node.ActiveSelf);
        Assert.Equal(Localization.Get("Secretary_chat"), page.pageTitle!.Value);
        // Clearing the last voice makes silence visible: a tap that spoke would set it again.
        page.lastVoice = null;
        // Called directly, not through a click, so it is the page's own check that ignores the tap
        // and not a covering node.
        page.OnTapSpine();
        Assert.Null(page.lastVoice);
        page.OnBackBtnClicked();
        Assert.True(page.mainGroup.ActiveSelf);
        Assert.False(page.chatGroup.Node.ActiveSelf);
        Assert.Null(page.currentPage);
        page.OnTapSpine();
        Assert.Equal("v_hi", page.lastVoice);
        int backs = 0;
        // The page reports its closing through onPageBack. The first back only left the sub-page,
        // so the one event counted here comes from the second.
        page.onPageBack.Subscribe(_ => backs++);
        page.OnBackBtnClicked();
        Assert.Equal(1, backs);
    }

    // What a player sees of a node: the fades of the groups it stands in, multiplied.
    static float Seen(Engine.Core.Node node)
    {
        float alpha = 1;
        // Walks from the node up to the root. Disabled groups do not count, and without any group
        // the result is 1; two nested groups at 0.5 would give 0.25.
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<Engine.Ui.FadeGroup>() is { Enabled: true } g) alpha *= g.Alpha;
        return alpha;
    }

    [Fact]
    public void With_the_menus_hidden_for_a_look_at_her_a_tap_on_her_shows_her_words_and_a_sub_page_puts_them_away()
    {
        var page = _w.Open();
        _w.Host.Click("ZoomButton");
        _w.Host.RunFrames(60);
        Assert.True(Seen(page.mainGroup!) < 0.01f);
        // Puts the words away by hand, so their return can only come from the tap on the figure.
        page.logbox!.SetActive(false);
        _w.Host.Click(page.spineObject!);
        _w.Host.RunFrames(2);
        Assert.True(page.logbox.ActiveInHierarchy);
        // The box must not stand inside a group that was faded out with the menus, or it would be
        // active and still unseen.
        Assert.Equal(1f, Seen(page.logbox));
        // Brings the menus back before the next click, since ChatButton belongs to what was faded
        // out.
        page.FadeIn();
        _w.Host.RunFrames(60);
        _w.Host.Click("ChatButton");
        Assert.False(page.logbox.ActiveSelf);
    }

    [Fact]
    public void The_figure_takes_taps_only_with_the_main_group_up_and_each_tap_says_a_new_line()
    {
        // Two greetings are the fewest with which a tap can always bring a new line, so the four
        // taps below must alternate between them. With one greeting the text could not change.
        using var w = new CompanionWorld(o => o.SettingsFiles["/ConfigData/ApostleGreetingConversation.json"] =
            """[{"id":"g1","apostleId":"A1","relationLevel":1,"message":"你來啦。","voice":""},{"id":"g2","apostleId":"A1","relationLevel":1,"message":"等你好久了。","voice":""}]""");
        var page = w.Open();
        Assert.True(page.IsSpineTappable);
        for (int i = 0; i < 4; i++)
        {
            var before = page.logboxText!.Value;
            w.Host.Click(page.spineObject!);
            Assert.NotEqual(before, page.logboxText.Value);
        }
        // Every sub-page has to switch the figure off, and leaving it has to switch the figure on
        // again, so the round trip is made for all three.
        foreach (var sub in new[] { "ChatButton", "GiftButton", "DatingButton" })
        {
            w.Host.Click(sub);
            Assert.False(page.IsSpineTappable);
            page.OnBackBtnClicked();
            Assert.True(page.IsSpineTappable);
        }
    }

    [Theory]
    [InlineData("ChatButton")]
    [InlineData("GiftButton")]
    [InlineData("DatingButton")]
    [InlineData("ZoomButton")]
    public void Every_mode_of_the_page_has_a_way_back_a_tap_leaves_it_and_the_next_closes_the_page(string mode)
    {
        var page = _w.Open();
        int backs = 0;
        page.onPageBack.Subscribe(_ => backs++);
        _w.Host.Click(mode);
        _w.Host.RunSeconds(0.5f);
        // The view without menus has a back button of its own; the sub-pages share the page's.
        _w.Host.Click(mode == "ZoomButton" ? page.zoomInButton! : page.backButton!); // fails when hidden or covered
        _w.Host.RunSeconds(0.6f);
        Assert.True(page.mainGroup!.ActiveSelf);
        Assert.Null(page.currentPage);
        // The first tap only left the mode. A page that closed along with it would already have
        // counted one here.
        Assert.Equal(0, backs);
        _w.Host.Click(page.backButton!);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_view_without_menus_shows_a_back_pill_and_back_leaves_the_view_before_the_page()
    {
        var page = _w.Open();
        int backs = 0;
        page.onPageBack.Subscribe(_ => backs++);
        _w.Host.Click("ZoomButton");
        _w.Host.RunSeconds(0.5f);
        Assert.All(page.canvasGroups, g => Assert.Equal(0f, g.Alpha, 2));
        Assert.Equal("◀  " + Localization.Get("MainPage_Btn_Back", "返回"), _w.Host.Find("Label", page.zoomInButton).GetComponent<Engine.Ui.Text>()!.Value);
        _w.Host.Click(page.zoomInButton!);
        // The fade back is a tween, which the robot player waits for: it judges the page once it ends, not half-faded.
        _w.Host.RunFrames(2);
        // Two frames into the fade a tween must be registered for each group, and after 0.6 s none
        // may be left. A fade done outside the tween system would fail here even if it looked
        // right.
        Assert.All(page.canvasGroups, g => Assert.True(Engine.Tweening.Tweens.For(_w.Host.Loop).IsTweening(g)));
        _w.Host.RunSeconds(0.6f);
        Assert.All(page.canvasGroups, g => Assert.False(Engine.Tweening.Tweens.For(_w.Host.Loop).IsTweening(g)));
        Assert.False(page.zoomInButton!.ActiveSelf);
        Assert.All(page.canvasGroups, g => Assert.Equal(1f, g.Alpha, 2));
        _w.Host.Click("ZoomButton");
        // The back key goes through the same method as the page's button. With the menus hidden it
        // must end that view and report no page back, so the count stays 0.
        page.OnBackBtnClicked(); // the device's back key
        Assert.False(page.zoomInButton.ActiveSelf);
        Assert.Equal(0, backs);
    }

    [Fact]
    public void Showing_the_page_finishes_a_played_chapter_once_while_it_waits_and_a_refusal_is_only_logged()
    {
        // Chapter 1 is unlocked but the relationship is still 1, which is the state of a chapter
        // played and not yet finished.
        _w.Record(level: 2, rel: 1, chapter: 1);
        var page = _w.Open();
        page.OnPageShown();
        page.OnPageShown();
        // However often the page is shown, one request goes out while the first waits for its
        // answer.
        Assert.Single(_w.Sent(UserApostleManager.FinishChapter));
        Assert.True(page.IsFinishWaiting);
        // A refusal ends the waiting without telling the player, and the next showing tries again.
        // That is why two requests are counted at the end.
        _w.Host.Refuse(UserApostleManager.FinishChapter, "Apostle_StoryNotRead");
        Assert.False(page.IsFinishWaiting);
        Assert.Null(_w.Alert());
        page.OnPageShown();
        Assert.Equal(2, _w.Sent(UserApostleManager.FinishChapter).Count);
    }

    [Fact]
    public void A_relationship_rise_opens_the_rise_popup_with_both_sides_and_its_close_button_after_the_animation()
    {
        var page = _w.Open();
        // This record belongs to companion A2. Its higher levels must not open a popup on the page
        // of A1.
        _w.Host.Reply(UserApostleManager.FinishTalk, new { userApostle = new { id = "x", apostleId = "A2", level = 5, exp = 0, relationshipLevel = 4, chapter = 0 } });
        Assert.False(_w.Host.Exists(nameof(SecretaryRelationshipUpPopup)));
        _w.PushRecord(level: 2, rel: 2, chapter: 1);
        var popup = _w.Host.Find<SecretaryRelationshipUpPopup>();
        // The level did not change, so After shows 2 on both sides, while the relationship went
        // from 1 to 2.
        Assert.Equal((true, new RiseSide(1, 2), (RiseSide?)new RiseSide(2, 2)), (popup.view!.Value.Relationship, popup.view.Value.First, popup.view.Value.After));
        Assert.Equal(Localization.Get("Secretary_relationShip_2"), popup.n_rNameText!.Value);
        Assert.True(popup.arrow!.ActiveSelf);
        // The close button comes with the end of the animation, somewhere between 2.0 and 2.35 s.
        // The two checks bracket that moment.
        _w.Host.RunSeconds(2.0f);
        Assert.False(popup.fullPageCloseBtn!.ActiveSelf);
        _w.Host.RunSeconds(0.35f);
        Assert.True(popup.fullPageCloseBtn.ActiveSelf);
    }

    [Fact]
    public void Without_its_stat_background_the_rise_popup_shows_its_close_button_at_three_seconds()
    {
        var page = _w.Open();
        var popup = _w.Host.UIManager.ShowPopup<SecretaryRelationshipUpPopup>(_w.Host.Template(InjectedObjectID.SecretaryRelationshipUpPopup));
        // Both stat parts are removed before SetupLevel, so the popup has to take the path that
        // does without them. The close button then comes at a fixed time, checked at 2.9 and 3.05
        // s.
        popup.statGroupBg = null;
        popup.statCellGroup = null;
        popup.SetupLevel(new UserApostleRecord { apostleId = "A1", level = 3, relationshipLevel = 1 });
        Assert.Equal(Localization.Get("Secretary_levelup_text"), popup.effectText!.Value);
        _w.Host.RunSeconds(2.9f);
        Assert.False(popup.fullPageCloseBtn!.ActiveSelf);
        _w.Host.RunSeconds(0.15f);
        Assert.True(popup.fullPageCloseBtn.ActiveSelf);
        Assert.NotNull(page);
    }

    [Fact]
    public void The_tutorial_routine_points_at_the_date_button_and_does_nothing_once_the_page_is_gone()
    {
        // A dialog that is already closing does not count, since it can stay in the canvas for a
        // while.
        bool Dialog() => _w.Host.UIManager.popupCanvas.Children.Any(c => c.GetComponent<TutorDialogPopup>() is { IsClosing: false });
        var page = _w.Open();
        _w.Host.Get<NewbieTutorialManager>().currentStep = TutorNewbieStep.Secretary_Page_Press_Dating;
        Assert.False(Dialog());
        page.Tutor(TutorNewbieStep.Secretary_Page_Press_Dating);
        _w.Host.RunUntil(Dialog, because: "the step's pointer");
        // Destroys the first pointer so that the last check can only find a new one.
        _w.Host.UIManager.popupCanvas.Children.Select(c => c.GetComponent<TutorDialogPopup>()).First(p => p != null)!.Node.Destroy();
        _w.Host.RunFrames(2);
        page.Tutor(TutorNewbieStep.Secretary_Page_Press_Dating);
        // The page closes before a frame has run, so the routine just started meets a page that is
        // gone and must show nothing.
        page.OnClose();
        _w.Host.RunFrames(5);
        Assert.False(Dialog());
    }

    static bool Dialog(ScreenHost host) => host.UIManager.popupCanvas.Children.Any(c => c.GetComponent<TutorDialogPopup>() is { IsClosing: false });

    /// <summary>
    /// The flag tells which steps belong to the date list. For these the list is opened first, so
    /// that their buttons are there to point at.
    /// </summary>
    [Theory]
    [InlineData(TutorNewbieStep.Secretary_Page_Press_Dating, false)]
    [InlineData(TutorNewbieStep.Secretary_Page_press_Dating_Chapter1, true)]
    [InlineData(TutorNewbieStep.Secretary_Page_Dating_Exit, true)]
    [InlineData(TutorNewbieStep.Secretary_Page_Exit, false)]
    public void The_page_s_tutorial_steps_point_at_their_buttons(TutorNewbieStep step, bool onDates)
    {
        var page = _w.Open();
        if (onDates) _w.Host.Click("DatingButton");
        _w.Host.Get<NewbieTutorialManager>().currentStep = step;
        page.Tutor(step);
        _w.Host.RunUntil(() => Dialog(_w.Host), because: step + " points");
    }

    [Fact]
    public void The_first_date_step_without_a_block_moves_the_tutorial_on()
    {
        var page = _w.Open();
        var tutorial = _w.Host.Get<NewbieTutorialManager>();
        // The date list is not opened, so there is no block to point at. The routine then has to
        // move on to a later step, or the tutorial would be stuck here.
        tutorial.currentStep = TutorNewbieStep.Secretary_Page_press_Dating_Chapter1;
        page.Tutor(TutorNewbieStep.Secretary_Page_press_Dating_Chapter1);
        _w.Host.RunUntil(() => tutorial.currentStep > TutorNewbieStep.Secretary_Page_press_Dating_Chapter1, because: "the step skipped");
    }

    // ---------------- chat ----------------

    [Fact]
    public void Topics_beyond_those_drawn_are_hidden_and_a_topic_speaks_its_own_line()
    {
        var page = _w.Open();
        _w.Host.Click("ChatButton");
        var chat = page.chatGroup!;
        // A fixed seed, set before the start button draws the topics, makes the draw repeatable.
        chat.random = new Random(3);
        _w.Host.Click("StartButton");
        Assert.True(chat.optionGroup!.ActiveSelf);
        var shown = chat.optionButtons.Where(b => b.Node.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        // Both sides are sorted because the draw shuffles the order of the categories.
        Assert.Equal(new[] { Localization.Get("Secretary_cat_DAILY_LIFE"), Localization.Get("Secretary_cat_ROMANCE") }.Order(), shown.Select(b => b.text!.Value).Order());
        var romance = shown.Single(b => b.text!.Value == Localization.Get("Secretary_cat_ROMANCE"));
        _w.Host.Click(romance.Node);
        // The request names the line behind the chosen topic, here C2 for romance, and not the
        // topic's position.
        Assert.Contains("\"conversationId\":\"C2\"", Assert.Single(_w.Sent(UserApostleManager.FinishTalk)));
        // The line is spoken when the topic is chosen, without waiting for the server. A refusal
        // adds its alert, but the line stays on screen.
        _w.Host.Refuse(UserApostleManager.FinishTalk, "ApostleEnergyNotEnough");
        _w.Host.RunFrames(2);
        Assert.Equal(Localization.Get("ApostleEnergyNotEnough"), _w.Alert());
        Assert.Equal("喜歡你。", chat.dialogGroup!.dialogText!.Value);
        Assert.False(chat.optionGroup.ActiveSelf);
        // After 15 s the dialog closes by itself and the start button returns, which makes the
        // next talk possible.
        _w.Host.RunSeconds(15.1f);
        Assert.False(chat.dialogGroup.Node.ActiveSelf);
        Assert.True(chat.startButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(1180)]
    public void The_side_buttons_stand_clear_of_the_stats_panel_on_short_and_tall_screens(int height)
    {
        var page = _w.Open();
        // The size changes with the page already open, so the layout has to follow it. The buttons
        // must keep at least 8 units below the panel, as y grows downwards.
        _w.Host.Loop.ScreenSize = new System.Numerics.Vector2(720, height);
        _w.Host.RunFrames(2);
        var panel = _w.Host.Find("InfoPanel").WorldBounds;
        foreach (var name in new[] { "HeartButton", "HelpButton", "ZoomButton" })
        {
            var button = _w.Host.Find(name).WorldBounds;
            Assert.True(button.Y >= panel.YMax + 8, $"{name} {button} touches the panel {panel}");
        }
        Assert.NotNull(page.statGroup);
    }

    [Fact]
    public void With_the_figure_zoomed_in_for_the_chat_no_topic_button_covers_its_face_however_many_show()
    {
        var page = _w.Open();
        _w.Host.Click("ChatButton");
        _w.Host.Click("StartButton");
        var chat = page.chatGroup!;
        // Shows every button, more than a draw of this data would, to check the fullest layout.
        foreach (var b in chat.optionButtons) b.Node.SetActive(true);
        _w.Host.RunSeconds(SecretaryPage.ZoomTime + 0.2f);
        var spine = page.spine!;
        // The face: from the head bone up by a head's height (screen y grows downwards).
        var neck = spine.BoneToWorld(spine.FindBone(Game.Ui.Figures.FigureClips.HeadBone)!);
        // The box is 120 wide, centred on the head bone, and ends 150 above it.
        var face = new Engine.Core.Rect(neck.X - 60, neck.Y - 150, 120, 150);
        var buttons = chat.optionButtons.Select(b => b.Node.WorldBounds).ToList();
        // Two boxes cover each other only if they overlap both across and down, so a button beside
        // or below the face passes. Touching edges do not count.
        Assert.All(buttons, r => Assert.False(r.X < face.XMax && face.X < r.XMax && r.Y < face.YMax && face.Y < r.YMax,
            $"the face {face} lies under a topic button {r}"));
    }

    [Fact]
    public void Too_little_energy_offers_a_purchase_instead_of_topics_and_a_reached_limit_says_so()
    {
        // The last regeneration is set to now, so no energy can have come back by the time the
        // button is pressed.
        _w.Apostles.userSystemRecord.Value = new UserApostleSystemRecord { energy = 0, lastRegenTime = GameTime.Instance.ServerTime };
        var page = _w.Open();
        _w.Host.Click("ChatButton");
        _w.Host.Click("StartButton");
        Assert.False(page.chatGroup!.optionGroup!.ActiveSelf);
        Assert.Equal(Localization.Get("ApostleEnergyPurchaseReachLimit"), _w.Alert());
    }

    [Fact]
    public void An_energy_purchase_of_the_chat_shows_what_it_brought_and_only_its_own()
    {
        // The purchase brings 5 energy for 30 gems and may be made three times. The 5 is what the
        // reward popup has to show as x5.
        using var w = new CompanionWorld(o => o.SettingsFiles["/ConfigData/EnergyPurchaseSetting.json"] =
            """[{"id":"3","gameSystem":28,"dailyFree":0,"energy":{"assetType":27,"assetId":"0","amount":5},"purchaseLimit":3,"costs":[{"assetType":"GEM","assetId":"0","amount":30}]}]""");
        w.Host.Get<UserEnergyPurchaseManager>().Register();
        w.Apostles.userSystemRecord.Value = new UserApostleSystemRecord { energy = 0, lastRegenTime = GameTime.Instance.ServerTime };
        object Reply() => new
        {
            record = new { gameSystem = 28, purchaseCount = 1, lastUpdate = DateTime.UtcNow },
            rewards = new[] { new { assetType = 27, assetId = "0", amount = 5 } },
        };
        // Lets a popup finish its fade in or out before looking, so that one still closing is not
        // taken for one that is shown.
        bool RewardShown()
        {
            w.Host.RunSeconds(Game.Ui.UIManager.PopupFadeTime + 0.05f);
            return w.Host.Loop.Root.DescendantsAndSelf().Any(n => n.ActiveInHierarchy && n.GetComponent<CommonRewardPopup>() != null);
        }
        w.Open();
        w.Host.Click("ChatButton");

        // Another screen's purchase (the store's) is not this page's to show.
        w.Host.Reply(UserEnergyPurchaseManager.PurchaseEvent, Reply());
        Assert.False(RewardShown());

        w.Host.Click("StartButton");
        w.Host.RunSeconds(Game.Ui.UIManager.PopupFadeTime + 0.05f);
        // Only a purchase confirmed on this page makes it show the next reply. The same reply
        // before it showed nothing.
        w.Host.Find<Game.Screens.Store.Packages.PackageSelectionConfirmPopup>().OnClickConfirm();
        Assert.Single(w.Sent(UserEnergyPurchaseManager.PurchaseEvent));
        w.Host.Reply(UserEnergyPurchaseManager.PurchaseEvent, Reply());
        Assert.True(RewardShown());
        var popup = w.Host.Find<CommonRewardPopup>();
        var slot = Assert.Single(popup.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true));
        Assert.Contains("x5", slot.Node.GetComponentsInChildren<Engine.Ui.Text>().Select(t => t.Value));
        // Closes the popup and checks that it is gone, or the last check would find the old one
        // and not a second.
        w.Host.UIManager.CloseAllPopup();
        Assert.False(RewardShown());

        // Shown once: the next purchase reply of another screen shows nothing more.
        w.Host.Reply(UserEnergyPurchaseManager.PurchaseEvent, Reply());
        Assert.False(RewardShown());
    }

    [Fact]
    public void The_energy_timer_shows_the_wait_at_once_and_counts_down_each_second()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
        var page = _w.Open();
        // The clock is replaced before the chat opens, because the timer's first text is worked
        // out then.
        page.chatGroup!.gameTime = new GameTime(clock);
        _w.Apostles.userSystemRecord.Value = new UserApostleSystemRecord { energy = 6, lastRegenTime = clock.GetUtcNow().UtcDateTime.AddSeconds(-1500) };
        _w.Host.Click("ChatButton");
        Assert.Equal("00:04:59", page.chatGroup.timerText!.Value);
        // The fake clock is never moved on, so the step from 59 to 58 comes from the page's own
        // count of the seconds run.
        _w.Host.RunSeconds(1.02f);
        Assert.Equal("00:04:58", page.chatGroup.timerText.Value);
        // At 10 the energy is full. Three days without regeneration add nothing to it, and there
        // is no wait left to show.
        _w.Apostles.userSystemRecord.Value = new UserApostleSystemRecord { energy = 10, lastRegenTime = clock.GetUtcNow().UtcDateTime.AddDays(-3) };
        Assert.False(page.chatGroup.timerText.Node.ActiveSelf);
        Assert.Equal(10, _w.Apostles.userSystemRecord.Value.energy);
    }

    // ---------------- gifts ----------------

    [Fact]
    public void A_gift_the_player_holds_is_sent_with_its_answer_one_not_held_redirects_and_leaving_hides_the_answer()
    {
        var page = _w.Open();
        _w.Host.Click("GiftButton");
        var gifts = page.giftGroup!;
        Assert.Equal(2, gifts.giftScroll!.dataList.Count);
        // The amount of 0 means the player does not hold the ring, so the popup leads to where it
        // can be had and no request goes out.
        gifts.OnGift(new Game.Data.Progression.ItemData(Game.Data.Progression.AssetType.ITEM, CompanionWorld.Ring, 0));
        Assert.Empty(_w.Sent(UserApostleManager.SendGift));
        Assert.True(_w.Host.Exists(nameof(CommonRedirectPopup)));
        gifts.OnGift(new Game.Data.Progression.ItemData(Game.Data.Progression.AssetType.ITEM, CompanionWorld.Photo, 2));
        Assert.Contains("\"itemId\":\"G1\"", Assert.Single(_w.Sent(UserApostleManager.SendGift)));
        // The answer and its voice come with the request and do not wait for the server's reply.
        Assert.Equal(("謝謝！", "v_thanks"), (gifts.logboxText!.Value, gifts.lastVoice));
        // The server refuses it: the player reads why.
        _w.Host.Refuse(UserApostleManager.SendGift, "Apostle_GiftNotTaken");
        _w.Host.RunFrames(2);
        Assert.Equal(Localization.Get("Apostle_GiftNotTaken"), _w.Alert());
        // The refusal leaves the spoken answer up. Only going back from the gift page puts it
        // away.
        Assert.True(gifts.logbox!.ActiveSelf);
        page.OnBackBtnClicked();
        Assert.False(gifts.logbox.ActiveSelf);
    }

    // A tap gives the gift at once: what it spends is said before it, clear of the gifts and of every other text.
    [Fact]
    public void The_gift_panel_says_a_tap_gives_one_of_the_gift()
    {
        var page = _w.Open();
        _w.Host.Click("GiftButton");
        _w.Host.RunFrames(2);
        var hint = _w.Host.Find("GiftHint", page.giftGroup!.Node);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Contains("1", hint.GetComponent<Engine.Ui.Text>()!.VisibleText);
        // The hint is checked three ways: clear of the gift list, within its own panel, and not
        // crowded by other visible text.
        Assert.False(hint.WorldBounds.Overlaps(page.giftGroup.giftScroll!.Node.WorldBounds), "the hint lies over the gifts");
        var (panel, box) = (hint.Parent!.WorldBounds, hint.WorldBounds);
        Assert.True(box.X >= panel.X && box.XMax <= panel.XMax && box.Y >= panel.Y && box.YMax <= panel.YMax, "the hint runs out of its panel");
        var texts = _w.Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>())
            .OfType<Engine.Ui.Text>().Where(t => !string.IsNullOrEmpty(t.VisibleText)).ToList();
        // The checker reports each finding as a text, and only those that name the hint matter
        // here.
        Assert.DoesNotContain(global::Crawler.Checks.Crowded(texts, new Rect(0, 0, 720, 1280)), f => f.Contains("GiftHint", StringComparison.Ordinal));
    }

    [Fact]
    public void At_the_top_level_every_gift_is_dimmed_a_tap_sends_nothing_and_the_panel_says_why()
    {
        // Level 3 is the top level, so the gift below is held, two of it, and still must not be
        // sent.
        _w.Record(level: 3, rel: 1, chapter: 0);
        var page = _w.Open();
        _w.Host.Click("GiftButton");
        var cells = page.giftGroup!.giftScroll!.objectList;
        Assert.All(cells, c => Assert.True(c.Find("Claimed")?.ActiveSelf ?? c.GetComponent<ItemIconController>()!.claimed?.ActiveSelf ?? true));
        page.giftGroup.OnGift(new Game.Data.Progression.ItemData(Game.Data.Progression.AssetType.ITEM, CompanionWorld.Photo, 2));
        Assert.Empty(_w.Sent(UserApostleManager.SendGift));
        var hint = _w.Host.Find("GiftHint", page.giftGroup.Node).GetComponent<Engine.Ui.Text>()!;
        Assert.True(hint.Node.ActiveInHierarchy);
        Assert.Equal(Localization.Get(SecretaryGiftPage.GiftMaxKey), hint.VisibleText);
        var texts = _w.Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>())
            .OfType<Engine.Ui.Text>().Where(t => !string.IsNullOrEmpty(t.VisibleText)).ToList();
        Assert.DoesNotContain(global::Crawler.Checks.Crowded(texts, new Rect(0, 0, 720, 1280)), f => f.Contains("GiftHint", StringComparison.Ordinal));
        // No visible text may still say that a tap gives a gift, as it would contradict the reason
        // shown instead.
        Assert.DoesNotContain(Localization.Get(SecretaryGiftPage.GiftHintKey), _w.Host.Loop.Root.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>()?.VisibleText));
    }

    [Fact]
    public void The_gift_that_reaches_the_top_level_turns_the_hint_into_why_no_more_are_taken()
    {
        _w.Record(level: 2, rel: 1, chapter: 0);
        var page = _w.Open();
        _w.Host.Click("GiftButton");
        // The text node is looked up once and kept. The pushed record has to change this same node
        // while the page stays open.
        var hint = _w.Host.Find("GiftHint", page.giftGroup!.Node).GetComponent<Engine.Ui.Text>()!;
        Assert.Equal(Localization.Get(SecretaryGiftPage.GiftHintKey), hint.VisibleText);
        _w.PushRecord(level: 3, rel: 1, chapter: 0);
        _w.Host.RunFrames(1);
        Assert.Equal(Localization.Get(SecretaryGiftPage.GiftMaxKey), hint.VisibleText);
    }
}

/// <summary>The date list, its blocks' states, unlocks and plays, and the chapter rewards.</summary>
public sealed class CompanionDateTests : IDisposable
{
    readonly CompanionWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Opens the list by way of the companion page. A test that needs another record sets it before
    /// calling this.
    /// </summary>
    SecretaryDatePage OpenDates()
    {
        var page = _w.Open();
        _w.Host.Click("DatingButton");
        return page.secretaryDatePage!;
    }

    /// <summary>
    /// Finds a block by its chapter and not by its place in the list. Single throws if the chapter
    /// has no block or more than one.
    /// </summary>
    SecretaryStoryBlock Block(SecretaryDatePage dates, int chapter) =>
        dates.scroll!.objectList.Select(n => n.GetComponent<SecretaryStoryBlock>()!).Single(b => b.chapterId == chapter);

    [Fact]
    public void Blocks_show_next_to_unlock_locked_unlocked_and_a_tap_game_percent()
    {
        var dates = OpenDates();
        // Both blocks are fetched once, and the records pushed later have to change these same
        // objects.
        var (one, two) = (Block(dates, 1), Block(dates, 2));
        Assert.Equal(StoryBlockState.NextToUnlock, one.State);
        Assert.Equal((true, false, Localization.Format("Secretary_unlock_cost", 1)), (one.hints!.ActiveSelf, one.blackMask!.ActiveSelf, one.hintsText!.Value));
        Assert.Equal(StoryBlockState.Locked, two.State);
        Assert.True(two.blackMask!.ActiveSelf);
        // One record moves two blocks: chapter 1 becomes unlocked, and that together with
        // relationship 2 makes chapter 2 the next to unlock.
        _w.PushRecord(level: 2, rel: 2, chapter: 1);
        Assert.Equal(StoryBlockState.Unlocked, one.State);
        Assert.True(one.tick!.Node.ActiveSelf);
        Assert.Equal(StoryBlockState.NextToUnlock, two.State);
        _w.PushRecord(level: 2, rel: 2, chapter: 2);
        // Once the tap chapter is unlocked its score is needed, so the game record is asked for.
        // 20 of 60 points then show as 33.33%, with no tick until the game is finished.
        Assert.Contains("\"chapterId\":2", _w.Sent(UserApostleManager.GetGameRecord).Last());
        _w.Host.Reply(UserApostleManager.GetGameRecord, new { gameRecords = new { id = "g", apostleId = "A1", chapter = 2, score = 20, finished = false } });
        Assert.Equal(("33.33%", false), (two.hintsText!.Value, two.tick!.Node.ActiveSelf));
        Assert.Equal(StoryBlockState.Locked, Block(dates, 3).State);
    }

    [Fact]
    public void A_story_chapter_unlocks_after_the_confirmation_plays_both_stories_and_then_finishes()
    {
        var dates = OpenDates();
        _w.Host.Click(Block(dates, 1).Node);
        var confirm = _w.Host.Find<CommonConfirmPopup>();
        Assert.Equal(Localization.Get("Secretary_chapter_unlock_title"), confirm.titleText!.Value);
        // Nothing may be sent before the player confirms; the request is checked only after this.
        confirm.OnClickConfirmButton();
        _w.Host.RunFrames(2);
        Assert.Contains("\"chapterId\":1", Assert.Single(_w.Sent(UserApostleManager.UnlockChapter)));
        // The server's answer, not the confirmation, starts the first story, as the record now
        // stands at chapter 1.
        _w.Host.Reply(UserApostleManager.UnlockChapter, new { userApostle = new { id = "r1", apostleId = "A1", level = 2, exp = 40, relationshipLevel = 1, chapter = 1 } });
        var avg = _w.Host.Get<AVGManager>();
        var first = Assert.IsType<AVGPlayer>(avg.curPlayer);
        CompanionWorld.EndStory(_w.Host, avg);
        // The ending story has a player of its own, so a changed player tells that it has begun.
        _w.Host.RunUntil(() => avg.curPlayer != first, because: "the ending story");
        // The chapter may only be finished after both stories. At this point one has been played.
        Assert.Empty(_w.Sent(UserApostleManager.FinishChapter));
        CompanionWorld.EndStory(_w.Host, avg);
        _w.Host.RunUntil(() => _w.Sent(UserApostleManager.FinishChapter).Count == 1, because: "the finish after both stories");
        // The requests that mark a story as read must come in playing order, the beginning first.
        Assert.Equal(["b1", "e1"], _w.Sent(UserAvgRecordManager.Read).Select(p => p.Contains("\"b1\"") ? "b1" : "e1"));
    }

    [Fact]
    public void A_refused_unlock_says_why_and_a_later_record_plays_nothing()
    {
        var dates = OpenDates();
        _w.Host.Click(Block(dates, 1).Node);
        _w.Host.Find<CommonConfirmPopup>().OnClickConfirmButton();
        _w.Host.RunFrames(2);
        _w.Host.Refuse(UserApostleManager.UnlockChapter, "Apostle_LevelNotEnough");
        Assert.Equal(Localization.Get("Apostle_LevelNotEnough"), _w.Alert());
        var block = Block(dates, 1);
        // The refusal must clear both flags. One left up would make the block open its chapter
        // when some later record arrives.
        Assert.False(block.tapGameOnUnlock || block.tapGameOnTutorial);
        // This record looks just like a successful unlock, but no unlock is waiting any more, so
        // no story may start.
        _w.PushRecord(level: 2, rel: 1, chapter: 1);
        _w.Host.RunFrames(3);
        Assert.Null(_w.Host.Get<AVGManager>().curPlayer);
    }

    /// <summary>
    /// Level 3 is enough in both cases, so only the relationship and the missing chapter 1 decide.
    /// When the levels fall short they are named; when they suffice, the message asks for the
    /// previous chapter first.
    /// </summary>
    [Theory]
    [InlineData(1, false)] // relationship 1 of 2: its requirements
    [InlineData(3, true)] // its levels met, chapter 1 not unlocked yet
    public void A_locked_chapter_says_what_it_waits_for_and_sends_nothing(int rel, bool previousFirst)
    {
        _w.Record(level: 3, rel: rel, chapter: 0);
        var dates = OpenDates();
        Assert.Equal(StoryBlockState.Locked, Block(dates, 2).State);
        _w.Host.Click(Block(dates, 2).Node);
        Assert.Equal(previousFirst ? Localization.Get(SecretaryStoryBlock.PreviousFirstKey)
            : Localization.Format("Secretary_chapter_req_format", 1, Localization.Get("Secretary_relationShip_2")), _w.Alert());
        Assert.Empty(_w.Sent(UserApostleManager.UnlockChapter));
        Assert.False(_w.Host.Exists(nameof(CommonConfirmPopup)));
    }

    [Fact]
    public void An_unaffordable_unlock_redirects_and_sends_nothing()
    {
        // The tickets are taken away before the list opens. The click then leads to the redirect
        // popup instead of the confirmation.
        _w.Give(CompanionWorld.Ticket, 0);
        var dates = OpenDates();
        _w.Host.Click(Block(dates, 1).Node);
        Assert.True(_w.Host.Exists(nameof(CommonRedirectPopup)));
        Assert.Empty(_w.Sent(UserApostleManager.UnlockChapter));
    }

    [Theory]
    [InlineData(true, false, false)] // begin read, unfinished: the game at once
    [InlineData(false, false, false)] // the begin story first
    [InlineData(true, true, true)] // finished: the story, then the game in review mode
    public void A_tap_chapter_opens_its_game_after_the_begin_story_unless_read_and_unfinished(bool read, bool finished, bool review)
    {
        _w.Record(level: 2, rel: 2, chapter: 2);
        _w.Apostles.UpdateGameRecord(new UserApostleGameRecord { id = "g", apostleId = "A1", chapter = 2, score = 10, finished = finished }, false);
        // Marks the beginning story as read in the player's records, as if it had been played
        // earlier.
        if (read) _w.Host.Get<UserAvgRecordManager>().recordDict["b2"] = new UserAvgRecord { avgId = "b2" };
        var dates = OpenDates();
        _w.Host.Click(Block(dates, 2).Node);
        var avg = _w.Host.Get<AVGManager>();
        // The story is skipped only for a game that was begun and not finished. A finished one
        // plays it again even though it was read.
        bool story = !read || finished;
        Assert.Equal(story, avg.curPlayer != null);
        if (story) CompanionWorld.EndStory(_w.Host, avg);
        _w.Host.RunUntil(() => _w.Host.UIManager.CurrentPage is SecretaryMiniGamePage, because: "the game page");
        var game = (SecretaryMiniGamePage)_w.Host.UIManager.CurrentPage!;
        Assert.Equal(review, game.isReviewMode);
        // The game opens behind a black screen. The count must return to 0, or the screen would
        // stay dark.
        _w.Host.RunUntil(() => _w.Host.UIManager.blackBlockerCount == 0, because: "the pose lifts the black screen");
    }

    [Fact]
    public void A_reward_cell_of_a_claimed_story_chapter_shows_complete_without_a_claim_and_one_record_subscription_follows_pushes()
    {
        // The last argument is the claimed chapter, so chapter 1 starts as complete with neither a
        // claim nor a redirect button.
        _w.Record(level: 2, rel: 2, chapter: 1, exp: 40, 1);
        var dates = OpenDates();
        dates.OnClickReward();
        _w.Host.RunSeconds(0.5f);
        var popup = _w.Host.Find<SecretaryDateRewardPopup>();
        var cell = popup.rewardScroll!.objectList.Select(n => n.GetComponent<SecretaryDateRewardCell>()!).First(c => c.setting!.chapterId == 1);
        Assert.Equal((Localization.Get("Secretary_mission_complete"), false, false), (cell.progressText!.Value, cell.claimBtn!.ActiveSelf, cell.redirectBtn!.ActiveSelf));
        // Sets the cell up five more times, as a scrolling list may do with its cells. The single
        // push and click below must still lead to one request.
        for (int i = 0; i < 5; i++) cell.Setup(cell.setting!);
        // This record has no claimed chapters, so the same cell has to offer its claim again.
        _w.PushRecord(level: 2, rel: 2, chapter: 1);
        Assert.True(cell.claimBtn.ActiveSelf);
        _w.Host.Click(cell.claimBtn);
        Assert.Single(_w.Sent(UserApostleManager.ClaimChapterReward));
        _w.Host.Refuse(UserApostleManager.ClaimChapterReward, "Apostle_RewardClaimed");
        _w.Host.RunFrames(2);
        // The second argument is the text used when the error has no entry of its own.
        Assert.Equal(Localization.Get("Apostle_RewardClaimed", Localization.Get(Game.Ui.Common.RequestAlert.FailedKey)), _w.Alert());
        // The refusal must leave the button usable, so the claim is made a second time and
        // answered now.
        _w.Host.Click(cell.claimBtn);
        _w.Host.Reply(UserApostleManager.ClaimChapterReward, new { rewards = new[] { new { assetType = 0, assetId = "0", amount = 50 } }, userApostle = new { id = "r1", apostleId = "A1", level = 2, exp = 40, relationshipLevel = 2, chapter = 1, rewardClaimed = new[] { 1 } } });
        _w.Host.RunSeconds(0.5f);
        Assert.True(_w.Host.Exists(nameof(CommonRewardPopup)));
        Assert.False(cell.claimBtn.ActiveSelf);
    }
}

/// <summary>The tap game: phases, costs, batches, hints, the flash, reactions and lines.</summary>
public sealed class CompanionTapGameTests : IDisposable
{
    readonly CompanionWorld _w = new();

    /// <summary>
    /// Puts chapter 2, the tap chapter, among the unlocked ones before every test here.
    /// </summary>
    public CompanionTapGameTests() => _w.Record(level: 2, rel: 2, chapter: 2);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The saved score must be stored before Setup, which reads it to choose the phase. The clock
    /// is set before it too, so the page works on a fixed date from the start. A score of 0 stores
    /// nothing and leaves the game without a record.
    /// </summary>
    SecretaryMiniGamePage Play(bool review = false, int saved = 0)
    {
        if (saved > 0) _w.Apostles.UpdateGameRecord(new UserApostleGameRecord { id = "g", apostleId = "A1", chapter = 2, score = saved }, false);
        var page = _w.Host.Push<SecretaryMiniGamePage>(InjectedObjectID.SecretaryMiniGamePage);
        page.gameTime = new GameTime(new FakeTimeProvider(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero)));
        page.Setup(_w.Host.Get<Game.Settings.ApostleChapterManager>().GetSetting("A1", 2)!, review);
        _w.Host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// Hands the area to the page directly, at the middle of a 720 by 1280 screen, so these tests
    /// do not depend on where the areas lie.
    /// </summary>
    static void Tap(SecretaryMiniGamePage page, string area) => page.OnClickArea(area, new System.Numerics.Vector2(360, 640));

    [Fact]
    public void Scoring_taps_take_the_cost_at_once_and_go_to_the_server_in_one_batch_every_five_seconds()
    {
        var page = Play();
        Assert.Equal(3, page.touchAreaList.Length);
        Tap(page, "head_happy");
        Tap(page, "hand_flirty");
        // The candies go from 20 to 18 before a request is sent. The two taps give 20 of 60
        // points, which shows as 33%.
        Assert.Equal(18, _w.Owned(CompanionWorld.Candy));
        Assert.Equal("33%", page.progressBarText!.Value);
        // The cost pop-up: its icon's picture ends before its "-1" begins.
        var cost = page.currencyHolder!.Node.GetComponentInChildren<SecretaryMiniGameCostEffect>()!;
        Assert.Equal("-1", cost.costText!.Value);
        Assert.True(cost.costIcon!.iconBase!.Node.WorldBounds.XMax <= cost.costText.Node.WorldBounds.X, "the icon stands clear of the amount");
        Assert.Empty(_w.Sent(UserApostleManager.AddGameScore));
        _w.Host.RunSeconds(5.05f);
        Assert.Contains("\"count\":2", Assert.Single(_w.Sent(UserApostleManager.AddGameScore)));
        // A tap on a non-scoring area is free: the candies stay at 18.
        Tap(page, "shoulder_unhappy");
        Assert.Equal(18, _w.Owned(CompanionWorld.Candy));
    }

    [Fact]
    public void The_threshold_tap_sends_at_once_flashes_and_loads_pose_two_and_taps_during_the_flash_are_ignored()
    {
        // With 20 saved, one more tap reaches the threshold of 30.
        var page = Play(saved: 20);
        Assert.Equal(1, page.currentPose);
        Tap(page, "head_happy");
        // Reaching the threshold does not wait for the five-second batch.
        Assert.Contains("\"count\":1", Assert.Single(_w.Sent(UserApostleManager.AddGameScore)));
        Assert.True(page.isInFlashLight);
        Tap(page, "head_happy");
        Assert.Equal(30, page.localScore);
        // The figure is exchanged at the climax, while the flash still hides the page; the flash
        // ends later.
        _w.Host.RunUntil(() => page.currentPose == 2, because: "pose 2 at the climax");
        Assert.EndsWith("_Lv2", page.spineObject!.Name);
        _w.Host.RunUntil(() => !page.isInFlashLight, because: "the flash ends");
        Assert.False(page.flashWhite!.Node.ActiveSelf);
        Assert.Equal(60, page.score.targetScore);
        // The new pose's backdrop holds the page's ground in its picture and covers the screen; taps on it stop there.
        _w.Host.RunFrames(1);
        var backdrop = page.spineObject.Find("SecretaryBackground")!.GetComponent<Game.Ui.Theme.ThemedImage>()!;
        Assert.False(page.Node.Children.Single(c => c.Name == "Ground").ActiveSelf);
        Assert.Same(backdrop, _w.Host.Ui.LastCover);
        Assert.True(backdrop.RaycastTarget);
    }

    [Fact]
    public void A_saved_score_at_the_threshold_loads_pose_two_and_review_mode_costs_and_sends_nothing()
    {
        // Each call to Play opens a page of its own, one to read the pose from and one for the
        // target.
        Assert.Equal((2, 60), (Play(saved: 30).currentPose, Play(saved: 30).score.targetScore));
        var review = Play(review: true, saved: 30);
        Assert.Equal((1, 0), (review.currentPose, review.localScore));
        Assert.False(review.currencyHolder!.Node.ActiveSelf);
        Tap(review, "head_happy");
        // Waits longer than the batch interval, so a batch sent late would be seen. The candies
        // are still 20, as review takes no cost.
        _w.Host.RunSeconds(5.05f);
        Assert.Equal(20, _w.Owned(CompanionWorld.Candy));
        Assert.Empty(_w.Sent(UserApostleManager.AddGameScore));
    }

    [Fact]
    public void An_unaffordable_tap_alerts_and_redirects()
    {
        // The candies must be gone before the tap. It then gives both a message and the redirect
        // popup, and earns no points.
        _w.Give(CompanionWorld.Candy, 0);
        var page = Play();
        Tap(page, "head_happy");
        Assert.Equal(Localization.Get("Secretary_miniGame_not_enough_cost"), _w.Alert());
        Assert.True(_w.Host.Exists(nameof(CommonRedirectPopup)));
        Assert.Equal(0, page.localScore);
    }

    [Fact]
    public void A_refused_batch_alerts_and_asks_items_and_the_game_record_again_and_the_server_score_returns()
    {
        var page = Play();
        Tap(page, "head_happy");
        Tap(page, "head_happy");
        _w.Host.RunSeconds(5.05f);
        _w.Host.Refuse(UserApostleManager.AddGameScore, "Apostle_GameCostNotEnough");
        Assert.Equal(Localization.Get("Apostle_GameCostNotEnough"), _w.Alert());
        // The taps had already taken their cost on the client, so after a refusal the item list is
        // asked for again to get the true amount.
        Assert.Single(_w.Sent("GetUserItemList"));
        Assert.Contains("\"chapterId\":2", _w.Sent(UserApostleManager.GetGameRecord).Last());
        // The server's score replaces the local one, here 0 instead of the 20 points earned by the
        // refused taps.
        _w.Host.Reply(UserApostleManager.GetGameRecord, new { gameRecords = new { id = "g", apostleId = "A1", chapter = 2, score = 0, finished = false } });
        Assert.Equal((0, "0%"), (page.localScore, page.progressBarText!.Value));
    }

    [Fact]
    public void Eleven_misses_place_a_hint_marker_and_a_scoring_tap_clears_the_markers()
    {
        var page = Play();
        // Ten misses bring no hint yet; the eleventh places the marker.
        for (int i = 0; i < 11; i++) Tap(page, "shoulder_unhappy");
        Assert.Single(page.hintsEffectHolder!.Children);
        Tap(page, "hand_flirty");
        // The markers are counted one frame after the tap that clears them.
        _w.Host.RunFrames(1);
        Assert.Empty(page.hintsEffectHolder.Children);
    }

    [Fact]
    public void Two_taps_on_an_area_then_one_after_the_window_speak_its_pose_line_and_an_area_without_lines_shows_nothing()
    {
        var page = Play();
        Tap(page, "shoulder_unhappy");
        Tap(page, "shoulder_unhappy");
        // Passes the two-second window so that the third tap falls in the cooldown. The shoulder
        // has no line here, so the box stays hidden, but the eight seconds of the conversation
        // still run.
        _w.Host.RunSeconds(2.05f);
        Tap(page, "shoulder_unhappy");
        Assert.False(page.dialogBox!.Node.ActiveSelf);
        // Waits out those eight seconds, or the next two taps would not open a new window.
        _w.Host.RunSeconds(8.1f);
        Tap(page, "shoulder_unhappy");
        Tap(page, "shoulder_unhappy");
        _w.Host.RunSeconds(2.05f);
        // The line of the last tapped area: a tap on the hand scores and reacts, so the line state counts it.
        Tap(page, "hand_flirty");
        Assert.Equal(("手被牽住了。", "v_hand"), (page.dialogBox.dialogText!.Value, page.lastVoice));
        // While she speaks, the figure's own sounds are muted until a time later than now on the
        // page's clock.
        Assert.True(page.sounds.muteSpineSoundTime > page.gameTime.ServerUnixForCountDown, page.sounds.muteSpineSoundTime + " vs " + page.gameTime.ServerUnixForCountDown);
        _w.Host.RunSeconds(8.1f);
        Assert.False(page.dialogBox.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(TutorNewbieStep.Secretary_Page_Mini_Game_Press_A_Point)]
    [InlineData(TutorNewbieStep.Secretary_Page_Mini_Game_Press_B_Point)]
    [InlineData(TutorNewbieStep.Secretary_Page_Mini_Game_Press_C_Point)]
    [InlineData(TutorNewbieStep.Secretary_Page_Mini_Game_Press_A_Point_Again)]
    [InlineData(TutorNewbieStep.Secretary_Page_Mini_Game_Exit)]
    public void The_tap_game_s_tutorial_steps_point_at_their_areas_and_a_tap_there_plays_the_area(TutorNewbieStep step)
    {
        var page = Play();
        _w.Host.Get<NewbieTutorialManager>().currentStep = step;
        page.Tutor(step);
        _w.Host.RunUntil(() => _w.Host.UIManager.popupCanvas.Children.Any(c => c.GetComponent<Game.Screens.Home.TutorDialogPopup>() is { IsClosing: false }), because: step + " points");
        // The exit step points at a button and not at an area, so there is nothing further to tap.
        if (step == TutorNewbieStep.Secretary_Page_Mini_Game_Exit) return;
        // The areas of the steps are found by index: B is 1, C is 2, and both A steps use 0.
        var part = SecretaryTapScore.allClickableAreaStringNames[step == TutorNewbieStep.Secretary_Page_Mini_Game_Press_B_Point ? 1 : step == TutorNewbieStep.Secretary_Page_Mini_Game_Press_C_Point ? 2 : 0];
        Assert.Contains(part, page.tutorialClickArea!.Name);
        page.OnTutorialClickArea();
        // The tutorial tap plays like an ordinary one, with 10 points for a scoring area and none
        // for the unhappy area.
        Assert.Equal(part == "_unhappy" ? 0 : 10, page.localScore);
    }

    [Fact]
    public void A_tap_enters_the_area_reaction_and_the_figure_leaves_it_two_seconds_later()
    {
        var page = Play();
        Tap(page, "shoulder_unhappy");
        Assert.Equal("shoulder_unhappy", page.skeletonGraphic!.Player.GetCurrent(0)!.Animation);
        // The shoulder's reaction is a one-shot with idle queued behind it, so it ends with its
        // clip and not after the two seconds.
        _w.Host.RunSeconds(1.5f);
        Assert.Equal("idle", page.skeletonGraphic.Player.GetCurrent(0)!.Animation);
        Tap(page, "head_happy");
        Assert.Equal("head_happy_in", page.skeletonGraphic.Player.GetCurrent(0)!.Animation);
        _w.Host.RunSeconds(0.5f);
        Assert.Equal("head_happy", page.skeletonGraphic.Player.GetCurrent(0)!.Animation);
        // By now 2.1 s have passed since the tap, so the loop has given way to the _out clip.
        _w.Host.RunSeconds(1.6f);
        Assert.Equal("head_happy_out", page.skeletonGraphic.Player.GetCurrent(0)!.Animation);
    }
}

/// <summary>The companion list: nine cells of one companion; a cell opens its page.</summary>
public sealed class CompanionListTests : IDisposable
{
    readonly CompanionWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_list_holds_nine_cells_that_slide_in_and_a_cell_opens_the_companion_page()
    {
        var page = _w.Host.Push<SecretaryListPage>(InjectedObjectID.SecretaryListPage);
        // The cells slide and fade in; after one second the first must be fully visible and can be
        // clicked.
        _w.Host.RunSeconds(1f);
        Assert.Equal(9, page.scrollModule!.dataList.Count);
        var first = page.scrollModule.objectList[0].GetComponent<SecretaryListCell>()!;
        Assert.Equal(1f, first.canvasGroup!.Alpha, 2);
        _w.Host.Click(first.canvasGroup.Node);
        // The companion page opens some frames after the click, so the test waits for it before
        // reading which companion the cell passed on.
        _w.Host.RunUntil(() => _w.Host.UIManager.CurrentPage is SecretaryPage, because: "the companion page");
        Assert.Equal("5001", ((SecretaryPage)_w.Host.UIManager.CurrentPage!).secretaryId);
    }
}
