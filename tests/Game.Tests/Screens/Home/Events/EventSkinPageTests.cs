/*
 * Tests the skin event page, whose three steps unlock by hero star and are claimed over the wire,
 * some with a story that plays first. Open builds the world, answers the hero and event requests
 * and returns the page; Cell and States then read its steps, and Claimed or Refuse answers a
 * claim. Stories go to HeldStoryPlayer, which keeps their end callbacks in a static list until a
 * test calls EndAll, so a test decides whether the story or the reply comes first. That list and
 * the process clock are shared state, which is why the class runs in the CoreStatics collection.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Home.Events;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home.Events;

/// <summary>A story player the test ends by hand.</summary>
sealed class HeldStoryPlayer : Component, IAVGPlayer
{
    /// <summary>
    /// One entry for each story in progress, holding its end callback, which may be null. It is
    /// static because the page's host creates the player and the test has no reference to it.
    /// </summary>
    public static readonly List<Action?> Playing = new();

    /// <summary>
    /// Only records the end callback: the story counts as playing until EndAll, and onLoadFinish is
    /// not called.
    /// </summary>
    public void PlayAVG(Game.Settings.AVGSetting data, Action? onStoryFinishAction, Action? onLoadFinish) => Playing.Add(onStoryFinishAction);

    /// <summary>
    /// Copies and clears the list before invoking, so a callback that starts another story adds to
    /// an empty list and does not disturb the loop. That new story stays held until the next call.
    /// </summary>
    public static void EndAll()
    {
        var ends = Playing.ToList();
        Playing.Clear();
        foreach (var end in ends) end?.Invoke();
    }
}

/// <summary>The skin event page in a headless host: its steps from the star and the record, claims with and without a story, refusals.</summary>
[Collection(CoreStatics.Name)]
public sealed class EventSkinPageTests : IDisposable
{
    readonly LocalizationScope _texts = new("key,cn\nEventSkinPageRemainTime,剩餘 {0}\nEventSkinPageReqHeroStar,需 {0} 星\nEventSkinPage_ClaimFailed,領取失敗\n" +
        "hero_name_1001,艾莉婭\ncharacter_skin_name_1001_1,夏日假期\ncharacter_skin_name_1104_1,星夜舞姬\nEventSkinPopup_HeroName,{0}・{1}\n");
    readonly EventsWorld _world = new();

    /// <summary>
    /// The list outlives the test instance, so it is emptied here as well as in Dispose;
    /// Assert.Single and Assert.Empty on it depend on a clean start.
    /// </summary>
    public EventSkinPageTests() => HeldStoryPlayer.Playing.Clear();

    public void Dispose()
    {
        _world.Dispose();
        _texts.Dispose();
        HeldStoryPlayer.Playing.Clear();
    }

    /// <summary>
    /// Opens the page in a known state. A star of 0 sends no hero reply at all, which stands for a
    /// player without the hero, and a null claimed becomes an empty record. The default expiry is
    /// three days after the world's starting clock.
    /// </summary>
    EventSkinPage Open(int star, int[]? claimed = null, string expiry = "2025-03-16T12:30:00Z", bool resources = false)
    {
        // Replaces the story player's template before the host starts, so a claim that has a story
        // creates the held player.
        var host = _world.Start(o => o.Template(InjectedObjectID.AVGPlayer, _ =>
        {
            var node = UI.Node("HeldStoryPlayer").Node;
            node.AddComponent<HeldStoryPlayer>();
            return node;
        }));
        // Made just for the test that looks at missing bundles; the other tests run without it.
        if (resources) Game.Core.Resources.ResourceManager.Create(host.Loop, host.Renderer, new Game.Core.Resources.BackgroundFileSource(host.Loop.MainThread));
        if (star > 0) _world.Reply("Hero:GetUserAllHero", new[] { new UserHero { heroId = "1001", star = star, rarity = HeroRarity.SR } });
        _world.Reply(UserSkinEventManager.GetUserData, new SkinEventResponse
        {
            userRecord = new SkinEventUserRecord { expiryTime = EventsWorld.T(expiry), claimRecord = claimed ?? [] },
        });
        var page = host.Push<EventSkinPage>(InjectedObjectID.EventSkinPage);
        page.Setup();
        host.RunFrames(2);
        return page;
    }

    /// <summary>
    /// Gives the steps' states in track order, for example "CLAIMED,UNCLAIMED,DISABLED" for star 3
    /// with step 1 claimed.
    /// </summary>
    static string States(EventSkinPage page) => string.Join(",", page.progressBar!.rewardProgressCells.Select(c => c.rewardProgressState));

    /// <summary>
    /// The index counts from 0 while reward ids count from 1, so Cell(page, 1) is reward 2.
    /// </summary>
    EventSkinProgressCell Cell(EventSkinPage page, int i) => (EventSkinProgressCell)page.progressBar!.rewardProgressCells[i];

    /// <summary>
    /// The numbers after the first become claimRecord, which is the whole record and not just the
    /// new step: Claimed(2, 1, 2) replies with [1, 2]. The reward is a fixed 10000 gold.
    /// </summary>
    void Claimed(int rewardId, params int[] record) =>
        _world.Reply(UserSkinEventManager.Claim, new SkinEventResponse
        {
            userRecord = new SkinEventUserRecord { expiryTime = EventsWorld.T("2025-03-16T12:30:00Z"), claimRecord = record },
            rewards = [new RewardSetting { assetType = AssetType.GOLD, assetId = "0", amount = 10000 }],
        });

    [Fact]
    public void Without_the_hero_every_step_is_locked_with_its_star()
    {
        var page = Open(star: 0);
        Assert.Equal("DISABLED,DISABLED,DISABLED", States(page));
        Assert.Equal("需 1 星", Cell(page, 0).reqText!.Value);
        Assert.True(Cell(page, 2).tempHeroIcon!.ActiveSelf); // the skin step shows the placeholder hero
        Assert.False(Cell(page, 2).rewardItem!.Node.ActiveSelf);
        // The last skin event request must be the one for the record, so opening the page with
        // locked steps sent no claim.
        Assert.Equal(UserSkinEventManager.GetUserData, _world.Host.Wire.SentNames.Last(n => n.StartsWith("NewbieSkinEvent", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_claim_without_a_story_opens_the_rewards_with_the_reply_and_a_hero_update_keeps_the_claimed_step()
    {
        var page = Open(star: 3);
        // The table asks for stars 1, 3 and 5, so star 3 opens the first two steps and leaves the
        // third locked.
        Assert.Equal("UNCLAIMED,UNCLAIMED,DISABLED", States(page));
        var host = _world.Host;
        host.Click(Cell(page, 0).claimButton!.Node);
        Assert.Equal(["""{"rewardId":1}"""], _world.Sent(UserSkinEventManager.Claim));
        Claimed(1, 1);
        host.RunSeconds(0.5f);
        Assert.True(host.Exists("CommonRewardPopup"));
        Assert.Equal("CLAIMED,UNCLAIMED,DISABLED", States(page));

        // Any update of the hero recomputes the steps from the star and the record: the claimed step stays claimed.
        _world.Reply("Hero:GetUserAllHero", new[] { new UserHero { heroId = "1001", star = 5, rarity = HeroRarity.SR } });
        Assert.Equal("CLAIMED,UNCLAIMED,UNCLAIMED", States(page));
        Assert.Empty(HeldStoryPlayer.Playing);
    }

    /// <summary>
    /// Runs both orders of the two events the popup waits for; after the first one alone it must
    /// still be absent.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_story_the_rewards_open_once_both_the_story_has_ended_and_the_reply_has_come(bool replyFirst)
    {
        var page = Open(star: 3, claimed: [1]);
        var host = _world.Host;
        host.Click(Cell(page, 1).claimButton!.Node);
        Assert.Single(HeldStoryPlayer.Playing); // the story starts at once
        if (replyFirst) Claimed(2, 1, 2);
        else HeldStoryPlayer.EndAll();
        host.RunSeconds(0.5f);
        Assert.False(host.Exists("CommonRewardPopup"));
        if (replyFirst) HeldStoryPlayer.EndAll();
        else Claimed(2, 1, 2);
        host.RunSeconds(0.5f);
        // Counts the popups instead of asking whether one exists, so opening the rewards once for
        // the reply and again for the story would fail.
        Assert.Single(host.UIManager.popupCanvas.Children, c => c.GetComponent<CommonRewardPopup>() != null);
        Assert.Equal("CLAIMED,CLAIMED,DISABLED", States(page));
    }

    [Fact]
    public void A_refused_claim_leaves_the_step_claimable_with_an_alert_and_opens_nothing_when_its_story_ends()
    {
        var page = Open(star: 3, claimed: [1]);
        var host = _world.Host;
        host.Click(Cell(page, 1).claimButton!.Node);
        // The refusal arrives while the story is still held, so the claim has already failed when
        // EndAll runs below and the story's end has no rewards to show.
        _world.Refuse(UserSkinEventManager.Claim, "SkinEvent_NotReached");
        host.RunFrames(2);
        Assert.Equal("領取失敗", _world.Alert());
        Assert.Equal("CLAIMED,UNCLAIMED,DISABLED", States(page));
        Assert.False(Cell(page, 1).claimButton!.isDisabled);
        HeldStoryPlayer.EndAll();
        host.RunSeconds(0.5f);
        Assert.False(host.Exists("CommonRewardPopup"));
    }

    [Fact]
    public void A_record_whose_time_has_passed_shows_zero_once_and_starts_no_countdown()
    {
        var page = Open(star: 3, expiry: "2025-03-13T12:00:00Z");
        Assert.Equal("剩餘 00:00:00", page.remainTimeText!.Value);
        // Blanks the text as a marker: a running countdown would write to it within the 2.2
        // seconds, so a text that stays empty shows none was started.
        page.remainTimeText.Value = "";
        _world.Host.RunSeconds(2.2f);
        Assert.Equal("", page.remainTimeText.Value);
    }

    [Fact]
    public void The_countdown_ticks_each_second_from_the_record_s_end()
    {
        // One minute after the world's 12:30:00 clock. Two ticks take 00:01:00 to 00:00:58, and
        // the extra 0.05 s lets the second one land.
        var page = Open(star: 3, expiry: "2025-03-13T12:31:00Z");
        Assert.Equal("剩餘 00:01:00", page.remainTimeText!.Value);
        _world.Host.RunSeconds(2.05f);
        Assert.Equal("剩餘 00:00:58", page.remainTimeText.Value);
    }

    [Fact]
    public void A_figure_bundle_never_downloaded_stands_in_at_once_without_an_error_line()
    {
        // Opened before the page, so lines logged while the page loads its figure are captured
        // too.
        using var log = new Game.Tests.Net.LogCapture();
        var page = Open(star: 3, resources: true);
        _world.Host.RunFrames(2);
        Assert.Contains(page.figureHolder!.Children, c => !c.IsDestroyed);
        Cell(page, 2).rewardBtn!.Click(); // the skin preview's bundle is missing too
        _world.Host.RunFrames(3);
        Assert.Equal(1f, _world.Host.Find<EventSkinPopupPreview>().canvasGroup!.Alpha);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Load Asset", StringComparison.Ordinal));
    }

    [Fact]
    public void The_skin_step_opens_the_skin_preview_and_another_step_the_item_detail()
    {
        var page = Open(star: 3);
        var host = _world.Host;
        Cell(page, 2).rewardBtn!.Click();
        host.RunFrames(3);
        var preview = host.Find<EventSkinPopupPreview>();
        // The third step's reward is 1001::1 in the settings table, which the preview shows under
        // the id 1001_Lv1.
        Assert.Equal("1001_Lv1", preview.skinId);
        Assert.Equal(1f, preview.canvasGroup!.Alpha); // its stand-in is in place
        // The preview's lines lie on their own plates, not over the track's numbers seen through its veil.
        var texts = host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Text>())
            .OfType<Text>().Where(t => !string.IsNullOrEmpty(t.VisibleText)).ToList();
        // Only findings that mention an overlap fail the test; the check's other findings are
        // passed over.
        Assert.DoesNotContain(global::Crawler.Checks.Crowded(texts, new Rect(0, 0, 720, 1280)), f => f.Contains("overlap", StringComparison.Ordinal));
        preview.OnClose();
        host.RunFrames(2);
        Cell(page, 1).rewardBtn!.Click();
        host.RunSeconds(0.5f);
        Assert.True(host.Exists("CommonItemDetailPopup"));
    }

    [Fact]
    public void The_daily_popup_names_and_previews_the_skin_the_event_gives()
    {
        var host = _world.Start();
        _world.Reply(UserSkinEventManager.GetUserData, new SkinEventResponse { userRecord = new SkinEventUserRecord { expiryTime = EventsWorld.T("2025-03-16T12:30:00Z") } });
        var popup = host.ShowPopup<EventSkinPopup>(InjectedObjectID.EventSkinPopup);
        popup.Setup();
        host.RunFrames(2);
        Assert.Equal("艾莉婭・夏日假期", popup.heroNameText!.Value);
        host.Click(popup.Node.FindDeep("PreviewButton")!);
        host.RunFrames(3);
        var preview = host.Find<EventSkinPopupPreview>();
        Assert.Equal("1001_Lv1", preview.skinId);
        Assert.Equal("夏日假期", preview.skinNameText!.Value);
    }

    [Fact]
    public void A_claimed_skin_asks_for_the_skin_records_again_so_the_hero_and_the_store_see_it_owned()
    {
        var page = Open(star: 5, claimed: [1, 2]);
        var host = _world.Host;
        // Opening the page may already have asked for the skin records, so the test compares with
        // this count and expects exactly one more.
        var asked = host.Wire.SentNames.Count(n => n == Game.Data.Progression.UserPoseSkinManager.GetRecordEvent);
        host.Click(Cell(page, 2).claimButton!.Node);
        HeldStoryPlayer.EndAll();
        _world.Reply(UserSkinEventManager.Claim, new SkinEventResponse
        {
            userRecord = new SkinEventUserRecord { expiryTime = EventsWorld.T("2025-03-16T12:30:00Z"), claimRecord = [1, 2, 3] },
            rewards = [new RewardSetting { assetType = AssetType.SKIN, assetId = "1001::1", amount = 1 }],
        });
        host.RunFrames(2);
        Assert.Equal(asked + 1, host.Wire.SentNames.Count(n => n == Game.Data.Progression.UserPoseSkinManager.GetRecordEvent));
        // The claimed skin's picture is dimmed and loses its glow, as a claimed item is.
        Assert.Equal("CLAIMED,CLAIMED,CLAIMED", States(page));
        Assert.Equal(EventSkinProgressCell.ClaimedTint, Cell(page, 2).tempHeroIcon!.GetComponent<Game.Ui.Theme.ThemedImage>()!.Color);
        Assert.False(Cell(page, 2).mainPrize!.ActiveSelf);
    }
}
