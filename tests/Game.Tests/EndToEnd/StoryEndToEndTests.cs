using Engine.Core;
using Engine.Input;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Screens.Story.Player;
using Game.Tests.Core;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The newbie tutorial's first story through the game's own composition against the local game server: a new player
/// logs in, story "1" plays, the test taps through it by node name (the first choice) to the end; the server records
/// the story as read and the tutorial step as done, and the next story starts.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class StoryEndToEndTests
{
    [Fact]
    public async Task The_first_tutorial_story_is_tapped_through_to_its_end_and_the_tutorial_moves_on()
    {
        await using var server = await DevServer.StartAsync(user: "S1100006");
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        var driver = new UiTestDriver(loop, input);
        var avg = game.Get<AVGManager>();
        var records = game.Get<UserAvgRecordManager>();
        var tutorial = game.Get<NewbieTutorialManager>();

        // The tutorial's story starts while the main scene comes in.
        loop.Scenes.Load(Game.Core.Startup.GameStartup.LoginScene);
        e2e.Until(() => avg.curPlayer is AVGPlayer { Flow.currentConversation: not null }, "story 1 playing");
        var first = (AVGPlayer)avg.curPlayer!;
        Assert.Equal(2, first.characterSpineDic.Count);
        Assert.Single(first.avgSpineDic);

        int taps = 0;
        while (!first.IsRemoved)
        {
            Assert.True(taps++ < 400, "story 1 ends within 400 taps; at " + first.Flow?.currentConversation?.id);
            if (first.choiceGroup!.ActiveInHierarchy) driver.Click("ChoiceButton0");
            else driver.Click(first.contextButton!.Node);
            loop.RunFrames(12, 1f / 60f);
            loop.MainThread.WaitForWork(TimeSpan.FromMilliseconds(1));
        }
        Assert.Contains(first.Flow!.logList, l => l.text == "謝謝你，召喚師。跟著光走吧。"); // the first choice's branch
        Assert.True(first.Flow.Ended);

        e2e.Until(() => tutorial.currentStep == TutorNewbieStep.Msg_Avg1_1 && avg.curPlayer is AVGPlayer { Flow.currentConversation: not null } p && p != first,
            "the tutorial's next story");
        // The tutorial moves on only once the read is answered: the record is in, and the server had the read first.
        Assert.True(records.recordDict.ContainsKey("1"));
        // The first player gave its input blocker back, and story 2's load lifted the tutorial's black blocker.
        e2e.Until(() => game.UIManager.alphaBlockerCount == 0 && game.UIManager.blackBlockerCount == 0, "both blockers down");

        var log = await server.GetLogAsync();
        var read = log.Where(e => e.Event == UserAvgRecordManager.Read).Select(e => e.Payload.GetRawText()).ToList();
        Assert.Contains(read, p => p.Contains("\"avgId\":\"1\""));
        int readAt = log.ToList().FindIndex(e => e.Event == UserAvgRecordManager.Read);
        int stepAt = log.ToList().FindIndex(e => e.Event == NewbieTutorialManager.UpdateTutorialProgress);
        Assert.True(readAt >= 0 && stepAt > readAt, $"the read is logged before the tutorial step (read at {readAt}, step at {stepAt})");
    }
}
