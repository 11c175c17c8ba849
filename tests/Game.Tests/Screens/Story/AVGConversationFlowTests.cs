/*
 * Plays short stories through AVGConversationFlow with a fake stage that records what would be
 * drawn and moves time only when Run is called. Each test adds rows to the table, begins at one of
 * them, then mixes taps, button clicks and seconds and reads the state from the flow and the
 * stage. Rows link by id, and an empty next id ends the story. Ending is counted twice, by the
 * flow's finish event and by the stage, and both must show exactly one. The timings are
 * cumulative, so changing one Run shifts all the checks after it.
 */
using Game.Screens.Story.Player;
using Game.Settings;
using static Game.Settings.AVGConversationMode;

namespace Game.Tests.Screens.Story;

/// <summary>The conversation flow on a fake stage: typing, taps, auto, choices, the modes, skip and every way a story ends.</summary>
public sealed class AVGConversationFlowTests : IDisposable
{
    readonly FakeStage _stage = new();
    readonly StoryTable _table = new();
    int _finished;
    /// <summary>
    /// Handed to the flow as a function that reads the field, so a test can change the name before
    /// it starts the story.
    /// </summary>
    string _name = "莉娜";

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Begins the story and runs 0.05 seconds so that its first steps happen; later timings in the
    /// tests start from there. An id that is not in the table is allowed, and is how the missing
    /// start is tested.
    /// </summary>
    AVGConversationFlow Start(string startId)
    {
        var flow = new AVGConversationFlow(_stage, _table.Row, () => _name);
        flow.onStoryFinish.Add(() => _finished++);
        flow.Begin(_table.Row(startId));
        _stage.Run(0.05f);
        return flow;
    }

    void EndsOnceWithFinish(AVGConversationFlow flow)
    {
        Assert.True(flow.Ended);
        Assert.Equal(1, _finished);
        Assert.Equal(1, _stage.Finished);
        // Taps, skips and a forced next after the end must all do nothing, or the finish count
        // would rise to 2.
        flow.OnClickContext();
        flow.OnClickSkipButton();
        flow.PlayNextConversation();
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Basic_types_a_character_every_twentieth_second_a_tap_completes_it_and_the_last_tap_ends_the_story_once()
    {
        _table.Add("a", Basic, "", "ABCDEFGH");
        var flow = Start("a");
        Assert.True(_stage.IsShown(StagePart.DialogBox));
        Assert.Equal("艾莉婭", _stage.Name);
        _stage.Run(0.1f);
        // After 0.15 seconds in all, at 0.05 a character, about three are out. The range leaves
        // room for how frames fall.
        Assert.InRange(_stage.Content.Length, 1, 3);
        // Three taps are needed from here: this one completes the line, the next ends the wait
        // after it, and the last moves on.
        flow.OnClickContext();
        _stage.Run(0.05f);
        Assert.Equal("ABCDEFGH", _stage.Content);
        Assert.True(flow.dialogShowFinish);
        flow.OnClickContext(); // ends the wait for the next line
        _stage.Run(0.05f);
        flow.OnClickContext();
        _stage.Run(0.05f);
        EndsOnceWithFinish(flow);
        Assert.Equal([("艾莉婭", "ABCDEFGH")], flow.logList);
    }

    [Fact]
    public void The_player_name_is_escaped_into_speaker_and_text_and_only_the_part_after_the_last_page_break_shows()
    {
        _name = "<b>莉娜";
        var row = _table.Add("a", Basic, "", "$name：A\u21B7B\u21B7C");
        row.displayName = "$name";
        var flow = Start("a");
        _stage.Run(2);
        // Escaping the opening bracket alone is enough to keep the name from being read as a tag,
        // so the closing one stays as it is.
        Assert.Equal("&lt;b>莉娜", _stage.Name);
        Assert.Equal("C", _stage.Content);
        Assert.Equal(("&lt;b>莉娜", "&lt;b>莉娜：A\u21B7B\u21B7C"), flow.logList[0]);
    }

    [Fact]
    public void Auto_arms_after_a_second_and_then_waits_two_seconds_after_a_line_before_the_next()
    {
        _table.Add("a", Basic, "b", "一二");
        _table.Add("b", Basic, "", "三四");
        var flow = Start("a");
        flow.SetCurrentAutoMode(AVGAutoMode.AutoX2);
        Assert.Equal(AVGAutoMode.AutoX2, _stage.AutoSprite);
        // The checks at 0.9 and 1.1 seconds lie on either side of the one second it takes auto to
        // arm.
        _stage.Run(0.9f);
        Assert.False(flow.autoSkipCurrentContext);
        _stage.Run(0.2f);
        Assert.True(flow.autoSkipCurrentContext);
        Assert.Equal("a", flow.currentConversation!.id);
        // Once armed, AutoX2 holds the finished line for two seconds, so 2.1 more bring row b.
        _stage.Run(2.1f);
        Assert.Equal("b", flow.currentConversation!.id);
        flow.SetCurrentAutoMode(AVGAutoMode.Manual);
        Assert.False(flow.autoSkipCurrentContext);
    }

    [Fact]
    public void The_auto_button_cycles_through_the_four_modes_and_start_auto_picks_the_first()
    {
        _table.Add("a", Basic, "", "一");
        var flow = Start("a");
        var seen = new List<AVGAutoMode>();
        // The story begins in manual mode, so four clicks go through the three speeds and come
        // back to it.
        for (int i = 0; i < 4; i++)
        {
            flow.OnClickAutoButton();
            seen.Add(flow.currentAutoMode);
        }
        Assert.Equal([AVGAutoMode.AutoX1, AVGAutoMode.AutoX2, AVGAutoMode.AutoX3, AVGAutoMode.Manual], seen);
        flow.StartAuto();
        Assert.Equal(AVGAutoMode.AutoX1, flow.currentAutoMode);
    }

    [Fact]
    public void Choices_show_two_seconds_after_the_last_line_with_the_controls_off_and_a_choice_plays_its_branch()
    {
        var q = _table.Add("q", Basic, "", "選哪一個？");
        q.optionIds = ["o1", "o2"];
        _table.Add("o1", Basic, "end", "$name 選了左邊");
        _table.Add("o2", Basic, "end", "右邊");
        _table.Add("end", Basic, "", "會合");
        var flow = Start("q");
        // The controls are off from the start of a line that leads to a choice, not only once the
        // choices appear.
        Assert.False(_stage.ControlsEnabled);
        _stage.Run(0.3f);
        flow.OnClickContext();
        // The two runs add up to 2.2 seconds after the line was completed: nothing at 1.5, the
        // choices just past 2.
        _stage.Run(1.5f);
        Assert.Null(_stage.Choices);
        flow.OnClickContext();
        _stage.Run(0.7f);
        Assert.Equal(["莉娜 選了左邊", "右邊"], _stage.Choices);
        Assert.True(_stage.IsShown(StagePart.Choices));
        flow.OnClickSkipButton(); // no skip while choices show
        Assert.False(flow.Ended);
        // Choices count from zero, so 1 is the second option, o2.
        _stage.Choose(1);
        _stage.Run(0.1f);
        Assert.Equal("o2", flow.currentConversation!.id);
        Assert.True(_stage.ControlsEnabled);
    }

    /// <summary>
    /// All the chains stand in one table and each case begins at a different row. Skipping from a
    /// passes b and stops at q, since q has options; x, c1 and m never meet a choice and must end
    /// rather than hang.
    /// </summary>
    [Theory]
    [InlineData("a", "q", false)]   // two steps before the choice: lands on it
    [InlineData("x", null, false)]  // no later choice: the story ends
    [InlineData("c1", null, true)]  // a cycle ends the story
    [InlineData("m", null, true)]   // a missing row ends the story
    public void Skip_lands_on_the_next_choice_or_ends_the_story_once(string from, string? lands, bool broken)
    {
        _table.Add("a", Basic, "b", "一");
        _table.Add("b", Basic, "q", "二");
        _table.Add("q", Basic, "", "問").optionIds = ["a"];
        _table.Add("x", Basic, "y", "一");
        _table.Add("y", Basic, "", "二");
        _table.Add("c1", Basic, "c2", "一");
        _table.Add("c2", Basic, "c1", "二");
        _table.Add("m", Basic, "nowhere", "一");
        var flow = Start(from);
        flow.OnClickSkipButton();
        _stage.Run(0.1f);
        if (lands != null)
        {
            Assert.Equal(lands, flow.currentConversation!.id);
            Assert.False(flow.Ended);
            // The landing line is logged once, and the line of b, which was passed over, not at
            // all.
            Assert.Single(flow.logList, l => l.text == "問");
            Assert.DoesNotContain(flow.logList, l => l.text == "二");
            return;
        }
        EndsOnceWithFinish(flow);
        Assert.Contains("stop voice", _stage.Log);
        _ = broken;
    }

    /// <summary>
    /// The opening removes the background and the row between sets 2. Landing on q must show 2 if q
    /// names none, or 3 if it names that, so a skip still has to apply the changes of the rows it
    /// passes.
    /// </summary>
    [Theory]
    [InlineData("", "2")]   // the landing changes nothing: it stands on the last background passed over
    [InlineData("3", "3")]  // the landing brings its own
    public void A_skip_from_the_black_opening_lands_on_the_background_the_story_would_stand_on(string landingBg, string shown)
    {
        _table.Add("open", Beginning, "basic", "很久以前");
        _table.Add("basic", Basic, "q", "一").changeBG = "2";
        _table.Add("q", Basic, "", "問").optionIds = ["open"];
        _table.Row("q")!.changeBG = landingBg;
        var flow = Start("open");
        Assert.Contains("bg removed", _stage.Log);
        flow.OnClickSkipButton();
        _stage.Run(0.1f);
        Assert.Equal("q", flow.currentConversation!.id);
        Assert.Equal(shown, _stage.Bg);
    }

    [Fact]
    public void A_transition_fades_its_lines_in_at_one_two_and_three_seconds_a_tap_shows_all_and_a_second_moves_on()
    {
        _table.Add("t", Transition, "t2", "一", "二", "三");
        _table.Add("t2", Transition, "", "四", "五");
        var flow = Start("t");
        Assert.Contains("bg removed", _stage.Log);
        Assert.False(_stage.IsShown(StagePart.Controls));
        _stage.Run(3.2f);
        Assert.Equal([0, 1, 2], _stage.Fades.Select(f => f.line));
        // Times are taken relative to the first fade and shifted to begin at 1, so this checks the
        // second between lines and not the exact start.
        Assert.Equal([1, 2, 3], _stage.Fades.Select(f => (int)MathF.Round(f.at - _stage.Fades[0].at + 1)));
        // The third line needs time to finish fading before the transition counts as fully shown.
        _stage.Run(1);
        Assert.True(flow.dialogShowFinish);
        flow.OnClickContext();
        _stage.Run(1.2f);
        Assert.Equal("t2", flow.currentConversation!.id);
        Assert.Equal(["四", "五"], _stage.Lines);
        // Fades gathers over both transitions, so entry 3 is the first one after the three lines
        // of t.
        Assert.Equal(0, _stage.Fades[3].line); // the second transition fades its own first line first
        flow.OnClickContext();
        // A tap during the fades makes both lines opaque at once; it takes another tap to move on.
        Assert.Equal([1f, 1f], _stage.LineAlpha);
        _stage.Run(0.1f);
        flow.OnClickContext();
        _stage.Run(0.1f);
        EndsOnceWithFinish(flow);
    }

    [Fact]
    public void A_beginning_shows_its_block_at_once_and_a_tap_moves_on()
    {
        _table.Add("g", Beginning, "", "第一行", "第二行");
        var flow = Start("g");
        // Every line ends in a line break, the last one included, and the whole block is there
        // after the first 0.05 seconds.
        Assert.Equal("第一行\n第二行\n", _stage.Beginning);
        Assert.True(flow.conversationShowFinish);
        flow.OnClickContext();
        _stage.Run(0.1f);
        EndsOnceWithFinish(flow);
    }

    /// <summary>
    /// With a skeleton the row waits for its animation, whatever the player taps. Without one there
    /// is nothing to wait for, so it moves on by itself.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cg_that_moves_on_when_its_animation_completes_ignores_taps(bool skeleton)
    {
        var cg = _table.Add("cg", CG, "after", "光芒升起");
        cg.avgModeType = (int)AVGConversationCGModeType.AutoToNextOnComplete;
        cg.avgSpine = "cg_light";
        _table.Add("after", Basic, "", "之後");
        _stage.HasCG = skeleton;
        var flow = Start("cg");
        Assert.Contains("cg cg_light", _stage.Log);
        _stage.Run(1);
        if (skeleton)
        {
            flow.OnClickContext();
            flow.OnClickContext();
            _stage.Run(0.5f);
            Assert.Equal("cg", flow.currentConversation!.id);
            // Only now does the stage report the animation as complete, which is what releases the
            // row.
            _stage.CGComplete = true;
        }
        _stage.Run(0.2f);
        Assert.Equal("after", flow.currentConversation!.id);
    }

    [Fact]
    public void A_missing_start_an_unknown_mode_and_a_missing_next_row_each_end_the_story_once()
    {
        var missingStart = Start("none");
        EndsOnceWithFinish(missingStart);

        // Stage and counter are shared by the three stories here, so both counts go back to zero
        // before each new one.
        _finished = 0;
        _stage.Finished = 0;
        // 9 is cast to a mode that the flow does not know, which must end the story and not leave
        // it waiting.
        _table.Add("bad", (AVGConversationMode)9, "", "x");
        EndsOnceWithFinish(Start("bad"));

        _finished = 0;
        _stage.Finished = 0;
        _table.Add("m", Basic, "nowhere", "一");
        var flow = Start("m");
        _stage.Run(1);
        flow.OnClickContext();
        _stage.Run(0.1f);
        EndsOnceWithFinish(flow);
    }

    [Fact]
    public void A_conversation_without_messages_logs_its_speaker_with_an_empty_text()
    {
        // The empty list leaves the row without messages, so there is nothing to type and the line
        // is finished at once.
        var row = _table.Add("n", Basic, "", []);
        var flow = Start("n");
        Assert.Equal([("艾莉婭", "")], flow.logList);
        Assert.True(flow.conversationShowFinish);
        Assert.Equal("", _stage.Content);
        _ = row;
    }

    [Fact]
    public void A_voice_keeps_the_line_up_for_its_length_and_a_tap_shortens_the_wait_but_not_below_a_second()
    {
        _stage.VoiceLength = 3;
        _table.Add("v", Basic, "w", "一").messages![0].vocal = "v001";
        _table.Add("w", Basic, "", "二");
        var flow = Start("v");
        // About 2.45 seconds in, the three-second voice is still going; the next 0.7 take it past
        // its end.
        _stage.Run(2.4f);
        Assert.False(flow.conversationShowFinish); // the voice still speaks
        _stage.Run(0.7f);
        Assert.True(flow.conversationShowFinish);
        flow.OnClickContext();
        _stage.Run(0.1f);
        Assert.Equal("w", flow.currentConversation!.id);
        // Row w began within the last 0.1 seconds, so the tap falls at about 0.3, the first check
        // at about 0.8 and the second at about 1.2, on either side of the one-second minimum.
        _stage.Run(0.2f);
        flow.OnClickContext(); // the tap shortens the wait for the voice...
        _stage.Run(0.5f);
        Assert.False(flow.conversationShowFinish); // ...but not below a second after the line began
        _stage.Run(0.4f);
        Assert.True(flow.conversationShowFinish);
        Assert.Equal("w", flow.currentConversation!.id);
    }
}
