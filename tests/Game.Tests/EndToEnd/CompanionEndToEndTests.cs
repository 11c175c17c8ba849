/*
 * Prepares a companion's progress on the server, then starts the game and plays one date chapter
 * through the UI. Opening the chapter sends an unlock request, the server takes the tickets, two
 * stories run one after the other, and a finish request raises the relationship. The last part
 * sends an unlock directly through the manager to get a refusal. Most steps are checked on both
 * sides, because the server's world changes first and the client's records follow only when its
 * updates arrive.
 */
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Screens.Home;
using Game.Screens.Story.Companion;
using Game.Screens.Story.Player;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The companion through the game's own composition against the local game server: the home page's companion button,
/// the dates, the story chapter 2 (after the tap game of chapter 1) unlocked for its tickets after the confirmation,
/// both its stories played, the chapter finished with the relationship risen and the rise popup shown; then an unlock
/// the server refuses changes nothing.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class CompanionEndToEndTests
{
    /// <summary>
    /// The player starts with 3 of these and has 1 after the unlock, so chapter 2 costs 2.
    /// </summary>
    const string Ticket = "1007007";

    [Fact]
    public async Task A_date_chapter_is_unlocked_played_and_finished_and_a_refused_unlock_changes_nothing()
    {
        await using var server = await DevServer.StartAsync();
        // The tap game of chapter 1 played and finished: obey level 3 and relationship 2 open the story chapter 2.
        var world0 = await server.GetWorldAsync();
        // A JsonElement is read-only, so its raw text is parsed again into nodes that can be
        // edited. The whole block is sent back, which keeps the other companions as they were.
        var seeded = System.Text.Json.Nodes.JsonNode.Parse(world0.GetProperty("users").GetProperty("S1100001").GetProperty("apostle").GetRawText())!;
        var a1Seed = seeded["apostles"]!.AsArray().Single(a => (string?)a!["apostleId"] == "A1")!;
        a1Seed["level"] = 3;
        a1Seed["exp"] = 0;
        a1Seed["relationshipLevel"] = 2;
        a1Seed["chapter"] = 1;
        // Replaces the list of games with a single finished one for chapter 1, which the tick on
        // that chapter's block is later checked against.
        seeded["games"] = new System.Text.Json.Nodes.JsonArray(System.Text.Json.Nodes.JsonNode.Parse(
            """{"id":"665f0a1b2c3d4e5f60719a09","userId":"S1100001","apostleId":"A1","chapter":1,"score":500,"finished":true,"finshTime":null}"""));
        // Must happen before the game is created, so that its login loads the prepared progress.
        await server.ResetAsync(new { users = new Dictionary<string, object> { ["S1100001"] = new { apostle = seeded } } });
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var ui = game.UIManager;
        var items = game.Get<UserItemManager>();
        var apostles = game.Get<UserApostleManager>();
        var avg = game.Get<AVGManager>();
        e2e.EnterMainScene();
        // The page can be up before the player's data, and the asserts below dereference both
        // records, so the items and the companion are waited for too.
        e2e.Until(() => ui.CurrentPage is MainPageBg && !ui.Transitions.Busy && items.userItemMap.Count > 0 && apostles.GetUserApostleRecord("A1") != null, "the home page");
        Assert.Equal((3, 2, 1), (apostles.GetUserApostleRecord("A1")!.level, apostles.GetUserApostleRecord("A1")!.relationshipLevel, apostles.GetUserApostleRecord("A1")!.chapter));
        Assert.Equal(3, items.GetUserItemById(Ticket)!.amount);

        ((MainPageBg)ui.CurrentPage!).secretaryButtonGo!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => ui.CurrentPage is SecretaryPage && !ui.Transitions.Busy, "the companion page");
        var page = (SecretaryPage)ui.CurrentPage!;
        Assert.Equal("A1", page.secretaryId);
        page.datingButton!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => page.secretaryDatePage!.scroll!.objectList.Count > 0, "the dates");
        var blocks = page.secretaryDatePage!.scroll!.objectList.Select(n => n.GetComponent<SecretaryStoryBlock>()!).ToList();
        e2e.Until(() => blocks.Single(b => b.chapterId == 1).tick!.Node.ActiveSelf, "the finished tap game's tick");
        var block = blocks.Single(b => b.chapterId == 2);
        // Follows from the seeded progress: chapter 1 is done, so chapter 2 is the next one.
        Assert.Equal(StoryBlockState.NextToUnlock, block.State);
        block.OnClickBanner();
        e2e.Until(() => e2e.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<CommonConfirmPopup>() is { IsClosing: false }), "the unlock confirmation");
        // A popup that is closing may still be in the tree, so it is skipped.
        e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonConfirmPopup>()).First(p => p is { IsClosing: false })!.OnClickConfirmButton();

        // Exactly one request may come from one confirmation; a second would mean a double send.
        var unlock = Assert.Single(await server.WaitForAsync(UserApostleManager.UnlockChapter));
        Assert.Equal(("A1", 2), (unlock.Payload.GetProperty("apostleId").GetString(), unlock.Payload.GetProperty("chapterId").GetInt32()));
        Assert.Equal(1, OwnedInWorld(await server.GetWorldAsync(), Ticket));
        e2e.Until(() => items.GetUserItemById(Ticket)?.amount == 1, "the tickets the server took, after its item update");

        // One pass for each of the chapter's stories, its beginning and its end. Requiring a flow
        // that has not ended keeps the second pass from picking up the first story, and the frames
        // after the skip let it take effect.
        for (int story = 0; story < 2; story++)
        {
            e2e.Until(() => avg.curPlayer is AVGPlayer { Flow.currentConversation: not null, Flow.Ended: false }, "story " + (story + 1) + " playing");
            ((AVGPlayer)avg.curPlayer!).Flow!.SkipStory();
            e2e.Frames(2);
        }
        await server.WaitForAsync(UserApostleManager.FinishChapter);
        var log = await server.GetLogAsync();
        var reads = log.Where(e => e.Kind == "socket" && e.Event == UserAvgRecordManager.Read).Select(e => e.Payload.GetProperty("avgId").GetString()).ToList();
        Assert.Equal(["avg_apostle_ch2_begin", "avg_apostle_ch2_end"], reads);
        // The finish must come after the last read. A finish missing from the log gives index -1,
        // which fails here as well.
        Assert.True(log.ToList().FindIndex(e => e.Event == UserApostleManager.FinishChapter) > log.ToList().FindLastIndex(e => e.Event == UserAvgRecordManager.Read));
        e2e.Until(() => apostles.GetUserApostleRecord("A1")!.relationshipLevel == 3, "the risen relationship");
        e2e.Until(() => e2e.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<SecretaryRelationshipUpPopup>() is { view.Relationship: true }), "the rise popup");

        // Chapter 3 needs obey level 5: the server refuses, the hold is released, nothing changes.
        RequestResult? refused = null;
        // The wait is registered before the request goes out, so the reply cannot be missed.
        using var hold = game.Get<PendingRequests>().Wait(UserApostleManager.UnlockChapter, r => refused = r);
        // Calls the manager directly, so the request reaches the server without passing the page's
        // block and confirmation. The companion is at level 3, below the 5 needed.
        apostles.EmitUnlockChapter("A1", 3);
        e2e.Until(() => refused != null, "the refusal");
        Assert.Equal((RequestOutcome.Refused, UserApostleManager.UnlockChapter, "Apostle_LevelNotEnough"), (refused!.Value.Outcome, refused.Value.EventName, refused.Value.Error));
        Assert.False(game.Get<PendingRequests>().IsWaiting(UserApostleManager.UnlockChapter));
        var world = await server.GetWorldAsync();
        // The values are those left by chapter 2: 1 ticket, chapter 2, relationship 3. They are
        // compared in the server's world and in the client's records, so a change on either side
        // alone would show.
        Assert.Equal(1, OwnedInWorld(world, Ticket));
        var a1 = world.GetProperty("users").GetProperty("S1100001").GetProperty("apostle").GetProperty("apostles").EnumerateArray().Single(a => a.GetProperty("apostleId").GetString() == "A1");
        Assert.Equal((2, 3), (a1.GetProperty("chapter").GetInt32(), a1.GetProperty("relationshipLevel").GetInt32()));
        Assert.Equal((2, 1), (apostles.GetUserApostleRecord("A1")!.chapter, items.GetUserItemById(Ticket)!.amount));
    }

    /// <summary>
    /// Adds up the amounts of the entries with this id; a player without the item gets 0 rather
    /// than an exception.
    /// </summary>
    static int OwnedInWorld(System.Text.Json.JsonElement world, string itemId) =>
        world.GetProperty("users").GetProperty("S1100001").GetProperty("items").EnumerateArray()
            .Where(i => i.GetProperty("itemId").GetString() == itemId).Sum(i => i.GetProperty("amount").GetInt32());
}
