/*
 * Exercises the companion's rule classes directly, with plain setting and record objects and no
 * page or host. The scoring tests share one tap chapter and one list of areas through Game, and
 * the date and reward tests build their rows with Chapter and Record, so changing one of these
 * helpers shifts the numbers many cases expect. Time is passed in as plain numbers or dates, which
 * lets the flash, line, sound and energy rules be checked at exact moments. The energy cases come
 * from a JSON table in the repository rather than from this class.
 */
using System.Globalization;
using System.Text.Json;
using Game.Data.Modes;
using Game.Screens.Story.Companion;
using Game.Settings;
using Game.Tests.EndToEnd;

namespace Game.Tests.Screens.Story.Companion;

/// <summary>The companion's rules without a tree: tap scoring and hints, the flash, reactions, lines, sounds, dates, gifts, energy and topics.</summary>
public sealed class CompanionRulesTests
{
    /// <summary>
    /// A scoring tap earns 10, so three taps reach phase 2 at 30 and three more reach the target of
    /// 60.
    /// </summary>
    static readonly ApostleChapterSetting Tap = new() { apostleId = "A1", chapterId = 2, gameMode = ApostleChapterGameMode.TAP_GAME, gameScoreEarn = 10, phase2Score = 30, gameTargetScore = 60 };
    /// <summary>
    /// The order matters: hints are given as indexes into this list. Areas 0 and 2 score, while the
    /// unhappy one at index 1 is a miss.
    /// </summary>
    static readonly string[] Areas = ["head_happy", "shoulder_unhappy", "hand_flirty"];

    static SecretaryTapScore Game(int saved = 0, bool review = false)
    {
        var s = new SecretaryTapScore();
        s.Setup(Tap, review, new UserApostleGameRecord { score = saved });
        s.SetAreas(Areas);
        return s;
    }

    /// <summary>
    /// Outside review the saved score picks the phase: 20 is below 30 and stays in pose 1 with
    /// target 30, while exactly 30 already gives pose 2 with target 60. In review a saved 40 is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 30, 0)]
    [InlineData(20, false, 1, 30, 20)]
    [InlineData(30, false, 2, 60, 30)] // a saved score at the threshold resumes in phase 2
    [InlineData(40, true, 1, 30, 0)] // review mode starts from 0
    public void A_game_resumes_at_its_saved_score_in_its_phase(int saved, bool review, int pose, int target, int score)
    {
        var s = Game(saved, review);
        Assert.Equal((pose, target, score), (s.Pose, s.targetScore, s.localScore));
    }

    [Fact]
    public void Scoring_taps_count_reach_the_threshold_then_the_target_and_are_sent_in_batches()
    {
        var s = Game();
        Assert.Equal(TapResult.Scored, s.Tap("head_happy", false, true, out _));
        Assert.Equal(TapResult.Scored, s.Tap("hand_flirty", false, true, out _));
        // TakeBatch returns the scoring taps since the last call and empties the count, so the
        // same taps are not sent twice.
        Assert.Equal(2, s.TakeBatch());
        Assert.Equal(0, s.TakeBatch());
        // The third tap brings the score to 30, which is the threshold itself. Progress is
        // measured against the final target, so 30 of 60 reads 50%.
        Assert.Equal(TapResult.ReachedPhase2, s.Tap("head_happy", false, true, out _));
        Assert.Equal((60, "50%"), (s.targetScore, s.ProgressText));
        // With the second argument true the tap is dropped although it could be paid for: the
        // score stays at 30 and the next batch does not count it.
        Assert.Equal(TapResult.Ignored, s.Tap("head_happy", true, true, out _));
        Assert.Equal(30, s.localScore);
        s.Tap("head_happy", false, true, out _);
        s.Tap("head_happy", false, true, out _);
        Assert.Equal(TapResult.ReachedTarget, s.Tap("head_happy", false, true, out _));
        // The batch holds four taps: the one that reached phase 2 and the three after it.
        Assert.Equal((4, "100%"), (s.TakeBatch(), s.ProgressText));
    }

    [Theory]
    [InlineData(false, false, TapResult.CannotPay)]
    [InlineData(true, false, TapResult.Scored)] // review mode asks no cost
    [InlineData(false, true, TapResult.Scored)]
    public void A_tap_the_player_cannot_pay_is_refused_outside_review_mode(bool review, bool canPay, TapResult expected)
    {
        var s = Game(review: review);
        Assert.Equal(expected, s.Tap("head_happy", false, canPay, out _));
        // In review the tap scored, yet nothing is counted for sending. Only the review row takes
        // a batch here.
        Assert.Equal(0, review ? s.TakeBatch() : 0);
    }

    [Fact]
    public void The_eleventh_miss_in_a_row_hints_the_first_unhinted_scoring_area_and_a_scoring_tap_rebuilds_the_hints()
    {
        var s = Game();
        // The hint list starts with the indexes of the scoring areas, in area order.
        Assert.Equal([0, 2], s.hintsParent);
        int hint = -1;
        // Ten misses only raise failCount. The eleventh returns the first index in the list,
        // removes it and sets the count back to 0, so another eleven misses are needed for the
        // next hint.
        for (int i = 0; i < 10; i++) s.Tap("shoulder_unhappy", false, true, out hint);
        Assert.Equal((-1, 10), (hint, s.failCount));
        s.Tap("shoulder_unhappy", false, true, out hint);
        Assert.Equal((0, 0), (hint, s.failCount));
        Assert.Equal([2], s.hintsParent);
        for (int i = 0; i < 11; i++) s.Tap("shoulder_unhappy", false, true, out hint);
        Assert.Equal(2, hint);
        for (int i = 0; i < 11; i++) s.Tap("shoulder_unhappy", false, true, out hint);
        Assert.Equal(-1, hint); // nothing left to hint
        // A scoring tap refills the list with both scoring areas, including those already hinted,
        // and clears the misses.
        s.Tap("hand_flirty", false, true, out _);
        Assert.Equal([0, 2], s.hintsParent);
        Assert.Equal(0, s.failCount);
    }

    [Fact]
    public void The_flash_goes_in_over_half_its_time_holds_then_goes_out_and_tells_its_climax_once()
    {
        var f = new FlashState();
        f.Start(2);
        var events = new List<(float t, FlashState.Event e)>();
        // The loop steps 200 frames of 1/60 s, about 3.3 s, which runs past the end of the flash.
        // A climax or finish reported a second time would therefore show up in the list.
        for (int i = 1; i <= 200; i++)
        {
            var e = f.Step(1f / 60);
            if (e != FlashState.Event.None) events.Add((i / 60f, e));
        }
        Assert.Equal([FlashState.Event.Climax, FlashState.Event.Finished], events.Select(x => x.e));
        // For a start value of 2 the climax falls at half of it, about 1 s. The finish comes near
        // 2.7 s, later than 2, because the hold and the fade out follow the climax.
        Assert.InRange(events[0].t, 0.99f, 1.03f);
        Assert.InRange(events[1].t, 2.68f, 2.76f);
        Assert.Equal((FlashState.Phase.Finished, 0f), (f.phase, f.alpha));
    }

    /// <summary>
    /// The shoulder clip has no _in or _out partner. That is what makes it a one-shot followed by
    /// idle, while the other two reactions loop between their transitions.
    /// </summary>
    static readonly HashSet<string> Clips = ["idle", "head_happy", "head_happy_in", "head_happy_out", "hand_flirty", "hand_flirty_in", "hand_flirty_out", "shoulder_unhappy"];

    /// <summary>
    /// The steps are written as text: "set" replaces what plays, "queue" adds after it, and "~"
    /// marks a loop. The last value tells whether the time until the reaction is left starts again;
    /// it is false for one-shots and for refused taps.
    /// </summary>
    public static TheoryData<string?, string, string, bool> ReactionCases() => new()
    {
        { "idle", "head_happy", "set head_happy_in, queue head_happy~", true },
        { "idle", "shoulder_unhappy", "set shoulder_unhappy, queue idle~", false },
        { "head_happy", "head_happy", "", true }, // the same area keeps its reaction 2 s longer
        { "shoulder_unhappy", "shoulder_unhappy", "", false },
        { "head_happy", "hand_flirty", "set head_happy_out, queue hand_flirty_in, queue hand_flirty~", true },
        { "head_happy", "shoulder_unhappy", "set head_happy_out, queue shoulder_unhappy, queue idle~", false },
        { "head_happy_in", "hand_flirty", "", false }, // a transition plays
        { "hand_flirty_out", "head_happy", "", false },
        { "idle", "knee_happy", "", false }, // no such animation
        { null, "head_happy", "", false },
    };

    [Theory]
    [MemberData(nameof(ReactionCases))]
    public void A_tap_enters_keeps_or_changes_the_reaction_through_its_transitions(string? current, string tap, string steps, bool restart)
    {
        var (plan, leave) = SecretaryReactions.Plan(current, tap, Clips.Contains);
        Assert.Equal(steps, string.Join(", ", plan.Select(s => (s.Queue ? "queue " : "set ") + s.Name + (s.Loop ? "~" : ""))));
        Assert.Equal(restart, leave);
        // Leaving does not depend on the row. A looping reaction plays its _out clip and then
        // idle; a one-shot needs no steps, since idle was queued behind it on entry.
        Assert.Equal(["head_happy_out", "idle"], SecretaryReactions.Leave("head_happy", Clips.Contains).Select(s => s.Name));
        Assert.Empty(SecretaryReactions.Leave("shoulder_unhappy", Clips.Contains));
    }

    [Fact]
    public void Two_taps_on_an_area_then_a_tap_in_the_cooldown_speak_the_last_area_and_nothing_more_for_eight_seconds()
    {
        var m = new SecretaryLineMachine();
        Assert.Null(m.Tap("A", 0));
        Assert.Null(m.Tap("A", 1));
        Assert.Equal(ConversationStatus.double_click, m.converStatus);
        // The window opened by the tap at 0 lasts two seconds. Because a second tap on the same
        // area came at 1, its end leads to the cooldown instead of back to idle.
        m.Tick(2.0);
        Assert.Equal(ConversationStatus.cooldown, m.converStatus);
        // The tap in the cooldown decides what is spoken, so B wins although A was tapped twice.
        // The conversation then lasts from 2.5 to 10.5, and the taps at 3 and 10.4 give nothing.
        Assert.Equal("B", m.Tap("B", 2.5));
        Assert.Null(m.Tap("A", 3));
        Assert.Null(m.Tap("A", 10.4));
        Assert.Equal(ConversationStatus.conversation, m.converStatus);
        m.Tick(10.5);
        Assert.Equal((ConversationStatus.idle, ""), (m.converStatus, m.reactionArea));
        Assert.Equal(["into double click: A", "into cooldown", "play conversation :B"], m.log);
    }

    /// <summary>
    /// A step is written as area@seconds, or tick@seconds to let time pass without a tap. In the
    /// first case the tap on B at 1 opens a new window, so B at 2.5 still falls inside it and makes
    /// the double click.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A@0", "B@1", "B@2.5" }, ConversationStatus.double_click)] // B restarts the window at 1
    [InlineData(new[] { "A@0", "A@1", "tick@3.1" }, ConversationStatus.idle)] // no third tap within the cooldown
    [InlineData(new[] { "A@0", "tick@2.1" }, ConversationStatus.idle)] // a single tap times out
    public void The_line_windows_restart_and_run_out(string[] steps, ConversationStatus expected)
    {
        var m = new SecretaryLineMachine();
        foreach (var step in steps)
        {
            // The invariant culture keeps "2.5" readable on machines whose decimal sign is a
            // comma.
            var (what, at) = (step.Split('@')[0], double.Parse(step.Split('@')[1], CultureInfo.InvariantCulture));
            if (what == "tick") m.Tick(at);
            else Assert.Null(m.Tap(what, at));
        }
        Assert.Equal(expected, m.converStatus);
    }

    [Fact]
    public void Idle_sounds_play_every_second_event_reactions_every_one_and_none_while_a_voice_is_muting()
    {
        var s = new SecretarySoundThinning();
        // The names arrive with a line break at their end and must come back without it. On idle
        // the first and third events sound and the second is dropped.
        Assert.Equal(["a", null, "c"], new[] { "a", "b", "c" }.Select(n => s.Handle("PlaySound", n + "\r\n", "idle", 0)));
        s.playsoundCount = 0;
        Assert.Equal(["x", "y"], new[] { "x", "y" }.Select(n => s.Handle("PlaySound", n, "head_happy", 0)));
        // Other events give no sound, even during a reaction.
        Assert.Null(s.Handle("Hit", "x", "head_happy", 0));
        s.muteSpineSoundTime = 108;
        // Sounds are dropped while the time is below muteSpineSoundTime. At exactly 108 the mute
        // is over.
        Assert.Null(s.Handle("PlaySound", "x", "head_happy", 100));
        Assert.Equal("x", s.Handle("PlaySound", "x", "head_happy", 108));
    }

    /// <summary>
    /// Requirements grow with the id: chapter 1 asks relationship 1 and obey level 1, and chapter 2
    /// asks 2 and 3. Both thresholds differ per chapter, so a case can miss just one of them.
    /// </summary>
    static ApostleChapterSetting Chapter(int id, ApostleChapterGameMode mode = ApostleChapterGameMode.AVG) =>
        new() { apostleId = "A1", chapterId = id, requireRelationshipLevel = id, requireObeyLevel = 2 * id - 1, unlockRelationshipLevel = id + 1, gameMode = mode, gameTargetScore = 60 };

    /// <summary>
    /// The record's level is what a chapter's obey level is compared with, and its chapter is the
    /// last one unlocked.
    /// </summary>
    static UserApostleRecord Record(int level, int rel, int chapter, params int[] claimed) =>
        new() { apostleId = "A1", level = level, relationshipLevel = rel, chapter = chapter, rewardClaimed = claimed };

    /// <summary>
    /// A row at or below the record's chapter is unlocked. The one after it can be unlocked if both
    /// levels suffice; the last case has levels to spare but skips chapter 1, so it stays locked.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 0, 1, StoryBlockState.NextToUnlock)]
    [InlineData(2, 1, 1, 1, StoryBlockState.Unlocked)]
    [InlineData(2, 2, 1, 2, StoryBlockState.Locked)] // obey level 3 needed
    [InlineData(3, 1, 1, 2, StoryBlockState.Locked)] // relationship 2 needed
    [InlineData(9, 9, 0, 2, StoryBlockState.Locked)] // not the next one
    public void A_block_is_unlocked_next_to_unlock_or_locked(int level, int rel, int chapter, int row, StoryBlockState expected)
    {
        Assert.Equal(expected, SecretaryDates.BlockState(Chapter(row), Record(level, rel, chapter)));
        Assert.Equal(StoryBlockState.NoRecord, SecretaryDates.BlockState(Chapter(row), null));
    }

    public static TheoryData<string, RewardCellView?> RewardCases() => new()
    {
        { "locked", new RewardCellView(0, false, false, true) },
        { "story open", new RewardCellView(1, true, true, false) },
        { "story claimed", new RewardCellView(1, true, false, false) },
        { "tap unplayed", new RewardCellView(0, false, false, true) },
        { "tap finished", new RewardCellView(1, true, true, false) },
        { "tap no record", null },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void A_reward_cell_shows_its_progress_and_a_claim_once_finished_and_unclaimed(string name, RewardCellView? expected)
    {
        // The story rows differ in the record, the tap rows in the game record: 60 points and
        // finished gives a claim, 10 points does not, and without a game record there is no view
        // at all.
        var (row, record, game) = name switch
        {
            "locked" => (Chapter(1), Record(1, 1, 0), null),
            "story open" => (Chapter(1), Record(1, 2, 1), null),
            "story claimed" => (Chapter(1), Record(1, 2, 1, 1), (UserApostleGameRecord?)null),
            "tap unplayed" => (Chapter(2, ApostleChapterGameMode.TAP_GAME), Record(3, 2, 2), new UserApostleGameRecord { score = 10 }),
            "tap finished" => (Chapter(2, ApostleChapterGameMode.TAP_GAME), Record(3, 2, 2), new UserApostleGameRecord { score = 60, finished = true }),
            _ => (Chapter(2, ApostleChapterGameMode.TAP_GAME), Record(3, 2, 2), null),
        };
        Assert.Equal(expected, SecretaryDates.RewardCell(row, record, game));
    }

    /// <summary>
    /// Finishing shows in the relationship level: chapter 1 unlocks level 2, so a record at chapter
    /// 1 with relationship 1 still has to be finished, and with 2 it is done. A tap chapter also
    /// needs its game finished.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 1)] // a story chapter played through, not finished
    [InlineData(1, 2, false, null)] // finished already
    [InlineData(2, 2, false, null)] // a tap game not at its target
    [InlineData(2, 2, true, 2)]
    public void The_page_finishes_the_record_chapter_once_played_through(int chapter, int rel, bool gameFinished, int? expected)
    {
        var rows = new[] { Chapter(1), Chapter(2, ApostleChapterGameMode.TAP_GAME) };
        var game = new UserApostleGameRecord { finished = gameFinished };
        Assert.Equal(expected, SecretaryDates.ChapterToFinish(rows, Record(3, rel, chapter), game)?.chapterId);
    }

    /// <summary>
    /// The top level comes first: that gift is refused although it could be paid for and has a row.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, GiftDecision.TopLevel)]
    [InlineData(false, false, true, GiftDecision.Redirect)]
    [InlineData(false, true, false, GiftDecision.NoRow)]
    [InlineData(false, true, true, GiftDecision.Send)]
    public void A_gift_is_ignored_at_the_top_level_redirects_when_not_owned_and_is_sent_otherwise(bool top, bool canPay, bool row, GiftDecision expected) =>
        Assert.Equal(expected, SecretaryGifts.Decide(top, canPay, row));

    /// <summary>
    /// Only the case names go into the theory data. The test reads the table again and looks its
    /// case up by name, so the names must be unique or Single throws.
    /// </summary>
    public static TheoryData<string> EnergyCases()
    {
        var data = new TheoryData<string>();
        foreach (var c in EnergyTable().EnumerateArray()) data.Add(c.GetProperty("name").GetString()!);
        return data;
    }

    static JsonElement EnergyTable() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "test", "cases", "apostle-energy.json"))).RootElement.GetProperty("cases");

    /// <summary>
    /// A time without a zone is read as UTC, and one with an offset is converted to UTC, so the
    /// machine's time zone cannot change the result.
    /// </summary>
    static DateTime Utc(string iso) => DateTime.Parse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    [Theory]
    [MemberData(nameof(EnergyCases))]
    public void The_energy_prediction_follows_the_table_the_local_server_shares(string name)
    {
        var c = EnergyTable().EnumerateArray().Single(e => e.GetProperty("name").GetString() == name);
        var record = new UserApostleSystemRecord { energy = c.GetProperty("energy").GetInt32(), lastRegenTime = Utc(c.GetProperty("lastRegenTime").GetString()!) };
        var system = new ApostleSystemSetting { maxConversationEnergy = c.GetProperty("max").GetInt32(), regenPeriod = c.GetProperty("period").GetInt32(), regenAmount = c.GetProperty("amount").GetInt32() };
        // Predict writes the regenerated energy and the new regeneration time into the record it
        // is given. The return value is the wait that remains, or null at the cap.
        var remain = SecretaryEnergy.Predict(record, system, Utc(c.GetProperty("now").GetString()!));
        Assert.Equal(c.GetProperty("expectEnergy").GetInt32(), record.energy);
        // At the cap the client keeps the record's time (the server restarts its period) and shows no timer.
        Assert.Equal(Utc(c.GetProperty("expectLastRegen").GetString()!), record.lastRegenTime);
        Assert.Equal(record.energy >= system.maxConversationEnergy, remain == null);
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds. A wait already past is shown as zero, not
    /// as a negative time.
    /// </summary>
    [Theory]
    [InlineData(300, "00:05:00")]
    [InlineData(299, "00:04:59")]
    [InlineData(3725, "01:02:05")]
    [InlineData(-4, "00:00:00")]
    public void The_wait_shows_as_hours_minutes_and_seconds(long seconds, string shown) => Assert.Equal(shown, SecretaryEnergy.Clock(seconds));

    [Fact]
    public void Topics_take_one_line_per_category_in_the_shuffled_order()
    {
        var lines = new[] { (1, ApostleTalkCatalog.DAILY_LIFE), (2, ApostleTalkCatalog.ROMANCE), (3, ApostleTalkCatalog.DAILY_LIFE), (4, ApostleTalkCatalog.ROMANCE) }
            .Select(l => new ApostleTalkConversation { conversationId = "C" + l.Item1, messageCat = l.Item2 }).ToList();
        var a = SecretaryTopics.Build(lines, new Random(7));
        Assert.Equal(2, a.Count);
        Assert.Equal(a.Select(t => t.conversationId), SecretaryTopics.Build(lines, new Random(7)).Select(t => t.conversationId));
        var seen = Enumerable.Range(0, 40).Select(seed => string.Join(",", SecretaryTopics.Build(lines, new Random(seed)).Select(t => t.conversationId))).ToHashSet();
        // Two categories can stand in only two orders, so more than two different results prove
        // that the line taken within a category varies too.
        Assert.True(seen.Count > 2, "different draws give different topics");
    }

    [Fact]
    public void A_relationship_rise_shows_both_sides_and_a_level_rise_the_new_values()
    {
        var old = Record(2, 1, 1);
        var now = Record(3, 2, 1);
        // For a relationship rise First holds the relationship, 1 to 2, and After the level, 2 to
        // 3. A level rise puts the level in First and leaves After null.
        var rise = RiseView.Of(true, old, now);
        Assert.Equal((new RiseSide(1, 2), (RiseSide?)new RiseSide(2, 3)), (rise.First, rise.After));
        var level = RiseView.Of(false, old, now);
        Assert.Equal((new RiseSide(2, 3), (RiseSide?)null, "Secretary_levelup_text"), (level.First, level.After, level.HeadlineKey));
        Assert.Equal("Secretary_loveLevel_badge_03", RiseView.BadgeName(3));
    }

    /// <summary>
    /// An id shorter than four characters is used whole, and 50011 is cut to 5001. The prefix ends
    /// at the dot, so the extension is not checked.
    /// </summary>
    [Theory]
    [InlineData("A1", "/Spines/Secretary/A1/A1.")]
    [InlineData("50011", "/Spines/Secretary/5001/5001.")]
    public void The_home_figure_bundle_is_named_by_the_first_four_characters_of_the_id(string id, string prefix) =>
        Assert.StartsWith(prefix, CompanionFigures.HomePath(id));

    [Fact]
    public void Touch_areas_take_taps_inside_their_outline_only()
    {
        System.Numerics.Vector2[] square = [new(-10, -10), new(10, -10), new(10, 10), new(-10, 10)];
        Assert.True(SecretaryFlirtyClickArea.Inside(square, new(0, 0)));
        Assert.False(SecretaryFlirtyClickArea.Inside(square, new(11, 0)));
        // An area without an outline takes no taps instead of throwing.
        Assert.False(SecretaryFlirtyClickArea.Inside([], new(0, 0)));
    }
}
