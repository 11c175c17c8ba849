/*
 * Drives NewbieTutorialManager inside a test host and checks which steps it resumes at, publishes,
 * saves and plays. Host() builds the host and registers this test's TutorLog and FakeBattles,
 * together with a fake dialog and two fake pages; Tutorial() then fetches the manager and
 * registers it. A test sets the profile or currentStep, calls the manager, advances frames or
 * seconds, and answers requests with Reply, Refuse or the wire. The fakes and the tests' own
 * callbacks write to one log, so a single list shows the order of closes, callbacks and published
 * steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Net;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Data.Economy;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;
using R3;
using Step = Game.Data.Tutorial.TutorNewbieStep;

namespace Game.Tests.Data.Tutorial;

/// <summary>What the tutorial's fakes did, in order.</summary>
public sealed class TutorLog
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
}

/// <summary>
/// Stands in for the tutorial dialog by remembering what it was told to show. It never reacts by
/// itself: a test calls Tap to play the player's touch, and the close that follows shows up in the
/// log.
/// </summary>
public sealed class FakeTutorDialog(IServiceProvider sp, TutorLog log) : PopupContainer(sp), ITutorDialogPopup
{
    /// <summary>
    /// Null until SetDialog runs; a later call overwrites it, so only the latest text and position
    /// can be checked.
    /// </summary>
    public (string msg, Vector2 at)? Dialog;
    public int Clones;
    public (Vector3 circle, Vector3 hand, Vector3 handRotation)? Pointer;
    Action? _tap;

    public void InitialSetup() { }
    public void SetShadowLayer(Vector2 position, Vector2 size) { }
    public void SetDialog(string msg, Vector2 dialogObjPos) => Dialog = (msg, dialogObjPos);
    /// <summary>
    /// Answers the same point for any node, which lets tests expect literal pointer positions
    /// without a real layout.
    /// </summary>
    public Vector3 ConvertTutorElementPosition(Node targetObj) => new(10, 20, 0);
    /// <summary>
    /// Counts the request and hands back null, so the manager gets no copied node to work with
    /// here.
    /// </summary>
    public Node? CloneTutorElement(Node targetObj, Vector3 targetObjPos) { Clones++; return null; }
    /// <summary>
    /// Keeps just the circle's position and the hand's position and rotation. The on/off flags, the
    /// scales and the square, arrow and drag values are dropped, so Pointer cannot show whether a
    /// part was switched on.
    /// </summary>
    public void SetPointer(bool circleOn, Vector3 circlePos, Vector3 circleScale, bool squareOn, Vector3 squarePos, Vector3 squareScale, bool handOn,
        Vector3 handPos, Vector3 handRotation, Vector3 handScale, bool arrowOn, Vector3 arrowPos, Vector3 arrowRotation, Vector3 arrowScale, bool dragOn,
        Vector3 dragaPos, Vector3 dragRotation, Vector3 dragScale) => Pointer = (circlePos, handPos, handRotation);
    public void SetClickAction(Action actionCallback, bool ForceUsingBackgroundBtn) => _tap = actionCallback;
    /// <summary>
    /// Needs an earlier SetClickAction; without one the callback is null and this throws.
    /// </summary>
    public void Tap() => _tap!();

    public override void OnClose()
    {
        // Logged before the base close runs, so whatever the base sets off is written after
        // "close".
        log.Add("close");
        base.OnClose();
    }
}

/// <summary>
/// Records battle starts instead of running them. The manager passes the serial and the tutor flag
/// through properties, not arguments, so they count only if set before StartBattle.
/// </summary>
public sealed class FakeBattles : IBattleLauncher
{
    public string? battleSerialId { get; set; }
    public bool isAuto { get; set; }
    public bool isTutor { get; set; }
    public List<(BattleLog[] logs, BattleType type, string? serial, bool tutor)> Started { get; } = new();
    public void StartBattle(BattleLog[] battleLogs, BattleType battleType, BattleSetting? battleSetting, bool isReplay)
    {
        // Copies the serial and the tutor flag as they are at this moment, so later changes to the
        // properties don't alter the record. isAuto is left out because it gets its value after
        // the call.
        Started.Add((battleLogs, battleType, battleSerialId, isTutor));
        isAuto = false; // the hand-off clears it; the tutorial sets it after the call
    }
}

/// <summary>
/// The home page the tutorial presses buttons on. Its formation button really opens the formation
/// page registered in Host, because the redirect to the level-up page goes on from there.
/// </summary>
public sealed class FakeHomePage(UIManager ui, TutorLog log, IServiceProvider services) : PageContainer(ui), IMainPageTutorialButtons
{
    public void OnClickMainStoryButton() => log.Add("story button");
    public void OnClickFormationButton()
    {
        // Logged before the page is shown, so the press comes ahead of anything the new page logs.
        log.Add("formation button");
        uiManager.ShowPage(services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.FormationMainPage));
    }
}

public sealed class FakeFormationPage(UIManager ui, TutorLog log) : PageContainer(ui), IFormationMainPageTutorial
{
    public void TutorialGoToLevelUpPage() => log.Add("level-up page");
}

/// <summary>
/// Sharing a collection keeps xUnit from running these tests in parallel with the collection's
/// other tests. xUnit also makes a new instance for each test, so the log and the recorded battles
/// start empty.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TutorialTests : IDisposable
{
    readonly TutorLog _log = new();
    readonly FakeBattles _battles = new();
    /// <summary>
    /// Kept only for Dispose. It holds the latest host, so a test should call Host once.
    /// </summary>
    EconomyHost? _host;

    EconomyHost Host(Action<ScreenHostOptions>? more = null) => _host = new EconomyHost(o =>
    {
        o.AddServices(s =>
        {
            s.AddSingleton(_log);
            s.AddSingleton<IBattleLauncher>(_battles);
        });
        o.Popup<FakeTutorDialog>(InjectedObjectID.TutorDialogPopup);
        o.Page<FakeHomePage>(InjectedObjectID.MainPageBG, PageSignature.MainPage);
        o.Page<FakeFormationPage>(InjectedObjectID.FormationMainPage, PageSignature.FormationPage);
        // Runs last, so a test's own options are applied on top of the common ones, as the test
        // with an empty story table does.
        more?.Invoke(o);
    });

    /// <summary>
    /// The host is null in tests that only call static methods, hence the conditional call.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Register comes before any test drives the manager. The test that only reads the last
    /// finished step takes the manager from the host without it.
    /// </summary>
    NewbieTutorialManager Tutorial(EconomyHost host)
    {
        var t = host.Get<NewbieTutorialManager>();
        t.Register();
        return t;
    }

    /// <summary>
    /// The rows sample the edges of ranges: 18 and 20 both lead to 21, 22 and 34 to 35, 36 and 48
    /// to 49, and those targets map to themselves. 17 is the one row that goes back, to 16, while 0
    /// and 4 stay where they are.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(8, 9)]
    [InlineData(10, 11)]
    [InlineData(12, 13)]
    [InlineData(14, 15)]
    [InlineData(17, 16)]
    [InlineData(18, 21)]
    [InlineData(20, 21)]
    [InlineData(22, 35)]
    [InlineData(34, 35)]
    [InlineData(36, 49)]
    [InlineData(48, 49)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(16, 16)]
    [InlineData(21, 21)]
    [InlineData(35, 35)]
    [InlineData(49, 49)]
    public void A_login_resumes_at_the_re_entry_step(int from, int to) =>
        Assert.Equal((Step)to, NewbieTutorialManager.ReEntryStep((Step)from));

    /// <summary>
    /// The order of the keys doesn't matter: Tutorial_Battle (5) wins although Msg_Avg2 follows it.
    /// Unknown names, a bare number such as "7" and a name in the wrong case are skipped, which
    /// leaves Msg_Avg1_0 and so 0. No progress gives 0 too, so the result alone can't tell a new
    /// player from one who finished the first step.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("Msg_Avg1_0,Msg_Avg1_1", 1)]
    [InlineData("Msg_Avg1_0,Tutorial_Battle,Msg_Avg2", 5)]
    [InlineData("Gacha_Result_Point_Back,Msg_Gacha_Intro", 19)]
    [InlineData("Msg_Avg1_0,NotAStep,7,msg_avg2", 0)]
    [InlineData("Secretary_Page_Exit", 46)]
    public void The_last_finished_step_is_the_highest_step_name_of_the_progress(string keys, int expected)
    {
        var host = Host();
        // An empty string yields no keys, and the next line turns that into a null progress, so
        // the first row covers a profile without the dictionary, not one with an empty dictionary.
        var progress = keys.Split(',', StringSplitOptions.RemoveEmptyEntries).ToDictionary(k => k, _ => "1");
        host.Profile(tutorialProgress: progress.Count == 0 ? null : progress);
        Assert.Equal((Step)expected, host.Get<NewbieTutorialManager>().GetTutorNewbieLastStep());
    }

    /// <summary>
    /// For battle rows the story column holds the battle's id: "Tutor" or a stage such as "1-2".
    /// Kinds that play neither a story nor a battle have null there.
    /// </summary>
    [Theory]
    [InlineData(0, NewbieTutorialManager.StepKind.Story, "1", false)]
    [InlineData(4, NewbieTutorialManager.StepKind.Story, "5", true)]
    [InlineData(5, NewbieTutorialManager.StepKind.Battle, "Tutor", true)]
    [InlineData(12, NewbieTutorialManager.StepKind.Battle, "1-2", true)]
    [InlineData(10, NewbieTutorialManager.StepKind.Publish, null, true)]
    [InlineData(27, NewbieTutorialManager.StepKind.Story, "13", false)]
    [InlineData(35, NewbieTutorialManager.StepKind.StoryWithCallback, "14", false)]
    [InlineData(37, NewbieTutorialManager.StepKind.Help, null, true)]
    [InlineData(25, NewbieTutorialManager.StepKind.Message, null, true)]
    [InlineData(14, NewbieTutorialManager.StepKind.Nothing, null, true)]
    [InlineData(16, NewbieTutorialManager.StepKind.Nothing, null, true)]
    [InlineData(18, NewbieTutorialManager.StepKind.Nothing, null, true)]
    [InlineData(24, NewbieTutorialManager.StepKind.Nothing, null, true)]
    [InlineData(36, NewbieTutorialManager.StepKind.Nothing, null, true)]
    [InlineData(48, NewbieTutorialManager.StepKind.Nothing, null, true)]
    [InlineData(49, NewbieTutorialManager.StepKind.Nothing, null, true)]
    public void Each_step_has_its_action(int step, NewbieTutorialManager.StepKind kind, string? story, bool liftOnLoad)
    {
        var action = NewbieTutorialManager.StepAction.Of((Step)step);
        Assert.Equal((kind, story, liftOnLoad), (action.Kind, action.Story, action.LiftOnLoad));
    }

    /// <summary>
    /// The story of the step after the team lesson comes just before the hero lesson: it leads on to strengthening the
    /// heroes, not to the team the player has just set (it once offered to teach that again).
    /// </summary>
    [Fact]
    public void The_story_between_the_team_and_the_hero_lessons_leads_to_the_hero_lesson()
    {
        // Reads the shipped tables from the repository, so an edit to the content can break this
        // test without any change in code.
        static System.Text.Json.JsonElement Table(string name) => System.Text.Json.JsonDocument.Parse(File.ReadAllText(
            Path.Combine(DevServer.FindRepositoryRoot(), "content", "ConfigData", name + ".json"))).RootElement;
        var story = NewbieTutorialManager.StepAction.Of(Step.Msg_Avg10).Story;
        // Single throws when the story's row is missing or doubled, so the test can't pass on the
        // wrong story.
        var ids = Table("AVGSetting").EnumerateArray().Single(a => a.GetProperty("id").GetString() == story)
            .GetProperty("conversationIds").EnumerateArray().Select(i => i.GetString()).ToList();
        // The lines come in the order of the conversation table, not of the story's id list; the
        // "last line" checked below is therefore the last one in the table.
        var lines = Table("AVGConversationSetting").EnumerateArray().Where(c => ids.Contains(c.GetProperty("id").GetString()))
            .SelectMany(c => c.GetProperty("messages").EnumerateArray().Select(m => m.GetProperty("msg").GetString()!)).ToList();
        // Besides fixing the length, this keeps the next check honest: an empty list would contain
        // no unwanted line either.
        Assert.Equal(3, lines.Count);
        Assert.DoesNotContain(lines, l => l.Contains("安排隊伍"));
        Assert.Contains("變得更強", lines[^1]);
    }

    /// <summary>
    /// Three orders exist among the rows that move on: step 17 publishes the next step before
    /// closing, 28 does so after the callback, and 47 between the two. Step 39 closes and calls
    /// back without publishing a next step.
    /// </summary>
    [Theory]
    [InlineData(17, "next 18,close,callback")]
    [InlineData(28, "close,callback,next 29")]
    [InlineData(47, "close,next 48,callback")]
    [InlineData(39, "close,callback")]
    public void A_dialog_tap_runs_next_close_and_the_callback_in_its_familys_order(int step, string order)
    {
        var host = Host();
        var tutorial = Tutorial(host);
        tutorial.currentStep = (Step)step;
        using var _ = tutorial.newbieTutorialStepObserver.Subscribe(s => _log.Add("next " + (int)s));
        var target = new Node("Target");
        tutorial.TutorStepChecker(TutorSection.Newbie, target, () => _log.Add("callback"));
        var dialog = host.Screen.Find<FakeTutorDialog>();
        // The fake puts the target at (10, 20, 0). The circle sits right there, and the hand 120
        // higher, at y = 140, turned by 180 degrees about z.
        Assert.Equal((new Vector3(10, 20, 0), new Vector3(10, 140, 0), new Vector3(0, 0, 180)), dialog.Pointer);
        dialog.Tap();
        Assert.Equal(order, string.Join(",", _log.Entries));
        // What is saved is the step just tapped, not the one it leads to: a tap on 17 publishes 18
        // but sends the name of 17. Step 39 saves nothing.
        if (step == 39) Assert.Empty(host.Sent(NewbieTutorialManager.UpdateTutorialProgress));
        else Assert.Equal(((Step)step).ToString(), host.Sent(NewbieTutorialManager.UpdateTutorialProgress).Single().GetProperty("key").GetString());
    }

    [Fact]
    public void The_empty_cell_step_pictures_the_cell_bright_over_the_dark_layer_and_places_its_text()
    {
        var host = Host();
        var tutorial = Tutorial(host);
        tutorial.currentStep = Step.Msg_Team_Edit_Press_Hero_Cell;
        tutorial.TutorStepChecker(TutorSection.Newbie, new Node("Cell"), null);
        var dialog = host.Screen.Find<FakeTutorDialog>();
        // Uncopied, the cell showed through the circle dark and blurred, under the dialog's layer.
        Assert.Equal(1, dialog.Clones);
        Assert.Equal(("點擊空著的陣位，挑選要上陣的英雄。", new Vector2(-550, -150)), dialog.Dialog);
        // The first dialog was never tapped, so the second is looked up by its text. Clones is
        // counted per dialog instance, so the 1 expected below is this dialog's own copy.
        tutorial.currentStep = Step.Msg_Main_Page2;
        tutorial.TutorStepChecker(TutorSection.Newbie, new Node("Button"), null);
        Assert.Equal(1, host.Screen.Find<FakeTutorDialog>(d => d.Dialog?.msg == "有了新夥伴，就讓新夥伴加入隊伍吧！點擊「隊伍」。").Clones);
    }

    [Fact]
    public void A_new_player_plays_the_opening_stories_on_the_login_screen_up_to_the_battle_request()
    {
        var host = Host();
        host.Profile(level: 1, chapter: 1, battleIndex: 1);
        var tutorial = Tutorial(host);
        Assert.True(tutorial.BeginOnLoginScreen(() => _log.Add("end")));
        // Counts the reads answered so far. The condition below is evaluated again and again, and
        // this keeps it from answering one read twice.
        int answered = 0;
        // The condition also plays the server. A story's step is saved only after its read is
        // settled, so without these answers each story would wait for the time-out before the next
        // began.
        host.Screen.RunUntil(() =>
        {
            AnswerReads(host, ref answered);
            return host.Sent(tutorial.tutroialBattle).Count > 0;
        }, 600, "the tutorial battle request");
        Assert.Equal(["Msg_Avg1_0", "Msg_Avg1_1", "Msg_Avg1_2", "Msg_Avg1_3", "Msg_Avg2"],
            host.Sent(NewbieTutorialManager.UpdateTutorialProgress).Select(p => p.GetProperty("key").GetString()));
        Assert.All(host.Sent(NewbieTutorialManager.UpdateTutorialProgress), p => Assert.Equal("1", p.GetProperty("progress").GetString()));
        // Stories "1" to "5" belong to steps 0 to 4, and each is read once.
        Assert.Equal(["1", "2", "3", "4", "5"], host.Sent(UserAvgRecordManager.Read).Select(p => p.GetProperty("avgId").GetString()));
        Assert.Equal(Step.Tutorial_Battle, tutorial.currentStep);
        // Lifting the black blocker can take 0.2 s, so a second passes before the count is
        // expected to be back at zero.
        host.Screen.RunSeconds(1);
        Assert.Equal(0, host.Screen.UIManager.blackBlockerCount);

        // The reply hands the log to the battle once, as the tutorial's automatic battle.
        host.Reply(tutorial.tutroialBattle, new { log = new { } });
        var started = Assert.Single(_battles.Started);
        Assert.Equal((BattleType.Normal, "Tutor", true), (started.type, started.serial, started.tutor));
        // The fake clears isAuto inside StartBattle, so true here proves that the manager sets it
        // after the call.
        Assert.True(_battles.isAuto);
        // Neither the end callback nor a dialog's close has been logged: the stories lead into the
        // battle without finishing the login part.
        Assert.Empty(_log.Entries);
    }

    // The server's answer to each read sent and not answered yet: the story's record.
    static void AnswerReads(EconomyHost host, ref int answered)
    {
        // Starts at the first unanswered read: with three sent and two answered, only index 2 gets
        // a reply and the counter ends at 3. Each reply repeats the avgId of its read, so the
        // record belongs to that story.
        var reads = host.Sent(UserAvgRecordManager.Read);
        for (; answered < reads.Count; answered++)
            host.Wire.Receive(UserAvgRecordManager.Read, Game.Tests.Net.NetHost.Envelope(new { userRecord = new { avgId = reads[answered].GetProperty("avgId").GetString() } },
                null, name: UserAvgRecordManager.Read));
    }

    /// <summary>
    /// A record, a refusal and a time-out must all release the waiting step, or a lost answer would
    /// hold the player at the first story.
    /// </summary>
    [Theory]
    [InlineData("record")]
    [InlineData("refusal")]
    [InlineData("time-out")]
    public void A_storys_step_is_saved_only_once_its_read_is_answered(string answer)
    {
        var host = Host();
        host.Profile(level: 1, chapter: 1, battleIndex: 1);
        var tutorial = Tutorial(host);
        host.Get<UserAvgRecordManager>().Register();
        var avg = host.Get<AVGManager>();
        Assert.True(tutorial.BeginOnLoginScreen(() => { }));
        host.Screen.RunUntil(() => avg.curPlayer is Game.Screens.Story.Player.AVGPlayer { IsRemoved: true }, 600, "story 1 at its end");
        // The extra frames show that the save is really held back and not just a few frames late.
        host.Frames(30);
        Assert.Equal(["1"], host.Sent(UserAvgRecordManager.Read).Select(p => p.GetProperty("avgId").GetString()));
        Assert.Empty(host.Sent(NewbieTutorialManager.UpdateTutorialProgress));
        Assert.Equal(Step.Msg_Avg1_0, tutorial.currentStep);

        switch (answer)
        {
            case "record":
                int answered = 0;
                AnswerReads(host, ref answered);
                host.Frames();
                Assert.True(host.Get<UserAvgRecordManager>().recordDict.ContainsKey("1"));
                break;
            case "refusal":
                host.Refuse(UserAvgRecordManager.Read);
                break;
            default:
                // Stops a second short of the request time-out to show that nothing is saved
                // early; the two seconds after the check then cross it.
                host.Screen.RunSeconds((float)host.Get<PendingRequests>().Timeout.TotalSeconds - 1);
                Assert.Empty(host.Sent(NewbieTutorialManager.UpdateTutorialProgress));
                host.Screen.RunSeconds(2);
                break;
        }
        host.Frames(2);
        Assert.Equal(["Msg_Avg1_0"], host.Sent(NewbieTutorialManager.UpdateTutorialProgress).Select(p => p.GetProperty("key").GetString()));
        Assert.Equal(Step.Msg_Avg1_1, tutorial.currentStep);
    }

    [Fact]
    public void A_story_without_its_row_is_logged_and_the_tutorial_goes_on()
    {
        // An empty table leaves each story step without its row.
        var host = Host(o => o.SettingsFiles["/ConfigData/AVGSetting.json"] = "[]");
        // Msg_Avg1_2 is step 2, which the re-entry rule leaves in place, so steps 2, 3 and 4 must
        // all be passed without a story before the battle is requested.
        host.Profile(level: 1, tutorialProgress: new() { ["Msg_Avg1_2"] = "1" });
        var tutorial = Tutorial(host);
        Assert.True(tutorial.BeginOnLoginScreen(() => { }));
        Assert.Equal(Step.Msg_Avg1_2, tutorial.currentStep); // a finished story is played once more
        host.Screen.RunUntil(() => host.Sent(tutorial.tutroialBattle).Count > 0, 600, "the tutorial battle request");
        Assert.Empty(host.Sent(UserAvgRecordManager.Read));
    }

    /// <summary>
    /// Tutorial_Battle is step 5, which re-entry moves on to 6. The chapter reward button's step is
    /// carried to 49, so that player counts as finished just like one who saved Msg_End.
    /// </summary>
    [Theory]
    [InlineData("Tutorial_Battle", 6)]
    [InlineData("Msg_End", 49)]
    [InlineData("Stage_Page_Press_Chapter_Reward_Button", 49)]
    public void From_the_battle_on_the_login_screen_loads_the_main_scene(string last, int step)
    {
        var host = Host();
        host.Profile(tutorialProgress: new() { [last] = "1" });
        var tutorial = Tutorial(host);
        // False means that the login screen has no story to play; currentStep has been set all the
        // same.
        Assert.False(tutorial.BeginOnLoginScreen(() => { }));
        Assert.Equal((Step)step, tutorial.currentStep);
        Assert.Equal(step == 49, tutorial.IsNewbieTutorialComplete);
    }

    /// <summary>
    /// The checker, Begin and Next together publish twice, and both times it is 49, so nothing goes
    /// past the last step. Begin's own observable yields nothing, and no progress is sent.
    /// </summary>
    [Fact]
    public void The_last_step_publishes_itself_only_and_a_complete_section_begins_with_it()
    {
        var host = Host();
        var tutorial = Tutorial(host);
        tutorial.currentStep = Step.Msg_End;
        var seen = new List<int>();
        using var _ = tutorial.newbieTutorialStepObserver.Subscribe(s => seen.Add((int)s));
        tutorial.TutorStepChecker(TutorSection.Newbie, null, null);
        var begun = new List<Step>();
        tutorial.Begin(TutorSection.Newbie, null, null).Subscribe(begun.Add);
        tutorial.Next();
        host.Frames(5);
        Assert.Equal([49, 49], seen);
        Assert.Empty(begun);
        Assert.Empty(host.Sent(NewbieTutorialManager.UpdateTutorialProgress));
    }

    [Fact]
    public void A_progress_reply_replaces_the_profile()
    {
        var host = Host();
        host.Profile(level: 3);
        Tutorial(host).EmitUpdateTutorialProgress("Msg_Avg2", "1");
        host.Reply(NewbieTutorialManager.UpdateTutorialProgress, new { userProfile = new { userId = "S1100001", level = 4, tutorialProgress = new { Msg_Avg2 = "1" } } });
        Assert.Equal(4, host.Get<GameAccountManager>().currentUserProfile!.level);
        // A reply without a profile must leave the current one in place: the level stays at the 4
        // set by the first reply.
        host.Reply(NewbieTutorialManager.UpdateTutorialProgress, new { });
        Assert.Equal(4, host.Get<GameAccountManager>().currentUserProfile!.level);
    }

    [Fact]
    public void The_black_blocker_keeps_the_first_colour_and_never_counts_below_zero()
    {
        var host = Host();
        var tutorial = Tutorial(host);
        var ui = host.Screen.UIManager;
        var image = ui.blackBlocker!.blockerImage!;
        // A colour unlike the blocker's black, so the restored value can't be mistaken for it.
        var original = new Color(10, 20, 30, 40);
        image.Color = original;
        tutorial.AddBlackBlocker();
        // The second call finds the image already black. If it stored the colour again, the
        // original would be lost and the last removal would leave the screen black.
        tutorial.AddBlackBlocker();
        Assert.Equal((2, new Color(0, 0, 0, 255)), (ui.blackBlockerCount, image.Color));
        tutorial.RemoveBlackBlock();
        host.Screen.RunSeconds(0.1f);
        Assert.Equal(2, ui.blackBlockerCount); // lifted 0.2 s late
        // 0.3 s have now passed and the delayed removal has run, leaving one. The immediate
        // removal takes the count to zero, and only then does the original colour return.
        host.Screen.RunSeconds(0.2f);
        tutorial.RemoveBlackBlokerWithoutWait();
        Assert.Equal((0, original), (ui.blackBlockerCount, image.Color));
        // One removal too many must not make the count negative, or the next blocker added would
        // bring it only to zero.
        tutorial.RemoveBlackBlokerWithoutWait();
        Assert.Equal(0, ui.blackBlockerCount);
    }

    [Fact]
    public void Starting_the_battle_twice_keeps_one_reply_subscription_and_a_refusal_uncovers_the_screen()
    {
        var host = Host();
        var tutorial = Tutorial(host);
        // The first attempt is refused and the second answered. If each start added a subscription
        // and kept the old one, the single reply would start two battles.
        tutorial.StartTutorialBattle("Tutor");
        host.Screen.RunSeconds(2);
        host.Refuse(tutorial.tutroialBattle);
        host.Screen.RunSeconds(2);
        Assert.Equal(0, host.Screen.UIManager.alphaBlockerCount);
        tutorial.StartTutorialBattle("Tutor");
        host.Screen.RunSeconds(2);
        Assert.Equal(2, host.Sent(tutorial.tutroialBattle).Count);
        host.Reply(tutorial.tutroialBattle, new { log = new { } });
        Assert.Single(_battles.Started);
    }

    [Fact]
    public void A_stage_battle_of_the_tutorial_sends_the_normal_battle_start()
    {
        var host = Host();
        // Any id but "Tutor" is a stage here: "1-2" goes out as the normal battle request instead
        // of the tutorial's own. In it battleType is the string "0", while teamId is a number.
        Tutorial(host).StartTutorialBattle("1-2");
        host.Screen.RunSeconds(2);
        var p = host.Sent(NewbieTutorialManager.NormalBattle).Single();
        Assert.Equal(("1-2", "0", "NORMAL", 0), (p.GetProperty("battleId").GetString(), p.GetProperty("battleType").GetString(),
            p.GetProperty("formationType").GetString(), p.GetProperty("teamId").GetInt32()));
    }

    [Fact]
    public void Entering_the_main_scene_at_a_level_up_lesson_opens_the_formation_and_level_up_pages_then_publishes_the_step()
    {
        var host = Host();
        var tutorial = Tutorial(host);
        tutorial.currentStep = Step.Msg_Hero_Level_Up_Press;
        using var _ = tutorial.newbieTutorialStepObserver.Subscribe(s => _log.Add("step " + (int)s));
        // The redirect starts before a home page exists and has to wait for one. Once the page is
        // pushed, it presses the formation button, asks the page that opens for the level-up page,
        // and publishes step 29 last, when its target can be on screen.
        host.Screen.UIManager.StartRoutine(tutorial.ForceRedirect());
        host.Frames(5);
        Assert.Empty(_log.Entries); // it waits for the home page
        host.Screen.Push<FakeHomePage>(InjectedObjectID.MainPageBG, rootPage: true);
        host.Screen.RunUntil(() => _log.Entries.Contains("step 29"), 300, "the step published");
        Assert.Equal(["formation button", "level-up page", "step 29"], _log.Entries);
    }
}
